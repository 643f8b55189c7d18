/*
 * Runs the window manager inside a hosted village and checks which windows exist, which are drawn
 * on top and which take input. Windows are opened through UIManager, the Windows helper or clicks,
 * and frames are then stepped so that transitions and closings can finish. A closed window can
 * stay in windowInstances, so the tests ask Exists as well as looking at the list. The overlay and
 * the options window are also reached through static instances, which outlive a single test's
 * world.
 */
using Palisade.Data;
using Palisade.Platform;
using Palisade.Tests.Platform;
using Palisade.Tests.Village;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Ui;

/// <summary>The window manager in the running village: the transition, closing windows, Escape, and the overlay's buttons.</summary>
public class WindowManagerTests
{
    [Fact]
    public void The_transition_calls_its_midpoint_once_at_its_middle_and_then_takes_itself_away()
    {
        using var village = new VillageHost();
        var calls = new List<float>();
        // Game time at the moment of showing; the callback records how long after it the midpoint
        // came.
        float shown = GameTime.time;
        UIManager.instance.ShowSceneEnteringWindow(() => calls.Add(GameTime.time - shown));
        var transition = Windows.Find<SceneEnteringWindowScript>(village);
        Assert.NotNull(transition);

        // Four halves are twice the whole transition, long enough for a second call to show up in
        // the list.
        village.Host.RunSeconds(SceneEnteringWindowScript.HalfDuration * 4f);

        var call = Assert.Single(calls);
        // The tolerance is a little over one frame of 1/60 s, as the callback can only come on a
        // frame.
        Assert.InRange(call, SceneEnteringWindowScript.HalfDuration - 0.02f, SceneEnteringWindowScript.HalfDuration + 0.02f);
        Assert.False(transition.Exists());
    }

    [Fact]
    public void Entering_the_normal_mode_keeps_the_old_village_until_the_midpoint_and_then_loads_it_once()
    {
        using var village = new VillageHost();
        var scene = village.Scene;
        var oldItems = scene.GetAllItems();
        Windows.OpenShop(village);

        scene.EnterNormalMode();
        // Open windows close at once when the mode is entered, but the items stay until the
        // midpoint.
        Assert.Null(Windows.Find<ShopWindowScript>(village));
        Assert.NotNull(Windows.Find<SceneEnteringWindowScript>(village));
        village.Host.RunSeconds(SceneEnteringWindowScript.HalfDuration - 0.05f);
        Assert.Equal(oldItems, scene.GetAllItems());

        village.Host.RunSeconds(SceneEnteringWindowScript.HalfDuration + 0.2f);
        // No old item object may survive, yet the count must match: the village was rebuilt from
        // new objects, and a second load would have doubled it.
        Assert.DoesNotContain(scene.GetAllItems(), oldItems.Contains);
        Assert.Equal(oldItems.Count, scene.GetAllItems().Count);
        Assert.Single(Windows.Open(village).OfType<GameOverlayWindowScript>());
        Assert.Null(Windows.Find<SceneEnteringWindowScript>(village));
    }

    [Fact]
    public void The_overlay_shown_at_the_midpoint_is_drawn_under_the_curtain_until_the_curtain_has_gone()
    {
        using var village = new VillageHost();
        village.Scene.EnterNormalMode();
        var curtain = Windows.Find<SceneEnteringWindowScript>(village)!;
        // Stops as soon as the overlay appears, while the curtain is still up; a fixed wait could
        // miss the time they share.
        village.Host.RunUntil(() => Windows.Open(village).Any(w => w is GameOverlayWindowScript), 2f, "the new overlay");
        village.Host.Step(1);

        var draws = village.Host.UiDrawList;
        int lastOverlayDraw = -1, firstCurtainDraw = -1;
        // Later draws lie on top, so comparing the overlay's last draw with the curtain's first
        // proves that the whole curtain covers the whole overlay.
        for (int i = 0; i < draws.Count; i++)
        {
            var window = draws[i].Source.GetComponentInParent<WindowScript>();
            if (window is GameOverlayWindowScript) lastOverlayDraw = i;
            if (window == curtain && firstCurtainDraw < 0) firstCurtainDraw = i;
        }
        // An index of -1 means never drawn. Without the first condition a missing overlay would
        // pass, since any curtain index is above -1.
        Assert.True(lastOverlayDraw >= 0 && firstCurtainDraw > lastOverlayDraw, $"overlay drawn up to {lastOverlayDraw}, curtain from {firstCurtainDraw}");
    }

