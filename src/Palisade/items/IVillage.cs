using System.Numerics;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Platform;

namespace Palisade.Items;

/// <summary>
/// What the items and the grid ask of the village they stand in. The scene controller answers; it hands
/// itself to every item it makes, and the scene builder hands it to the grid, so that neither reaches up
/// for the controller.
/// </summary>
public interface IVillage
{
    Common.GameMode gameMode { get; }

    /// <summary>The village's ground grid, or none.</summary>
    GroundManager? ground { get; }

    /// <summary>The store that saves the player's village, or none.</summary>
    DataBaseManager? saveStore { get; }

    /// <summary>The item the player has selected, or none.</summary>
    BaseItemScript? selectedItem { get; }

    /// <summary>The registry: instance id → item, in the order of insertion.</summary>
    OrderedDictionary<int, BaseItemScript> GetItemInstances();

    BaseItemScript? AddItem(int itemId, bool immediate, bool ownedItem);

    BaseItemScript? AddItem(int itemId, int instanceId, int posX, int posZ, bool immediate, bool ownedItem);

    void RemoveItem(BaseItemScript item);

    /// <summary>Brings the grid's marks and the walls' joints in line with the item after it came, went, was lifted or put down.</summary>
    void FootprintChanged(BaseItemScript item);

    BaseItemScript? GetNearestArmyCamp(Vector3 from);

    /// <summary>Opens the options window of the selected item, or closes it.</summary>
    void ShowItemOptions(bool isShown);

    /// <summary>A new drawing quad under the village's items container.</summary>
    RenderQuadScript CreateRenderQuad();

    /// <summary>A barrack of this village has finished a troop (its queue has moved on already).</summary>
    void TroopTrained(BaseItemScript barrack);
}

public static class VillageExtensions
{
    /// <summary>Whether the village is there and not torn down with its scene: the engine's one "still there?" test.</summary>
    // Generic so that a call on the scene controller itself, a component too, is not ambiguous.
    public static bool Exists<T>(this T? village) where T : class, IVillage => village is Component component && component.Exists();
}
