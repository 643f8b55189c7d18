using System.Collections;
using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;

namespace Palisade.Village;

public sealed partial class SceneManager
{
    /// <summary>The builder of the first hut (in registry order) whose builder has nothing to build, or none.</summary>
    public BaseItemScript? GetFreeBuilder()
    {
        foreach (var entry in _itemInstances)
        {
            var hut = entry.Value;
            if (!hut.itemData.Is(ItemKinds.BuilderHut) || hut.connectedItems.Count == 0) continue;
            var builder = hut.connectedItems[0];
            // A site taken away meanwhile counts as nothing to build.
            if (builder.Exists() && !builder.buildingItem.Exists()) return builder;
        }
        return null;
    }
}
