/*
 * Fights battles in a headless game and checks that their recordings can be kept, listed, refused
 * and played back with the same pictures and result. A recording comes either from a battle really
 * fought (FightToTheEnd, FightAWhileAndGoHome) and then left for the village, or from ValidReplay,
 * which builds one in memory for the tests to save, damage or watch directly. Playback starts
 * through Scene.WatchReplay or a window's button, and the tests then step the host until
 * Scene.replayFinished. Scene.battleFrame serves both fighting and watching, so whatever is needed
 * from the fight must be read before the replay starts. Many checks expect exactly one listed
 * replay, so they depend on a library that starts empty.
 */
using System.Numerics;
using Palisade.Battle;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Battle;

/// <summary>Battles recorded as they are fought and watched again frame for frame.</summary>
public class ReplayTests : IDisposable
{
    /// <summary>
    /// xunit constructs the class anew for each test case, so each one gets a host of its own and
    /// disposes of it afterwards. The fixed seed gives every run the same start.
    /// </summary>
    private readonly BattleHost _battle = new(seed: 3);

    public void Dispose() => _battle.Dispose();

    private HeadlessHost Host => _battle.Host;
    private SceneManager Scene => _battle.Scene;

    // What a frame drew in the world, down to the pixel: kinds, places, pictures, colours, fills, texts.
    // Depth and creation order are left out; the one follows the camera, the other the objects made before the battle.
    // The red wash where taps send nobody guides the fighting player only; a battle watched again has none.
    private static int FrameHash(IReadOnlyList<DrawCommand> drawList)
    {
        // HashCode is seeded at random for each process, so these hashes can be compared only
        // within one run and must not be written down as expected values. The order of the Add
        // calls and of the draw list counts too: the same pictures drawn in another order give
        // another hash.
        var hash = new HashCode();
        foreach (var d in drawList)
        {
            if (d.Source?.name == DeploymentAreaScript.PictureName) continue;
            hash.Add(d.Kind);
            hash.Add(d.World);
            hash.Add(d.Texture?.Path);
            hash.Add(d.Material?.mainTexture?.Path);
            hash.Add(d.Color);
            hash.Add(d.Size);
            hash.Add(d.Fill);
            hash.Add(d.Text);
            hash.Add(d.RenderQueue);
            hash.Add(d.Source?.name);
        }
        return hash.ToHashCode();
    }

    /// <summary>
    /// Null means that no result window exists, which a test can tell apart from a window with an
    /// empty text.
    /// </summary>
    private string? ResultShown =>
        UIManager.instance.windowInstances.OfType<ResultWindowScript>().FirstOrDefault(w => w.Exists())?.ResultText.text;

    // Notes the hash of the frame just run, by its battle frame.
    private void Note(Dictionary<int, int> frames)
    {
        // Frames outside attack mode or before battle frame 1 are ignored, so callers may note
        // after every step, transitions included. Storing by battle frame lets a second note of
        // the same frame replace the first instead of adding an entry.
        if (Scene.gameMode == Common.GameMode.ATTACK && Scene.battleFrame >= 1) frames[Scene.battleFrame] = FrameHash(Host.DrawList);
    }

    /// <summary>
    /// Fights a battle against the built-in enemy village with taps on the ground, both troop kinds,
    /// until its result; answers the hash of every battle frame up to the result and the result.
    /// </summary>
    private (Dictionary<int, int> frames, string result) FightToTheEnd()
    {
        var frames = new Dictionary<int, int>();
        Scene.EnterAttackMode();
        // The step that brings attack mode is not noted. The frame count checked by the caller
        // holds only because battle frame 1 comes after it.
        for (int i = 0; i < 120 && Scene.gameMode != Common.GameMode.ATTACK; i++) Host.Step(1);
        for (int i = 0; i < 60; i++) { Host.Step(1); Note(frames); }

        // Ten points, each used once for each of the two troop kinds, give the ten sword men and
        // ten archers checked below.
        var points = new[] { (4f, 4f), (40f, 6f), (6f, 40f), (39.5f, 39.5f), (2f, 22f), (22f, 2f), (42f, 22f), (22f, 42f), (3f, 30f), (30f, 3f) };
        foreach (var kind in new[] { "SwordManButton", "ArcherButton" })
        {
            Host.Click(kind);
            foreach (var (x, z) in points)
            {
                // Noting after the press and again after the release catches a frame run by
                // either. Host.Click leaves no room for a note in between, which is why the frames
                // of the two troop buttons are missing from the result.
                Host.Pointer.Press(Host.WorldToScreen(BattleHost.At(x, z)));
                Note(frames);
                Host.Pointer.Release();
                Note(frames);
                for (int i = 0; i < 7; i++) { Host.Step(1); Note(frames); }
            }
        }
        // A tap that sent nobody shows up here, rather than later as a puzzling difference between
        // the fight and its replay.
        Assert.Equal((10, 10), (Scene.swordManExpended, Scene.archerExpended));
        // 60 × 240 = 14400 steps are four minutes at 60 frames a second; the bound turns a battle
        // that never ends into a failure instead of a hang.
        for (int i = 0; i < 60 * 240 && !Scene.battleOver; i++) { Host.Step(1); Note(frames); }
        Assert.True(Scene.battleOver, "the battle ends within four minutes");
        return (frames, ResultShown ?? "");
    }

