using System.Numerics;
using Palisade.Tests.Village;

namespace Palisade.Tests.Reliability;

public class DeterminismTests
{
    /// <summary>Plays a fixed script and returns where everything was drawn in the last frame.</summary>
    private static List<(string, Vector3)> Play(int seed)
    {
        using var village = new VillageHost(seed: seed);
        var host = village.Host;
        host.RunSeconds(8f);
        host.Pointer.Tap(new Vector2(640f, 300f));
        host.Pointer.Press(new Vector2(300f, 300f));
        host.Pointer.MoveTo(new Vector2(420f, 360f), frames: 12);
        host.Pointer.Release();
        host.RunSeconds(8f);
        return host.DrawList.Select(d => (d.Source.name, d.World.Translation)).ToList();
    }

    [Fact]
    public void TheSameSeedAndScriptGiveTheSameFrames()
    {
        var first = Play(seed: 5);
        Assert.Equal(first, Play(seed: 5));
        // The troops wander at random, so another seed shows another frame.
        Assert.NotEqual(first, Play(seed: 6));
    }
}
