/*
 * Runs a barrack's training queue and the search for the nearest army camp on a live village, in
 * simulated time. Each test opens a disposable village, usually emptied first, adds pieces at grid
 * positions, then queues troop ids or asks the scene for a camp. Frames are stepped by seconds or
 * until a condition holds, after which the queue, the clock and the scene's items are read. Time
 * comes from the shared GameTime clock, so a start has to be noted before the frames it is
 * measured against are run.
 */
using System.Numerics;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Village;
using Palisade.Ui;

namespace Palisade.Tests.Items;

/// <summary>The village pieces the training and item window tests share: kinds by id, and the player's taps.</summary>
public static class TrainingVillage
{
    /// <summary>
    /// These ids must agree with the game's item data: BuildTimeOf looks them up there, and Troops
    /// matches them against itemData.id.
    /// </summary>
    public const int Barrack = 8833, Camp = 2728, GoldMine = 3265, Cannon = 1712, Tree = 2949, TownCenter = 2496;
    public const int SwordMan = 6704, Archer = 5492;
    /// <summary>
    /// One simulated step in seconds. Timing checks allow a frame below and two above the build
    /// time, because a delivery is only noticed on a frame boundary.
    /// </summary>
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Read from the item data, so the tests follow a changed build time. An id for which GetItem
    /// gives null fails here with a null reference instead of yielding a zero time.
    /// </summary>
    public static float BuildTimeOf(int itemId) => global::Palisade.Data.Items.GetItem(itemId)!.configuration.buildTime;

    /// <summary>The village with every item taken away, for tests that lay out their own.</summary>
    public static VillageHost Empty()
    {
        var village = new VillageHost();
        village.ClearVillage();
        return village;
    }

    /// <summary>Taps the middle of an item's footprint, as the player does; the tap selects it.</summary>
    public static void Tap(VillageHost village, BaseItemScript item)
    {
        // An item's position is a corner of its footprint, so half the size is added to reach the
        // middle: an item of size 3 by 3 at (10, 0, 10) is tapped at (11.5, 0.5, 11.5).
        var size = item.GetSize();
        village.Host.Pointer.Tap(village.Host.WorldToScreen(item.GetPosition() + new Vector3(size.X / 2f, 0.5f, size.Z / 2f)));
    }

    /// <summary>
    /// Returns a new list on each call, so an earlier result does not grow as troops arrive. It
    /// counts every item of the kind, including those the village started with.
    /// </summary>
    public static List<BaseItemScript> Troops(VillageHost village, int troopId) =>
        village.Scene.GetAllItems().Where(i => i.itemData.id == troopId).ToList();
}

/// <summary>A barrack training troops from its queue, one after another, on the running village.</summary>
public class TrainingTests
{
    /// <summary>
    /// The same clock trainingStartTime is compared with, so differences between the two are
    /// simulated seconds.
    /// </summary>
    private static float Now => GameTime.realtimeSinceStartup;

