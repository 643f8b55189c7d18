/*
 * Drives gold and elixir producers in a headless village and checks when they fill, which notice
 * they show, and what a tap on them does. Tests take a village from VillageWith, or use the
 * default one, advance its clocks, and then read readyForCollection, the notice and the stock. The
 * waiting time follows from the configuration: a producer fills after 3600 / productionRate real
 * seconds, so a rate of 60 needs 60 s. RunRealSeconds moves the real clock alone, while
 * Host.RunSeconds and Host.Step run the village's ordinary frames. Input goes through the pointer,
 * so the hit test and selection take part too.
 */
using System.Numerics;
using Palisade.Data;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Ui;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Village;

/// <summary>Producers accruing over real time, their collect notice, and collecting with a tap.</summary>
public class ProductionTests
{
    /// <summary>
    /// This id is registered by the test that needs it; the ids on the next line are looked up
    /// without being added, so the catalogue must already hold them.
    /// </summary>
    private const int SlowMine = 9971;
    private const int GoldMine = 3265, ElixirCollector = 4856, Windmill = 6677;

    /// <summary>
    /// Hands over a running host that the caller must dispose. The order matters: a kind has to be
    /// in the catalogue before Add can place it, and clearing comes before Add so that the returned
    /// producer stands alone at (20, 20).
    /// </summary>
    private static (VillageHost village, BaseItemScript producer) VillageWith(int itemId, Action? addKinds = null)
    {
        var village = new VillageHost();
        // After the load, which reads the catalogue afresh.
        addKinds?.Invoke();
        village.ClearVillage();
        var producer = village.Add(itemId, 20, 20);
        return (village, producer);
    }

    /// <summary>
    /// Compares both icons with the product, so a notice showing both icons, or the wrong one,
    /// fails as surely as a missing or inactive notice.
    /// </summary>
    private static bool NoticeShows(BaseItemScript item, string product)
    {
        var notice = item.UI.collectNotificationUIInstance;
        if (!notice.Exists() || !notice!.gameObject.activeInHierarchy) return false;
        return notice.GoldIcon.activeSelf == (product == "gold") && notice.ElixirIcon.activeSelf == (product == "elixir");
    }

    // Only the real clock moves: game time stands still, as when the game is paused.
    private static void RunRealSeconds(VillageHost village, float seconds, float step = 0.25f)
    {
        // Each frame gets a game step of 0 and a real step of the given length. A span that is no
        // multiple of the step overshoots by less than one step: 0.6 s at 0.25 runs three frames,
        // 0.75 s.
        for (float t = 0f; t < seconds; t += step) village.Host.World.RunFrame(0f, step);
    }

    [Theory]
    [InlineData(GoldMine, "gold")]
    [InlineData(ElixirCollector, "elixir")]
    [InlineData(Windmill, "gold")]
    public void A_producer_becomes_ready_after_3600_over_its_rate_seconds_and_shows_its_products_notice(int itemId, string product)
    {
        var (village, producer) = VillageWith(itemId);
        // The host comes out of a tuple, which cannot be declared with using directly, so this
        // second variable takes over its disposal.
        using var _ = village;
        Assert.Equal(product, producer.itemData.configuration.product);
        float readyAfter = 3600f / producer.itemData.configuration.productionRate;

        // Brackets the threshold: the first run ends 0.1 s short of it, and the next 0.15 s carry
        // the clock about 0.05 s past it.
        village.Host.RunSeconds(readyAfter - 0.1f);
        Assert.False(producer.Production.readyForCollection);
        Assert.False(producer.UI.collectNotificationUIInstance.Exists());

        village.Host.RunSeconds(0.15f);
        Assert.True(producer.Production.readyForCollection);
        Assert.True(NoticeShows(producer, product));
    }

    [Fact]
    public void Production_follows_real_time_not_game_time()
    {
        var (village, mine) = VillageWith(GoldMine);
        using var _ = village;
        float readyAfter = 3600f / mine.itemData.configuration.productionRate;

        // Game time runs on while the real clock stands still: nothing accrues.
        for (int i = 0; i < 10; i++) village.Host.World.RunFrame(readyAfter, 0f);
        Assert.False(mine.Production.readyForCollection);

        // The quarter second on top keeps float rounding in the summed steps from leaving the
        // clock just short of the threshold.
        RunRealSeconds(village, readyAfter + 0.25f);
        // One more update with both clocks still, so the check follows it without any production
        // time being added.
        village.Host.World.RunFrame(0f, 0f);
        Assert.True(mine.Production.readyForCollection);
    }

