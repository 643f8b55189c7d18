using System.Runtime.CompilerServices;
using SkiaSharp;
using HbBlob = HarfBuzzSharp.Blob;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Palisade.Platform;

/// <summary>
/// The native side of a font file: a HarfBuzz font for shaping and a Skia typeface for drawing,
/// made once per <see cref="FontAsset"/> and kept as long as the asset lives.
/// </summary>
internal sealed class FontFace
{
    private static readonly ConditionalWeakTable<FontAsset, FontFace> Faces = new();

    private readonly HbBlob _blob;
    private readonly HbFace _face;
    private SKTypeface? _typeface;
    private readonly FontAsset _asset;

    public readonly HbFont Shaping;
    /// <summary>Design units per em; shaping results are in these units.</summary>
    public readonly int UnitsPerEm;
    /// <summary>Ascender, descender (negative below the baseline) and line gap, as fractions of the em.</summary>
    public readonly float Ascender, Descender, LineGap;

    private FontFace(FontAsset asset)
    {
        _asset = asset;
        _blob = NativeBlob(asset.Data);
        _face = new HbFace(_blob, 0);
        Shaping = new HbFont(_face);
        Shaping.SetFunctionsOpenType();
        UnitsPerEm = Math.Max(1, _face.UnitsPerEm);
        Shaping.SetScale(UnitsPerEm, UnitsPerEm);
        if (Shaping.TryGetHorizontalFontExtents(out var extents))
        {
            Ascender = extents.Ascender / (float)UnitsPerEm;
            Descender = extents.Descender / (float)UnitsPerEm;
            LineGap = extents.LineGap / (float)UnitsPerEm;
        }
        if (Ascender <= 0f && Descender >= 0f)
        {
            // A font without usable extents still needs a line box.
            Ascender = 0.8f;
            Descender = -0.2f;
        }
    }

    // HarfBuzz reads the font in place for as long as the face lives, so it gets a native copy that
    // the garbage collector can never move; the copy is freed with the blob.
    private static HbBlob NativeBlob(byte[] data)
    {
        var memory = System.Runtime.InteropServices.Marshal.AllocHGlobal(Math.Max(1, data.Length));
        System.Runtime.InteropServices.Marshal.Copy(data, 0, memory, data.Length);
        return new HbBlob(memory, data.Length, HarfBuzzSharp.MemoryMode.ReadOnly,
            () => System.Runtime.InteropServices.Marshal.FreeHGlobal(memory));
    }

    public static FontFace Of(FontAsset asset) => Faces.GetValue(asset, a => new FontFace(a));

    public bool HasGlyph(int codepoint) => Shaping.TryGetNominalGlyph(codepoint, out uint glyph) && glyph != 0;

    public uint GlyphOf(int codepoint) => Shaping.TryGetNominalGlyph(codepoint, out uint glyph) ? glyph : 0;

    public SKTypeface Typeface
    {
        get
        {
            if (_typeface != null) return _typeface;
            using var data = SKData.CreateCopy(_asset.Data);
            _typeface = SKTypeface.FromData(data) ?? SKTypeface.Default;
            return _typeface;
        }
    }
}
