namespace Palisade.Platform;

/// <summary>
/// Colour markup in label texts: <c>&lt;color=#RRGGBBAA&gt;…&lt;/color&gt;</c> (also #RRGGBB and a few
/// colour names), nested. A tag that is unclosed, unopened or malformed is kept as plain text, so
/// a typo shows up on screen instead of taking the label down.
/// </summary>
public static class TextMarkup
{
    private const string OpenPrefix = "<color=";
    private const string CloseTag = "</color>";

    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = Color.green,
        ["blue"] = new Color(0, 0, 1), ["yellow"] = Color.yellow, ["grey"] = Color.gray, ["gray"] = Color.gray,
        ["orange"] = new Color(1f, 0.65f, 0f), ["cyan"] = new Color(0, 1, 1), ["magenta"] = new Color(1, 0, 1),
    };

    private readonly record struct Tag(int Start, int Length, bool IsOpen, Color Color);

    /// <summary>Splits marked-up text into runs; text outside any tag gets <paramref name="baseColor"/>. Adjacent runs of one colour are merged.</summary>
    public static TextRun[] Parse(string? text, Color baseColor)
    {
        if (string.IsNullOrEmpty(text)) return Array.Empty<TextRun>();
        if (text.IndexOf('<') < 0) return new[] { new TextRun(text, baseColor) };

        // Find every well-formed tag, then pair openings with closings; what stays unpaired is text.
        var tags = new List<Tag>();
        for (int i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i + 1))
        {
            if (string.CompareOrdinal(text, i, CloseTag, 0, CloseTag.Length) == 0)
                tags.Add(new Tag(i, CloseTag.Length, false, default));
            else if (string.CompareOrdinal(text, i, OpenPrefix, 0, OpenPrefix.Length) == 0)
            {
                int end = text.IndexOf('>', i + OpenPrefix.Length);
                if (end < 0) continue;
                var value = text.Substring(i + OpenPrefix.Length, end - i - OpenPrefix.Length).Trim().Trim('"', '\'');
                if (TryColor(value, out var color)) tags.Add(new Tag(i, end - i + 1, true, color));
            }
        }

        var paired = new bool[tags.Count];
        var open = new Stack<int>();
        for (int t = 0; t < tags.Count; t++)
        {
            if (tags[t].IsOpen) open.Push(t);
            else if (open.Count > 0)
            {
                paired[open.Pop()] = true;
                paired[t] = true;
            }
        }

        var runs = new List<TextRun>();
        var colours = new Stack<Color>();
        colours.Push(baseColor);
        int pos = 0;
        for (int t = 0; t < tags.Count; t++)
        {
            if (!paired[t]) continue;
            Append(runs, text.Substring(pos, tags[t].Start - pos), colours.Peek());
            if (tags[t].IsOpen) colours.Push(tags[t].Color);
            else colours.Pop();
            pos = tags[t].Start + tags[t].Length;
        }
        Append(runs, text.Substring(pos), colours.Peek());
        return runs.ToArray();
    }

    /// <summary>The text without its (paired) tags.</summary>
    public static string StripTags(string? text) => string.Concat(Parse(text, Color.white).Select(r => r.Text));

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHtml(value, out color);
        return Names.TryGetValue(value, out color);
    }

    private static void Append(List<TextRun> runs, string piece, Color color)
    {
        if (piece.Length == 0) return;
        if (runs.Count > 0 && runs[^1].Color == color)
            runs[^1] = new TextRun(runs[^1].Text + piece, color);
        else runs.Add(new TextRun(piece, color));
    }
}
