using System.Diagnostics;
using RL = Raylib_cs;

namespace Palisade.Platform.Raylib;

/// <summary>What the desktop run does beyond playing: screenshots, fixed runs, measurements.</summary>
public sealed class DesktopOptions
{
    public required HostOptions Host { get; init; }
    /// <summary>The scene to open; null opens the game's first scene.</summary>
    public string? Scene { get; init; }
    /// <summary>Save the screen to this PNG after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Run this many frames, then exit (0: until the window is closed).</summary>
    public int Frames { get; init; }
    /// <summary>Run this many seconds, then print the frame rate and exit (0: off).</summary>
    public double BenchmarkSeconds { get; init; }
    /// <summary>At the end, fail (exit code 3) on what <see cref="RunCheck"/> calls a broken game.</summary>
    public bool Check { get; init; }
    /// <summary>Play this script (<see cref="InputScript"/>) instead of the mouse and keyboard; the run ends with it.</summary>
    public string? ScriptText { get; init; }
    public string Title { get; init; } = "Palisade";
}

/// <summary>
/// The desktop window and its loop: a resizable 1280 × 720 window (no high-DPI scaling: the game
/// lays out for the window's pixels itself), VSync, frame time = the measured length of the last
/// frame capped at 0.1 s. F11 toggles full screen, M mutes, F3 shows the frame rate; Escape is left
/// to the game, and closing the window ends the loop.
/// </summary>
public static class DesktopHost
{
    private const float MaxFrameTime = 0.1f;

    /// <summary>The exit code when the data folder is a file or cannot be made or written.</summary>
    public const int UnusableDataFolderExitCode = 4;

