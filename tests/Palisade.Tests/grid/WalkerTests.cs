/*
 * Drives troops through the frames of a running village and checks their positions, states and
 * callbacks against speed × time. A test takes a fresh host from EmptyVillage, adds its items and
 * runs one frame before it touches a walker or asks the ground for a path; then it starts a walk
 * and lets time pass with Step, RunSeconds or RunFrame. Troops cover 2 cells a second, so a
 * straight step takes 0.5 s, and the run lengths follow from that. Most attack tests share
 * AttackAcrossWalls, which returns both candidate paths to compare with the walker's choice.
 */
using System.Numerics;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Items;
using Palisade.Tests.Village;
using Palisade.Village;

namespace Palisade.Tests.Grid;

/// <summary>Walking along paths in the running village, on an emptied ground.</summary>
public class WalkerTests
{
    /// <summary>
    /// Kind ids under which EmptyVillage registers the fixtures; they must differ from each other,
    /// since Add picks the kind by id alone.
    /// </summary>
    private const int Troop = 9931, Statue = 9932, Blocker = 9933, FixtureWall = 9934;
    /// <summary>
    /// Slack for the arrival times: a callback can only run on a frame, so it may come up to about
    /// one frame off the exact moment.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The caller owns the returned host and disposes it with using. The ground is cleared before
    /// the kinds are registered, so what stands on it afterwards is what the test adds. Speed 0
    /// makes the statue a character that has a walker but covers no distance.
    /// </summary>
    private static VillageHost EmptyVillage()
    {
        var village = new VillageHost();
        village.ClearVillage();
        VillageHost.AddKind(Troop, "Troop", 1, isCharacter: true, speed: 2f);
        VillageHost.AddKind(Statue, "Statue", 1, isCharacter: true, speed: 0f);
        VillageHost.AddKind(Blocker, "Blocker", 1);
        VillageHost.AddKind(FixtureWall, "Wall", 1);
        return village;
    }

    /// <summary>
    /// Builds a path by hand, without the ground's search, at height 0. With no points it yields an
    /// empty node array, which is a different case from a new Path whose nodes were not set;
    /// NothingToWalkEndsAtOnce feeds the walker both.
    /// </summary>
    private static GroundManager.Path PathOf(params (float x, float z)[] points) =>
        new() { nodes = points.Select(p => new Vector3(p.x, 0, p.z)).ToArray() };

    /// <summary>
    /// Game time, which moves with the frames the host runs; read inside a callback, it gives the
    /// time of the frame that raised it.
    /// </summary>
    private static float Now() => Palisade.Platform.GameTime.time;

