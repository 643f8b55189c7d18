/*
 * Builds one PNG that shows the item and sprite catalogues as a grid of labelled cells. Run loads
 * both JSON files, turns each item into a row of cells through CellsOf, adds the rows of
 * ScaffoldingRows, and then works in two passes: it measures every cell with Bounds, allocates a
 * sheet large enough, and draws from top to bottom. Bounds and DrawQuad both take their rectangles
 * from Place, so the measured space and the drawn quad agree; a change to placement belongs there.
 * Thumbnails follow in a grid of eight columns, and the unused bottom of the sheet is cropped
 * before writing.
 */
using System.Numerics;
using Palisade.ContentTool.Imaging;
using Palisade.ContentTool.Render;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.ContentTool;

/// <summary>
/// Every kind in every state and facing on one labelled picture, drawn from the shipped catalogues the way
/// the game stacks and places the quads (characters mirrored for the left-hand facings), each over its
/// footprint outline so that one look shows whether a sprite stands where it should.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// Place, Bounds and Outline all multiply by this same factor; if one of them used another,
    /// sprites would no longer line up with their footprints.
    /// </summary>
    private const float Zoom = 0.5f;
    private const int Margin = 24, Gap = 10, LabelHeight = 16, ThumbCell = 128;
    private static readonly (byte, byte, byte) Ink = (30, 40, 30), Faint = (70, 90, 60);
    /// <summary>
    /// The facings shown for kinds that are not characters, and the order in which CellsOf looks
    /// for an animated sheet. The three left-hand facings are absent because only characters get
    /// them, by mirroring.
    /// </summary>
    private static readonly Common.Direction[] DrawnFacings = [Common.Direction.BOTTOM, Common.Direction.BOTTOM_RIGHT, Common.Direction.RIGHT, Common.Direction.TOP_RIGHT, Common.Direction.TOP];
    private static readonly Common.Direction[] AllFacings = Enum.GetValues<Common.Direction>();

    /// <summary>
    /// Layers are in drawing order, the first at the bottom. Whoever builds a cell must drop layers
    /// without a texture, since Run and Bounds dereference it unchecked. An empty list is allowed
    /// and shows the bare footprint.
    /// </summary>
    private sealed record Cell(string Label, List<(SpriteCollection.TextureData sheet, int frame)> Layers, bool Mirrored, int GridSize);

    public static void Run(string contentRoot, string output)
    {
        var items = GameJson.Deserialize(File.ReadAllText(Path.Combine(contentRoot, "ItemsCollection.json")), GameJsonContext.Default.ItemsCollection)!;
        var spriteList = GameJson.Deserialize(File.ReadAllText(Path.Combine(contentRoot, "SpriteCollection.json")), GameJsonContext.Default.SpriteCollection)!;
        // A duplicate sprite id throws here, before anything is drawn.
        var sprites = spriteList.list.ToDictionary(s => s.id);
        var pictures = new Dictionary<string, RgbaImage>();
        // Caches decoded pictures by path, because measuring and drawing both ask for them and
        // many cells share one sheet.
        RgbaImage Picture(Texture t) => pictures.TryGetValue(t.Path, out var p) ? p : pictures[t.Path] = Png.Read(Path.Combine(contentRoot, t.Path));

        var rows = items.list.Select(item => (title: Title(item), cells: CellsOf(item, sprites))).ToList();
        rows.AddRange(ScaffoldingRows(items, spriteList.list));
        // Size every row to its largest cell.
        var measured = rows.Select(r => (r.title, r.cells, box: r.cells.Select(c => Bounds(c, Picture)).Aggregate(Union))).ToList();
        // A cell is as wide as its picture or its label, whichever is wider.
        int CellWidth(Vector4 box, List<Cell> cells) => Math.Max((int)(box.Z - box.X), cells.Max(c => PixelFont.Width(c.Label)) + 2);
        // All cells of a row share one width, so a row needs its cell count times that width plus
        // a gap. The widest row decides.
        int width = Margin * 2 + measured.Max(r => r.cells.Count * (CellWidth(r.box, r.cells) + Gap));
        var thumbs = items.list.Where(i => i.thumb != null).Select(i => (name: i.name, path: i.thumb!.Path))
            .Concat([(name: "SwordManThumb", path: "thumbs/SwordManThumb.png"), (name: "ArcherThumb", path: "thumbs/ArcherThumb.png")]).ToList();
        // The column pitch is at least 128 pixels and grows with the longest name: 30 characters
        // need 30 × 6 + 10 = 190.
        int thumbStep = Math.Max(ThumbCell, thumbs.Max(t => PixelFont.Width(t.name)) + Gap);
        width = Math.Max(width, Margin * 2 + thumbStep * 8);
        // An upper bound, not the exact height: each row is given its box plus 52 pixels while
        // drawing uses the box plus 46. The crop at the end removes the rest. (Count + 7) / 8
        // rounds up to whole thumbnail rows, so 17 thumbnails take 3.
        int height = Margin * 2 + measured.Sum(r => (int)(r.box.W - r.box.Y) + LabelHeight * 2 + Gap * 2) + 30
            + (thumbs.Count + 7) / 8 * (ThumbCell + LabelHeight) + LabelHeight * 3;
        var sheet = new RgbaImage(width, height);
        sheet.Fill(0, 0, width, height, 125, 187, 79, 255);
        PixelFont.Draw(sheet, "PALISADE CONTACT SHEET - EVERY KIND, STATE AND FACING", Margin, 10, Ink, 2);

        int y = Margin + 20;
        foreach (var (title, cells, box) in measured)
        {
            PixelFont.Draw(sheet, title, Margin, y, Ink, 2);
            y += LabelHeight + 4;
            // Must be the same calculation as in the width pass, or the row could run past the
            // right edge.
            int cellW = CellWidth(box, cells), cellH = (int)(box.W - box.Y);
            int x = Margin;
            foreach (var cell in cells)
            {
                sheet.Fill(x, y, cellW, cellH, 117, 178, 72, 255);
                // The anchor is where the footprint's centre falls. The row's box is centred in
                // the cell and its top put at y: with a box from (-50, -80) to (50, 30) in a
                // 120-wide cell at x = 24, the anchor is (24 + 10 + 50, y + 80). As the box is
                // shared, the footprints of a row stand level.
                var anchor = new Vector2(x + (cellW - (box.Z - box.X)) / 2 - box.X, y - box.Y);
                // Drawn before the layers, so a sprite covers the part of the outline it stands
                // on.
                Outline(sheet, anchor, cell.GridSize);
                foreach (var (record, frame) in cell.Layers) DrawQuad(sheet, anchor, record, frame, cell.Mirrored, Picture(record.texture!));
                PixelFont.Draw(sheet, cell.Label, x, y + cellH + 2, Faint);
                x += cellW + Gap;
            }
            y += cellH + LabelHeight + Gap;
        }
        // The thumbnails and troop pictures the windows show.
        PixelFont.Draw(sheet, "THUMBNAILS", Margin, y, Ink, 2);
        y += LabelHeight + 4;
        for (int i = 0; i < thumbs.Count; i++)
        {
            // Index 9 lands in column 1 of row 1, since 9 % 8 = 1 and 9 / 8 = 1.
            int tx = Margin + i % 8 * thumbStep, ty = y + i / 8 * (ThumbCell + LabelHeight);
            sheet.Fill(tx, ty, ThumbCell, ThumbCell, 96, 150, 190, 255);
            var picture = Png.Read(Path.Combine(contentRoot, thumbs[i].path));
            // Stretched to the square cell whatever the picture's own proportions.
            sheet.Draw(picture, tx, ty, ThumbCell, ThumbCell);
            PixelFont.Draw(sheet, thumbs[i].name, tx, ty + ThumbCell + 2, Faint);
        }
        y += (thumbs.Count + 7) / 8 * (ThumbCell + LabelHeight);
        // Min keeps the crop inside the sheet, as Crop would fill rows beyond it with transparent
        // pixels.
        Png.Write(output, sheet.Crop(0, 0, width, Math.Min(height, y + Margin)));
    }

    private static string Title(ItemsCollection.ItemData item) =>
        $"{item.name} ({item.id}) size {item.gridSize}" + (item.configuration.isCharacter ? " character" : "");

    /// <summary>
    /// A row per size of scaffolding: alone, then round every kind of that size that a builder puts up,
    /// stacked as the game stacks them while the countdown runs.
    /// </summary>
    private static IEnumerable<(string title, List<Cell> cells)> ScaffoldingRows(ItemsCollection items, List<SpriteCollection.SpriteData> catalogue)
    {
        var byId = catalogue.ToDictionary(s => s.id);
        // Characters and kinds with no build time get no scaffolding cell.
        var built = items.list.Where(i => !i.configuration.isCharacter && i.configuration.buildTime > 0).ToList();
        foreach (int size in built.Select(i => i.gridSize).Distinct().Order())
        {
            // An empty layer list gives the scaffolding with nothing inside it.
            var alone = Scaffolding.Around([], size, catalogue);
            var cells = new List<Cell> { new("alone", Stack(alone), false, size) };
            foreach (var item in built.Where(i => i.gridSize == size))
            {
                // An id missing from the catalogue becomes null in the list; Stack drops the nulls
                // after Around has run.
                var layers = item.idleSprites.Select(id => byId.GetValueOrDefault(id)).ToList();
                cells.Add(new Cell(item.name.ToLowerInvariant(), Stack(Scaffolding.Around(layers, size, catalogue)), false, size));
            }
            yield return ($"Scaffolding size {size} (while the countdown runs)", cells);
        }

        // Takes frame 0 of the bottom texture only, and leaves out sprites that are null or have
        // no such texture.
        static List<(SpriteCollection.TextureData, int)> Stack(List<SpriteCollection.SpriteData?> sprites) =>
            sprites.Where(s => s?.bottomTexture.texture != null).Select(s => (s!.bottomTexture, 0)).ToList();
    }

    /// <summary>The cells of one kind: each state in each facing (frame 0), then every frame of each animated sheet once.</summary>
    private static List<Cell> CellsOf(ItemsCollection.ItemData item, Dictionary<int, SpriteCollection.SpriteData> sprites)
    {
        var cells = new List<Cell>();
        bool character = item.configuration.isCharacter;
        // The order here sets the order of the cells and of the names in a shared label.
        var states = new[] { Common.State.IDLE, Common.State.WALK, Common.State.ATTACK, Common.State.DESTROYED };
        // States that draw the same sprites share their cells, labelled with all their names.
        var groups = states.GroupBy(state => string.Join(",", item.GetSprites(state)));
        foreach (var group in groups)
        {
            // Any state of the group would do, since grouping is by the full, ordered list of
            // sprite ids.
            var ids = item.GetSprites(group.First());
            // If idle and walk share their sprites, the label becomes "idle=walk".
            string name = string.Join("=", group.Select(state => state.ToString().ToLowerInvariant()));
            var layers = ids.Where(sprites.ContainsKey).Select(id => sprites[id]).ToList();
            // A state without known sprites still gets a cell, so the gap is visible on the sheet.
            if (layers.Count == 0) { cells.Add(new Cell(name + ": none", new(), false, item.gridSize)); continue; }
            // One layer with more than one texture is enough to show the whole stack in several
            // facings.
            bool turns = layers.Any(s => s.Textures.Count(t => t.texture != null) > 1);
            var facings = !turns ? [Common.Direction.BOTTOM] : character ? AllFacings : DrawnFacings;
            foreach (var facing in facings)
            {
                // The "or" parts belong to the pattern, so the character test applies to all three
                // facings.
                bool mirrored = character && facing is Common.Direction.BOTTOM_LEFT or Common.Direction.LEFT or Common.Direction.TOP_LEFT;
                var label = turns ? $"{name} {Short(facing)}" : name;
                // A layer with no texture for this facing is left out, while the others are still
                // drawn.
                cells.Add(new Cell(label, layers.Select(s => (s.GetTextureData(facing), 0)).Where(l => l.Item1.texture != null).ToList(), mirrored, item.gridSize));
            }
            // The frames of the animated layers, in the first drawn facing that has them.
            foreach (var sprite in layers)
                foreach (var facing in DrawnFacings)
                {
                    var record = sprite.GetTextureData(facing);
                    int tiles = record.numberOfColumns * record.numberOfRows;
                    // An explicit count above 1 wins over the grid, whose last tiles may be
                    // unused: 4 × 3 tiles with a count of 10 give 10 frames, with a count of 0
                    // they give 12.
                    int frames = record.framesCount > 1 ? record.framesCount : tiles;
                    // Moves on to the next facing, so a sprite that is still or missing in one
                    // facing can be found animated in another.
                    if (record.texture == null || frames <= 1) continue;
                    // Only this sprite advances; the other layers stay at frame 0, which shows
                    // each frame in its full stack.
                    for (int f = 0; f < frames; f++)
                        cells.Add(new Cell($"{name} {f + 1}/{frames}", layers.Select(s =>
                            s == sprite ? (record, f) : (s.GetTextureData(facing), 0)).Where(l => l.Item1.texture != null).ToList(), false, item.gridSize));
                    // One facing per sprite is enough, otherwise the frames would be repeated for
                    // each facing.
                    break;
                }
        }
        return cells;
    }

    private static string Short(Common.Direction d) => d switch
    {
        Common.Direction.BOTTOM => "B",
        Common.Direction.BOTTOM_RIGHT => "BR",
        Common.Direction.RIGHT => "R",
        Common.Direction.TOP_RIGHT => "TR",
        Common.Direction.TOP => "T",
        Common.Direction.TOP_LEFT => "TL",
        Common.Direction.LEFT => "L",
        _ => "BL",
    };

    // Where a quad lands, in sheet pixels around the anchor: (left, top) and size.
    private static (float x, float y, float w, float h) Place(SpriteCollection.TextureData record, RgbaImage picture, bool mirrored)
    {
        float k = Iso.PixelsPerUnit * Zoom;
        float w = record.scale * Iso.WorldWidthPerScale * k;
        float tileW = picture.Width / (float)record.numberOfColumns, tileH = picture.Height / (float)record.numberOfRows;
        // Height follows from the proportions of one tile, not of the sheet: a 512 × 256 picture
        // with 4 columns and 1 row has tiles of 128 × 256, so a width of 100 gives a height of
        // 200.
        float h = w * tileH / tileW;
        float cx = record.offsetX / Iso.OffsetUnitsPerWorld * k, cy = record.offsetY / Iso.OffsetUnitsPerWorld * k;
        // Flipping the pixels alone would leave an off-centre sprite on the wrong side of the
        // anchor.
        if (mirrored) cx = -cx;
        // The offset counts upwards while sheet rows count downwards, hence the minus before cy.
        return (cx - w / 2, -cy - h / 2, w, h);
    }

    private static Vector4 Bounds(Cell cell, Func<Texture, RgbaImage> picture)
    {
        float k = Iso.PixelsPerUnit * Zoom, half = cell.GridSize / 2f;
        // Starts from the footprint, so a cell without layers still has a size. The half-width is
        // just over √2 times half the grid size, the half-height is half of that, and 4 pixels are
        // added on each side.
        var box = new Vector4(-half * 1.4143f * k - 4, -half * 0.7072f * k - 4, half * 1.4143f * k + 4, half * 0.7072f * k + 4);
        foreach (var (record, _) in cell.Layers)
        {
            var (x, y, w, h) = Place(record, picture(record.texture!), cell.Mirrored);
            box = Union(box, new Vector4(x, y, x + w, y + h));
        }
        // Rounds outwards to whole pixels, so the integer casts in Run cut nothing off.
        return new Vector4(MathF.Floor(box.X), MathF.Floor(box.Y), MathF.Ceiling(box.Z), MathF.Ceiling(box.W));
    }

    /// <summary>
    /// X, Y, Z and W hold left, top, right and bottom.
    /// </summary>
    private static Vector4 Union(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    private static void DrawQuad(RgbaImage sheet, Vector2 anchor, SpriteCollection.TextureData record, int frame, bool mirrored, RgbaImage picture)
    {
        var (x, y, w, h) = Place(record, picture, mirrored);
        int columns = record.numberOfColumns, tileW = picture.Width / columns, tileH = picture.Height / record.numberOfRows;
        // Frames run along the rows: with 4 columns, frame 5 is column 1 of row 1.
        int sx = frame % columns * tileW, sy = frame / columns * tileH;
        // A negative width tells Draw to mirror and to take x as the right edge, so passing x + w
        // fills the same rectangle as the unmirrored case.
        sheet.Draw(picture, anchor.X + x + (mirrored ? w : 0), anchor.Y + y, mirrored ? -w : w, h, 1f, sx, sy, tileW, tileH);
    }

    // The footprint's outline on the ground, centred on the anchor.
    private static void Outline(RgbaImage sheet, Vector2 anchor, int size)
    {
        float k = Iso.PixelsPerUnit * Zoom, h = size / 2f;
        // The corners go round the square, so that each one and the next form an edge.
        var corners = new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) }
            .Select(c => { var p = Iso.Project(c); return new Vector2(anchor.X + p.X * k, anchor.Y - p.Y * k); }).ToArray();
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i]; var b = corners[(i + 1) % 4];
            // The added 1 keeps steps above zero for the division below and the points less than a
            // pixel apart, so the line has no holes.
            int steps = (int)Vector2.Distance(a, b) + 1;
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector2.Lerp(a, b, s / (float)steps);
                int px = (int)p.X, py = (int)p.Y;
                // Set does not check its coordinates, so points off the sheet must be skipped
                // here.
                if (px >= 0 && py >= 0 && px < sheet.Width && py < sheet.Height) sheet.Set(px, py, 255, 255, 255, 255);
            }
        }
    }
}
