using System.Numerics;
using Palisade.Platform;

namespace Palisade.Campaign.Models;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles into one <see cref="Mesh"/>. Every face gets its
/// own vertices so the lighting shows the facets (the low-poly look). Shapes are placed through a
/// current transform that <see cref="Push"/> and <see cref="Pop"/> nest.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _current = Matrix4x4.Identity;
    private MeshBuilder? _shadows;

    public int TriangleCount => _triangles.Count / 3;

    /// <summary>The soft shadows laid on the ground under this builder's shapes; null while there are none.</summary>
    public MeshBuilder? Shadows => _shadows;

    /// <summary>Places the following shapes through this transform (applied after the current one's parent).</summary>
    public MeshBuilder Push(Vector3 offset, float yawDegrees = 0f, Vector3? scale = null, float pitchDegrees = 0f, float rollDegrees = 0f)
    {
        _stack.Push(_current);
        var local = Matrix4x4.CreateScale(scale ?? Vector3.One) *
                    Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(pitchDegrees, yawDegrees, rollDegrees)) *
                    Matrix4x4.CreateTranslation(offset);
        _current = local * _current;
        return this;
    }

    public MeshBuilder Pop()
    {
        _current = _stack.Pop();
        return this;
    }

    /// <summary>A triangle whose front is the side from which a, b, c run clockwise (the engine's convention).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color) => Triangle(a, b, c, color, color, color);

    /// <summary>A triangle with a colour per corner, blended across the face (gradients, soft edges).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colorA, Color colorB, Color colorC)
    {
        a = Vector3.Transform(a, _current);
        b = Vector3.Transform(b, _current);
        c = Vector3.Transform(c, _current);
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _colors.Add(colorA); _colors.Add(colorB); _colors.Add(colorC);
        _triangles.Add(i); _triangles.Add(i + 1); _triangles.Add(i + 2);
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
        Vector3 At(float x, float z) => Vector3.Transform(baseCenter + new Vector3(x, Lift, z), _current);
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

    /// <summary>A triangle turned so that its front faces away from <paramref name="inside"/> (for convex solids).</summary>
    public void OutwardTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) (b, c) = (c, b);
        Triangle(a, b, c, color);
    }

    /// <summary>A flat four-sided face, front away from <paramref name="inside"/>.</summary>
    public void OutwardQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color color)
    {
        OutwardTriangle(a, b, c, inside, color);
        OutwardTriangle(a, c, d, inside, color);
    }

    /// <summary>A flat face seen from above (+y): corners in any order around the face.</summary>
    public void UpQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) =>
        OutwardQuad(a, b, c, d, (a + b + c + d) / 4f - Vector3.UnitY, color);

    /// <summary>A box centred at <paramref name="center"/>; the top face may take its own colour.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Color? top = null, Color? bottom = null)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        OutwardQuad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), center, top ?? color);
        OutwardQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), center, bottom ?? color);
        OutwardQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), center, color);
        OutwardQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), center, color);
        OutwardQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), center, color);
        OutwardQuad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), center, color);
    }

    /// <summary>A box standing on <paramref name="baseCenter"/>.</summary>
    public void Block(Vector3 baseCenter, Vector3 size, Color color, Color? top = null) =>
        Box(baseCenter + new Vector3(0, size.Y / 2f, 0), size, color, top);

    /// <summary>A pitched roof over a width (x) by depth (z) rectangle, its ridge along x.</summary>
    public void GableRoof(Vector3 baseCenter, float width, float depth, float height, Color roof, Color gable)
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

    /// <summary>A frustum of a regular prism (cylinder when the radii match, cone when the top is 0).</summary>
    public void Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Color color,
        Color? top = null, float phaseDegrees = 0f)
    {
        sides = Math.Max(3, sides);
        var inside = baseCenter + new Vector3(0, height / 2f, 0);
        var topCenter = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = (phaseDegrees + 360f * i / sides) * Rotations.Deg2Rad, a1 = (phaseDegrees + 360f * (i + 1) / sides) * Rotations.Deg2Rad;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = baseCenter + d0 * bottomRadius;
            var b1 = baseCenter + d1 * bottomRadius;
            var t0 = topCenter + d0 * topRadius;
            var t1 = topCenter + d1 * topRadius;
            if (topRadius > 1e-4f)
            {
                OutwardQuad(b0, b1, t1, t0, inside, color);
                OutwardTriangle(topCenter, t0, t1, inside, top ?? color);
            }
            else OutwardTriangle(b0, b1, topCenter, inside, color);
            OutwardTriangle(baseCenter, b0, b1, inside, color);
        }
    }

    public void Cylinder(Vector3 baseCenter, float radius, float height, int sides, Color color, Color? top = null) =>
        Frustum(baseCenter, radius, radius, height, sides, color, top);

    public void Cone(Vector3 baseCenter, float radius, float height, int sides, Color color, float phaseDegrees = 0f) =>
        Frustum(baseCenter, radius, 0f, height, sides, color, null, phaseDegrees);

    /// <summary>A four-sided pyramid (hip roof) over a width by depth rectangle.</summary>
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

    public void DoubleSided(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, b, color);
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

    /// <summary>Adds every triangle (and shadow) of another builder, placed through the current transform.</summary>
    public void Append(MeshBuilder other)
    {
        for (int t = 0; t < other._triangles.Count; t += 3)
        {
            int i = other._triangles[t];
            Triangle(other._vertices[i], other._vertices[i + 1], other._vertices[i + 2], other._colors[i], other._colors[i + 1], other._colors[i + 2]);
        }
        if (other._shadows == null) return;
        _shadows ??= new MeshBuilder();
        _shadows._current = _current;
        _shadows.Append(other._shadows);
        _shadows._current = Matrix4x4.Identity;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = _vertices.ToArray(),
            normals = _normals.ToArray(),
            colors = _colors.ToArray(),
            triangles = _triangles.ToArray(),
        };
        mesh.uv = new Vector2[mesh.vertices.Length];
        return mesh;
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
