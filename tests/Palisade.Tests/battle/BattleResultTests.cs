/*
 * Drives battles to their end and checks the outcome, the single result window and the two ways
 * out of it, to the next enemy or home. SmallVillage lays out a controlled enemy village, while
 * the last test fights in the real one and compares the home village before and after. Items are
 * brought down directly with Fell, so the outcome depends on which items fall and not on combat
 * timing. A result is expected right after the deciding blow; closing windows and switching modes
 * need frames to run first.
 */
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Village;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Battle;

/// <summary>The end of a battle: when it is won or lost, the one result window, and the way home.</summary>
public class BattleResultTests : IDisposable
{
    /// <summary>
    /// Catalogue ids for the kinds that SmallVillage registers; they must be registered before an
    /// item of that id is placed.
    /// </summary>
    private const int Wall = 9970, Building = 9971;
    private readonly BattleHost _battle = new();

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// Worked out anew on each read, so the same expression serves before and after a blow. The
    /// Exists filter leaves out windows already closed.
    /// </summary>
    private List<ResultWindowScript> ResultWindows =>
        UIManager.instance.windowInstances.OfType<ResultWindowScript>().Where(w => w.Exists()).ToList();

    // An enemy village of its own: two buildings inside walls; troops that stand still and never strike.
    private (BaseItemScript first, BaseItemScript second, List<BaseItemScript> walls) SmallVillage()
    {
        VillageHost.AddKind(Wall, "Wall", 1);
        VillageHost.AddKind(Building, "Building", 3);
        // Registers the scene's own troop ids again, so that the ordinary Deploy path yields
        // troops with speed 0 that cannot alter the outcome by themselves.
        foreach (var (id, name) in new[] { (SceneManager.instance._swordMan_ID, "SwordMan"), (SceneManager.instance._archer_ID, "Archer") })
            VillageHost.AddKind(id, name, 1, isCharacter: true, speed: 0f, healthPoints: 50f);
        // Runs the whole transition and then clears the ground, so the enemy items must be placed
        // after it.
        _battle.EnterAttackOnEmptyGround();
        var first = _battle.Enemy(Building, 20, 20);
        var second = _battle.Enemy(Building, 30, 30);
        // Nine walls, from z 18 to 26 at x 18, since both ends are included. Enemy makes each one,
        // so their falls reach the victory test too.
        var walls = _battle.WallLine(Wall, (18, 18), (18, 26));
        return (first, second, walls);
    }

    [Fact]
    public void TheBattleIsWonWhenEveryBuildingIsDownWithWallsStillStanding()
    {
        var (first, second, walls) = SmallVillage();
        // Two swordsmen and one archer, unequal numbers so that swapped counters in the result
        // window would show.
        _battle.Deploy(BattleHost.SwordMan, BattleHost.At(5, 5));
        _battle.Deploy(BattleHost.SwordMan, BattleHost.At(5, 6));
        _battle.Deploy(BattleHost.Archer, BattleHost.At(5, 7));

        _battle.Fell(first);
        // One building still stands, so the battle must go on.
        Assert.Empty(ResultWindows);
        _battle.Fell(second);
        Assert.All(walls, w => Assert.False(w.isDestroyed));

        var result = Assert.Single(ResultWindows);
        Assert.Equal(ResultWindowScript.VictoryText, result.ResultText.text);
        Assert.Equal("<color=#FFF800FF>Victory</color>", result.ResultText.text);
        Assert.Equal(("2", "1"), (result.SwordManCounter.text, result.ArcherCounter.text));
        Assert.All(new[] { result.StarLeft, result.StarCentre, result.StarRight }, s => Assert.NotEqual(Color.black, s.color));
        _battle.Host.Step(1); // a closed window goes at the end of the frame
        Assert.False(AttackOverlayWindowScript.instance.Exists());

        // A wall falling later, or a unit dying, brings no second result; nor can more troops be sent.
        _battle.Fell(walls[0]);
        // Units builds a new list, so felling its members does not disturb the loop. This kills
        // all three troops sent, after the victory is settled.
        foreach (var unit in _battle.Units) _battle.Fell(unit);
        _battle.Host.Step(2);
        Assert.Single(ResultWindows);
        Assert.Null(_battle.Deploy(BattleHost.SwordMan, BattleHost.At(5, 8)));
    }

    [Fact]
    public void TheBattleIsLostOnlyOnceEveryTroopHasBeenDeployedAndHasDied()
    {
        SmallVillage();
        // Ten archers and nine swordsmen make 19 of the 20 troops; the one swordsman left unsent
        // is what keeps the battle open when the rest have died.
        for (int i = 0; i < 10; i++) _battle.Deploy(BattleHost.Archer, BattleHost.At(5, 5 + i));
        for (int i = 0; i < 9; i++) _battle.Deploy(BattleHost.SwordMan, BattleHost.At(6, 5 + i));
        foreach (var unit in _battle.Units) _battle.Fell(unit);
        _battle.Host.RunSeconds(1f);
        Assert.Empty(ResultWindows);
        Assert.True(AttackOverlayWindowScript.instance.Exists());
        Assert.Equal(19, _battle.Scene.diedUnitCount);

        // The twentieth troop. With none left to send but this one alive, there is still no
        // defeat; only its death brings it.
        var last = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(7, 5))!;
        _battle.Host.RunSeconds(1f);
        Assert.Empty(ResultWindows);
        _battle.Fell(last);

