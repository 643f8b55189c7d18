namespace Palisade.Platform;

/// <summary>How a surface is shaded: flat colour times picture, or lit by the scene's lights (campaign meshes).</summary>
public enum Shading { Unlit, Lit }

/// <summary>
/// Picture, colour and drawing order of a surface. Materials are shared: every renderer that holds the
/// same material draws with its current values. The drawing sorts by <see cref="renderQueue"/> first.
/// </summary>
public sealed class Material
{
    public string name;
    public Texture? mainTexture;
    public Color color = Color.white;
    /// <summary>Lower queues draw first; transparent world sprites use 3000 and above.</summary>
    public int renderQueue = 2000;
    public Shading shading = Shading.Unlit;
    /// <summary>Whether the surface takes part in depth testing (3D meshes) or only sorts (sprites).</summary>
    public bool depthTest;

    public Material(string name = "Material") => this.name = name;

    /// <summary>A copy with the same values; changing it leaves the source alone.</summary>
    public Material(Material source)
    {
        name = source.name;
        mainTexture = source.mainTexture;
        color = source.color;
        renderQueue = source.renderQueue;
        shading = source.shading;
        depthTest = source.depthTest;
    }

    public override string ToString() => $"{name} ({mainTexture?.Path ?? "no picture"}, queue {renderQueue})";
}
