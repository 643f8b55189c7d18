using Palisade.Platform;

namespace Palisade;

/// <summary>Gold and elixir production of an item. A stand-in: it holds its item and produces nothing yet.</summary>
public sealed class ProductionScript : Behaviour
{
    internal BaseItemScript? _baseItem;

    public void SetData(BaseItemScript baseItem) => _baseItem = baseItem;

    /// <summary>Called every frame by a producing item in the normal mode.</summary>
    public void UpdateProduction() { }
}
