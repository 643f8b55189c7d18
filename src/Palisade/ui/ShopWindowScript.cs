using System.Numerics;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The shop: one scrollable row of tiles, first the six categories, then the kinds of the chosen
/// category with a back button. Choosing a kind puts one up at a random free spot for a free builder,
/// saves it and closes the shop. The shop charges nothing.
/// </summary>
public sealed class ShopWindowScript : WindowScript
{
    public enum Category { ARMY = 0, DEFENCE = 1, RESOURCES = 2, OTHER = 3, TREASURE = 4, DECORATIONS = 5 }

    public enum SubCategory
    {
        BARRACK = 0, BOAT = 1, BUILDER_HUT = 2, CAMP = 3, CANNON = 4, ELIXIR_COLLECTOR = 5, ELIXIR_STORAGE = 6, GEMS = 7,
        GOLD_MINE = 8, GOLD_STORAGE = 9, TOWER = 10, TOWN_CENTER = 11, TREE1 = 12, TREE2 = 13, TREE3 = 14, WINDMILL = 15, WALL = 16,
    }

    /// <summary>A tile's width in reference pixels, which the list's width assumes.</summary>
    public const float TileWidth = 250f;
    public const float TileSpacing = 30f;

    // Whole tiles across the view, so that at either end of the row no caption is cut at the view's edge.
    private const int _tilesInView = 4;
    // The body's middle lies this far below the card's, the title strip taking room above it.
    private const float _scrollArrowY = -(UiFactory.BodyTop - UiFactory.BodyInset) / 2f;
    private const float _windowWidth = _tilesInView * (TileWidth + TileSpacing) + 2f * UiFactory.BodyInset;

    /// <summary>The category row, in the order shown (alphabetical by caption).</summary>
    public static readonly Category[] CategoryRow =
        [Category.ARMY, Category.DECORATIONS, Category.DEFENCE, Category.OTHER, Category.RESOURCES, Category.TREASURE];

    /// <summary>The kinds each category lists, in the order shown; a category not listed shows none.</summary>
    public static SubCategory[] SubCategoriesOf(Category category) => category switch
    {
        Category.ARMY => [SubCategory.BARRACK, SubCategory.CAMP, SubCategory.BOAT],
        Category.DECORATIONS => [SubCategory.TREE1, SubCategory.TREE2, SubCategory.TREE3],
        Category.DEFENCE => [SubCategory.CANNON, SubCategory.TOWER],
        Category.OTHER => [SubCategory.TOWN_CENTER, SubCategory.BUILDER_HUT, SubCategory.WALL],
        Category.RESOURCES => [SubCategory.ELIXIR_COLLECTOR, SubCategory.ELIXIR_STORAGE, SubCategory.GOLD_MINE, SubCategory.GOLD_STORAGE, SubCategory.WINDMILL],
        Category.TREASURE => [SubCategory.GEMS],
        _ => [],
    };

    public static string CaptionOf(Category category) => category switch
    {
        Category.ARMY => "ARMY",
        Category.DEFENCE => "DEFENCE",
        Category.RESOURCES => "RESOURCES",
        Category.OTHER => "OTHER",
        Category.TREASURE => "TREASURE",
        Category.DECORATIONS => "DECORATIONS",
        _ => "",
    };

    /// <summary>The caption and the catalogue item id of each kind, by its value.</summary>
    private static readonly (string caption, int itemId)[] _subCategoryTable =
    [
        ("BARRACK", 8833), ("BOAT", 6871), ("BUILDER HUT", 3635), ("CAMP", 2728), ("CANNON", 1712),
        ("ELIXIR COLLECTOR", 4856), ("ELIXIR STORAGE", 2090), ("GEMS", 3336), ("GOLD MINE", 3265), ("GOLD STORAGE", 9074),
        ("TOWER", 4764), ("TOWN CENTER", 2496), ("TREE1", 2949), ("TREE2", 1251), ("TREE3", 5341), ("WINDMILL", 6677), ("WALL", 7666),
    ];

    private static bool _IsKnown(SubCategory subCategory) => (int)subCategory >= 0 && (int)subCategory < _subCategoryTable.Length;

    public static string CaptionOf(SubCategory subCategory) => _IsKnown(subCategory) ? _subCategoryTable[(int)subCategory].caption : "";

    /// <summary>The catalogue id that choosing the kind adds; 0 outside the table.</summary>
    public static int ItemIdOf(SubCategory subCategory) => _IsKnown(subCategory) ? _subCategoryTable[(int)subCategory].itemId : 0;

    // Set in the template.
    public ObjectTemplate CategoryItem = null!;
    public ObjectTemplate SubCategoryItem = null!;
    public ScrollRect ScrollView = null!;
    public GameObject ItemsList = null!;
    public GameObject BackButton = null!;
    public GameObject ScrollLeftButton = null!;
    public GameObject ScrollRightButton = null!;

