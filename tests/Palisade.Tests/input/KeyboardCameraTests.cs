/*
 * Steers the running village's camera with scripted keys and checks the result through what the
 * player sees: where a ground point falls on the 1280 by 720 screen, or the orthographic size. A
 * test starts a VillageHost, holds or presses keys, lets frames run where the view needs time to
 * settle, and then measures. Vector2Comparer gives the screen positions a tolerance in pixels.
 */
using System.Numerics;
using Palisade.Input;
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Tests.Village;

namespace Palisade.Tests.Input;

/// <summary>The view from the keyboard on the running village: held pan keys, zoom steps and Home.</summary>
public class KeyboardCameraTests
{
    private static Camera CameraOf() => CameraManager.instance.MainCamera;

    // 20 frames at 0.6 screen heights a second move the view by a fifth of 720 pixels: 144.
    [Theory]
    [InlineData(new[] { Key.Right }, -144f, 0f)]
    [InlineData(new[] { Key.D }, -144f, 0f)]
    [InlineData(new[] { Key.Left }, 144f, 0f)]
    [InlineData(new[] { Key.A }, 144f, 0f)]
    [InlineData(new[] { Key.Up }, 0f, -144f)]
    [InlineData(new[] { Key.W }, 0f, -144f)]
    [InlineData(new[] { Key.Down }, 0f, 144f)]
    [InlineData(new[] { Key.S }, 0f, 144f)]
    [InlineData(new[] { Key.Right, Key.D }, -144f, 0f)]
    [InlineData(new[] { Key.Right, Key.Up }, -144f, -144f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    public void HeldPanKeysMoveTheGroundAcrossTheScreen(Key[] keys, float dx, float dy)
    {
        using var village = new VillageHost();
        var middle = village.Host.WorldToScreen(VillageScene.StartLookAt);
        // The start point must lie in the middle first, since the offsets below are counted from
        // there.
        Assert.Equal(new Vector2(640f, 360f), middle, new Vector2Comparer(0.5f));

        _HoldTogether(village.Host, keys, 20);

        var now = village.Host.WorldToScreen(VillageScene.StartLookAt);
        Assert.Equal(new Vector2(640f + dx, 360f + dy), now, new Vector2Comparer(1f));
    }

    [Fact]
    public void APanKeyHeldLongNeverTakesTheViewOutOfTheBounds()
    {
        using var village = new VillageHost();
        // At 432 pixels a second, 600 frames ask for 4320 pixels, more than three screen widths,
        // so the view is sure to run into the bounds.
        village.Host.Keys.Hold(Key.Right, 600);
        var corner = CameraOf().WorldToScreenPoint(CameraBoundScript.instance.CameraClampBottomRightPosition);
        Assert.Equal(1280f, corner.X, 0);
    }

    /// <summary>
    /// A step changes the size by 2 from the opening 13. Five steps in would give 3 and stop at 5;
    /// nine steps out would give 31 and stop at 28.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Plus }, 11f)]
    [InlineData(new[] { Key.PageUp }, 11f)]
    [InlineData(new[] { Key.Minus }, 15f)]
    [InlineData(new[] { Key.PageDown }, 15f)]
    [InlineData(new[] { Key.Plus, Key.Plus, Key.Plus, Key.Plus, Key.Plus }, 5f)]
    [InlineData(new[] { Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.Minus, Key.Minus }, 28f)]
    public void ZoomKeysStepTheViewWithinTheSizesItRestsAt(Key[] presses, float size)
    {
        using var village = new VillageHost();
        foreach (var key in presses) village.Host.Keys.Press(key);
        village.Host.Step(60);
        Assert.Equal(size, CameraOf().orthographicSize, 3);
    }

    [Fact]
    public void HomeBringsBackTheViewTheVillageOpensWith()
    {
        using var village = new VillageHost();
        // Shift, zoom and a mouse drag together put both position and size off, so Home has to
        // restore the two of them.
        village.Host.Keys.Hold(Key.Left, 40);
        village.Host.Keys.Press(Key.Minus);
        village.Host.Pointer.Press(new Vector2(640f, 360f));
        village.Host.Pointer.MoveTo(new Vector2(900f, 500f), frames: 10);
        village.Host.Pointer.Release();

        village.Host.Keys.Press(Key.Home);
        village.Host.Step(30);

        Assert.Equal(13f, CameraOf().orthographicSize, 3);
        Assert.Equal(new Vector2(640f, 360f), village.Host.WorldToScreen(VillageScene.StartLookAt), new Vector2Comparer(0.5f));
    }

    /// <summary>
    /// Hold runs the frames, so the other keys must go down before it and come up after it. The
    /// array needs at least one key.
    /// </summary>
    private static void _HoldTogether(HeadlessHost host, Key[] keys, int frames)
    {
        foreach (var key in keys.Skip(1)) host.Keys.Down(key);
        host.Keys.Hold(keys[0], frames);
        foreach (var key in keys.Skip(1)) host.Keys.Up(key);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code, which a
        /// constant ensures.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
