using System.Numerics;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Items;
using Palisade.Tests.Village;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Ui;

/// <summary>The marker of a selected item: its move arrows on the ground around the footprint, its name and level in sight.</summary>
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

    private static RectF InfoBox(BaseItemSelectionUIScript marker, Camera camera) =>
        marker.NameLabel.ScreenBox(camera).Union(marker.LevelLabel.ScreenBox(camera));

    // Moves the view so that a world point shows at a screen point.
    private static void Show(Camera camera, Vector3 world, Vector2 at)
    {
        var now = camera.WorldToScreenPoint(world);
        float unitsPerPixel = 2f * camera.orthographicSize / camera.pixelHeight;
        camera.transform.position -= (camera.transform.right * (at.X - now.X) + camera.transform.up * (at.Y - now.Y)) * unitsPerPixel;
    }

    // A tap on the default village's first tower, and its marker once it has settled.
    private static (BaseItemScript tower, BaseItemSelectionUIScript marker) SelectTheFirstTower(VillageHost village)
    {
        var tower = village.ItemsNamed("Tower")[0];
        TrainingVillage.Tap(village, tower);
        village.Host.RunSeconds(0.6f);
        return (tower, tower.UI.selectionUIInstance!);
    }

    [Fact]
    public void The_name_reads_at_a_readable_size_however_far_out_the_view_is_and_grows_as_it_zooms_in()
    {
        using var village = new VillageHost();
        var host = village.Host;
        var (tower, marker) = SelectTheFirstTower(village);
        var cameras = CameraManager.instance;
        var camera = cameras.MainCamera;

        var heights = new List<float>();
        foreach (float step in new[] { 0f, 100f, -100f })
        {
            cameras.ZoomBy(step);
            Show(camera, tower.GetCenterPosition(), new Vector2(640f, 360f));
            host.Step(2);
            var name = marker.NameLabel.ScreenBox(camera);
            var level = marker.LevelLabel.ScreenBox(camera);
            Assert.True(name.height >= BaseItemSelectionUIScript.NameReadablePixels - 0.01f, $"the name is {name.height} px high at size {camera.orthographicSize}");
            Assert.True(level.yMax <= name.y + name.height * 0.35f, $"the level line {level} runs into the name {name}");
            // Over the item it names.
            Assert.InRange(name.center.X, 640f - name.width, 640f + name.width);
            heights.Add(name.height);
        }
        // Far out it is held at the readable size; close in it is the view's own size, larger.
        Assert.Equal(BaseItemSelectionUIScript.NameReadablePixels, heights[1], 1);
        Assert.True(heights[2] > heights[1] * 1.5f, $"zoomed in the name is {heights[2]} px, far out {heights[1]} px");
    }

    [Theory]
    [InlineData(1280f, 720f, 100f, 100f, 2000f, 50f, -828f, 0f)] // wider than the screen
    [InlineData(1f, 1f, 0f, 0f, 10f, 10f, 8f, -17f)]             // a minimised window
    public void A_name_larger_than_the_screen_is_only_moved_into_it(float screenWidth, float screenHeight, float x, float y, float width, float height, float dx, float dy)
    {
        var obstacles = new[] { new RectF(0f, 600f, 100f, 100f) };
        var shift = BaseItemSelectionUIScript.ShiftClear(new RectF(x, y, width, height), new RectF(0f, 0f, screenWidth, screenHeight), obstacles, 8f);
        Assert.Equal(new Vector2(dx, dy), shift);
    }

    [Theory]
    [InlineData(1110f, 680f)] // under the gold counter
    [InlineData(1110f, 560f)] // under the gems counter
    [InlineData(110f, 680f)]  // under the Kingdom button
    [InlineData(640f, 740f)]  // above the top edge
    [InlineData(-20f, 360f)]  // past the left edge
    [InlineData(1190f, 60f)]  // under the Shop button
    public void The_name_and_level_stay_on_the_screen_clear_of_the_interface_and_in_front_of_the_buildings(float x, float y)
    {
        using var village = new VillageHost();
        var host = village.Host;
        var (tower, marker) = SelectTheFirstTower(village);
        var camera = CameraManager.instance.MainCamera;
        var rest = marker.ItemInfoContainer.localPosition;
        var screen = new RectF(0f, 0f, camera.pixelWidth, camera.pixelHeight);

        Show(camera, marker.ItemInfoContainer.position, new Vector2(x, y));
        host.Step(2);

        var box = InfoBox(marker, camera);
        Assert.True(box.x >= 0f && box.y >= 0f && box.xMax <= screen.width && box.yMax <= screen.height, $"off the screen at {box}");
        foreach (var panel in host.World.Ui.DrawnRects().Where(r => r.width * r.height < screen.width * screen.height / 4f))
            Assert.False(panel.Overlaps(box), $"under the interface at {panel}: {box}");
        // Drawn after every picture of the items, so no building in front hides it.
        var draws = host.DrawList.ToList();
        int name = draws.FindIndex(d => d.Kind == DrawKind.Text && d.Source == marker.NameLabel.gameObject);
        Assert.True(name > draws.FindLastIndex(d => d.Kind == DrawKind.Mesh), "the name is drawn before an item picture");

        // With room again it goes back over the item.
        Show(camera, tower.GetCenterPosition(), new Vector2(640f, 360f));
        host.Step(2);
        Assert.Equal(rest, marker.ItemInfoContainer.localPosition);
    }
}
