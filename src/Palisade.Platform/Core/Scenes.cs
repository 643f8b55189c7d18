namespace Palisade.Platform;

/// <summary>
/// A named factory that builds a fresh object tree. Scene fields that hold "templates" hold these;
/// instantiating one runs the factory, nothing is deep-cloned.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameObject> _build;
    public readonly string Name;

    public ObjectTemplate(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>Builds the tree under the parent (world position kept at the template's local values), active or not.</summary>
    public GameObject Instantiate(Transform? parent = null, bool active = true)
    {
        var go = _build();
        if (!active) go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public override string ToString() => Name;
}

/// <summary>Scenes by name, and the loader: a load takes effect at the start of the next frame.</summary>
public sealed class SceneDirector
{
    private readonly GameWorld _world;
    private readonly Dictionary<string, Action> _builders = new();
    private string? _pending;

    internal SceneDirector(GameWorld world) => _world = world;

    public string ActiveScene { get; private set; } = "";
    public bool IsLoadPending => _pending != null;
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; unknown names are reported and ignored.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _world.Log.Error($"There is no scene named '{name}'.");
            return;
        }
        _pending = name;
    }

    internal void FinishPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        _world.DestroyAll();
        ActiveScene = name;
        try
        {
            _builders[name]();
        }
        catch (Exception e)
        {
            _world.Log.Error($"Building the scene '{name}' failed: {e}");
        }
        Loaded?.Invoke(name);
    }
}
