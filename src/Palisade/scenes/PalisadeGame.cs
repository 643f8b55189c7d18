using Palisade.Platform;

namespace Palisade.Scenes;

/// <summary>The game's scenes, by the names the hosts and the game itself load.</summary>
public sealed class PalisadeGame : IGameDefinition
{
    public string FirstScene => "village";

    /// <summary>A layout file the village's attacks are fought against instead of the built-in enemy village.</summary>
    public string? EnemyLayoutFile { get; init; }

    public void RegisterScenes(SceneDirector scenes)
    {
        scenes.Register("village", () => VillageScene.Build(EnemyLayoutFile));
        scenes.Register("main", MainScene.Build);
        scenes.Register("language", LanguageScene.Build);
        for (int town = 1; town <= Campaign.CampaignKeys.RaidSceneCount; town++)
        {
            int number = town;
            scenes.Register(Campaign.CampaignKeys.RaidScene(number), () => RaidScene.Build(number));
        }
    }

    /// <summary>A village without a single item means its catalogue or its save could not be read.</summary>
    public IEnumerable<string> Problems()
    {
        if (GameWorld.HasCurrent && GameWorld.Current.Scenes.ActiveScene == "village"
            && (Village.SceneManager.instance is not { } scene || scene.GetAllItems().Count == 0))
            yield return "the village has no items";
    }
}
