using System.Text;
using RL = Raylib_cs;

namespace Palisade.Platform.Raylib;

/// <summary>
/// Text turned into pictures, cached by what is drawn: a label drawn every frame is rasterised once
/// and its picture reused until the text changes, so no string crosses into native code per frame.
/// Pictures that go unused for a while are dropped and their textures freed.
/// </summary>
internal sealed class TextPictures : IDisposable
{
    /// <summary>A rasterised text: its picture and the height of one line in its pixels.</summary>
    public sealed class Entry
    {
        public required Texture Picture;
        public float LineHeight;
        public long LastUsed;
    }

    private readonly record struct Key(string Text, string Font, int PixelSize, int WrapWidth, TextAnchor Alignment);

    private const int KeepFrames = 120;

    private readonly GpuTextures _textures;
    private readonly Dictionary<Key, Entry> _cache = new();
    private readonly StringBuilder _keyText = new();
    private readonly List<Key> _stale = new();
    private long _frame;

    public TextPictures(GpuTextures textures) => _textures = textures;

    /// <summary>The picture of some coloured text at a pixel size (one line is that tall), wrapped at a width in pixels (0: no wrapping).</summary>
    public Entry? Get(TextRun[] runs, FontAsset? font, int pixelSize, int wrapWidth, TextAnchor alignment)
    {
        if (runs.Length == 0) return null;
        _keyText.Clear();
        foreach (var run in runs) _keyText.Append(run.Color.ToHtml()).Append('\u0001').Append(run.Text).Append('\u0002');
        var key = new Key(_keyText.ToString(), font?.Path ?? "", Math.Max(1, pixelSize), Math.Max(0, wrapWidth), alignment);
        if (!_cache.TryGetValue(key, out var entry))
        {
            entry = Rasterise(runs, key.PixelSize);
            if (entry == null) return null;
            _cache[key] = entry;
        }
        entry.LastUsed = _frame;
        return entry;
    }

    public Entry? Get(string text, Color color, FontAsset? font, int pixelSize) =>
        Get(new[] { new TextRun(text, color) }, font, pixelSize, 0, TextAnchor.MiddleCenter);

    private static Entry? Rasterise(TextRun[] runs, int pixelSize)
    {
        // Stand-in until the shared text rasteriser is wired in: Raylib's built-in ASCII font, one colour.
        var text = string.Concat(runs.Select(r => r.Text));
        if (text.Length == 0) return null;
        var ascii = new StringBuilder(text.Length);
        foreach (var ch in text) ascii.Append(ch == '\n' || (ch >= ' ' && ch < 127) ? ch : '?');
        var colour = runs[0].Color;
        int size = Math.Max(10, pixelSize);
        var image = RL.Raylib.ImageText(ascii.ToString(), size, new RL.Color(255, 255, 255, 255));
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return null;
            RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            }
            // Drawn white, then coloured here so the edges keep the glyphs' own coverage.
            byte r = ToByte(colour.r), g = ToByte(colour.g), b = ToByte(colour.b);
            for (int i = 0; i < pixels.Length; i += 4)
            {
                pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b;
                pixels[i + 3] = (byte)(pixels[i + 3] * colour.a);
            }
            int lines = 1 + ascii.ToString().Count(c => c == '\n');
            return new Entry { Picture = new Texture($"text:{text}", image.Width, image.Height, pixels), LineHeight = image.Height / (float)lines };
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>Called once a frame: drops pictures not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 30 != 0) return;
        _stale.Clear();
        foreach (var (key, entry) in _cache)
            if (_frame - entry.LastUsed > KeepFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            _textures.Release(_cache[key].Picture);
            _cache.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _cache.Values) _textures.Release(entry.Picture);
        _cache.Clear();
    }
}
