using System.Numerics;

namespace Palisade.Platform;

/// <summary>
/// A scroll view: its own rectangle is the viewport, which clips everything below it; dragging
/// the pointer inside it moves <see cref="content"/> (horizontally by default), held so that the
/// content never leaves a gap at either end. A drag further than <see cref="UiSystem.DragThreshold"/>
/// screen pixels does not click the button it started on.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    public UiRect? content;
    public bool horizontal = true;
    public bool vertical;
    /// <summary>Reference pixels the content moves per notch of the mouse wheel over the view.</summary>
    public float wheelStep = 90f;

    public UiRect rectTransform => UiRect.Of(gameObject);

    internal override bool ShapesLayout => true;

    /// <summary>Being dragged by the pointer right now.</summary>
    public bool isDragging => gameObject.World.Ui.DraggedScroll == this;

    protected override void Awake() => UiRect.Of(gameObject);

    /// <summary>Horizontal scroll position: 0 shows the content's left end, 1 its right end (0 when it fits).</summary>
    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(horizontalAxis: true, whenFits: 0f);
        set => SetNormalizedPosition(horizontalAxis: true, value);
    }

    /// <summary>Vertical scroll position: 1 shows the content's top, 0 its bottom (1 when it fits).</summary>
    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(horizontalAxis: false, whenFits: 1f);
        set => SetNormalizedPosition(horizontalAxis: false, value);
    }

    // How far the content's low end lies below the viewport's, as a share of the room it has to move.
    private float NormalizedPosition(bool horizontalAxis, float whenFits)
    {
        if (content == null) return whenFits;
        var (viewMin, viewSize, contentMin, contentSize) = Span(horizontalAxis);
        float room = contentSize - viewSize;
        return room <= 0f ? whenFits : Math.Clamp((viewMin - contentMin) / room, 0f, 1f);
    }

    private void SetNormalizedPosition(bool horizontalAxis, float value)
    {
        if (content == null) return;
        var (viewMin, viewSize, contentMin, contentSize) = Span(horizontalAxis);
        float room = MathF.Max(0f, contentSize - viewSize);
        float shift = viewMin - Math.Clamp(value, 0f, 1f) * room - contentMin;
        MoveContent(horizontalAxis ? new Vector2(shift, 0f) : new Vector2(0f, shift));
    }

    // The viewport's and the content's extent along one axis, in screen pixels.
    private (float viewMin, float viewSize, float contentMin, float contentSize) Span(bool horizontalAxis)
    {
        var view = rectTransform.screenRect;
        var c = content!.screenRect;
        return horizontalAxis ? (view.x, view.width, c.x, c.width) : (view.y, view.height, c.y, c.height);
    }

    /// <summary>Moves the content by a screen distance along the scrolling axes, then holds it in bounds.</summary>
    public void DragBy(Vector2 screenDelta)
    {
        MoveContent(new Vector2(horizontal ? screenDelta.X : 0f, vertical ? screenDelta.Y : 0f));
        Clamp();
    }

    /// <summary>
    /// Scrolls by wheel notches (positive away from the player): a horizontal view moves towards its
    /// left end, a vertical one towards its top; then holds the content in bounds.
    /// </summary>
    public void ScrollByWheel(float notches)
    {
        if (content == null || notches == 0f) return;
        var scale = content.ParentScreenScale;
        float step = notches * wheelStep;
        if (horizontal) MoveContent(new Vector2(step * scale.X, 0f));
        else if (vertical) MoveContent(new Vector2(0f, -step * scale.Y));
        Clamp();
    }

    /// <summary>Brings the content back inside its bounds: no gap at either end, and content smaller than the viewport rests at the left (top).</summary>
    public void Clamp()
    {
        if (content == null || !content.gameObject.Exists()) return;
        var view = rectTransform.screenRect;
        var c = content.screenRect;
        var shift = Vector2.Zero;
        if (horizontal)
        {
            if (c.width <= view.width) shift.X = view.x - c.x;
            else if (c.x > view.x) shift.X = view.x - c.x;
            else if (c.xMax < view.xMax) shift.X = view.xMax - c.xMax;
        }
        if (vertical)
        {
            if (c.height <= view.height) shift.Y = view.yMax - c.yMax;
            else if (c.yMax < view.yMax) shift.Y = view.yMax - c.yMax;
            else if (c.y > view.y) shift.Y = view.y - c.y;
        }
        if (MathF.Abs(shift.X) > 0.001f || MathF.Abs(shift.Y) > 0.001f) MoveContent(shift);
    }

    private void MoveContent(Vector2 screenDelta)
    {
        if (content == null || screenDelta == Vector2.Zero) return;
        var scale = content.ParentScreenScale;
        if (scale.X == 0f || scale.Y == 0f) return;
        content.anchoredPosition += screenDelta / scale;
    }

    // Content that shrank (fewer tiles) is brought back into view before it is drawn.
    protected internal override void LateUpdate()
    {
        if (!isDragging) Clamp();
    }
}
