using Palisade.ContentTool.Imaging;
using Palisade.ContentTool.Render;
using Palisade.Platform;

namespace Palisade.ContentTool.Sheets;

/// <summary>A model drawn to fit a square picture, centred, for the interface.</summary>
public static class Thumbnails
{
    /// <summary>The model fitted into size × size pixels; margins and ink lines grow with the size (as drawn at 128).</summary>
    public static RgbaImage Render(MeshBuilder model, int size)
    {
        float grow = size / 128f;
        int padding = (int)MathF.Round(6 * grow);
        var natural = Renderer.Bounds(model, Iso.PixelsPerUnit, 0);
        float fit = (size - 2 * padding) / (float)Math.Max(natural.Width, natural.Height);
        float ppu = Iso.PixelsPerUnit * fit;
        var canvas = Renderer.Bounds(model, ppu, 2);
        var picture = Renderer.Render(model, canvas, new RenderOptions { PixelsPerUnit = ppu, OutlineWidth = 1.6f * grow, InnerLineWidth = 1f * grow });
        var image = new RgbaImage(size, size);
        image.Paste(picture, (size - picture.Width) / 2, (size - picture.Height) / 2);
        return image;
    }
}
