using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Palisade.Platform;

/// <summary>
/// Loads named content from the content folder beside the binaries: JSON assets, PNG pictures, WAV
/// sounds and fonts. A missing or unreadable file gives one error line and a null result.
/// </summary>
public sealed class ContentStore
{
    private readonly GameLog _log;
    private readonly Dictionary<string, Texture> _textures = new();
    private readonly Dictionary<string, AudioClip?> _clips = new();
    private readonly Dictionary<string, FontAsset?> _fonts = new();
    private readonly HashSet<string> _reported = new();

    public readonly string Root;

    public ContentStore(string root, GameLog log)
    {
        Root = root;
        _log = log;
    }

    /// <summary>The largest JSON content file read (bytes); the shipped sprite catalogue is some 150 kB.</summary>
    public const long MaxJsonBytes = 16 * 1024 * 1024;

    /// <summary>The largest font file read (bytes); the shipped ones are under 1 MB, the largest fonts about 20 MB.</summary>
    public const long MaxFontBytes = 64 * 1024 * 1024;

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The file a content path names, inside the content folder; null for a path that is absolute or
    /// climbs out of it (a catalogue could otherwise open any file of the machine), with one error line.
    /// </summary>
    public string? FullPath(string relative)
    {
        var normal = relative.Replace('\\', '/');
        string? full = null;
        if (!Path.IsPathRooted(normal) && !normal.StartsWith('~') && !normal.Contains(':'))
        {
            try
            {
                var root = Path.GetFullPath(Root);
                var candidate = Path.GetFullPath(Path.Combine(root, normal));
                if (candidate.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) full = candidate;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                full = null;
            }
        }
        if (full == null) ReportOnce(relative, $"Content path {relative} is refused: content is only read from inside {Root}.");
        return full;
    }

    public bool Exists(string relative) => FullPath(relative) is { } path && File.Exists(path);

    /// <summary>Reads content/NAME.json as T through its generated JSON contract (see <see cref="GameJson"/>); null when absent or damaged.</summary>
    public T? LoadAsset<T>(string name, JsonTypeInfo<T> type) where T : class
    {
        var relative = name.EndsWith(".json", StringComparison.Ordinal) ? name : name + ".json";
        var path = _ExistingFile(relative);
        if (path == null) return null;
        try
        {
            return GameJson.Deserialize(SafeFile.ReadAllText(path, MaxJsonBytes), type);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            ReportOnce(relative, $"Content file {relative} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The picture at a content path; one object per path for the life of the store. Missing or refused files give an empty picture and one error line.</summary>
    public Texture? LoadTexture(string? relative)
    {
        if (string.IsNullOrEmpty(relative)) return null;
        if (_textures.TryGetValue(relative, out var cached)) return cached;
        var texture = new Texture(relative, _ExistingFile(relative));
        _textures[relative] = texture;
        return texture;
    }

    public AudioClip? LoadClip(string relative) => _LoadOnce(_clips, relative, path =>
    {
        try
        {
            return AudioClip.FromWavFile(Path.GetFileNameWithoutExtension(relative), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            ReportOnce(relative, $"Content file {relative} cannot be read: {e.Message}");
            return null;
        }
    });

    public FontAsset? LoadFont(string relative) => _LoadOnce(_fonts, relative, path =>
    {
        try
        {
            return new FontAsset(relative, SafeFile.ReadAllBytes(path, MaxFontBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce(relative, $"Content file {relative} cannot be read: {e.Message}");
            return null;
        }
    });

    // Read on the first request, from the file when it is there; the answer, none included, is kept for the next.
    private T? _LoadOnce<T>(Dictionary<string, T?> cache, string relative, Func<string, T?> read) where T : class
    {
        if (cache.TryGetValue(relative, out var cached)) return cached;
        var path = _ExistingFile(relative);
        var loaded = path != null ? read(path) : null;
        cache[relative] = loaded;
        return loaded;
    }

    // The file of a content path when it is inside the content folder and there; else null, said once.
    private string? _ExistingFile(string relative)
    {
        var path = FullPath(relative);
        if (path == null || File.Exists(path)) return path;
        ReportOnce(relative, $"Content file {relative} is missing.");
        return null;
    }

    private void ReportOnce(string key, string line)
    {
        if (_reported.Add(key)) _log.Error(line);
    }
}
