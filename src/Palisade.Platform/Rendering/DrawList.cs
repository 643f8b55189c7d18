using System.Collections;
using System.Numerics;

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
    public readonly DrawList World = new();
    public readonly List<UiDrawCommand> Ui = new();
    public readonly List<LightInfo> Lights = new();
    public Color Ambient = Light.ambient;
}

/// <summary>
/// The frame's world commands in drawing order. The commands stay where they were collected and the
/// list reads them through their drawing order, so that a frame copies each command once.
/// </summary>
public sealed class DrawList : IReadOnlyList<DrawCommand>
{
    private DrawCommand[] _commands = [];
    private int[] _order = [];
    private int _count, _highWater;

    public int Count => _count;

    /// <summary>The command drawn in the given place.</summary>
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _commands[_order[index]];
        }
    }

    DrawCommand IReadOnlyList<DrawCommand>.this[int index] => this[index];

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<DrawCommand> IEnumerable<DrawCommand>.GetEnumerator() => GetBoxed();
    IEnumerator IEnumerable.GetEnumerator() => GetBoxed();

    private IEnumerator<DrawCommand> GetBoxed()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    /// <summary>Empties the list, keeping its room.</summary>
    internal void Clear() => _count = 0;

    /// <summary>Room for the next command in collecting order; every field is to be written.</summary>
    internal ref DrawCommand Add()
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, Math.Max(16, _commands.Length * 2));
            Array.Resize(ref _order, _commands.Length);
        }
        return ref _commands[_count++];
    }

    /// <summary>The commands in collecting order.</summary>
    internal ReadOnlySpan<DrawCommand> Collected => _commands.AsSpan(0, _count);

    /// <summary>Where the drawing order is written: the collected places, first drawn first.</summary>
    internal Span<int> Order => _order.AsSpan(0, _count);

    /// <summary>Lets go of what the commands past the end still hold from longer frames.</summary>
    internal void ReleaseUnused()
    {
        if (_highWater > _count) Array.Clear(_commands, _count, _highWater - _count);
        _highWater = _count;
    }

    public struct Enumerator
    {
        private readonly DrawList _list;
        private int _index;

        internal Enumerator(DrawList list)
        {
            _list = list;
            _index = -1;
        }

        public readonly ref readonly DrawCommand Current => ref _list[_index];

        public bool MoveNext() => ++_index < _list._count;
    }
}

/// <summary>The drawing port: receives the frame's sorted draw lists.</summary>
public interface IRenderer
{
    void Render(FrameData frame);
}

/// <summary>Builds the frame's draw lists from the scene: world items sorted by queue, then back to front, then creation.</summary>
public sealed class FrameBuilder
{
    // The drawing order packed into one number that compares as it does: the queue, the depth (back
    // to front), then the place in the collected list. Creation comes between depth and place in the
    // drawing order; commands of one queue and depth are put in creation order afterwards.
    private const int PlaceBits = 16, DepthBits = 32;
    private const int MaxPackedQueue = 1 << (64 - DepthBits - PlaceBits);
    private const ulong PlaceMask = (1UL << PlaceBits) - 1;

