/*
 * Checks the version twice, as read from the game's assembly and as written in the log of a
 * started village, whose first line has to be the one carrying it.
 */
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Tests.Village;

namespace Palisade.Tests.Platform;

public class VersionTests
{
    [Fact]
    public void The_game_carries_the_version_of_the_build_and_writes_it_first_into_its_log()
    {
        Assert.Equal("1.0.0", GameVersion.Of(typeof(PalisadeGame).Assembly));

        using var village = new VillageHost();
        var first = village.Host.Log[0];
        Assert.Equal(GameLog.Level.Info, first.Level);
        Assert.StartsWith("Palisade 1.0.0", first.Text);
        Assert.Contains(" on .NET 10.", first.Text);
    }
}
