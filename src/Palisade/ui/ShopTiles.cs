using Palisade.Data;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>What both kinds of shop tile are: a caption over a picture, pressed by its caption.</summary>
public abstract class ShopTileScript : Behaviour
{
    // Set in the tile template.
    public Text Name = null!;
    public Image Image = null!;

    public abstract void OnClick();

    /// <summary>Shows the caption and the picture at the index; an index outside the pictures changes nothing.</summary>
    protected void Show(int index, Texture?[] pictures, string caption)
    {
        if (index < 0 || index >= pictures.Length) return;
        Name.text = caption;
        Image.texture = pictures[index];
        // Pressed by its caption, as the player reads it.
        gameObject.name = Name.text;
    }

    /// <summary>A hidden tile of the kind, its pictures set by the caller.</summary>
    protected static GameObject BuildTile<TTile>(string name, Action<TTile> setPictures) where TTile : ShopTileScript, new()
    {
        var button = UiFactory.Tile(name, null, "", null, out var image, out var caption, hidden: true);
        var tile = button.gameObject.AddComponent<TTile>();
        setPictures(tile);
        tile.Name = caption;
        tile.Image = image;
        button.onClick.AddListener(tile.OnClick);
        return button.gameObject;
    }
}

/// <summary>A category tile of the shop: a press lists the category's kinds.</summary>
public sealed class CategoryItemScript : ShopTileScript
{
    // Set in the tile template.
    public Texture? ArmySprite, DefenceSprite, OtherSprite, ResourcesSprite, TreasureSprite, DecorationsSprite;
    internal ShopWindowScript.Category _category;

    public ShopWindowScript.Category category => _category;

    /// <summary>Shows the category's caption and picture; a value outside the enumeration is stored and changes nothing else.</summary>
    public void SetCategory(ShopWindowScript.Category category)
    {
        _category = category;
        // In the order of the enumeration's values.
        Show((int)category, [ArmySprite, DefenceSprite, ResourcesSprite, OtherSprite, TreasureSprite, DecorationsSprite],
            ShopWindowScript.CaptionOf(category));
    }

    public override void OnClick() => GetComponentInParent<ShopWindowScript>()?.RenderSubCategories(_category);

    public static readonly ObjectTemplate Template = new("CategoryItem", BuildTemplate);

    public static GameObject BuildTemplate() => BuildTile<CategoryItemScript>("CategoryItem", tile =>
    {
        tile.ArmySprite = UiArt.Texture(UiArt.ArmySprite);
        tile.DefenceSprite = UiArt.Texture(UiArt.DefenceSprite);
        tile.OtherSprite = UiArt.Texture(UiArt.OtherSprite);
        tile.ResourcesSprite = UiArt.Texture(UiArt.ResourcesSprite);
        tile.TreasureSprite = UiArt.Texture(UiArt.TreasureSprite);
        tile.DecorationsSprite = UiArt.Texture(UiArt.DecorationsSprite);
    });
}

/// <summary>A kind tile of the shop: a press buys one of the kind.</summary>
public sealed class SubCategoryItemScript : ShopTileScript
{
    // Set in the tile template.
    public Texture? BarrackSprite, BoatSprite, BuilderHutSprite, CampSprite, CannonSprite, ElixirCollectorSprite, ElixirStorageSprite,
        GemsSprite, GoldMineSprite, GoldStorageSprite, TowerSprite, TownCenterSprite, Tree1Sprite, Tree2Sprite, WindMillSprite,
        WallSprite, Tree3Sprite;
    internal ShopWindowScript.SubCategory _subCategory;

    public ShopWindowScript.SubCategory subCategory => _subCategory;

    /// <summary>Shows the kind's caption and picture; a value outside the table is stored and changes nothing else.</summary>
    public void SetSubCategory(ShopWindowScript.SubCategory subCategory)
    {
        _subCategory = subCategory;
        // In the order of the enumeration's values.
        Show((int)subCategory,
        [
            BarrackSprite, BoatSprite, BuilderHutSprite, CampSprite, CannonSprite, ElixirCollectorSprite, ElixirStorageSprite, GemsSprite,
            GoldMineSprite, GoldStorageSprite, TowerSprite, TownCenterSprite, Tree1Sprite, Tree2Sprite, Tree3Sprite, WindMillSprite, WallSprite,
        ], ShopWindowScript.CaptionOf(subCategory));
    }

    /// <summary>Buys one of the kind: a free builder puts it up at a random free spot, it is saved, and the shop closes in any case.</summary>
    public override void OnClick()
    {
        int itemId = ShopWindowScript.ItemIdOf(_subCategory);
        var scene = SceneManager.instance;
        var item = scene.Exists() ? scene.AddItem(itemId, false, true) : null;
        if (item != null) DataBaseManager.instance.UpdateItemData(item);
        GetComponentInParent<ShopWindowScript>()?.Close();
    }

    public static readonly ObjectTemplate Template = new("SubCategoryItem", BuildTemplate);

    public static GameObject BuildTemplate() => BuildTile<SubCategoryItemScript>("SubCategoryItem", tile =>
    {
        tile.BarrackSprite = UiArt.Texture(UiArt.BarrackSprite);
        tile.BoatSprite = UiArt.Texture(UiArt.BoatSprite);
        tile.BuilderHutSprite = UiArt.Texture(UiArt.BuilderHutSprite);
        tile.CampSprite = UiArt.Texture(UiArt.CampSprite);
        tile.CannonSprite = UiArt.Texture(UiArt.CannonSprite);
        tile.ElixirCollectorSprite = UiArt.Texture(UiArt.ElixirCollectorSprite);
        tile.ElixirStorageSprite = UiArt.Texture(UiArt.ElixirStorageSprite);
        tile.GemsSprite = UiArt.Texture(UiArt.GemsSprite);
        tile.GoldMineSprite = UiArt.Texture(UiArt.GoldMineSprite);
        tile.GoldStorageSprite = UiArt.Texture(UiArt.GoldStorageSprite);
        tile.TowerSprite = UiArt.Texture(UiArt.TowerSprite);
        tile.TownCenterSprite = UiArt.Texture(UiArt.TownCenterSprite);
        tile.Tree1Sprite = UiArt.Texture(UiArt.Tree1Sprite);
        tile.Tree2Sprite = UiArt.Texture(UiArt.Tree2Sprite);
        tile.Tree3Sprite = UiArt.Texture(UiArt.Tree3Sprite);
        tile.WindMillSprite = UiArt.Texture(UiArt.WindMillSprite);
        tile.WallSprite = UiArt.Texture(UiArt.WallSprite);
    });
}
