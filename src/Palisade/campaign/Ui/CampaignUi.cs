using System.Numerics;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Campaign.Ui;

/// <summary>Builds the campaign's interface: panels, labels and buttons in its own look, on a 1280 × 720 canvas.</summary>
public static class CampaignUi
{
    public static readonly Color Parchment = new(0.99f, 0.94f, 0.80f);
    public static readonly Color Ink = new(0.24f, 0.16f, 0.10f);
    public static readonly Color Green = new(0.36f, 0.70f, 0.28f);
    public static readonly Color Blue = new(0.27f, 0.50f, 0.86f);
    public static readonly Color Red = new(0.86f, 0.28f, 0.22f);
    public static readonly Color Purple = new(0.55f, 0.36f, 0.78f);
    public static readonly Color Gray = new(0.62f, 0.62f, 0.66f);
    public static readonly Color Banner = new(0.80f, 0.20f, 0.18f);


    /// <summary>The text label of an object: its own, or the first one below it (hidden ones included).</summary>
    public static Text? LabelOf(GameObject? go)
    {
        if (!go.Exists()) return null;
        return go!.GetComponent<Text>() ?? go.GetComponentInChildren<Text>(includeInactive: true);
    }

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0) => Platform.Canvas.Create(name, sortingOrder);

    /// <summary>An empty rectangle placed at an anchor of its parent (pivot on the anchor).</summary>
    public static UiRect Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiRect.Create(name, parent).Place(anchor, position, size);

    /// <summary>A framed panel in a colour.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.texture = CampaignArt.Panel;
        image.sliceBorder = CampaignArt.SliceBorder;
        image.color = color;
        return image;
    }

    /// <summary>A picture in a rectangle.</summary>
    public static Image Picture(string name, Transform parent, Texture texture, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.texture = texture;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A label filling its parent inside a margin.</summary>
    public static Text Label(string name, Transform parent, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter,
        bool wrap = false, float margin = 0f)
    {
        var rect = UiRect.Create(name, parent).Stretch(margin, margin, margin, margin);
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.wrap = wrap;
        label.font = CampaignFonts.Bold;
        FitScript(label);
        return label;
    }

    /// <summary>Least room in reference pixels between a caption and each side of its button.</summary>
    private const float CaptionPadding = 10f;

    /// <summary>A button named after its role, with a caption, calling <paramref name="onClick"/>.</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Action onClick, float fontSize = 26f)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.texture = CampaignArt.ButtonFace;
        image.sliceBorder = CampaignArt.SliceBorder;
        image.color = color;
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var label = Label("Caption", rect.transform, caption, fontSize, Color.white, margin: 8f);
        label.rectTransform.Stretch(8f, 12f, 8f, 6f);
        FitScript(label);
        // A caption longer in another language widens its button rather than running over the edges.
        float needed = label.preferredWidth + 2f * (8f + CaptionPadding);
        if (rect.sizeDelta.X < needed) rect.sizeDelta = new Vector2(needed, rect.sizeDelta.Y);
        return button;
    }

    public static bool HasBengali(string text) => text.Any(c => c is >= '\u0980' and <= '\u09FF');

    /// <summary>
    /// Bengali text gets the Bengali font. The Bengali font's line box reaches much deeper below the
    /// baseline than the Latin one, so a vertically centred Bengali line would float above where a
    /// Latin line sits in the same box; it moves down onto the Latin baseline.
    /// </summary>
    private static void FitScript(Text label)
    {
        if (!HasBengali(label.text)) return;
        label.font = CampaignFonts.BengaliBold;
        if (label.alignment is not (TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight)) return;
        float drop = BaselineBelowCentre(CampaignFonts.Bold) - BaselineBelowCentre(label.font);
        label.rectTransform.anchoredPosition -= new Vector2(0f, drop * label.fontSize);
    }

    /// <summary>How far below the middle of its line box a font's baseline lies, in ems.</summary>
    private static float BaselineBelowCentre(FontAsset? font)
    {
        if (font == null) return 0f;
        var line = TextRasterizer.Shared.Layout(new[] { new TextRun("x", Color.white) }, font, 1f);
        return line.Ascent - line.LineHeight / 2f;
    }
}

/// <summary>The campaign's fonts from content/fonts; without one, the default font (which still draws Bengali through its fallback).</summary>
public static class CampaignFonts
{
    public static FontAsset? Bold => UiFactory.BoldFont;

    public static FontAsset? Regular => Find("NotoSans-Regular.ttf");

    /// <summary>The font of the Bengali texts.</summary>
    public static FontAsset? Bengali => Find("NotoSansBengali-Regular.ttf");

    /// <summary>The font of Bengali captions, beside the bold Latin ones.</summary>
    public static FontAsset? BengaliBold => Find("NotoSansBengali-Bold.ttf");

    /// <summary>Makes sure labels without a font of their own have the default and the Bengali fonts.</summary>
    public static void Prepare() => TextRasterizer.Shared.UseContentFonts(GameWorld.Current.Content);

    // A missing file is reported once by the content store.
    private static FontAsset? Find(string file) => Content.LoadFont("fonts/" + file) ?? TextRasterizer.Shared.DefaultFont;
}
