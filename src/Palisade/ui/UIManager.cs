using Palisade.Platform;

namespace Palisade;

/// <summary>
/// The village's window manager. A stand-in: it runs the transition window that drives the mode switch
/// and remembers its windows; the overlay, notices and the other windows come with the user interface.
/// </summary>
public sealed class UIManager : Behaviour
{
    public static UIManager instance = null!;

    /// <summary>Parent of every window copy.</summary>
    public GameObject WindowsContainer = null!;

    // Windows shown since the last CloseAllWindows; entries closed meanwhile stay and are skipped.
    private List<WindowScript> _windowInstances = new();

    protected override void Awake() => instance = this;

    public void CloseAllWindows()
    {
        foreach (var window in _windowInstances)
            if (window.Exists()) window.Close();
        _windowInstances = new List<WindowScript>();
    }

    /// <summary>Shows the transition; the callback runs once, at its midpoint.</summary>
    public void ShowSceneEnteringWindow(Action intermediateCallback)
    {
        var go = new GameObject("SceneEnteringWindow", WindowsContainer.Exists() ? WindowsContainer.transform : null);
        var window = go.AddComponent<SceneEnteringWindowScript>();
        window.OnIntermediate += intermediateCallback;
        _windowInstances.Add(window);
    }

    /// <summary>The resource overlay of the normal mode; nothing to show until the user interface lands.</summary>
    public void ShowGameOverlayWindow() { }

    /// <summary>The notice that no builder is free; the log line of the caller says it meanwhile.</summary>
    public void ShowBuildersBusyWindow() { }
}
