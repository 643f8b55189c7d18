/*
 * Drives a running village by pointer, key and direct calls, and reads the result from the
 * buttons' animators, the pressable controls, the selection and the save file. Most tests build
 * their world with VillageWith, tap an item and fetch its window through Options. For the timing
 * tests, Record then steps the host frame by frame and AssertInTurn compares the noted starts with
 * multiples of Wait. The dragging test compares screen rectangles through ScreenBoxOf, Overlap and
 * AssertButtonsClearOf. The window and both managers are reached through static instances, so each
 * test disposes of its village when it ends.
 */
using System.Numerics;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Items;
using Palisade.Tests.Village;
using Palisade.Ui;

namespace Palisade.Tests.Ui;

/// <summary>The options of a tapped item: buttons popping in and out in turn, and what each does.</summary>
public class ItemOptionsWindowTests
{
    /// <summary>
    /// Seconds between the start of one button and the next, so the button at index i is expected
    /// at i * 0.08 s. The window itself goes one such wait after its last button starts to leave:
    /// 0.24 s with three buttons, 0.32 s with four.
    /// </summary>
    private const float Wait = 0.08f;
    /// <summary>
    /// Covers the buttons an item does not use as well, so that tests can check those stay away.
    /// The order here means nothing; the order of appearance comes from ShowOrders.
    /// </summary>
    private static readonly string[] ButtonNames = ["InfoButton", "UpgradeButton", "TrainButton", "RemoveButton"];

    /// <summary>
    /// Puts the item on an otherwise empty ground with one tree beside it, and steps once so that
    /// both have lived through a frame before a test taps. The caller owns the village and must
    /// dispose of it; a deconstructed tuple cannot be declared with using, hence the separate using
    /// line in the tests.
    /// </summary>
    private static (VillageHost village, BaseItemScript item) VillageWith(int itemId)
    {
        var village = TrainingVillage.Empty();
        var item = village.Add(itemId, 22, 22);
        village.Add(TrainingVillage.Tree, 30, 16);
        village.Host.Step(1);
        return (village, item);
    }

    /// <summary>
    /// Reads the static instance anew on each use, so after a second selection it gives the newer
    /// window; a test that still needs the earlier one must keep it in a local. It throws when
    /// there is none, so checks that the window has gone read the instance directly.
    /// </summary>
    private static ItemOptionsWindowScript Options => ItemOptionsWindowScript.instance ?? throw new InvalidOperationException("no options window");

    private static Animator AnimatorOf(GameObject button) => button.GetComponent<Animator>()!;

    /// <summary>
    /// Any name not listed falls through to RemoveButton, so a new button needs its own arm here or
    /// its checks would quietly run against the wrong object.
    /// </summary>
    private static GameObject Button(ItemOptionsWindowScript window, string name) => name switch
    {
        "InfoButton" => window.InfoButton,
        "UpgradeButton" => window.UpgradeButton,
        "TrainButton" => window.TrainButton,
        _ => window.RemoveButton,
    };

    /// <summary>
    /// Steps frame by frame and notes the game time at which each button's animator started the clip,
    /// and when the window was gone; times are relative to the moment of the call.
    /// </summary>
    private static (Dictionary<string, float> started, float? gone) Record(VillageHost village, ItemOptionsWindowScript window, string clip, float seconds)
    {
        // A button whose clip never starts gets no entry, and AssertInTurn relies on that to
        // notice missing and surplus buttons.
        var started = new Dictionary<string, float>();
        float origin = GameTime.time;
        float? gone = null;
        // Looks before it steps, so a clip triggered just before the call is noted at time 0.
        // Counting at 60 frames a second with both ends included, 0.6 s gives 37 looks.
        for (int frame = 0; frame <= (int)(seconds * 60f); frame++)
        {
            // Existence is tested first because the buttons are read through the window. The ??=
            // below keeps the first frame without it, not the last.
            if (!window.Exists())
            {
                gone ??= GameTime.time - origin;
            }
            else
            {
                foreach (var name in ButtonNames)
                {
                    var animator = AnimatorOf(Button(window, name));
                    // Started in this frame: its time is 0, or one frame when its own update came after the trigger.
                    if (!started.ContainsKey(name) && animator.currentClip == clip && animator.time <= TrainingVillage.Frame + 0.0001f)
                        started[name] = GameTime.time - origin;
                }
            }
            village.Host.Step(1);
        }
        return (started, gone);
    }

