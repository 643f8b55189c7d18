namespace Palisade.Items;

/// <summary>
/// A behaviour that every item carries for a room above this one: attacking and defending (Battle),
/// producing (Village), its overlays (Ui), its effects (Battle). The item holds each through its port
/// and binds it in <see cref="BaseItemScript.SetItemData"/>; the room a part belongs to reads it typed,
/// as <c>item.Attacker</c>, <c>item.Production</c>, <c>item.UI</c>.
/// </summary>
public interface IItemPart
{
    void SetData(BaseItemScript baseItem);
}

/// <summary>Production, which the item runs every frame in the normal mode.</summary>
public interface IProducingPart : IItemPart
{
    void UpdateProduction();
}

/// <summary>The overlays over the item that the item itself shows: selection, health, footprint grid.</summary>
public interface IOverlayPart : IItemPart
{
    void ShowSelectionUI(bool isTrue);

    void ShowEnergyBarUI(bool isTrue);

    /// <summary>The health bar's fill (0 to 1), when the bar is up.</summary>
    void SetEnergyBarProgress(float progress);

    /// <summary>A new, hidden footprint grid under the item's overlay root, in the interface's pictures.</summary>
    FootprintGridScript CreateFootprintGrid();
}

/// <summary>The effects the item shows for itself.</summary>
public interface IEffectsPart : IItemPart
{
    void ShowDestructionParticle();
}
