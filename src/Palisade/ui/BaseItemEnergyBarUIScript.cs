using System.Numerics;
using Palisade.Items;
using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>The health bar over an item: its fill shows the health left, green, then yellow, then red.</summary>
public sealed class BaseItemEnergyBarUIScript : ItemBarScript
{
    public static readonly Color Healthy = new(0.3f, 0.85f, 0.25f);
    public static readonly Color Hurt = new(0.98f, 0.82f, 0.18f);
    public static readonly Color Critical = new(0.9f, 0.2f, 0.15f);

    /// <summary>The rim of a unit's bar: the player's side, the other side.</summary>
    public static readonly Color OwnSide = new(0.3f, 0.7f, 1f);
    public static readonly Color OtherSide = new(1f, 0.3f, 0.25f);

    private static readonly Vector2 BarSize = new(2.0f, 0.32f);
    // A unit's bar: half a building's, and raised clear of the figure's head, so it marks the unit without hiding it.
    private const float UnitBarScale = 0.5f;
    private const float UnitBarRaise = 0.75f;

    protected override void Awake()
    {
        AttachToItem();
        if (_baseItem?.itemData?.configuration.isCharacter == true) _MarkAsUnit(_baseItem.ownedItem);
    }

    // A unit's bar is smaller and higher than a building's, and rimmed in its side's colour; the fill keeps
    // its health colours.
    private void _MarkAsUnit(bool owned)
    {
        ProgressContainer.localScale *= UnitBarScale;
        ProgressContainer.localPosition += new Vector3(0f, UnitBarRaise, 0f);
        var rim = ItemOverlay.Sprite("Side", ProgressContainer, UiArt.BarFill, BarSize + new Vector2(0.22f, 0.22f), Vector3.Zero, -1);
        rim.color = owned ? OwnSide : OtherSide;
    }

    /// <summary>Remaining health as a fraction 0..1: the bar's length and colour (green from 0.8, yellow from 0.5, else red).</summary>
    public void SetProgress(float progress)
    {
        if (float.IsNaN(progress)) progress = 0f;
        Fill(progress);
        SetFillerColor(progress >= 0.8f ? Healthy : progress >= 0.5f ? Hurt : Critical);
    }

    public void SetFillerColor(Color color) => ProgressFiller.color = color;

    public static readonly ObjectTemplate Template = new("BaseItemEnergyBarUI", BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = ItemOverlay.TemplateRoot("BaseItemEnergyBarUI", "ProgressContainer", 0.95f, 1.3f, out var container);
        var filler = ItemOverlay.Bar(container.transform, UiArt.BarFill, BarSize, new Vector2(0.12f, 0.12f));
        filler.color = Healthy;
        var script = root.AddComponent<BaseItemEnergyBarUIScript>();
        script.ProgressContainer = container.transform;
        script.ProgressFiller = filler;
        return root;
    }
}
