/*
 * Checks the particle bursts and the camera shake that follow a fall or a collection. Falls are
 * caused with Fell on an emptied enemy ground, while collection bursts are asked for directly from
 * a producer in the home village. Both kinds of burst are found as children of the scene's
 * particle container, and they must be gone once played.
 */
using System.Numerics;
using Palisade.Input;
using Palisade.Platform;
using Palisade.Tests.Village;
using Palisade.Village;

namespace Palisade.Tests.Battle;

/// <summary>What the player sees when things fall or are collected: the bursts and the camera's shake.</summary>
public class EffectsTests : IDisposable
{
    private const int Wall = 9980, Building = 9981;
    private readonly BattleHost _battle = new();

    public EffectsTests()
    {
        VillageHost.AddKind(Wall, "Wall", 1);
        VillageHost.AddKind(Building, "Building", 3);
    }

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// Leaves out objects already destroyed, so an empty list means that no burst is left.
    /// </summary>
    private List<GameObject> Effects => _battle.Scene.ParticlesContainer.transform.Children
        .Select(t => t.gameObject).Where(g => g.Exists()).ToList();

    [Fact]
    public void AFallenBuildingShakesTheCameraAndBurstsAtItsCentreUntilTheBurstHasPlayed()
    {
        _battle.EnterAttackOnEmptyGround();
        var building = _battle.Enemy(Building, 20, 10);
        _battle.Enemy(Building, 30, 30); // so that the battle goes on
        var camera = CameraManager.instance;
        // Must be read before the fall, as the shake moves the camera away from this position.
        var rest = camera.transform.localPosition;

        _battle.Fell(building);
        Assert.True(camera.isShaking);
        var burst = Assert.Single(Effects);
        Assert.Equal("DestructionParticle", burst.name);
        // A building of 3 cells placed at (20, 10) has its centre 1.5 further along both axes.
        Assert.Equal(new Vector3(21.5f, 0f, 11.5f), burst.transform.position);

        // The shake is flagged at once, but the camera moves and particles are drawn only as
        // frames run.
        _battle.Host.Step(3);
        var particles = burst.GetComponent<ParticleSystem>()!;
        Assert.True(particles.isPlaying);
        Assert.NotEqual(rest, camera.transform.localPosition);
        Assert.Contains(_battle.Host.DrawList, d => d.Kind == DrawKind.Particle);

        _battle.Host.RunSeconds(0.6f);
        Assert.False(camera.isShaking);
        // Compared within a small distance, as the way back may leave a rounding error.
        Assert.True(Vector3.Distance(rest, camera.transform.localPosition) < 1e-3f, "the camera is back at rest");
        _battle.Host.RunSeconds(2f);
        Assert.Empty(Effects);
        Assert.DoesNotContain(_battle.Host.DrawList, d => d.Kind == DrawKind.Particle);
    }

    [Fact]
    public void FallenWallsAndUnitsNeitherShakeNorBurst()
    {
        _battle.EnterAttackOnEmptyGround();
        // Keeps a building standing, so the battle is still on when the wall and the unit fall.
        _battle.Enemy(Building, 30, 30);
        var wall = _battle.Enemy(Wall, 20, 10);
        var unit = _battle.Deploy(BattleHost.SwordMan, BattleHost.At(5, 5))!;
        _battle.Fell(wall);
        _battle.Fell(unit);
        // No frame needs to run first: a building's fall sets both the flag and the burst at once.
        Assert.False(CameraManager.instance.isShaking);
        Assert.Empty(Effects);
    }

    [Theory]
    [InlineData("gold", "GoldCollectionParticle")]
    [InlineData("elixir", "ElixirCollectionParticle")]
    [InlineData("diamond", null)]
    [InlineData(null, null)]
    public void ACollectionBurstsInTheProductsColour(string? product, string? expected)
    {
        // Attack mode is not entered here, so this is a producer of the player's own village.
        var producer = _battle.Scene.GetAllItems().First(i => i.itemData.configuration.productionRate > 0f);
        producer.Particles.ShowCollectionParticle(product);
        if (expected == null)
        {
            // A product without a burst of its own, or none at all, is accepted and shows nothing.
            Assert.Empty(Effects);
            return;
        }
        var burst = Assert.Single(Effects);
        Assert.Equal(expected, burst.name);
        // Half the footprint leads from the item's position to its centre; a grid size of 3 gives
        // 1.5.
        float half = producer.itemData.gridSize / 2f;
        Assert.Equal(producer.GetPosition() + new Vector3(half, 0f, half), burst.transform.position);
        _battle.Host.RunSeconds(2f);
        Assert.Empty(Effects);
    }
}
