using System.Collections;
using System.Numerics;
using Palisade.Audio;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Battle;

/// <summary>
/// A deployed troop's fighting: it picks the nearest standing building, walks to the nearest point of
/// its outline (breaking the first wall on the way when the walker chose to go through the walls),
/// stops as soon as the target is within its attack range, and strikes once a second until the target
/// falls, then picks the next one. Every item carries one; only deployed troops use it.
/// </summary>
public sealed class AttackerScript : Behaviour, IItemPart
{
    /// <summary>Seconds between two strikes; the first comes this long after the unit stops.</summary>
    public const float HitInterval = 1f;

    internal BaseItemScript? _baseItem;
    internal BaseItemScript? _currentTarget;
    internal Vector3 _currentTargetPoint;

    // The strike being waited for, so that two decisions never run two strike routines side by side.
    private Routine? _hitRoutine;

    private const float _farAway = 999999f;

    public void SetData(BaseItemScript baseItem) => _baseItem = baseItem;

    /// <summary>The item being attacked: the chosen building, or a wall on the way to it.</summary>
    public BaseItemScript? currentTarget => _currentTarget;

    /// <summary>The outline point the unit walks to.</summary>
    public Vector3 currentTargetPoint => _currentTargetPoint;

    /// <summary>Attacks the nearest standing building; with none left the unit stays where it is.</summary>
    public void AttackNearestTarget()
    {
        var target = _GetNearestTargetItem();
        if (target != null) Attack(target);
    }

    /// <summary>Starts attacking the target: walks to its nearest outline point, or strikes a wall on the way first.</summary>
    public void Attack(BaseItemScript? target)
    {
        if (_baseItem == null) return;
        var walker = _baseItem.Walker;
        if (!target.Exists()) return;
        _currentTarget = target;

        var cells = _OutlinePoints(target!);
        if (cells.Length > 0)
        {
            _currentTargetPoint = _NearestOuterCell(cells);
            bool ranged = _AttackRange > 0f;
            if (walker.WalkThen(_currentTargetPoint, _OnArrived, ranged ? CheckTargetBeyondRange : null))
            {
                var wall = walker.GetNearestWallOnPath();
                if (wall != null) _currentTarget = wall;
                if (ranged) _TestRange();
            }
            return;
        }
        if (_AttackRange > 0f) _TestRange();
    }

    // At the end of the walk, or at once when there was nothing to walk: within range, or on the point's
    // cell, the unit strikes; a point that cannot be reached leaves it standing rather than striking from afar.
    private void _OnArrived()
    {
        if (_AttackRange > 0f && _TestRange()) return;
        if (_IsOnCellOf(_currentTargetPoint)) AttackLoop();
    }

    /// <summary>The range test, run at every point of the walk: within range, the unit stops and fights.</summary>
    public void CheckTargetBeyondRange() => _TestRange();

    /// <summary>Performs the range test as well; kept for callers that check the walls on the way.</summary>
    public void CheckWallsOnRoot() => _TestRange();

    private bool _TestRange()
    {
        if (_baseItem == null || !_currentTarget.Exists()) return false;
        float distance = Vector3.Distance(_currentTarget!.GetCenterPosition(), _baseItem.GetPosition());
        if (distance > _AttackRange) return false;
        _baseItem.Walker.CancelWalk();
        AttackLoop();
        return true;
    }

    /// <summary>After a strike or at the end of a walk: strike again while the target stands, else choose a new one.</summary>
    public void AttackLoop()
    {
        if (_baseItem == null || _baseItem.isDestroyed) return;
        if (_currentTarget.Exists() && _currentTarget!.healthPoints > 0f)
        {
            _baseItem.LookAt(_currentTarget);
            _baseItem.SetState(Common.State.ATTACK);
            if (_hitRoutine == null || !_hitRoutine.IsRunning)
            {
                _hitRoutine = StartCoroutine(_HitTarget());
                ShotScript.Fire(_baseItem, _currentTarget, HitInterval);
            }
            return;
        }

        _baseItem.SetState(Common.State.IDLE);
        AttackNearestTarget();
    }

