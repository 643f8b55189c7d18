using System.Numerics;

namespace Palisade.Platform;

/// <summary>Information and error lines; tests read them, the desktop host also writes them to a file.</summary>
public sealed class GameLog
{
    public enum Level { Info, Error }
    public readonly record struct Line(Level Level, string Text)
    {
        public bool IsError => Level == Level.Error;

        public override string ToString() => $"{(Level == Level.Error ? "ERROR" : "INFO")} {Text}";
    }

    private readonly List<Line> _lines = new();
    private readonly string? _filePath;
    private bool _fileFailed;

    /// <summary>A log file that reaches this size (bytes) is moved to NAME.1, replacing the older one.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    private int _writtenSinceCheck;

    public GameLog(string? filePath)
    {
        _filePath = filePath;
        if (filePath != null) RotateIfLarge(filePath);
    }

    private static void RotateIfLarge(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (file.Exists && file.Length >= MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Appending still works, or fails and says so.
        }
    }

    public IReadOnlyList<Line> Lines => _lines;

    /// <summary>Also echo lines to standard error (the desktop host sets it).</summary>
    public bool Echo { get; set; }

    public void Info(string text) => Write(Level.Info, text);
    public void Error(string text) => Write(Level.Error, text);

    public bool Contains(string fragment) => _lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    private void Write(Level level, string text)
    {
        var line = new Line(level, text);
        _lines.Add(line);
        if (_lines.Count > 20000) _lines.RemoveRange(0, 10000);
        if (Echo) Console.Error.WriteLine(line.ToString());
        if (_filePath == null || _fileFailed) return;
        try
        {
            if (++_writtenSinceCheck >= 256)
            {
                _writtenSinceCheck = 0;
                RotateIfLarge(_filePath);
            }
            File.AppendAllText(_filePath, $"{DateTime.UtcNow:O} {line}\n");
        }
        catch (Exception e)
        {
            _fileFailed = true;
            _lines.Add(new Line(Level.Error, $"Cannot write the log file {_filePath}: {e.Message}"));
        }
    }
}

/// <summary>The one seeded source of random numbers; nothing in the game reads another.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, max): the upper bound is never drawn. Answers min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A real in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble is in [0, 1); scaling by the next double above 1 reaches max too.
        var t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>A real in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A point inside the sphere of radius 1.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            for (int i = 0; i < 64; i++)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
            return Vector3.Zero;
        }
    }
}

/// <summary>The folder where the game keeps its files.</summary>
public sealed class DataFolder
{
    public readonly string Root;

    /// <exception cref="DataFolderException">the folder is a file, or cannot be made or written.</exception>
    public DataFolder(string root)
    {
        Root = EnsureUsable(root);
    }

    // What the player can do about it, after what went wrong.
    private const string _whatToDo = "or start the game with --data-dir and another folder.";

    /// <summary>
    /// Makes the folder when it is not there and proves it takes a file; answers its full path.
    /// Everything the game keeps lives there, so a folder that fails stops the start with one message
    /// saying what, where and what to do.
    /// </summary>
    /// <exception cref="DataFolderException">the folder is a file, or cannot be made or written.</exception>
    public static string EnsureUsable(string root)
    {
        string full;
        try
        {
            full = Path.GetFullPath(root);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"Palisade cannot use the data folder \"{root}\": it is not a usable path ({e.Message}). Give a plain folder path, {_whatToDo}");
        }
        if (File.Exists(full))
            throw new DataFolderException($"Palisade cannot use the data folder {full}: it is a file, not a folder. Move or rename that file, {_whatToDo}");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"Palisade cannot use the data folder {full}: it cannot be created ({e.Message}). Check the folders above it, {_whatToDo}");
        }
        var probe = Path.Combine(full, ".palisade-write-check");
        try
        {
            SafeFile.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"Palisade cannot use the data folder {full}: it cannot be written ({e.Message}). Check its permissions and the free space, {_whatToDo}");
        }
        return full;
    }

    /// <summary>The player's folder: LocalApplicationData/Palisade (~/.local/share/Palisade on Linux).</summary>
    public static string DefaultRoot =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Palisade");

    public string SettingsPath => Path.Combine(Root, "settings.json");
    public string? LogFilePath { get; init; }

    public string PathOf(string relative) => Path.Combine(Root, relative.TrimStart('/', '\\'));
}

/// <summary>The data folder cannot be used; the message says what, which path and what to do.</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>Crash-safe file writes and keeping damaged files aside.</summary>
public static class SafeFile
{
    /// <summary>Writes a temporary file beside the target, flushes it to disk, renames it over the target and flushes the folder.</summary>
    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        RemoveStaleTemporaries(dir, Path.GetFileName(path), temp);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        DirectorySync.Flush(dir);
    }

    // A process killed in the middle of a write leaves its temporary file behind; the next write clears it,
    // so at most the one being written lies beside the file.
    private static void RemoveStaleTemporaries(string dir, string fileName, string ownTemp)
    {
        try
        {
            foreach (var stale in Directory.EnumerateFiles(dir, $".{fileName}.*.tmp").Take(64))
                if (stale != ownTemp) File.Delete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The bytes of a file that holds at most <paramref name="maxBytes"/> of them. Reads no further, so a
    /// file that has no end (a link to /dev/zero) or grew since its size was looked at is refused rather
    /// than read until memory runs out: the reported size of such a file says nothing.
    /// </summary>
    /// <exception cref="IOException">the file holds more, or cannot be read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var bytes = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, maxBytes + 1 - bytes.Length))) > 0)
        {
            bytes.Write(buffer, 0, n);
            if (bytes.Length > maxBytes) throw new IOException($"it holds more than {maxBytes} bytes");
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// The text of a file, read as <see cref="File.ReadAllText(string)"/> reads it (UTF-8 unless a byte-order
    /// mark says otherwise), when it holds at most <paramref name="maxBytes"/> bytes (see <see cref="ReadAllBytes"/>).
    /// </summary>
    /// <exception cref="IOException">the file holds more, or cannot be read.</exception>
    public static string ReadAllText(string path, long maxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Renames a damaged file beside itself (name.damaged-TIMESTAMP) and returns the new path, or null.</summary>
    public static string? KeepAside(string path)
    {
        if (!File.Exists(path)) return null;
        var target = _FreeNameBeside(path, "damaged");
        File.Move(path, target);
        DirectorySync.Flush(Path.GetDirectoryName(Path.GetFullPath(target))!);
        return target;
    }

    /// <summary>
    /// Copies a file the game is about to write over beside itself (name.kept-TIMESTAMP), byte for byte,
    /// flushed to disk, and returns the copy's path, or null when there is no file. The original stays.
    /// </summary>
    public static string? KeepCopy(string path)
    {
        if (!File.Exists(path)) return null;
        var target = _FreeNameBeside(path, "kept");
        using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var copy = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            source.CopyTo(copy);
            copy.Flush(flushToDisk: true);
        }
        DirectorySync.Flush(Path.GetDirectoryName(Path.GetFullPath(target))!);
        return target;
    }

    private static string _FreeNameBeside(string path, string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff");
        var target = $"{path}.{why}-{stamp}";
        for (int i = 1; File.Exists(target) && i < 1000; i++) target = $"{path}.{why}-{stamp}-{i}";
        return target;
    }
}
