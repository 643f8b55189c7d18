using Palisade.Data;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>A category tile of the shop: a press lists the category's kinds.</summary>
public sealed class CategoryItemScript : Behaviour
{
    // Set in the tile template.
    public Texture? ArmySprite, DefenceSprite, OtherSprite, ResourcesSprite, TreasureSprite, DecorationsSprite;
    public Text Name = null!;
    public Image Image = null!;
    internal ShopWindowScript.Category _category;

    public ShopWindowScript.Category category => _category;

    /// <summary>Shows the category's caption and picture; a value outside the enumeration is stored and changes nothing else.</summary>
    public void SetCategory(ShopWindowScript.Category category)
    {
        _category = category;
        // In the order of the enumeration's values.
        Texture?[] pictures = [ArmySprite, DefenceSprite, ResourcesSprite, OtherSprite, TreasureSprite, DecorationsSprite];
        int index = (int)category;
        if (index < 0 || index >= pictures.Length) return;
        Name.text = ShopWindowScript.CaptionOf(category);
        Image.texture = pictures[index];
        // Pressed by its caption, as the player reads it.
        gameObject.name = Name.text;
    }

    public void OnClick() => GetComponentInParent<ShopWindowScript>()?.RenderSubCategories(_category);

    public static readonly ObjectTemplate Template = new("CategoryItem", BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var button = UiFactory.Tile("CategoryItem", null, "", null, out var image, out var caption, hidden: true);
        var tile = button.gameObject.AddComponent<CategoryItemScript>();
        tile.ArmySprite = UiArt.Texture(UiArt.ArmySprite);
        tile.DefenceSprite = UiArt.Texture(UiArt.DefenceSprite);
        tile.OtherSprite = UiArt.Texture(UiArt.OtherSprite);
        tile.ResourcesSprite = UiArt.Texture(UiArt.ResourcesSprite);
        tile.TreasureSprite = UiArt.Texture(UiArt.TreasureSprite);
        tile.DecorationsSprite = UiArt.Texture(UiArt.DecorationsSprite);
        tile.Name = caption;
        tile.Image = image;
        button.onClick.AddListener(tile.OnClick);
        return button.gameObject;
    }
}

/// <summary>A kind tile of the shop: a press buys one of the kind.</summary>
public sealed class SubCategoryItemScript : Behaviour
{
    // Set in the tile template.
    public Texture? BarrackSprite, BoatSprite, BuilderHutSprite, CampSprite, CannonSprite, ElixirCollectorSprite, ElixirStorageSprite,
        GemsSprite, GoldMineSprite, GoldStorageSprite, TowerSprite, TownCenterSprite, Tree1Sprite, Tree2Sprite, WindMillSprite,
        WallSprite, Tree3Sprite;
    public Text Name = null!;
    public Image Image = null!;
    internal ShopWindowScript.SubCategory _subCategory;

    public ShopWindowScript.SubCategory subCategory => _subCategory;

    /// <summary>Shows the kind's caption and picture; a value outside the table is stored and changes nothing else.</summary>
    public void SetSubCategory(ShopWindowScript.SubCategory subCategory)
    {
        _subCategory = subCategory;
        // In the order of the enumeration's values.
        Texture?[] pictures =
        [
            BarrackSprite, BoatSprite, BuilderHutSprite, CampSprite, CannonSprite, ElixirCollectorSprite, ElixirStorageSprite, GemsSprite,
            GoldMineSprite, GoldStorageSprite, TowerSprite, TownCenterSprite, Tree1Sprite, Tree2Sprite, Tree3Sprite, WindMillSprite, WallSprite,
        ];
        int index = (int)subCategory;
        if (index < 0 || index >= pictures.Length) return;
        Name.text = ShopWindowScript.CaptionOf(subCategory);
        Image.texture = pictures[index];
        gameObject.name = Name.text;
    }

    /// <summary>Buys one of the kind: a free builder puts it up at a random free spot, it is saved, and the shop closes in any case.</summary>
    public void OnClick()
    {
        int itemId = ShopWindowScript.ItemIdOf(_subCategory);
        var scene = SceneManager.instance;
        var item = scene.Exists() ? scene.AddItem(itemId, false, true) : null;
        if (item != null) DataBaseManager.instance.UpdateItemData(item);
        GetComponentInParent<ShopWindowScript>()?.Close();
    }

    public static readonly ObjectTemplate Template = new("SubCategoryItem", BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var button = UiFactory.Tile("SubCategoryItem", null, "", null, out var image, out var caption, hidden: true);
        var tile = button.gameObject.AddComponent<SubCategoryItemScript>();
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
        tile.Name = caption;
        tile.Image = image;
        button.onClick.AddListener(tile.OnClick);
        return button.gameObject;
    }
}
