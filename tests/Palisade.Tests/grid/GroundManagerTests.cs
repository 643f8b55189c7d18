/*
 * Checks a ground grid of 44 × 44 cells, with a fresh host for each test. A test calls
 * EmptyVillage, adds items or writes ids straight into the grid, and then reads three parallel
 * maps: instanceNodes, where a cell holds an item's id or -1 when free, and two walk maps, one
 * that counts walls and one that does not. BlockedCells, CellsOf and Square turn maps and expected
 * squares into lists of cells that can be compared. Later tests use such layouts to check
 * placement, searches for free room, and paths.
 */
using System.Numerics;
using Palisade.Grid;
using Palisade.Tests.Village;

namespace Palisade.Tests.Grid;

/// <summary>The ground grid of the running village, emptied and laid out by each test with made-up kinds.</summary>
public class GroundManagerTests
{
    /// <summary>
    /// Block1 to Block5 must stay consecutive from 9901, because EmptyVillage registers them as
    /// 9900 + n with a side of n cells.
    /// </summary>
    private const int Block1 = 9901, Block2 = 9902, Block3 = 9903, Block4 = 9904, Block5 = 9905, Camp4 = 9906, FixtureWall = 9907, Walker = 9908;

    /// <summary>
    /// The caller owns the host and disposes it, hence the using in each test. Camp4 and
    /// FixtureWall have the sizes of Block4 and Block1 and differ only in id and name, yet the
    /// tests expect other walk rules of them.
    /// </summary>
    private static VillageHost EmptyVillage()
    {
        var village = new VillageHost();
        village.ClearVillage();
        for (int n = 1; n <= 5; n++) VillageHost.AddKind(9900 + n, $"Block{n}", n);
        VillageHost.AddKind(Camp4, "ArmyCamp", 4);
        VillageHost.AddKind(FixtureWall, "Wall", 1);
        VillageHost.AddKind(Walker, "Walker", 1, isCharacter: true, speed: 2f);
        return village;
    }

    /// <summary>
    /// False in a walk map means blocked. Cells come out with x in the outer loop and z in the
    /// inner one, the order Square produces too.
    /// </summary>
    private static List<(int x, int z)> BlockedCells(bool[,] map)
    {
        var cells = new List<(int, int)>();
        for (int x = 0; x < GroundManager.nodeWidth; x++)
            for (int z = 0; z < GroundManager.nodeHeight; z++)
                if (!map[x, z]) cells.Add((x, z));
        return cells;
    }

    /// <summary>
    /// Pass -1 to list the free cells.
    /// </summary>
    private static List<(int x, int z)> CellsOf(GroundManager ground, int instanceId)
    {
        var cells = new List<(int, int)>();
        for (int x = 0; x < GroundManager.nodeWidth; x++)
            for (int z = 0; z < GroundManager.nodeHeight; z++)
                if (ground.instanceNodes[x, z] == instanceId) cells.Add((x, z));
        return cells;
    }

    /// <summary>
    /// Does not clip to the grid: Square(42, 42, 4) runs to (45, 45), so a caller near an edge has
    /// to filter the result.
    /// </summary>
    private static List<(int x, int z)> Square(int x0, int z0, int n) =>
        Enumerable.Range(x0, n).SelectMany(x => Enumerable.Range(z0, n).Select(z => (x, z))).ToList();

    [Fact]
    public void RebuildOfAnEmptyVillageLeavesEveryCellFreeAndWalkable()
    {
        using var village = EmptyVillage();
        var ground = village.Ground;

        // This check alone would pass with too few free cells; the count below closes that gap.
        Assert.Empty(CellsOf(ground, -1).Except(Square(0, 0, 44)));
        Assert.Equal(44 * 44, CellsOf(ground, -1).Count);
        Assert.Empty(BlockedCells(ground.pathNodesWithoutWall));
        Assert.Empty(BlockedCells(ground.pathNodesWithWall));
    }

