/*
 * Runs whole villages against a save file in a temporary folder and checks what is shown, logged
 * and left on disk. Most tests put a file in place with WriteSave first, because VillageHost loads
 * it while starting, then act through DataBaseManager.instance and compare the file's text with a
 * Document built from Record strings. That instance is static, so a village is disposed before the
 * next one starts in the same test. A using for the folder stands before the one for the village,
 * so the village is closed first. Files set aside are found by their name patterns: damaged for
 * text that cannot be used, kept for text that was read empty or only in part.
 */
using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Village;

namespace Palisade.Tests.Data;

/// <summary>The save file as the running village reads and writes it.</summary>
public class SaveStoreTests
{
    private const string EmptyDocument = """{"sceneData":{"items":[]}}""";
    /// <summary>
    /// Wrapping the built-in text gives the exact save file only because that text already matches
    /// the serializer's output.
    /// </summary>
    private static string DefaultDocument => "{\"sceneData\":" + BuiltInVillages.Default + "}";

    /// <summary>
    /// Joins ready-made JSON records without spaces, so the result can serve both as input and as
    /// the exact text expected after a save.
    /// </summary>
    private static string Document(params string[] records) => "{\"sceneData\":{\"items\":[" + string.Join(",", records) + "]}}";

    /// <summary>
    /// The field order has to match the serializer's, since tests compare whole files. Doubled
    /// braces stand for literal ones in an interpolated string.
    /// </summary>
    private static string Record(int instanceId, int itemId, int x, int z) =>
        $"{{\"instanceId\":{instanceId},\"itemId\":{itemId},\"posX\":{x},\"posZ\":{z}}}";

