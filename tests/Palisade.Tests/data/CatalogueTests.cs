/*
 * Checks the item and sprite catalogues: loading them from JSON into static lookups, choosing
 * sprites by state and facing, and editing the lists. A loading test makes a CatalogueWorld,
 * writes a catalogue into its content folder, calls LoadItems or LoadSprites, then reads the
 * lookups and the logged errors. That order matters, because the loaders read from the folder the
 * running world was given. The lookups and the material map are static and outlive a test, so a
 * test loads or resets what it reads. Tests that only edit a list in memory need no world unless
 * they pick ids.
 */
using Palisade.Data;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Tests.Data;

/// <summary>The item and sprite catalogues: loading into the lookups, the per-state and per-facing choices, and the editing operations.</summary>
public class CatalogueTests
{
    /// <summary>
    /// Both texts are compared with a whole logged line, not with a part of one, so they must match
    /// the loaders' wording to the last character.
    /// </summary>
    private const string ItemsMissing = "ItemsCollection is missing! please go to 'Windows/Item Editor'";
    private const string SpritesMissing = "SpriteCollection is missing! please go to 'Windows/Item Editor'";

    /// <summary>
    /// Sets only id and name, and leaves the other fields at their defaults. Inside this class the
    /// method's name hides the static class Items, which is why the tests write Palisade.Data.Items
    /// in full.
    /// </summary>
    private static ItemsCollection Items(params (int id, string name)[] entries) =>
        new() { list = entries.Select(e => new ItemsCollection.ItemData { id = e.id, name = e.name }).ToList() };

    private static SpriteCollection SpritesOf(params (int id, string name)[] entries) =>
        new() { list = entries.Select(e => new SpriteCollection.SpriteData { id = e.id, name = e.name }).ToList() };

    // ---- loading ----

