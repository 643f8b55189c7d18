/*
 * Plays mouse and touch gestures into a GestureScene and reads the outcome from the camera's
 * position and size. Pointer and touch calls run frames themselves, while Host.Step adds frames
 * without new input, so where a position is read decides which frame it belongs to. Pans are
 * checked by casting a screen pixel back to the ground, clamps by projecting the bounds' corners
 * onto the 1280 × 720 screen in Corners. The size starts at 12, inside the band from 5 to 28 where
 * no spring acts, so a pinch or a wheel notch can be calculated without it.
 */
using System.Numerics;
using Palisade.Input;
using Palisade.Platform;

namespace Palisade.Tests.Input;

/// <summary>Pan and glide, pinch and wheel zoom with the soft band, the clamp to the bounds and the shake.</summary>
public class CameraMotionTests
{
    /// <summary>
    /// Taken from the host, so the expected decay and spring steps follow the frame length that the
    /// scene really runs with.
    /// </summary>
    private const float Frame = HeadlessHost.FrameSeconds;

    /// <summary>
    /// The third value is zero for each finger, so a gesture in these tests shows only in the
    /// positions that change from one Set to the next.
    /// </summary>
    private static Touch Finger(int id, Vector2 at, TouchPhase phase) => new(id, at, Vector2.Zero, phase);

    [Fact]
    public void APanKeepsTheGroundItGrabbedUnderTheFinger()
    {
        using var scene = new GestureScene();
        // The ground point is read after the pan has begun, not at the press, so whatever the
        // start of the pan does to the view is left out of the comparison.
        var from = scene.StartPan(60f, frames: 2);
        Assert.True(scene.Manager.isPanningScene);
        var grabbed = scene.GroundUnder(scene.Pointer.Position);

        for (int i = 1; i <= 5; i++)
        {
            // Continues from the 60 pixels already dragged and also moves down, to an offset of
            // (260, -125) in the end, so both screen axes are tested.
            scene.Pointer.MoveTo(from + new Vector2(60f + 40f * i, -25f * i));
            var under = scene.GroundUnder(scene.Pointer.Position);
            Assert.Equal(grabbed.X, under.X, 3);
            Assert.Equal(grabbed.Z, under.Z, 3);
        }
        scene.Pointer.Release();
    }

    [Fact]
    public void AfterThePanTheViewGlidesOnWithADecayingStepUntilItIsBelowFiveHundredths()
    {
        using var scene = new GestureScene();
        var from = scene.StartPan(40f, frames: 2);
        // Steady steps over more than the time the release speed is taken from: the glide starts from that step.
        for (int i = 1; i <= 8; i++) scene.Pointer.MoveTo(from + new Vector2(40f + 9f * i, 0f));
        // Read before the release: this is the step in world units that the glide has to start
        // from.
        var lastStep = scene.Manager.panVelocity;
        Assert.True(lastStep.Length() > 0.2f);

        var before = scene.CameraPosition;
        scene.Pointer.Release();
        var steps = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            // Measured before the frame is run: the first entry is the step made during Release
            // itself, and each Step(1) supplies the next one.
            var now = scene.CameraPosition;
            steps.Add(Vector3.Distance(before, now));
            before = now;
            scene.Host.Step(1);
        }

