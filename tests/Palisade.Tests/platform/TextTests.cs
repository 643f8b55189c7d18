/*
 * Tests the way from text to pixels: TextShaper turns characters into glyphs, TextMarkup splits
 * coloured text into runs, and TextRasterizer draws runs into cached pictures. Glyphs are compared
 * by id and font and pictures by their RGBA bytes, using the fonts shipped with the content. Most
 * tests make their own shaper or rasteriser; the warm-up test works on the shared one, because
 * leaving that one undisturbed is what it checks.
 */
using System.Runtime;
using Palisade.Platform;

namespace Palisade.Tests.Platform;

public class TextTests
{
    private static FontAsset Font(string file)
    {
        var path = Path.Combine(ContentStore.DefaultRoot, "fonts", file);
        return new FontAsset("fonts/" + file, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Loaded once for the class and shared by its tests.
    /// </summary>
    private static readonly FontAsset Latin = Font("NotoSans-Regular.ttf");
    private static readonly FontAsset Bengali = Font("NotoSansBengali-Regular.ttf");

    [Fact]
    public void ShapingStillWorksAfterTheCollectorHasMovedTheFontData()
    {
        // The font bytes are large enough for the large object heap; compacting it moves them.
        var font = Font("NotoSans-Regular.ttf");
        var shaper = new TextShaper();
        // Turned into plain ids at once, before any collection, to have something to compare with
        // later.
        var before = shaper.Shape("Kingdom", font).Select(g => g.GlyphId).ToArray();

        // Each round drops 50 arrays of 200,000 bytes, about 10 MB, all large enough for the large
        // object heap. CompactOnce holds for one blocking collection only, so it is set again in
        // every round.
        for (int i = 0; i < 3; i++)
        {
            var garbage = new List<byte[]>();
            for (int j = 0; j < 50; j++) garbage.Add(new byte[200_000]);
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }

        // A different text from the first, so an answer remembered for "Kingdom" cannot hide a
        // broken font.
        var after = shaper.Shape("Attack! Kingdom", font);
        // Glyph 0 is the font's sign for a missing character.
        Assert.All(after, g => Assert.NotEqual(0u, g.GlyphId));
        // Skips the 8 glyphs of "Attack! ", which relies on one glyph for each character here.
        Assert.Equal(before, after.Skip("Attack! ".Length).Select(g => g.GlyphId));
    }

    [Fact]
    public async Task WarmingUpOnOtherThreadsLeavesTheSharedRasteriserAloneAndSurvivesAFolderWithoutFonts()
    {
        var shared = TextRasterizer.Shared;
        shared.UseContentFonts(new ContentStore(ContentStore.DefaultRoot, new GameLog(null)));
        var cached = shared.Rasterize("Kingdom", Color.white, null, 20f);
        // Count, font and picture are noted before the warm-ups start, to be compared once they
        // are done.
        int count = shared.CachedCount;
        var font = shared.DefaultFont;

        // Two warm-ups read the same folder at the same time, and the third gets a folder that
        // does not exist, which must not make it fail.
        var warmUps = new[] { ContentStore.DefaultRoot, ContentStore.DefaultRoot, Path.Combine(Path.GetTempPath(), "no-content-" + Guid.NewGuid().ToString("N")) }
            .Select(root => Task.Run(() => TextRasterizer.WarmUp(root))).ToArray();
        await Task.WhenAll(warmUps);

        Assert.All(warmUps, task => Assert.True(task.IsCompletedSuccessfully));
        Assert.Equal(count, shared.CachedCount);
        Assert.Same(font, shared.DefaultFont);
        // The very same object must come back, so the earlier entry is still in the cache and was
        // not drawn again.
        Assert.Same(cached, shared.Rasterize("Kingdom", Color.white, null, 20f));
    }

    [Fact]
    public void BengaliPreBaseVowelSignsComeBeforeTheirConsonant()
    {
        // কি: the sign ি is typed after ক but drawn to its left.
        var glyphs = new TextShaper().Shape("\u0995\u09BF", Bengali);
        // Two characters give two glyphs, in drawing order and not in typing order.
        Assert.Equal(2, glyphs.Length);
        Assert.Equal(TextShaper.NominalGlyph(Bengali, 0x09BF), glyphs[0].GlyphId);
        Assert.Equal(TextShaper.NominalGlyph(Bengali, 0x0995), glyphs[1].GlyphId);
    }

    [Fact]
    public void BengaliConjunctsBecomeOneShape()
    {
        // ক্ষ: ka, virama, ssa join; the virama is not drawn on its own.
        var glyphs = new TextShaper().Shape("\u0995\u09CD\u09B7", Bengali);
        // Fewer than three is enough: how many glyphs make up the joined shape is the font's
        // affair.
        Assert.True(glyphs.Length < 3, $"{glyphs.Length} glyphs");
        Assert.DoesNotContain(glyphs, g => g.GlyphId == TextShaper.NominalGlyph(Bengali, 0x09CD));
    }

    [Fact]
    public void CharactersTheFontLacksComeFromTheFallback()
    {
        var shaper = new TextShaper();
        shaper.RegisterFallback(Bengali);
        var glyphs = shaper.Shape("Gold বাংলা", Latin);
        // Glyphs 0 to 3 are "Gold". Glyph 4 is the space, which is left out because either font
        // could supply it.
        Assert.All(glyphs.Take(4), g => Assert.Same(Latin, g.Font));
        Assert.All(glyphs.Skip(5), g => Assert.Same(Bengali, g.Font));
        Assert.All(glyphs, g => Assert.NotEqual(0u, g.GlyphId));
    }

    /// <summary>
    /// Each text with the runs it must give. Tags that are understood vanish from the runs, and the
    /// nested case ends without an empty run after its two closing tags.
    /// </summary>
    public static TheoryData<string, string[]> Markup => new()
    {
        { "plain", new[] { "plain" } },
        { "<color=#FF0000FF>red</color> rest", new[] { "red", " rest" } },
        { "a <color=#00FF00>b <color=#0000FFFF>c</color></color>", new[] { "a ", "b ", "c" } },
        // Unclosed and malformed tags stay visible as text.
        { "<color=#FF0000FF>never closed", new[] { "<color=#FF0000FF>never closed" } },
        { "<color=nonsense>x</color>", new[] { "<color=nonsense>x</color>" } },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void ColourMarkupSplitsIntoRuns(string text, string[] runs)
    {
        var parsed = TextMarkup.Parse(text, Color.white);
        // Compares only the texts; the colours have a test of their own.
        Assert.Equal(runs, parsed.Select(r => r.Text));
    }

    [Fact]
    public void MarkupColoursTheTaggedRunAndLeavesTheRestInTheBaseColour()
    {
        // D7 is 215, so the green part must come out as 215/255.
        var parsed = TextMarkup.Parse("You won <color=#FFD700FF>250</color> gold", Color.white);
        Assert.Equal(Color.white, parsed[0].Color);
        Assert.Equal(new Color(1f, 215f / 255f, 0f, 1f), parsed[1].Color);
        Assert.Equal(Color.white, parsed[2].Color);
    }

    [Fact]
    public void AnOutlineRimsEveryGlyphInItsColourWithinTheGrownPictureAndKeepsTheFill()
    {
        var raster = new TextRasterizer();
        var runs = new[] { new TextRun("Vy", new Color(1f, 0f, 0f)) };
        var dark = new Color(0f, 0f, 1f);
        var plain = raster.Rasterize(runs, Latin, 60f)!;
        var rimmed = raster.Rasterize(runs, Latin, 60f, outline: new TextOutline(dark, 4f))!;

        Assert.NotSame(plain.Texture, rimmed.Texture);
        // The picture grows by the outline's width of 4 on each side.
        Assert.Equal((plain.PaddingX + 4, plain.PaddingY + 4), (rimmed.PaddingX, rimmed.PaddingY));
        // An outline of width 0 must give the same cached texture as no outline.
        Assert.Same(plain.Texture, raster.Rasterize(runs, Latin, 60f, outline: new TextOutline(dark, 0f))!.Texture);

        int Count(TextImage image, Func<byte, byte, byte, byte, bool> test)
        {
            var px = image.Texture.Pixels;
            int n = 0;
            for (int i = 0; i < px.Length; i += 4)
                if (test(px[i], px[i + 1], px[i + 2], px[i + 3])) n++;
            return n;
        }
        // The narrow limits count only texels of nearly pure, solid colour and leave out the
        // blended ones along soft edges.
        static bool Red(byte r, byte g, byte b, byte a) => a > 250 && r > 240 && b < 15;
        static bool Blue(byte r, byte g, byte b, byte a) => a > 250 && b > 240 && r < 15;
        // The rim lies around the glyphs, not over them: a ring of blue, and the red whole (its soft edge now lies on the rim).
        Assert.Equal(0, Count(plain, Blue));
        Assert.InRange(Count(rimmed, Blue), Count(plain, Red) / 4, int.MaxValue);
        // With 1000 red texels in the plain picture, the rimmed one must have 1000 to 1200 red and
        // at least 250 blue.
        Assert.InRange(Count(rimmed, Red), Count(plain, Red), Count(plain, Red) * 12 / 10);

        // Nothing is cut: the picture's outermost rows and columns stay clear.
        var t = rimmed.Texture;
        // Alpha is the fourth byte of a texel. If the first or last row held any, the rim would
        // have reached the edge and might be cut off.
        for (int x = 0; x < t.Width; x++)
        {
            Assert.Equal(0, t.Pixels[x * 4 + 3]);
            Assert.Equal(0, t.Pixels[((t.Height - 1) * t.Width + x) * 4 + 3]);
        }
        for (int y = 0; y < t.Height; y++)
        {
            Assert.Equal(0, t.Pixels[y * t.Width * 4 + 3]);
            Assert.Equal(0, t.Pixels[(y * t.Width + t.Width - 1) * 4 + 3]);
        }
    }
}
