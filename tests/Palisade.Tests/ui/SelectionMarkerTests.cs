using System.Numerics;
using Palisade.Tests.Village;

namespace Palisade.Tests.Ui;

/// <summary>The marker of a selected item: its move arrows on the ground around the footprint.</summary>
public class SelectionMarkerTests
{
    [Theory]
    [InlineData("Barrack")]
    [InlineData("Town Center")]
    [InlineData("Wall")]
    public void FourArrowsLieOutsideTheFootprintPointingAlongTheGridAxesAtOneSize(string kind)
    {
        using var village = new VillageHost();
        var item = village.ItemsNamed(kind)[0];
        item.UI.ShowSelectionUI(true);
        village.Host.Step(2);
        var marker = item.UI.selectionUIInstance!;
        var centre = item.GetCenterPosition();
        float half = item.GetSize().X / 2f;

        foreach (var (arrow, axis) in new[] { (marker.ArrowRight, Vector3.UnitX), (marker.ArrowLeft, -Vector3.UnitX), (marker.ArrowTop, Vector3.UnitZ), (marker.ArrowBottom, -Vector3.UnitZ) })
        {
            var offset = arrow.position - centre;
            // Beyond the footprint's edge on its own side, and on the ground.
            Assert.True(Vector3.Dot(offset, axis) > half + 0.5f, $"{arrow.gameObject.name} at {offset}");
            Assert.Equal(0f, Vector3.Dot(offset, Vector3.Cross(axis, Vector3.UnitY)), 3);
            Assert.InRange(arrow.position.Y, 0f, 0.1f);
            // The picture's top (its local +y) points away from the item, flat on the ground.
            var pointing = Vector3.Transform(Vector3.UnitY, arrow.rotation);
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(pointing), axis), 3);
            // The same size in cells, whatever the item's size.
            Assert.Equal(1.25f, arrow.lossyScale.X, 3);
        }
    }
}
