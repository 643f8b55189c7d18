/*
 * Runs text scripts as the village's input and checks their effect and their error messages. Play
 * parses the text and installs the result as the input source, after which the running frames
 * carry out its commands. A script then ends in one of two ways: Finished becomes true, or Failure
 * holds a message naming the line. Text that cannot be read never gets that far, because Parse
 * throws a FormatException.
 */
using Palisade.Platform;
using Palisade.Tests.Ui;
using Palisade.Tests.Village;
using Palisade.Ui;

namespace Palisade.Tests.Village;

/// <summary>The desktop's --script input, played on the headless village.</summary>
public class ScriptedPlayTests
{
    /// <summary>
    /// Parsing comes first, so unreadable text throws before the world's input source is replaced.
    /// The caller keeps the script to watch Finished and Failure.
    /// </summary>
    private static InputScript Play(VillageHost village, string text)
    {
        var script = InputScript.Parse(text, village.Host.World);
        village.Host.World.Input.Source = script;
        return script;
    }

    [Fact]
    public void A_script_opens_the_shop_and_buys_a_cannon_through_the_real_input()
    {
        using var village = new VillageHost();
        int mines = village.ItemsNamed("Cannon").Count;
        var script = Play(village, """
            # open the shop and buy
            click ShopButton
            click DEFENCE
            click CANNON
            """);
        // Waiting for a failure too lets the next assertion report the script's own message, where
        // otherwise the wait would merely time out.
        village.Host.RunUntil(() => script.Finished || script.Failure != null, 10f, "the script's end");

        Assert.Null(script.Failure);
        Assert.True(script.Finished);
        // The purchase has also closed the shop.
        Assert.Null(Windows.Find<ShopWindowScript>(village));
        Assert.Equal(mines + 1, village.ItemsNamed("Cannon").Count);
    }

    [Fact]
    public void A_control_that_never_shows_stops_the_script_at_its_line_after_the_patience_given()
    {
        using var village = new VillageHost();
        var script = Play(village, "wait 0.25\n\nexpect NoSuchButton 0.5\nclick ShopButton\n");
        village.Host.RunSeconds(0.7f);
        Assert.Null(script.Failure);
        village.Host.RunSeconds(0.2f);

        Assert.Equal("line 3: no control named 'NoSuchButton' showed in 0.5 s", script.Failure);
        Assert.False(script.Finished);
        village.Host.RunSeconds(1f);
        Assert.Null(Windows.Find<ShopWindowScript>(village));
    }

    /// <summary>
    /// Comment lines count in the numbering. NaN and Infinity are refused along with negative
    /// numbers, and in the last row a good first line does not hide the bad second one.
    /// </summary>
    [Theory]
    [InlineData("wait", "line 1: 'wait' needs a number that is not negative.")]
    [InlineData("# a comment\nwait -1", "line 2: 'wait' needs a number that is not negative.")]
    [InlineData("wait Infinity", "line 1: 'wait' needs a number that is not negative.")]
    [InlineData("expect ShopButton NaN", "line 1: 'expect' needs a number that is not negative.")]
    [InlineData("expect ShopButton Infinity", "line 1: 'expect' needs a number that is not negative.")]
    [InlineData("expect ShopButton -1", "line 1: 'expect' needs a number that is not negative.")]
    [InlineData("tap 0.5", "line 1: cannot read 'tap 0.5'.")]
    [InlineData("click", "line 1: cannot read 'click'.")]
    [InlineData("key Spacebar", "line 1: cannot read 'key Spacebar'.")]
    [InlineData("click ShopButton\njump", "line 2: cannot read 'jump'.")]
    public void A_line_that_cannot_be_read_is_named_before_anything_runs(string text, string message)
    {
        using var village = new VillageHost();
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text, village.Host.World));
        Assert.Equal(message, error.Message);
    }
}
