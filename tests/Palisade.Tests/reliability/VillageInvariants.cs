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
    /// The grid's maps, kept up to date step by step, equal the maps rebuilt from the registry, and every
    /// item on the ground stands inside the grid on cells of its own. A building lifted off the grid
    /// (held or hanging over others) or fallen in battle is on none of them. The game's maps are left as they were.
    /// </summary>
    public static void GridMatchesRegistry()
    {
        var ground = GroundManager.instance;
        var ids = (int[,])ground.instanceNodes.Clone();
        var expected = new int[GroundManager.nodeWidth, GroundManager.nodeHeight];
        foreach (var (x, z) in Cells(expected)) expected[x, z] = -1;
        // Every building of the registry standing on the ground: one that falls in battle frees its cells.
        foreach (var item in SceneManager.instance.GetAllItems().Where(i => !i.itemData.configuration.isCharacter && !i.isLifted && !i.isDestroyed))
        {
            int n = item.itemData.gridSize, x0 = item.GetPositionX(), z0 = item.GetPositionZ();
            Assert.True(x0 >= 0 && z0 >= 0 && x0 + n <= GroundManager.nodeWidth && z0 + n <= GroundManager.nodeHeight,
                $"{item.itemData.name} {item.instanceId} stands at ({x0}, {z0}) outside the grid");
            for (int x = x0; x < x0 + n; x++)
                for (int z = z0; z < z0 + n; z++)
                {
                    Assert.True(expected[x, z] == -1, $"{item.itemData.name} {item.instanceId} at ({x0}, {z0}) shares cell ({x}, {z}) with {expected[x, z]}");
                    expected[x, z] = item.instanceId;
                }
        }
        foreach (var (x, z) in Cells(ids))
            Assert.True(expected[x, z] == ids[x, z], $"cell ({x}, {z}) is marked {ids[x, z]} on the grid, but the registry puts {expected[x, z]} there: {Describe(ids[x, z])}");

        // The walkability maps are rebuilt from the registry, which knows nothing of lifting or of fallen buildings.
        if (OnTheGround().Any(i => i.isLifted || i.isDestroyed)) return;
        var walkable = (bool[,])ground.pathNodesWithoutWall.Clone();
        var withWalls = (bool[,])ground.pathNodesWithWall.Clone();
        ground.UpdateAllNodes();
        var rebuilt = ((bool[,])ground.pathNodesWithoutWall.Clone(), (bool[,])ground.pathNodesWithWall.Clone());
        Array.Copy(ids, ground.instanceNodes, ids.Length);
        Array.Copy(walkable, ground.pathNodesWithoutWall, walkable.Length);
        Array.Copy(withWalls, ground.pathNodesWithWall, withWalls.Length);
        foreach (var (x, z) in Cells(ids))
            Assert.True(rebuilt.Item1[x, z] == walkable[x, z] && rebuilt.Item2[x, z] == withWalls[x, z],
                $"cell ({x}, {z}) is walkable {walkable[x, z]} without walls and {withWalls[x, z]} with walls on the grid, but {rebuilt.Item1[x, z]} and {rebuilt.Item2[x, z]} after a rebuild: {Covering(x, z)}, mode {SceneManager.instance.gameMode}");
    }

    /// <summary>
    /// The save file loads whole, every building on cells of its own inside the grid, so that the next
    /// load skips nothing; and in the normal mode it records exactly the buildings on the ground, each
    /// where it stands or, lifted, where it goes back to. In the attack mode the village on the ground
    /// is the enemy's and only the first half holds.
    /// </summary>
    public static void SaveFileMatchesTheVillage(string saveFile)
    {
        Assert.True(SaveFormat.TryParseGameData(File.ReadAllText(saveFile), out var data, out var error), error);
        var taken = new int[GroundManager.nodeWidth, GroundManager.nodeHeight];
        var saved = new Dictionary<int, (int, int)>();
        foreach (var record in data.sceneData.items)
        {
            var kind = Palisade.Data.Items.GetItem(record.itemId);
            Assert.True(kind != null, $"the saved item {record.instanceId} has the unknown kind {record.itemId}");
            if (kind!.configuration.isCharacter) continue;
            Assert.True(saved.TryAdd(record.instanceId, (record.posX, record.posZ)), $"two records carry the instance id {record.instanceId}");
            int n = kind.gridSize;
            Assert.True(record.posX >= 0 && record.posZ >= 0 && record.posX + n <= GroundManager.nodeWidth && record.posZ + n <= GroundManager.nodeHeight,
                $"the saved {kind.name} {record.instanceId} at ({record.posX}, {record.posZ}) reaches outside the grid");
            for (int x = record.posX; x < record.posX + n; x++)
                for (int z = record.posZ; z < record.posZ + n; z++)
                {
                    Assert.True(taken[x, z] == 0, $"the saved {kind.name} {record.instanceId} at ({record.posX}, {record.posZ}) shares cell ({x}, {z}) with the saved item {taken[x, z]}: the next load would skip it");
                    taken[x, z] = record.instanceId;
                }
        }

        if (SceneManager.instance.gameMode != Common.GameMode.NORMAL) return;
        var placed = OnTheGround().ToDictionary(i => i.instanceId,
            i => i.homeWhileLifted is { } home ? (home.X, home.Z) : (i.GetPositionX(), i.GetPositionZ()));
        Assert.Equal(placed.OrderBy(p => p.Key), saved.OrderBy(p => p.Key));
    }

    /// <summary>No load left out a record: the file the game wrote itself always loads whole.</summary>
    public static void NothingSkippedOnLoad(HeadlessHost host)
    {
        var skipped = host.Log.FirstOrDefault(l => l.Text.Contains("skipped", StringComparison.Ordinal));
        Assert.True(skipped.Text == null, $"a load left something out: {skipped.Text}");
    }

    private static string Covering(int x, int z) => string.Join("; ", SceneManager.instance.GetAllItems()
        .Where(i => !i.itemData.configuration.isCharacter && i.GetPositionX() <= x && x < i.GetPositionX() + i.itemData.gridSize && i.GetPositionZ() <= z && z < i.GetPositionZ() + i.itemData.gridSize)
        .Select(i => Describe(i.instanceId) + (i.gameObject.Exists() ? "" : " (gone)")));

    private static string Describe(int instanceId) =>
        SceneManager.instance.GetItemInstances().TryGetValue(instanceId, out var item)
            ? $"{item.itemData.name} {instanceId} at {item.GetPosition()}, {(item.isLifted ? "lifted" : "on the grid")}, {(SceneManager.instance.selectedItem == item ? "selected" : "not selected")}"
            : $"{instanceId} is not in the registry";

    private static IEnumerable<(int x, int z)> Cells(int[,] map)
    {
        for (int x = 0; x < map.GetLength(0); x++)
            for (int z = 0; z < map.GetLength(1); z++)
                yield return (x, z);
    }

    private static IEnumerable<BaseItemScript> OnTheGround() =>
        SceneManager.instance.GetAllItems().Where(i => !i.itemData.configuration.isCharacter && i.gameObject.Exists());
}
