using Palisade.Platform;

namespace Palisade;

/// <summary>Troop training in a barrack. A stand-in: it only holds its item until training lands.</summary>
public sealed class TrainingScript : Behaviour
{
    internal BaseItemScript? _baseItem;

    public void SetData(BaseItemScript baseItem) => _baseItem = baseItem;
}
