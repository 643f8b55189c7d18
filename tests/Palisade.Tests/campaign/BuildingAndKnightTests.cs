/*
 * Checks how raid buildings take blows, fall and explode, how knights choose, reach and fight
 * them, and how the waypoint, hiding and removing components behave. World runs Town.Build inside
 * a TestWorld, which gives a raid controller, its buildings and a knight template without loading
 * the whole raid scene. Building tests deliver exact numbers of blows by moving a bare weapon with
 * Strike, while knight tests let the knight walk and swing by itself. Nothing happens until the
 * host is stepped, so each change is followed by at least one frame before its effect is checked.
 */
using System.Numerics;
using Palisade.Campaign;
using Palisade.Campaign.Models;
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Tests.Platform;

namespace Palisade.Tests.Campaign;

/// <summary>Raid buildings and knights in small scenes of their own, with the real components and templates.</summary>
public class BuildingAndKnightTests
{
    private static readonly Buildings.TownStyle Style = new(KingdomPalette.Plaster, KingdomPalette.Wood, KingdomPalette.RoofRed, KingdomPalette.Enemy);

    /// <summary>A raid controller with the buildings given (all its targets unless said otherwise) and a camera.</summary>
    private sealed class Town
    {
        public AttackScript1 Raid = null!;
        public readonly List<BuildingHitManager> Buildings = new();

        /// <summary>
        /// The target flag only decides whether a site enters the raid's list of targets. One given
        /// false still stands in the scene and keeps its place in Buildings, so indexes there
        /// follow the order of the sites. The number to destroy is set separately and need not
        /// match the number of targets.
        /// </summary>
        public static Town Build(int toDestroy, params (string type, Vector3 at, float health, bool target)[] sites)
        {
            var town = new Town();
            CampaignStage.CreateCamera(new Vector3(0, 20, -30), Vector3.Zero, Color.white);
            var controller = new GameObject("RaidController") { tag = CampaignLayers.BaseManagerTag };
            town.Raid = controller.AddComponent<AttackScript1>();
            town.Raid.objectToDestroy = toDestroy;
            town.Raid.KnightTroop = CampaignStage.RaidKnight();
            // One template serves all the buildings of the town.
            var explosion = RaidScene.ExplosionTemplate();
            int index = 0;
            foreach (var (type, at, health, target) in sites)
            {
                var b = RaidScene.BuildBuilding(new RaidScene.Site(type, at.X, at.Z, 0f, health), Style, ++index, explosion);
                b.gameManager = controller;
                if (target) town.Raid.objs.Add(b.transform);
                town.Buildings.Add(b);
            }
            return town;
        }

        public KnightBehaviour Knight(Vector3 at)
        {
            // A copy of the template is placed before the next frame runs, so its first choice of
            // target is already made from the given position.
            var k = Raid.KnightTroop!.Instantiate();
            k.transform.position = at;
            return k.GetComponent<KnightBehaviour>()!;
        }
    }

    private static (TestWorld world, Town town) World(int toDestroy, params (string, Vector3, float, bool)[] sites)
    {
        // The town is assigned inside the callback, which the TestWorld runs before its
        // constructor returns; the null-forgiving return depends on that. The caller owns the
        // world and has to dispose of it.
        Town? town = null;
        var world = new TestWorld(() => town = Town.Build(toDestroy, sites));
        return (world, town!);
    }