    [Fact]
    public void LoadingItemsFillsTheLookupWithEveryEntry()
    {
        using var world = new CatalogueWorld();
        world.Write("ItemsCollection", Items((2496, "Town Center"), (7666, "Wall"), (6704, "SwordMan")));

        Palisade.Data.Items.LoadItems();

        Assert.Equal(3, Palisade.Data.Items.items.Count);
        Assert.Equal("Wall", Palisade.Data.Items.GetItem(7666)!.name);
        // GetItem must hand out the very object held in the lookup, and null for an id that is not
        // there.
        Assert.Same(Palisade.Data.Items.items[6704], Palisade.Data.Items.GetItem(6704));
        Assert.Null(Palisade.Data.Items.GetItem(1234));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ReloadingReplacesTheLookup()
    {
        using var world = new CatalogueWorld();
        world.Write("ItemsCollection", Items((2496, "Town Center")));
        Palisade.Data.Items.LoadItems();
        // Overwrites the same file. After the second load 2496 must be gone, which shows that
        // loading starts from an empty lookup and does not merge into the old one.
        world.Write("ItemsCollection", Items((7666, "Wall")));

        Palisade.Data.Items.LoadItems();

        Assert.Null(Palisade.Data.Items.GetItem(2496));
        Assert.NotNull(Palisade.Data.Items.GetItem(7666));
    }

    /// <summary>
    /// The third entry repeats id 1000, so loading ends there: 1000 and 2000 stay, the first bearer
    /// keeps its name, and 3000 is never reached although its own id is free.
    /// </summary>
    [Fact]
    public void ADuplicateItemIdStopsLoadingThereKeepingTheEntriesBefore()
    {
        using var world = new CatalogueWorld();
        world.Write("ItemsCollection", Items((1000, "First"), (2000, "Second"), (1000, "Again"), (3000, "After")));

        Palisade.Data.Items.LoadItems();

        // The keys are sorted first because a dictionary promises no order of its own.
        Assert.Equal([1000, 2000], Palisade.Data.Items.items.Keys.Order());
        Assert.Equal("First", Palisade.Data.Items.GetItem(1000)!.name);
        Assert.Null(Palisade.Data.Items.GetItem(3000));
        // One error for the whole load, and it has to contain the repeated id so that the entry
        // can be found in the file.
        var error = Assert.Single(world.Errors);
        Assert.Contains("1000", error);
    }

    /// <summary>
    /// The same rule for sprites, with the repeat directly after its first bearer: "b" stays under
    /// 200, "c" is refused and 300 is not read.
    /// </summary>
    [Fact]
    public void ADuplicateSpriteIdStopsLoadingThereKeepingTheSpritesBefore()
    {
        using var world = new CatalogueWorld();
        world.Write("SpriteCollection", SpritesOf((100, "a"), (200, "b"), (200, "c"), (300, "d")));

        Palisade.Data.Sprites.LoadSprites();

        Assert.Equal([100, 200], Palisade.Data.Sprites.sprites.Keys.Order());
        Assert.Equal("b", Palisade.Data.Sprites.GetSprite(200)!.name);
        Assert.Null(Palisade.Data.Sprites.GetSprite(300));
        Assert.Contains("200", Assert.Single(world.Errors));
    }

    /// <summary>
    /// Four ways for a catalogue to be unusable: no file (null), an empty file, JSON cut off in the
    /// middle, and valid JSON of the wrong shape, an array where an object is expected. None of
    /// them may throw out of the loaders.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"list\":[{\"id\":")]
    [InlineData("[1,2,3]")]
    public void AMissingOrDamagedCatalogueLogsTheMissingLineAndLeavesTheLookupsEmpty(string? text)
    {
        using var world = new CatalogueWorld();
        world.Write("ItemsCollection", Items((2496, "Town Center")));
        world.Write("SpriteCollection", SpritesOf((100, "a")));
        // A good load comes first so that the lookups hold something. Without it, empty lookups at
        // the end would not show that a failed load also clears the old entries.
        Palisade.Data.Items.LoadItems();
        Palisade.Data.Sprites.LoadSprites();
        foreach (var name in new[] { "ItemsCollection", "SpriteCollection" })
        {
            var path = Path.Combine(world.ContentFolder, name + ".json");
            if (text == null) File.Delete(path); else File.WriteAllText(path, text);
        }

        Palisade.Data.Items.LoadItems();
        Palisade.Data.Sprites.LoadSprites();

        Assert.Empty(Palisade.Data.Items.items);
        Assert.Empty(Palisade.Data.Sprites.sprites);
        Assert.Null(Palisade.Data.Items.GetItem(2496));
        Assert.Null(Palisade.Data.Sprites.GetSprite(100));
        Assert.Contains(ItemsMissing, world.Errors);
        Assert.Contains(SpritesMissing, world.Errors);
    }

    [Fact]
    public void HandEditedEntriesWithPartsMissingLoadWithEmptyOnesAndEmptyEntriesAreSkipped()
    {
        using var world = new CatalogueWorld();
        // The item has explicit nulls for some parts and no walkSprites or attackSprites at all,
        // so both ways of leaving a part out are covered. Each catalogue also holds one null
        // entry, before the item and after the sprite.
        world.Write("ItemsCollection", """{"list":[null,{"id":1500,"name":null,"configuration":null,"idleSprites":null,"destroyedSprites":[7]}]}""");
        world.Write("SpriteCollection", """{"list":[{"id":120,"name":null,"bottomTexture":null,"topTexture":{"texture":null}},null]}""");

        Palisade.Data.Items.LoadItems();
        Palisade.Data.Sprites.LoadSprites();

        var item = Palisade.Data.Items.GetItem(1500)!;
        Assert.Equal("", item.name);
        Assert.Equal(0f, item.configuration.healthPoints);
        Assert.Empty(item.GetSprites(Common.State.IDLE));
        Assert.Empty(item.GetSprites(Common.State.WALK));
        Assert.Equal([7], item.GetSprites(Common.State.DESTROYED));
        var sprite = Palisade.Data.Sprites.GetSprite(120)!;
        // The top sheet is there but has no picture, so the choice falls back to the bottom sheet,
        // which the file gives as null and loading must have replaced with an object.
        Assert.Same(sprite.bottomTexture, sprite.GetTextureData(Common.Direction.TOP));
        Assert.All(sprite.Textures, t => Assert.Same(sprite, t.parent));
        // One line for each null entry, one from each catalogue. Skipping such an entry does not
        // end the load, since item 1500 comes after its null.
        Assert.Equal(2, world.Errors.Count(e => e.Contains("empty entry")));
    }

    [Fact]
    public void LoadedSpritesPointTheirSheetsBackAtThemselvesAndKeepPicturePaths()
    {
        using var world = new CatalogueWorld();
        var catalogue = new SpriteCollection();
        var sprite = new SpriteCollection.SpriteData { id = 321, name = "barrack/idle", gridSize = 3, renderingLayer = Common.RenderingLayer.SHADOW, renderingOrder = 7 };
        // The folder holds no such picture. Only the path has to survive the trip through JSON, so
        // a reference is enough.
        sprite.rightTexture.texture = Texture.Reference("sprites/x/right.png");
        sprite.rightTexture.numberOfColumns = 4;
        sprite.rightTexture.numberOfRows = 2;
        sprite.rightTexture.framesCount = 6;
        sprite.rightTexture.fps = 12;
        sprite.rightTexture.offsetX = -3.5f;
        catalogue.list.Add(sprite);
        world.Write("SpriteCollection", catalogue);

        Palisade.Data.Sprites.LoadSprites();

        var loaded = Palisade.Data.Sprites.GetSprite(321)!;
        // The parent link is checked on all the sheets, not just the one filled in, because code
        // that holds a sheet reaches its sprite through it.
        Assert.All(loaded.Textures, t => Assert.Same(loaded, t.parent));
        Assert.Equal((3, Common.RenderingLayer.SHADOW, 7), (loaded.gridSize, loaded.renderingLayer, loaded.renderingOrder));
        var right = loaded.GetTextureData(Common.Direction.RIGHT);
        Assert.Equal("sprites/x/right.png", right.texture!.Path);
        // Five different values, so that two fields swapped in reading or writing would show up.
        Assert.Equal((4, 2, 6, 12, -3.5f), (right.numberOfColumns, right.numberOfRows, right.framesCount, right.fps, right.offsetX));
        Assert.Null(loaded.bottomTexture.texture);
    }

    // ---- choices by state and facing ----

    [Theory]
    [InlineData(Common.State.IDLE, "idle")]
    [InlineData(Common.State.WALK, "walk")]
    [InlineData(Common.State.ATTACK, "attack")]
    [InlineData(Common.State.DESTROYED, "destroyed")]
    [InlineData((Common.State)4, "idle")]
    [InlineData((Common.State)(-1), "idle")]
    public void EachStateNamesItsOwnSpriteList(Common.State state, string expected)
    {
        // Each list holds a different number, and the comparison is by reference, so GetSprites
        // must return the item's own list and not a copy. Values outside the named states, here 4
        // and -1, get the idle list.
        var item = new ItemsCollection.ItemData { idleSprites = [1], walkSprites = [2], attackSprites = [3], destroyedSprites = [4] };
        var lists = new Dictionary<string, List<int>> { ["idle"] = item.idleSprites, ["walk"] = item.walkSprites, ["attack"] = item.attackSprites, ["destroyed"] = item.destroyedSprites };

        Assert.Same(lists[expected], item.GetSprites(state));
    }

    /// <summary>
    /// Eight facings share five sheets: a left facing uses the sheet of its right counterpart, so
    /// LEFT gets "right" and TOP_LEFT gets "topRight". The last column is the result when only the
    /// bottom sheet has a picture.
    /// </summary>
    [Theory]
    [InlineData(Common.Direction.BOTTOM, "bottom", "bottom")]
    [InlineData(Common.Direction.BOTTOM_RIGHT, "bottomRight", "bottom")]
    [InlineData(Common.Direction.BOTTOM_LEFT, "bottomRight", "bottom")]
    [InlineData(Common.Direction.RIGHT, "right", "bottom")]
    [InlineData(Common.Direction.LEFT, "right", "bottom")]
    [InlineData(Common.Direction.TOP_RIGHT, "topRight", "bottom")]
    [InlineData(Common.Direction.TOP_LEFT, "topRight", "bottom")]
    [InlineData(Common.Direction.TOP, "top", "bottom")]
    public void EachFacingUsesItsSheetOrFallsBackToTheBottomOne(Common.Direction facing, string withPictures, string withoutPictures)
    {
        var full = new SpriteCollection.SpriteData();
        var sheets = new Dictionary<string, SpriteCollection.TextureData>
        {
            ["bottom"] = full.bottomTexture, ["bottomRight"] = full.bottomRightTexture, ["right"] = full.rightTexture,
            ["topRight"] = full.topRightTexture, ["top"] = full.topTexture,
        };
        foreach (var (name, sheet) in sheets) sheet.texture = Texture.Reference(name + ".png");
        var bare = new SpriteCollection.SpriteData();
        bare.bottomTexture.texture = Texture.Reference("bottom.png");
        // With no picture anywhere the answer is still the bottom sheet and not null, so a caller
        // gets a sheet but must be ready for its texture to be null.
        var empty = new SpriteCollection.SpriteData();

        Assert.Same(sheets[withPictures], full.GetTextureData(facing));
        Assert.Equal(withoutPictures + ".png", bare.GetTextureData(facing).texture!.Path);
        Assert.Same(empty.bottomTexture, empty.GetTextureData(facing));
    }

    [Fact]
    public void OnePictureSharesOneMaterialWhoseOrderTheLastRequestSets()
    {
        using var world = new CatalogueWorld();
        // The map is static, so it is emptied before the counts below are taken, and again in the
        // finally block so that no material made here reaches another test.
        Palisade.Data.Sprites.textureMaterialMap = null;
        Palisade.Data.Sprites.RenderQuadMaterial = new Material("Template") { renderQueue = 3000, color = new Color(1f, 0.5f, 0.25f) };
        var picture = new Texture("a", 1, 1, new byte[4]);
        var other = new Texture("b", 1, 1, new byte[4]);
        try
        {
            var first = Palisade.Data.Sprites.GetTextureMaterial(picture, Common.RenderingLayer.SPRITE, 5);
            // The queue is the template's 3000, plus 200 for the SPRITE layer, plus the order 5.
            // SHADOW adds 100 and GROUND nothing, which gives 3100 and 3002 below. This has to be
            // checked before the next request, which changes the same material.
            Assert.Equal(3205, first.renderQueue);
            var second = Palisade.Data.Sprites.GetTextureMaterial(picture, Common.RenderingLayer.SHADOW, 0);
            var ground = Palisade.Data.Sprites.GetTextureMaterial(other, Common.RenderingLayer.GROUND, 2);

            // The map is keyed by picture, so a second request returns the same material and
            // rewrites its queue: 3205 becomes 3100 for whoever already holds it. Three requests
            // for two pictures leave two entries.
            Assert.Same(first, second);
            Assert.Equal(3100, first.renderQueue);
            Assert.Equal(3002, ground.renderQueue);
            Assert.Equal(2, Palisade.Data.Sprites.textureMaterialMap!.Count);
            Assert.Same(picture, first.mainTexture);
            // The material is a separate object that takes over the template's colour, so setting
            // its picture and queue leaves the template as it was.
            Assert.NotSame(Palisade.Data.Sprites.RenderQuadMaterial, first);
            Assert.Equal(new Color(1f, 0.5f, 0.25f), first.color);
        }
        finally
        {
            Palisade.Data.Sprites.textureMaterialMap = null;
            Palisade.Data.Sprites.RenderQuadMaterial = null;
        }
    }

    // ---- editing operations ----

    [Fact]
    public void ANewItemHasTheDefaultsAndAFreeIdInRange()
    {
        using var world = new CatalogueWorld();
        var catalogue = Items((5000, "Taken"));

        var item = catalogue.AddNewItem();

        Assert.Same(item, catalogue.list[^1]);
        Assert.Equal("New Item", item.name);
        Assert.InRange(item.id, 1000, 9998);
        Assert.NotEqual(5000, item.id);
        Assert.Equal(4, item.gridSize);
        Assert.Null(item.thumb);
        var c = item.configuration;
        // The defaults are compared as one tuple, in the order of the fields listed on the next
        // line. A new configuration field has to be added to both.
        Assert.Equal((0f, false, 0f, 0f, 0f, 0f, 0f, 0f, (string?)null),
            (c.buildTime, c.isCharacter, c.speed, c.attackRange, c.defenceRange, c.healthPoints, c.hitPoints, c.productionRate, c.product));
        Assert.All(new[] { item.idleSprites, item.walkSprites, item.attackSprites, item.destroyedSprites }, Assert.Empty);
    }

    [Fact]
    public void ANewSpriteHasTheDefaultsAndFiveSheetsOwnedByIt()
    {
        using var world = new CatalogueWorld();
        var catalogue = new SpriteCollection();

        var sprite = catalogue.AddNewSprite();

        Assert.Same(sprite, Assert.Single(catalogue.list));
        Assert.Equal("New Sprite", sprite.name);
        Assert.InRange(sprite.id, 100, 998);
        Assert.Equal(4, sprite.gridSize);
        var sheets = sprite.Textures.ToList();
        // Distinct compares the sheets by reference here, so the five must be separate objects. If
        // two facings shared one, editing the first would change the other.
        Assert.Equal(5, sheets.Distinct().Count());
        Assert.All(sheets, t =>
        {
            Assert.Same(sprite, t.parent);
            Assert.Null(t.texture);
            Assert.Equal((0f, 0f, 100f, 1, 1, 1, 1), (t.offsetX, t.offsetY, t.scale, t.numberOfColumns, t.numberOfRows, t.framesCount, t.fps));
        });
    }

    [Fact]
    public void TheIdPickersFindTheLastFreeIdAndNeverRepeatOne()
    {
        using var world = new CatalogueWorld(seed: 7);
        // Range takes a start and a count: 8999 ids from 1000 run to 9998, and 899 from 100 run to
        // 998. One id is left out of each, so the picker has a single right answer. For sprites
        // that is the top of the range, which shows that 998 itself can be picked.
        var items = new ItemsCollection { list = Enumerable.Range(1000, 8999).Where(id => id != 4321).Select(id => new ItemsCollection.ItemData { id = id }).ToList() };
        var sprites = new SpriteCollection { list = Enumerable.Range(100, 899).Where(id => id != 998).Select(id => new SpriteCollection.SpriteData { id = id }).ToList() };

        Assert.Equal(4321, items._GetUnusedId());
        Assert.Equal(998, sprites._GetUnusedId());

        var fresh = new SpriteCollection();
        // 300 of the 899 possible ids are used, enough for random picks to collide often, so a
        // picker that did not check the list would very likely repeat one.
        for (int i = 0; i < 300; i++) fresh.AddNewSprite();
        Assert.Equal(300, fresh.list.Select(s => s.id).Distinct().Count());
        Assert.All(fresh.list, s => Assert.InRange(s.id, 100, 998));
    }

    [Fact]
    public void AFullCatalogueStopsTheIdPickerInsteadOfSpinningForever()
    {
        using var world = new CatalogueWorld();
        var sprites = new SpriteCollection { list = Enumerable.Range(100, 899).Select(id => new SpriteCollection.SpriteData { id = id }).ToList() };

        Assert.Throws<InvalidOperationException>(() => sprites._GetUnusedId());
        // The failed add must leave the list at 899 entries, with no sprite that lacks an id of
        // its own.
        Assert.Throws<InvalidOperationException>(() => sprites.AddNewSprite());
        Assert.Equal(899, sprites.list.Count);
    }

    /// <summary>
    /// Positions count from 1, so 1 removes id 10 and 3 removes id 30. Position 0, 4 (one past the
    /// end) and -1 change nothing and do not throw.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 20, 30 })]
    [InlineData(3, new[] { 10, 20 })]
    [InlineData(0, new[] { 10, 20, 30 })]
    [InlineData(4, new[] { 10, 20, 30 })]
    [InlineData(-1, new[] { 10, 20, 30 })]
    public void RemovingTakesTheOneBasedPositionAndIgnoresOthers(int position, int[] left)
    {
        var items = Items((10, "a"), (20, "b"), (30, "c"));
        var sprites = SpritesOf((10, "a"), (20, "b"), (30, "c"));

        items.RemoveItem(position);
        sprites.RemoveSprite(position);

        Assert.Equal(left, items.list.Select(i => i.id));
        Assert.Equal(left, sprites.list.Select(s => s.id));
    }

    [Fact]
    public void SpritesJoinAStateListOnceAndLeaveItOnlyWhenPresent()
    {
        var item = new ItemsCollection.ItemData();
        var ground = new SpriteCollection.SpriteData { id = 101 };
        var body = new SpriteCollection.SpriteData { id = 202 };

        item.AddSprite(ground, Common.State.IDLE);
        item.AddSprite(body, Common.State.IDLE);
        // The second add of 101 to the idle list must do nothing. Removing it from the walk list,
        // where it never was, must neither throw nor touch the idle list, and taking 202 out of
        // attack leaves it in idle.
        item.AddSprite(ground, Common.State.IDLE);
        item.AddSprite(body, Common.State.ATTACK);
        item.RemoveSprite(ground, Common.State.WALK);
        item.RemoveSprite(body, Common.State.ATTACK);

        Assert.Equal([101, 202], item.idleSprites);
        Assert.Empty(item.walkSprites);
        Assert.Empty(item.attackSprites);
    }

    [Fact]
    public void FindingASpriteByIdTakesTheFirstBearer()
    {
        // Two sprites share id 20. The search runs through the list in order, unlike the lookup
        // that loading fills, so it also works on a list that would not load whole.
        var sprites = SpritesOf((10, "a"), (20, "first"), (20, "second"));

        Assert.Equal("first", sprites.GetSprite(20)!.name);
        Assert.Null(sprites.GetSprite(99));
    }
}

/// <summary>
/// A running world whose content folder holds only the catalogue texts a test writes, so that loading,
/// duplicates and missing files can be staged. The folders are temporary.
/// </summary>
public sealed class CatalogueWorld : IDisposable
{
    /// <summary>
    /// The host needs a game with a first scene. This one registers a scene that does nothing, so
    /// nothing but the test touches the catalogues.
    /// </summary>
    private sealed class EmptyGame : IGameDefinition
    {
        public string FirstScene => "empty";
        public void RegisterScenes(SceneDirector scenes) => scenes.Register("empty", () => { });
    }