    protected override void Awake() => Init();

    // With whole tiles in view nothing shows that the row goes on; an arrow at each edge it goes on past does.
    protected override void Update()
    {
        var view = ScrollView.rectTransform.screenRect;
        var content = UiRect.Of(ItemsList).screenRect;
        const float slack = 0.5f;
        ScrollLeftButton.SetActive(content.x < view.x - slack);
        ScrollRightButton.SetActive(content.xMax > view.xMax + slack);
    }

    /// <summary>Moves the row by the view's width: towards its right end for 1, its left end for -1.</summary>
    public void OnClickScroll(int direction) => ScrollView.DragBy(new Vector2(-direction * ScrollView.rectTransform.screenRect.width, 0f));

    public void Init() => RenderCategories();

    public void RenderCategories()
    {
        BackButton.SetActive(false);
        ClearItemsList();
        foreach (var category in CategoryRow)
            Utilities.CreateInstance(CategoryItem, ItemsList, true).GetComponent<CategoryItemScript>()?.SetCategory(category);
        _ResizeItemsList(CategoryRow.Length);
        ResetScrollPosition();
    }

    public void RenderSubCategories(Category category)
    {
        BackButton.SetActive(true);
        ClearItemsList();
        var kinds = SubCategoriesOf(category);
        foreach (var kind in kinds)
            Utilities.CreateInstance(SubCategoryItem, ItemsList, true).GetComponent<SubCategoryItemScript>()?.SetSubCategory(kind);
        _ResizeItemsList(kinds.Length);
        ResetScrollPosition();
    }

    public void OnClickCategory(Category category) => RenderSubCategories(category);

    public void OnClickBackButton() => RenderCategories();

    /// <summary>Destroys every tile (at the end of the frame; the layout leaves the doomed ones out at once).</summary>
    public void ClearItemsList()
    {
        foreach (var child in ItemsList.transform.Children.ToArray()) GameObject.Destroy(child.gameObject);
    }

    public void ResetScrollPosition() => ScrollView.horizontalNormalizedPosition = 0f;

    private void _ResizeItemsList(int tiles)
    {
        var rect = UiRect.Of(ItemsList);
        var grid = ItemsList.GetComponent<GridLayoutGroup>();
        float spacing = grid != null ? grid.spacing.X : 0f;
        rect.sizeDelta = rect.sizeDelta with { X = tiles * spacing + tiles * TileWidth };
    }

    public static readonly ObjectTemplate Template = new("ShopWindow", BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var window = UiFactory.Window<ShopWindowScript>("ShopWindow", "Shop", new Vector2(_windowWidth, 470f), out var frame);
        var list = UiFactory.HorizontalScrollList("ScrollView", frame.Body.transform, new Vector2(TileWidth, 300f), TileSpacing);
        list.Scroll.GetComponent<UiRect>()!.Stretch(0f, 0f, 0f, 0f);
        list.Grid.padding = new RectPadding(TileSpacing / 2f, TileSpacing / 2f, 22f, 22f);
        list.Grid.cellSize = new Vector2(TileWidth, 300f);

        var back = UiFactory.IconButton("BackButton", frame.Panel.transform, UiArt.BackButton, new Vector2(64f, 64f));
        // In the title band, left of the title.
        back.rectTransform.Place(Anchor.TopLeft, new Vector2(56f, -38f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        back.onClick.AddListener(window.OnClickBackButton);

        // Half over the card's sides, level with the tiles' middle; the left one is the right one turned round.
        var right = UiFactory.IconButton("ScrollRightButton", frame.Panel.transform, UiArt.NextButton, new Vector2(56f, 56f));
        right.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(0f, _scrollArrowY), new Vector2(56f, 56f), new Vector2(0.5f, 0.5f));
        right.onClick.AddListener(() => window.OnClickScroll(1));
        var left = UiFactory.IconButton("ScrollLeftButton", frame.Panel.transform, UiArt.NextButton, new Vector2(56f, 56f));
        left.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, _scrollArrowY), new Vector2(56f, 56f), new Vector2(0.5f, 0.5f));
        left.transform.localRotation = Rotations.FromEuler(0f, 0f, 180f);
        left.onClick.AddListener(() => window.OnClickScroll(-1));

        window.CategoryItem = CategoryItemScript.Template;
        window.SubCategoryItem = SubCategoryItemScript.Template;
        window.ScrollView = list.Scroll;
        window.ItemsList = list.Content.gameObject;
        window.BackButton = back.gameObject;
        window.ScrollLeftButton = left.gameObject;
        window.ScrollRightButton = right.gameObject;
        return frame.Root;
    }
}