    [Fact]
    public void QueuedTroopsAreTrainedInTurnAndStepOutAtTheFrontTowardsTheNearestCamp()
    {
        using var village = TrainingVillage.Empty();
        var barrack = village.Add(TrainingVillage.Barrack, 10, 10);
        // The far camp is registered before the near one, so taking simply the first camp in the
        // registry would fail the test; the choice has to come from distance.
        var farCamp = village.Add(TrainingVillage.Camp, 34, 34);
        var nearCamp = village.Add(TrainingVillage.Camp, 17, 10);
        var training = barrack.Training;
        float buildTime = TrainingVillage.BuildTimeOf(TrainingVillage.SwordMan);

        for (int i = 0; i < 3; i++) training.AddToTrainingQueue(TrainingVillage.SwordMan);
        // No frame has run yet: the first entry goes into training within the call that adds it.
        Assert.Equal(TrainingVillage.SwordMan, training.currentTrainingTroop);

        var delivered = new List<BaseItemScript>();
        for (int k = 1; k <= 3; k++)
        {
            // No frame runs between the previous delivery and this reading, so the next check
            // demands that the following troop starts in the very frame the last one came out.
            float start = Now;
            Assert.Equal(start, training.trainingStartTime, 3);
            village.Host.RunUntil(() => TrainingVillage.Troops(village, TrainingVillage.SwordMan).Count == k, buildTime + 1f, $"sword man {k}");
            // With a build time of 10 s this accepts about 9.98 to 10.03 s.
            Assert.InRange(Now - start, buildTime - TrainingVillage.Frame, buildTime + 2 * TrainingVillage.Frame);
            // Single fails if two troops came out together, and leaving out those already
            // delivered picks the new one.
            var troop = TrainingVillage.Troops(village, TrainingVillage.SwordMan).Except(delivered).Single();
            delivered.Add(troop);
            Assert.True(troop.ownedItem);
            // Seen in the frame of its delivery, before its first step.
            Assert.Contains(troop.GetPosition(), barrack.GetFrontCells());
            Assert.Same(nearCamp, troop._randomWalkParentItem);
            // The troop in training keeps its place at the head of the queue until delivery, so
            // the count goes 2, 1, 0.
            Assert.Equal(3 - k, training.trainingQueue.Count);
        }
        Assert.False(training.isTraining);

        // They walk into the near camp's footprint.
        village.Host.RunUntil(() => delivered.All(t => _Inside(t, nearCamp)), 20f, "troops in the near camp");
        Assert.DoesNotContain(delivered, t => _Inside(t, farCamp));
    }

    /// <summary>
    /// Tests the ground plane only, edges included, and ignores height. A camp at (17, 10) with
    /// size 4 by 4 would cover x 17 to 21 and z 10 to 14.
    /// </summary>
    private static bool _Inside(BaseItemScript troop, BaseItemScript camp)
    {
        var p = troop.GetPosition();
        var c = camp.GetPosition();
        var s = camp.GetSize();
        return p.X >= c.X && p.X <= c.X + s.X && p.Z >= c.Z && p.Z <= c.Z + s.Z;
    }

    [Fact]
    public void RemovingALaterEntryLeavesTheTroopInTrainingAlone()
    {
        using var village = TrainingVillage.Empty();
        var training = village.Add(TrainingVillage.Barrack, 10, 10).Training;
        float buildTime = TrainingVillage.BuildTimeOf(TrainingVillage.SwordMan);
        training.AddToTrainingQueue(TrainingVillage.SwordMan);
        training.AddToTrainingQueue(TrainingVillage.SwordMan);
        training.AddToTrainingQueue(TrainingVillage.Archer);
        float started = training.trainingStartTime;
        // Half the build time is spent before the removal, so a restart would deliver about 1.5
        // build times after the start and miss the range checked below.
        village.Host.RunSeconds(buildTime / 2f);

        training.RemoveFromTrainingQueue(1);

        // Removal goes by position, not by id: of two equal entries only the second is gone.
        Assert.Equal([TrainingVillage.SwordMan, TrainingVillage.Archer], training.trainingQueue);
        Assert.Equal(TrainingVillage.SwordMan, training.currentTrainingTroop);
        Assert.Equal(started, training.trainingStartTime);
        village.Host.RunUntil(() => TrainingVillage.Troops(village, TrainingVillage.SwordMan).Count == 1, buildTime, "the sword man in training");
        Assert.InRange(Now - started, buildTime - TrainingVillage.Frame, buildTime + 2 * TrainingVillage.Frame);
        Assert.Equal(TrainingVillage.Archer, training.currentTrainingTroop);
    }

