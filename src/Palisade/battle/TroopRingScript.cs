using System.Numerics;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Battle;

/// <summary>
/// A ring on the ground under a troop sent into battle, in its side's colour: a small figure among
/// large buildings is found at a glance, and a group reads as a group. It lies under every item's
/// picture, so buildings in front of the troop hide it as they hide the troop. It goes when the troop falls.
/// </summary>
public sealed class TroopRingScript : Behaviour
{
    /// <summary>Between the ground pictures and shadows (queues 3000 and 3100 and up) and the items' own (3200 and up).</summary>
    private const int SortingOrder = 150;

    /// <summary>Across, in world units.</summary>
    public const float Size = 0.95f;

    private BaseItemScript _unit = null!;

    /// <summary>Lays a ring under the unit, at its picture's feet; answers it.</summary>
    public static TroopRingScript Attach(BaseItemScript unit)
    {
        var holder = unit.Renderer.RenderQuadsContainer;
        var go = new GameObject("TroopRing", holder.transform);
        // Flat on the ground whatever way the picture's holder is turned.
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        go.transform.position = holder.transform.position with { Y = 0.02f };
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = UiArt.Texture(UiArt.TroopRing);
        sprite.size = new Vector2(Size, Size);
        sprite.color = (unit.ownedItem ? BaseItemEnergyBarUIScript.OwnSide : BaseItemEnergyBarUIScript.OtherSide).WithAlpha(0.9f);
        sprite.sortingOrder = SortingOrder;
        var ring = go.AddComponent<TroopRingScript>();
        ring._unit = unit;
        return ring;
    }

    protected override void LateUpdate()
    {
        if (_unit.Exists() && !_unit.isDestroyed) return;
        gameObject.SetActive(false);
        GameObject.Destroy(gameObject);
    }
}
