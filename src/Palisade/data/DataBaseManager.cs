using Palisade.Platform;

namespace Palisade.Data;

/// <summary>
/// The save store: the player's village in "db.json" under the data folder. The file is read once, at
/// creation; from then on the in-memory document is the truth and every change writes it out whole.
/// Also holds the two built-in villages.
/// </summary>
public sealed class DataBaseManager : Behaviour
{
    public static DataBaseManager instance = null!;

    /// <summary>Every item of the village, for <see cref="SaveScene"/>; handed over by the scene builder.</summary>
    public Func<IEnumerable<ISavedItem>>? PlacedItems;

    /// <summary>The save file relative to the data folder.</summary>
    public string gameDataFilePath = "/StreamingAssets/db.json";

    private GameData _gameData = new();
    private readonly string _defaultSceneData = BuiltInVillages.Default;
    private readonly string _enemySceneData = BuiltInVillages.Enemy;

    // Set when a damaged file could not be moved aside: writing would destroy it, so the village
    // lives in memory only for this run.
    private bool _writesBlocked;

    // Set when the file read holds more than a write of the document would keep (an empty village read
    // from anything but our own empty document, keys the records lack): the reason, until a copy is kept.
    private string? _copyBeforeWrite;
    // Whether nothing of that file could be used (the village came out empty), as it was read.
    private bool _nothingRead;

    // What the player is told about a file kept aside, until the village shows it.
    private string? _notice;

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
        _copyBeforeWrite = null;
        _nothingRead = false;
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
            long size = new FileInfo(path).Length;
            if (size > SaveFormat.MaxFileBytes)
            {
                _KeepDamagedFileAside(path, $"it is {size} bytes, far more than any village takes");
                return;
            }
            text = SafeFile.ReadAllText(path, SaveFormat.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _KeepDamagedFileAside(path, $"it cannot be read: {e.Message}");
            return;
        }

        if (SaveFormat.TryParseGameData(text, out var data, out var error))
        {
            _gameData = data;
            if (!SaveFormat.WritesBackAllOf(text, data))
            {
                _nothingRead = data.sceneData.items.Count == 0;
                _copyBeforeWrite = _nothingRead ? "no village could be read from it" : "parts of it could not be read";
            }
            return;
        }
        _KeepDamagedFileAside(path, error);
    }

    /// <summary>What the player should be told about the save file kept aside, once: null when nothing happened or it was taken already.</summary>
    public string? TakeNotice()
    {
        var notice = _notice;
        _notice = null;
        return notice;
    }

    // A file we cannot use is moved aside before anything is written over it, so that nothing is lost.
    private void _KeepDamagedFileAside(string path, string reason)
    {
        try
        {
            var aside = SafeFile.KeepAside(path);
            Log.Error($"The save file {path} is unusable ({reason}); it is kept as {aside} and the village starts from the default.");
            _notice = _KeptNotice(whole: true, aside!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _BlockWrites(path, $"The save file {path} is unusable ({reason}) and cannot be moved aside ({e.Message})");
        }
    }

    // A file that read only in part stays in place until the first write, which would lose the rest: a copy goes first.
    private bool _KeepCopyBeforeWrite(string path)
    {
        var reason = _copyBeforeWrite!;
        try
        {
            var copy = SafeFile.KeepCopy(path);
            _copyBeforeWrite = null;
            if (copy == null) return true;
            Log.Error($"The save file {path} holds what the game cannot read ({reason}); a copy is kept as {copy} before it is written over.");
            _notice = _KeptNotice(whole: _nothingRead, copy);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _BlockWrites(path, $"The save file {path} holds what the game cannot read ({reason}) and cannot be copied aside ({e.Message})");
            return false;
        }
    }

    private static string _KeptNotice(bool whole, string keptAs) =>
        (whole ? "Your saved village could not be read, so a new village was started."
               : "Part of your saved village could not be read.")
        + $" The old file is kept, unchanged, as {Path.GetFileName(keptAs)} in {Path.GetDirectoryName(keptAs)}.";

    private void _BlockWrites(string path, string what)
    {
        _writesBlocked = true;
        Log.Error($"{what}; it is left as it is and this run's changes are kept in memory only.");
        _notice = $"Your saved village could not be read, and the file could not be set aside, so nothing you change now will be saved. The file is {path}.";
    }

    /// <summary>Writes the whole document, crash-safe. A failed write is logged; the document keeps the change for the next save.</summary>
    public void SaveDataBase()
    {
        if (_writesBlocked) return;
        var path = FilePath;
        if (_copyBeforeWrite != null && !_KeepCopyBeforeWrite(path)) return;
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

    /// <summary>Makes the given placements the player's village and saves it.</summary>
    public void ReplaceScene(IEnumerable<ItemData> items)
    {
        _gameData.sceneData = new SceneData
        {
            items = items.Select(i => new ItemData { instanceId = i.instanceId, itemId = i.itemId, posX = i.posX, posZ = i.posZ }).ToList(),
        };
        SaveDataBase();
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
    public void UpdateItemData(ISavedItem item)
    {
        _gameData.sceneData.AddOrUpdateItem(item.InstanceId, item.ItemId, item.PosX, item.PosZ);
        SaveDataBase();
    }

    /// <summary>Drops the item's record and saves (also when there was none).</summary>
    public void RemoveItem(ISavedItem item)
    {
        _gameData.sceneData.RemoveItem(item.InstanceId);
        SaveDataBase();
    }

    /// <summary>Records every registered item, units included, and saves once.</summary>
    public void SaveScene()
    {
        foreach (var item in PlacedItems?.Invoke() ?? [])
            _gameData.sceneData.AddOrUpdateItem(item.InstanceId, item.ItemId, item.PosX, item.PosZ);
        SaveDataBase();
    }
}
