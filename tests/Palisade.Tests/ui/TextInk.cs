using Palisade.Platform;

namespace Palisade.Tests.Ui;

/// <summary>Where a drawn text's ink lands on the screen: the text is rendered as the desktop renders it.</summary>
public static class TextInk
{
    /// <summary>The screen rectangle (pixels, y up) of the pixels the text covers at least half, or null for none.</summary>
    public static RectF? Bounds(in UiDrawCommand draw)
    {
        var rendered = TextRasterizer.Shared.Render(draw);
        if (rendered.Texture is not { } picture) return null;
        var pixels = picture.Pixels;
        int w = picture.Width, h = picture.Height, left = w, right = -1, top = h, bottom = -1;
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
            {
                if (pixels[(row * w + col) * 4 + 3] < 128) continue;
                left = Math.Min(left, col);
                right = Math.Max(right, col);
                top = Math.Min(top, row);
                bottom = Math.Max(bottom, row);
            }
        if (right < 0) return null;
        float sx = rendered.Rect.width / w, sy = rendered.Rect.height / h;
        // Rows run down from the picture's top; the screen's y runs up.
        return new RectF(rendered.Rect.x + left * sx, rendered.Rect.yMax - (bottom + 1) * sy, (right - left + 1) * sx, (bottom - top + 1) * sy);
    }
}