    [Fact]
    public void The_attack_button_switches_the_mode_only_at_the_transitions_midpoint()
    {
        using var village = new VillageHost();
        village.Host.Click("AttackButton");
        Assert.Null(Windows.Find<GameOverlayWindowScript>(village));
        Assert.NotNull(Windows.Find<SceneEnteringWindowScript>(village));
        // The click has already removed the overlay, but the mode must not change while the old
        // village is still in view.
        Assert.Equal(Common.GameMode.NORMAL, village.Scene.gameMode);

        village.Host.RunSeconds(SceneEnteringWindowScript.HalfDuration + 0.1f);
        Assert.Equal(Common.GameMode.ATTACK, village.Scene.gameMode);
    }

    [Fact]
    public void Selecting_one_item_after_another_hides_the_first_options_window_and_shows_a_new_one()
    {
        using var village = new VillageHost();
        var storage = village.ItemsNamed("Gold Storage")[0];
        var barrack = village.ItemsNamed("Barrack")[0];
        Player.TapItem(village, storage);
        var first = Windows.Find<ItemOptionsWindowScript>(village)!;
        Assert.NotNull(first);

        Player.TapItem(village, barrack);
        var second = ItemOptionsWindowScript.instance;
        Assert.NotSame(first, second);
        Assert.True(second.Exists() && !second!.isHiding);
        // The first window may still be there playing its way out, so either state is accepted
        // here; after 1.5 seconds it must be gone.
        Assert.True(!first.Exists() || first.isHiding);
        village.Host.RunSeconds(1.5f);
        Assert.False(first.Exists());
        Assert.True(second.Exists());
    }


    [Fact]
    public void Closing_all_windows_skips_those_closed_by_their_own_buttons_and_starts_a_new_list()
    {
        using var village = new VillageHost();
        var ui = UIManager.instance;
        Windows.OpenShop(village);
        ui.ShowBuildersBusyWindow();
        village.Host.Step(1);
        village.Host.Click("OkButton");
        village.Host.Step(1);
        // Confirms the case under test: the closed window is still listed, so CloseAllWindows
        // really meets a dead entry.
        Assert.Contains(ui.windowInstances, w => w is BuildersBusyWindowScript && !w.Exists());

        ui.CloseAllWindows();
        village.Host.Step(1);

        Assert.Empty(Windows.Open(village));
        Assert.Empty(ui.windowInstances);
        // The overlay goes too, unlike with Escape, which leaves it standing.
        Assert.False(GameOverlayWindowScript.instance.Exists());
    }

    [Fact]
    public void Escape_closes_the_window_on_top_but_never_the_overlay()
    {
        using var village = new VillageHost();
        Windows.OpenShop(village);
        UIManager.instance.ShowBuildersBusyWindow();
        village.Host.Step(1);

        village.Host.Keys.Press(Key.Escape);
        village.Host.Step(1);
        Assert.Null(Windows.Find<BuildersBusyWindowScript>(village));
        Assert.NotNull(Windows.Find<ShopWindowScript>(village));

        // Only the shop is left to close, so one press takes it and the extra one finds just the
        // overlay, which must stay.
        village.Host.Keys.Press(Key.Escape);
        village.Host.Keys.Press(Key.Escape);
        village.Host.Step(1);
        Assert.Null(Windows.Find<ShopWindowScript>(village));
        Assert.NotNull(Windows.Find<GameOverlayWindowScript>(village));
    }

    [Fact]
    public void A_press_on_a_window_never_reaches_the_village_below()
    {
        using var village = new VillageHost();
        var shop = Windows.OpenShop(village);
        var panel = shop.ScrollView.rectTransform.screenRect;
        Assert.True(village.Host.World.Ui.IsOverControl(panel.center));
        // Beside the card, the backdrop takes the press too: nothing gets selected through it.
        village.Host.Pointer.Tap(new System.Numerics.Vector2(640f, 20f));
        Assert.Null(village.Scene.selectedItem);
        Assert.NotNull(Windows.Find<ShopWindowScript>(village));
    }

