using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;

namespace Palisade.Grid;

/// <summary>
/// Walks its item along a path of grid points at the catalogue speed, facing each point it heads for,
/// with the item in WALK while moving and IDLE once the walk ends.
/// </summary>
public sealed class WalkerScript : Behaviour
{
    /// <summary>Raised when a walk ends by arriving or by having nothing to walk. Callers detach their own callbacks.</summary>
    public event System.Action? OnFinishWalk;

    /// <summary>Raised on arrival at every point of the path but the last; cleared when a walk ends.</summary>
    public event System.Action? OnBetweenWalk;

    // The current walk's own callbacks, from WalkThen: one arrival, and the steps on the way.
    private Action? _onArrive;
    private Action? _onStep;

    private BaseItemScript? _baseItem;
    private float _speed = 5f;
    private Vector3 _targetPosition;
    // A walker that is not walking has nothing to update (most are the buildings' own).
    private bool _isWalking { get => !updateIsIdle; set => updateIsIdle = !value; }
    // The points being walked, and the two searches' points a walk in the attack mode chooses between.
    // The chosen one changes places with the walked one, so no search writes over a walk under way.
    private PathPoints _path = new();
    private PathPoints _throughWalls = new();
    private PathPoints _aroundWalls = new();
    // The walked path as a Path, made when first asked for (or the one handed to WalkThePath).
    private GroundManager.Path? _pathShown;
    private int _currentNodeIndex;

    // In the attack mode the way around the walls is taken when it is longer by at most this much.
    private const float _maxDetourAroundWalls = 4f;

    /// <summary>Whether the walker is heading for a point now.</summary>
    public bool isWalking => _isWalking;

    /// <summary>Cells per second.</summary>
    public float speed => _speed;

    /// <summary>Counts the walks started and cancelled, so that a caller can tell whether its walk has been replaced since.</summary>
    public int walkCount { get; private set; }

    /// <summary>The path of the current or last walk; none before the first.</summary>
    public GroundManager.Path? path => _pathShown ??= _path.Count == 0 ? null : new GroundManager.Path { nodes = _path.ToArray() };

    public WalkerScript() => updateIsIdle = true;

    public void SetData(BaseItemScript item)
    {
        _baseItem = item;
        _speed = item.itemData.configuration.speed;
    }

    /// <summary>Cancels any walk and walks to the target along a searched path (in the attack mode, the shorter sensible one).</summary>
    public void WalkToPosition(Vector3 target)
    {
        CancelWalk();
        var ground = _baseItem?.ground;
        var scene = _baseItem?.village;
        if (_baseItem == null || !ground.Exists() || !scene.Exists()) return;

        var start = transform.position;
        if (scene!.gameMode == Common.GameMode.NORMAL)
        {
            ground!.GetPath(start, target, false, _throughWalls);
            _Walk(ref _throughWalls);
        }
        else if (scene.gameMode == Common.GameMode.ATTACK)
        {
            ground!.GetPath(start, target, false, _throughWalls);
            ground.GetPath(start, target, true, _aroundWalls);
            float detour = _aroundWalls.GetDistanceAlongPath() - _throughWalls.GetDistanceAlongPath();
            // A way round that is no longer is walked too when the way through would break a wall: the
            // search does not prefer open cells, so of two equal ways it may well go through a wall.
            bool roundIsFine = detour > 0f || (_aroundWalls.Count > 0 && _FirstWall(ground, _throughWalls.AsSpan()) != null);
            if (roundIsFine && detour <= _maxDetourAroundWalls)
                _Walk(ref _aroundWalls);
            else
                _Walk(ref _throughWalls);
        }
    }

    /// <summary>
    /// Walks to the target as <see cref="WalkToPosition"/> does, runs onStep at every point of the path
    /// but the last and onArrive once at the end. With nothing to walk (the target is the cell the item
    /// stands on, or out of reach) onArrive runs at once. A walk begun from inside an arrival keeps its
    /// steps. Answers whether a walk began.
    /// </summary>
    public bool WalkThen(Vector3 target, Action onArrive, Action? onStep = null)
    {
        WalkToPosition(target);
        if (!_isWalking)
        {
            onArrive();
            return false;
        }
        _onArrive = onArrive;
        _onStep = onStep;
        return true;
    }

