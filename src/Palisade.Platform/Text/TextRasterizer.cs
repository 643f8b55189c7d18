using System.Numerics;
using SkiaSharp;

namespace Palisade.Platform;

/// <summary>
/// A block of text drawn into a picture. The picture is the text block (the widest line by the
/// number of lines) plus a margin of <see cref="PaddingX"/>/<see cref="PaddingY"/> pixels on each side for
/// glyph ink that reaches beyond the advances. All sizes are texture pixels.
/// </summary>
public sealed class TextImage
{
    internal TextImage(Texture texture, TextLayout layout, int paddingX, int paddingY)
    {
        Texture = texture;
        Layout = layout;
        PaddingX = paddingX;
        PaddingY = paddingY;
    }

    /// <summary>RGBA, straight alpha, rows from the top; the runs' own colours.</summary>
    public Texture Texture { get; }
    public TextLayout Layout { get; }
    public int PaddingX { get; }
    public int PaddingY { get; }
    public float BlockWidth => Layout.Width;
    public float BlockHeight => Layout.Height;
}

/// <summary>A rim around every glyph: its colour and width in pixels. The default is none.</summary>
public readonly record struct TextOutline(Color Color, float Width)
{
    public bool IsNone => !(Width > 0f) || Color.a <= 0f;
}

/// <summary>Where to draw a text command's picture: <see cref="Rect"/> is in screen pixels (origin bottom-left, y up).</summary>
public readonly record struct RenderedText(Texture? Texture, RectF Rect)
{
    public static readonly RenderedText None = new(null, default);
}

/// <summary>
/// Draws text with HarfBuzz shaping and Skia rasterising. Results are cached by (runs, font,
/// pixel size, wrap width, alignment) in a bounded cache, so drawing the same label every frame
/// costs a lookup. Pictures that leave the cache are reported through <see cref="Evicted"/> so a
/// backend can free what it uploaded.
/// </summary>
public sealed class TextRasterizer
{
    public static TextRasterizer Shared { get; } = new();

    private readonly object _gate = new();
    private readonly Dictionary<TextKey, LinkedListNode<Entry>> _cache = new();
    private readonly LinkedList<Entry> _recent = new();
    private readonly HashSet<string> _contentRootsSeen = new();

    public TextShaper Shaper { get; } = new();

    /// <summary>The font used when a label names none.</summary>
    public FontAsset? DefaultFont { get; set; }

    /// <summary>How many rendered blocks are kept.</summary>
    public int CacheCapacity { get; set; } = 256;

    public int CachedCount { get { lock (_gate) return _cache.Count; } }

    /// <summary>Raised (on the drawing thread) for a picture that left the cache.</summary>
    public event Action<Texture>? Evicted;

    /// <summary>Adds a font for characters that the label's font lacks (the Bengali font).</summary>
    public void RegisterFallback(FontAsset font)
    {
        Shaper.RegisterFallback(font);
        Clear();
    }

    /// <summary>
    /// Takes the default and the Bengali fallback font from content/fonts when present; before the
    /// game ships its fonts, a development machine's Noto fonts stand in.
    /// </summary>
    public void UseContentFonts(ContentStore content)
    {
        lock (_gate)
        {
            if (!_contentRootsSeen.Add(content.Root)) return;
        }
        DefaultFont ??= FindFont(content, "NotoSans-Regular.ttf");
        var bengali = FindFont(content, "NotoSansBengali-Regular.ttf");
        if (bengali != null) RegisterFallback(bengali);
    }

    private const string MachineFontFolder = "/usr/share/fonts/truetype/noto";

