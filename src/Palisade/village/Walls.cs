using System.Numerics;
using Palisade.Platform;

namespace Palisade;

public sealed partial class SceneManager
{
    /// <summary>Re-joins every wall of the scene, in registry order.</summary>
    public void UpdateWalls()
    {
        foreach (var entry in _itemInstances)
            if (entry.Value.itemData.name == "Wall") entry.Value.UpdateWall();
    }
}

public sealed partial class BaseItemScript
{
    /// <summary>
    /// Shows the wall tile its +x and +z neighbours call for: 0 alone, 1 with a wall to +x, 2 with one to
    /// +z, 3 with both. The joints towards -x and -z are drawn by the neighbours there.
    /// </summary>
    public void UpdateWall()
    {
        var ground = GroundManager.instance;
        if (!ground.Exists()) return;
        var position = GetPosition();
        int x = (int)position.X, z = (int)position.Z;
        bool east = _IsWall(ground.GetItemInPosition(new Vector3(x + 1, 0f, z)));
        bool north = _IsWall(ground.GetItemInPosition(new Vector3(x, 0f, z + 1)));
        int tile = east && north ? 3 : east ? 1 : north ? 2 : 0;

        var quads = Renderer.GetRenderQuads();
        if (quads.Count == 0 || !quads[0].Exists()) return;
        quads[0].GetComponent<TextureSheetAnimationScript>()?.SetFrame(tile);
    }

    private static bool _IsWall(BaseItemScript? item) => item != null && item.itemData.name == "Wall";
}
