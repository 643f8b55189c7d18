/*
 * Checks the village as it stands after loading, and that the scene's registry, the grid, the
 * drawing and the save file stay in agreement when items are added, moved, removed, cleared or
 * reloaded. The tests that need a scene create a VillageHost, which returns once the village is
 * loaded, and reach the scene and the ground through static instances, so a test with two sessions
 * closes the first before it opens the second. Tests that prepare or reuse a save file own its
 * folder through TempDataFolder. The theories at the end call the Utilities helpers without any
 * host.
 */
using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Tests.Village;

/// <summary>The village as a player first sees it, and the scene controller's registry.</summary>
public class VillageStartTests
{
    /// <summary>
    /// Catalogue ids, written out as constants so that they can also be used in patterns such as
    /// "is SwordMan or Archer".
    /// </summary>
    private const int Wall = 7666, TownCentre = 2496, ArmyCamp = 2728, SwordMan = 6704, Archer = 5492;

    /// <summary>
    /// Separates the units, which come along with buildings, from the items that have a record in
    /// the save and hold cells on the grid.
    /// </summary>
    private static bool IsCharacter(BaseItemScript item) => item.itemData.configuration.isCharacter;

    [Fact]
    public void FirstStartShowsTheDefaultVillageWithItsUnits()
    {
        using var village = new VillageHost();
        var items = village.Scene.GetAllItems();
        // Parses the built-in text separately from the scene, so the expected ids and places come
        // from the records and not from what was loaded.
        Assert.True(SaveFormat.TryParseSceneData(BuiltInVillages.Default, out var records, out _));

        // Every record, in text order, each followed by what it brings along.
        Assert.Equal(records.items.Select(r => r.instanceId), items.Where(i => !IsCharacter(i)).Select(i => i.instanceId));
        Assert.All(records.items, r =>
        {
            var item = village.Scene.GetItemInstances()[r.instanceId];
            Assert.Equal(r.itemId, item.itemData.id);
            Assert.Equal(new Vector3(r.posX, 0, r.posZ), item.GetPosition());
            Assert.True(item.ownedItem);
        });
        // 117 saved items, 1 builder, 4 tower figures and 20 troops make 142, the count the reload
        // tests expect in the registry.
        Assert.Equal(117 + 1 + 4 + 20, items.Count);
        var builder = Assert.Single(items, i => i.itemData.id == ItemKinds.BuilderId);
        // Instance 1 is the hut the builder belongs to; the link must be to that very object.
        Assert.Same(village.Scene.GetItemInstances()[1], builder.connectedItems[0]);
        Assert.Equal(4, items.Count(i => i.itemData.id == ItemKinds.TowerFigureId));
        Assert.Equal(10, items.Count(i => i.itemData.id == SwordMan));
        Assert.Equal(10, items.Count(i => i.itemData.id == Archer));
        Assert.Empty(village.Errors);
    }

    [Fact]
    public void TroopsWanderInsideTheirCamps()
    {
        using var village = new VillageHost();
        var camps = village.Scene.GetArmyCamps();
        Assert.Equal(3, camps.Length);
        var troops = village.Scene.GetAllItems().Where(i => i.itemData.id is SwordMan or Archer).ToList();
        // Positions are values, so these stay as they were while the troops walk on.
        var start = troops.ToDictionary(t => t, t => t.GetPosition());
        var moved = new HashSet<BaseItemScript>();

        for (int second = 0; second < 20; second++)
        {
            village.Host.RunSeconds(1f);
            foreach (var troop in troops)
            {
                var p = troop.GetPosition();
                // Sampled once a second. A troop stays in the set once it has been seen away from
                // its start, even if it later comes back to it.
                if (p != start[troop]) moved.Add(troop);
                // Always on the camp's ground: its cells' corners run from its position to position + size.
                Assert.Contains(camps, c => p.X >= c.GetPositionX() - 1e-3f && p.X <= c.GetPositionX() + c.itemData.gridSize + 1e-3f
                                            && p.Z >= c.GetPositionZ() - 1e-3f && p.Z <= c.GetPositionZ() + c.itemData.gridSize + 1e-3f);
            }
        }
        Assert.Equal(troops.Count, moved.Count);
        // Spread over the camps at random.
        var campOf = troops.Select(t => camps.First(c => Vector3.Distance(c.GetCenterPosition(), t.GetPosition()) < 3f)).Distinct();
        // Two of the three camps are enough, as the spread is random. The query also throws if a
        // troop stands 3 units or more from the centre of every camp.
        Assert.True(campOf.Count() >= 2);
    }

