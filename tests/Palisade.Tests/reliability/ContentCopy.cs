using Palisade.Platform;

namespace Palisade.Tests.Reliability;

/// <summary>A content folder of the shipped pictures, sounds and fonts, whose catalogues a test may write over.</summary>
public sealed class ContentCopy : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "palisade-content-" + Guid.NewGuid().ToString("N"));

    public ContentCopy()
    {
        var shipped = ContentStore.DefaultRoot;
        Directory.CreateDirectory(Root);
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            var target = Path.Combine(Root, Path.GetFileName(entry));
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.Copy(entry, target);
        }
    }

    public static string Shipped(string file) => File.ReadAllText(Path.Combine(ContentStore.DefaultRoot, file));

    public void Write(string file, string text) => File.WriteAllText(Path.Combine(Root, file), text);

    /// <summary>Makes the folder holding a content file a copy of its own, so that the file can be changed without touching the shipped one; answers the file's path.</summary>
    public string Own(string file)
    {
        var folder = Path.Combine(Root, Path.GetDirectoryName(file)!);
        if (Directory.ResolveLinkTarget(folder, returnFinalTarget: false) is { } shipped)
        {
            Directory.Delete(folder);
            Directory.CreateDirectory(folder);
            foreach (var entry in Directory.EnumerateFiles(shipped.FullName)) File.Copy(entry, Path.Combine(folder, Path.GetFileName(entry)));
        }
        return Path.Combine(Root, file);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
