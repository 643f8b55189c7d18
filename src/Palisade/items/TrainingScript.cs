using System.Collections;
using Palisade.Platform;

namespace Palisade.Items;

/// <summary>
/// Troop training in a barrack: a queue of troop item ids trained one after another, each for its
/// catalogue build time. A finished troop steps out at a front cell of the barrack and wanders around
/// the nearest army camp. Every item carries this component; only a barrack's queue is ever filled.
/// </summary>
public sealed class TrainingScript : Behaviour
{
    /// <summary>The value of <see cref="_currentTrainingTroop"/> while nothing trains.</summary>
    public const int NoTroop = -1;

    internal BaseItemScript? _baseItem;

    /// <summary>Waiting troops in order; entry 0 is the troop in training while training runs.</summary>
    public List<int> trainingQueue = new();

    /// <summary>Real time since start (seconds) at which the current troop's training began.</summary>
    public float trainingStartTime;

    internal int _currentTrainingTroop = NoTroop;
    internal Routine? _startTrainingCoroutine;

    /// <summary>The troop id in training, or <see cref="NoTroop"/>.</summary>
    public int currentTrainingTroop => _currentTrainingTroop;

    public bool isTraining => _currentTrainingTroop != NoTroop;

    public void SetData(BaseItemScript baseItem) => _baseItem = baseItem;

    /// <summary>Appends a troop (already paid for) and starts training it when the barrack is idle.</summary>
    public void AddToTrainingQueue(int troopId)
    {
        trainingQueue.Add(troopId);
        if (_currentTrainingTroop == NoTroop) _Train(troopId);
    }

    /// <summary>
    /// Removes the queue entry at a position; position 0 cancels the troop in training (it is never
    /// placed) and the next one starts from zero. Nothing is refunded. A position outside the queue
    /// changes nothing.
    /// </summary>
    public void RemoveFromTrainingQueue(int index)
    {
        if (index < 0 || index >= trainingQueue.Count)
        {
            Log.Info($"There is no troop at position {index} of the training queue ({trainingQueue.Count} waiting); nothing is removed.");
            return;
        }
        trainingQueue.RemoveAt(index);
        if (index != 0) return;

        StopCoroutine(_startTrainingCoroutine);
        _startTrainingCoroutine = null;
        _currentTrainingTroop = NoTroop;
        if (trainingQueue.Count > 0) _Train(trainingQueue[0]);
    }

    /// <summary>Makes the troop the current one and starts its training run.</summary>
    public void _Train(int troopId)
    {
        _currentTrainingTroop = troopId;
        _startTrainingCoroutine = StartCoroutine(_TrainCurrentTroop());
    }

    // One run trains the current troop; the next run is started by this one when the queue holds more.
    private IEnumerator _TrainCurrentTroop()
    {
        var troopData = Data.Items.GetItem(_currentTrainingTroop);
        trainingStartTime = GameTime.realtimeSinceStartup;
        if (troopData == null)
        {
            Log.Error($"The training queue holds the item id {_currentTrainingTroop}, which the catalogue does not know; it is dropped.");
            // A frame's pause, so that a run of bad entries is worked off one per frame, not in one deep call.
            yield return null;
        }
        else
        {
            yield return new WaitForSeconds(troopData.configuration.buildTime);
        }

        if (troopData != null) _DeliverTroop(_currentTrainingTroop);

        _currentTrainingTroop = NoTroop;
        _startTrainingCoroutine = null;
        if (trainingQueue.Count > 0) trainingQueue.RemoveAt(0);
        if (trainingQueue.Count > 0) _Train(trainingQueue[0]);

        var scene = _baseItem?.village;
        if (scene.Exists()) scene!.TroopTrained(_baseItem!);
    }

    // The trained troop steps out at a front cell and wanders around the nearest camp (or stays without one).
    private void _DeliverTroop(int troopId)
    {
        var scene = _baseItem?.village;
        if (!scene.Exists() || _baseItem == null) return;
        var front = _baseItem.GetRandomFrontCellPosition();
        var troop = scene!.AddItem(troopId, -1, (int)front.X, (int)front.Z, true, true);
        if (troop == null) return;
        var camp = scene.GetNearestArmyCamp(troop.GetPosition());
        if (camp != null) troop.WalkRandom(camp);
    }
}
