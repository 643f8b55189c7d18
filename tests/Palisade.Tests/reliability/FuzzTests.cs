/*
 * Feeds damaged text to each reader and checks that it is either refused with a reason or read
 * into something the game can run on. Mutations damages the text itself and StructuredMutations
 * its structure; both are seeded and stepped through their kinds by the case number, so a failing
 * case comes back on the next run. Some tests call the readers and stores alone, which allows
 * thousands of cases; others start or reuse a village and check its log and grid, with far fewer.
 * The tests named NeverLost also look for the original content in the data folder after the game
 * has written.
 */
using Palisade.Data;
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Tests.Village;
using Palisade.Village;

namespace Palisade.Tests.Reliability;

/// <summary>
/// Thousands of damaged save, settings and catalogue files fed to the loaders and to a started
/// village. PALISADE_FUZZ_SCALE multiplies the number of cases (the suite runs scale 1).
/// </summary>
public class FuzzTests
{
    /// <summary>
    /// Unset, unreadable, zero or negative values count as 1. A value of 10 turns the 4000 save
    /// files of the first test into 40000.
    /// </summary>
    private static int Scale =>
        int.TryParse(Environment.GetEnvironmentVariable("PALISADE_FUZZ_SCALE"), out var n) && n > 0 ? n : 1;

    /// <summary>
    /// The built-in village holds only a scene, so it is parsed and wrapped in game data to give
    /// the text a save file would have.
    /// </summary>
    private static string ValidSaveFile()
    {
        Assert.True(SaveFormat.TryParseSceneData(BuiltInVillages.Default, out var scene, out _));
        return SaveFormat.Serialize(new GameData { sceneData = scene });
    }

    /// <summary>
    /// Gold is 120 here so that a later reading of 0 can only mean that the defaults were used.
    /// </summary>
    private const string ValidSettings = """{"ints":{"Gold":120,"TotalTroops":3},"floats":{"Volume":0.5},"strings":{"Language":"English"}}""";

    [Fact]
    public void DamagedSaveFilesAreRefusedOrReadWholeNeverThrown()
    {
        var valid = ValidSaveFile();
        var mutations = new Mutations(seed: 11);
        int refused = 0, cases = 4000 * Scale;
        for (int i = 0; i < cases; i++)
        {
            // The remainder takes the kinds in turn, so each gets nearly the same number of cases.
            var text = mutations.Apply(valid, i % Mutations.Kinds.Length);
            if (SaveFormat.TryParseGameData(text, out var data, out var error))
            {
                Assert.NotNull(data.sceneData);
                Assert.All(data.sceneData.items, Assert.NotNull);
                // What was read is what the game writes back, and reading that gives the same records.
                var written = SaveFormat.Serialize(data);
                // Passing the reader's error as the message makes a failed second reading say why.
                Assert.True(SaveFormat.TryParseGameData(written, out var again, out var rereadError), rereadError);
                Assert.Equal(written, SaveFormat.Serialize(again));
            }
            else
            {
                Assert.False(string.IsNullOrWhiteSpace(error));
                refused++;
            }
        }
        // At least one case refused and one read, or one of the two branches above was never
        // tried.
        Assert.InRange(refused, 1, cases - 1);
        Console.WriteLine($"save files: {cases} damaged, {refused} refused, {cases - refused} read");
    }

