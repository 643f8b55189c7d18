using System.Numerics;
using Palisade.ContentTool.Render;
using Palisade.Platform;
using static Palisade.ContentTool.Art.SpritePalette;

namespace Palisade.ContentTool.Art;

/// <summary>
/// The scaffolding round a building going up, one for each footprint size: poles along the footprint's
/// edges, ledgers and walk boards at every level, braces, a ladder and a hanging cloth. The faces on the two
/// far sides carry <see cref="BackPart"/>, the rest <see cref="FrontPart"/>, so that the game can draw the
/// far half behind the building and the near half over it.
/// </summary>
public static class ScaffoldingModels
{
    public const int BackPart = 1, FrontPart = 2;

    private static readonly Color Pole = Color.FromHex(0x9A6B42);
    private static readonly Color Plank = Color.FromHex(0xD8A868);
    private static readonly Color PlankTop = Color.FromHex(0xE6BE84);
    private static readonly Color Canvas = Color.FromHex(0xF4DFAE);
    private static readonly Color Hem = Color.FromHex(0xC9894E);
    private static readonly Color Rope = Color.FromHex(0x6B5238);

    /// <summary>How high the top walk board stands over a footprint of that size: about the eaves of the buildings that size.</summary>
    public static float Height(int n) => n switch { 1 => 0.9f, 2 => 1.35f, 3 => 1.7f, _ => 2.3f };

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static MeshBuilder Scaffolding(int n)
    {
        var m = new MeshBuilder();
        // The pole line sits just inside the footprint, so the frame never reaches over a neighbour's cells.
        float a = n == 1 ? 0.1f : 0.14f, b = n - a;
        float top = Height(n);
        int bays = Math.Max(1, (int)MathF.Round((b - a) / 1.3f));
        var levels = Levels(n, top);

        // Sides as (start corner, end corner, outward direction); the near sides face −z and −x.
        var sides = new (Vector3 from, Vector3 to, Vector3 outward, int part)[]
        {
            (V(a, 0, a), V(b, 0, a), V(0, 0, -1), FrontPart),
            (V(a, 0, a), V(a, 0, b), V(-1, 0, 0), FrontPart),
            (V(a, 0, b), V(b, 0, b), V(0, 0, 1), BackPart),
            (V(b, 0, a), V(b, 0, b), V(1, 0, 0), BackPart),
        };

        // Poles: the far corner belongs to the back, the other corners to the front.
        var poles = new HashSet<(float, float)>();
        foreach (var (from, to, _, part) in sides)
            for (int i = 0; i <= bays; i++)
            {
                var p = Vector3.Lerp(from, to, i / (float)bays);
                if (!poles.Add((MathF.Round(p.X, 3), MathF.Round(p.Z, 3)))) continue;
                bool farCorner = MathF.Abs(p.X - b) < 1e-3f && MathF.Abs(p.Z - b) < 1e-3f;
                bool onBack = part == BackPart && !(MathF.Abs(p.X - a) < 1e-3f || MathF.Abs(p.Z - a) < 1e-3f);
                m.Part = farCorner || onBack ? BackPart : FrontPart;
                m.Cylinder(p.X, 0, p.Z, 0.05f, top + 0.22f, 6, Pole, PlankTop);
            }

        foreach (var (from, to, outward, part) in sides)
        {
            m.Part = part;
            var along = Vector3.Normalize(to - from);
            var inward = -outward;
            foreach (float y in levels)
            {
                // A ledger outside the poles, and walk boards laid inside them.
                Beam(m, from + outward * 0.07f + V(0, y - 0.05f, 0) - along * 0.08f, to + outward * 0.07f + V(0, y - 0.05f, 0) + along * 0.08f, 0.05f, 0.1f, Plank);
                for (int k = 0; k < 2; k++)
                {
                    var near = from + inward * (0.06f + k * 0.12f);
                    var far = to + inward * (0.17f + k * 0.12f);
                    m.Box(Min(near, far, y), Max(near, far, y + 0.04f), Plank, PlankTop);
                }
            }
            // A top rail, so the highest board reads as a walkway.
            Beam(m, from + outward * 0.07f + V(0, top + 0.16f, 0), to + outward * 0.07f + V(0, top + 0.16f, 0), 0.04f, 0.07f, Plank);
            // Braces across each bay, alternating, on the outside of the ledgers.
            for (int i = 0; i < bays; i++)
            {
                var p0 = Vector3.Lerp(from, to, i / (float)bays) + outward * 0.12f;
                var p1 = Vector3.Lerp(from, to, (i + 1) / (float)bays) + outward * 0.12f;
                float low = 0.08f, high = levels[^1] - 0.06f;
                if (i % 2 == 0) Beam(m, p0 + V(0, low, 0), p1 + V(0, high, 0), 0.04f, 0.06f, Pole);
                else Beam(m, p0 + V(0, high, 0), p1 + V(0, low, 0), 0.04f, 0.06f, Pole);
            }
        }

        m.Part = FrontPart;
        if (n >= 2) Ladder(m, V(a - 0.11f, 0, a + (b - a) * (bays > 1 ? 0.5f / bays : 0.3f)), top, n);
        if (n >= 2) Cloth(m, a, b, bays, top, levels);
        m.Part = 0;
        return m;
    }

