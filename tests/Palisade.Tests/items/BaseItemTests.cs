/*
 * Checks the behaviour of single items on the village grid: the facing chosen from an angle or a
 * target, the cells around a footprint, damage up to the fall, and the figure tied to a tower.
 * EmptyVillage starts a village, clears it and registers made-up kinds with known sizes, health
 * and hit strength, so the expected numbers follow from the fixture and not from the game's data.
 * Tests then add items at given cells, call them directly, and step the host where an effect needs
 * frames. Items stand at their lowest corner, so a 3-cell item at 10 reaches to 13.
 */
using System.Numerics;
using Palisade.Data;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Village;
using Palisade.Village;

namespace Palisade.Tests.Items;

/// <summary>Facing, cells around the footprint, hits and connected items of base items in the running village.</summary>
public class BaseItemTests
{
    /// <summary>
    /// Ids for the made-up kinds; EmptyVillage has to register them before an item of that kind can
    /// be added.
    /// </summary>
    private const int Block1 = 9941, Block2 = 9942, Block3 = 9943, Troop = 9944, Hitter = 9945, FixtureTower = 9946, FixtureWall = 9947;

    /// <summary>
    /// The kinds are added once the host runs and the village is bare. The health and hit points
    /// set here carry the damage tests: a Hitter takes 50 a hit, so Block2 falls at the second hit,
    /// and the wall and the troop at the first.
    /// </summary>
    private static VillageHost EmptyVillage()
    {
        var village = new VillageHost();
        village.ClearVillage();
        VillageHost.AddKind(Block1, "Block1", 1);
        VillageHost.AddKind(Block2, "Block2", 2, healthPoints: 100f);
        VillageHost.AddKind(Block3, "Block3", 3);
        VillageHost.AddKind(Troop, "Troop", 1, isCharacter: true, speed: 2f, healthPoints: 30f);
        VillageHost.AddKind(Hitter, "Hitter", 1, isCharacter: true, hitPoints: 50f);
        VillageHost.AddKind(FixtureWall, "Wall", 1, healthPoints: 50f);
        VillageHost.AddKind(FixtureTower, "Tower", 3);
        // Inside this namespace the bare name Items would mean the namespace itself, so the type
        // is written out in full. The figure's kind is added only when the game data lacks it, as
        // towers need it.
        if (global::Palisade.Data.Items.GetItem(ItemKinds.TowerFigureId) == null)
            VillageHost.AddKind(ItemKinds.TowerFigureId, "TowerFigure", 1, isCharacter: true);
        return village;
    }