    [Fact]
    public void WalksAtItsSpeedRaisingBetweenAndFinishCallbacksOnArrival()
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 10);
        village.Host.Step(1);
        var walker = troop.Walker;
        var between = new List<(float time, Vector3 at)>();
        // The state is captured inside the callback, so the later check for IDLE shows that the
        // troop is already idle when its finish callbacks run, not just some time after.
        var finished = new List<(float time, Vector3 at, Common.State state)>();
        walker.OnBetweenWalk += () => between.Add((Now(), troop.GetPosition()));
        walker.OnFinishWalk += () => finished.Add((Now(), troop.GetPosition(), troop.state));
        float start = Now();

        // Two cells at 2 cells a second: the point between is due at 0.5 s and the end at 1 s, so
        // the 1.2 s run leaves 0.2 s in which a surplus callback would be noticed.
        walker.WalkThePath(PathOf((11, 10), (12, 10)));
        Assert.Equal(Common.State.WALK, troop.state);
        village.Host.RunSeconds(1.2f);

        var arrival = Assert.Single(between);
        Assert.Equal(new Vector3(11, 0, 10), arrival.at);
        // With 1/60 s as the frame, the window runs from about 0.483 s to 0.525 s: one frame
        // early, one and a half late.
        Assert.InRange(arrival.time - start, 0.5f - Frame, 0.5f + Frame * 1.5f);
        var end = Assert.Single(finished);
        Assert.Equal(new Vector3(12, 0, 10), end.at);
        Assert.InRange(end.time - start, 1f - Frame, 1f + Frame * 1.5f);
        Assert.Equal(Common.State.IDLE, end.state);
        Assert.False(walker.isWalking);
    }

    [Fact]
    public void DiagonalStepTakesItsLengthOverTheSpeed()
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 10);
        village.Host.Step(1);
        float? arrived = null;
        troop.Walker.OnFinishWalk += () => arrived = Now();
        float start = Now();

        troop.Walker.WalkThePath(PathOf((11, 11)));
        village.Host.RunSeconds(1f);

        Assert.NotNull(arrived);
        // The step from (10, 10) to (11, 11) is √2 ≈ 1.414 cells long, so at speed 2 it takes
        // about 0.707 s; a walker that spent the same time on each node would arrive at 0.5 s and
        // fail.
        Assert.InRange(arrived!.Value - start, MathF.Sqrt(2) / 2f - Frame, MathF.Sqrt(2) / 2f + Frame * 1.5f);
    }

    [Fact]
    public void WalkToPositionFollowsTheSearchedPathAndFacesItsWay()
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 10);
        village.Host.Step(1);

        troop.Walker.WalkToPosition(new Vector3(14, 0, 10));

        // The searched path starts with the first cell to enter, not with the cell the troop
        // stands on: four nodes for the four cells from x = 10 to x = 14.
        Assert.Equal([new(11, 0, 10), new(12, 0, 10), new(13, 0, 10), new Vector3(14, 0, 10)], troop.Walker.path!.nodes!);
        // +x runs to the upper right of the screen.
        Assert.Equal(Common.Direction.TOP_RIGHT, troop.direction);
        // Four cells need 2 s; the other 0.2 s absorbs the rounding to frames.
        village.Host.RunSeconds(2.2f);
        Assert.Equal(new Vector3(14, 0, 10), troop.GetPosition());
        Assert.Equal(Common.State.IDLE, troop.state);
    }

    [Fact]
    public void CancelStopsWhereTheItemStandsWithoutCallbacksAndKeepsItsState()
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 10);
        village.Host.Step(1);
        int calls = 0;
        troop.Walker.WalkToPosition(new Vector3(20, 0, 10));
        // Attached after the walk has begun, so the handlers belong to the walk that is about to
        // be cancelled. At 0.25 s the troop is half a cell on its way and has not passed a point
        // yet, so neither may have run by then.
        troop.Walker.OnFinishWalk += () => calls++;
        troop.Walker.OnBetweenWalk += () => calls++;
        village.Host.RunSeconds(0.25f);

        troop.Walker.CancelWalk();
        var stoppedAt = troop.GetPosition();
        // Long enough for two more cells, had the walk gone on.
        village.Host.RunSeconds(1f);

        Assert.Equal(stoppedAt, troop.GetPosition());
        Assert.InRange(stoppedAt.X, 10.3f, 10.7f);
        Assert.Equal(0, calls);
        // Cancelling ends the movement only: isWalking drops while the state stays WALK. A caller
        // that wants the troop idle has to set that itself.
        Assert.Equal(Common.State.WALK, troop.state);
        Assert.False(troop.Walker.isWalking);
    }

    [Fact]
    public void NothingToWalkEndsAtOnce()
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 10);
        village.Add(Blocker, 30, 30);
        village.Host.Step(1);
        int finishes = 0;

        // Standing on the target: the walk ends inside the call, with the item idle.
        troop.SetState(Common.State.WALK);
        // The state was set to WALK just before, so finding IDLE without a frame in between proves
        // that the call itself changed it.
        troop.Walker.WalkToPosition(new Vector3(10, 0, 10));
        Assert.Equal(Common.State.IDLE, troop.state);
        Assert.False(troop.Walker.isWalking);

        // A blocked or off-grid target, or no path at all: the finish callbacks run at once.
        troop.Walker.OnFinishWalk += () => finishes++;
        // Five calls follow, each with a different reason for having nothing to walk: null, nodes
        // not set, no nodes, a blocked cell and a cell off the grid. The one handler must count
        // all five, so it also has to outlive each finish.
        troop.Walker.WalkThePath(null);
        troop.Walker.WalkThePath(new GroundManager.Path());
        troop.Walker.WalkThePath(PathOf());
        troop.Walker.WalkThePath(village.Ground.GetPath(troop.GetPosition(), new Vector3(30, 0, 30), false));
        troop.Walker.WalkThePath(village.Ground.GetPath(troop.GetPosition(), new Vector3(44, 0, 3), false));
        Assert.Equal(5, finishes);
        // Only the search to x = 44 aims off the grid; the logged message shows that the fifth
        // path was refused for that reason.
        Assert.True(village.Logged("The target point is out of the grid!"));
        village.Host.RunSeconds(0.5f);
        Assert.Equal(new Vector3(10, 0, 10), troop.GetPosition());
    }

    [Fact]
    public void BetweenWalkCallbacksAttachedWhileFinishingDoNotSurvive()
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 10);
        village.Host.Step(1);
        int betweens = 0;
        var walker = troop.Walker;
        // A named local function, because the same delegate has to be removed again with -=
        // further down; a second lambda with the same body would not match the first.
        void AttachForLater() => walker.OnBetweenWalk += () => betweens++;
        walker.OnFinishWalk += AttachForLater;

        walker.WalkThePath(PathOf((11, 10)));
        village.Host.RunSeconds(1f);
        // Removed before the second walk so that its end does not attach yet another handler. What
        // is left to test is the handler added while the first walk was finishing.
        walker.OnFinishWalk -= AttachForLater;
        // Passes two points between, (12, 10) and (13, 10), so a handler that survived would raise
        // the count to 2.
        walker.WalkThePath(PathOf((12, 10), (13, 10), (14, 10)));
        village.Host.RunSeconds(2f);

        Assert.Equal(new Vector3(14, 0, 10), troop.GetPosition());
        Assert.Equal(0, betweens);
    }

    [Fact]
    public void WalkThenActsOnceAtTheEndAndStepsAtEveryPointBetween()
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 10);
        village.Host.Step(1);
        var steps = new List<Vector3>();
        var arrivals = new List<Vector3>();

        // Both callbacks record the position at the moment they run. The path is 11, 12, 13: the
        // first two points go to the step callback and the last one to the arrival callback alone.
        bool walking = troop.Walker.WalkThen(new Vector3(13, 0, 10), () => arrivals.Add(troop.GetPosition()), () => steps.Add(troop.GetPosition()));
        village.Host.RunSeconds(3f);
        // A later end of a walk without a WalkThen of its own does not act again.
        troop.Walker.WalkThePath(PathOf((13, 11)));
        // The extra cell takes 0.5 s, so this walk ends well within the second and would add a
        // second arrival if the action were still attached.
        village.Host.RunSeconds(1f);

        Assert.True(walking);
        Assert.Equal([new Vector3(11, 0, 10), new Vector3(12, 0, 10)], steps);
        Assert.Equal([new Vector3(13, 0, 10)], arrivals);
    }

    [Theory]
    [InlineData(10, 10)]   // the cell it stands on
    [InlineData(60, 10)]   // off the grid
    public void WalkThenWithNothingToWalkActsAtOnce(int x, int z)
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 10);
        village.Host.Step(1);
        int arrivals = 0;

        // The result tells the caller whether a walk is under way. False means that the action has
        // already run inside the call, which is why the count is checked before any frame passes.
        bool walking = troop.Walker.WalkThen(new Vector3(x, 0, z), () => arrivals++);

        Assert.False(walking);
        Assert.Equal(1, arrivals);
        village.Host.RunSeconds(1f);
        // Checked again after a second of frames, as an action that ran at once must not be kept
        // and run a second time.
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void AWalkBegunOnArrivalKeepsItsStepsAndACancelDropsThem()
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 10);
        village.Host.Step(1);
        var walker = troop.Walker;
        var secondSteps = new List<Vector3>();
        bool secondArrived = false;

        // The second WalkThen is called from within the first one's arrival, while that walk is
        // still finishing. Clearing the old callbacks must therefore not take the new ones along.
        // One cell and then three need 2 s of the 3 s run.
        walker.WalkThen(new Vector3(11, 0, 10),
            () => walker.WalkThen(new Vector3(11, 0, 13), () => secondArrived = true, () => secondSteps.Add(troop.GetPosition())));
        village.Host.RunSeconds(3f);
        Assert.Equal([new Vector3(11, 0, 11), new Vector3(11, 0, 12)], secondSteps);
        Assert.True(secondArrived);

        int dropped = 0;
        // One counter serves both callbacks. Without the cancel, the following second would carry
        // the troop two cells on from (11, 13) and count at least one step.
        walker.WalkThen(new Vector3(15, 0, 13), () => dropped++, () => dropped++);
        walker.CancelWalk();
        village.Host.RunSeconds(1f);
        Assert.Equal(0, dropped);
    }

    [Fact]
    public void AStepWithNothingToCoverLeavesThePositionAlone()
    {
        using var village = EmptyVillage();
        // A unit of speed 0 standing on its point: the step would be 0 / 0.
        var statue = village.Add(Statue, 12, 12);
        village.Host.Step(1);
        bool finished = false;
        statue.Walker.OnFinishWalk += () => finished = true;

        statue.Walker.MoveToPosition(new Vector3(12, 0, 12));
        village.Host.Step(2);

        // A position that had become NaN would equal nothing, so this comparison also catches a
        // division that slipped through.
        Assert.Equal(new Vector3(12, 0, 12), statue.GetPosition());
        Assert.True(finished);
    }

    [Fact]
    public void AFrameThatEndsAHairShortOfAPointLandsExactlyOnIt()
    {
        // Desktop frames vary in length; one may end within the arrival tolerance of a point without
        // reaching it. The walk goes on from the point itself, so the cell it stands on is the point's.
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 10);
        village.Host.Step(1);
        var arrivals = new List<Vector3>();
        troop.Walker.OnBetweenWalk += () => arrivals.Add(troop.GetPosition());
        troop.Walker.OnFinishWalk += () => arrivals.Add(troop.GetPosition());

        troop.Walker.WalkThePath(PathOf((11, 10), (11, 11)));
        // At speed 2 this frame covers 0.999995 of a cell, leaving the troop 5e-6 short of (11,
        // 10); the next covers 0.999997 of one. Without landing on the point, X would stay at
        // about 10.999995 and the exact comparisons below would fail.
        village.Host.World.RunFrame((1f - 5e-6f) / 2f, 0.5f);
        village.Host.World.RunFrame((1f - 3e-6f) / 2f, 0.5f);

        Assert.Equal([new Vector3(11, 0, 10), new Vector3(11, 0, 11)], arrivals);
        Assert.Equal(new Vector3(11, 0, 11), troop.GetPosition());
    }

    [Fact]
    public void FramesOfNoLengthMoveNobodyAndBreakNothing()
    {
        using var village = EmptyVillage();
        var walking = village.Add(Troop, 10, 10);
        var arrived = village.Add(Troop, 20, 20);
        village.Host.Step(1);
        walking.Walker.WalkToPosition(new Vector3(15, 0, 10));
        // Its target is its own position, so this troop has no distance to cover in a frame of no
        // time either: the second way to reach 0 / 0.
        arrived.Walker.MoveToPosition(new Vector3(20, 0, 20));
        var before = walking.GetPosition();

        for (int i = 0; i < 10; i++) village.Host.World.RunFrame(0f, 0.1f);

        Assert.Equal(before, walking.GetPosition());
        Assert.True(walking.Walker.isWalking);
        Assert.Equal(new Vector3(20, 0, 20), arrived.GetPosition());
        // The five cells need 2.5 s, so arriving within 3 s shows that the empty frames did not
        // damage the walk.
        village.Host.RunSeconds(3f);
        Assert.Equal(new Vector3(15, 0, 10), walking.GetPosition());
    }

    // A troop at (10, 20) heading for (20, 20) across a wall line on x = 15 from z = 20 - below to 20 + above.
    private static (BaseItemScript troop, GroundManager.Path through, GroundManager.Path around) AttackAcrossWalls(VillageHost village, int below, int above)
    {
        var troop = village.Add(Troop, 10, 20);
        // Both ends are included: 0 and 1 give two walls at z = 20 and 21, 12 and 12 give 25 walls
        // from z = 8 to 32. The straight way along z = 20 meets a wall in either case.
        for (int z = 20 - below; z <= 20 + above; z++) village.Add(FixtureWall, 15, z);
        village.Host.Step(1);
        village.Scene.gameMode = Common.GameMode.ATTACK;
        var target = new Vector3(20, 0, 20);
        // The last argument decides how the search treats walls: false lets the path run through
        // them, true makes it go around.
        return (troop, village.Ground.GetPath(troop.GetPosition(), target, false), village.Ground.GetPath(troop.GetPosition(), target, true));
    }

    [Fact]
    public void InTheAttackASmallDetourGoesAroundTheWalls()
    {
        using var village = EmptyVillage();
        var (troop, through, around) = AttackAcrossWalls(village, 0, 1);
        float detour = around.GetDistanceAlongPath() - through.GetDistanceAlongPath();
        // The lower bound matters as much as the upper: it proves that the two paths differ, so
        // matching the way around below is a real choice. Up to 4 cells of extra way are accepted
        // here.
        Assert.InRange(detour, 0.01f, 4f);

        troop.Walker.WalkToPosition(new Vector3(20, 0, 20));

        Assert.Equal(around.nodes!, troop.Walker.path!.nodes!);
        Assert.Null(troop.Walker.GetNearestWallOnPath());
    }

    [Fact]
    public void InTheAttackALongDetourBreaksThroughTheFirstWall()
    {
        using var village = EmptyVillage();
        var (troop, through, around) = AttackAcrossWalls(village, 12, 12);
        float detour = around.GetDistanceAlongPath() - through.GetDistanceAlongPath();
        // The way around has to pass z = 7 or z = 33, far beyond the 4 cells of extra length that
        // the case before stays under.
        Assert.True(detour > 4f, $"the detour is only {detour}");

        troop.Walker.WalkToPosition(new Vector3(20, 0, 20));

        Assert.Equal(through.nodes!, troop.Walker.path!.nodes!);
        var wall = troop.Walker.GetNearestWallOnPath();
        Assert.NotNull(wall);
        Assert.Equal(15, wall!.GetPositionX());
        Assert.Contains(through.nodes!, n => n == wall.GetPosition());
        // Together with the check above: the wall is a node of the path, and no node before it
        // lies on the wall line, so it is the first wall the troop would meet.
        Assert.DoesNotContain(through.nodes!.TakeWhile(n => n != wall.GetPosition()), n => n.X == 15);
    }

    // A walk begun on the troop's own cell finds nothing to walk; the walk before stays the last walk.
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(12, 12, false)]
    public void InTheAttackAWalkWithNothingToWalkKeepsTheLastWalksPath(int below, int above, bool goesAround)
    {
        using var village = EmptyVillage();
        var (troop, through, around) = AttackAcrossWalls(village, below, above);
        troop.Walker.WalkToPosition(new Vector3(20, 0, 20));
        var wallOnTheWay = troop.Walker.GetNearestWallOnPath();
        Assert.Equal(goesAround, wallOnTheWay == null);
        // Long enough to leave the starting point, so the second walk begins from a position on
        // the way and not from where the first began.
        village.Host.RunSeconds(0.3f);

        troop.Walker.WalkToPosition(troop.GetPosition());

        Assert.False(troop.Walker.isWalking);
        Assert.Equal((goesAround ? around : through).nodes!, troop.Walker.path!.nodes!);
        // Holds for both cases: the same wall object after a walk through, null and null after a
        // walk around.
        Assert.Same(wallOnTheWay, troop.Walker.GetNearestWallOnPath());
    }

    [Fact]
    public void InTheAttackAFencedGoalIsReachedThroughTheWalls()
    {
        using var village = EmptyVillage();
        var troop = village.Add(Troop, 10, 20);
        // The eight cells around (20, 20), corners included, so that not even a diagonal step
        // leads in.
        foreach (var (x, z) in new[] { (19, 19), (20, 19), (21, 19), (19, 20), (21, 20), (19, 21), (20, 21), (21, 21) })
            village.Add(FixtureWall, x, z);
        village.Host.Step(1);
        village.Scene.gameMode = Common.GameMode.ATTACK;

        troop.Walker.WalkToPosition(new Vector3(20, 0, 20));

        // The way around has no nodes at all, so the way through is walked.
        Assert.Equal(new Vector3(20, 0, 20), troop.Walker.path!.nodes!.Last());
        Assert.NotNull(troop.Walker.GetNearestWallOnPath());
    }
}
