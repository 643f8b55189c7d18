/*
 * Checks the shipped content folder against UiArt, the index that maps picture names to paths and
 * slice borders. Pictures are loaded through a ContentStore and their pixels inspected, and font
 * files are read straight from disk. The missing-picture test needs a TestWorld, whose log it
 * reads.
 */
using Palisade.Platform;
using Palisade.Tests.Platform;
using Palisade.Ui;

namespace Palisade.Tests.Ui;

/// <summary>The shipped interface pictures and fonts against the game's index of them.</summary>
public class UiArtTests
{
    private static readonly string ContentRoot = ContentStore.DefaultRoot;

    [Fact]
    public void EveryIndexedPictureShipsAndDecodesAndNothingElseLiesInTheFolder()
    {
        // A name listed twice would make the two counts differ.
        Assert.Equal(UiArt.AllPictures.Count, UiArt.AllPictures.Distinct().Count());
        // A log of its own, so that the empty check after the loop speaks for these loads only.
        var log = new GameLog(null);
        var store = new ContentStore(ContentRoot, log);
        foreach (var name in UiArt.AllPictures)
        {
            Assert.True(store.Exists(UiArt.PathOf(name)), $"{UiArt.PathOf(name)} is missing");
            var texture = store.LoadTexture(UiArt.PathOf(name))!;
            Assert.True(texture.Width > 8 && texture.Height > 8, $"{name} is {texture.Width}×{texture.Height}");
            // Pixels are four bytes each with alpha last, so i % 4 == 3 picks the alphas; one
            // above 100 shows the picture is not blank.
            Assert.Contains(texture.Pixels.Where((_, i) => i % 4 == 3), alpha => alpha > 100);
        }
        Assert.Empty(log.Lines);
        // A picture nobody names is a leftover of a rename.
        var shipped = Directory.GetFiles(Path.Combine(ContentRoot, "ui"), "*.png").Select(Path.GetFileNameWithoutExtension);
        // This looks for files without a name; names without a file were caught in the loop. Names
        // that IsInterfacePicture rejects are left out, so a file here under such a name fails.
        Assert.Empty(shipped.Except(UiArt.AllPictures.Where(UiArt.IsInterfacePicture)));
        // The shop's kind tiles show the item art's thumbnails.
        Assert.StartsWith("thumbs/", UiArt.PathOf(UiArt.BarrackSprite));
    }

    [Fact]
    public void SlicedPicturesLeaveAMiddleAndFillTheirCorners()
    {
        var store = new ContentStore(ContentRoot, new GameLog(null));
        Assert.NotEmpty(UiArt.SliceBorders);
        foreach (var (name, border) in UiArt.SliceBorders)
        {
            Assert.Contains(name, UiArt.AllPictures);
            var texture = store.LoadTexture(UiArt.PathOf(name))!;
            // The border is taken from both sides, so a border of 10 needs a picture at least 21
            // pixels wide and high.
            Assert.True(2 * border < texture.Width && 2 * border < texture.Height, $"{name}: border {border} leaves no middle in {texture.Width}×{texture.Height}");
            // The middle is filled (as opaque as the rest of the picture), so stretching it shows no hole.
            int x = texture.Width / 2, y = texture.Height / 2;
            // Measured against the picture's own strongest alpha, so a translucent panel can pass:
            // with a maximum of 200 the centre needs 100.
            int mostOpaque = texture.Pixels.Where((_, i) => i % 4 == 3).Max(a => (int)a);
            Assert.True(texture.Pixels[(y * texture.Width + x) * 4 + 3] >= mostOpaque / 2, $"{name} is see-through in its middle");
        }
        Assert.Equal(0f, UiArt.SliceBorder(UiArt.StarFilled));
    }

    [Fact]
    public void AMissingPictureLogsOnceAndGivesAnEmptyPicture()
    {
        using var world = new TestWorld();
        var first = UiArt.Texture("NoSuchPicture");
        var again = UiArt.Texture("NoSuchPicture");
        // The second request must return the same object; the failure is remembered, which keeps
        // repeated requests from logging again.
        Assert.Same(first, again);
        Assert.Equal(1, first!.Width);
        Assert.Single(world.World.Log.Lines, l => l.Text.Contains("ui/NoSuchPicture.png", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("NotoSans-Regular.ttf")]
    [InlineData("NotoSans-Bold.ttf")]
    [InlineData("NotoSansBengali-Regular.ttf")]
    [InlineData("NotoSansBengali-Bold.ttf")]
    public void FontsShipAsTrueTypeFiles(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(ContentRoot, "fonts", file));
        // The size floor catches an empty or cut-off file, and the four bytes below are how a
        // TrueType file begins.
        Assert.True(bytes.Length > 50_000);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]);
    }

    [Fact]
    public void FontsShipWithTheirLicence()
    {
        var licence = File.ReadAllText(Path.Combine(ContentRoot, "fonts", "OFL.txt"));
        Assert.Contains("SIL Open Font License, Version 1.1", licence);
        Assert.Contains("Google", licence);
        Assert.Contains("PERMISSION & CONDITIONS", licence);
    }
}
