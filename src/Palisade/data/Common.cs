namespace Palisade.Data;

/// <summary>Holder of the enumerations shared across the village game.</summary>
public static class Common
{
    public enum GameMode
    {
        NORMAL = 0,
        ATTACK = 1,
    }

    /// <summary>Activity of a base item; chooses the sprite list it is drawn with.</summary>
    public enum State
    {
        IDLE = 0,
        WALK = 1,
        ATTACK = 2,
        DESTROYED = 3,
    }

    /// <summary>Facing of a base item as the eye sees it on screen.</summary>
    public enum Direction
    {
        BOTTOM = 0,
        BOTTOM_RIGHT = 1,
        RIGHT = 2,
        TOP_RIGHT = 3,
        TOP = 4,
        TOP_LEFT = 5,
        LEFT = 6,
        BOTTOM_LEFT = 7,
    }

    /// <summary>Drawing layer of a sprite; layers sort before orders.</summary>
    public enum RenderingLayer
    {
        GROUND = 0,
        SHADOW = 1,
        SPRITE = 2,
    }
}
