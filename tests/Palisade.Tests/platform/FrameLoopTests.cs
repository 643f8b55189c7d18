/*
 * Pins down the order and timing of the frame loop: lifecycle stages, idle updates, routines,
 * destruction, scene loads and seeded randomness. Small behaviours write what happens to them into
 * lists, mostly with the frame number, and the tests step the host and compare those lists with
 * the expected order. Building a TestWorld uses up frame 1, so the first Step is frame 2, and a
 * frame is 1/60 s long. The Recorder and Idler lists are static and outlive a world, so tests that
 * read them clear them first. The last test runs a random crowd and checks its calls against
 * snapshots taken during the Update stage.
 */
using System.Collections;
using Palisade.Platform;

namespace Palisade.Tests.Platform;

public class FrameLoopTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Shared by all recorders, so one list shows the order across objects; clear it before
        /// building a world.
        /// </summary>
        public static readonly List<string> Events = new();
        public string Label = "";

        protected override void Awake() => Events.Add($"{Label}.Awake@{GameTime.frameCount}");
        protected internal override void Start() => Events.Add($"{Label}.Start@{GameTime.frameCount}");
        protected internal override void Update() => Events.Add($"{Label}.Update@{GameTime.frameCount}");
        protected internal override void LateUpdate() => Events.Add($"{Label}.LateUpdate@{GameTime.frameCount}");
        protected internal override void OnDestroy() => Events.Add($"{Label}.OnDestroy@{GameTime.frameCount}");
    }

    // Says its Update has nothing to do while Idle is set.
    private sealed class Idler : Behaviour
    {
        public static readonly List<string> Updates = new();
        public string Label = "";

        /// <summary>
        /// Write-only access to the inherited flag. Only Update is affected by it: LateUpdate goes
        /// on being called.
        /// </summary>
        public bool Idle { set => updateIsIdle = value; }

        protected internal override void Update() => Updates.Add($"{Label}@{GameTime.frameCount}");
        protected internal override void LateUpdate() => Updates.Add($"{Label}.late@{GameTime.frameCount}");
    }

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Takes a function and not a wait, so each of the two yields gets a new wait object. The
        /// body runs up to the first yield only when the routine is started, not when this method
        /// is called.
        /// </summary>
        public IEnumerator Steps3(Func<object?> wait)
        {
            Steps.Add($"first@{GameTime.frameCount}");
            yield return wait();
            Steps.Add($"second@{GameTime.frameCount}@{GameTime.time:0.000}");
            yield return wait();
            Steps.Add($"third@{GameTime.frameCount}");
        }

        protected internal override void Update() => Steps.Add($"update@{GameTime.frameCount}");
    }

    [Fact]
    public void An_idle_update_is_left_out_until_the_behaviour_takes_it_up_again_in_its_place()
    {
        Idler.Updates.Clear();
        using var w = new TestWorld();
        // ToArray runs the query once and in order, so the behaviours are made as a, b, c, which
        // is the order their updates are expected in.
        var idlers = new[] { "a", "b", "c" }.Select(label =>
        {
            var idler = new GameObject(label).AddComponent<Idler>();
            idler.Label = label;
            return idler;
        }).ToArray();
        w.Host.Step(1);
        idlers[1].Idle = true;
        w.Host.Step(1);
        // Taken up again between frames 3 and 4, b must return to its place between a and c and
        // not go to the end of the line.
        idlers[1].Idle = false;
        w.Host.Step(1);

        Assert.Equal(new[] { "a@2", "b@2", "c@2", "a.late@2", "b.late@2", "c.late@2",
            "a@3", "c@3", "a.late@3", "b.late@3", "c.late@3",
            "a@4", "b@4", "c@4", "a.late@4", "b.late@4", "c.late@4" }, Idler.Updates);
    }

    [Fact]
    public void Lifecycle_runs_awake_at_once_start_before_first_update_then_late_update_and_destroys_at_frame_end()
    {
        Recorder.Events.Clear();
        using var w = new TestWorld();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Label = "a";
        // Awake ran inside AddComponent, before the label was set.
        Assert.Equal(".Awake@1", Recorder.Events.Single());
        Recorder.Events.Clear();

        // Start waits for the first frame after the component was added, and comes before Update
        // in that same frame.
        w.Host.Step(1);
        Assert.Equal(new[] { "a.Start@2", "a.Update@2", "a.LateUpdate@2" }, Recorder.Events);

        Recorder.Events.Clear();
        // Destroy only marks the object. It still gets Update and LateUpdate in frame 3, and
        // OnDestroy closes that frame.
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed); // not under anyone's feet
        Assert.True(go.Exists());
        w.Host.Step(1);
        Assert.Equal(new[] { "a.Update@3", "a.LateUpdate@3", "a.OnDestroy@3" }, Recorder.Events);
        Assert.True(go.IsDestroyed);
        Assert.False(go.Exists());
        // The component goes together with its object, although only the object was destroyed.
        Assert.False(r.Exists());

        Recorder.Events.Clear();
        w.Host.Step(2);
        Assert.Empty(Recorder.Events);
    }

    [Fact]
    public void Destroying_marks_children_too_and_a_delayed_destroy_waits_for_game_time()
    {
        using var w = new TestWorld();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        var later = new GameObject("later");
        GameObject.Destroy(parent);
        // One step of 1/60 s is enough for the parent and its child but leaves this one alive; the
        // further 0.5 s carries game time past its delay.
        GameObject.Destroy(later, 0.5f);
        w.Host.Step(1);
        Assert.True(child.IsDestroyed);
        Assert.False(later.IsDestroyed);
        w.Host.RunSeconds(0.5f);
        Assert.True(later.IsDestroyed);
    }

    [Fact]
    public void Inactive_objects_wake_when_shown_and_are_not_updated_while_hidden()
    {
        Recorder.Events.Clear();
        using var w = new TestWorld();
        var go = new GameObject("hidden");
        // Hidden before the component is added, so that Awake is held back instead of running
        // inside AddComponent.
        go.SetActive(false);
        go.AddComponent<Recorder>().Label = "h";
        w.Host.Step(2);
        Assert.Empty(Recorder.Events);
        go.SetActive(true);
        Assert.Single(Recorder.Events); // awake on first activation
        // Frames 2 and 3 passed while the object was hidden, so this is frame 4, and Start falls
        // in it and not in the frame of creation.
        w.Host.Step(1);
        Assert.Contains("h.Start@4", Recorder.Events);
    }

    /// <summary>
    /// Each row holds a label, a maker of waits and the expected start of the step list. An update
    /// comes before the routine's step within a frame. The 0.06 s wait begins at 1/60 s = 0.017 and
    /// is due at 0.077: frame 4 is at 0.067, too early, so it resumes in frame 5 at 0.083. The
    /// second wait is then due at 0.143, after the last frame run here, so no third step is listed.
    /// </summary>
    public static IEnumerable<object[]> Waits => new[]
    {
        new object[] { "next frame", (Func<object?>)(() => null), new[] { "first@1", "update@2", "second@2@0.033", "update@3", "third@3" } },
        new object[] { "0.06 s of game time", (Func<object?>)(() => new WaitForSeconds(0.06f)),
            new[] { "first@1", "update@2", "update@3", "update@4", "update@5", "second@5@0.083", "update@6", "update@7" } },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_runs_its_first_step_at_once_and_resumes_after_its_wait(string what, Func<object?> wait, string[] expected)
    {
        Assert.NotEmpty(what);
        using var w = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        // The scene loaded in frame 1; the routine starts between frames.
        runner.StartCoroutine(runner.Steps3(wait));
        Assert.Equal("first@1", runner.Steps.Single());
        // Runs frames 2 to 7. The list can grow longer than the expected one, so only its
        // beginning is compared.
        w.Host.Step(6);
        Assert.Equal(expected, runner.Steps.Take(expected.Length));
    }

    [Fact]
    public void Real_time_waits_follow_real_time_and_a_stopped_routine_never_resumes()
    {
        using var w = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        // 0.11 s is 6.6 frames, rounded up to 7 whole ones: started in frame 1, the routine
        // resumes in frame 8 and again in frame 15.
        var realWait = runner.StartCoroutine(runner.Steps3(() => new WaitForRealSeconds(0.11f)));
        var stopped = new GameObject("s").AddComponent<Runner>();
        var handle = stopped.StartCoroutine(stopped.Steps3(() => null));
        // The first step has already run inside StartCoroutine, so stopping can only prevent the
        // second and third.
        handle.Stop();
        // 15 frames, up to frame 16, leave room for the third step in frame 15, after which the
        // routine has run out and counts as no longer running.
        w.Host.RunSeconds(0.25f);
        Assert.Contains(runner.Steps, s => s.StartsWith("second@8", StringComparison.Ordinal));
        Assert.Contains(runner.Steps, s => s.StartsWith("third@15", StringComparison.Ordinal));
        Assert.False(realWait.IsRunning);
        Assert.DoesNotContain(stopped.Steps, s => s.StartsWith("second", StringComparison.Ordinal));
    }

    [Fact]
    public void Routines_end_with_their_object()
    {
        using var w = new TestWorld();
        var go = new GameObject("r");
        var runner = go.AddComponent<Runner>();
        var routine = runner.StartCoroutine(runner.Steps3(() => new WaitForSeconds(0.1f)));
        // The routine is in the middle of its wait when its object is marked. The 0.5 s that
        // follow are far more than the 0.1 s it was waiting for, so a surviving routine would have
        // shown its second step.
        GameObject.Destroy(go);
        w.Host.RunSeconds(0.5f);
        Assert.False(routine.IsRunning);
        Assert.Single(runner.Steps, s => s.StartsWith("first", StringComparison.Ordinal));
        Assert.DoesNotContain(runner.Steps, s => s.StartsWith("second", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        using var w = new TestWorld();
        // Made before the good one, so its exception comes first in the frame and would keep the
        // good one from updating if it ended the stage.
        var bad = new GameObject("bad").AddComponent<Thrower>();
        var good = new GameObject("good").AddComponent<Runner>();
        w.Host.Step(1);
        Assert.Contains(good.Steps, s => s.StartsWith("update", StringComparison.Ordinal));
        Assert.Contains(w.Host.Log, l => l.Level == GameLog.Level.Error && l.Text.Contains("Thrower", StringComparison.Ordinal));
        Assert.NotNull(bad);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_scene_load_takes_effect_on_the_next_frame_and_clears_the_old_objects()
    {
        using var w = new TestWorld();
        var old = new GameObject("old");
        // Only asks for the scene: the old objects stay whole until the next frame begins the
        // change.
        SceneLoader.LoadScene("test");
        Assert.False(old.IsDestroyed);
        w.Host.Step(1);
        Assert.True(old.IsDestroyed);
        // An unknown name is reported in the log at once, without an exception and without waiting
        // for a frame.
        SceneLoader.LoadScene("no such scene");
        Assert.Contains(w.Host.Log, l => l.Text == "There is no scene named 'no such scene'.");
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_frames_and_another_seed_other_frames()
    {
        // Each run has its own world, disposed of when the function returns, so the runs share
        // nothing but the seed they are given.
        string Run(int seed)
        {
            using var w = new TestWorld(seed: seed);
            var trace = new List<float>();
            for (int i = 0; i < 20; i++)
            {
                w.Host.Step(1);
                // Draws once from the float range and once from the integer range, left operand
                // first, so a change in either sequence or in their order alters the trace.
                trace.Add(GameRandom.Range(0f, 1f) + GameRandom.Range(0, 100));
            }
            return string.Join(",", trace);
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    private class Ticker : Behaviour
    {
        public int Updates, LateUpdates;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => LateUpdates++;
    }

    // Overrides nothing itself: the stages it inherits must still run.
    private sealed class InheritedTicker : Ticker { }

    /// <summary>
    /// Overrides neither Update nor LateUpdate, to show that Start does not depend on a behaviour
    /// taking part in those stages.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public bool HasStarted;
        protected internal override void Start() => HasStarted = true;
    }

    [Fact]
    public void Stages_run_for_behaviours_that_inherit_them_and_start_runs_for_every_kind()
    {
        InheritedTicker? ticker = null;
        Quiet? quiet = null;
        // The objects are made while the scene loads, so they take part in frame 1 as well: 1 + 3
        // stepped frames give the 4 updates expected.
        using var w = new TestWorld(() =>
        {
            var go = new GameObject("Ticking");
            ticker = go.AddComponent<InheritedTicker>();
            quiet = go.AddComponent<Quiet>();
        });
        w.Host.Step(3);
        Assert.Equal(4, ticker!.Updates);
        Assert.Equal(4, ticker.LateUpdates);
        Assert.True(quiet!.HasStarted);
    }

    // A seeded crowd that, from inside its updates, takes others' updates up or leaves them, hides and
    // shows them, switches them, makes new ones (some idle from the start) and destroys some.
    private sealed class Crowd
    {
        /// <summary>
        /// In order of making, and nothing is ever removed, so an index stays valid for a
        /// shuffler's whole life and fits the snapshots, which are built in the same order.
        /// </summary>
        public readonly List<Shuffler> All = new();
        /// <summary>
        /// A source of its own, so the seed alone decides what the crowd does.
        /// </summary>
        public readonly Random Script;
        // Each Update call of the frame, with who could be called at the moment it began.
        public readonly List<(Shuffler who, bool[] callable)> Calls = new();

        public Crowd(int seed) => Script = new Random(seed);

        /// <summary>
        /// One entry per shuffler made so far. The array grows with the crowd, so its length also
        /// tells how many existed when it was taken.
        /// </summary>
        public bool[] Callable() => All.Select(s => s.HasStarted && !s.Idle && s.isActiveAndEnabled).ToArray();

        /// <summary>
        /// About one in three gets an earlier shuffler as parent, if that one still exists, so
        /// hiding or destroying one can take others with it. The crowd is assigned after
        /// AddComponent, in time for the first Update, which needs it.
        /// </summary>
        public Shuffler Make(bool idle)
        {
            var parent = All.Count > 0 && Script.Next(3) == 0 ? All[Script.Next(All.Count)] : null;
            var go = new GameObject($"s{All.Count}", parent != null && parent.Exists() ? parent.transform : null);
            var shuffler = go.AddComponent<Shuffler>();
            shuffler.Crowd = this;
            shuffler.Idle = idle;
            All.Add(shuffler);
            return shuffler;
        }

        /// <summary>
        /// Makes one random change to one shuffler, which may be the caller itself. Some calls
        /// change nothing: the pick is already gone, the number is 7 to 9, or it is 6 with 12 or
        /// fewer left. The crowd must not be empty.
        /// </summary>
        public void Act()
        {
            var other = All[Script.Next(All.Count)];
            if (!other.Exists()) return;
            switch (Script.Next(10))
            {
                case 0: case 1: case 2: other.Idle = !other.Idle; break;
                case 3: other.gameObject.SetActive(!other.gameObject.activeSelf); break;
                case 4: other.enabled = !other.enabled; break;
                case 5: Make(idle: Script.Next(2) == 0); break;
                case 6 when All.Count(s => s.Exists()) > 12: GameObject.Destroy(other.gameObject); break;
            }
        }
    }

    private sealed class Shuffler : Behaviour
    {
        public Crowd Crowd = null!;
        public bool HasStarted;
        public bool Idle { get => updateIsIdle; set => updateIsIdle = value; }

        protected internal override void Start() => HasStarted = true;

        protected internal override void Update()
        {
            // The snapshot has to come before Act, which may change who can be called.
            Crowd.Calls.Add((this, Crowd.Callable()));
            Crowd.Act();
        }
    }

    // Made first, so its LateUpdate sees the crowd as the Update stage left it.
    private sealed class StageEnd : Behaviour
    {
        /// <summary>
        /// Does nothing by default, because the frame that loads the scene calls it before the test
        /// has put its check here.
        /// </summary>
        public Action Seen = () => { };
        protected internal override void LateUpdate() => Seen();
    }

    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    public void Updates_taken_up_and_left_from_inside_other_updates_are_called_in_their_place(int seed)
    {
        var crowd = new Crowd(seed);
        StageEnd end = null!;
        using var w = new TestWorld(() =>
        {
            end = new GameObject("end").AddComponent<StageEnd>();
            for (int i = 0; i < 40; i++) crowd.Make(idle: i % 2 == 0);
        });
        int checkedFrames = 0, passedOver = 0, calledLate = 0;
        // Noted, not asserted, in there: the frame loop would log a failing LateUpdate and go on.
        var faults = new List<string>();
        end.Seen = () =>
        {
            // Who existed when the stage began, in the order of making; the stage passes each one's place
            // after the calls before it: it is called exactly when it could be called at that moment.
            var calls = crowd.Calls;
            var atEnd = crowd.Callable();
            // Shufflers made during the stage have no entry in its first snapshot, so they are
            // left out of the check. With no calls at all nobody could have been added, and the
            // final state serves as well.
            int known = calls.Count > 0 ? calls[0].callable.Length : atEnd.Length;
            // Indexes must rise strictly, which also catches a shuffler called twice in one frame.
            for (int i = 1; i < calls.Count; i++)
                if (crowd.All.IndexOf(calls[i - 1].who) >= crowd.All.IndexOf(calls[i].who)) faults.Add($"frame {GameTime.frameCount}: calls out of the order of making");
            int next = 0;
            for (int x = 0; x < known; x++)
            {
                while (next < calls.Count && crowd.All.IndexOf(calls[next].who) < x) next++;
                bool called = next < calls.Count && crowd.All.IndexOf(calls[next].who) == x;
                // The next call at or after x shows the state in which x was passed, since nobody
                // acted in between. With calls from s2 and s7, s5 is judged by the snapshot s7
                // took on starting, after s2 had acted. Behind the last call, the state at the end
                // of the stage applies.
                var seenThen = next < calls.Count ? calls[next].callable : atEnd;
                if (called != seenThen[x]) faults.Add($"frame {GameTime.frameCount}: s{x} {(called ? "called" : "passed over")} though it {(seenThen[x] ? "could" : "could not")} be called");
                if (!called && crowd.All[x].Exists()) passedOver++;
                // Could not be called when the stage began but was called all the same, so an
                // earlier update in this frame must have taken it up.
                if (called && next > 0 && !calls[0].callable[x]) calledLate++;
            }
            calls.Clear();
            checkedFrames++;
        };
        // The calls of the frame that loaded the scene went unchecked.
        crowd.Calls.Clear();
        for (int frame = 0; frame < 300; frame++)
        {
            // Changes made between frames are mixed with those made inside updates.
            for (int i = 0; i < 3; i++) crowd.Act();
            w.Host.Step(1);
        }
        Assert.Empty(faults);
        // Proves that the check ran in each stepped frame; without it, an empty fault list could
        // also mean that LateUpdate was never reached.
        Assert.Equal(300, checkedFrames);
        // The run went through both: updates left out, and updates taken up during the stage before their place.
        Assert.True(passedOver > 100 && calledLate > 10, $"passed over {passedOver}, called after being taken up {calledLate}");
    }
}