    [Fact]
    public void Tapping_a_ready_producer_collects_100_hides_the_notice_and_starts_over_however_long_it_waited()
    {
        var (village, mine) = VillageWith(SlowMine, () =>
        {
            // Set before the mine is placed: at 60 per hour it fills in 3600 / 60 = 60 s, which
            // the waits of 59.5 s and then 1.5 s more straddle.
            var config = VillageHost.AddKind(SlowMine, "SlowMine", 3).configuration;
            config.productionRate = 60f;
            config.product = "gold";
        });
        using var _ = village;
        var scene = village.Scene;

        RunRealSeconds(village, 59.5f);
        village.Host.Step(1);
        Assert.False(mine.Production.readyForCollection);
        RunRealSeconds(village, 1.5f);
        village.Host.Step(1);
        Assert.True(mine.Production.readyForCollection);

        // Read just before the tap, so that the check measures the gain of this one collection.
        int gold = scene.numberOfGoldInStorage;
        Player.TapItem(village, mine);
        Assert.Equal(gold + 100, scene.numberOfGoldInStorage);
        Assert.False(mine.Production.readyForCollection);
        Assert.False(mine.UI.collectNotificationUIInstance.Exists());
        Assert.Contains(village.Host.Sounds, s => s.Clip.Contains("Collect"));
        Assert.NotSame(mine, scene.selectedItem); // a collecting tap does not select

        // Starting over from the tap: after an hour the yield is still exactly 100 (and stays within the store).
        scene.numberOfGoldInStorage = 0;
        // These are 120 frames of 30 s, sixty times the filling time. A yield that grew with the
        // waiting would show here, since the emptied store leaves room for more than 100.
        RunRealSeconds(village, 3600f, step: 30f);
        village.Host.Step(1);
        Player.TapItem(village, mine);
        Assert.Equal(100, scene.numberOfGoldInStorage);
    }

    [Fact]
    public void A_press_on_a_collect_notice_collects_even_where_the_notice_floats_over_another_building()
    {
        using var village = new VillageHost();
        var scene = village.Scene;
        // In the default village the mine's notice hangs in front of the town centre.
        var mine = village.ItemsNamed("Gold Mine")[0];
        var townCentre = village.ItemsNamed("Town Center")[0];
        village.Host.RunSeconds(3600f / mine.itemData.configuration.productionRate + 0.5f);
        Assert.True(mine.Production.readyForCollection);

        var icon = mine.UI.collectNotificationUIInstance!.GoldIcon.GetComponent<SpriteRenderer>()!;
        var camera = CameraManager.instance.MainCamera;
        var box = icon.ScreenBox(camera);
        // Aimed at the notice's upper part, where only the town centre's picture lies beneath it.
        var aim = new Vector2(box.center.X, box.y + box.height * 0.8f);
        // Both fixture checks guard the meaning of the test: if the layout moved the notice
        // elsewhere, the press would no longer prove that a notice wins over the building behind
        // it.
        Assert.True(ItemPicture.Covers(townCentre, camera, aim, out _, out _), "the fixture needs the town centre under the notice");
        Assert.False(ItemPicture.Covers(mine, camera, aim, out _, out _), "the fixture needs the mine's own picture away from the aim");

        int gold = scene.numberOfGoldInStorage;
        village.Host.Pointer.Tap(aim);
        village.Host.Step(1);

        Assert.Equal(gold + ProductionScript.CollectedAmount, scene.numberOfGoldInStorage);
        Assert.False(mine.Production.readyForCollection);
        // The press was used up by the notice, so the town centre behind it must not have been
        // selected as well.
        Assert.Null(scene.selectedItem);

        // With the notice gone, the same press selects the town centre again.
        village.Host.Pointer.Tap(aim);
        village.Host.Step(1);
        Assert.Same(townCentre, scene.selectedItem);
    }

    [Fact]
    public void A_tap_on_a_producer_that_is_not_ready_selects_it_and_collects_nothing()
    {
        var (village, mine) = VillageWith(GoldMine);
        using var _ = village;
        int gold = village.Scene.numberOfGoldInStorage;
        // Tapped straight after placing, before any production time has been run.
        Player.TapItem(village, mine);
        Assert.Equal(gold, village.Scene.numberOfGoldInStorage);
        Assert.Same(mine, village.Scene.selectedItem);
    }

    [Fact]
    public void In_the_attack_mode_no_producer_becomes_ready()
    {
        var (village, mine) = VillageWith(GoldMine);
        using var _ = village;
        // Switched before any time runs, so the whole filling time, and a second more, passes in
        // the attack mode.
        village.Scene.gameMode = Common.GameMode.ATTACK;
        village.Host.RunSeconds(3600f / mine.itemData.configuration.productionRate + 1f);
        Assert.False(mine.Production.readyForCollection);
        Assert.False(mine.UI.collectNotificationUIInstance.Exists());
    }

    [Fact]
    public void Every_load_of_the_village_starts_each_producer_over()
    {
        using var village = new VillageHost();
        var mine = village.ItemsNamed("Gold Mine")[0];
        village.Host.RunSeconds(3600f / mine.itemData.configuration.productionRate + 0.5f);
        Assert.True(mine.Production.readyForCollection);

        village.Scene.EnterNormalMode();
        // The village is replaced by the middle of the entering window's run; the extra 0.1 s
        // carries the test past that point.
        village.Host.RunSeconds(SceneEnteringWindowScript.HalfDuration + 0.1f);

        // Looked up again because the load builds new instances; the old reference still points at
        // the mine that was ready.
        var reloaded = village.ItemsNamed("Gold Mine")[0];
        Assert.NotSame(mine, reloaded);
        Assert.False(reloaded.Production.readyForCollection);
        Assert.False(reloaded.UI.collectNotificationUIInstance.Exists());
    }

}
