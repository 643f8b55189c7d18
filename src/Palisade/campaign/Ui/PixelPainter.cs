using System.Numerics;
using Palisade.Platform;

namespace Palisade.Campaign.Ui;

/// <summary>
/// Paints small pictures from shapes given as signed distances (negative inside, in pixels), with
/// one pixel of soft edge. Rows run from the top, as textures keep them.
/// </summary>
public sealed class PixelPainter
{
    private readonly float[] _rgba;
    public readonly int Width, Height;

    public PixelPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    /// <summary>Lays a colour over the picture wherever the shape is (y grows downward).</summary>
    public void Fill(Func<float, float, float> distance, Color color) => Fill(distance, (_, _) => color);

    /// <summary>Lays a colour that changes from the top row to the bottom row.</summary>
    public void FillVertical(Func<float, float, float> distance, Color top, Color bottom) =>
        Fill(distance, (_, y) => Color.Lerp(top, bottom, y / Math.Max(1, Height)));

    /// <summary>Lays a colour that may differ from pixel to pixel.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Color> colorAt)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float edge = Math.Clamp(0.5f - distance(px, py), 0f, 1f);
                if (edge <= 0f) continue;
                var color = colorAt(px, py);
                float coverage = edge * color.a;
                int i = (y * Width + x) * 4;
                float keep = 1f - coverage;
                // Premultiplied "over"; turned back to straight alpha when the texture is made.
                _rgba[i] = color.r * coverage + _rgba[i] * keep;
                _rgba[i + 1] = color.g * coverage + _rgba[i + 1] * keep;
                _rgba[i + 2] = color.b * coverage + _rgba[i + 2] * keep;
                _rgba[i + 3] = coverage + _rgba[i + 3] * keep;
            }
    }

    public Texture ToTexture(string description)
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            float a = _rgba[i + 3];
            float inv = a > 1e-5f ? 1f / a : 0f;
            bytes[i] = ToByte(_rgba[i] * inv);
            bytes[i + 1] = ToByte(_rgba[i + 1] * inv);
            bytes[i + 2] = ToByte(_rgba[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
        return new Texture(description, Width, Height, bytes);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // ---- shapes --------------------------------------------------------------------------------

    public static Func<float, float, float> Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>An ellipse (distance approximated by scaling, good enough for soft edges).</summary>
    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry) =>
        (x, y) =>
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
        };

    public static Func<float, float, float> RoundRect(float x0, float y0, float x1, float y1, float radius) =>
        (x, y) =>
        {
            float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f;
            float hx = (x1 - x0) / 2f - radius, hy = (y1 - y0) / 2f - radius;
            float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
            float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        };

    /// <summary>A convex polygon, corners in either order.</summary>
    public static Func<float, float, float> Polygon(params Vector2[] corners) =>
        (x, y) =>
        {
            var p = new Vector2(x, y);
            float worst = float.NegativeInfinity;
            float sign = Cross(corners[1] - corners[0], corners[2] - corners[1]) >= 0 ? 1f : -1f;
            for (int i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                var edge = Vector2.Normalize(b - a);
                float d = -sign * Cross(edge, p - a);
                worst = MathF.Max(worst, d);
            }
            return worst;
        };

    public static Func<float, float, float> Union(Func<float, float, float> a, Func<float, float, float> b) => (x, y) => MathF.Min(a(x, y), b(x, y));

    public static Func<float, float, float> Subtract(Func<float, float, float> a, Func<float, float, float> b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
