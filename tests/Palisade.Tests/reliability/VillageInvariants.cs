using Palisade.Data;
using Palisade.Grid;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Tests.Reliability;

/// <summary>What must hold in a running village whatever the player did or the files held.</summary>
public static class VillageInvariants
{
    /// <summary>Nothing the game ran threw: the engine logs every escaped exception with its type.</summary>
    public static void NoExceptionLogged(HeadlessHost host)
    {
        var thrown = host.Log.FirstOrDefault(l => l.Text.Contains("Exception", StringComparison.Ordinal));
        Assert.True(thrown.Text == null, $"an exception escaped: {thrown.Text}");
    }

    /// <summary>
    /// The grid's three maps, kept up to date step by step, equal the maps rebuilt from the registry,
    /// and every item on the ground stands inside the grid on cells of its own. Checked while nothing
    /// is held: a held building may hang over others until it is dropped. The game's maps are left as
    /// they were.
    /// </summary>
    public static void GridMatchesRegistry()
    {
        if (SceneManager.instance.selectedItem != null) return;
        var ground = GroundManager.instance;
        var ids = (int[,])ground.instanceNodes.Clone();
        var walkable = (bool[,])ground.pathNodesWithoutWall.Clone();
        var withWalls = (bool[,])ground.pathNodesWithWall.Clone();
        ground.UpdateAllNodes();
        var rebuilt = ((int[,])ground.instanceNodes.Clone(), (bool[,])ground.pathNodesWithoutWall.Clone(), (bool[,])ground.pathNodesWithWall.Clone());
        Array.Copy(ids, ground.instanceNodes, ids.Length);
        Array.Copy(walkable, ground.pathNodesWithoutWall, walkable.Length);
        Array.Copy(withWalls, ground.pathNodesWithWall, withWalls.Length);
        Assert.Equal(rebuilt.Item1, ids);
        Assert.Equal(rebuilt.Item2, walkable);
        Assert.Equal(rebuilt.Item3, withWalls);

        foreach (var item in OnTheGround())
        {
            int n = item.itemData.gridSize, x0 = item.GetPositionX(), z0 = item.GetPositionZ();
            Assert.True(x0 >= 0 && z0 >= 0 && x0 + n <= GroundManager.nodeWidth && z0 + n <= GroundManager.nodeHeight,
                $"{item.itemData.name} {item.instanceId} stands at ({x0}, {z0}) outside the grid");
            for (int x = x0; x < x0 + n; x++)
                for (int z = z0; z < z0 + n; z++)
                    Assert.True(item.instanceId == ids[x, z], $"{item.itemData.name} {item.instanceId} at ({x0}, {z0}) shares cell ({x}, {z}) with {ids[x, z]}");
        }
    }

    /// <summary>In the normal mode with nothing held, the save file records exactly the buildings on the ground where they stand.</summary>
    public static void SaveFileMatchesTheVillage(string saveFile)
    {
        var scene = SceneManager.instance;
        if (scene.gameMode != Common.GameMode.NORMAL || scene.selectedItem != null) return;
        Assert.True(SaveFormat.TryParseGameData(File.ReadAllText(saveFile), out var data, out var error), error);
        var saved = data.sceneData.items
            .Where(r => Palisade.Data.Items.GetItem(r.itemId) is { } kind && !kind.configuration.isCharacter)
            .GroupBy(r => r.instanceId)
            .ToDictionary(g => g.Key, g => (g.Last().posX, g.Last().posZ));
        var placed = OnTheGround().ToDictionary(i => i.instanceId, i => (i.GetPositionX(), i.GetPositionZ()));
        Assert.Equal(placed.OrderBy(p => p.Key), saved.OrderBy(p => p.Key));
    }

    private static IEnumerable<BaseItemScript> OnTheGround() =>
        SceneManager.instance.GetAllItems().Where(i => !i.itemData.configuration.isCharacter && i.gameObject.Exists());
}
