using System.Numerics;

namespace Palisade.Platform;

/// <summary>Inner margins of a layout group, in reference pixels.</summary>
public record struct RectPadding(float left, float right, float top, float bottom);

/// <summary>
/// Puts the active children of its object into equal cells, starting at the upper-left corner.
/// With <see cref="GridAxis.Horizontal"/> it fills a row left to right before starting the next;
/// with <see cref="GridAxis.Vertical"/> a column top to bottom. How many cells a row (column) holds
/// comes from the constraint, or from the rectangle's size when it is flexible. It can also size
/// its own rectangle to the cells (a scroll view's content). Sizes are reference pixels.
/// </summary>
public sealed class GridLayoutGroup : Behaviour
{
    private Vector2 _cellSize = new(100f, 100f), _spacing;
    private RectPadding _padding;
    private GridAxis _startAxis = GridAxis.Horizontal;
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int _constraintCount = 2;
    private bool _fitWidth, _fitHeight;

    // The layout pass reads every setting, so setting one marks the layout out of date.
    public Vector2 cellSize { get => _cellSize; set { _cellSize = value; LayoutChanged(); } }
    public Vector2 spacing { get => _spacing; set { _spacing = value; LayoutChanged(); } }
    public RectPadding padding { get => _padding; set { _padding = value; LayoutChanged(); } }
    public GridAxis startAxis { get => _startAxis; set { _startAxis = value; LayoutChanged(); } }
    public GridConstraint constraint { get => _constraint; set { _constraint = value; LayoutChanged(); } }
    /// <summary>Columns (FixedColumnCount) or rows (FixedRowCount).</summary>
    public int constraintCount { get => _constraintCount; set { _constraintCount = value; LayoutChanged(); } }
    /// <summary>Set the rectangle's width to what the cells need.</summary>
    public bool fitWidth { get => _fitWidth; set { _fitWidth = value; LayoutChanged(); } }
    /// <summary>Set the rectangle's height to what the cells need.</summary>
    public bool fitHeight { get => _fitHeight; set { _fitHeight = value; LayoutChanged(); } }

    internal override bool ShapesLayout => true;

    protected override void Awake() => UiRect.Of(gameObject);

    /// <summary>Columns and rows for a number of cells in a rectangle of the given size.</summary>
    public (int columns, int rows) GridSize(int count, Vector2 areaSize)
    {
        if (count <= 0) return (0, 0);
        int columns, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, constraintCount);
                rows = (count + columns - 1) / columns;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                columns = (count + rows - 1) / rows;
                break;
            default:
                if (startAxis == GridAxis.Horizontal)
                {
                    columns = Fit(areaSize.X - padding.left - padding.right, cellSize.X, spacing.X);
                    rows = (count + columns - 1) / columns;
                }
                else
                {
                    rows = Fit(areaSize.Y - padding.top - padding.bottom, cellSize.Y, spacing.Y);
                    columns = (count + rows - 1) / rows;
                }
                break;
        }
        return (Math.Min(columns, count), Math.Min(rows, count));
    }

    /// <summary>The size the cells need with the paddings, in reference pixels.</summary>
    public Vector2 PreferredSize(int count, Vector2 areaSize)
    {
        var (columns, rows) = GridSize(count, areaSize);
        return new Vector2(
            padding.left + padding.right + columns * cellSize.X + Math.Max(0, columns - 1) * spacing.X,
            padding.top + padding.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
    }

    /// <summary>The children it places now.</summary>
    public int LaidOutChildCount()
    {
        int n = 0;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (TakesPart(children[i].gameObject)) n++;
        return n;
    }

    internal static bool TakesPart(GameObject go)
    {
        if (!go.activeSelf || go.Destroyed || go.MarkedForDestruction) return false;
        var rect = go.GetComponent<UiRect>();
        return rect != null && !rect.ignoreLayout;
    }

    /// <summary>Positions the children in a rectangle of the given size (the layout pass calls this).</summary>
    internal void Arrange(Vector2 areaSize, int count)
    {
        var (columns, rows) = GridSize(count, areaSize);
        if (count == 0) return;
        var children = transform.Children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!TakesPart(go)) continue;
            var rect = go.GetComponent<UiRect>()!;
            int column, row;
            if (startAxis == GridAxis.Horizontal) { column = index % columns; row = index / columns; }
            else { row = index % rows; column = index / rows; }
            float left = padding.left + column * (cellSize.X + spacing.X);
            float top = padding.top + row * (cellSize.Y + spacing.Y);
            var pivot = rect.pivot;
            // Anchored at the upper-left corner; the pivot keeps its place in the cell.
            rect.SetByLayout(new Vector2(0f, 1f), new Vector2(left + pivot.X * cellSize.X, -top - (1f - pivot.Y) * cellSize.Y), cellSize);
            index++;
        }
    }

    private static int Fit(float length, float cell, float gap) =>
        Math.Max(1, (int)MathF.Floor((length + gap + 0.001f) / MathF.Max(0.001f, cell + gap)));
}

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
