/*
 * Runs a HeadlessHost on a single scene named "test", whose objects are made by the action the
 * test passes in, and has that scene loaded by the time the constructor returns.
 */
using Palisade.Platform;

namespace Palisade.Tests.Platform;

/// <summary>A headless host over a scene built by the test itself, in a temporary data folder.</summary>
public sealed class TestWorld : IDisposable
{
    private sealed class Definition : IGameDefinition
    {
        public Action Build = () => { };
        public string FirstScene => "test";
        /// <summary>
        /// The lambda reads Build when the scene loads, so an action assigned after construction
        /// still counts.
        /// </summary>
        public void RegisterScenes(SceneDirector scenes) => scenes.Register("test", () => Build());
    }

    private readonly Definition _definition = new();
    public readonly string DataFolder;
    private readonly bool _ownsFolder;
    public readonly HeadlessHost Host;

    public TestWorld(Action? build = null, int seed = 1, string? dataFolder = null)
    {
        // Only a folder chosen here is deleted in Dispose; one passed in stays, so another world
        // can open it.
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "palisade-test-" + Guid.NewGuid().ToString("N"));
        if (build != null) _definition.Build = build;
        Host = new HeadlessHost(new HostOptions { DataFolder = DataFolder, Seed = seed, Game = _definition });
        Host.LoadScene("test");
    }

    public GameWorld World => Host.World;

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
