using System.Numerics;
using Palisade.Data;
using Palisade.Platform;

namespace Palisade.Village;

public sealed partial class SceneManager
{
    /// <summary>Re-joins every wall of the scene, in registry order.</summary>
    public void UpdateWalls()
    {
        foreach (var entry in _itemInstances)
            if (entry.Value.itemData.Is(ItemKinds.Wall)) entry.Value.UpdateWall();
    }
}