        // Each step is the one before, less 2 × frame time of it.
        float factor = 1f - 2f * Frame;
        // The first glide step is already decayed once. With frames of 1/60 s the factor would be
        // 1 - 2/60 ≈ 0.967.
        Assert.Equal(lastStep.Length() * factor, steps[0], 3);
        for (int i = 1; i < 5; i++) Assert.Equal(steps[i - 1] * factor, steps[i], 3);
        int stopped = steps.FindIndex(s => s < 1e-4f);
        Assert.True(stopped > 5, "the glide goes on for a while");
        // The step that falls below 0.05 is still carried out and the glide ends after it. The
        // step before was at least 0.05, so this one is at least 0.05 × factor; the 0.99 only
        // allows for rounding.
        Assert.True(steps[stopped - 1] >= 0.05f * factor * 0.99f && steps[stopped - 1] < 0.05f, $"the last step {steps[stopped - 1]} is the one that fell below 0.05");
        Assert.All(steps.Skip(stopped), s => Assert.True(s < 1e-4f));
    }

    [Fact]
    public void TheGlideGoesOnWhileTheMouseRestsOverAControl()
    {
        using var scene = new GestureScene();
        var from = scene.StartPan(40f, frames: 2);
        scene.Pointer.MoveTo(from + new Vector2(49f, 0f));
        scene.Pointer.Release();

        // This move happens after the release, with no button down. The starting position is read
        // after it, so only the glide counts in the distance.
        scene.Pointer.MoveTo(scene.Button.rectTransform.screenRect.center);
        var before = scene.CameraPosition;
        scene.Host.Step(5);
        Assert.True(Vector3.Distance(before, scene.CameraPosition) > 0.5f, "the view glides on under the control");
    }

    [Fact]
    public void AMouseThatReportsEveryOtherFrameStillGlidesOnFromItsMeanStepAtTheRelease()
    {
        using var scene = new GestureScene();
        var from = scene.StartPan(60f, frames: 2);
        float moved = 0f;
        for (int i = 1; i <= 6; i++)
        {
            var before = scene.CameraPosition;
            scene.Pointer.MoveTo(from + new Vector2(60f + 20f * i, 0f));
            moved = Vector3.Distance(before, scene.CameraPosition);
            // A frame in which the mouse reported nothing.
            scene.Host.Step(1);
        }
        // The last frame before the release brought no movement, so the current step is zero. A
        // glide taken from that step alone would not start; it has to come from the mean over the
        // recent frames.
        Assert.Equal(Vector3.Zero, scene.Manager.panVelocity);

        var atRelease = scene.CameraPosition;
        scene.Pointer.Release();
        float first = Vector3.Distance(atRelease, scene.CameraPosition);
        // About half the moving frames' step: the mean over the last 0.08 s, decayed once.
        Assert.InRange(first, 0.35f * moved, 0.65f * moved);
        scene.Host.Step(5);
        Assert.True(scene.Manager.panVelocity.Length() > 0f, "the view glides on");
    }

    [Fact]
    public void AFingerHeldStillBeforeTheReleaseLeavesNoGlide()
    {
        using var scene = new GestureScene();
        var from = scene.StartPan(120f, frames: 3);
        // Still for longer than the time the release speed is taken from.
        scene.Host.Step((int)MathF.Ceiling(CameraManager.ReleaseSpeedSeconds / Frame) + 1);
        scene.Pointer.Release();
        var atRelease = scene.CameraPosition;
        scene.Host.Step(10);
        // Compared exactly: even the smallest remaining glide step would show.
        Assert.Equal(atRelease, scene.CameraPosition);
    }

    [Theory]
    [InlineData(12f, 1f, 11.8f)]
    [InlineData(12f, -1f, 12.2f)]
    [InlineData(12f, 3f, 11.4f)]
    public void EachWheelNotchChangesTheSizeByTwoTenths(float size, float notches, float expected)
    {
        using var scene = new GestureScene();
        scene.Camera.orthographicSize = size;
        // A positive notch zooms in, so the size shrinks: three notches take 12 to 12 - 3 × 0.2 =
        // 11.4. The results stay inside the soft band, so no spring adds to them.
        scene.Pointer.Scroll(notches);
        Assert.Equal(expected, scene.Camera.orthographicSize, 4);
    }

    [Theory]
    // Inside the band nothing springs; below 5 and above 28 the size comes back by 2 × frame time of the gap.
    [InlineData(4f, 0f, 4f + 1f * 2f * Frame)]
    [InlineData(29f, 0f, 29f - 1f * 2f * Frame)]
    [InlineData(3.2f, 50f, 3f + 2f * 2f * Frame)]
    [InlineData(29.9f, -50f, 30f - 2f * 2f * Frame)]
    public void TheSizeNeverLeavesThreeToThirtyAndSpringsBackIntoFiveToTwentyEight(float size, float notches, float expected)
    {
        using var scene = new GestureScene();
        scene.Camera.orthographicSize = size;
        // The limit applies before the spring, within the same frame: 50 notches would take 3.2 to
        // -6.8, the limit makes it 3, and the spring then adds 2 × frame time of the gap of 2 up
        // to 5. A scroll of 0 shows the spring alone.
        scene.Pointer.Scroll(notches);
        Assert.Equal(expected, scene.Camera.orthographicSize, 4);

        // The spring closes a share of the gap in each frame and so comes ever closer without a
        // fixed last step; hence the many frames and the tolerance of 0.01 around the edges.
        scene.Host.Step(600);
        float settled = scene.Camera.orthographicSize;
        Assert.InRange(settled, 4.99f, 28.01f);
        Assert.True(MathF.Abs(settled - 5f) < 0.01f || MathF.Abs(settled - 28f) < 0.01f);
    }

    [Fact]
    public void PinchingApartZoomsInUntilTheGrabbedGroundIsUnderTheFingersAgain()
    {
        using var scene = new GestureScene();
        var centre = scene.Ground(22f, 22f);
        // The fingers begin 200 pixels apart and end 300 apart. For the same stretch of ground to
        // fit between them, the size must fall to 12 × 200 / 300 = 8, which is still above 5,
        // where the spring would pull it back.
        Vector2 a = centre - new Vector2(100f, 0f), b = centre + new Vector2(100f, 0f);
        scene.Touches.Set(Finger(0, a, TouchPhase.Began), Finger(1, b, TouchPhase.Began));
        float grabbed = Vector3.Distance(scene.GroundUnder(a), scene.GroundUnder(b));

        Vector2 a2 = centre - new Vector2(150f, 0f), b2 = centre + new Vector2(150f, 0f);
        // The same positions are sent for 90 frames because the zoom approaches its goal over
        // several frames and does not reach it with the first.
        for (int i = 0; i < 90; i++) scene.Touches.Set(Finger(0, a2, TouchPhase.Moved), Finger(1, b2, TouchPhase.Moved));

        Assert.True(scene.Camera.orthographicSize < 12f * 0.75f, $"zoomed in to {scene.Camera.orthographicSize}");
        Assert.Equal(grabbed, Vector3.Distance(scene.GroundUnder(a2), scene.GroundUnder(b2)), 2);
    }

    [Fact]
    public void LiftingOneFingerOfAPinchStopsTheZoom()
    {
        using var scene = new GestureScene();
        var centre = scene.Ground(22f, 22f);
        scene.Touches.Set(Finger(0, centre - new Vector2(100f, 0f), TouchPhase.Began), Finger(1, centre + new Vector2(100f, 0f), TouchPhase.Began));
        scene.Touches.Set(Finger(0, centre - new Vector2(160f, 0f), TouchPhase.Moved), Finger(1, centre + new Vector2(160f, 0f), TouchPhase.Moved));
        // Taken after a single frame of pinching, from 200 to 320 pixels apart; the full zoom for
        // that spread would end at 12 × 200 / 320 = 7.5.
        float size = scene.Camera.orthographicSize;
        Assert.True(size < 12f);

        for (int i = 0; i < 30; i++) scene.Touches.Set(Finger(0, centre - new Vector2(160f, 0f), TouchPhase.Stationary));
        // Compared exactly, after 30 frames with one finger resting: neither a leftover of the
        // pinch nor the spring may change the size.
        Assert.Equal(size, scene.Camera.orthographicSize);
    }

    [Fact]
    public void ASecondFingerDuringAPanReanchorsItWithoutAJump()
    {
        using var scene = new GestureScene();
        var from = scene.Ground(22f, 22f);
        scene.Touches.Set(Finger(0, from, TouchPhase.Began));
        for (int i = 1; i <= 4; i++) scene.Touches.Set(Finger(0, from + new Vector2(30f * i, 0f), TouchPhase.Moved));
        Assert.True(scene.Manager.isPanningScene);

        // The first finger stays where its last move left it, so any jump can come only from the
        // second one. That one lands 200 pixels higher and shifts the midpoint by 100 pixels,
        // which the view would follow if the pan kept its old anchor.
        var first = from + new Vector2(120f, 0f);
        var second = first + new Vector2(0f, 200f);
        var before = scene.CameraPosition;
        scene.Touches.Set(Finger(0, first, TouchPhase.Stationary), Finger(1, second, TouchPhase.Began));
        Assert.True(Vector3.Distance(before, scene.CameraPosition) < 1e-3f, "the view does not jump to the midpoint");

        // From now on the pan follows the midpoint.
        var grabbed = scene.GroundUnder((first + second) / 2f);
        var shift = new Vector2(-50f, 30f);
        // Both fingers move by the same amount, so their distance stays at 200 pixels and no zoom
        // mixes with the pan.
        scene.Touches.Set(Finger(0, first + shift, TouchPhase.Moved), Finger(1, second + shift, TouchPhase.Moved));
        var under = scene.GroundUnder((first + second) / 2f + shift);
        Assert.Equal(grabbed.X, under.X, 2);
        Assert.Equal(grabbed.Z, under.Z, 2);
    }

    [Fact]
    public void APortraitWindowPinchesWithoutDividingByZero()
    {
        using var scene = new GestureScene();
        scene.World.World.ScreenWidth = 600;
        scene.World.World.ScreenHeight = 900;
        var centre = new Vector2(300f, 450f);
        scene.Touches.Set(Finger(0, centre - new Vector2(80f, 0f), TouchPhase.Began), Finger(1, centre + new Vector2(80f, 0f), TouchPhase.Began));
        for (int i = 0; i < 10; i++)
            scene.Touches.Set(Finger(0, centre - new Vector2(120f, 0f), TouchPhase.Moved), Finger(1, centre + new Vector2(120f, 0f), TouchPhase.Moved));

        // The ratio reads 1 in a window that is taller than wide, and the pinch has to work with
        // that value.
        Assert.Equal(1f, scene.Manager.screenRatio);
        float size = scene.Camera.orthographicSize;
        // IsFinite rejects both NaN and infinity, the marks a division by zero would leave in the
        // size or, below, in the position.
        Assert.True(float.IsFinite(size) && size < 12f, $"size {size}");
        Assert.True(float.IsFinite(scene.CameraPosition.X) && float.IsFinite(scene.CameraPosition.Z));
    }

    // Screen positions of the bounds' corners through the camera as it stands now.
    private static (Vector3 topLeft, Vector3 bottomRight) Corners(GestureScene scene)
    {
        // The corners are fixed in the world, but their pixels depend on the camera, so the result
        // is out of date as soon as the view moves or zooms; callers ask again after each change.
        var bounds = CameraBoundScript.instance;
        return (scene.Camera.WorldToScreenPoint(bounds.CameraClampTopLeftPosition), scene.Camera.WorldToScreenPoint(bounds.CameraClampBottomRightPosition));
    }

    [Theory]
    // Dragging the ground to the lower right shows the upper left, and the other way round.
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void PanningFarTowardsAnEdgeStopsWithTheBoundsOnTheScreenEdges(float dx, float dy)
    {
        using var scene = new GestureScene();
        var centre = new Vector2(640f, 360f);
        scene.Pointer.Press(centre);
        // Up to 2400 pixels along each axis, more than the screen's width, so the view meets the
        // bounds whatever its starting distance from them.
        for (int i = 1; i <= 40; i++) scene.Pointer.MoveTo(centre + new Vector2(dx, dy) * 60f * i);
        scene.Host.Step(5);
        scene.Pointer.Release();
        // Gives the glide time to run out, so the corners are checked on a view at rest that the
        // glide may have pushed against the bounds as well.
        scene.Host.Step(120);

        // The edges the view was pushed against hold the corners; the other corners lie beyond the screen.
        var (topLeft, bottomRight) = Corners(scene);
        // Screen Y grows upwards, so the top-left corner belongs at (0, 720) and the bottom-right
        // one at (1280, 0). Only the edge pushed against is checked from both sides; for the
        // opposite one it is enough that the corner does not lie inside the screen by more than
        // half a pixel.
        Assert.InRange(topLeft.X, dx > 0 ? -0.5f : float.NegativeInfinity, 0.5f);
        Assert.InRange(bottomRight.X, 1279.5f, dx < 0 ? 1280.5f : float.PositiveInfinity);
        Assert.InRange(topLeft.Y, 719.5f, dy < 0 ? 720.5f : float.PositiveInfinity);
        Assert.InRange(bottomRight.Y, dy > 0 ? -0.5f : float.NegativeInfinity, 0.5f);
    }

    // One pixel's worth of view along the ground's diagonal: the camera looks down by 30°, so a step of
    // (1, 0, 1) rises on the screen by 2 sin 30° sin 45°.
    private static readonly Vector3 Diagonal = new Vector3(1f, 0f, 1f) / (2f * MathF.Sin(30f * Rotations.Deg2Rad) * MathF.Sin(45f * Rotations.Deg2Rad));

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(0f, 20f)]
    public void OneClampPutsACornerInsideTheScreenBackOnItsEdge(float topLeftInside, float bottomRightAbove)
    {
        using var scene = new GestureScene();
        var camera = scene.Camera.transform;
        // World units per pixel: the view is twice the size high and spread over 720 pixels, so at
        // size 12 this is 24 / 720 ≈ 0.033.
        float k = 2f * scene.Camera.orthographicSize / 720f;
        var (topLeft, bottomRight) = Corners(scene);
        // Move the view so that exactly one corner lies inside the screen by the given pixels.
        if (topLeftInside > 0f) camera.localPosition -= camera.right * (topLeftInside - topLeft.X) * k;
        else camera.localPosition -= Diagonal * (bottomRightAbove - bottomRight.Y) * k;
        (topLeft, bottomRight) = Corners(scene);
        // Confirms the set-up before the clamp is tested: the corner really lies inside the screen
        // by the pixels asked for.
        if (topLeftInside > 0f) Assert.Equal(topLeftInside, topLeft.X, 2);
        else Assert.Equal(bottomRightAbove, bottomRight.Y, 2);

        var before = camera.localPosition;
        // Called directly, with no frame in between, so a single call has to make the whole
        // correction.
        scene.Manager.ClampCamera();
        var moved = camera.localPosition - before;
        (topLeft, bottomRight) = Corners(scene);
        if (topLeftInside > 0f) Assert.Equal(0f, topLeft.X, 2);
        else Assert.Equal(0f, bottomRight.Y, 2);
        // The clamp must undo the shift along the same direction. Ten pixels sideways are 10 × k ≈
        // 0.33 units along the camera's right; for the vertical case the view moves along the
        // ground, so its height does not change.
        var expected = topLeftInside > 0f ? camera.right * topLeftInside * k : Diagonal * bottomRightAbove * k;
        Assert.Equal(expected.X, moved.X, 3);
        Assert.Equal(expected.Y, moved.Y, 3);
        Assert.Equal(expected.Z, moved.Z, 3);
    }

    [Fact]
    public void AViewWiderThanTheBoundsIsHeldAgainstTheirRightEdgeAndRestsThere()
    {
        using var scene = new GestureScene();
        // Far more than is needed to reach the limit of 30. The 600 frames that follow let the
        // spring bring the size back to 28, the widest view that can rest.
        for (int i = 0; i < 60; i++) scene.Pointer.Scroll(-10f);
        scene.Host.Step(600);
        Assert.Equal(28f, scene.Camera.orthographicSize, 2);

        var (topLeft, bottomRight) = Corners(scene);
        Assert.True(topLeft.X > 0f, "the bounds are narrower than the view");
        // At size 28 the view is wider than the bounds, so both side corners cannot be on their
        // edges at once; the right one wins and the left one stays inside the screen.
        Assert.Equal(1280f, bottomRight.X, 1);
        var resting = scene.CameraPosition;
        scene.Host.Step(10);
        // Exact equality over ten frames shows that the clamp does not push the view to and fro
        // between the two sides.
        Assert.Equal(resting, scene.CameraPosition);
    }

    [Fact]
    public void TheBoundsCornersFollowANewRectangleAtOnceAndAMoveOfTheirObjectByTheEndOfTheFrame()
    {
        using var scene = new GestureScene();
        var bounds = CameraBoundScript.instance;
        var centre = bounds.transform.position;
        bounds.Bound = new RectF(0f, 0f, 10f, 4f);
        // The rectangle is laid around the object's position: half its width of 10 to the left and
        // half its height of 4 up, along the object's own axes. The opposite corner is the same
        // vector subtracted.
        var half = bounds.transform.right * -5f + bounds.transform.up * 2f;
        // No frame has run since the new rectangle was set, so setting it must update the corners
        // by itself; the move of the object below is given one frame.
        Assert.True(Vector3.Distance(centre + half, bounds.CameraClampTopLeftPosition) < 1e-4f);
        Assert.True(Vector3.Distance(centre - half, bounds.CameraClampBottomRightPosition) < 1e-4f);

        bounds.transform.position += new Vector3(3f, 0f, 0f);
        scene.Host.Step(1);
        Assert.True(Vector3.Distance(centre + half + new Vector3(3f, 0f, 0f), bounds.CameraClampTopLeftPosition) < 1e-4f);
    }

    [Fact]
    public void ASecondShakeRetargetsTheRunningOneWhichEndsHalfASecondLaterWhereTheCameraRests()
    {
        using var scene = new GestureScene();
        var rest = scene.CameraPosition;
        scene.Manager.ShakeCamera(0.5f, 0.5f);
        scene.Host.Step(1);
        Assert.True(scene.Manager.isShaking);
        Assert.NotEqual(rest, scene.CameraPosition);

        scene.Host.RunSeconds(0.2f);
        // Starts 0.2 s into the first shake. Left to itself that one would have about 0.3 s to go,
        // so the 0.5 s measured below can only come from the second call.
        scene.Manager.ShakeCamera(0.5f, 0.5f);
        int frames = 0;
        while (scene.Manager.isShaking && frames < 120)
        {
            // The offset must stay within the strength of one shake, 0.5; two shakes added
            // together could reach twice that. The cap of 120 frames in the loop keeps a shake
            // that does not end from hanging the test.
            Assert.InRange(Vector3.Distance(rest, scene.CameraPosition), 0f, 0.5001f);
            scene.Host.Step(1);
            frames++;
        }
        Assert.InRange(frames * Frame, 0.5f - 2f * Frame, 0.5f + 2f * Frame);
        Assert.True(Vector3.Distance(rest, scene.CameraPosition) < 1e-4f, $"back at {scene.CameraPosition}");
    }

    [Fact]
    public void APanDuringAShakeIsKeptWhenTheShakeEnds()
    {
        using var scene = new GestureScene();
        var rest = scene.CameraPosition;
        scene.Manager.ShakeCamera(0.5f, 0.5f);
        var from = new Vector2(640f, 360f);
        scene.Pointer.Press(from);
        // The drag lies entirely within the 0.5 s of the shake, so the shake's end has to give
        // back its own offset without restoring the position from before the pan.
        scene.Pointer.MoveTo(from + new Vector2(150f, 0f), frames: 5);
        scene.Host.Step(3);
        scene.Pointer.Release();
        scene.Host.RunUntil(() => !scene.Manager.isShaking, 2f, "the shake to end");

        // The pan moved the view along the screen's x; the shake left nothing behind.
        var moved = scene.CameraPosition - rest;
        var right = scene.Camera.transform.right;
        // Dragging to the right moves the camera to the left, hence the negative sign. At size 12,
        // 150 pixels are 150 × 24 / 720 = 5 units; 3 leaves room for what the start of the pan may
        // take.
        Assert.True(Vector3.Dot(moved, right) < -3f, $"moved {moved}");
        // The pan was purely horizontal, so any movement along the camera's up axis would be a
        // remainder of the shake.
        Assert.Equal(0f, Vector3.Dot(moved, scene.Camera.transform.up), 3);
    }
}
