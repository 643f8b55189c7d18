/*
 * Each test builds its own cleared village, places walls by grid x and z, and reads the tile each
 * wall shows through VillageStartTests.WallTile. The expected numbers form a sum: 1 for a wall on
 * the +x side, 2 for one on +z.
 */
using System.Numerics;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Tests.Village;

/// <summary>Wall pieces showing the joining tile of their neighbours, with the real wall sheet.</summary>
public class WallTests
{
    private const int Wall = 7666, Barrack = 8833;

    private static VillageHost EmptyVillage()
    {
        var village = new VillageHost();
        village.ClearVillage();
        return village;
    }

    private static int Tile(BaseItemScript wall) => VillageStartTests.WallTile(wall);

    /// <summary>
    /// places is a flat list of x, z pairs and tiles holds one number per pair. In the fourth case
    /// the wall at 10,10 has walls at 11,10 and 10,11, so it shows 1 + 2 = 3, while those two show
    /// 0 because a wall on −x or −z does not count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 10 }, new[] { 0 })]
    [InlineData(new[] { 10, 10, 11, 10, 12, 10 }, new[] { 1, 1, 0 })]
    [InlineData(new[] { 10, 10, 10, 11 }, new[] { 2, 0 })]
    [InlineData(new[] { 10, 10, 11, 10, 10, 11 }, new[] { 3, 0, 0 })]
    [InlineData(new[] { 43, 10, 43, 11, 42, 10 }, new[] { 2, 0, 1 })]
    [InlineData(new[] { 10, 43, 11, 43, 10, 42 }, new[] { 1, 0, 2 })]
    public void WallsJoinTowardsTheirNeighboursOnPlusXAndPlusZ(int[] places, int[] tiles)
    {
        using var village = EmptyVillage();
        // ToList places the walls now; a lazy query would add them only inside the assertion,
        // after the village has run.
        var walls = places.Chunk(2).Select(p => village.Add(Wall, p[0], p[1])).ToList();
        village.Host.RunSeconds(0.5f);

        Assert.Equal(tiles, walls.Select(Tile));
    }

    [Fact]
    public void OtherBuildingsDoNotJoin()
    {
        using var village = EmptyVillage();
        var wall = village.Add(Wall, 10, 10);
        village.Add(Barrack, 11, 10);
        village.Add(Barrack, 7, 11);
        village.Scene.UpdateWalls();

        Assert.Equal(0, Tile(wall));
    }

    [Fact]
    public void LiftingAWallUnjoinsItsNeighbourAndDroppingItBackJoinsItAgain()
    {
        using var village = EmptyVillage();
        var first = village.Add(Wall, 10, 10);
        var middle = village.Add(Wall, 11, 10);
        village.Add(Wall, 12, 10);

        // What a drag does at its start and at its drop.
        village.Ground.UpdateBaseItemNodes(middle, GroundManager.Action.REMOVE);
        village.Scene.UpdateWalls();
        Assert.Equal(0, Tile(first));

        village.Ground.UpdateBaseItemNodes(middle, GroundManager.Action.ADD);
        village.Scene.UpdateWalls();
        Assert.Equal(1, Tile(first));
        // The middle wall shows 1 because of the wall at 12,10, which was never lifted.
        Assert.Equal(1, Tile(middle));
    }

    [Fact]
    public void ARebuiltStackShowsTheFirstTileUntilTheWallsAreJoinedAgain()
    {
        using var village = EmptyVillage();
        var first = village.Add(Wall, 10, 10);
        village.Add(Wall, 11, 10);
        Assert.Equal(1, Tile(first));

        first.SetDirection(Common.Direction.LEFT);
        village.Host.Step(1);
        Assert.Equal(0, Tile(first));
        // The neighbour at 11,10 never moved, so this call alone brings the tile back.
        village.Scene.UpdateWalls();
        Assert.Equal(1, Tile(first));
    }
}
