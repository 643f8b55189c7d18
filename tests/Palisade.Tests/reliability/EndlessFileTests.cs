/*
 * Puts symbolic links to an endless device where the game expects its files, then checks how each
 * reader gives up. The first test calls the bounded read directly, at its exact limit and on the
 * device. The second lays one link per case before a village starts, so that the start itself
 * meets it, and afterwards looks for the trace that kind of file leaves: a file kept aside, a
 * listed problem or a logged error.
 */
using Palisade.Data;
using Palisade.Platform;
using Palisade.Tests.Village;
using Palisade.Village;

namespace Palisade.Tests.Reliability;

/// <summary>
/// A file whose size says nothing: a link to a device that never ends. Every reader stops at its
/// bound and treats the file as it treats one far too large, instead of reading until memory runs out.
/// </summary>
public class EndlessFileTests
{
    private const string Endless = "/dev/zero";

    /// <summary>
    /// The parent folder is made first, because a link cannot be created in a folder that does not
    /// exist.
    /// </summary>
    private static void LinkToEndless(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, Endless);
    }

    /// <summary>
    /// Looks at the link itself and not at what it leads to, so nothing is read from the device. A
    /// plain file has no link target, which gives null and so false.
    /// </summary>
    private static bool IsKeptLink(string path) => File.ResolveLinkTarget(path, returnFinalTarget: false)?.FullName == Endless;

    [Fact]
    public void The_bounded_read_reads_a_file_within_its_bound_as_a_whole_and_refuses_one_without_end()
    {
        using var folder = new TempDataFolder();
        Directory.CreateDirectory(folder.Path);
        var path = Path.Combine(folder.Path, "text.json");
        // A byte-order mark is read as the whole-file read reads it.
        File.WriteAllText(path, "{\"gold\":\"\u09A7\"}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // The bound counts bytes, not characters: the mark takes 3, the one non-ASCII letter 3 and
        // the other eleven characters 11, so 17 in all. A bound of 17 reads the text, without the
        // mark; 16 refuses it.
        Assert.Equal("{\"gold\":\"\u09A7\"}", SafeFile.ReadAllText(path, new FileInfo(path).Length));
        Assert.Throws<IOException>(() => SafeFile.ReadAllText(path, new FileInfo(path).Length - 1));

        var endless = Path.Combine(folder.Path, "endless.json");
        LinkToEndless(endless);
        var error = Assert.Throws<IOException>(() => SafeFile.ReadAllText(endless, 4096));
        Assert.Equal("it holds more than 4096 bytes", error.Message);
    }

    [Theory]
    [InlineData("save")]
    [InlineData("settings")]
    [InlineData("layout")]
    [InlineData("replay")]
    [InlineData("catalogue")]
    public void A_file_without_end_is_refused_as_one_far_too_large(string file)
    {
        // The device path exists only on Unix-like systems; elsewhere the case ends here and
        // passes without checking anything.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var content = new ContentCopy();
        var folder = VillageHost.NewDataFolder();
        switch (file)
        {
            case "save": LinkToEndless(VillageHost.SaveFileIn(folder)); break;
            case "settings": LinkToEndless(Path.Combine(folder, "settings.json")); break;
            case "layout": LinkToEndless(Path.Combine(folder, "layouts", "shared" + LayoutLibrary.Extension)); break;
            case "replay": LinkToEndless(Path.Combine(folder, "replays", "battle-20261201-100000-000.replay.json")); break;
            case "catalogue":
                // The content copy already holds a file of this name, and a link cannot be made
                // over it. It is a copied file, so the shipped catalogue is not touched.
                File.Delete(Path.Combine(content.Root, "SpriteCollection.json"));
                LinkToEndless(Path.Combine(content.Root, "SpriteCollection.json"));
                break;
        }
        try
        {
            using var village = new VillageHost(folder, contentRoot: content.Root);
            VillageInvariants.NoExceptionLogged(village.Host);
            VillageInvariants.GridMatchesRegistry();
            switch (file)
            {
                // The file kept aside must still be the link: it was moved, not copied, as copying
                // would never end.
                case "save":
                    // Kept aside as any unreadable save, and the default village saved in its place.
                    Assert.True(IsKeptLink(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(village.SaveFile)!, "db.json.damaged-*"))));
                    Assert.Contains(village.Errors, e => e.Contains("holds more than", StringComparison.Ordinal));
                    Assert.True(SaveFormat.TryParseGameData(File.ReadAllText(village.SaveFile), out var saved, out _));
                    // The number of items in the default village, which shows that the whole of it
                    // was saved.
                    Assert.Equal(117, saved.sceneData.items.Count);
                    break;
                case "settings":
                    // A second store opened on the same path after the village's start reads no
                    // gold.
                    var settings = new SettingsStore(Path.Combine(folder, "settings.json"), village.Host.World.Log);
                    Assert.Equal(0, settings.GetInt("Gold"));
                    Assert.True(IsKeptLink(Assert.Single(Directory.GetFiles(folder, "settings.json.damaged-*"))));
                    break;
                case "layout":
                    // The file is still listed, with the reason in place of its content.
                    Assert.Contains("holds more than", Assert.Single(LayoutLibrary.List()).Problem);
                    break;
                case "replay":
                    Assert.Contains("holds more than", Assert.Single(ReplayLibrary.List()).Problem);
                    break;
                case "catalogue":
                    Assert.Contains(village.Errors, e => e.Contains("SpriteCollection.json cannot be read: it holds more than", StringComparison.Ordinal));
                    break;
            }
        }
        finally
        {
            // A recursive delete removes the links themselves and does not follow them.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
