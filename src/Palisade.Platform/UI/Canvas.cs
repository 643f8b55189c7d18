using System.Numerics;

namespace Palisade.Platform;

/// <summary>How a canvas fits a window whose shape differs from the reference.</summary>
public enum CanvasFit
{
    /// <summary>The canvas covers the whole window; the short side matches the reference, the long side gets more reference pixels. Edge-anchored controls stay at the edges.</summary>
    Expand,
    /// <summary>The canvas is exactly the reference size, scaled and centred, with empty bands at the sides.</summary>
    Letterbox,
}

/// <summary>
/// A screen-space root of user-interface objects. Its children are laid out for
/// <see cref="referenceResolution"/> (1280 × 720) and scaled uniformly by min(width / 1280, height / 720),
/// so a resized or full-screen window keeps the layout. Canvases draw in <see cref="sortingOrder"/>,
/// then in creation order; a canvas inside another one is part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;

    /// <summary>The size the layout is made for, in reference pixels.</summary>
    public Vector2 referenceResolution { get => _referenceResolution; set { _referenceResolution = value; LayoutChanged(); } }
    private Vector2 _referenceResolution = new(1280f, 720f);
    public CanvasFit fit { get => _fit; set { _fit = value; LayoutChanged(); } }
    private CanvasFit _fit = CanvasFit.Expand;

    internal override bool ShapesLayout => true;

    /// <summary>Higher orders draw later, over lower ones.</summary>
    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; LayoutChanged(); } }

    /// <summary>Screen pixels per reference pixel for the current window.</summary>
    public float scaleFactor
    {
        get
        {
            var w = gameObject.World;
            return ScaleFor(w.ScreenWidth, w.ScreenHeight);
        }
    }

    internal float ScaleFor(int width, int height) =>
        MathF.Max(1e-4f, MathF.Min(width / referenceResolution.X, height / referenceResolution.Y));

    /// <summary>The canvas rectangle in reference pixels and how it maps to the screen.</summary>
    internal void Frame(int width, int height, out RectF local, out Vector2 scale, out Vector2 offset)
    {
        float s = ScaleFor(width, height);
        scale = new Vector2(s, s);
        if (fit == CanvasFit.Letterbox)
        {
            local = new RectF(0, 0, referenceResolution.X, referenceResolution.Y);
            offset = new Vector2((width - referenceResolution.X * s) / 2f, (height - referenceResolution.Y * s) / 2f);
        }
        else
        {
            local = new RectF(0, 0, width / s, height / s);
            offset = Vector2.Zero;
        }
    }

    protected override void Awake()
    {
        UiRect.Of(gameObject);
        gameObject.World.Ui.Register(this);
    }

    protected internal override void OnDestroy() => gameObject.World.Ui.Unregister(this);

    /// <summary>A new canvas object at the root of the scene.</summary>
    public static Canvas Create(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<UiRect>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }
}

/// <summary>Fades a subtree and decides whether it takes pointer presses.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>0..1, multiplied into everything drawn below this object.</summary>
    public float alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(value, 0f, 1f);
            // A fade set after this frame's layout must still reach this frame's drawing.
            if (GameWorld.HasCurrent) GameWorld.Current.Ui.Invalidate();
        }
    }
    /// <summary>When false, nothing in the subtree takes presses (they reach what lies below, or the ground).</summary>
    public bool blocksRaycasts { get => _blocksRaycasts; set { _blocksRaycasts = value; LayoutChanged(); } }
    private bool _blocksRaycasts = true;
    /// <summary>When false, the buttons in the subtree are not interactable.</summary>
    public bool interactable { get => _interactable; set { _interactable = value; LayoutChanged(); } }
    private bool _interactable = true;

    internal override bool ShapesLayout => true;
}
