using System.Numerics;

namespace Palisade.ContentTool.Render;

/// <summary>
/// The village camera: orthographic, pitched 30° and turned 45°. Screen x runs to the right, screen y up,
/// depth away from the eye, all in world units.
/// </summary>
public static class Iso
{
    public static readonly float Sin30 = 0.5f, Cos30 = MathF.Sqrt(3f) / 2f, InvSqrt2 = 1f / MathF.Sqrt(2f);

    public static readonly Vector3 Right = new(InvSqrt2, 0, -InvSqrt2);
    public static readonly Vector3 Up = new(Sin30 * InvSqrt2, Cos30, Sin30 * InvSqrt2);
    public static readonly Vector3 Forward = new(Cos30 * InvSqrt2, -Sin30, Cos30 * InvSqrt2);

    /// <summary>Picture pixels per world unit: a 4-cell footprint (4√2 units wide on screen) is 512 pixels wide.</summary>
    public const float PixelsPerUnit = 512f / (4f * 1.41421356f);

    /// <summary>Sheet-offset units per world unit along the picture plane, for sprites drawn with gridSize = the item's size.</summary>
    public const float OffsetUnitsPerWorld = 1f / (1.414f / 256f * 4f);

    /// <summary>Quad width in world units per percent of scale, for sprites drawn with gridSize = the item's size.</summary>
    public const float WorldWidthPerScale = 1.4142f * 4f / 100f;

    public static Vector3 Project(Vector3 p) => new(Vector3.Dot(p, Right), Vector3.Dot(p, Up), Vector3.Dot(p, Forward));

    public static Vector3 Unproject(float sx, float sy, float depth) => sx * Right + sy * Up + depth * Forward;

    /// <summary>The ground point (y = 0) seen at a screen position.</summary>
    public static Vector3 GroundAt(float sx, float sy)
    {
        float sum = sy / (Sin30 * InvSqrt2);   // x + z
        float diff = sx / InvSqrt2;            // x - z
        return new Vector3((sum + diff) / 2, 0, (sum - diff) / 2);
    }

    /// <summary>World direction of each drawn facing, as the eye sees it on screen.</summary>
    public static Vector3 FacingDirection(Facing facing) => facing switch
    {
        Facing.Bottom => Vector3.Normalize(new Vector3(-1, 0, -1)),
        Facing.BottomRight => new Vector3(0, 0, -1),
        Facing.Right => Vector3.Normalize(new Vector3(1, 0, -1)),
        Facing.TopRight => new Vector3(1, 0, 0),
        _ => Vector3.Normalize(new Vector3(1, 0, 1)),
    };
}

/// <summary>The five facings that have sheets of their own; the left ones are mirrored or shared by the game.</summary>
public enum Facing { Bottom, BottomRight, Right, TopRight, Top }
