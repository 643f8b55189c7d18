/*
 * Tests the interface from layout to clicks: where controls end up on the screen, which of them
 * take the pointer, how a list scrolls and clips, and in what order canvases are drawn. UiFixture
 * builds one small screen while a TestWorld loads its scene, and its buttons write their names
 * into Clicks. The tests then move a simulated pointer, or change controls directly, and compare
 * Clicks, screen rectangles and lookups by name with what is expected. Some changes need a Step
 * before they are measured; others must count at once.
 */
using System.Numerics;
using Palisade.Platform;
using Xunit;

namespace Palisade.Tests.Platform;

/// <summary>A small screen: a canvas with a corner button, a scroll view of buttons and a fading group.</summary>
internal sealed class UiFixture
{
    public Canvas Canvas = null!;
    public Button Corner = null!;
    public ScrollRect Scroll = null!;
    public UiRect Content = null!;
    /// <summary>
    /// The names of clicked buttons in order; an empty list proves that a press came to nothing.
    /// </summary>
    public readonly List<string> Clicks = new();

    /// <summary>
    /// Handed to TestWorld as the scene's build action. The fields above are null until it has run.
    /// </summary>
    public void Build()
    {
        Canvas = Canvas.Create();
        // Anchored to the top right corner and set 10 units inwards, so its far edges depend on
        // the window's size.
        var corner = UiRect.Create("CornerButton", Canvas.transform)
            .Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(100f, 50f));
        corner.gameObject.AddComponent<Image>();
        Corner = corner.gameObject.AddComponent<Button>();
        Corner.onClick.AddListener(() => Clicks.Add("corner"));

        var view = UiRect.Create("List", Canvas.transform)
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 100f));
        view.gameObject.AddComponent<Image>();
        Scroll = view.gameObject.AddComponent<ScrollRect>();
        // Anchored to the left edge of the view, so the list starts with its first tile showing.
        Content = UiRect.Create("Content", view.transform).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1000f, 100f));
        // Ten tiles of 100 in a single row make 1000 units in a view of 400, which leaves 600 to
        // scroll.
        var grid = Content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100f, 100f);
        grid.constraint = GridConstraint.FixedRowCount;
        grid.constraintCount = 1;
        grid.fitWidth = true;
        Scroll.content = Content;
        for (int i = 0; i < 10; i++)
        {
            // A copy for each turn: the listeners run after the loop, when the shared i would be
            // 10 for all of them.
            int index = i;
            var tile = UiRect.Create("Tile" + i, Content.transform);
            tile.gameObject.AddComponent<Image>();
            tile.gameObject.AddComponent<Button>().onClick.AddListener(() => Clicks.Add("tile" + index));
        }
    }
}

public class UiTests
{
    /// <summary>
    /// The scene is built inside the TestWorld constructor, so the controls exist when this
    /// returns. The caller has to dispose the world.
    /// </summary>
    private static (TestWorld world, UiFixture ui) Open()
    {
        var ui = new UiFixture();
        return (new TestWorld(ui.Build), ui);
    }

    /// <summary>
    /// The scale is the smaller of width/1280 and height/720. The third case tells them apart:
    /// 640/1280 is 0.5 while 720/720 is 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 720, 0.5f)]
    public void EdgeAnchoredControlsKeepTheirPlaceWhenTheWindowChanges(int width, int height, float scale)
    {
        var (world, ui) = Open();
        using var _ = world;
        world.World.ScreenWidth = width;
        world.World.ScreenHeight = height;
        // One frame runs between the change of size and the measuring.
        world.Host.Step(1);

        // At 1920 x 1080 the 10-unit margin becomes 15 pixels, so the right edge lies at 1905, the
        // top at 1065, and the button measures 150 x 75.
        var r = ui.Corner.rectTransform.screenRect;
        Assert.Equal(width - 10f * scale, r.xMax, 3);
        Assert.Equal(height - 10f * scale, r.yMax, 3);
        Assert.Equal(100f * scale, r.width, 3);
        Assert.Equal(50f * scale, r.height, 3);
    }

    [Fact]
    public void AClickNeedsTheReleaseOverTheSameButton()
    {
        var (world, ui) = Open();
        using var _ = world;
        var host = world.Host;
        var corner = ui.Corner.rectTransform.screenRect.center;

        host.Pointer.Press(corner);
        Assert.True(ui.Corner.isPressed);
        // Leaves the button while still pressed, so the release falls on empty ground and must not
        // count as a click.
        host.Pointer.MoveTo(new Vector2(20f, 20f));
        host.Pointer.Release();
        Assert.Empty(ui.Clicks);

        host.Click("CornerButton");
        Assert.Equal(new[] { "corner" }, ui.Clicks);
        Assert.False(ui.Corner.isPressed);
    }

