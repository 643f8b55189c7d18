/*
 * Turns the game's list of interface pictures into PNG files, and lays those files out on one
 * labelled sheet for checking by eye. Generate looks up a drawing function by picture name, writes
 * each result under the content root, then hands over to the campaign pictures and the fonts.
 * ContactSheet draws no picture itself: it reads the PNGs back from disk, so they must exist
 * first, and it shows whatever was last written. It fills one pixel buffer in order: plain cells,
 * stretched samples, then the labels.
 */
using Palisade.ContentTool.Imaging;
using Palisade.Platform;
using Palisade.Ui;
using SkiaSharp;

namespace Palisade.ContentTool.Interface;

/// <summary>Writes the interface pictures (the kingdom's too) to content/ui, copies the fonts, and draws the interface contact sheet.</summary>
public static class UiContent
{
    /// <summary>Writes content/ui/NAME.png for every interface picture in the game's index; fails on a name without a drawing.</summary>
    public static void Generate(string contentRoot)
    {
        var drawers = UiPictures.Drawers();
        var names = UiArt.AllPictures.Where(UiArt.IsInterfacePicture).ToList();
        // Checked before the first write, so a name without a drawing stops the run with no
        // picture half replaced, and the error lists all such names at once.
        var missing = names.Where(n => !drawers.ContainsKey(n)).ToList();
        if (missing.Count > 0) throw new InvalidOperationException("no drawing for: " + string.Join(", ", missing));
        foreach (var name in names)
            Png.Write(Path.Combine(contentRoot, UiArt.PathOf(name)), drawers[name]());
        CampaignPictures.Generate(contentRoot);
        Fonts.Copy(Path.Combine(contentRoot, "fonts"));
    }

    /// <summary>A sheet of every interface picture, with sliced ones also shown stretched, labelled by name.</summary>
    public static void ContactSheet(string contentRoot, string outputPath)
    {
        const int cell = 144, label = 20, columns = 9;
        // Division rounded up: 10 pictures in 9 columns give (10 + 8) / 9 = 2 rows.
        int rows = (UiArt.AllPictures.Count + columns - 1) / columns;
        var sliced = UiArt.AllPictures.Where(n => UiArt.SliceBorder(n) > 0).ToList();
        const int stretchW = 230, stretchH = 96, stretchColumns = 5;
        int stretchRows = (sliced.Count + stretchColumns - 1) / stretchColumns;
        int width = columns * cell, height = rows * (cell + label) + stretchRows * (stretchH + label + 16) + 16;
        var sheet = new RgbaImage(width, height);
        var p = new Painter(sheet);
        // A plain grass green, as the interface is seen over the village (plain, so the sheet stays small).
        p.Fill((_, _) => -1f, Color.FromHtml("#7DBA5F"));
        // Labels are gathered here and drawn in one pass at the end, because each DrawLabels call
        // copies the whole sheet out and back.
        var labels = new List<(string text, float x, float y)>();
        for (int i = 0; i < UiArt.AllPictures.Count; i++)
        {
            var name = UiArt.AllPictures[i];
            var picture = Png.Read(Path.Combine(contentRoot, UiArt.PathOf(name)));
            int cx = (i % columns) * cell, cy = (i / columns) * (cell + label);
            p.Fill(Shapes.RoundedRect(cx + 4, cy + 4, cell - 8, cell - 8, 8), Color.white, 1f, 0.18f);
            // Shrinks to fit but never enlarges: a picture 264 wide gets 132 / 264 = 0.5, while
            // one 100 square keeps its size.
            float scale = MathF.Min(1f, MathF.Min((cell - 12f) / picture.Width, (cell - 12f) / picture.Height));
            float w = picture.Width * scale, h = picture.Height * scale;
            sheet.Draw(picture, cx + (cell - w) / 2f, cy + (cell - h) / 2f, w, h);
            labels.Add((name, cx + cell / 2f, cy + cell + 15));
        }
        int top = rows * (cell + label) + 16;
        for (int i = 0; i < sliced.Count; i++)
        {
            var name = sliced[i];
            var picture = Png.Read(Path.Combine(contentRoot, UiArt.PathOf(name)));
            // Columns are 1296 / 5 = 259 wide, so the 20 inset plus a 230 sample ends at 250,
            // inside its column.
            int x = (i % stretchColumns) * (width / stretchColumns) + 20, y = top + (i / stretchColumns) * (stretchH + label + 16);
            // Bars are stretched to 28 high and centred in the 96 slot, 34 down.
            float h = name.StartsWith("Bar", StringComparison.Ordinal) ? 28 : stretchH;
            NineSlice(sheet, picture, UiArt.SliceBorder(name), x, y + (stretchH - h) / 2f, stretchW, h);
            labels.Add((name + " (sliced)", x + stretchW / 2f, y + stretchH + 15));
        }
        DrawLabels(sheet, labels, Path.Combine(contentRoot, "fonts", "NotoSans-Bold.ttf"));
        Png.Write(outputPath, sheet);
    }

    /// <summary>Draws a picture stretched to w × h keeping its border, as the game's sliced images do.</summary>
    private static void NineSlice(RgbaImage target, RgbaImage source, float border, float x, float y, float w, float h)
    {
        // Each target pixel maps piecewise-linearly back into the source: borders 1:1, the middle stretched.
        static float Back(float t, float size, float sourceSize, float b) =>
            t < b ? t : t > size - b ? sourceSize - (size - t) : b + (t - b) / MathF.Max(size - 2 * b, 1e-3f) * (sourceSize - 2 * b);
        var stretched = new RgbaImage((int)w, (int)h);
        for (int ty = 0; ty < stretched.Height; ty++)
            for (int tx = 0; tx < stretched.Width; tx++)
            {
                // Takes the single nearest source pixel. With border 20, source width 64 and
                // target width 230, t = 10.5 reads column 10, t = 219.5 reads column 53, and the
                // midpoint 115 reads 20 + 95 / 190 * 24 = 32.
                int sx = Math.Clamp((int)Back(tx + 0.5f, stretched.Width, source.Width, border), 0, source.Width - 1);
                int sy = Math.Clamp((int)Back(ty + 0.5f, stretched.Height, source.Height, border), 0, source.Height - 1);
                var (r, g, b, a) = source.Get(sx, sy);
                stretched.Set(tx, ty, r, g, b, a);
            }
        target.Draw(stretched, x, y, stretched.Width, stretched.Height);
    }

    private static void DrawLabels(RgbaImage sheet, List<(string text, float x, float y)> labels, string fontFile)
    {
        // Four bytes per pixel in RGBA order with straight alpha, matching how Painter stores
        // pixels, so the raw copies need no conversion.
        var info = new SKImageInfo(sheet.Width, sheet.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(sheet.Pixels, 0, bitmap.GetPixels(), sheet.Pixels.Length);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var typeface = File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
            using var font = new SKFont(typeface, 13);
            using var paint = new SKPaint { Color = new SKColor(30, 40, 20), IsAntialias = true };
            foreach (var (text, x, y) in labels)
                canvas.DrawText(text, x, y, SKTextAlign.Center, font, paint);
        }
        // The bitmap is a separate copy, so the text reaches the sheet only through this step,
        // after the drawing is finished.
        System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), sheet.Pixels, 0, sheet.Pixels.Length);
    }
}
