using System.Numerics;
using Palisade.Items;
using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>What the bars over an item share: a filler that grows from the bar's left end, up to the width it was made with.</summary>
public abstract class ItemBarScript : Behaviour
{
    // Set in the template.
    public Transform ProgressContainer = null!;
    public SpriteRenderer ProgressFiller = null!;

    internal BaseItemScript? _baseItem;
    internal float _fillerFullLength;
    internal Vector2 _tempSize;
    private float _fillerLeft;

    /// <summary>Takes the filler's width as the full one, finds the item and keeps the bar one size over items of every size.</summary>
    protected void AttachToItem()
    {
        _fillerFullLength = ProgressFiller.size.X;
        _fillerLeft = ProgressFiller.transform.localPosition.X - _fillerFullLength / 2f;
        _baseItem = ItemOverlay.ItemOf(gameObject);
        ItemOverlay.KeepOwnSize(gameObject, ProgressContainer);
    }

    /// <summary>Fills the bar to a fraction of its full width, clamped to 0..1.</summary>
    protected void Fill(float fraction) =>
        _tempSize = ItemOverlay.SetBarWidth(ProgressFiller, _fillerLeft, Math.Clamp(fraction, 0f, 1f) * _fillerFullLength);
}