    /// <summary>
    /// Attributes take only constants, so the blocked cells come as a flat list of x, z offsets
    /// from the corner. For Block4 they give (11, 11), (11, 12), (12, 11) and (12, 12): the inner 2
    /// × 2, with a walkable border one cell wide. A 2 × 2 block has no room for such a border and
    /// is blocked whole.
    /// </summary>
    [Theory]
    [InlineData(Block1, 1, new int[0])]
    [InlineData(Block2, 2, new[] { 0, 0, 0, 1, 1, 0, 1, 1 })]
    [InlineData(Block3, 3, new[] { 1, 1 })]
    [InlineData(Block4, 4, new[] { 1, 1, 1, 2, 2, 1, 2, 2 })]
    [InlineData(Block5, 5, new[] { 1, 1, 1, 2, 1, 3, 2, 1, 2, 2, 2, 3, 3, 1, 3, 2, 3, 3 })]
    [InlineData(Camp4, 4, new int[0])]
    public void BuildingsBlockOnlyTheCellsInsideTheirWalkableBorder(int kind, int size, int[] blockedOffsets)
    {
        using var village = EmptyVillage();
        var item = village.Add(kind, 10, 10);
        var expectedBlocked = blockedOffsets.Chunk(2).Select(p => (10 + p[0], 10 + p[1])).ToList();
        // The list for the 1 × 1 block is empty, but its one cell must still be blocked. The
        // camp's empty list does mean that nothing is.
        if (size == 1) expectedBlocked.Add((10, 10));

        Assert.Equal(Square(10, 10, size), CellsOf(village.Ground, item.instanceId));
        Assert.Equal(expectedBlocked.Order(), BlockedCells(village.Ground.pathNodesWithoutWall).Order());
        Assert.Empty(BlockedCells(village.Ground.pathNodesWithWall));
    }

    [Fact]
    public void WallsAreWalkableOnlyWhenWallsDoNotCount()
    {
        using var village = EmptyVillage();
        var wall = village.Add(FixtureWall, 7, 9);

        Assert.Equal([(7, 9)], CellsOf(village.Ground, wall.instanceId));
        Assert.Empty(BlockedCells(village.Ground.pathNodesWithoutWall));
        Assert.Equal([(7, 9)], BlockedCells(village.Ground.pathNodesWithWall));
    }

    [Fact]
    public void CharactersAreNeverMarked()
    {
        using var village = EmptyVillage();
        village.Add(Walker, 12, 12);
        // The rebuild goes over the items again, so the check covers the marking done here as well
        // as the one done by Add.
        village.Ground.UpdateAllNodes();

        Assert.Equal(44 * 44, CellsOf(village.Ground, -1).Count);
    }

    [Fact]
    public void RemovalFreesOnlyTheCellsThatStillCarryTheItemsId()
    {
        using var village = EmptyVillage();
        var under = village.Add(Block3, 10, 10);
        // The squares overlap in (12, 12): the first covers 10 to 12, the second 12 to 13. That
        // cell ends up with the later item's id, so removing the first item must leave it alone.
        var over = village.Add(Block2, 12, 12);

        village.Scene.RemoveItem(under);

        var ground = village.Ground;
        Assert.Empty(CellsOf(ground, under.instanceId));
        Assert.Equal(Square(12, 12, 2), CellsOf(ground, over.instanceId));
        // The freed cells are walkable again in both maps; the cells of the other item keep their rule.
        Assert.True(ground.pathNodesWithoutWall[11, 11]);
        Assert.Equal(Square(12, 12, 2).Order(), BlockedCells(ground.pathNodesWithoutWall).Order());
        // Another item can now stand where the first one stood.
        Assert.True(ground.IsPositionPlacable(VillageHost.At(10, 10), 2, 2, -1));
    }

