namespace Palisade.Platform;

/// <summary>
/// Places rectangles on a sheet of a fixed size without overlap, each as low as it goes and then as
/// far left: the sheet is kept as its skyline, the height of what is placed, span by span across.
/// Pictures arrive a few at a time in no helpful order; this wastes far less of a sheet on them than
/// rows as tall as their first picture. Space taken is never given back.
/// </summary>
public sealed class SkylinePacker
{
    private readonly record struct Span(int X, int Top, int Width);

    // Left to right, covering the whole width; neighbours of the same height are merged.
    private readonly List<Span> _skyline = new();

    /// <summary>The sheet's size, in texels.</summary>
    public readonly int Width, Height;

    public SkylinePacker(int width, int height)
    {
        Width = width;
        Height = height;
        _skyline.Add(new Span(0, 0, width));
    }

    /// <summary>The highest row reached so far (0 for an empty sheet).</summary>
    public int Top { get; private set; }

    /// <summary>Finds room for a rectangle and takes it; false (and nothing taken) when none is left.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;
        int best = -1, bestTop = int.MaxValue;
        for (int i = 0; i < _skyline.Count && _skyline[i].X + width <= Width; i++)
        {
            int left = _skyline[i].X, floor = 0;
            for (int j = i; j < _skyline.Count && _skyline[j].X < left + width; j++) floor = Math.Max(floor, _skyline[j].Top);
            if (floor + height > Height || floor + height >= bestTop) continue;
            best = i;
            bestTop = floor + height;
            x = left;
            y = floor;
        }
        if (best < 0) return false;
        Raise(x, width, bestTop);
        Top = Math.Max(Top, bestTop);
        return true;
    }

    // The new span replaces whatever lay under [x, x + width); parts of spans either side stay.
    private void Raise(int x, int width, int top)
    {
        var raised = new List<Span>(_skyline.Count + 2);
        bool added = false;
        foreach (var span in _skyline)
        {
            int end = span.X + span.Width;
            if (span.X < x) Add(raised, span with { Width = Math.Min(end, x) - span.X });
            if (!added && end > x)
            {
                Add(raised, new Span(x, top, width));
                added = true;
            }
            if (end > x + width)
            {
                int start = Math.Max(span.X, x + width);
                Add(raised, new Span(start, span.Top, end - start));
            }
        }
        _skyline.Clear();
        _skyline.AddRange(raised);
    }

    private static void Add(List<Span> spans, Span span)
    {
        if (spans.Count > 0 && spans[^1].Top == span.Top && spans[^1].X + spans[^1].Width == span.X)
            spans[^1] = spans[^1] with { Width = spans[^1].Width + span.Width };
        else spans.Add(span);
    }
}