    /// <summary>
    /// The number is the new total, not an amount to add: gold starts at 200 and 205 shows 205. The
    /// unknown name leaves gold at its 200.
    /// </summary>
    [Theory]
    [InlineData("diamond", 320f, "320")]
    [InlineData("gold", 205f, "205")]
    [InlineData("stone", 999f, "200")]
    public void The_overlay_counts_the_panel_of_the_named_resource_and_ignores_other_names(string kind, float total, string goldOrKindShown)
    {
        using var village = new VillageHost();
        var overlay = GameOverlayWindowScript.instance!;
        overlay.CollectResource(kind, total);
        // The counter is given 200 frames to reach its new value before the label is read.
        village.Host.Step(200);
        var panel = kind == "diamond" ? overlay.DiamondInfo : overlay.GoldInfo;
        Assert.Equal(goldOrKindShown, Windows.Label(panel));
        Assert.Equal("150", Windows.Label(overlay.ElixirInfo));
    }

    [Fact]
    public void An_overlay_made_without_a_village_leaves_the_overlays_instance_as_it_was()
    {
        using var w = new TestWorld(() => Canvas.Create());
        // Statics of an earlier test's village belong to a world that is gone.
        SceneManager.instance = null!;
        // Cleared first, so that a value found at the end could only have come from the overlay
        // made here.
        GameOverlayWindowScript.instance = null;
        var canvas = Canvas.Create();
        var overlay = Utilities.CreateInstance(GameOverlayWindowScript.Template, canvas.gameObject, true);
        w.Host.Step(1);
        Assert.True(overlay.Exists());
        Assert.Null(GameOverlayWindowScript.instance);
    }

    [Fact]
    public void A_template_without_a_window_is_refused_with_a_log_line_and_the_game_goes_on()
    {
        using var village = new VillageHost();
        // The template yields a plain object with no window script on it, which ShowWindow must
        // turn down.
        var broken = new ObjectTemplate("Broken", () => new GameObject("Broken"));
        Assert.Null(UIManager.instance.ShowWindow(broken));
        Assert.Null(UIManager.instance.ShowWindow(null));
        village.Host.Step(2);
        Assert.Contains(village.Errors, e => e.Contains("'Broken'"));
        // Returning null is not enough: the object already made from the template must not be left
        // in the container.
        Assert.DoesNotContain(UIManager.instance.WindowsContainer.transform.Children, t => t.gameObject.name == "Broken" && t.gameObject.Exists());
    }

    [Fact]
    public void The_kingdom_button_opens_the_campaign()
    {
        using var village = new VillageHost();
        village.Host.Click("KingdomButton");
        village.Host.Step(2);
        Assert.Equal(GameOverlayWindowScript.KingdomScene, village.Host.World.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData("ShopButton")]
    [InlineData("TrainButton")]
    [InlineData("InfoButton")]
    public void The_close_button_stays_on_its_window_clear_of_the_resource_counters(string opener)
    {
        using var village = new VillageHost();
        var host = village.Host;
        // The train and info buttons come with a selected barrack, while the shop button is there
        // from the start.
        if (opener != "ShopButton")
        {
            Player.TapItem(village, Assert.Single(village.ItemsNamed("Barrack")));
            host.RunSeconds(0.5f);
        }
        host.Click(opener);
        host.RunSeconds(0.5f);

        var window = Windows.Open(village).Last();
        // Guards against a click that opened nothing, where the last open window would be the
        // overlay itself.
        Assert.IsNotType<GameOverlayWindowScript>(window);
        var panel = UiRect.Of(window.transform.Find("Panel")!.gameObject).screenRect;
        var close = host.World.Ui.FindPressableControl("CloseButton") ?? throw new InvalidOperationException("no close button");
        Assert.True(panel.Contains(close.center), $"the close button {close} is on its window {panel}");
        var overlay = GameOverlayWindowScript.instance!;
        foreach (var counter in new[] { overlay.GoldInfo, overlay.ElixirInfo, overlay.DiamondInfo })
        {
            var bar = UiRect.Of(counter.gameObject).screenRect;
            var overlap = close.Intersect(bar);
            // Both sides must be positive for a real overlap; rectangles that only touch along an
            // edge share no area and pass.
            Assert.False(overlap.width > 0f && overlap.height > 0f, $"the close button {close} lies on {counter.gameObject.name} {bar}");
        }
    }
}
