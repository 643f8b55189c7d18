/*
 * Presses keys on a running village and checks the selection, the open windows and the save file
 * afterwards. Tests that depend on which buildings exist start from TrainingVillage.Empty and add
 * their own; the others use the full village. Tab makes a selection, and Delete acts on it by
 * opening a question that removes the building only on a yes. Windows are read through static
 * instances, which are null when none is open, and where a window needs time to leave the host is
 * stepped before the check.
 */
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Items;
using Palisade.Tests.Village;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Ui;

/// <summary>Tab through the buildings, Delete with its question, and F1's list of keys, on the running village.</summary>
public class KeyboardShortcutTests
{
    /// <summary>
    /// The item kind of a wall, which Tab has to pass over.
    /// </summary>
    private const int Wall = 7666;

    /// <summary>
    /// The wall is added between the two buildings, so it would come second if it were not skipped.
    /// Three presses over two buildings show the return to the first.
    /// </summary>
    [Fact]
    public void TabSelectsTheBuildingsInTurnPassingOverWallsAndComingRound()
    {
        using var village = TrainingVillage.Empty();
        var mine = village.Add(TrainingVillage.GoldMine, 10, 10);
        village.Add(Wall, 20, 20);
        var barrack = village.Add(TrainingVillage.Barrack, 30, 30);
        village.Host.Step(1);

        var seen = new List<BaseItemScript?>();
        for (int i = 0; i < 3; i++)
        {
            village.Host.Keys.Press(Key.Tab);
            seen.Add(village.Scene.selectedItem);
        }

        Assert.Equal(new BaseItemScript?[] { mine, barrack, mine }, seen);
        // Half a second lets the view finish moving. The third press selected the mine again, so
        // its middle is expected at the centre of the screen, 640 by 360, within a pixel.
        village.Host.RunSeconds(0.5f);
        Assert.NotNull(ItemOptionsWindowScript.instance);
        // The selection is brought into the middle of the view.
        var centre = village.Host.WorldToScreen(mine.GetPosition() + new System.Numerics.Vector3(mine.itemData.gridSize / 2f, 0f, mine.itemData.gridSize / 2f));
        Assert.InRange(centre.X, 639f, 641f);
        Assert.InRange(centre.Y, 359f, 361f);
    }

    [Fact]
    public void EscapeClosesTheWindowOnTopFirstAndWithNoneOpenDropsTheSelection()
    {
        using var village = TrainingVillage.Empty();
        var barrack = village.Add(TrainingVillage.Barrack, 22, 22);
        village.Host.Step(1);
        TrainingVillage.Tap(village, barrack);
        village.Host.RunSeconds(0.5f);
        village.Host.Click("InfoButton");
        Assert.NotNull(InfoWindowScript.instance);

        village.Host.Keys.Press(Key.Escape);
        village.Host.Step(1);
        Assert.Null(InfoWindowScript.instance);
        // The first Escape may only close the info window; the selection has to outlast it, or one
        // press would undo two things.
        Assert.Same(barrack, village.Scene.selectedItem);

        village.Host.Keys.Press(Key.Escape);
        Assert.Null(village.Scene.selectedItem);
        // The options window may still be leaving or already be gone, so a null instance counts as
        // passed.
        Assert.True(ItemOptionsWindowScript.instance?.isHiding ?? true);
        Assert.Null(barrack.UI.selectionUIInstance);
    }

    [Fact]
    public void TabDoesNothingWhileTheShopIsOpenOrInBattle()
    {
        using var village = new VillageHost();
        village.Host.Click("ShopButton");
        village.Host.Keys.Press(Key.Tab);
        Assert.Null(village.Scene.selectedItem);

        // Closes the shop before the battle begins, so that it cannot be the reason Tab is ignored
        // in the second half.
        UIManager.instance.CloseAllWindows();
        village.Scene.EnterAttackMode();
        // The change of scene takes two halves; the extra 0.1 s puts the key press safely after
        // it.
        village.Host.RunSeconds(SceneEnteringWindowScript.HalfDuration * 2f + 0.1f);
        village.Host.Keys.Press(Key.Tab);
        Assert.Null(village.Scene.selectedItem);
    }

