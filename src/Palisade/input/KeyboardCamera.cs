using System.Numerics;
using Palisade.Platform;

namespace Palisade.Input;

/// <summary>
/// The view from the keyboard: the arrow keys or W A S D pan while held, + and − (and Page Up and Page
/// Down) zoom in steps larger than a wheel notch's, Home goes back to the view the village opens with.
/// </summary>
public sealed class KeyboardCamera : Behaviour
{
    /// <summary>Screen heights per second a held pan key moves the view, at any zoom.</summary>
    public const float PanScreensPerSecond = 0.6f;

    /// <summary>Change of the half view height per zoom key press, in world units (a wheel notch changes it by 0.2).</summary>
    public const float ZoomStep = 2f;

    // Set when the scene is built.
    public CameraManager Camera = null!;
    /// <summary>The ground point and half view height Home returns to.</summary>
    public Vector3 HomeLookAt;
    public float HomeSize = 13f;

    protected override void Update()
    {
        // The camera belongs to the hand that drags an item.
        if (!Camera.Exists() || !Camera.MainCamera.Exists() || Camera.isDraggingBaseItem) return;

        if (GameInput.GetKeyDown(Key.Home))
        {
            Camera.LookAt(HomeLookAt, HomeSize);
            return;
        }

        int zoomSteps = 0;
        if (GameInput.GetKeyDown(Key.Plus)) zoomSteps--;
        if (GameInput.GetKeyDown(Key.PageUp)) zoomSteps--;
        if (GameInput.GetKeyDown(Key.Minus)) zoomSteps++;
        if (GameInput.GetKeyDown(Key.PageDown)) zoomSteps++;
        if (zoomSteps != 0) Camera.ZoomBy(zoomSteps * ZoomStep);

        // An arrow and its letter held together pan once, not twice as fast.
        var direction = new Vector2(
            _Held(Key.Right, Key.D) - _Held(Key.Left, Key.A),
            _Held(Key.Up, Key.W) - _Held(Key.Down, Key.S));
        if (direction == Vector2.Zero) return;

        var view = Camera.MainCamera;
        // Moving the camera along its own axes moves the picture by the same amount on the screen.
        float distance = PanScreensPerSecond * 2f * view.orthographicSize * GameTime.deltaTime;
        var step = (view.transform.right * direction.X + view.transform.up * direction.Y) * distance;
        Camera.PanBy(step);
    }

    private static float _Held(Key arrow, Key letter) => GameInput.GetKey(arrow) || GameInput.GetKey(letter) ? 1f : 0f;
}
