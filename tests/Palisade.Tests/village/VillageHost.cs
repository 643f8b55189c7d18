using System.Numerics;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Village;

/// <summary>
/// The real village scene in a headless host over its own data folder, run until the player's village
/// has been loaded behind the transition.
/// </summary>
public sealed class VillageHost : IDisposable
{
    public readonly string DataFolder;
    public readonly HeadlessHost Host;
    private readonly bool _ownsFolder;

    public VillageHost(string? dataFolder = null, int seed = 1, bool load = true, PalisadeGame? game = null, string? contentRoot = null)
    {
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? NewDataFolder();
        Host = new HeadlessHost(new HostOptions { DataFolder = DataFolder, Seed = seed, Game = game ?? new PalisadeGame(), ContentRoot = contentRoot });
        if (load) Load();
    }

    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "palisade-village-" + Guid.NewGuid().ToString("N"));

    public static string SaveFileIn(string dataFolder) => Path.Combine(dataFolder, "StreamingAssets", "db.json");

    public string SaveFile => SaveFileIn(DataFolder);

    public SceneManager Scene => SceneManager.instance;
    public GroundManager Ground => GroundManager.instance;

    /// <summary>Loads the village scene and runs until the transition's midpoint has loaded the village.</summary>
    public void Load()
    {
        Host.LoadScene("village");
        Host.RunSeconds(SceneEnteringWindowScript.HalfDuration * 2f + 0.1f);
    }

    public bool Logged(string fragment) => Host.Log.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public IEnumerable<string> Errors => Host.Log.Where(l => l.Level == GameLog.Level.Error).Select(l => l.Text);

    public List<BaseItemScript> ItemsNamed(string name) => Scene.GetAllItems().Where(i => i.itemData.name == name).ToList();

    /// <summary>Empties the scene and the grid, for tests that lay out their own items.</summary>
    public void ClearVillage()
    {
        Scene.ClearScene();
        Host.Step(1);
        Ground.UpdateAllNodes();
    }

    /// <summary>
    /// Registers a made-up kind in the catalogue, for tests that need a footprint the real catalogue
    /// does not have. Ids from 9900 up are not used by the game.
    /// </summary>
    public static ItemsCollection.ItemData AddKind(int id, string name, int gridSize, bool isCharacter = false, float speed = 0f,
        float healthPoints = 100f, float hitPoints = 0f, float buildTime = 0f)
    {
        var kind = new ItemsCollection.ItemData
        {
            id = id,
            name = name,
            gridSize = gridSize,
            configuration = new ItemsCollection.Configuration
            {
                isCharacter = isCharacter, speed = speed, healthPoints = healthPoints, hitPoints = hitPoints, buildTime = buildTime,
            },
        };
        global::Palisade.Data.Items.items[id] = kind;
        return kind;
    }

    public BaseItemScript Add(int itemId, int x, int z, int instanceId = -1) =>
        Scene.AddItem(itemId, instanceId, x, z, true, true) ?? throw new InvalidOperationException($"item {itemId} at ({x}, {z}) was refused");

    public static Vector3 At(float x, float z) => new(x, 0f, z);

    /// <summary>Puts the middle of the view over a ground point.</summary>
    public static void LookAt(Vector3 point)
    {
        var camera = CameraManager.instance.MainCamera.transform;
        camera.position = point - camera.forward * 100f;
    }

    /// <summary>
    /// Presses a quarter cell to the left and moves onto the point, so that the drag begins there: the
    /// finger's offset from the item is taken where the drag begins.
    /// </summary>
    public void Grab(Vector3 point)
    {
        Host.Pointer.Press(Host.WorldToScreen(point - new Vector3(0.25f, 0f, 0f)));
        Host.Pointer.MoveTo(Host.WorldToScreen(point));
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A fresh data folder for a test that starts its villages itself; removed with all it holds when the test ends (by then it must exist).</summary>
public sealed class TempDataFolder : IDisposable
{
    public readonly string Path = VillageHost.NewDataFolder();

    public void Dispose() => Directory.Delete(Path, true);
}
