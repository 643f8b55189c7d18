using System.Numerics;
using System.Runtime.InteropServices;

namespace Palisade.Platform;

public enum DrawKind { Mesh, Sprite, Text, Particle }

/// <summary>One thing drawn in the world this frame.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Model to world.</summary>
    public Matrix4x4 World;
    public Mesh? Mesh;
    public Material? Material;
    public Texture? Texture;
    public Color Color;
    /// <summary>Sprite size in the object's plane, in world units (before the world matrix).</summary>
    public Vector2 Size;
    public float SliceBorder;
    public float Fill;
    public string? Text;
    public FontAsset? Font;
    public int RenderQueue;
    /// <summary>Depth along the camera's view; larger is farther and draws first within a queue.</summary>
    public float Depth;
    public long Order;
    public GameObject Source;

    public override string ToString() => $"{Kind} {Source?.name} queue {RenderQueue} depth {Depth:0.###} {Texture?.Path ?? Material?.mainTexture?.Path}";
}

public enum UiDrawKind { Image, Text }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>One thing drawn on the screen canvas, in pixels (origin bottom-left, y up), in drawing order.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public RectF Rect;
    /// <summary>Only the part inside this rectangle is drawn (scroll views).</summary>
    public RectF Clip;
    public Texture? Texture;
    /// <summary>Part of the picture shown, in 0..1 texture coordinates with v up.</summary>
    public RectF Uv;
    public Color Color;
    public float SliceBorder;
    /// <summary>Text runs with their colours (markup already applied).</summary>
    public TextRun[]? Runs;
    public FontAsset? Font;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    /// <summary>Colour of the rim around a text's glyphs, <see cref="OutlineWidth"/> screen pixels wide (0 for none).</summary>
    public Color Outline;
    public float OutlineWidth;
    /// <summary>Screen pixels per canvas reference pixel for this item (canvas scale times the object's scales); a sliced picture's border is drawn SliceBorder × Scale pixels wide.</summary>
    public float Scale;
    /// <summary>Turn of the item about its rectangle's centre, in degrees counter-clockwise (0 for nearly everything).</summary>
    public float Rotation;
    public GameObject Source;

    public override string ToString() => Kind == UiDrawKind.Text
        ? $"Text '{string.Concat(Runs?.Select(r => r.Text) ?? Array.Empty<string>())}' at {Rect}"
        : $"Image {Texture?.Path} at {Rect}";
}

/// <summary>A piece of text in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>An axis-aligned rectangle: x, y of the lower-left corner, width, height.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    /// <summary>Whether the two share more than an edge.</summary>
    public bool Overlaps(RectF o) => x < o.xMax && o.x < xMax && y < o.yMax && o.y < yMax;

    /// <summary>The rectangle moved by an offset.</summary>
    public RectF Offset(Vector2 by) => new(x + by.X, y + by.Y, width, height);

    /// <summary>The smallest rectangle holding both.</summary>
    public RectF Union(RectF o)
    {
        float x0 = MathF.Min(x, o.x), y0 = MathF.Min(y, o.y);
        return new RectF(x0, y0, MathF.Max(xMax, o.xMax) - x0, MathF.Max(yMax, o.yMax) - y0);
    }

    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y), x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static readonly RectF Unit = new(0, 0, 1, 1);
    public static readonly RectF Infinite = new(-1e9f, -1e9f, 2e9f, 2e9f);
}

/// <summary>A directional light as the backend needs it.</summary>
public readonly record struct LightInfo(Vector3 Direction, Color Color, float Intensity);

/// <summary>Everything the backend needs to draw one frame.</summary>
public sealed class FrameData
{
    public int Width, Height;
    public Color Background = Color.black;
    public Camera? Camera;
    public Matrix4x4 View = Matrix4x4.Identity;
    public Matrix4x4 Projection = Matrix4x4.Identity;
    public readonly List<DrawCommand> World = new();
    public readonly List<UiDrawCommand> Ui = new();
    public readonly List<LightInfo> Lights = new();
    public Color Ambient = Light.ambient;
}

/// <summary>The drawing port: receives the frame's sorted draw lists.</summary>
public interface IRenderer
{
    void Render(FrameData frame);
}

/// <summary>Builds the frame's draw lists from the scene: world items sorted by queue, then back to front, then creation.</summary>
public sealed class FrameBuilder
{
    // The sort sees only the keys and each item's place in the collected list, so that it moves 24
    // bytes instead of a whole command. Same comparisons, same sort routine: the same order as
    // sorting the commands themselves, ties included.
    private struct SortKey : IComparable<SortKey>
    {
        public int RenderQueue;
        public float Depth;
        public long Order;
        public int Index;

        // The drawing order: by queue, back to front, then by creation.
        public readonly int CompareDrawing(in SortKey other)
        {
            int c = RenderQueue.CompareTo(other.RenderQueue);
            if (c != 0) return c;
            c = other.Depth.CompareTo(Depth);
            if (c != 0) return c;
            return Order.CompareTo(other.Order);
        }

