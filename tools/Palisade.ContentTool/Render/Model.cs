using System.Numerics;
using Palisade.Platform;

namespace Palisade.ContentTool.Render;

/// <summary>How a face is shaded.</summary>
[Flags]
public enum FaceFlags
{
    None = 0,
    /// <summary>Shown at its own colour: fire, glowing elixir, lit windows.</summary>
    Emissive = 1,
    /// <summary>Casts no shadow (flames, glass highlights).</summary>
    NoShadow = 2,
    /// <summary>A shiny surface: gold, gems, metal, glass.</summary>
    Shiny = 4,
    /// <summary>Drawn without outlines against its neighbours (soft things such as leaves).</summary>
    Soft = 8,
    /// <summary>Lit from behind along its silhouette, so a dark shape (the cannon's barrel) stands out from what lies behind it.</summary>
    Rim = 16,
}

public readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C, Color Color, int Group, FaceFlags Flags, int Part);

/// <summary>
/// A low-poly model: flat-coloured triangles. Every primitive added becomes its own outline group, so
/// edges between parts get a soft line. Coordinates are world units (x, z on the ground, y up).
/// </summary>
public sealed class Model
{
    public readonly List<Triangle> Triangles = new();
    private int _nextGroup = 1;

    /// <summary>The part tag given to faces added from now on (used to split one picture into several sprites).</summary>
    public int Part { get; set; }
    public FaceFlags Flags { get; set; }

    public int NewGroup() => _nextGroup++;

    public Model Tri(Vector3 a, Vector3 b, Vector3 c, Color color, int group, FaceFlags flags = FaceFlags.None)
    {
        Triangles.Add(new Triangle(a, b, c, color, group, flags | Flags, Part));
        return this;
    }

    /// <summary>A convex polygon, fanned from its first point.</summary>
    public Model Poly(IReadOnlyList<Vector3> points, Color color, int group, FaceFlags flags = FaceFlags.None)
    {
        for (int i = 1; i + 1 < points.Count; i++) Tri(points[0], points[i], points[i + 1], color, group, flags);
        return this;
    }

