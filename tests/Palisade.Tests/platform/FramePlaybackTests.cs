using System.Collections;
using Palisade.Platform;

namespace Palisade.Tests.Platform;

/// <summary>A stretch of play recorded with the desktop's uneven frames and run again from its recording.</summary>
public class FramePlaybackTests
{
    // Moves by its frame's length, draws from the random source every frame and every 0.25 s of game
    // time, and is created by a routine: whatever a frame's length, seed or order changes shows in its trace.
    private sealed class Drifter : Behaviour
    {
        public readonly List<string> Trace = new();
        private float _x;

        protected internal override void Start() => StartCoroutine(_Beat());

        protected internal override void Update()
        {
            _x += GameTime.deltaTime * GameRandom.Range(0.5f, 1.5f);
            Trace.Add($"{GameTime.frameCount}:{_x:R}");
        }

        private IEnumerator _Beat()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.25f);
                Trace.Add("beat " + GameRandom.Range(0, 1000));
            }
        }
    }

    private sealed class NoInput : IInputSource
    {
        public void Poll(InputSnapshot snapshot) { }
    }

    private sealed class Game : IGameDefinition
    {
        public string FirstScene => "drift";
        public void RegisterScenes(SceneDirector scenes) => scenes.Register("drift", () => { });
    }

    private static GameHost NewHost(string folder, int seed) =>
        new(new HostOptions { DataFolder = folder, Seed = seed, Game = new Game(), RecordDrawList = false }, null, new SilentAudioDevice(), new NoInput());

    private static Drifter Begin(GameHost host)
    {
        host.MakeCurrent();
        host.World.Scenes.Load("drift");
        host.RunFrame(1f / 60f, 1f / 60f);
        return new GameObject("Drifter").AddComponent<Drifter>();
    }

    [Fact]
    public void UnevenFramesRecordedRunAgainFrameForFrameWhateverTheHostsFramesAndSeed()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palisade-playback-" + Guid.NewGuid().ToString("N"));
        try
        {
            var fought = NewHost(folder, seed: 11);
            var recording = fought.World.StartRecording(seed: 99);
            var original = Begin(fought);
            var uneven = new Random(5);
            for (int i = 0; i < 300; i++) fought.RunFrame((float)(0.004 + uneven.NextDouble() * 0.05), 0.02f);
            fought.World.StopRecording();
            Assert.Equal(301, recording.Lengths.Count); // the frame the scene came in, and the 300 after

            // Another seed, and frames of another length: the recording decides.
            var watched = NewHost(folder, seed: 12);
            var playback = new FramePlayback(recording.Seed, recording.Lengths);
            watched.World.Play(playback);
            var again = Begin(watched);
            playback.Speed = 2;
            for (int i = 0; i < 40; i++) watched.RunFrame(1f / 144f, 1f / 144f);
            playback.Paused = true;
            for (int i = 0; i < 25; i++) watched.RunFrame(1f / 144f, 1f / 144f);
            playback.Paused = false;
            playback.Speed = 4;
            for (int i = 0; i < 100 && watched.World.Playback != null; i++) watched.RunFrame(1f / 144f, 1f / 144f);

            Assert.Null(watched.World.Playback);
            Assert.Equal(301, playback.Played);
            Assert.Equal(StripFrames(original.Trace), StripFrames(again.Trace).Take(original.Trace.Count));
            Assert.Contains(original.Trace, line => line.StartsWith("beat ", StringComparison.Ordinal));
        }
        finally
        {
            GameWorld.Current = null!;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    // The frame numbers differ by the frames the scene load took; the rest must not.
    private static IEnumerable<string> StripFrames(IEnumerable<string> trace) => trace.Select(l => l.Contains(':') ? l[(l.IndexOf(':') + 1)..] : l);
}
