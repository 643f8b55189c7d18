using System.Globalization;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Palisade.Platform;

/// <summary>
/// One shaped glyph. <see cref="Cluster"/> is the index (UTF-16) in the shaped string of the first
/// character the glyph stands for; advances and offsets are fractions of the font size (em units),
/// so one shaping serves every pixel size. Offsets are y up.
/// </summary>
public readonly record struct ShapedGlyph(uint GlyphId, int Cluster, float Advance, float OffsetX, float OffsetY, FontAsset Font);

/// <summary>
/// Turns strings into positioned glyphs with HarfBuzz, so that scripts such as Bengali come out in
/// their visual order (pre-base vowel signs before their consonant, conjuncts as one glyph).
/// Characters the font lacks are taken from the first fallback font that has them.
/// </summary>
public sealed class TextShaper
{
    private const int CacheLimit = 512;

    private readonly List<FontAsset> _fallbacks = new();
    private readonly Dictionary<(string, FontAsset), ShapedGlyph[]> _cache = new();
    private readonly object _gate = new();

    public IReadOnlyList<FontAsset> Fallbacks => _fallbacks;

    /// <summary>Adds a font used for characters that the requested font lacks (e.g. Bengali); a second registration of the same font is ignored.</summary>
    public void RegisterFallback(FontAsset font)
    {
        lock (_gate)
        {
            if (_fallbacks.Any(f => f == font || f.Path == font.Path)) return;
            _fallbacks.Add(font);
            _cache.Clear();
        }
    }

    public void ClearFallbacks()
    {
        lock (_gate)
        {
            _fallbacks.Clear();
            _cache.Clear();
        }
    }

    /// <summary>The glyph a font maps a code point to without shaping (0 when it has none).</summary>
    public static uint NominalGlyph(FontAsset font, int codepoint) => FontFace.Of(font).GlyphOf(codepoint);

    public static bool HasGlyph(FontAsset font, int codepoint) => FontFace.Of(font).HasGlyph(codepoint);

    /// <summary>Shapes one line of text (no line breaks inside) in logical order, left to right.</summary>
    public ShapedGlyph[] Shape(string text, FontAsset font)
    {
        if (text.Length == 0) return Array.Empty<ShapedGlyph>();
        lock (_gate)
        {
            if (_cache.TryGetValue((text, font), out var cached)) return cached;
            var shaped = ShapeUncached(text, font);
            if (_cache.Count >= CacheLimit) _cache.Clear();
            _cache[(text, font)] = shaped;
            return shaped;
        }
    }

    private ShapedGlyph[] ShapeUncached(string text, FontAsset font)
    {
        var result = new List<ShapedGlyph>(text.Length);
        int start = 0;
        FontAsset? current = null;
        for (int i = 0; i < text.Length;)
        {
            int cp = text.CodePointAt(i, out int width);
            var chosen = ChooseFont(cp, font, current);
            if (current != null && chosen != current)
            {
                ShapeSegment(text, start, i - start, current, result);
                start = i;
            }
            current = chosen;
            i += width;
        }
        if (current != null) ShapeSegment(text, start, text.Length - start, current, result);
        return result.ToArray();
    }

    private FontAsset ChooseFont(int cp, FontAsset primary, FontAsset? previous)
    {
        // Marks and joiners belong to the cluster of the character before them: keep its font.
        if (previous != null && (IsClusterContinuation(cp) || (IsSpace(cp) && FontFace.Of(previous).HasGlyph(cp))))
            return previous;
        if (FontFace.Of(primary).HasGlyph(cp)) return primary;
        foreach (var f in _fallbacks)
            if (f != primary && FontFace.Of(f).HasGlyph(cp)) return f;
        return primary;
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0xA0;

    private static bool IsClusterContinuation(int cp)
    {
        if (cp is 0x200C or 0x200D) return true;
        if (cp > 0xFFFF) return false;
        var category = CharUnicodeInfo.GetUnicodeCategory((char)cp);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    private static void ShapeSegment(string text, int start, int length, FontAsset font, List<ShapedGlyph> into)
    {
        var face = FontFace.Of(font);
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text, start, length);
        buffer.GuessSegmentProperties();
        // Lines are laid out left to right in logical order.
        buffer.Direction = HarfBuzzSharp.Direction.LeftToRight;
        face.Shaping.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        float em = face.UnitsPerEm;
        for (int g = 0; g < infos.Length; g++)
        {
            into.Add(new ShapedGlyph(infos[g].Codepoint, (int)infos[g].Cluster, positions[g].XAdvance / em,
                positions[g].XOffset / em, positions[g].YOffset / em, font));
        }
    }
}

internal static class TextIndexing
{
    /// <summary>The code point at an index; a lone surrogate reads as U+FFFD.</summary>
    public static int CodePointAt(this string text, int index, out int width)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            width = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }
        width = 1;
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}
