using Palisade.Items;

namespace Palisade.Battle;

/// <summary>An item's battle parts, read and set by their own types; the item holds them by their ports.</summary>
public static class BattleItemParts
{
    extension(BaseItemScript item)
    {
        public AttackerScript Attacker
        {
            get => (AttackerScript)item._attacker;
            set => item._attacker = value;
        }

        public DefenderScript Defender
        {
            get => (DefenderScript)item._defender;
            set => item._defender = value;
        }

        public ParticlesScript Particles
        {
            get => (ParticlesScript)item._particles;
            set => item._particles = value;
        }
    }
}
