using System.Text.Json;
using System.Text.Json.Nodes;

namespace Palisade.Platform;

/// <summary>
/// Integers, reals and strings under text keys, kept in one file of the data folder. Absent keys read
/// 0, 0.0 and "". Every change is written at once, crash-safe; a damaged file is kept aside, reported,
/// and the store starts empty. A file that reads only in part is copied aside before the first write
/// over it, so the keys it held that the store could not take are never lost.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>
    /// The largest settings file that is read (bytes). The game keeps a handful of keys, under 1 kB
    /// written out at their widest; 64 kB leaves room for many more and still reads in well under a
    /// millisecond. A larger file is not one the game wrote and is kept aside instead.
    /// </summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>A settings file kept aside: where the copy is, and whether nothing of it could be used.</summary>
    public readonly record struct KeptFile(string KeptAs, bool NothingRead);

    private readonly string? _path;
    private readonly GameLog _log;
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();

    // The file read held more than a write would keep: copy it aside before the first write.
    private bool _copyBeforeWrite;
    private bool _nothingRead;
    // Set when that copy failed: writing would destroy the file, so changes live in memory only.
    private bool _writesBlocked;
    private KeptFile? _kept;

    /// <summary>The file kept aside since the store was made, once: null when none was or it was taken already.</summary>
    public KeptFile? TakeKeptFile()
    {
        var kept = _kept;
        _kept = null;
        return kept;
    }

    public SettingsStore(string? path, GameLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => _floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value) { RemoveKey(key); _ints[key] = value; Save(); }

    /// <summary>Several integers in one write, so that a cut in the middle cannot keep some and lose the others.</summary>
    public void SetInts(params ReadOnlySpan<(string key, int value)> values)
    {
        foreach (var (key, value) in values)
        {
            RemoveKey(key);
            _ints[key] = value;
        }
        Save();
    }
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Error($"The setting '{key}' cannot hold {value}; it keeps its value.");
            return;
        }
        RemoveKey(key);
        _floats[key] = value;
        Save();
    }
    public void SetString(string key, string value) { RemoveKey(key); _strings[key] = value ?? ""; Save(); }

    public void DeleteKey(string key) { RemoveKey(key); Save(); }

    public void DeleteAll()
    {
        _ints.Clear(); _floats.Clear(); _strings.Clear();
        Save();
    }

    private void RemoveKey(string key)
    {
        _ints.Remove(key); _floats.Remove(key); _strings.Remove(key);
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            long size = new FileInfo(_path).Length;
            if (size > MaxFileBytes) throw new FormatException($"it is {size} bytes, far more than any settings take");
            var text = SafeFile.ReadAllText(_path, MaxFileBytes);
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) as JsonObject
                       ?? throw new JsonException("the root is not an object");
            foreach (var (k, v) in Section(root, "ints")) _ints[k] = v!.GetValue<int>();
            foreach (var (k, v) in Section(root, "floats"))
            {
                float f = v!.GetValue<float>();
                // JSON cannot hold an infinity, so one read from an overflowing number could never be written back.
                if (!float.IsFinite(f)) throw new FormatException($"the value of '{k}' is not a finite number");
                _floats[k] = f;
            }
            foreach (var (k, v) in Section(root, "strings")) _strings[k] = v!.GetValue<string>();
            // Against the text a write would hold: a number a float cannot carry exactly (9007199254740993)
            // compares equal as a float, yet a write would change it.
            _copyBeforeWrite = !JsonNode.DeepEquals(root, JsonNode.Parse(ToJson().ToJsonString()));
            _nothingRead = _ints.Count + _floats.Count + _strings.Count == 0;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or ArgumentException or NullReferenceException or UnauthorizedAccessException)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            string? aside = null;
            try { aside = SafeFile.KeepAside(_path); } catch (Exception k) when (k is IOException or UnauthorizedAccessException) { }
            _log.Error($"The settings file {_path} is damaged ({e.Message}); it was kept aside as {aside ?? "(could not move it)"} and the defaults are used.");
            if (aside != null) _kept = new KeptFile(aside, NothingRead: true);
            else _writesBlocked = true;
        }
    }

    private static IEnumerable<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string name) =>
        root[name] is JsonObject section ? section : Enumerable.Empty<KeyValuePair<string, JsonNode?>>();

    private JsonObject ToJson() => new()
    {
        ["ints"] = ToObject(_ints, v => JsonValue.Create(v)),
        ["floats"] = ToObject(_floats, v => JsonValue.Create(v)),
        ["strings"] = ToObject(_strings, v => JsonValue.Create(v)),
    };

    private void Save()
    {
        if (_path == null || _writesBlocked) return;
        if (_copyBeforeWrite && !KeepCopy(_path)) return;
        try
        {
            SafeFile.WriteAllText(_path, ToJson().ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cannot write the settings file {_path}: {e.Message}");
        }
    }

    private bool KeepCopy(string path)
    {
        try
        {
            var copy = SafeFile.KeepCopy(path);
            _copyBeforeWrite = false;
            if (copy == null) return true;
            _log.Error($"The settings file {path} holds what the store cannot read; a copy is kept as {copy} before it is written over.");
            _kept = new KeptFile(copy, _nothingRead);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writesBlocked = true;
            _log.Error($"The settings file {path} holds what the store cannot read and cannot be copied aside ({e.Message}); it is left as it is and changes are kept in memory only.");
            return false;
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) o[k] = make(v);
        return o;
    }
}