    [Fact]
    public void FootprintsReachingOffTheGridMarkOnlyTheirCellsOnIt()
    {
        using var village = EmptyVillage();
        var ground = village.Ground;
        // A damaged save file can hold such positions; marking must never write outside the maps.
        var item = village.Add(Block1, 5, 5);
        // Stretched to 4 × 4, the item leaves a different part on the grid at each position: (42,
        // 42) keeps 4 cells, (-2, 10) keeps 8, (10, -3) keeps 4, (43, 43) keeps 1 and the two far
        // ones keep none.
        item.SetSize(new Vector3(4, 4, 4));
        foreach (var (x, z) in new[] { (42, 42), (-2, 10), (10, -3), (100000, 5), (-100000, -100000), (43, 43) })
        {
            // Through the rebuild, as a load does, and through a single mark, as a drop does.
            item.SetPosition(new Vector3(x, 0, z));
            ground.UpdateAllNodes();
            Assert.Equal(Square(x, z, 4).Where(c => c.x is >= 0 and < 44 && c.z is >= 0 and < 44).Order(), CellsOf(ground, item.instanceId).Order());
            // The rebuild has already marked the item, so it is removed first; otherwise the check
            // after ADD would pass on the old marks.
            ground.UpdateBaseItemNodes(item, GroundManager.Action.REMOVE);
            ground.UpdateBaseItemNodes(item, GroundManager.Action.ADD);
            var expected = Square(x, z, 4).Where(c => c.x is >= 0 and < 44 && c.z is >= 0 and < 44);
            Assert.Equal(expected.Order(), CellsOf(ground, item.instanceId).Order());
            ground.UpdateBaseItemNodes(item, GroundManager.Action.REMOVE);
            Assert.Empty(CellsOf(ground, item.instanceId));
        }
    }

    /// <summary>
    /// An item fits while its corner plus its size stays within 44: 41 + 3 does, 42 + 3 does not.
    /// In the last row 43.9 counts as cell 43, so a 1 × 1 item still fits.
    /// </summary>
    [Theory]
    [InlineData(41, 10, 3, true)]
    [InlineData(42, 10, 3, false)]
    [InlineData(10, 41, 3, true)]
    [InlineData(10, 42, 3, false)]
    [InlineData(-1, 5, 3, false)]
    [InlineData(5, -1, 3, false)]
    [InlineData(0, 0, 44, true)]
    [InlineData(0, 0, 45, false)]
    [InlineData(43.9f, 43.9f, 1, true)]
    public void PlacementAtTheEdges(float x, float z, int size, bool placeable)
    {
        using var village = EmptyVillage();
        Assert.Equal(placeable, village.Ground.IsPositionPlacable(VillageHost.At(x, z), size, size, -1));
    }

    [Fact]
    public void PlacementCountsOnlyTheItemsOwnCellsAsFree()
    {
        using var village = EmptyVillage();
        var item = village.Add(Block3, 10, 10);
        var ground = village.Ground;

        // The item covers 10 to 12 on both axes. At (11, 11) it would need 11 to 13, partly its
        // own cells, which count as free when its id is passed and as taken when -1 is.
        Assert.True(ground.IsPositionPlacable(VillageHost.At(10, 10), 3, 3, item.instanceId));
        Assert.True(ground.IsPositionPlacable(VillageHost.At(11, 11), 3, 3, item.instanceId));
        Assert.False(ground.IsPositionPlacable(VillageHost.At(11, 11), 3, 3, -1));
        Assert.True(ground.IsPositionPlacable(VillageHost.At(13, 10), 3, 3, -1));
        Assert.False(ground.IsPositionPlacable(VillageHost.At(12, 12), 3, 3, item.instanceId + 1));
    }

    [Fact]
    public void ItemInPositionTruncatesTowardZeroAndAnswersNoneOffTheGrid()
    {
        using var village = EmptyVillage();
        var edge = village.Add(Block1, 0, 3);
        var ground = village.Ground;

        // Truncation takes -0.5 to cell 0, where rounding down would give -1 and miss the item.
        Assert.Same(edge, ground.GetItemInPosition(new Vector3(-0.5f, 0, 3.7f)));
        Assert.Same(edge, ground.GetItemInPosition(new Vector3(0.99f, 0, 3f)));
        Assert.Null(ground.GetItemInPosition(new Vector3(44f, 0, 3f)));
        Assert.Null(ground.GetItemInPosition(new Vector3(-1f, 0, 3f)));
        // C# leaves the result of casting NaN to int unspecified in unchecked code, so NaN gets a
        // check of its own.
        Assert.Null(ground.GetItemInPosition(new Vector3(float.NaN, 0, 3f)));
        Assert.Null(ground.GetItemInPosition(new Vector3(1f, 0, 3f)));

        // An id the registry no longer holds names nothing.
        village.Scene.GetItemInstances().Remove(edge.instanceId);
        // The entry was taken out directly and not through RemoveItem, so the lookup has to cope
        // with an id that leads nowhere.
        Assert.Null(ground.GetItemInPosition(new Vector3(0, 0, 3)));
    }

