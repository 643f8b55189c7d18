using Palisade.Data;
using Palisade.Platform;
using Palisade.Platform.Raylib;
using Palisade.Scenes;
using Palisade.Village;
using RL = Raylib_cs;

namespace Palisade.Bench;

/// <summary>
/// The default village in a real 1280 × 720 Raylib window (needs a display, e.g. Xvfb), run on a
/// fixed frame step until the curtain has lifted, so every run draws the same frame.
/// </summary>
public sealed class DesktopVillage : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public readonly GameHost Host;
    public readonly RaylibRenderer Renderer;
    private readonly string _folder;

    public DesktopVillage()
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(1280, 720, "Palisade bench");
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run under a display (Xvfb)");
        _folder = Path.Combine(Path.GetTempPath(), "palisade-bench-" + Guid.NewGuid().ToString("N"));
        Renderer = new RaylibRenderer();
        Host = new GameHost(new HostOptions { DataFolder = _folder, Seed = 1, Game = new PalisadeGame(), RecordDrawList = false },
            Renderer, new SilentAudioDevice(), new RaylibInput());
        Host.MakeCurrent();
        Host.World.Scenes.Load("village");
        for (int i = 0; i < 1800 && !(SceneManager.instance != null && SceneManager.instance.GetAllItems().Count > 100); i++) Step();
        for (int i = 0; i < 300; i++) Step(); // five seconds: the curtain is gone
    }

    public void Step() => Host.RunFrame(FrameSeconds, FrameSeconds);

    /// <summary>Draws the last frame again, unchanged, into a PNG.</summary>
    public void Capture(string path)
    {
        Renderer.CapturePath = path;
        Renderer.Render(Host.Frame);
    }

    public void Dispose()
    {
        Renderer.Dispose();
        RL.Raylib.CloseWindow();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
