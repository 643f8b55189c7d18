using Palisade.Platform;

namespace Palisade;

/// <summary>One drawing quad: a unit square centred on its origin (vertices lower-left, lower-right, upper-left, upper-right).</summary>
public sealed class RenderQuadScript : Behaviour
{
    public MeshFilter MeshFilter = null!;
    public MeshRenderer MeshRenderer = null!;

    /// <summary>Gives the quad the shared material of the sheet's picture; drawing order comes from that material.</summary>
    public void SetData(SpriteCollection.TextureData record, int layer)
    {
        if (record.texture == null) return;
        MeshRenderer.material = Sprites.GetTextureMaterial(record.texture, record.parent.renderingLayer, record.parent.renderingOrder);
    }
}
