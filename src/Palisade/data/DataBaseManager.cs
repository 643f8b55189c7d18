using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Data;

/// <summary>
/// The save store: the player's village in "db.json" under the data folder. The file is read once, at
/// creation; from then on the in-memory document is the truth and every change writes it out whole.
/// Also holds the two built-in villages.
/// </summary>
public sealed class DataBaseManager : Behaviour
{
    public static DataBaseManager instance = null!;

    /// <summary>The save file relative to the data folder.</summary>
    public string gameDataFilePath = "/StreamingAssets/db.json";

    private GameData _gameData = new();
    private readonly string _defaultSceneData = BuiltInVillages.Default;
    private readonly string _enemySceneData = BuiltInVillages.Enemy;

    // Set when a damaged file could not be moved aside: writing would destroy it, so the village
    // lives in memory only for this run.
    private bool _writesBlocked;

    /// <summary>The full path of the save file.</summary>
    public string FilePath => GameWorld.Current.Data.PathOf(gameDataFilePath);

    protected override void Awake()
    {
        instance = this;
        EnsureGameDataFileExists();
    }

    /// <summary>Builds the in-memory document from the file, writing the empty document when there is none.</summary>
    public void EnsureGameDataFileExists()
    {
        _gameData = new GameData();
        _writesBlocked = false;
        var path = FilePath;
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            if (!File.Exists(path))
            {
                SaveDataBase();
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save folder for {path} cannot be used ({e.Message}); the village is kept in memory only.");
            _writesBlocked = true;
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _KeepDamagedFileAside(path, $"it cannot be read: {e.Message}");
            return;
        }

        if (SaveFormat.TryParseGameData(text, out var data, out var error))
        {
            _gameData = data;
            return;
        }
        _KeepDamagedFileAside(path, error);
    }

    // A file we cannot use is moved aside before anything is written over it, so that nothing is lost.
    private void _KeepDamagedFileAside(string path, string reason)
    {
        try
        {
            var aside = SafeFile.KeepAside(path);
            Log.Error($"The save file {path} is unusable ({reason}); it is kept as {aside} and the village starts from the default.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writesBlocked = true;
            Log.Error($"The save file {path} is unusable ({reason}) and cannot be moved aside ({e.Message}); it is left as it is and this run's changes are kept in memory only.");
        }
    }

    /// <summary>Writes the whole document, crash-safe. A failed write is logged; the document keeps the change for the next save.</summary>
    public void SaveDataBase()
    {
        if (_writesBlocked) return;
        var path = FilePath;
        try
        {
            SafeFile.WriteAllText(path, SaveFormat.Serialize(_gameData));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file {path} cannot be written ({e.Message}); the change is kept and written with the next save.");
        }
    }

    /// <summary>The player's village, live; an empty one is replaced by the default village, which is saved.</summary>
    public SceneData GetScene()
    {
        if (_gameData.sceneData.items.Count == 0)
        {
            _gameData.sceneData = _ParseBuiltIn(_defaultSceneData, "default");
            SaveDataBase();
        }
        return _gameData.sceneData;
    }

    /// <summary>The player's village as the document holds it now, without filling in the default one.</summary>
    public SceneData GetSavedScene() => _gameData.sceneData;

    /// <summary>A fresh copy of the enemy village at each call; never saved.</summary>
    public SceneData GetEnemyScene() => _ParseBuiltIn(_enemySceneData, "enemy");

    private static SceneData _ParseBuiltIn(string text, string which)
    {
        if (SaveFormat.TryParseSceneData(text, out var scene, out var error)) return scene;
        Log.Error($"The built-in {which} village cannot be read: {error}");
        return scene;
    }

    /// <summary>Records the item's position (truncated toward zero) and saves.</summary>
    public void UpdateItemData(BaseItemScript item)
    {
        var position = item.GetPosition();
        _gameData.sceneData.AddOrUpdateItem(item.instanceId, item.itemData.id, (int)position.X, (int)position.Z);
        SaveDataBase();
    }

    /// <summary>Drops the item's record and saves (also when there was none).</summary>
    public void RemoveItem(BaseItemScript item)
    {
        _gameData.sceneData.RemoveItem(item.instanceId);
        SaveDataBase();
    }

    /// <summary>Records every registered item, units included, and saves once.</summary>
    public void SaveScene()
    {
        foreach (var item in SceneManager.instance.GetAllItems())
        {
            var position = item.GetPosition();
            _gameData.sceneData.AddOrUpdateItem(item.instanceId, item.itemData.id, (int)position.X, (int)position.Z);
        }
        SaveDataBase();
    }
}
