using System.Numerics;

namespace Palisade.Platform;

/// <summary>
/// The screen canvases of a world: the layout pass, pointer routing to controls, and their draw
/// list. The layout is kept until something it reads changes (each such change marks it out of date)
/// or the window's size does; the same pass records, in drawing order, what a press can land on.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Screen pixels the pointer may travel inside a scroll view before the press becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private readonly GameWorld _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly List<PressTarget> _targets = new();
    // What draws this frame, with the fade of its subtree and the button whose state tints it.
    private readonly List<(Graphic graphic, UiRect rect, Color tint, Button? button)> _graphics = new();
    private bool _dirty = true;
    private int _layoutWidth, _layoutHeight;
    private long _stamp;

    private Vector2 _pressPoint, _lastPoint;
    private ScrollRect? _pressScroll;

    private readonly record struct PressTarget(RectF Rect, GameObject Source, Button? Button, ScrollRect? Scroll);

    internal UiSystem(GameWorld world)
    {
        _world = world;
        world.Input.ControlHitTest = IsOverControl;
        world.Input.AfterPoll += RoutePointer;
    }

    /// <summary>The button held down by the pointer right now, if any.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>The scroll view being dragged by the pointer right now, if any.</summary>
    public ScrollRect? DraggedScroll { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        Invalidate();
    }

    /// <summary>Whether a canvas lies in the subtree of the transform (nesting canvases is part of the layout).</summary>
    internal bool HasCanvasWithin(Transform root)
    {
        foreach (var c in _canvases)
            for (var t = c.transform; t != null; t = t.parent)
                if (t == root) return true;
        return false;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        Invalidate();
    }

    /// <summary>Marks the layout out of date; the next query or frame lays everything out again.</summary>
    public void Invalidate() => _dirty = true;

    /// <summary>Lays out every canvas if anything may have changed since the last pass.</summary>
    public void EnsureLayout()
    {
        if (!_dirty && _layoutWidth == _world.ScreenWidth && _layoutHeight == _world.ScreenHeight) return;
        Layout();
    }

    /// <summary>Whether a screen point lies over something that takes presses.</summary>
    public bool IsOverControl(Vector2 screenPoint) => HitTest(screenPoint) != null;

    /// <summary>Adds the frame's interface draws, canvas by canvas, each in tree order.</summary>
    public void CollectDraws(List<UiDrawCommand> into)
    {
        EnsureLayout();
        foreach (var (graphic, rect, tint, button) in _graphics)
        {
            if (!graphic.Exists() || !graphic.isActiveAndEnabled) continue;
            graphic.AddDraws(into, rect, TintOf(button, tint));
        }
    }

    /// <summary>The screen rectangle of a visible, pressable control with that name, or null.</summary>
    public RectF? FindPressableControl(string name)
    {
        EnsureLayout();
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.Button == null || t.Button.gameObject != t.Source || t.Source.name != name) continue;
            if (!t.Button.IsInteractable() || t.Rect.width <= 0f || t.Rect.height <= 0f) continue;
            return t.Rect;
        }
        return null;
    }

    /// <summary>The screen rectangles (pixels) of everything the interface shows now, in drawing order.</summary>
    public IEnumerable<RectF> DrawnRects()
    {
        EnsureLayout();
        foreach (var (graphic, rect, tint, _) in _graphics)
        {
            if (!graphic.Exists() || !graphic.isActiveAndEnabled || tint.a <= 0f) continue;
            var visible = rect.visibleRectNoRefresh;
            if (visible.width > 0f && visible.height > 0f) yield return visible;
        }
    }

    private PressTarget? HitTest(Vector2 point)
    {
        EnsureLayout();
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.Source.Exists() && t.Rect.Contains(point)) return t;
        }
        return null;
    }

    private void RoutePointer()
    {
        var input = _world.Input;
        var point = input.mousePosition;
        if (input.GetMouseButtonDown(0))
        {
            var hit = HitTest(point);
            PressedButton = hit?.Button is { } b && b.IsInteractable() ? b : null;
            _pressScroll = hit?.Scroll;
            DraggedScroll = null;
            _pressPoint = _lastPoint = point;
        }
        else if (input.GetMouseButton(0))
        {
            if (DraggedScroll == null && _pressScroll.Exists() && Vector2.Distance(point, _pressPoint) > DragThreshold)
            {
                DraggedScroll = _pressScroll;
                PressedButton = null;
            }
            if (DraggedScroll.Exists()) DraggedScroll!.DragBy(point - _lastPoint);
            _lastPoint = point;
        }
        if (input.GetMouseButtonUp(0))
        {
            var button = PressedButton;
            PressedButton = null;
            DraggedScroll = null;
            _pressScroll = null;
            // A click needs the release over the same button it went down on.
            if (button.Exists() && button!.IsInteractable() && HitTest(point)?.Button == button)
                button.onClick.Invoke();
        }

        // The wheel over a scroll view scrolls it (the axis reads 0.1 per notch).
        float notches = input.GetAxis("Mouse ScrollWheel") * 10f;
        if (notches != 0f && DraggedScroll == null && HitTest(point)?.Scroll is { } wheeled && wheeled.Exists())
            wheeled.ScrollByWheel(notches);
    }

    private static Color TintOf(Button? button, Color baseTint)
    {
        if (button == null) return baseTint;
        if (!button.IsInteractable()) return baseTint * button.disabledTint;
        return button.isPressed ? baseTint * button.pressedTint : baseTint;
    }

    private void Layout()
    {
        _dirty = false;
        _layoutWidth = _world.ScreenWidth;
        _layoutHeight = _world.ScreenHeight;
        _stamp++;
        _targets.Clear();
        _graphics.Clear();

        _ordered.Clear();
        foreach (var c in _canvases)
            if (c.Exists() && c.transform.parent?.gameObject.GetComponentInParent<Canvas>() == null) _ordered.Add(c);
        // Insertion sort, stable: equal orders keep the order the canvases were made in (and there are few).
        for (int i = 1; i < _ordered.Count; i++)
        {
            var canvas = _ordered[i];
            int j = i - 1;
            for (; j >= 0 && _ordered[j].sortingOrder > canvas.sortingOrder; j--) _ordered[j + 1] = _ordered[j];
            _ordered[j + 1] = canvas;
        }

        foreach (var canvas in _ordered)
        {
            if (!canvas.gameObject.activeInHierarchy || !canvas.enabled) continue;
            canvas.Frame(_layoutWidth, _layoutHeight, out var local, out var scale, out var offset);
            var rect = UiRect.Of(canvas.gameObject);
            rect.LocalRect = local;
            rect.ParentScreenScale = scale;
            rect.ScreenScale = scale;
            rect.ScreenOffset = offset;
            rect.Screen = new RectF(offset.X, offset.Y, local.width * scale.X, local.height * scale.Y);
            rect.ClipRect = RectF.Infinite;
            rect.Alpha = 1f;
            rect.Rotation = 0f;
            rect.BlocksRaycasts = true;
            rect.Interactable = true;
            rect.LayoutStamp = _stamp;
            VisitNode(rect, null, null, null);
        }
    }

    /// <summary>Records what the object draws and takes, then lays out and visits its children.</summary>
    private void VisitNode(UiRect rect, Button? button, Button? tintButton, ScrollRect? scroll)
    {
        var go = rect.gameObject;
        var ownButton = go.GetComponent<Button>();
        if (ownButton != null && ownButton.enabled) button = ownButton;
        // A switched-off button still dims what it holds.
        if (ownButton != null) tintButton = ownButton;
        var ownScroll = go.GetComponent<ScrollRect>();
        if (ownScroll != null && ownScroll.enabled) scroll = ownScroll;

        if (rect.BlocksRaycasts && ownButton != null && ownButton.enabled)
            _targets.Add(new PressTarget(rect.visibleRectNoRefresh, go, button, scroll));

        foreach (var component in go.Components)
        {
            if (component is not Graphic g || !g.enabled) continue;
            _graphics.Add((g, rect, new Color(1f, 1f, 1f, rect.Alpha), tintButton));
            if (g.raycastTarget && rect.BlocksRaycasts)
                _targets.Add(new PressTarget(rect.visibleRectNoRefresh, go, button, scroll));
        }

        var children = go.transform.Children;
        var grid = go.GetComponent<GridLayoutGroup>();
        if (grid != null && grid.enabled)
        {
            int count = grid.LaidOutChildCount();
            grid.Arrange(new Vector2(rect.LocalRect.width, rect.LocalRect.height), count);
        }

        var childClip = ownScroll != null && ownScroll.enabled ? rect.ClipRect.Intersect(rect.Screen) : rect.ClipRect;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf || child.Destroyed || child.MarkedForDestruction) continue;
            var childRect = child.GetComponent<UiRect>();
            if (childRect == null) continue;
            LayOutChild(childRect, rect, childClip);
            VisitNode(childRect, button, tintButton, scroll);
        }
    }

    private void LayOutChild(UiRect rect, UiRect parent, RectF clip)
    {
        var go = rect.gameObject;
        var grid = go.GetComponent<GridLayoutGroup>();
        if (grid != null && grid.enabled && (grid.fitWidth || grid.fitHeight))
        {
            var current = rect.ComputeLocal(parent.LocalRect);
            var want = grid.PreferredSize(grid.LaidOutChildCount(), new Vector2(current.width, current.height));
            // From the anchors' span, not by adding the difference: a second pass over the same screen
            // gives the very same size, so a kept layout equals one made afresh.
            var span = rect.AnchorSpan(parent.LocalRect);
            var size = rect.sizeDeltaNoNotify;
            if (grid.fitWidth) size.X = want.X - span.X;
            if (grid.fitHeight) size.Y = want.Y - span.Y;
            rect.SetSizeDeltaByLayout(size);
        }

        var local = rect.ComputeLocal(parent.LocalRect);
        var pivot = rect.pivot;
        var pivotLocal = new Vector2(local.x + pivot.X * local.width, local.y + pivot.Y * local.height);
        var s = go.transform.localScale;
        var scale = parent.ScreenScale * new Vector2(s.X, s.Y);
        var pivotScreen = parent.ScreenOffset + parent.ScreenScale * pivotLocal;

        rect.LocalRect = local;
        rect.ParentScreenScale = parent.ScreenScale;
        rect.ScreenScale = scale;
        rect.ScreenOffset = pivotScreen - scale * pivotLocal;
        var min = rect.ScreenOffset + scale * new Vector2(local.x, local.y);
        rect.Screen = new RectF(min.X, min.Y, local.width * scale.X, local.height * scale.Y);
        rect.ClipRect = clip;
        rect.Rotation = parent.Rotation + go.transform.localEulerAngles.Z;

        var group = go.GetComponent<CanvasGroup>();
        rect.Alpha = parent.Alpha * (group != null && group.enabled ? group.alpha : 1f);
        rect.BlocksRaycasts = parent.BlocksRaycasts && (group == null || !group.enabled || group.blocksRaycasts);
        rect.Interactable = parent.Interactable && (group == null || !group.enabled || group.interactable);
        rect.LayoutStamp = _stamp;
    }
}
