using System.Numerics;
using Palisade.Campaign;
using Palisade.Platform;
using Palisade.Scenes;

namespace Palisade.Tests.Campaign;

/// <summary>
/// The real game in a headless host over its own data folder, for the kingdom and the raids. The
/// settings store can be filled before a scene loads, as earlier visits would have left it.
/// </summary>
public sealed class CampaignHost : IDisposable
{
    public readonly string DataFolder;
    public readonly HeadlessHost Host;
    private readonly bool _ownsFolder;

    public CampaignHost(string? dataFolder = null, IGameDefinition? game = null, int seed = 1)
    {
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? NewDataFolder();
        Host = new HeadlessHost(new HostOptions { DataFolder = DataFolder, Seed = seed, Game = game ?? new PalisadeGame() });
    }

    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "palisade-campaign-" + Guid.NewGuid().ToString("N"));

    public SettingsStore Store => Host.World.Settings;

    public int Gold { get => Store.GetInt(CampaignKeys.Gold); set => Store.SetInt(CampaignKeys.Gold, value); }
    public int Troops { get => Store.GetInt(CampaignKeys.TotalTroops); set => Store.SetInt(CampaignKeys.TotalTroops, value); }

    /// <summary>Loads a scene; for "main" with the tutorial already done when <paramref name="tutorialDone"/> is set.</summary>
    public CampaignHost Load(string scene, bool tutorialDone = false)
    {
        if (tutorialDone) Store.SetInt(CampaignKeys.TutorialFinished, 1);
        Host.LoadScene(scene);
        return this;
    }

    public string ActiveScene => Host.World.Scenes.ActiveScene;

    public T Find<T>() where T : class => Host.World.FindComponents<T>().FirstOrDefault()
                                         ?? throw new InvalidOperationException($"No active {typeof(T).Name} in the scene.");

    public List<T> All<T>() where T : class => Host.World.FindComponents<T>().ToList();

    /// <summary>An object by name, hidden ones included.</summary>
    public GameObject Object(string name) => Host.World.Objects.FirstOrDefault(o => o.name == name && !o.IsDestroyed)
                                             ?? throw new InvalidOperationException($"No object named '{name}'.");

    public bool Visible(string name) => Host.World.Objects.Any(o => o.name == name && !o.IsDestroyed && o.activeInHierarchy);

    /// <summary>Whether a control of that name can be pressed right now.</summary>
    public bool Pressable(string name) => Host.World.Ui.FindPressableControl(name) != null;

    /// <summary>The text of the first label in the named object (hidden or not).</summary>
    public string TextOf(string name) => Palisade.Campaign.Ui.CampaignUi.LabelOf(Object(name))?.text
                                         ?? throw new InvalidOperationException($"'{name}' has no label.");

    /// <summary>Presses a control and runs one more frame, so that what the press showed can be pressed in turn.</summary>
    public void Click(string name)
    {
        Host.Click(name);
        // Controls shown by a click join the pointer's targets at the next layout.
        Host.Step(1);
    }

    public bool Logged(string fragment) => Host.Log.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public int Count(string objectName) => Host.World.Objects.Count(o => o.name == objectName && !o.IsDestroyed && o.activeInHierarchy);

    public List<GameObject> Knights => GameObject.FindGameObjectsWithTag(CampaignLayers.SoldierTag);

    public Vector2 Screen(Vector3 world) => Host.WorldToScreen(world);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
