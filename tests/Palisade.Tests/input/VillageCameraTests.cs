/*
 * Runs the whole village without a window and checks how its camera answers to wheel, fingers,
 * pointer drags, window size and a falling building. Input goes in through the host's pointer and
 * touches, frames are stepped, and the outcome is read from the camera's size and position or from
 * where the corners of the bounds land on the screen. Screen coordinates run from the bottom left,
 * so a bottom-right corner held in place reads as (width, 0). The camera manager and the bounds
 * are reached through static instances, which belong to the running village.
 */
using System.Numerics;
using Palisade.Input;
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Tests.Village;

namespace Palisade.Tests.Input;

/// <summary>The camera of the running village: wheel, pinch, pan with glide and clamp, and the shake of a falling building.</summary>
public class VillageCameraTests
{
    private static Camera CameraOf(VillageHost village) => CameraManager.instance.MainCamera;

    /// <summary>
    /// The third value is zero for both fingers, so a pinch can be told only from their ids and
    /// positions.
    /// </summary>
    private static Touch Finger(int id, Vector2 at, TouchPhase phase) => new(id, at, Vector2.Zero, phase);

    [Fact]
    public void TheWheelZoomsByTwoTenthsANotchAndPinchingApartZoomsIn()
    {
        using var village = new VillageHost();
        var camera = CameraOf(village);
        Assert.Equal(VillageScene.StartOrthographicSize, camera.orthographicSize);

        village.Host.Pointer.Scroll(1f);
        Assert.Equal(VillageScene.StartOrthographicSize - 0.2f, camera.orthographicSize, 4);

        var centre = new Vector2(640f, 360f);
        // The fingers start 200 pixels apart and then stand 280 apart, a ratio of 1.4. From size
        // 12.8 that leads to about 9.1, inside the range checked below.
        village.Host.Touches.Set(Finger(0, centre - new Vector2(100f, 0f), TouchPhase.Began), Finger(1, centre + new Vector2(100f, 0f), TouchPhase.Began));
        // The same positions are sent 30 times to give the zoom frames to settle in.
        for (int i = 0; i < 30; i++)
            village.Host.Touches.Set(Finger(0, centre - new Vector2(140f, 0f), TouchPhase.Moved), Finger(1, centre + new Vector2(140f, 0f), TouchPhase.Moved));
        Assert.InRange(camera.orthographicSize, 7f, 10f);
    }

    [Fact]
    public void AFlickOfTheGroundGlidesOnAndThePanNeverLeavesTheBounds()
    {
        using var village = new VillageHost();
        var camera = CameraOf(village);
        var start = new Vector2(640f, 360f);
        village.Host.Pointer.Press(start);
        // The ground follows the pointer to the left, which means the view itself travels right.
        for (int i = 1; i <= 6; i++) village.Host.Pointer.MoveTo(start + new Vector2(-20f * i, 0f));
        village.Host.Pointer.Release();
        var atRelease = camera.transform.position;
        // The button is up by now, so movement in this frame can come only from the glide.
        village.Host.Step(1);
        var firstGlide = camera.transform.position - atRelease;
        Assert.True(Vector3.Dot(firstGlide, camera.transform.right) > 0.5f, "the view glides on towards the right");

        // The ground dragged far to the upper left shows the lower right: the bounds' bottom-right
        // corner is held on the screen's corner.
        village.Host.Pointer.Press(start);
        // The pointer ends 3200 pixels left and 2000 up, far more than the view can follow within
        // its bounds.
        for (int i = 1; i <= 40; i++) village.Host.Pointer.MoveTo(start + new Vector2(-80f * i, 50f * i));
        village.Host.Step(5);
        village.Host.Pointer.Release();
        village.Host.Step(60);
        var corner = camera.WorldToScreenPoint(CameraBoundScript.instance.CameraClampBottomRightPosition);
        Assert.Equal(1280f, corner.X, 0);
        Assert.Equal(0f, corner.Y, 0);
    }

