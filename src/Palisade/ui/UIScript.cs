using Palisade.Platform;

namespace Palisade;

/// <summary>
/// The overlays floating over an item (selection, construction progress, health bar, collect notice).
/// A stand-in: it holds its item and shows no overlay yet; the calls the item makes are all here.
/// </summary>
public sealed class UIScript : Behaviour
{
    public BaseItemEnergyBarUIScript? energyBarUIInstance;
    internal BaseItemScript? _baseItem;

    public void SetData(BaseItemScript baseItem) => _baseItem = baseItem;

    public void ShowSelectionUI(bool isTrue) { }

    /// <summary>The construction countdown, shown when an item is added for a builder.</summary>
    public void ShowProgressUI(bool isTrue) { }

    public void ShowEnergyBarUI(bool isTrue) { }
}
