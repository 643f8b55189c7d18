using System.Numerics;
using Palisade.Input;
using Palisade.Items;

namespace Palisade.Tests.Village;

/// <summary>
/// The grid's marks and the walls' joints follow an item whatever happens to it: added, lifted, dropped
/// on a free or a taken spot, taken home, removed.
/// </summary>
public class FootprintTests
{
    private const int Wall = 7666, Barrack = 8833;

    private static int Tile(BaseItemScript wall) => VillageStartTests.WallTile(wall);

    private static int MarkAt(VillageHost village, int x, int z) => village.Ground.instanceNodes[x, z];

    private static CameraManager.CameraEvent At(Vector3 point) => new() { point = point };

    [Fact]
    public void AWallsCellsAndItsNeighboursJointFollowEveryMove()
    {
        using var village = new VillageHost();
        village.ClearVillage();
        var first = village.Add(Wall, 10, 10);
        var second = village.Add(Wall, 11, 10);
        village.Add(Barrack, 20, 20);
        Assert.Equal((second.instanceId, 1), (MarkAt(village, 11, 10), Tile(first)));

        second.OnItemDragStart(At(second.GetPosition()));
        Assert.Equal((-1, 0), (MarkAt(village, 11, 10), Tile(first)));

        // Dropped on the barrack: it hangs there, off the grid; nothing is marked for it.
        second.OnItemDrag(At(new Vector3(21, 0, 21)));
        second.OnItemDragStop(At(new Vector3(21, 0, 21)));
        Assert.NotEqual(second.instanceId, MarkAt(village, 21, 21));
        Assert.Equal(-1, MarkAt(village, 11, 10));

        // Deselected while hanging: taken home, marked and joined again.
        second.SetSelected(false);
        Assert.Equal(new Vector3(11, 0, 10), second.GetPosition());
        Assert.Equal((second.instanceId, 1), (MarkAt(village, 11, 10), Tile(first)));

        village.Scene.RemoveItem(second);
        Assert.Equal((-1, 0), (MarkAt(village, 11, 10), Tile(first)));
    }

    [Fact]
    public void AnItemTakenAwayWhileLiftedLeavesNoMarkBehind()
    {
        using var village = new VillageHost();
        village.ClearVillage();
        var barrack = village.Add(Barrack, 10, 10);
        barrack.OnItemDragStart(At(barrack.GetPosition()));
        barrack.OnItemDrag(At(new Vector3(20, 0, 20)));

        village.Scene.RemoveItem(barrack);
        // A drop after the removal (a deselection, say) must not put the gone item back on the grid.
        barrack.OnItemDragStop(At(new Vector3(20, 0, 20)));

        Assert.False(barrack.IsInVillage());
        Assert.Equal(-1, MarkAt(village, 20, 20));
        Assert.Equal(-1, MarkAt(village, 10, 10));
    }
}
