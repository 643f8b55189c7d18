using System.Numerics;
using Palisade.Campaign;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Tests.Campaign;

/// <summary>The raid scenes as the player meets them: releasing knights, their fights and the victory.</summary>
public class RaidTests
{
    private static CampaignHost Raid(int troops, int gold = 0, string scene = "attack1")
    {
        var game = new CampaignHost();
        game.Troops = troops;
        game.Gold = gold;
        return game.Load(scene);
    }

    /// <summary>A point on the town's plain in front of the buildings.</summary>
    private static readonly Vector3 Meadow = new(0f, 0f, -10f);

    private static List<BuildingHitManager> Buildings(CampaignHost game) => game.All<BuildingHitManager>();

    [Fact]
    public void Holding_the_button_releases_a_knight_every_half_second_up_to_the_troops()
    {
        using var game = Raid(troops: 3);
        Assert.Equal("3", game.TextOf("KnightCounter"));
        Assert.True(game.Visible("Hint"));

        var released = new List<(double time, string counter, Vector3 at)>();
        game.Host.Pointer.Press(game.Screen(Meadow));
        for (int frame = 0; frame < 120; frame++)
        {
            var knights = game.Knights;
            if (knights.Count > released.Count) released.Add((game.Host.World.Time, game.TextOf("KnightCounter"), knights[^1].transform.position));
            game.Host.Step(1);
        }
        game.Host.Pointer.Release();

        Assert.Equal(new[] { "2", "1", "0" }, released.Select(r => r.counter));
        Assert.InRange(released[1].time - released[0].time, 0.5, 0.5 + 2.5 / 60);
        Assert.InRange(released[2].time - released[1].time, 0.5, 0.5 + 2.5 / 60);
        Assert.Equal(3, game.Knights.Count);
        Assert.False(game.Visible("Hint"));
        Assert.Equal(3, game.Troops);
        // Each knight comes down where the ray from the pointer meets the ground.
        Assert.All(released, r => Assert.InRange(Vector3.Distance(r.at, Meadow), 0f, 0.05f));
    }

    [Fact]
    public void Quick_taps_release_no_more_than_one_knight_per_half_second()
    {
        using var game = Raid(troops: 10);
        var at = game.Screen(Meadow);
        double start = game.Host.World.Time;
        for (int i = 0; i < 40; i++) game.Host.Pointer.Tap(at);
        double elapsed = game.Host.World.Time - start;

        // Forty taps in 1.33 s: one knight at once and one after each half second.
        Assert.InRange(game.Knights.Count, 2, (int)(elapsed / 0.5) + 1);
    }

    [Fact]
    public void A_press_beside_the_plain_releases_nobody_but_still_closes_the_gate()
    {
        using var game = Raid(troops: 2);
        game.Host.Pointer.Press(new Vector2(640f, 560f));
        game.Host.Step(10);
        Assert.Empty(game.Knights);

        game.Host.Pointer.MoveTo(game.Screen(Meadow));
        game.Host.Step(12);
        Assert.Empty(game.Knights);
        game.Host.RunUntil(() => game.Knights.Count == 1, 0.5f, "a knight once the gate opens");
    }

    [Fact]
    public void Without_troops_holding_the_button_releases_nobody()
    {
        using var game = Raid(troops: 0);
        game.Host.Pointer.Press(game.Screen(Meadow));
        game.Host.RunSeconds(1.5f);

        Assert.Empty(game.Knights);
        Assert.Equal("0", game.TextOf("KnightCounter"));
    }

    [Fact]
    public void Holding_the_return_button_sends_nobody_out()
    {
        using var game = Raid(troops: 2);
        game.Host.Pointer.Press(game.Host.World.Ui.FindPressableControl("BackButton")!.Value.center);
        game.Host.Step(40);

        Assert.Empty(game.Knights);
    }

