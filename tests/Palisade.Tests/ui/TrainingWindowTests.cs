/*
 * Drives a barrack's training window through simulated clicks and compares what it shows with the
 * barrack's own training queue and the village's stock. Fixture builds the village, selects the
 * barrack and opens the window; the tests then press troop or remove buttons and let frames run.
 * Entries must be fetched again after a change, because the queue's display is rebuilt. Two clocks
 * are involved: an entry counts down in real time, while the barrack trains in game time.
 */
using System.Numerics;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Items;
using Palisade.Tests.Village;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Ui;

/// <summary>The troop training window of a barrack: paying for troops, the queue shown in runs, its countdown.</summary>
public class TrainingWindowTests
{
    /// <summary>
    /// Owns the village, so a test holds it in a using declaration. The constructor leaves the
    /// training window open with an empty queue.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly VillageHost Village = TrainingVillage.Empty();
        public readonly BaseItemScript Barrack;
        public readonly TrainTroopsWindowScript Window;

        public Fixture(int elixir = 150)
        {
            Barrack = Village.Add(TrainingVillage.Barrack, 22, 22);
            Village.Add(TrainingVillage.Camp, 28, 22);
            // The default of 150 pays for fifteen troops at ten each, so tests that pass no number
            // do not run short.
            Village.Scene.numberOfElixirInStorage = elixir;
            Village.Host.Step(1);
            TrainingVillage.Tap(Village, Barrack);
            // The train button appears once the barrack is selected, so the tap is given half a
            // second before the click.
            Village.Host.RunSeconds(0.5f);
            Village.Host.Click("TrainButton");
            // The manager's list can still hold closed windows; Exists drops them, and Single
            // fails unless exactly one training window is open.
            Window = UIManager.instance.windowInstances.OfType<TrainTroopsWindowScript>().Single(w => w.Exists());
        }

        public HeadlessHost Host => Village.Host;
        public TrainingScript Training => Barrack.Training;

        public void Press(string troopButton) => Host.Click(troopButton);

        /// <summary>The queue entries the player sees (those rebuilt last).</summary>
        public List<TrainingQueueTroopItemCtrl> Entries()
        {
            // One frame lets a changed queue be redrawn before the container's children are read.
            Host.Step(1);
            return Window.TrainingTroopsContainer.transform.Children
                .Select(c => c.gameObject.GetComponent<TrainingQueueTroopItemCtrl>()!)
                .ToList();
        }

        /// <summary>
        /// The button is looked up under the given entry, since its name alone does not say which
        /// entry is meant. The entry must come from a current Entries call, or the tap lands where
        /// it used to be.
        /// </summary>
        public void PressRemoveOf(TrainingQueueTroopItemCtrl entry)
        {
            var button = entry.transform.Find("RemoveTroopButton")!;
            Host.Pointer.Tap(UiRect.Of(button.gameObject).screenRect.center);
        }

