using System.Numerics;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Village;

namespace Palisade.Bench;

/// <summary>The real village scene in a headless host, loaded and settled, in a scratch data folder.</summary>
public sealed class VillageFixture : IDisposable
{
    public readonly HeadlessHost Host;
    private readonly string _folder;

    /// <param name="recordDrawList">false: frames skip building their draw list, leaving the update alone.</param>
    public VillageFixture(bool attackMode = false, bool recordDrawList = true)
    {
        _folder = Path.Combine(Path.GetTempPath(), "palisade-bench-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { DataFolder = _folder, Seed = 1, Game = new PalisadeGame(), RecordDrawList = recordDrawList });
        Host.LoadScene("village");
        Host.RunUntil(() => SceneManager.instance != null && SceneManager.instance.GetAllItems().Count > 100, 30f, "the default village");
        if (attackMode)
        {
            SceneManager.instance.EnterAttackMode();
            Host.RunUntil(() => SceneManager.instance.gameMode == Common.GameMode.ATTACK && SceneManager.instance.GetAllItems().Count > 20, 30f, "the enemy village");
        }
        Host.RunSeconds(2f);
    }

    /// <summary>The middle of the screen, where the village is.</summary>
    public static Vector2 ScreenCentre => new(640f, 360f);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
