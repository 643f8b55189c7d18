using Palisade.Data;
using Palisade.Platform;

namespace Palisade.Tests;

/// <summary>
/// The test assembly doubles as a small program that saves a village and its settings again and
/// again, so that a test can kill it in the middle of a write (see CrashSafetyTests).
/// </summary>
public static class SaveChild
{
    public const string Command = "save-child";
    /// <summary>The child moves the first record of the village back and forth between these cells.</summary>
    public static readonly (int x, int z)[] Places = [(3, 3), (7, 5)];

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Command) return 2;
        var definition = new SaveLoopGame();
        var host = new HeadlessHost(new HostOptions { DataFolder = args[1], Seed = 1, Game = definition });
        host.LoadScene(SaveLoopGame.SceneName);
        var store = DataBaseManager.instance;
        var scene = store.GetScene();
        var moved = scene.items[0];
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (int round = 1; round < 1_000_000; round++)
        {
            var (x, z) = Places[round % Places.Length];
            scene.AddOrUpdateItem(moved.instanceId, moved.itemId, x, z);
            store.SaveDataBase();
            Settings.SetInt("SaveRound", round);
        }
        return 0;
    }

    private sealed class SaveLoopGame : IGameDefinition
    {
        public const string SceneName = "save-loop";
        public string FirstScene => SceneName;
        public void RegisterScenes(SceneDirector scenes) =>
            scenes.Register(SceneName, () => new GameObject("Store").AddComponent<DataBaseManager>());
    }
}