        // The drawing order made total by the place in the collected list; called directly by the sort,
        // with no delegate between.
        public readonly int CompareTo(SortKey other)
        {
            int c = CompareDrawing(other);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }

    private static readonly Comparison<SortKey> Sorting = (a, b) => a.CompareDrawing(b);

    private readonly List<DrawCommand> _collected = new();
    private SortKey[] _keys = [];

    public void Build(GameWorld world, FrameData frame)
    {
        frame.World.Clear();
        frame.Ui.Clear();
        frame.Lights.Clear();
        frame.Width = world.ScreenWidth;
        frame.Height = world.ScreenHeight;
        var camera = Camera.main;
        frame.Camera = camera;
        frame.Ambient = Light.ambient;
        if (camera != null)
        {
            frame.Background = camera.backgroundColor;
            frame.View = camera.worldToCameraMatrix;
            frame.Projection = camera.projectionMatrix;
        }
        _collected.Clear();
        Collect(world, frame);
        Sort(frame.World);
        world.Ui.CollectDraws(frame.Ui);
    }

    private void Collect(GameWorld world, FrameData frame)
    {
        var view = frame.View;
        var into = _collected;
        foreach (var b in world.DrawingComponents)
        {
            if (!b.isActiveAndEnabled) continue;
            switch (b)
            {
                case MeshRenderer mr:
                    {
                        var mesh = mr.GetComponent<MeshFilter>()?.mesh;
                        if (mesh == null || mr.material == null) break;
                        var m = mr.transform.localToWorldMatrix;
                        into.Add(new DrawCommand
                        {
                            Kind = DrawKind.Mesh, World = m, Mesh = mesh, Material = mr.material, Texture = mr.material.mainTexture,
                            Color = mr.material.color * mr.tint, RenderQueue = mr.material.renderQueue,
                            Depth = Vector3.Transform(m.Translation, view).Z, Order = mr.gameObject.CreationIndex, Source = mr.gameObject,
                        });
                        break;
                    }
                case SpriteRenderer sr when sr.sprite != null:
                    {
                        var m = sr.transform.localToWorldMatrix;
                        into.Add(new DrawCommand
                        {
                            Kind = DrawKind.Sprite, World = m, Texture = sr.sprite, Color = sr.color, Size = sr.size, SliceBorder = sr.sliceBorder,
                            Fill = Math.Clamp(sr.fillAmount, 0f, 1f), RenderQueue = 3000 + sr.sortingOrder,
                            Depth = Vector3.Transform(m.Translation, view).Z, Order = sr.gameObject.CreationIndex, Source = sr.gameObject,
                        });
                        break;
                    }
                case TextMesh tm when tm.text.Length > 0:
                    {
                        var m = tm.transform.localToWorldMatrix;
                        into.Add(new DrawCommand
                        {
                            Kind = DrawKind.Text, World = m, Text = tm.text, Font = tm.font, Color = tm.color, Size = new Vector2(tm.characterSize),
                            RenderQueue = 3000 + tm.sortingOrder, Depth = Vector3.Transform(m.Translation, view).Z,
                            Order = tm.gameObject.CreationIndex, Source = tm.gameObject,
                        });
                        break;
                    }
                case ParticleSystem ps:
                    foreach (var p in ps.Live)
                    {
                        into.Add(new DrawCommand
                        {
                            Kind = DrawKind.Particle, World = Matrix4x4.CreateTranslation(p.Position), Texture = ps.texture, Color = p.Color,
                            Size = new Vector2(p.Size), RenderQueue = 3400, Depth = Vector3.Transform(p.Position, view).Z,
                            Order = ps.gameObject.CreationIndex, Source = ps.gameObject,
                        });
                    }
                    break;
                case Light light:
                    frame.Lights.Add(new LightInfo(light.transform.forward, light.color, light.intensity));
                    break;
            }
        }
    }

    private void Sort(List<DrawCommand> into)
    {
        var collected = CollectionsMarshal.AsSpan(_collected);
        if (_keys.Length < collected.Length) _keys = new SortKey[Math.Max(collected.Length, _keys.Length * 2)];
        var keys = _keys.AsSpan(0, collected.Length);
        FillKeys(keys, collected);
        // Where no two commands tie in the drawing order (they would need the same object, queue and
        // depth), every sort gives the one order there is, so the fast one serves. With a tie, the keys
        // are sorted again as they always were, so that tied commands keep the order they always had.
        keys.Sort();
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i - 1].CompareDrawing(keys[i]) != 0) continue;
            FillKeys(keys, collected);
            keys.Sort(Sorting);
            break;
        }
        into.EnsureCapacity(keys.Length);
        foreach (ref readonly var key in keys)
            into.Add(collected[key.Index]);
    }

    private static void FillKeys(Span<SortKey> keys, ReadOnlySpan<DrawCommand> collected)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            ref readonly var command = ref collected[i];
            keys[i] = new SortKey { RenderQueue = command.RenderQueue, Depth = command.Depth, Order = command.Order, Index = i };
        }
    }
}
