using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Tests.Village;

namespace Palisade.Tests.Reliability;

/// <summary>The checked run (--check) that CI uses: a broken game must fail it and a sound one pass.</summary>
public class RunCheckTests
{
    private const uint Grass = 0xFF3C9A4Eu, Stone = 0xFF8A8A8Au;

    public static TheoryData<string, int, int, bool> Screens() => new()
    {
        { "one colour", 1000, 0, true },
        { "two pixels of text on a blank screen", 998, 2, true },
        { "three tenths of the screen drawn", 700, 300, false },
        { "a twentieth drawn", 950, 50, false },
        { "nothing captured", 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_is_blank_when_one_colour_covers_nearly_all_of_it(string what, int background, int drawn, bool blank)
    {
        var pixels = Enumerable.Repeat(Grass, background).Concat(Enumerable.Repeat(Stone, drawn)).ToArray();
        Assert.True(RunCheck.IsNearlyOneColour(pixels) == blank, what);
    }

    [Fact]
    public void The_shipped_village_passes_and_a_village_without_its_item_catalogue_fails_twice_over()
    {
        var drawn = Enumerable.Repeat(Grass, 600).Concat(Enumerable.Repeat(Stone, 400)).ToArray();
        using (var village = new VillageHost())
            Assert.Empty(RunCheck.Problems(village.Host.World.Log, new PalisadeGame(), drawn));

        using var content = new ContentCopy();
        File.Delete(Path.Combine(content.Root, "ItemsCollection.json"));
        using var broken = new VillageHost(load: false, contentRoot: content.Root);
        var host = broken.Host;
        host.LoadScene("village");
        host.Step(30);
        var problems = RunCheck.Problems(host.World.Log, new PalisadeGame(), drawn);
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("the log has ", problems[0]);
        Assert.EndsWith("the first: \"Content file ItemsCollection.json is missing.\"", problems[0]);
        Assert.Equal("the village has no items", problems[1]);
        Assert.Contains("no screen was captured", RunCheck.Problems(host.World.Log, new PalisadeGame(), []));
    }
}