    [Fact]
    public void RandomFreeCellsLieInsideTheMarginAndAreFree()
    {
        using var village = EmptyVillage();
        var ground = village.Ground;
        var big = village.Add(Block5, 10, 10);

        // The margin is five cells wide: 5 to 38 leaves out 0 to 4 and 39 to 43. The big block
        // lies inside that range, so a search that ignored taken cells would very likely hit it
        // within 2000 draws.
        for (int i = 0; i < 2000; i++)
        {
            var p = ground.GetRandomFreePosition();
            Assert.InRange(p.X, 5, 38);
            Assert.InRange(p.Z, 5, 38);
            Assert.Equal(-1, ground.instanceNodes[(int)p.X, (int)p.Z]);
        }
        Assert.Equal(25, CellsOf(ground, big.instanceId).Count);
    }

    /// <summary>
    /// Writes ids past the registry and both walk maps. That is enough for the searches for free
    /// room, which go by these cells.
    /// </summary>
    private static void Fill(GroundManager ground, int id, Func<int, int, bool> where)
    {
        for (int x = 0; x < GroundManager.nodeWidth; x++)
            for (int z = 0; z < GroundManager.nodeHeight; z++)
                if (where(x, z)) ground.instanceNodes[x, z] = id;
    }

    /// <summary>
    /// Drawing at random until a free cell turns up would never end here, so each search has to
    /// give up and return NoPosition, which a caller must check for.
    /// </summary>
    [Fact]
    public void RandomSearchesOnAFullGroundEndWithALineAndNoPosition()
    {
        using var village = EmptyVillage();
        var ground = village.Ground;
        Fill(ground, 4242, (_, _) => true);

        Assert.Equal(GroundManager.NoPosition, ground.GetRandomFreePosition());
        Assert.Equal(GroundManager.NoPosition, ground.GetRandomFreePositionForItem(1, 1));
        Assert.Equal(GroundManager.NoPosition, ground.GetFreePositionForItem(1, 1));
        Assert.True(village.Logged("There is no free cell left on the ground"));
        Assert.True(village.Logged("There is no room left on the ground for an item of 1 × 1 cells"));
    }

    [Fact]
    public void RandomSearchesFindTheLastRoomLeft()
    {
        using var village = EmptyVillage();
        var ground = village.Ground;
        // One free cell inside the margin, and one free 3 × 3 square elsewhere.
        Fill(ground, 4242, (x, z) => !(x == 37 && z == 6) && !(x is >= 1 and <= 3 && z is >= 40 and <= 42));

        // One of the 34 × 34 = 1156 cells inside the margin is free, so the search must find it
        // for certain and not by luck. The 3 × 3 square lies outside that margin, at x 1 to 3, and
        // the search for an item still finds it.
        Assert.Equal(new Vector3(37, 0, 6), ground.GetRandomFreePosition());
        Assert.Equal(new Vector3(1, 0, 40), ground.GetRandomFreePositionForItem(3, 3));
        Assert.Equal(GroundManager.NoPosition, ground.GetRandomFreePositionForItem(4, 4));
    }

    [Fact]
    public void BoughtItemWithoutRoomIsRefused()
    {
        using var village = EmptyVillage();
        Fill(village.Ground, 4242, (_, _) => true);
        int before = village.Scene.GetItemInstances().Count;

        // No position is passed, so AddItem has to find room itself. The unchanged count shows
        // that a refused item is not left in the registry.
        Assert.Null(village.Scene.AddItem(Block2, false, true));
        Assert.Equal(before, village.Scene.GetItemInstances().Count);
    }

