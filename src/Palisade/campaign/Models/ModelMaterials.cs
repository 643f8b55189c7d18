using Palisade.Platform;

namespace Palisade.Campaign.Models;

/// <summary>The materials the campaign's models share; their colours are in the vertices.</summary>
public static class ModelMaterials
{
    /// <summary>Solid models, lit by the scene's sun and fill light.</summary>
    public static readonly Material Lit = new("CampaignLit") { shading = Shading.Lit, depthTest = true };

    /// <summary>Soft contact shadows: blended over the ground after the solid models, tested against their depth.</summary>
    public static readonly Material Shadow = new("CampaignShadow")
    {
        depthTest = true, renderQueue = 2500, color = Color.white.WithAlpha(0.62f),
    };

    /// <summary>The sky dome: drawn first and behind everything, at its own colours.</summary>
    public static readonly Material Sky = new("CampaignSky") { renderQueue = 1000 };

    /// <summary>A shadow mesh under an object, moving, turning and hiding with it.</summary>
    public static GameObject AddShadow(Transform owner, Mesh shadow)
    {
        var go = new GameObject("Shadow", owner);
        go.AddComponent<MeshFilter>().mesh = shadow;
        go.AddComponent<MeshRenderer>().material = Shadow;
        return go;
    }
}