    [Fact]
    public void ABattleWatchedAgainDrawsEveryFrameAsItWasFoughtAndEndsTheSame()
    {
        var (fought, result) = FightToTheEnd();
        // Read before going home and watching, because the replay counts its own frames in the
        // same Scene.battleFrame.
        int end = Scene.battleFrame;
        // An empty result would otherwise pass for a defeat in the comparison below, which knows
        // only victory and everything else.
        Assert.NotEqual("", result);

        Host.Click("ReturnHomeButton");
        Host.RunSeconds(BattleHost.TransitionSeconds);
        var entry = Assert.Single(ReplayLibrary.List());
        Assert.Null(entry.Problem);
        var replay = entry.Replay!;
        Assert.Equal((end, 10, 10), (replay.frames, replay.swordMenUsed, replay.archersUsed));
        Assert.Equal(result == ResultWindowScript.VictoryText ? BattleReplay.Victory : BattleReplay.Defeat, replay.result);

        var watched = new Dictionary<int, int>();
        Scene.WatchReplay(replay);
        // The limit is five minutes against the four allowed for the fight, because the change of
        // scene before the replay's first frame uses up steps as well.
        for (int i = 0; i < 60 * 300 && !Scene.replayFinished; i++) { Host.Step(1); Note(watched); }
        Assert.True(Scene.replayFinished, "the replay runs to its end");

        // Every frame but the two of each troop button's press was noted while fought.
        Assert.Equal(end - 4, fought.Keys.Count(f => f <= end));
        // Frames that were not noted during the fight are skipped. The reverse is not forgiven: a
        // frame fought but never watched makes the indexer throw, so a replay that leaves out
        // frames fails here.
        for (int frame = 1; frame <= end; frame++)
            if (fought.TryGetValue(frame, out var hash)) Assert.True(hash == watched[frame], $"frame {frame} of {end} is drawn otherwise when watched");
        Assert.Equal(result, ResultShown);
        Assert.DoesNotContain(_battle.Village.Errors, e => e.Contains("replay", StringComparison.Ordinal));
    }

    // A short battle of four troops, left by the Home button before any result.
    private BattleReplay FightAWhileAndGoHome()
    {
        _battle.EnterAttack();
        // No troop button is pressed first, and the four taps send sword men, as the callers'
        // counts of 4 and 0 confirm.
        foreach (var (x, z) in new[] { (4f, 4f), (40f, 6f), (6f, 40f), (39.5f, 39.5f) }) _battle.TapGround(BattleHost.At(x, z));
        Host.RunSeconds(3f);
        Host.Click("HomeButton");
        Host.RunSeconds(BattleHost.TransitionSeconds);
        // Single also demands that nothing was listed before, so a test can call this helper once
        // only, and before it puts other files in the folder.
        return Assert.Single(ReplayLibrary.List()).Replay!;
    }

