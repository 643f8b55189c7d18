using Palisade.Data;
using Palisade.Platform;

namespace Palisade.Items;

/// <summary>One drawing quad: a unit square centred on its origin (vertices lower-left, lower-right, upper-left, upper-right).</summary>
public sealed class RenderQuadScript : Behaviour
{
    public MeshFilter MeshFilter = null!;
    public MeshRenderer MeshRenderer = null!;

    private Material? _sharedMaterial;
    private bool _isLifted;

    /// <summary>Gives the quad the shared material of the sheet's picture; drawing order comes from that material.</summary>
    public void SetData(SpriteCollection.TextureData record, int layer)
    {
        if (record.texture == null) return;
        _sharedMaterial = Sprites.GetTextureMaterial(record.texture, record.parent.renderingLayer, record.parent.renderingOrder);
        _ApplyMaterial();
    }

    /// <summary>Lifted, the quad draws over the footprint grid; otherwise in its picture's own place.</summary>
    public void SetLifted(bool isTrue)
    {
        if (_isLifted == isTrue) return;
        _isLifted = isTrue;
        _ApplyMaterial();
    }

    // A lifted quad gets its own copy of the material: raising the shared one would lift every item
    // that shows the same picture.
    private void _ApplyMaterial()
    {
        if (_sharedMaterial == null) return;
        MeshRenderer.material = _isLifted
            ? new Material(_sharedMaterial) { renderQueue = _sharedMaterial.renderQueue + Sprites.LiftedQueueShift }
            : _sharedMaterial;
    }
}
