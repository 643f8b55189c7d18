/*
 * Opens the result window in a hosted village at several screen sizes and reads the UI draw list
 * after one second. The ink rectangles come from TextInk, which measures the rendered pixels and
 * not the layout boxes, and are compared with the drawn banner and the line for the troops used.
 */
using Palisade.Platform;
using Palisade.Tests.Village;
using Palisade.Ui;

namespace Palisade.Tests.Ui;

/// <summary>The result window as drawn: the outcome's word sits whole on its banner, clear of the line below.</summary>
public class ResultWindowTests
{
    // The banner's blue, inside its gold rim, in the middle of the picture: rows 20 to 104 of its 140.
    private const float BandTop = 20f / 140f, BandBottom = 104f / 140f;

    [Theory]
    [InlineData(true, 1280, 720)]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 800, 450)]
    [InlineData(false, 1920, 1080)]
    public void TheWordLiesWholeOnTheBannerAboveTroopsUsed(bool victory, int width, int height)
    {
        using var village = new VillageHost();
        village.Host.World.ScreenWidth = width;
        village.Host.World.ScreenHeight = height;
        UIManager.instance.ShowResultWindow(victory, 3, 4);
        village.Host.RunSeconds(1f);
        var draws = village.Host.UiDrawList;

        var word = draws.Single(d => d.Kind == UiDrawKind.Text && d.Source.name == "ResultText");
        // The text is held in runs, so they are joined before comparing; the colour is checked on
        // the first run.
        Assert.Equal(victory ? "Victory" : "Defeat", string.Concat(word.Runs!.Select(r => r.Text)));
        Assert.Equal(victory ? new Color(1f, 248f / 255f, 0f) : new Color(1f, 0f, 0f), word.Runs![0].Color);
        var ink = TextInk.Bounds(word)!.Value;
        var banner = draws.Single(d => d.Kind == UiDrawKind.Image && d.Source.name == "ResultBanner").Rect;
        var troopsUsed = TextInk.Bounds(draws.Single(d => d.Kind == UiDrawKind.Text && d.Source.name == "TroopsUsed"))!.Value;

        // Picture rows count down while screen y runs up, so both limits are taken from yMax: a
        // banner 140 high with yMax 500 has its band from 480 down to 396.
        float bandTop = banner.yMax - BandTop * banner.height, bandBottom = banner.yMax - BandBottom * banner.height;
        Assert.InRange(ink.yMax, bandBottom, bandTop);
        Assert.InRange(ink.y, bandBottom, bandTop);
        Assert.InRange(ink.x, banner.x + 0.2f * banner.width, banner.center.X);
        // The gap scales with the screen: 8 pixels at height 720, 5 at 450, 12 at 1080.
        Assert.True(ink.y > troopsUsed.yMax + 8f * height / 720f, $"the word's ink ends at {ink.y}, 'Troops used' reaches up to {troopsUsed.yMax}");
    }
}