    private IEnumerator _HitTarget()
    {
        yield return new WaitForSeconds(HitInterval);
        _hitRoutine = null;
        if (_baseItem == null || _baseItem.isDestroyed) yield break;
        if (_currentTarget.Exists()) _currentTarget!.OnReceiveHit(_baseItem);
        AttackLoop();
        _PlayHitSound();
    }

    // The clip each kind strikes with; other kinds strike in silence.
    private static readonly Dictionary<string, Func<SoundManager, AudioClip?>> _hitSounds = new()
    {
        [ItemKinds.SwordMan] = sound => sound.Sword,
        [ItemKinds.Archer] = sound => sound.Bow,
        [ItemKinds.ArcherTower] = sound => sound.Bow,
    };

    private void _PlayHitSound()
    {
        var sound = SoundManager.instance;
        if (!sound.Exists() || _baseItem == null) return;
        if (_hitSounds.TryGetValue(_baseItem.itemData.name, out var clip)) sound.PlaySound(clip(sound), false);
    }

    /// <summary>The standing building nearest to the unit (walls and characters left out); the first registered of equals.</summary>
    internal BaseItemScript? _GetNearestTargetItem()
    {
        var scene = _baseItem?.village;
        if (_baseItem == null || !scene.Exists()) return null;
        var position = _baseItem.GetPosition();
        BaseItemScript? nearest = null;
        float nearestDistance = _farAway;
        // The registry itself, not a copy: towers ask several times a second, and nothing here changes it.
        foreach (var item in scene!.GetItemInstances().Values)
        {
            if (item == _baseItem || item.itemData == null || !item.Exists()) continue;
            if (item.itemData.configuration.isCharacter || item.isDestroyed || item.itemData.Is(ItemKinds.Wall)) continue;
            float distance = Vector3.Distance(item.GetPosition(), position);
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = item;
            }
        }
        return nearest;
    }

    // The grid points a unit may stand on to strike: the outer cells of the footprint. A one-cell
    // footprint has none of its own, and a unit that does not walk to it would wait for good unless it
    // happened to stand in range; its four corners serve instead.
    private static Vector3[] _OutlinePoints(BaseItemScript target)
    {
        var cells = target.GetOuterCells();
        if (cells.Length > 0 || (int)target.GetSize().X != 1) return cells;
        int x0 = target.GetPositionX(), z0 = target.GetPositionZ();
        return [new(x0, 0f, z0), new(x0, 0f, z0 + 1), new(x0 + 1, 0f, z0), new(x0 + 1, 0f, z0 + 1)];
    }

    // The outline point nearest to the unit, the first of equals. Points a walk can end on are preferred:
    // one off the grid or inside a blocked footprint (the corner cells of a 2 × 2 building, a neighbour's
    // cells) has no path to it, and the unit would stand still there for good.
    private Vector3 _NearestOuterCell(Vector3[] cells)
    {
        var position = _baseItem!.GetPosition();
        var ground = _baseItem.ground;
        Vector3 best = cells[0];
        float bestDistance = _farAway;
        bool bestReachable = false;
        foreach (var cell in cells)
        {
            bool reachable = _IsWalkableGoal(ground, cell);
            if (bestReachable && !reachable) continue;
            float distance = Vector3.Distance(cell, position);
            if (distance < bestDistance || (reachable && !bestReachable))
            {
                best = cell;
                bestDistance = distance;
                bestReachable = reachable;
            }
        }
        return best;
    }

    private static bool _IsWalkableGoal(GroundManager? ground, Vector3 cell)
    {
        if (!ground.Exists()) return true;
        int x = (int)cell.X, z = (int)cell.Z;
        if (cell.X < 0f || cell.Z < 0f || x >= GroundManager.nodeWidth || z >= GroundManager.nodeHeight) return false;
        return ground!.pathNodesWithoutWall[x, z];
    }

    private bool _IsOnCellOf(Vector3 point)
    {
        var position = _baseItem!.GetPosition();
        return (int)position.X == (int)point.X && (int)position.Z == (int)point.Z;
    }

    private float _AttackRange => _baseItem?.itemData?.configuration.attackRange ?? 0f;
}
