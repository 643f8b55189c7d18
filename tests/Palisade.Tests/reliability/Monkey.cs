using System.Numerics;
using Palisade.Campaign;
using Palisade.Input;
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Tests.Village;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Reliability;

/// <summary>
/// A player who presses anything: from a seed, random but plausible input (taps and drags anywhere,
/// on the controls on screen and on the items, long presses, the wheel, pinches, the game's keys,
/// waits of any length) through a tour of every scene, checking after every step what must always
/// hold. The same seed gives the same run, so a failure names the seed and the step to replay.
/// </summary>
public sealed class Monkey : IDisposable
{
    /// <summary>The scenes the tour loads in turn; the monkey's own presses may take it elsewhere in between.</summary>
    public static readonly string[] Tour = ["village", "main", "language", "attack1", "village", "attack2", "main", "attack3"];

    private static readonly Key[] GameKeys =
    [
        Key.Escape, Key.Left, Key.Right, Key.Up, Key.Down, Key.W, Key.A, Key.S, Key.D,
        Key.Plus, Key.Minus, Key.PageUp, Key.PageDown, Key.Home, Key.Tab, Key.Delete, Key.Enter, Key.F1,
    ];

    // Refusals the game states and logs as errors when the player asks for what cannot be: not faults.
    private static readonly string[] StatedRefusals =
    [
        "There is no room left on the ground for an item of",
        "There is no free cell left on the ground to walk to.",
    ];

    private static readonly (int, int)[] ScreenSizes = [(1280, 720), (1280, 720), (1920, 1080), (800, 600), (1366, 768), (640, 1136)];

    public readonly int Seed;
    public readonly string DataFolder = VillageHost.NewDataFolder();
    public readonly HeadlessHost Host;
    private readonly Random _random;
    private readonly Queue<string> _recent = new();
    private int _logChecked;
    private int _step;
    private GameObject? _transition;
    private double _transitionSince;

    public Monkey(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
        // Windows of other sizes: the layout scales, and every point the monkey picks is on this screen.
        var (width, height) = ScreenSizes[seed % ScreenSizes.Length];
        Host = new HeadlessHost(new HostOptions { DataFolder = DataFolder, Seed = seed, Game = new PalisadeGame(), RecordDrawList = false, Width = width, Height = height });
    }

    public string Scene => Host.World.Scenes.ActiveScene;

    /// <summary>Runs the tour with this many steps in each of its stops; throws, naming the seed and the step, at the first broken rule.</summary>
    public void Run(int stepsPerScene, int stopAfterStep = int.MaxValue)
    {
        foreach (var scene in Tour)
        {
            if (_step >= stopAfterStep) return;
            Do(() => Enter(scene));
            for (int i = 0; i < stepsPerScene && _step < stopAfterStep; i++) Do(Act);
        }
    }

    /// <summary>How often each control was tapped, for judging what a run reached.</summary>
    public readonly SortedDictionary<string, int> Pressed = new(StringComparer.Ordinal);

    /// <summary>The last twelve steps, each with what it did, for replaying a failure by hand.</summary>
    public IReadOnlyCollection<string> RecentSteps => _recent;

    private void Do(Func<string> action)
    {
        _step++;
        string done;
        try
        {
            done = action();
        }
        catch (Exception e)
        {
            throw Failure($"the step threw {e}");
        }
        _recent.Enqueue($"{_step}: {done} [{Scene}]");
        foreach (var word in done.Split(' ', ','))
            if (word.EndsWith("Button", StringComparison.Ordinal)) Pressed[word] = Pressed.GetValueOrDefault(word) + 1;
        if (_recent.Count > 12) _recent.Dequeue();
        try
        {
            Check();
        }
        catch (Exception e)
        {
            throw Failure(e.Message);
        }
    }

    private Exception Failure(string what) => new Xunit.Sdk.XunitException(
        $"monkey seed {Seed}, step {_step} in \"{Scene}\" (replay with PALISADE_MONKEY_SEEDS={Seed}): {what}\nthe last steps:\n  {string.Join("\n  ", _recent)}");

