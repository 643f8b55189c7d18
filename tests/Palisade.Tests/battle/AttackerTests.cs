using System.Numerics;
using Palisade.Data;
using Palisade.Tests.Village;
using Palisade.Village;

namespace Palisade.Tests.Battle;

/// <summary>
/// Deployed troops on a ground laid out by each test: which building they choose, where they walk,
/// when they break a wall, where a ranged unit stops and when the strikes land.
/// </summary>
public class AttackerTests : IDisposable
{
    private const int Wall = 9950, Target = 9951, Hut = 9952, Statue = 9953;
    private readonly BattleHost _battle = new();

    public AttackerTests()
    {
        VillageHost.AddKind(Wall, "Wall", 1, healthPoints: 48f);
        VillageHost.AddKind(Target, "Target", 3, healthPoints: 1000f);
        VillageHost.AddKind(Hut, "Hut", 2, healthPoints: 1000f);
        VillageHost.AddKind(Statue, "Statue", 1, healthPoints: 1000f);
        SetTroop(SceneManager.instance._swordMan_ID, "SwordMan", attackRange: 1f);
        SetTroop(SceneManager.instance._archer_ID, "Archer", attackRange: 3f);
        _battle.EnterAttackOnEmptyGround();
    }

    public void Dispose() => _battle.Dispose();

    private static void SetTroop(int id, string name, float attackRange) =>
        VillageHost.AddKind(id, name, 1, isCharacter: true, speed: 2f, healthPoints: 100f, hitPoints: 10f).configuration.attackRange = attackRange;

    [Fact]
    public void ChoosesTheNearestStandingBuildingAndTheFirstRegisteredOfEquals()
    {
        var first = _battle.Enemy(Target, 20, 10);
        var second = _battle.Enemy(Target, 20, 30); // as far from (20, 20) as the first
        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(20, 20))!;
        Assert.Same(first, unit.Attacker.currentTarget);

