/*
 * Runs builders and camp troops through a simulated village and checks where they stand, what
 * state they are in and how long each phase takes. EmptyVillage clears the ground and registers
 * the kinds; a test then adds huts, sites or camps, advances the host frame by frame and reads the
 * items' state. Construction tests reach the builder through its hut's connected items, while two
 * of the wandering tests use Rests to turn per-frame walking flags into a list of stops. Kinds
 * must be registered before items of them are added, and durations are compared with a few frames
 * of slack because state is sampled between frames.
 */
using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Tests.Village;

/// <summary>Builders putting up bought items and troops wandering in their camps, on an emptied village.</summary>
public class BuildersAndWanderingTests
{
    /// <summary>
    /// Kind ids that EmptyVillage registers; an item can be added by one of these ids after that
    /// call.
    /// </summary>
    private const int Hut = 9961, Site = 9962, Camp = 9963, Troop = 9964;
    /// <summary>
    /// One step of the host at 60 frames a second, the unit of tolerance for measured times: a
    /// change is seen at the next sample, so it can be noted up to a frame late.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Gives a cleared village that the caller must dispose. Footprints matter to the coordinates
    /// below: a hut or site covers 2 × 2 cells, a camp 4 × 4, a troop one.
    /// </summary>
    private static VillageHost EmptyVillage()
    {
        var village = new VillageHost();
        village.ClearVillage();
        VillageHost.AddKind(Hut, "BuilderHut", 2);
        VillageHost.AddKind(Site, "Site", 2, buildTime: 10f);
        VillageHost.AddKind(Camp, "ArmyCamp", 4);
        VillageHost.AddKind(Troop, "Troop", 1, isCharacter: true, speed: 2f);
        // An existing builder kind is kept and one is added just when the table has none. The name
        // is written out in full because a bare Items would bind to the Palisade.Items namespace
        // here.
        if (global::Palisade.Data.Items.GetItem(ItemKinds.BuilderId) == null)
            VillageHost.AddKind(ItemKinds.BuilderId, "Builder", 1, isCharacter: true, speed: 3f);
        return village;
    }

    /// <summary>
    /// Assert.Single returns the element it finds, so a hut with no builder, or with two, fails the
    /// test at this point.
    /// </summary>
    private static BaseItemScript BuilderOf(BaseItemScript hut) => Assert.Single(hut.connectedItems);

    [Fact]
    public void EachHutHasOneBuilderTiedToItBothWays()
    {
        using var village = EmptyVillage();
        var hut = village.Add(Hut, 10, 10);

        var builder = BuilderOf(hut);
        Assert.Equal(ItemKinds.BuilderId, builder.itemData.id);
        Assert.Equal([hut], builder.connectedItems);
        Assert.Null(builder.buildingItem);
        Assert.Contains(builder.GetPosition(), hut.GetFrontCells());
        // Characters are not on the grid.
        Assert.Same(hut, village.Ground.GetItemInPosition(new Vector3(11, 0, 11)));
        // The hut covers cells 10 and 11 on both axes, so (12, 12) lies just past its corner; -1
        // is the mark of a cell that no item holds.
        Assert.Equal(-1, village.Ground.instanceNodes[12, 12]);
    }

    /// <summary>
    /// The mode is switched before the hut is added, because the adding itself is what ties a
    /// builder to a hut.
    /// </summary>
    [Fact]
    public void HutsOfTheEnemyVillageGetNoBuilder()
    {
        using var village = EmptyVillage();
        village.Scene.gameMode = Common.GameMode.ATTACK;

        var hut = village.Scene.AddItem(Hut, -1, 10, 10, true, false)!;

        Assert.Empty(hut.connectedItems);
    }

    /// <summary>
    /// Two huts give two builders, so the third purchase is the first that finds nobody free. It
    /// must return null, log the reason and leave no item behind.
    /// </summary>
    [Fact]
    public void PurchasesTakeTheBuildersInTurnAndAreRefusedWhenAllAreBusy()
    {
        using var village = EmptyVillage();
        var first = village.Add(Hut, 10, 10);
        var second = village.Add(Hut, 30, 30);
        village.Host.Step(1);
        // No frame runs between this read and the last assertion, so the file has to stay the same
        // through the two accepted purchases as well as the refused one.
        var saved = File.ReadAllText(village.SaveFile);

        var a = village.Scene.AddItem(Site, false, true);
        var b = village.Scene.AddItem(Site, false, true);
        // Counted after the two accepted sites, so the later comparison isolates the refused
        // purchase.
        int count = village.Scene.GetItemInstances().Count;
        var c = village.Scene.AddItem(Site, false, true);

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.Same(a, BuilderOf(first).buildingItem);
        Assert.Same(b, BuilderOf(second).buildingItem);
        Assert.Null(c);
        Assert.True(village.Logged("All builders are busy!"));
        Assert.Equal(count, village.Scene.GetItemInstances().Count);
        Assert.Equal(saved, File.ReadAllText(village.SaveFile));
    }

