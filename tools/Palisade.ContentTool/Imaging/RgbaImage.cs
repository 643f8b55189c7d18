/*
 * Holds a picture as one flat byte array and offers the operations that compose it. Fill, Set and
 * Paste replace pixels including their alpha, whereas Draw blends a scaled and possibly mirrored
 * source over what is there, taking its colours from SampleBilinear. Fill, Paste and Draw clip to
 * the picture; Get and Set leave that to the caller. The methods work on Pixels directly, so the
 * order of calls is the stacking order.
 */
namespace Palisade.ContentTool.Imaging;

/// <summary>An 8-bit RGBA picture (straight alpha, rows from the top) that the tool composes and writes.</summary>
public sealed class RgbaImage
{
    public readonly int Width, Height;
    /// <summary>
    /// Four bytes per pixel in the order R, G, B, A, with pixel (x, y) starting at (y * Width + x)
    /// * 4.
    /// </summary>
    public readonly byte[] Pixels;

    /// <summary>
    /// A new picture is fully transparent, as the array starts at zero.
    /// </summary>
    public RgbaImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"picture size {width}×{height}");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// Keeps the given array itself, so later changes to it show in the picture. It must hold width
    /// * height * 4 bytes.
    /// </summary>
    public RgbaImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public (byte r, byte g, byte b, byte a) Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>
    /// The caller must keep x and y in range: in a picture 10 wide, (10, 0) has the same index as
    /// (0, 1).
    /// </summary>
    public void Set(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    /// <summary>Copies another picture in unchanged at (x, y).</summary>
    public void Paste(RgbaImage source, int x, int y)
    {
        for (int row = 0; row < source.Height; row++)
        {
            int ty = y + row;
            if (ty < 0 || ty >= Height) continue;
            for (int col = 0; col < source.Width; col++)
            {
                int tx = x + col;
                if (tx < 0 || tx >= Width) continue;
                Array.Copy(source.Pixels, (row * source.Width + col) * 4, Pixels, (ty * Width + tx) * 4, 4);
            }
        }
    }

    /// <summary>Draws another picture over this one at (x, y), alpha-blended, optionally mirrored and scaled (nearest-free bilinear).</summary>
    public void Draw(RgbaImage source, float x, float y, float width, float height, float opacity = 1f,
        int srcX = 0, int srcY = 0, int srcW = -1, int srcH = -1)
    {
        // A negative size, the default, stands for the whole source.
        if (srcW < 0) srcW = source.Width;
        if (srcH < 0) srcH = source.Height;
        bool mirror = width < 0;
        // Turns the right edge and negative width into a normal rectangle: x = 100 with width -40
        // becomes x = 60 with width 40.
        if (mirror) { x += width; width = -width; }
        // Also keeps zero out of the divisions below.
        if (width < 0.5f || height < 0.5f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(x)), x1 = Math.Min(Width, (int)MathF.Ceiling(x + width));
        int y0 = Math.Max(0, (int)MathF.Floor(y)), y1 = Math.Min(Height, (int)MathF.Ceiling(y + height));
        float sx = srcW / width, sy = srcH / height;
        for (int ty = y0; ty < y1; ty++)
            for (int tx = x0; tx < x1; tx++)
            {
                // Maps pixel centre to pixel centre: at half size the first target pixel gives 0.5
                // × 2 - 0.5 = 0.5, midway between source pixels 0 and 1.
                float u = (tx + 0.5f - x) * sx - 0.5f, v = (ty + 0.5f - y) * sy - 0.5f;
                if (mirror) u = srcW - 1 - u;
                if (u < -0.5f || v < -0.5f || u > srcW - 0.5f || v > srcH - 0.5f) continue;
                var (r, g, b, a) = source.SampleBilinear(srcX, srcY, srcW, srcH, u, v);
                a *= opacity;
                if (a <= 0) continue;
                int i = (ty * Width + tx) * 4;
                float da = Pixels[i + 3] / 255f;
                // Source over target: alpha 0.5 over 0.5 gives 0.5 + 0.5 × 0.5 = 0.75.
                float oa = a + da * (1 - a);
                for (int c = 0; c < 3; c++)
                {
                    float src = c == 0 ? r : c == 1 ? g : b;
                    float dst = Pixels[i + c] / 255f;
                    // Divides by the resulting alpha because the stored colour is not multiplied
                    // by it.
                    float o = oa > 0 ? (src * a + dst * da * (1 - a)) / oa : 0;
                    Pixels[i + c] = ToByte(o);
                }
                Pixels[i + 3] = ToByte(oa);
            }
    }

    /// <summary>Premultiplied bilinear sample inside a sub-rectangle, returned with straight colour in 0..1.</summary>
    private (float r, float g, float b, float a) SampleBilinear(int rx, int ry, int rw, int rh, float u, float v)
    {
        // Floor rather than a cast, since u and v can go down to -0.5 and a cast would round those
        // up to 0.
        int u0 = (int)MathF.Floor(u), v0 = (int)MathF.Floor(v);
        float fu = u - u0, fv = v - v0;
        float r = 0, g = 0, b = 0, a = 0;
        for (int k = 0; k < 4; k++)
        {
            int uu = u0 + (k & 1), vv = v0 + (k >> 1);
            float w = ((k & 1) == 1 ? fu : 1 - fu) * ((k >> 1) == 1 ? fv : 1 - fv);
            // Neighbours outside the sub-rectangle add nothing, so the next frame of a sheet can't
            // bleed in; the edge turns softer instead.
            if (uu < 0 || vv < 0 || uu >= rw || vv >= rh || w <= 0) continue;
            int i = ((ry + vv) * Width + rx + uu) * 4;
            // Weighting colour by alpha keeps the hidden colour of transparent pixels out of the
            // result.
            float pa = Pixels[i + 3] / 255f * w;
            r += Pixels[i] / 255f * pa; g += Pixels[i + 1] / 255f * pa; b += Pixels[i + 2] / 255f * pa; a += pa;
        }
        return a > 0 ? (r / a, g / a, b / a, a) : (0, 0, 0, 0);
    }

    /// <summary>Fills a rectangle with a straight colour.</summary>
    public void Fill(int x, int y, int w, int h, byte r, byte g, byte b, byte a)
    {
        for (int ty = Math.Max(0, y); ty < Math.Min(Height, y + h); ty++)
            for (int tx = Math.Max(0, x); tx < Math.Min(Width, x + w); tx++)
                Set(tx, ty, r, g, b, a);
    }

    /// <summary>The smallest rectangle holding every pixel with alpha above the threshold, or null for an empty picture.</summary>
    public (int x, int y, int w, int h)? OpaqueBounds(byte threshold = 0)
    {
        // The limits start inverted, so the first match sets all four, and a maxX still at -1
        // means there was none.
        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Pixels[(y * Width + x) * 4 + 3] > threshold)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
        // Both limits are inclusive, hence the 1: columns 3 to 7 are 5 wide.
        return maxX < 0 ? null : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>
    /// Pasting at the negated offset moves (x, y) to the origin. Parts outside this picture stay
    /// transparent, and a size of zero or less throws.
    /// </summary>
    public RgbaImage Crop(int x, int y, int w, int h)
    {
        var result = new RgbaImage(w, h);
        result.Paste(this, -x, -y);
        return result;
    }

    /// <summary>Colour of fully transparent pixels set to black, so identical pictures give identical files.</summary>
    public void CleanTransparent()
    {
        for (int i = 0; i < Pixels.Length; i += 4)
            if (Pixels[i + 3] == 0) { Pixels[i] = 0; Pixels[i + 1] = 0; Pixels[i + 2] = 0; }
    }

    /// <summary>
    /// Rounds first and then clamps, so values outside 0..1 saturate instead of wrapping; 0.5
    /// becomes 128.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
