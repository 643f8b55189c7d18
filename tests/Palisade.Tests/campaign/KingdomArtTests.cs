/*
 * Checks geometry and colours built directly with MeshBuilder, and contact shadows found in loaded
 * campaign scenes. The builder tests read vertices and vertex colours from the built meshes, while
 * the scene test runs a headless game and recognises shadows by their material. Brightness
 * comparisons go through one luminance helper, so they judge light and dark, not hue.
 */
using System.Numerics;
using Palisade.Campaign;
using Palisade.Campaign.Models;
using Palisade.Platform;
using Palisade.Scenes;

namespace Palisade.Tests.Campaign;

/// <summary>What grounds the kingdom's models: their contact shadows, the sky's gradient and the desert's contrast.</summary>
public class KingdomArtTests
{
    /// <summary>
    /// The weights add up to 1, so black gives 0 and white 1; the haze colour (0.8, 0.9, 1) used
    /// below gives about 0.886.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    private static IEnumerable<MeshRenderer> ShadowsUnder(GameObject owner) =>
        owner.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.material == ModelMaterials.Shadow);

    [Fact]
    public void A_contact_shadow_lies_flat_on_the_ground_darkest_in_the_middle_and_clear_at_its_rim()
    {
        var b = new MeshBuilder();
        b.Push(new Vector3(5f, 0f, -3f), 90f);
        b.Block(Vector3.Zero, new Vector3(2f, 3f, 2f), KingdomPalette.Stone);
        b.ContactShadow(Vector3.Zero, 2f, 1f);
        b.Pop();
        int solid = b.TriangleCount;

        var shadow = b.Shadows!.Build("Shadow");
        Assert.Equal(solid, b.TriangleCount); // the shade stays out of the lit mesh
        var centre = new Vector3(5f, 0f, -3f);
        var rings = new List<(float Reach, float Alpha)>();
        for (int i = 0; i < shadow.vertices.Length; i++)
        {
            var v = shadow.vertices[i];
            Assert.InRange(v.Y, 0.05f, 0.07f);
            // Turned with its shape: the long axis now runs along x.
            float dx = (v.X - centre.X) / 1f, dz = (v.Z - centre.Z) / 2f;
            // Reach is 0 at the centre and 1 on the rim of an ellipse extending 1 along x and 2
            // along z: a vertex at x = 5, z = -1 has dx = 0, dz = 1 and reach 1.
            rings.Add((MathF.Sqrt(dx * dx + dz * dz), shadow.colors![i].a));
        }
        // Tuples sort by Reach, then by Alpha ascending, so the loop below also fails when
        // vertices of equal reach differ in alpha by more than its tolerance.
        rings.Sort();
        Assert.InRange(rings[^1].Reach, 0.999f, 1.001f);
        Assert.All(rings.Where(r => r.Reach > 0.999f), r => Assert.Equal(0f, r.Alpha));
        for (int i = 1; i < rings.Count; i++) Assert.True(rings[i].Alpha <= rings[i - 1].Alpha + 1e-6f, $"darker further out at {rings[i].Reach}");
        float darkest = rings[0].Alpha;
        Assert.Equal(1f, darkest);
        Assert.True(Luminance(MeshBuilder.ShadowTone) < 0.15f);
    }

    [Fact]
    public void Appending_a_model_brings_its_shadow_along_through_the_placement()
    {
        var tree = new MeshBuilder();
        Props.RoundTree(tree, Vector3.Zero, 1f, 3);
        var scene = new MeshBuilder();
        scene.Push(new Vector3(10f, 0f, 20f));
        scene.Add(tree);
        scene.Pop();
        scene.Block(Vector3.Zero, Vector3.One, KingdomPalette.Stone); // after the append, placed at the origin again

        var moved = scene.Shadows!.Build("Moved").vertices;
        var original = tree.Shadows!.Build("Original").vertices;
        Assert.Equal(original.Length, moved.Length);
        // Vertices are paired by index, so appending must keep their order as well as shift each
        // one by (10, 0, 20).
        for (int i = 0; i < moved.Length; i++) Assert.Equal(original[i] + new Vector3(10f, 0f, 20f), moved[i]);
    }

    public static TheoryData<string, string[]> GroundedModels => new()
    {
        { "main", new[] { "Castle", "Nature", "Barracks", "Storage", "House" } },
        { "attack1", new[] { "Land" } },
        { "attack2", new[] { "Land" } },
        { "attack3", new[] { "Land" } },
    };

    [Theory]
    [MemberData(nameof(GroundedModels))]
    public void Every_building_tree_and_knight_of_a_campaign_scene_casts_a_contact_shadow(string scene, string[] models)
    {
        using var game = new CampaignHost();
        game.Troops = 2;
        // Set before loading, so the scene starts with it; without gold the knight purchase in the
        // main scene ends in an alert.
        game.Gold = 50;
        game.Load(scene, tutorialDone: true);
        var raidBuildings = game.All<BuildingHitManager>();
        // Raids must have hit buildings and the main scene none; otherwise the loop over
        // raidBuildings could pass by checking nothing.
        Assert.Equal(scene != "main", raidBuildings.Count > 0);

        foreach (var name in models) Assert.NotEmpty(ShadowsUnder(game.Object(name)));
        foreach (var building in raidBuildings) Assert.Single(ShadowsUnder(building.gameObject));
        List<GameObject> knights;
        if (scene == "main")
        {
            game.Click("SoldierTrainingButton");
            game.Click("KnightButton");
            // World.Objects also holds hidden objects, so the active filter keeps only knights
            // that are showing.
            knights = game.Host.World.Objects.Where(o => o.name == "KingdomKnight" && o.activeInHierarchy).ToList();
        }
        else
        {
            // The ground point is projected to the screen first because the pointer works in
            // screen positions; the press is held for three frames before release.
            game.Host.Pointer.Press(game.Screen(new Vector3(0f, 0f, -10f)));
            game.Host.Step(3);
            game.Host.Pointer.Release();
            knights = game.Knights;
        }
        // Assert.All passes on an empty list, so this must hold for the shadow check to mean
        // anything.
        Assert.NotEmpty(knights);
        Assert.All(knights, k => Assert.Single(ShadowsUnder(k)));
        // Shade blends over what is already drawn, so it must come after every solid model.
        Assert.True(ModelMaterials.Shadow.renderQueue > ModelMaterials.Lit.renderQueue);
        Assert.True(ModelMaterials.Shadow.color.a is > 0f and < 1f);
    }

    [Fact]
    public void The_sky_pales_to_a_haze_at_the_horizon_and_deepens_overhead()
    {
        var b = new MeshBuilder();
        var haze = new Color(0.8f, 0.9f, 1f);
        var middle = MainScene.Sky;
        var zenith = new Color(0.3f, 0.5f, 0.8f);
        Props.SkyDome(b, 100f, haze, middle, zenith);
        var dome = b.Build("Sky");

        // Vertices are grouped into rings by height rounded to two decimals, lowest first, and the
        // first vertex's luminance stands for its ring.
        var byHeight = dome.vertices.Select((v, i) => (v.Y, Luminance(dome.colors![i])))
            .GroupBy(p => MathF.Round(p.Y, 2)).OrderBy(g => g.Key).Select(g => (Height: g.Key, Light: g.First().Item2)).ToList();
        Assert.All(dome.vertices, v => Assert.InRange(v.Length(), 99.9f, 100.1f));
        for (int i = 1; i < byHeight.Count; i++) Assert.True(byHeight[i].Light <= byHeight[i - 1].Light + 1e-6f, $"lighter at {byHeight[i].Height}");
        // Picks the lowest ring at or above height 0, so any vertices below the horizon don't
        // count here.
        Assert.Equal(Luminance(haze), byHeight.First(h => h.Height >= 0f).Light, 3);
        Assert.Equal(Luminance(zenith), byHeight[^1].Light, 3);
        // The sky a camera sees low over the hills already runs from haze to the clear colour.
        float at10 = Luminance(dome.colors![Array.FindIndex(dome.vertices, v => MathF.Abs(v.Y - 100f * MathF.Sin(10f * MathF.PI / 180f)) < 0.01f)]);
        // Ten degrees up on a radius of 100 is a height of about 17.36. The dome needs a vertex
        // within 0.01 of that, or FindIndex returns -1 and the colour lookup throws.
        Assert.Equal(Luminance(middle), at10, 3);
    }

    [Fact]
    public void The_desert_town_stands_out_from_its_sand_in_three_brightnesses()
    {
        var desert = RaidScene.Towns[1];
        float walls = Luminance(desert.Style.Walls), sand = Luminance(desert.Grass), roofs = Luminance(desert.Style.Roof);
        // The differences are signed, so the order is fixed too: walls lightest, then sand, then
        // roofs, with walls and roofs more than 0.37 apart.
        Assert.True(walls - sand > 0.12f, $"walls {walls} against sand {sand}");
        Assert.True(sand - roofs > 0.25f, $"sand {sand} against roofs {roofs}");
    }
}
