using System.Numerics;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Battle;

/// <summary>
/// The ground where a tap cannot send a troop, washed red on the ground while the battle waits for
/// one. A tap that lands on a building (its hit box, which reaches over the ground behind it as the
/// camera sees it) selects nothing and deploys nothing, and the ground beyond the grid takes no taps;
/// the wash shows both, from the same boxes and the same view direction the taps are cast along.
/// </summary>
public sealed class DeploymentAreaScript : Behaviour
{
    public static DeploymentAreaScript? instance;

    // Handed over by the scene builder.
    public SceneManager Village = null!;

    /// <summary>The name of the object that draws the wash.</summary>
    public const string PictureName = "DeploymentAreaPicture";

    /// <summary>Texels of the wash per ground cell.</summary>
    public const int TexelsPerCell = 4;

    // Under the buildings' shadows and pictures, over the ground and its patches (sprites draw at 3000 + order).
    private const int _sortingOrder = 100 * (int)Common.RenderingLayer.SHADOW - 1;
    private static readonly byte[] _fill = [240, 30, 25, 85];
    private static readonly byte[] _edge = [255, 60, 45, 170];
    // Cells beyond the grid's edge over which the wash fades out.
    private const float _outsideFade = 1.5f;

    private readonly List<(Vector2[] hull, Vector2 min, Vector2 max)> _shadows = new();
    private SpriteRenderer _picture = null!;
    private Texture? _texture;
    private long _signature = long.MinValue;

    /// <summary>Whether the wash shows now.</summary>
    public bool isShown => _picture.Exists() && _picture.gameObject.activeSelf;

    protected override void Awake()
    {
        instance = this;
        var go = new GameObject(PictureName, transform);
        // A sprite's plane is x-y; laid flat, its up edge points along +z.
        go.transform.localRotation = Rotations.FromEuler(90f, 0f, 0f);
        _picture = go.AddComponent<SpriteRenderer>();
        _picture.sortingOrder = _sortingOrder;
        go.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void LateUpdate()
    {
        var scene = Village;
        bool show = scene.Exists() && scene.awaitsDeployment;
        if (show) _Refresh(scene);
        _picture.gameObject.SetActive(show);
    }

    /// <summary>Whether a tap over this ground point would send no troop: beyond the grid, or on a building as the camera sees it.</summary>
    public bool Refuses(Vector3 groundPoint)
    {
        var scene = Village;
        if (scene.Exists()) _Refresh(scene);
        return _RefusedAt(new Vector2(groundPoint.X, groundPoint.Z));
    }

    // The shadows change only when the items or their boxes do: a battle's buildings stand still.
    private void _Refresh(SceneManager scene)
    {
        var camera = scene.CameraControl.Exists() ? scene.CameraControl.MainCamera : Camera.main;
        if (!camera.Exists()) return;
        var view = camera!.transform.forward;
        if (MathF.Abs(view.Y) < 1e-4f) return;

        var items = scene.GetAllItems();
        long signature = 17;
        foreach (var item in items)
        {
            if (!_TakesTaps(item)) continue;
            var p = item.transform.position;
            signature = signature * 31 + (long)(p.X * 16f) * 7919 + (long)(p.Z * 16f) + (long)(item.transform.lossyScale.X * 16f);
        }
        signature = signature * 31 + (long)(view.X * 1000f) * 7 + (long)(view.Z * 1000f);
        if (signature == _signature) return;
        _signature = signature;

        _shadows.Clear();
        foreach (var item in items)
        {
            if (!_TakesTaps(item)) continue;
            var hull = _ShadowOf(item.BoxCollider, view);
            var min = hull.Aggregate(Vector2.Min);
            var max = hull.Aggregate(Vector2.Max);
            _shadows.Add((hull, min, max));
        }
        _Paint();
    }

    private static bool _TakesTaps(BaseItemScript item) =>
        item.Exists() && item.BoxCollider.Exists() && item.BoxCollider.enabled && item.gameObject.activeInHierarchy;

    // The ground points whose view ray meets the box: its corners slid along the view onto the ground, and their hull.
    private static Vector2[] _ShadowOf(BoxCollider box, Vector3 view)
    {
        var world = box.transform.localToWorldMatrix;
        var corners = new List<Vector2>(8);
        for (int i = 0; i < 8; i++)
        {
            var local = box.center + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * box.size;
            var c = Vector3.Transform(local, world);
            var onGround = c - view * (c.Y / view.Y);
            corners.Add(new Vector2(onGround.X, onGround.Z));
        }
        return _Hull(corners);
    }

    // Andrew's monotone chain; counter-clockwise, no repeated point.
    private static Vector2[] _Hull(List<Vector2> points)
    {
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[points.Count * 2];
        int k = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            int start = k;
            for (int n = 0; n < points.Count; n++)
            {
                var p = pass == 0 ? points[n] : points[points.Count - 1 - n];
                while (k >= start + 2 && _Cross(hull[k - 2], hull[k - 1], p) <= 0f) k--;
                hull[k++] = p;
            }
            k--;
        }
        return hull[..Math.Max(k, 1)];
    }

