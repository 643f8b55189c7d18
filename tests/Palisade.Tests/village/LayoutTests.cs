/*
 * Takes village layouts through export, import, undo, the clipboard, the layouts window and
 * attack, and compares what the ground shows with the save file. Each test gets its own
 * BattleHost, and the scene is reached through the static SceneManager.instance. Layout text goes
 * through LayoutLibrary.Check, whose result carries either items or a problem, and the scene then
 * answers null on success or the message of refusal. Changes of village play out over a
 * transition, so the tests run TransitionSeconds before reading the ground.
 */
using Palisade.Data;
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Tests.Battle;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Village;

/// <summary>Layouts shared as files or text: exported, imported after full checks and undone, and attacked.</summary>
public class LayoutTests : IDisposable
{
    /// <summary>
    /// Owned by this instance and released in Dispose, which xUnit calls after each test;
    /// EnemyOption disposes its instance with a using block.
    /// </summary>
    private readonly BattleHost _battle;

    /// <summary>
    /// xUnit allows a test class a single public constructor, so the one that takes a game stays
    /// private.
    /// </summary>
    public LayoutTests() : this(null) { }

    /// <summary>
    /// With null the host is made without a game of the test's own; EnemyOption passes one that
    /// names an enemy file.
    /// </summary>
    private LayoutTests(PalisadeGame? game) => _battle = new BattleHost(game: game);

    public void Dispose() => _battle.Dispose();

    private HeadlessHost Host => _battle.Host;
    /// <summary>
    /// Looked up on each use rather than stored, so it follows whatever instance is current.
    /// </summary>
    private SceneManager Scene => SceneManager.instance;

    /// <summary>
    /// Keeps instance ids and list order, for comparing saved data exactly. Cells drops both where
    /// just kind and place count.
    /// </summary>
    private static List<(int, int, int, int)> Records(IEnumerable<ItemData> items) =>
        items.Select(i => (i.instanceId, i.itemId, i.posX, i.posZ)).ToList();

    // What the ground shows, kind and cell of every building (troops left out: they wander).
    private List<(int, int, int)> Standing() => Scene.GetAllItems().Where(i => !i.itemData.configuration.isCharacter)
        .Select(i => (i.itemData.id, i.GetPositionX(), i.GetPositionZ())).OrderBy(t => t).ToList();

    private static List<ItemData> EnemyVillage() => DataBaseManager.instance.GetEnemyScene().items;

    /// <summary>
    /// Sorted like Standing, so that the two lists can be compared whatever order the items come
    /// in.
    /// </summary>
    private static List<(int, int, int)> Cells(IEnumerable<ItemData> items) => items.Select(i => (i.itemId, i.posX, i.posZ)).OrderBy(t => t).ToList();

    /// <summary>
    /// Follows one round trip: export the home village, import the enemy's layout over it, then
    /// undo. Ground and save file are checked at both stages, since either could change without the
    /// other.
    /// </summary>
    [Fact]
    public void AnExportedLayoutIsTheSavedVillageAndAnImportCanBeUndone()
    {
        var home = Records(DataBaseManager.instance.GetScene().items);
        var homeCells = Standing();
        var exported = LayoutLibrary.Read(Scene.ExportLayout()!);
        Assert.Null(exported.Problem);
        Assert.Equal(home, Records(exported.Items!));
        Assert.Equal(Records(LayoutLibrary.Check(Scene.LayoutText(), "text").Items!), home);

        var enemy = LayoutLibrary.Check(LayoutFormat.Serialize(EnemyVillage()), "text");
        // Null means the import was accepted; a refusal would come back as text.
        Assert.Null(Scene.ImportLayout(enemy));
        Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(Cells(EnemyVillage()), Standing());
        Assert.True(SaveFormat.TryParseGameData(File.ReadAllText(_battle.Village.SaveFile), out var saved, out _));
        Assert.Equal(Records(EnemyVillage()), Records(saved.sceneData.items));
        Assert.True(Scene.canUndoImport);

        Assert.Null(Scene.UndoImport());
        Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(homeCells, Standing());
        Assert.True(SaveFormat.TryParseGameData(File.ReadAllText(_battle.Village.SaveFile), out saved, out _));
        Assert.Equal(home, Records(saved.sceneData.items));
        Assert.False(Scene.canUndoImport);
        // An undo can be used once: the second call changes nothing and answers with the reason.
        Assert.Equal("There is no import to undo.", Scene.UndoImport());
    }

