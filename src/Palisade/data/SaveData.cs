using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Palisade.Data;

/// <summary>Root of the save file: the player's village.</summary>
public sealed class GameData
{
    public SceneData sceneData = new();
}

/// <summary>The placements of one village, in the order their items are created.</summary>
public sealed class SceneData
{
    public List<ItemData> items = new();

    /// <summary>
    /// Moves the item's record to (posX, posZ), or appends a new record when the item has none.
    /// An existing record keeps its item id and its place in the list.
    /// </summary>
    public void AddOrUpdateItem(int instanceId, int itemId, int posX, int posZ)
    {
        var item = GetItem(instanceId);
        if (item is null)
        {
            item = new ItemData { instanceId = instanceId, itemId = itemId };
            items.Add(item);
        }
        item.posX = posX;
        item.posZ = posZ;
    }

    /// <summary>Drops the item's record (the last one, should a damaged file hold several); no record, no change.</summary>
    public void RemoveItem(int instanceId)
    {
        int index = _LastIndexOf(instanceId);
        if (index >= 0)
            items.RemoveAt(index);
    }

    /// <summary>The last record with that instance id, or none.</summary>
    public ItemData? GetItem(int instanceId)
    {
        int index = _LastIndexOf(instanceId);
        return index >= 0 ? items[index] : null;
    }

    private int _LastIndexOf(int instanceId)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].instanceId == instanceId)
                return i;
        }
        return -1;
    }
}

/// <summary>One saved placement: which item, of which kind, on which cell (not the catalogue entry).</summary>
public sealed class ItemData
{
    [JsonPropertyOrder(0)] public int instanceId;
    [JsonPropertyOrder(1)] public int itemId;
    [JsonPropertyOrder(2)] public int posX;
    [JsonPropertyOrder(3)] public int posZ;
}

/// <summary>Reading and writing the save records as compact JSON.</summary>
public static class SaveFormat
{
    // The file is three levels deep (root, village, list, record); anything far deeper is damage.
    private const int _maxDepth = 16;

    // The game's contract with a tighter depth limit than the catalogues need.
    private static readonly JsonSerializerOptions _options = new(GameJsonContext.Default.Options) { MaxDepth = _maxDepth, WriteIndented = false };
    private static readonly JsonTypeInfo<GameData> _gameData = (JsonTypeInfo<GameData>)_options.GetTypeInfo(typeof(GameData));
    private static readonly JsonTypeInfo<SceneData> _sceneData = (JsonTypeInfo<SceneData>)_options.GetTypeInfo(typeof(SceneData));

    /// <summary>
    /// The largest save file that is read (bytes). The fullest village the game can write, each of the
    /// 44 × 44 cells holding a 1 × 1 item whose four numbers take the widest 32-bit form, is about
    /// 167 kB compact and under 400 kB indented by hand; anything far beyond is not a village.
    /// </summary>
    public const long MaxFileBytes = 1024 * 1024;

    public static string Serialize(GameData data) => JsonSerializer.Serialize(data, _gameData);

    /// <summary>The exact text the game writes for an empty village.</summary>
    public static string EmptyDocument => Serialize(new GameData());

    /// <summary>
    /// Whether writing <paramref name="data"/>, parsed from <paramref name="text"/>, back would keep all the
    /// text held: the same keys and values whatever the spacing and key order. An empty village keeps it
    /// only when the text is the game's own empty document.
    /// </summary>
    public static bool WritesBackAllOf(string text, GameData data)
    {
        if (data.sceneData.items.Count == 0) return text == EmptyDocument;
        try
        {
            var read = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = _maxDepth });
            return JsonNode.DeepEquals(read, JsonNode.Parse(Serialize(data)));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Duplicate keys and the like: what the file meant cannot be told, so it is not kept by a rewrite.
            return false;
        }
    }

    public static string Serialize(SceneData data) => JsonSerializer.Serialize(data, _sceneData);

    /// <summary>
    /// Parses a save file. Never throws: on failure <paramref name="data"/> is an empty village and
    /// <paramref name="error"/> says what is wrong in one line. A missing village or list is an empty village.
    /// </summary>
    public static bool TryParseGameData(string? text, out GameData data, out string error)
    {
        if (!_TryDeserialize(text, _gameData, out GameData? parsed, out error)
            || !_TryNormalize(parsed.sceneData ??= new SceneData(), "sceneData.items", out error))
        {
            data = new GameData();
            return false;
        }
        data = parsed;
        return true;
    }

    /// <summary>Parses a village text (a built-in village); same rules as <see cref="TryParseGameData"/>.</summary>
    public static bool TryParseSceneData(string? text, out SceneData data, out string error)
    {
        if (!_TryDeserialize(text, _sceneData, out SceneData? parsed, out error) || !_TryNormalize(parsed, "items", out error))
        {
            data = new SceneData();
            return false;
        }
        data = parsed;
        return true;
    }

    private static bool _TryDeserialize<T>(string? text, JsonTypeInfo<T> type, [NotNullWhen(true)] out T? value, out string error)
        where T : class
    {
        value = null;
        if (string.IsNullOrEmpty(text))
        {
            error = "Save data is empty.";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize(text, type);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever the text holds, the caller only needs to know it is unusable and why.
            error = "Malformed save data: " + _OneLine(ex.Message);
            return false;
        }
        if (value is null)
        {
            error = "Malformed save data: the document is null.";
            return false;
        }
        error = "";
        return true;
    }

    private static bool _TryNormalize(SceneData scene, string listName, out string error)
    {
        scene.items ??= new List<ItemData>();
        for (int i = 0; i < scene.items.Count; i++)
        {
            if (scene.items[i] is null)
            {
                error = $"Malformed save data: record {i} of {listName} is null.";
                return false;
            }
        }
        error = "";
        return true;
    }

    private static string _OneLine(string message) =>
        message.ReplaceLineEndings(" ").Trim();
}
