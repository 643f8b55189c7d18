using Palisade.Platform;

namespace Palisade;

/// <summary>The game's scenes, by the names the hosts and the game itself load.</summary>
public sealed class PalisadeGame : IGameDefinition
{
    public string FirstScene => "village";

    public void RegisterScenes(SceneDirector scenes)
    {
        scenes.Register("village", VillageScene.Build);
    }
}