    [Fact]
    public void TheGridMatchesTheRegistry()
    {
        using var village = new VillageHost();
        var ground = village.Ground;
        // Builds the three maps from the items' places alone: the id on each cell, or -1 where
        // nothing stands, and two walkability maps that begin fully open.
        var expectedIds = new int[44, 44];
        var expectedWalkable = new bool[44, 44];
        var expectedWithWalls = new bool[44, 44];
        for (int x = 0; x < 44; x++)
            for (int z = 0; z < 44; z++)
                (expectedIds[x, z], expectedWalkable[x, z], expectedWithWalls[x, z]) = (-1, true, true);
        foreach (var item in village.Scene.GetAllItems().Where(i => !IsCharacter(i)))
        {
            int n = item.itemData.gridSize, x0 = item.GetPositionX(), z0 = item.GetPositionZ();
            for (int x = x0; x < x0 + n; x++)
                for (int z = z0; z < z0 + n; z++)
                {
                    expectedIds[x, z] = item.instanceId;
                    // Walls block only the map with walls, and other buildings only the one
                    // without. A camp is walkable throughout, and a building larger than 2 keeps
                    // its outer ring open: with size 4, the 12 edge cells can be walked and the
                    // inner 2 by 2 cannot. Sizes 1 and 2 block every cell.
                    if (item.itemData.name == "Wall") expectedWithWalls[x, z] = false;
                    else expectedWalkable[x, z] = item.itemData.name == "ArmyCamp" || (n > 2 && (x == x0 || x == x0 + n - 1 || z == z0 || z == z0 + n - 1));
                }
        }

        Assert.Equal(expectedIds, ground.instanceNodes);
        Assert.Equal(expectedWalkable, ground.pathNodesWithoutWall);
        Assert.Equal(expectedWithWalls, ground.pathNodesWithWall);
    }

    [Fact]
    public void EveryWallShowsTheTileItsNeighboursCallFor()
    {
        using var village = new VillageHost();
        village.Host.RunSeconds(2f);
        var walls = village.ItemsNamed("Wall");
        var places = walls.Select(w => (w.GetPositionX(), w.GetPositionZ())).ToHashSet();
        Assert.Equal(66, walls.Count);

        var tiles = new List<int>();
        foreach (var wall in walls)
        {
            var (x, z) = (wall.GetPositionX(), wall.GetPositionZ());
            // The neighbour at x + 1 counts 1 and the one at z + 1 counts 2. A wall at (3, 3) with
            // walls at (4, 3) and (3, 4) shows tile 3; with one only at (2, 3) it shows 0, since
            // neighbours on the lower sides are not counted.
            int expected = (places.Contains((x + 1, z)) ? 1 : 0) + (places.Contains((x, z + 1)) ? 2 : 0);
            Assert.Equal(expected, WallTile(wall));
            tiles.Add(expected);
        }
        // The default village has runs both ways, corners and ends.
        Assert.Equal([0, 1, 2, 3], tiles.Distinct().Order());
    }

    /// <summary>
    /// The tile is the current frame of the texture sheet on the wall's first quad.
    /// </summary>
    internal static int WallTile(BaseItemScript wall) =>
        wall.Renderer.GetRenderQuads()[0].GetComponent<TextureSheetAnimationScript>()!.currentFrame;