    [Fact]
    public void RingSearchStartsAtTheCentreAndWidensRingByRing()
    {
        using var village = EmptyVillage();
        var ground = village.Ground;

        // The centre is 44 / 2 = 22. The result is the item's corner cell, so a 4 × 4 item gets
        // the same answer as a 1 × 1 one and is not centred.
        Assert.Equal(new Vector3(22, 0, 22), ground.GetFreePositionForItem(1, 1));
        Assert.Equal(new Vector3(22, 0, 22), ground.GetFreePositionForItem(4, 4));

        village.Add(Block1, 22, 22);
        Assert.Equal(new Vector3(21, 0, 21), ground.GetFreePositionForItem(1, 1));

        // With the first ring taken too, the next candidates run down the ring's first column.
        foreach (var (x, z) in Square(21, 21, 3).Where(c => c != (22, 22))) ground.instanceNodes[x, z] = 4242;
        Assert.Equal(new Vector3(20, 0, 20), ground.GetFreePositionForItem(1, 1));
        ground.instanceNodes[20, 20] = 4242;
        Assert.Equal(new Vector3(20, 0, 21), ground.GetFreePositionForItem(1, 1));
    }

    [Fact]
    public void RingSearchNeverTriesTheFirstRowOrColumn()
    {
        using var village = EmptyVillage();
        var ground = village.Ground;
        // Rings round 22 go at most 21 cells out, which spans 1 to 43; one more would span 0 to 44
        // and leave the grid. The free cells at x 0 and z 0 are therefore not found, while (1, 43)
        // is, in the last ring.
        Fill(ground, 4242, (x, z) => x != 0 && z != 0);

        Assert.Equal(GroundManager.NoPosition, ground.GetFreePositionForItem(1, 1));
        ground.instanceNodes[1, 43] = -1;
        Assert.Equal(new Vector3(1, 0, 43), ground.GetFreePositionForItem(1, 1));
    }

    /// <summary>
    /// A goal at -0.5 is off the grid here, whereas GetItemInPosition takes -0.5 as cell 0.
    /// </summary>
    [Theory]
    [InlineData(44f, 3f)]
    [InlineData(-0.5f, 3f)]
    [InlineData(3f, 44f)]
    [InlineData(3f, -0.5f)]
    [InlineData(float.NaN, 3f)]
    public void APathToAGoalOffTheGridHasNoNodesAndSaysSo(float x, float z)
    {
        using var village = EmptyVillage();

        var path = village.Ground.GetPath(VillageHost.At(10, 10), VillageHost.At(x, z), false);
        var points = new PathPoints();
        // A point left from earlier use shows that a failed search empties the points and leaves
        // no old route to walk.
        points.Add(VillageHost.At(11, 10));
        bool found = village.Ground.GetPath(VillageHost.At(10, 10), VillageHost.At(x, z), false, points);

        Assert.Null(path.nodes);
        Assert.Equal(0f, path.GetDistanceAlongPath());
        Assert.False(found);
        Assert.Equal(0, points.Count);
        Assert.Equal(2, village.Host.Log.Count(l => l.Text == "The target point is out of the grid!"));
    }

    [Fact]
    public void PathsRunOverTheMapTheyAreAskedFor()
    {
        using var village = EmptyVillage();
        // The wall covers z 5 to 15, so a way round it has to cross x 11 at z 4 or lower or at z
        // 16 or higher, at least six rows off the straight line.
        for (int z = 5; z <= 15; z++) village.Add(FixtureWall, 11, z);
        var ground = village.Ground;

        var through = ground.GetPath(VillageHost.At(10, 10), VillageHost.At(12, 10), false);
        var around = ground.GetPath(VillageHost.At(10, 10), VillageHost.At(12, 10), true);
        var edge = ground.GetPath(VillageHost.At(40, 10), VillageHost.At(43.9f, 10), true);

        // The start's cell is left out of the nodes and the goal's cell comes last.
        Assert.Equal([new(11, 0, 10), new Vector3(12, 0, 10)], through.nodes!);
        Assert.DoesNotContain(around.nodes!, n => n.X == 11 && n.Z is >= 5 and <= 15);
        Assert.Equal(new Vector3(12, 0, 10), around.nodes![^1]);
        Assert.True(around.GetDistanceAlongPath() > through.GetDistanceAlongPath() + 4f);
        Assert.Equal(new Vector3(43, 0, 10), edge.nodes![^1]);
    }
}
