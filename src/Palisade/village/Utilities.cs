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

    // The two below are worked out where the items' facing needs them, which may not reach up here.

    /// <inheritdoc cref="ScreenAngle.Clockwise"/>
    public static float ClockwiseAngleOf3Points(Vector2 A, Vector2 B, Vector2 C) => ScreenAngle.Clockwise(A, B, C);

    /// <inheritdoc cref="CameraManager.ScreenPositionOf"/>
    public static Vector2 GetScreenPosition(Vector3 position) => CameraManager.ScreenPositionOf(position);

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
