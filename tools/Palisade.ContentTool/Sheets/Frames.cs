/*
 * Draws the pictures that sheets are tiled from: models, their ground shadows, round blob shadows
 * and textured ground patches. Work runs in two passes: Bounds gives each frame's pixel rectangle
 * around the anchor, SheetWriter.Plan unites those rectangles, and Draw then paints onto a canvas
 * that may be larger than the frame's own bounds. Canvas coordinates count up from the anchor
 * while image rows count down from Top, so drawing code subtracts rows from Top. Model and shadow
 * frames hand the work to Renderer; the blob and the ground patch place their pixels here.
 */
using System.Numerics;
using Palisade.ContentTool.Art;
using Palisade.ContentTool.Imaging;
using Palisade.ContentTool.Render;
using MeshBuilder = Palisade.Platform.MeshBuilder;

namespace Palisade.ContentTool.Sheets;

/// <summary>
/// One frame of a sheet: something that knows its screen bounds and can draw itself onto a canvas. Every
/// frame is placed relative to the item's anchor (the point its quads hang from), which sits at the world
/// origin here.
/// </summary>
public interface IFrame
{
    Canvas Bounds();
    /// <summary>
    /// The picture must have the canvas's full size, not the frame's own, because
    /// SheetWriter.Compose places tiles at multiples of the canvas width and height.
    /// </summary>
    RgbaImage Draw(Canvas canvas);
}

/// <summary>A lit, outlined picture of a model.</summary>
public sealed record ModelFrame(MeshBuilder Model, RenderOptions? Options = null) : IFrame
{
    public Canvas Bounds() => Renderer.Bounds(Model);
    public RgbaImage Draw(Canvas canvas) => Renderer.Render(Model, canvas, Options);
}

/// <summary>The soft shadow a model casts on the ground.</summary>
public sealed record ShadowFrame(MeshBuilder Model) : IFrame
{
    /// <summary>
    /// Shared by Bounds and Draw so that the space reserved matches the blur drawn; changing it in
    /// only one of them could cut off the shadow's edge.
    /// </summary>
    private const float Softness = 0.22f;
    public Canvas Bounds() => Renderer.ShadowBounds(Model, Softness);
    public RgbaImage Draw(Canvas canvas) => Renderer.RenderGroundShadow(Model, canvas, softness: Softness);
}

/// <summary>A round soft shadow on the ground under a small figure, of a radius in world units.</summary>
public sealed record BlobFrame(float Radius, float Alpha = 0.38f) : IFrame
{
    public Canvas Bounds()
    {
        float rx = Radius * Iso.PixelsPerUnit, ry = rx * Iso.Sin30;
        int w = (int)MathF.Ceiling(rx * 2) + 4, h = (int)MathF.Ceiling(ry * 2) + 4;
        // Odd sizes grow by one so that halving is exact and the anchor stays in the middle: a
        // width of 21 becomes 22, reaching 11 pixels to either side.
        w += w % 2; h += h % 2;
        return new Canvas(-w / 2, h / 2, w, h);
    }

    public RgbaImage Draw(Canvas canvas)
    {
        var own = Bounds();
        var blob = Renderer.BlobShadow(Radius * Iso.PixelsPerUnit, Radius * Iso.PixelsPerUnit * Iso.Sin30, Alpha, own.Width, own.Height);
        var image = new RgbaImage(canvas.Width, canvas.Height);
        // Moves the blob from its own rectangle to the shared canvas. With own.Left -12 and
        // canvas.Left -40 it lands at column 28; with canvas.Top 30 and own.Top 7, at row 23.
        image.Paste(blob, own.Left - canvas.Left, canvas.Top - own.Top);
        return image;
    }
}

/// <summary>How the ground under a building looks.</summary>
public enum GroundStyle { Dirt, Paving, Grass, Water }