    [Fact]
    public void WatchingABattleChangesNothingInTheVillageOrItsSave()
    {
        var replay = FightAWhileAndGoHome();
        Assert.Equal((BattleReplay.Left, 4, 0), (replay.result, replay.swordMenUsed, replay.archersUsed));
        // Taken after the return home, so that whatever the battle itself saved is already in the
        // bytes and only a change made by watching can show.
        var save = File.ReadAllBytes(_battle.Village.SaveFile);
        // ToList takes the snapshot now. Left as a lazy query, it would be evaluated after the
        // replay and compare the village with itself.
        var village = Scene.GetAllItems().Where(i => !i.itemData.configuration.isCharacter).Select(i => (i.instanceId, i.itemData.id, i.GetPosition())).ToList();
        int selected = Scene.selectedUnit;

        Scene.WatchReplay(replay);
        Host.RunUntil(() => Scene.replayFinished, 60f, "the replay's end");
        // Taps on the ground send in nothing while watching.
        _battle.TapGround(BattleHost.At(20f, 5f));
        // The four are those the replay sent in; had the tap counted, there would be five.
        Assert.Equal(4, Scene.swordManExpended);
        Host.RunSeconds(2f);
        // The battle was left before its end, so its replay has no result to show either.
        Assert.Null(ResultShown);
        Host.Click("LeaveReplayButton");
        Host.RunSeconds(BattleHost.TransitionSeconds);

        Assert.Equal(Common.GameMode.NORMAL, Scene.gameMode);
        Assert.Equal(save, File.ReadAllBytes(_battle.Village.SaveFile));
        Assert.Equal(village, Scene.GetAllItems().Where(i => !i.itemData.configuration.isCharacter).Select(i => (i.instanceId, i.itemData.id, i.GetPosition())).ToList());
        Assert.Equal(selected, Scene.selectedUnit);
        Assert.Single(ReplayLibrary.List());
        Assert.Null(Host.World.Playback);
    }

    [Fact]
    public void TheViewerPausesAndRunsAtTwiceAndFourTimesTheSpeed()
    {
        var replay = FightAWhileAndGoHome();
        Scene.WatchReplay(replay);
        Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.True(ReplayViewerWindowScript.instance.Exists());

        // Answers how many battle frames pass in the given number of host frames, so the ratio is
        // the playing speed: 10 steps at four times the speed give 40. The count starts inside the
        // call, so frames run by the button clicks in between do not disturb it. It holds only
        // while the replay has frames left, so the steps of this test must fit into the short
        // battle.
        int Advance(int frames)
        {
            int before = Scene.battleFrame;
            Host.Step(frames);
            return Scene.battleFrame - before;
        }
        Assert.Equal(10, Advance(10));
        Host.Click("Speed4Button");
        Assert.Equal(40, Advance(10));
        Host.Click("Speed2Button");
        Assert.Equal(20, Advance(10));

        Host.Click("PauseButton");
        // The world's clock is held along with the battle frame, because a pause has to stop
        // everything that moves by time and not just the battle's counter.
        var paused = (Scene.battleFrame, Host.World.Time);
        Assert.Equal(0, Advance(30));
        Assert.Equal(paused, (Scene.battleFrame, Host.World.Time));
        Assert.Equal("Play", ReplayViewerWindowScript.instance!.PauseCaption.text);
        // The controls answer while paused: a speed change, then play again.
        Host.Click("Speed1Button");
        Host.Click("PauseButton");
        Assert.Equal(10, Advance(10));

        Host.Click("Speed4Button");
        Host.RunUntil(() => Scene.replayFinished, 30f, "the replay's end at four times the speed");
        // The length need not be a multiple of four, so the last step at this speed may have fewer
        // than four frames left to play. Equality shows that none is played beyond the end.
        Assert.Equal(replay.frames, Scene.replayPlayback!.Played);
        Assert.Equal(replay.swordMenUsed, Scene.swordManExpended);
    }

    [Fact]
    public void ASceneAskedForWhileAReplayIsPausedLoadsAndTheReplayEndsWithTheVillage()
    {
        // WatchReplay takes the object itself, so no battle has to be fought and no file written
        // first.
        Scene.WatchReplay(ValidReplay(DateTime.UtcNow));
        Host.RunSeconds(BattleHost.TransitionSeconds);
        Host.Click("PauseButton");

        Host.LoadScene("main");
        Assert.Equal("main", Host.World.Scenes.ActiveScene);
        Assert.Null(Host.World.Playback);
        // The kingdom runs on its own frames, neither paused nor at the replay's pace.
        double before = Host.World.Time;
        Host.Step(10);
        // Ten steps at normal speed add ten frame lengths; a pause left on would add none, and a
        // quadruple speed forty. Comparing to five decimals absorbs the rounding of the sum.
        Assert.Equal(before + 10 * HeadlessHost.FrameSeconds, Host.World.Time, 5);
    }

