using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>
/// The interface's pictures, by name: content/ui/NAME.png. Sliced pictures (panels, buttons, bars) state
/// the border, in their own pixels, that keeps its size when stretched; give it to <c>Image.sliceBorder</c>
/// (or use <see cref="Apply"/>, which sets both). A missing file gives one log line and an empty picture,
/// and the game goes on.
/// </summary>
public static class UiArt
{
    // Panels (sliced).
    /// <summary>A window's body: cream card with a brown rim and a soft shadow. Sliced, border 32.</summary>
    public const string WindowPanel = "WindowPanel";
    /// <summary>A sunken area inside a window (lists, rows). Sliced, border 20.</summary>
    public const string InnerPanel = "InnerPanel";
    /// <summary>A window's title strip, orange. Sliced, border 22.</summary>
    public const string HeaderBar = "HeaderBar";
    /// <summary>A shop tile's card (category and kind tiles). Sliced, border 28.</summary>
    public const string ShopTile = "ShopTile";
    /// <summary>Dark translucent pill behind an overlay's resource counter. Sliced, border 18.</summary>
    public const string ResourcePanel = "ResourcePanel";
    /// <summary>The result window's banner under "Victory" or "Defeat": shown at 600 × 140, drawn at twice that. Not sliced.</summary>
    public const string Ribbon = "Ribbon";

    // Buttons (sliced, border 22): normal is yellow.
    public const string Button = "Button";
    public const string ButtonGreen = "ButtonGreen";
    public const string ButtonBlue = "ButtonBlue";
    public const string ButtonRed = "ButtonRed";

    // Round buttons with their sign drawn in (not sliced).
    public const string CloseButton = "CloseButton";
    public const string BackButton = "BackButton";
    /// <summary>A small round red minus, for removing a queue entry.</summary>
    public const string MinusButton = "MinusButton";
    public const string ShopButton = "ShopButton";
    public const string AttackButton = "AttackButton";
    public const string HomeButton = "HomeButton";
    public const string NextButton = "NextButton";
    public const string InfoButton = "InfoButton";
    public const string UpgradeButton = "UpgradeButton";
    public const string RemoveButton = "RemoveButton";
    public const string TrainButton = "TrainButton";

    // Troop buttons and queue entries: a frame the troop picture sits in.
    public const string TroopFrame = "TroopFrame";
    public const string TroopFrameSelected = "TroopFrameSelected";

    // Icons.
    public const string IconGold = "IconGold";
    public const string IconElixir = "IconElixir";
    public const string IconDiamond = "IconDiamond";
    public const string IconClock = "IconClock";

    // Result window.
    public const string StarFilled = "StarFilled";
    public const string StarEmpty = "StarEmpty";
    /// <summary>Rays behind a star or a prize, turned slowly by the glow spinner.</summary>
    public const string Glow = "Glow";

    // Battle: pictures that fly from a shooter to its target, the flash where a hit lands, and the
    // ring under a troop (white, tinted by side).
    /// <summary>An arrow pointing to the right.</summary>
    public const string ShotArrow = "ShotArrow";
    public const string ShotBall = "ShotBall";
    public const string HitSpark = "HitSpark";
    public const string TroopRing = "TroopRing";

    // Bars (sliced, border 10): a background and fills drawn over it. BarFill is white, for tinting.
    public const string BarBackground = "BarBackground";
    public const string BarFill = "BarFill";
    public const string BarFillProgress = "BarFillProgress";
    public const string BarFillGold = "BarFillGold";
    public const string BarFillElixir = "BarFillElixir";
    public const string BarFillDiamond = "BarFillDiamond";

    // Ground overlays: one tile per cell, seen from above (the ground quad gives the slant).
    public const string GridGreen = "GridGreen";
    public const string GridRed = "GridRed";
    /// <summary>One cell of the whole-ground grid overlay: a thin light outline.</summary>
    public const string GridCell = "GridCell";
    /// <summary>The four arrows around a selected item; the picture points to its top.</summary>
    public const string MoveArrow = "MoveArrow";

