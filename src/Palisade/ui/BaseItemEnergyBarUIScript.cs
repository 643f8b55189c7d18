using Palisade.Platform;

namespace Palisade;

/// <summary>The health bar over an item. A stand-in until the item overlays land.</summary>
public sealed class BaseItemEnergyBarUIScript : Behaviour
{
    /// <summary>Remaining health as a fraction 0..1.</summary>
    public void SetProgress(float progress) { }
}
