/*
 * Loads each picture listed in CampaignArt.All through a ContentStore on the default content root
 * and compares the list with the folder in both directions, so an unlisted file fails as a missing
 * one does. A second check samples one pixel of each tinted card. Both index Pixels as four
 * channels per pixel with alpha last.
 */
using Palisade.Campaign.Ui;
using Palisade.Platform;

namespace Palisade.Tests.Campaign;

/// <summary>The kingdom's interface pictures shipped in content/ against the game's index of them.</summary>
public class CampaignArtTests
{
    [Fact]
    public void EveryIndexedPictureShipsAndDecodesAndNothingElseLiesInTheFolder()
    {
        Assert.Equal(CampaignArt.All.Count, CampaignArt.All.Distinct().Count());
        var log = new GameLog(null);
        var store = new ContentStore(ContentStore.DefaultRoot, log);
        foreach (var name in CampaignArt.All)
        {
            var texture = store.LoadTexture(CampaignArt.PathOf(name))!;
            Assert.True(texture.Width >= 32 && texture.Height >= 32, $"{name} is {texture.Width}×{texture.Height}");
            // One alpha value above 200 is enough, so clear margins pass but an entirely
            // transparent picture fails.
            Assert.Contains(texture.Pixels.Where((_, i) => i % 4 == 3), alpha => alpha > 200);
        }
        Assert.Empty(log.Lines);
        var shipped = Directory.GetFiles(Path.Combine(ContentStore.DefaultRoot, "ui", "campaign")).Select(Path.GetFileName);
        Assert.Equal(CampaignArt.All.Select(n => n + ".png").Order(), shipped.Order());
    }

    [Theory]
    [InlineData(CampaignArt.PanelPicture)]
    [InlineData(CampaignArt.ButtonPicture)]
    public void TintedCardsAreWhiteInTheMiddleAndLeaveAMiddleInsideTheirBorder(string name)
    {
        var texture = new ContentStore(ContentStore.DefaultRoot, new GameLog(null)).LoadTexture(CampaignArt.PathOf(name))!;
        Assert.True(2 * CampaignArt.SliceBorder < texture.Width && 2 * CampaignArt.SliceBorder < texture.Height);
        // Samples the middle column a third of the way through the rows: at 96×96 that is (32 * 96
        // + 48) * 4 = 12480.
        int i = (texture.Height / 3 * texture.Width + texture.Width / 2) * 4;
        // The panel's and the button's colour come from the tint, so the face itself is (nearly) white and opaque.
        Assert.All(texture.Pixels.Skip(i).Take(4), channel => Assert.True(channel >= 200, $"{name} channel {channel}"));
    }
}