    /// <summary>
    /// Records when the builder starts and stops hammering, then checks the length of each stretch,
    /// the moment it is freed and its return. The build time of Site is 10 s.
    /// </summary>
    [Fact]
    public void TheBuilderHammersInTurnsUntilTheBuildTimeHasPassedThenGoesHome()
    {
        using var village = EmptyVillage();
        var hut = village.Add(Hut, 10, 10);
        var builder = BuilderOf(hut);
        village.Host.RunSeconds(3f);
        var site = village.Scene.AddItem(Site, -1, 20, 10, false, true)!;
        float start = GameTime.time;

        // Each entry is one closed stretch of work in seconds since the site was added; hammerFrom
        // holds the start of a stretch still open and is null between stretches.
        var hammering = new List<(float from, float to)>();
        float? hammerFrom = null, freedAt = null;
        // The condition doubles as the recorder: each time it is asked it samples the builder, and
        // it ends the run once the builder is freed, standing and idle. freedAt keeps the first
        // moment buildingItem was null, which may come before the walk home is over.
        village.Host.RunUntil(() =>
        {
            float t = GameTime.time - start;
            bool atWork = builder.state == Common.State.ATTACK;
            if (atWork && hammerFrom == null) hammerFrom = t;
            if (!atWork && hammerFrom != null) { hammering.Add((hammerFrom.Value, t)); hammerFrom = null; }
            if (builder.buildingItem == null && freedAt == null) freedAt = t;
            return freedAt != null && !builder.Walker.isWalking && builder.state == Common.State.IDLE;
        }, 30f, "the builder back at its hut");

        Assert.True(hammering.Count >= 2, $"only {hammering.Count} turns of work");
        // Turns of 2 s; two in a row look like one when the next front cell drawn is the same one.
        Assert.All(hammering, turn =>
        {
            // Accepts whole multiples of 2 s within two frames. A stretch of 4.01 s is 2.005
            // turns, 0.01 s off, and passes; 3 s is 1.5 turns, a full second off, and fails. The
            // lower bound of 0.9 is needed because a stretch near zero would round to 0 turns and
            // pass.
            float turns = (turn.to - turn.from) / 2f;
            Assert.True(turns > 0.9f && MathF.Abs(turns - MathF.Round(turns)) * 2f <= 2 * Frame, $"a turn of {turn.to - turn.from} s");
        });
        // Home on the first arrival after the build time: at most one more turn and walk after it.
        Assert.InRange(freedAt!.Value, 10f, 10f + 2f + 2f);
        // Work may run past the build time, but no new turn may begin after it, give or take a
        // frame.
        Assert.All(hammering, turn => Assert.True(turn.from <= 10f + Frame, $"a turn began at {turn.from}"));
        Assert.Contains(builder.GetPosition(), hut.GetFrontCells());
        Assert.True(village.Logged($"at {site.GetPosition()}"));
    }

    /// <summary>
    /// Places the builder on the work cell by hand and calls BuilderAction directly, so there is no
    /// walk between the order and the work.
    /// </summary>
    [Fact]
    public void ABuilderStandingOnItsWorkCellGoesOnWorkingAtOnce()
    {
        using var village = EmptyVillage();
        var hut = village.Add(Hut, 30, 30);
        var builder = BuilderOf(hut);
        village.Host.Step(1);
        // Far along the edge the only front cell that can be drawn is (42, 12).
        var site = village.Add(Site, 42, 10);
        // A walk still under way would move the builder off the cell set on the next line.
        builder.Walker.CancelWalk();
        builder.SetPosition(new Vector3(42, 0, 12));

        builder.BuilderAction(site);

        // No frame has run since the order, so the state must change within the call itself.
        Assert.Equal(Common.State.ATTACK, builder.state);
        // Longer than one 2 s turn: still hammering on the same cell means that a second turn
        // followed the first without a walk.
        village.Host.RunSeconds(2.5f);
        Assert.Equal(Common.State.ATTACK, builder.state);
        Assert.Equal(new Vector3(42, 0, 12), builder.GetPosition());
        // Brings the total to 12.5 s, past the 10 s build time plus one last turn of 2 s.
        village.Host.RunSeconds(10f);
        Assert.Null(builder.buildingItem);
    }

