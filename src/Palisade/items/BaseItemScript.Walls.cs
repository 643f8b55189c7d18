using System.Numerics;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Platform;

namespace Palisade.Items;

public sealed partial class BaseItemScript
{
    /// <summary>Shows the wall tile its neighbours call for on the wall's first quad; a wall without a quad is left alone.</summary>
    public void UpdateWall()
    {
        int tile = GetWallTile();
        var quads = Renderer.GetRenderQuads();
        if (quads.Count == 0 || !quads[0].Exists()) return;
        quads[0].GetComponent<TextureSheetAnimationScript>()?.SetFrame(tile);
    }

    /// <summary>
    /// The wall tile for this wall's place: 0 alone, 1 with a wall to +x, 2 with one to +z, 3 with both.
    /// The joints towards -x and -z are drawn by the neighbours there. Only walls marked on the grid count.
    /// </summary>
    public int GetWallTile()
    {
        if (this.ground is not { } ground || !ground.Exists()) return 0;
        int x = GetPositionX(), z = GetPositionZ();
        bool east = ground.GetItemInPosition(new Vector3(x + 1, 0f, z))?.itemData.Is(ItemKinds.Wall) == true;
        bool north = ground.GetItemInPosition(new Vector3(x, 0f, z + 1))?.itemData.Is(ItemKinds.Wall) == true;
        return east && north ? 3 : east ? 1 : north ? 2 : 0;
    }
}
