using System.Numerics;
using Palisade.Battle;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Battle;

/// <summary>
/// What a fight shows, with the game's own kinds: arrows and cannon balls that fly to land with the
/// damage, the spark of a hit, the rings under troops, and unit health bars that stand apart from a
/// building's.
/// </summary>
public class ShotTests : IDisposable
{
    private const int Barrack = 8833, Cannon = 1712;
    private readonly BattleHost _battle = new();

    public void Dispose() => _battle.Dispose();

    private HeadlessHost Host => _battle.Host;

    // The pictures of strikes drawn this frame: their picture's file and where on the screen.
    private List<(string picture, Vector2 at, Vector2 pointing)> ShotsDrawn() => Host.DrawList
        .Where(d => d.Kind == DrawKind.Sprite && d.Source.name == "Shot")
        .Select(d => (d.Texture!.Path, Host.WorldToScreen(d.World.Translation),
            Vector2.Normalize(Host.WorldToScreen(d.World.Translation + Vector3.Normalize(new Vector3(d.World.M11, d.World.M12, d.World.M13))) - Host.WorldToScreen(d.World.Translation))))
        .ToList();

    public static TheoryData<string, string?, float> Strikes => new()
    {
        // who strikes, the picture that flies (none for a blow), how long it flies
        { "archer on a barrack", UiArt.PathOf(UiArt.ShotArrow), 0.4f },
        { "cannon on an archer", UiArt.PathOf(UiArt.ShotBall), 0.6f },
        { "sword man on a barrack", null, 0f },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void TheStrikeFliesForItsTimeAndSparksInTheFrameItsDamageLands(string strike, string? flying, float flightSeconds)
    {
        _battle.EnterAttackOnEmptyGround();
        BaseItemScript target;
        if (strike.StartsWith("cannon", StringComparison.Ordinal))
        {
            _battle.Enemy(Cannon, 20, 20);
            _battle.Enemy(Barrack, 34, 34); // so that the battle goes on
            // Within the cannon's reach, and shooting back at it from where it stands.
            target = _battle.Deploy(BattleHost.Archer, BattleHost.At(27, 20.5f))!;
        }
        else
        {
            target = _battle.Enemy(Barrack, 20, 20);
            _battle.Deploy(strike.StartsWith("archer", StringComparison.Ordinal) ? BattleHost.Archer : BattleHost.SwordMan, BattleHost.At(17, 21));
        }
        float health = target.healthPoints;
        var sparkPath = UiArt.PathOf(UiArt.HitSpark);
        // Only the sparks on this target: its own blows may spark on a building meanwhile.
        bool OnTarget((string picture, Vector2 at, Vector2 pointing) d) =>
            d.picture == sparkPath && Vector2.Distance(d.at, Host.WorldToScreen(ShotScript.ImpactPoint(target, target.GetPosition()))) < 60f;
        int frame = 0, firstFlying = -1, firstSpark = -1, damage = -1, lastSpark = -1;
        var path = new List<Vector2>();
        var pointing = new List<Vector2>();
        for (; frame < 60 * 12 && (damage < 0 || frame < damage + 30); frame++)
        {
            Host.Step(1);
            var drawn = ShotsDrawn();
            if (damage < 0 && target.healthPoints < health) damage = frame;
            if (drawn.Any(OnTarget))
            {
                if (firstSpark < 0) firstSpark = frame;
                lastSpark = frame;
            }
            if (damage < 0 && firstSpark < 0 && drawn.FirstOrDefault(d => d.picture == flying) is { picture: not null } shot)
            {
                if (firstFlying < 0) firstFlying = frame;
                path.Add(shot.at);
                pointing.Add(shot.pointing);
            }
        }

        Assert.True(damage > 0, "the strike's damage landed");
        Assert.Equal(damage, firstSpark);
        Assert.InRange(lastSpark - firstSpark + 1, (int)(ShotScript.SparkSeconds * 60f) - 1, (int)(ShotScript.SparkSeconds * 60f) + 1);
        if (flying == null)
        {
            Assert.Equal(-1, firstFlying);
            return;
        }
        // In the air for the last part of the strike's second, and from the shooter to the target.
        Assert.InRange(damage - firstFlying, (int)(flightSeconds * 60f) - 1, (int)(flightSeconds * 60f) + 1);
        var impact = Host.WorldToScreen(ShotScript.ImpactPoint(target, target.GetPosition()));
        Assert.True(Vector2.Distance(path[^1], impact) < Vector2.Distance(path[0], impact) / 3f, "the shot ends near its target");
        // An arrow points the way it flies, as the eye sees it.
        for (int i = 1; i + 1 < path.Count; i++)
            if (flying == UiArt.PathOf(UiArt.ShotArrow))
                Assert.True(Vector2.Dot(pointing[i], Vector2.Normalize(path[i + 1] - path[i - 1])) > 0.9f, $"frame {i} of the flight points off its path: {pointing[i]} against {Vector2.Normalize(path[i + 1] - path[i - 1])}");
    }

    [Fact]
    public void ADefenceThatFallsBeforeItsShotLeavesShowsNeitherShotNorSpark()
    {
        _battle.EnterAttackOnEmptyGround();
        var cannon = _battle.Enemy(Cannon, 20, 20);
        _battle.Enemy(Barrack, 34, 34);
        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(24, 21))!;
        Host.RunUntil(() => cannon.Defender.currentTarget == unit, 2f, "the cannon takes aim");
        Host.RunSeconds(0.2f);
        _battle.Fell(cannon);

        for (int i = 0; i < 90; i++)
        {
            Host.Step(1);
            Assert.Empty(ShotsDrawn());
        }
        Assert.Equal(unit.itemData.configuration.healthPoints, unit.healthPoints);
    }