    /// <summary>
    /// The rows come in pairs on both sides of the points where the nearest table angle changes,
    /// such as 25.5 and 25.6. Angles are not wrapped to a full turn: 400 gives RIGHT although 40
    /// gives BOTTOM, and -30 gives BOTTOM_RIGHT although 330 gives RIGHT.
    /// </summary>
    [Theory]
    [InlineData(0f, Common.Direction.BOTTOM_RIGHT)]
    [InlineData(25.5f, Common.Direction.BOTTOM_RIGHT)]
    [InlineData(25.6f, Common.Direction.BOTTOM)]
    [InlineData(80.5f, Common.Direction.BOTTOM)]
    [InlineData(80.6f, Common.Direction.BOTTOM_LEFT)]
    [InlineData(131.5f, Common.Direction.BOTTOM_LEFT)]
    [InlineData(131.6f, Common.Direction.LEFT)]
    [InlineData(171.5f, Common.Direction.LEFT)]
    [InlineData(171.6f, Common.Direction.TOP_LEFT)]
    [InlineData(205f, Common.Direction.TOP_LEFT)]
    [InlineData(205.1f, Common.Direction.TOP)]
    [InlineData(255f, Common.Direction.TOP)]
    [InlineData(255.1f, Common.Direction.TOP_RIGHT)]
    [InlineData(323.5f, Common.Direction.TOP_RIGHT)]
    [InlineData(323.6f, Common.Direction.RIGHT)]
    [InlineData(359f, Common.Direction.RIGHT)]
    [InlineData(400f, Common.Direction.RIGHT)]
    [InlineData(-30f, Common.Direction.BOTTOM_RIGHT)]
    public void AnglePicksTheNearestFacingOfTheTable(float angle, Common.Direction expected)
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 10);

        troop.SetAngle(angle);

        Assert.Equal(expected, troop.direction);
    }

    // World directions as the eye sees them through the village camera: +x to the upper right, +z to the upper left.
    [Theory]
    [InlineData(1f, 0f, Common.Direction.TOP_RIGHT)]
    [InlineData(1f, 1f, Common.Direction.TOP)]
    [InlineData(0f, 1f, Common.Direction.TOP_LEFT)]
    [InlineData(-1f, 1f, Common.Direction.LEFT)]
    [InlineData(-1f, 0f, Common.Direction.BOTTOM_LEFT)]
    [InlineData(-1f, -1f, Common.Direction.BOTTOM)]
    [InlineData(0f, -1f, Common.Direction.BOTTOM_RIGHT)]
    [InlineData(1f, -1f, Common.Direction.RIGHT)]
    public void LookingAtAPointFacesItAsTheCameraShowsIt(float dx, float dz, Common.Direction expected)
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 20, 20);

        // The target lies five cells off along the given direction; the row (1, 1), for example,
        // looks at (25, 0, 25) and faces TOP.
        troop.LookAt(new Vector3(20 + 5 * dx, 0, 20 + 5 * dz));

        Assert.Equal(expected, troop.direction);
    }

    [Fact]
    public void OuterCellsRunAroundTheBorderOfTheFootprint()
    {
        using var village = EmptyVillage();
        var small = village.Add(Block1, 5, 5);
        var square = village.Add(Block3, 10, 10);

        Assert.Empty(small.GetOuterCells());
        var cells = square.GetOuterCells().Select(c => ((int)c.X, (int)c.Z)).ToList();
        // The footprint spans the grid points 10 to 13, four a side. Of those 16 points the 4
        // inner ones drop out, which leaves 12, with the corners counted once.
        Assert.Equal(12, cells.Count);
        Assert.Equal(cells.Count, cells.Distinct().Count());
        Assert.All(cells, c => Assert.True(c.Item1 is 10 or 13 || c.Item2 is 10 or 13));
        Assert.Equal((10, 10), cells[0]);
        Assert.Equal((13, 13), cells[^1]);
    }

    [Fact]
    public void FrontCellsRunAlongTheTwoFarSides()
    {
        using var village = EmptyVillage();
        var item = village.Add(Block2, 10, 10);

        // The far sides of a 2-cell item at 10 lie at 12. The list runs along z = 12, then along x
        // = 12, and ends with the corner they share.
        Assert.Equal([new(10, 0, 12), new(11, 0, 12), new(12, 0, 10), new(12, 0, 11), new Vector3(12, 0, 12)], item.GetFrontCells());
        // With 500 draws from four cells, missing one by chance is practically ruled out, so the
        // count below can be exact.
        var drawn = Enumerable.Range(0, 500).Select(_ => item.GetRandomFrontCellPosition()).ToHashSet();
        Assert.Equal(4, drawn.Count);
        Assert.DoesNotContain(new Vector3(12, 0, 12), drawn);
    }

    [Fact]
    public void FrontCellsOffTheGridAreDropped()
    {
        using var village = EmptyVillage();
        // The grid's last cell is 43, so the far side at x = 44 falls away and only the one at z =
        // 12 remains.
        var edge = village.Add(Block2, 42, 10);
        var corner = village.Add(Block2, 42, 42);

        Assert.Equal([new(42, 0, 12), new Vector3(43, 0, 12)], edge.GetFrontCells());
        // A draw does not yield the last cell of the list. That was the shared corner (12, 0, 12)
        // in the test before and is (43, 0, 12) here, so a single cell is left to draw.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(new Vector3(42, 0, 12), edge.GetRandomFrontCellPosition()));
        // The far corner has no front on the grid; the item's own corner serves.
        Assert.Empty(corner.GetFrontCells());
        Assert.Equal(new Vector3(42, 0, 42), corner.GetRandomFrontCellPosition());
    }

    [Fact]
    public void HitsTakeHealthUntilTheItemFallsOnceAndLeavesTheGrid()
    {
        using var village = EmptyVillage();
        var building = village.Add(Block2, 10, 10);
        var hitter = village.Add(Hitter, 5, 5);
        var destroyed = new List<BaseItemScript>();
        building.OnItemDestroy += destroyed.Add;

        building.OnReceiveHit(hitter);
        // One hit takes 50 of the 100 health points, and the building still holds its cells.
        Assert.Equal(50f, building.healthPoints);
        Assert.False(building.isDestroyed);
        Assert.Same(building, village.Ground.GetItemInPosition(new Vector3(10, 0, 10)));

        building.OnReceiveHit(hitter);
        // A third hit on the fallen building must neither raise the event again nor push the
        // health below zero.
        building.OnReceiveHit(hitter);

        Assert.Equal([building], destroyed);
        Assert.Equal(0f, building.healthPoints);
        Assert.True(building.isDestroyed);
        Assert.Equal(Common.State.DESTROYED, building.state);
        Assert.Null(village.Ground.GetItemInPosition(new Vector3(10, 0, 10)));
        // The path grid has to open up along with the item grid, or units would go on walking
        // round a building that is gone.
        Assert.True(village.Ground.pathNodesWithoutWall[10, 10]);
        // It stays in the scene, drawn destroyed.
        Assert.True(village.Scene.GetItemInstances().ContainsKey(building.instanceId));
        village.Host.Step(2);
        Assert.True(building.Exists());
    }

    [Theory]
    [InlineData(Block2, true)]
    [InlineData(FixtureWall, false)]
    [InlineData(Troop, false)]
    public void OnlyAFallingBuildingShakesTheCamera(int kind, bool shakes)
    {
        using var village = EmptyVillage();
        var item = village.Add(kind, 10, 10);
        var hitter = village.Add(Hitter, 5, 5);
        // Counting the falls proves that the wall and the troop really fell, so a still camera is
        // not just the sign of an item left standing.
        int destroyed = 0;
        item.OnItemDestroy += _ => destroyed++;

        // Five hits are more than any of the three kinds can take, and the surplus must not count
        // as a second fall.
        for (int hit = 0; hit < 5; hit++) item.OnReceiveHit(hitter);

        Assert.Equal(1, destroyed);
        Assert.Equal(shakes, CameraManager.instance.isShaking);
    }

    [Fact]
    public void AFallenUnitStopsWalking()
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 10);
        var hitter = village.Add(Hitter, 5, 5);
        village.Host.Step(1);
        bool finished = false;
        troop.Walker.WalkToPosition(new Vector3(20, 0, 10));
        troop.Walker.OnFinishWalk += () => finished = true;
        // At speed 2, half a second covers about one of the ten cells, so the unit is hit on its
        // way.
        village.Host.RunSeconds(0.5f);

        // One hit of 50 is more than the unit's 30 health points.
        troop.OnReceiveHit(hitter);
        var fellAt = troop.GetPosition();
        village.Host.RunSeconds(1f);

        Assert.True(troop.isDestroyed);
        Assert.Equal(fellAt, troop.GetPosition());
        // Falling cuts the walk short without reporting it as finished.
        Assert.False(finished);
        Assert.Equal(Common.State.DESTROYED, troop.state);
    }

    [Fact]
    public void TheTowerFigureStandsOnTopAndFollowsTheTower()
    {
        using var village = EmptyVillage();
        var tower = village.Add(FixtureTower, 10, 10);
        // Adding the tower is enough to create its figure; no separate call is made.
        var figure = Assert.Single(tower.connectedItems);
        Assert.Equal(ItemKinds.TowerFigureId, figure.itemData.id);
        // The middle of a 3-cell tower at 10 is 10 + 1.5 = 11.5, and the figure stands 1.2 above
        // the ground.
        Assert.Equal(new Vector3(11.5f, 1.2f, 11.5f), figure.GetPosition());
        Assert.True(figure.ownedItem);

        tower.SetState(Common.State.ATTACK);
        tower.SetDirection(Common.Direction.LEFT);
        Assert.Equal(Common.State.ATTACK, figure.state);
        Assert.Equal(Common.Direction.LEFT, figure.direction);
        // 300 lies between 255.1 and 323.5, the stretch that gives TOP_RIGHT, and the facing found
        // for the tower is handed on to the figure.
        tower.SetAngle(300f);
        Assert.Equal(Common.Direction.TOP_RIGHT, figure.direction);

        // Updating again never makes a second figure; removing the tower takes the figure along.
        tower.UpdateConnectedItems();
        Assert.Single(tower.connectedItems);
        Assert.Single(village.Scene.GetAllItems(), i => i.itemData.id == ItemKinds.TowerFigureId);
        village.Scene.RemoveItem(tower);
        // A frame runs before the check, so that the removal can take effect in the scene.
        village.Host.Step(1);
        Assert.False(figure.Exists());
        Assert.DoesNotContain(figure, village.Scene.GetAllItems());
    }

    [Fact]
    public void AnEnemyTowersFigureIsOnTheEnemySide()
    {
        using var village = EmptyVillage();
        var tower = village.Scene.AddItem(FixtureTower, -1, 20, 20, true, false)!;

        Assert.False(tower.ownedItem);
        // The figure has to take its side from the tower it stands on, since nothing else here
        // tells it.
        Assert.False(tower.connectedItems[0].ownedItem);
    }
}
