using System.Numerics;
using Palisade.Grid;
using Palisade.Platform;

namespace Palisade.Input;

/// <summary>
/// The rectangle the village camera may show, in this object's local x-y plane, centred on the object.
/// The camera clamp keeps the top-left corner at or beyond the top and left screen edges and the
/// bottom-right corner at or beyond the bottom and right ones.
/// </summary>
public sealed class CameraBoundScript : Behaviour
{
    public static CameraBoundScript instance = null!;

    /// <summary>Only width and height count, in local units of this object.</summary>
    private RectF _Bound;

    /// <summary>World position of the rectangle's top-left corner.</summary>
    public Vector3 CameraClampTopLeftPosition;
    /// <summary>World position of the rectangle's bottom-right corner.</summary>
    public Vector3 CameraClampBottomRightPosition;

    // The village bounds lie in the camera's picture plane through the middle of the ground, so that
    // the rectangle shows up on the screen as a rectangle; a margin of grass is left round the diamond
    // of the 44 × 44 ground (about 62 × 31 units across as the camera sees it).
    private const float _villageBoundWidth = 80f;
    private const float _villageBoundHeight = 46f;

    public RectF Bound
    {
        get => _Bound;
        set
        {
            _Bound = value;
            _UpdateBoundPositions();
        }
    }

    protected override void Awake()
    {
        instance = this;
        _UpdateBoundPositions();
    }

    protected override void LateUpdate()
    {
        // Recomputed only after the object moved, not every frame.
        if (!transform.hasChanged) return;
        _UpdateBoundPositions();
        transform.hasChanged = false;
    }

    private void _UpdateBoundPositions()
    {
        var centre = transform.position;
        var half = transform.TransformPoint(new Vector3(-_Bound.width / 2f, _Bound.height / 2f, 0f)) - centre;
        CameraClampTopLeftPosition = centre + half;
        CameraClampBottomRightPosition = centre - half;
    }

    /// <summary>The bounds of the village: over the middle of the ground, turned like the village camera.</summary>
    public static CameraBoundScript CreateVillageBounds(Quaternion cameraRotation)
    {
        var go = new GameObject("CameraBound");
        go.transform.position = new Vector3(GroundManager.nodeWidth / 2f, 0f, GroundManager.nodeHeight / 2f);
        go.transform.rotation = cameraRotation;
        var bounds = go.AddComponent<CameraBoundScript>();
        bounds.Bound = new RectF(0f, 0f, _villageBoundWidth, _villageBoundHeight);
        return bounds;
    }
}