    /// <summary>
    /// The first value of a pair names a damage that BadText knows how to make, the second is a
    /// fragment of the message expected for it. A new case needs both an entry here and a branch
    /// there.
    /// </summary>
    public static TheoryData<string, string> BadLayouts => new()
    {
        { "empty", "text is empty" },
        { "not json", "damaged" },
        { "a replay", "not a village layout" },
        { "format 2", "another version" },
        { "nothing in it", "places nothing" },
        { "unknown kind", "does not know: 4242" },
        { "a troop", "troops are not part of a layout" },
        { "off the ground", "reaches outside the 44 × 44 ground" },
        { "negative cell", "reaches outside" },
        { "overlap", "overlaps" },
        { "an id twice", "instance id" },
        { "more items than cells", "at most 1936" },
        { "far too long", "far longer" },
    };

    /// <summary>
    /// Damages a good layout in one of two stages: the first switch spoils the items before they
    /// are written, the second spoils the finished text. A name handled in the first falls through
    /// to the unchanged text in the second.
    /// </summary>
    private static string BadText(string damage)
    {
        var items = EnemyVillage();
        switch (damage)
        {
            case "unknown kind": items[2].itemId = 4242; break;
            case "a troop": items[2].itemId = ItemKinds.SwordManId; break;
            // The ground's last cell is 43, so an item at 42 that is wider than two cells reaches
            // past it although its own corner is still inside.
            case "off the ground": items[0].posX = 42; break;
            case "negative cell": items[0].posZ = -1; break;
            case "overlap": items[1].posX = items[0].posX; items[1].posZ = items[0].posZ; break;
            case "an id twice": items[1].instanceId = items[0].instanceId; break;
            // 1937 is one more than the 44 × 44 = 1936 cells of the ground, the smallest count
            // that must be refused.
            case "more items than cells": items = Enumerable.Range(0, 1937).Select(i => new ItemData { instanceId = i, itemId = items[0].itemId }).ToList(); break;
            case "nothing in it": items.Clear(); break;
        }
        var text = LayoutFormat.Serialize(items);
        // The format case relies on the serializer writing a space after the colon; with other
        // spacing the replacement would find nothing and leave a good layout. The overlong case
        // adds blanks, which JSON permits at the end, so length is its sole fault.
        return damage switch
        {
            "empty" => "",
            "not json" => text[..40],
            "a replay" => """{"kind":"palisade-battle-replay","format":1}""",
            "format 2" => text.Replace("\"format\": 1", "\"format\": 2"),
            "far too long" => text + new string(' ', (int)LayoutFormat.MaxBytes),
            _ => text,
        };
    }

    /// <summary>
    /// Import and attack must refuse with the same message. The transition time is still run
    /// afterwards, so that a change that began in spite of the refusal would have come through
    /// before the comparisons.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void ABadLayoutIsRefusedWithOneMessageAndNothingChanges(string damage, string message)
    {
        var save = File.ReadAllBytes(_battle.Village.SaveFile);
        var standing = Standing();
        var layout = LayoutLibrary.Check(BadText(damage), "text");
        Assert.Null(layout.Items);

        var answer = Scene.ImportLayout(layout);
        Assert.Contains(message, answer);
        Assert.Equal(answer, Scene.AttackLayout(layout));
        Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(Common.GameMode.NORMAL, Scene.gameMode);
        Assert.Equal(save, File.ReadAllBytes(_battle.Village.SaveFile));
        Assert.Equal(standing, Standing());
        Assert.False(Scene.canUndoImport);
        // A refused layout must not leave a kept copy of the village either; the folder may be
        // missing or empty.
        Assert.False(Directory.Exists(LayoutLibrary.Folder) && Directory.EnumerateFiles(LayoutLibrary.Folder).Any());
    }

