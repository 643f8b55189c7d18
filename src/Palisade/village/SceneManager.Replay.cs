using System.Globalization;
using System.Numerics;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Village;

// Battle replays: every battle is taken down as it is fought (seed, enemy village, deployments, frame
// lengths) and kept as a file; watching one runs the same battle again frame for frame.
public sealed partial class SceneManager
{
    // The battle being taken down, and the frame it began in.
    private BattleReplay? _recording;
    private FrameRecording? _frameRecording;
    private long _battleStartFrame;

    // The replay being watched, the next of its deployments, and whether its last frame has run.
    private BattleReplay? _watching;
    private FramePlayback? _playback;
    private int _nextDeployment;
    private bool _watchedToTheEnd;

    /// <summary>Frames since the current battle began (the frame the enemy village came in is 0).</summary>
    public int battleFrame => (int)(GameTime.frameCount - _battleStartFrame);

    /// <summary>The replay of the battle fought or watched last, once it has one.</summary>
    public BattleReplay? lastReplay { get; private set; }

    /// <summary>The replay being watched, or none.</summary>
    public BattleReplay? watchedReplay => _watching;

    /// <summary>The frames of the replay being watched, for its viewer's pause and speed; none otherwise.</summary>
    public FramePlayback? replayPlayback => _watching != null ? _playback : null;

    /// <summary>Whether the replay being watched has run to the frame its battle ended in.</summary>
    public bool replayFinished => _watching != null && _watchedToTheEnd;

    /// <summary>
    /// Watches a recorded battle: behind the transition the replay's enemy village comes in and the battle
    /// runs again as it was fought. Nothing of the player's village or its save changes.
    /// </summary>
    public void WatchReplay(BattleReplay replay)
    {
        EndBattle();
        _SwitchMode(() => _OnEnterReplay(replay), playMusic: false);
    }

    private void _OnEnterReplay(BattleReplay replay)
    {
        _BeginBattle();
        _watching = replay;
        lastReplay = replay;
        _nextDeployment = 0;
        _watchedToTheEnd = false;
        _battleStartFrame = GameTime.frameCount;
        _playback = new FramePlayback(replay.seed, ReplayFormat.DecodeFrameLengths(replay));
        GameWorld.Current.Play(_playback);
        if (UIManager.instance.Exists()) UIManager.instance.ShowReplayViewerWindow();
        LoadEnemyScene(_Copy(replay.enemy));
        _FrameEnemyVillage();
    }

    // Starts taking down the battle about to come in; its random draws start from a seed of its own.
    private void _StartRecording()
    {
        _battleStartFrame = GameTime.frameCount;
        int seed = GameRandom.Range(1, int.MaxValue);
        _frameRecording = GameWorld.Current.StartRecording(seed);
        _recording = new BattleReplay
        {
            recorded = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            seed = seed,
        };
    }

    // Records as they stood when the battle began: loading may renumber a record, and a replay is read again.
    private static List<ItemData> _Copy(IReadOnlyList<ItemData> records) =>
        records.Select(e => new ItemData { instanceId = e.instanceId, itemId = e.itemId, posX = e.posX, posZ = e.posZ }).ToList();

    private void _RecordDeployment(int itemId, Vector3 point) =>
        _recording?.deployments.Add(new Deployment { frame = battleFrame, unit = itemId, x = point.X, y = point.Y, z = point.Z });

    // The battle is over: what was taken down is kept as a replay, unless nothing was sent in.
    private void _FinishRecording(string result)
    {
        var replay = _recording;
        _recording = null;
        var world = GameWorld.Current;
        if (world.Recording == _frameRecording) world.StopRecording();
        var frames = _frameRecording;
        _frameRecording = null;
        if (replay == null || frames == null || replay.deployments.Count == 0) return;
        replay.result = result;
        replay.frames = frames.Lengths.Count;
        replay.frameLengths = ReplayFormat.EncodeFrameLengths(frames.Lengths);
        replay.swordMenUsed = _swordManExpended;
        replay.archersUsed = _archerExpended;
        replay.rules = ReplayFormat.RulesOf(ReplayFormat.KindsOf(replay));
        lastReplay = replay;
        ReplayLibrary.Save(replay);
    }

    protected override void Update()
    {
        if (_watching != null) _RunReplay();
    }

    // Sends in the deployments due in this frame, at the point of the frame where a tap does, and
    // notices when the replay's last frame has run.
    private void _RunReplay()
    {
        var replay = _watching!;
        var deployments = replay.deployments;
        int frame = battleFrame;
        while (_nextDeployment < deployments.Count && deployments[_nextDeployment].frame <= frame)
        {
            var d = deployments[_nextDeployment++];
            if (d.frame < frame) continue;
            _Deploy(d.unit == _archer_ID ? 1 : 0, new Vector3(d.x, d.y, d.z));
        }
        if (!_watchedToTheEnd && _playback!.Finished)
        {
            _watchedToTheEnd = true;
            // A battle left before its end shows no result of its own afterwards either.
            if (replay.result == BattleReplay.Left) _battleOver = true;
        }
    }

    private void _CheckWatchedResult(bool victory)
    {
        var replay = _watching;
        if (replay == null) return;
        var result = victory ? BattleReplay.Victory : BattleReplay.Defeat;
        if (result != replay.result || battleFrame != replay.frames)
            Log.Error($"The replay of the battle of {replay.recorded} ended in a {result} at frame {battleFrame}; the battle ended in a {replay.result} at frame {replay.frames}.");
    }

    private void _StopWatching()
    {
        if (_watching == null) return;
        var world = GameWorld.Current;
        if (world.Playback == _playback) world.StopPlayback();
        _watching = null;
        _playback = null;
    }
}