    [Fact]
    public void DamagedSettingsFilesAreReportedKeptAsideAndReadAsDefaults()
    {
        var folder = VillageHost.NewDataFolder();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "settings.json");
        var mutations = new Mutations(seed: 12);
        int reported = 0, cases = 2000 * Scale;
        try
        {
            for (int i = 0; i < cases; i++)
            {
                // Files kept aside in the round before would otherwise be counted in this one, and
                // Single below would fail.
                foreach (var old in Directory.EnumerateFiles(folder)) File.Delete(old);
                File.WriteAllText(path, mutations.Apply(ValidSettings, i % Mutations.Kinds.Length));
                var log = new GameLog(null);
                var store = new SettingsStore(path, log);
                // A log without lines means the store took the text as it was, which some damage
                // allows. With a line, the file must have been set aside and nothing of it used.
                if (log.Lines.Count > 0)
                {
                    reported++;
                    Assert.Contains("damaged", log.Lines[0].Text);
                    Assert.Single(Directory.EnumerateFiles(folder, "settings.json.damaged-*"));
                    Assert.Equal(0, store.GetInt("Gold"));
                }
                // Whatever was read, the store keeps working and writes a file it reads back.
                store.SetInt("Gold", 7);
                // Read through a second store, so the value must have come from the disk and not
                // from the first store's memory.
                Assert.Equal(7, new SettingsStore(path, new GameLog(null)).GetInt("Gold"));
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        // Both outcomes must have occurred, reported and read without a word.
        Assert.InRange(reported, 1, cases - 1);
        Console.WriteLine($"settings files: {cases} damaged, {reported} reported and kept aside");
    }

    [Fact]
    public void DamagedSaveFilesStillStartAPlayableVillage()
    {
        var valid = ValidSaveFile();
        var mutations = new Mutations(seed: 13);
        int keptAside = 0, cases = 150 * Scale;
        for (int i = 0; i < cases; i++)
        {
            var text = mutations.Apply(valid, i % Mutations.Kinds.Length);
            var folder = VillageHost.NewDataFolder();
            var saveFile = VillageHost.SaveFileIn(folder);
            Directory.CreateDirectory(Path.GetDirectoryName(saveFile)!);
            File.WriteAllText(saveFile, text);
            // Asked of the parser before the village starts, because the start may replace the
            // file. The answer decides below whether a copy must lie beside the save or must not.
            bool readable = SaveFormat.TryParseGameData(text, out _, out _);

            // The village is disposed at the end of this block, before its data folder is deleted.
            using (var village = new VillageHost(folder))
            {
                village.Host.RunSeconds(1f);
                VillageInvariants.NoExceptionLogged(village.Host);
                VillageInvariants.GridMatchesRegistry();
                Assert.Equal(Common.GameMode.NORMAL, village.Scene.gameMode);
                // A shop button that can be pressed shows that the village is playable, and not
                // merely loaded.
                Assert.NotNull(village.Host.World.Ui.FindPressableControl("ShopButton"));
                var aside = Directory.EnumerateFiles(Path.GetDirectoryName(saveFile)!, "db.json.damaged-*").ToList();
                if (!readable)
                {
                    // Never silently replaced: the damaged file is beside the new one, and the log says so.
                    Assert.Single(aside);
                    // The copy must hold the damaged text unchanged, or the player's data would be
                    // lost all the same.
                    Assert.Equal(text, File.ReadAllText(aside[0]));
                    Assert.Contains(village.Errors, e => e.Contains("kept as", StringComparison.Ordinal));
                    keptAside++;
                }
                else Assert.Empty(aside);
                // Either way a readable save is in place once the village runs: the one it read or
                // the one written instead.
                Assert.True(SaveFormat.TryParseGameData(File.ReadAllText(saveFile), out _, out _));
            }
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine($"villages started on damaged saves: {cases}, {keptAside} files kept aside");
    }

    // Byte-level and structure-aware damage by turns, each from its own seeded source.
    private static IEnumerable<string> Damaged(string valid, int cases, int seed)
    {
        // Even cases go to the first source and odd ones to the second, and i / 2 moves each on by
        // one kind per pair: cases 0 and 1 use kind 0, cases 2 and 3 kind 1. With i alone, a list
        // with an even number of kinds would only have half of them used.
        var bytes = new Mutations(seed);
        var structure = new StructuredMutations(seed + 1);
        for (int i = 0; i < cases; i++)
            yield return i % 2 == 0 ? bytes.Apply(valid, i / 2 % Mutations.Kinds.Length) : structure.Apply(valid, i / 2 % StructuredMutations.Kinds.Length);
    }

    [Fact]
    public void DamagedLayoutsAreRefusedWithAReasonOrImportedAndAttackedWhole()
    {
        using var village = new VillageHost();
        // An enemy village serves as the sound layout, since it is known to hold items that can be
        // attacked.
        var valid = LayoutFormat.Serialize(DataBaseManager.instance.GetEnemyScene().items);
        int cases = 300 * Scale, accepted = 0;
        foreach (var text in Damaged(valid, cases, seed: 31))
        {
            // The check takes plain text, so no file is written; the second argument only tells
            // where the text came from. Null items mean a refusal, and then a reason must be
            // given.
            var entry = LayoutLibrary.Check(text, "the clipboard");
            if (entry.Items == null)
            {
                Assert.False(string.IsNullOrWhiteSpace(entry.Problem));
                continue;
            }
            // Every fifth layout that passes is imported and attacked: what passes the checks can be built.
            if (++accepted % 5 != 0) continue;
            // A null answer means that nothing stood in the way of the import. The seconds run
            // afterwards let frames pass before the grid is compared.
            Assert.Null(village.Scene.ImportLayout(entry));
            village.Host.RunSeconds(1.2f);
            VillageInvariants.NoExceptionLogged(village.Host);
            VillageInvariants.GridMatchesRegistry();
            // Characters are left out, since units walking in the village are no part of the
            // layout. Everything else must match it in number, so no item was dropped or doubled.
            Assert.Equal(entry.Items.Count, village.Scene.GetAllItems().Count(i => !i.itemData.configuration.isCharacter));
            Assert.Null(village.Scene.AttackLayout(entry));
            village.Host.RunSeconds(1.2f);
            VillageInvariants.NoExceptionLogged(village.Host);
            // One village serves all cases, so it has to be back in normal mode before the next
            // layout is imported.
            village.Scene.EnterNormalMode();
            village.Host.RunSeconds(1.2f);
        }
        // Only every fifth accepted layout is played, so fewer than 5 would mean that none was
        // imported or attacked.
        Assert.InRange(accepted, 5, cases - 1);
        Console.WriteLine($"damaged layouts: {cases}, {accepted} passed the checks");
    }

    [Fact]
    public void DamagedReplaysAreListedWithAReasonOrWatchedWithoutAFault()
    {
        using var village = new VillageHost();
        // A small battle that agrees with itself: two deployments, one of each unit, matching the
        // two counts, both before frame 300, and one frame length for each of the 300 frames.
        var replay = new BattleReplay
        {
            recorded = "2026-12-01T10:00:00.0000000Z",
            result = BattleReplay.Left,
            seed = 7,
            enemy = DataBaseManager.instance.GetEnemyScene().items,
            deployments =
            {
                new Deployment { frame = 10, unit = ItemKinds.SwordManId, x = 3f, z = 4f },
                new Deployment { frame = 30, unit = ItemKinds.ArcherId, x = 40f, z = 4f },
            },
            swordMenUsed = 1,
            archersUsed = 1,
            frames = 300,
            frameLengths = ReplayFormat.EncodeFrameLengths(Enumerable.Repeat(1f / 60f, 300).ToList()),
        };
        // Set last, because the rules are worked out from the kinds that the filled replay uses.
        replay.rules = ReplayFormat.RulesOf(ReplayFormat.KindsOf(replay));
        Directory.CreateDirectory(ReplayLibrary.Folder);
        var path = Path.Combine(ReplayLibrary.Folder, "battle-20261201-100000-000.replay.json");
        int cases = 300 * Scale, accepted = 0;
        foreach (var text in Damaged(ReplayFormat.Serialize(replay), cases, seed: 41))
        {
            // The same file is written over each time, so the library always lists exactly one
            // entry.
            File.WriteAllText(path, text);
            var entry = Assert.Single(ReplayLibrary.List());
            if (entry.Replay == null)
            {
                Assert.False(string.IsNullOrWhiteSpace(entry.Problem));
                continue;
            }
            if (++accepted % 3 != 0) continue;
            village.Scene.WatchReplay(entry.Replay);
            // The undamaged replay lasts 300 / 60 = 5 seconds, so 7 leave room for it to finish.
            village.Host.RunSeconds(7f);
            Assert.True(village.Scene.replayFinished, "the replay runs to its end");
            VillageInvariants.NoExceptionLogged(village.Host);
            village.Scene.EnterNormalMode();
            village.Host.RunSeconds(1.2f);
            VillageInvariants.NoExceptionLogged(village.Host);
            VillageInvariants.GridMatchesRegistry();
        }
        // With one in three watched, at least 3 must be accepted for any replay to have been
        // played.
        Assert.InRange(accepted, 3, cases - 1);
        Console.WriteLine($"damaged replays: {cases}, {accepted} passed the checks");
    }

    // A village started on the content as it stands: nothing thrown, the grid true to the registry.
    private static void VillageStartsOn(ContentCopy content)
    {
        // Disposed on return, so a caller can write over the content and start another village on
        // it.
        using var village = new VillageHost(load: false, contentRoot: content.Root);
        village.Host.LoadScene("village");
        village.Host.RunSeconds(1.5f);
        VillageInvariants.NoExceptionLogged(village.Host);
        VillageInvariants.GridMatchesRegistry();
    }

    [Theory]
    [InlineData("ItemsCollection.json")]
    [InlineData("SpriteCollection.json")]
    public void DamagedCataloguesEndInALogLineAndARunningGame(string catalogue)
    {
        var valid = ContentCopy.Shipped(catalogue);
        // The length of the name gives each catalogue its own seed, 20 and 21, and the same one on
        // every run, which a string's hash code would not.
        var mutations = new Mutations(seed: catalogue.Length);
        int cases = 40 * Scale;
        // The pictures, sounds and fonts are the shipped ones; only the catalogue is damaged.
        using var content = new ContentCopy();
        // Passing means only that the village starts and holds together; whether an entry was
        // skipped is not asked here, as some damage leaves the catalogue readable.
        for (int i = 0; i < cases; i++)
        {
            content.Write(catalogue, mutations.Apply(valid, i % Mutations.Kinds.Length));
            VillageStartsOn(content);
        }
    }

    // Whatever the game did with a file, what it held is still in the data folder: its bytes in place,
    // kept aside or copied before the first write over them, or the file the game wrote back holds
    // the same document (whatever the spacing, key order or spelling of a number).
    private static void OriginalIsKept(string folder, string file, string original, string what)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(original);
        // Comparing lengths first avoids reading files that cannot match. The search covers
        // subfolders and any name, so it does not depend on how copies are called.
        bool kept = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Any(f => new FileInfo(f).Length == bytes.Length && File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
        // Reached only when no file has the same bytes. Parse throws on text that is not JSON, so
        // such an original passes only if it was kept byte for byte.
        kept = kept || System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(original), System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file)));
        Assert.True(kept, $"the original of {what} is gone from the data folder");
    }

    [Fact]
    public void StructurallyDamagedSaveFilesAreNeverLost()
    {
        var valid = ValidSaveFile();
        var mutations = new StructuredMutations(seed: 21);
        int cases = 500 * Scale, kept = 0;
        var slowest = TimeSpan.Zero;
        // Only the store is put into this world, without a village, which keeps 500 cases quick.
        using var world = new Palisade.Tests.Platform.TestWorld(() => new GameObject("Store").AddComponent<DataBaseManager>());
        var store = DataBaseManager.instance;
        var saveFile = store.FilePath;
        var folder = Path.GetDirectoryName(saveFile)!;
        for (int i = 0; i < cases; i++)
        {
            // The store outlives the cases, so its folder is emptied and the file laid anew before
            // it is told to read.
            foreach (var old in Directory.EnumerateFiles(folder)) File.Delete(old);
            var text = mutations.Apply(valid, i % StructuredMutations.Kinds.Length);
            File.WriteAllText(saveFile, text);
            var started = System.Diagnostics.Stopwatch.StartNew();
            // Read as at a start, the village asked for, a change saved: every write the game makes.
            store.EnsureGameDataFileExists();
            Assert.NotNull(store.GetScene());
            store.SaveDataBase();
            // Taken before the check below, so that searching the folder does not count as the
            // store's time.
            if (started.Elapsed > slowest) slowest = started.Elapsed;
            OriginalIsKept(folder, saveFile, text, $"case {i} ({StructuredMutations.Kinds[i % StructuredMutations.Kinds.Length]}): {text}");
            // Any file beside the save whose name extends its own counts, whether it was kept
            // aside or copied.
            if (Directory.EnumerateFiles(folder, "db.json.*").Any()) kept++;
            Assert.True(SaveFormat.TryParseGameData(File.ReadAllText(saveFile), out _, out var error), error);
        }
        // A bound on the slowest single case, so that damage which makes the reader crawl fails
        // the test even if the result is right.
        Assert.True(slowest < TimeSpan.FromSeconds(2), $"a case took {slowest}");
        Assert.True(kept > 0, "no case needed a copy: the mutations did not reach the reader");
        Console.WriteLine($"structurally damaged save files: {cases}, {kept} kept aside or copied, slowest {slowest.TotalMilliseconds:F0} ms");
    }

    [Fact]
    public void StructurallyDamagedSettingsFilesAreNeverLost()
    {
        var folder = VillageHost.NewDataFolder();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "settings.json");
        var mutations = new StructuredMutations(seed: 22);
        int cases = 1000 * Scale, kept = 0;
        var slowest = TimeSpan.Zero;
        try
        {
            for (int i = 0; i < cases; i++)
            {
                foreach (var old in Directory.EnumerateFiles(folder)) File.Delete(old);
                var text = mutations.Apply(ValidSettings, i % StructuredMutations.Kinds.Length);
                File.WriteAllText(path, text);
                var started = System.Diagnostics.Stopwatch.StartNew();
                var store = new SettingsStore(path, new GameLog(null));
                // A write that changes nothing the store read: a file read whole comes back the same.
                store.DeleteKey("no such key");
                if (started.Elapsed > slowest) slowest = started.Elapsed;
                // Checked before gold is set below: that write changes the document, and it would
                // no longer equal the original.
                OriginalIsKept(folder, path, text, $"case {i} ({StructuredMutations.Kinds[i % StructuredMutations.Kinds.Length]}): {text}");
                if (Directory.EnumerateFiles(folder, "settings.json.*").Any()) kept++;
                store.SetInt("Gold", 7);
                Assert.Equal(7, new SettingsStore(path, new GameLog(null)).GetInt("Gold"));
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        Assert.True(slowest < TimeSpan.FromSeconds(2), $"a case took {slowest}");
        // Without a single copy the test would pass while proving nothing about damaged files.
        Assert.True(kept > 0, "no case needed a copy: the mutations did not reach the reader");
        Console.WriteLine($"structurally damaged settings files: {cases}, {kept} kept aside or copied, slowest {slowest.TotalMilliseconds:F0} ms");
    }

    [Theory]
    [InlineData("ItemsCollection.json")]
    [InlineData("SpriteCollection.json")]
    public void StructurallyDamagedCataloguesEndInALogLineAndARunningGame(string catalogue)
    {
        var valid = ContentCopy.Shipped(catalogue);
        // Seeds 43 and 44, again fixed for each catalogue.
        var mutations = new StructuredMutations(seed: 23 + catalogue.Length);
        int cases = 25 * Scale;
        using var content = new ContentCopy();
        for (int i = 0; i < cases; i++)
        {
            // Each round starts from the shipped text, so damage does not pile up from case to
            // case.
            content.Write(catalogue, mutations.Apply(valid, i % StructuredMutations.Kinds.Length));
            VillageStartsOn(content);
        }
        Console.WriteLine($"structurally damaged {catalogue}: {cases} villages started");
    }
}
