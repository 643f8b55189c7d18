/*
 * Builds low-poly scenery by appending triangles, cylinders, cones, boxes and contact shadows to
 * the MeshBuilder the caller passes in; no state is kept here between calls. Variation comes from
 * ModelNoise, keyed by the seed and an index, so changing an index changes the look of existing
 * scenery. Trees and bushes are modelled around the origin between Push and Pop, which place, turn
 * and scale them, while the other shapes mostly work in the caller's coordinates. Crown serves
 * both RoundTree and Bush, and Pond is layered from Patch.
 */
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Campaign.Models;

/// <summary>Scenery of the campaign: ground, paths, trees, rocks, fences, hills and clouds.</summary>
public static class Props
{
    /// <summary>
    /// A square of low-poly ground centred on the origin: flat (y = 0) within <paramref name="flatRadius"/>,
    /// rolling up into hills beyond it, coloured in patches.
    /// </summary>
    public static void Ground(MeshBuilder b, float halfSize, int cells, float flatRadius, Color main, Color dark, Color light, int seed, float hillHeight = 5f)
    {
        // The square spans -halfSize to +halfSize on both axes, so cells must be at least 1 and
        // flatRadius smaller than halfSize, as both end up in divisors.
        float step = 2f * halfSize / cells;
        // One height per grid corner, hence cells + 1 each way. Neighbouring cells read the same
        // entry, which keeps the surface free of cracks.
        var heights = new float[cells + 1, cells + 1];
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
            {
                float x = -halfSize + i * step, z = -halfSize + j * step;
                float r = MathF.Sqrt(x * x + z * z);
                // Zero inside the flat radius, 1 from halfSize outwards; the clamp matters in the
                // square's corners, where r reaches about 1.41 times halfSize.
                float rise = Math.Clamp((r - flatRadius) / (halfSize - flatRadius), 0f, 1f);
                float bump = ModelNoise.Range(seed, i * 977 + j, 0f, 1f);
                // Squaring makes the slope start gently at the flat edge. With hillHeight 5 and
                // rise 0.5 the base is 1.25, which a bump of 0 to 1 spreads to between 0.75 and
                // 1.75.
                heights[i, j] = rise * rise * hillHeight * (0.6f + 0.8f * bump);
            }
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float x0 = -halfSize + i * step, z0 = -halfSize + j * step;
                var p00 = new Vector3(x0, heights[i, j], z0);
                var p10 = new Vector3(x0 + step, heights[i + 1, j], z0);
                var p01 = new Vector3(x0, heights[i, j + 1], z0 + step);
                var p11 = new Vector3(x0 + step, heights[i + 1, j + 1], z0 + step);
                float tone = ModelNoise.Unit(seed + 1, i * 131 + j * 7);
                // Two slow waves over the cell indices make broad patches several cells wide,
                // whereas tone varies cell by cell and shifts the brightness by about 4% either
                // way.
                float patch = MathF.Sin(i * 0.45f + seed) * MathF.Cos(j * 0.37f - seed);
                var c = patch > 0.45f ? light : patch < -0.5f ? dark : main;
                c = c * (0.96f + tone * 0.08f);
                var c2 = c * 0.985f;
                // The inner point lies one unit below the triangle's centre, so outward means up
                // whatever the corner order. Both triangles share the diagonal p00 to p11, and the
                // second is slightly darker to show the facet.
                b.OutwardTriangle(p00, p10, p11, (p00 + p10 + p11) / 3f - Vector3.UnitY, c);
                b.OutwardTriangle(p00, p11, p01, (p00 + p11 + p01) / 3f - Vector3.UnitY, c2);
            }
    }

    /// <summary>A flat strip of path between two points on the ground, slightly raised against flicker.</summary>
    public static void Path(MeshBuilder b, Vector3 from, Vector3 to, float width, Color color, float lift = 0.03f)
    {
        var dir = to - from;
        // Height is dropped only for finding the sideways direction; the ends of the strip keep
        // their own Y.
        dir.Y = 0;
        // Ends less than 0.001 apart on the ground have no usable direction, and normalizing a
        // zero vector would give NaN corners.
        if (dir.LengthSquared() < 1e-6f) return;
        var side = Vector3.Normalize(new Vector3(dir.Z, 0, -dir.X)) * (width / 2f);
        var up = new Vector3(0, lift, 0);
        b.UpQuad(from - side + up, from + side + up, to + side + up, to - side + up, color);
    }

    /// <summary>A flat patch (a polygon of n corners) on the ground.</summary>
    public static void Patch(MeshBuilder b, Vector3 center, float radiusX, float radiusZ, int corners, Color color, int seed, float lift = 0.03f)
    {
        var c = center + new Vector3(0, lift, 0);
        for (int i = 0; i < corners; i++)
        {
            float a0 = 2f * MathF.PI * i / corners, a1 = 2f * MathF.PI * (i + 1) / corners;
            // The modulo gives the last corner the first one's radius, closing the outline: with
            // 10 corners, i = 9 takes r1 from index 0.
            float r0 = ModelNoise.Range(seed, i, 0.85f, 1.1f), r1 = ModelNoise.Range(seed, (i + 1) % corners, 0.85f, 1.1f);
            var p0 = c + new Vector3(MathF.Cos(a0) * radiusX * r0, 0, MathF.Sin(a0) * radiusZ * r0);
            var p1 = c + new Vector3(MathF.Cos(a1) * radiusX * r1, 0, MathF.Sin(a1) * radiusZ * r1);
            b.OutwardTriangle(c, p0, p1, c - Vector3.UnitY, color);
        }
    }

    /// <summary>A broad-leaved tree: trunk and a few faceted crowns.</summary>
    public static void RoundTree(MeshBuilder b, Vector3 at, float scale, int seed)
    {
        b.Push(at, ModelNoise.Range(seed, 0, 0, 360), new Vector3(scale));
        b.ContactShadow(Vector3.Zero, 1.5f, 1.5f);
        b.Cylinder(Vector3.Zero, 0.28f, 1.6f, 6, KingdomPalette.Trunk, null, topRadius: 0.2f);
        // Index 1 keeps the leaf colour draw apart from index 0, which sets the turn.
        var leaf = ModelNoise.Unit(seed, 1) > 0.5f ? KingdomPalette.Leaf : KingdomPalette.LeafLight;
        Crown(b, new Vector3(0, 1.4f, 0), 1.35f, 1.5f, leaf);
        Crown(b, new Vector3(0.5f, 2.3f, 0.2f), 0.95f, 1.2f, leaf * 1.06f);
        Crown(b, new Vector3(-0.45f, 2.0f, -0.3f), 0.85f, 1.0f, KingdomPalette.LeafDark);
        b.Pop();
    }

    /// <summary>
    /// Two stacked seven-sided parts: the lower 40% widens from 0.55 of the radius to all of it,
    /// the upper 60% narrows to 0.35. Radius 1.35 and height 1.5 thus go from 0.74 to 1.35 over
    /// 0.6, then to 0.47 over 0.9. The upper part must start at height * 0.4 or the halves come
    /// apart.
    /// </summary>
    private static void Crown(MeshBuilder b, Vector3 bottom, float radius, float height, Color color)
    {
        b.Cylinder(bottom, radius * 0.55f, height * 0.4f, 7, color, null, topRadius: radius);
        b.Cylinder(bottom + new Vector3(0, height * 0.4f, 0), radius, height * 0.6f, 7, color * 1.08f, color * 1.15f, topRadius: radius * 0.35f);
    }

    /// <summary>A fir: trunk and three stacked cones.</summary>
    public static void PineTree(MeshBuilder b, Vector3 at, float scale, int seed)
    {
        b.Push(at, ModelNoise.Range(seed, 0, 0, 360), new Vector3(scale));
        b.ContactShadow(Vector3.Zero, 1.45f, 1.45f);
        b.Cylinder(Vector3.Zero, 0.2f, 1.0f, 5, KingdomPalette.Trunk);
        // Each cone starts below the tip of the one before (0.7 to 2.5, 1.6 to 3.2, 2.4 to 3.8),
        // so no gap shows; the 20 degree steps keep their seven edges from lining up.
        b.Cone(new Vector3(0, 0.7f, 0), 1.3f, 1.8f, 7, KingdomPalette.Pine);
        b.Cone(new Vector3(0, 1.6f, 0), 1.0f, 1.6f, 7, KingdomPalette.Pine * 1.08f, 20 * Rotations.Deg2Rad);
        b.Cone(new Vector3(0, 2.4f, 0), 0.7f, 1.4f, 7, KingdomPalette.Pine * 1.16f, 40 * Rotations.Deg2Rad);
        b.Pop();
    }

    public static void Bush(MeshBuilder b, Vector3 at, float scale, int seed)
    {
        b.Push(at, ModelNoise.Range(seed, 0, 0, 360), new Vector3(scale));
        // Shifted off the origin to lie under both crowns, the second of which stands to one side.
        b.ContactShadow(new Vector3(0.2f, 0, 0.05f), 1.1f, 0.9f);
        Crown(b, Vector3.Zero, 0.7f, 0.8f, KingdomPalette.LeafDark);
        Crown(b, new Vector3(0.45f, 0, 0.15f), 0.5f, 0.6f, KingdomPalette.Leaf);
        b.Pop();
    }

    public static void Rocks(MeshBuilder b, Vector3 at, float scale, int seed)
    {
        // No Push here, so every offset and size has to be multiplied by scale itself.
        b.ContactShadow(at + new Vector3(0.35f, 0, 0.1f) * scale, 1.3f * scale, 1f * scale);
        b.Rock(at, 0.8f * scale, KingdomPalette.StoneDark, seed);
        b.Rock(at + new Vector3(0.9f, 0, 0.3f) * scale, 0.45f * scale, KingdomPalette.Stone, seed + 1);
    }

    /// <summary>A wooden fence along a line: posts and two rails.</summary>
    public static void Fence(MeshBuilder b, Vector3 from, Vector3 to, Color wood)
    {
        var dir = to - from;
        float length = dir.Length();
        if (length < 0.1f) return;
        // Measured from +Z towards +X, since the rails below run along local Z: a fence along +X
        // gets 90 degrees.
        float yaw = MathF.Atan2(dir.X, dir.Z) * Rotations.Rad2Deg;
        // About one post per 1.4 units: length 7 gives 6 posts. At least two are kept, so both
        // ends have one and posts - 1 is never zero.
        int posts = Math.Max(2, (int)MathF.Round(length / 1.4f) + 1);
        for (int i = 0; i < posts; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)(posts - 1));
            b.Block(p, new Vector3(0.16f, 0.9f, 0.16f), wood * 0.9f);
        }
        // Posts were placed in the caller's coordinates; from here to Pop the origin is the
        // fence's middle.
        b.Push((from + to) / 2f, yaw);
        b.ContactShadow(Vector3.Zero, 0.35f, length / 2f + 0.3f);
        b.BoxAround(new Vector3(0, 0.65f, 0), new Vector3(0.08f, 0.1f, length), wood);
        b.BoxAround(new Vector3(0, 0.35f, 0), new Vector3(0.08f, 0.1f, length), wood);
        b.Pop();
    }

    /// <summary>Far hills that close the horizon.</summary>
    public static void HillRing(MeshBuilder b, float radius, int count, float height, Color near, Color far, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            // The shift is at most half a slot, so hills keep their order: with 12 hills, slots
            // are 30 degrees and neighbours stay 15 to 45 degrees apart.
            float a = 2f * MathF.PI * (i + ModelNoise.Unit(seed, i) * 0.5f) / count;
            float r = radius * ModelNoise.Range(seed, i + 50, 0.92f, 1.08f);
            // Sinking the base by 0.5 hides its lower edge under ground at y = 0.
            var at = new Vector3(MathF.Cos(a) * r, -0.5f, MathF.Sin(a) * r);
            float h = height * ModelNoise.Range(seed, i + 100, 0.6f, 1.3f);
            float w = radius * 0.22f * ModelNoise.Range(seed, i + 150, 0.8f, 1.3f);
            b.Cylinder(at, w, h, 7, ModelNoise.Unit(seed, i + 200) > 0.5f ? near : far, null, topRadius: w * 0.25f, startAngle: ModelNoise.Range(seed, i, 0, 50) * Rotations.Deg2Rad);
        }
    }

    /// <summary>
    /// A dome of sky around the origin: a pale haze at the horizon that clears to <paramref name="middle"/>
    /// a little above it and deepens to <paramref name="zenith"/> overhead; below the horizon it stays haze.
    /// The change is quickest low down, where the campaign's cameras see the sky.
    /// </summary>
    public static void SkyDome(MeshBuilder b, float radius, Color horizon, Color middle, Color zenith)
    {
        const int Sides = 24;
        var deep = Color.Lerp(middle, zenith, 0.6f);
        // (elevation in degrees, colour); the dome's bands lie on these stops and between them.
        (float Elevation, Color Color)[] stops =
        {
            (-40f, horizon), (0f, horizon), (4f, Color.Lerp(horizon, middle, 0.55f)), (10f, middle),
            (22f, deep), (90f, zenith),
        };
        // Must ascend and contain every stop's elevation, because colours are blended straight
        // between rings and a skipped stop would be smoothed away.
        float[] bands = { -40f, -2f, 0f, 2f, 4f, 7f, 10f, 14f, 18f, 22f, 34f, 50f, 70f, 90f };
        Color At(float elevation)
        {
            // Finds the first stop at or above the elevation and blends from the one before: 7
            // degrees falls halfway between the stops at 4 and 10.
            int k = 1;
            while (k < stops.Length - 1 && stops[k].Elevation < elevation) k++;
            var (e0, c0) = stops[k - 1];
            var (e1, c1) = stops[k];
            return Color.Lerp(c0, c1, Math.Clamp((elevation - e0) / (e1 - e0), 0f, 1f));
        }
        // Azimuth counts sides, not degrees, so i + 1 = 24 comes round to the start and closes the
        // dome.
        Vector3 Point(float elevation, float azimuth)
        {
            float e = elevation * Rotations.Deg2Rad, a = azimuth * MathF.Tau / Sides;
            return new Vector3(MathF.Cos(e) * MathF.Cos(a), MathF.Sin(e), MathF.Cos(e) * MathF.Sin(a)) * radius;
        }
        for (int k = 0; k + 1 < bands.Length; k++)
        {
            float e0 = bands[k], e1 = bands[k + 1];
            Color c0 = At(e0), c1 = At(e1);
            for (int i = 0; i < Sides; i++)
            {
                // In the topmost band both e1 points meet at the zenith, so this triangle has no
                // area and the next one alone fills the wedge.
                b.Triangle(Point(e0, i), Point(e1, i), Point(e1, i + 1), c0, c1, c1);
                b.Triangle(Point(e0, i), Point(e1, i + 1), Point(e0, i + 1), c0, c1, c0);
            }
        }
    }

    /// <summary>A puffy cloud of a few flattened blobs.</summary>
    public static void Cloud(MeshBuilder b, Vector3 at, float scale, int seed)
    {
        var white = new Color(1f, 1f, 1f);
        var shade = new Color(0.9f, 0.93f, 0.97f);
        for (int i = 0; i < 4; i++)
        {
            // Blob centres sit at -1.95, -0.65, 0.65 and 1.95 times scale, centred on the cloud;
            // radii of at least 0.9 exceed half that spacing, so neighbours overlap along X.
            var offset = new Vector3((i - 1.5f) * 1.3f, ModelNoise.Range(seed, i, -0.2f, 0.4f), ModelNoise.Range(seed, i + 5, -0.5f, 0.5f)) * scale;
            float r = scale * ModelNoise.Range(seed, i + 9, 0.9f, 1.5f);
            b.Cylinder(at + offset, r * 0.7f, r * 0.4f, 7, shade, null, topRadius: r);
            b.Cylinder(at + offset + new Vector3(0, r * 0.4f, 0), r, r * 0.5f, 7, white, white, topRadius: r * 0.45f);
        }
    }

    /// <summary>A pond: a flat water polygon with a sandy rim.</summary>
    public static void Pond(MeshBuilder b, Vector3 center, float radiusX, float radiusZ, int seed)
    {
        // Rising lifts stack sand, water and deep water without flicker. Sand and water share seed
        // and corner count, so their outlines match and the rim stays an even 15%; the deep part
        // has its own outline, small enough to stay inside.
        Patch(b, center, radiusX * 1.15f, radiusZ * 1.15f, 10, KingdomPalette.Sand, seed, 0.025f);
        Patch(b, center, radiusX, radiusZ, 10, KingdomPalette.Water, seed, 0.045f);
        Patch(b, center, radiusX * 0.6f, radiusZ * 0.6f, 8, KingdomPalette.WaterDeep, seed + 3, 0.05f);
    }
}
