using System.Globalization;
using System.Runtime.CompilerServices;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Platform;

namespace Palisade.Village;

/// <summary>A replay file as the list shows it: the replay, or the one line that says why it is refused.</summary>
public sealed record ReplayEntry(string Path, BattleReplay? Replay, string? Problem)
{
    public string FileName => System.IO.Path.GetFileName(Path);
}

/// <summary>
/// The recorded battles in the replays folder of the data folder: written crash-safe, the newest
/// <see cref="Kept"/> kept. A file that cannot be watched (damaged, from another version, naming
/// unknown kinds, an enemy village that cannot stand) is listed with its reason and left as it is.
/// </summary>
public static class ReplayLibrary
{
    public const int Kept = 20;
    private const string _prefix = "battle-";
    private const string _extension = ".replay.json";
    // The folder is the game's own; anything beyond this many files is not read.
    private const int _maxFilesRead = 200;

    public static string Folder => GameWorld.Current.Data.PathOf("replays");

    private static int[] TroopIds => new[] { ItemKinds.SwordManId, ItemKinds.ArcherId };

    /// <summary>Writes the replay as a new file and removes the oldest watchable ones beyond <see cref="Kept"/>. Answers the path, or null when it could not be written.</summary>
    public static string? Save(BattleReplay replay)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var stamp = replay.RecordedAt.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(Folder, _prefix + stamp + _extension);
            for (int i = 1; File.Exists(path) && i < 1000; i++) path = Path.Combine(Folder, $"{_prefix}{stamp}-{i}{_extension}");
            SafeFile.WriteAllText(path, ReplayFormat.Serialize(replay));
            _RemoveOldest();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The battle's replay could not be written: {e.Message}");
            return null;
        }
    }

    /// <summary>Every replay file, newest first. Never throws.</summary>
    public static List<ReplayEntry> List()
    {
        var entries = new List<ReplayEntry>();
        foreach (var path in _Files()) entries.Add(Read(path));
        return entries;
    }

    /// <summary>Reads one replay file and checks it fully. Never throws.</summary>
    public static ReplayEntry Read(string path)
    {
        string text;
        try
        {
            if (new FileInfo(path).Length > ReplayFormat.MaxFileBytes) return new ReplayEntry(path, null, "The file is far larger than any replay the game writes.");
            text = SafeFile.ReadAllText(path, ReplayFormat.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReplayEntry(path, null, $"The file cannot be read: {e.Message}");
        }
        if (!ReplayFormat.TryParse(text, TroopIds, out var replay, out var error)) return new ReplayEntry(path, null, error);
        var layout = Layouts.Problem(replay.enemy);
        if (layout != null) return new ReplayEntry(path, null, "The replay's enemy village cannot stand: " + layout);
        return new ReplayEntry(path, replay, null);
    }

    // Newest first: the names carry the time the battle began.
    private static List<string> _Files()
    {
        try
        {
            if (!Directory.Exists(Folder)) return new List<string>();
            return Directory.EnumerateFiles(Folder, _prefix + "*" + _extension).Take(_maxFilesRead)
                .OrderByDescending(p => Path.GetFileName(p), StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The replays folder cannot be read: {e.Message}");
            return new List<string>();
        }
    }

    // Only replays that can be watched count and go; a refused file stays for the player to look at.
    private static void _RemoveOldest()
    {
        int watchable = 0;
        foreach (var path in _Files())
        {
            if (!_IsWatchable(path)) continue;
            if (++watchable <= Kept) continue;
            try
            {
                File.Delete(path);
                _Verdicts().Remove(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The old replay {Path.GetFileName(path)} could not be removed: {e.Message}");
            }
        }
    }

    // What the full check said of each file, with the size and time of writing it was made for: every
    // battle's end would otherwise read and check all the kept replays again. A file written since is
    // checked afresh (a rewrite to the very same size within one tick of the file system's clock would
    // pass unseen). Kept per world, since the check reads the world's catalogue.
    private static readonly ConditionalWeakTable<GameWorld, Dictionary<string, (long length, DateTime written, bool watchable)>> _verdicts = new();

    private static Dictionary<string, (long length, DateTime written, bool watchable)> _Verdicts() => _verdicts.GetOrCreateValue(GameWorld.Current);

    private static bool _IsWatchable(string path)
    {
        long length;
        DateTime written;
        try
        {
            var info = new FileInfo(path);
            length = info.Length;
            written = info.LastWriteTimeUtc;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Read(path).Replay != null;
        }
        var verdicts = _Verdicts();
        if (verdicts.TryGetValue(path, out var known) && known.length == length && known.written == written) return known.watchable;
        bool watchable = Read(path).Replay != null;
        verdicts[path] = (length, written, watchable);
        return watchable;
    }
}
