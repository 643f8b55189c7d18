/*
 * Assembles a raid scene from one entry of a table of towns, so the same steps serve each of them
 * and only the data differ. Build picks the town, sets up camera, light and land, and puts
 * AttackScript1 and BattleHandler on one controller object. BuildBuilding then turns each site
 * into a building with colliders, a hidden ruin and a health bar, and Build links it to the
 * controller. BuildInterface comes last, because it binds its buttons to the raid script and hands
 * that script the labels and panels it is to update. The bar's materials and mesh are static and
 * shared between buildings.
 */
using System.Numerics;
using Palisade.Campaign;
using Palisade.Campaign.Models;
using Palisade.Campaign.Ui;
using Palisade.Platform;
using Palisade.Ui;
using static Palisade.Campaign.Ui.CampaignUi;
using static Palisade.Platform.Anchor;

namespace Palisade.Scenes;

/// <summary>
/// Builds the raid scenes "attack1" to "attack3": three rival towns on their own land, each with
/// buildings of the three types, the knight counter, the hint, the win banner and the way home.
/// </summary>
public static class RaidScene
{
    /// <summary>One raid building: its type, where it stands and its health in percent.</summary>
    public readonly record struct Site(string Type, float X, float Z, float Yaw, float Health);

    /// <summary>
    /// Reward and ToDestroy become the raid script's gold and objectToDestroy. ToDestroy must not
    /// exceed the number of sites, or the goal could not be reached; the three towns ask for 3 of
    /// 5, 4 of 6 and 5 of 7. Scenery adds its shapes to the builder that already holds the ground,
    /// so it needs no object of its own.
    /// </summary>
    public sealed record Town(
        Color Grass, Color GrassDark, Color GrassLight, Color Sky, Color Ambient, Buildings.TownStyle Style,
        int Reward, int ToDestroy, Site[] Sites, Action<MeshBuilder> Scenery);

