using System.Numerics;
using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>The parts of a window built by <see cref="UiFactory.Window{T}"/>.</summary>
public sealed class WindowFrame
{
    /// <summary>The window's root: fills the windows container; built hidden, shown by the window manager.</summary>
    public required GameObject Root;
    /// <summary>The window's card, centred.</summary>
    public required UiRect Panel;
    /// <summary>The card's inside below the title strip: put the window's content here.</summary>
    public required UiRect Body;
    public required Text Title;
    /// <summary>"CloseButton", bound to the window's <see cref="WindowScript.Close"/>.</summary>
    public required Button CloseButton;
}

/// <summary>
/// Builds the pieces every window is made of, in the interface's own look: windows with a title and a
/// close button, labelled buttons, texts, resource counters and horizontal scroll lists of tiles. Sizes
/// and positions are reference pixels of the 1280 × 720 canvas; controls are named after their role so
/// that players' presses (and tests) find them by name.
/// </summary>
public static class UiFactory
{
    public static readonly Color TextDark = new(0.29f, 0.17f, 0.08f);
    public static readonly Color TextLight = Color.white;
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.55f);
    /// <summary>Behind a modal window: dims the village and keeps presses off the ground.</summary>
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.45f);


    public const float TitleHeight = 64f;

    /// <summary>Reference pixels between a window card's edge and its body, at the sides and the foot.</summary>
    public const float BodyInset = 28f;

    /// <summary>Reference pixels between a window card's top edge and its body: the title and a gap under it.</summary>
    public const float BodyTop = TitleHeight + 12f;

    /// <summary>The bold Latin face from content/fonts, for words that must stand out; the default font without it.</summary>
    public static FontAsset? BoldFont => Content.LoadFont("fonts/NotoSans-Bold.ttf") ?? TextRasterizer.Shared.DefaultFont;

    /// <summary>An object with its rectangle under a parent; hidden when <paramref name="hidden"/> (a template's root).</summary>
    public static UiRect Rect(string name, Transform? parent, bool hidden = false)
    {
        var go = new GameObject(name, parent);
        if (hidden) go.SetActive(false);
        return go.AddComponent<UiRect>();
    }

    /// <summary>
    /// A window: a root filling the windows container (with a dimming backdrop when modal, which keeps
    /// presses off the ground), a centred card of the given size with a title strip, and a "CloseButton"
    /// bound to the window's Close. The root is built hidden so that the caller sets every field before
    /// the window wakes; the window manager shows it.
    /// </summary>
    public static T Window<T>(string name, string title, Vector2 size, out WindowFrame frame, bool modal = true) where T : WindowScript, new()
    {
        var root = Rect(name, null, hidden: true).Stretch();
        if (modal) root.gameObject.AddComponent<Image>().color = Backdrop;
        var window = root.gameObject.AddComponent<T>();

        var panel = Rect("Panel", root.transform).Place(Anchor.Center, Vector2.Zero, size);
        UiArt.Apply(panel.gameObject.AddComponent<Image>(), UiArt.WindowPanel);

        var header = Rect("Header", panel.transform).Place(Anchor.TopCenter, new Vector2(0f, 16f), new Vector2(MathF.Min(size.X - 80f, 520f), TitleHeight), new Vector2(0.5f, 0.5f));
        header.pivot = new Vector2(0.5f, 1f);
        UiArt.Apply(header.gameObject.AddComponent<Image>(), UiArt.HeaderBar);
        var titleText = Label("Title", header.transform, title, 32f, TextLight, shadow: true);
        RectOf(titleText).Stretch(12f, 4f, 12f, 4f);

        // On the right end of the title strip, inside the card: out at the card's corner it would sit on
        // the resource counters down the screen's top-right, which the wide windows reach under.
        var close = IconButton("CloseButton", header.transform, UiArt.CloseButton, new Vector2(64f, 64f));
        close.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(8f, 0f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        close.onClick.AddListener(window.Close);

        var body = Rect("Body", panel.transform).Stretch(BodyInset, BodyInset, BodyInset, BodyTop);
        frame = new WindowFrame { Root = root.gameObject, Panel = panel, Body = body, Title = titleText, CloseButton = close };
        return window;
    }

    /// <summary>A picture (sliced where the art says so); a plain colour when <paramref name="picture"/> is null.</summary>
    public static Image Picture(string name, Transform parent, string? picture, Color? color = null)
    {
        var image = Rect(name, parent).gameObject.AddComponent<Image>();
        if (picture != null) UiArt.Apply(image, picture);
        if (color is { } c) image.color = c;
        return image;
    }

    /// <summary>A text label filling its rectangle; with a soft drop shadow for light text on busy backgrounds.</summary>
    public static Text Label(string name, Transform parent, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = false)
    {
        var rect = Rect(name, parent);
        if (shadow)
        {
            var shadowText = Rect("Shadow", rect.transform).Stretch(2f, -2f, -2f, 2f).gameObject.AddComponent<Text>();
            shadowText.color = ShadowColor;
            shadowText.fontSize = fontSize;
            shadowText.alignment = alignment;
            shadowText.text = text;
            var follower = rect.gameObject.AddComponent<TextShadow>();
            follower.Shadow = shadowText;
            // The shadow is drawn first (it is the parent's child, so the label itself moves to a child above it).
            var front = Rect("Front", rect.transform).Stretch().gameObject.AddComponent<Text>();
            follower.Source = front;
            Configure(front, text, fontSize, color, alignment);
            return front;
        }
        var label = rect.gameObject.AddComponent<Text>();
        Configure(label, text, fontSize, color, alignment);
        return label;
    }

    /// <summary>A window's message: dark text that wraps, centred across the body and hung <paramref name="top"/> pixels below its top.</summary>
    public static Text Message(string name, Transform body, float fontSize, float top, Vector2 size)
    {
        var message = Label(name, body, "", fontSize, TextDark);
        RectOf(message).Place(Anchor.TopCenter, new Vector2(0f, -top), size, new Vector2(0.5f, 1f));
        message.wrap = true;
        return message;
    }

    /// <summary>The rectangle to place a label by: the label's own, or the holder of a shadowed label.</summary>
    public static UiRect RectOf(Text label)
    {
        var holder = label.transform.parent?.gameObject;
        var shadow = holder?.GetComponent<TextShadow>();
        return shadow != null && shadow.Source == label ? UiRect.Of(holder!) : label.rectTransform;
    }

    private static void Configure(Text label, string text, float fontSize, Color color, TextAnchor alignment)
    {
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
    }

    /// <summary>A round button showing one picture (shop, attack, close, back ...), named after its role.</summary>
    public static Button IconButton(string name, Transform parent, string picture, Vector2 size)
    {
        var rect = Rect(name, parent);
        rect.sizeDelta = size;
        var image = rect.gameObject.AddComponent<Image>();
        UiArt.Apply(image, picture);
        image.preserveAspect = true;
        return rect.gameObject.AddComponent<Button>();
    }

    /// <summary>A button with a caption and, when given, an icon to the caption's left.</summary>
    public static Button LabelledButton(string name, Transform parent, string caption, string? icon = null,
        string picture = UiArt.Button, Vector2? size = null, float fontSize = 28f)
    {
        var s = size ?? new Vector2(220f, 72f);
        var rect = Rect(name, parent);
        rect.sizeDelta = s;
        UiArt.Apply(rect.gameObject.AddComponent<Image>(), picture);
        var button = rect.gameObject.AddComponent<Button>();
        float iconSize = s.Y - 24f;
        float left = 14f;
        if (icon != null)
        {
            var iconImage = Picture("Icon", rect.transform, icon);
            iconImage.preserveAspect = true;
            iconImage.raycastTarget = false;
            iconImage.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(iconSize, iconSize), new Vector2(0f, 0.5f));
            left = 16f + iconSize + 6f;
        }
        var label = Label("Caption", rect.transform, caption, fontSize, TextLight, shadow: true);
        RectOf(label).Stretch(left, 6f, 14f, 6f);
        return button;
    }

    /// <summary>
    /// A resource counter: a dark pill with the resource's icon, a fill bar and the value, driven by its
    /// <see cref="ProgressPanelScript"/>. A counter without a maximum (diamonds) is built without the bar.
    /// </summary>
    public static ProgressPanelScript ResourceCounter(string name, Transform parent, string resourceType, Vector2? size = null, bool withBar = true)
    {
        var s = size ?? new Vector2(260f, 56f);
        var rect = Rect(name, parent);
        rect.sizeDelta = s;
        UiArt.Apply(rect.gameObject.AddComponent<Image>(), UiArt.ResourcePanel).raycastTarget = false;

        float barLeft = 14f, barWidth = s.X - s.Y - 28f, barHeight = s.Y - 26f;
        Image? fill = null;
        if (withBar)
        {
            var background = Picture("BarBackground", rect.transform, UiArt.BarBackground);
            background.raycastTarget = false;
            background.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(barLeft, 0f), new Vector2(barWidth, barHeight), new Vector2(0f, 0.5f));
            fill = Picture("Filler", rect.transform, BarFillOf(resourceType));
            fill.raycastTarget = false;
            fill.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(barLeft, 0f), new Vector2(barWidth, barHeight), new Vector2(0f, 0.5f));
        }

        var value = Label("ValueLabel", rect.transform, "0", s.Y * 0.5f, TextLight, TextAnchor.MiddleRight, shadow: true);
        RectOf(value).Stretch(barLeft + 8f, 2f, s.Y + 4f, 2f);

        var iconName = UiArt.ResourceIcon(resourceType);
        if (iconName != null)
        {
            var icon = Picture("Icon", rect.transform, iconName);
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            icon.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(8f, 0f), new Vector2(s.Y + 12f, s.Y + 12f), new Vector2(1f, 0.5f));
        }

        var panel = rect.gameObject.AddComponent<ProgressPanelScript>();
        // No bar for a counter without a maximum; the panel then only writes its label.
        panel.Filler = fill?.rectTransform;
        panel.ValueLabel = value;
        return panel;
    }

    private static string BarFillOf(string resourceType) => resourceType switch
    {
        "gold" => UiArt.BarFillGold,
        "elixir" => UiArt.BarFillElixir,
        "diamond" => UiArt.BarFillDiamond,
        _ => UiArt.BarFill,
    };

    /// <summary>The parts of a horizontal scroll list.</summary>
    public sealed record ScrollList(ScrollRect Scroll, UiRect Content, GridLayoutGroup Grid);

    /// <summary>
    /// A horizontal scroll view filling its parent (inset by <paramref name="inset"/>), whose content lays
    /// its children out in one row of tiles of <paramref name="tileSize"/> with <paramref name="spacing"/>
    /// between them. Set the content's width to what the tiles need (or let the grid fit it).
    /// </summary>
    public static ScrollList HorizontalScrollList(string name, Transform parent, Vector2 tileSize, float spacing, float inset = 0f)
    {
        var view = Rect(name, parent).Stretch(inset, inset, inset, inset);
        UiArt.Apply(view.gameObject.AddComponent<Image>(), UiArt.InnerPanel);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;

        var content = Rect("ItemsList", view.transform);
        content.anchorMin = new Vector2(0f, 0f);
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 0.5f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0f, 0f);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = tileSize;
        grid.spacing = new Vector2(spacing, 0f);
        grid.constraint = GridConstraint.FixedRowCount;
        grid.constraintCount = 1;
        grid.startAxis = GridAxis.Vertical;
        // Half a gap at each end, so that n tiles take n × (tile + spacing).
        grid.padding = new RectPadding(spacing / 2f, spacing / 2f, 0f, 0f);
        scroll.content = content;
        return new ScrollList(scroll, content, grid);
    }

    /// <summary>A tile for a scroll list: a card with a picture and a caption, pressed as a whole.</summary>
    public static Button Tile(string name, Transform? parent, string caption, string? picture, out Image image, out Text captionText, bool hidden = false)
    {
        var rect = Rect(name, parent, hidden);
        rect.sizeDelta = new Vector2(250f, 250f);
        UiArt.Apply(rect.gameObject.AddComponent<Image>(), UiArt.ShopTile);
        var button = rect.gameObject.AddComponent<Button>();
        image = Picture("Image", rect.transform, picture);
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.rectTransform.Stretch(22f, 62f, 22f, 18f);
        captionText = Label("Name", rect.transform, caption, 24f, TextDark);
        RectOf(captionText).Place(Anchor.BottomCenter, new Vector2(0f, 12f), new Vector2(236f, 44f), new Vector2(0.5f, 0f));
        return button;
    }
}

/// <summary>Keeps a label's shadow copy showing the label's text.</summary>
public sealed class TextShadow : Behaviour
{
    public Text Source = null!;
    public Text Shadow = null!;

    protected override void LateUpdate()
    {
        if (Source != null && Shadow != null && Shadow.text != Source.text) Shadow.text = Source.text;
    }
}
