using System.Numerics;
using RL = Raylib_cs;

namespace Palisade.Platform.Raylib;

/// <summary>
/// The mouse, wheel, keys and (where the window gets them) touches, read from Raylib once a frame.
/// Positions are turned into our screen points: pixels, origin bottom-left, y up.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (RL.KeyboardKey raylib, Key key)[] Keys =
    {
        (RL.KeyboardKey.Escape, Key.Escape),
        (RL.KeyboardKey.F11, Key.F11),
        (RL.KeyboardKey.M, Key.M),
        (RL.KeyboardKey.F3, Key.F3),
        (RL.KeyboardKey.Left, Key.Left),
        (RL.KeyboardKey.Right, Key.Right),
        (RL.KeyboardKey.Up, Key.Up),
        (RL.KeyboardKey.Down, Key.Down),
        (RL.KeyboardKey.W, Key.W),
        (RL.KeyboardKey.A, Key.A),
        (RL.KeyboardKey.S, Key.S),
        (RL.KeyboardKey.D, Key.D),
        // On most layouts + shares its key with =; both that key and the keypad's count.
        (RL.KeyboardKey.Equal, Key.Plus),
        (RL.KeyboardKey.KpAdd, Key.Plus),
        (RL.KeyboardKey.Minus, Key.Minus),
        (RL.KeyboardKey.KpSubtract, Key.Minus),
        (RL.KeyboardKey.PageUp, Key.PageUp),
        (RL.KeyboardKey.PageDown, Key.PageDown),
        (RL.KeyboardKey.Home, Key.Home),
        (RL.KeyboardKey.Tab, Key.Tab),
        (RL.KeyboardKey.Delete, Key.Delete),
        (RL.KeyboardKey.Enter, Key.Enter),
        (RL.KeyboardKey.KpEnter, Key.Enter),
        (RL.KeyboardKey.F1, Key.F1),
    };

    private Dictionary<int, Vector2> _previous = new();
    private Dictionary<int, Vector2> _current = new();

    public void Poll(InputSnapshot snapshot)
    {
        int height = RL.Raylib.GetScreenHeight();
        var mouse = RL.Raylib.GetMousePosition();
        snapshot.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        snapshot.PrimaryHeld = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        snapshot.PrimaryPressed = RL.Raylib.IsMouseButtonPressed(RL.MouseButton.Left);
        snapshot.PrimaryReleased = RL.Raylib.IsMouseButtonReleased(RL.MouseButton.Left);
        // The vertical wheel only: Raylib's single-number wheel answers whichever axis moved more, so
        // a tilted wheel or a sideways swipe on a touchpad would zoom the view.
        snapshot.Scroll = RL.Raylib.GetMouseWheelMoveV().Y;
        // Raylib queues every key that went down since the last frame, so a tap shorter than a frame
        // still counts (its pressed-edge test would miss a key that is already up again).
        for (int guard = 0; guard < 64; guard++)
        {
            var pressed = (RL.KeyboardKey)RL.Raylib.GetKeyPressed();
            if (pressed == RL.KeyboardKey.Null) break;
            foreach (var (raylib, key) in Keys)
                if (raylib == pressed) snapshot.KeysPressed.Add(key);
        }
        foreach (var (raylib, key) in Keys)
            if (RL.Raylib.IsKeyDown(raylib)) snapshot.KeysHeld.Add(key);
        PollTouches(snapshot, height, snapshot.PrimaryHeld);
    }

    private void PollTouches(InputSnapshot snapshot, int height, bool mouseHeld)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        int count = RL.Raylib.GetTouchPointCount();
        // On the desktop a held mouse button shows up as one touch point: that is the mouse, which
        // the game reads itself, so only several points (or one without the mouse) are real fingers.
        if (count > 1 || (count == 1 && !mouseHeld))
        {
            for (int i = 0; i < count; i++)
            {
                var p = RL.Raylib.GetTouchPosition(i);
                _current[RL.Raylib.GetTouchPointId(i)] = new Vector2(p.X, height - p.Y);
            }
        }
        foreach (var (id, position) in _current)
        {
            if (!_previous.TryGetValue(id, out var before))
            {
                snapshot.Touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
                continue;
            }
            var delta = position - before;
            snapshot.Touches.Add(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        foreach (var (id, position) in _previous)
            if (!_current.ContainsKey(id)) snapshot.Touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
    }
}
