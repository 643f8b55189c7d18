using Palisade.ContentTool.Imaging;
using Palisade.ContentTool.Render;
using Palisade.Data;
using Palisade.Village;

namespace Palisade.ContentTool.Sheets;

/// <summary>The frames of one facing of a sprite, played at a frame rate; a still sheet keeps its first tile.</summary>
public sealed record SheetArt(IReadOnlyList<IFrame> Frames, int Fps = 1, bool Still = false)
{
    public SheetArt(IFrame single) : this([single]) { }
}

/// <summary>A sprite to make: its layer and order, and a sheet per drawn facing (bottom at least).</summary>
public sealed class SpriteArt
{
    public required string Name;
    public Common.RenderingLayer Layer = Common.RenderingLayer.SPRITE;
    public int Order;
    public required SheetArt Bottom;
    public SheetArt? BottomRight, Right, TopRight, Top;

    public IEnumerable<(Facing facing, SheetArt sheet)> Sheets()
    {
        yield return (Facing.Bottom, Bottom);
        if (BottomRight != null) yield return (Facing.BottomRight, BottomRight);
        if (Right != null) yield return (Facing.Right, Right);
        if (TopRight != null) yield return (Facing.TopRight, TopRight);
        if (Top != null) yield return (Facing.Top, Top);
    }

    /// <summary>A sprite with one sheet per facing, made by the given function.</summary>
    public static SpriteArt PerFacing(string name, Func<Facing, SheetArt> sheet, Common.RenderingLayer layer = Common.RenderingLayer.SPRITE) => new()
    {
        Name = name,
        Layer = layer,
        Bottom = sheet(Facing.Bottom),
        BottomRight = sheet(Facing.BottomRight),
        Right = sheet(Facing.Right),
        TopRight = sheet(Facing.TopRight),
        Top = sheet(Facing.Top),
    };
}

/// <summary>
/// Lays the frames of a sheet out in a grid (left to right, then downwards), all on one canvas so that
/// the anchor stays put from frame to frame, and says where the quad goes and how big it is.
/// </summary>
public static class SheetWriter
{
    public const int MaxColumns = 4;

    public sealed record Layout(Canvas Canvas, int Columns, int Rows);

    public static Layout Plan(SheetArt sheet)
    {
        var canvas = sheet.Frames[0].Bounds();
        foreach (var frame in sheet.Frames.Skip(1)) canvas = canvas.Union(frame.Bounds());
        int columns = Math.Min(MaxColumns, sheet.Frames.Count);
        int rows = (sheet.Frames.Count + columns - 1) / columns;
        return new Layout(canvas, columns, rows);
    }

    public static RgbaImage Compose(Layout layout, IReadOnlyList<RgbaImage> frames)
    {
        var c = layout.Canvas;
        var sheet = new RgbaImage(c.Width * layout.Columns, c.Height * layout.Rows);
        for (int i = 0; i < frames.Count; i++) sheet.Paste(frames[i], i % layout.Columns * c.Width, i / layout.Columns * c.Height);
        return sheet;
    }

    /// <summary>Fills a sheet record so the quad shows the canvas where it was drawn, anchor on the item's anchor.</summary>
    public static void Describe(SpriteCollection.TextureData record, Layout layout, SheetArt sheet, string path)
    {
        var centre = layout.Canvas.Centre(Iso.PixelsPerUnit);
        record.texture = Palisade.Platform.Texture.Reference(path);
        record.offsetX = Round(centre.X * Iso.OffsetUnitsPerWorld);
        record.offsetY = Round(centre.Y * Iso.OffsetUnitsPerWorld);
        record.scale = Round(layout.Canvas.Width / Iso.PixelsPerUnit / Iso.WorldWidthPerScale);
        record.numberOfColumns = layout.Columns;
        record.numberOfRows = layout.Rows;
        record.framesCount = sheet.Still ? 1 : sheet.Frames.Count;
        record.fps = Math.Max(1, sheet.Fps);
    }

    // Four decimals are far below a pixel and keep the catalogue tidy.
    private static float Round(float value) => MathF.Round(value, 4);
}
