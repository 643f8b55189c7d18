/*
 * Checks what is drawn over items by switching overlays on through an item's UI, or letting
 * construction and production raise them, and then reading labels, colours, scales and screen
 * boxes. Each test starts its own village and finds its items by name or adds them. The instance
 * properties on the item's UI hold the overlay while it is shown, and several tests follow one
 * from its creation until the property is null or the object gone. Time passes only as the host is
 * stepped or run.
 */
using System.Numerics;
using Palisade.Platform;
using Palisade.Tests.Village;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Ui;

/// <summary>The overlays over items in the running village: the construction countdown, the health bar and the collect notice.</summary>
public class ItemOverlayTests
{
    /// <summary>
    /// The id under which the countdown test registers its own kind, giving it a build time the
    /// test can count on.
    /// </summary>
    private const int Site = 9981;

    /// <summary>
    /// Measures from the start time the countdown itself holds, so frames spent before it began do
    /// not shift the result. The kind has to be registered before an item of it is added.
    /// </summary>
    [Fact]
    public void The_countdown_fills_over_the_build_time_shows_the_seconds_left_and_goes_on_the_first_frame_after_it()
    {
        using var village = new VillageHost();
        VillageHost.AddKind(Site, "Site", 2, buildTime: 30f);
        var site = village.Scene.AddItem(Site, false, true)!;
        village.Host.Step(1);
        var progress = site.UI.progressUIInstance!;
        float started = progress._buildStartTime;

        village.Host.RunUntil(() => GameTime.time - started >= 14.95f, 20f, "15 s of building");
        // Just past 14.95 s of 30 s the fraction is about 0.498, still below one half. Some 15.05
        // s are left, which the label shows as 15.
        Assert.InRange(progress.fillFraction, 0.495f, 0.5f);
        Assert.Equal("15", progress.TimerLabel.text);
        Assert.Equal("15", progress.TimerLabelShadow.text);

        village.Host.RunUntil(() => GameTime.time - started >= 29.5f, 20f, "the last second");
        // With half a second or less to go the label already reads 0, so it does not round up, yet
        // the countdown has to stay until the full 30 s are over.
        Assert.Equal("0", progress.TimerLabel.text);
        Assert.True(progress.Exists());

        village.Host.RunUntil(() => !progress.Exists(), 1f, "the countdown to go");
        Assert.True(GameTime.time - started >= 30f);
        // The item must let go of the countdown too, and not keep a reference to a destroyed
        // object.
        Assert.Null(site.UI.progressUIInstance);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 0.8 is still green and 0.79 yellow, 0.5 still
    /// yellow and 0.49 red.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 0.85f)]
    [InlineData(0.8f, 0.3f, 0.85f)]
    [InlineData(0.79f, 0.98f, 0.82f)]
    [InlineData(0.5f, 0.98f, 0.82f)]
    [InlineData(0.49f, 0.9f, 0.2f)]
    public void The_health_bar_is_green_from_08_yellow_from_05_and_red_below(float health, float red, float green)
    {
        using var village = new VillageHost();
        var tower = village.ItemsNamed("Tower")[0];
        tower.UI.ShowEnergyBarUI(true);
        var bar = tower.UI.energyBarUIInstance!;
        bar.SetProgress(health);
        // Blue is taken from the bar itself, so only red and green are compared.
        Assert.Equal(new Color(red, green, bar.ProgressFiller.color.b), bar.ProgressFiller.color);
        Assert.Equal(health * bar._fillerFullLength, bar.ProgressFiller.size.X, 3);
    }

    [Fact]
    public void The_collect_notice_keeps_the_icon_it_was_made_with()
    {
        using var village = new VillageHost();
        var item = village.ItemsNamed("Tower")[0];
        item.UI.ShowCollectNotificationUI(true, "elixir");
        var notice = item.UI.collectNotificationUIInstance!;
        Assert.True(notice.ElixirIcon.activeSelf);
        Assert.False(notice.GoldIcon.activeSelf);

        // Showing a notice that is already there keeps the instance and ignores the new icon name;
        // only SetIcon changes the picture.
        item.UI.ShowCollectNotificationUI(true, "gold");
        Assert.Same(notice, item.UI.collectNotificationUIInstance);
        Assert.True(notice.ElixirIcon.activeSelf);
        Assert.False(notice.GoldIcon.activeSelf);

        // A name that matches neither icon switches both off.
        notice.SetIcon("diamond");
        Assert.False(notice.ElixirIcon.activeSelf || notice.GoldIcon.activeSelf);

        item.UI.ShowCollectNotificationUI(false, "elixir");
        Assert.Null(item.UI.collectNotificationUIInstance);
        // Hiding a second time, with no notice left, must pass without an exception.
        item.UI.ShowCollectNotificationUI(false, "elixir");
    }

    /// <summary>
    /// The mine yields gold while still being built, so countdown and notice stand over it
    /// together. Screen y grows upwards, so the notice is clear when its lower edge lies at or
    /// above the countdown's top.
    /// </summary>
    [Fact]
    public void A_producer_under_construction_shows_its_collect_notice_clear_of_the_countdown()
    {
        using var village = new VillageHost();
        const int goldMine = 3265;
        var mine = village.Scene.AddItem(goldMine, false, true)!;
        village.Host.RunUntil(() => mine.Production.readyForCollection, 10f, "the first gold while the mine is built");
        // Gives the overlays a couple of frames to settle before their boxes are measured.
        village.Host.Step(2);
        var camera = Palisade.Input.CameraManager.instance.MainCamera;
        var countdown = ItemOverlay.ScreenBox(mine.UI.progressUIInstance!.gameObject, camera)!.Value;
        var notice = ItemOverlay.ScreenBox(mine.UI.collectNotificationUIInstance!.gameObject, camera)!.Value;
        Assert.False(countdown.Overlaps(notice), $"notice {notice} over the countdown {countdown}");
        Assert.True(notice.y >= countdown.yMax, "the notice floats above the countdown");

        // Built, the notice comes down to where the village's other mine shows its own.
        village.Host.RunUntil(() => !mine.UI.progressUIInstance.Exists(), 30f, "the end of the build");
        village.Host.Step(2);
        // Any other gold mine serves as the measure; it must have a notice of its own at this
        // moment.
        var built = village.ItemsNamed("Gold Mine").First(m => m != mine).UI.collectNotificationUIInstance!;
        Assert.Equal(built.Container.localPosition.Y, mine.UI.collectNotificationUIInstance!.Container.localPosition.Y, 4);
    }

    [Fact]
    public void Overlays_have_one_size_over_items_of_every_size()
    {
        using var village = new VillageHost();
        var wall = village.ItemsNamed("Wall")[0];
        var townCentre = village.ItemsNamed("Town Center")[0];
        // Guards the comparison: between items of equal size, equal scales would prove nothing.
        Assert.NotEqual(wall.GetSize().X, townCentre.GetSize().X);
        wall.UI.ShowEnergyBarUI(true);
        townCentre.UI.ShowEnergyBarUI(true);
        // lossyScale includes the scale of all parents, so a bar that grew with its item would
        // show here even if its own local scale were the same.
        var small = wall.UI.energyBarUIInstance!.ProgressContainer.lossyScale;
        var large = townCentre.UI.energyBarUIInstance!.ProgressContainer.lossyScale;
        Assert.Equal(small.X, large.X, 4);
    }

    /// <summary>
    /// The label must repeat the name unchanged: ArmyCamp gets no space, and Town Center keeps the
    /// one it has.
    /// </summary>
    [Theory]
    [InlineData("ArmyCamp")]
    [InlineData("BuilderHut")]
    [InlineData("Town Center")]
    public void The_marker_names_the_item_by_its_catalogue_name_as_it_stands(string catalogueName)
    {
        using var village = new VillageHost();
        var item = village.ItemsNamed(catalogueName)[0];
        item.UI.ShowSelectionUI(true);
        village.Host.Step(1);
        Assert.Equal(catalogueName, item.UI.selectionUIInstance!.NameLabel.text);
        Assert.Equal(catalogueName, item.UI.selectionUIInstance!.NameLabelShadow.text);
    }

    [Fact]
    public void Selecting_an_item_shows_its_name_and_level_over_it_and_deselecting_takes_them_away()
    {
        using var village = new VillageHost();
        var mine = village.ItemsNamed("Gold Mine")[0];
        mine.UI.ShowSelectionUI(true);
        village.Host.Step(1);
        // Kept in a local so that the marker's end can be checked after the item is deselected.
        var marker = mine.UI.selectionUIInstance!;
        Assert.Equal("Gold Mine", marker.NameLabel.text);
        Assert.Equal("Level 1", marker.LevelLabel.text);
        // Looks in the host's draw list, as a label can hold the right text without being drawn.
        Assert.Contains(village.Host.DrawList, d => d.Kind == DrawKind.Text && d.Text == "Gold Mine");

        mine.UI.ShowSelectionUI(false);
        village.Host.Step(1);
        Assert.False(marker.Exists());
        Assert.DoesNotContain(village.Host.DrawList, d => d.Kind == DrawKind.Text && d.Text == "Gold Mine");
    }
}