    /// <summary>
    /// Runs before any village has started, so the directory of the save file may not exist yet and
    /// is created here.
    /// </summary>
    private static string WriteSave(string folder, string text)
    {
        var path = VillageHost.SaveFileIn(folder);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void FirstStartWritesTheEmptyDocumentThenTheDefaultVillage()
    {
        // Loading is left to the test, so the file can be inspected between the start of the store
        // and the moment the village itself is loaded.
        using var village = new VillageHost(load: false);
        village.Host.LoadScene("village");

        // The store has started; the transition has not reached its midpoint yet.
        Assert.Equal(EmptyDocument, File.ReadAllText(village.SaveFile));

        // Running the host for one second carries the transition past its midpoint, where the
        // empty village is filled and saved as the default one.
        village.Host.RunSeconds(1f);

        Assert.Equal(DefaultDocument, File.ReadAllText(village.SaveFile));
    }

    [Fact]
    public void SecondStartReadsTheFileBack()
    {
        using var dataFolder = new TempDataFolder();
        var folder = dataFolder.Path;
        WriteSave(folder, Document(Record(2, 2496, 5, 6), Record(10500, 7666, 30, 31)));
        // The block closes the village before the file is compared below, so a write during
        // shutdown would be noticed as well.
        using (var village = new VillageHost(folder))
        {
            var items = village.Scene.GetAllItems().Where(i => !i.itemData.configuration.isCharacter).ToList();
            // The items appear in the order of their records, not only with the same ids.
            Assert.Equal([2, 10500], items.Select(i => i.instanceId));
            Assert.Equal(new Vector3(5, 0, 6), items[0].GetPosition());
            Assert.Equal(new Vector3(30, 0, 31), items[1].GetPosition());
            Assert.Empty(village.Errors);
        }
        // Reading alone never rewrites the file.
        Assert.Equal(Document(Record(2, 2496, 5, 6), Record(10500, 7666, 30, 31)), File.ReadAllText(VillageHost.SaveFileIn(folder)));
    }

    [Theory]
    [InlineData("""{"sceneData":{"items":[{"instanceId":2,"itemId":2496,"po""")]
    [InlineData("""{"sceneData":{"items":[{"instanceId":"two","itemId":2496,"posX":1,"posZ":1}]}}""")]
    [InlineData("""{"sceneData":{"items":[null]}}""")]
    [InlineData("""[1,2,3]""")]
    [InlineData("\0\0\0\0")]
    public void DamagedFileIsKeptAsideBeforeTheDefaultVillageIsWritten(string damaged)
    {
        using var dataFolder = new TempDataFolder();
        var folder = dataFolder.Path;
        var path = WriteSave(folder, damaged);
        using var village = new VillageHost(folder);

        // The end of the name varies, so the file is found by pattern. Exactly one must exist,
        // with the damaged text unchanged, and the log must name it so that the player can find
        // it.
        var aside = Directory.GetFiles(Path.GetDirectoryName(path)!, "db.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        Assert.Contains(village.Errors, e => e.Contains("is unusable") && e.Contains(Path.GetFileName(aside[0])));
        Assert.Equal(DefaultDocument, File.ReadAllText(path));
    }

    /// <summary>
    /// A constant, not a call to Record, because attribute arguments must be compile-time
    /// constants.
    /// </summary>
    private const string Wall = """{"instanceId":10500,"itemId":7666,"posX":30,"posZ":31}""";

    [Theory]
    // Read as an empty village, then the default village would be written over them.
    [InlineData("""{"sceneData":{"iuems":[""" + Wall + "]}}")]
    [InlineData("""{"sceneData":{"Items":[""" + Wall + "]}}")]
    [InlineData("""{"SceneData":{"items":[""" + Wall + "]}}")]
    [InlineData("""{"save":{"sceneData":{"items":[""" + Wall + "]}}}")]
    [InlineData("""{"sceneData":null}""")]
    [InlineData("""{ "sceneData": { "items": [] } }""")]
    // Read in part: the next write would drop what the records do not have.
    [InlineData("""{"sceneData":{"items":[""" + Wall + """,{"InstanceId":10600,"itemId":7666,"posX":32,"posZ":31}]}}""")]
    [InlineData("""{"sceneData":{"items":[""" + Wall + """],"gold":900}}""")]
    public void AFileReadEmptyOrInPartIsCopiedAsideUnchangedBeforeTheFirstWriteOverIt(string text)
    {
        using var dataFolder = new TempDataFolder();
        var folder = dataFolder.Path;
        var path = WriteSave(folder, text);
        // Bytes are compared instead of decoded text, so a copy that was parsed and written again
        // would fail.
        var original = File.ReadAllBytes(path);
        using var village = new VillageHost(folder);
        // A village read in part is written only when the player changes something.
        DataBaseManager.instance.SaveDataBase();

        // Files read as empty are written twice here, once with the default village during loading
        // and once by the call above, yet only one copy may be made.
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "db.json.kept-*"));
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.Contains(village.Errors, e => e.Contains("a copy is kept as") && e.Contains(Path.GetFileName(kept)));
        // These texts parse, so they must not be treated as damaged as well.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "db.json.damaged-*"));
        Assert.True(SaveFormat.TryParseGameData(File.ReadAllText(path), out _, out _));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(EmptyDocument)]
    [InlineData("""{"sceneData":{"items":[""" + Wall + "]}}")]
    // Spacing and key order are the writer's business, not content.
    [InlineData("""{ "sceneData" : { "items" : [ { "posZ": 31, "posX": 30, "itemId": 7666, "instanceId": 10500 } ] } }""")]
    public void AMissingFileTheEmptyDocumentAndAFileReadWholeAreWrittenOverWithoutACopy(string? text)
    {
        using var dataFolder = new TempDataFolder();
        var folder = dataFolder.Path;
        // A null text stands for no file at all; the path is still needed to look into its
        // directory afterwards.
        var path = text == null ? VillageHost.SaveFileIn(folder) : WriteSave(folder, text);
        using var village = new VillageHost(folder);
        DataBaseManager.instance.SaveDataBase();

        // The save file must be the only file there, which rules out a kept copy, a damaged one
        // and a leftover temporary file.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        Assert.DoesNotContain(village.Errors, e => e.Contains("save file"));
    }