    // Notices over items and windows.
    public const string CollectGold = "CollectGold";
    public const string CollectElixir = "CollectElixir";
    public const string BuildersBusy = "BuildersBusy";

    // Shop: category tile pictures (the tiles' picture fields).
    public const string ArmySprite = "ShopArmy";
    public const string DecorationsSprite = "ShopDecorations";
    public const string DefenceSprite = "ShopDefence";
    public const string OtherSprite = "ShopOther";
    public const string ResourcesSprite = "ShopResources";
    public const string TreasureSprite = "ShopTreasure";

    // Shop: kind tile pictures (the tiles' picture fields). These are the items' own thumbnails, made
    // with the item sheets, so a kind looks the same in the shop as in the village.
    public const string BarrackSprite = "ShopBarrack";
    public const string BoatSprite = "ShopBoat";
    public const string BuilderHutSprite = "ShopBuilderHut";
    public const string CampSprite = "ShopCamp";
    public const string CannonSprite = "ShopCannon";
    public const string ElixirCollectorSprite = "ShopElixirCollector";
    public const string ElixirStorageSprite = "ShopElixirStorage";
    public const string GemsSprite = "ShopGems";
    public const string GoldMineSprite = "ShopGoldMine";
    public const string GoldStorageSprite = "ShopGoldStorage";
    public const string TowerSprite = "ShopTower";
    public const string TownCenterSprite = "ShopTownCenter";
    public const string Tree1Sprite = "ShopTree1";
    public const string Tree2Sprite = "ShopTree2";
    public const string Tree3Sprite = "ShopTree3";
    public const string WindMillSprite = "ShopWindmill";
    public const string WallSprite = "ShopWall";

    /// <summary>Border in picture pixels of every sliced picture; pictures not listed are plain stretched.</summary>
    public static readonly IReadOnlyDictionary<string, float> SliceBorders = new Dictionary<string, float>
    {
        [WindowPanel] = 32, [InnerPanel] = 20, [HeaderBar] = 22, [ShopTile] = 28, [ResourcePanel] = 18,
        [Button] = 22, [ButtonGreen] = 22, [ButtonBlue] = 22, [ButtonRed] = 22,
        [TroopFrame] = 26, [TroopFrameSelected] = 26,
        [BarBackground] = 10, [BarFill] = 10, [BarFillProgress] = 10, [BarFillGold] = 10, [BarFillElixir] = 10, [BarFillDiamond] = 10,
    };

    /// <summary>Every picture name, in the order of the contact sheet.</summary>
    public static readonly IReadOnlyList<string> AllPictures =
    [
        WindowPanel, InnerPanel, HeaderBar, ShopTile, ResourcePanel, Ribbon,
        Button, ButtonGreen, ButtonBlue, ButtonRed,
        CloseButton, BackButton, MinusButton, ShopButton, AttackButton, HomeButton, NextButton,
        InfoButton, UpgradeButton, RemoveButton, TrainButton,
        TroopFrame, TroopFrameSelected,
        IconGold, IconElixir, IconDiamond, IconClock,
        StarFilled, StarEmpty, Glow,
        ShotArrow, ShotBall, HitSpark, TroopRing,
        BarBackground, BarFill, BarFillProgress, BarFillGold, BarFillElixir, BarFillDiamond,
        GridGreen, GridRed, GridCell, MoveArrow,
        CollectGold, CollectElixir, BuildersBusy,
        ArmySprite, DecorationsSprite, DefenceSprite, OtherSprite, ResourcesSprite, TreasureSprite,
        BarrackSprite, BoatSprite, BuilderHutSprite, CampSprite, CannonSprite, ElixirCollectorSprite, ElixirStorageSprite,
        GemsSprite, GoldMineSprite, GoldStorageSprite, TowerSprite, TownCenterSprite, Tree1Sprite, Tree2Sprite, Tree3Sprite,
        WindMillSprite, WallSprite,
    ];

