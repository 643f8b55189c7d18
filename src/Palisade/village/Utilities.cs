using System.Numerics;
using System.Text.RegularExpressions;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;

namespace Palisade.Village;

/// <summary>Small helpers used across the village game.</summary>
public static class Utilities
{
    private static readonly Regex _floatPattern = new(@"^-?[0-9]*(?:\.[0-9]*)?$", RegexOptions.CultureInvariant);
    private static readonly Regex _intPattern = new(@"([-+]?[0-9]+)", RegexOptions.CultureInvariant);

    /// <summary>A fresh copy of the template under the parent, keeping the template's local placement; shown or hidden.</summary>
    public static GameObject CreateInstance(ObjectTemplate template, GameObject? parent, bool isActive)
    {
        var copy = template.Instantiate(parent?.transform, isActive);
        // Templates may build their tree hidden so that fields are set before anything wakes up.
        copy.SetActive(isActive);
        return copy;
    }

    /// <summary>A new drawing quad under the items container.</summary>
    public static RenderQuadScript CreateRenderQuad()
    {
        var scene = SceneManager.instance;
        var quad = CreateInstance(scene.RenderQuad, scene.ItemsContainer, true);
        return quad.GetComponent<RenderQuadScript>()
               ?? throw new InvalidOperationException("The RenderQuad template has no RenderQuadScript.");
    }

    /// <summary>
    /// The angle at B from the ray towards A to the ray towards C, turning clockwise, in degrees in [0, 360).
    /// With screen axes (x right, y up) a quarter turn from (0, 1) to (1, 0) is 90.
    /// </summary>
    public static float ClockwiseAngleOf3Points(Vector2 A, Vector2 B, Vector2 C)
    {
        var u = A - B;
        var v = C - B;
        float theta = _UnsignedAngle(u, v);
        float cross = u.X * v.Y - u.Y * v.X;
        float a = (cross >= 0f ? 1f : -1f) * theta;
        return a > 0f ? 360f - a : -a;
    }

    private static float _UnsignedAngle(Vector2 u, Vector2 v)
    {
        double lengths = Math.Sqrt((double)u.LengthSquared() * v.LengthSquared());
        if (lengths < 1e-15) return 0f;
        double cos = Math.Clamp(Vector2.Dot(u, v) / lengths, -1.0, 1.0);
        return (float)(Math.Acos(cos) * 180.0 / Math.PI);
    }

    /// <summary>The screen pixel (origin bottom-left) of a world point through the village camera; depth dropped.</summary>
    public static Vector2 GetScreenPosition(Vector3 position)
    {
        var camera = CameraManager.instance.Exists() ? CameraManager.instance.MainCamera : null;
        camera ??= Camera.main;
        if (camera == null) return Vector2.Zero;
        var p = camera.WorldToScreenPoint(position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Keeps text that reads as a plain decimal number (also "-", "." and "-12."), else "0"; empty stays empty.</summary>
    public static string CleanStringForFloat(string? input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        return _floatPattern.IsMatch(input) ? input : "0";
    }

    /// <summary>Keeps any text that holds a digit, whole; else "0"; empty stays empty.</summary>
    public static string CleanStringForInt(string? input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        return _intPattern.IsMatch(input) ? input : "0";
    }
}
