using BenchmarkDotNet.Attributes;
using Palisade.Data;
using Palisade.Platform;

namespace Palisade.Bench;

/// <summary>
/// One save of the default village as the game writes it (temporary file flushed, renamed, folder
/// flushed) against the same write without the folder's flush, the yardstick, and the folder's flush
/// alone: what the flush adds to every save.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    private string _folder = "", _file = "", _text = "";

    [GlobalSetup]
    public void Setup()
    {
        // On the file system the game saves to, not a temporary one in memory.
        _folder = Path.Combine(Path.GetDirectoryName(DataFolder.DefaultRoot)!, "palisade-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _file = Path.Combine(_folder, "db.json");
        if (!SaveFormat.TryParseSceneData(BuiltInVillages.Default, out var scene, out var error)) throw new InvalidOperationException(error);
        _text = SaveFormat.Serialize(new GameData { sceneData = scene });
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true, Description = "write, flush, rename")]
    public void WithoutFolderFlush()
    {
        var temp = _file + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(_text);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, _file, overwrite: true);
    }

    [Benchmark(Description = "SafeFile.WriteAllText (with the folder's flush)")]
    public void Save() => SafeFile.WriteAllText(_file, _text);

    [Benchmark(Description = "folder flush alone")]
    public bool FolderFlush() => DirectorySync.Flush(_folder);
}
