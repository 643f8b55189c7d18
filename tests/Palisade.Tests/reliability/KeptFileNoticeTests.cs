/*
 * Starts the game on a data folder that already holds a damaged or partly understood file, then
 * checks both the copy kept on disk and the notice the player sees. The village tests seed the
 * save under StreamingAssets and look for an open notice window; the kingdom test seeds
 * settings.json and reads named controls of the main scene. In each, the file must be written
 * before the host is created, and the host is stepped two frames after a load or save before the
 * screen is judged. The last test is the control: whole files must bring no notice in either
 * scene.
 */
using Palisade.Campaign;
using Palisade.Platform;
using Palisade.Tests.Campaign;
using Palisade.Tests.Ui;
using Palisade.Tests.Village;
using Palisade.Ui;

namespace Palisade.Tests.Reliability;

/// <summary>A file kept aside is told to the player once, in plain words, in the scene it belongs to.</summary>
public class KeptFileNoticeTests
{
    /// <summary>
    /// The name may carry a subfolder, as with StreamingAssets and db.json, so the file's own
    /// directory is created first; WriteAllText would throw without it.
    /// </summary>
    private static string NewFolder(string name, string text)
    {
        var folder = CampaignHost.NewDataFolder();
        var path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return folder;
    }

    private static void Delete(string folder)
    {
        // This runs in finally blocks, where a throw would replace the failed assertion being
        // reported, so an IOException leaves the folder behind instead.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    // A save file → what the notice says first, and the copy it names.
    public static TheoryData<string, string, string> Saves => new()
    {
        { "{ this is not json", "Your saved village could not be read, so a new village was started.", "db.json.damaged-" },
        { """{"Items":[{"instanceId":2,"itemId":2496,"posX":5,"posZ":6}]}""", "Your saved village could not be read, so a new village was started.", "db.json.kept-" },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_save_file_kept_aside_is_told_once_in_the_village_with_where_the_copy_is(string save, string says, string copyName)
    {
        var folder = NewFolder(Path.Combine("StreamingAssets", "db.json"), save);
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it works in.
            using var village = new VillageHost(folder);
            village.Host.Step(2);
            // The rest of the copy's name is not fixed here, so it is found by its prefix. Single
            // also fails when a second copy was made.
            var copy = Assert.Single(Directory.GetFiles(Path.Combine(folder, "StreamingAssets"), copyName + "*"));
            var notice = Assert.Single(Windows.Open(village).OfType<FileNoticeWindowScript>());
            Assert.StartsWith(says, notice.Message.text);
            Assert.Contains(Path.GetFileName(copy), notice.Message.text);
            Assert.Contains(Path.GetDirectoryName(copy)!, notice.Message.text);

            village.Host.Click("OkButton");
            village.Host.Step(2);
            Assert.Empty(Windows.Open(village).OfType<FileNoticeWindowScript>());
            // Once: coming home again tells nothing more.
            village.Load();
            village.Host.Step(2);
            Assert.Empty(Windows.Open(village).OfType<FileNoticeWindowScript>());
        }
        finally
        {
            Delete(folder);
        }
    }

    [Fact]
    public void A_save_file_read_in_part_is_told_when_its_copy_is_kept_at_the_first_write()
    {
        // A key the records do not have: the village reads whole, and the first save would drop the key.
        var folder = NewFolder(Path.Combine("StreamingAssets", "db.json"),
            """{"sceneData":{"items":[{"instanceId":2,"itemId":2496,"posX":5,"posZ":6,"level":3}]}}""");
        try
        {
            using var village = new VillageHost(folder);
            village.Host.Step(2);
            // Loading alone must stay silent: the notice names a copy, and that copy is expected
            // only once a save is about to overwrite the file.
            Assert.Empty(Windows.Open(village).OfType<FileNoticeWindowScript>());

            // The first write of this run, and the only step between the silent check above and
            // the notice expected below.
            Palisade.Data.DataBaseManager.instance.SaveScene();
            village.Host.Step(2);
            var notice = Assert.Single(Windows.Open(village).OfType<FileNoticeWindowScript>());
            Assert.StartsWith("Part of your saved village could not be read.", notice.Message.text);
            Assert.Contains(Path.GetFileName(Assert.Single(Directory.GetFiles(Path.Combine(folder, "StreamingAssets"), "db.json.kept-*"))), notice.Message.text);
        }
        finally
        {
            Delete(folder);
        }
    }

    // A settings file, the language → which sentence shows, and the copy it names.
    public static TheoryData<string, string, string, string> SettingsFiles => new()
    {
        { "{ this is not json", "en", "NothingRead", "settings.json.damaged-" },
        { """{"Ints":{"Gold":350}}""", "en", "NothingRead", "settings.json.kept-" },
        { """{"ints":{"Gold":350,"TutorialFinished":1},"strings":{"language":"bn"},"colours":{"sky":"blue"}}""", "bn", "PartlyRead", "settings.json.kept-" },
    };

    /// <summary>
    /// Valid JSON can still count as nothing read: the row with "Ints" expects NothingRead and a
    /// kept copy, while lower-case "ints" beside the unknown "colours" expects PartlyRead. That
    /// last row also stores "bn", so its notice must come in the language read from the damaged
    /// file itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(SettingsFiles))]
    public void A_settings_file_kept_aside_is_told_once_in_the_kingdom_with_where_the_copy_is(string settings, string language, string sentence, string copyName)
    {
        var folder = NewFolder("settings.json", settings);
        try
        {
            using var game = new CampaignHost(folder).Load("main");
            game.Host.Step(2);
            var copy = Assert.Single(Directory.GetFiles(folder, copyName + "*"));
            Assert.True(game.Visible("FileNotice"));
            Assert.True(game.Visible(sentence));
            // The two sentences are separate controls, so the other one must be hidden, or the
            // player would read both.
            Assert.False(game.Visible(sentence == "NothingRead" ? "PartlyRead" : "NothingRead"));
            var say = Captions.For(language);
            Assert.Equal(sentence == "NothingRead" ? say.SettingsNothingRead : say.SettingsPartlyRead, game.TextOf(sentence));
            // The whole path is compared, which works because the host and GetFiles are given the
            // same folder string.
            Assert.Equal(copy, game.TextOf("KeptAs"));

            game.Click("FileNoticeOkButton");
            Assert.False(game.Visible("FileNotice"));
            // The same host loads the scene again, so this checks that a dismissed notice stays
            // away within one run.
            game.Load("main");
            game.Host.Step(2);
            Assert.False(game.Visible("FileNotice"));
        }
        finally
        {
            Delete(folder);
        }
    }

    [Fact]
    public void Nothing_is_told_when_every_file_was_whole()
    {
        using var village = new VillageHost();
        village.Host.Step(2);
        Assert.Empty(Windows.Open(village).OfType<FileNoticeWindowScript>());
        village.Host.LoadScene("main");
        village.Host.Step(2);
        // The notice object may exist in the scene while hidden, so only one active in the
        // hierarchy counts as shown.
        Assert.DoesNotContain(village.Host.World.Objects, o => o.name == "FileNotice" && o.activeInHierarchy);
    }
}