    [Fact]
    public void RemovingTheFirstEntryDropsTheTroopInTrainingAndStartsTheNextFromZero()
    {
        using var village = TrainingVillage.Empty();
        var training = village.Add(TrainingVillage.Barrack, 10, 10).Training;
        float swordManTime = TrainingVillage.BuildTimeOf(TrainingVillage.SwordMan);
        float archerTime = TrainingVillage.BuildTimeOf(TrainingVillage.Archer);
        training.AddToTrainingQueue(TrainingVillage.SwordMan);
        training.AddToTrainingQueue(TrainingVillage.Archer);
        // Stops one second short of delivery, so any progress carried over to the archer would
        // bring him out far too early.
        village.Host.RunSeconds(swordManTime - 1f);

        float cancelledAt = Now;
        training.RemoveFromTrainingQueue(0);

        Assert.Equal([TrainingVillage.Archer], training.trainingQueue);
        Assert.Equal(TrainingVillage.Archer, training.currentTrainingTroop);
        // The next entry starts inside the removing call, timed from the cancellation and not from
        // the following frame.
        Assert.Equal(cancelledAt, training.trainingStartTime, 3);
        village.Host.RunUntil(() => TrainingVillage.Troops(village, TrainingVillage.Archer).Count == 1, archerTime + 1f, "the archer");
        Assert.InRange(Now - cancelledAt, archerTime - TrainingVillage.Frame, archerTime + 2 * TrainingVillage.Frame);
        Assert.Empty(TrainingVillage.Troops(village, TrainingVillage.SwordMan));
    }

    [Fact]
    public void CancellingTheOnlyTroopLeavesTheBarrackIdleAndTheNextStartsAtOnce()
    {
        using var village = TrainingVillage.Empty();
        var training = village.Add(TrainingVillage.Barrack, 10, 10).Training;
        training.AddToTrainingQueue(TrainingVillage.SwordMan);
        village.Host.RunSeconds(1f);

        training.RemoveFromTrainingQueue(0);
        Assert.False(training.isTraining);
        Assert.Empty(training.trainingQueue);
        // Waits longer than a full build time, so a cancelled troop whose timer still ran would
        // show up.
        village.Host.RunSeconds(TrainingVillage.BuildTimeOf(TrainingVillage.SwordMan) + 1f);
        Assert.Empty(TrainingVillage.Troops(village, TrainingVillage.SwordMan));

        training.AddToTrainingQueue(TrainingVillage.Archer);
        Assert.Equal(TrainingVillage.Archer, training.currentTrainingTroop);
        // An idle barrack starts a new entry from the present clock, not from the time of the
        // cancelled one.
        Assert.Equal(Now, training.trainingStartTime, 3);
    }

    /// <summary>
    /// With one entry queued only position 0 is valid. The cases are below the range, exactly at
    /// the count, and well past it; each must return without throwing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(5)]
    public void APositionOutsideTheQueueChangesNothing(int position)
    {
        using var village = TrainingVillage.Empty();
        var training = village.Add(TrainingVillage.Barrack, 10, 10).Training;
        training.AddToTrainingQueue(TrainingVillage.SwordMan);

        training.RemoveFromTrainingQueue(position);

        Assert.Equal([TrainingVillage.SwordMan], training.trainingQueue);
        Assert.True(training.isTraining);
    }

    [Fact]
    public void AnUnknownTroopIsDroppedWithALogLineAndTheQueueGoesOn()
    {
        using var village = TrainingVillage.Empty();
        var training = village.Add(TrainingVillage.Barrack, 10, 10).Training;
        // Two unknown ids in a row make sure that dropping one moves on to the next entry even
        // when that one is unknown too.
        training.AddToTrainingQueue(9999);
        training.AddToTrainingQueue(9999);
        training.AddToTrainingQueue(TrainingVillage.SwordMan);

        village.Host.RunUntil(() => TrainingVillage.Troops(village, TrainingVillage.SwordMan).Count == 1,
            TrainingVillage.BuildTimeOf(TrainingVillage.SwordMan) + 1f, "the sword man after the unknown ids");

        Assert.Contains(village.Errors, e => e.Contains("9999"));
        Assert.Empty(training.trainingQueue);
    }

    [Fact]
    public void WithoutACampTheTroopStaysAtTheBarracksFront()
    {
        using var village = TrainingVillage.Empty();
        var barrack = village.Add(TrainingVillage.Barrack, 10, 10);
        barrack.Training.AddToTrainingQueue(TrainingVillage.SwordMan);

        // The five extra seconds give the troop time to wander off if it had been given a target.
        village.Host.RunSeconds(TrainingVillage.BuildTimeOf(TrainingVillage.SwordMan) + 5f);

        var troop = Assert.Single(TrainingVillage.Troops(village, TrainingVillage.SwordMan));
        Assert.Contains(troop.GetPosition(), barrack.GetFrontCells());
        Assert.False(troop.Walker.isWalking);
    }

