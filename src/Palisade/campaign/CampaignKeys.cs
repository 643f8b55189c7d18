namespace Palisade.Campaign;

/// <summary>
/// The campaign's settings-store keys and scene names. All campaign progress lives in the settings
/// store under these keys; the village game uses none of them.
/// </summary>
public static class CampaignKeys
{
    public const string Gold = "Gold";
    public const string TotalTroops = "TotalTroops";
    public const string TutorialFinished = "TutorialFinished";
    /// <summary>Knights the raid under way has sent out of "TotalTroops"; the rest are paid back at the next reset.</summary>
    public const string KnightsSent = "KnightsSent";
    public const string Language = "language";
    public const string SmallBuildingRate = "KnightDamageRateForSmallBuilding";
    public const string MediumBuildingRate = "KnightDamageRateForMediumBuilding";
    public const string LargeBuildingRate = "KnightDamageRateForLargeBuilding";

    public const string Bengali = "bn";
    public const string English = "en";

    public const string MainScene = "main";
    public const string LanguageScene = "language";
    public const string VillageScene = "village";
    public const int RaidSceneCount = 3;

    /// <summary>Most knights the kingdom keeps at once.</summary>
    public const int TroopLimit = 10;
    /// <summary>Gold one knight costs.</summary>
    public const int KnightPrice = 50;

    /// <summary>Gold with an amount added, held at the most the store keeps instead of wrapping round into a debt (a settings file may hold any number).</summary>
    public static int GoldWith(int gold, long added) => (int)Math.Clamp(gold + added, int.MinValue, int.MaxValue);

    /// <summary>"attack1" to "attack3".</summary>
    public static string RaidScene(int number) => "attack" + number;

    /// <summary>The damage-rate key of a raid building type, or null for a type that takes no damage.</summary>
    public static string? DamageRateKey(string? buildingType) => buildingType switch
    {
        "small" => SmallBuildingRate,
        "medium" => MediumBuildingRate,
        "large" => LargeBuildingRate,
        _ => null,
    };
}
