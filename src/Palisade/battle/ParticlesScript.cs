using System.Numerics;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Battle;

/// <summary>
/// An item's short effects: the gold or elixir burst when a producer is collected and the burst of a
/// fallen building. Each is a copy of its template shown under the scene's particle container; the
/// copy removes itself once it has played.
/// </summary>
public sealed class ParticlesScript : Behaviour, IEffectsPart
{
    // Set in the scene; the game's own bursts unless the scene gives others.
    public ObjectTemplate? GoldCollectionParticle = ParticleEffects.GoldCollection;
    public ObjectTemplate? ElixirCollectionParticle = ParticleEffects.ElixirCollection;
    public ObjectTemplate? DestructionParticle = ParticleEffects.Destruction;

    internal BaseItemScript? _baseItem;

    public void SetData(BaseItemScript baseItem) => _baseItem = baseItem;

    /// <summary>The burst of a collected product, "gold" or "elixir"; any other product shows nothing.</summary>
    public void ShowCollectionParticle(string? type)
    {
        var template = type switch
        {
            "gold" => GoldCollectionParticle,
            "elixir" => ElixirCollectionParticle,
            _ => null,
        };
        _Show(template);
    }

    /// <summary>The burst of a fallen building.</summary>
    public void ShowDestructionParticle() => _Show(DestructionParticle);

    private void _Show(ObjectTemplate? template)
    {
        var scene = SceneManager.instance;
        if (template == null || _baseItem == null || !scene.Exists()) return;
        var size = _baseItem.GetSize();
        var centre = _baseItem.GetPosition() + new Vector3(size.X / 2f, 0f, size.Z / 2f);
        scene.ShowParticle(template, centre);
    }
}
