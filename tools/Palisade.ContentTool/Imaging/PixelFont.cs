/*
 * Draws short labels into an RgbaImage from a built-in table of bitmaps. Draw looks up each
 * character and paints its set bits as squares through RgbaImage.Fill, which clips at the
 * picture's edges. Width gives the space a text takes without drawing it, and the two must advance
 * by the same amount for a layout based on Width to hold.
 */
namespace Palisade.ContentTool.Imaging;

/// <summary>A small 5 × 7 pixel font of our own for labels on tool pictures (letters, digits, a few signs).</summary>
public static class PixelFont
{
    /// <summary>
    /// Advance is the glyph width plus one empty column between characters.
    /// </summary>
    public const int GlyphWidth = 5, GlyphHeight = 7, Advance = 6;

    // Each glyph is seven rows of five bits, top row first.
    private static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['A'] = [14, 17, 17, 31, 17, 17, 17], ['B'] = [30, 17, 17, 30, 17, 17, 30], ['C'] = [14, 17, 16, 16, 16, 17, 14],
        ['D'] = [30, 17, 17, 17, 17, 17, 30], ['E'] = [31, 16, 16, 30, 16, 16, 31], ['F'] = [31, 16, 16, 30, 16, 16, 16],
        ['G'] = [14, 17, 16, 23, 17, 17, 15], ['H'] = [17, 17, 17, 31, 17, 17, 17], ['I'] = [14, 4, 4, 4, 4, 4, 14],
        ['J'] = [7, 2, 2, 2, 2, 18, 12], ['K'] = [17, 18, 20, 24, 20, 18, 17], ['L'] = [16, 16, 16, 16, 16, 16, 31],
        ['M'] = [17, 27, 21, 21, 17, 17, 17], ['N'] = [17, 17, 25, 21, 19, 17, 17], ['O'] = [14, 17, 17, 17, 17, 17, 14],
        ['P'] = [30, 17, 17, 30, 16, 16, 16], ['Q'] = [14, 17, 17, 17, 21, 18, 13], ['R'] = [30, 17, 17, 30, 20, 18, 17],
        ['S'] = [15, 16, 16, 14, 1, 1, 30], ['T'] = [31, 4, 4, 4, 4, 4, 4], ['U'] = [17, 17, 17, 17, 17, 17, 14],
        ['V'] = [17, 17, 17, 17, 17, 10, 4], ['W'] = [17, 17, 17, 21, 21, 21, 10], ['X'] = [17, 17, 10, 4, 10, 17, 17],
        ['Y'] = [17, 17, 10, 4, 4, 4, 4], ['Z'] = [31, 1, 2, 4, 8, 16, 31],
        ['0'] = [14, 17, 19, 21, 25, 17, 14], ['1'] = [4, 12, 4, 4, 4, 4, 14], ['2'] = [14, 17, 1, 2, 4, 8, 31],
        ['3'] = [30, 1, 1, 14, 1, 1, 30], ['4'] = [2, 6, 10, 18, 31, 2, 2], ['5'] = [31, 16, 30, 1, 1, 17, 14],
        ['6'] = [6, 8, 16, 30, 17, 17, 14], ['7'] = [31, 1, 2, 4, 8, 8, 8], ['8'] = [14, 17, 17, 14, 17, 17, 14],
        ['9'] = [14, 17, 17, 15, 1, 2, 12],
        ['-'] = [0, 0, 0, 31, 0, 0, 0], ['='] = [0, 0, 31, 0, 31, 0, 0], ['/'] = [1, 1, 2, 4, 8, 16, 16], ['('] = [2, 4, 8, 8, 8, 4, 2],
        [')'] = [8, 4, 2, 2, 2, 4, 8], ['.'] = [0, 0, 0, 0, 0, 12, 12], [':'] = [0, 12, 12, 0, 12, 12, 0],
        [','] = [0, 0, 0, 0, 12, 4, 8], [' '] = [0, 0, 0, 0, 0, 0, 0],
    };

    /// <summary>
    /// Counts every character, drawable or not, and includes the empty column after the last: four
    /// characters take 24 pixels at size 1 and 48 at size 2.
    /// </summary>
    public static int Width(string text, int size = 1) => text.Length * Advance * size;

    /// <summary>Draws text with its top-left corner at (x, y), each font pixel <paramref name="size"/> pixels square.</summary>
    public static void Draw(RgbaImage image, string text, int x, int y, (byte r, byte g, byte b) colour, int size = 1)
    {
        foreach (var ch in text)
        {
            // The table has capitals only, so lower-case text is drawn with them.
            var key = char.ToUpperInvariant(ch);
            // A character without a glyph paints nothing. Within a glyph, column 0 reads bit 4 and
            // column 4 reads bit 0; clear bits leave the background as it was.
            if (Glyphs.TryGetValue(key, out var rows))
                for (int row = 0; row < GlyphHeight; row++)
                    for (int col = 0; col < GlyphWidth; col++)
                        if ((rows[row] >> (GlyphWidth - 1 - col) & 1) == 1)
                            image.Fill(x + col * size, y + row * size, size, size, colour.r, colour.g, colour.b, 255);
            // Stands outside the lookup so that an unknown character leaves a blank of normal
            // width, as Width expects.
            x += Advance * size;
        }
    }
}
