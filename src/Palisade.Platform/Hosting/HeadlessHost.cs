using System.Numerics;

namespace Palisade.Platform;

/// <summary>
/// The game without a window: fixed 1/60 s frames, a manual clock, scripted pointer and touches, a
/// renderer that records the draw lists and an audio device that records what plays. The same seed
/// and the same script give the same frames.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly GameHost _host;
    private readonly ScriptedInput _input = new();

    public HeadlessHost(HostOptions options)
    {
        _host = new GameHost(options, renderer: null, new SilentAudioDevice(), _input);
        Pointer = new ScriptedPointer(this, _input);
        Touches = new ScriptedTouches(this, _input);
        Keys = new ScriptedKeys(this, _input);
    }

    public GameWorld World => _host.World;
    public ScriptedPointer Pointer { get; }
    public ScriptedTouches Touches { get; }
    public ScriptedKeys Keys { get; }

    /// <summary>The lines written to the log so far.</summary>
    public IReadOnlyList<GameLog.Line> Log => World.Log.Lines;

    /// <summary>What the last frame drew in the world, in drawing order.</summary>
    public IReadOnlyList<DrawCommand> DrawList => _host.Frame.World;

    /// <summary>What the last frame drew on the screen canvas, in drawing order.</summary>
    public IReadOnlyList<UiDrawCommand> UiDrawList => _host.Frame.Ui;

    /// <summary>The clips started so far.</summary>
    public IReadOnlyList<PlayedSound> Sounds => World.Audio.Played;

    /// <summary>Asks for a scene and runs frames until it is loaded (the load happens at the start of the next frame).</summary>
    public void LoadScene(string name)
    {
        _host.MakeCurrent();
        World.Scenes.Load(name);
        if (World.Scenes.ActiveScene != name && !World.Scenes.IsLoadPending)
            throw new InvalidOperationException($"There is no scene named '{name}'.");
        Step(1);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _host.RunFrame(FrameSeconds, FrameSeconds);
    }

    /// <summary>Advances game (and real) time frame by frame.</summary>
    public void RunSeconds(float seconds) => Step(Math.Max(0, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f)));

    /// <summary>Runs frames until the condition holds; fails with the description after maxSeconds of game time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string description)
    {
        _host.MakeCurrent();
        int frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i <= frames; i++)
        {
            if (condition()) return;
            Step(1);
        }
        if (condition()) return;
        throw new TimeoutException($"Timed out after {maxSeconds} s waiting for: {description}");
    }

    /// <summary>The screen pixel of a world point through the scene's main camera.</summary>
    public Vector2 WorldToScreen(Vector3 worldPoint)
    {
        _host.MakeCurrent();
        var camera = Camera.main ?? throw new InvalidOperationException("The scene has no camera.");
        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses a named, visible control: a tap at its centre, through the real input path.</summary>
    public void Click(string controlName)
    {
        _host.MakeCurrent();
        var rect = World.Ui.FindPressableControl(controlName)
                   ?? throw new InvalidOperationException($"No visible control named '{controlName}'.");
        Pointer.Tap(rect.center);
    }

    /// <summary>
    /// Takes the world down as closing the game would: every object is destroyed, so that the static
    /// instances its components set (the help window, the managers) do not outlive it into the next host.
    /// </summary>
    public void Dispose()
    {
        var other = GameWorld.HasCurrent && GameWorld.Current != World ? GameWorld.Current : null;
        _host.MakeCurrent();
        World.DestroyAll();
        GameWorld.Current = other!;
    }
}

internal sealed class ScriptedInput : IInputSource
{
    public Vector2 Position;
    public bool Held;
    public bool Pressed, Released;
    public float Scroll;
    public readonly List<Touch> Touches = new();
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<Key> HeldKeys = new();

    public void Poll(InputSnapshot s)
    {
        s.PointerPosition = Position;
        s.PrimaryHeld = Held;
        s.PrimaryPressed = Pressed;
        s.PrimaryReleased = Released;
        s.Scroll = Scroll;
        s.Touches.AddRange(Touches);
        foreach (var k in Keys) s.KeysPressed.Add(k);
        foreach (var k in HeldKeys) s.KeysHeld.Add(k);
        Pressed = Released = false;
        Scroll = 0;
        Touches.Clear();
        Keys.Clear();
    }
}

/// <summary>A scripted input device: it sets what the next frame's poll reads and runs the frames it describes.</summary>
public abstract class ScriptedDevice
{
    private protected readonly HeadlessHost _host;
    private protected readonly ScriptedInput _input;

    private protected ScriptedDevice(HeadlessHost host, ScriptedInput input)
    {
        _host = host;
        _input = input;
    }
}

/// <summary>The mouse, scripted. Each call runs the frames it describes.</summary>
public sealed class ScriptedPointer : ScriptedDevice
{
    internal ScriptedPointer(HeadlessHost host, ScriptedInput input) : base(host, input) { }

    public Vector2 Position => _input.Position;
    public bool IsHeld => _input.Held;

    /// <summary>Moves to the point and presses the primary button; runs one frame.</summary>
    public void Press(Vector2 screenPoint)
    {
        _input.Position = screenPoint;
        _input.Held = true;
        _input.Pressed = true;
        _host.Step(1);
    }

    /// <summary>Moves to the point in equal steps, one frame each (the button stays as it is).</summary>
    public void MoveTo(Vector2 screenPoint, int frames = 1)
    {
        var from = _input.Position;
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            _input.Position = Vector2.Lerp(from, screenPoint, i / (float)frames);
            _host.Step(1);
        }
    }

    /// <summary>Releases the primary button where the pointer is; runs one frame.</summary>
    public void Release()
    {
        _input.Held = false;
        _input.Released = true;
        _host.Step(1);
    }

    /// <summary>Press and release at a point: two frames.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Press(screenPoint);
        Release();
    }

    /// <summary>Turns the wheel by a number of notches (positive away from the player); runs one frame.</summary>
    public void Scroll(float notches)
    {
        _input.Scroll = notches;
        _host.Step(1);
    }
}

/// <summary>Fingers on the screen, scripted for multi-touch gestures.</summary>
public sealed class ScriptedTouches : ScriptedDevice
{
    internal ScriptedTouches(HeadlessHost host, ScriptedInput input) : base(host, input) { }

    /// <summary>The touches of the next frame; runs that frame.</summary>
    public void Set(params Touch[] touches)
    {
        _input.Touches.AddRange(touches);
        _host.Step(1);
    }
}

/// <summary>Key presses, scripted.</summary>
public sealed class ScriptedKeys : ScriptedDevice
{
    internal ScriptedKeys(HeadlessHost host, ScriptedInput input) : base(host, input) { }

    /// <summary>Presses a key for one frame.</summary>
    public void Press(Key key)
    {
        _input.Keys.Add(key);
        _host.Step(1);
    }

    /// <summary>Puts a key down and keeps it held, without running a frame, until <see cref="Up"/>.</summary>
    public void Down(Key key)
    {
        _input.Keys.Add(key);
        _input.HeldKeys.Add(key);
    }

    /// <summary>Lets go of a key put down with <see cref="Down"/>, without running a frame.</summary>
    public void Up(Key key) => _input.HeldKeys.Remove(key);

    /// <summary>Presses a key and holds it down for a number of frames (the press included), then lets go.</summary>
    public void Hold(Key key, int frames)
    {
        _input.Keys.Add(key);
        _input.HeldKeys.Add(key);
        _host.Step(Math.Max(1, frames));
        _input.HeldKeys.Remove(key);
    }
}