    /// <summary>
    /// Uses the buttons and the clipboard as a player would: copy, paste nonsense, paste a good
    /// layout, then undo from the window.
    /// </summary>
    [Fact]
    public void TheWindowCopiesAndPastesAsTextAndSaysWhyAPasteIsRefused()
    {
        Host.Click("LayoutsButton");
        var window = LayoutsWindowScript.instance!;
        Assert.True(window.Pages.Empty.gameObject.activeInHierarchy);
        Host.Click("CopyLayoutButton");
        Assert.Equal(Scene.LayoutText(), Host.World.Clipboard.GetText());
        Assert.Equal("The layout is on the clipboard as text.", window.Message.text);

        var save = File.ReadAllBytes(_battle.Village.SaveFile);
        Host.World.Clipboard.SetText("my village, trust me");
        Host.Click("PasteLayoutButton");
        Assert.Equal("The layout is damaged: it is not readable as a layout.", window.Message.text);
        Assert.Equal(save, File.ReadAllBytes(_battle.Village.SaveFile));

        Host.World.Clipboard.SetText(LayoutFormat.Serialize(EnemyVillage()));
        Host.Click("PasteLayoutButton");
        Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(Cells(EnemyVillage()), Standing());
        Host.Click("LayoutsButton");
        // The import put the replaced village aside, and that copy is the one entry listed when
        // the window is opened again.
        Assert.StartsWith("kept-", Assert.Single(LayoutsWindowScript.instance!.entries).Name);
        Host.Click("UndoImportButton");
        Host.RunSeconds(BattleHost.TransitionSeconds);
        // Undo must bring the save file back byte for byte, a stricter demand than equal items.
        Assert.Equal(save, File.ReadAllBytes(_battle.Village.SaveFile));
    }

    // A small enemy village of its own: the town hall and one cannon.
    private static string SmallEnemy()
    {
        // Two items are few enough to tell this village from the built-in one by count alone.
        var enemy = EnemyVillage();
        return LayoutFormat.Serialize(new[] { enemy[0], enemy[1] });
    }

    [Fact]
    public void ALayoutFileIsAttackedFromTheWindowAndHomeBringsBackTheBuiltInEnemy()
    {
        Directory.CreateDirectory(LayoutLibrary.Folder);
        File.WriteAllText(Path.Combine(LayoutLibrary.Folder, "friend.layout.json"), SmallEnemy());
        File.WriteAllText(Path.Combine(LayoutLibrary.Folder, "broken.layout.json"), "{");
        // The window lists the newest file first. Two files written one after the other could
        // carry nearly the same time, so this one is set an hour back to make it row 1 for
        // certain.
        File.SetLastWriteTimeUtc(Path.Combine(LayoutLibrary.Folder, "broken.layout.json"), DateTime.UtcNow.AddHours(-1));
        Host.Click("LayoutsButton");
        var window = LayoutsWindowScript.instance!;
        Assert.Equal(("friend.layout.json", "2 items"), (window.Name[0].text, window.About[0].text));
        Assert.Equal("broken.layout.json", window.Name[1].text);
        Assert.Contains("damaged", window.About[1].text);
        // A file that fails the checks is still listed with its problem, but its row offers no
        // attack.
        Assert.False(window.Attack[1].gameObject.activeInHierarchy);

        // The digit at the end of the button's name is the row, here friend.layout.json.
        Host.Click("AttackLayoutButton0");
        Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(Common.GameMode.ATTACK, Scene.gameMode);
        Assert.Equal(Cells(LayoutLibrary.Check(SmallEnemy(), "").Items!), Standing());
        // Next starts over against the same village.
        Host.Click("NextButton");
        Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(2, Standing().Count);

        Host.Click("HomeButton");
        Host.RunSeconds(BattleHost.TransitionSeconds);
        // Going home drops the chosen layout, so a plain attack afterwards must meet the built-in
        // village again.
        Scene.EnterAttackMode();
        Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(Cells(EnemyVillage()), Standing());
    }