    private static FontAsset? FindFont(ContentStore content, string file)
    {
        var relative = "fonts/" + file;
        if (content.Exists(relative) && content.LoadFont(relative) is { } shipped) return shipped;
        var machine = Path.Combine(MachineFontFolder, file);
        try
        {
            return File.Exists(machine) ? new FontAsset(machine, SafeFile.ReadAllBytes(machine, ContentStore.MaxFontBytes)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Draws Latin and Bengali text once with a rasteriser of its own, so that the game's first label
    /// does not wait for the text libraries to load and their code to compile (about a tenth of a
    /// second); meant for another thread while the window opens. Whatever goes wrong here shows again,
    /// and is reported, when the game draws its own text.
    /// </summary>
    public static void WarmUp(string contentRoot)
    {
        try
        {
            var rasterizer = new TextRasterizer();
            rasterizer.UseContentFonts(new ContentStore(contentRoot, new GameLog(null)));
            rasterizer.Rasterize("Palisade 1234567890 \u0996\u09C7\u09B2\u09BE", Color.white, null, 28f);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>Drops every cached block (reporting each picture as evicted).</summary>
    public void Clear()
    {
        List<Texture> dropped;
        lock (_gate)
        {
            dropped = _recent.Where(e => e.Image != null).Select(e => e.Image!.Texture).ToList();
            _cache.Clear();
            _recent.Clear();
        }
        foreach (var t in dropped) Evicted?.Invoke(t);
    }

    /// <summary>Shapes and breaks runs at a pixel size (wrap width in pixels, 0 for no wrapping).</summary>
    public TextLayout Layout(IReadOnlyList<TextRun> runs, FontAsset? font, float pixelSize, float wrapWidth = 0f)
    {
        font ??= DefaultFont ?? throw new InvalidOperationException("No font given and no default font registered.");
        return TextLayout.Build(Shaper, runs, font, pixelSize, wrapWidth);
    }

    /// <summary>Width and height in pixels of runs drawn at a pixel size; zero without a font.</summary>
    public Vector2 Measure(TextRun[] runs, FontAsset? font, float pixelSize, float wrapWidth = 0f)
    {
        var layout = Lookup(new TextKey(runs, null, default, font ?? DefaultFont, pixelSize, wrapWidth, 0, default), draw: false)?.Layout;
        return layout == null ? Vector2.Zero : new Vector2(layout.Width, layout.Height);
    }

    /// <summary>Width and height in pixels of marked-up text (see <see cref="TextMarkup"/>).</summary>
    public Vector2 Measure(string markup, FontAsset? font, float pixelSize, float wrapWidth = 0f) =>
        Measure(TextMarkup.Parse(markup, Color.white), font, pixelSize, wrapWidth);

    /// <summary>
    /// Draws coloured runs; lines are aligned inside the block by the anchor's horizontal part. With an
    /// outline, every glyph gets a rim of that colour and width (pixels) under its fill, and the padding
    /// grows by the width. Null for empty text or without a font.
    /// </summary>
    public TextImage? Rasterize(TextRun[] runs, FontAsset? font, float pixelSize, TextAnchor alignment = TextAnchor.UpperLeft, float wrapWidth = 0f,
        TextOutline outline = default) =>
        Lookup(new TextKey(runs, null, default, font ?? DefaultFont, pixelSize, wrapWidth, Horizontal(alignment), outline), draw: true)?.Image;

    /// <summary>Draws plain text (no markup) in one colour, e.g. world labels.</summary>
    public TextImage? Rasterize(string text, Color color, FontAsset? font, float pixelSize, TextAnchor alignment = TextAnchor.MiddleCenter, float wrapWidth = 0f) =>
        Lookup(new TextKey(null, text, color, font ?? DefaultFont, pixelSize, wrapWidth, Horizontal(alignment), default), draw: true)?.Image;

    /// <summary>
    /// The picture for a text draw command and the screen rectangle to draw it into (placed in the
    /// command's rectangle by its alignment; it may reach outside when the text is larger). Draw it
    /// tinted with the command's colour and clipped to its clip rectangle. <paramref name="pixelScale"/>
    /// renders at a finer resolution (texture pixels per screen pixel).
    /// </summary>
    public RenderedText Render(in UiDrawCommand cmd, float pixelScale = 1f)
    {
        if (cmd.Kind != UiDrawKind.Text || cmd.Runs == null || cmd.Runs.Length == 0 || cmd.FontSize <= 0f || pixelScale <= 0f)
            return RenderedText.None;
        float wrap = cmd.Wrap ? cmd.Rect.width * pixelScale : 0f;
        var outline = cmd.OutlineWidth > 0f ? new TextOutline(cmd.Outline, cmd.OutlineWidth * pixelScale) : default;
        var image = Rasterize(cmd.Runs, cmd.Font, cmd.FontSize * pixelScale, cmd.Alignment, wrap, outline);
        if (image == null) return RenderedText.None;
        return new RenderedText(image.Texture, Place(image, cmd.Rect, cmd.Alignment, pixelScale));
    }

    /// <summary>The screen rectangle of a picture placed in a box by an alignment (pixels, y up), snapped to whole pixels.</summary>
    public static RectF Place(TextImage image, RectF box, TextAnchor alignment, float pixelScale = 1f)
    {
        float blockW = image.BlockWidth / pixelScale, blockH = image.BlockHeight / pixelScale;
        float x = Horizontal(alignment) switch
        {
            0 => box.x,
            1 => box.x + (box.width - blockW) / 2f,
            _ => box.xMax - blockW,
        };
        float y = Vertical(alignment) switch
        {
            0 => box.yMax - blockH,
            1 => box.y + (box.height - blockH) / 2f,
            _ => box.y,
        };
        x = MathF.Round(x - image.PaddingX / pixelScale);
        y = MathF.Round(y - image.PaddingY / pixelScale);
        return new RectF(x, y, image.Texture.Width / pixelScale, image.Texture.Height / pixelScale);
    }

    private static int Horizontal(TextAnchor a) => (int)a % 3;
    private static int Vertical(TextAnchor a) => (int)a / 3;

    /// <summary>A cached block: its layout always, its picture once something drew it.</summary>
    private sealed class Entry
    {
        public TextKey Key;
        public TextLayout? Layout;
        public TextImage? Image;
        public bool Drawn;
    }

    private Entry? Lookup(TextKey key, bool draw)
    {
        if (key.Font == null || !(key.Size > 0f)) return null;
        List<Texture>? evicted = null;
        Entry entry;
        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var node))
            {
                _recent.Remove(node);
                _recent.AddFirst(node);
                entry = node.Value;
            }
            else
            {
                var runs = key.Runs ?? new[] { new TextRun(key.Plain ?? "", key.PlainColor) };
                entry = new Entry { Key = key, Layout = TextLayout.Build(Shaper, runs, key.Font, key.Size, key.Wrap) };
                _cache[key] = _recent.AddFirst(entry);
                while (_cache.Count > Math.Max(1, CacheCapacity))
                {
                    var last = _recent.Last!.Value;
                    _recent.RemoveLast();
                    _cache.Remove(last.Key);
                    if (last.Image != null) (evicted ??= new()).Add(last.Image.Texture);
                }
            }
            if (draw && !entry.Drawn)
            {
                entry.Drawn = true;
                var layout = entry.Layout!;
                if (layout.Glyphs.Length > 0 && layout.Width > 0f)
                    entry.Image = Draw(layout, key.HAlign, key.Outline, layout.Text);
            }
        }
        if (evicted != null)
            foreach (var t in evicted) Evicted?.Invoke(t);
        return entry;
    }

    private const int MaxTextureSide = 4096;

    private static TextImage Draw(TextLayout layout, int hAlign, TextOutline outline, string description)
    {
        float size = layout.PixelSize;
        int rim = outline.IsNone ? 0 : (int)MathF.Ceiling(outline.Width);
        int padX = (int)MathF.Ceiling(size * 0.25f) + 1 + rim;
        int padY = (int)MathF.Ceiling(size * 0.1f) + 1 + rim;
        int width = Math.Min(MaxTextureSide, (int)MathF.Ceiling(layout.Width) + 2 * padX);
        int height = Math.Min(MaxTextureSide, (int)MathF.Ceiling(layout.Height) + 2 * padY);

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            canvas.Clear(SKColors.Transparent);
            var fonts = new Dictionary<FontAsset, SKFont>();
            try
            {
                var ids = new ushort[layout.Glyphs.Length];
                var points = new SKPoint[layout.Glyphs.Length];
                // Every rim first, then every fill: a neighbour's rim must not bite into a glyph.
                if (!outline.IsNone)
                {
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = 2f * outline.Width;
                    paint.StrokeJoin = SKStrokeJoin.Round;
                    DrawLines(canvas, paint, fonts, layout, hAlign, padX, padY, ids, points, outline.Color);
                    paint.Style = SKPaintStyle.Fill;
                }
                DrawLines(canvas, paint, fonts, layout, hAlign, padX, padY, ids, points, null);
            }
            finally
            {
                foreach (var f in fonts.Values) f.Dispose();
            }
            canvas.Flush();
        }

        var rgba = bitmap.Bytes;
        Unpremultiply(rgba);
        var label = description.Length > 24 ? description[..24] + "…" : description;
        return new TextImage(new Texture($"text '{label}' {size:0.#}px", width, height, rgba), layout, padX, padY);
    }

    // Draws every line's glyphs in groups of one font and colour; a given colour overrides the runs' own.
    private static void DrawLines(SKCanvas canvas, SKPaint paint, Dictionary<FontAsset, SKFont> fonts, TextLayout layout, int hAlign,
        int padX, int padY, ushort[] ids, SKPoint[] points, Color? colour)
    {
        float size = layout.PixelSize;
        for (int li = 0; li < layout.Lines.Length; li++)
        {
            var line = layout.Lines[li];
            float x = padX + hAlign switch
            {
                0 => 0f,
                1 => (layout.Width - line.Width) / 2f,
                _ => layout.Width - line.Width,
            };
            float baseline = padY + li * layout.LineHeight + layout.Ascent;
            int groupStart = line.First, count = 0;
            for (int g = line.First; g < line.First + line.Count; g++)
            {
                var glyph = layout.Glyphs[g];
                if (count > 0 && (glyph.Font != layout.Glyphs[groupStart].Font || layout.GlyphColors[g] != layout.GlyphColors[groupStart]))
                {
                    DrawGroup(canvas, paint, fonts, layout, groupStart, ids, points, count, colour);
                    groupStart = g;
                    count = 0;
                }
                ids[count] = (ushort)glyph.GlyphId;
                points[count] = new SKPoint(x + glyph.OffsetX * size, baseline - glyph.OffsetY * size);
                count++;
                x += glyph.Advance * size;
            }
            if (count > 0) DrawGroup(canvas, paint, fonts, layout, groupStart, ids, points, count, colour);
        }
    }

    private static void DrawGroup(SKCanvas canvas, SKPaint paint, Dictionary<FontAsset, SKFont> fonts, TextLayout layout,
        int first, ushort[] ids, SKPoint[] points, int count, Color? colour)
    {
        var asset = layout.Glyphs[first].Font;
        if (!fonts.TryGetValue(asset, out var font))
        {
            font = new SKFont(FontFace.Of(asset).Typeface, layout.PixelSize)
            {
                Subpixel = true,
                Edging = SKFontEdging.Antialias,
                Hinting = SKFontHinting.None,
            };
            fonts[asset] = font;
        }
        var c = colour ?? layout.GlyphColors[first];
        paint.Color = new SKColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        using var builder = new SKTextBlobBuilder();
        builder.AddPositionedRun(ids.AsSpan(0, count), font, points.AsSpan(0, count));
        using var blob = builder.Build();
        if (blob != null) canvas.DrawText(blob, 0, 0, paint);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static void Unpremultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 0 || a == 255) continue;
            rgba[i] = (byte)Math.Min(255, rgba[i] * 255 / a);
            rgba[i + 1] = (byte)Math.Min(255, rgba[i + 1] * 255 / a);
            rgba[i + 2] = (byte)Math.Min(255, rgba[i + 2] * 255 / a);
        }
    }

    /// <summary>What a cached block is keyed by; runs compare by value.</summary>
    private readonly struct TextKey : IEquatable<TextKey>
    {
        public readonly TextRun[]? Runs;
        public readonly string? Plain;
        public readonly Color PlainColor;
        public readonly FontAsset? Font;
        public readonly float Size, Wrap;
        public readonly int HAlign;
        public readonly TextOutline Outline;
        private readonly int _hash;

        public TextKey(TextRun[]? runs, string? plain, Color plainColor, FontAsset? font, float size, float wrap, int hAlign, TextOutline outline)
        {
            Outline = outline.IsNone ? default : outline;
            Runs = runs;
            Plain = plain;
            PlainColor = plainColor;
            Font = font;
            Size = size;
            Wrap = MathF.Max(0f, wrap);
            HAlign = hAlign;
            var hash = new HashCode();
            if (runs != null)
                foreach (var r in runs) { hash.Add(r.Text); hash.Add(r.Color); }
            else { hash.Add(plain); hash.Add(plainColor); }
            hash.Add(font);
            hash.Add(Size);
            hash.Add(Wrap);
            hash.Add(hAlign);
            hash.Add(Outline);
            _hash = hash.ToHashCode();
        }

        public bool Equals(TextKey o)
        {
            if (_hash != o._hash || Font != o.Font || Size != o.Size || Wrap != o.Wrap || HAlign != o.HAlign || Outline != o.Outline) return false;
            if (Runs == null || o.Runs == null) return Runs == o.Runs && Plain == o.Plain && PlainColor == o.PlainColor;
            if (ReferenceEquals(Runs, o.Runs)) return true;
            if (Runs.Length != o.Runs.Length) return false;
            for (int i = 0; i < Runs.Length; i++)
                if (Runs[i] != o.Runs[i]) return false;
            return true;
        }

        public override bool Equals(object? obj) => obj is TextKey k && Equals(k);
        public override int GetHashCode() => _hash;
    }
}
