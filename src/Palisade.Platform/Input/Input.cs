using System.Numerics;

namespace Palisade.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>Keys the game reacts to beyond the pointer. Plus and Minus stand for both the main and the keypad keys.</summary>
public enum Key
{
    Escape, F11, M, F3,
    Left, Right, Up, Down, W, A, S, D,
    Plus, Minus, PageUp, PageDown, Home, Tab, Delete, Enter, F1,
}

/// <summary>What a backend read from its devices for one frame.</summary>
public sealed class InputSnapshot
{
    public Vector2 PointerPosition;
    public bool PrimaryHeld;
    /// <summary>The primary button went down during this frame (also when it went up again in the same frame).</summary>
    public bool PrimaryPressed;
    public bool PrimaryReleased;
    /// <summary>Wheel movement this frame, in notches (positive away from the player).</summary>
    public float Scroll;
    public readonly List<Touch> Touches = new();
    public readonly HashSet<Key> KeysPressed = new();
    /// <summary>Keys held down at the end of the frame (a key pressed and let go within the frame is only in <see cref="KeysPressed"/>).</summary>
    public readonly HashSet<Key> KeysHeld = new();

    /// <summary>Drops what happened once (presses, releases, wheel, touches) and keeps what is held.</summary>
    public void ClearEdges()
    {
        PrimaryPressed = PrimaryReleased = false;
        Scroll = 0f;
        KeysPressed.Clear();
        Touches.Clear();
    }

    public void ClearEvents()
    {
        PrimaryPressed = PrimaryReleased = false;
        Scroll = 0f;
        KeysPressed.Clear();
        KeysHeld.Clear();
        Touches.Clear();
    }
}

/// <summary>Where the input of a frame comes from: the desktop's mouse and keyboard, or a script.</summary>
public interface IInputSource
{
    /// <summary>Fills the snapshot for the frame about to run.</summary>
    void Poll(InputSnapshot snapshot);
}

/// <summary>The input of the current frame, as the game reads it.</summary>
public sealed class InputState
{
    private readonly InputSnapshot _snapshot = new();
    private Touch[] _touches = Array.Empty<Touch>();

    public IInputSource? Source { get; set; }

    /// <summary>Answers whether a screen point lies over an interface control that takes pointer presses.</summary>
    public Func<Vector2, bool>? ControlHitTest { get; set; }

    /// <summary>Runs after the snapshot is read and before any Update: the interface handles its presses here.</summary>
    public event Action? AfterPoll;

    internal void BeginFrame(GameWorld world)
    {
        _snapshot.ClearEvents();
        Source?.Poll(_snapshot);
        _touches = _snapshot.Touches.ToArray();
        AfterPoll?.Invoke();
    }

    // A further frame within the same frame shown: what is held stays held, nothing is pressed again.
    internal void RepeatFrame()
    {
        _snapshot.ClearEdges();
        _touches = Array.Empty<Touch>();
    }

    public Vector2 mousePosition => _snapshot.PointerPosition;
    public bool GetMouseButtonDown(int button) => button == 0 && _snapshot.PrimaryPressed;
    public bool GetMouseButton(int button) => button == 0 && (_snapshot.PrimaryHeld || _snapshot.PrimaryPressed);
    public bool GetMouseButtonUp(int button) => button == 0 && _snapshot.PrimaryReleased;
    public int touchCount => _touches.Length;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> touches => _touches;
    public bool GetKeyDown(Key key) => _snapshot.KeysPressed.Contains(key);
    /// <summary>Whether the key is held this frame (also the frame it went down).</summary>
    public bool GetKey(Key key) => _snapshot.KeysHeld.Contains(key) || _snapshot.KeysPressed.Contains(key);

    /// <summary>Axis values by name; "Mouse ScrollWheel" is the wheel (0.1 per notch, as the camera expects).</summary>
    public float GetAxis(string axis) => axis == "Mouse ScrollWheel" ? _snapshot.Scroll * 0.1f : 0f;

    /// <summary>Whether the pointer (or the given finger) is over an interface control.</summary>
    public bool IsPointerOverControl(int fingerId = -1)
    {
        if (ControlHitTest == null) return false;
        if (fingerId < 0) return ControlHitTest(_snapshot.PointerPosition);
        foreach (var t in _touches)
            if (t.fingerId == fingerId) return ControlHitTest(t.position);
        return false;
    }
}

/// <summary>The system clipboard, for text. The headless host keeps it in memory.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; "" when there is none or it holds no text.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard of the game's own, for hosts without a system one.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