    /// <summary>The three towns, "attack1" to "attack3" (their names are in <see cref="Captions.TownNames"/>).</summary>
    public static readonly Town[] Towns =
    {
        new(KingdomPalette.Grass, KingdomPalette.GrassDark, KingdomPalette.GrassLight, new Color(0.55f, 0.78f, 0.96f), new Color(0.5f, 0.53f, 0.6f),
            new Buildings.TownStyle(KingdomPalette.Plaster, KingdomPalette.WoodDark, KingdomPalette.RoofRed, KingdomPalette.Enemy),
            800, 3,
            new Site[]
            {
                new("large", 0f, 13f, 0f, 100f), new("medium", -10f, 6f, 15f, 90f), new("medium", 10f, 7f, -15f, 90f),
                new("small", -5f, -2f, 10f, 70f), new("small", 6f, -3f, -8f, 70f),
            },
            b =>
            {
                // A local of the delegate, so it starts from 100 each time the town is built, and
                // the trees get the same seeds on every visit.
                int seed = 100;
                foreach (var (x, z) in new[] { (-22f, 16f), (-24f, 2f), (22f, 18f), (24f, 0f), (-14f, 26f), (14f, 27f), (-26f, -12f), (27f, -10f) })
                    Props.RoundTree(b, new Vector3(x, 0, z), 1.3f, seed++);
                Props.Fence(b, new Vector3(-16f, 0, -10f), new Vector3(-6f, 0, -10f), KingdomPalette.WoodLight);
                Props.Fence(b, new Vector3(6f, 0, -10f), new Vector3(16f, 0, -10f), KingdomPalette.WoodLight);
                Props.Pond(b, new Vector3(18f, 0, -16f), 4f, 2.6f, 7);
                // Runs from among the buildings towards the camera and passes through the opening
                // between the two fences, which end at x -6 and 6.
                Props.Path(b, new Vector3(0, 0, 9f), new Vector3(0, 0, -24f), 2.6f, KingdomPalette.Dirt);
                Props.HillRing(b, 105f, 14, 20f, KingdomPalette.GrassDark, KingdomPalette.GrassDark * 0.85f, 21);
            }),
        // The desert town in three brightnesses, so it does not melt into its sand: whitewashed
        // walls, deep sand with darker dunes, and dark terracotta roofs and timber.
        new(KingdomPalette.DesertSand, KingdomPalette.DesertSand * 0.84f, KingdomPalette.DesertSand * 1.07f, new Color(0.72f, 0.84f, 0.95f),
            new Color(0.47f, 0.45f, 0.47f),
            new Buildings.TownStyle(KingdomPalette.Whitewash, KingdomPalette.WoodDark, KingdomPalette.RoofTerracotta, Color.FromHex(0x2E8C7A)),
            1000, 4,
            new Site[]
            {
                new("large", -7f, 13f, 8f, 100f), new("large", 8f, 14f, -6f, 100f), new("medium", 0f, 4f, 0f, 90f),
                new("small", -11f, 0f, 20f, 70f), new("small", 11f, -1f, -20f, 70f), new("small", 0f, -6f, 45f, 70f),
            },
            b =>
            {
                // Rocks and bushes share this count: the six rocks take 200 to 205 and the four
                // bushes 206 to 209, so a rock added to the list shifts the bushes' seeds.
                int seed = 200;
                foreach (var (x, z) in new[] { (-20f, 8f), (21f, 10f), (-18f, -14f), (19f, -15f), (-25f, 22f), (26f, 24f) })
                    Props.Rocks(b, new Vector3(x, 0, z), 1.4f, seed++);
                foreach (var (x, z) in new[] { (-23f, -2f), (24f, 2f), (-6f, 26f), (10f, 27f) })
                    Props.Bush(b, new Vector3(x, 0, z), 1.3f, seed++);
                Props.Pond(b, new Vector3(-17f, 0, 20f), 4.5f, 3f, 9);
                Props.Path(b, new Vector3(0, 0, 2f), new Vector3(0, 0, -24f), 2.8f, KingdomPalette.DirtDark);
                Props.HillRing(b, 105f, 12, 26f, KingdomPalette.DesertSand * 0.86f, KingdomPalette.Dirt * 0.85f, 22);
            }),
        new(Color.FromHex(0xDCE6EE), Color.FromHex(0xC6D3DE), Color.FromHex(0xEAF1F6), new Color(0.62f, 0.74f, 0.86f), new Color(0.46f, 0.5f, 0.6f),
            new Buildings.TownStyle(Color.FromHex(0xCFC2B0), KingdomPalette.WoodDark, KingdomPalette.RoofSlate, KingdomPalette.Royal),
            1200, 5,
            new Site[]
            {
                new("large", 0f, 15f, 0f, 100f), new("medium", -11f, 10f, 20f, 90f), new("medium", 11f, 10f, -20f, 90f),
                new("medium", 0f, 5f, 0f, 90f), new("small", -7f, -1f, 10f, 70f), new("small", 7f, -1f, -10f, 70f), new("small", 0f, -6f, 0f, 70f),
            },
            b =>
            {
                int seed = 300;
                // The third value is the size of the tree, which the other two towns give as one
                // fixed number for the whole row.
                foreach (var (x, z, s) in new[] { (-21f, 14f, 1.4f), (-24f, 4f, 1.2f), (21f, 16f, 1.5f), (24f, 3f, 1.2f), (-16f, 26f, 1.6f), (15f, 26f, 1.4f), (-26f, -10f, 1.3f), (26f, -12f, 1.3f), (-4f, 28f, 1.7f) })
                    Props.PineTree(b, new Vector3(x, 0, z), s, seed++);
                Props.Rocks(b, new Vector3(-15f, 0, -15f), 1.2f, 41);
                Props.Rocks(b, new Vector3(16f, 0, -14f), 1f, 43);
                Props.Path(b, new Vector3(0, 0, 12f), new Vector3(0, 0, -24f), 2.6f, KingdomPalette.StoneLight);
                Props.HillRing(b, 105f, 14, 28f, KingdomPalette.Snow, KingdomPalette.StoneLight, 23);
            }),
    };