    /// <summary>
    /// Hut and site stand near opposite corners, so the way home is long enough to catch the
    /// builder between being freed and arriving.
    /// </summary>
    [Fact]
    public void ABuilderIsFreeAgainWhileStillWalkingHome()
    {
        using var village = EmptyVillage();
        var hut = village.Add(Hut, 5, 5);
        var builder = BuilderOf(hut);
        village.Host.Step(1);
        var site = village.Scene.AddItem(Site, -1, 38, 38, false, true)!;

        village.Host.RunUntil(() => builder.buildingItem == null, 40f, "the end of the construction");

        Assert.True(builder.Walker.isWalking);
        Assert.Same(builder, village.Scene.GetFreeBuilder());
        // The purchase must pick up the walking builder, since it is the sole one in the village.
        var next = village.Scene.AddItem(Site, false, true);
        Assert.Same(next, builder.buildingItem);
        Assert.NotSame(site, next);
    }

    /// <summary>
    /// Both delays are shorter than the 10 s build time, so the site is removed while still
    /// unfinished.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(6f)]
    public void ASiteTakenAwayFreesItsBuilderWhoGoesHome(float after)
    {
        using var village = EmptyVillage();
        var hut = village.Add(Hut, 5, 5);
        var builder = BuilderOf(hut);
        village.Host.Step(1);
        var site = village.Scene.AddItem(Site, -1, 20, 20, false, true)!;
        village.Host.RunSeconds(after);

        village.Scene.RemoveItem(site);
        village.Host.Step(1);

        Assert.Same(builder, village.Scene.GetFreeBuilder());
        // Standing idle is not enough, as that could happen anywhere; the builder must also be on
        // one of the hut's front cells.
        village.Host.RunUntil(() => !builder.Walker.isWalking && builder.state == Common.State.IDLE
                                    && hut.GetFrontCells().Contains(builder.GetPosition()), 30f, "the builder home again");
        // It stays home: nothing of the old site calls it back.
        village.Host.RunSeconds(5f);
        // The 5 s just run cover more than two turns of work, so a turn left pending from the
        // removed site would have shown itself by now.
        Assert.Contains(builder.GetPosition(), hut.GetFrontCells());
        Assert.Equal(Common.State.IDLE, builder.state);
    }

    /// <summary>
    /// Removes a site in the middle of a turn of work and gives the builder a new one a frame
    /// later, so the end of the old turn falls into the new walk.
    /// </summary>
    [Fact]
    public void ABuilderFreedByATakenSiteCanBeSentStraightToANewOne()
    {
        using var village = EmptyVillage();
        var hut = village.Add(Hut, 5, 5);
        var builder = BuilderOf(hut);
        village.Host.Step(1);
        var first = village.Scene.AddItem(Site, -1, 8, 5, false, true)!;
        village.Host.RunUntil(() => builder.state == Common.State.ATTACK, 20f, "work on the first site");

        village.Scene.RemoveItem(first);
        village.Host.Step(1);
        var second = village.Scene.AddItem(Site, -1, 20, 5, false, true)!;
        // Outlasts the 2 s turn that was interrupted, yet ends before the builder has covered the
        // 12 cells between the two sites.
        village.Host.RunSeconds(2.5f);

        // Still on its way to the new site: the interrupted work did not pull it back.
        Assert.Same(second, builder.buildingItem);
        Assert.True(builder.Walker.isWalking);
        Assert.Equal(Common.State.WALK, builder.state);
        village.Host.RunUntil(() => builder.state == Common.State.ATTACK, 9f, "work on the second site");
        Assert.Contains(builder.GetPosition(), second.GetFrontCells());
    }

