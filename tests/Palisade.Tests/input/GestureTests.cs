/*
 * Plays presses, moves and releases through a scripted mouse and checks which gesture events the
 * camera manager raises, in which frame and with what item and point. A test builds its own
 * GestureScene, turns ground points, items or a control into screen points for the pointer, then
 * reads Events or the comma-joined Names. A drag needs an item tapped beforehand, so the drag
 * tests begin with TapFirst or StartDraggingBig. Events pile up over a test, and clearing them
 * parts the set-up from the steps under test. Pans raise no event here and show in isPanningScene
 * or the camera position.
 */
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Tests.Input;

/// <summary>Tap, drag, ground tap and pan told apart by the camera manager, through the scripted mouse.</summary>
public class GestureTests
{
    [Fact]
    public void ATapOnAnItemIsReportedOnTheReleaseFrameWithTheItemAndNoPoint()
    {
        using var scene = new GestureScene();
        scene.Pointer.Press(scene.Over(scene.Big));
        // A press alone decides nothing, since it can still turn into a drag or a pan.
        Assert.Empty(scene.Events);

        scene.Pointer.Release();
        var tap = Assert.Single(scene.Events);
        Assert.Equal("tap", tap.name);
        Assert.Equal(scene.Frame, tap.frame);
        Assert.Same(scene.Big, tap.evt.baseItem);
        Assert.Equal(Vector3.Zero, tap.evt.point);
    }

    [Fact]
    public void APressOnTheTappedItemThatMovesDragsItAndTheReleaseThatEndsTheDragIsNoTap()
    {
        using var scene = new GestureScene();
        scene.TapFirst(scene.Big);

        scene.Pointer.Press(scene.Over(scene.Big));
        // This one-frame move passes the drag limit at once, so the start and the first drag come
        // in the same frame and share one event object.
        scene.Pointer.MoveTo(scene.Ground(11.8f, 11.5f));
        Assert.Equal("start,drag", scene.Names());
        var (start, drag) = (scene.Events[0], scene.Events[1]);
        Assert.Equal(start.frame, drag.frame);
        Assert.Same(start.evt, drag.evt);
        Assert.Same(scene.Big, start.evt.baseItem);
        // The point goes from ground to screen and back again, hence the small tolerance.
        Assert.Equal(11.8f, start.evt.point.X, 0.02f);
        Assert.Equal(11.5f, start.evt.point.Z, 0.02f);

        // Three frames of movement add three drags to the start and drag already recorded.
        scene.Pointer.MoveTo(scene.Ground(14f, 11.5f), frames: 3);
        Assert.Equal("start,drag,drag,drag,drag", scene.Names());

        scene.Events.Clear();
        scene.Pointer.Release();
        var stop = Assert.Single(scene.Events);
        Assert.Equal("stop", stop.name);
        Assert.Null(stop.evt.baseItem);
        Assert.Equal(Vector3.Zero, stop.evt.point);
        // The view stayed put: a drag blocks the pan.
        Assert.False(scene.Manager.isPanningScene);
    }

    public enum PressOn { TappedItem, OtherItem, Ground }

    /// <summary>
    /// The limit is 0.2 units on the tapped item and 1 unit elsewhere. In the 0.25 row the move is
    /// spread over four frames and passes 0.2 only in the last, which leaves a single drag between
    /// start and stop. An empty expectation stands for a press that became a pan.
    /// </summary>
    [Theory]
    [InlineData(PressOn.TappedItem, 0.15f, "tap")]
    [InlineData(PressOn.TappedItem, 0.25f, "start,drag,stop")]
    [InlineData(PressOn.OtherItem, 0.5f, "tap")]
    [InlineData(PressOn.OtherItem, 1.2f, "")]
    [InlineData(PressOn.Ground, 0.5f, "ground")]
    [InlineData(PressOn.Ground, 0.95f, "ground")]
    [InlineData(PressOn.Ground, 1.2f, "")]
    public void OnlyThePressOnTheTappedItemDragsAfterPointTwoAndAnyOtherPansAfterOne(PressOn on, float distance, string expected)
    {
        using var scene = new GestureScene();
        scene.TapFirst(scene.Big);
        var start = on switch
        {
            PressOn.TappedItem => new Vector3(11.5f, 0f, 11.5f),
            PressOn.OtherItem => new Vector3(20.5f, 0f, 20.5f),
            _ => new Vector3(30f, 0f, 15f),
        };
        scene.Pointer.Press(scene.Ground(start.X, start.Z));
        scene.Pointer.MoveTo(scene.Ground(start.X + distance, start.Z), frames: 4);
        // Read before the release, while the gesture is still in progress.
        bool panning = scene.Manager.isPanningScene;
        scene.Pointer.Release();

        Assert.Equal(expected, scene.Names());
        Assert.Equal(expected == "", panning);
        if (expected == "ground")
        {
            // The point under the release, not under the press.
            var point = scene.Events[0].evt.point;
            // In the 0.95 row, for example, X must be 30.95 and not 30.
            Assert.Equal(start.X + distance, point.X, 0.02f);
            Assert.Equal(start.Z, point.Z, 0.02f);
        }
    }