    /// <summary>Opens the window, runs the game and returns the process exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        // Beside the window's opening, which is spent waiting on the graphics driver.
        var contentRoot = options.Host.ContentRoot ?? ContentStore.DefaultRoot;
        _ = Task.Run(() => TextRasterizer.WarmUp(contentRoot));
        if (!OpenWindow(options, out var error))
        {
            Console.Error.WriteLine($"Palisade cannot open its window: {error}");
            return 1;
        }
        RaylibRenderer? renderer = null;
        RaylibAudioDevice? audio = null;
        try
        {
            renderer = new RaylibRenderer();
            audio = new RaylibAudioDevice();
            return Loop(options, renderer, audio);
        }
        catch (DataFolderException e)
        {
            // Said plainly: it is the player's folder, not a fault of the game.
            Console.Error.WriteLine(e.Message);
            return UnusableDataFolderExitCode;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Palisade stopped: {e}");
            return 1;
        }
        finally
        {
            renderer?.Dispose();
            audio?.Dispose();
            RL.Raylib.CloseWindow();
        }
    }

    private static bool OpenWindow(DesktopOptions options, out string error)
    {
        if (X11Display.Problem() is { } problem)
        {
            error = problem;
            return false;
        }
        error = "";
        try
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint);
            RL.Raylib.InitWindow(options.Host.Width, options.Host.Height, options.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"the Raylib library cannot be loaded ({e.Message}).";
            return false;
        }
        if (!RL.Raylib.IsWindowReady())
        {
            error = "the graphics system refused to create an OpenGL 3.3 window (see the messages above).";
            return false;
        }
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null); // Escape belongs to the game
        RL.Raylib.SetWindowMinSize(320, 180);
        return true;
    }

    private static int Loop(DesktopOptions options, RaylibRenderer renderer, RaylibAudioDevice audio)
    {
        var hostOptions = new HostOptions
        {
            DataFolder = options.Host.DataFolder,
            Seed = options.Host.Seed,
            Width = RL.Raylib.GetScreenWidth(),
            Height = RL.Raylib.GetScreenHeight(),
            ContentRoot = options.Host.ContentRoot,
            Game = options.Host.Game,
            LogToFile = options.Host.LogToFile,
            RecordDrawList = false,
        };
        var host = new GameHost(hostOptions, renderer, audio, new RaylibInput());
        var world = host.World;
        world.Clipboard = new RaylibClipboard();
        var errors = new ErrorEcho(world.Log);

        var scene = options.Scene ?? host.Game.FirstScene;
        if (!world.Scenes.Has(scene))
        {
            Console.Error.WriteLine($"There is no scene named '{scene}'. Scenes: {string.Join(", ", world.Scenes.Names)}.");
            return 2;
        }
        host.MakeCurrent();
        InputScript? script = null;
        if (options.ScriptText != null)
        {
            try { script = InputScript.Parse(options.ScriptText, world); }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"The script cannot be read: {e.Message}");
                return 2;
            }
            world.Input.Source = script;
        }
        world.Scenes.Load(scene);

        int framesToRun = options.Frames > 0 ? options.Frames : options.ScreenshotPath != null && script == null ? 1 : 0;
        var clock = Stopwatch.StartNew();
        var stats = new FrameStats();
        var bench = options.BenchmarkSeconds > 0 ? new FrameStats() : null;
        double benchStart = -1;
        double last = clock.Elapsed.TotalSeconds;
        float frameTime = 1f / 60f, realTime = 1f / 60f;
        int frame = 0;

        while (!RL.Raylib.WindowShouldClose())
        {
            world.ScreenWidth = Math.Max(1, RL.Raylib.GetScreenWidth());
            world.ScreenHeight = Math.Max(1, RL.Raylib.GetScreenHeight());
            frame++;
            // A script that has run its course (or failed) ends the run with one more frame for the screenshot.
            bool lastFrame = (framesToRun > 0 && frame >= framesToRun) || script is { Finished: true } || script?.Failure != null;
            if (lastFrame && options.ScreenshotPath != null) renderer.CapturePath = options.ScreenshotPath;
            if (lastFrame && options.Check) renderer.KeepCapturedPixels = true;

            host.RunFrame(frameTime, realTime);
            HandleHostKeys(world.Input, renderer, audio);
            audio.Update();
            errors.Flush();

            double now = clock.Elapsed.TotalSeconds;
            realTime = (float)(now - last);
            last = now;
            frameTime = Math.Min(realTime, MaxFrameTime);
            stats.Add(realTime);

            if (bench != null)
            {
                // Half a second to settle (the scene load and first uploads) before measuring.
                if (benchStart < 0 && now >= 0.5) benchStart = now;
                else if (benchStart >= 0) bench.Add(realTime);
                if (benchStart >= 0 && now - benchStart >= options.BenchmarkSeconds) break;
            }
            if (lastFrame) break;
        }

        world.Log.Info($"Desktop run: {stats.Describe()}, window {world.ScreenWidth}×{world.ScreenHeight}.");
        errors.Flush();
        if (bench != null)
            Console.WriteLine($"Benchmark '{scene}' at {world.ScreenWidth}×{world.ScreenHeight}: {bench.Describe()}.");
        if (options.ScreenshotPath != null)
        {
            if (renderer.CaptureSucceeded != true)
            {
                Console.Error.WriteLine($"The screenshot could not be written to {options.ScreenshotPath}.");
                return 1;
            }
            Console.WriteLine($"Screenshot saved to {Path.GetFullPath(options.ScreenshotPath)} after {frame} frames, " +
                              $"drawn {renderer.CapturedAfterStart:0.000} s after the process started.");
        }
        if (script != null)
        {
            if (!script.Finished)
            {
                Console.Error.WriteLine($"The script stopped at {script.Failure ?? "its end was not reached"}.");
                return 4;
            }
            Console.WriteLine($"The script ran to its end in {frame} frames.");
        }
        if (options.Check)
        {
            var problems = RunCheck.Problems(world.Log, host.Game, renderer.CapturedPixels);
            foreach (var problem in problems) Console.Error.WriteLine($"Check failed: {problem}.");
            if (problems.Count > 0) return 3;
            Console.WriteLine($"Check passed after {frame} frames.");
        }
        return 0;
    }

    // Read from the frame's input, which catches key taps shorter than a frame.
    private static void HandleHostKeys(InputState input, RaylibRenderer renderer, RaylibAudioDevice audio)
    {
        if (input.GetKeyDown(Key.F11)) RL.Raylib.ToggleBorderlessWindowed();
        if (input.GetKeyDown(Key.M)) audio.MasterVolume = audio.MasterVolume > 0f ? 0f : 1f;
        renderer.SoundOff = audio.MasterVolume <= 0f;
        if (input.GetKeyDown(Key.F3)) renderer.ShowFps = !renderer.ShowFps;
    }

    /// <summary>Copies the error lines of the game's log to standard error as they appear.</summary>
    private sealed class ErrorEcho
    {
        private readonly GameLog _log;
        private int _seen;

        public ErrorEcho(GameLog log) => _log = log;

        public void Flush()
        {
            var lines = _log.Lines;
            // The log drops its oldest half when it grows long.
            while (_seen > lines.Count) _seen = Math.Max(0, _seen - 10000);
            for (; _seen < lines.Count; _seen++)
                if (lines[_seen].Level == GameLog.Level.Error) Console.Error.WriteLine(lines[_seen].ToString());
        }
    }

    /// <summary>Frame lengths, for the frame rate reported on exit and by benchmarks.</summary>
    private sealed class FrameStats
    {
        private readonly List<float> _lengths = new();

        public void Add(float seconds) => _lengths.Add(seconds);

        public string Describe()
        {
            if (_lengths.Count == 0) return "no frames";
            double total = _lengths.Sum(x => (double)x);
            var sorted = _lengths.OrderBy(x => x).ToArray();
            float Percentile(double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
            return $"{_lengths.Count} frames in {total:0.00} s, {_lengths.Count / total:0.0} fps on average, " +
                   $"frame time {total / _lengths.Count * 1000:0.00} ms average, {Percentile(0.5) * 1000:0.00} ms median, " +
                   $"{Percentile(0.99) * 1000:0.00} ms 99th percentile, {sorted[^1] * 1000:0.00} ms longest";
        }
    }
}

/// <summary>The system clipboard through Raylib; a clipboard without text reads "".</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        try
        {
            return RL.Raylib.GetClipboardText_() ?? "";
        }
        catch (Exception e) when (e is ArgumentException or NullReferenceException)
        {
            return "";
        }
    }

    public void SetText(string text) => RL.Raylib.SetClipboardText(text);
}
