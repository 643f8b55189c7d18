/*
 * Turns the kind table into the game's content in two passes. Build fills the item and sprite
 * collections and queues each sheet and thumbnail without drawing it; Write then renders the
 * queues in parallel, saves the pictures, deletes stale ones and serializes both collections. The
 * queues only grow and their order matters, because Write finds each picture by its position.
 * Build must therefore run once, before Write.
 */
using Palisade.ContentTool.Imaging;
using Palisade.ContentTool.Render;
using Palisade.ContentTool.Sheets;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.ContentTool.Catalogue;

/// <summary>
/// Makes the item and sprite catalogues through their own editing operations, renders every sheet and
/// thumbnail, and writes them under content/. The same run always gives the same files.
/// </summary>
public sealed class CatalogueGenerator
{
    /// <summary>Seed of the id picker, so sprite ids stay the same from run to run.</summary>
    public const int Seed = 20261223;

    /// <summary>
    /// Both are relative to the content root, and RemoveStale clears them of every PNG the run did
    /// not write, so no picture made by hand can live there.
    /// </summary>
    public const string SpritesFolder = "sprites", ThumbsFolder = "thumbs";
    /// <summary>Shop tiles show thumbnails at about 190 pixels at 1280 × 720 and larger full screen, so they are drawn finer.</summary>
    public const int ThumbSize = 256;

    /// <summary>
    /// A sheet waiting to be drawn. It keeps the layout that its catalogue record was described
    /// from, so record and picture agree.
    /// </summary>
    private sealed record SheetJob(SheetArt Sheet, SheetWriter.Layout Layout, string Path);

    private readonly string _content;
    private readonly ItemsCollection _items = new();
    private readonly SpriteCollection _sprites = new();
    private readonly List<SheetJob> _jobs = new();
    /// <summary>
    /// One entry per kind, in the order of KindTable.All, which IndexOf relies on.
    /// </summary>
    private readonly List<(string path, MeshBuilder model)> _thumbs = new();

    public CatalogueGenerator(string contentRoot) => _content = contentRoot;

    public static void Run(string contentRoot)
    {
        var generator = new CatalogueGenerator(contentRoot);
        generator.Build();
        generator.Write();
    }

    private void Build()
    {
        // The editing operations draw ids from the game's random source; a private world with a fixed seed keeps them stable.
        var previous = GameWorld.HasCurrent ? GameWorld.Current : null;
        var scratch = Path.Combine(Path.GetTempPath(), "palisade-content-tool");
        // Creating the world makes it the current one.
        _ = new GameWorld(new DataFolder(scratch), Seed, new SilentAudioDevice(), _content);
        try
        {
            // Table order decides the order of the random draws, so inserting a kind midway can
            // change the sprite ids of those after it.
            foreach (var kind in KindTable.All) AddKind(kind);
            // After every kind, so that the kinds' sprite ids stay what they were.
            foreach (var size in ScaffoldingSizes()) AddScaffolding(size);
        }
        finally
        {
            // Runs even when a kind throws, so a caller's world comes back; if there was none, the
            // private world stays current.
            if (previous != null) GameWorld.Current = previous;
        }
    }

    private void AddKind(ItemKind kind)
    {
        var item = _items.AddNewItem();
        // Replaces whatever id the new item came with by the fixed one that the rules compare.
        item.id = kind.Id;
        item.name = kind.Name;
        item.gridSize = kind.GridSize;
        item.configuration = kind.Configuration;
        var thumb = $"{ThumbsFolder}/{kind.Slug}.png";
        item.thumb = Texture.Reference(thumb);
        _thumbs.Add((thumb, kind.Art.Thumbnail(kind)));

        // Keyed by reference, because an art shared between states is the same object and must
        // become one sprite. A BuildingArt lists twelve entries over four states but only five
        // distinct arts, so five sprites are made.
        var made = new Dictionary<SpriteArt, SpriteCollection.SpriteData>(ReferenceEqualityComparer.Instance);
        var states = kind.Art.Sprites(kind);
        foreach (var (state, list) in new[] { (Common.State.IDLE, states.Idle), (Common.State.WALK, states.Walk), (Common.State.ATTACK, states.Attack), (Common.State.DESTROYED, states.Destroyed) })
            foreach (var art in list)
            {
                if (!made.TryGetValue(art, out var sprite)) made[art] = sprite = AddSprite(kind, art);
                item.AddSprite(sprite, state);
            }
    }

    /// <summary>The footprint sizes of the kinds a builder puts up, smallest first.</summary>
    public static IEnumerable<int> ScaffoldingSizes() =>
        KindTable.All.Where(k => !k.Configuration.isCharacter && k.Configuration.buildTime > 0).Select(k => k.GridSize).Distinct().Order();

    /// <summary>
    /// Adds sprites that belong to no item. The present sizes are 1 to 4 with three pieces each,
    /// which makes twelve.
    /// </summary>
    private void AddScaffolding(int size)
    {
        foreach (var (piece, art) in ScaffoldingArt.Pieces(size))
            AddSprite(Scaffolding.SpriteName(size, piece), size, art);
    }