    /// <summary>
    /// Compares the sorted names first, so a button that is missing or should not have moved fails
    /// before any time is looked at. The times are then checked by position in the expected order.
    /// </summary>
    private static void AssertInTurn(IReadOnlyList<string> expectedOrder, Dictionary<string, float> started)
    {
        Assert.Equal(expectedOrder.Order(), started.Keys.Order());
        // A start can only be seen on a whole frame, so each may come up to one frame late. The
        // third button, i = 2, has to start between 0.159 s and 0.161 s plus a frame.
        for (int i = 0; i < expectedOrder.Count; i++)
            Assert.InRange(started[expectedOrder[i]], i * Wait - 0.001f, i * Wait + TrainingVillage.Frame + 0.001f);
    }

    /// <summary>
    /// Pairs an item with its buttons in order of appearance. A name left out is expected to be
    /// inactive; only the barrack has TrainButton. The hiding test reverses the same arrays, so a
    /// change here alters both expectations.
    /// </summary>
    public static TheoryData<int, string[]> ShowOrders => new()
    {
        { TrainingVillage.Barrack, ["RemoveButton", "TrainButton", "UpgradeButton", "InfoButton"] },
        { TrainingVillage.Cannon, ["RemoveButton", "UpgradeButton", "InfoButton"] },
        { TrainingVillage.GoldMine, ["RemoveButton", "UpgradeButton", "InfoButton"] },
    };

    /// <summary>
    /// Recording begins right after the tap, with no step between, because the times are measured
    /// from that call and the first button is due at 0. The 0.6 s leave room for the last of four
    /// starts, at 0.24 s, to play out to full scale.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShowOrders))]
    public void TappingAnItemPopsItsButtonsInOneAfterAnother(int itemId, string[] order)
    {
        var (village, item) = VillageWith(itemId);
        using var _ = village;

        TrainingVillage.Tap(village, item);
        var window = Options;
        var (started, _) = Record(village, window, ItemOptionsWindowScript.ShowTrigger, 0.6f);

        Assert.Same(item, village.Scene.selectedItem);
        AssertInTurn(order, started);
        foreach (var name in ButtonNames)
        {
            // An unused button has to be both inactive and out of the pointer's reach, and a used
            // one neither; checking one side alone would miss a visible button that cannot be
            // pressed.
            bool used = order.Contains(name);
            Assert.Equal(used, Button(window, name).activeSelf);
            Assert.Equal(used, village.Host.World.Ui.FindPressableControl(name) != null);
        }
        // Shown in full, side by side along the bottom.
        Assert.All(order, name => Assert.Equal(Vector3.One, Button(window, name).transform.localScale));
        // Buttons laid over each other would share a centre, and Distinct would then shorten the
        // list. The gap between them is not measured, so the spacing may change freely.
        var xs = order.Select(name => UiRect.Of(Button(window, name)).screenRect.center.X).ToArray();
        Assert.Equal(xs.Length, xs.Distinct().Count());
    }

    /// <summary>
    /// Lets all buttons finish coming in before the tap on bare ground, so the recorded order is
    /// that of a full row leaving. The second 0.6 s reach well past the expected end, at most 0.32
    /// s.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShowOrders))]
    public void DeselectingSendsTheButtonsOutInTheReverseOrderAndThenTheWindowIsGone(int itemId, string[] showOrder)
    {
        var (village, item) = VillageWith(itemId);
        using var _ = village;
        TrainingVillage.Tap(village, item);
        var window = Options;
        village.Host.RunSeconds(0.6f);

        // A tap on bare ground deselects.
        village.Host.Pointer.Tap(village.Host.WorldToScreen(new Vector3(14.5f, 0f, 30.5f)));
        Assert.Null(village.Scene.selectedItem);
        // The selection is dropped at once, while the window lives on until its buttons have left;
        // isHiding marks that stretch.
        Assert.True(window.isHiding);
        var (started, gone) = Record(village, window, ItemOptionsWindowScript.HideTrigger, 0.6f);

        AssertInTurn(showOrder.Reverse().ToArray(), started);
        Assert.NotNull(gone);
        // The last of n buttons starts at (n - 1) * Wait and the window goes at n * Wait, so a
        // cannon's three buttons start at 0, 0.08 and 0.16 s and the window is gone at 0.24 s,
        // give or take a frame.
        Assert.InRange(gone!.Value, showOrder.Length * Wait - 0.001f, showOrder.Length * Wait + TrainingVillage.Frame + 0.001f);
        Assert.Null(ItemOptionsWindowScript.instance);
    }

