using Palisade.Platform;

namespace Palisade;

/// <summary>Collection and destruction effects of an item. A stand-in: it shows nothing yet.</summary>
public sealed class ParticlesScript : Behaviour
{
    internal BaseItemScript? _baseItem;

    public void SetData(BaseItemScript baseItem) => _baseItem = baseItem;

    /// <summary>The burst of a fallen building.</summary>
    public void ShowDestructionParticle() { }
}
