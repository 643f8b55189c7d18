using System.Numerics;

namespace Palisade.Platform;

/// <summary>The screen canvases of a world: layout, pointer routing to controls, and their draw list.</summary>
public sealed class UiSystem
{
    private readonly GameWorld _world;

    internal UiSystem(GameWorld world)
    {
        _world = world;
        world.Input.ControlHitTest = IsOverControl;
    }

    public bool IsOverControl(Vector2 screenPoint) => false;

    public void CollectDraws(List<UiDrawCommand> into) { }

    /// <summary>The screen rectangle of a visible, pressable control with that name, or null.</summary>
    public RectF? FindPressableControl(string name) => null;
}
