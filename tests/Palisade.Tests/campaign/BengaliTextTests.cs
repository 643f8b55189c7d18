using Palisade.Campaign;
using Palisade.Campaign.Ui;
using Palisade.Platform;
using Palisade.Tests.Platform;

namespace Palisade.Tests.Campaign;

/// <summary>The Bengali messages come out shaped with the Bengali font: every character covered, vowel signs and conjuncts in their visual form.</summary>
public class BengaliTextTests
{
    [Fact]
    public void Every_Bengali_message_is_covered_by_the_Bengali_font()
    {
        using var world = new TestWorld();
        var font = CampaignFonts.Bengali;
        Assert.NotNull(font);
        var shaper = new TextShaper();
        foreach (var text in TutorialScript.BengaliTexts)
            Assert.All(shaper.Shape(text, font!), g => Assert.NotEqual(0u, g.GlyphId));
    }

    [Fact]
    public void A_vowel_sign_written_after_its_consonant_is_drawn_before_it_and_conjuncts_join()
    {
        using var world = new TestWorld();
        var font = CampaignFonts.Bengali!;
        var shaper = new TextShaper();

        // ছোট্ট: the o-sign wraps its consonant (e-sign before, aa-sign after); ট্ট is one stacked glyph.
        var small = shaper.Shape("ছোট্ট", font);
        // The e-sign comes first (in a form fitted to its consonant), then ছ, then the aa-sign.
        Assert.NotEqual(TextShaper.NominalGlyph(font, 0x099B), small[0].GlyphId);
        Assert.Equal(TextShaper.NominalGlyph(font, 0x099B), small[1].GlyphId);
        Assert.Equal(TextShaper.NominalGlyph(font, 0x09BE), small[2].GlyphId);
        Assert.True(small.Length < "ছোট্ট".Length, $"{small.Length} glyphs for {"ছোট্ট".Length} characters");

        // আমি: the i-sign comes before ম on the line.
        var me = shaper.Shape("আমি", font);
        Assert.Equal(TextShaper.NominalGlyph(font, 0x09BF), me[1].GlyphId);
        Assert.Equal(TextShaper.NominalGlyph(font, 0x09AE), me[2].GlyphId);
    }
}
