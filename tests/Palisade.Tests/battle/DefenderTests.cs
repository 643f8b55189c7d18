/*
 * Checks how a defence picks its target, when its hits land and when it stops. The constructor
 * places one cannon at (20, 20) on cleared ground, and each test deploys troops and lets game time
 * run. Hits are counted from the health a troop has lost, so the numbers of damage and health
 * chosen here are part of the measurement. The second class checks the opposite case, in which
 * defences and troops belong to the same village and nothing is shot.
 */
using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Village;
using Palisade.Village;

namespace Palisade.Tests.Battle;

/// <summary>
/// Defences shooting at deployed troops on a ground laid out by each test. The troops here stand
/// still (speed 0), so that only the defence decides what happens.
/// </summary>
public class DefenderTests : IDisposable
{
    private const int Cannon = 9960;
    /// <summary>
    /// A troop can take 100 hits, so it outlives each test's shooting unless its health is lowered
    /// on purpose.
    /// </summary>
    private const float Range = 5f, Damage = 10f, TroopHealth = 1000f;
    private readonly BattleHost _battle = new();
    private readonly BaseItemScript _cannon;

    public DefenderTests()
    {
        var cannon = VillageHost.AddKind(Cannon, "Cannon", 3, healthPoints: 1000f, hitPoints: Damage);
        // The range is set on the catalogue entry before the cannon is placed.
        cannon.configuration.defenceRange = Range;
        foreach (var (id, name) in new[] { (SceneManager.instance._swordMan_ID, "SwordMan"), (SceneManager.instance._archer_ID, "Archer") })
            VillageHost.AddKind(id, name, 1, isCharacter: true, speed: 0f, healthPoints: TroopHealth, hitPoints: 1f);
        _battle.EnterAttackOnEmptyGround();
        _cannon = _battle.Enemy(Cannon, 20, 20);
    }

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// Turns lost health into whole hits: at 970 health, (1000 - 970) / 10 gives 3. Rounding
    /// absorbs floating-point error before the cast would cut it down.
    /// </summary>
    private static int Hits(BaseItemScript unit) => (int)MathF.Round((TroopHealth - unit.healthPoints) / Damage);

    [Fact]
    public void AimsAtTheUnitDeployedLastWithinRangeEvenWhenAnEarlierOneIsNearer()
    {
        var near = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(21, 21))!;
        var atTheEdge = _battle.Deploy(BattleHost.Archer, BattleHost.At(20 + Range, 20))!; // exactly in range
        // Deployed last but 5.1 cells from (20, 20), so it must be passed over. From the middle of
        // the cannon, (21.5, 21.5), it would be only about 3.9 away, which shows that range is
        // measured from the cannon's position.
        var beyond = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(20, 20 + Range + 0.1f))!;

        // Long enough for the first hit, due by 1.5 seconds, and too short for a second one a
        // second later.
        _battle.Host.RunSeconds(1.6f);
        Assert.Same(atTheEdge, _cannon.Defender.currentTarget);
        Assert.Equal(1, Hits(atTheEdge));
        Assert.Equal(0, Hits(near));
        Assert.Equal(0, Hits(beyond));
        Assert.Equal(Common.State.ATTACK, _cannon.state);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.45f)]
    public void TheFirstHitLandsBetweenOneAndOneAndAHalfSecondsAfterTheUnitArrives(float phase)
    {
        // Shifts the moment of deployment, so that the bounds are tried at different points of the
        // cannon's cycle.
        _battle.Host.RunSeconds(phase);
        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(22, 22))!;
        float start = GameTime.time;
        _battle.Host.RunUntil(() => Hits(unit) == 1, 3f, "the first hit");
        float delay = GameTime.time - start;
        // One frame is allowed on top, because the hit is noticed only as frames are run.
        Assert.InRange(delay, 1f, 1.5f + HeadlessHost.FrameSeconds);

        // Then once a second.
        _battle.Host.RunSeconds(2.02f);
        // The first hit plus those one and two seconds later; the extra 0.02 seconds keeps the
        // last from falling just outside the wait.
        Assert.Equal(3, Hits(unit));
    }

    [Fact]
    public void KeepsShootingAChosenUnitThatWalksOutOfRangeUntilItDies()
    {
        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(22, 22))!;
        _battle.Host.RunUntil(() => Hits(unit) == 1, 3f, "the first hit");
        // About 28 cells from the cannon, far beyond its range of 5. The troop has speed 0, so the
        // test moves it.
        unit.SetPosition(BattleHost.At(40, 40));
        _battle.Host.RunSeconds(3.02f);
        Assert.Equal(4, Hits(unit));

        // Leaves one hit to live instead of 96, so the next shot kills. Hits no longer counts
        // correctly for this troop.
        unit.healthPoints = Damage;
        _battle.Host.RunSeconds(1.02f);
        Assert.True(unit.isDestroyed);
        _battle.Host.RunSeconds(1f);
        Assert.Equal(Common.State.IDLE, _cannon.state);
    }

    [Fact]
    public void ADestroyedDefenceDealsNoFurtherHitEvenWithAShotUnderWay()
    {
        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(22, 22))!;
        _battle.Host.RunUntil(() => Hits(unit) == 1, 3f, "the first hit");
        // Halfway between two hits, so the next is due half a second after the cannon falls.
        _battle.Host.RunSeconds(0.5f);
        _battle.Fell(_cannon);
        _battle.Host.RunSeconds(3f);
        Assert.Equal(1, Hits(unit));
        Assert.Equal(Common.State.DESTROYED, _cannon.state);
    }
}

/// <summary>The defences of the player's own village, where every item and troop is on the same side.</summary>
public class OwnVillageDefenceTests
{
    [Fact]
    public void DefencesOfTheOwnVillageNeverShoot()
    {
        using var village = new VillageHost();
        var defences = village.Scene.GetAllItems().Where(i => i.itemData.configuration.defenceRange > 0f).ToList();
        Assert.NotEmpty(defences);
        var troops = village.Scene.GetAllItems().Where(i => i.itemData.configuration.isCharacter).ToList();
        // Samples the state over ten seconds; the health check afterwards would also catch a hit
        // landing between two samples.
        for (int i = 0; i < 20; i++)
        {
            village.Host.RunSeconds(0.5f);
            Assert.All(defences, d => Assert.NotEqual(Common.State.ATTACK, d.state));
        }
        Assert.All(troops, t => Assert.Equal(t.itemData.configuration.healthPoints, t.healthPoints));
    }
}
