/*
 * Checks the shipped catalogues against what the game expects of them: the kinds it names, the
 * sprites and pictures they refer to, the sizes drawing relies on, and the built-in villages. The
 * constructor loads both catalogues from the default content root through a CatalogueWorld, and
 * the tests then read the static lookups. xUnit makes a new instance for each test, so the load is
 * repeated each time. The tests only read, and must not call the world's Write, which would change
 * the shipped files.
 */
using Palisade.Data;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Tests.Data;

/// <summary>The catalogues and sheets that ship in content/, loaded the way the game loads them.</summary>
public sealed class ContentIntegrityTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world is already running on the
    /// shipped folder when the loads below begin.
    /// </summary>
    private readonly CatalogueWorld _world = new(contentFolder: ContentStore.DefaultRoot);

    public ContentIntegrityTests()
    {
        Palisade.Data.Items.LoadItems();
        Palisade.Data.Sprites.LoadSprites();
    }

    public void Dispose() => _world.Dispose();

    private static IEnumerable<ItemsCollection.ItemData> AllItems => Palisade.Data.Items.items.Values;

    /// <summary>
    /// Names each list with its state without going through GetSprites, so its idle fallback cannot
    /// hide a mix-up and a failure can say which state is wrong.
    /// </summary>
    private static IEnumerable<(Common.State state, List<int> ids)> StatesOf(ItemsCollection.ItemData item) =>
        [(Common.State.IDLE, item.idleSprites), (Common.State.WALK, item.walkSprites), (Common.State.ATTACK, item.attackSprites), (Common.State.DESTROYED, item.destroyedSprites)];

    /// <summary>The ids the game itself creates or sells, with their names as the catalogue holds them.</summary>
    public static TheoryData<int, string, bool> FixedKinds => new()
    {
        { 8833, "Barrack", false }, { 6871, "Boat", false }, { 3635, "BuilderHut", false }, { 2728, "ArmyCamp", false },
        { 1712, "Cannon", false }, { 4856, "Elixir Collector", false }, { 2090, "Elixir Storage", false }, { 3336, "Gems", false }, { 3265, "Gold Mine", false },
        { 9074, "Gold Storage", false }, { 4764, "Tower", false }, { 2496, "Town Center", false }, { 2949, "Oak Tree", false }, { 1251, "Birch Tree", false },
        { 5341, "Pine Tree", false }, { 6677, "Windmill", false }, { 7666, "Wall", false },
        { 6704, "SwordMan", true }, { 5492, "Archer", true }, { 3823, "Builder", true }, { 1502, "Tower Archer", true },
    };

    [Theory]
    [MemberData(nameof(FixedKinds))]
    public void EveryKindTheGameNamesIsThereWithItsNameAndItsSide(int id, string name, bool isCharacter)
    {
        var item = Palisade.Data.Items.GetItem(id);
        Assert.NotNull(item);
        Assert.Equal(name, item.name);
        Assert.Equal(isCharacter, item.configuration.isCharacter);
        Assert.True(item.configuration.healthPoints > 0, $"{item} has no health");
    }

    [Fact]
    public void LoadingTheShippedContentLogsNothing()
    {
        // The table of fixed kinds also has 21 rows with different ids, so together with the test
        // above this means the catalogue holds those kinds and no others. Adding an item means
        // changing both.
        Assert.Equal(21, Palisade.Data.Items.items.Count);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void EverySpriteAnItemNamesExistsAndWasDrawnForTheItemsSize()
    {
        foreach (var item in AllItems)
            foreach (var (state, ids) in StatesOf(item))
                foreach (var id in ids)
                {
                    var sprite = Palisade.Data.Sprites.GetSprite(id);
                    Assert.True(sprite != null, $"{item} {state} names the missing sprite {id}");
                    // The quad's size and offset are divided by the sprite's size and multiplied by the item's.
                    Assert.Equal(item.gridSize, sprite.gridSize);
                }
    }

    [Fact]
    public void EveryPictureExistsAndDividesIntoItsTiles()
    {
        var store = _world.Host.World.Content;
        foreach (var sprite in Palisade.Data.Sprites.sprites.Values)
        {
            // The bottom sheet is the fallback for facings without a picture, so it is the one
            // sheet that may not be left empty. The others are checked only where they have a
            // picture.
            Assert.NotNull(sprite.bottomTexture.texture);
            foreach (var sheet in sprite.Textures.Where(t => t.texture != null))
            {
                var path = sheet.texture!.Path;
                Assert.True(store.Exists(path), $"{sprite} names the missing picture {path}");
                Assert.True(sheet.numberOfColumns >= 1 && sheet.numberOfRows >= 1, $"{path}: {sheet.numberOfColumns} × {sheet.numberOfRows} tiles");
                Assert.True(sheet.texture.Width > 1 && sheet.texture.Height > 1, $"{path} does not decode");
                // Tiles are cut evenly from the sheet, so its size must be a whole multiple of the
                // tile counts: 512 pixels divide into 4 columns but not into 3.
                Assert.Equal(0, sheet.texture.Width % sheet.numberOfColumns);
                Assert.Equal(0, sheet.texture.Height % sheet.numberOfRows);
                // The frames may leave tiles unused but not run past the last one: a sheet of 4 ×
                // 2 tiles allows 1 to 8 frames.
                Assert.InRange(sheet.framesCount, 1, sheet.numberOfColumns * sheet.numberOfRows);
                Assert.True(sheet.fps >= 1 && sheet.scale > 0, $"{path}: fps {sheet.fps}, scale {sheet.scale}");
            }
        }
        foreach (var item in AllItems)
            Assert.True(item.thumb != null && store.Exists(item.thumb.Path), $"{item} has no thumbnail");
        Assert.True(store.Exists("thumbs/SwordManThumb.png") && store.Exists("thumbs/ArcherThumb.png"));
        // Comes last so that errors logged while the pictures above were being read count as well.
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void BuildingsStandOnAGroundPatchAndCastAShadow()
    {
        // Items one cell in size, such as the wall, and units are left out. For the rest, the
        // ground patch must be first in the list, since the footprint test takes the first idle
        // sprite as the patch.
        foreach (var item in AllItems.Where(i => !i.configuration.isCharacter && i.gridSize > 1))
            foreach (var ids in new[] { item.idleSprites, item.destroyedSprites })
            {
                var layers = ids.Select(id => Palisade.Data.Sprites.GetSprite(id)!.renderingLayer).ToList();
                Assert.Equal(Common.RenderingLayer.GROUND, layers[0]);
                Assert.Contains(Common.RenderingLayer.SHADOW, layers);
                Assert.Contains(Common.RenderingLayer.SPRITE, layers);
            }
    }

    [Fact]
    public void GroundPatchesLieExactlyOverTheirFootprints()
    {
        // The quad as the drawing places it: width 1.4142 × 4 × scale / 100 / g and offsets × 1.414 / 256 × 4 / g,
        // both in the item's own units (scaled by its size), the quad centred on the footprint's centre.
        foreach (var item in AllItems.Where(i => !i.configuration.isCharacter && i.gridSize > 1))
        {
            var patch = Palisade.Data.Sprites.GetSprite(item.idleSprites[0])!;
            var sheet = patch.bottomTexture;
            float g = patch.gridSize, n = item.gridSize;
            float width = 1.4142f * 4f * sheet.scale / 100f / g * n;
            // Height follows from the shape of one tile, not of the whole sheet: a single tile of
            // 200 × 100 pixels is half as high as it is wide.
            float height = width * sheet.texture!.Height / sheet.texture.Width * sheet.numberOfColumns / sheet.numberOfRows;
            float offsetX = sheet.offsetX * 1.414f / 256f * 4f / g * n, offsetY = sheet.offsetY * 1.414f / 256f * 4f / g * n;
            // On screen a square of side n spans n√2 across and half that from top to bottom.
            float across = n * MathF.Sqrt(2f);
            // The patch may not be smaller than its footprint and may stand out by at most 0.12.
            // For g = n = 4 the square is 5.657 across, and a scale of 101 gives 5.713, which
            // fits, while 103 gives 5.827 and fails.
            Assert.InRange(width, across, across + 0.12f);
            Assert.InRange(height, across / 2, across / 2 + 0.12f);
            // With g equal to n, one unit of sheet offset moves the quad by about 0.022, so
            // offsets up to about 1.35 either way pass.
            Assert.InRange(offsetX, -0.03f, 0.03f);
            Assert.InRange(offsetY, -0.03f, 0.03f);
        }
    }

    [Fact]
    public void TheWallsFirstLayerHoldsItsFourJoiningTilesAndStaysOnTheChosenOne()
    {
        var wall = Palisade.Data.Items.GetItem(7666)!;
        var joins = Palisade.Data.Sprites.GetSprite(wall.idleSprites[0])!.bottomTexture;

        Assert.Equal(4, joins.numberOfColumns * joins.numberOfRows);
        // A frame count of 1 beside four tiles keeps the animation from stepping through them, as
        // the tiles are shapes to choose from and not frames.
        Assert.Equal(1, joins.framesCount);
        Assert.Equal(1, wall.gridSize);
    }

    [Theory]
    [InlineData(6704)]
    [InlineData(5492)]
    [InlineData(3823)]
    [InlineData(1502)]
    public void UnitsAnimateInTheFiveDrawnFacings(int id)
    {
        var unit = Palisade.Data.Items.GetItem(id)!;
        foreach (var ids in new[] { unit.idleSprites, unit.walkSprites, unit.attackSprites })
        {
            // The unit's own figure is the last sprite in each list. It needs five different
            // pictures, because a sheet left empty would fall back to the bottom one and a
            // repeated path would show the same view for two facings.
            var body = Palisade.Data.Sprites.GetSprite(ids[^1])!;
            Assert.Equal(Common.RenderingLayer.SPRITE, body.renderingLayer);
            var sheets = body.Textures.ToList();
            Assert.All(sheets, s => Assert.NotNull(s.texture));
            Assert.Equal(5, sheets.Select(s => s.texture!.Path).Distinct().Count());
            Assert.All(sheets, s => Assert.True(s.framesCount > 1, $"{body} {s.texture!.Path} does not move"));
        }
    }

    [Theory]
    [InlineData(nameof(BuiltInVillages.Default))]
    [InlineData(nameof(BuiltInVillages.Enemy))]
    public void BothBuiltInVillagesFitTheGridWithoutOverlaps(string village)
    {
        // The theory passes the village's name and not its text, which keeps the test names and
        // failure messages readable.
        var text = village == nameof(BuiltInVillages.Default) ? BuiltInVillages.Default : BuiltInVillages.Enemy;
        Assert.True(SaveFormat.TryParseSceneData(text, out var scene, out var error), error);
        // Holds the instance id that covers each cell, with 0 for a free one, so the overlap check
        // relies on instance ids other than 0.
        var owner = new int[44, 44];
        foreach (var record in scene.items)
        {
            var kind = Palisade.Data.Items.GetItem(record.itemId);
            Assert.True(kind != null, $"{village} names the unknown item {record.itemId}");
            Assert.False(kind.configuration.isCharacter);
            // A record's position is its lowest corner, and the footprint runs from there by
            // gridSize in x and z. An item of size 4 at 40 covers 40 to 43 and just fits, while at
            // 41 it would reach 44.
            for (int x = record.posX; x < record.posX + kind.gridSize; x++)
                for (int z = record.posZ; z < record.posZ + kind.gridSize; z++)
                {
                    // This has to come before the array is read, so that a misplaced item fails
                    // with its name and cell and not with an index error.
                    Assert.True(x is >= 0 and < 44 && z is >= 0 and < 44, $"{kind} {record.instanceId} reaches ({x}, {z}) outside the grid");
                    Assert.True(owner[x, z] == 0, $"{kind} {record.instanceId} overlaps {owner[x, z]} at ({x}, {z})");
                    owner[x, z] = record.instanceId;
                }
        }
    }

    [Fact]
    public void TheNumbersGiveTheRulesSomethingToWorkWith()
    {
        var sword = Palisade.Data.Items.GetItem(6704)!.configuration;
        var archer = Palisade.Data.Items.GetItem(5492)!.configuration;
        Assert.InRange(sword.attackRange, 0f, 1f); // melee: it reaches no further than the cell beside it
        Assert.True(archer.attackRange > 0);
        Assert.All(new[] { sword, archer }, t => Assert.True(t.speed > 0 && t.hitPoints > 0 && t.buildTime > 0));
        Assert.True(Palisade.Data.Items.GetItem(3823)!.configuration.speed > 0);
        // These are the cannon and the tower. Both need a range and a hit strength above zero.
        Assert.All(new[] { 1712, 4764 }, id => Assert.True(Palisade.Data.Items.GetItem(id)!.configuration is { defenceRange: > 0, hitPoints: > 0 }));
        Assert.Equal("gold", Palisade.Data.Items.GetItem(3265)!.configuration.product);
        Assert.Equal("elixir", Palisade.Data.Items.GetItem(4856)!.configuration.product);
        foreach (var item in AllItems)
        {
            var c = item.configuration;
            // A rate above zero needs a product, and it must be one of these two words. Items that
            // produce nothing may leave it null.
            if (c.productionRate > 0) Assert.Contains(c.product, new[] { "gold", "elixir" });
            // Units are exempt from this range. The swordsman's and archer's build times are only
            // checked to be above zero, further up.
            if (!c.isCharacter) Assert.InRange(c.buildTime, 1f, 60f);
            // The tower shoots and its figure only mirrors it, so no unit defends by itself.
            Assert.False(c.isCharacter && c.defenceRange > 0, $"{item} is a unit that defends");
        }
    }
}