    /// <summary>
    /// Projects the corners of the item's picture through the main camera and takes the smallest
    /// upright rectangle around them. The result holds only for the current view and position, so
    /// it has to be taken again after each move. Min throws on an empty list, so an item without
    /// corners fails the test.
    /// </summary>
    private static RectF ScreenBoxOf(BaseItemScript item)
    {
        var corners = new List<Vector3>();
        ItemPicture.AddCorners(item, corners);
        var points = corners.Select(c => CameraManager.instance.MainCamera.WorldToScreenPoint(c)).ToList();
        float x = points.Min(p => p.X), y = points.Min(p => p.Y);
        return new RectF(x, y, points.Max(p => p.X) - x, points.Max(p => p.Y) - y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    // Every button in use, caption included (the caption hangs below the button).
    private static void AssertButtonsClearOf(VillageHost village, BaseItemScript item)
    {
        var building = ScreenBoxOf(item);
        foreach (var name in ButtonNames)
        {
            // Buttons that cannot be pressed are skipped, so this passes when the whole row is
            // away. A caller that expects the row to be there must check that separately.
            if (village.Host.World.Ui.FindPressableControl(name) is not { } button) continue;
            // Screen y grows upwards, so the caption's 40 pixels are taken off y and added to the
            // height, which leaves the top edge where it was: y 60 and height 100 become 20 and
            // 140, both ending at 160.
            var withCaption = button with { y = button.y - 40f, height = button.height + 40f };
            Assert.False(Overlap(withCaption, building), $"{name} at {withCaption} over the building at {building}");
        }
    }

    /// <summary>
    /// Runs one long drag through the places of the row: bottom, top, bottom again, stepped aside,
    /// and back after the release. The pointer stays pressed from the first move to the last, so
    /// the steps depend on each other and cannot be reordered.
    /// </summary>
    [Fact]
    public void TheButtonsMoveOffTheSelectedBuildingWhereverItIsDraggedAndStepAsideWhenNoPlaceIsClear()
    {
        var (village, item) = VillageWith(TrainingVillage.Barrack);
        using var _ = village;
        var host = village.Host;
        TrainingVillage.Tap(village, item);
        host.RunSeconds(0.6f);
        Assert.Equal(ItemOptionsWindowScript.RowPlace.Bottom, Options.rowPlace);

        var size = item.GetSize();
        // Aims at the middle of the building and half a unit above the ground, so that the press
        // takes hold of the building itself.
        host.Pointer.Press(host.WorldToScreen(item.GetPosition() + new Vector3(size.X / 2f, 0.5f, size.Z / 2f)));
        // Down to the bottom edge, the button held: the row goes up to the top.
        host.Pointer.MoveTo(new Vector2(640f, 60f), 30);
        Assert.True(item.isLifted);
        // Makes sure the move had a reason: the rectangle spans 384 to 896 across and 24 to 160
        // up, where the row stood. Without this overlap the checks that follow would prove little.
        Assert.True(Overlap(ScreenBoxOf(item), new RectF(384f, 24f, 512f, 136f)), "the building should lie where the row stood");
        AssertButtonsClearOf(village, item);
        Assert.Equal(ItemOptionsWindowScript.RowPlace.Top, Options.rowPlace);
        // AssertButtonsClearOf passes over buttons out of reach, so this shows that the row really
        // stands at the top and has not just vanished.
        Assert.NotNull(host.World.Ui.FindPressableControl("TrainButton"));

        // Up to the top edge: back at the bottom.
        host.Pointer.MoveTo(new Vector2(640f, 650f), 30);
        Assert.Equal(ItemOptionsWindowScript.RowPlace.Bottom, Options.rowPlace);
        AssertButtonsClearOf(village, item);

        // Seen so close that the building reaches over both places: the row steps aside while it is lifted.
        host.Pointer.MoveTo(new Vector2(640f, 360f), 30);
        CameraManager.instance.MainCamera.orthographicSize = 3f;
        host.Pointer.MoveTo(new Vector2(640f, 362f), 2);
        Assert.Equal(ItemOptionsWindowScript.RowPlace.SteppedAside, Options.rowPlace);
        Assert.All(ButtonNames, name => Assert.Null(host.World.Ui.FindPressableControl(name)));
        host.Pointer.Release();
        // The release is given one frame to take effect before the lifted state and the row's
        // place are read.
        host.Step(1);
        // Put down, the buttons come back where they can be reached.
        Assert.False(item.isLifted);
        Assert.NotEqual(ItemOptionsWindowScript.RowPlace.SteppedAside, Options.rowPlace);
        Assert.NotNull(host.World.Ui.FindPressableControl("InfoButton"));
    }

    /// <summary>
    /// Compares camera positions over stretches in which the pointer does not move, first in the
    /// middle, then at the edge, then after the release. Any movement in those stretches must come
    /// from the panning alone.
    /// </summary>
    [Fact]
    public void ABuildingDraggedToTheScreensEdgePansTheViewAlongAndStaysUnderThePointer()
    {
        var (village, item) = VillageWith(TrainingVillage.Cannon);
        using var _ = village;
        var host = village.Host;
        // Close enough that the grid lies under every edge of the screen.
        CameraManager.instance.LookAt(new Vector3(23.5f, 0f, 23.5f), 7f);
        TrainingVillage.Tap(village, item);
        host.RunSeconds(0.5f);
        var camera = CameraManager.instance.MainCamera;
        var size = item.GetSize();
        var grab = host.WorldToScreen(item.GetPosition() + new Vector3(size.X / 2f, 0.5f, size.Z / 2f));
        host.Pointer.Press(grab);
        host.Pointer.MoveTo(new Vector2(640f, 360f), 10);
        // In the middle of the screen the view stays.
        var still = camera.transform.position;
        host.Step(10);
        Assert.Equal(still, camera.transform.position);

        // At the left edge the view follows, and the building with it, under the pointer.
        var edge = new Vector2(6f, 360f);
        host.Pointer.MoveTo(edge, 10);
        var before = camera.transform.position;
        var cellBefore = item.GetPosition();
        host.Step(30);
        // The dot product with the camera's right vector measures the movement along the screen's
        // horizontal, whichever way the camera is turned. Below -1 means more than one unit to the
        // left.
        Assert.True(Vector3.Dot(camera.transform.position - before, camera.transform.right) < -1f, "the view pans to the left");
        // The pointer rests on the same pixel while the ground slides beneath it, so a building
        // that keeps up must change its place in the world.
        Assert.NotEqual(cellBefore, item.GetPosition());
        var itemOnScreen = host.WorldToScreen(item.GetPosition() + new Vector3(size.X / 2f, 0f, size.Z / 2f));
        Assert.True(Vector2.Distance(itemOnScreen, edge) < 120f, $"the building at {itemOnScreen} is left behind the pointer");

        // Let go, the view stops.
        host.Pointer.Release();
        var released = camera.transform.position;
        // The pointer still rests at the left edge during these frames, which shows that the edge
        // alone does not pan once no building is held.
        host.Step(10);
        Assert.Equal(released, camera.transform.position);
    }

    /// <summary>
    /// Closes at 0.1 s, after the starts at 0 and 0.08 s and before the one at 0.16 s. The starts
    /// still pending then have to be dropped, or a button would come in while the window leaves.
    /// </summary>
    [Fact]
    public void ClosingWhileTheButtonsStillPopInBringsNoneBackAndLeavesOnTime()
    {
        var (village, item) = VillageWith(TrainingVillage.Barrack);
        using var _ = village;
        TrainingVillage.Tap(village, item);
        var window = Options;
        village.Host.RunSeconds(0.1f); // remove and train are in, upgrade and info not yet
        // Taken before the window is closed, because afterwards it is gone and the buttons can no
        // longer be looked up through it.
        var animators = ButtonNames.ToDictionary(name => name, name => AnimatorOf(Button(window, name)));

        UIManager.instance.HideItemOptions();
        var (_, gone) = Record(village, window, ItemOptionsWindowScript.HideTrigger, 0.5f);

        // The two that never came in stay out; the two that did leave again.
        Assert.Null(animators["InfoButton"].currentClip);
        Assert.Null(animators["UpgradeButton"].currentClip);
        Assert.Equal(ItemOptionsWindowScript.HideTrigger, animators["TrainButton"].currentClip);
        Assert.Equal(ItemOptionsWindowScript.HideTrigger, animators["RemoveButton"].currentClip);
        // The departure takes a wait for each of the four buttons, 0.32 s, though only two had
        // come in.
        Assert.InRange(gone!.Value, 4 * Wait - 0.001f, 4 * Wait + TrainingVillage.Frame + 0.001f);
    }

    /// <summary>
    /// For a while two windows exist side by side: the old one plays its way out as the static
    /// instance already gives the new one. Half a second is longer than the 0.32 s a four-button
    /// window takes to leave.
    /// </summary>
    [Fact]
    public void SelectingAnotherItemHidesTheFirstOptionsAndShowsNewOnes()
    {
        var (village, barrack) = VillageWith(TrainingVillage.Barrack);
        using var _ = village;
        var mine = village.Add(TrainingVillage.GoldMine, 16, 26);
        TrainingVillage.Tap(village, barrack);
        var first = Options;
        village.Host.RunSeconds(0.5f);

        TrainingVillage.Tap(village, mine);

        var second = Options;
        Assert.NotSame(first, second);
        Assert.True(first.isHiding);
        // A gold mine cannot train, so an active TrainButton would mean the new window had taken
        // over the barrack's set.
        Assert.False(second.TrainButton.activeSelf);
        village.Host.RunSeconds(0.5f);
        Assert.False(first.Exists());
        Assert.True(second.Exists());
    }

    [Fact]
    public void AWindowOnItsWayOutNoLongerActsAndEscapeTakesTheOptionsAwayWithTheSelection()
    {
        var (village, barrack) = VillageWith(TrainingVillage.Barrack);
        using var _ = village;
        var mine = village.Add(TrainingVillage.GoldMine, 16, 26);
        TrainingVillage.Tap(village, barrack);
        village.Host.RunSeconds(0.5f);

        // The options belong to the selection: Escape lets go of the selection, and they leave with it.
        var dropped = Options;
        village.Host.Keys.Press(Key.Escape);
        Assert.Null(village.Scene.selectedItem);
        Assert.True(dropped.isHiding);
        TrainingVillage.Tap(village, barrack);
        village.Host.RunSeconds(0.5f);

        var first = Options;
        TrainingVillage.Tap(village, mine);
        // Calls the handlers directly, bypassing the pointer, so the window itself has to refuse.
        // It is still alive here, as no frame has passed since the tap on the mine.
        first.OnClickRemoveButton();
        first.OnClickTrainButton();
        village.Host.Step(1);

        // Both items are checked, as a late removal could hit either the window's own item or the
        // one now selected.
        Assert.Contains(mine, village.Scene.GetAllItems());
        Assert.Contains(barrack, village.Scene.GetAllItems());
        Assert.DoesNotContain(UIManager.instance.windowInstances, w => w is TrainTroopsWindowScript);
    }

    /// <summary>
    /// Follows one removal through every place that knows the item: save file, item list, object,
    /// ground cell and the next start.
    /// </summary>
    [Fact]
    public void RemoveTakesTheItemOffTheGroundAndItsRecordOutOfTheSaveFile()
    {
        using var village = new VillageHost();
        // Picks a tree that no control covers, since a tap there would land on the control and
        // select nothing.
        var tree = village.ItemsNamed("Pine Tree").First(t => village.Host.World.Ui.IsOverControl(_ScreenOf(village, t)) == false);
        int treesBefore = village.ItemsNamed("Pine Tree").Count;
        // The comma after the number belongs to the search: without it, id 1 would also be found
        // in a record with id 12.
        Assert.Contains($"\"instanceId\":{tree.instanceId},", File.ReadAllText(village.SaveFile));
        TrainingVillage.Tap(village, tree);
        Assert.Same(tree, village.Scene.selectedItem);
        village.Host.RunSeconds(0.5f);

        village.Host.Click("RemoveButton");

        // The window is still on its way out here, so Options finds it; half a second later the
        // instance must be null.
        Assert.True(Options.isHiding);
        Assert.DoesNotContain($"\"instanceId\":{tree.instanceId},", File.ReadAllText(village.SaveFile));
        Assert.DoesNotContain(tree, village.Scene.GetAllItems());
        Assert.Equal(treesBefore - 1, village.ItemsNamed("Pine Tree").Count);
        Assert.False(tree.Exists());
        Assert.Null(village.Ground.GetItemInPosition(tree.GetPosition()));
        village.Host.RunSeconds(0.5f);
        Assert.Null(ItemOptionsWindowScript.instance);

        // And it stays gone on the next start.
        using var again = new VillageHost(village.DataFolder);
        Assert.Equal(treesBefore - 1, again.ItemsNamed("Pine Tree").Count);
    }

    /// <summary>
    /// The west wall's first picture tile shows frame 1 with a neighbour on its east side and frame
    /// 0 alone. Removing the east wall therefore has to refresh the wall beside it, not only clear
    /// its own cell.
    /// </summary>
    [Fact]
    public void RemovingAWallUnjoinsItsNeighbour()
    {
        using var village = TrainingVillage.Empty();
        const int wall = 7666;
        var west = village.Add(wall, 22, 22);
        var east = village.Add(wall, 23, 22);
        village.Host.Step(1);
        var westTile = west.Renderer.GetRenderQuads()[0].GetComponent<TextureSheetAnimationScript>()!;
        Assert.Equal(1, westTile.currentFrame);

        TrainingVillage.Tap(village, east);
        village.Host.RunSeconds(0.5f);
        village.Host.Click("RemoveButton");

        Assert.Equal(0, westTile.currentFrame);
    }

    private static Vector2 _ScreenOf(VillageHost village, BaseItemScript item) =>
        village.Host.WorldToScreen(item.GetPosition() + new Vector3(0.5f, 0.5f, 0.5f));

    /// <summary>
    /// Takes the save text, the items and the number of living windows before the click and
    /// compares them half a second later, so that a delayed effect would show up as well.
    /// </summary>
    [Fact]
    public void UpgradeChangesNothing()
    {
        var (village, item) = VillageWith(TrainingVillage.Barrack);
        using var _ = village;
        TrainingVillage.Tap(village, item);
        village.Host.RunSeconds(0.5f);
        var saved = File.ReadAllText(village.SaveFile);
        var items = village.Scene.GetAllItems();
        int windows = UIManager.instance.windowInstances.Count(w => w.Exists());

        village.Host.Click("UpgradeButton");
        village.Host.RunSeconds(0.5f);

        Assert.Equal(saved, File.ReadAllText(village.SaveFile));
        Assert.Equal(items, village.Scene.GetAllItems());
        Assert.Same(item, village.Scene.selectedItem);
        Assert.False(Options.isHiding);
        Assert.Equal(windows, UIManager.instance.windowInstances.Count(w => w.Exists()));
    }

    [Theory]
    [InlineData("InfoButton")]
    [InlineData("TrainButton")]
    public void TheInfoAndTrainButtonsOpenTheirWindowsForTheSelectedItem(string button)
    {
        var (village, barrack) = VillageWith(TrainingVillage.Barrack);
        using var _ = village;
        TrainingVillage.Tap(village, barrack);
        village.Host.RunSeconds(0.5f);

        village.Host.Click(button);

        // The pattern reads as w is (InfoWindowScript or TrainTroopsWindowScript), so Exists
        // applies to both types. Single then fails if neither window opened or if both did.
        var opened = UIManager.instance.windowInstances.Where(w => w.Exists() && w is InfoWindowScript or TrainTroopsWindowScript).ToList();
        var window = Assert.Single(opened);
        if (button == "InfoButton") Assert.Same(barrack, Assert.IsType<InfoWindowScript>(window)._baseItem);
        else Assert.Same(barrack, Assert.IsType<TrainTroopsWindowScript>(window)._selectedBarrack);
    }
}