    private string Enter(string scene)
    {
        // A raid is only worth a visit with knights to send, as a purchase in the kingdom would have left them.
        var store = Host.World.Settings;
        if (scene.StartsWith("attack", StringComparison.Ordinal) && store.GetInt(CampaignKeys.TotalTroops) < 1)
            store.SetInt(CampaignKeys.TotalTroops, _random.Next(1, CampaignKeys.TroopLimit + 1));
        // Half the visits to the kingdom come after the tutorial and some raids, so that knights are bought.
        if (scene == CampaignKeys.MainScene && store.GetInt(CampaignKeys.TutorialFinished) != 1 && _random.Next(2) == 0)
            store.SetInts((CampaignKeys.TutorialFinished, 1), (CampaignKeys.Gold, store.GetInt(CampaignKeys.Gold) + _random.Next(0, 800)));
        Host.LoadScene(scene);
        Host.RunSeconds(SceneEnteringWindowScript.HalfDuration * 2f + 0.1f);
        return $"load {scene}";
    }

    private Vector2 Screen => new(Host.World.ScreenWidth, Host.World.ScreenHeight);

    private Vector2 AnyPoint() => new(_random.NextSingle() * Screen.X, _random.NextSingle() * Screen.Y);

    private Vector2 Near(Vector2 at, float reach) => at + new Vector2((_random.NextSingle() * 2f - 1f) * reach, (_random.NextSingle() * 2f - 1f) * reach);

    /// <summary>A point somewhere on a control shown now, or null when none is.</summary>
    private (string name, Vector2 at)? AnyControl(bool newest = false)
    {
        var names = Host.World.FindComponents<Button>()
            .Where(b => b.Exists() && b.IsInteractable())
            .Select(b => b.gameObject.name).Distinct().ToList();
        // Objects come in creation order: half the time one of the newest controls, those of the window opened last.
        var shown = names.Select(n => (n, rect: Host.World.Ui.FindPressableControl(n))).Where(c => c.rect != null).ToList();
        if (shown.Count == 0) return null;
        int fromTheNewest = Math.Min(shown.Count, 6);
        var (name, rect) = newest || _random.Next(2) == 0 ? shown[shown.Count - 1 - _random.Next(fromTheNewest)] : shown[_random.Next(shown.Count)];
        var r = rect!.Value;
        return (name, new Vector2(r.x + r.width * (0.1f + 0.8f * _random.NextSingle()), r.y + r.height * (0.1f + 0.8f * _random.NextSingle())));
    }

    /// <summary>The screen point of a random item of the village, or null outside it.</summary>
    private Vector2? AnyItem()
    {
        if (Scene != "village" || SceneManager.instance is not { } scene) return null;
        // A kind first, then one of its items: the one barrack is as likely as any of the many walls and trees.
        var kinds = scene.GetAllItems().Where(i => i.gameObject.Exists())
            .Select(i => (i.itemData.name, at: Host.WorldToScreen(i.GetCenterPosition())))
            .Where(i => i.at.X >= 0f && i.at.Y >= 0f && i.at.X < Screen.X && i.at.Y < Screen.Y)
            .GroupBy(i => i.name).ToList();
        if (kinds.Count == 0) return null;
        var kind = kinds[_random.Next(kinds.Count)].ToList();
        return kind[_random.Next(kind.Count)].at;
    }