    private static float _Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static bool _Inside(Vector2[] hull, Vector2 p)
    {
        if (hull.Length < 3) return false;
        for (int i = 0; i < hull.Length; i++)
            if (_Cross(hull[i], hull[(i + 1) % hull.Length], p) < 0f) return false;
        return true;
    }

    // One picture over the grid and what the shadows reach beyond it: a see-through fill where taps
    // are refused, a stronger line along its edge, and outside the grid a fill that fades away.
    private void _Paint()
    {
        float minX = 0f, minZ = 0f, maxX = GroundManager.nodeWidth, maxZ = GroundManager.nodeHeight;
        foreach (var (_, min, max) in _shadows)
        {
            minX = MathF.Min(minX, min.X); maxX = MathF.Max(maxX, max.X);
            minZ = MathF.Min(minZ, min.Y); maxZ = MathF.Max(maxZ, max.Y);
        }
        minX = MathF.Floor(minX - _outsideFade); minZ = MathF.Floor(minZ - _outsideFade);
        maxX = MathF.Ceiling(maxX + _outsideFade); maxZ = MathF.Ceiling(maxZ + _outsideFade);
        int width = (int)(maxX - minX) * TexelsPerCell, height = (int)(maxZ - minZ) * TexelsPerCell;

        var refused = new bool[width * height];
        for (int row = 0; row < height; row++)
        {
            // The picture's top row lies along the far edge, +z.
            float z = maxZ - (row + 0.5f) / TexelsPerCell;
            for (int column = 0; column < width; column++)
            {
                float x = minX + (column + 0.5f) / TexelsPerCell;
                refused[row * width + column] = _RefusedAt(new Vector2(x, z));
            }
        }

        var pixels = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
        {
            float z = maxZ - (row + 0.5f) / TexelsPerCell;
            for (int column = 0; column < width; column++)
            {
                int i = row * width + column;
                if (!refused[i]) continue;
                bool edge = column > 0 && !refused[i - 1] || column < width - 1 && !refused[i + 1]
                    || row > 0 && !refused[i - width] || row < height - 1 && !refused[i + width];
                float x = minX + (column + 0.5f) / TexelsPerCell;
                float outside = MathF.Max(MathF.Max(-x, x - GroundManager.nodeWidth), MathF.Max(-z, z - GroundManager.nodeHeight));
                var colour = edge ? _edge : _fill;
                float fade = outside > 0f && !edge ? MathF.Max(0f, 1f - outside / _outsideFade) : 1f;
                pixels[i * 4] = colour[0];
                pixels[i * 4 + 1] = colour[1];
                pixels[i * 4 + 2] = colour[2];
                pixels[i * 4 + 3] = (byte)(colour[3] * fade);
            }
        }

        if (_texture == null) _texture = new Texture("deployment area", width, height, pixels);
        else _texture.SetPixels(width, height, pixels);
        _picture.sprite = _texture;
        _picture.size = new Vector2(maxX - minX, maxZ - minZ);
        _picture.transform.position = new Vector3((minX + maxX) / 2f, 0.01f, (minZ + maxZ) / 2f);
    }

    private bool _RefusedAt(Vector2 p)
    {
        if (p.X < 0f || p.Y < 0f || p.X > GroundManager.nodeWidth || p.Y > GroundManager.nodeHeight) return true;
        foreach (var (hull, min, max) in _shadows)
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && _Inside(hull, p)) return true;
        return false;
    }
}