    /// <summary>
    /// The new GUID gives each world a root of its own, so worlds do not see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "palisade-catalogue-" + Guid.NewGuid().ToString("N"));
    public readonly string ContentFolder;
    public readonly HeadlessHost Host;

    /// <summary>
    /// A given contentFolder is used in place and lies outside the temporary root, so Dispose does
    /// not delete it, but Write would change the files in it. The content folder is made before the
    /// host that is pointed at it.
    /// </summary>
    public CatalogueWorld(int seed = 1, string? contentFolder = null)
    {
        ContentFolder = contentFolder ?? Path.Combine(_root, "content");
        Directory.CreateDirectory(ContentFolder);
        Host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(_root, "data"), Seed = seed, ContentRoot = ContentFolder, Game = new EmptyGame() });
        Host.LoadScene("empty");
    }

    public void Write(string name, string text) => File.WriteAllText(Path.Combine(ContentFolder, name + ".json"), text);

    public void Write(string name, ItemsCollection asset) => Write(name, GameJson.Serialize(asset, GameJsonContext.Default.ItemsCollection));

    public void Write(string name, SpriteCollection asset) => Write(name, GameJson.Serialize(asset, GameJsonContext.Default.SpriteCollection));

    /// <summary>
    /// Filters the host's log anew at each read, so read it after the step under test. It covers
    /// the world's life so far, not just the last load.
    /// </summary>
    public IEnumerable<string> Errors => Host.Log.Where(line => line.Level == GameLog.Level.Error).Select(line => line.Text);

    public void Dispose()
    {
        Host.Dispose();
        // The host is closed first so that it no longer uses the folder. An IOException, which
        // includes a folder that is not there, is ignored so that cleaning up cannot fail a test
        // that passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