    private string Act()
    {
        var pointer = Host.Pointer;
        switch (_random.Next(20))
        {
            case 0:
            case 1:
                {
                    var at = AnyPoint();
                    pointer.Tap(at);
                    return $"tap {P(at)}";
                }
            case 2:
            case 3:
            case 4:
            case 5:
                {
                    if (AnyControl() is not { } control) goto case 0;
                    return $"tap {TapControl(control)}" + FollowUp();
                }
            case 6:
            case 7:
                {
                    if (AnyItem() is not { } at) goto case 0;
                    pointer.Tap(at);
                    if (_random.Next(3) == 0)
                    {
                        // The item just selected, moved: onto others, off the ground, back where it was.
                        var to = _random.Next(4) == 0 ? at : Near(at, 350f);
                        int frames = _random.Next(2, 40);
                        Host.Step(_random.Next(1, 20));
                        pointer.Press(at);
                        pointer.MoveTo(to, frames);
                        pointer.Release();
                        return $"tap item at {P(at)} and move it to {P(to)} in {frames} frames";
                    }
                    return $"tap item at {P(at)}" + FollowUp();
                }
            case 8:
            case 9:
                {
                    // A drag from an item, a control or anywhere, to anywhere: moves, pans, scroll views.
                    var from = _random.Next(3) switch { 0 => AnyItem(), 1 => AnyControl()?.at, _ => null } ?? AnyPoint();
                    var to = _random.Next(4) == 0 ? AnyPoint() : Near(from, 300f);
                    int frames = _random.Next(1, 40);
                    pointer.Press(from);
                    pointer.MoveTo(to, frames);
                    int hold = _random.Next(3) == 0 ? _random.Next(1, 60) : 0;
                    if (hold > 0) Host.Step(hold);
                    pointer.Release();
                    return $"drag {P(from)} to {P(to)} in {frames} frames, held {hold}";
                }
            case 10:
                {
                    var at = _random.Next(2) == 0 ? AnyControl()?.at ?? AnyPoint() : AnyPoint();
                    int frames = _random.Next(1, 150);
                    pointer.Press(at);
                    Host.Step(frames);
                    pointer.Release();
                    return $"long press {P(at)} for {frames} frames";
                }
            case 11:
                {
                    var at = AnyPoint();
                    pointer.MoveTo(at);
                    // A wheel spun hard gives many notches in one frame.
                    float notches = _random.Next(8) == 0 ? _random.Next(-30, 31) : _random.Next(-4, 5) * (_random.Next(4) == 0 ? 0.5f : 1f);
                    pointer.Scroll(notches);
                    return $"wheel {notches} at {P(at)}";
                }
            case 12 when _random.Next(3) == 0:
                {
                    // One finger, as on a touch screen: a tap or a short slide, now and then with the mouse held too.
                    var at = _random.Next(2) == 0 ? AnyControl()?.at ?? AnyPoint() : AnyItem() ?? AnyPoint();
                    var to = _random.Next(2) == 0 ? at : Near(at, 250f);
                    bool mouse = _random.Next(4) == 0;
                    if (mouse) pointer.Press(AnyPoint());
                    int frames = _random.Next(1, 20);
                    Host.Touches.Set(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
                    for (int i = 1; i <= frames; i++) Host.Touches.Set(new Touch(0, Vector2.Lerp(at, to, i / (float)frames), Vector2.Zero, TouchPhase.Moved));
                    Host.Touches.Set(new Touch(0, to, Vector2.Zero, TouchPhase.Ended));
                    if (mouse) pointer.Release();
                    return $"finger {P(at)} to {P(to)} in {frames} frames" + (mouse ? " with the mouse held" : "");
                }
            case 12:
                {
                    var centre = AnyPoint();
                    float from = _random.Next(20, 250), to = _random.Next(20, 350);
                    int frames = _random.Next(2, 15);
                    Pinch(centre, from, to, frames);
                    return $"pinch at {P(centre)} from {from} to {to}";
                }
            case 13:
            case 14:
            case 15:
                {
                    var key = GameKeys[_random.Next(GameKeys.Length)];
                    if (_random.Next(3) == 0)
                    {
                        int frames = _random.Next(2, 90);
                        Host.Keys.Hold(key, frames);
                        return $"hold {key} for {frames} frames";
                    }
                    Host.Keys.Press(key);
                    return $"key {key}";
                }
            case 16 when _random.Next(3) == 0:
                {
                    // Something else copied: a layout copied here and damaged, or any text, for the paste button to meet.
                    var layout = Scene == "village" && SceneManager.instance.Exists() ? SceneManager.instance.LayoutText() : "";
                    int kind = _random.Next(Mutations.Kinds.Length + 2);
                    var text = kind < Mutations.Kinds.Length ? new Mutations(_random.Next()).Apply(layout, kind)
                        : kind == Mutations.Kinds.Length ? layout : "hello";
                    Host.World.Clipboard.SetText(text);
                    return $"clipboard: {(kind < Mutations.Kinds.Length ? "the layout " + Mutations.Kinds[kind] : kind == Mutations.Kinds.Length ? "the layout" : "a word")}";
                }
            case 16:
                {
                    // A tap while something else is in hand: a key in the middle of a drag.
                    var from = AnyItem() ?? AnyPoint();
                    var key = GameKeys[_random.Next(GameKeys.Length)];
                    pointer.Press(from);
                    pointer.MoveTo(Near(from, 200f), _random.Next(1, 10));
                    Host.Keys.Press(key);
                    pointer.MoveTo(Near(from, 200f), _random.Next(1, 10));
                    pointer.Release();
                    return $"drag from {P(from)} with {key} on the way";
                }
            case 17 when _random.Next(6) == 0:
                {
                    // The window resized by the player, or minimised (the desktop then reports 1 × 1).
                    var (width, height) = _random.Next(5) == 0 ? (1, 1) : (_random.Next(320, 2561), _random.Next(240, 1441));
                    Host.World.ScreenWidth = width;
                    Host.World.ScreenHeight = height;
                    int frames = _random.Next(1, 30);
                    Host.Step(frames);
                    return $"window {width} × {height}, {frames} frames";
                }
            case 17:
            case 18:
                {
                    int frames = _random.Next(1, 40);
                    Host.Step(frames);
                    return $"wait {frames} frames";
                }
            default:
                {
                    // Long waits let builders finish, producers fill up and battles end.
                    int frames = _random.Next(60, 60 * 20);
                    Host.Step(frames);
                    return $"wait {frames} frames";
                }
        }
    }

    // Players mash buttons: now and then the same control many times over.
    private string TapControl((string name, Vector2 at) control)
    {
        int times = _random.Next(4) == 0 ? _random.Next(2, 25) : 1;
        for (int i = 0; i < times; i++) Host.Pointer.Tap(control.at);
        return $"{control.name} at {P(control.at)}" + (times > 1 ? $" {times} times" : "");
    }

    // What a tap opened is often used at once: a few controls of the newest window, each after a short look.
    private string FollowUp()
    {
        var done = "";
        while (_random.Next(2) == 0 && done.Length < 400)
        {
            int look = _random.Next(5, 40);
            Host.Step(look);
            if (AnyControl(newest: true) is not { } control) break;
            done += $", after {look} frames {TapControl(control)}";
        }
        return done;
    }

    private void Pinch(Vector2 centre, float from, float to, int frames)
    {
        Touch Finger(int id, float spread, TouchPhase phase) => new(id, centre + new Vector2(id == 0 ? -spread : spread, 0f), Vector2.Zero, phase);
        Host.Touches.Set(Finger(0, from, TouchPhase.Began), Finger(1, from, TouchPhase.Began));
        for (int i = 1; i <= frames; i++)
        {
            float spread = from + (to - from) * i / frames;
            Host.Touches.Set(Finger(0, spread, TouchPhase.Moved), Finger(1, spread, TouchPhase.Moved));
        }
        Host.Touches.Set(Finger(0, to, TouchPhase.Ended), Finger(1, to, TouchPhase.Ended));
    }

    private static string P(Vector2 p) => $"({p.X:0}, {p.Y:0})";

    /// <summary>What must hold after every step, in whatever scene the monkey is.</summary>
    private void Check()
    {
        NoErrorLogged();
        // A load asked for happens at the start of the next frame, whatever runs.
        if (Host.World.Scenes.IsLoadPending)
        {
            Host.Step(1);
            Assert.False(Host.World.Scenes.IsLoadPending, "a scene asked for did not load at the next frame");
        }
        CampaignValuesAreSane(Host.World.Settings);
        if (Camera.main is { } camera)
        {
            var at = camera.transform.position;
            Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z), $"the camera stands at {at}");
        }
        if (Scene != "village" || SceneManager.instance is not { } scene)
        {
            _transition = null;
            return;
        }

