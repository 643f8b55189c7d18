using Palisade.Platform;

namespace Palisade.Data;

/// <summary>The item catalogue by id, for the life of the process; rebuilt at each village start.</summary>
public static class Items
{
    public static Dictionary<int, ItemsCollection.ItemData> items = new();

    /// <summary>Builds the lookup from the "ItemsCollection" asset. A duplicate id stops loading there, keeping what came before.</summary>
    public static void LoadItems()
    {
        items = new Dictionary<int, ItemsCollection.ItemData>();
        CatalogueEntries.Load(items, "ItemsCollection", GameJsonContext.Default.ItemsCollection, c => c.list, "item", item =>
        {
            item.FillMissingParts();
            return null;
        });
    }

    /// <summary>
    /// Drops the entries that fail the catalogue checks (Data.CatalogueChecks), each with one log line
    /// naming the entry and the field; run once the sprite catalogue is loaded, which the checks consult.
    /// </summary>
    public static void SkipBadEntries(Func<int, bool> isKnownSprite)
    {
        foreach (var item in items.Values.ToList())
        {
            if (CatalogueChecks.ProblemWith(item, isKnownSprite) is not { } problem) continue;
            CatalogueEntries.LogSkipped("ItemsCollection", "item", item, problem);
            items.Remove(item.id);
        }
    }

    /// <summary>The kind with that id, or null.</summary>
    public static ItemsCollection.ItemData? GetItem(int itemId) => items.GetValueOrDefault(itemId);
}
