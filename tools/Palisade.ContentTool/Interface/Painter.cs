using System.Numerics;
using Palisade.ContentTool.Imaging;
using Palisade.Platform;

namespace Palisade.ContentTool.Interface;

/// <summary>Tones of the engine's colours for drawing the interface.</summary>
public static class ColorTones
{
    /// <summary>Towards white (t &gt; 0) or black (t &lt; 0) by |t|, alpha kept.</summary>
    public static Color Shade(this Color c, float t) => t >= 0
        ? new(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t, c.a)
        : new(c.r * (1 + t), c.g * (1 + t), c.b * (1 + t), c.a);
}

/// <summary>The colour of a paint at a pixel centre.</summary>
public delegate Color Paint(float x, float y);

/// <summary>A signed distance in pixels to a shape's edge at a point: negative inside.</summary>
public delegate float Shape(float x, float y);

/// <summary>Shapes as distance functions, so that every edge is anti-aliased by its exact coverage.</summary>
public static class Shapes
{
    public static Shape RoundedRect(float x, float y, float w, float h, float radius)
    {
        radius = Math.Min(radius, Math.Min(w, h) / 2f);
        float cx = x + w / 2f, cy = y + h / 2f, hx = w / 2f - radius, hy = h / 2f - radius;
        return (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        };
    }

    public static Shape Circle(float cx, float cy, float r) => (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => (px, py) =>
    {
        // Scaled circle distance: close enough for the soft shapes it is used for.
        float dx = (px - cx) / rx, dy = (py - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A closed polygon (any winding, may be concave), exact distance.</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        var pts = points.ToArray();
        return (px, py) =>
        {
            var p = new Vector2(px, py);
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                var e = b - a;
                var w = p - a;
                float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
                best = MathF.Min(best, (w - e * t).LengthSquared());
                if ((a.Y > py) != (b.Y > py) && px < a.X + (py - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        };
    }

    /// <summary>A straight stroke with round ends.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float width) => (px, py) =>
    {
        var p = new Vector2(px, py);
        var e = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
        return (p - a - e * t).Length() - width / 2f;
    };

    /// <summary>A regular star of n points.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float rotation = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float angle = rotation - MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
        return Polygon(pts);
    }

    public static Shape Union(this Shape a, Shape b) => (x, y) => MathF.Min(a(x, y), b(x, y));
    public static Shape Intersect(this Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Shape Subtract(this Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    /// <summary>Grown outwards by r pixels (negative shrinks).</summary>
    public static Shape Grow(this Shape a, float r) => (x, y) => a(x, y) - r;
    public static Shape Move(this Shape a, float dx, float dy) => (x, y) => a(x - dx, y - dy);
    /// <summary>The band of the given width centred on the edge.</summary>
    public static Shape Outline(this Shape a, float width) => (x, y) => MathF.Abs(a(x, y)) - width / 2f;
    /// <summary>Turned by an angle (radians, clockwise on screen) about a point.</summary>
    public static Shape Rotate(this Shape a, float angle, float cx, float cy)
    {
        float c = MathF.Cos(-angle), s = MathF.Sin(-angle);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return a(cx + dx * c - dy * s, cy + dx * s + dy * c);
        };
    }
}

/// <summary>Paints for filling shapes.</summary>
public static class Paints
{
    public static Paint Solid(Color c) => (_, _) => c;

    /// <summary>Top-to-bottom gradient between two rows.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) => (_, y) => Color.Lerp(top, bottom, (y - y0) / MathF.Max(y1 - y0, 1e-3f));

    /// <summary>Gradient along the direction from (x0, y0) to (x1, y1).</summary>
    public static Paint Linear(Color from, Color to, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(dx * dx + dy * dy, 1e-3f);
        return (x, y) => Color.Lerp(from, to, ((x - x0) * dx + (y - y0) * dy) / len2);
    }

    /// <summary>Radial gradient from a centre colour to an edge colour at radius r.</summary>
    public static Paint Radial(Color centre, Color edge, float cx, float cy, float r) =>
        (x, y) => Color.Lerp(centre, edge, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);
}

/// <summary>Draws anti-aliased shapes onto an <see cref="RgbaImage"/>, blending over what is there.</summary>
public sealed class Painter
{
    public readonly RgbaImage Image;

    public Painter(int width, int height) => Image = new RgbaImage(width, height);

    public Painter(RgbaImage image) => Image = image;

    public int Width => Image.Width;
    public int Height => Image.Height;

    /// <summary>
    /// Fills a shape. <paramref name="softness"/> is the width in pixels of the edge's fade (1 = crisp
    /// anti-aliasing, more for glows and shadows).
    /// </summary>
    public void Fill(Shape shape, Paint paint, float softness = 1f, float opacity = 1f)
    {
        softness = MathF.Max(softness, 0.01f);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = shape(px, py);
                float coverage = Math.Clamp(0.5f - d / softness, 0f, 1f);
                if (softness > 1.5f) coverage = coverage * coverage * (3 - 2 * coverage);
                if (coverage <= 0f) continue;
                var c = paint(px, py);
                Blend(x, y, c, c.a * coverage * opacity);
            }
    }

    public void Fill(Shape shape, Color colour, float softness = 1f, float opacity = 1f) => Fill(shape, Paints.Solid(colour), softness, opacity);

    /// <summary>A soft drop shadow of a shape: moved down by <paramref name="drop"/> and blurred by <paramref name="blur"/> pixels.</summary>
    public void Shadow(Shape shape, float drop, float blur, float opacity = 0.35f) =>
        Fill(shape.Move(0, drop).Grow(blur * 0.25f), new Color(0.1f, 0.06f, 0.02f), blur, opacity);

    /// <summary>Draws a whole picture over this one at (x, y) in the given size.</summary>
    public void DrawImage(RgbaImage source, float x, float y, float width, float height, float opacity = 1f) =>
        Image.Draw(source, x, y, width, height, opacity);

    private void Blend(int x, int y, Color c, float a)
    {
        if (a <= 0f) return;
        a = MathF.Min(a, 1f);
        int i = (y * Width + x) * 4;
        var px = Image.Pixels;
        float da = px[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0f) return;
        px[i] = RgbaImage.ToByte((c.r * a + px[i] / 255f * da * (1 - a)) / oa);
        px[i + 1] = RgbaImage.ToByte((c.g * a + px[i + 1] / 255f * da * (1 - a)) / oa);
        px[i + 2] = RgbaImage.ToByte((c.b * a + px[i + 2] / 255f * da * (1 - a)) / oa);
        px[i + 3] = RgbaImage.ToByte(oa);
    }
}