    [Fact]
    public void ABarrackTakenAwayMidTrainingDeliversNothing()
    {
        using var village = TrainingVillage.Empty();
        var barrack = village.Add(TrainingVillage.Barrack, 10, 10);
        barrack.Training.AddToTrainingQueue(TrainingVillage.SwordMan);
        village.Host.RunSeconds(1f);

        village.Scene.RemoveItem(barrack);
        // Runs past the moment the delivery was due; the removal must stop the training without an
        // error being logged either.
        village.Host.RunSeconds(TrainingVillage.BuildTimeOf(TrainingVillage.SwordMan) + 1f);

        Assert.Empty(TrainingVillage.Troops(village, TrainingVillage.SwordMan));
        Assert.Empty(village.Errors);
    }

    [Fact]
    public void TrainedTroopsAreGoneAfterTheNextLoadOfTheVillage()
    {
        // This village is not emptied, because the reload has to bring back its own troops for
        // comparison.
        using var village = new VillageHost();
        var barrack = village.ItemsNamed("Barrack").First();
        barrack.Training.AddToTrainingQueue(TrainingVillage.SwordMan);
        barrack.Training.AddToTrainingQueue(TrainingVillage.SwordMan);
        // Ten sword men stand there from the start, so two trained ones make 12. The limit is two
        // build times because one barrack trains them one after the other.
        village.Host.RunUntil(() => TrainingVillage.Troops(village, TrainingVillage.SwordMan).Count == 12,
            2 * TrainingVillage.BuildTimeOf(TrainingVillage.SwordMan) + 1f, "two trained sword men");

        village.Scene.EnterNormalMode();
        // The load happens behind the entering window, so the counts are read only after twice its
        // half duration and a little more.
        village.Host.RunSeconds(SceneEnteringWindowScript.HalfDuration * 2f + 0.1f);

        Assert.Equal(10, TrainingVillage.Troops(village, TrainingVillage.SwordMan).Count);
        Assert.Equal(10, TrainingVillage.Troops(village, TrainingVillage.Archer).Count);
        Assert.All(village.ItemsNamed("Barrack"), b => Assert.False(b.Training.isTraining));
        // Trained troops never reach the save file.
        Assert.DoesNotContain($"\"itemId\":{TrainingVillage.SwordMan}", File.ReadAllText(village.SaveFile));
    }
}

/// <summary>The scene controller's search for the army camp nearest to a point.</summary>
public class NearestArmyCampTests
{
    /// <summary>
    /// The equal pair is given in both orders, so a tie cannot be settled by the smaller x. It also
    /// shows that distance runs to a camp's position, not its middle: measured to the middle, the
    /// camp at 0 would be nearer than the one at 20.
    /// </summary>
    [Theory]
    // Camps given as x positions along z = 10, in registry order; the point is (10, 0, 10).
    [InlineData(new[] { 20, 0 }, 0)]     // equally near: the first registered
    [InlineData(new[] { 0, 20 }, 0)]
    [InlineData(new[] { 30, 13, 4 }, 1)] // 20, 3 and 6 away
    public void TheNearestCampWinsAndTheFirstRegisteredOfEquallyNearOnes(int[] campXs, int expected)
    {
        using var village = TrainingVillage.Empty();
        // ToArray makes the lazy Select run now, which registers the camps in the given order
        // before the search.
        var camps = campXs.Select(x => village.Add(TrainingVillage.Camp, x, 10)).ToArray();

        var nearest = village.Scene.GetNearestArmyCamp(new Vector3(10f, 0f, 10f));

        Assert.Same(camps[expected], nearest);
    }

    [Fact]
    public void ALoneCampIsTheNearestWhateverItsDistanceAndNoCampIsNone()
    {
        using var village = TrainingVillage.Empty();
        Assert.Null(village.Scene.GetNearestArmyCamp(Vector3.Zero));

        // About 56.6 units from the origin, so the search may not have a cut-off below that.
        var camp = village.Add(TrainingVillage.Camp, 40, 40);
        Assert.Same(camp, village.Scene.GetNearestArmyCamp(Vector3.Zero));
    }
}
