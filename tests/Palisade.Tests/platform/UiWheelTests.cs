/*
 * Plays wheel turns into a test world built from a UI fixture and reads back where the scroll
 * view's content stands. One pointer and one view serve the whole test, so each step starts from
 * the scroll position the step before it left.
 */
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Tests.Platform;

public class UiWheelTests
{
    [Fact]
    public void The_wheel_over_a_scroll_view_scrolls_it_within_its_bounds_and_elsewhere_leaves_it()
    {
        var ui = new UiFixture();
        using var world = new TestWorld(ui.Build);
        var host = world.Host;
        var view = ui.Scroll.rectTransform.screenRect;
        float left = ui.Content.screenRect.x;

        host.Pointer.MoveTo(view.center);
        host.Pointer.Scroll(-2f);   // towards the player: on towards the right end
        Assert.Equal(left - 2f * ui.Scroll.wheelStep, ui.Content.screenRect.x, 2);

        // Far more than the view can travel, so the position has to stop at 1 exactly, and at 0 on
        // the way back.
        host.Pointer.Scroll(-100f);
        Assert.Equal(1f, ui.Scroll.horizontalNormalizedPosition, 3);

        host.Pointer.Scroll(100f);
        Assert.Equal(0f, ui.Scroll.horizontalNormalizedPosition, 3);

        host.Pointer.MoveTo(new Vector2(view.x - 50f, view.center.Y));
        host.Pointer.Scroll(-2f);
        Assert.Equal(0f, ui.Scroll.horizontalNormalizedPosition, 3);
        Assert.Empty(ui.Clicks);
    }
}