    private static readonly IReadOnlyDictionary<string, string> ThumbnailPaths = new Dictionary<string, string>
    {
        [BarrackSprite] = "thumbs/barrack.png", [BoatSprite] = "thumbs/boat.png", [BuilderHutSprite] = "thumbs/builder-hut.png",
        [CampSprite] = "thumbs/army-camp.png", [CannonSprite] = "thumbs/cannon.png", [ElixirCollectorSprite] = "thumbs/elixir-collector.png",
        [ElixirStorageSprite] = "thumbs/elixir-storage.png", [GemsSprite] = "thumbs/gems.png", [GoldMineSprite] = "thumbs/gold-mine.png",
        [GoldStorageSprite] = "thumbs/gold-storage.png", [TowerSprite] = "thumbs/tower.png", [TownCenterSprite] = "thumbs/town-center.png",
        [Tree1Sprite] = "thumbs/tree1.png", [Tree2Sprite] = "thumbs/tree2.png", [Tree3Sprite] = "thumbs/tree3.png",
        [WindMillSprite] = "thumbs/windmill.png", [WallSprite] = "thumbs/wall.png",
    };

    /// <summary>Content path of a picture: content/ui/NAME.png, or the item thumbnail for a kind tile.</summary>
    public static string PathOf(string name) => ThumbnailPaths.TryGetValue(name, out var path) ? path : $"ui/{name}.png";

    /// <summary>Whether the picture is drawn with the interface (in content/ui) rather than taken from the item art.</summary>
    public static bool IsInterfacePicture(string name) => !ThumbnailPaths.ContainsKey(name);

    /// <summary>The picture of that name (loaded once, shared). A missing file logs once and gives an empty picture.</summary>
    public static Texture? Texture(string name) => Content.LoadTexture(PathOf(name));

    /// <summary>The slice border of a picture in its own pixels, 0 for a plain one.</summary>
    public static float SliceBorder(string name) => SliceBorders.TryGetValue(name, out var border) ? border : 0f;

    /// <summary>Gives an image the picture and its slice border.</summary>
    public static Image Apply(Image image, string name)
    {
        image.texture = Texture(name);
        image.sliceBorder = SliceBorder(name);
        return image;
    }

    /// <summary>The shop's resource icons by resource kind ("gold", "elixir", "diamond"); null for another text.</summary>
    public static string? ResourceIcon(string resourceType) => resourceType switch
    {
        "gold" => IconGold,
        "elixir" => IconElixir,
        "diamond" => IconDiamond,
        _ => null,
    };
}

/// <summary>
/// The kingdom campaign's sounds: content/sounds/campaign/NAME.wav, one per clip the campaign's scenes set.
/// </summary>
public static class CampaignClips
{
    /// <summary>A message of the advisor pops up.</summary>
    public const string Popup = "Popup";
    /// <summary>A building button is pressed.</summary>
    public const string ButtonPress = "ButtonPress";
    /// <summary>A kingdom building is put up.</summary>
    public const string BuildingConstruction = "BuildingConstruction";
    /// <summary>The raid is won (with the banner).</summary>
    public const string Win = "Win";
    /// <summary>A knight enters the field.</summary>
    public const string Deploy = "Deploy";
    /// <summary>A knight's blow while fighting.</summary>
    public const string Hit = "Hit";
    /// <summary>A raid building falls.</summary>
    public const string BuildingDestroyed = "BuildingDestroyed";
    /// <summary>The explosion over a fallen building.</summary>
    public const string Explode = "Explode";

    public static readonly IReadOnlyList<string> All = [Popup, ButtonPress, BuildingConstruction, Win, Deploy, Hit, BuildingDestroyed, Explode];

    public static string PathOf(string name) => $"sounds/campaign/{name}.wav";

    /// <summary>The clip of that name; null (with one log line) when its file is missing or unreadable.</summary>
    public static AudioClip? Load(string name) => Content.LoadClip(PathOf(name));
}