    [Fact]
    public void A_released_knight_goes_for_the_nearest_building_and_fights_it_with_its_sword()
    {
        using var game = Raid(troops: 1);
        game.Host.Pointer.Tap(game.Screen(Meadow));
        var knight = Assert.Single(game.Knights).GetComponent<KnightBehaviour>()!;
        var follower = knight.GetComponent<WaypointFollow2>()!;
        var nearest = Buildings(game).OrderBy(b => Vector3.DistanceSquared(b.transform.position, knight.transform.position)).First();

        Assert.Same(nearest.transform, knight.myTarget);
        Assert.Equal(KnightBehaviour.IdleMode, knight.animationMode);
        Assert.False(follower.enabled);

        game.Host.RunUntil(() => knight.animationMode == KnightBehaviour.WalkMode, 0.7f, "the knight to set off");
        Assert.True(follower.enabled);
        game.Host.Step(2);
        Assert.Equal("walk", knight.GetComponent<KnightAnimator>()!.controller!.Name);

        game.Host.RunUntil(() => knight.animationMode == KnightBehaviour.FightMode, 10f, "the knight to reach the building");
        Assert.False(follower.enabled);
        var stoppedAt = knight.transform.position;
        var offset = stoppedAt - nearest.transform.position;
        float reach = MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Z));
        Assert.InRange(reach, 1.6f, 2.6f);
        Assert.False(nearest.healthBarHolder!.activeSelf);

        // Each swing enters the building's volume once: about four blows in three seconds, each 0.02.
        float before = nearest.health;
        game.Host.RunSeconds(3f);
        float blows = (before - nearest.health) / AttackScript1.DamageRate;
        Assert.InRange(blows, 3f, 5f);
        Assert.Equal(MathF.Round(blows), blows, 3);
        Assert.True(nearest.healthBarHolder.activeSelf);
        Assert.Equal("fight", knight.GetComponent<KnightAnimator>()!.controller!.Name);
        Assert.Equal(stoppedAt, knight.transform.position);
    }

    [Fact]
    public void The_raid_is_won_when_enough_buildings_fall_and_pays_its_reward_once()
    {
        using var game = Raid(troops: 3, gold: 30);
        game.Host.Pointer.Press(game.Screen(Meadow));
        game.Host.RunUntil(() => game.Knights.Count == 3, 1.5f, "three knights");
        game.Host.Pointer.Release();
        var raid = game.Find<AttackScript1>();
        Assert.Equal(3, raid.objectToDestroy);
        var buildings = Buildings(game);
        Assert.Equal(5, buildings.Count);

        Fell(game, buildings[0]);
        Fell(game, buildings[1]);
        Assert.Equal(30, game.Gold);
        Assert.Equal(3, raid.objs.Count);
        Assert.All(game.Knights, k => Assert.Contains(k.GetComponent<KnightBehaviour>()!.myTarget!, raid.objs));

        Fell(game, buildings[2]);
        double wonAt = game.Host.World.Time;
        Assert.Equal(830, game.Gold);
        Assert.Equal("800", game.TextOf("GoldDisplayer"));
        var knights = game.Knights.Select(k => k.GetComponent<KnightBehaviour>()!).ToList();
        Assert.All(knights, k => Assert.Equal(KnightBehaviour.CheerMode, k.animationMode));
        Assert.All(knights, k => Assert.False(k.GetComponent<WaypointFollow2>()!.enabled));

        game.Host.RunSeconds(0.95f);
        Assert.Equal(3, game.Knights.Count);
        Assert.Equal("cheer", knights[0].GetComponent<KnightAnimator>()!.controller!.Name);
        Assert.False(game.Visible("WinBanner"));
        game.Host.RunUntil(() => game.Visible("WinBanner"), 1.2f, "the win banner after 2 s");
        Assert.InRange(game.Host.World.Time - wonAt, 1.95, 2.1);
        Assert.Contains(game.Host.Sounds, s => s.Clip == CampaignClips.Win);
        game.Host.RunUntil(() => game.Knights.Count == 0, 1.2f, "every knight gone within 3 s");

        // A building that falls after the victory pays nothing more.
        Fell(game, buildings[3]);
        Assert.Equal(830, game.Gold);
        Assert.True(game.Logged("fell after the victory"));

        // Nobody else marches out once the town has fallen.
        game.Host.Pointer.Press(game.Screen(Meadow));
        game.Host.Step(5);
        game.Host.Pointer.Release();
        Assert.Empty(game.Knights);

        game.Click("ContinueButton");
        game.Host.RunUntil(() => game.ActiveScene == "main", 0.5f, "the kingdom");
        game.Host.Step(1);
        Assert.Equal(0, game.Troops);
        Assert.Equal(830, game.Gold);
    }

    [Theory]
    [InlineData(null, "Destroyed: 0 / 4", "Destroyed: 2 / 4", "Destroyed: 4 / 4")]
    [InlineData("bn", "ধ্বংস হয়েছে: ০ / ৪", "ধ্বংস হয়েছে: ২ / ৪", "ধ্বংস হয়েছে: ৪ / ৪")]
    public void The_raid_shows_the_buildings_fallen_against_those_needed_and_the_knights_still_to_send(
        string? language, string atStart, string afterTwo, string atTheEnd)
    {
        using var game = new CampaignHost();
        if (language != null) game.Store.SetString(CampaignKeys.Language, language);
        game.Troops = 5;
        game.Load("attack2");
        Assert.Equal(atStart, game.TextOf("RaidProgress"));

        game.Host.Pointer.Press(game.Screen(Meadow));
        game.Host.RunUntil(() => game.Knights.Count == 2, 1f, "two knights");
        game.Host.Pointer.Release();
        var buildings = Buildings(game);
        Fell(game, buildings[0]);
        Fell(game, buildings[1]);
        Assert.Equal(afterTwo, game.TextOf("RaidProgress"));
        // The counter still says how many knights are left to send, not how many fell or fight.
        Assert.Equal(language == "bn" ? "৩" : "3", game.TextOf("KnightCounter"));

        // The falls beyond the goal do not count past it.
        foreach (var b in buildings.Skip(2)) Fell(game, b);
        Assert.Equal(atTheEnd, game.TextOf("RaidProgress"));
    }

    [Theory]
    [InlineData(30, 830)]
    [InlineData(int.MaxValue - 100, int.MaxValue)] // a settings file may hold any number
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_raids_reward_adds_to_the_gold_and_holds_at_the_most_the_store_keeps(int before, int after)
    {
        using var game = Raid(troops: 0, gold: before);
        foreach (var building in Buildings(game).Take(3)) Fell(game, building);
        Assert.True(game.Find<AttackScript1>().isWon);
        Assert.Equal(after, game.Gold);
    }

    /// <summary>Takes a building's health below zero and runs the frame in which it falls.</summary>
    private static void Fell(CampaignHost game, BuildingHitManager building)
    {
        building.health = -0.01f;
        game.Host.Step(1);
        Assert.True(building.isDestroyed);
    }

    [Theory]
    [InlineData("attack1", 3, 5, 800)]
    [InlineData("attack2", 4, 6, 1000)]
    [InlineData("attack3", 5, 7, 1200)]
    public void Each_town_has_buildings_of_all_three_types_each_with_its_bar_ruin_and_explosion(string scene, int toDestroy, int buildings, int reward)
    {
        using var game = Raid(troops: 0, scene: scene);
        var raid = game.Find<AttackScript1>();

        Assert.Equal(toDestroy, raid.objectToDestroy);
        Assert.Equal(reward, raid.gold);
        var all = Buildings(game);
        Assert.Equal(buildings, all.Count);
        Assert.Equal(all.Select(b => b.transform), raid.objs);
        Assert.Equal(new[] { "large", "medium", "small" }, all.Select(b => b.buildingType).Distinct().OrderBy(t => t));
        Assert.All(all, b =>
        {
            Assert.Equal(CampaignLayers.BuildingTag, b.tag);
            Assert.InRange(b.health, 0.5f, 1f);
            Assert.False(b.healthBarHolder!.activeSelf);
            Assert.False(b.destruction!.activeSelf);
            Assert.NotNull(b.destroyEffect);
            Assert.Same(raid.gameObject, b.gameManager);
        });
        foreach (var key in new[] { CampaignKeys.SmallBuildingRate, CampaignKeys.MediumBuildingRate, CampaignKeys.LargeBuildingRate })
            Assert.Equal(0.02f, game.Store.GetFloat(key));
    }
}