        var result = Assert.Single(ResultWindows);
        Assert.Equal("<color=#FF0000FF>Defeat</color>", result.ResultText.text);
        // The counters show the troops sent, whatever became of them.
        Assert.Equal(("10", "10"), (result.SwordManCounter.text, result.ArcherCounter.text));
        Assert.All(new[] { result.StarLeft, result.StarCentre, result.StarRight }, s => Assert.Equal(Color.black, s.color));
        _battle.Host.Step(1); // a closed window goes at the end of the frame
        Assert.False(AttackOverlayWindowScript.instance.Exists());
    }

    [Fact]
    public void ResultsOfABattleBeingLeftDoNotFollowThePlayer()
    {
        var (first, second, _) = SmallVillage();
        _battle.Deploy(BattleHost.SwordMan, BattleHost.At(5, 5));
        _battle.Fell(first);
        // Starts the switch to another enemy village while the second building of this one still
        // stands.
        _battle.Host.Click("NextButton");
        // The old village is still there until the transition's midpoint; its last building falls now.
        _battle.Fell(second);
        // Runs past the whole transition, so a result raised by the old village would have had
        // time to appear over the new battle.
        _battle.Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Empty(ResultWindows);
        Assert.True(AttackOverlayWindowScript.instance.Exists());
        Assert.False(_battle.Scene.battleOver);
    }

    [Fact]
    public void ReturningHomeBringsBackTheOwnVillageWithItsTwentyTroopsAndFreshProducers()
    {
        var scene = _battle.Scene;
        // Ids in list order, without the troops. The comparison after the return is by sequence,
        // so both the same buildings and the same order are required.
        var village = scene.GetAllItems().Where(i => !i.itemData.configuration.isCharacter).Select(i => i.instanceId).ToList();
        _battle.Host.RunSeconds(5f); // producers have something to collect by now
        var producers = scene.GetAllItems().Where(i => i.itemData.configuration.productionRate > 0f).ToList();
        // Without this, the check on all producers would pass on an empty list.
        Assert.NotEmpty(producers);
        Assert.All(producers, p => Assert.True(p.Production.readyForCollection));
        // Read after the wait and with nothing collected, so the battle and the return must leave
        // exactly this amount.
        int gold = scene.numberOfGoldInStorage;

        _battle.EnterAttack();
        // One swordsman is sent, so finding ten at home later shows that the troops are made up
        // again and not just what was left.
        _battle.Deploy(BattleHost.SwordMan, BattleHost.At(30.5f, 14.5f));
        var enemy = scene.GetAllItems().First(i => !i.itemData.configuration.isCharacter);
        // Walls are passed over because victory does not need them; the rest of the enemy village
        // falls, which opens the result window with its home button.
        foreach (var item in scene.GetAllItems().Where(i => !i.itemData.configuration.isCharacter && i.itemData.name != "Wall"))
            _battle.Fell(item);
        Assert.True(enemy.isDestroyed);
        _battle.Host.Click("ReturnHomeButton");
        _battle.Host.RunSeconds(BattleHost.TransitionSeconds);

        Assert.Equal(Common.GameMode.NORMAL, scene.gameMode);
        var items = scene.GetAllItems();
        Assert.Equal(village, items.Where(i => !i.itemData.configuration.isCharacter).Select(i => i.instanceId));
        Assert.All(items, i => Assert.True(i.ownedItem));
        Assert.All(items, i => Assert.False(i.isDestroyed));
        Assert.Equal(10, items.Count(i => i.itemData.name == "SwordMan"));
        Assert.Equal(10, items.Count(i => i.itemData.name == "Archer"));
        var freshProducers = items.Where(i => i.itemData.configuration.productionRate > 0f).ToList();
        // Matching the count first keeps the check below from passing on missing producers.
        Assert.Equal(producers.Count, freshProducers.Count);
        Assert.All(freshProducers, p =>
        {
            // They were ready before the attack, so this shows that production starts again from
            // nothing on the return.
            Assert.False(p.Production.readyForCollection);
            Assert.Equal(0, p.Production.AccruedUnits());
        });
        Assert.Equal(gold, scene.numberOfGoldInStorage);
        Assert.True(GameOverlayWindowScript.instance.Exists());
        Assert.Empty(ResultWindows);
        Assert.Contains(_battle.Host.Sounds, s => s.Clip == "BGM" && s.Loop);
    }
}