    [Theory]
    // The ground dragged far one way (pixels a step) → the corner of the bounds held on the screen's edges.
    [InlineData(-80f, 50f, false)]
    [InlineData(80f, -50f, true)]
    public void AWindowMadeWiderKeepsTheViewInsideTheBounds(float stepX, float stepY, bool topLeft)
    {
        using var village = new VillageHost();
        var camera = CameraOf(village);
        var start = new Vector2(640f, 360f);
        village.Host.Pointer.Press(start);
        for (int i = 1; i <= 40; i++) village.Host.Pointer.MoveTo(start + new Vector2(stepX * i, stepY * i));
        village.Host.Pointer.Release();
        // The glide has to be over, so that what happens next is due to the new width alone.
        village.Host.RunUntil(() => CameraManager.instance.panVelocity == Vector3.Zero, 10f, "the glide to end");

        // The orthographic size fixes the height of the view, so 1600 pixels instead of 1280 show
        // a quarter more ground sideways. A view resting on a side bound would look past it unless
        // it is clamped again.
        village.Host.World.ScreenWidth = 1600;
        village.Host.Step(1);

        var bounds = CameraBoundScript.instance;
        var corner = camera.WorldToScreenPoint(topLeft ? bounds.CameraClampTopLeftPosition : bounds.CameraClampBottomRightPosition);
        Assert.Equal(topLeft ? 0f : 1600f, corner.X, 0);
        Assert.Equal(topLeft ? 720f : 0f, corner.Y, 0);
    }

    [Fact]
    public void AWindowMadeWideAndBackShowsWhatItShowedBefore()
    {
        using var village = new VillageHost();
        var camera = CameraOf(village).transform;
        // Compared exactly further down, so the round trip has to bring back the remembered
        // position and not one merely close to it.
        var opening = camera.localPosition;

        // So wide that the view is larger than the bounds, which push it aside.
        village.Host.World.ScreenHeight = 180;
        // At 1280 by 180 the view has four times the width for its height that it has at 720.
        village.Host.Step(1);
        Assert.NotEqual(opening, camera.localPosition);
        village.Host.World.ScreenHeight = 720;
        village.Host.Step(1);
        Assert.Equal(opening, camera.localPosition);

        // A view the player moved since is the one the next round trip comes back to.
        CameraManager.instance.PanBy(new Vector3(-2f, 0f, 2f));
        var panned = camera.localPosition;
        // Makes sure that the pan really moved the view; otherwise the second round trip would
        // repeat the first.
        Assert.True(Vector3.Distance(opening, panned) > 1f);
        village.Host.World.ScreenHeight = 180;
        village.Host.Step(1);
        village.Host.World.ScreenHeight = 720;
        village.Host.Step(1);
        Assert.Equal(panned, camera.localPosition);
    }

    [Fact]
    public void AFallingBuildingShakesTheViewWhichComesBackToRest()
    {
        using var village = new VillageHost();
        var camera = CameraOf(village);
        var rest = camera.transform.position;
        var barrack = Assert.Single(village.ItemsNamed("Barrack"));
        var hitter = village.ItemsNamed("SwordMan").First();
        // Caps the hits, so that a barrack that does not fall fails the test instead of hanging
        // it.
        int hits = 0;
        while (!barrack.isDestroyed && hits++ < 100000) barrack.OnReceiveHit(hitter);
        Assert.True(barrack.isDestroyed);
        // The shake is switched on by the fatal hit itself, before a frame has run.
        Assert.True(CameraManager.instance.isShaking);

        village.Host.Step(1);
        Assert.NotEqual(rest, camera.transform.position);
        // Rest is compared only after the shake ends, and it has to end within a second.
        village.Host.RunUntil(() => !CameraManager.instance.isShaking, 1f, "the shake to end");
        Assert.True(Vector3.Distance(rest, camera.transform.position) < 1e-4f);
    }
}