    /// <summary>
    /// Enter and Escape are sent as keys, every other answer is clicked as a button of that name.
    /// Each ends the question, but only the first two rows may touch the building and its record.
    /// </summary>
    [Theory]
    [InlineData("RemoveButton", true)]
    [InlineData("Enter", true)]
    [InlineData("CancelButton", false)]
    [InlineData("CloseButton", false)]
    [InlineData("Escape", false)]
    public void DeleteAsksFirstAndOnlyYesRemovesTheBuildingAndItsRecord(string answer, bool removed)
    {
        using var village = new VillageHost();
        village.Host.Keys.Press(Key.Tab);
        var building = village.Scene.selectedItem!;
        // The trailing comma keeps an id from matching a longer one that begins with the same
        // digits.
        string record = $"\"instanceId\":{building.instanceId},";
        village.Host.RunSeconds(0.5f);

        village.Host.Keys.Press(Key.Delete);
        var question = RemoveConfirmWindowScript.instance;
        Assert.NotNull(question);
        Assert.Equal($"Remove this {RemoveConfirmWindowScript.DisplayName(building.itemData.name)}?", question!.Question.text);
        // Asking takes nothing away yet.
        Assert.Contains(record, File.ReadAllText(village.SaveFile));

        if (answer == "Enter") village.Host.Keys.Press(Key.Enter);
        else if (answer == "Escape") village.Host.Keys.Press(Key.Escape);
        else village.Host.Click(answer);
        village.Host.RunSeconds(0.5f);

        Assert.Null(RemoveConfirmWindowScript.instance);
        Assert.Equal(!removed, building.Exists());
        Assert.Equal(!removed, File.ReadAllText(village.SaveFile).Contains(record, StringComparison.Ordinal));
        // Removal also ends the selection, so the options have to be gone by now.
        if (removed) Assert.Null(ItemOptionsWindowScript.instance);
    }

    [Fact]
    public void DeleteWithoutASelectionAsksNothing()
    {
        using var village = new VillageHost();
        village.Host.Keys.Press(Key.Delete);
        Assert.Null(RemoveConfirmWindowScript.instance);
    }

    /// <summary>
    /// The question must remember the building it was asked about and not look up the selection
    /// when answered. The mine is selected when Delete is pressed and the barrack when the answer
    /// comes, and only the mine may go.
    /// </summary>
    [Fact]
    public void AQuestionAboutABuildingStaysAboutItWhenAnotherIsSelected()
    {
        using var village = TrainingVillage.Empty();
        var mine = village.Add(TrainingVillage.GoldMine, 10, 10);
        var barrack = village.Add(TrainingVillage.Barrack, 30, 30);
        village.Host.Keys.Press(Key.Tab);
        village.Host.Keys.Press(Key.Delete);
        // The question is modal; a selection made meanwhile (from code) does not change what it is about.
        village.Scene.SelectNextBuilding();
        // Makes sure the selection really moved on; otherwise the test could not tell the two
        // apart.
        Assert.Same(barrack, village.Scene.selectedItem);
        village.Host.Click("RemoveButton");
        village.Host.Step(1);
        Assert.False(mine.Exists());
        Assert.True(barrack.Exists());
    }

    /// <summary>
    /// The instance is static and would outlive the first host. A window left in it would make F1
    /// in the next village act on an object of a world already gone, so the test also compares the
    /// worlds.
    /// </summary>
    [Fact]
    public void AWindowLeftOpenGoesWithItsHostAndF1InTheNextOneOpensItsOwn()
    {
        using (var first = new VillageHost())
        {
            first.Host.Keys.Press(Key.F1);
            Assert.NotNull(HelpWindowScript.instance);
        }
        Assert.Null(HelpWindowScript.instance);

        using var village = new VillageHost();
        village.Host.Keys.Press(Key.F1);
        Assert.True(HelpWindowScript.instance.Exists() && HelpWindowScript.instance!.gameObject.World == village.Host.World);
    }

    [Fact]
    public void F1ShowsEveryKeyAndClosesAgain()
    {
        using var village = new VillageHost();
        village.Host.Keys.Press(Key.F1);
        var help = HelpWindowScript.instance;
        Assert.NotNull(help);
        // Collects whole label texts, and Contains looks for an exact entry, so any change of
        // wording or sign in the help window has to be repeated in the list below.
        var texts = help!.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        foreach (var keys in new[] { "Arrows or W A S D", "+ and −, Page Up and Page Down", "Home", "Tab", "Delete", "Escape", "F1", "F11", "M", "F3" })
            Assert.Contains(keys, texts);

        // F1 works as a switch: pressed again it closes the list. Escape is tried on a freshly
        // opened one.
        village.Host.Keys.Press(Key.F1);
        village.Host.Step(1);
        Assert.Null(HelpWindowScript.instance);

        village.Host.Keys.Press(Key.F1);
        village.Host.Keys.Press(Key.Escape);
        village.Host.Step(1);
        Assert.Null(HelpWindowScript.instance);
    }
}
