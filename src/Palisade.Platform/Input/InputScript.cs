using System.Globalization;
using System.Numerics;

namespace Palisade.Platform;

/// <summary>
/// A short play written as text, fed to the game as its input (the desktop's <c>--script</c>), one
/// command a line, '#' starting a comment:
/// <c>wait SECONDS</c>; <c>click NAME</c> (a tap on the named control once it shows);
/// <c>expect NAME [SECONDS]</c> (go on once the named control shows);
/// <c>tap X Y</c> (fractions of the window from its bottom-left corner);
/// <c>tap-ground X Z</c> (the ground point under the main camera); <c>key NAME</c>.
/// Waiting for a control gives up after <see cref="DefaultPatience"/> seconds of real time, and the
/// script fails there with its line.
/// </summary>
public sealed class InputScript : IInputSource
{
    public const double DefaultPatience = 20;

    /// <summary>The longest script read (bytes): tens of thousands of lines.</summary>
    public const long MaxBytes = 1024 * 1024;

    private enum Verb { Wait, Click, Expect, Tap, TapGround, Key }

    private readonly record struct Command(int Line, Verb Verb, string Name, float X, float Y, double Seconds, Key Key);

    private readonly GameWorld _world;
    private readonly List<Command> _commands;
    private int _next;
    private double _started = double.NaN;
    private bool _releaseNext;
    private Vector2 _pointer;

    private InputScript(GameWorld world, List<Command> commands)
    {
        _world = world;
        _commands = commands;
    }

    /// <summary>Every command has run and the last tap has been let go.</summary>
    public bool Finished => Failure == null && _next >= _commands.Count && !_releaseNext;

    /// <summary>Why the script stopped short, with its line; null while it runs or once it finished.</summary>
    public string? Failure { get; private set; }

    /// <summary>Reads a script; a line it cannot read throws <see cref="FormatException"/> naming that line.</summary>
    public static InputScript Parse(string text, GameWorld world)
    {
        var commands = new List<Command>();
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            int space = line.IndexOf(' ');
            var verb = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            commands.Add(ParseCommand(i + 1, verb, rest));
        }
        return new InputScript(world, commands);
    }

    private static Command ParseCommand(int line, string verb, string rest)
    {
        var words = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (verb)
        {
            case "wait":
                return new Command(line, Verb.Wait, "", 0, 0, Number(line, words, 0, verb), default);
            case "click" when rest.Length > 0:
                return new Command(line, Verb.Click, rest, 0, 0, DefaultPatience, default);
            case "expect" when words.Length > 0:
                // The name may hold spaces; a last word that is a number is the patience.
                if (words.Length > 1 && double.TryParse(words[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                    return new Command(line, Verb.Expect, string.Join(' ', words[..^1]), 0, 0, Number(line, words, words.Length - 1, verb), default);
                return new Command(line, Verb.Expect, rest, 0, 0, DefaultPatience, default);
            case "tap" or "tap-ground" when words.Length == 2:
                return new Command(line, verb == "tap" ? Verb.Tap : Verb.TapGround, "", (float)Number(line, words, 0, verb), (float)Number(line, words, 1, verb), 0, default);
            case "key" when Enum.TryParse<Key>(rest, ignoreCase: true, out var key):
                return new Command(line, Verb.Key, rest, 0, 0, 0, key);
            default:
                throw new FormatException($"line {line}: cannot read '{(verb + " " + rest).Trim()}'.");
        }
    }

    private static double Number(int line, string[] words, int index, string verb) =>
        // Infinity and NaN read as numbers; waiting on either would never end.
        index < words.Length && double.TryParse(words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) && value >= 0
            ? value
            : throw new FormatException($"line {line}: '{verb}' needs a number that is not negative.");

    public void Poll(InputSnapshot snapshot)
    {
        snapshot.PointerPosition = _pointer;
        snapshot.PrimaryHeld = false;
        if (_releaseNext)
        {
            snapshot.PrimaryReleased = true;
            _releaseNext = false;
            return;
        }
        if (Failure != null || _next >= _commands.Count) return;

        var command = _commands[_next];
        if (double.IsNaN(_started)) _started = _world.RealTime;
        double waited = _world.RealTime - _started;
        switch (command.Verb)
        {
            case Verb.Wait:
                if (waited >= command.Seconds) Advance();
                break;
            case Verb.Key:
                snapshot.KeysPressed.Add(command.Key);
                Advance();
                break;
            case Verb.Tap:
                Press(snapshot, new Vector2(command.X * _world.ScreenWidth, command.Y * _world.ScreenHeight));
                break;
            case Verb.TapGround:
                if (Camera.main is { } camera)
                {
                    var p = camera.WorldToScreenPoint(new Vector3(command.X, 0f, command.Y));
                    Press(snapshot, new Vector2(p.X, p.Y));
                }
                else GiveUpAfter(command, waited, "no camera showed the ground");
                break;
            case Verb.Click or Verb.Expect:
                if (_world.Ui.FindPressableControl(command.Name) is { } rect)
                {
                    if (command.Verb == Verb.Click) Press(snapshot, rect.center);
                    else Advance();
                }
                else GiveUpAfter(command, waited, $"no control named '{command.Name}' showed");
                break;
        }
    }

    private void Press(InputSnapshot snapshot, Vector2 point)
    {
        _pointer = point;
        snapshot.PointerPosition = point;
        snapshot.PrimaryPressed = true;
        snapshot.PrimaryHeld = true;
        _releaseNext = true;
        Advance();
    }

    private void GiveUpAfter(Command command, double waited, string what)
    {
        if (waited > command.Seconds) Failure = $"line {command.Line}: {what} in {command.Seconds:0.#} s";
    }

    private void Advance()
    {
        _next++;
        _started = double.NaN;
    }
}
