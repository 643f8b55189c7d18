namespace Palisade.Platform;

/// <summary>
/// Everything one running game owns: the scene graph, the frame loop and the services. The host that
/// runs it makes it <see cref="Current"/>; game code reaches the services through the static façades
/// (<see cref="GameTime"/>, <see cref="GameRandom"/>, <see cref="Log"/>, ...).
/// </summary>
public sealed class GameWorld
{
    private static GameWorld? _current;

    public static GameWorld Current
    {
        // The throw kept out of line, so that this read (every clock and random draw) is inlined.
        get => _current ?? NoWorld();
        set => _current = value;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static GameWorld NoWorld() => throw new InvalidOperationException("No game world is running.");

    public static bool HasCurrent => _current != null;

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    // The behaviours of each stage and what draws, in the order they were made, kept as components
    // come and go so that a frame does not sort through every component with type tests.
    private readonly List<Behaviour> _unstarted = new();
    // The Update list holds every behaviour with an Update but those taken out for being idle or removed,
    // which happens in batches at the end of a frame, once they make up a good part of it (half of a
    // battle's are still pictures and spent shots). One that takes its Update up again is put back in its
    // place, so the order stays the order of making.
    private readonly List<Behaviour> _updating = new();
    private int _idleInUpdating;
    private const int MinIdleTakenOut = 16;
    // While the Update stage runs: the place of the behaviour being called and the end of what it calls.
    private int _updateAt = -1, _updateEnd;
    private readonly List<Behaviour> _lateUpdating = new();
    private readonly List<Behaviour> _drawing = new();
    private readonly List<Camera> _cameras = new();
    // Marked objects, and the batch being destroyed while destruction marks more (swapped, not copied).
    private List<GameObject> _pendingDestruction = new();
    private List<GameObject> _destroying = new();
    private readonly List<Transform> _childrenBeingDestroyed = new();
    private readonly List<(GameObject go, double at)> _delayedDestruction = new();
    private long _creationCounter, _behaviourCounter;
    // Destroyed objects and removed components still in the lists. Every reader skips them, so the lists
    // are pruned only once they make up a good part of them: a battle destroys something most frames,
    // and pruning every list each time cost more than all the troops' routines.
    private int _destroyedInLists;
    private const int MinPrunedAtOnce = 256;

    internal readonly RoutineScheduler Routines;
    public readonly GameLog Log;
    public readonly RandomSource Random;
    public readonly SettingsStore Settings;
    public readonly ContentStore Content;
    public readonly InputState Input = new();
    /// <summary>The clipboard port; the desktop host plugs in the system's.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public readonly PhysicsWorld Physics;
    public readonly AudioMixer Audio;
    public readonly SceneDirector Scenes;
    public readonly UiSystem Ui;
    public readonly DataFolder Data;

    /// <summary>Screen size in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Game time in seconds at the start of this frame.</summary>
    public double Time { get; private set; }
    /// <summary>Length of this frame in seconds of game time.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real time in seconds since the world was started.</summary>
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>The stretch of play being taken down, if any.</summary>
    public FrameRecording? Recording { get; private set; }

    /// <summary>The recorded stretch being run again, if any; the host runs its frames in place of its own.</summary>
    public FramePlayback? Playback { get; private set; }

    // A recording or a playback reseeds the random source twice: at once, for what its caller builds
    // next, and at the start of the next frame, so that whatever else ran in the frame that asked for it
    // (objects on their way out) draws from a stream that does not count.
    private int? _seedAtNextFrame;

    private void _SeedStretch(int seed)
    {
        Random.Reseed(seed);
        _seedAtNextFrame = unchecked(seed * -1640531535 + 1);
    }

    public GameWorld(DataFolder data, int seed, IAudioDevice audioDevice, string? contentRoot = null)
    {
        _current = this;
        Data = data;
        Log = new GameLog(data.LogFilePath);
        Random = new RandomSource(seed);
        Routines = new RoutineScheduler(this);
        Settings = new SettingsStore(data.SettingsPath, Log);
        Content = new ContentStore(contentRoot ?? ContentStore.DefaultRoot, Log);
        TextRasterizer.Shared.UseContentFonts(Content);
        Physics = new PhysicsWorld(this);
        Audio = new AudioMixer(audioDevice, Log);
        Scenes = new SceneDirector(this);
        Ui = new UiSystem(this);
    }

    /// <summary>Reseeds the random source and starts taking down the frames from the next one on.</summary>
    public FrameRecording StartRecording(int seed)
    {
        Recording = new FrameRecording(seed);
        _SeedStretch(seed);
        return Recording;
    }

    /// <summary>Stops taking down frames and answers what was taken down, or null.</summary>
    public FrameRecording? StopRecording()
    {
        var recording = Recording;
        Recording = null;
        return recording;
    }

    /// <summary>Reseeds the random source as the recording did and runs the recorded frames from the next one on.</summary>
    public void Play(FramePlayback playback)
    {
        Playback = playback;
        _SeedStretch(playback.Seed);
    }

    /// <summary>Goes back to the host's own frame lengths.</summary>
    public void StopPlayback() => Playback = null;

    internal long NextCreationIndex() => ++_creationCounter;

    internal void Register(GameObject go) => _objects.Add(go);

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        if (c is Collider col) Physics.Add(col);
        if (c is not Behaviour b) return;
        _unstarted.Add(b);
        b.UpdateOrder = ++_behaviourCounter;
        if ((b.Stages & FrameStages.Update) != 0)
        {
            _updating.Add(b);
            b.InUpdateList = true;
            if (b.UpdateIsIdle) _idleInUpdating++;
        }
        if ((b.Stages & FrameStages.LateUpdate) != 0) _lateUpdating.Add(b);
        if (b is MeshRenderer or SpriteRenderer or TextMesh or ParticleSystem or Light) _drawing.Add(b);
        if (b is Camera camera) _cameras.Add(camera);
    }