    public void WalkThePath(GroundManager.Path? path)
    {
        _throughWalls.CopyFrom(path?.nodes);
        if (_Walk(ref _throughWalls)) _pathShown = path;
    }

    // Walks the points by making them the walked ones; the points walked before become the spare.
    // With nothing to walk the walk ends at once and the last walk's points stay. Answers whether a walk began.
    private bool _Walk(ref PathPoints points)
    {
        walkCount++;
        if (points.Count == 0)
        {
            FinishWalk();
            return false;
        }
        (_path, points) = (points, _path);
        _pathShown = null;
        _baseItem?.SetState(Common.State.WALK);
        _currentNodeIndex = 0;
        MoveToPosition(_path[0]);
        return true;
    }

    /// <summary>Heads straight for one point.</summary>
    public void MoveToPosition(Vector3 point)
    {
        _isWalking = true;
        _targetPosition = point;
        _baseItem?.LookAt(point);
    }

    /// <summary>Stops where the item stands; its state stays, no callback is raised, both lists are cleared.</summary>
    public void CancelWalk()
    {
        walkCount++;
        _isWalking = false;
        _targetPosition = transform.position;
        OnFinishWalk = null;
        OnBetweenWalk = null;
        _onArrive = null;
        _onStep = null;
    }

    public void FinishWalk()
    {
        _baseItem?.SetState(Common.State.IDLE);
        _isWalking = false;
        _targetPosition = transform.position;
        // Everyone told of this walk's end is told, also when one of them begins the next walk.
        var arrive = _onArrive;
        var finish = OnFinishWalk;
        _onArrive = null;
        _onStep = null;
        arrive?.Invoke();
        finish?.Invoke();
        // Also drops between-walk callbacks that the finish callbacks attached for a walk of their own;
        // the steps of a walk begun through WalkThen are its own and stay.
        OnBetweenWalk = null;
    }

    private void _WalkNextNode()
    {
        if (_currentNodeIndex < _path.Count - 1)
        {
            _currentNodeIndex++;
            MoveToPosition(_path[_currentNodeIndex]);
            var step = _onStep;
            var between = OnBetweenWalk;
            step?.Invoke();
            between?.Invoke();
            return;
        }
        FinishWalk();
    }

    protected override void Update()
    {
        if (_isWalking) WalkUpdate();
    }

    /// <summary>One step: speed × frame time towards the point, landing on it instead of overshooting.</summary>
    public void WalkUpdate()
    {
        var position = transform.position;
        var toTarget = _targetPosition - position;
        float distance = toTarget.Length();
        Vector3 next;
        if (distance > 0f)
        {
            float fraction = Math.Clamp(GameTime.deltaTime * _speed / distance, 0f, 1f);
            next = position + toTarget * fraction;
            transform.position = next;
        }
        else
        {
            // Standing on the point already: a step of 0 / 0 leaves the position where it is.
            next = position;
        }
        if ((_targetPosition - next).Length() < 0.00001f)
        {
            // Within the tolerance counts as there: stand on the point itself, or a frame ending a hair
            // short would leave the item in the neighbouring cell, where its arrival tests fail.
            transform.position = _targetPosition;
            _WalkNextNode();
        }
    }

    /// <summary>The first standing wall on the path being walked, or none.</summary>
    public BaseItemScript? GetNearestWallOnPath()
    {
        if (_path.Count == 0 || _baseItem?.ground is not { } ground || !ground.Exists()) return null;
        return _FirstWall(ground, _path.AsSpan());
    }

    private static BaseItemScript? _FirstWall(GroundManager ground, ReadOnlySpan<Vector3> nodes)
    {
        foreach (var node in nodes)
        {
            var item = ground.GetItemInPosition(node);
            if (item.Exists() && !item!.isDestroyed && item.itemData.Is(ItemKinds.Wall)) return item;
        }
        return null;
    }
}
