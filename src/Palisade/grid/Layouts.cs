using Palisade.Data;

namespace Palisade.Grid;

/// <summary>
/// The checks a village layout from outside the game (a shared layout, an enemy file, a replay's enemy
/// village) passes before anything is built from it: every kind known and a building, every footprint
/// on the ground, no two footprints on one cell, no instance id twice, no more items than cells.
/// </summary>
public static class Layouts
{
    /// <summary>The most items a layout may hold: one per cell.</summary>
    public const int MaxItems = GroundManager.nodeWidth * GroundManager.nodeHeight;

    /// <summary>What is wrong with the layout, in one line for the player, or null when it can be built as it stands.</summary>
    public static string? Problem(IReadOnlyList<ItemData> items)
    {
        if (items.Count > MaxItems) return $"The layout holds {items.Count} items; the ground takes at most {MaxItems}.";
        var cells = new int[GroundManager.nodeWidth, GroundManager.nodeHeight];
        var ids = new HashSet<int>();
        for (int i = 0; i < items.Count; i++)
        {
            var record = items[i];
            if (record == null) return "The layout holds an empty record.";
            var kind = Data.Items.GetItem(record.itemId);
            if (kind == null) return $"The layout names a kind this game does not know: {record.itemId}.";
            if (kind.configuration.isCharacter) return $"The layout places a {kind.name}; troops are not part of a layout.";
            if (record.instanceId < 0 || !ids.Add(record.instanceId)) return $"The layout gives the instance id {record.instanceId} twice or not at all.";
            int size = kind.gridSize;
            if (record.posX < 0 || record.posZ < 0 || (long)record.posX + size > GroundManager.nodeWidth || (long)record.posZ + size > GroundManager.nodeHeight)
                return $"The {kind.name} at ({record.posX}, {record.posZ}) reaches outside the {GroundManager.nodeWidth} × {GroundManager.nodeHeight} ground.";
            for (int x = record.posX; x < record.posX + size; x++)
            {
                for (int z = record.posZ; z < record.posZ + size; z++)
                {
                    if (cells[x, z] != 0)
                        return $"The {kind.name} at ({record.posX}, {record.posZ}) overlaps the {Data.Items.GetItem(items[cells[x, z] - 1].itemId)!.name} at ({items[cells[x, z] - 1].posX}, {items[cells[x, z] - 1].posZ}).";
                    cells[x, z] = i + 1;
                }
            }
        }
        return null;
    }
}