    // The fullest village the game can write: every cell a 1 × 1 item, every number at its widest.
    private static string LargestLegalSave(bool indented)
    {
        var data = new GameData();
        // One record per grid cell is the most that fits without overlap. int.MinValue prints as
        // 11 characters, the longest an int can be.
        for (int x = 0; x < Palisade.Grid.GroundManager.nodeWidth; x++)
            for (int z = 0; z < Palisade.Grid.GroundManager.nodeHeight; z++)
                data.sceneData.items.Add(new ItemData { instanceId = int.MinValue, itemId = int.MinValue, posX = int.MinValue, posZ = int.MinValue });
        var compact = SaveFormat.Serialize(data);
        // Indenting adds line breaks and spaces to the game's compact form, as a file reformatted
        // by hand might have.
        return indented ? System.Text.Json.Nodes.JsonNode.Parse(compact)!.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) : compact;
    }

    [Fact]
    public void TheSizeLimitLiesWellAboveTheLargestLegalFileAndAFarLargerOneIsKeptAsideUnread()
    {
        // The limit must be at least twice the size of the largest indented save, so a legal
        // village cannot come near it.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(LargestLegalSave(indented: true)), 1, SaveFormat.MaxFileBytes / 2);

        using var dataFolder = new TempDataFolder();
        var folder = dataFolder.Path;
        // Valid JSON, a real wall, and 50 MB of spaces.
        var huge = Document(Wall) + new string(' ', 50 * 1024 * 1024);
        var path = WriteSave(folder, huge);
        // Started after the large file is written, so only the start of the village is timed.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var village = new VillageHost(folder);

        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 5);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "db.json.damaged-*"));
        // The text is plain ASCII written as UTF-8 without a byte order mark, so its length in
        // characters equals the file's size in bytes.
        Assert.Equal(huge.Length, new FileInfo(aside).Length);
        Assert.Contains(village.Errors, e => e.Contains("far more than any village takes"));
        Assert.Equal(DefaultDocument, File.ReadAllText(path));
    }

    [Fact]
    public void EmptyFileCountsAsAnEmptyVillage()
    {
        using var dataFolder = new TempDataFolder();
        var folder = dataFolder.Path;
        var path = WriteSave(folder, "");
        using var village = new VillageHost(folder);

        // A file of zero bytes ends as the default village, just as a saved empty list does.
        Assert.Equal(DefaultDocument, File.ReadAllText(path));
    }

    /// <summary>
    /// The second case separates truncation from rounding down: -0.5 is stored as 0, where a floor
    /// would give -1 and put the item off the grid. In the third, 43.5 stays on the last cell, 43.
    /// </summary>
    [Theory]
    [InlineData(3.9f, 7.2f, 3, 7)]
    [InlineData(-0.5f, 0.99f, 0, 0)]
    [InlineData(43f, 43.5f, 43, 43)]
    public void PositionsAreStoredTruncatedTowardZero(float x, float z, int storedX, int storedZ)
    {
        using var village = new VillageHost();
        // The instances are looked up by instance id, not by place: id 2 is the town centre, whose
        // record is second in the file.
        var townCentre = village.Scene.GetItemInstances()[2];

        townCentre.SetPosition(new Vector3(x, 0f, z));
        // Moving the item alone does not save it; this call copies the position into the record
        // and writes the file at once.
        DataBaseManager.instance.UpdateItemData(townCentre);

        var text = File.ReadAllText(village.SaveFile);
        Assert.Contains(Record(2, 2496, storedX, storedZ), text);
        // Updated in place: still the second record, and still 117 of them.
        Assert.True(SaveFormat.TryParseGameData(text, out var data, out _));
        Assert.Equal(117, data.sceneData.items.Count);
        Assert.Equal(2, data.sceneData.items[1].instanceId);
    }

    [Fact]
    public void RemovingARecordThatIsNotThereStillWritesTheFile()
    {
        using var village = new VillageHost();
        // Tower figures are never recorded.
        var figure = village.Scene.GetAllItems().First(i => i.itemData.id == ItemKinds.TowerFigureId);
        // With the file gone, its return proves that the call below wrote it, even though no
        // record changed.
        File.Delete(village.SaveFile);

        DataBaseManager.instance.RemoveItem(figure);

        Assert.Equal(DefaultDocument, File.ReadAllText(village.SaveFile));
    }

    [Fact]
    public void RemovedRecordIsGoneFromTheFileAndAnEmptiedVillageComesBackAsTheDefault()
    {
        using var dataFolder = new TempDataFolder();
        var folder = dataFolder.Path;
        WriteSave(folder, Document(Record(2, 2496, 5, 6)));
        using (var village = new VillageHost(folder))
        {
            var townCentre = village.Scene.GetItemInstances()[2];
            // The record and the item shown are held apart: this call removes the record and
            // saves, the next takes the item out of the scene.
            DataBaseManager.instance.RemoveItem(townCentre);
            village.Scene.RemoveItem(townCentre);
            Assert.Equal(EmptyDocument, File.ReadAllText(village.SaveFile));
        }
        using (var village = new VillageHost(folder))
        {
            // An emptied village cannot be told from a new one, so the next start fills it with
            // the 117 default items.
            Assert.Equal(117, village.Scene.GetAllItems().Count(i => !i.itemData.configuration.isCharacter));
            Assert.Equal(DefaultDocument, File.ReadAllText(village.SaveFile));
        }
    }

    [Fact]
    public void EnemyVillageIsParsedAfreshAndNeverSaved()
    {
        using var village = new VillageHost();
        var before = File.ReadAllText(village.SaveFile);

        var first = DataBaseManager.instance.GetEnemyScene();
        // Emptying the first result would leave the second empty too if both calls handed out the
        // same object.
        first.items.Clear();
        var second = DataBaseManager.instance.GetEnemyScene();

        Assert.Equal(44, second.items.Count);
        Assert.Equal(before, File.ReadAllText(village.SaveFile));
    }

    [Fact]
    public void BadRecordsAreSkippedWithALineEachAndStayInTheFile()
    {
        using var dataFolder = new TempDataFolder();
        var folder = dataFolder.Path;
        string text = Document(
            Record(2, 2496, 5, 6),
            Record(3, 424242, 10, 10),      // a kind the catalogue does not know
            Record(4, 2728, 42, 20),        // an army camp reaching past x = 43
            Record(5, 7666, -3, 20),        // a wall left of the grid
            Record(7, 8833, 4, 5),          // a barrack over the town centre
            Record(6, 7666, 30, 31));
        var path = WriteSave(folder, text);
        using var village = new VillageHost(folder);

        var placed = village.Scene.GetAllItems().Where(i => !i.itemData.configuration.isCharacter).Select(i => i.instanceId);
        // Records are placed in file order, so town centre 2 takes its cells first and barrack 7,
        // which comes later, is the one left out.
        Assert.Equal([2, 6], placed);
        Assert.Contains(village.Errors, e => e.Contains("424242"));
        Assert.Contains(village.Errors, e => e.Contains(" 4 at (42, 20)"));
        Assert.Contains(village.Errors, e => e.Contains(" 5 at (-3, 20)"));
        Assert.Contains(village.Errors, e => e.Contains(" 7 at (4, 5) would stand on cells another item already covers"));

        // Nothing of the player's village is lost: the next save keeps what could not be shown.
        DataBaseManager.instance.UpdateItemData(village.Scene.GetItemInstances()[6]);
        // Wall 6 has not moved, so a complete rewrite must give the same text, with the four
        // skipped records still in their places.
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void AnExactCopyOfARecordIsLeftOutAndTheOriginalMovesAlone()
    {
        using var dataFolder = new TempDataFolder();
        var folder = dataFolder.Path;
        var path = WriteSave(folder, Document(Record(2, 2496, 5, 6), Record(2, 2496, 5, 6)));
        using var village = new VillageHost(folder);
        var townCentre = Assert.Single(village.Scene.GetAllItems());

        townCentre.SetPosition(new Vector3(20, 0, 20));
        DataBaseManager.instance.UpdateItemData(townCentre);

        Assert.True(SaveFormat.TryParseGameData(File.ReadAllText(path), out var data, out _));
        Assert.Equal((20, 20), (data.sceneData.items[0].posX, data.sceneData.items[0].posZ));
        Assert.Equal(2, data.sceneData.items[0].instanceId);
        // The copy's record gets an id of its own. Updates go to the last record with an id, so if
        // both had kept 2, moving the town centre would have changed the copy at place 1 instead.
        Assert.NotEqual(2, data.sceneData.items[1].instanceId);
    }

    /// <summary>
    /// Here 2 is an id the first record already has, and -1 counts as no id; both lead to a newly
    /// drawn one.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void ARecordWhoseIdIsTakenOrMissingShowsWithANewOneThatLaterSavesKeep(int secondId)
    {
        using var dataFolder = new TempDataFolder();
        var folder = dataFolder.Path;
        var path = WriteSave(folder, Document(Record(2, 2496, 5, 6), Record(secondId, 7666, 30, 31)));
        int id;
        using (var village = new VillageHost(folder))
        {
            var townCentre = village.Scene.GetItemInstances()[2];
            var wall = village.ItemsNamed("Wall").Single();
            id = wall.instanceId;
            // New ids are drawn from 10000 to 99998.
            Assert.InRange(id, 10000, 99998);
            Assert.Contains(village.Errors, e => e.Contains($"is {id} from now on"));

            // Moving either item moves its own record.
            townCentre.SetPosition(new Vector3(1, 0, 1));
            DataBaseManager.instance.UpdateItemData(townCentre);
            wall.SetPosition(new Vector3(32, 0, 33));
            DataBaseManager.instance.UpdateItemData(wall);
            Assert.Equal(Document(Record(2, 2496, 1, 1), Record(id, 7666, 32, 33)), File.ReadAllText(path));
        }
        using (var again = new VillageHost(folder))
        {
            // The new id was saved with the record, so the next start finds nothing to mend: the
            // same ids come back and no error is logged.
            Assert.Equal([2, id], again.Scene.GetAllItems().Select(i => i.instanceId));
            Assert.Empty(again.Errors);
        }
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsReportedAndTheVillageGoesOn()
    {
        using var dataFolder = new TempDataFolder();
        // A directory at that path makes the write fail without relying on file permissions, which
        // differ between systems and users.
        var folder = dataFolder.Path;
        // Something that is not a file stands where the save file belongs.
        Directory.CreateDirectory(VillageHost.SaveFileIn(folder));
        using var village = new VillageHost(folder);

        Assert.Contains(village.Errors, e => e.Contains("cannot be written"));
        // More than the 117 saved items, because characters are instances too but have no records
        // in the default village.
        Assert.Equal(142, village.Scene.GetItemInstances().Count);
        // The change is kept in memory for the next save.
        var townCentre = village.Scene.GetItemInstances()[2];
        townCentre.SetPosition(new Vector3(1, 0, 1));
        DataBaseManager.instance.UpdateItemData(townCentre);
        // Read from the scene in memory, as there is no file to look at.
        Assert.Equal(1, DataBaseManager.instance.GetScene().GetItem(2)!.posX);
    }

    [Fact]
    public void ANewItemNeverTakesTheIdOfARecordKeptInTheFile()
    {
        var records = new[] { Record(2, 2496, 5, 6), Record(3, 2728, 20, 20) };
        int drawn;
        // These are plain paths with no using, so the finally block deletes them; the villages
        // inside the try are disposed before it runs.
        var first = VillageHost.NewDataFolder();
        var second = VillageHost.NewDataFolder();
        try
        {
            WriteSave(first, Document(records));
            // This first village only finds out which id seed 5 yields.
            using (var village = new VillageHost(first, seed: 5)) drawn = village.Scene._GetUnusedInstanceId();

            // The same game, with a record of a kind this catalogue does not know under the id drawn above.
            var path = WriteSave(second, Document([.. records, Record(drawn, 424242, 30, 30)]));
            using var again = new VillageHost(second, seed: 5);
            // The same seed would yield the same id again. The record holding it is of an unknown
            // kind and not shown, so the ids in the scene are not enough: those in the file have
            // to be checked too.
            var wall = again.Scene.AddItem(7666, true, true)!;

            Assert.NotEqual(drawn, wall.instanceId);
            DataBaseManager.instance.UpdateItemData(wall);
            // Saving the new wall must also leave the record that could not be shown untouched.
            Assert.Contains(Record(drawn, 424242, 30, 30), File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(first, true);
            Directory.Delete(second, true);
        }
    }
}
