using Palisade.Battle;
using Palisade.Items;
using Palisade.Ui;

namespace Palisade.Village;

/// <summary>
/// An item's parts from the rooms that decide, read and set by their own types; the item itself holds
/// them by the ports of its room (<see cref="IItemPart"/> and its kin).
/// </summary>
public static class ItemParts
{
    extension(BaseItemScript item)
    {
        public AttackerScript Attacker { get => (AttackerScript)item._attacker; set => item._attacker = value; }
        public DefenderScript Defender { get => (DefenderScript)item._defender; set => item._defender = value; }
        public ProductionScript Production { get => (ProductionScript)item._production; set => item._production = value; }
        public UIScript UI { get => (UIScript)item._ui; set => item._ui = value; }
        public ParticlesScript Particles { get => (ParticlesScript)item._particles; set => item._particles = value; }
    }
}