    /// <summary>
    /// The three names differ in how characters are stored: plain letters, Bengali letters with
    /// combining signs, and emoji that take two chars each. A cut at an arbitrary char could split
    /// the last two kinds.
    /// </summary>
    [Theory]
    [InlineData("a-village-shared-by-a-friend-who-likes-very-long-names-for-the-files-they-send.layout.json")]
    [InlineData("গ্রামের-নকশা-যেটা-একজন-বন্ধু-পাঠিয়েছে-আর-তার-নাম-অনেক-লম্বা-রেখেছে.layout.json")]
    [InlineData("🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰.layout.json")]
    public void ALayoutNameTooLongForItsCellIsCutShortBetweenWholeCharacters(string fileName)
    {
        Directory.CreateDirectory(LayoutLibrary.Folder);
        File.WriteAllText(Path.Combine(LayoutLibrary.Folder, fileName), SmallEnemy());
        File.WriteAllText(Path.Combine(LayoutLibrary.Folder, "short.layout.json"), SmallEnemy());
        File.SetLastWriteTimeUtc(Path.Combine(LayoutLibrary.Folder, "short.layout.json"), DateTime.UtcNow.AddHours(-1));
        Host.Click("LayoutsButton");
        var window = LayoutsWindowScript.instance!;

        var cut = window.Name[0];
        Assert.EndsWith("…", cut.text);
        Assert.True(cut.preferredWidth <= cut.rectTransform.sizeDelta.X, $"'{cut.text}' is {cut.preferredWidth:0} px wide");
        // Removes the ellipsis, which is a single char, to leave the part taken from the file
        // name.
        var kept = cut.text[..^1];
        Assert.StartsWith(kept, fileName);
        // The call returns the index at which each whole character starts, so the kept length must
        // be one of them. For the emoji name these are 0, 2, 4 and so on: keeping 4 chars passes,
        // keeping 5 would split a pair and fail.
        Assert.Contains(kept.Length, System.Globalization.StringInfo.ParseCombiningCharacters(fileName));
        // Guards against cutting too much: an empty remainder would fit the cell and pass the
        // check above, as 0 is also a starting index.
        Assert.True(kept.Length > fileName.Length / 4, $"only '{kept}' kept");
        Assert.Equal("short.layout.json", window.Name[1].text);
    }

    /// <summary>
    /// A class of its own, so that xUnit does not first build a LayoutTests with the default game
    /// for this test. Being nested, it can still use the private constructor and helpers.
    /// </summary>
    public sealed class EnemyOption
    {
        [Fact]
        public void TheEnemyOptionsFileIsAttackedAndARefusedOneLeavesTheBuiltInVillage()
        {
            var folder = Path.Combine(Path.GetTempPath(), "palisade-enemy-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, "enemy.layout.json");
            try
            {
                // The file does not exist yet when the host is made; it is written afterwards and
                // replaced later, so this also shows that the option is read on entering attack
                // mode.
                using (var good = new LayoutTests(new PalisadeGame { EnemyLayoutFile = file }))
                {
                    File.WriteAllText(file, SmallEnemy());
                    good.Scene.EnterAttackMode();
                    good.Host.RunSeconds(BattleHost.TransitionSeconds);
                    Assert.Equal(2, good.Standing().Count);

                    // The second entry finds a refused file under the same path. The attack still
                    // goes ahead, against the built-in village, and the log must give both that
                    // decision and the reason.
                    File.WriteAllText(file, BadText("overlap"));
                    good.Scene.EnterAttackMode();
                    good.Host.RunSeconds(BattleHost.TransitionSeconds);
                    Assert.Equal(Cells(EnemyVillage()), good.Standing());
                    Assert.Contains(good._battle.Village.Errors, e => e.Contains("is refused, so the built-in enemy village is attacked", StringComparison.Ordinal) && e.Contains("overlaps", StringComparison.Ordinal));
                }
            }
            finally
            {
                // Runs after the using block has disposed the host, and also when an assertion
                // fails, so no temporary folder is left behind.
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