        StockWithinBounds(scene);
        var view = CameraManager.instance.MainCamera.orthographicSize;
        Assert.True(view is >= CameraManager._minZoomFactor and <= CameraManager._maxZoomFactor, $"the view's half height is {view}");
        // A load keeps the selection, which then names an item gone; a selection still standing is one of the registry's.
        var selected = scene.selectedItem;
        Assert.True(!selected.Exists() || (scene.GetItemInstances().TryGetValue(selected!.instanceId, out var listed) && listed == selected),
            $"the selected {selected?.itemData?.name} {selected?.instanceId} stands but is not in the registry");
        // The transition hides a reload and lasts 0.7 s; another may follow at once, but none stays.
        var transition = GameObject.Find("SceneEnteringWindow");
        if (transition != _transition) (_transition, _transitionSince) = (transition, Host.World.Time);
        Assert.True(!transition.Exists() || Host.World.Time - _transitionSince < 5.0, "one transition window has stayed over the village for 5 s");
        if (transition.Exists()) return;
        VillageInvariants.GridMatchesRegistry();
        VillageInvariants.SaveFileMatchesTheVillage(VillageHost.SaveFileIn(DataFolder));
        VillageInvariants.NothingSkippedOnLoad(Host);
    }

    private void NoErrorLogged()
    {
        var lines = Host.Log;
        if (lines.Count < _logChecked) _logChecked = 0;
        for (; _logChecked < lines.Count; _logChecked++)
        {
            var line = lines[_logChecked];
            Assert.False(line.Text.Contains("Exception", StringComparison.Ordinal), $"an exception escaped: {line.Text}");
            if (line.IsError && !StatedRefusals.Any(r => line.Text.StartsWith(r, StringComparison.Ordinal)))
                Assert.Fail($"an error line was logged: {line.Text}");
        }
    }

    /// <summary>Gold and elixir within 0 .. their capacity, diamonds never negative, the capacities as they started.</summary>
    public static void StockWithinBounds(SceneManager scene)
    {
        Assert.True(scene.goldStorageCapacity == 500 && scene.elixirStorageCapacity == 500,
            $"the capacities changed to {scene.goldStorageCapacity} gold and {scene.elixirStorageCapacity} elixir");
        Assert.True(scene.numberOfGoldInStorage is >= 0 and <= 500, $"the gold stock is {scene.numberOfGoldInStorage}");
        Assert.True(scene.numberOfElixirInStorage is >= 0 and <= 500, $"the elixir stock is {scene.numberOfElixirInStorage}");
        Assert.True(scene.numberOfDiamondsInStorage >= 0, $"the diamond stock is {scene.numberOfDiamondsInStorage}");
    }

    /// <summary>The campaign's stored values are ones the campaign can hold, in memory and in the file on disk.</summary>
    public void CampaignValuesAreSane(SettingsStore store)
    {
        int gold = store.GetInt(CampaignKeys.Gold), troops = store.GetInt(CampaignKeys.TotalTroops);
        int sent = store.GetInt(CampaignKeys.KnightsSent), finished = store.GetInt(CampaignKeys.TutorialFinished);
        Assert.True(gold >= 0, $"the kingdom's gold is {gold}");
        Assert.True(troops is >= 0 and <= CampaignKeys.TroopLimit, $"the kingdom keeps {troops} knights");
        Assert.True(sent >= 0 && sent <= troops, $"{sent} knights are out of {troops}");
        Assert.True(finished is 0 or 1, $"the tutorial's progress reads {finished}");
        var language = store.GetString(CampaignKeys.Language);
        Assert.True(language is "" or CampaignKeys.English or CampaignKeys.Bengali, $"the language reads \"{language}\"");
        foreach (var key in new[] { CampaignKeys.SmallBuildingRate, CampaignKeys.MediumBuildingRate, CampaignKeys.LargeBuildingRate })
        {
            float rate = store.GetFloat(key);
            Assert.True(rate is 0f or 0.02f, $"{key} reads {rate}");
        }

        var path = Path.Combine(DataFolder, "settings.json");
        if (!File.Exists(path)) return;
        var log = new GameLog(null);
        var onDisk = new SettingsStore(path, log);
        Assert.True(log.Lines.Count == 0, $"the settings file does not read back: {string.Join("; ", log.Lines)}");
        Assert.True(onDisk.GetInt(CampaignKeys.Gold) == gold && onDisk.GetInt(CampaignKeys.TotalTroops) == troops
                    && onDisk.GetInt(CampaignKeys.TutorialFinished) == finished && onDisk.GetString(CampaignKeys.Language) == language,
            "the settings file on disk differs from the store in memory");
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