    [Fact]
    public void AGroundTapClearsTheTappedItemSoThatTheNextPressOnItCannotDrag()
    {
        using var scene = new GestureScene();
        scene.TapFirst(scene.Big);

        scene.Pointer.Tap(scene.Ground(30f, 30f));
        Assert.Equal("ground", scene.Names());

        scene.Events.Clear();
        scene.Pointer.Press(scene.Over(scene.Big));
        // Were the item still the tapped one, this move would raise a start and a drag. It also
        // stays below the pan limit, which is why the release after it still counts as a tap.
        scene.Pointer.MoveTo(scene.Ground(12f, 11.5f), frames: 2);
        Assert.Empty(scene.Events);
        scene.Pointer.Release();
        Assert.Equal("tap", scene.Names());
    }

    [Fact]
    public void AFingerBackWithinPointTwoOfThePressRaisesNoDragThatFrameAndTheReleaseStillStops()
    {
        using var scene = new GestureScene();
        scene.StartDraggingBig();
        Assert.Equal("start,drag", scene.Names());

        scene.Events.Clear();
        // The drag limit is measured from the press point in this frame too, so coming back near
        // it silences the drag event without ending the drag itself.
        scene.Pointer.MoveTo(scene.Ground(11.6f, 11.5f));
        Assert.Empty(scene.Events);
        Assert.True(scene.Manager.isDraggingBaseItem);

        scene.Pointer.Release();
        Assert.Equal("stop", scene.Names());
    }

    [Fact]
    public void APressWhileADragIsStillUnderWayEndsItFirst()
    {
        using var scene = new GestureScene();
        scene.StartDraggingBig();
        scene.Events.Clear();

        // The button went up outside the window, so no release came.
        scene.Pointer.Press(scene.Ground(30f, 15f));
        // The stop belongs to the old drag. The new press raises nothing of its own yet, as later
        // frames decide what it becomes.
        Assert.Equal("stop", scene.Names());
        Assert.False(scene.Manager.isDraggingBaseItem);
    }

    [Fact]
    public void ADragFrameOverNoGroundRaisesNothingAndNoEventEverCarriesAnInfinitePoint()
    {
        using var scene = new GestureScene();
        scene.StartDraggingBig();
        scene.Events.Clear();

        // Off the ground's edge: below cell (0, 0) on the screen.
        scene.Pointer.MoveTo(scene.Ground(-6f, -6f));
        // With no ground under the pointer there is no point to report, so the frame is skipped.
        // The drag stays alive: the next move back onto the ground raises a drag without a second
        // start.
        Assert.Empty(scene.Events);
        scene.Pointer.MoveTo(scene.Ground(12.5f, 11.5f));
        Assert.Equal("drag", scene.Names());
        scene.Pointer.Release();

        Assert.Equal("drag,stop", scene.Names());
        // The stop passes as well, because its point is zero.
        Assert.All(scene.Events, e => Assert.True(float.IsFinite(e.evt.point.X) && float.IsFinite(e.evt.point.Z)));
    }

    [Fact]
    public void AReleaseOverNoGroundIsNoGroundTap()
    {
        using var scene = new GestureScene();
        scene.Pointer.Tap(scene.Ground(-6f, -6f));
        Assert.Empty(scene.Events);
    }

    [Fact]
    public void APressOnAControlNeverReachesTheGroundEvenWhenReleasedOverIt()
    {
        using var scene = new GestureScene();
        var button = scene.Button.rectTransform.screenRect.center;
        var cameraBefore = scene.CameraPosition;

        scene.Pointer.Tap(button);
        scene.Pointer.Press(button);
        // The gesture belongs to whatever was pressed first, so leaving the control for the ground
        // neither pans the view nor makes the release a ground tap.
        scene.Pointer.MoveTo(scene.Ground(30f, 15f), frames: 6);
        scene.Pointer.Release();

        Assert.Empty(scene.Events);
        Assert.Equal(cameraBefore, scene.CameraPosition);
        // The next press on the ground is the ground's again.
        scene.Pointer.Tap(scene.Ground(30f, 15f));
        Assert.Equal("ground", scene.Names());
    }

    [Fact]
    public void APressOnTheGroundRightAfterAReleaseOverAControlStartsAFreshGesture()
    {
        using var scene = new GestureScene();
        var button = scene.Button.rectTransform.screenRect.center;
        scene.Pointer.Press(scene.Ground(30f, 15f));
        scene.Pointer.MoveTo(button, frames: 1);
        scene.Pointer.Release();

        // Straight from the control to a press elsewhere, without a frame over the ground between.
        var cameraBefore = scene.CameraPosition;
        // Measured from the old press at (30, 15), this point would be about 14 units away, far
        // beyond the pan limit. The view holding still after a half-unit move shows that the
        // distance starts from the new press.
        scene.Pointer.Press(scene.Ground(20f, 25f));
        scene.Pointer.MoveTo(scene.Ground(20.5f, 25f));
        Assert.False(scene.Manager.isPanningScene);
        Assert.Equal(cameraBefore, scene.CameraPosition);
        scene.Pointer.Release();
        Assert.Equal("ground", scene.Names());
    }

    [Fact]
    public void APanGoesOnOverAControlAndItsReleaseThereIsNoTap()
    {
        using var scene = new GestureScene();
        var button = scene.Button.rectTransform.screenRect.center;
        scene.Pointer.Press(button - new Vector2(300f, 200f));
        scene.Pointer.MoveTo(button - new Vector2(150f, 100f), frames: 3);
        Assert.True(scene.Manager.isPanningScene);

        // Taken in mid-pan, so that the comparison below covers just the stretch that ends over
        // the control.
        var before = scene.CameraPosition;
        scene.Pointer.MoveTo(button, frames: 3);
        Assert.NotEqual(before, scene.CameraPosition);
        scene.Pointer.Release();
        Assert.Empty(scene.Events);
    }
}
