using System.Globalization;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Platform;

namespace Palisade.Village;

/// <summary>A layout as the game found it: its placements, or the one line that says why it is refused.</summary>
public sealed record LayoutEntry(string Source, List<ItemData>? Items, string? Problem)
{
    public string Name => Path.GetFileName(Source);
}

/// <summary>
/// The layouts folder of the data folder: exported villages, villages kept aside before an import, and
/// layouts the player put there. Every layout read is checked fully (its shape, version, kinds, cells)
/// before anything is built from it. Never throws.
/// </summary>
public static class LayoutLibrary
{
    public const string Extension = ".layout.json";
    // The folder is the player's; anything beyond this many files is not listed.
    private const int _maxFilesListed = 200;

    public static string Folder => GameWorld.Current.Data.PathOf("layouts");

    /// <summary>Checks a layout's text fully: the placements, or what is wrong.</summary>
    public static LayoutEntry Check(string? text, string source)
    {
        if (!LayoutFormat.TryParse(text, out var items, out var error)) return new LayoutEntry(source, null, error);
        var problem = Layouts.Problem(items);
        return problem == null ? new LayoutEntry(source, items, null) : new LayoutEntry(source, null, problem);
    }

    /// <summary>Reads a layout file and checks it fully.</summary>
    public static LayoutEntry Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return new LayoutEntry(path, null, $"There is no file {path}.");
            if (new FileInfo(path).Length > LayoutFormat.MaxBytes) return new LayoutEntry(path, null, "The file is far larger than any layout the game writes.");
            return Check(SafeFile.ReadAllText(path, LayoutFormat.MaxBytes), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new LayoutEntry(path, null, $"The file cannot be read: {e.Message}");
        }
    }

    /// <summary>The layout files, newest first.</summary>
    public static List<LayoutEntry> List()
    {
        try
        {
            if (!Directory.Exists(Folder)) return new List<LayoutEntry>();
            return Directory.EnumerateFiles(Folder, "*" + Extension).Take(_maxFilesListed)
                .OrderByDescending(File.GetLastWriteTimeUtc).ThenBy(p => p, StringComparer.Ordinal)
                .Select(Read).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The layouts folder cannot be read: {e.Message}");
            return new List<LayoutEntry>();
        }
    }

    /// <summary>Writes the placements as a new layout file named after <paramref name="what"/> and the time. Answers its path, or null.</summary>
    public static string? Write(string what, IEnumerable<ItemData> items)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(Folder, $"{what}-{stamp}{Extension}");
            for (int i = 1; File.Exists(path) && i < 1000; i++) path = Path.Combine(Folder, $"{what}-{stamp}-{i}{Extension}");
            SafeFile.WriteAllText(path, LayoutFormat.Serialize(items));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The layout could not be written: {e.Message}");
            return null;
        }
    }
}
