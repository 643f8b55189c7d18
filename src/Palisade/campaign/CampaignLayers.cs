using Palisade.Platform;

namespace Palisade.Campaign;

/// <summary>Collision layers and tags of the campaign's scenes.</summary>
public static class CampaignLayers
{
    public const string SoldierTag = "soldier";
    public const string BuildingTag = "building";
    public const string WeaponTag = "knightweapon";
    public const string BaseManagerTag = "basemanager";

    /// <summary>Knights and raid buildings sit here, so a press on the town lands on the ground behind them.</summary>
    public static int IgnoreRaycast => Layers.NameToLayer("Ignore Raycast");

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>: what a plain ray cast hits.</summary>
    public static int DefaultRaycastLayers => Layers.Everything & ~(1 << IgnoreRaycast);
}
