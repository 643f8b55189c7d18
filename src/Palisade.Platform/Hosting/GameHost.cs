using System.Reflection;

namespace Palisade.Platform;

/// <summary>The game as the host sees it: its scenes and the one it opens with.</summary>
public interface IGameDefinition
{
    void RegisterScenes(SceneDirector scenes);
    string FirstScene { get; }
}

public sealed class HostOptions
{
    /// <summary>Where the game keeps its files; null means the player's folder.</summary>
    public string? DataFolder { get; init; }
    public int Seed { get; init; } = 1;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The content folder; null means content/ beside the binaries.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>The game; null finds the one in the Palisade assembly.</summary>
    public IGameDefinition? Game { get; init; }
    /// <summary>Write the log to a file in the data folder too.</summary>
    public bool LogToFile { get; init; }
    /// <summary>Build the draw lists every frame even when no renderer needs them (the headless host's DrawList).</summary>
    public bool RecordDrawList { get; init; } = true;
}

/// <summary>
/// Runs the frame loop over the ports a backend plugs in. The desktop host and the headless host
/// differ only in those ports.
/// </summary>
public class GameHost
{
    private readonly IRenderer? _renderer;
    private readonly FrameBuilder _builder = new();
    private readonly bool _buildFrames;

    public readonly GameWorld World;
    public readonly FrameData Frame = new();
    public readonly IGameDefinition Game;

    public GameHost(HostOptions options, IRenderer? renderer, IAudioDevice audio, IInputSource input)
    {
        var root = options.DataFolder ?? DataFolder.DefaultRoot;
        Directory.CreateDirectory(root);
        var data = new DataFolder(root) { LogFilePath = options.LogToFile ? Path.Combine(root, "palisade.log") : null };
        World = new GameWorld(data, options.Seed, audio, options.ContentRoot)
        {
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        };
        World.Input.Source = input;
        _renderer = renderer;
        _buildFrames = renderer != null || options.RecordDrawList;
        Game = options.Game ?? FindGame();
        Game.RegisterScenes(World.Scenes);
    }

    /// <summary>Makes this host's world the running one (static instances belong to it).</summary>
    public void MakeCurrent() => GameWorld.Current = World;

    /// <summary>Runs one frame of the given length (seconds of game time) and real length.</summary>
    public void RunFrame(float deltaTime, float realDeltaTime)
    {
        MakeCurrent();
        var draw = _buildFrames ? Draw : (Action?)null;
        var playback = World.Playback;
        if (playback == null)
        {
            World.RunFrame(deltaTime, realDeltaTime, draw);
            return;
        }
        int steps = playback.Paused ? 0 : Math.Min(playback.Speed, playback.Count - playback.Played);
        if (steps == 0 && !playback.Finished)
        {
            World.RunPausedFrame(realDeltaTime, draw);
            return;
        }
        steps = Math.Max(1, steps);
        for (int i = 0; i < steps; i++)
        {
            // What a frame does may stop the playback (leaving it): the rest of this frame shown runs on the host's time.
            bool playing = World.Playback == playback && !playback.Finished;
            World.RunFrame(playing ? playback.Next() : deltaTime / steps, realDeltaTime / steps, i == steps - 1 ? draw : null, freshInput: i == 0);
        }
        if (World.Playback == playback && playback.Finished) World.StopPlayback();
    }

    private void Draw()
    {
        _builder.Build(World, Frame);
        _renderer?.Render(Frame);
    }

    private static IGameDefinition FindGame()
    {
        Assembly? assembly = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == "Palisade");
        try
        {
            assembly ??= Assembly.Load("Palisade");
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            throw new InvalidOperationException("The game assembly 'Palisade' cannot be found; pass HostOptions.Game.", e);
        }
        var type = assembly.GetTypes().FirstOrDefault(t => typeof(IGameDefinition).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
                   ?? throw new InvalidOperationException("The game assembly defines no IGameDefinition.");
        return (IGameDefinition)Activator.CreateInstance(type)!;
    }
}
