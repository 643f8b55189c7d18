using System.Collections;
using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Battle;

/// <summary>
/// A defence's shooting: twice a second it looks for a unit of the other side within its range and,
/// once it has one, strikes it every second until that unit is dead, wherever it walks meanwhile.
/// Every item carries one; only items with a defence range use it, in both modes.
/// </summary>
public sealed class DefenderScript : Behaviour, IItemPart
{
    /// <summary>Seconds between two looks for a unit in range.</summary>
    public const float SearchInterval = 0.5f;

    /// <summary>Seconds between two strikes; the first comes this long after the unit is chosen.</summary>
    public const float HitInterval = 1f;

    internal BaseItemScript? _baseItem;
    internal BaseItemScript? _currentTarget;
    internal Vector3 _currentTargetPoint;
    private Routine? _lastCoroutine;

    /// <summary>The unit being shot at.</summary>
    public BaseItemScript? currentTarget => _currentTarget;

    /// <summary>Stores the defence and starts looking for attackers.</summary>
    public void SetData(BaseItemScript baseItem)
    {
        _baseItem = baseItem;
        SearchForAttacker();
    }

    /// <summary>Looks again in half a second; only one search waits at a time.</summary>
    public void SearchForAttacker()
    {
        _lastCoroutine?.Stop();
        _lastCoroutine = StartCoroutine(_SearchForAttacker());
    }

    private IEnumerator _SearchForAttacker()
    {
        yield return new WaitForSeconds(SearchInterval);
        if (_baseItem == null || _baseItem.isDestroyed) yield break;
        _baseItem.SetState(Common.State.IDLE);
        Defend();
    }

    /// <summary>Takes aim at a unit in range and shoots, or looks again later.</summary>
    public void Defend()
    {
        var target = _GetNearestTargetItem();
        if (target == null)
        {
            SearchForAttacker();
            return;
        }
        _currentTarget = target;
        _currentTargetPoint = target.GetPosition();
        DefendLoop();
    }

    /// <summary>After a shot: shoot again while the unit lives, else look for another.</summary>
    public void DefendLoop()
    {
        if (_baseItem == null || _baseItem.isDestroyed) return;
        if (_currentTarget.Exists() && _currentTarget!.healthPoints > 0f)
        {
            _baseItem.SetState(Common.State.ATTACK);
            _baseItem.LookAt(_currentTarget);
            StartCoroutine(_HitTarget());
            ShotScript.Fire(_baseItem, _currentTarget, HitInterval);
            return;
        }
        SearchForAttacker();
    }

    private IEnumerator _HitTarget()
    {
        yield return new WaitForSeconds(HitInterval);
        if (_baseItem == null || _baseItem.isDestroyed) yield break;
        if (_currentTarget.Exists()) _currentTarget!.OnReceiveHit(_baseItem);
        DefendLoop();
    }

    /// <summary>
    /// The unit to shoot at: a living character of the other side whose position lies within range of
    /// the defence's position. Of several, the last in registry order, which is the one deployed last.
    /// </summary>
    internal BaseItemScript? _GetNearestTargetItem()
    {
        var scene = _baseItem?.village;
        if (_baseItem == null || !scene.Exists()) return null;
        float range = _baseItem.itemData.configuration.defenceRange;
        var position = _baseItem.GetPosition();
        BaseItemScript? chosen = null;
        // The registry itself, not a copy: towers ask several times a second, and nothing here changes it.
        foreach (var item in scene!.GetItemInstances().Values)
        {
            if (item == _baseItem || item.itemData == null || !item.Exists()) continue;
            if (item.ownedItem == _baseItem.ownedItem || !item.itemData.configuration.isCharacter || item.healthPoints == 0f) continue;
            if (Vector3.Distance(item.GetPosition(), position) <= range) chosen = item;
        }
        return chosen;
    }
}
