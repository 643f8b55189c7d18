using System.Numerics;

namespace Palisade.Platform;

/// <summary>Triangles with texture coordinates (and optional normals and vertex colours).</summary>
public sealed class Mesh
{
    private Vector2[] _uv = Array.Empty<Vector2>();

    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[]? normals;
    public Color[]? colors;
    public int[] triangles = Array.Empty<int>();

    /// <summary>Changes whenever the geometry or texture coordinates change, so a backend can re-upload.</summary>
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }

    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value; Version++; }
    }

    /// <summary>Sets the texture coordinates in place, without allocating.</summary>
    public void SetUv(int index, Vector2 value)
    {
        _uv[index] = value;
        Version++;
    }

    public void MarkChanged() => Version++;

    /// <summary>A unit square centred on its origin in the x-y plane, vertices lower-left, lower-right, upper-left, upper-right.</summary>
    public static Mesh CreateQuad()
    {
        return new Mesh
        {
            name = "Quad",
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0) },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) },
            normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            triangles = new[] { 0, 2, 1, 2, 3, 1 },
        };
    }
}

/// <summary>Holds the mesh an object draws with its <see cref="MeshRenderer"/>.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
}

/// <summary>Draws the object's mesh with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Material? material;
    /// <summary>Multiplied with the material's colour for this renderer only.</summary>
    public Color tint = Color.white;

    private MeshFilter? _filter;

    // The draw list asks every frame; the object's first filter stays first until it is removed.
    internal MeshFilter? filter => _filter is { IsRemoved: false } kept ? kept : _filter = gameObject.GetComponent<MeshFilter>();
}

/// <summary>A picture in the object's x-y plane, centred on its origin, of a size in world units.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Texture? sprite;
    public Color color = Color.white;
    public Vector2 size = Vector2.One;
    /// <summary>Border in pixels kept unscaled when the picture is stretched (0 = plain stretch).</summary>
    public float sliceBorder;
    /// <summary>Added to the material queue 3000 that sprites sort in.</summary>
    public int sortingOrder;
    /// <summary>Part of the picture to show, from the left: 1 shows all (bars fill this way).</summary>
    public float fillAmount = 1f;

    /// <summary>The screen box (pixels) of the picture as the camera shows it.</summary>
    public RectF ScreenBox(Camera camera) =>
        camera.ScreenBox(transform.localToWorldMatrix, new RectF(-size.X / 2f, -size.Y / 2f, size.X, size.Y));
}

/// <summary>A line of text in the object's x-y plane.</summary>
public sealed class TextMesh : Behaviour
{
    public string text = "";
    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;
    public Color color = Color.white;
    public FontAsset? font;
    public int sortingOrder;

    // Measured at this pixel size; the drawn size follows from the line height.
    private const float _measurePixels = 32f;

    /// <summary>The text's size in its plane, in local units (lines of <see cref="characterSize"/>).</summary>
    public Vector2 LocalSize()
    {
        if (text.Length == 0) return Vector2.Zero;
        var measured = TextRasterizer.Shared.Measure(text, font, _measurePixels);
        int lines = 1 + text.Count(c => c == '\n');
        float lineHeight = measured.Y / lines;
        return lineHeight > 0f ? measured * (characterSize / lineHeight) : Vector2.Zero;
    }

    /// <summary>The screen box (pixels) of the text as the camera shows it, centred on the object.</summary>
    public RectF ScreenBox(Camera camera)
    {
        var size = LocalSize();
        return camera.ScreenBox(transform.localToWorldMatrix, new RectF(-size.X / 2f, -size.Y / 2f, size.X, size.Y));
    }
}

/// <summary>A directional light for lit meshes (the campaign). The direction is the transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    public Color color = Color.white;
    public float intensity = 1f;
    public static Color ambient = new(0.45f, 0.45f, 0.5f);
}
