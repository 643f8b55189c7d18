/*
 * Tests how settings, safe file writes, the log, shipped content and the data folder behave when
 * files are good, damaged, oversized or missing. The tests work on real files in temporary folders
 * and judge the outcome from the static Settings and Content calls, from the host's log and from
 * what lies on the disk afterwards. A test that uses those static calls first opens a TestWorld
 * over its folder, and a file meant to be found there is written before the world is opened. Where
 * a test opens its own ContentStore, it passes the world's log so that the lines can be read
 * through the host.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Palisade.Platform;
using Palisade.Tests.Village;

namespace Palisade.Tests.Platform;

public class StorageTests
{
    /// <summary>
    /// Writes one key of each type in a first world, disposes it and reads the keys back from a
    /// second world over the same folder, so the values have to outlive the host that wrote them.
    /// </summary>
    [Fact]
    public void The_settings_store_survives_a_restart_and_reads_defaults_for_absent_keys()
    {
        // Declared before the worlds, so it is disposed after them and the folder outlasts the
        // host that uses it.
        using var folder = new TempDataFolder();
        var dir = folder.Path;
        // The block ends the first world before the second opens the same folder; the two must not
        // overlap if this is to count as a restart.
        using (var first = new TestWorld(dataFolder: dir))
        {
            Settings.SetInt("Gold", 120);
            Settings.SetFloat("Rate", 0.02f);
            Settings.SetString("language", "Bengali");
            Assert.Equal(0, Settings.GetInt("Missing"));
            Assert.Equal(0f, Settings.GetFloat("Missing"));
            Assert.Equal("", Settings.GetString("Missing"));
        }
        using var second = new TestWorld(dataFolder: dir);
        Assert.Equal(120, Settings.GetInt("Gold"));
        Assert.Equal(0.02f, Settings.GetFloat("Rate"));
        Assert.Equal("Bengali", Settings.GetString("language"));
        // A key read as another type than it was written answers the default.
        Assert.Equal(0, Settings.GetInt("language"));
    }

    /// <summary>
    /// The cases fail for different reasons: JSON cut off inside an object, text that is no JSON at
    /// all, a word where an int belongs, an array at the root, and a number out of range.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"Gold\":")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("{\"ints\":{\"Gold\":\"many\"}}")]
    [InlineData("[1,2,3]")]
    // Overflows to infinity, which could never be written back.
    [InlineData("{\"floats\":{\"Volume\":1e400}}")]
    public void A_damaged_settings_file_is_kept_aside_reported_once_and_the_defaults_are_used(string damaged)
    {
        using var folder = new TempDataFolder();
        var dir = folder.Path;
        Directory.CreateDirectory(dir);
        // The damaged text has to be in place before the world opens the folder.
        File.WriteAllText(Path.Combine(dir, "settings.json"), damaged);
        using var w = new TestWorld(dataFolder: dir);
        Assert.Equal(0, Settings.GetInt("Gold"));
        // Exactly one matching error line is allowed, even though the file is opened with the
        // world and a value is read from it afterwards.
        Assert.Single(w.Host.Log, l => l.Level == GameLog.Level.Error && l.Text.Contains("settings file", StringComparison.Ordinal));
        var aside = Directory.GetFiles(dir, "settings.json.damaged-*");
        Assert.Single(aside);
        // The player's text must survive to the letter, since the copy is the only place it still
        // exists once defaults are written.
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        // A write after the damage goes to a new settings file; the one set aside must not change
        // with it.
        Settings.SetInt("Gold", 5);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
    }

    /// <summary>
    /// Each text is valid JSON holding something that a write in the store's own form would lose: a
    /// key in other case, an extra level, a list for an object, an unknown entry, or a number finer
    /// than a float. In the last case 9007199254740993 is 2^53 + 1; as a double and as a float
    /// alike it becomes 9007199254740992, so comparing the two as doubles would not reveal the
    /// loss.
    /// </summary>
    [Theory]
    [InlineData("{\"Ints\":{\"Gold\":350}}")]
    [InlineData("{\"settings\":{\"ints\":{\"Gold\":350}}}")]
    [InlineData("{\"ints\":[350],\"strings\":{\"language\":\"bn\"}}")]
    [InlineData("{\"ints\":{\"Gold\":350},\"volume\":3}")]
    [InlineData("{\"ints\":{\"Gold\":350},\"floats\":{\"Rate\":0.1000000000001}}")]
    // Equal to what a float holds when both are seen as doubles, yet not what a write would keep.
    [InlineData("{\"ints\":{\"Gold\":120,\"TotalTroops\":3},\"floats\":{\"Volume\":9007199254740993},\"strings\":{\"Language\":\"English\"}}")]
    public void A_settings_file_read_in_part_is_copied_aside_unchanged_before_the_first_write_over_it(string text)
    {
        using var folder = new TempDataFolder();
        var dir = folder.Path;
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, text);
        using var w = new TestWorld(dataFolder: dir);
        // Reading alone leaves the file as it is.
        Assert.Equal(text, File.ReadAllText(path));
        // Nothing has been copied yet, so there is nothing to hand out before the first write.
        Assert.Null(Settings.TakeKeptFile());

        // Two writes, because only the first may make a copy. The last case already holds
        // TotalTroops 3, and going through 2 makes both writes change the value.
        Settings.SetInt("TotalTroops", 2);
        Settings.SetInt("TotalTroops", 3);

        var kept = Assert.Single(Directory.GetFiles(dir, "settings.json.kept-*"));
        Assert.Equal(text, File.ReadAllText(kept));
        // TakeKeptFile hands the kept path out once and forgets it, so the second call answers
        // null.
        Assert.Equal(kept, Settings.TakeKeptFile()?.KeptAs);
        Assert.Null(Settings.TakeKeptFile());
        Assert.Single(w.Host.Log, l => l.Level == GameLog.Level.Error && l.Text.Contains("a copy is kept as", StringComparison.Ordinal));
        // A separate store reads the path anew, which proves that the second write reached the
        // disk and not just the memory of the world's store.
        Assert.Equal(3, new SettingsStore(path, new GameLog(null)).GetInt("TotalTroops"));
    }

    /// <summary>
    /// The text differs from the store's form only in spacing and order, and 0.5 is exact as a
    /// float, so a write loses nothing and no copy is due.
    /// </summary>
    [Fact]
    public void A_settings_file_the_store_wrote_or_one_read_whole_is_written_over_without_a_copy()
    {
        using var folder = new TempDataFolder();
        var dir = folder.Path;
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"strings\": {\"language\":\"bn\"}, \"ints\": {\"TotalTroops\":3,\"Gold\":120}, \"floats\": {\"Rate\":0.5} }");
        using var w = new TestWorld(dataFolder: dir);
        // The first write replaces the hand-written file, the second replaces the file the store
        // itself has just written; neither may leave a copy.
        Settings.SetInt("Gold", 5);
        Settings.SetInt("Gold", 6);
        // Counts the files of any name, so a leftover temporary file fails the test as much as a
        // copy would.
        Assert.Single(Directory.GetFiles(dir));
        Assert.Null(Settings.TakeKeptFile());
        Assert.Equal("bn", Settings.GetString("language"));
    }

    [Fact]
    public void A_settings_file_far_larger_than_the_game_writes_is_kept_aside_unread_and_quickly()
    {
        // The game's keys at their widest are far below the limit.
        var widest = new JsonObject
        {
            ["ints"] = new JsonObject { ["Gold"] = int.MinValue, ["TotalTroops"] = int.MinValue, ["TutorialFinished"] = int.MinValue },
            ["floats"] = new JsonObject { ["KnightDamageRateForSmallBuilding"] = -float.MaxValue, ["KnightDamageRateForMediumBuilding"] = -float.MaxValue, ["KnightDamageRateForLargeBuilding"] = -float.MaxValue },
            ["strings"] = new JsonObject { ["language"] = "bn" },
        }.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        // The longest int takes 11 characters with its sign. With such values in place the text
        // must still fit 32 times into the limit, so that no ordinary settings file is turned away
        // for its size.
        Assert.InRange(widest.Length, 1, SettingsStore.MaxFileBytes / 32);

        // Removed afterwards with the 50 MB file: every run would leave one behind.
        using var folder = new TempDataFolder();
        var dir = folder.Path;
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "settings.json");
        var huge = new System.Text.StringBuilder("{\"ints\":{");
        // The text is plain ASCII, so its length in characters is also its size in bytes; the
        // length check on the kept file relies on that.
        for (int i = 0; huge.Length < 50 * 1024 * 1024; i++) huge.Append($"\"key{i}\":{i},");
        // Closes the object properly after the last comma. The file is sound JSON with Gold at 1,
        // so only its size can be the reason for setting it aside.
        huge.Append("\"Gold\":1}}");
        File.WriteAllText(path, huge.ToString());

        // Started after the big file is written, so the two seconds cover only opening the world
        // and the first write.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var w = new TestWorld(dataFolder: dir);
        Settings.SetInt("Gold", 5);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 2);

        var aside = Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
        Assert.Equal(huge.Length, new FileInfo(aside).Length);
        Assert.Equal(aside, Settings.TakeKeptFile()?.KeptAs);
        // The answer is the 5 just written and not the 1 in the huge file, which was left unread.
        Assert.Equal(5, new SettingsStore(path, new GameLog(null)).GetInt("Gold"));
    }

    /// <summary>
    /// The target folder does not exist yet, so the first write has to create it. The second text
    /// is shorter on purpose: written over the first in place without cutting the file, it would
    /// leave "shortg first version of the file".
    /// </summary>
    [Fact]
    public void Safe_writes_replace_the_whole_file_and_leave_no_temporary_files()
    {
        var dir = Path.Combine(Path.GetTempPath(), "palisade-safe-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "sub", "db.json");
        SafeFile.WriteAllText(path, "a long first version of the file");
        SafeFile.WriteAllText(path, "short");
        Assert.Equal("short", File.ReadAllText(path));
        // Only db.json may remain in the folder after two writes.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_missing_content_file_gives_one_clear_line_and_no_crash()
    {
        using var w = new TestWorld();
        Assert.Null(Content.LoadAsset("NoSuchCatalogue", NoteJson.Default.Note));
        Assert.Null(Content.LoadAsset("NoSuchCatalogue", NoteJson.Default.Note));
        Assert.Null(Content.LoadClip("sounds/none.wav"));
        var picture = Content.LoadTexture("sprites/none.png");
        Assert.NotNull(picture);
        Assert.Equal(1, picture!.Width);
        // An asset is named without its extension and the line adds ".json"; a clip is named by
        // its whole path.
        Assert.Single(w.Host.Log, l => l.Text == "Content file NoSuchCatalogue.json is missing.");
        Assert.Single(w.Host.Log, l => l.Text == "Content file sounds/none.wav is missing.");
    }

    [Fact]
    public void A_silent_machine_reports_the_missing_sound_device_once_and_goes_on()
    {
        using var w = new TestWorld();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        // 22050 samples on one channel at 22050 a second make exactly one second of sound.
        var clip = new AudioClip("beep", 22050, 1, new short[22050]);
        source.clip = clip;
        source.Play();
        source.PlayOneShot(clip);
        Assert.True(source.isPlaying);
        // Runs the game just past the clip's one second, after which the source must stop counting
        // as playing even though no device played it.
        w.Host.RunSeconds(1.1f);
        Assert.False(source.isPlaying);
        // Play and PlayOneShot both meet the missing device, yet only one line may appear.
        Assert.Single(w.Host.Log, l => l.Text.Contains("No sound device", StringComparison.Ordinal));
        // Both requests are still recorded by the host.
        Assert.Equal(2, w.Host.Sounds.Count);
        Assert.Equal(1f, clip.length, 3);
    }

    [Fact]
    public void A_log_file_that_grew_large_is_moved_aside_and_a_fresh_one_started()
    {
        var dir = Path.Combine(Path.GetTempPath(), "palisade-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "palisade.log");
        try
        {
            // Exactly at the limit, the smallest size this test expects to be moved.
            File.WriteAllText(path, new string('x', (int)GameLog.MaxFileBytes));
            var log = new GameLog(path);
            log.Info("a fresh start");

            // The old file keeps its whole length under the added ".1".
            Assert.Equal(GameLog.MaxFileBytes, new FileInfo(path + ".1").Length);
            // Only the end is compared because the line may begin with more than its level. The
            // log is still open here, so the line has to be on the disk as soon as Info returns.
            Assert.EndsWith("INFO a fresh start\n", File.ReadAllText(path));
            Assert.True(new FileInfo(path).Length < 200);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Picture_sizes_come_from_the_header_and_a_picture_cut_short_keeps_size_and_pixels_consistent()
    {
        var root = Path.Combine(Path.GetTempPath(), "palisade-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        // A PNG opens with an 8-byte signature and a 25-byte IHDR chunk, 33 bytes in all. The 40
        // bytes kept below for cut.png therefore hold the full size but only 7 bytes of what
        // follows.
        var shipped = File.ReadAllBytes(Path.Combine(ContentStore.DefaultRoot, "ui", "StarFilled.png"));
        // Little more than the header survives: whatever size is reported first, the pixels must match the size after.
        File.WriteAllBytes(Path.Combine(root, "sprites", "cut.png"), shipped[..40]);
        File.WriteAllBytes(Path.Combine(root, "sprites", "whole.png"), shipped);
        try
        {
            using var w = new TestWorld();
            var store = new ContentStore(root, w.World.Log);
            var whole = store.LoadTexture("sprites/whole.png")!;
            // The size comes from the header: nothing is decoded until the pixels are wanted.
            Assert.Equal((128, 128), (whole.Width, whole.Height));
            // Must be checked before Pixels is touched: the first reading of Pixels decodes the
            // picture and raises Version from 0 to 1.
            Assert.Equal(0, whole.Version);
            Assert.Equal(128 * 128 * 4, whole.Pixels.Length);
            Assert.Equal(1, whole.Version);

            var cut = store.LoadTexture("sprites/cut.png")!;
            // Taken before Pixels, because a failed decoding may change the size. The length is
            // then compared with the width and height as they stand afterwards.
            int reportedWidth = cut.Width;
            var pixels = cut.Pixels;
            Assert.InRange(reportedWidth, 1, 128);
            Assert.Equal(cut.Width * cut.Height * 4, pixels.Length);
            Assert.Contains(w.Host.Log, l => l.IsError && l.Text.Contains("sprites/cut.png", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
    // A shipped picture whose header is made to claim another size; the pixel data stays the picture's own.
    private static byte[] PictureClaiming(int width, int height)
    {
        var png = File.ReadAllBytes(Path.Combine(ContentStore.DefaultRoot, "ui", "StarFilled.png"));
        // The first chunk is IHDR: length (4), type (4), width (4), height (4), … then its CRC over type and data.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        // The height follows the width: 8 bytes of signature, 4 of length, 4 of type and 4 of
        // width put it at offset 20.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        // The checksum is made anew so that the picture is judged by its claimed size and not
        // turned away for a wrong CRC. CRC-32 starts with all bits set.
        uint crc = 0xFFFFFFFF;
        // 4 bytes of type and 13 of header data, from offset 12 to 28; the CRC itself starts at
        // 29.
        foreach (var b in png.AsSpan(12, 17))
        {
            crc ^= b;
            // Works through one bit at a time. Subtracting the lowest bit from zero gives all ones
            // or all zeros, so the polynomial is mixed in only when that bit is set.
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320 & (0u - (crc & 1)));
        }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), ~crc);
        return png;
    }

    /// <summary>
    /// 46341 x 46341 x 4 is 8,589,953,124, which leaves 18,532 in 32 bits, and 32768 x 32768 x 4
    /// leaves 0, so a limit on the wrapped product would let both through. 20000 x 20000 x 4 still
    /// fits an int and needs a limit of its own, and the last case is too long on one side only.
    /// </summary>
    [Theory]
    [InlineData(46341, 46341)] // 4 bytes a pixel wraps round to 18 kB
    [InlineData(32768, 32768)] // wraps round to nothing
    [InlineData(20000, 20000)] // 1.6 GB
    [InlineData(Texture.MaxSide + 1, 1)]
    public void A_picture_whose_header_claims_a_size_beyond_any_picture_is_one_clear_texel_and_a_line(int width, int height)
    {
        var root = Path.Combine(Path.GetTempPath(), "palisade-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        File.WriteAllBytes(Path.Combine(root, "sprites", "claims.png"), PictureClaiming(width, height));
        // Goes through the same rewriting but claims its true size, which shows that the rewritten
        // header and CRC are accepted.
        File.WriteAllBytes(Path.Combine(root, "sprites", "whole.png"), PictureClaiming(128, 128));
        try
        {
            using var w = new TestWorld();
            var store = new ContentStore(root, w.World.Log);
            var claims = store.LoadTexture("sprites/claims.png")!;
            Assert.Equal((1, 1), (claims.Width, claims.Height));
            // Four zero bytes: a single RGBA texel with no alpha.
            Assert.Equal(new byte[4], claims.Pixels);
            // Size and pixels have both been read by now, and together they may log only one line.
            Assert.Single(w.Host.Log, l => l.IsError && l.Text.Contains("sprites/claims.png", StringComparison.Ordinal));

            // Read together as a scene's first frame reads them, the one beside it comes out whole.
            var again = new ContentStore(root, w.World.Log);
            var lent = new Dictionary<string, int>();
            // Lengths are stored by path, so the order in which the pictures are handed over does
            // not matter.
            Texture.ReadAll([again.LoadTexture("sprites/claims.png")!, again.LoadTexture("sprites/whole.png")!], (p, rgba) => lent[p.Path] = rgba.Length);
            Assert.Equal(4, lent["sprites/claims.png"]);
            Assert.Equal(128 * 128 * 4, lent["sprites/whole.png"]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Paths that climb out directly or through a folder that exists, rooted paths in Unix and
    /// Windows form, a home path and one with a NUL character. No case is tied to a system, so the
    /// Windows forms must be refused on Linux too.
    /// </summary>
    public static TheoryData<string> PathsOutOfTheContentFolder => new()
    {
        "../../../../etc/passwd",
        "sprites/../../outside.png",
        "/etc/passwd",
        "\\server\\share\\x.png",
        "C:/Windows/win.ini",
        "~/secret.png",
        "sprites/\0.png",
    };

    [Theory]
    [MemberData(nameof(PathsOutOfTheContentFolder))]
    public void A_content_path_out_of_the_content_folder_is_refused_with_a_line_and_nothing_is_opened(string path)
    {
        // The content folder lies one level down, so the file beside it is still inside this
        // test's own folder and is deleted with it.
        var parent = Path.Combine(Path.GetTempPath(), "palisade-content-" + Guid.NewGuid().ToString("N"));
        var root = Path.Combine(parent, "content");
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        // A file just outside the folder, which "sprites/../../outside.png" names.
        File.Copy(Path.Combine(ContentStore.DefaultRoot, "ui", "StarFilled.png"), Path.Combine(parent, "outside.png"));
        try
        {
            using var w = new TestWorld();
            var store = new ContentStore(root, w.World.Log);
            // The path goes through five different calls, and each must refuse it in its own way:
            // null, false or an empty picture.
            Assert.Null(store.FullPath(path));
            // Not the picture outside, nor any other file: an empty picture.
            Assert.NotEqual(128, store.LoadTexture(path)!.Width);
            Assert.Null(store.LoadClip(path));
            Assert.Null(store.LoadFont(path));
            Assert.False(store.Exists(path));
            // Five refusals of one path give a single line.
            var refused = Assert.Single(w.Host.Log, l => l.IsError && l.Text.Contains("refused", StringComparison.Ordinal));
            Assert.Contains(path, refused.Text);

            // Inside, the same kinds of path still work.
            File.Copy(Path.Combine(ContentStore.DefaultRoot, "ui", "StarFilled.png"), Path.Combine(root, "sprites", "star.png"));
            // Going up is allowed as long as the resolved path stays inside the root; ".." alone
            // is no ground for refusal.
            Assert.Equal(128, store.LoadTexture("sprites/../sprites/star.png")!.Width);
            // A backslash counts as a separator on every system.
            Assert.True(store.Exists("sprites\\star.png"));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    // Where the data folder is asked for, given a plain file at "file" → what the message says of it.
    [Theory]
    [InlineData("file", "it is a file, not a folder")]
    [InlineData("file/save", "it cannot be created")]
    public void An_unusable_data_folder_stops_the_host_with_one_message_saying_what_where_and_what_to_do(string folder, string says)
    {
        var dir = Path.Combine(Path.GetTempPath(), "palisade-folder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "file"), "not a folder");
        try
        {
            // "file" is the plain file itself; "file/save" asks for a folder beneath it, which no
            // system can create.
            var asked = Path.Combine(dir, folder);
            // The constructor itself must throw, before there is a host to dispose.
            var e = Assert.Throws<DataFolderException>(() => new HeadlessHost(new HostOptions { DataFolder = asked, Game = new Palisade.Scenes.PalisadeGame() }));
            Assert.Contains(asked, e.Message);
            Assert.Contains(says, e.Message);
            Assert.Contains("--data-dir", e.Message);
            // The message has to fit on one line.
            Assert.DoesNotContain(Environment.NewLine, e.Message);
            // The file standing in the way must be left as it was.
            Assert.Equal("not a folder", File.ReadAllText(Path.Combine(dir, "file")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_folder_is_flushed_where_the_system_allows_it_and_a_missing_one_is_not_an_error()
    {
        var dir = Path.Combine(Path.GetTempPath(), "palisade-sync-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The expected answer depends on the system: true on these three, false elsewhere, and
            // an exception on none.
            bool canSync = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
            Assert.Equal(canSync, DirectorySync.Flush(dir));
            Assert.False(DirectorySync.Flush(Path.Combine(dir, "missing")));
            // Every write and every keep-aside ends with the flush; the files are whole as ever.
            var path = Path.Combine(dir, "settings.json");
            SafeFile.WriteAllText(path, "{}");
            Assert.Equal("{}", File.ReadAllText(path));
            // The copy comes first because it leaves settings.json where it is for KeepAside to
            // take. Both answer the path of the file they kept.
            Assert.Equal("{}", File.ReadAllText(SafeFile.KeepCopy(path)!));
            Assert.Equal("{}", File.ReadAllText(SafeFile.KeepAside(path)!));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>An asset of the engine's own tests, with the generated contract every asset needs.</summary>
public sealed class Note
{
    /// <summary>
    /// A public field, which System.Text.Json passes over by default; NoteJson sets IncludeFields
    /// for it.
    /// </summary>
    public string text = "";
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Note))]
internal sealed partial class NoteJson : JsonSerializerContext;