    public static void Build(int number)
    {
        // Scene numbers start at 1 and the array at 0. Clamping keeps the index valid for any
        // number: 0 gives the first town and 9 the third.
        var town = Towns[Math.Clamp(number, 1, Towns.Length) - 1];
        CampaignFonts.Prepare();
        CampaignStage.CreateCamera(new Vector3(0f, 19f, -29f), new Vector3(0f, 1f, 5f), town.Sky);
        CampaignStage.CreateLights(town.Ambient);

        var land = new MeshBuilder();
        // The scene number goes into the seed, 8, 9 and 10 for the three towns, so they do not
        // share one ground pattern.
        Props.Ground(land, 80f, 32, 34f, town.Grass, town.GrassDark, town.GrassLight, 7 + number, 8f);
        town.Scenery(land);
        CampaignStage.Model("Land", land, Vector3.Zero);
        // Knights are released on the town's plain; the hills beyond take none.
        var plain = new GameObject("Plain");
        // The box is 1 high and centred at y -0.5, so its top lies at y 0, level with the feet of
        // the buildings. It covers x -30 to 30 and z -25 to 29, which takes in every site of the
        // three towns; a site placed further out would need a larger box.
        plain.transform.position = new Vector3(0f, -0.5f, 2f);
        plain.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 54f);

        // One object carries both scripts and the tag. It is also what BattleHandler gets as
        // clickManager and each building as gameManager, so all of them lead back to the same
        // raid.
        var controllerObject = new GameObject("RaidController") { tag = CampaignLayers.BaseManagerTag };
        var raid = controllerObject.AddComponent<AttackScript1>();
        var battle = controllerObject.AddComponent<BattleHandler>();
        battle.clickManager = controllerObject;
        raid.gold = town.Reward;
        // The same ToDestroy is written into the goal and progress labels by BuildInterface, so
        // the text and the rule agree.
        raid.objectToDestroy = town.ToDestroy;
        raid.KnightTroop = CampaignStage.RaidKnight();
        raid.winSound = CampaignClips.Load(CampaignClips.Win);
        // Made once, before the loop, and shared by all buildings of the town. It is a template:
        // the explosion itself is put together by its delegate.
        var explosion = ExplosionTemplate();
        int index = 0;
        foreach (var site in town.Sites)
        {
            // The index is raised before use, so the first building is number 1. It goes into the
            // object's name and into the seed of the ruin.
            var building = BuildBuilding(site, town.Style, ++index, explosion);
            // BuildBuilding leaves gameManager unset and does not register the building. Another
            // caller has to do both of these steps itself if the building is to take part in a
            // raid.
            building.gameManager = controllerObject;
            raid.objs.Add(building.transform);
        }

