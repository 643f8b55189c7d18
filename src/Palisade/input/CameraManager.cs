using System.Numerics;
using Palisade.Platform;

namespace Palisade;

/// <summary>
/// The village's input and camera component. A stand-in: it holds the camera and the five gesture
/// events the scene controller subscribes to; reading the pointer, panning, zooming and the shake
/// come with the camera and input work.
/// </summary>
public sealed class CameraManager : Behaviour
{
    /// <summary>What a gesture event carries: the ground point under the finger and the item concerned.</summary>
    public sealed class CameraEvent
    {
        public Vector3 point;
        public BaseItemScript? baseItem;
    }

    public static CameraManager instance = null!;

    /// <summary>The orthographic camera that looks at the village.</summary>
    public Camera MainCamera = null!;

#pragma warning disable CS0067 // raised once gesture recognition lands
    public event Action<CameraEvent>? OnItemTap;
    public event Action<CameraEvent>? OnItemDragStart;
    public event Action<CameraEvent>? OnItemDrag;
    public event Action<CameraEvent>? OnItemDragStop;
    public event Action<CameraEvent>? OnTapGround;
#pragma warning restore CS0067

    protected override void Awake() => instance = this;

    /// <summary>Shakes the camera by an amount (world units) for a duration (seconds); the stand-in keeps it still.</summary>
    public void ShakeCamera(float amount, float duration) { }
}