    internal void UpdateIdleChanged(Behaviour b)
    {
        if (b.InUpdateList)
        {
            if (!b.IsRemoved) _idleInUpdating += b.UpdateIsIdle ? 1 : -1;
            return;
        }
        if (b.UpdateIsIdle || b.IsRemoved || (b.Stages & FrameStages.Update) == 0) return;
        // Back in its place among the others, found by the order of making.
        int lo = 0, hi = _updating.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_updating[mid].UpdateOrder < b.UpdateOrder) lo = mid + 1;
            else hi = mid;
        }
        _updating.Insert(lo, b);
        b.InUpdateList = true;
        // During the Update stage: one put back before the behaviour being called waits for the next frame,
        // as it would have been passed over already; one after it is called in this frame.
        if (_updateAt >= 0)
        {
            if (lo <= _updateAt) _updateAt++;
            _updateEnd++;
        }
    }

    // Takes the idle and removed behaviours out of the Update list (never while the stage runs).
    private void TakeIdleOutOfUpdating()
    {
        if (_updateAt >= 0) return;
        _idleInUpdating = 0;
        _updating.RemoveAll(b =>
        {
            if (!b.UpdateIsIdle && !b.IsRemoved) return false;
            b.InUpdateList = false;
            return true;
        });
    }

    /// <summary>Every object not yet destroyed, in the order they were made.</summary>
    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            _objects.RemoveAll(o => o.Destroyed);
            return _objects;
        }
    }

    /// <summary>The behaviours the frame's draw list is built from (renderers, text, particles, lights), in the order they were made.</summary>
    internal List<Behaviour> DrawingComponents => _drawing;

    /// <summary>Every camera not yet removed, in the order they were made (shown or not).</summary>
    internal List<Camera> Cameras => _cameras;

    public IEnumerable<T> FindComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsRemoved && c.gameObject.activeInHierarchy) yield return t;
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var go in _objects)
            if (!go.Destroyed && go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.Destroyed && go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    internal List<GameObject> FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
            if (!go.Destroyed && go.tag == tag && go.activeInHierarchy) list.Add(go);
        return list;
    }

    internal void MarkForDestruction(GameObject go)
    {
        if (go.MarkedForDestruction) return;
        go.MarkedForDestruction = true;
        // The layout leaves out what is marked.
        if (go.IsUiNode) Ui.Invalidate();
        _pendingDestruction.Add(go);
    }

    internal void DestroyLater(GameObject go, float delaySeconds) => _delayedDestruction.Add((go, Time + delaySeconds));

    /// <summary>
    /// One frame, in the fixed order: pending scene load; Start; trigger contacts; Update; timed routines;
    /// LateUpdate; draw (by the caller, through <paramref name="draw"/>); destruction of what was marked.
    /// </summary>
    /// <param name="freshInput">False for the second and later frames run within one frame shown: the
    /// input is not read again, so a press counts once.</param>
    public void RunFrame(float deltaTime, float realDeltaTime, Action? draw = null, bool freshInput = true)
    {
        FrameCount++;
        DeltaTime = deltaTime;
        Time += deltaTime;
        RealTime += realDeltaTime;
        if (_seedAtNextFrame is int seed)
        {
            Random.Reseed(seed);
            _seedAtNextFrame = null;
        }
        Recording?.Add(deltaTime);

        Scenes.FinishPendingLoad();
        if (freshInput) Input.BeginFrame(this);
        else Input.RepeatFrame();

        // Each stage calls the behaviours its list held when it began: what a stage creates is appended
        // and waits for the next one, and nothing leaves a list before the frame's end. Kinds that do
        // not override a stage are not in its list (most drawing parts have no Update); removed ones
        // fail isActiveAndEnabled.
        for (int i = 0, count = _unstarted.Count; i < count; i++)
        {
            var b = _unstarted[i];
            if (b.Started || !b.isActiveAndEnabled) continue;
            b.Started = true;
            if ((b.Stages & FrameStages.Start) != 0) Guard(b, Stage.Start);
        }
        _unstarted.RemoveAll(b => b.Started || b.IsRemoved);

        Physics.ReportContacts();

        for (_updateAt = 0, _updateEnd = _updating.Count; _updateAt < _updateEnd; _updateAt++)
        {
            var b = _updating[_updateAt];
            if (!b.Started || b.UpdateIsIdle || !b.isActiveAndEnabled) continue;
            try
            {
                b.Update();
            }
            catch (Exception e)
            {
                Failed(b, Stage.Update, e);
            }
        }
        _updateAt = -1;

        Routines.Tick();

        for (int i = 0, count = _lateUpdating.Count; i < count; i++)
        {
            var b = _lateUpdating[i];
            if (!b.Started || !b.isActiveAndEnabled) continue;
            try
            {
                b.LateUpdate();
            }
            catch (Exception e)
            {
                Failed(b, Stage.LateUpdate, e);
            }
        }

        draw?.Invoke();

        for (int i = _delayedDestruction.Count - 1; i >= 0; i--)
        {
            if (_delayedDestruction[i].at > Time) continue;
            MarkForDestruction(_delayedDestruction[i].go);
            _delayedDestruction.RemoveAt(i);
        }
        DestroyMarked();
    }

    /// <summary>
    /// A frame shown while a playback is paused: no game time passes and nothing starts or updates, but
    /// the input is read and the interface answers it, the frame is drawn and what was marked is destroyed.
    /// </summary>
    public void RunPausedFrame(float realDeltaTime, Action? draw = null)
    {
        RealTime += realDeltaTime;
        DeltaTime = 0f;
        Input.BeginFrame(this);
        draw?.Invoke();
        DestroyMarked();
    }

    private enum Stage { Start, Update, LateUpdate, OnDestroy }

    // Calls the stage directly: a delegate per behaviour per stage would allocate every frame. The Update
    // and LateUpdate loops make their calls themselves, for they are many.
    private void Guard(Behaviour b, Stage stage)
    {
        try
        {
            switch (stage)
            {
                case Stage.Start: b.Start(); break;
                default: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Failed(b, stage, e);
        }
    }

    // One failing component must not take the frame down with it.
    private void Failed(Behaviour b, Stage stage, Exception e) => Log.Error($"{stage} of {b.GetType().Name} on '{b.gameObject.name}' failed: {e}");

    private void DestroyMarked()
    {
        // Destruction may mark more objects (OnDestroy destroying others): loop until none is left.
        for (int guard = 0; _pendingDestruction.Count > 0 && guard < 64; guard++)
        {
            (_destroying, _pendingDestruction) = (_pendingDestruction, _destroying);
            foreach (var go in _destroying) DestroyNow(go);
            _destroying.Clear();
        }
        ForgetDestroyed(all: false);
        if (_idleInUpdating >= Math.Max(MinIdleTakenOut, _updating.Count / 4)) TakeIdleOutOfUpdating();
    }

    private void ForgetDestroyed(bool all)
    {
        if (_destroyedInLists == 0) return;
        if (!all && _destroyedInLists < Math.Max(MinPrunedAtOnce, (_objects.Count + _components.Count) / 4)) return;
        _destroyedInLists = 0;
        _objects.RemoveAll(o => o.Destroyed);
        _components.RemoveAll(c => c.IsRemoved);
        _unstarted.RemoveAll(b => b.IsRemoved);
        TakeIdleOutOfUpdating();
        _lateUpdating.RemoveAll(b => b.IsRemoved);
        _drawing.RemoveAll(b => b.IsRemoved);
        _cameras.RemoveAll(b => b.IsRemoved);
    }

    /// <summary>Destroys an object and its children at once (used by scene changes and the end of a frame).</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.Destroyed) return;
        // The children as they stand now, in a shared list (each call uses the stretch past what its
        // callers hold), since destroying a child takes it off this object's list.
        int firstChild = _childrenBeingDestroyed.Count;
        _childrenBeingDestroyed.AddRange(go.transform.Children);
        for (int i = firstChild, end = _childrenBeingDestroyed.Count; i < end; i++) DestroyNow(_childrenBeingDestroyed[i].gameObject);
        _childrenBeingDestroyed.RemoveRange(firstChild, _childrenBeingDestroyed.Count - firstChild);

        // Components only ever join an object's list, so the ones it has now are its first ones.
        var components = go.Components;
        for (int i = 0, end = components.Count; i < end; i++)
        {
            var c = components[i];
            if (c is Behaviour b && c.Awoken) Guard(b, Stage.OnDestroy);
            if (c is Behaviour owner) Routines.StopAllOf(owner);
            if (c is Collider col) Physics.Remove(col);
            if (c is AudioSource src) src.StopAll();
            _destroyedInLists++;
            if (c is Behaviour { InUpdateList: true, UpdateIsIdle: false }) _idleInUpdating++;
            c.IsRemoved = true;
        }
        go.Destroyed = true;
        _destroyedInLists++;
        if (go.IsUiNode) Ui.Invalidate();
        go.transform.DetachFromParent();
    }

    /// <summary>Destroys every object at once: the first step of a scene change.</summary>
    internal void DestroyAll()
    {
        foreach (var go in _objects.ToArray())
            if (go.transform.parent == null) DestroyNow(go);
        _pendingDestruction.Clear();
        _delayedDestruction.Clear();
        ForgetDestroyed(all: true);
    }
}
