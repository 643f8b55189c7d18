using Palisade.Data;
using Palisade.Input;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

// The keys beside the pointer's controls: F1 shows and hides the list of keys; Tab, Delete and Escape act
// on the selection while nothing but the overlay and the item options is open.
public sealed partial class UIManager
{
    public ObjectTemplate? HelpWindow;
    public ObjectTemplate? RemoveConfirmWindow;

    private void _ReadShortcutKeys()
    {
        if (GameInput.GetKeyDown(Key.F1)) ToggleHelpWindow();
        if (!_OnlyOverlaysOpen()) return;
        var scene = SceneManager.instance;
        if (!scene.Exists()) return;
        if (GameInput.GetKeyDown(Key.Tab)) scene.SelectNextBuilding();
        else if (GameInput.GetKeyDown(Key.Delete)) ShowRemoveConfirmWindow();
    }

    // Escape with no window of its own open lets go of the selection, as a tap on the ground does;
    // not while the selected building is being dragged.
    private void _DropSelectionOnEscape()
    {
        var scene = SceneManager.instance;
        if (!scene.Exists() || scene.gameMode != Common.GameMode.NORMAL || !scene.selectedItem.Exists() || !_OnlyOverlaysOpen()) return;
        if (CameraManager.instance.Exists() && CameraManager.instance.isDraggingBaseItem) return;
        scene.DeselectItem();
    }

    /// <summary>Shows the list of keys, or closes it when it is open.</summary>
    public void ToggleHelpWindow()
    {
        var help = HelpWindowScript.instance;
        if (help.Exists()) help!.Close();
        else ShowWindow(HelpWindow ??= HelpWindowScript.Template);
    }

    /// <summary>Asks whether the selected building should go; nothing without a selection or outside the normal mode.</summary>
    public void ShowRemoveConfirmWindow()
    {
        var scene = SceneManager.instance;
        if (!scene.Exists() || scene.gameMode != Common.GameMode.NORMAL) return;
        var item = scene.selectedItem;
        if (!item.Exists()) return;
        if (ShowWindow(RemoveConfirmWindow ??= RemoveConfirmWindowScript.Template) is RemoveConfirmWindowScript window) window.Ask(item!);
    }

    // A window of its own on screen (the shop, a question, the transition) has the keys to itself.
    private bool _OnlyOverlaysOpen()
    {
        foreach (var window in _windowInstances)
        {
            if (!window.Exists()) continue;
            if (window is GameOverlayWindowScript or AttackOverlayWindowScript or ItemOptionsWindowScript) continue;
            return false;
        }
        return true;
    }
}
