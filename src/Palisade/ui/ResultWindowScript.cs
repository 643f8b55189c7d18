using System.Numerics;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The end of a battle: "Victory" in yellow or "Defeat" in red, three stars (black on a defeat), the
/// numbers of sword men and archers deployed, and the way home. It has no close button: home is the
/// only way on from here.
/// </summary>
public sealed class ResultWindowScript : SingleWindowScript<ResultWindowScript>
{
    public const string VictoryText = "<color=#FFF800FF>Victory</color>";
    public const string DefeatText = "<color=#FF0000FF>Defeat</color>";

    // Set in the template.
    public Text ResultText = null!;
    public Image StarLeft = null!;
    public Image StarCentre = null!;
    public Image StarRight = null!;
    public Text SwordManCounter = null!;
    public Text ArcherCounter = null!;

    public override bool closesOnEscape => false;

    protected override void Awake() => instance = this;

    /// <summary>Fills the window with the outcome and the troops deployed.</summary>
    public void SetData(bool victory, int swordManExpended, int archerExpended)
    {
        ResultText.text = victory ? VictoryText : DefeatText;
        SwordManCounter.text = swordManExpended.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ArcherCounter.text = archerExpended.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!victory)
        {
            StarLeft.color = Color.black;
            StarCentre.color = Color.black;
            StarRight.color = Color.black;
        }
    }

    public void OnClickReturnHomeButton() => SceneManager.instance.ReturnHome();

    /// <summary>Watches the battle just ended again.</summary>
    public void OnClickReplayButton()
    {
        var replay = SceneManager.instance.lastReplay;
        if (replay != null) SceneManager.instance.WatchReplay(replay);
    }

    private const float BannerY = 26f;
    private static readonly Vector2 BannerSize = new(600f, 140f);
    private static readonly Color OutlineColor = new(0.16f, 0.08f, 0.03f);

    /// <summary>The window's template.</summary>
    public static readonly ObjectTemplate Template = new("ResultWindow", _Build);

    private static GameObject _Build()
    {
        var window = UiFactory.Window<ResultWindowScript>("ResultWindow", "Battle over", new Vector2(640f, 560f), out var frame);
        // Closing the window would leave the player in a finished battle with no way home.
        frame.CloseButton.gameObject.SetActive(false);
        var body = frame.Body.transform;

        var glow = UiFactory.Picture("Glow", body, UiArt.Glow);
        glow.raycastTarget = false;
        // Centred on the centre star, and small enough to stay clear of the title strip.
        glow.rectTransform.Place(Anchor.TopCenter, new Vector2(0f, -60f), new Vector2(180f, 180f), new Vector2(0.5f, 0.5f));
        glow.gameObject.AddComponent<RotateGlowScript>();

        window.StarLeft = _Star("StarLeft", body, new Vector2(-150f, -10f), 110f);
        window.StarRight = _Star("StarRight", body, new Vector2(150f, -10f), 110f);
        window.StarCentre = _Star("StarCentre", body, new Vector2(0f, 10f), 140f);

        // The outcome on a banner across the card, large and with a dark rim, so that the bright yellow
        // and red read on the banner's blue and the word reads as the event it is.
        var banner = UiFactory.Picture("ResultBanner", body, UiArt.Ribbon);
        banner.raycastTarget = false;
        banner.rectTransform.Place(Anchor.Center, new Vector2(0f, BannerY), BannerSize);

        window.ResultText = UiFactory.Label("ResultText", body, "", 62f, UiFactory.TextLight);
        window.ResultText.font = UiFactory.BoldFont;
        window.ResultText.outlineColor = OutlineColor;
        window.ResultText.outlineWidth = 4f;
        // The label's box is centred above the band's middle: the word's descenders ("y") take room below
        // the baseline that its capitals do not take above, and all of the word must sit on the band.
        window.ResultText.rectTransform.Place(Anchor.Center, new Vector2(0f, BannerY + 16f), new Vector2(560f, 100f));

        var used = UiFactory.Label("TroopsUsed", body, "Troops used", 26f, UiFactory.TextDark);
        used.rectTransform.Place(Anchor.Center, new Vector2(0f, -54f), new Vector2(400f, 32f));

        var scene = SceneManager.instance;
        window.SwordManCounter = _TroopCount("SwordMan", body, scene.Exists() ? Data.Items.GetItem(scene._swordMan_ID)?.thumb : null, new Vector2(-90f, -104f));
        window.ArcherCounter = _TroopCount("Archer", body, scene.Exists() ? Data.Items.GetItem(scene._archer_ID)?.thumb : null, new Vector2(90f, -104f));

        var home = UiFactory.LabelledButton("ReturnHomeButton", body, "Return Home", UiArt.HomeButton, UiArt.ButtonGreen, new Vector2(280f, 76f));
        home.rectTransform.Place(Anchor.BottomCenter, new Vector2(0f, 0f), new Vector2(280f, 76f), new Vector2(0.5f, 0f));
        home.onClick.AddListener(window.OnClickReturnHomeButton);

        // Beside the way home, in the corner the window leaves free.
        var replay = UiFactory.LabelledButton("ReplayButton", body, "Replay", null, UiArt.ButtonBlue, new Vector2(140f, 60f), 24f);
        replay.rectTransform.Place(Anchor.BottomRight, new Vector2(0f, 8f), new Vector2(140f, 60f), new Vector2(1f, 0f));
        replay.onClick.AddListener(window.OnClickReplayButton);
        return frame.Root;
    }

    private static Image _Star(string name, Transform parent, Vector2 offsetFromTop, float size)
    {
        var star = UiFactory.Picture(name, parent, UiArt.StarFilled);
        star.preserveAspect = true;
        star.raycastTarget = false;
        star.rectTransform.Place(Anchor.TopCenter, offsetFromTop, new Vector2(size, size), new Vector2(0.5f, 1f));
        return star;
    }

    // A troop's picture with the number deployed beside it.
    private static Text _TroopCount(string kind, Transform parent, Texture? picture, Vector2 centre)
    {
        var holder = UiFactory.Rect(kind + "Used", parent).Place(Anchor.Center, centre, new Vector2(160f, 64f));
        var image = UiFactory.Picture("Picture", holder.transform, null);
        image.texture = picture;
        image.preserveAspect = true;
        image.raycastTarget = false;
        if (picture == null) image.color = Color.clear;
        image.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), new Vector2(0f, 0.5f));
        var counter = UiFactory.Label(kind + "Counter", holder.transform, "0", 36f, UiFactory.TextDark, TextAnchor.MiddleLeft);
        counter.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(74f, 0f), new Vector2(86f, 50f), new Vector2(0f, 0.5f));
        return counter;
    }
}