    public Model Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, int group, FaceFlags flags = FaceFlags.None) =>
        Poly([a, b, c, d], color, group, flags);

    /// <summary>An axis-aligned box; the top may have its own colour.</summary>
    public Model Box(Vector3 min, Vector3 max, Color color, Color? top = null, FaceFlags flags = FaceFlags.None)
    {
        int g = NewGroup();
        var t = top ?? color;
        Vector3 P(float x, float y, float z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        Quad(P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1), t, g, flags);     // top
        Quad(P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1), color, g, flags); // bottom
        Quad(P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0), color, g, flags); // -z
        Quad(P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1), color, g, flags); // +z
        Quad(P(0, 0, 0), P(0, 0, 1), P(0, 1, 1), P(0, 1, 0), color, g, flags); // -x
        Quad(P(1, 0, 0), P(1, 0, 1), P(1, 1, 1), P(1, 1, 0), color, g, flags); // +x
        return this;
    }

    /// <summary>A box given by its centre on the ground plane, its size and its base height.</summary>
    public Model BoxAt(float cx, float y, float cz, float sx, float sy, float sz, Color color, Color? top = null, FaceFlags flags = FaceFlags.None) =>
        Box(new Vector3(cx - sx / 2, y, cz - sz / 2), new Vector3(cx + sx / 2, y + sy, cz + sz / 2), color, top, flags);

    /// <summary>A vertical prism over a convex outline (x, z), from y0 to y1, shrinking to <paramref name="topScale"/> at the top.</summary>
    public Model Prism(IReadOnlyList<Vector2> outline, float y0, float y1, Color side, Color? top = null, float topScale = 1f, FaceFlags flags = FaceFlags.None, bool capBottom = true)
    {
        int g = NewGroup();
        var c = Vector2.Zero;
        foreach (var p in outline) c += p;
        c /= outline.Count;
        var lower = outline.Select(p => new Vector3(p.X, y0, p.Y)).ToList();
        var upper = outline.Select(p => { var q = c + (p - c) * topScale; return new Vector3(q.X, y1, q.Y); }).ToList();
        for (int i = 0; i < outline.Count; i++)
        {
            int j = (i + 1) % outline.Count;
            if (topScale <= 0.0001f) Tri(lower[i], lower[j], upper[i], side, g, flags);
            else Quad(lower[i], lower[j], upper[j], upper[i], side, g, flags);
        }
        if (topScale > 0.0001f) Poly(upper, top ?? side, g, flags);
        if (capBottom) Poly(lower, side, g, flags);
        return this;
    }

    /// <summary>A faceted cylinder (or cone or frustum) standing on (cx, y, cz).</summary>
    public Model Cylinder(float cx, float y, float cz, float radius, float height, int segments, Color side, Color? top = null,
        float topRadius = -1, float startAngle = 0, FaceFlags flags = FaceFlags.None)
    {
        if (topRadius < 0) topRadius = radius;
        var outline = Ring(cx, cz, radius, segments, startAngle);
        return Prism(outline, y, y + height, side, top, radius > 0 ? topRadius / radius : 1, flags);
    }

    /// <summary>A cone to a point.</summary>
    public Model Cone(float cx, float y, float cz, float radius, float height, int segments, Color color, float startAngle = 0, FaceFlags flags = FaceFlags.None)
    {
        int g = NewGroup();
        var ring = Ring(cx, cz, radius, segments, startAngle);
        var apex = new Vector3(cx, y + height, cz);
        for (int i = 0; i < segments; i++)
        {
            var a = new Vector3(ring[i].X, y, ring[i].Y);
            var b = new Vector3(ring[(i + 1) % segments].X, y, ring[(i + 1) % segments].Y);
            Tri(a, b, apex, color, g, flags);
        }
        Poly(ring.Select(p => new Vector3(p.X, y, p.Y)).ToList(), color, g, flags);
        return this;
    }

    public static List<Vector2> Ring(float cx, float cz, float radius, int segments, float startAngle = 0)
    {
        var points = new List<Vector2>(segments);
        for (int i = 0; i < segments; i++)
        {
            float a = startAngle + i * MathF.Tau / segments;
            points.Add(new Vector2(cx + radius * MathF.Cos(a), cz + radius * MathF.Sin(a)));
        }
        return points;
    }

    /// <summary>A low-poly ball (latitude/longitude), squashed by <paramref name="scale"/>; jitter roughens it with a fixed seed.</summary>
    public Model Sphere(Vector3 centre, Vector3 scale, int rings, int segments, Color color, float jitter = 0, int seed = 0, FaceFlags flags = FaceFlags.None, float startAngle = 0)
    {
        int g = NewGroup();
        var random = new Random(seed);
        var grid = new Vector3[rings + 1, segments];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float theta = startAngle + MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                float k = 1 + (r > 0 && r < rings ? (float)(random.NextDouble() * 2 - 1) * jitter : 0);
                grid[r, s] = centre + n * scale * k;
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int t = (s + 1) % segments;
                if (r > 0) Tri(grid[r, s], grid[r, t], grid[r + 1, t], color, g, flags);
                if (r < rings - 1) Tri(grid[r, s], grid[r + 1, t], grid[r + 1, s], color, g, flags);
            }
        return this;
    }

    /// <summary>A roof with two slopes over the rectangle (x0, z0)-(x1, z1) at eave height y, ridge along x or z.</summary>
    public Model GableRoof(float x0, float z0, float x1, float z1, float y, float height, bool ridgeAlongX, float overhang, Color roof, Color gable, float thickness = 0.06f)
    {
        x0 -= overhang; z0 -= overhang; x1 += overhang; z1 += overhang;
        int g = NewGroup();
        int gg = NewGroup();
        if (ridgeAlongX)
        {
            float zm = (z0 + z1) / 2;
            var r0 = new Vector3(x0, y + height, zm); var r1 = new Vector3(x1, y + height, zm);
            Quad(new Vector3(x0, y, z0), new Vector3(x1, y, z0), r1, r0, roof, g);
            Quad(new Vector3(x0, y, z1), new Vector3(x1, y, z1), r1, r0, roof, g);
            // Eave thickness, so the roof reads as a solid slab.
            Quad(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y - thickness, z0), new Vector3(x0, y - thickness, z0), roof * 0.8f, g);
            Quad(new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y - thickness, z1), new Vector3(x0, y - thickness, z1), roof * 0.8f, g);
            float gx0 = x0 + overhang, gx1 = x1 - overhang;
            Tri(new Vector3(gx0, y, z0 + overhang), new Vector3(gx0, y, z1 - overhang), new Vector3(gx0, y + height - overhang * height / ((z1 - z0) / 2), zm), gable, gg);
            Tri(new Vector3(gx1, y, z0 + overhang), new Vector3(gx1, y, z1 - overhang), new Vector3(gx1, y + height - overhang * height / ((z1 - z0) / 2), zm), gable, gg);
            Tri(new Vector3(x0, y, z0), new Vector3(x0, y, z1), r0, roof * 0.85f, g);
            Tri(new Vector3(x1, y, z0), new Vector3(x1, y, z1), r1, roof * 0.85f, g);
        }
        else
        {
            float xm = (x0 + x1) / 2;
            var r0 = new Vector3(xm, y + height, z0); var r1 = new Vector3(xm, y + height, z1);
            Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), r1, r0, roof, g);
            Quad(new Vector3(x1, y, z0), new Vector3(x1, y, z1), r1, r0, roof, g);
            Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x0, y - thickness, z1), new Vector3(x0, y - thickness, z0), roof * 0.8f, g);
            Quad(new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x1, y - thickness, z1), new Vector3(x1, y - thickness, z0), roof * 0.8f, g);
            float gz0 = z0 + overhang, gz1 = z1 - overhang;
            Tri(new Vector3(x0 + overhang, y, gz0), new Vector3(x1 - overhang, y, gz0), new Vector3(xm, y + height - overhang * height / ((x1 - x0) / 2), gz0), gable, gg);
            Tri(new Vector3(x0 + overhang, y, gz1), new Vector3(x1 - overhang, y, gz1), new Vector3(xm, y + height - overhang * height / ((x1 - x0) / 2), gz1), gable, gg);
            Tri(new Vector3(x0, y, z0), new Vector3(x1, y, z0), r0, roof * 0.85f, g);
            Tri(new Vector3(x0, y, z1), new Vector3(x1, y, z1), r1, roof * 0.85f, g);
        }
        return this;
    }

    /// <summary>A four-sided roof rising to a ridge (or a point when the rectangle is square and ridge is 0).</summary>
    public Model HipRoof(float x0, float z0, float x1, float z1, float y, float height, float overhang, Color roof, float ridge = 0, float thickness = 0.06f)
    {
        x0 -= overhang; z0 -= overhang; x1 += overhang; z1 += overhang;
        int g = NewGroup();
        float xm = (x0 + x1) / 2, zm = (z0 + z1) / 2;
        bool alongX = x1 - x0 >= z1 - z0;
        var a = alongX ? new Vector3(xm - ridge / 2, y + height, zm) : new Vector3(xm, y + height, zm - ridge / 2);
        var b = alongX ? new Vector3(xm + ridge / 2, y + height, zm) : new Vector3(xm, y + height, zm + ridge / 2);
        var p00 = new Vector3(x0, y, z0); var p10 = new Vector3(x1, y, z0); var p11 = new Vector3(x1, y, z1); var p01 = new Vector3(x0, y, z1);
        if (alongX)
        {
            Quad(p00, p10, b, a, roof, g); Quad(p01, p11, b, a, roof, g);
            Tri(p00, p01, a, roof * 0.92f, g); Tri(p10, p11, b, roof * 0.92f, g);
        }
        else
        {
            Quad(p00, p01, b, a, roof, g); Quad(p10, p11, b, a, roof, g);
            Tri(p00, p10, a, roof * 0.92f, g); Tri(p01, p11, b, roof * 0.92f, g);
        }
        var d = new Vector3(0, -thickness, 0);
        Quad(p00, p10, p10 + d, p00 + d, roof * 0.75f, g); Quad(p10, p11, p11 + d, p10 + d, roof * 0.75f, g);
        Quad(p11, p01, p01 + d, p11 + d, roof * 0.75f, g); Quad(p01, p00, p00 + d, p01 + d, roof * 0.75f, g);
        return this;
    }

    /// <summary>Adds another model's faces, moved by a transform, keeping their groups apart from ours.</summary>
    public Model Add(Model other, Matrix4x4 transform)
    {
        var map = new Dictionary<int, int>();
        foreach (var t in other.Triangles)
        {
            if (!map.TryGetValue(t.Group, out int g)) map[t.Group] = g = NewGroup();
            Triangles.Add(t with
            {
                A = Vector3.Transform(t.A, transform),
                B = Vector3.Transform(t.B, transform),
                C = Vector3.Transform(t.C, transform),
                Group = g,
                Flags = t.Flags | Flags,
                Part = Part != 0 ? Part : t.Part,
            });
        }
        return this;
    }

    public Model Add(Model other) => Add(other, Matrix4x4.Identity);

    /// <summary>The same faces moved by a transform.</summary>
    public Model Transformed(Matrix4x4 transform)
    {
        var result = new Model();
        result.Add(this, transform);
        return result;
    }

    /// <summary>Rotation about the vertical axis that turns local +z (forward) into a world direction on the ground.</summary>
    public static Matrix4x4 Facing(Vector3 forward)
    {
        forward = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        var right = new Vector3(forward.Z, 0, -forward.X);
        return new Matrix4x4(right.X, 0, right.Z, 0, 0, 1, 0, 0, forward.X, 0, forward.Z, 0, 0, 0, 0, 1);
    }

    /// <summary>Rotation about the x axis by an angle in radians that swings +y towards +z.</summary>
    public static Matrix4x4 RotX(float angle) => Matrix4x4.CreateRotationX(angle);
    public static Matrix4x4 RotY(float angle) => Matrix4x4.CreateRotationY(angle);
    public static Matrix4x4 RotZ(float angle) => Matrix4x4.CreateRotationZ(angle);
    public static Matrix4x4 Move(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    public static Matrix4x4 Move(Vector3 v) => Matrix4x4.CreateTranslation(v);
}

/// <summary>Colours as light for the renderer's sums.</summary>
public static class ColorLight
{
    /// <summary>The red, green and blue of a colour, to be lit, blended and summed; the alpha is left out.</summary>
    public static Vector3 Rgb(this Color c) => new(c.r, c.g, c.b);
}
