using Palisade.Platform;

namespace Palisade;

/// <summary>The troop training window of a barrack: its stock, the troop buttons and the queue.</summary>
public sealed class TrainTroopsWindowScript : WindowScript
{
    /// <summary>The open window, or none.</summary>
    public static TrainTroopsWindowScript? instance;

    /// <summary>Redraws the queue entries from the barrack's queue.</summary>
    public void RenderTrainingQueue() { }
}
