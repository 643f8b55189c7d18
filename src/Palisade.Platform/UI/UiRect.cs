using System.Numerics;

namespace Palisade.Platform;

/// <summary>
/// The rectangle of a user-interface object, relative to its parent's rectangle. Anchors and
/// pivot are fractions of the parent (0,0 lower-left, 1,1 upper-right); <see cref="anchoredPosition"/>
/// (the pivot's offset from the anchor point) and <see cref="sizeDelta"/> (size beyond the anchors'
/// span) are reference pixels of the canvas (1280 × 720 at 16:9). The transform's local scale
/// (x, y) scales the object and its children about the pivot; its z rotation turns what it draws.
/// Every user-interface object has one; the screen rectangle is worked out once per frame by
/// <see cref="UiSystem"/>.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Written by the layout pass.
    internal RectF LocalRect;        // in the parent's space, reference pixels
    internal Vector2 ScreenScale;    // screen pixels per reference pixel of this object's own space
    internal Vector2 ScreenOffset;
    internal Vector2 ParentScreenScale = Vector2.One;
    internal RectF Screen;
    internal RectF ClipRect = RectF.Infinite;
    internal float Alpha = 1f;
    internal float Rotation;
    internal bool BlocksRaycasts = true;
    internal bool Interactable = true;
    internal long LayoutStamp = -1;

    private bool _ignoreLayout;

    /// <summary>Lays this object out apart from any layout group (a grid leaves it where it is).</summary>
    public bool ignoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; Changed(); } }

    internal override bool ShapesLayout => true;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Changed(); } }
    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }
    /// <summary>Size beyond the span of the anchors, in reference pixels (the size itself when both anchors coincide).</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    /// <summary>The size in reference pixels as of the last layout (anchors' span plus <see cref="sizeDelta"/>).</summary>
    public Vector2 size
    {
        get { Refresh(); return new Vector2(LocalRect.width, LocalRect.height); }
    }

    /// <summary>Width and height: sets <see cref="sizeDelta"/> so that the size becomes this (reference pixels).</summary>
    public void SetSize(float width, float height)
    {
        Refresh();
        var span = new Vector2(LocalRect.width, LocalRect.height) - _sizeDelta;
        sizeDelta = new Vector2(width, height) - span;
    }

    /// <summary>The rectangle on the screen in pixels (origin bottom-left, y up), scaled by the canvas and the ancestors' scales.</summary>
    public RectF screenRect { get { Refresh(); return Screen; } }

    /// <summary>The part of <see cref="screenRect"/> that is not clipped away by scroll views.</summary>
    public RectF visibleScreenRect { get { Refresh(); return Screen.Intersect(ClipRect); } }

    /// <summary>Screen pixels per reference pixel of this object (the canvas scale times the scales of the object and its ancestors).</summary>
    public Vector2 screenScale { get { Refresh(); return ScreenScale; } }

    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }

    /// <summary>Places the object by fixed anchors: both anchors and the pivot at <paramref name="anchor"/>, the pivot at the offset, with the size given (reference pixels).</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivotPoint ?? anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        Changed();
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (reference pixels).</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        Changed();
        return this;
    }

    /// <summary>Converts a screen point to a point in this object's rectangle, in reference pixels from its lower-left corner.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Refresh();
        var local = (screenPoint - ScreenOffset) / ScreenScale;
        return new Vector2(local.X - LocalRect.x, local.Y - LocalRect.y);
    }

    /// <summary>Whether a screen point lies in the visible part of this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => visibleScreenRect.Contains(screenPoint);

    /// <summary>The rectangle of an object (added when it has none).</summary>
    public static UiRect Of(GameObject go) => go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();

    /// <summary>A new user-interface object with its rectangle under a parent.</summary>
    public static UiRect Create(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<UiRect>();
    }

    internal override void OnAwake() => Changed();

    internal void Changed()
    {
        if (GameWorld.HasCurrent) gameObject.World.Ui.Invalidate();
    }

    private void Refresh() => gameObject.World.Ui.EnsureLayout();

    /// <summary>Works out the rectangle in the parent's space from the parent's rectangle (reference pixels).</summary>
    internal RectF ComputeLocal(RectF parent)
    {
        Anchors(parent, out float ax0, out float ax1, out float ay0, out float ay1);
        float w = ax1 - ax0 + _sizeDelta.X, h = ay1 - ay0 + _sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * _pivot.X + _anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * _pivot.Y + _anchoredPosition.Y;
        return new RectF(px - w * _pivot.X, py - h * _pivot.Y, w, h);
    }

    /// <summary>How far apart the anchors lie in the parent's rectangle (reference pixels), as <see cref="ComputeLocal"/> works it out.</summary>
    internal Vector2 AnchorSpan(RectF parent)
    {
        Anchors(parent, out float ax0, out float ax1, out float ay0, out float ay1);
        return new Vector2(ax1 - ax0, ay1 - ay0);
    }

    // The anchors' lines in the parent's rectangle (reference pixels).
    private void Anchors(RectF parent, out float ax0, out float ax1, out float ay0, out float ay1)
    {
        ax0 = parent.x + _anchorMin.X * parent.width;
        ax1 = parent.x + _anchorMax.X * parent.width;
        ay0 = parent.y + _anchorMin.Y * parent.height;
        ay1 = parent.y + _anchorMax.Y * parent.height;
    }

    internal RectF visibleRectNoRefresh => Screen.Intersect(ClipRect);
    internal Vector2 sizeDeltaNoNotify => _sizeDelta;
    internal void SetSizeDeltaByLayout(Vector2 size) => _sizeDelta = size;

    /// <summary>Sets the values without marking the layout changed (used by layout groups inside the pass).</summary>
    internal void SetByLayout(Vector2 anchor, Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
    }
}
