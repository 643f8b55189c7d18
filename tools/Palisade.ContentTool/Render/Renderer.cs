/*
 * Turns triangle models into sprite pictures and matching ground-shadow pictures. A caller first
 * gets a Canvas from Bounds or ShadowBounds, may join several with Union, and then passes it to
 * Render or RenderGroundShadow with the same pixels per unit. Render fills two sample buffers,
 * nearest depth and triangle index, and the steps after it read them: world positions, occlusion,
 * lighting, outlines and the final averaging, in that order. ShadowMap is built anew for each
 * picture and answers whether the model blocks a point from a given direction.
 */
using System.Numerics;
using Palisade.ContentTool.Imaging;
using Palisade.Platform;

namespace Palisade.ContentTool.Render;

/// <summary>
/// A rectangle of the picture plane in lattice pixels (screen world units × pixels per unit, y up).
/// Pixel (i, j) of a picture covers lattice x in [Left + i, Left + i + 1) and y in (Top − j − 1, Top − j].
/// </summary>
public readonly record struct Canvas(int Left, int Top, int Width, int Height)
{
    /// <summary>
    /// Right and Bottom are exclusive edges: the last column starts at Right - 1, and Bottom lies
    /// below the last row because y grows upwards.
    /// </summary>
    public int Right => Left + Width;
    public int Bottom => Top - Height;

    /// <summary>
    /// Rounds outwards to whole pixels, then adds the margin. At 10 pixels per unit and margin 3, x
    /// from -0.25 to 0.31 gives left -3 - 3 = -6 and right 4 + 3 = 7; the width 13 is odd, so right
    /// becomes 8.
    /// </summary>
    public static Canvas FromScreenBounds(float minX, float minY, float maxX, float maxY, float pixelsPerUnit, int margin)
    {
        int left = (int)MathF.Floor(minX * pixelsPerUnit) - margin;
        int right = (int)MathF.Ceiling(maxX * pixelsPerUnit) + margin;
        int bottom = (int)MathF.Floor(minY * pixelsPerUnit) - margin;
        int top = (int)MathF.Ceiling(maxY * pixelsPerUnit) + margin;
        // Even sizes keep the centre on a half-pixel lattice point, which keeps offsets tidy.
        if ((right - left) % 2 == 1) right++;
        // The extra row goes at the bottom, so Top and the pixel rows counted from it stay put.
        if ((top - bottom) % 2 == 1) bottom--;
        return new Canvas(left, top, right - left, top - bottom);
    }

    /// <summary>
    /// Both canvases must use the same pixels per unit, since lattice numbers carry no scale. The
    /// smallest enclosing rectangle is not rounded to even again: spans 0 to 2 and 1 to 3 join to a
    /// width of 3.
    /// </summary>
    public Canvas Union(Canvas other)
    {
        int left = Math.Min(Left, other.Left), right = Math.Max(Right, other.Right);
        int top = Math.Max(Top, other.Top), bottom = Math.Min(Bottom, other.Bottom);
        return new Canvas(left, top, right - left, top - bottom);
    }

    /// <summary>Centre in screen world units.</summary>
    public Vector2 Centre(float pixelsPerUnit) => new((Left + Width / 2f) / pixelsPerUnit, (Top - Height / 2f) / pixelsPerUnit);
}