    /// <summary>A bare weapon: a collider tagged as a knight's sword, parked away from everything.</summary>
    private static GameObject Weapon(string tag = CampaignLayers.WeaponTag)
    {
        var go = new GameObject("Weapon") { tag = tag };
        // Far from all the buildings these tests set up, so a new weapon touches nothing until it
        // is moved.
        go.transform.position = new Vector3(50, 1, 50);
        go.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.8f, 0.1f);
        return go;
    }

    /// <summary>Moves the weapon into the building's volume and out again: one contact.</summary>
    private static void Strike(TestWorld world, GameObject weapon, BuildingHitManager building)
    {
        // Two frames are needed: the first registers the contact and the second lets it end.
        // Without the second, the next call would only prolong the same contact and take no
        // health.
        weapon.transform.position = building.transform.position + new Vector3(0, 1, 0);
        world.Host.Step(1);
        weapon.transform.position = new Vector3(50, 1, 50);
        world.Host.Step(1);
    }

    [Fact]
    public void A_building_of_health_100_at_rate_0_02_falls_on_the_51st_contact_not_the_50th()
    {
        var (world, town) = World(1, ("small", Vector3.Zero, 100f, true));
        using var _ = world;
        var building = town.Buildings[0];
        var weapon = Weapon();
        // Health is kept as a share of the whole, so a building given 100 starts at 1 and loses
        // 0.02 with each contact.
        Assert.Equal(1f, building.health);

        // Subtracted step by step to gather the same rounding as the building does. Working out 1
        // - 50 × 0.02 in one go could differ in the last digits and break the exact comparison
        // below.
        float expected = 1f;
        for (int i = 0; i < 50; i++)
        {
            Strike(world, weapon, building);
            expected -= 0.02f;
        }
        // Single precision leaves a sliver of health after fifty blows.
        Assert.True(expected > 0f);
        Assert.Equal(expected, building.health);
        Assert.False(building.isDestroyed);
        Assert.True(building.healthBarHolder!.activeSelf);
        // The bar is all but gone, yet must not turn negative while the building still stands.
        Assert.InRange(building.myhealthBar!.transform.localScale.X, 0f, 1e-5f);

        // The 51st blow takes the tiny remainder below zero. With one building to destroy, this
        // fall also wins the raid.
        Strike(world, weapon, building);
        Assert.True(building.isDestroyed);
        Assert.True(town.Raid.isWon);
        Assert.False(building.healthBarHolder.activeSelf);
        Assert.True(building.destruction!.activeSelf);
        Assert.False(building.GetComponent<MeshRenderer>()!.enabled);
        Assert.All(building.gameObject.GetComponents<Collider>(), c => Assert.False(c.enabled));
        Assert.False(building.enabled);
        // The raid's list has to drop the fallen building, or knights would go on choosing it as a
        // target.
        Assert.Empty(town.Raid.objs);
    }

    [Fact]
    public void The_bar_shrinks_with_every_blow_and_a_collider_of_another_tag_does_nothing()
    {
        var (world, town) = World(1, ("medium", Vector3.Zero, 100f, true));
        using var _ = world;
        var building = town.Buildings[0];

        // This weapon goes through the same movement as the real one, so only its tag can explain
        // why it does no harm.
        Strike(world, Weapon(CampaignLayers.SoldierTag), building);
        Assert.Equal(1f, building.health);
        // The bar stays hidden until the first real blow.
        Assert.False(building.healthBarHolder!.activeSelf);
        Assert.Equal(1f, building.myhealthBar!.transform.localScale.X);

        var weapon = Weapon();
        // Ten contacts of 0.02 take 0.2 and leave 0.8; four decimals allow for the rounding.
        for (int i = 0; i < 10; i++) Strike(world, weapon, building);
        Assert.Equal(0.8f, building.health, 4);
        Assert.Equal(0.8f, building.myhealthBar.transform.localScale.X, 4);
        Assert.True(building.healthBarHolder.activeSelf);

        // A weapon resting in the volume is one contact, however long it stays.
        weapon.transform.position = building.transform.position + Vector3.UnitY;
        world.Host.Step(30);
        // Thirty frames in contact take 0.02 once, from 0.8 to 0.78, and not thirty times.
        Assert.Equal(0.78f, building.health, 4);
    }

    [Theory]
    [InlineData("small", 12f)]
    [InlineData("medium", 16f)]
    [InlineData("large", 25f)]
    public void A_fallen_building_explodes_three_units_above_itself_sized_to_its_type(string type, float size)
    {
        // Away from the origin, so that an explosion placed in the world without regard to the
        // building would be noticed.
        var at = new Vector3(4, 0, 6);
        var (world, town) = World(1, (type, at, 1f, true));
        using var _ = world;
        var building = town.Buildings[0];

        // With a health of only 1, a single contact is enough to bring it down.
        Strike(world, Weapon(), building);
        Assert.True(building.isDestroyed);
        var explosion = building.GetComponentInChildren<ExplosionHelper>()!;
        Assert.Equal(size, explosion.size);
        Assert.Equal(at + new Vector3(0, 3, 0), explosion.transform.position);
        Assert.Same(building.transform, explosion.transform.parent);
        // The helper hands its size on to the particles and starts them only when it runs, hence
        // one more frame before they are checked.
        world.Host.Step(1);
        Assert.Equal(size, explosion.ExplodeVideoParticles!.startSize);
        Assert.True(explosion.ExplodeVideoParticles.particleCount > 0);
        Assert.True(explosion.SparkParticles!.particleCount > 0);

        // The explosion clears itself away.
        world.Host.RunSeconds(4.1f);
        Assert.True(explosion.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_building_of_an_unknown_type_takes_no_damage_and_its_explosion_keeps_its_size()
    {
        var (world, town) = World(1, ("tower", Vector3.Zero, 100f, true));
        using var _ = world;
        var building = town.Buildings[0];

        Strike(world, Weapon(), building);
        Assert.Equal(1f, building.health);
        // The blow is noticed, since the bar appears, but an unknown type has no damage of its own
        // to take off.
        Assert.True(building.healthBarHolder!.activeSelf);

        // Blows cannot fell this building, so its health is set below zero by hand; the building
        // notices that in its next frame. No size belongs to its type, and the explosion stays at
        // 8.
        building.health = -0.5f;
        world.Host.Step(1);
        Assert.Equal(8f, building.GetComponentInChildren<ExplosionHelper>()!.size);
    }

    [Fact]
    public void Of_equally_near_buildings_the_first_listed_is_chosen_and_an_empty_list_gives_none()
    {
        using var world = new TestWorld();
        var knight = new GameObject("Knight").transform;
        Transform At(float x, float z) { var t = new GameObject("B").transform; t.position = new Vector3(x, 0, z); return t; }
        // Both lie exactly 5 from the knight at the origin, while the third is about 12.7 away.
        var east = At(5, 0);
        var north = At(0, 5);
        var far = At(9, 9);

        // The far one is listed first to show that distance is really compared. Swapping the two
        // equal ones in the next call shows that their order decides and not their direction.
        Assert.Same(east, KnightBehaviour.GetClosestEnemy(new List<Transform> { far, east, north }, knight));
        Assert.Same(north, KnightBehaviour.GetClosestEnemy(new List<Transform> { far, north, east }, knight));
        Assert.Null(KnightBehaviour.GetClosestEnemy(new List<Transform>(), knight));
    }

    [Fact]
    public void A_knight_walking_past_a_building_that_is_not_its_target_stops_there_and_fights_it()
    {
        // The knight starts at the origin and heads along z for the listed building at 24, with
        // the unlisted one at 10 in its way.
        var (world, town) = World(2, ("large", new Vector3(0, 0, 24), 100f, true), ("small", new Vector3(0, 0, 10), 100f, false));
        using var _ = world;
        var target = town.Buildings[0];
        var inTheWay = town.Buildings[1];
        var knight = town.Knight(Vector3.Zero);
        // The knight picks its target in its first frame, before it has met anything.
        world.Host.Step(1);
        Assert.Same(target.transform, knight.myTarget);

        world.Host.RunUntil(() => knight.animationMode == KnightBehaviour.FightMode, 8f, "the knight to run into the small building");

        // Between 7.6 and 8.4: it stops at the near side of the building, with up to 0.8 left for
        // its own reach.
        Assert.InRange(knight.transform.position.Z, 10f - 1.6f - 0.8f, 10f - 1.6f);
        Assert.Same(inTheWay.transform, knight.myTarget);
        world.Host.RunSeconds(2f);
        Assert.True(inTheWay.health < 1f);
        // The blows must go to the building actually touched, not to the one chosen at first.
        Assert.Equal(1f, target.health);
    }

    [Fact]
    public void After_another_building_falls_a_knight_still_at_its_building_goes_on_fighting_it()
    {
        // The first building is 8 away and the second about 28, so the knight goes to the first.
        // Two have to fall, so losing one does not end the raid.
        var (world, town) = World(2, ("small", new Vector3(0, 0, 8), 100f, true), ("small", new Vector3(20, 0, 20), 100f, true));
        using var _ = world;
        var near = town.Buildings[0];
        var other = town.Buildings[1];
        var knight = town.Knight(Vector3.Zero);
        world.Host.RunUntil(() => knight.animationMode == KnightBehaviour.FightMode, 8f, "the knight to reach the near building");
        var position = knight.transform.position;

        // Brings the distant building down without the knight having any part in it.
        other.health = -1f;
        world.Host.Step(1);
        Assert.False(town.Raid.isWon);
        Assert.Same(near.transform, knight.myTarget);
        // A knight that sets off again does so after its activeTime, as the next test shows.
        // Waiting a little longer makes sure that one wrongly sent walking would have moved by
        // now.
        world.Host.RunSeconds(knight.activeTime + 0.2f);

        Assert.Equal(KnightBehaviour.FightMode, knight.animationMode);
        Assert.False(knight.GetComponent<WaypointFollow2>()!.enabled);
        Assert.Equal(position, knight.transform.position);
        // Read only after the wait, so that the drop proves blows struck since the other building
        // fell.
        float health = near.health;
        world.Host.RunSeconds(2f);
        Assert.True(near.health < health);
    }

    [Fact]
    public void When_its_building_falls_a_knight_walks_on_to_the_next_one()
    {
        // The first building falls at the first contact; the second stands 12 to its side and
        // outlasts the test.
        var (world, town) = World(2, ("small", new Vector3(0, 0, 8), 1f, true), ("small", new Vector3(12, 0, 8), 100f, true));
        using var _ = world;
        var first = town.Buildings[0];
        var second = town.Buildings[1];
        var knight = town.Knight(Vector3.Zero);

        world.Host.RunUntil(() => first.isDestroyed, 10f, "the first building to fall under the sword");
        // The new target is set in the very frame of the fall, while walking resumes only after
        // the pause awaited next.
        Assert.Same(second.transform, knight.myTarget);
        world.Host.RunUntil(() => knight.animationMode == KnightBehaviour.WalkMode, knight.activeTime + 0.1f, "the knight to set off again");
        world.Host.RunUntil(() => knight.animationMode == KnightBehaviour.FightMode, 10f, "the knight to reach the second building");
        // A range, since the knight comes from the side and where it stops depends on the angle at
        // which it meets the building.
        Assert.InRange(Vector3.Distance(knight.transform.position, second.transform.position), 1.6f, 2.7f);
    }

    [Fact]
    public void The_follower_passes_a_waypoint_closer_than_a_unit_without_moving_and_the_route_repeats()
    {
        WaypointFollow2? follower = null;
        Transform? near = null, far = null;
        using var world = new TestWorld(() =>
        {
            var walker = new GameObject("Walker");
            follower = walker.AddComponent<WaypointFollow2>();
            follower.speed = 3f;
            near = new GameObject("Near").transform;
            // Just inside the distance of one unit at which a waypoint counts as reached.
            near.position = new Vector3(0.9f, 0, 0);
            far = new GameObject("Far").transform;
            far.position = new Vector3(0, 0, 10);
            follower.waypoint = new Transform?[] { near, far };
        });
        // The scene's first frame has run.
        Assert.Equal(1, follower!.cwaypoint);
        Assert.Equal(Vector3.Zero, follower.transform.position);

        world.Host.Step(1);
        // A speed of 3 a second gives 3 / 60 = 0.05 in one frame, straight along z towards the far
        // waypoint.
        Assert.InRange(Vector3.Distance(new Vector3(0, 0, 3f / 60f), follower.transform.position), 0f, 1e-5f);

        // Half a unit short of the last waypoint, which therefore counts as reached; the index
        // goes back to 0 instead of running past the end of the route.
        follower.transform.position = new Vector3(0, 0, 9.5f);
        world.Host.Step(1);
        Assert.Equal(0, follower.cwaypoint);
    }

    [Fact]
    public void FindWayPoints_walks_the_ring_of_nodes_downward_from_the_start_node()
    {
        WaypointFollow2? follower = null;
        using var world = new TestWorld(() =>
        {
            // FindWayPoints looks the nodes up by these names, so the whole ring must exist before
            // it is called.
            for (int n = 0; n < WaypointFollow2.NodeCount; n++) new GameObject("Node " + n);
            follower = new GameObject("Walker").AddComponent<WaypointFollow2>();
        });
        // From node 5 the route runs down to 0 in six places, then goes on from 68 down to 6 in
        // the other 63, so that each of the 69 nodes appears once.
        follower!.startNode = 5;
        follower.addition = 6;
        follower.FindWayPoints();

        var names = follower.waypoint.Select(t => t?.gameObject.name).ToArray();
        Assert.Equal(new[] { "Node 5", "Node 4", "Node 3", "Node 2", "Node 1", "Node 0", "Node 68", "Node 67" }, names[..8]);
        Assert.Equal("Node 6", names[^1]);
        Assert.All(names, Assert.NotNull);

        // A start beyond the ring fills only the downward part and never writes past the route.
        follower.waypoint = new Transform?[WaypointFollow2.NodeCount];
        // The highest node is 68, so a start of 90 is beyond the ring; the route then begins at 68
        // and ends at 0 with nothing left to wrap round. The fresh array shows that this call
        // wrote the entries.
        follower.startNode = 90;
        follower.FindWayPoints();
        Assert.Equal("Node 68", follower.waypoint[0]!.gameObject.name);
        Assert.Equal("Node 0", follower.waypoint[68]!.gameObject.name);
    }

    [Fact]
    public void AutoHide_hides_and_AutoDestroy_removes_their_objects_after_their_time()
    {
        AutoHide? hide = null;
        AutoDestroy? destroy = null;
        using var world = new TestWorld(() =>
        {
            hide = new GameObject("Hidden").AddComponent<AutoHide>();
            destroy = new GameObject("Removed").AddComponent<AutoDestroy>();
            destroy.timeToDestroySelf = 3f;
        });
        // The waits add up to 1.9, 2.1 and 3.1 seconds. AutoHide is given no time, so the first
        // two pin its default at two seconds, and the last passes the three set for AutoDestroy.
        world.Host.RunSeconds(1.9f);
        Assert.True(hide!.gameObject.activeSelf);
        world.Host.RunSeconds(0.2f);
        Assert.False(hide.gameObject.activeSelf);
        // Checked after the other object is hidden but before its own three seconds are over.
        Assert.False(destroy!.gameObject.IsDestroyed);
        world.Host.RunSeconds(1f);
        Assert.True(destroy.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_knight_has_five_animations_and_plays_the_one_of_its_mode()
    {
        Assert.Equal(new[] { "cheer", "idle", "guard", "walk", "fight" }, KnightClips.All.Select(c => c.Name));
        // The only building is more than 40 away, so the knight cannot reach it and start a fight
        // while the modes are set by hand.
        var (world, town) = World(1, ("small", new Vector3(30, 0, 30), 100f, true));
        using var _ = world;
        var knight = town.Knight(Vector3.Zero);
        var animator = knight.GetComponent<KnightAnimator>()!;
        var sword = knight.GetComponent<KnightRig>()!.Sword!;

        // Modes count from 1 and the clips from 0, hence the shift by one: mode 1 plays "cheer"
        // and mode 5 "fight".
        for (int mode = 1; mode <= 5; mode++)
        {
            knight.animationMode = mode;
            world.Host.Step(2);
            Assert.Same(KnightClips.All[mode - 1], animator.controller);
        }

        // The fighting swing lifts the blade behind the knight and brings it down in front.
        knight.animationMode = KnightBehaviour.FightMode;
        // Each starts at the opposite extreme, so the first sample replaces both.
        float behind = float.MaxValue, before = float.MinValue;
        for (int i = 0; i < 50; i++)
        {
            world.Host.Step(1);
            // Takes a point 0.8 down the sword in the sword's own space and measures how far it
            // lies along the direction the knight faces: negative is behind the knight, positive
            // in front. Measured from the knight itself, the result does not depend on where it
            // stands or which way it is turned.
            float along = Vector3.Dot(sword.TransformPoint(new Vector3(0, -0.8f, 0)) - knight.transform.position, knight.transform.forward);
            behind = MathF.Min(behind, along);
            before = MathF.Max(before, along);
        }
        Assert.True(behind < 0f, $"the blade never went behind the knight ({behind})");
        Assert.True(before > 1.2f, $"the blade never reached forward ({before})");
    }
}
