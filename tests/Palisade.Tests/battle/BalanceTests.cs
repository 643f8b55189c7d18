using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Tests.Battle;

/// <summary>Whole battles against the real enemy village with the real catalogue.</summary>
public class BalanceTests
{
    // Spread a group over a few tenths of a cell around a point, as quick taps do.
    private static void DeployGroup(BattleHost battle, int kind, int count, float x, float z)
    {
        for (int i = 0; i < count; i++)
            Assert.NotNull(battle.Deploy(kind, BattleHost.At(x + i % 3 * 0.3f, z + i / 3 * 0.3f)));
    }

    [Theory]
    [InlineData(8f, 24f)]   // west, before the gap in the walls
    [InlineData(30f, 14f)]  // south-east, in the open
    [InlineData(33f, 33f)]  // north-east, behind the walls
    public void TheWholeArmySentInAtOnePointWinsInAFewMinutesWithLosses(float x, float z)
    {
        using var battle = new BattleHost();
        battle.EnterAttack();
        DeployGroup(battle, BattleHost.SwordMan, 10, x, z);
        DeployGroup(battle, BattleHost.Archer, 10, x, z);
        float start = GameTime.time;

        battle.Host.RunUntil(() => battle.Scene.battleOver, 300f, "the battle's end");
        float seconds = GameTime.time - start;
        var result = ResultWindowScript.instance!;
        Assert.Equal(ResultWindowScript.VictoryText, result.ResultText.text);
        Assert.InRange(seconds, 60f, 240f);
        Assert.InRange(battle.Scene.diedUnitCount, 1, 15);
        Assert.All(battle.Scene.GetAllItems().Where(i => !i.itemData.configuration.isCharacter && i.itemData.name != "Wall"),
            i => Assert.True(i.isDestroyed, $"{i.itemData.name} still stands"));
        Assert.Contains(battle.Scene.GetAllItems(), i => i.itemData.name == "Wall" && !i.isDestroyed);
    }

    [Theory]
    [InlineData(BattleHost.Archer)]
    [InlineData(BattleHost.SwordMan)]
    public void ASmallGroupSentIntoTheDefencesDies(int kind)
    {
        using var battle = new BattleHost();
        battle.EnterAttack();
        // Between the two towers, within reach of both.
        DeployGroup(battle, kind, 3, 16.5f, 23.5f);
        var group = battle.Units;

        battle.Host.RunUntil(() => group.All(u => u.isDestroyed), 60f, "the group to fall");
        Assert.All(battle.Scene.GetAllItems().Where(i => i.itemData.name == "Tower"), t => Assert.False(t.isDestroyed));
        // Troops are left to send, so the battle goes on.
        Assert.False(battle.Scene.battleOver);
        Assert.Equal(3, battle.Scene.diedUnitCount);
    }
}