public sealed class RenderOptions
{
    /// <summary>
    /// Must equal the scale the canvas was made with, because Render divides lattice positions by
    /// it to get back to world units.
    /// </summary>
    public float PixelsPerUnit = Iso.PixelsPerUnit;
    /// <summary>
    /// Samples along each axis, so 3 means 9 per pixel and edge opacity in steps of a ninth. Time
    /// and memory grow with its square.
    /// </summary>
    public int Supersample = 3;
    /// <summary>Silhouette line width, in output pixels.</summary>
    public float OutlineWidth = 1.3f;
    /// <summary>Line width between separate parts, in output pixels.</summary>
    public float InnerLineWidth = 0.9f;
    /// <summary>
    /// Reach in world units, so occlusion looks alike at any scale. Render turns it into samples:
    /// 0.28 × about 90.5 × 3 is about 76.
    /// </summary>
    public float AoRadius = 0.28f;
    /// <summary>
    /// Multiplies the summed occlusion; the final blur step keeps the result at 0.35 or above
    /// however large this is.
    /// </summary>
    public float AoStrength = 0.9f;
    /// <summary>Height below which faces darken a little where they meet the ground, in world units (0 for none).</summary>
    public float GroundContact = 0.35f;
    /// <summary>
    /// When false, no shadow map is built and sunlight reaches every face turned towards the sun.
    /// </summary>
    public bool SelfShadow = true;
    /// <summary>Keeps only pixels whose nearest face has one of these part tags (null keeps all).</summary>
    public Func<int, bool>? KeepPart;
}

