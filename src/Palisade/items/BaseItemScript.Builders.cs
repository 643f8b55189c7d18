using System.Collections;
using System.Numerics;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Items;

/// <summary>Builders at work and characters wandering around their camp.</summary>
public sealed partial class BaseItemScript
{
    /// <summary>For a builder: the item under construction, or none when it is free.</summary>
    public BaseItemScript? buildingItem;
    /// <summary>For a builder: game time at which the current construction began (seconds).</summary>
    internal float _buildStartTime;
    /// <summary>For a wandering character: the item inside whose footprint it wanders; none for the whole ground.</summary>
    internal BaseItemScript? _randomWalkParentItem;

    /// <summary>Whether the item is going up: a building (not a character) whose construction countdown runs.</summary>
    public bool isUnderConstruction { get; private set; }

    /// <summary>Told by the construction countdown as it comes and goes; the drawing follows in the same frame.</summary>
    public void SetUnderConstruction(bool isTrue)
    {
        if (itemData == null || itemData.configuration.isCharacter) isTrue = false;
        if (isUnderConstruction == isTrue) return;
        isUnderConstruction = isTrue;
        if (Renderer.Exists()) Renderer.Refresh();
    }

    private const float _hammerSeconds = 2f;
    private const float _restSeconds = 3f;

    /// <summary>Sends this builder to put up the item.</summary>
    public void BuilderAction(BaseItemScript item)
    {
        if (!itemData.configuration.isCharacter) return;
        buildingItem = item;
        _buildStartTime = GameTime.time;
        Log.Info($"Builder {instanceId} goes to build {item.itemData.name} at {item.GetPosition()}.");
        Walker.WalkThen(item.GetRandomFrontCellPosition(), BuilderLoop);
    }

    /// <summary>On each arrival at the site: hammer while build time is left, else go home.</summary>
    public void BuilderLoop()
    {
        var item = buildingItem;
        if (item.Exists() && item!.itemData.configuration.buildTime >= GameTime.time - _buildStartTime)
        {
            StartCoroutine(_BuilderWork(item));
            return;
        }
        // Over (or the site is gone): free at once, also while still walking home.
        buildingItem = null;
        ReturnBuilder();
    }

    private IEnumerator _BuilderWork(BaseItemScript item)
    {
        LookAt(item);
        SetState(Common.State.ATTACK);
        int walkAtWork = Walker.walkCount;
        yield return new WaitForSeconds(_hammerSeconds);
        // Sent to another site meanwhile (its site was taken away): that work goes on instead.
        if (Walker.walkCount != walkAtWork || buildingItem != item) yield break;
        if (!item.Exists())
        {
            BuilderLoop();
            yield break;
        }
        Walker.WalkThen(item.GetRandomFrontCellPosition(), BuilderLoop);
    }

    /// <summary>Sends a free builder back to a front cell of its hut.</summary>
    public void ReturnBuilder()
    {
        if (buildingItem.Exists() || !itemData.Is(ItemKinds.Builder)) return;
        if (connectedItems.Count == 0 || !connectedItems[0].Exists()) return;
        Walker.WalkThen(connectedItems[0].GetRandomFrontCellPosition(), _OnFinishWalkReturnBuilder);
    }

    public void _OnFinishWalkReturnBuilder() => SetState(Common.State.IDLE);

    /// <summary>Wanders over the whole ground.</summary>
    public void WalkRandom() => WalkRandom(null);

    /// <summary>Wanders from cell to cell of the parent's footprint, resting between walks, for as long as it exists.</summary>
    public void WalkRandom(BaseItemScript? parent)
    {
        if (!itemData.configuration.isCharacter) return;
        _randomWalkParentItem = parent;
        Walker.WalkThen(_GetRandomWalkTarget(), WalkRandomLoop);
    }

    public void WalkRandomLoop() => StartCoroutine(_WalkRandomAfterRest(Walker.walkCount));

    private IEnumerator _WalkRandomAfterRest(int walkAtRest)
    {
        yield return new WaitForSeconds(_restSeconds);
        // Another walk (a new wandering, a training's send-off) has replaced this cycle meanwhile.
        if (Walker.walkCount != walkAtRest) yield break;
        Walker.WalkThen(_GetRandomWalkTarget(), WalkRandomLoop);
    }

    // A cell of the parent's footprint; the whole ground (x and z in 5 … 38) once the parent is gone. A
    // camp dropped hanging over the edge of the ground keeps its troops on the ground's side of the edge.
    private Vector3 _GetRandomWalkTarget()
    {
        var parent = _randomWalkParentItem;
        if (!parent.IsInVillage()) return ground!.GetRandomFreePosition();
        var position = parent.GetPosition();
        var size = parent.GetSize();
        int px = (int)position.X, pz = (int)position.Z;
        int x = GameRandom.Range(px, px + (int)size.X);
        int z = GameRandom.Range(pz, pz + (int)size.Z);
        return GroundManager.ClampToGround(new Vector3(x, 0f, z));
    }
}
