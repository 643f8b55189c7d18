using Palisade.Platform;

namespace Palisade.Campaign;

/// <summary>The language screen: the choice is stored and takes effect when the tutorial next starts.</summary>
public sealed class LanguageSelector : Behaviour
{
    public void englishClick() => Choose(CampaignKeys.English);

    public void bengaliClick() => Choose(CampaignKeys.Bengali);

    private static void Choose(string language)
    {
        Settings.SetString(CampaignKeys.Language, language);
        SceneLoader.LoadScene(CampaignKeys.MainScene);
    }
}