        // Walls, characters and fallen buildings are never chosen, however near.
        _battle.Enemy(Wall, 21, 21);
        _battle.Fell(first);
        var next = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(20, 20))!;
        Assert.Same(second, next.Attacker.currentTarget);
    }

    [Fact]
    public void WalksToTheOutlinePointNearestToItAndStrikesThereOnceASecond()
    {
        var target = _battle.Enemy(Target, 16, 19);
        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(10, 20))!;
        Assert.Equal(BattleHost.At(16, 20), unit.Attacker.currentTargetPoint);

        _battle.Host.RunUntil(() => unit.state == Common.State.ATTACK, 10f, "the unit to reach the building");
        Assert.Equal(BattleHost.At(16, 20), unit.GetPosition());
        Assert.Equal(1000f, target.healthPoints);
        _battle.Host.RunSeconds(1.05f);
        Assert.Equal(990f, target.healthPoints);
        _battle.Host.RunSeconds(2f);
        Assert.Equal(970f, target.healthPoints);
        Assert.Contains(_battle.Host.Sounds, s => s.Clip == "Sword");
    }

    [Fact]
    public void AWalkWhoseLastFrameEndsAHairShortOfThePointStillEndsInStrikes()
    {
        // A desktop frame can end within the walker's arrival tolerance short of the outline point; the
        // sword man, out of range of the building's centre there, must still know it has arrived.
        var target = _battle.Enemy(Target, 16, 19);
        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(15.5f, 20.5f))!;
        Assert.Equal(BattleHost.At(16, 20), unit.Attacker.currentTargetPoint);
        float distance = Vector3.Distance(unit.GetPosition(), unit.Attacker.currentTargetPoint);
        _battle.Host.World.RunFrame((distance - 5e-6f) / unit.Walker.speed, 0.35f);

        _battle.Host.RunUntil(() => target.healthPoints < 1000f, 3f, "the first strike on the building");
        Assert.Equal(BattleHost.At(16, 20), unit.GetPosition());
    }

    [Fact]
    public void OutlinePointsThatNoWalkCanEndOnAreLeftAside()
    {
        // The corner cells of a 2 × 2 building lie inside its blocked footprint; the nearest point
        // that can be reached is taken instead, so that the unit does not stand still for good.
        var hut = _battle.Enemy(Hut, 20, 20);
        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(17, 17))!;
        var point = unit.Attacker.currentTargetPoint;
        Assert.True(_battle.Ground.pathNodesWithoutWall[(int)point.X, (int)point.Z], $"{point} is blocked");
        _battle.Host.RunUntil(() => hut.healthPoints < 1000f, 15f, "the first strike on the hut");
    }

    [Fact]
    public void AOneCellBuildingIsWalkedUpToAndStruck()
    {
        var statue = _battle.Enemy(Statue, 20, 20);
        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(14, 20))!;
        _battle.Host.RunUntil(() => statue.healthPoints < 1000f, 15f, "the first strike on the statue");
        Assert.InRange(Vector3.Distance(statue.GetCenterPosition(), unit.GetPosition()), 0f, 1f);
    }

    [Fact]
    public void ARangedUnitStopsAtTheFirstNodeFromWhichTheTargetIsInRange()
    {
        var target = _battle.Enemy(Target, 16, 19); // centre (17.5, 20.5)
        var archer = _battle.Deploy(BattleHost.Archer, BattleHost.At(10, 20))!;

        _battle.Host.RunUntil(() => archer.state == Common.State.ATTACK, 10f, "the archer to stop in range");
        // (14, 20) is 3.54 from the centre, (15, 20) the first node within 3.
        Assert.Equal(BattleHost.At(15, 20), archer.GetPosition());
        _battle.Host.RunSeconds(0.9f);
        Assert.Equal(1000f, target.healthPoints);
        _battle.Host.RunSeconds(0.2f);
        Assert.Equal(990f, target.healthPoints);
        Assert.Contains(_battle.Host.Sounds, s => s.Clip == "Bow");
    }

    [Fact]
    public void ARangedUnitKeepsItsRangeTestWhenItChoosesItsNextTargetAtTheEndOfAWalk()
    {
        // Coming in diagonally, the archer has the near building in range only at the walk's last point,
        // (16, 16); the building falls to someone else meanwhile, so the archer picks the far one there.
        var near = _battle.Enemy(Target, 16, 16);
        var far = _battle.Enemy(Target, 30, 16);
        var archer = _battle.Deploy(BattleHost.Archer, BattleHost.At(12, 12))!;
        Assert.Same(near, archer.Attacker.currentTarget);
        _battle.Fell(near);

        _battle.Host.RunUntil(() => archer.Attacker.currentTarget == far && archer.state == Common.State.ATTACK, 30f, "the archer to fight the far building");
        // (29, 16) is the first point of the new walk within 3 of the far building's centre (31.5, 17.5).
        Assert.Equal(BattleHost.At(29, 16), archer.GetPosition());
    }

    public static TheoryData<int, bool> WallLines => new()
    {
        // Wall line at x = 13 across the way from (10, 20) to the building's outline point (16, 20).
        { 22, true },  // z 19 … 22: the way round is about 3 longer, so it is walked
        { 23, false }, // z 19 … 23: about 5 longer, so the unit breaks through
    };

    [Theory]
    [MemberData(nameof(WallLines))]
    public void GoesRoundAWallLineWhenItCostsAtMostFourMoreAndOtherwiseBreaksTheFirstWallOnTheWay(int lastWallZ, bool goesRound)
    {
        var building = _battle.Enemy(Target, 16, 19);
        var walls = _battle.WallLine(Wall, (13, 19), (13, lastWallZ));
        float through = _battle.Ground.GetPath(BattleHost.At(10, 20), BattleHost.At(16, 20), false).GetDistanceAlongPath();
        float around = _battle.Ground.GetPath(BattleHost.At(10, 20), BattleHost.At(16, 20), true).GetDistanceAlongPath();
        Assert.InRange(around - through, goesRound ? 2.5f : 4.5f, goesRound ? 3.5f : 5.5f);

        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(10, 20))!;
        if (goesRound)
        {
            Assert.Same(building, unit.Attacker.currentTarget);
            _battle.Host.RunUntil(() => building.healthPoints < 1000f, 20f, "the first strike on the building");
            Assert.All(walls, w => Assert.Equal(48f, w.healthPoints));
            return;
        }

        var crossing = walls.Single(w => w.GetPositionZ() == 20);
        Assert.Same(crossing, unit.Attacker.currentTarget);
        Assert.Equal(BattleHost.At(16, 20), unit.Attacker.currentTargetPoint);
        _battle.Host.RunUntil(() => crossing.isDestroyed, 15f, "the wall to be broken");
        // It stood at the wall to break it, and goes on to the building through the gap.
        Assert.Equal(13f, unit.GetPosition().X, 0.01f);
        Assert.All(walls.Where(w => w != crossing), w => Assert.Equal(48f, w.healthPoints));
        _battle.Host.RunUntil(() => building.healthPoints < 1000f, 15f, "the first strike on the building");
        Assert.Same(building, unit.Attacker.currentTarget);
    }

    [Fact]
    public void AWayRoundThatIsNoLongerIsWalkedRatherThanBreakingAWallTheSearchWentThrough()
    {
        // A wall line on x = 19 with a gap at z = 24; from (20, 21) to the building's corner (18, 26)
        // the way through the wall at (19, 23) and the way through the gap are equally long.
        var building = _battle.Enemy(Target, 15, 26);
        var walls = _battle.WallLine(Wall, (19, 18), (19, 23)).Concat(_battle.WallLine(Wall, (19, 25), (19, 29))).ToList();
        var through = _battle.Ground.GetPath(BattleHost.At(20, 21), BattleHost.At(18, 26), false);
        var around = _battle.Ground.GetPath(BattleHost.At(20, 21), BattleHost.At(18, 26), true);
        Assert.Equal(through.GetDistanceAlongPath(), around.GetDistanceAlongPath(), 3);
        Assert.Contains(through.nodes!, n => walls.Any(w => w.GetPosition() == n));

        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(20, 21))!;
        Assert.Same(building, unit.Attacker.currentTarget);
        _battle.Host.RunUntil(() => building.healthPoints < 1000f, 15f, "the first strike on the building");
        Assert.All(walls, w => Assert.Equal(48f, w.healthPoints));
    }

    [Fact]
    public void AUnitDestroyedWhileItWaitsToStrikeDealsNoHit()
    {
        var target = _battle.Enemy(Target, 16, 19);
        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(16, 21))!; // on an outline point already
        Assert.Equal(Common.State.ATTACK, unit.state);
        _battle.Host.RunSeconds(0.5f);
        _battle.Fell(unit);
        Assert.True(unit.isDestroyed);
        _battle.Host.RunSeconds(3f);
        Assert.Equal(1000f, target.healthPoints);
    }

    [Fact]
    public void AfterTheLastBuildingFallsTheUnitStandsIdle()
    {
        var target = _battle.Enemy(Target, 16, 19);
        target.healthPoints = 20f;
        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(16, 21))!;
        _battle.Host.RunUntil(() => target.isDestroyed, 5f, "the building to fall");
        _battle.Host.RunSeconds(2f);
        Assert.Equal(Common.State.IDLE, unit.state);
        Assert.Equal(BattleHost.At(16, 21), unit.GetPosition());
    }
}
