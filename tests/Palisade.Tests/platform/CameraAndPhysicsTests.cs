/*
 * Checks camera projection, ray casts, trigger contacts and Euler conversion against numbers
 * worked out from the scene geometry. The tests that need objects open a TestWorld before they
 * create any, and dispose of it at the end. Projection and ray results are read straight after the
 * objects are placed, while trigger contacts show up only once the host has stepped frames. The
 * rotation test is pure arithmetic and needs no world.
 */
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Tests.Platform;

public class CameraAndPhysicsTests
{
    /// <summary>
    /// The camera looks along the axis through (22, 0, 22), so that point lands in the middle of
    /// the screen. Call it only while a TestWorld is open.
    /// </summary>
    private static Camera VillageCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 20f;
        go.transform.localRotation = Rotations.FromEuler(30f, 45f, 0f);
        // Forward depends on the rotation, so the rotation has to be set first. A 30° pitch gives
        // forward.Y = -0.5, and backing off 50 units puts the camera 25 above the ground.
        go.transform.position = new Vector3(22, 0, 22) - go.transform.forward * 50f;
        return camera;
    }

    [Fact]
    public void The_village_camera_shows_x_to_the_upper_right_z_to_the_upper_left_and_cell_zero_at_the_bottom()
    {
        using var w = new TestWorld();
        var camera = VillageCamera();
        var origin = camera.WorldToScreenPoint(new Vector3(22, 0, 22));
        // One unit along x moves cos 45° = 0.707 to the right and sin 45° · sin 30° = 0.354 up,
        // which gives the ratio of 2 checked below.
        var alongX = camera.WorldToScreenPoint(new Vector3(23, 0, 22));
        var alongZ = camera.WorldToScreenPoint(new Vector3(22, 0, 23));
        Assert.True(alongX.X > origin.X && alongX.Y > origin.Y, "+x goes right and up");
        Assert.True(alongZ.X < origin.X && alongZ.Y > origin.Y, "+z goes left and up");
        var first = camera.WorldToScreenPoint(new Vector3(0.5f, 0, 0.5f));
        var last = camera.WorldToScreenPoint(new Vector3(43.5f, 0, 43.5f));
        Assert.True(first.Y < last.Y, "cell (0, 0) lies below cell (43, 43)");
        // Both cells lie on the diagonal x = z, which runs straight up the screen, so only their
        // heights differ.
        Assert.Equal(first.X, last.X, 2);
        // A cell's diamond is twice as wide as it is tall under a 30° pitch.
        Assert.Equal(2f, (alongX.X - origin.X) / (alongX.Y - origin.Y), 2);
        Assert.Equal(640f, origin.X, 2);
        Assert.Equal(360f, origin.Y, 2);
    }

    [Theory]
    [InlineData(true, 100f, 80f)]
    [InlineData(true, 1200f, 650f)]
    [InlineData(false, 640f, 360f)]
    [InlineData(false, 100f, 600f)]
    public void A_screen_point_turned_into_a_ray_meets_the_ground_where_it_was_projected_from(bool orthographic, float sx, float sy)
    {
        using var w = new TestWorld();
        var camera = VillageCamera();
        camera.orthographic = orthographic;
        camera.fieldOfView = 50f;
        var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
        // A ray that is level or points up would make the next division meaningless, so the
        // downward direction is checked first.
        Assert.True(ray.direction.Y < 0);
        // Solves origin.Y + t · direction.Y = 0 for the point where the ray meets the ground
        // plane.
        var t = -ray.origin.Y / ray.direction.Y;
        var ground = ray.GetPoint(t);
        var back = camera.WorldToScreenPoint(ground);
        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
    }

    [Fact]
    public void Ray_casts_respect_layer_masks_distance_and_switched_off_colliders()
    {
        using var w = new TestWorld();
        int ground = Layers.NameToLayer("GroundCollider");
        int items = Layers.NameToLayer("BaseItemCollider");
        var floor = new GameObject("floor") { layer = ground };
        // Centred on y = 0 and 0.1 thick, the floor has its top at 0.05; from y = 10 that is the
        // distance of 9.95 expected below.
        floor.AddComponent<BoxCollider>().size = new Vector3(100, 0.1f, 100);
        var box = new GameObject("box") { layer = items };
        box.transform.position = new Vector3(0, 1, 0);
        var boxCollider = box.AddComponent<BoxCollider>();

        var down = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);
        Assert.True(Physics.Raycast(down, out var hit));
        Assert.Equal("box", hit.collider.name);
        // The box keeps its default size and sits at y = 1, so a top at 1.5 means that size is one
        // unit.
        Assert.Equal(1.5f, hit.point.Y, 3);

        Assert.True(Physics.Raycast(down, out hit, float.PositiveInfinity, Layers.GetMask("GroundCollider")));
        Assert.Equal("floor", hit.collider.name);
        Assert.Equal(9.95f, hit.distance, 3);

        // Five units down from y = 10 end at y = 5, well short of the floor.
        Assert.False(Physics.Raycast(down, out _, 5f, Layers.GetMask("GroundCollider")));

        boxCollider.enabled = false;
        Assert.True(Physics.Raycast(down, out hit));
        Assert.Equal("floor", hit.collider.name);
    }

    /// <summary>
    /// Keeps the contacts in the order they arrive, so a repeated or missing report shows up as a
    /// different list.
    /// </summary>
    private sealed class ContactCounter : Behaviour
    {
        public readonly List<string> Contacts = new();
        protected internal override void OnTriggerEnter(Collider other) => Contacts.Add("enter " + other.tag);
        protected internal override void OnTriggerExit(Collider other) => Contacts.Add("exit " + other.tag);
    }

    [Fact]
    public void Trigger_contacts_are_reported_once_per_entry_with_the_other_tag()
    {
        using var w = new TestWorld();
        var building = new GameObject("building") { tag = "building" };
        building.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var counter = building.AddComponent<ContactCounter>();
        var weapon = new GameObject("weapon") { tag = "knightweapon" };
        weapon.transform.position = new Vector3(5, 0, 0);
        var sphere = weapon.AddComponent<SphereCollider>();
        // Only the weapon is a trigger, yet the callbacks are expected on the building, the other
        // side of the contact.
        sphere.isTrigger = true;
        sphere.radius = 0.3f;

        w.Host.Step(2);
        Assert.Empty(counter.Contacts);
        // The building reaches to x = 1 and the sphere from 0.8 to 1.4, so they overlap. Five
        // frames of overlap must still give a single entry.
        weapon.transform.position = new Vector3(1.1f, 0, 0);
        w.Host.Step(5);
        Assert.Equal(new[] { "enter knightweapon" }, counter.Contacts);
        weapon.transform.position = new Vector3(5, 0, 0);
        // This frame lets the separation be noticed; without it the sphere would go from one
        // overlap to the next and no exit could be seen.
        w.Host.Step(1);
        weapon.transform.position = new Vector3(0.9f, 0, 0);
        w.Host.Step(3);
        Assert.Equal(new[] { "enter knightweapon", "exit knightweapon", "enter knightweapon" }, counter.Contacts);
    }

    [Fact]
    public void Rotations_round_trip_through_euler_angles()
    {
        var q = Rotations.FromEuler(30f, 45f, 10f);
        var e = Rotations.ToEuler(q);
        Assert.Equal(30f, e.X, 3);
        Assert.Equal(45f, e.Y, 3);
        Assert.Equal(10f, e.Z, 3);
        var forward = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(30f, 45f, 0f));
        Assert.True(forward.Y < 0 && forward.X > 0 && forward.Z > 0, "pitched down, looking along +x+z");
    }
}