        BuildInterface(town, raid, number);
    }

    internal static BuildingHitManager BuildBuilding(Site site, Buildings.TownStyle style, int index, ObjectTemplate explosion)
    {
        var model = new MeshBuilder();
        float height;
        // The height belongs to the model drawn beside it and sets both the colliders and the
        // place of the health bar, so the two must be changed together. Any type other than
        // "small" and "medium" is built as a large one.
        switch (site.Type)
        {
            case "small": Buildings.SmallBuilding(model, style); height = 4f; break;
            case "medium": Buildings.MediumBuilding(model, style); height = 5.6f; break;
            default: Buildings.LargeBuilding(model, style); height = 8.4f; break;
        }
        float footprint = Buildings.Footprint(site.Type);
        var go = CampaignStage.Model($"{site.Type} building {index}", model, new Vector3(site.X, 0f, site.Z), site.Yaw);
        go.tag = CampaignLayers.BuildingTag;
        go.layer = CampaignLayers.IgnoreRaycast;
        // A box is placed by its centre, while the model stands on the ground, hence half the
        // height. A small building of height 4 has its centre at y 2 and reaches from 0 to 4.
        var solid = go.AddComponent<BoxCollider>();
        solid.center = new Vector3(0f, height / 2f, 0f);
        solid.size = new Vector3(footprint, height, footprint);
        // A second box that detects instead of blocking. It reaches 0.2 further out than the solid
        // one on each side, so something stopped by the wall is already inside it; at equal size,
        // touching the wall might not count as entering.
        var volume = go.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = solid.center;
        volume.size = new Vector3(footprint + 0.4f, height, footprint + 0.4f);

        // Each building gets a seed of its own, 17 for the first and 34 for the second, so
        // neighbouring ruins differ. As a child of the building the ruin takes over its position
        // and angle, which is why it is placed at zero. It stays hidden until the building falls.
        var ruin = new MeshBuilder();
        Buildings.Ruin(ruin, footprint, index * 17);
        var destruction = CampaignStage.Model("Ruin", ruin, Vector3.Zero, 0f, go.transform);
        destruction.SetActive(false);

        // The bar floats 0.7 above the roof line given by height, whatever the type, and has the
        // same width of 2.6 for all buildings.
        var (holder, bar) = HealthBar(go.transform, height + 0.7f, 2.6f);

        // The holder and the bar are handed over separately: the holder shows or hides the whole
        // display, and the bar inside it is the part that shrinks with the health.
        var hit = go.AddComponent<BuildingHitManager>();
        hit.health = site.Health;
        hit.buildingType = site.Type;
        hit.healthBarHolder = holder;
        hit.myhealthBar = bar;
        hit.destruction = destruction;
        hit.buildingDestroyed = CampaignClips.Load(CampaignClips.BuildingDestroyed);
        hit.destroyEffect = explosion;
        return hit;
    }

    /// <summary>
    /// Created by the first call of HealthBar and then reused for all later bars, in later raids
    /// too. A change made to one of these objects would therefore show on more than one building.
    /// </summary>
    private static Material? _barMaterial, _barFrameMaterial;
    private static Mesh? _barMesh;

    /// <summary>A bar over the building, facing the camera; the inner bar's left edge stays put as it shrinks.</summary>
    private static (GameObject holder, GameObject bar) HealthBar(Transform building, float height, float width)
    {
        // Bar and frame lie in the same plane, so depth cannot decide between them. The higher
        // queue number, 3101 against 3100, has the bar drawn after its frame and thus on top of
        // it.
        _barMaterial ??= new Material("HealthBar") { renderQueue = 3101 };
        _barFrameMaterial ??= new Material("HealthBarFrame") { renderQueue = 3100, color = new Color(0.12f, 0.1f, 0.1f, 0.85f) };
        // The quad runs from 0 to 1 in x instead of being centred, which puts its origin on the
        // left edge. Scaling it in x therefore moves only the right edge. In y it is centred, from
        // -0.5 to 0.5.
        _barMesh ??= new Mesh
        {
            name = "BarQuad",
            vertices = new[] { new Vector3(0, -0.5f, 0), new Vector3(1, -0.5f, 0), new Vector3(0, 0.5f, 0), new Vector3(1, 0.5f, 0) },
            uv = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One },
            triangles = new[] { 0, 2, 1, 2, 3, 1 },
        };
        var holder = new GameObject("HealthBar", building);
        holder.transform.localPosition = new Vector3(0f, height, 0f);
        holder.AddComponent<FaceCamera>();
        var frame = new GameObject("Frame", holder.transform);
        // Extends the frame 0.1 beyond the bar on both sides: for a width of 2.6 it runs from -1.4
        // to 1.4 around a bar from -1.3 to 1.3. In height it is 0.5 against 0.32, which leaves
        // 0.09 above and below.
        frame.transform.localPosition = new Vector3(-width / 2f - 0.1f, 0f, 0f);
        frame.transform.localScale = new Vector3(width + 0.2f, 0.5f, 1f);
        frame.AddComponent<MeshFilter>().mesh = _barMesh;
        frame.AddComponent<MeshRenderer>().material = _barFrameMaterial;
        // Carries the full size, so that the bar inside can be scaled as a plain share from 0 to
        // 1. At a scale of 0.7 in x, a bar of width 2.6 is 1.82 long and runs from -1.3 to 0.52.
        var space = new GameObject("BarSpace", holder.transform);
        space.transform.localPosition = new Vector3(-width / 2f, 0f, 0f);
        space.transform.localScale = new Vector3(width, 0.32f, 1f);
        var bar = new GameObject("Bar", space.transform);
        bar.AddComponent<MeshFilter>().mesh = _barMesh;
        bar.AddComponent<MeshRenderer>().material = _barMaterial;
        return (holder, bar);
    }

    /// <summary>The explosion over a fallen building: a fireball, sparks with trails, smoke and a bang; it clears itself away.</summary>
    internal static ObjectTemplate ExplosionTemplate() => new("Explosion", () =>
    {
        var go = new GameObject("Explosion");
        var helper = go.AddComponent<ExplosionHelper>();
        // Must outlast the slowest effect. The smoke lives 2.6 seconds, and the trails are given
        // off for 0.6 and live 1.4, so 4 seconds lets all of them fade before the object goes.
        go.AddComponent<AutoDestroy>().timeToDestroySelf = 4f;
        var audio = go.AddComponent<AudioSource>();
        audio.clip = CampaignClips.Load(CampaignClips.Explode);
        helper.ExplodeAudio = audio;
        // Upward gravity makes the fireball and the smoke rise, while the sparks and trails below
        // get a downward pull. Each end colour has an alpha of 0, so the particles fade out
        // instead of vanishing at once.
        helper.ExplodeVideoParticles = Particles("ExplodeVideo", go, CampaignArt.Fireball, 8, 0.9f, 1.8f, 8f, new Vector3(0, 1.5f, 0),
            new Color(1f, 0.92f, 0.55f), new Color(0.95f, 0.35f, 0.05f, 0f));
        helper.SparkParticles = Particles("Sparks", go, CampaignArt.Puff, 40, 1.0f, 9f, 0.35f, new Vector3(0, -12f, 0),
            new Color(1f, 0.95f, 0.6f), new Color(1f, 0.5f, 0.1f, 0f));
        helper.SparkTrailsParticles = Particles("SparkTrails", go, CampaignArt.Puff, 18, 1.4f, 6f, 0.5f, new Vector3(0, -6f, 0),
            new Color(1f, 0.7f, 0.25f), new Color(0.6f, 0.2f, 0.05f, 0f));
        // Set after SetBurst, to let the trails stream out for a moment: 30 a second over 0.6
        // seconds is about 18 particles.
        helper.SparkTrailsParticles.rate = 30f;
        helper.SparkTrailsParticles.duration = 0.6f;
        var smoke = Particles("Smoke", go, CampaignArt.Puff, 14, 2.6f, 1.6f, 3.2f, new Vector3(0, 1.2f, 0),
            new Color(0.35f, 0.32f, 0.3f, 0.75f), new Color(0.5f, 0.48f, 0.46f, 0f));
        // The helper holds no reference to the smoke and so cannot start it. Particles switches
        // automatic play off, so it has to be turned on again here or the smoke would not appear.
        smoke.playOnAwake = true;
        return go;
    });

    /// <summary>
    /// Makes a particle system as a child of the explosion, so that it is removed together with it.
    /// It does not play by itself: the caller either hands it to ExplosionHelper or sets
    /// playOnAwake.
    /// </summary>
    private static ParticleSystem Particles(string name, GameObject parent, Texture texture, int burst, float lifetime, float speed, float size,
        Vector3 gravity, Color start, Color end)
    {
        var go = new GameObject(name, parent.transform);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.texture = texture;
        ps.SetBurst(burst, lifetime, speed, size, start, end);
        ps.gravity = gravity;
        return ps;
    }

    /// <summary>
    /// Needs the finished raid script, since the buttons bind to its backToMain and its fields
    /// receive the objects made here. Those fields take the objects, not the label components.
    /// </summary>
    private static void BuildInterface(Town town, AttackScript1 raid, int number)
    {
        var say = Captions.Current;
        var canvas = Canvas("RaidCanvas");
        var root = canvas.transform;
        Button("BackButton", root, say.Home, TopLeft, new Vector2(24, -24), new Vector2(170, 64), Gray, raid.backToMain, 26);

        var title = Panel("TownTitle", root, TopCenter, new Vector2(0, -20), new Vector2(380, 60), Banner);
        Label("TownName", title.transform, say.RaidOn(number), 28, Color.white);

        // This panel ends at 24 + 70 = 94 and the goal panel below starts at 100, so a taller
        // counter would run into it.
        var counter = Panel("KnightCounterPanel", root, TopRight, new Vector2(-24, -24), new Vector2(250, 70), Parchment);
        Label("Caption", Rect("CaptionBox", counter.transform, MiddleLeft, new Vector2(16, 0), new Vector2(150, 50)).transform, say.Knights, 26, Ink, TextAnchor.MiddleLeft);
        var count = Label("KnightCounter", Rect("CountBox", counter.transform, MiddleRight, new Vector2(-16, 0), new Vector2(70, 50)).transform, say.Number(0), 34, Ink, TextAnchor.MiddleRight);
        raid.knightCounter = count.gameObject;

        var goal = Panel("GoalPanel", root, TopRight, new Vector2(-24, -100), new Vector2(250, 84), Parchment);
        Label("Goal", Rect("GoalBox", goal.transform, TopCenter, new Vector2(0, -6), new Vector2(236, 36)).transform, say.Goal(town.ToDestroy), 21, Ink);
        // Starts at none destroyed; the raid script gets this label to keep it up to date. The
        // goal line above it is not handed over and stays as written here.
        var progress = Label("RaidProgress", Rect("ProgressBox", goal.transform, BottomCenter, new Vector2(0, 6), new Vector2(236, 36)).transform,
            say.Progress(0, town.ToDestroy), 24, Color.FromHex(0x7A2A12));
        raid.progressLabel = progress.gameObject;

        var hint = Panel("Hint", root, BottomCenter, new Vector2(0, 28), new Vector2(860, 70), Parchment);
        Label("HintText", hint.transform, say.RaidHint, 24, Ink, margin: 10);
        // The hint lies over the plain; presses go through it to the ground.
        hint.raycastTarget = false;
        raid.tutorial = hint.gameObject;

        var banner = Panel("WinBanner", root, Center, new Vector2(0, 40), new Vector2(560, 300), new Color(0.98f, 0.82f, 0.30f));
        Label("Victory", Rect("VictoryBox", banner.transform, TopCenter, new Vector2(0, -20), new Vector2(520, 80)).transform, say.Victory, 60, Color.FromHex(0x7A2A12));
        Label("Caption", Rect("RewardCaption", banner.transform, Center, new Vector2(-60, 10), new Vector2(240, 56)).transform, say.GoldWon, 32, Ink, TextAnchor.MiddleRight);
        Picture("Coin", banner.transform, CampaignArt.Coin, Center, new Vector2(90, 10), new Vector2(48, 48));
        // Shows zero until the raid script, which receives it as goldDisplayer, writes the sum.
        var reward = Label("GoldDisplayer", Rect("RewardBox", banner.transform, Center, new Vector2(190, 10), new Vector2(140, 56)).transform, say.Number(0), 38, Ink, TextAnchor.MiddleLeft);
        raid.goldDisplayer = reward.gameObject;
        // Leaves by the same method as the back button at the top left, so both ways home behave
        // alike, before and after a win.
        Button("ContinueButton", banner.transform, say.BackToKingdom, BottomCenter, new Vector2(0, 26), new Vector2(360, 72), Green, raid.backToMain, 26);
        // Hidden until the raid is won; the raid script gets the banner on the next line to show
        // it.
        banner.gameObject.SetActive(false);
        raid.winBanner = banner.gameObject;
    }
}