    [Fact]
    public void ABattleLeftForAnotherSceneIsNoLongerTakenDown()
    {
        _battle.EnterAttack();
        // Shows that there is a recording to end; without it the check for null below would pass
        // even if none had ever begun.
        Assert.NotNull(Host.World.Recording);

        Host.LoadScene("main");
        Assert.Null(Host.World.Recording);
    }

    /// <summary>A replay file that the game would write, over the built-in enemy village.</summary>
    private static BattleReplay ValidReplay(DateTime at)
    {
        // The values depend on each other: one sword man used for the one deployment, its frame 10
        // within the 120 frames, and exactly 120 frame lengths. Change one without its partner and
        // the replay is refused, which is what the damaged cases do on purpose.
        var replay = new BattleReplay
        {
            recorded = at.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            result = BattleReplay.Left,
            seed = 7,
            enemy = DataBaseManager.instance.GetEnemyScene().items,
            deployments = { new Deployment { frame = 10, unit = ItemKinds.SwordManId, x = 3f, z = 4f } },
            swordMenUsed = 1,
            frames = 120,
            frameLengths = ReplayFormat.EncodeFrameLengths(Enumerable.Repeat(HeadlessHost.FrameSeconds, 120).ToList()),
        };
        // Set last because the rules are worked out from the kinds the replay contains, so the
        // enemy village and the deployments must already be in place.
        replay.rules = ReplayFormat.RulesOf(ReplayFormat.KindsOf(replay));
        return replay;
    }