    // The drawing order as the fields compare, for what does not pack (and for ties, sorted as they
    // always were so that tied commands keep the order they always had).
    private struct SortKey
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
    }

    private static readonly Comparison<SortKey> Sorting = (a, b) => a.CompareDrawing(b);

    private ulong[] _packed = [];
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
        Collect(world, frame);
        frame.World.ReleaseUnused();
        Sort(frame.World);
        world.Ui.CollectDraws(frame.Ui);
    }

    private static void Collect(GameWorld world, FrameData frame)
    {
        var view = frame.View;
        var into = frame.World;
        foreach (var b in world.DrawingComponents)
        {
            if (!b.isActiveAndEnabled) continue;
            switch (b)
            {
                case MeshRenderer mr:
                    {
                        var mesh = mr.filter?.mesh;
                        var material = mr.material;
                        if (mesh == null || material == null) break;
                        var m = mr.transform.localToWorldMatrix;
                        ref var c = ref into.Add();
                        c.Kind = DrawKind.Mesh;
                        c.World = m;
                        c.Mesh = mesh;
                        c.Material = material;
                        c.Texture = material.mainTexture;
                        c.Color = material.color * mr.tint;
                        c.Size = default;
                        c.SliceBorder = 0f;
                        c.Fill = 0f;
                        c.Text = null;
                        c.Font = null;
                        c.RenderQueue = material.renderQueue;
                        c.Depth = DepthOf(m.Translation, view);
                        c.Order = mr.gameObject.CreationIndex;
                        c.Source = mr.gameObject;
                        break;
                    }
                case SpriteRenderer sr when sr.sprite != null:
                    {
                        var m = sr.transform.localToWorldMatrix;
                        ref var c = ref into.Add();
                        c.Kind = DrawKind.Sprite;
                        c.World = m;
                        c.Mesh = null;
                        c.Material = null;
                        c.Texture = sr.sprite;
                        c.Color = sr.color;
                        c.Size = sr.size;
                        c.SliceBorder = sr.sliceBorder;
                        c.Fill = Math.Clamp(sr.fillAmount, 0f, 1f);
                        c.Text = null;
                        c.Font = null;
                        c.RenderQueue = 3000 + sr.sortingOrder;
                        c.Depth = DepthOf(m.Translation, view);
                        c.Order = sr.gameObject.CreationIndex;
                        c.Source = sr.gameObject;
                        break;
                    }
                case TextMesh tm when tm.text.Length > 0:
                    {
                        var m = tm.transform.localToWorldMatrix;
                        ref var c = ref into.Add();
                        c.Kind = DrawKind.Text;
                        c.World = m;
                        c.Mesh = null;
                        c.Material = null;
                        c.Texture = null;
                        c.Color = tm.color;
                        c.Size = new Vector2(tm.characterSize);
                        c.SliceBorder = 0f;
                        c.Fill = 0f;
                        c.Text = tm.text;
                        c.Font = tm.font;
                        c.RenderQueue = 3000 + tm.sortingOrder;
                        c.Depth = DepthOf(m.Translation, view);
                        c.Order = tm.gameObject.CreationIndex;
                        c.Source = tm.gameObject;
                        break;
                    }
                case ParticleSystem ps:
                    foreach (var p in ps.Live)
                    {
                        ref var c = ref into.Add();
                        c.Kind = DrawKind.Particle;
                        c.World = Matrix4x4.CreateTranslation(p.Position);
                        c.Mesh = null;
                        c.Material = null;
                        c.Texture = ps.texture;
                        c.Color = p.Color;
                        c.Size = new Vector2(p.Size);
                        c.SliceBorder = 0f;
                        c.Fill = 0f;
                        c.Text = null;
                        c.Font = null;
                        c.RenderQueue = 3400;
                        c.Depth = DepthOf(p.Position, view);
                        c.Order = ps.gameObject.CreationIndex;
                        c.Source = ps.gameObject;
                    }
                    break;
                case Light light:
                    frame.Lights.Add(new LightInfo(light.transform.forward, light.color, light.intensity));
                    break;
            }
        }
    }

    private static float DepthOf(Vector3 point, in Matrix4x4 view) => Vector3.Transform(point, view).Z;

    private void Sort(DrawList list)
    {
        var collected = list.Collected;
        var order = list.Order;
        if (!TrySortPacked(collected, order)) SortFields(collected, order);
    }

    // False where the packed sort cannot stand in for the field sort: a depth that is not a number, a
    // queue out of its bits, a list too long for its bits, or two commands that tie.
    private bool TrySortPacked(ReadOnlySpan<DrawCommand> collected, Span<int> order)
    {
        if (collected.Length > (int)PlaceMask + 1) return false;
        if (_packed.Length < collected.Length) _packed = new ulong[Math.Max(collected.Length, _packed.Length * 2)];
        var keys = _packed.AsSpan(0, collected.Length);
        for (int i = 0; i < keys.Length; i++)
        {
            ref readonly var command = ref collected[i];
            float depth = command.Depth;
            int queue = command.RenderQueue;
            if (float.IsNaN(depth) || (uint)queue >= MaxPackedQueue) return false;
            keys[i] = ((ulong)(uint)queue << (DepthBits + PlaceBits)) | ((ulong)FartherFirst(depth) << PlaceBits) | (uint)i;
        }
        keys.Sort();
        for (int i = 0; i < keys.Length; i++) order[i] = (int)(keys[i] & PlaceMask);
        // Runs of one queue and depth (the same object, or things side by side) by creation, then place.
        for (int start = 0; start < keys.Length;)
        {
            int end = start + 1;
            while (end < keys.Length && keys[end] >> PlaceBits == keys[start] >> PlaceBits) end++;
            if (end - start > 1 && !ByCreation(order[start..end], collected)) return false;
            start = end;
        }
        return true;
    }

    // Insertion by creation; the places come in rising order, so equal creations would stay as they
    // are, which is where the drawing order ties. False at a tie.
    private static bool ByCreation(Span<int> run, ReadOnlySpan<DrawCommand> collected)
    {
        for (int i = 1; i < run.Length; i++)
        {
            int place = run[i];
            long creation = collected[place].Order;
            int j = i - 1;
            for (; j >= 0; j--)
            {
                long before = collected[run[j]].Order;
                if (before == creation) return false;
                if (before < creation) break;
                run[j + 1] = run[j];
            }
            run[j + 1] = place;
        }
        return true;
    }

    // A number that grows as the depth shrinks, equal for equal depths (both zeros alike).
    private static uint FartherFirst(float depth)
    {
        uint bits = depth == 0f ? 0u : BitConverter.SingleToUInt32Bits(depth);
        uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        return ~ascending;
    }

    // Without ties the order is the only one there is; tied commands keep the order this sort has
    // always given them.
    private void SortFields(ReadOnlySpan<DrawCommand> collected, Span<int> order)
    {
        if (_keys.Length < collected.Length) _keys = new SortKey[Math.Max(collected.Length, _keys.Length * 2)];
        var keys = _keys.AsSpan(0, collected.Length);
        FillKeys(keys, collected);
        keys.Sort(Sorting);
        for (int i = 0; i < keys.Length; i++) order[i] = keys[i].Index;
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
