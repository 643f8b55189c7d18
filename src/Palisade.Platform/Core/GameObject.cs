namespace Palisade.Platform;

/// <summary>A node of the scene graph: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // This object and every ancestor active (their destruction not asked). Read for every behaviour,
    // routine and renderer each frame, so it is kept up to date by whatever shows, hides or moves an
    // object, down the subtree as far as it changes, rather than worked out on reading.
    private bool _ancestorsActive = true;

    public string name;
    public string tag = "Untagged";
    /// <summary>Collision layer index (see <see cref="Layers"/>).</summary>
    public int layer;
    public readonly Transform transform;
    internal readonly long CreationIndex;
    internal bool MarkedForDestruction;
    internal bool Destroyed;
    // Has a UiRect: the interface's layout reads its place among its siblings, its scale and its turn.
    internal bool IsUiNode;
    internal readonly GameWorld World;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        World = GameWorld.Current;
        this.name = name;
        CreationIndex = World.NextCreationIndex();
        transform = new Transform(this);
        World.Register(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    /// <summary>True from the end of the frame in which <see cref="Destroy"/> was called.</summary>
    public bool IsDestroyed => Destroyed;

    public bool activeSelf => _activeSelf;

    /// <summary>Active in the hierarchy: this object and all its ancestors are active.</summary>
    public bool activeInHierarchy => _ancestorsActive && !Destroyed;

    /// <summary>Works the kept active state out again after this object's switch or parent changed, and down its subtree as far as it changes.</summary>
    internal void RefreshAncestorsActive()
    {
        var parent = transform.parent;
        bool active = _activeSelf && (parent == null || parent.gameObject._ancestorsActive);
        if (active == _ancestorsActive) return;
        _ancestorsActive = active;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshAncestorsActive();
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshAncestorsActive();
        // A control shown or hidden must be pressable, or not, within the same frame. The layout reads
        // only interface objects and what holds a canvas: a shot or a picture in the world leaves it be.
        if (IsUiNode || (transform.childCount > 0 && World.Ui.HasCanvasWithin(transform))) World.Ui.Invalidate();
        if (value) WakeHierarchy(this);
    }

    private static void WakeHierarchy(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go._components.ToArray()) c.EnsureAwake();
        foreach (var child in go.transform.Children.ToArray()) WakeHierarchy(child.gameObject);
    }

    // A list, not an interface, so that walking it makes no enumerator object (the layout walks every node each frame).
    internal List<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        World.RegisterComponent(component);
        if (component is UiRect) IsUiNode = true;
        if (component.ShapesLayout) World.Ui.Invalidate();
        if (activeInHierarchy) component.EnsureAwake();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsRemoved) yield return t;
    }

    /// <summary>The first component of type T on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        result.AddRange(GetComponents<T>());
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(result, includeInactive);
    }

    /// <summary>The first component of type T on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Marks the object and its children for destruction at the end of this frame, or after a delay in seconds of game time.</summary>
    public static void Destroy(GameObject? go, float delaySeconds = 0f)
    {
        if (go == null || go.Destroyed) return;
        if (delaySeconds > 0f) go.World.DestroyLater(go, delaySeconds);
        else go.World.MarkForDestruction(go);
    }

    /// <summary>Finds an active object by name in the running world.</summary>
    public static GameObject? Find(string name) => GameWorld.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => GameWorld.Current.FindByTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => GameWorld.Current.FindAllByTag(tag);

    public override string ToString() => name;
}

public static class Existence
{
    /// <summary>The one test for "still exists": false for null and for destroyed objects.</summary>
    public static bool Exists(this GameObject? go) => go != null && !go.Destroyed;

    /// <summary>False for null, for a removed component and for a component of a destroyed object.</summary>
    public static bool Exists(this Component? c) => c != null && !c.IsRemoved && !c.gameObject.Destroyed;
}
