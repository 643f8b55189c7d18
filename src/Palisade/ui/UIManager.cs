using Palisade.Audio;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The village's window manager. Showing a window builds a fresh copy of its template under the
/// windows container; closing destroys that copy. Nothing is pooled. The copies shown since the last
/// <see cref="CloseAllWindows"/> are remembered so that a change of mode closes them all at once.
/// Escape closes the window on top.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public static UIManager instance = null!;

    // Set in the scene; a template left empty gets the window's own.
    public GameObject? Design;
    public ObjectTemplate? GameOverlayWindow;
    public ObjectTemplate? AttackOverlayWindow;
    public ObjectTemplate? ShopWindow;
    public ObjectTemplate? SceneEnteringWindow;
    public ObjectTemplate? BuildersBusyWindow;
    public ObjectTemplate? ResultWindow;
    public ObjectTemplate? TrainTroopsWindow;
    public ObjectTemplate? ItemOptionsWindow;
    public ObjectTemplate? InfoWindow;
    /// <summary>Parent of every window copy: a rectangle filling the canvas.</summary>
    public GameObject WindowsContainer = null!;

    // Windows shown since the last CloseAllWindows; entries closed meanwhile stay and are skipped.
    private List<WindowScript> _windowInstances = new();
    private WindowScript? _itemOptions;

    protected override void Awake()
    {
        instance = this;
        if (Design.Exists()) Design!.SetActive(false);
        _windowInstances = new List<WindowScript>();
        GameOverlayWindow ??= GameOverlayWindowScript.Template;
        ShopWindow ??= ShopWindowScript.Template;
        SceneEnteringWindow ??= SceneEnteringWindowScript.Template;
        BuildersBusyWindow ??= BuildersBusyWindowScript.Template;
        ItemOptionsWindow ??= ItemOptionsWindowScript.Template;
        InfoWindow ??= InfoWindowScript.Template;
        TrainTroopsWindow ??= TrainTroopsWindowScript.Template;
        AttackOverlayWindow ??= AttackOverlayWindowScript.Template;
        ResultWindow ??= ResultWindowScript.Template;
        // A new window manager means a new village scene: no window of an earlier one is open any more.
        ItemOptionsWindowScript.instance = null;
        InfoWindowScript.instance = null;
        TrainTroopsWindowScript.instance = null;
    }

    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.Escape) && !CloseTopWindow()) _DropSelectionOnEscape();
        _ReadShortcutKeys();
        _ShowFileNotice();
    }

    // A save file kept aside is told once, at home in the village and not behind the transition; it
    // can happen at the start or at the first write over a file that read only in part.
    private void _ShowFileNotice()
    {
        var store = DataBaseManager.instance;
        var scene = SceneManager.instance;
        if (!store.Exists() || !scene.Exists() || scene.gameMode != Common.GameMode.NORMAL) return;
        if (_windowInstances.Any(w => w.Exists() && w is SceneEnteringWindowScript)) return;
        var notice = store.TakeNotice();
        if (notice == null) return;
        if (ShowWindow(FileNoticeWindowScript.Template) is FileNoticeWindowScript window) window.Message.text = notice;
    }

    /// <summary>The windows shown since the last <see cref="CloseAllWindows"/>, closed ones included, in showing order.</summary>
    public IReadOnlyList<WindowScript> windowInstances => _windowInstances;

    /// <summary>
    /// Builds a copy of the template under the windows container, active, placed at the container's
    /// origin, and remembers it. None (with a log line) for a missing template or one without a window.
    /// </summary>
    public WindowScript? ShowWindow(ObjectTemplate? template)
    {
        if (template == null)
        {
            Log.Error("A window was asked for whose template is not set; nothing is shown.");
            return null;
        }
        var copy = Utilities.CreateInstance(template, WindowsContainer, true);
        var window = copy.GetComponent<WindowScript>();
        if (window == null)
        {
            Log.Error($"The window template '{template.Name}' has no window component; it is taken away again.");
            GameObject.Destroy(copy);
            return null;
        }
        UiRect.Of(copy).anchoredPosition = System.Numerics.Vector2.Zero;
        // Closed windows would be skipped anyway; dropping them keeps a long session from holding every one.
        _windowInstances.RemoveAll(w => !w.Exists());
        _windowInstances.Add(window);
        if (window is not SceneEnteringWindowScript) _KeepTransitionsOnTop();
        return window;
    }

    // A window shown behind the curtain (the overlay at the transition's midpoint) stays hidden until
    // the curtain has faded: the transition is moved to the end of the container, which is drawn last.
    private void _KeepTransitionsOnTop()
    {
        var container = WindowsContainer.transform;
        foreach (var window in _windowInstances)
        {
            if (window is not SceneEnteringWindowScript || !window.Exists()) continue;
            window.transform.SetParent(null, false);
            window.transform.SetParent(container, false);
        }
    }

    public void ShowGameOverlayWindow() => ShowWindow(GameOverlayWindow);

    public void ShowAttackOverlayWindow() => ShowWindow(AttackOverlayWindow);

    /// <summary>The list of recorded battles.</summary>
    public void ShowReplaysWindow() => ShowWindow(ReplaysWindowScript.Template);

    /// <summary>Export, import and attack of shared layouts.</summary>
    public void ShowLayoutsWindow() => ShowWindow(LayoutsWindowScript.Template);

    /// <summary>The overlay of a battle watched again.</summary>
    public void ShowReplayViewerWindow() => ShowWindow(ReplayViewerWindowScript.Template);

    /// <summary>Opens the shop, with its tap sound.</summary>
    public void ShowShopWidow()
    {
        ShowWindow(ShopWindow);
        var sound = SoundManager.instance;
        if (sound.Exists()) sound.PlaySound(sound.Tap2, false);
    }

    /// <summary>Shows the transition; the callback runs once, at its midpoint.</summary>
    public void ShowSceneEnteringWindow(Action intermediateCallback)
    {
        if (ShowWindow(SceneEnteringWindow) is SceneEnteringWindowScript window) window.OnIntermediate += intermediateCallback;
        else
        {
            // Without its window the switch must still happen.
            Log.Error("The transition window could not be shown; the village changes at once.");
            intermediateCallback();
        }
    }

    public void ShowBuildersBusyWindow() => ShowWindow(BuildersBusyWindow);

    /// <summary>The battle's result, filled with the outcome and the troops deployed.</summary>
    public void ShowResultWindow(bool victory, int swordManExpended, int archerExpended)
    {
        var window = ShowWindow(ResultWindow);
        if (window is ResultWindowScript result) result.SetData(victory, swordManExpended, archerExpended);
        else if (window != null) Log.Error($"The result window's template '{ResultWindow}' has no result window; the result is not shown.");
    }

    public void ShowTrainTroopsWindow() => ShowWindow(TrainTroopsWindow);

    public void ShowItemOptions() => _itemOptions = ShowWindow(ItemOptionsWindow);

    /// <summary>Closes the newest item options window (with its own animated close) if it is still there.</summary>
    public void HideItemOptions()
    {
        if (_itemOptions.Exists()) _itemOptions!.Close();
    }

    public void ShowInfoWindow() => ShowWindow(InfoWindow);

    /// <summary>Closes every remembered window that still exists, in showing order, and starts a new list.</summary>
    public void CloseAllWindows()
    {
        foreach (var window in _windowInstances)
            if (window.Exists()) window.Close();
        _windowInstances = new List<WindowScript>();
    }

    /// <summary>Closes the newest window that is still there and may be closed by the player; false when there is none.</summary>
    public bool CloseTopWindow()
    {
        for (int i = _windowInstances.Count - 1; i >= 0; i--)
        {
            var window = _windowInstances[i];
            if (!window.Exists() || !window.closesOnEscape) continue;
            window.Close();
            return true;
        }
        return false;
    }
}