    private SpriteCollection.SpriteData AddSprite(ItemKind kind, SpriteArt art) => AddSprite($"{kind.Slug}/{art.Name}", kind.GridSize, art);

    private SpriteCollection.SpriteData AddSprite(string name, int gridSize, SpriteArt art)
    {
        var sprite = _sprites.AddNewSprite();
        sprite.name = name;
        sprite.gridSize = gridSize;
        sprite.renderingLayer = art.Layer;
        sprite.renderingOrder = art.Order;
        foreach (var (facing, sheet) in art.Sheets())
        {
            var record = facing switch
            {
                Facing.Bottom => sprite.bottomTexture,
                Facing.BottomRight => sprite.bottomRightTexture,
                Facing.Right => sprite.rightTexture,
                Facing.TopRight => sprite.topRightTexture,
                _ => sprite.topTexture,
            };
            // Only a sprite with several facings needs the suffix: "sprites/cannon/ground.png",
            // but "sprites/cannon/attack-bottom-right.png".
            string suffix = art.Sheets().Count() == 1 ? "" : "-" + FacingName(facing);
            var path = $"{SpritesFolder}/{name}{suffix}.png";
            var layout = SheetWriter.Plan(sheet);
            // Fills the sprite's own record from the planned layout, before any pixel exists.
            SheetWriter.Describe(record, layout, sheet, path);
            _jobs.Add(new SheetJob(sheet, layout, path));
        }
        return sprite;
    }

    public static string FacingName(Facing facing) => facing switch
    {
        Facing.Bottom => "bottom",
        Facing.BottomRight => "bottom-right",
        Facing.Right => "right",
        Facing.TopRight => "top-right",
        _ => "top",
    };

    private void Write()
    {
        var written = new HashSet<string>(StringComparer.Ordinal);
        var frames = _jobs.SelectMany(job => job.Sheet.Frames.Select((frame, index) => (job, frame, index))).ToList();
        var pictures = new RgbaImage[frames.Count];
        // Works on single frames rather than sheets, to spread long loops over the cores. Each
        // pass fills only its own slot, so the order in which threads finish does not matter.
        Parallel.For(0, frames.Count, i => pictures[i] = frames[i].frame.Draw(frames[i].job.Layout.Canvas));
        int next = 0;
        foreach (var job in _jobs)
        {
            // Cuts this sheet's run out of the flat array: after a first sheet of 1 frame, a
            // second of 8 takes slots 1 to 8.
            var sheet = SheetWriter.Compose(job.Layout, pictures.AsSpan(next, job.Sheet.Frames.Count).ToArray());
            next += job.Sheet.Frames.Count;
            WritePicture(job.Path, sheet, written);
        }
        var thumbs = new RgbaImage[_thumbs.Count];
        Parallel.For(0, _thumbs.Count, i => thumbs[i] = Thumbnails.Render(_thumbs[i].model, ThumbSize));
        for (int i = 0; i < _thumbs.Count; i++) WritePicture(_thumbs[i].path, thumbs[i], written);
        // The training window's pictures of the two troops.
        WritePicture($"{ThumbsFolder}/SwordManThumb.png", thumbs[IndexOf(ItemKinds.SwordManId)], written);
        WritePicture($"{ThumbsFolder}/ArcherThumb.png", thumbs[IndexOf(ItemKinds.ArcherId)], written);

        // Must follow every WritePicture call, since a path not yet recorded would count as stale.
        RemoveStale(SpritesFolder, written);
        RemoveStale(ThumbsFolder, written);
        WriteText("ItemsCollection.json", GameJson.Serialize(_items, GameJsonContext.Default.ItemsCollection, indented: true));
        WriteText("SpriteCollection.json", GameJson.Serialize(_sprites, GameJsonContext.Default.SpriteCollection, indented: true));
    }

    /// <summary>
    /// Gives a kind's place in the table, which is also its place among the thumbnails. An id
    /// missing from the table gives -1, and the lookup in Write then throws.
    /// </summary>
    private int IndexOf(int itemId) => KindTable.All.ToList().FindIndex(k => k.Id == itemId);

    private void WritePicture(string relative, RgbaImage image, HashSet<string> written)
    {
        Png.Write(Path.Combine(_content, relative), image);
        written.Add(relative);
    }

    private void WriteText(string relative, string text)
    {
        var path = Path.Combine(_content, relative);
        // Line feeds alone, plus one at the end, give the same bytes on every platform.
        text = text.Replace("\r\n", "\n") + "\n";
        // Leaves an unchanged file untouched, so its write time stays too.
        if (File.Exists(path) && File.ReadAllText(path) == text) return;
        File.WriteAllText(path, text);
    }

    // Pictures left over from kinds or sprites that no longer exist.
    private void RemoveStale(string folder, HashSet<string> written)
    {
        var root = Path.Combine(_content, folder);
        if (!Directory.Exists(root)) return;
        foreach (var file in Directory.GetFiles(root, "*.png", SearchOption.AllDirectories))
        {
            // Brought to the form WritePicture records, relative to the content root with forward
            // slashes, or no file would match on Windows.
            var relative = Path.GetRelativePath(_content, file).Replace('\\', '/');
            if (!written.Contains(relative)) File.Delete(file);
        }
    }
}
