using Palisade.Platform;

namespace Palisade.Data;

/// <summary>Start-up of the village scene: loads the item catalogue, then the sprite catalogue, then drops the entries that fail their checks.</summary>
public sealed class Main : Behaviour
{
    public static Main instance = null!;

    // The world whose pictures the shared sheet materials were made for.
    private static GameWorld? _materialsWorld;

    protected override void Awake()
    {
        instance = this;
        Items.LoadItems();
        Sprites.LoadSprites();
        Items.SkipBadEntries(id => Sprites.GetSprite(id) != null);
        // Pictures belong to the content of one running game; a new game (each test's host) loads its
        // own, and materials kept for the old ones would only hold their pixels for ever.
        if (_materialsWorld != GameWorld.Current)
        {
            _materialsWorld = GameWorld.Current;
            Sprites.textureMaterialMap = null;
        }
    }
}
