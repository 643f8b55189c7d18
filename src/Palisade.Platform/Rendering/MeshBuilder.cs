using System.Numerics;

namespace Palisade.Platform;

/// <summary>How an offline renderer shades a face; the live renderer lights every face alike.</summary>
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

/// <summary>
/// One face of a <see cref="MeshBuilder"/>, its corners already placed. <see cref="Reversed"/> says the
/// face's front is the other side: a built <see cref="Mesh"/> lists it a, c, b. The corners stay in the
/// order they were given, because the offline renderer turns every face to the eye and reads them so.
/// </summary>
public readonly record struct MeshTriangle(Vector3 A, Vector3 B, Vector3 C, Color ColorA, Color ColorB, Color ColorC,
    int Group, FaceFlags Flags, int Part, bool Reversed)
{
    /// <summary>The face's colour where it is drawn flat (its first corner's).</summary>
    public Color Color => ColorA;
}

/// <summary>
/// The one kit for low-poly models, shared by the live kingdom and the content tool's offline renderer:
/// flat-coloured triangles, placed through a transform stack (<see cref="Push(Vector3, float, Vector3?, float, float)"/>,
/// <see cref="Pop"/>), each tagged with an outline group (boxes, prisms, cylinders, cones, balls and
/// eaved roofs start one each, so the offline renderer draws a line between parts), shading flags and a
/// part (to split one picture into several sprites). <see cref="Build"/> turns them into a <see cref="Mesh"/> whose every face has its own vertices, so the lighting shows the facets.
/// Coordinates are world units, x and z on the ground, y up.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<MeshTriangle> _triangles = new();
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _current = Matrix4x4.Identity;
    private MeshBuilder? _shadows;
    private int _nextGroup = 1;

    public IReadOnlyList<MeshTriangle> Triangles => _triangles;
    public int TriangleCount => _triangles.Count;

    /// <summary>The part tag given to faces added from now on.</summary>
    public int Part { get; set; }

    /// <summary>Flags added to every face added from now on.</summary>
    public FaceFlags Flags { get; set; }

    /// <summary>The soft shadows laid on the ground under this builder's shapes; null while there are none.</summary>
    public MeshBuilder? Shadows => _shadows;

    public int NewGroup() => _nextGroup++;

    /// <summary>Places the following shapes through this transform (applied after the current one's parent).</summary>
    public MeshBuilder Push(Vector3 offset, float yawDegrees = 0f, Vector3? scale = null, float pitchDegrees = 0f, float rollDegrees = 0f) =>
        Push(Matrix4x4.CreateScale(scale ?? Vector3.One) *
             Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(pitchDegrees, yawDegrees, rollDegrees)) *
             Matrix4x4.CreateTranslation(offset));

    public MeshBuilder Push(Matrix4x4 transform)
    {
        _current = _stack.Count == 0 ? transform : transform * _current;
        _stack.Push(_current);
        return this;
    }

    public MeshBuilder Pop()
    {
        _stack.Pop();
        _current = _stack.Count == 0 ? Matrix4x4.Identity : _stack.Peek();
        return this;
    }

    // Outside every Push the corners are kept exactly as given.
    private Vector3 Place(Vector3 point) => _stack.Count == 0 ? point : Vector3.Transform(point, _current);

    private void Add(Vector3 a, Vector3 b, Vector3 c, Color colorA, Color colorB, Color colorC, int group, FaceFlags flags, bool reversed) =>
        _triangles.Add(new MeshTriangle(Place(a), Place(b), Place(c), colorA, colorB, colorC, group, flags | Flags, Part, reversed));

    /// <summary>A triangle whose front is the side from which a, b, c run clockwise (the engine's convention).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color) => Triangle(a, b, c, color, color, color);

    /// <summary>A triangle with a colour per corner, blended across the face (gradients, soft edges).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colorA, Color colorB, Color colorC) =>
        Add(a, b, c, colorA, colorB, colorC, 0, FaceFlags.None, false);

    /// <summary>A triangle in an outline group.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, int group, FaceFlags flags = FaceFlags.None)
    {
        Add(a, b, c, color, color, color, group, flags, false);
        return this;
    }

    // A face of a convex solid: its front turned away from the solid's inside.
    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color, int group, FaceFlags flags)
    {
        var n = Vector3.Cross(b - a, c - a);
        Add(a, b, c, color, color, color, group, flags, Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f);
    }

    /// <summary>A triangle turned so that its front faces away from <paramref name="inside"/> (for convex solids).</summary>
    public void OutwardTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color) => Face(a, b, c, inside, color, 0, FaceFlags.None);

    /// <summary>A flat four-sided face, front away from <paramref name="inside"/>.</summary>
    public void OutwardQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color color) => Side([a, b, c, d], inside, color, 0, FaceFlags.None);

    /// <summary>A flat face seen from above (+y): corners in any order around the face.</summary>
    public void UpQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) =>
        OutwardQuad(a, b, c, d, (a + b + c + d) / 4f - Vector3.UnitY, color);

    public void DoubleSided(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, b, color);
    }

    /// <summary>A convex polygon, fanned from its first point.</summary>
    public MeshBuilder Poly(IReadOnlyList<Vector3> points, Color color, int group, FaceFlags flags = FaceFlags.None)
    {
        for (int i = 1; i + 1 < points.Count; i++) Triangle(points[0], points[i], points[i + 1], color, group, flags);
        return this;
    }

    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, int group, FaceFlags flags = FaceFlags.None) =>
        Poly([a, b, c, d], color, group, flags);

    // A side of a convex solid, fanned from its first point, its front away from the inside.
    private void Side(IReadOnlyList<Vector3> points, Vector3 inside, Color color, int group, FaceFlags flags)
    {
        for (int i = 1; i + 1 < points.Count; i++) Face(points[0], points[i], points[i + 1], inside, color, group, flags);
    }

    /// <summary>An axis-aligned box between two corners; the top may have its own colour.</summary>
    public MeshBuilder Box(Vector3 min, Vector3 max, Color color, Color? top = null, FaceFlags flags = FaceFlags.None)
    {
        int g = NewGroup();
        var t = top ?? color;
        var inside = (min + max) / 2f;
        Vector3 P(float x, float y, float z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        Side([P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1)], inside, t, g, flags);     // top
        Side([P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1)], inside, color, g, flags); // bottom
        Side([P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0)], inside, color, g, flags); // -z
        Side([P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1)], inside, color, g, flags); // +z
        Side([P(0, 0, 0), P(0, 0, 1), P(0, 1, 1), P(0, 1, 0)], inside, color, g, flags); // -x
        Side([P(1, 0, 0), P(1, 0, 1), P(1, 1, 1), P(1, 1, 0)], inside, color, g, flags); // +x
        return this;
    }

    /// <summary>A box centred at <paramref name="center"/>.</summary>
    public MeshBuilder BoxAround(Vector3 center, Vector3 size, Color color, Color? top = null)
    {
        var half = size / 2f;
        return Box(center - half, center + half, color, top);
    }

    /// <summary>A box standing on (cx, y, cz): the middle of its base.</summary>
    public MeshBuilder Block(float cx, float y, float cz, float sx, float sy, float sz, Color color, Color? top = null, FaceFlags flags = FaceFlags.None) =>
        Box(new Vector3(cx - sx / 2, y, cz - sz / 2), new Vector3(cx + sx / 2, y + sy, cz + sz / 2), color, top, flags);

    public MeshBuilder Block(Vector3 baseCenter, Vector3 size, Color color, Color? top = null) =>
        Block(baseCenter.X, baseCenter.Y, baseCenter.Z, size.X, size.Y, size.Z, color, top);

    /// <summary>A vertical prism over a convex outline (x, z), from y0 to y1, shrinking to <paramref name="topScale"/> at the top.</summary>
    public MeshBuilder Prism(IReadOnlyList<Vector2> outline, float y0, float y1, Color side, Color? top = null, float topScale = 1f,
        FaceFlags flags = FaceFlags.None, bool capBottom = true)
    {
        int g = NewGroup();
        var c = Vector2.Zero;
        foreach (var p in outline) c += p;
        c /= outline.Count;
        var lower = outline.Select(p => new Vector3(p.X, y0, p.Y)).ToList();
        var upper = outline.Select(p => { var q = c + (p - c) * topScale; return new Vector3(q.X, y1, q.Y); }).ToList();
        var inside = new Vector3(c.X, (y0 + y1) / 2, c.Y);
        for (int i = 0; i < outline.Count; i++)
        {
            int j = (i + 1) % outline.Count;
            if (topScale <= 0.0001f) Face(lower[i], lower[j], upper[i], inside, side, g, flags);
            else Side([lower[i], lower[j], upper[j], upper[i]], inside, side, g, flags);
        }
        if (topScale > 0.0001f) Side(upper, inside, top ?? side, g, flags);
        if (capBottom) Side(lower, inside, side, g, flags);
        return this;
    }

    /// <summary>A faceted cylinder (or cone or frustum) standing on (cx, y, cz); angles in radians.</summary>
    public MeshBuilder Cylinder(float cx, float y, float cz, float radius, float height, int segments, Color side, Color? top = null,
        float topRadius = -1, float startAngle = 0, FaceFlags flags = FaceFlags.None)
    {
        if (topRadius < 0) topRadius = radius;
        var outline = Ring(cx, cz, radius, segments, startAngle);
        return Prism(outline, y, y + height, side, top, radius > 0 ? topRadius / radius : 1, flags);
    }

    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int segments, Color side, Color? top = null,
        float topRadius = -1, float startAngle = 0, FaceFlags flags = FaceFlags.None) =>
        Cylinder(baseCenter.X, baseCenter.Y, baseCenter.Z, radius, height, segments, side, top, topRadius, startAngle, flags);

    /// <summary>A cone to a point, standing on (cx, y, cz).</summary>
    public MeshBuilder Cone(float cx, float y, float cz, float radius, float height, int segments, Color color, float startAngle = 0, FaceFlags flags = FaceFlags.None)
    {
        int g = NewGroup();
        var ring = Ring(cx, cz, radius, segments, startAngle);
        var apex = new Vector3(cx, y + height, cz);
        var inside = new Vector3(cx, y + height / 3, cz);
        for (int i = 0; i < segments; i++)
        {
            var a = new Vector3(ring[i].X, y, ring[i].Y);
            var b = new Vector3(ring[(i + 1) % segments].X, y, ring[(i + 1) % segments].Y);
            Face(a, b, apex, inside, color, g, flags);
        }
        Side(ring.Select(p => new Vector3(p.X, y, p.Y)).ToList(), inside, color, g, flags);
        return this;
    }

    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments, Color color, float startAngle = 0, FaceFlags flags = FaceFlags.None) =>
        Cone(baseCenter.X, baseCenter.Y, baseCenter.Z, radius, height, segments, color, startAngle, flags);

    /// <summary>The corners of a regular polygon around (cx, cz), as (x, z).</summary>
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
    public MeshBuilder Sphere(Vector3 centre, Vector3 scale, int rings, int segments, Color color, float jitter = 0, int seed = 0,
        FaceFlags flags = FaceFlags.None, float startAngle = 0)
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
                if (r > 0) Face(grid[r, s], grid[r, t], grid[r + 1, t], centre, color, g, flags);
                if (r < rings - 1) Face(grid[r, s], grid[r + 1, t], grid[r + 1, s], centre, color, g, flags);
            }
        return this;
    }

    /// <summary>A rough rock: a squashed, jittered octahedron-like blob.</summary>
    public void Rock(Vector3 baseCenter, float radius, Color color, int seed)
    {
        var pts = new Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            float a = (60f * i + ModelNoise.Range(seed, i, -15f, 15f)) * Rotations.Deg2Rad;
            float r = radius * ModelNoise.Range(seed, i + 10, 0.75f, 1.15f);
            pts[i] = baseCenter + new Vector3(MathF.Cos(a) * r, radius * 0.15f, MathF.Sin(a) * r);
        }
        var top = baseCenter + new Vector3(ModelNoise.Range(seed, 20, -0.2f, 0.2f) * radius, radius * ModelNoise.Range(seed, 21, 0.7f, 1.1f), 0);
        var inside = baseCenter + new Vector3(0, radius * 0.3f, 0);
        for (int i = 0; i < 6; i++)
        {
            OutwardTriangle(pts[i], pts[(i + 1) % 6], top, inside, color);
            OutwardTriangle(pts[i], pts[(i + 1) % 6], baseCenter, inside, color);
        }
    }

    /// <summary>A pitched roof closed underneath, over a width (x) by depth (z) rectangle, its ridge along x, seen from every side.</summary>
    public void SolidGableRoof(Vector3 baseCenter, float width, float depth, float height, Color roof, Color gable)
    {
        float w = width / 2f, d = depth / 2f;
        var inside = baseCenter + new Vector3(0, height * 0.3f, 0);
        Vector3 P(float x, float y, float z) => baseCenter + new Vector3(x, y, z);
        OutwardQuad(P(-w, 0, -d), P(w, 0, -d), P(w, height, 0), P(-w, height, 0), inside, roof);
        OutwardQuad(P(-w, 0, d), P(w, 0, d), P(w, height, 0), P(-w, height, 0), inside, roof);
        OutwardTriangle(P(-w, 0, -d), P(-w, 0, d), P(-w, height, 0), inside, gable);
        OutwardTriangle(P(w, 0, -d), P(w, 0, d), P(w, height, 0), inside, gable);
        OutwardQuad(P(-w, 0, -d), P(w, 0, -d), P(w, 0, d), P(-w, 0, d), inside, gable);
    }

    /// <summary>
    /// A roof with two slopes and eaves over the rectangle (x0, z0)-(x1, z1) at eave height y, ridge along x or z:
    /// it overhangs the walls, its slabs have a thickness and its gables sit back over the walls.
    /// </summary>
    public MeshBuilder GableRoof(float x0, float z0, float x1, float z1, float y, float height, bool ridgeAlongX, float overhang, Color roof, Color gable,
        float thickness = 0.06f)
    {
        x0 -= overhang; z0 -= overhang; x1 += overhang; z1 += overhang;
        int g = NewGroup();
        int gg = NewGroup();
        // Along the ridge (a) and across it (c): one roof for either way round.
        var (a0, a1, c0, c1) = ridgeAlongX ? (x0, x1, z0, z1) : (z0, z1, x0, x1);
        Vector3 P(float a, float up, float c) => ridgeAlongX ? new Vector3(a, up, c) : new Vector3(c, up, a);
        float cm = (c0 + c1) / 2;
        var r0 = P(a0, y + height, cm); var r1 = P(a1, y + height, cm);
        Quad(P(a0, y, c0), P(a1, y, c0), r1, r0, roof, g);
        Quad(P(a0, y, c1), P(a1, y, c1), r1, r0, roof, g);
        // Eave thickness, so the roof reads as a solid slab.
        Quad(P(a0, y, c0), P(a1, y, c0), P(a1, y - thickness, c0), P(a0, y - thickness, c0), roof * 0.8f, g);
        Quad(P(a0, y, c1), P(a1, y, c1), P(a1, y - thickness, c1), P(a0, y - thickness, c1), roof * 0.8f, g);
        float ga0 = a0 + overhang, ga1 = a1 - overhang;
        float gableTop = y + height - overhang * height / ((c1 - c0) / 2);
        Triangle(P(ga0, y, c0 + overhang), P(ga0, y, c1 - overhang), P(ga0, gableTop, cm), gable, gg);
        Triangle(P(ga1, y, c0 + overhang), P(ga1, y, c1 - overhang), P(ga1, gableTop, cm), gable, gg);
        Triangle(P(a0, y, c0), P(a0, y, c1), r0, roof * 0.85f, g);
        Triangle(P(a1, y, c0), P(a1, y, c1), r1, roof * 0.85f, g);
        return this;
    }

    /// <summary>A four-sided roof with eaves rising to a ridge (or a point when the rectangle is square and ridge is 0).</summary>
    public MeshBuilder HipRoof(float x0, float z0, float x1, float z1, float y, float height, float overhang, Color roof, float ridge = 0, float thickness = 0.06f)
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
            Triangle(p00, p01, a, roof * 0.92f, g); Triangle(p10, p11, b, roof * 0.92f, g);
        }
        else
        {
            Quad(p00, p01, b, a, roof, g); Quad(p10, p11, b, a, roof, g);
            Triangle(p00, p10, a, roof * 0.92f, g); Triangle(p01, p11, b, roof * 0.92f, g);
        }
        var d = new Vector3(0, -thickness, 0);
        Quad(p00, p10, p10 + d, p00 + d, roof * 0.75f, g); Quad(p10, p11, p11 + d, p10 + d, roof * 0.75f, g);
        Quad(p11, p01, p01 + d, p11 + d, roof * 0.75f, g); Quad(p01, p00, p00 + d, p01 + d, roof * 0.75f, g);
        return this;
    }

    /// <summary>A four-sided pyramid closed underneath over a width by depth rectangle, faces turned outward.</summary>
    public void Pyramid(Vector3 baseCenter, float width, float depth, float height, Color color)
    {
        float w = width / 2f, d = depth / 2f;
        var apex = baseCenter + new Vector3(0, height, 0);
        var inside = baseCenter + new Vector3(0, height * 0.25f, 0);
        var c = new[] { baseCenter + new Vector3(-w, 0, -d), baseCenter + new Vector3(w, 0, -d), baseCenter + new Vector3(w, 0, d), baseCenter + new Vector3(-w, 0, d) };
        for (int i = 0; i < 4; i++) OutwardTriangle(c[i], c[(i + 1) % 4], apex, inside, color);
        OutwardQuad(c[0], c[1], c[2], c[3], inside, color);
    }

    /// <summary>A thin two-sided flag in the x-y plane, hanging from (0, 0) to the right and down.</summary>
    public void Pennant(Vector3 topLeft, float width, float height, Color color, bool swallowtail = true)
    {
        var a = topLeft;
        var b = topLeft + new Vector3(width, 0, 0);
        var c = topLeft + new Vector3(width, -height, 0);
        var d = topLeft + new Vector3(0, -height, 0);
        var notch = topLeft + new Vector3(width * 0.65f, -height * 0.5f, 0);
        if (swallowtail)
        {
            DoubleSided(a, b, notch, color);
            DoubleSided(a, notch, d, color);
            DoubleSided(notch, c, d, color);
        }
        else
        {
            DoubleSided(a, b, c, color);
            DoubleSided(a, c, d, color);
        }
    }

    /// <summary>
    /// A soft contact shadow under a shape standing at <paramref name="baseCenter"/>: an ellipse on the
    /// ground, dark over most of its width and fading to nothing at its rim, so the shade is deepest
    /// where a wall meets the ground. Shadows collect in <see cref="Shadows"/>, apart from the lit
    /// shapes, since they blend over the ground.
    /// </summary>
    public void ContactShadow(Vector3 baseCenter, float radiusX, float radiusZ)
    {
        const int Sides = 20;
        const float Lift = 0.06f; // above paths and ponds, which lie up to 0.05 over the ground
        // Rings from the middle out: how far out (of the radius) and how dark (of the full tone).
        ReadOnlySpan<float> reach = [0f, 0.68f, 0.85f, 1f];
        ReadOnlySpan<float> strength = [1f, 0.95f, 0.45f, 0f];
        var shadows = _shadows ??= new MeshBuilder();
        Vector3 At(float x, float z) => Place(baseCenter + new Vector3(x, Lift, z));
        for (int i = 0; i < Sides; i++)
        {
            float a0 = MathF.Tau * i / Sides, a1 = MathF.Tau * (i + 1) / Sides;
            float c0 = MathF.Cos(a0), s0 = MathF.Sin(a0), c1 = MathF.Cos(a1), s1 = MathF.Sin(a1);
            for (int r = 0; r + 1 < reach.Length; r++)
            {
                float ri = reach[r], ro = reach[r + 1];
                Color inner = ShadowTone.WithAlpha(strength[r]), outer = ShadowTone.WithAlpha(strength[r + 1]);
                var inner0 = At(c0 * radiusX * ri, s0 * radiusZ * ri);
                var inner1 = At(c1 * radiusX * ri, s1 * radiusZ * ri);
                var outer0 = At(c0 * radiusX * ro, s0 * radiusZ * ro);
                var outer1 = At(c1 * radiusX * ro, s1 * radiusZ * ro);
                if (r == 0)
                {
                    shadows.Triangle(inner0, outer1, outer0, inner, outer, outer);
                    continue;
                }
                shadows.Triangle(inner0, inner1, outer1, inner, inner, outer);
                shadows.Triangle(inner0, outer1, outer0, inner, outer, outer);
            }
        }
    }

    /// <summary>The colour of a contact shadow's middle: a cool dark, so shade reads as shade on every ground.</summary>
    public static readonly Color ShadowTone = new(0.06f, 0.08f, 0.14f);

    /// <summary>
    /// Adds another builder's faces (and shadows) placed through the current transform, keeping their
    /// outline groups apart from ours; our flags join theirs, and our part, when set, replaces theirs.
    /// </summary>
    public MeshBuilder Add(MeshBuilder other)
    {
        var groups = new Dictionary<int, int>();
        foreach (var t in other._triangles)
        {
            if (!groups.TryGetValue(t.Group, out int g)) groups[t.Group] = g = NewGroup();
            _triangles.Add(t with
            {
                // Through the transform even outside every Push (the identity then): the sprites are pinned to these sums bit for bit.
                A = Vector3.Transform(t.A, _current),
                B = Vector3.Transform(t.B, _current),
                C = Vector3.Transform(t.C, _current),
                Group = g,
                Flags = t.Flags | Flags,
                Part = Part != 0 ? Part : t.Part,
            });
        }
        if (other._shadows == null) return this;
        (_shadows ??= new MeshBuilder()).Add(other._shadows, _current);
        return this;
    }

    /// <summary>Adds another builder's faces moved by a transform (after the current one).</summary>
    public MeshBuilder Add(MeshBuilder other, Matrix4x4 transform) => Push(transform).Add(other).Pop();

    /// <summary>The same faces moved by a transform.</summary>
    public MeshBuilder Transformed(Matrix4x4 transform) => new MeshBuilder().Add(this, transform);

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

    /// <summary>The faces as a mesh, each with its own three vertices and flat normal; faces with no area are left out.</summary>
    public Mesh Build(string name)
    {
        var vertices = new List<Vector3>(_triangles.Count * 3);
        var normals = new List<Vector3>(_triangles.Count * 3);
        var colors = new List<Color>(_triangles.Count * 3);
        foreach (var t in _triangles)
        {
            var (a, b, c, colorA, colorB, colorC) = t.Reversed
                ? (t.A, t.C, t.B, t.ColorA, t.ColorC, t.ColorB)
                : (t.A, t.B, t.C, t.ColorA, t.ColorB, t.ColorC);
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) continue;
            n = Vector3.Normalize(n);
            vertices.Add(a); vertices.Add(b); vertices.Add(c);
            normals.Add(n); normals.Add(n); normals.Add(n);
            colors.Add(colorA); colors.Add(colorB); colors.Add(colorC);
        }
        return new Mesh
        {
            name = name,
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            colors = colors.ToArray(),
            triangles = Enumerable.Range(0, vertices.Count).ToArray(),
            uv = new Vector2[vertices.Count],
        };
    }
}

/// <summary>Deterministic variation for the models (a hash, not a random source: the same model every time).</summary>
public static class ModelNoise
{
    public static float Unit(int seed, int index)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    public static float Range(int seed, int index, float min, float max) => min + (max - min) * Unit(seed, index);
}