        public void Dispose() => Village.Dispose();
    }

    /// <summary>
    /// Real time, the clock that an entry's _startTime and _finishTime are measured on.
    /// </summary>
    private static float Now => GameTime.realtimeSinceStartup;

    [Theory]
    // elixir in stock, presses, troops queued, elixir left
    [InlineData(150, 2, 2, 130)]
    [InlineData(25, 3, 2, 5)]
    [InlineData(10, 1, 1, 0)]
    [InlineData(9, 2, 0, 9)]
    public void EachTroopCostsTenElixirAndAShortStockRefusesSilently(int elixir, int presses, int queued, int left)
    {
        using var f = new Fixture(elixir);
        // Both counts are taken after the window has opened, so the later comparison sees only
        // what the presses add.
        int logLines = f.Host.Log.Count;
        int windows = UIManager.instance.windowInstances.Count;

        // With 25 in stock, three presses go 25, 15, 5 and the third is refused, leaving two
        // troops queued and 5 elixir.
        for (int i = 0; i < presses; i++) f.Press("SwordManButton");
        f.Host.Step(1);

        Assert.Equal(queued, f.Training.trainingQueue.Count);
        Assert.Equal(left, f.Village.Scene.numberOfElixirInStorage);
        Assert.Equal(left.ToString(), f.Window.ElixirInfo.ValueLabel.text);
        // Refused without a word: no log line, no notice.
        Assert.Equal(logLines, f.Host.Log.Count);
        Assert.Equal(windows, UIManager.instance.windowInstances.Count);
    }

    [Fact]
    public void RunsOfEqualTroopsShowAsOneEntryWithACount()
    {
        using var f = new Fixture();
        foreach (var button in new[] { "SwordManButton", "SwordManButton", "ArcherButton", "SwordManButton" }) f.Press(button);

        var entries = f.Entries();

        // Only neighbours merge: the fourth troop is a sword man again, but the archer before it
        // starts a new run, so it gets an entry of its own.
        Assert.Equal(["2x", "1x", "1x"], entries.Select(e => e.CountText.text));
        Assert.Equal([TrainingVillage.SwordMan, TrainingVillage.Archer, TrainingVillage.SwordMan], entries.Select(e => e.troopId));
        // Each entry removes the last troop of its run.
        Assert.Equal([1, 2, 3], entries.Select(e => e.troopIndex));
        // Progress shows on the first entry alone, the one at the head of the queue.
        Assert.Equal([true, false, false], entries.Select(e => e.ProgressPanel.activeSelf));
        var swordMan = global::Palisade.Data.Items.GetItem(TrainingVillage.SwordMan)!.thumb;
        var archer = global::Palisade.Data.Items.GetItem(TrainingVillage.Archer)!.thumb;
        Assert.Equal([swordMan, archer, swordMan], entries.Select(e => e.TroopImage.texture));
        Assert.False(f.Window.EmptyQueueHint!.activeSelf);
    }

    [Fact]
    public void RemovingFromALongRunTakesItsLastTroopAndLeavesTheTrainingAlone()
    {
        using var f = new Fixture();
        for (int i = 0; i < 3; i++) f.Press("SwordManButton");
        // Noted before the two seconds pass, so a removal that restarted the training would show
        // as a later start.
        float started = f.Training.trainingStartTime;
        f.Host.RunSeconds(2f);
        int elixir = f.Village.Scene.numberOfElixirInStorage;

        f.PressRemoveOf(Assert.Single(f.Entries()));

        var entry = Assert.Single(f.Entries());
        Assert.Equal("2x", entry.CountText.text);
        // Two troops remain at indices 0 and 1, so the entry now points at 1.
        Assert.Equal(1, entry.troopIndex);
        Assert.Equal(started, f.Training.trainingStartTime);
        Assert.Equal(started, entry._startTime);
        Assert.Equal(elixir, f.Village.Scene.numberOfElixirInStorage); // nothing is given back
    }

    [Fact]
    public void RemovingTheFirstEntrysOnlyTroopCancelsItAndTheNextCountsDownFromItsOwnStart()
    {
        using var f = new Fixture();
        f.Press("SwordManButton");
        f.Press("ArcherButton");
        f.Host.RunSeconds(3f);

        // The first entry is a run of one at index 0, so this removes the troop in training and
        // not a waiting one.
        f.PressRemoveOf(f.Entries()[0]);

        var entry = Assert.Single(f.Entries());
        Assert.Equal(TrainingVillage.Archer, entry.troopId);
        Assert.True(entry.ProgressPanel.activeSelf);
        Assert.Equal(f.Training.trainingStartTime, entry._startTime);
        // The archer starts at the cancel, not at the sword man's start three seconds earlier;
        // three frames leave room for the steps taken by the tap and by Entries.
        Assert.InRange(Now - entry._startTime, 0f, 3 * TrainingVillage.Frame);
        Assert.Equal(entry._startTime + TrainingVillage.BuildTimeOf(TrainingVillage.Archer), entry._finishTime);
        // A full build time is long enough for the sword man to appear if his training had gone
        // on.
        f.Host.RunSeconds(TrainingVillage.BuildTimeOf(TrainingVillage.SwordMan));
        Assert.Empty(TrainingVillage.Troops(f.Village, TrainingVillage.SwordMan));
    }

    [Fact]
    public void AFinishedTroopRedrawsTheQueueAtOnceAndEveryTroopOfTheRunIsDelivered()
    {
        using var f = new Fixture();
        for (int i = 0; i < 3; i++) f.Press("SwordManButton");
        f.Press("ArcherButton");
        float buildTime = TrainingVillage.BuildTimeOf(TrainingVillage.SwordMan);

        f.Host.RunUntil(() => TrainingVillage.Troops(f.Village, TrainingVillage.SwordMan).Count == 1, buildTime + 1f, "the first sword man");
        var entries = f.Entries();
        // Three sword men less the one delivered leave a run of two, with the archer still behind
        // it.
        Assert.Equal(["2x", "1x"], entries.Select(e => e.CountText.text));
        Assert.Equal(f.Training.trainingStartTime, entries[0]._startTime);

        // The countdowns run out as the troops are placed; none of them takes a troop away.
        f.Host.RunUntil(() => TrainingVillage.Troops(f.Village, TrainingVillage.Archer).Count == 1,
            2 * buildTime + TrainingVillage.BuildTimeOf(TrainingVillage.Archer) + 1f, "the archer after the sword men");
        Assert.Equal(3, TrainingVillage.Troops(f.Village, TrainingVillage.SwordMan).Count);
        Assert.Empty(f.Entries());
        Assert.True(f.Window.EmptyQueueHint!.activeSelf);
    }

    [Fact]
    public void ACountdownThatRunsOutBeforeTheTrainingNeverCancelsOrDropsTheTroop()
    {
        using var f = new Fixture();
        f.Press("SwordManButton");
        f.Press("SwordManButton");
        f.Host.Step(1);

        // The application stalls: 30 s of real time pass in one frame that the game counts as 1/60 s,
        // so the countdown (real time) runs out while the barrack (game time) is still training.
        f.Host.World.RunFrame(TrainingVillage.Frame, 30f);
        // This much game time is still short of a sword man's build time, so nothing may have been
        // delivered yet.
        f.Host.RunSeconds(1.5f);

        var entry = Assert.Single(f.Entries());
        Assert.Equal("0m 0s", entry.TimeText.text);
        Assert.Equal("2x", entry.CountText.text);
        // Both troops must still be queued: a countdown that reaches zero holds its text there,
        // and only the barrack's training takes a troop off.
        Assert.Equal([TrainingVillage.SwordMan, TrainingVillage.SwordMan], f.Training.trainingQueue);
        Assert.Equal(TrainingVillage.SwordMan, f.Training.currentTrainingTroop);

        f.Host.RunUntil(() => TrainingVillage.Troops(f.Village, TrainingVillage.SwordMan).Count == 2,
            2 * TrainingVillage.BuildTimeOf(TrainingVillage.SwordMan) + 1f, "both sword men");
        Assert.Empty(f.Training.trainingQueue);
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 59.9 gives 59; 125.7 is two minutes and 5.7 seconds,
    /// written 2m 5s. A time already past is held at zero.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "2m 5s")]
    [InlineData(60f, "1m 0s")]
    [InlineData(59.9f, "0m 59s")]
    [InlineData(0.4f, "0m 0s")]
    [InlineData(-2f, "0m 0s")]
    public void TheTimeLeftIsWrittenInMinutesAndSeconds(float seconds, string text) =>
        Assert.Equal(text, TrainingQueueTroopItemCtrl.FormatTimeLeft(seconds));

    [Fact]
    public void TheStockPanelsShowPlainValuesAndFollowTheStock()
    {
        using var f = new Fixture();
        var scene = f.Village.Scene;
        var panels = new[] { f.Window.GoldInfo, f.Window.ElixirInfo, f.Window.DiamondInfo };
        Assert.All(panels, p => Assert.False(p.hasMaxValue));
        Assert.Equal([scene.numberOfGoldInStorage, scene.numberOfElixirInStorage, scene.numberOfDiamondsInStorage], panels.Select(p => (int)p.value));

        scene.CollectResource(SceneManager.Gold, 50);
        scene.ConsumeResource(SceneManager.Diamond, 7);

        // No frame is run after the stock changes, so the labels must be up to date as soon as
        // those calls return.
        Assert.Equal(scene.numberOfGoldInStorage.ToString(), f.Window.GoldInfo.ValueLabel.text);
        Assert.Equal(scene.numberOfDiamondsInStorage.ToString(), f.Window.DiamondInfo.ValueLabel.text);
        Assert.All(panels, p => Assert.False(p.hasMaxValue));
    }

    [Fact]
    public void WithTheBarrackGoneTheButtonsTakeNothing()
    {
        using var f = new Fixture();
        f.Press("SwordManButton");
        // Read after the sword man was paid for, so the later check rules out a refund for him as
        // well as a charge for the archer.
        int elixir = f.Village.Scene.numberOfElixirInStorage;

        f.Village.Scene.RemoveItem(f.Barrack);
        f.Host.Step(1);
        f.Press("ArcherButton");

        Assert.Equal(elixir, f.Village.Scene.numberOfElixirInStorage);
        Assert.Empty(f.Entries());
        Assert.Empty(f.Village.Errors);
    }

    [Fact]
    public void OnlyABarrackTrains()
    {
        using var village = TrainingVillage.Empty();
        var mine = village.Add(TrainingVillage.GoldMine, 22, 22);
        // The selection is set directly and the window opened through the manager, which gets a
        // training window up for an item that is not a barrack.
        village.Scene.selectedItem = mine;
        UIManager.instance.ShowTrainTroopsWindow();
        village.Host.Step(1);
        int elixir = village.Scene.numberOfElixirInStorage;

        village.Host.Click("SwordManButton");

        Assert.Equal(elixir, village.Scene.numberOfElixirInStorage);
        Assert.Empty(mine.Training.trainingQueue);
    }

    [Fact]
    public void TheTrainingGoesOnWithTheWindowClosed()
    {
        using var f = new Fixture();
        f.Press("ArcherButton");
        f.Host.Click("CloseButton");
        // With the window gone its entries are gone too, so the delivery below rests on the
        // barrack's training alone.
        Assert.False(f.Window.Exists());

        f.Host.RunSeconds(TrainingVillage.BuildTimeOf(TrainingVillage.Archer) + 0.5f);

        Assert.Single(TrainingVillage.Troops(f.Village, TrainingVillage.Archer));
        Assert.Empty(f.Village.Errors);
    }
}
