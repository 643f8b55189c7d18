using Palisade.Items;

namespace Palisade.Village;

/// <summary>An item's production, read and set by its own type; the item holds it by its port.</summary>
public static class VillageItemParts
{
    extension(BaseItemScript item)
    {
        public ProductionScript Production
        {
            get => (ProductionScript)item._production;
            set => item._production = value;
        }
    }
}