/// <summary>
/// Draws low-poly models as the village camera sees them: a depth-buffered rasteriser at several samples
/// per pixel, flat faces lit by a fixed sun and sky, soft shadows, a little ambient occlusion and soft
/// outlines; and the ground shadow a model casts.
/// </summary>
public static class Renderer
{
    /// <summary>Towards the sun: from the upper left, a little in front, so the lower-left walls are lit.</summary>
    public static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(-0.55f, 0.85f, -0.25f));

    /// <summary>
    /// The two ambient lights are mixed by how far a face looks up: a roof gets the sky's, an
    /// underside the ground's, and an upright wall the mean of both.
    /// </summary>
    private static readonly Vector3 SkyAmbient = new(0.60f, 0.64f, 0.72f);
    private static readonly Vector3 GroundAmbient = new(0.46f, 0.43f, 0.38f);
    /// <summary>
    /// Added on top of the ambient light, so a sum may pass 1: an open upward face gets about 0.60
    /// + 0.62 × 0.815 = 1.11 in red. Render clamps each sample later.
    /// </summary>
    private static readonly Vector3 Sun = new(0.62f, 0.58f, 0.50f);
    // A cool light from behind for surfaces marked Rim.
    private static readonly Vector3 RimLight = new(0.55f, 0.62f, 0.72f);

    /// <summary>The screen bounds of a model, as a canvas with a margin for outlines.</summary>
    public static Canvas Bounds(MeshBuilder model, float pixelsPerUnit = Iso.PixelsPerUnit, int margin = 3)
    {
        // Inverted limits let the first vertex set both ends, and stay inverted when there are no
        // vertices, which the check after the loop relies on.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var t in model.Triangles)
            foreach (var v in new[] { t.A, t.B, t.C })
            {
                var p = Iso.Project(v);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        // An empty model still gets a small canvas with a real size, so pictures and buffers can
        // be made from it.
        if (minX > maxX) return new Canvas(0, 2, 2, 2);
        return Canvas.FromScreenBounds(minX, minY, maxX, maxY, pixelsPerUnit, margin);
    }

    /// <summary>The screen bounds of the ground shadow of a model, with room for its soft edge.</summary>
    public static Canvas ShadowBounds(MeshBuilder model, float softness, float pixelsPerUnit = Iso.PixelsPerUnit)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var t in model.Triangles)
        {
            // Must skip the same faces that ShadowMap skips, or the canvas would make room for
            // shadows that are not drawn.
            if ((t.Flags & FaceFlags.NoShadow) != 0) continue;
            foreach (var v in new[] { t.A, t.B, t.C })
            {
                // Follows the sunray through the vertex down to y = 0. A vertex at height 1 lands
                // about 0.65 further along +x and 0.29 along +z.
                var cast = v - ToLight * (v.Y / ToLight.Y);
                // The point straight below the vertex counts too, because the contact shade lies
                // under the model and not along the sunray.
                foreach (var g in new[] { cast, v with { Y = 0 } })
                {
                    var p = Iso.Project(g);
                    minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                    minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                }
            }
        }
        if (minX > maxX) return new Canvas(0, 2, 2, 2);
        // Room for the blur: softness 0.22 gives about 0.40 units. The vertical margin is smaller
        // because the camera's pitch halves ground distances up the screen.
        float m = softness * 1.6f + 0.05f;
        return Canvas.FromScreenBounds(minX - m, minY - m * 0.6f, maxX + m, maxY + m * 0.6f, pixelsPerUnit, 2);
    }

    /// <summary>
    /// Faces outside the canvas are clipped but still cast shadows. Parts rejected by KeepPart take
    /// part in everything up to the last step, so pictures of different parts drawn on one canvas
    /// fit together.
    /// </summary>
    public static RgbaImage Render(MeshBuilder model, Canvas canvas, RenderOptions? options = null)
    {
        var o = options ?? new RenderOptions();
        int s = o.Supersample;
        int w = canvas.Width * s, h = canvas.Height * s;
        float d = o.PixelsPerUnit;
        // The two buffers are written together: a sample holds the nearest depth and that
        // triangle's number, or infinity and -1 when nothing covers it. Later steps test the index
        // before using the depth.
        var depth = new float[w * h];
        var index = new int[w * h];
        Array.Fill(depth, float.PositiveInfinity);
        Array.Fill(index, -1);

        var tris = model.Triangles;
        var normals = new Vector3[tris.Count];
        for (int k = 0; k < tris.Count; k++)
        {
            var t = tris[k];
            var n = Vector3.Cross(t.B - t.A, t.C - t.A);
            // A triangle with no area has no direction to normalise. It is never rasterised, so
            // its zero normal is not read.
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            // Forward points away from the eye, so a positive product means the normal looks away.
            // Flipping it makes lighting independent of the order of a triangle's corners, and
            // both sides of a face can be seen.
            if (Vector3.Dot(n, Iso.Forward) > 0) n = -n;
            normals[k] = n;
            Rasterise(Iso.Project(t.A), Iso.Project(t.B), Iso.Project(t.C), k, canvas, d, s, w, h, depth, index);
        }

        // World position of every covered sample, for lighting, shadows and occlusion.
        var position = new Vector3[w * h];
        // Each row writes its own samples alone, so rows can run in parallel without locks; the
        // same holds for the parallel loops below.
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (index[i] < 0) continue;
                // The exact inverse of the mapping in Rasterise, taken at the sample's centre.
                // With 3 samples per pixel, the first one lies at Left + 1/6.
                float sx = (canvas.Left + (x + 0.5f) / s) / d, sy = (canvas.Top - (y + 0.5f) / s) / d;
                position[i] = Iso.Unproject(sx, sy, depth[i]);
            }
        });

        var shadow = o.SelfShadow ? new ShadowMap(model, ToLight, 110f) : null;
        var ao = AmbientOcclusion(index, position, normals, w, h, o.AoRadius * d * s, o);

        var colour = new Vector3[w * h];
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                int k = index[i];
                if (k < 0) continue;
                var t = tris[k];
                // Glowing faces skip light, shadow and occlusion, but Outline still draws lines on
                // them.
                if ((t.Flags & FaceFlags.Emissive) != 0) { colour[i] = t.Color.Rgb(); continue; }
                var n = normals[k];
                var p = position[i];
                float lambert = MathF.Max(0, Vector3.Dot(n, ToLight));
                // The point is lifted off its face and given a bias as well, because map cells
                // hold rounded depths and a lit face would otherwise shadow itself in patches.
                float visible = shadow?.Visibility(p + n * 0.012f, 0.018f) ?? 1f;
                float hemi = 0.5f + 0.5f * n.Y;
                var ambient = Vector3.Lerp(GroundAmbient, SkyAmbient, hemi);
                // Rises from 0.74 at the ground to 1 at the GroundContact height, passing 0.87
                // halfway. The test for zero also avoids a division by zero in SmoothStep.
                float contact = o.GroundContact > 0 ? 0.74f + 0.26f * SmoothStep(0, o.GroundContact, p.Y) : 1f;
                // Occlusion and contact dim the ambient light alone; the sun's share is governed
                // by the face's angle and the shadow map.
                var c = t.Color.Rgb() * (ambient * (ao[i] * contact) + Sun * (lambert * visible));
                if ((t.Flags & FaceFlags.Shiny) != 0)
                {
                    // Halfway between the directions to the sun and to the eye. Both are the same
                    // across the picture, so a flat face shines evenly, except where shadow cuts
                    // it.
                    var half = Vector3.Normalize(ToLight - Iso.Forward);
                    float specular = MathF.Pow(MathF.Max(0, Vector3.Dot(n, half)), 28f) * 0.55f * visible;
                    c += new Vector3(specular);
                }
                if ((t.Flags & FaceFlags.Rim) != 0)
                {
                    // Strongest where the surface turns away from the eye: the outline of the shape.
                    float edge = 1f - Math.Clamp(Vector3.Dot(n, -Iso.Forward), 0f, 1f);
                    c += RimLight * (MathF.Pow(edge, 2.2f) * visible);
                }
                colour[i] = c;
            }
        });

        // Runs before parts are dropped, so the cut between two sprites of one model gets no
        // silhouette line.
        Outline(index, depth, tris, colour, w, h, o);

        // Down to output pixels, premultiplied, dropping parts that another sprite draws.
        var image = new RgbaImage(canvas.Width, canvas.Height);
        float samples = s * s;
        Parallel.For(0, canvas.Height, oy =>
        {
            for (int ox = 0; ox < canvas.Width; ox++)
            {
                var sum = Vector3.Zero;
                int covered = 0;
                for (int sy = 0; sy < s; sy++)
                    for (int sx = 0; sx < s; sx++)
                    {
                        int i = (oy * s + sy) * w + ox * s + sx;
                        int k = index[i];
                        if (k < 0) continue;
                        // A dropped sample counts as uncovered, yet whatever it hid stays hidden:
                        // the other sprite is expected to fill that place.
                        if (o.KeepPart != null && !o.KeepPart(tris[k].Part)) continue;
                        // Clamping before the average keeps one overbright sample from whitening a
                        // whole edge pixel.
                        sum += Vector3.Clamp(colour[i], Vector3.Zero, Vector3.One);
                        covered++;
                    }
                if (covered == 0) continue;
                // Colour is averaged over the covered samples alone and coverage goes into alpha,
                // so 3 samples of 9 give the full colour at a third of the opacity.
                var c = sum / covered;
                image.Set(ox, oy, RgbaImage.ToByte(c.X), RgbaImage.ToByte(c.Y), RgbaImage.ToByte(c.Z), RgbaImage.ToByte(covered / samples));
            }
        });
        return image;
    }

    private static void Rasterise(Vector3 a, Vector3 b, Vector3 c, int k, Canvas canvas, float d, int s, int w, int h, float[] depth, int[] index)
    {
        // From screen world units to sample units relative to the canvas corner; y is flipped
        // because rows run downwards.
        float ax = (a.X * d - canvas.Left) * s, ay = (canvas.Top - a.Y * d) * s;
        float bx = (b.X * d - canvas.Left) * s, by = (canvas.Top - b.Y * d) * s;
        float cx = (c.X * d - canvas.Left) * s, cy = (canvas.Top - c.Y * d) * s;
        // Twice the signed area. Dividing the weights by it cancels the sign, so both corner
        // orders pass the same inside test; an edge-on triangle is left out before the division.
        float area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ax, MathF.Min(bx, cx))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(ax, MathF.Max(bx, cx))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ay, MathF.Min(by, cy))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(ay, MathF.Max(by, cy))));
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float w0 = ((bx - px) * (cy - py) - (by - py) * (cx - px)) * inv;
                float w1 = ((cx - px) * (ay - py) - (cy - py) * (ax - px)) * inv;
                float w2 = 1 - w0 - w1;
                // The small tolerance keeps rounding from opening pinholes along an edge shared by
                // two triangles.
                if (w0 < -1e-5f || w1 < -1e-5f || w2 < -1e-5f) continue;
                // Plain linear mixing of depth is exact here because the projection is
                // orthographic.
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * w + x;
                // Smaller is nearer. On an exact tie the triangle added to the model first stays.
                if (z < depth[i]) { depth[i] = z; index[i] = k; }
            }
        }
    }

    // Occlusion from nearby surfaces in front of each face (screen-space, normal-oriented), lightly blurred.
    private static float[] AmbientOcclusion(int[] index, Vector3[] position, Vector3[] normals, int w, int h, float radiusPx, RenderOptions o)
    {
        // Returns a factor per sample, 1 for open and lower for hemmed in, by looking at 14
        // neighbours on a disc around it in the finished depth picture.
        const int Samples = 14;
        var raw = new float[w * h];
        var offsets = new Vector2[Samples];
        for (int k = 0; k < Samples; k++)
        {
            // Turning by the golden angle and taking the square root for the radius spreads the
            // points evenly over the disc, from about 0.19 to 0.98 of its radius.
            float a = k * 2.39996f;
            float r = MathF.Sqrt((k + 0.5f) / Samples);
            offsets[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        float radiusWorld = o.AoRadius;
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                int k = index[i];
                if (k < 0) { raw[i] = 1; continue; }
                var p = position[i];
                var n = normals[k];
                // Turns the disc by one of 16 steps of an eighth of π, chosen by position, so
                // banding becomes fine noise and the same model still gives the same picture.
                float angle = ((x * 7 + y * 13) % 16) * 0.3927f;
                float ca = MathF.Cos(angle), sa = MathF.Sin(angle);
                float sum = 0;
                for (int j = 0; j < Samples; j++)
                {
                    var off = offsets[j];
                    int qx = x + (int)((off.X * ca - off.Y * sa) * radiusPx);
                    int qy = y + (int)((off.X * sa + off.Y * ca) * radiusPx);
                    if (qx < 0 || qy < 0 || qx >= w || qy >= h) continue;
                    int q = qy * w + qx;
                    if (index[q] < 0) continue;
                    var v = position[q] - p;
                    float vv = v.LengthSquared();
                    // Neighbours on the picture may be far apart in depth. Beyond twice the radius
                    // they are ignored, so a distant part does not darken this one.
                    if (vv > radiusWorld * radiusWorld * 4) continue;
                    // Counts what rises above the face's own plane, more strongly when close. A
                    // neighbour 0.1 straight out gives 0.09 / 0.014, about 6.4, which at strength
                    // 0.9 takes off about 0.29. The added 0.004 prevents division by zero.
                    sum += MathF.Max(0, Vector3.Dot(v, n) - 0.01f) / (vv + 0.004f);
                }
                raw[i] = MathF.Max(0, 1 - o.AoStrength * 0.05f * sum);
            }
        });
        // A small blur hides the sampling pattern.
        var blurred = new float[w * h];
        int r2 = 2;
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (index[i] < 0) { blurred[i] = 1; continue; }
                float sum = 0; int count = 0;
                for (int dy = -r2; dy <= r2; dy++)
                    for (int dx = -r2; dx <= r2; dx++)
                    {
                        int qx = x + dx, qy = y + dy;
                        // Empty samples are left out, since their value of 1 would brighten the
                        // model's edges. The centre itself is covered, so the count is at least 1.
                        if (qx < 0 || qy < 0 || qx >= w || qy >= h || index[qy * w + qx] < 0) continue;
                        sum += raw[qy * w + qx]; count++;
                    }
                blurred[i] = 0.35f + 0.65f * (sum / count);
            }
        });
        return blurred;
    }

    // Dark, tinted lines on the silhouette and where one part stands in front of another.
    private static void Outline(int[] index, float[] depth, IReadOnlyList<MeshTriangle> tris, Vector3[] colour, int w, int h, RenderOptions o)
    {
        int s = o.Supersample;
        // Widths in samples: 1.3 × 3 rounds to 4 and 0.9 × 3 to 3. Lines are drawn inwards on the
        // model's own samples, so they do not widen the shape.
        int outer = Math.Max(1, (int)MathF.Round(o.OutlineWidth * s));
        int inner = Math.Max(1, (int)MathF.Round(o.InnerLineWidth * s));
        var result = (Vector3[])colour.Clone();
        int[] dx = [1, -1, 0, 0], dy = [0, 0, 1, -1];
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                int k = index[i];
                if (k < 0) continue;
                var t = tris[k];
                bool silhouette = false, crease = false;
                for (int dir = 0; dir < 4 && !silhouette; dir++)
                    for (int step = 1; step <= outer; step++)
                    {
                        int qx = x + dx[dir] * step, qy = y + dy[dir] * step;
                        // The canvas edge counts as empty, so a model that touches it gets a line
                        // there; the margin in Bounds keeps it clear.
                        if (qx < 0 || qy < 0 || qx >= w || qy >= h || index[qy * w + qx] < 0) { silhouette = true; break; }
                        // The loop ends at the outer width, so an inner width larger than that has
                        // no further effect.
                        if (step > inner) continue;
                        var other = tris[index[qy * w + qx]];
                        // The line falls on the nearer part, and needs a depth gap of more than
                        // 0.045 units, so parts that merely touch stay unlined. One soft face of
                        // the two is enough to suppress it.
                        if (other.Group != t.Group && depth[qy * w + qx] - depth[i] > 0.045f
                            && ((t.Flags | other.Flags) & FaceFlags.Soft) == 0) crease = true;
                    }
                if (silhouette)
                {
                    var line = t.Color.Rgb() * 0.32f;
                    if ((t.Flags & FaceFlags.Emissive) != 0) line = t.Color.Rgb() * 0.6f;
                    result[i] = Vector3.Lerp(colour[i], line, 0.88f);
                }
                else if (crease) result[i] = Vector3.Lerp(colour[i], colour[i] * 0.52f, 0.8f);
            }
        });
        // Copied back into the caller's array, because Render goes on reading that one.
        Array.Copy(result, colour, colour.Length);
    }

    /// <summary>
    /// The soft shadow a model casts on the ground (cast by the sun, plus a contact shade around its foot),
    /// as a dark translucent picture in the same picture plane.
    /// </summary>
    public static RgbaImage RenderGroundShadow(MeshBuilder model, Canvas canvas, float strength = 0.42f, float contact = 0.34f, float softness = 0.22f,
        float pixelsPerUnit = Iso.PixelsPerUnit)
    {
        const int S = 2;
        int w = canvas.Width * S, h = canvas.Height * S;
        // Two maps serve two shades: one along the sun for the cast shadow, one straight down for
        // the ground the model stands over.
        var sun = new ShadowMap(model, ToLight, 90f);
        var top = new ShadowMap(model, Vector3.UnitY, 60f);
        var cast = new float[w * h];
        var occupied = new float[w * h];
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                float sx = (canvas.Left + (x + 0.5f) / S) / pixelsPerUnit, sy = (canvas.Top - (y + 0.5f) / S) / pixelsPerUnit;
                // Each sample is taken as a point on the ground at y = 0, so the picture lines up
                // with Render's on the same lattice.
                var g = Iso.GroundAt(sx, sy);
                cast[y * w + x] = 1 - sun.Visibility(g, 0.02f);
                occupied[y * w + x] = top.Occupied(g, 0.03f) ? 1 : 0;
            }
        });
        // At the default scale the cast shadow blurs by 6 samples and the contact shade by 39 and
        // then 20. Blurring twice gives a smoother fall-off than one box.
        int castBlur = Math.Max(1, (int)(0.035f * pixelsPerUnit * S));
        int contactBlur = Math.Max(1, (int)(softness * pixelsPerUnit * S));
        cast = BoxBlur(BoxBlur(cast, w, h, castBlur), w, h, castBlur);
        occupied = BoxBlur(BoxBlur(occupied, w, h, contactBlur), w, h, contactBlur / 2 + 1);
        var image = new RgbaImage(canvas.Width, canvas.Height);
        for (int oy = 0; oy < canvas.Height; oy++)
            for (int ox = 0; ox < canvas.Width; ox++)
            {
                float a = 0;
                for (int sy = 0; sy < S; sy++)
                    for (int sx = 0; sx < S; sx++)
                    {
                        int i = (oy * S + sy) * w + ox * S + sx;
                        // The stronger shade wins instead of adding up, so the foot of the model
                        // does not turn darker where both meet. The contact shade is at full
                        // strength from 0.625 upwards.
                        a += MathF.Max(cast[i] * strength, MathF.Min(1, occupied[i] * 1.6f) * contact);
                    }
                a /= S * S;
                if (a < 0.004f) continue;
                image.Set(ox, oy, 18, 34, 26, RgbaImage.ToByte(a));
            }
        return image;
    }

    /// <summary>A round soft blob for the feet of small figures.</summary>
    public static RgbaImage BlobShadow(float radiusX, float radiusY, float alpha, int width, int height)
    {
        var image = new RgbaImage(width, height);
        float cx = width / 2f, cy = height / 2f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Distance from the centre in units of the radii, which are in pixels; 1 is the
                // rim of the ellipse.
                float u = (x + 0.5f - cx) / radiusX, v = (y + 0.5f - cy) / radiusY;
                float r = MathF.Sqrt(u * u + v * v);
                // Full alpha out to 0.55 of the radius, half at 0.775 and nothing from the rim on.
                float a = alpha * (1 - SmoothStep(0.55f, 1f, r));
                if (a > 0.004f) image.Set(x, y, 18, 34, 26, RgbaImage.ToByte(a));
            }
        return image;
    }

    /// <summary>
    /// Blurs rows and then columns with a running sum, so the cost does not grow with the radius.
    /// Border values are repeated outwards. A radius of 0 or less returns the source array itself,
    /// not a copy.
    /// </summary>
    public static float[] BoxBlur(float[] source, int w, int h, int radius)
    {
        if (radius <= 0) return source;
        var temp = new float[w * h];
        var result = new float[w * h];
        Parallel.For(0, h, y =>
        {
            float sum = 0;
            for (int x = -radius; x <= radius; x++) sum += source[y * w + Math.Clamp(x, 0, w - 1)];
            for (int x = 0; x < w; x++)
            {
                temp[y * w + x] = sum / (2 * radius + 1);
                // Slides the window one step: the value entering on the right is added and the one
                // leaving on the left taken off, with indices clamped just as in the starting sum.
                sum += source[y * w + Math.Min(w - 1, x + radius + 1)] - source[y * w + Math.Max(0, x - radius)];
            }
        });
        Parallel.For(0, w, x =>
        {
            float sum = 0;
            for (int y = -radius; y <= radius; y++) sum += temp[Math.Clamp(y, 0, h - 1) * w + x];
            for (int y = 0; y < h; y++)
            {
                result[y * w + x] = sum / (2 * radius + 1);
                sum += temp[Math.Min(h - 1, y + radius + 1) * w + x] - temp[Math.Max(0, y - radius) * w + x];
            }
        });
        return result;
    }

    /// <summary>
    /// Eases from 0 to 1 between the edges, which must differ because their distance is a divisor.
    /// A quarter of the way gives 0.0625 × 2.5, about 0.16.
    /// </summary>
    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}

