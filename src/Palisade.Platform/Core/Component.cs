using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Palisade.Platform;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    internal bool IsRemoved;
    internal bool Awoken;
    internal bool Started;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Whether the interface's layout reads this kind of component (its presence, its switch, its settings).</summary>
    internal virtual bool ShapesLayout => false;

    /// <summary>Marks the interface's layout out of date; for a setting the layout reads (nothing before the component is attached).</summary>
    internal void LayoutChanged() => _gameObject?.World.Ui.Invalidate();

    internal void EnsureAwake()
    {
        if (Awoken || IsRemoved) return;
        Awoken = true;
        OnAwake();
    }

    internal virtual void OnAwake() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
}

/// <summary>
/// A component the frame loop calls: <see cref="Awake"/> when created on an active object (or when
/// its object first becomes active), <see cref="Start"/> before its first <see cref="Update"/>,
/// <see cref="LateUpdate"/> after all updates and routines, <see cref="OnDestroy"/> at the end of the
/// frame in which its object was destroyed.
/// </summary>
[DynamicallyAccessedMembers(StageOverrides.Members)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (ShapesLayout) LayoutChanged();
        }
    }

    /// <summary>
    /// While true the frame loop does not call <see cref="Update"/>: for a behaviour whose Update has
    /// nothing to do as things stand (set it only then). Skipping it spares the frame a call and a look at
    /// the object for each of many idle behaviours, such as the still pictures of a village.
    /// </summary>
    protected bool updateIsIdle
    {
        get => UpdateIsIdle;
        set => UpdateIsIdle = value;
    }

    internal bool UpdateIsIdle
    {
        get => _updateIsIdle;
        set
        {
            if (_updateIsIdle == value) return;
            _updateIsIdle = value;
            if (UpdateOrder != 0) gameObject.World.UpdateIdleChanged(this);
        }
    }

    private bool _updateIsIdle;

    /// <summary>The place of this behaviour in the frame loop's order, given when it is registered (0 before).</summary>
    internal long UpdateOrder;

    /// <summary>In the frame loop's Update list now; one left idle or removed is taken out in batches.</summary>
    internal bool InUpdateList;

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsRemoved && gameObject.activeInHierarchy;

    internal override void OnAwake() => Awake();

    /// <summary>Which per-frame stages this kind of behaviour overrides; the frame loop skips the others.</summary>
    internal FrameStages Stages => _stages ??= StageOverrides.Of(GetType());
    private FrameStages? _stages;

    protected virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called once when another collider starts touching one of this object's colliders, one of them a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called once when that contact ends.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a timed routine; it runs at once up to its first wait. It ends with this object.</summary>
    public Routine StartCoroutine(IEnumerator routine) => gameObject.World.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => gameObject.World.Routines.StopAllOf(this);

    /// <summary>Calls the method after a delay in seconds of game time (a routine owned by this component).</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeLater(action, delaySeconds));

    private static IEnumerator InvokeLater(Action action, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action();
    }
}

[Flags]
internal enum FrameStages { None = 0, Start = 1, Update = 2, LateUpdate = 4 }