/// <summary>
/// The patch of ground a building stands on: its footprint (centred on the anchor), with rounded corners
/// and a darker rim, drawn straight in the picture plane.
/// </summary>
public sealed record GroundPatchFrame(int Size, GroundStyle Style, int Seed) : IFrame
{
    public Canvas Bounds()
    {
        float h = Size / 2f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) })
        {
            var p = Iso.Project(corner);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return Canvas.FromScreenBounds(minX, minY, maxX, maxY, Iso.PixelsPerUnit, 2);
    }

    public RgbaImage Draw(Canvas canvas)
    {
        const int S = 3;
        var image = new RgbaImage(canvas.Width, canvas.Height);
        // The corner radius follows small footprints and stops at 0.45: Size 2 gives 0.36, Size 3
        // and up give 0.45.
        float half = Size / 2f, inset = Style == GroundStyle.Water ? 0.12f : 0.06f, corner = MathF.Min(0.45f, Size * 0.18f);
        var (lightColor, darkColor, rimColor) = Style switch
        {
            GroundStyle.Paving => (SpritePalette.StoneLight, SpritePalette.Stone, SpritePalette.StoneDark),
            GroundStyle.Grass => (Palisade.Platform.Color.FromHex(0x93C85C), Palisade.Platform.Color.FromHex(0x7DB34C), Palisade.Platform.Color.FromHex(0x5E9A3A)),
            GroundStyle.Water => (SpritePalette.Water, SpritePalette.WaterDeep, Palisade.Platform.Color.FromHex(0xD9C58E)),
            _ => (Palisade.Platform.Color.FromHex(0xD2B07A), SpritePalette.Dirt, SpritePalette.DirtDark),
        };
        Vector3 light = lightColor.Rgb(), dark = darkColor.Rgb(), rim = rimColor.Rgb();
        float rimWidth = Style == GroundStyle.Water ? 0.16f : 0.1f;
        for (int y = 0; y < canvas.Height; y++)
            for (int x = 0; x < canvas.Width; x++)
            {
                var sum = Vector3.Zero;
                int covered = 0;
                for (int sy = 0; sy < S; sy++)
                    for (int sx = 0; sx < S; sx++)
                    {
                        // Samples sit at 1/6, 1/2 and 5/6 of the pixel, then go from pixels to
                        // world units in the picture plane.
                        float px = (canvas.Left + x + (sx + 0.5f) / S) / Iso.PixelsPerUnit;
                        float py = (canvas.Top - y - (sy + 0.5f) / S) / Iso.PixelsPerUnit;
                        var g = Iso.GroundAt(px, py);
                        // Distance inside the rounded square, in cells.
                        float qx = MathF.Abs(g.X) - (half - inset - corner), qz = MathF.Abs(g.Z) - (half - inset - corner);
                        // Signed distance to the rounded square, negative inside. For Size 2 in
                        // dirt the straight part ends at 1 - 0.06 - 0.36 = 0.58, so g = (0.94, 0)
                        // gives 0.36 - 0.36 = 0, just on the edge, and the centre gives -0.94.
                        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qz, 0) * MathF.Max(qz, 0)) + MathF.Min(MathF.Max(qx, qz), 0) - corner;
                        if (outside > 0) continue;
                        float depth = -outside;
                        // The weights add up to 1, so grain stays within 0 to 1 and can serve
                        // directly as a blend factor.
                        float grain = Noise(g.X * 3.1f, g.Z * 3.1f) * 0.6f + Noise(g.X * 9f, g.Z * 9f) * 0.4f;
                        Vector3 c;
                        if (Style == GroundStyle.Paving)
                        {
                            // Flagstones: a grid of slabs with thin joints.
                            float u = (g.X + half) * 2f, v = (g.Z + half) * 2f + ((int)MathF.Floor((g.X + half) * 2f) % 2) * 0.5f;
                            bool joint = u - MathF.Floor(u) < 0.06f || v - MathF.Floor(v) < 0.06f;
                            float tone = Hash((int)MathF.Floor(u), (int)MathF.Floor(v));
                            c = joint ? rim : Vector3.Lerp(dark, light, 0.35f + 0.5f * tone);
                        }
                        else if (Style == GroundStyle.Water)
                        {
                            float wave = MathF.Sin((g.X - g.Z) * 7f + grain * 3f) * 0.5f + 0.5f;
                            // The blend towards light falls from 0.5 at the shore to 0.3 from a
                            // depth of about 0.83, so the middle is darker.
                            c = Vector3.Lerp(dark, light, Math.Clamp(depth * 1.6f, 0, 1) * 0.3f + 0.5f * (1 - Math.Clamp(depth * 1.2f, 0, 1)));
                            if (wave > 0.93f) c = Vector3.Lerp(c, Vector3.One, 0.35f);
                        }
                        else c = Vector3.Lerp(dark, light, grain);
                        // Pure rim colour at the edge, rising to 60% surface colour at rimWidth.
                        if (depth < rimWidth) c = Vector3.Lerp(rim, c, depth / rimWidth * 0.6f);
                        sum += c;
                        covered++;
                    }
                if (covered == 0) continue;
                // Averages over covered samples only, so edge pixels keep their full colour and
                // coverage goes into alpha alone: 3 of 9 samples give an alpha of a third.
                var colour = sum / covered;
                image.Set(x, y, RgbaImage.ToByte(colour.X), RgbaImage.ToByte(colour.Y), RgbaImage.ToByte(colour.Z), RgbaImage.ToByte(covered / (float)(S * S)));
            }
        return image;
    }

    private float Hash(int a, int b)
    {
        // Relies on integer overflow wrapping round; checked arithmetic would throw here. The
        // result runs from 0 to 0.999 and repeats for the same a, b and Seed.
        uint h = (uint)(a * 374761393 + b * 668265263 + Seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) % 1000 / 1000f;
    }

    // Smooth value noise, fixed by the seed.
    private float Noise(float x, float z)
    {
        // Floor, not a plain cast, because coordinates go negative on half the patch: -0.5 must
        // fall in cell -1 with fraction 0.5.
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        // Eases the fractions so the slope is zero at lattice points, which hides the grid: 0.25
        // becomes about 0.16, while 0, 0.5 and 1 stay put.
        fx = fx * fx * (3 - 2 * fx); fz = fz * fz * (3 - 2 * fz);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }
}
