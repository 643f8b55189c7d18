using Palisade.Platform;

namespace Palisade.Campaign.Ui;

/// <summary>
/// The campaign's interface pictures, by name: content/ui/campaign/NAME.png, made by the content tool
/// like the village's. A missing file gives one log line and an empty picture, and the game goes on.
/// </summary>
public static class CampaignArt
{
    /// <summary>Border of <see cref="Panel"/> and <see cref="ButtonFace"/> that keeps its size when stretched, in their pixels.</summary>
    public const float SliceBorder = 20f;

    /// <summary>A white rounded card with a dark rim, tinted by its panel's colour. Sliced.</summary>
    public const string PanelPicture = "Panel";
    /// <summary>A white rounded button with a darker lower lip and a shine, tinted by its button's colour. Sliced.</summary>
    public const string ButtonPicture = "Button";
    /// <summary>A gold coin with a diamond on its face.</summary>
    public const string CoinPicture = "Coin";
    /// <summary>The royal advisor in his round frame.</summary>
    public const string AdvisorPicture = "Advisor";
    /// <summary>A soft white puff (dust, smoke, sparks), tinted by its particles.</summary>
    public const string PuffPicture = "Puff";
    /// <summary>A white ball that fades well inside its square, for the explosion's fire.</summary>
    public const string FireballPicture = "Fireball";

    public static readonly IReadOnlyList<string> All = [PanelPicture, ButtonPicture, CoinPicture, AdvisorPicture, PuffPicture, FireballPicture];

    public static string PathOf(string name) => $"ui/campaign/{name}.png";

    /// <summary>The picture of that name (loaded once per content store, shared); never null, as its path is never empty.</summary>
    public static Texture Texture(string name) => Content.LoadTexture(PathOf(name))!;

    public static Texture Panel => Texture(PanelPicture);
    public static Texture ButtonFace => Texture(ButtonPicture);
    public static Texture Coin => Texture(CoinPicture);
    public static Texture Advisor => Texture(AdvisorPicture);
    public static Texture Puff => Texture(PuffPicture);
    public static Texture Fireball => Texture(FireballPicture);
}
