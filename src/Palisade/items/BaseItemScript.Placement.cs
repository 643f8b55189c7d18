using System.Collections;
using System.Numerics;
using Palisade.Audio;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Input;
using Palisade.Platform;

namespace Palisade.Items;

public sealed partial class BaseItemScript
{
    /// <summary>The last position at which the item stood validly on the grid before the current drag.</summary>
    internal Vector3 _oldPosition;
    /// <summary>The item's position minus the finger's ground point at the start of the drag.</summary>
    internal Vector3 _deltaDistance;
    // Off the grid: being dragged, or hanging after a drop on a spot it cannot take.
    private bool _isLifted;
    private FootprintGridScript? _footprintGrid;

    // Cell steps further than this from the grid are not followed; the ground under a finger never is.
    private const int _farthestDragCell = 1000;

    /// <summary>The footprint grid of a selected item, or none.</summary>
    public FootprintGridScript? footprintGrid => _footprintGrid.Exists() ? _footprintGrid : null;

    /// <summary>Whether the item is off the grid: being dragged, or hanging after a drop on a spot it cannot take.</summary>
    public bool isLifted => _isLifted;

    /// <summary>
    /// While the item is off the grid, the cells it goes back to on deselection (its last valid place,
    /// where the save file still has it); none while it stands on the grid. Nothing new may take them.
    /// </summary>
    public Footprint? homeWhileLifted =>
        _isLifted && itemData != null ? new Footprint((int)_oldPosition.X, (int)_oldPosition.Z, itemData.gridSize, itemData.gridSize) : null;

    /// <summary>Whether the item's pictures belong over a footprint grid: its own while it shows, or that of the item it stands on.</summary>
    public bool isOverFootprintGrid =>
        footprintGrid?.isShown == true || (_carrier.Exists() && _carrier!.footprintGrid?.isShown == true);

    /// <summary>Whether the item may stand where it is: every cell on the grid and free, or marked with its own id.</summary>
    public bool _IsInPlacablePosition()
    {
        if (this.ground is not { } ground || !ground.Exists() || itemData == null) return false;
        int size = itemData.gridSize;
        return ground.IsPositionPlacable(GetPosition(), size, size, instanceId);
    }

    /// <summary>Selecting shows the overlays and the options; deselecting takes a hanging item home first.</summary>
    public void SetSelected(bool isTrue)
    {
        _ui.ShowSelectionUI(isTrue);
        _ShowFootprintGrid(isTrue);
        if (isTrue)
        {
            UpdateConnectedItems();
            _PlaySound(sounds => sounds.TapOnItem);
            if (village.Exists()) village!.ShowItemOptions(true);
            return;
        }

        // Still lifted: taken home from a spot it cannot keep, or put down where it may stand.
        if (_isLifted)
        {
            if (_IsInPlacablePosition()) OnItemDragStop(new CameraManager.CameraEvent());
            else _ReturnToLastValidPosition();
        }
        if (village.Exists()) village!.ShowItemOptions(false);
        UpdateConnectedItems();
    }

    private void _ShowFootprintGrid(bool isTrue)
    {
        if (isTrue)
        {
            if (!_footprintGrid.Exists() && UIRoot.Exists()) _footprintGrid = _ui.CreateFootprintGrid();
            return;
        }
        if (_footprintGrid.Exists())
        {
            // Hidden at once; the object itself goes at the end of the frame.
            _footprintGrid!.gameObject.SetActive(false);
            GameObject.Destroy(_footprintGrid.gameObject);
        }
        _footprintGrid = null;
    }

    private void _ShowFootprintColour()
    {
        if (!_footprintGrid.Exists()) return;
        _footprintGrid!.ShowGrid(true);
        _footprintGrid.SetGridColor(_IsInPlacablePosition() ? Color.green : Color.red);
    }

    // Back where it last stood validly, placed and saved there. Should that spot have been taken
    // meanwhile, the nearest free spot from the middle of the ground is used instead.
    private void _ReturnToLastValidPosition()
    {
        SetPosition(_oldPosition);
        if (!_IsInPlacablePosition())
        {
            int size = itemData.gridSize;
            var free = ground!.GetFreePositionForItem(size, size);
            if (free != GroundManager.NoPosition) SetPosition(free);
            else Log.Error($"The {itemData.name} {instanceId} has no free spot to go back to; it stays off the grid until it is dropped on one.");
        }
        OnItemDragStop(new CameraManager.CameraEvent());
    }

    /// <summary>Lifts the item off the grid; the finger's offset from the item's corner is kept for the drag.</summary>
    public void OnItemDragStart(CameraManager.CameraEvent evt)
    {
        _deltaDistance = GetPosition() - evt.point;
        // Hanging after an invalid drop: the last valid place and the dragging look stay.
        if (_isLifted && !_IsInPlacablePosition())
        {
            _FootprintChanged();
            return;
        }

        _isLifted = true;
        _FootprintChanged();
        Renderer.ShowGroundPatch(false);
        _ShowFootprintColour();
        _oldPosition = GetPosition();
    }

    /// <summary>Moves the item to the cell under the finger plus the kept offset; each new cell colours the grid and clicks.</summary>
    public void OnItemDrag(CameraManager.CameraEvent evt)
    {
        var target = evt.point + _deltaDistance;
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Z)) return;
        // Floor, not truncation: the cell left of x = 0 is -1.
        int x = (int)Math.Clamp(MathF.Floor(target.X), -_farthestDragCell, _farthestDragCell);
        int z = (int)Math.Clamp(MathF.Floor(target.Z), -_farthestDragCell, _farthestDragCell);
        var position = GetPosition();
        if (x == position.X && z == position.Z) return;

        SetPosition(new Vector3(x, 0f, z));
        UpdateConnectedItems();
        if (_footprintGrid.Exists()) _footprintGrid!.SetGridColor(_IsInPlacablePosition() ? Color.green : Color.red);
        _PlaySound(sounds => sounds.Tap1);
    }

    /// <summary>A drop on a free spot puts the item back on the grid and saves it; anywhere else it hangs, unsaved.</summary>
    public void OnItemDragStop(CameraManager.CameraEvent evt)
    {
        if (!_IsInPlacablePosition())
        {
            // Left hanging where it lands: still off the grid, but a wall there shows its joints.
            _FootprintChanged();
            return;
        }

        _isLifted = false;
        Renderer.ShowGroundPatch(true);
        if (_footprintGrid.Exists()) _footprintGrid!.ShowGrid(false);
        _FootprintChanged();
        // The enemy village is never saved.
        var store = village.Exists() ? village!.saveStore : null;
        if (ownedItem && store.Exists()) store!.UpdateItemData(this);
        _PlaySound(sounds => sounds.TapOnItem);
    }

    // The village keeps the grid and the walls in line; an item made without one has only the grid.
    private void _FootprintChanged()
    {
        if (village.Exists()) village!.FootprintChanged(this);
        else if (ground.Exists())
            ground!.UpdateBaseItemNodes(this, _isLifted ? GroundManager.Action.REMOVE : GroundManager.Action.ADD);
    }

    private static void _PlaySound(Func<SoundManager, AudioClip?> clip)
    {
        var sounds = SoundManager.instance;
        if (sounds.Exists()) sounds.PlaySound(clip(sounds), false);
    }
}
