using System.Numerics;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The overlay of the attack mode: the two troop buttons with the troops still to deploy ("10x", "9x",
/// ...), the next button (the attack starts over) and the home button. It covers only its controls, so
/// taps beside them reach the ground and deploy.
/// </summary>
public sealed class AttackOverlayWindowScript : SingleWindowScript<AttackOverlayWindowScript>
{
    // Set in the template.
    public Text SwordManCounter = null!;
    public Text ArcherCounter = null!;
    public Image SwordManFrame = null!;
    public Image ArcherFrame = null!;
    public UiRect TroopBar = null!;
    public UiRect Hint = null!;
    public UiRect Battlefield = null!;

    /// <summary>The line over the battlefield while a tap on the ground sends a troop.</summary>
    public const string HintText = "Tap the ground to send in the selected troop";

    // Escape must not take away the only way to deploy or to go home.
    public override bool closesOnEscape => false;

    protected override void Awake() => instance = this;

    /// <summary>Seconds the mark of a refused tap stays, fading over its second half.</summary>
    public const float RefusedMarkSeconds = 0.7f;

    private UiRect? _refusedMark;
    private float _refusedMarkShownAt = float.NegativeInfinity;

    /// <summary>The mark of the last refused tap while it shows, or none.</summary>
    public UiRect? refusedMark => _refusedMark.Exists() && _refusedMark!.gameObject.activeSelf ? _refusedMark : null;

    protected override void Update()
    {
        _ShowSelection();
        _ShowHint();
        _FadeRefusedMark();
    }

    // The hint asks for a tap on the ground; once a tap would send nobody, it would only mislead.
    private void _ShowHint()
    {
        var scene = SceneManager.instance;
        Hint.gameObject.SetActive(scene.Exists() && scene.awaitsDeployment);
    }

    /// <summary>A short red cross where a tap sent nobody (screen pixels).</summary>
    public void ShowRefusedTap(Vector2 screenPoint)
    {
        _refusedMark ??= _BuildRefusedMark(transform);
        var root = UiRect.Of(gameObject);
        _refusedMark.anchoredPosition = root.ScreenToLocal(screenPoint);
        _refusedMark.gameObject.SetActive(true);
        _refusedMarkShownAt = GameTime.time;
        _FadeRefusedMark();
    }

    private void _FadeRefusedMark()
    {
        if (!_refusedMark.Exists() || !_refusedMark!.gameObject.activeSelf) return;
        float age = GameTime.time - _refusedMarkShownAt;
        if (age >= RefusedMarkSeconds)
        {
            _refusedMark.gameObject.SetActive(false);
            return;
        }
        float half = RefusedMarkSeconds / 2f;
        _refusedMark.gameObject.GetComponent<CanvasGroup>()!.alpha = age < half ? 1f : 1f - (age - half) / half;
        // A small pop as it lands.
        float scale = 1f + 0.25f * MathF.Max(0f, 1f - age / 0.12f);
        _refusedMark.localScale = new Vector3(scale, scale, 1f);
    }

    // A red cross with a dark rim; it takes no presses.
    private static UiRect _BuildRefusedMark(Transform parent)
    {
        var mark = UiFactory.Rect("RefusedMark", parent).Place(Anchor.BottomLeft, Vector2.Zero, new Vector2(40f, 40f), Anchor.Center);
        var group = mark.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var cross = mark.gameObject.AddComponent<Image>();
        cross.texture = _Cross();
        cross.raycastTarget = false;
        return mark;
    }

    private static Texture? _cross;

    // Drawn here rather than by the content tool: two strokes along the diagonals, smoothed at their edges.
    private static Texture _Cross()
    {
        if (_cross != null) return _cross;
        const int size = 48;
        const float half = size / 2f, reach = half - 5f, stroke = 4.5f, rim = 2.5f;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = x + 0.5f - half, v = y + 0.5f - half;
                // Distance to the nearer diagonal, within the strokes' length.
                float along = MathF.Max(MathF.Abs(u + v), MathF.Abs(u - v)) / MathF.Sqrt(2f);
                float across = MathF.Min(MathF.Abs(u - v), MathF.Abs(u + v)) / MathF.Sqrt(2f);
                float overEnd = MathF.Max(0f, along - reach);
                float d = MathF.Sqrt(across * across + overEnd * overEnd);
                float inner = Math.Clamp(stroke - d + 0.5f, 0f, 1f), outer = Math.Clamp(stroke + rim - d + 0.5f, 0f, 1f);
                if (outer <= 0f) continue;
                int i = (y * size + x) * 4;
                pixels[i] = (byte)(70 + 185 * inner);
                pixels[i + 1] = (byte)(10 + 25 * inner);
                pixels[i + 2] = (byte)(10 + 15 * inner);
                pixels[i + 3] = (byte)(255 * outer);
            }
        }
        return _cross = new Texture("refused tap cross", size, size, pixels);
    }

    /// <summary>Shows the troops left of each kind as the number followed by "x".</summary>
    public void SetCounters(int swordMenLeft, int archersLeft)
    {
        SwordManCounter.text = swordMenLeft + "x";
        ArcherCounter.text = archersLeft + "x";
    }

    /// <summary>
    /// The part of the screen the battle is watched through, in screen pixels: the full width between
    /// the troop bar (the Next and Home buttons stand no higher) and the hint.
    /// </summary>
    public RectF battlefieldScreenArea => Battlefield.screenRect;

    public void OnClickNextButton() => SceneManager.instance.EnterAttackMode();

    public void OnClickHomeGoButton() => SceneManager.instance.ReturnHome();

    public void OnClickSwordManButton() => SceneManager.instance.selectedUnit = 0;

    public void OnClickArcherButton() => SceneManager.instance.selectedUnit = 1;

    // The frame of the kind the next tap deploys is lit.
    private void _ShowSelection()
    {
        var scene = SceneManager.instance;
        if (!scene.Exists()) return;
        _SetFrame(SwordManFrame, scene.selectedUnit == 0);
        _SetFrame(ArcherFrame, scene.selectedUnit == 1);
    }

    private static void _SetFrame(Image frame, bool selected)
    {
        var picture = UiArt.Texture(selected ? UiArt.TroopFrameSelected : UiArt.TroopFrame);
        if (frame.texture != picture) UiArt.Apply(frame, selected ? UiArt.TroopFrameSelected : UiArt.TroopFrame);
    }

    /// <summary>The overlay's template.</summary>
    public static readonly ObjectTemplate Template = new("AttackOverlayWindow", _Build);

    private static readonly Vector2 _troopButtonSize = new(150f, 170f);
    private const float _margin = 20f, _hintTop = 24f, _hintHeight = 40f;
    private static float _troopBarHeight => _troopButtonSize.Y + 24f;

    /// <summary>
    /// The rectangle between the troop bar's top and the hint's foot, across the whole width. A battle
    /// watched again is framed through the same rectangle, so that it is seen as it was fought.
    /// </summary>
    public static UiRect PlaceBattlefield(Transform parent) =>
        UiFactory.Rect("Battlefield", parent).Stretch(0f, _margin + _troopBarHeight, 0f, _hintTop + _hintHeight);

    private static GameObject _Build()
    {
        var root = UiFactory.Rect("AttackOverlayWindow", null, hidden: true).Stretch();
        var window = root.gameObject.AddComponent<AttackOverlayWindowScript>();

        var hint = UiFactory.Label("Hint", root.transform, HintText, 26f,
            UiFactory.TextLight, shadow: true);
        window.Hint = UiFactory.RectOf(hint).Place(Anchor.TopCenter, new Vector2(0f, -_hintTop), new Vector2(760f, _hintHeight), new Vector2(0.5f, 1f));
        window.Battlefield = PlaceBattlefield(root.transform);

        var bar = UiFactory.Picture("TroopBar", root.transform, UiArt.InnerPanel);
        window.TroopBar = bar.rectTransform.Place(Anchor.BottomLeft, new Vector2(_margin, _margin), new Vector2(2f * _troopButtonSize.X + 36f, _troopBarHeight));

        var scene = SceneManager.instance;
        var swordManKind = scene.Exists() ? Data.Items.GetItem(scene._swordMan_ID) : null;
        var archerKind = scene.Exists() ? Data.Items.GetItem(scene._archer_ID) : null;
        var swordMan = _TroopButton("SwordManButton", bar.transform, "Sword man", swordManKind?.thumb,
            new Vector2(12f, 12f), out window.SwordManCounter, out window.SwordManFrame);
        swordMan.onClick.AddListener(window.OnClickSwordManButton);
        var archer = _TroopButton("ArcherButton", bar.transform, "Archer", archerKind?.thumb,
            new Vector2(24f + _troopButtonSize.X, 12f), out window.ArcherCounter, out window.ArcherFrame);
        archer.onClick.AddListener(window.OnClickArcherButton);

        var home = UiFactory.LabelledButton("HomeButton", root.transform, "Home", UiArt.HomeButton, UiArt.ButtonRed, new Vector2(200f, 80f));
        home.rectTransform.Place(Anchor.BottomRight, new Vector2(-20f, 20f), new Vector2(200f, 80f));
        home.onClick.AddListener(window.OnClickHomeGoButton);

        var next = UiFactory.LabelledButton("NextButton", root.transform, "Next", UiArt.NextButton, UiArt.ButtonBlue, new Vector2(200f, 80f));
        next.rectTransform.Place(Anchor.BottomRight, new Vector2(-20f, 112f), new Vector2(200f, 80f));
        next.onClick.AddListener(window.OnClickNextButton);

        return root.gameObject;
    }

    // A troop button: its frame, the troop's picture, its name and the counter in the top corner.
    private static Button _TroopButton(string name, Transform parent, string caption, Texture? picture, Vector2 position,
        out Text counter, out Image frame)
    {
        var rect = UiFactory.Rect(name, parent).Place(Anchor.BottomLeft, position, _troopButtonSize);
        frame = UiArt.Apply(rect.gameObject.AddComponent<Image>(), UiArt.TroopFrame);
        var button = rect.gameObject.AddComponent<Button>();

        var image = UiFactory.Picture("Picture", rect.transform, null);
        image.texture = picture;
        image.preserveAspect = true;
        image.raycastTarget = false;
        if (picture == null) image.color = Color.clear;
        image.rectTransform.Stretch(14f, 40f, 14f, 30f);

        // Dark on the light frame, where a light label would not read.
        var label = UiFactory.Label("Name", rect.transform, caption, 22f, UiFactory.TextDark);
        label.rectTransform.Place(Anchor.BottomCenter, new Vector2(0f, 14f), new Vector2(_troopButtonSize.X - 12f, 28f), new Vector2(0.5f, 0f));

        counter = UiFactory.Label("Counter", rect.transform, "", 30f, UiFactory.TextDark, TextAnchor.MiddleLeft);
        counter.rectTransform.Place(Anchor.TopLeft, new Vector2(14f, -6f), new Vector2(100f, 36f), new Vector2(0f, 1f));
        return button;
    }
}