    [Fact]
    public void ControlsHideTheGroundOnlyWhereTheyTakePresses()
    {
        var (world, ui) = Open();
        using var _ = world;
        var input = world.World.Input;
        // A point clear of both the corner button and the list.
        var ground = new Vector2(40f, 40f);
        var corner = ui.Corner.rectTransform.screenRect.center;

        world.Host.Pointer.MoveTo(corner);
        Assert.True(input.IsPointerOverControl());
        world.Host.Pointer.MoveTo(ground);
        Assert.False(input.IsPointerOverControl());

        // A group that lets presses through, or a hidden control, no longer covers the ground.
        ui.Corner.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        world.Host.Pointer.MoveTo(corner);
        Assert.False(input.IsPointerOverControl());
        // A control that lets presses through cannot be found as pressable either.
        Assert.Null(world.World.Ui.FindPressableControl("CornerButton"));
    }

    [Fact]
    public void DraggingAScrollViewMovesItsContentWithinBoundsAndClicksNothing()
    {
        var (world, ui) = Open();
        using var _ = world;
        var host = world.Host;
        var view = ui.Scroll.rectTransform.screenRect;
        // The content is as wide as its ten tiles and starts flush with the left edge of the view.
        Assert.Equal(1000f, ui.Content.size.X, 3);
        Assert.Equal(view.x, ui.Content.screenRect.x, 3);

        // The middle of the view lies over the tiles, so the press starts on buttons; turning it
        // into a drag must keep them from being clicked.
        var start = view.center;
        host.Pointer.Press(start);
        host.Pointer.MoveTo(start - new Vector2(200f, 0f), frames: 10);
        Assert.True(ui.Scroll.isDragging);
        host.Pointer.Release();
        Assert.Empty(ui.Clicks);
        Assert.Equal(view.x - 200f, ui.Content.screenRect.x, 2);

        // Dragging far past the end stops with the last tile at the viewport's right edge.
        host.Pointer.Press(start);
        // Asks for 2000 when only 400 of the 600 are left to scroll, so the content has to stop at
        // its end.
        host.Pointer.MoveTo(start - new Vector2(2000f, 0f), frames: 10);
        host.Pointer.Release();
        Assert.Equal(view.xMax, ui.Content.screenRect.xMax, 2);
        // 1 stands for fully scrolled to the right.
        Assert.Equal(1f, ui.Scroll.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void TilesOfAScrolledListAreClippedToTheViewport()
    {
        var (world, ui) = Open();
        using var _ = world;
        // The view shows 0 to 400 of the content. Tile5 spans 500 to 600 and is wholly outside;
        // Tile3 spans 300 to 400 and is the last one inside.
        var view = ui.Scroll.rectTransform.screenRect;

        // The fifth tile starts beyond the 400-pixel viewport: not pressable, and its press lands on nothing.
        var hidden = ui.Content.transform.GetChild(5).gameObject.GetComponent<UiRect>()!;
        Assert.Equal(0f, hidden.visibleScreenRect.width, 3);
        Assert.Null(world.World.Ui.FindPressableControl("Tile5"));

        world.Host.Click("Tile1");
        Assert.Equal(new[] { "tile1" }, ui.Clicks);
        Assert.True(view.Contains(world.World.Ui.FindPressableControl("Tile3")!.Value.center));
    }

    [Fact]
    public void CanvasesDrawByTheirSortingOrderThenByCreation()
    {
        // Front is made first but has the highest order, so creation order alone would give the
        // wrong answer. Back and Later share order 0 and must keep the order in which they were
        // made.
        Canvas? front = null, back = null, later = null;
        using var world = new TestWorld(() =>
        {
            front = Canvas.Create("Front", sortingOrder: 5);
            back = Canvas.Create("Back", sortingOrder: 0);
            later = Canvas.Create("Later", sortingOrder: 0);
            foreach (var c in new[] { front, back, later })
                UiRect.Create(c.name + "Picture", c.transform).gameObject.AddComponent<Image>();
        });
        world.Host.Step(1);

        // The draw list runs from the bottom picture to the top one.
        var order = world.Host.UiDrawList.Select(d => d.Source.name).ToArray();
        Assert.Equal(new[] { "BackPicture", "LaterPicture", "FrontPicture" }, order);
    }

    [Fact]
    public void AControlShownOrHiddenCountsWithinTheSameFrame()
    {
        var (world, ui) = Open();
        using var _ = world;
        var ui2 = world.World.Ui;
        Assert.NotNull(ui2.FindPressableControl("CornerButton"));

        // No Step between the change and the lookup: the answer must not wait for the next frame.
        ui.Corner.gameObject.SetActive(false);
        Assert.Null(ui2.FindPressableControl("CornerButton"));
        world.Host.Step(1);
        ui.Corner.gameObject.SetActive(true);
        Assert.NotNull(ui2.FindPressableControl("CornerButton"));

        // A control made and parented now is found before the next frame too.
        world.Host.Step(1);
        var late = UiRect.Create("LateButton", null).Place(new Vector2(0f, 0f), new Vector2(50f, 50f), new Vector2(40f, 40f));
        late.gameObject.AddComponent<Button>();
        // Keeps the button's own placement and applies it within the canvas, in place of holding
        // on to its former world position.
        late.transform.SetParent(ui.Canvas.transform, worldPositionStays: false);
        Assert.NotNull(ui2.FindPressableControl("LateButton"));
    }
}
