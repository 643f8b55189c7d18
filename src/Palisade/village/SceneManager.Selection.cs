using System.Collections;
using System.Numerics;
using Palisade.Data;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Village;

// Selection and placement in the normal mode: a tap selects an item, a drag lifts the selected item
// off the grid and moves it cell by cell, a drop on a free spot puts it back and saves it, and a drop
// anywhere else leaves it hanging until the deselection takes it home. In the attack mode the taps
// belong to the battle.
public sealed partial class SceneManager
{
    /// <summary>How long <see cref="ShowGrid"/> shows the whole-ground overlay, in seconds.</summary>
    public const float ShowGridSeconds = 3f;

    private BaseItemScript? _dragItem;
    private Routine? _ShowGridEnumerator;

    private void OnItemTap(CameraManager.CameraEvent evt)
    {
        // Troops enter on open ground only: in the attack mode a tap on an item sends nobody.
        if (gameMode == Common.GameMode.ATTACK)
        {
            OnAttackModeItemTap();
            return;
        }
        if (evt.baseItem is not { } item || !item.Exists()) return;
        // A producer whose product waits is collected, not selected.
        if (item.Production.readyForCollection)
        {
            item.Production.Collect();
            return;
        }
        _SelectItem(item);
    }

    private void OnTapGround(CameraManager.CameraEvent evt)
    {
        if (gameMode == Common.GameMode.ATTACK)
        {
            OnAttackModeTapGround(evt);
            return;
        }
        DeselectItem();
    }

    /// <summary>
    /// Drops the selection. The item is no longer <see cref="selectedItem"/> when it is told, so that a
    /// builder hut sends its builder home at once; an item left hanging goes back to its last valid place.
    /// </summary>
    public void DeselectItem()
    {
        var item = selectedItem;
        selectedItem = null;
        if (item.Exists()) item!.SetSelected(false);
    }

    // The old selection is told while it is still the selected item; tapping the selected item again
    // deselects and reselects it.
    private void _SelectItem(BaseItemScript item)
    {
        if (selectedItem.Exists()) selectedItem!.SetSelected(false);
        selectedItem = item;
        item.SetSelected(true);
    }

    /// <summary>
    /// Selects the building after the selected one in the registry's order (the first when none is
    /// selected), as a tap would, and brings it into the middle of the view. Walls and characters are
    /// passed over; only in the normal mode. Answers the building or none.
    /// </summary>
    public BaseItemScript? SelectNextBuilding()
    {
        if (gameMode != Common.GameMode.NORMAL || _dragItem.Exists()) return null;
        var buildings = GetAllItems().Where(i => i.IsInVillage() && i.itemData != null
            && !i.itemData.configuration.isCharacter && !i.itemData.Is(ItemKinds.Wall)).ToList();
        if (buildings.Count == 0) return null;
        int current = selectedItem.Exists() ? buildings.IndexOf(selectedItem!) : -1;
        var next = buildings[(current + 1) % buildings.Count];
        _SelectItem(next);
        if (CameraControl.Exists() && CameraControl.MainCamera.Exists())
        {
            float half = next.itemData.gridSize / 2f;
            CameraControl.LookAt(next.GetPosition() + new Vector3(half, 0f, half), CameraControl.MainCamera.orthographicSize);
        }
        return next;
    }

    private void OnItemDragStart(CameraManager.CameraEvent evt)
    {
        if (gameMode != Common.GameMode.NORMAL) return;
        var item = evt.baseItem;
        if (!item.Exists()) return;
        // A drag can begin on the item tapped last although its tap did not select it (it collected
        // production): it is selected first, so that a drop it cannot keep is still taken home.
        if (selectedItem != item) _SelectItem(item!);
        _dragItem = item;
        item!.OnItemDragStart(evt);
    }

    private void OnItemDrag(CameraManager.CameraEvent evt)
    {
        if (gameMode != Common.GameMode.NORMAL || !_dragItem.Exists()) return;
        _dragItem!.OnItemDrag(evt);
    }

    private void OnItemDragStop(CameraManager.CameraEvent evt)
    {
        var item = _dragItem;
        _dragItem = null;
        if (gameMode != Common.GameMode.NORMAL || !item.Exists()) return;
        item!.OnItemDragStop(evt);
    }

    /// <summary>Shows the whole-ground grid overlay for 3 s; a second call within that time starts the 3 s again.</summary>
    public void ShowGrid()
    {
        if (_ShowGridEnumerator != null) StopCoroutine(_ShowGridEnumerator);
        _ShowGridEnumerator = StartCoroutine(_ShowGridFor(ShowGridSeconds));
    }

    private IEnumerator _ShowGridFor(float seconds)
    {
        if (Grid.Exists()) Grid.SetActive(true);
        yield return new WaitForSeconds(seconds);
        if (Grid.Exists()) Grid.SetActive(false);
        _ShowGridEnumerator = null;
    }

    void IVillage.ShowItemOptions(bool isShown)
    {
        var windows = UIManager.instance;
        if (!windows.Exists()) return;
        if (isShown) windows.ShowItemOptions();
        else windows.HideItemOptions();
    }
}
