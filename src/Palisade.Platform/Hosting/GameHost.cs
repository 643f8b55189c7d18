using System.Reflection;
using System.Runtime.InteropServices;

namespace Palisade.Platform;

/// <summary>The game as the host sees it: its scenes and the one it opens with.</summary>
public interface IGameDefinition
{
    void RegisterScenes(SceneDirector scenes);
    string FirstScene { get; }

    /// <summary>What is plainly wrong with the running game, in one line each, for a checked run; nothing by default.</summary>
    IEnumerable<string> Problems() => [];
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
    /// <summary>The game to run; passed in, so that nothing is looked up by reflection (the trimmed build keeps no list of types).</summary>
    public required IGameDefinition Game { get; init; }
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
    // Made once: a method group handed over each frame would be a new delegate each frame.
    private readonly Action _draw;
    public readonly IGameDefinition Game;

    public GameHost(HostOptions options, IRenderer? renderer, IAudioDevice audio, IInputSource input)
    {
        // The folder is checked (made, written) before the log file's path is taken from it.
        var root = options.DataFolder ?? DataFolder.DefaultRoot;
        var data = new DataFolder(root) { LogFilePath = options.LogToFile ? Path.Combine(Path.GetFullPath(root), "palisade.log") : null };
        World = new GameWorld(data, options.Seed, audio, options.ContentRoot)
        {
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        };
        World.Input.Source = input;
        _renderer = renderer;
        _buildFrames = renderer != null || options.RecordDrawList;
        _draw = Draw;
        Game = options.Game;
        World.Log.Info($"{GameVersion.Describe(Game.GetType().Assembly)} on .NET {Environment.Version}, {RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture}).");
        Game.RegisterScenes(World.Scenes);
    }

    /// <summary>Makes this host's world the running one (static instances belong to it).</summary>
    public void MakeCurrent() => GameWorld.Current = World;

    /// <summary>Runs one frame of the given length (seconds of game time) and real length.</summary>
    public void RunFrame(float deltaTime, float realDeltaTime)
    {
        MakeCurrent();
        var draw = _buildFrames ? _draw : null;
        var playback = World.Playback;
        if (playback == null)
        {
            World.RunFrame(deltaTime, realDeltaTime, draw);
            return;
        }
        int steps = playback.Paused ? 0 : Math.Min(playback.Speed, playback.Count - playback.Played);
        // A paused frame loads nothing: a scene asked for meanwhile would wait for the pause to end.
        if (steps == 0 && !playback.Finished && !World.Scenes.IsLoadPending)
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
}

/// <summary>The version a build carries (Directory.Build.props), as the window title and the log show it.</summary>
public static class GameVersion
{
    /// <summary>The version number alone, such as "1.0.0".</summary>
    public static string Of(Assembly assembly)
    {
        var full = Full(assembly);
        int plus = full.IndexOf('+');
        return plus >= 0 ? full[..plus] : full;
    }

    /// <summary>The assembly's name and its whole version, with the source revision the build recorded.</summary>
    public static string Describe(Assembly assembly) => $"{assembly.GetName().Name} {Full(assembly)}";

    private static string Full(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? assembly.GetName().Version?.ToString()
        ?? "0.0.0";
}