    [Fact]
    public void ASentTroopStandsOnARingOfItsSideUnderEveryPictureUntilItFalls()
    {
        _battle.EnterAttackOnEmptyGround();
        _battle.Enemy(Barrack, 30, 30);
        var unit = _battle.Deploy(BattleHost.Archer, BattleHost.At(10, 10))!;
        Host.Step(2);

        var ring = Host.DrawList.Single(d => d.Source.name == "TroopRing");
        Assert.Equal(BaseItemEnergyBarUIScript.OwnSide.WithAlpha(0.9f), ring.Color);
        // Under the troop and every other item's picture: the items' quads draw from queue 3200 on.
        Assert.True(Host.DrawList.Where(d => d.Kind == DrawKind.Mesh && d.RenderQueue >= 3200).All(d => d.RenderQueue > ring.RenderQueue));
        var feet = Host.WorldToScreen(unit.Renderer.RenderQuadsContainer.transform.position with { Y = 0f });
        Assert.True(Vector2.Distance(Host.WorldToScreen(ring.World.Translation), feet) < 2f, "the ring lies at the troop's feet");

        _battle.Fell(unit);
        Host.Step(2);
        Assert.DoesNotContain(Host.DrawList, d => d.Source.name == "TroopRing");
    }

    [Fact]
    public void AUnitsHealthBarIsSmallerThanABuildingsRimmedInItsSideAndClearOfItsPicture()
    {
        _battle.EnterAttackOnEmptyGround();
        _battle.Enemy(Cannon, 20, 20);
        var barrack = _battle.Enemy(Barrack, 13, 21);
        var unit = _battle.Deploy(BattleHost.Archer, BattleHost.At(16, 21))!;
        Host.RunUntil(() => unit.healthPoints < unit.itemData.configuration.healthPoints && barrack.healthPoints < barrack.itemData.configuration.healthPoints,
            12f, "the archer and the barrack are both hit");

        RectF Screen(DrawCommand d)
        {
            var corners = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) }
                .Select(c => Host.WorldToScreen(Vector3.Transform(c * new Vector3(d.Size, 1f), d.World))).ToArray();
            return new RectF(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[0].Y, corners[1].Y),
                MathF.Abs(corners[1].X - corners[0].X), MathF.Abs(corners[1].Y - corners[0].Y));
        }
        DrawCommand Part(BaseItemScript item, string name) =>
            Host.DrawList.Single(d => d.Kind == DrawKind.Sprite && d.Source.name == name && d.Source.GetComponentInParent<BaseItemScript>() == item);

        var unitBar = Screen(Part(unit, "Background"));
        var buildingBar = Screen(Part(barrack, "Background"));
        Assert.InRange(unitBar.width, 0.3f * buildingBar.width, 0.6f * buildingBar.width);
        Assert.Equal(BaseItemEnergyBarUIScript.OwnSide, Part(unit, "Side").Color);
        Assert.DoesNotContain(Host.DrawList, d => d.Source.name == "Side" && d.Source.GetComponentInParent<BaseItemScript>() == barrack);

        // The bar floats over the archer's head: the figure's picture, where it is not clear, ends below it.
        var figure = Host.DrawList.Where(d => d.Kind == DrawKind.Mesh && d.Source.GetComponentInParent<BaseItemScript>() == unit && d.Texture != null).ToList();
        Assert.NotEmpty(figure);
        foreach (var quad in figure) Assert.True(InkTop(quad) < unitBar.y, $"the figure reaches up to {InkTop(quad)}, the bar starts at {unitBar.y}");
    }

    // The highest screen row of a quad's picture that is not clear, for the sheet tile it shows.
    private float InkTop(DrawCommand quad)
    {
        var t = quad.Texture!;
        var uv = quad.Source.GetComponent<MeshFilter>()!.mesh!.uv;
        float u0 = uv.Min(p => p.X), u1 = uv.Max(p => p.X), v0 = uv.Min(p => p.Y), v1 = uv.Max(p => p.Y);
        int x0 = (int)(u0 * t.Width), x1 = (int)(u1 * t.Width), top = (int)((1f - v1) * t.Height), bottom = (int)((1f - v0) * t.Height);
        for (int row = top; row < bottom; row++)
            for (int col = x0; col < x1; col++)
                if (t.Pixels[(row * t.Width + col) * 4 + 3] > 64)
                {
                    float fromTop = (row - top) / (float)(bottom - top);
                    return Host.WorldToScreen(Vector3.Transform(new Vector3(0f, 0.5f - fromTop, 0f), quad.World)).Y;
                }
        return float.NegativeInfinity;
    }
}
