using Palisade.Audio;
using Palisade.Items;
using Palisade.Platform;

namespace Palisade.Village;

/// <summary>
/// Gold and elixir production of an item: units accrue at the catalogue's rate per hour of real time;
/// once one has, a notice shows, and a tap collects a fixed amount into the stock.
/// </summary>
public sealed class ProductionScript : Behaviour, IProducingPart
{
    /// <summary>What every collection yields, however much has accrued.</summary>
    public const int CollectedAmount = 100;

    public bool readyForCollection;
    internal BaseItemScript? _baseItem;
    internal float _productionRate;
    internal string _productType = "";
    internal float _lastCollectedTime;

    public string productType => _productType;

    /// <summary>Starts production now.</summary>
    public void SetData(BaseItemScript baseItem)
    {
        _baseItem = baseItem;
        _productionRate = baseItem.itemData.configuration.productionRate;
        _productType = baseItem.itemData.configuration.product ?? "";
        _lastCollectedTime = GameTime.realtimeSinceStartup;
    }

    /// <summary>Whole units accrued since production last began (real time, at the rate per hour).</summary>
    public int AccruedUnits()
    {
        float hours = (GameTime.realtimeSinceStartup - _lastCollectedTime) / 60f / 60f;
        float units = _productionRate * hours;
        return float.IsFinite(units) ? (int)Math.Clamp(units, int.MinValue, int.MaxValue) : 0;
    }

    /// <summary>Shows the notice once a unit has accrued; called every frame in the normal mode.</summary>
    public void UpdateProduction()
    {
        if (readyForCollection || _baseItem == null || AccruedUnits() <= 0) return;
        readyForCollection = true;
        _baseItem.UI.ShowCollectNotificationUI(true, _productType);
    }

    /// <summary>Takes the yield into the stock and starts over; nothing when no unit has accrued.</summary>
    public void Collect()
    {
        if (_baseItem == null || AccruedUnits() <= 0) return;
        _baseItem.Particles.ShowCollectionParticle(_productType);
        _baseItem.UI.ShowCollectNotificationUI(false, _productType);
        _lastCollectedTime = GameTime.realtimeSinceStartup;
        readyForCollection = false;
        var scene = SceneManager.instance;
        if (scene.Exists()) scene.CollectResource(_productType, CollectedAmount);
        var sound = SoundManager.instance;
        if (sound.Exists()) sound.PlaySound(sound.Collect, false);
    }
}