    [Fact]
    public void EveryItemIsDrawnAndUnitsAreAnimated()
    {
        using var village = new VillageHost();
        village.Host.RunSeconds(1f);
        var items = village.Scene.GetAllItems();
        var drawn = village.Host.DrawList.Select(d => d.Source).ToHashSet();

        // One drawn quad is enough for an item to pass; it need not have all of its quads in the
        // draw list.
        Assert.All(items, item => Assert.Contains(item.Renderer.GetRenderQuads(), q => drawn.Contains(q.gameObject)));
        var troop = items.First(i => i.itemData.id == SwordMan);
        // Sheets with a single frame can never change, so only the others are watched.
        var sheets = troop.Renderer.GetRenderQuads().Select(q => q.GetComponent<TextureSheetAnimationScript>()!).Where(s => s._framesCount > 1).ToList();
        Assert.NotEmpty(sheets);
        var frames = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            village.Host.Step(1);
            // The sheets were gathered before the loop, so one destroyed in the meantime is passed
            // over.
            foreach (var sheet in sheets.Where(s => s.Exists())) frames.Add(sheet.currentFrame);
        }
        Assert.True(frames.Count > 1);
    }

    [Fact]
    public void TowerFiguresAreDrawnOverTheirTowers()
    {
        using var village = new VillageHost();
        village.Host.RunSeconds(1f);
        var sprites = village.Host.DrawList.ToList();
        // Later entries are drawn over earlier ones, so an item's last index tells how far in
        // front it reaches. Each sprite is credited to the nearest item above it in the hierarchy,
        // which keeps a figure's sprites apart from its tower's.
        int Last(BaseItemScript item) => sprites.FindLastIndex(d => d.Source.GetComponentInParent<BaseItemScript>() == item);

        foreach (var tower in village.ItemsNamed("Tower"))
        {
            var figure = tower.connectedItems[0];
            Assert.True(Last(figure) > Last(tower), $"the tower {tower.instanceId} is drawn over its figure");
        }
    }

    [Fact]
    public void ASecondStartReadsTheVillageBack()
    {
        // Declared before the hosts so that it is disposed after them, when the folder is no
        // longer in use.
        using var dataFolder = new TempDataFolder();
        var folder = dataFolder.Path;
        Vector3 moved = new(2, 0, 2);
        using (var village = new VillageHost(folder))
        {
            var townCentre = village.Scene.GetItemInstances()[2];
            townCentre.SetPosition(moved);
            // Moving the item changes the scene; this call passes the new place on to the save
            // that the next session reads.
            DataBaseManager.instance.UpdateItemData(townCentre);
        }
        using (var village = new VillageHost(folder))
        {
            Assert.Equal(moved, village.Scene.GetItemInstances()[2].GetPosition());
            Assert.Equal(117, village.Scene.GetAllItems().Count(i => !IsCharacter(i)));
            // The town centre covers 4 by 4 cells from (2, 2), so (3, 3) lies inside it and shows
            // that the grid was filled for the moved footprint, not just at its corner.
            Assert.Same(village.Scene.GetItemInstances()[2], village.Ground.GetItemInPosition(new Vector3(3, 0, 3)));
        }
    }

    [Fact]
    public void AVillageWithoutArmyCampsHasNoTroops()
    {
        using var dataFolder = new TempDataFolder();
        var folder = dataFolder.Path;
        var path = VillageHost.SaveFileIn(folder);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Must be written before the host starts, because the host loads the village in its
        // constructor. It holds one town centre and one wall.
        File.WriteAllText(path, """{"sceneData":{"items":[{"instanceId":2,"itemId":2496,"posX":22,"posZ":23},{"instanceId":7,"itemId":7666,"posX":3,"posZ":3}]}}""");
        using var village = new VillageHost(folder);

        // The list must match exactly, so it also shows that no builder appears without a hut.
        Assert.Equal([2, 7], village.Scene.GetAllItems().Select(i => i.instanceId));
    }

    [Fact]
    public void ClearingEmptiesTheRegistryAtOnceAndOldItemsNeverTouchNewOnes()
    {
        using var village = new VillageHost();
        var old = village.Scene.GetAllItems();
        var oldTower = village.ItemsNamed("Tower")[0];

        village.Scene.ClearScene();
        Assert.Empty(village.Scene.GetItemInstances());
        // The registry is empty at once, but the objects themselves live until the frame ends.
        Assert.All(old, item => Assert.True(item.Exists()));
        // A new item with the id of one that goes at the end of this frame.
        village.Ground.UpdateAllNodes();
        // Takes over the id of a tower that is still waiting to be destroyed. If the tower's end
        // cleared its id from the registry or the grid, it would take the newcomer with it.
        var newcomer = village.Add(TownCentre, 10, 10, oldTower.instanceId);
        village.Host.Step(1);

        Assert.All(old, item => Assert.False(item.Exists()));
        Assert.Same(newcomer, village.Scene.GetItemInstances()[oldTower.instanceId]);
        Assert.True(newcomer.Exists());
        Assert.Same(newcomer, village.Ground.GetItemInPosition(new Vector3(11, 0, 11)));
        Assert.Single(village.Scene.GetItemInstances());
    }

    [Fact]
    public void EnteringTheNormalModeAgainReloadsTheVillageBehindTheTransition()
    {
        using var village = new VillageHost();
        var before = village.Scene.GetItemInstances()[2];

        village.Scene.EnterNormalMode();
        // The call only starts the transition: the old village is still in place right after it.
        Assert.Same(before, village.Scene.GetItemInstances()[2]);
        // Instance 2 may be missing for a while between clearing and loading, hence TryGetValue; a
        // different object under the same id shows that the reload has happened.
        village.Host.RunUntil(() => village.Scene.GetItemInstances().TryGetValue(2, out var now) && now != before, 3f, "the village reloaded");

        Assert.Equal(142, village.Scene.GetItemInstances().Count);
        village.Host.Step(1);
        Assert.False(before.Exists());
    }

    [Fact]
    public void TheStockStartsAfreshAtEveryStartAndOnInitOnly()
    {
        using var village = new VillageHost();
        var scene = village.Scene;
        (int, int, int, int, int) Stock() => (scene.numberOfGoldInStorage, scene.numberOfElixirInStorage, scene.numberOfDiamondsInStorage, scene.goldStorageCapacity, scene.elixirStorageCapacity);
        Assert.Equal((200, 150, 300, 500, 500), Stock());

        // A value unlike the starting 200, so that a reset would be noticed. Entering the normal
        // mode again must leave it alone, while Init below brings the starting stock back.
        scene.numberOfGoldInStorage = 7;
        scene.EnterNormalMode();
        village.Host.RunSeconds(1f);
        Assert.Equal(7, scene.numberOfGoldInStorage);

        scene.Init();
        village.Host.RunSeconds(1f);
        Assert.Equal((200, 150, 300, 500, 500), Stock());
        Assert.Equal(Common.GameMode.NORMAL, scene.gameMode);
        Assert.Equal(142, scene.GetItemInstances().Count);
    }

    [Fact]
    public void AnImmediateItemWithoutAPlaceStandsAtTheOrigin()
    {
        using var village = new VillageHost();
        // Frees the origin, where the wall is about to stand.
        village.ClearVillage();

        var wall = village.Scene.AddItem(Wall, true, true)!;

        Assert.Equal(Vector3.Zero, wall.GetPosition());
        // Without an id of its own the item is given one in this range, both ends included.
        Assert.InRange(wall.instanceId, 10000, 99998);
        Assert.Same(wall, village.Ground.GetItemInPosition(Vector3.Zero));
    }

    [Fact]
    public void RemovingAnItemTakesItOffTheGridAndOutOfTheRegistry()
    {
        using var village = new VillageHost();
        var townCentre = village.Scene.GetItemInstances()[2];

        village.Scene.RemoveItem(townCentre);
        // The second call on the same item is deliberate: removing twice must neither throw nor
        // upset the registry or the grid.
        village.Scene.RemoveItem(townCentre);
        village.Host.Step(1);

        Assert.False(townCentre.Exists());
        Assert.False(village.Scene.GetItemInstances().ContainsKey(2));
        Assert.True(village.Ground.IsPositionPlacable(townCentre.GetPosition(), 4, 4, -1));
        // Add throws when an item is refused, so this also proves that the cells can be built on
        // again.
        var replacement = village.Add(ArmyCamp, 22, 23);
        Assert.Same(replacement, village.Ground.GetItemInPosition(new Vector3(22, 0, 23)));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, -1f, 180f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 3f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 270f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 1f, 0f)]
    public void ClockwiseAngleAtTheMiddlePoint(float ax, float ay, float bx, float by, float cx, float cy, float expected)
    {
        // The angle is measured at the second point, clockwise from the first to the third with y
        // pointing up: from (0, 1) to (1, 0) is 90, and from (1, 0) to (0, 1) is 270. Distance
        // plays no part, as (0, 3) shows, and a first point equal to the middle one gives 0.
        Assert.Equal(expected, Utilities.ClockwiseAngleOf3Points(new(ax, ay), new(bx, by), new(cx, cy)), 3);
    }

    /// <summary>
    /// Null becomes empty text, and beginnings of a number such as "-" are kept. Text that does not
    /// fit is replaced by "0" as a whole, so "12a" does not become "12".
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("-12.5", "-12.5")]
    [InlineData(".5", ".5")]
    [InlineData("-", "-")]
    [InlineData("1e5", "0")]
    [InlineData("12a", "0")]
    public void CleaningTextForReals(string? input, string expected) => Assert.Equal(expected, Utilities.CleanStringForFloat(input));

    [Theory]
    [InlineData(null, "")]
    [InlineData("abc1", "abc1")]
    [InlineData("-7", "-7")]
    [InlineData("abc", "0")]
    public void CleaningTextForWholeNumbers(string? input, string expected) => Assert.Equal(expected, Utilities.CleanStringForInt(input));
}
