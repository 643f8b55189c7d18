namespace Palisade.Platform;

/// <summary>Something drawn in a user-interface rectangle.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;

    /// <summary>Tint (and opacity) of what is drawn.</summary>
    public virtual Color color { get => _color; set => _color = value; }

    /// <summary>Takes pointer presses: a press on it goes to the button it belongs to (or is swallowed) and never reaches the ground.</summary>
    public bool raycastTarget { get => _raycastTarget; set { _raycastTarget = value; LayoutChanged(); } }
    private bool _raycastTarget = true;

    internal override bool ShapesLayout => true;

    public UiRect rectTransform => UiRect.Of(gameObject);

    protected override void Awake() => UiRect.Of(gameObject);

    /// <summary>Adds this graphic's draw commands. <paramref name="tint"/> carries the fade and press tint of the subtree.</summary>
    internal abstract void AddDraws(List<UiDrawCommand> into, UiRect rect, Color tint);
}

/// <summary>A picture (or a plain colour without one) stretched over the rectangle; optionally sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.color"/>.</summary>
    public Texture? texture;
    /// <summary>Border of the picture in its own pixels that keeps its size when stretched (0 = plain stretch); drawn at border × scale screen pixels.</summary>
    public float sliceBorder;
    /// <summary>Part shown from the left, 0..1 (bars).</summary>
    public float fillAmount = 1f;
    /// <summary>Fit the picture's shape inside the rectangle instead of stretching it.</summary>
    public bool preserveAspect;

    internal override void AddDraws(List<UiDrawCommand> into, UiRect rect, Color tint)
    {
        var c = color * tint;
        if (c.a <= 0f) return;
        var r = rect.Screen;
        var uv = RectF.Unit;
        if (preserveAspect && texture != null && texture.Width > 0 && texture.Height > 0 && r.height > 0f)
        {
            float aspect = texture.Width / (float)texture.Height;
            if (r.width / r.height > aspect)
            {
                float w = r.height * aspect;
                r = new RectF(r.x + (r.width - w) / 2f, r.y, w, r.height);
            }
            else
            {
                float h = r.width / aspect;
                r = new RectF(r.x, r.y + (r.height - h) / 2f, r.width, h);
            }
        }
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (fill < 1f)
        {
            r = r with { width = r.width * fill };
            // A sliced bar keeps its ends and gets shorter; a plain picture is cut.
            if (sliceBorder <= 0f) uv = uv with { width = fill };
        }
        into.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Image, Rect = r, Clip = rect.ClipRect, Texture = texture, Uv = uv, Color = c,
            SliceBorder = sliceBorder, Scale = rect.ScreenScale.Y, Rotation = rect.Rotation, Source = gameObject,
        });
    }
}

/// <summary>A picture with a chosen part of it shown (texture coordinates 0..1, v up).</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public RectF uvRect = RectF.Unit;

    internal override void AddDraws(List<UiDrawCommand> into, UiRect rect, Color tint)
    {
        var c = color * tint;
        if (c.a <= 0f) return;
        into.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Image, Rect = rect.Screen, Clip = rect.ClipRect, Texture = texture, Uv = uvRect, Color = c,
            Scale = rect.ScreenScale.Y, Rotation = rect.Rotation, Source = gameObject,
        });
    }
}

/// <summary>
/// A text label. <see cref="text"/> may hold colour markup (<c>&lt;color=#RRGGBBAA&gt;…&lt;/color&gt;</c>, see
/// <see cref="TextMarkup"/>); text outside tags takes <see cref="color"/>. Sizes are reference pixels.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private TextRun[]? _runs;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _runs = null;
        }
    }

    public override Color color
    {
        get => base.color;
        set
        {
            if (value == base.color) return;
            base.color = value;
            _runs = null;
        }
    }

    /// <summary>The font; null uses the default font (Noto Sans), with the Bengali font for Bengali characters.</summary>
    public FontAsset? font;
    /// <summary>Font size (em height) in reference pixels.</summary>
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Break lines to the rectangle's width; otherwise lines only break at '\n' and may reach beyond the rectangle.</summary>
    public bool wrap;
    /// <summary>A rim of this colour around every glyph, <see cref="outlineWidth"/> reference pixels wide; clear for none.</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth;

    /// <summary>The text split into coloured runs (markup applied); the same array until the text or colour changes.</summary>
    public TextRun[] runs => _runs ??= TextMarkup.Parse(_text, base.color);

    /// <summary>The text's width in reference pixels at its size, unwrapped.</summary>
    public float preferredWidth => TextRasterizer.Shared.Measure(runs, font, fontSize).X;

    /// <summary>The text's height in reference pixels at its size, wrapped to the rectangle when <see cref="wrap"/> is set.</summary>
    public float preferredHeight => TextRasterizer.Shared.Measure(runs, font, fontSize, wrap ? rectTransform.size.X : 0f).Y;

    internal override void AddDraws(List<UiDrawCommand> into, UiRect rect, Color tint)
    {
        var r = runs;
        if (r.Length == 0 || tint.a <= 0f) return;
        into.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = rect.Screen, Clip = rect.ClipRect, Color = tint, Runs = r,
            Font = font ?? TextRasterizer.Shared.DefaultFont, FontSize = fontSize * rect.ScreenScale.Y, Alignment = alignment, Wrap = wrap,
            Scale = rect.ScreenScale.Y, Rotation = rect.Rotation, Source = gameObject,
            Outline = outlineColor, OutlineWidth = outlineColor.a > 0f ? MathF.Max(0f, outlineWidth) * rect.ScreenScale.Y : 0f,
        });
    }
}
