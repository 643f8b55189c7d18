using Palisade.Platform;

namespace Palisade;

/// <summary>Start-up of the village scene: loads the item catalogue, then the sprite catalogue.</summary>
public sealed class Main : Behaviour
{
    public static Main instance = null!;

    protected override void Awake()
    {
        instance = this;
        Items.LoadItems();
        Sprites.LoadSprites();
    }
}
