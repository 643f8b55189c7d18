namespace Palisade.Platform;

/// <summary>
/// Coloured text shaped and broken into lines for one pixel size: explicit line breaks always,
/// and with a wrap width, breaks after spaces (a word longer than the width breaks between
/// clusters). All lengths are pixels; lines run top to bottom.
/// </summary>
public sealed class TextLayout
{
    /// <summary>A line: glyphs [First, First + Count) of <see cref="Glyphs"/>, its width without trailing spaces.</summary>
    public readonly record struct Line(int First, int Count, float Width);

    /// <summary>The runs' texts joined; glyph clusters index into it.</summary>
    public string Text { get; }
    public ShapedGlyph[] Glyphs { get; }
    /// <summary>The colour of each glyph, from the run its cluster lies in.</summary>
    public Color[] GlyphColors { get; }
    public Line[] Lines { get; }
    public float PixelSize { get; }
    /// <summary>Baseline distance below a line's top, in pixels.</summary>
    public float Ascent { get; }
    public float LineHeight { get; }

    /// <summary>Width of the widest line, in pixels.</summary>
    public float Width { get; }
    public float Height => Lines.Length * LineHeight;

    private TextLayout(string text, ShapedGlyph[] glyphs, Color[] colors, Line[] lines, float pixelSize, float ascent, float lineHeight)
    {
        Text = text;
        Glyphs = glyphs;
        GlyphColors = colors;
        Lines = lines;
        PixelSize = pixelSize;
        Ascent = ascent;
        LineHeight = lineHeight;
        foreach (var line in lines) Width = MathF.Max(Width, line.Width);
    }

    /// <summary>Shapes and breaks the runs; <paramref name="wrapWidth"/> 0 or less keeps each paragraph on one line.</summary>
    public static TextLayout Build(TextShaper shaper, IReadOnlyList<TextRun> runs, FontAsset font, float pixelSize, float wrapWidth)
    {
        var runEnds = new int[runs.Count];
        var joined = new System.Text.StringBuilder();
        for (int r = 0; r < runs.Count; r++)
        {
            joined.Append(runs[r].Text);
            runEnds[r] = joined.Length;
        }
        string text = joined.ToString();

        var glyphs = new List<ShapedGlyph>(text.Length);
        var lines = new List<Line>();
        int paragraphStart = 0;
        while (text.Length > 0 && paragraphStart <= text.Length)
        {
            int newline = text.IndexOf('\n', paragraphStart);
            int paragraphEnd = newline < 0 ? text.Length : newline;
            int contentEnd = paragraphEnd > paragraphStart && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            int firstGlyph = glyphs.Count;
            if (contentEnd > paragraphStart)
            {
                foreach (var g in shaper.Shape(text.Substring(paragraphStart, contentEnd - paragraphStart), font))
                    glyphs.Add(g with { Cluster = g.Cluster + paragraphStart });
            }
            BreakParagraph(glyphs, firstGlyph, text, pixelSize, wrapWidth, lines);
            if (newline < 0) break;
            paragraphStart = newline + 1;
        }

        var shaped = glyphs.ToArray();
        var colors = new Color[shaped.Length];
        for (int g = 0; g < shaped.Length; g++)
        {
            int run = Array.BinarySearch(runEnds, shaped[g].Cluster + 1);
            if (run < 0) run = ~run;
            else while (run > 0 && runEnds[run - 1] >= shaped[g].Cluster + 1) run--; // skip empty runs
            colors[g] = runs.Count == 0 ? Color.white : runs[Math.Min(run, runs.Count - 1)].Color;
        }

        // One line box for the whole text, tall enough for every font that it uses.
        var primary = FontFace.Of(font);
        float ascender = primary.Ascender, descender = primary.Descender, gap = primary.LineGap;
        foreach (var g in shaped)
        {
            if (g.Font == font) continue;
            var face = FontFace.Of(g.Font);
            ascender = MathF.Max(ascender, face.Ascender);
            descender = MathF.Min(descender, face.Descender);
        }
        return new TextLayout(text, shaped, colors, lines.ToArray(), pixelSize, ascender * pixelSize,
            (ascender - descender + gap) * pixelSize);
    }

    private static void BreakParagraph(List<ShapedGlyph> glyphs, int first, string text, float size, float wrapWidth, List<Line> lines)
    {
        int end = glyphs.Count;
        int lineStart = first;
        float width = 0f;
        int lastSpace = -1;
        for (int g = first; g < end; g++)
        {
            float advance = glyphs[g].Advance * size;
            bool space = IsBreakingSpace(text, glyphs[g].Cluster);
            if (wrapWidth > 0f && !space && g > lineStart && width + advance > wrapWidth)
            {
                int breakAt;
                if (lastSpace >= lineStart) breakAt = lastSpace + 1;
                else
                {
                    // One word wider than the line: cut it, but never inside a cluster.
                    breakAt = g;
                    while (breakAt > lineStart && glyphs[breakAt].Cluster == glyphs[breakAt - 1].Cluster) breakAt--;
                }
                if (breakAt > lineStart)
                {
                    lines.Add(MakeLine(glyphs, lineStart, breakAt, text, size));
                    lineStart = breakAt;
                    width = 0f;
                    for (int k = lineStart; k < g; k++) width += glyphs[k].Advance * size;
                }
            }
            width += advance;
            if (space) lastSpace = g;
        }
        lines.Add(MakeLine(glyphs, lineStart, end, text, size));
    }

    private static Line MakeLine(List<ShapedGlyph> glyphs, int start, int end, string text, float size)
    {
        int visibleEnd = end;
        while (visibleEnd > start && IsBreakingSpace(text, glyphs[visibleEnd - 1].Cluster)) visibleEnd--;
        float width = 0f;
        for (int k = start; k < visibleEnd; k++) width += glyphs[k].Advance * size;
        return new Line(start, end - start, width);
    }

    private static bool IsBreakingSpace(string text, int index) => index < text.Length && (text[index] == ' ' || text[index] == '\t');
}
