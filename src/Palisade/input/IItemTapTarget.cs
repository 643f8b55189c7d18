using System.Numerics;
using Palisade.Items;
using Palisade.Platform;

namespace Palisade.Input;

/// <summary>
/// Something drawn away from its item that a tap on counts as a tap on the item (a producer's collect
/// notice floats over the buildings behind it, outside its hit box). The camera asks every one shown.
/// </summary>
public interface IItemTapTarget
{
    /// <summary>The item a tap on this target taps, or none.</summary>
    BaseItemScript? baseItem { get; }

    /// <summary>Whether the target covers the screen point (pixels) as the camera sees it.</summary>
    bool Covers(Camera camera, Vector2 screenPoint);
}
