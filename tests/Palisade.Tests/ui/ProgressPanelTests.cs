/*
 * Checks how the resource panel counts towards a new total and how its bar follows the value.
 * Panel builds one on a fresh canvas in a TestWorld, which has to exist first, and ShownOverFrames
 * records the label after each frame. Setting value shows at once, while TweenValueChange counts
 * on as the host is stepped.
 */
using System.Numerics;
using Palisade.Platform;
using Palisade.Tests.Platform;
using Palisade.Ui;

namespace Palisade.Tests.Ui;

/// <summary>The counting resource panel on a bare canvas.</summary>
public class ProgressPanelTests
{
    /// <summary>
    /// Steps once before returning, so the frames a test counts later do not include the panel's
    /// first.
    /// </summary>
    private static ProgressPanelScript Panel(TestWorld w, bool withBar = true)
    {
        var canvas = Canvas.Create();
        var panel = UiFactory.ResourceCounter("Panel", canvas.transform, "gold", new Vector2(280f, 58f), withBar);
        w.Host.Step(1);
        return panel;
    }

    /// <summary>
    /// Steps before it reads, so the first entry is the label after one frame of counting, not the
    /// starting value.
    /// </summary>
    private static List<string> ShownOverFrames(TestWorld w, ProgressPanelScript panel, int frames)
    {
        var shown = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            w.Host.Step(1);
            shown.Add(panel.ValueLabel.text);
        }
        return shown;
    }

    /// <summary>
    /// From 203 down to 199.75 the count passes 202, 201 and 200, and the last step lands on the
    /// total itself, not on 199. The label drops the fraction, so the value has to be checked
    /// separately.
    /// </summary>
    [Fact]
    public void Counting_moves_one_unit_per_frame_up_and_down_and_ends_exactly_on_the_total()
    {
        using var w = new TestWorld();
        var panel = Panel(w);
        panel.value = 200f;
        panel.TweenValueChange(203f);
        Assert.Equal(["201", "202", "203", "203"], ShownOverFrames(w, panel, 4));

        panel.TweenValueChange(199.75f);
        Assert.Equal(["202", "201", "200", "199", "199"], ShownOverFrames(w, panel, 5));
        Assert.Equal(199.75f, panel.value);
    }

    [Fact]
    public void A_change_of_less_than_one_unit_is_set_at_once()
    {
        using var w = new TestWorld();
        var panel = Panel(w);
        panel.value = 200f;
        panel.TweenValueChange(200.5f);
        Assert.Equal(200.5f, panel.value);
        Assert.Equal("200", panel.ValueLabel.text);
    }

    /// <summary>
    /// Stepping by units would never reach such a total. The label shows 0 straight away, and the
    /// three further frames show that no count is left running.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_total_that_is_no_number_ends_the_count_at_once(float total)
    {
        using var w = new TestWorld();
        var panel = Panel(w);
        panel.value = 120f;
        panel.TweenValueChange(total);
        Assert.Equal("0", panel.ValueLabel.text);
        w.Host.Step(3);
        Assert.Equal("0", panel.ValueLabel.text);
    }

    /// <summary>
    /// At one unit a frame the first count is near 10 when replaced, and 50 is about 40 frames
    /// away. The 120 frames leave time for the old count to carry the value past 50 if it were
    /// still running.
    /// </summary>
    [Fact]
    public void A_new_count_replaces_the_running_one()
    {
        using var w = new TestWorld();
        var panel = Panel(w);
        panel.value = 0f;
        panel.TweenValueChange(100f);
        w.Host.Step(10);
        panel.TweenValueChange(50f);
        w.Host.Step(120);
        Assert.Equal(50f, panel.value);
        Assert.Equal("50", panel.ValueLabel.text);
    }

    /// <summary>
    /// A value of 700 out of 500 would give 1.4 and is held at 1, so the bar stays in its frame. A
    /// maximum of 0 gives an empty bar instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(500f, 250f, 0.5f)]
    [InlineData(500f, 0f, 0f)]
    [InlineData(500f, 700f, 1f)]
    [InlineData(0f, 10f, 0f)]
    public void The_bar_shows_the_value_as_a_share_of_the_maximum_within_its_frame(float max, float value, float share)
    {
        using var w = new TestWorld();
        var panel = Panel(w);
        panel.hasMaxValue = true;
        panel.maxValue = max;
        panel.value = value;
        Assert.Equal(share * panel.fillerFullWidth, panel.Filler!.sizeDelta.X, 2);
    }

    [Fact]
    public void A_panel_without_a_maximum_only_updates_its_label()
    {
        using var w = new TestWorld();
        var panel = Panel(w);
        float width = panel.Filler!.sizeDelta.X;
        panel.hasMaxValue = false;
        panel.value = 42f;
        Assert.Equal("42", panel.ValueLabel.text);
        Assert.Equal(width, panel.Filler!.sizeDelta.X);

        // Built without a bar, the panel still has to accept a value and show it in its label.
        var plain = Panel(w, withBar: false);
        plain.value = 7f;
        Assert.Equal("7", plain.ValueLabel.text);
    }
}