    /// <summary>
    /// Steps the village frame by frame and notes a stop when walking ends and its duration when
    /// walking resumes. A rest still open when the time is up is dropped, so each listed duration
    /// is complete.
    /// </summary>
    private static List<(Vector3 at, float restedFor)> Rests(VillageHost village, BaseItemScript troop, float seconds)
    {
        var rests = new List<(Vector3, float)>();
        float? stoppedAt = null;
        var stoppedWhere = Vector3.Zero;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            village.Host.Step(1);
            bool walking = troop.Walker.isWalking;
            // Place and time are taken on the first still frame; stoppedAt being set keeps later
            // frames of the same rest from overwriting them.
            if (!walking && stoppedAt == null) { stoppedAt = GameTime.time; stoppedWhere = troop.GetPosition(); }
            if (walking && stoppedAt != null) { rests.Add((stoppedWhere, GameTime.time - stoppedAt.Value)); stoppedAt = null; }
        }
        return rests;
    }

    /// <summary>
    /// A camp at (20, 20) covers 20 to 23 on both axes, so every stop must lie in that range and on
    /// a whole cell.
    /// </summary>
    [Fact]
    public void TroopsWanderFromCellToCellOfTheirCampRestingBetweenWalks()
    {
        using var village = EmptyVillage();
        var camp = village.Add(Camp, 20, 20);
        var troop = village.Add(Troop, 20, 20);
        troop.WalkRandom(camp);

        var rests = Rests(village, troop, 40f);

        Assert.True(rests.Count >= 4, $"only {rests.Count} walks in 40 s");
        foreach (var (at, restedFor) in rests)
        {
            Assert.InRange(at.X, 20, 23);
            Assert.InRange(at.Z, 20, 23);
            Assert.Equal(MathF.Round(at.X), at.X);
            // A target on the cell it stands on needs no walk: the next rest follows at once.
            Assert.True(restedFor >= 3f - Frame, $"rested only {restedFor} s");
            // Rests come in multiples of 3 s, within three frames. One of 6.02 s is about 2.007
            // turns, 0.02 s off, and passes; one of 4.5 s is 1.5 s off and fails.
            float turns = restedFor / 3f;
            Assert.True(MathF.Abs(turns - MathF.Round(turns)) * 3f < 3 * Frame, $"rested {restedFor} s");
        }
    }

    /// <summary>
    /// The drag moves the camp four cells, from 38 to 42, so it spans 42 to 45 while the ground
    /// ends at 43. Two of its four columns remain for walking.
    /// </summary>
    [Fact]
    public void TroopsOfACampHangingOverTheEdgeWanderOnItsCellsOnTheGroundOnly()
    {
        using var village = EmptyVillage();
        var camp = village.Add(Camp, 38, 20);
        var troop = village.Add(Troop, 39, 21);
        // Dragged half over the edge of the ground and dropped there: it hangs, off the grid.
        camp.OnItemDragStart(new Palisade.Input.CameraManager.CameraEvent { point = VillageHost.At(38.5f, 20.5f) });
        camp.OnItemDrag(new Palisade.Input.CameraManager.CameraEvent { point = VillageHost.At(42.5f, 20.5f) });
        camp.OnItemDragStop(new Palisade.Input.CameraManager.CameraEvent());
        Assert.True(camp.isLifted);
        Assert.Equal(42, camp.GetPositionX());

        // The troop still stands at (39, 21), outside the range checked below, so a stop within it
        // can come only from a walk to the camp's new place.
        troop.WalkRandom(camp);
        var rests = Rests(village, troop, 30f);

        Assert.True(rests.Count >= 3, $"only {rests.Count} walks in 30 s");
        Assert.All(rests, r =>
        {
            Assert.InRange(r.at.X, 42, 43);
            Assert.InRange(r.at.Z, 20, 23);
        });
        Assert.Empty(village.Errors);
    }

    /// <summary>
    /// The camp is removed one frame into the first walk. That walk may still end inside the old
    /// camp, cells 1 to 4, which is why such targets are filtered out before the range is checked.
    /// </summary>
    [Fact]
    public void ATroopWhoseCampIsGoneWandersOverTheWholeGround()
    {
        using var village = EmptyVillage();
        var camp = village.Add(Camp, 1, 1);
        var troop = village.Add(Troop, 1, 1);
        troop.WalkRandom(camp);
        village.Host.Step(1);

        village.Scene.RemoveItem(camp);
        var targets = new HashSet<Vector3>();
        for (int i = 0; i < 60 * 40; i++)
        {
            village.Host.Step(1);
            var nodes = troop.Walker.path?.nodes;
            // The last node of the path is the walk's target. It is seen again on each frame of
            // the walk, and the set reduces those sightings to one.
            if (troop.Walker.isWalking && nodes is { Length: > 0 }) targets.Add(nodes[^1]);
        }

        // Apart from the walk begun inside the camp, every target lies in 5 … 38.
        var overTheGround = targets.Where(t => !(t.X <= 4 && t.Z <= 4)).ToList();
        Assert.True(overTheGround.Count >= 3, $"only {overTheGround.Count} targets");
        Assert.All(overTheGround, t =>
        {
            Assert.InRange(t.X, 5, 38);
            Assert.InRange(t.Z, 5, 38);
        });
    }

    /// <summary>
    /// Interrupts a troop during its rest, when the next step of the wandering is already due.
    /// </summary>
    [Fact]
    public void AnotherWalkEndsTheWanderingCycle()
    {
        using var village = EmptyVillage();
        var camp = village.Add(Camp, 20, 20);
        var troop = village.Add(Troop, 20, 20);
        troop.WalkRandom(camp);
        village.Host.RunUntil(() => !troop.Walker.isWalking, 10f, "the first rest");

        // Sent elsewhere while resting: the rest that was pending must not pull it back into the camp.
        troop.Walker.WalkToPosition(new Vector3(30, 0, 10));
        // Long enough for the walk to (30, 10) and for the pending 3 s rest to run out several
        // times over.
        village.Host.RunSeconds(15f);

        Assert.Equal(new Vector3(30, 0, 10), troop.GetPosition());
        Assert.False(troop.Walker.isWalking);
    }
}
