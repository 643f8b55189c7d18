/*
 * Lays out the village's standing controls and links them to the managers that do the work.
 * BuildTemplate creates the counters and buttons, stores the counters in the window's fields and
 * binds each button to an OnClick method, which passes the press on to UIManager, SceneManager or
 * SceneLoader. Start fills the counters from the scene's stock, and from then on CollectResource
 * moves them to new totals. The stock itself stays in SceneManager; the counters only display it.
 */
using System.Numerics;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The overlay of the normal mode: the three resource counters, the shop and attack buttons, the way
/// to the kingdom campaign, the recorded battles and the shared layouts. Its counters follow every change of the stock.
/// </summary>
public sealed class GameOverlayWindowScript : SingleWindowScript<GameOverlayWindowScript>
{
    /// <summary>The scene the kingdom button opens.</summary>
    public const string KingdomScene = "main";

    // Set in the template.
    public ProgressPanelScript GoldInfo = null!;
    public ProgressPanelScript ElixirInfo = null!;
    public ProgressPanelScript DiamondInfo = null!;

    /// <summary>
    /// The overlay stands for as long as the village is shown, so Escape must pass it by.
    /// </summary>
    public override bool closesOnEscape => false;

    protected override void Awake()
    {
        // Claims the shared instance only where a SceneManager exists; otherwise instance keeps
        // whatever it held before.
        if (SceneManager.instance.Exists()) instance = this;
    }

    protected override void Start()
    {
        var scene = SceneManager.instance;
        if (!scene.Exists()) return;
        // Gold and elixir are limited by storage, so each gets its capacity as well as its amount.
        // The opening amounts are assigned directly, whereas later changes are tweened in
        // CollectResource.
        GoldInfo.hasMaxValue = true;
        GoldInfo.maxValue = scene.goldStorageCapacity;
        GoldInfo.value = scene.numberOfGoldInStorage;
        ElixirInfo.hasMaxValue = true;
        ElixirInfo.maxValue = scene.elixirStorageCapacity;
        ElixirInfo.value = scene.numberOfElixirInStorage;
        // Diamonds have no storage capacity to show, which is why the template builds this counter
        // without a bar; the two settings must agree.
        DiamondInfo.hasMaxValue = false;
        DiamondInfo.value = scene.numberOfDiamondsInStorage;
    }

    public void OnClickShopButton() => UIManager.instance.ShowShopWidow();

    public void OnClickAttackButton()
    {
        var scene = SceneManager.instance;
        if (!scene.Exists()) return;
        scene.EnterAttackMode();
    }

    public void OnClickKingdomButton() => SceneLoader.LoadScene(KingdomScene);

    public void OnClickBattlesButton() => UIManager.instance.ShowReplaysWindow();

    public void OnClickLayoutsButton() => UIManager.instance.ShowLayoutsWindow();

    /// <summary>Counts the panel of a resource kind ("gold", "elixir", "diamond") to a new total; other kinds do nothing.</summary>
    public void CollectResource(string resourceType, float value)
    {
        // The match is exact and case-sensitive, so "Gold" would give null and be skipped below.
        // The value is the new total, not the amount gained: with 500 in stock and 200 collected,
        // the caller passes 700.
        var panel = resourceType switch
        {
            "gold" => GoldInfo,
            "elixir" => ElixirInfo,
            "diamond" => DiamondInfo,
            _ => null,
        };
        panel?.TweenValueChange(value);
    }

    public static readonly ObjectTemplate Template = new("GameOverlayWindow", BuildTemplate);

    public static GameObject BuildTemplate()
    {
        // Not modal: the village stays pressable everywhere but on the controls.
        var root = UiFactory.Rect("GameOverlayWindow", null, hidden: true).Stretch();
        // Added before the controls, because their references go into its fields and their clicks
        // are bound to its methods.
        var window = root.gameObject.AddComponent<GameOverlayWindowScript>();

        var size = new Vector2(280f, 58f);
        // The three counters step down by 70 (-26, -96, -166); at 58 high, that leaves 12 between
        // neighbours.
        window.GoldInfo = UiFactory.ResourceCounter("GoldInfo", root.transform, "gold", size);
        window.GoldInfo.GetComponent<UiRect>()!.Place(Anchor.TopRight, new Vector2(-28f, -26f), size);
        window.ElixirInfo = UiFactory.ResourceCounter("ElixirInfo", root.transform, "elixir", size);
        window.ElixirInfo.GetComponent<UiRect>()!.Place(Anchor.TopRight, new Vector2(-28f, -96f), size);
        window.DiamondInfo = UiFactory.ResourceCounter("DiamondInfo", root.transform, "diamond", size, withBar: false);
        window.DiamondInfo.GetComponent<UiRect>()!.Place(Anchor.TopRight, new Vector2(-28f, -166f), size);

        var shop = _RoundButtonWithCaption("ShopButton", root.transform, UiArt.ShopButton, "Shop", Anchor.BottomRight, new Vector2(-24f, 24f));
        shop.onClick.AddListener(window.OnClickShopButton);
        var attack = _RoundButtonWithCaption("AttackButton", root.transform, UiArt.AttackButton, "Attack!", Anchor.BottomLeft, new Vector2(24f, 24f));
        attack.onClick.AddListener(window.OnClickAttackButton);

        var kingdom = UiFactory.LabelledButton("KingdomButton", root.transform, "Kingdom", null, UiArt.ButtonBlue, new Vector2(190f, 64f), 26f);
        kingdom.rectTransform.Place(Anchor.TopLeft, new Vector2(24f, -24f), new Vector2(190f, 64f));
        kingdom.onClick.AddListener(window.OnClickKingdomButton);

        // The recorded battles and the shared layouts, under the way to the kingdom.
        var battles = UiFactory.LabelledButton("BattlesButton", root.transform, "Battles", null, UiArt.ButtonBlue, new Vector2(190f, 64f), 26f);
        // Same rhythm as the counters: the left buttons are 64 high and 76 apart (-24, -100,
        // -176), again leaving 12 between them.
        battles.rectTransform.Place(Anchor.TopLeft, new Vector2(24f, -100f), new Vector2(190f, 64f));
        battles.onClick.AddListener(window.OnClickBattlesButton);
        var layouts = UiFactory.LabelledButton("LayoutsButton", root.transform, "Layouts", null, UiArt.ButtonBlue, new Vector2(190f, 64f), 26f);
        layouts.rectTransform.Place(Anchor.TopLeft, new Vector2(24f, -176f), new Vector2(190f, 64f));
        layouts.onClick.AddListener(window.OnClickLayoutsButton);
        return root.gameObject;
    }

    // A big round button with its caption under it, in a corner.
    private static Button _RoundButtonWithCaption(string name, Transform parent, string picture, string caption, Vector2 corner, Vector2 offset)
    {
        // The 130 high button at the top and the 40 high caption at the bottom exactly fill the
        // holder's 170, so changing one height means changing the others. Only the button is
        // returned, for the caller to bind its click.
        var holder = UiFactory.Rect(name + "Holder", parent).Place(corner, offset, new Vector2(140f, 170f));
        var button = UiFactory.IconButton(name, holder.transform, picture, new Vector2(130f, 130f));
        button.rectTransform.Place(Anchor.TopCenter, Vector2.Zero, new Vector2(130f, 130f));
        var label = UiFactory.Label(name + "Caption", holder.transform, caption, 28f, UiFactory.TextLight, shadow: true);
        UiFactory.RectOf(label).Place(Anchor.BottomCenter, Vector2.Zero, new Vector2(160f, 40f));
        return button;
    }
}