    /// <summary>
    /// The first text picks the damage in the test below, the second is a part of the reason the
    /// list must give. A name that matches no case there would leave the file undamaged, and the
    /// test would fail because the replay is accepted.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not json", "damaged" },
        { "another kind of file", "not a battle replay" },
        { "format 2", "another version" },
        { "other rules", "another version" },
        { "recorded before the battle revision", "another version" },
        { "unknown enemy kind", "does not know: 4242" },
        { "unknown troop", "does not know: 5341" },
        { "frames cut short", "frames cannot be read" },
        { "frame too long", "frames cannot be read" },
        { "deployment after the end", "outside the battle" },
        { "troops used do not match", "do not match" },
        { "overlapping enemy", "overlaps" },
        { "enemy off the ground", "outside the 44 × 44 ground" },
        { "no result", "not the result" },
        { "far too large", "far larger" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AReplayThatCannotBeWatchedIsListedWithItsReasonAndKept(string damage, string message)
    {
        // The same moment as in the file name used below.
        var replay = ValidReplay(new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc));
        // Most damages change the replay before it is written out; "not json" and "far too large"
        // have no case in the switch because they spoil the finished text instead.
        string Text()
        {
            switch (damage)
            {
                case "format 2": replay.format = 2; break;
                case "another kind of file": replay.kind = "palisade-village"; break;
                case "other rules": replay.rules = "0123456789AB"; break;
                // The same kinds under a revision one lower, so the revision alone makes the rules
                // differ.
                case "recorded before the battle revision": replay.rules = ReplayFormat.RulesOf(ReplayFormat.KindsOf(replay), ReplayFormat.BattleRevision - 1); break;
                // The rules are not worked out again and still belong to the old kinds, yet the
                // expected reason names 4242. An unknown kind must therefore be reported ahead of
                // a difference in the rules.
                case "unknown enemy kind": replay.enemy[3].itemId = 4242; break;
                case "unknown troop": replay.deployments[0].unit = 5341; break;
                // Claims 121 frames while only 120 lengths are stored.
                case "frames cut short": replay.frames = 121; break;
                // The number of lengths stays right at 120, so only the half second each one lasts
                // can be the cause.
                case "frame too long": replay.frameLengths = ReplayFormat.EncodeFrameLengths(Enumerable.Repeat(0.5f, 120).ToList()); break;
                case "deployment after the end": replay.deployments[0].frame = 121; break;
                // Three archers are claimed though no deployment sends one.
                case "troops used do not match": replay.archersUsed = 3; break;
                case "overlapping enemy": replay.enemy[1].posX = replay.enemy[0].posX; replay.enemy[1].posZ = replay.enemy[0].posZ; break;
                // 43 is itself below 44, so the refusal rests on the room the item takes up and
                // not on its position alone.
                case "enemy off the ground": replay.enemy[0].posX = 43; break;
                case "no result": replay.result = "Draw"; break;
            }
            var text = ReplayFormat.Serialize(replay);
            // Half the text is broken JSON. Trailing spaces leave JSON valid, so the second case
            // can be refused for its size only, which exceeds the limit by the length of the text
            // itself.
            return damage switch
            {
                "not json" => text[..(text.Length / 2)],
                "far too large" => text + new string(' ', (int)ReplayFormat.MaxFileBytes),
                _ => text,
            };
        }
        // WriteAllText creates no folders, and nothing has been saved yet that would have made
        // this one.
        Directory.CreateDirectory(ReplayLibrary.Folder);
        var path = Path.Combine(ReplayLibrary.Folder, "battle-20261201-100000-000.replay.json");
        File.WriteAllText(path, Text());
        var bytes = File.ReadAllBytes(path);

        var entry = Assert.Single(ReplayLibrary.List());
        Assert.Null(entry.Replay);
        Assert.Contains(message, entry.Problem);
        // Another battle's replay being kept does not take the refused file away.
        ReplayLibrary.Save(ValidReplay(DateTime.UtcNow));
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void TheNewestTwentyAreKeptAndRefusedFilesStay()
    {
        Directory.CreateDirectory(ReplayLibrary.Folder);
        // Its name is dated years before the others, so a clean-up that went by age alone would
        // take this file first.
        var damaged = Path.Combine(ReplayLibrary.Folder, "battle-20200101-000000-000.replay.json");
        File.WriteAllText(damaged, "{");
        var start = new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
        // Three more than are kept, a minute apart: minutes 0, 1 and 2 must go.
        for (int i = 0; i < ReplayLibrary.Kept + 3; i++) ReplayLibrary.Save(ValidReplay(start.AddMinutes(i)));

        var entries = ReplayLibrary.List();
        var kept = entries.Where(e => e.Replay != null).Select(e => e.Replay!.RecordedAt).ToList();
        // Reversed because the list runs from newest to oldest, here from minute 22 down to minute
        // 3 when twenty are kept.
        Assert.Equal(Enumerable.Range(3, ReplayLibrary.Kept).Select(i => start.AddMinutes(i)).Reverse(), kept);
        Assert.Equal(damaged, Assert.Single(entries, e => e.Replay == null).Path);
    }

    [Fact]
    public void AKeptReplayDamagedOrMendedSinceTheLastBattleCountsAsItNowReads()
    {
        var start = new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
        // Saved from oldest to newest, so paths[0] is the next to be dropped and paths[^1] the
        // latest.
        var paths = Enumerable.Range(0, ReplayLibrary.Kept).Select(i => ReplayLibrary.Save(ValidReplay(start.AddMinutes(i)))!).ToList();
        var newest = paths[^1];
        var good = File.ReadAllText(newest);

        // Damaged, the newest no longer counts: the next battle's replay takes its place and the oldest stays.
        File.WriteAllText(newest, "{");
        // With the newest unreadable, 19 good replays remain and this one makes 20, so there is
        // nothing to remove.
        ReplayLibrary.Save(ValidReplay(start.AddMinutes(ReplayLibrary.Kept)));
        Assert.True(File.Exists(paths[0]));
        Assert.Equal("{", File.ReadAllText(newest));

        // Mended, it counts again: the next battle's replay takes the two oldest away.
        File.WriteAllText(newest, good);
        // Minutes 0 to 20 are readable again and this adds minute 21, which makes 22; minutes 0
        // and 1 go, and 2 to 21 stay.
        ReplayLibrary.Save(ValidReplay(start.AddMinutes(ReplayLibrary.Kept + 1)));
        var kept = ReplayLibrary.List().Select(e => e.Replay!.RecordedAt).ToList();
        Assert.Equal(Enumerable.Range(2, ReplayLibrary.Kept).Select(i => start.AddMinutes(i)).Reverse(), kept);
    }

    [Fact]
    public void ABuiltReplayPassesItsOwnChecks()
    {
        // The ground the damaged cases stand on: were the undamaged replay refused, they could be
        // refused for a reason other than their own damage.
        var entry = ReplayLibrary.Read(ReplayLibrary.Save(ValidReplay(DateTime.UtcNow))!);
        Assert.Null(entry.Problem);
        // Compared without tolerance, because a frame length changed by storing would let the
        // replay drift from the battle.
        Assert.Equal(Enumerable.Repeat(HeadlessHost.FrameSeconds, 120), ReplayFormat.DecodeFrameLengths(entry.Replay!));
    }

    [Fact]
    public void TheVillageListsTheBattlesAndWatchesOneFromTheList()
    {
        Host.Click("BattlesButton");
        var list = ReplaysWindowScript.instance!;
        Assert.Equal(ReplaysWindowScript.NoneText, list.Pages.Empty.text);
        Assert.True(list.Pages.Empty.gameObject.activeInHierarchy);
        Host.Click("CloseButton");

        var fought = FightAWhileAndGoHome();
        Directory.CreateDirectory(ReplayLibrary.Folder);
        File.WriteAllText(Path.Combine(ReplayLibrary.Folder, "battle-20000101-000000-000.replay.json"), "{\"kind\":\"palisade-battle-replay\",\"format\":9}");
        Host.RunSeconds(1f);
        Host.Click("BattlesButton");
        // Fetched again after reopening, so that the checks do not read the window closed above.
        list = ReplaysWindowScript.instance!;
        Assert.False(list.Pages.Empty.gameObject.activeInHierarchy);
        // When, Result, Troops and Watch share the row number. Row 0 is the battle just fought,
        // since the other file bears a far older date.
        Assert.Equal((ReplayText.When(fought), "Left", "4 sword men, 0 archers"), (list.When[0].text, list.Result[0].text, list.Troops[0].text));
        // A refused file shows its name in place of the date and its reason in place of the
        // troops, and offers no button to watch it.
        Assert.Equal("battle-20000101-000000-000.replay.json", list.When[1].text);
        Assert.Contains("another version of the game (format 9", list.Troops[1].text);
        Assert.False(list.Watch[1].gameObject.activeInHierarchy);

        Host.Click("WatchButton0");
        Host.RunSeconds(BattleHost.TransitionSeconds);
        // Compared by the time of recording, since the list reads its replays from files and need
        // not hand over the same object.
        Assert.Equal(fought.recorded, Scene.watchedReplay!.recorded);
        Assert.True(ReplayViewerWindowScript.instance.Exists());
        Assert.Contains("Left", ReplayViewerWindowScript.instance!.Title.text);
    }

    [Fact]
    public void TheResultWindowsReplayButtonWatchesTheBattleJustFought()
    {
        var (_, result) = FightToTheEnd();
        Host.RunSeconds(1f);
        Host.Click("ReplayButton");
        Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.NotNull(Scene.watchedReplay);
        // The same object and not just an equal one: this button plays the replay held by the
        // scene.
        Assert.Same(Scene.lastReplay, Scene.watchedReplay);
        Host.Click("Speed4Button");
        // Even a fight of the full four minutes takes only one minute at four times the speed, so
        // 120 seconds leave room.
        Host.RunUntil(() => Scene.replayFinished, 120f, "the replay's end");
        Assert.Equal(result, ResultShown);
        // Watching a replay records none.
        Assert.Single(ReplayLibrary.List());
    }

    [Fact]
    public void TheListShowsEightBattlesAPageNewestFirst()
    {
        var start = new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
        // Nine battles fill one page of eight and put a single one, the oldest, on the second.
        for (int i = 0; i < 9; i++) ReplayLibrary.Save(ValidReplay(start.AddMinutes(i)));
        Host.Click("BattlesButton");
        var list = ReplaysWindowScript.instance!;
        Assert.Equal(ReplayText.When(ValidReplay(start.AddMinutes(8))), list.When[0].text);
        Assert.Equal("1 / 2", list.Pages.Page.text);
        Assert.False(list.Pages.Newer.gameObject.activeInHierarchy);

        Host.Click("ReplaysOlderButton");
        Assert.Equal(("2 / 2", ReplayText.When(ValidReplay(start))), (list.Pages.Page.text, list.When[0].text));
        // Row 1 held a battle on the first page, so turning the page must also clear the rows it
        // does not fill.
        Assert.Equal("", list.When[1].text);
        Assert.False(list.Watch[1].gameObject.activeInHierarchy);
        Assert.False(list.Pages.Older.gameObject.activeInHierarchy);
        // The button's number is the row on the page shown: here row 0 stands for the ninth
        // battle, not the newest.
        Host.Click("WatchButton0");
        Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(ValidReplay(start).recorded, Scene.watchedReplay!.recorded);
    }
}
