using Palisade.Platform;

namespace Palisade;

/// <summary>Attacking as a troop in battle. A stand-in: it only holds its item until the attack behaviour lands.</summary>
public sealed class AttackerScript : Behaviour
{
    internal BaseItemScript? _baseItem;

    public void SetData(BaseItemScript baseItem) => _baseItem = baseItem;
}
