/*
 * Checks the stock's arithmetic through SceneManager and the way the overlay's counters follow it.
 * CollectResource and ConsumeResource change the stored totals at once, while the labels approach
 * them by one unit per frame, so tests of the overlay must step the host before they read a label.
 * The theories first force a stock with Set and then compare the result with GetStock. Each test
 * builds its own VillageHost, and therefore begins from the starting stock.
 */
using Palisade.Tests.Ui;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Village;

/// <summary>The stock: its start, collection within the capacities, payment, and the overlay's counters following it.</summary>
public class ResourcesTests
{
    [Fact]
    public void The_village_starts_with_its_stock_and_the_overlay_shows_it()
    {
        using var village = new VillageHost();
        var scene = village.Scene;
        Assert.Equal((200, 150, 300, 500, 500),
            (scene.numberOfGoldInStorage, scene.numberOfElixirInStorage, scene.numberOfDiamondsInStorage, scene.goldStorageCapacity, scene.elixirStorageCapacity));
        var overlay = GameOverlayWindowScript.instance!;
        Assert.Equal(("200", "150", "300"), (Windows.Label(overlay.GoldInfo), Windows.Label(overlay.ElixirInfo), Windows.Label(overlay.DiamondInfo)));
        // 200 of 500: the gold bar is 40 % of its full width.
        Assert.Equal(0.4f * overlay.GoldInfo.fillerFullWidth, overlay.GoldInfo.Filler!.sizeDelta.X, 2);
    }

    /// <summary>
    /// Traced: 450 + 100 = 550 is cut to the capacity of 500, and 30 - 100 = -70 is raised to 0.
    /// Diamonds have no capacity, so 300 + 1000 stays 1300.
    /// </summary>
    [Theory]
    [InlineData("gold", 450, 100, 500)]
    [InlineData("gold", 200, 100, 300)]
    [InlineData("gold", 30, -100, 0)]
    [InlineData("elixir", 480, 100, 500)]
    [InlineData("diamond", 300, 1000, 1300)]
    public void Collecting_keeps_gold_and_elixir_within_0_and_the_capacity_and_diamonds_without_bound(string kind, int start, int amount, int expected)
    {
        using var village = new VillageHost();
        var scene = village.Scene;
        Set(scene, kind, start);
        scene.CollectResource(kind, amount);
        Assert.Equal(expected, scene.GetStock(kind));
    }

    [Fact]
    public void Collecting_a_kind_that_names_no_resource_changes_nothing()
    {
        using var village = new VillageHost();
        var scene = village.Scene;
        var before = (scene.numberOfGoldInStorage, scene.numberOfElixirInStorage, scene.numberOfDiamondsInStorage);
        // Kinds are matched with their case, so the capital letter makes this as unknown as wood.
        scene.CollectResource("Gold", 100);
        scene.CollectResource("wood", 100);
        // Gives the counter frames in which a wrongly changed total would start to show in the
        // label.
        village.Host.Step(5);
        Assert.Equal(before, (scene.numberOfGoldInStorage, scene.numberOfElixirInStorage, scene.numberOfDiamondsInStorage));
        Assert.Equal("200", Windows.Label(GameOverlayWindowScript.instance!.GoldInfo));
    }

    /// <summary>
    /// The edges: paying exactly what is there succeeds and leaves 0, and one unit too few is
    /// refused with the stock untouched. A negative count is refused too, so paying -50 cannot
    /// raise 100 to 150.
    /// </summary>
    [Theory]
    [InlineData("elixir", 10, 10, true, 0)]
    [InlineData("elixir", 9, 10, false, 9)]
    [InlineData("gold", 200, 150, true, 50)]
    [InlineData("diamond", 5, 6, false, 5)]
    [InlineData("elixir", 100, -50, false, 100)]
    public void Paying_takes_what_the_stock_holds_and_refuses_more(string kind, int stock, int count, bool paid, int left)
    {
        using var village = new VillageHost();
        var scene = village.Scene;
        Set(scene, kind, stock);
        Assert.Equal(paid, scene.ConsumeResource(kind, count));
        Assert.Equal(left, scene.GetStock(kind));
    }

    [Fact]
    public void Paying_with_a_kind_that_names_no_resource_is_refused()
    {
        using var village = new VillageHost();
        Assert.False(village.Scene.ConsumeResource("wood", 1));
    }

    [Fact]
    public void The_overlays_counter_counts_to_a_new_total_one_unit_per_frame()
    {
        using var village = new VillageHost();
        var gold = GameOverlayWindowScript.instance!.GoldInfo;
        village.Scene.CollectResource("gold", 3);
        // The stock is already 203, but no frame has run since, so the label still shows the old
        // total.
        Assert.Equal("200", Windows.Label(gold));

        var shown = new List<string>();
        // Three frames reach 203; the fourth shows that the counter stops there.
        for (int i = 0; i < 4; i++)
        {
            village.Host.Step(1);
            shown.Add(Windows.Label(gold));
        }
        Assert.Equal(["201", "202", "203", "203"], shown);

        // Paying counts down the same way, and the bar follows the count.
        village.Scene.ConsumeResource("gold", 100);
        // The new total is 203 - 100 = 103. Fifty frames bring the label to 153, and fifty more
        // reach the total.
        village.Host.Step(50);
        Assert.Equal("153", Windows.Label(gold));
        village.Host.Step(50);
        Assert.Equal("103", Windows.Label(gold));
        Assert.Equal(103f / 500f * gold.fillerFullWidth, gold.Filler!.sizeDelta.X, 2);
    }

    [Fact]
    public void A_new_total_while_the_counter_is_still_counting_ends_on_the_latest_total()
    {
        using var village = new VillageHost();
        var scene = village.Scene;
        var elixir = GameOverlayWindowScript.instance!.ElixirInfo;
        scene.CollectResource("elixir", 100);   // 150 → 250
        // After 20 frames the label is on its way at 170, so the payment changes the target in
        // mid-count.
        village.Host.Step(20);
        scene.ConsumeResource("elixir", 10);    // the stock is 240 now
        // Far more than the 70 frames still needed from 170 to 240, so a counter that went on to
        // 250 or failed to stop would be caught.
        village.Host.Step(200);
        Assert.Equal(240, scene.numberOfElixirInStorage);
        Assert.Equal("240", Windows.Label(elixir));
    }

    /// <summary>
    /// Writes the field directly, past the limits and the refusals of the methods under test. A
    /// kind other than these three leaves the stock as it was.
    /// </summary>
    private static void Set(SceneManager scene, string kind, int value)
    {
        switch (kind)
        {
            case "gold": scene.numberOfGoldInStorage = value; break;
            case "elixir": scene.numberOfElixirInStorage = value; break;
            case "diamond": scene.numberOfDiamondsInStorage = value; break;
        }
    }
}