    private static List<float> Levels(int n, float top)
    {
        // Evenly spaced from knee height to the top board.
        int count = n >= 4 ? 3 : 2;
        var levels = new List<float>();
        for (int i = 0; i < count; i++) levels.Add(top * (i + 1) / count);
        return levels;
    }

    private static Vector3 Min(Vector3 p, Vector3 q, float y) => new(MathF.Min(p.X, q.X), y, MathF.Min(p.Z, q.Z));
    private static Vector3 Max(Vector3 p, Vector3 q, float y) => new(MathF.Max(p.X, q.X), y, MathF.Max(p.Z, q.Z));

    /// <summary>A squared timber from p to q, <paramref name="width"/> across and <paramref name="depth"/> up, lying flat against the side.</summary>
    private static void Beam(MeshBuilder m, Vector3 p, Vector3 q, float width, float depth, Color colour)
    {
        var axis = q - p;
        float length = axis.Length();
        if (length < 1e-4f) return;
        var dir = axis / length;
        // Keep the beam's broad side vertical (facing out of the side it lies on).
        var side = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY));
        var up = Vector3.Cross(side, dir);
        var basis = new Matrix4x4(side.X, side.Y, side.Z, 0, up.X, up.Y, up.Z, 0, dir.X, dir.Y, dir.Z, 0, p.X, p.Y, p.Z, 1);
        var beam = new MeshBuilder().Box(V(-width / 2, -depth / 2, 0), V(width / 2, depth / 2, length), colour);
        m.Add(beam, basis);
    }

    /// <summary>A ladder up the near −x side to the top board, its foot on the footprint's edge.</summary>
    private static void Ladder(MeshBuilder m, Vector3 foot, float top, int n)
    {
        float lean = 0.05f, halfWidth = n >= 3 ? 0.16f : 0.13f;
        var footL = foot + V(-lean, 0, -halfWidth);
        var footR = foot + V(-lean, 0, halfWidth);
        var headL = foot + V(0, top + 0.3f, -halfWidth);
        var headR = foot + V(0, top + 0.3f, halfWidth);
        Beam(m, footL, headL, 0.045f, 0.045f, Pole);
        Beam(m, footR, headR, 0.045f, 0.045f, Pole);
        for (float t = 0.12f; t < 0.96f; t += 0.36f / (top + 0.3f))
        {
            var l = Vector3.Lerp(footL, headL, t);
            var r = Vector3.Lerp(footR, headR, t);
            Beam(m, l, r, 0.035f, 0.035f, Plank);
        }
    }

    /// <summary>A canvas hung in folds behind the top ledger over the last bay of the near −z side, tied up short of the ground.</summary>
    private static void Cloth(MeshBuilder m, float a, float b, int bays, float top, List<float> levels)
    {
        float x0 = a + (b - a) * (bays - 1) / bays + 0.08f, x1 = b - 0.08f;
        float yTop = top - 0.02f, yBottom = levels.Count > 1 ? levels[^2] * 0.55f : top * 0.35f;
        const int folds = 8;
        int g = m.NewGroup();
        for (int i = 0; i < folds; i++)
        {
            float t0 = i / (float)folds, t1 = (i + 1) / (float)folds;
            float xa = x0 + (x1 - x0) * t0, xb = x0 + (x1 - x0) * t1;
            // Alternate folds in and out; the hem sags a little between the ties.
            float za = a + (i % 2 == 0 ? 0.03f : -0.01f), zb = a + (i % 2 == 0 ? -0.01f : 0.03f);
            float sagA = 0.08f * MathF.Sin(MathF.PI * t0), sagB = 0.08f * MathF.Sin(MathF.PI * t1);
            float hemA = yBottom - sagA + 0.1f, hemB = yBottom - sagB + 0.1f;
            m.Quad(V(xa, yTop, za), V(xb, yTop, zb), V(xb, hemB, zb), V(xa, hemA, za), Canvas, g);
            m.Quad(V(xa, hemA, za), V(xb, hemB, zb), V(xb, yBottom - sagB, zb), V(xa, yBottom - sagA, za), Hem, g);
        }
        // The ropes that hold it to the ledger.
        foreach (float x in new[] { x0 + 0.04f, (x0 + x1) / 2, x1 - 0.04f })
            m.Block(x, yTop - 0.06f, a - 0.02f, 0.04f, 0.12f, 0.08f, Rope);
    }
}