/// <summary>Depth of a model as seen from a light far away, for shadow tests.</summary>
internal sealed class ShadowMap
{
    /// <summary>
    /// The light's own axes: _az runs the way the light travels, so a larger depth is farther from
    /// the light; _ax and _ay span the map.
    /// </summary>
    private readonly Vector3 _ax, _ay, _az;
    private readonly float _u0, _v0, _resolution;
    private readonly int _w, _h;
    private readonly float[] _depth;

    public ShadowMap(MeshBuilder model, Vector3 toLight, float resolution)
    {
        _az = -Vector3.Normalize(toLight);
        // For a light straight overhead the cross product with the y axis would vanish, so the x
        // axis takes its place.
        var helper = MathF.Abs(_az.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY;
        _ax = Vector3.Normalize(Vector3.Cross(helper, _az));
        _ay = Vector3.Cross(_az, _ax);
        _resolution = resolution;
        float minU = float.MaxValue, minV = float.MaxValue, maxU = float.MinValue, maxV = float.MinValue;
        var casters = model.Triangles.Where(t => (t.Flags & FaceFlags.NoShadow) == 0).ToList();
        foreach (var t in casters)
            foreach (var p in new[] { t.A, t.B, t.C })
            {
                float u = Vector3.Dot(p, _ax), v = Vector3.Dot(p, _ay);
                minU = MathF.Min(minU, u); maxU = MathF.Max(maxU, u);
                minV = MathF.Min(minV, v); maxV = MathF.Max(maxV, v);
            }
        // With no casters the map is a small empty patch, and every point counts as lit.
        if (minU > maxU) { minU = minV = 0; maxU = maxV = 0.1f; }
        _u0 = minU - 0.1f; _v0 = minV - 0.1f;
        // Covers the padding of 0.1 on both sides, plus two cells for the part lost in truncation.
        // A model 1 unit wide at 110 cells per unit takes about 134 cells.
        _w = (int)((maxU - minU + 0.2f) * resolution) + 2;
        _h = (int)((maxV - minV + 0.2f) * resolution) + 2;
        _depth = new float[_w * _h];
        Array.Fill(_depth, float.PositiveInfinity);
        // Must come last, since Map needs the axes, origin and resolution, and Rasterise the
        // filled depth array.
        foreach (var t in casters) Rasterise(Map(t.A), Map(t.B), Map(t.C));
    }

    private Vector3 Map(Vector3 p) => new((Vector3.Dot(p, _ax) - _u0) * _resolution, (Vector3.Dot(p, _ay) - _v0) * _resolution, Vector3.Dot(p, _az));

    private void Rasterise(Vector3 a, Vector3 b, Vector3 c)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
                float w2 = 1 - w0 - w1;
                // A generous edge so thin parts still cast.
                if (w0 < -0.02f || w1 < -0.02f || w2 < -0.02f) continue;
                // Weights may be slightly negative here, so depth is carried on a little past the
                // triangle's edge along its plane.
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * _w + x;
                if (z < _depth[i]) _depth[i] = z;
            }
    }

    /// <summary>
    /// Outside the map nothing blocks the light, so points there read as infinitely deep and stay
    /// lit.
    /// </summary>
    private float DepthAt(int x, int y) => x < 0 || y < 0 || x >= _w || y >= _h ? float.PositiveInfinity : _depth[y * _w + x];

    /// <summary>Fraction of the light reaching a point (0 in full shadow), averaged over a few map cells.</summary>
    public float Visibility(Vector3 p, float bias)
    {
        var m = Map(p);
        int cx = (int)MathF.Floor(m.X), cy = (int)MathF.Floor(m.Y);
        int lit = 0, total = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                total++;
                // A cell passes when its nearest caster is not in front of the point by more than
                // the bias. With 3 of the 9 cells blocked the result is about 0.67, which softens
                // shadow edges.
                if (m.Z - bias <= DepthAt(cx + dx, cy + dy)) lit++;
            }
        return lit / (float)total;
    }

    /// <summary>Whether something of the model lies above the point along the light.</summary>
    public bool Occupied(Vector3 p, float bias)
    {
        var m = Map(p);
        // Reads a single cell, and an empty one gives false. For the straight-down map and a
        // ground point, a face at height 0.5 counts with bias 0.03, while one at 0.02 does not.
        return m.Z - bias > DepthAt((int)MathF.Floor(m.X), (int)MathF.Floor(m.Y));
    }
}

/// <summary>Colours as light for the renderer's sums.</summary>
public static class ColorLight
{
    /// <summary>The red, green and blue of a colour, to be lit, blended and summed; the alpha is left out.</summary>
    public static Vector3 Rgb(this Color c) => new(c.r, c.g, c.b);
}
