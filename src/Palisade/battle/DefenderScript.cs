using Palisade.Platform;

namespace Palisade;

/// <summary>Shooting as a defence. A stand-in: it only holds its item until the defence behaviour lands.</summary>
public sealed class DefenderScript : Behaviour
{
    internal BaseItemScript? _baseItem;

    /// <summary>Stores the item; the defence proper will also start its search for attackers here.</summary>
    public void SetData(BaseItemScript baseItem) => _baseItem = baseItem;
}
