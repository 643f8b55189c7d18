/*
 * Builds knight figures as a tree of jointed parts whose meshes are cached by tabard colour. Build
 * fetches or makes the mesh set, adds a KnightRig to the root, then creates one child object per
 * part and stores its transform in the rig. Legs, body and shadow hang from the root, head and
 * arms from the body, and sword and shield from the arms, so turning a joint carries everything
 * below it. Each mesh is modelled around its own joint at the origin, so the offsets in Build and
 * the shapes in MakeParts must agree.
 */
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Campaign.Models;

/// <summary>
/// A knight figure built from parts (legs, body, head, arms, sword, shield), each on its own joint so
/// that <see cref="KnightAnimator"/> can pose it. About 1.9 units tall; it faces +z.
/// </summary>
public static class Knight
{
    public const float HipHeight = 0.85f;
    /// <summary>
    /// Measured from the body's joint at the hips, not from the ground: the shoulders sit at 0.85 +
    /// 0.62 = 1.47 above the root.
    /// </summary>
    public const float ShoulderHeight = 0.62f;
    public const float ArmLength = 0.58f;
    /// <summary>
    /// The blade's tip in MakeParts is the literal -0.92, so change both together.
    /// </summary>
    public const float SwordLength = 0.92f;

    /// <summary>
    /// All members are of type Mesh and are filled by position, so two swapped arguments would
    /// still compile.
    /// </summary>
    private sealed record Parts(Mesh Leg, Mesh Body, Mesh Head, Mesh Arm, Mesh Sword, Mesh Shield, Mesh Shadow);

    private static readonly Dictionary<Color, Parts> _parts = new();

    /// <summary>Builds the figure under <paramref name="root"/> and returns its rig.</summary>
    public static KnightRig Build(GameObject root, Color tabard)
    {
        Parts parts;
        // Lookup and creation share one lock, so two threads asking for the same new colour cannot
        // both build it. Nothing removes entries: each distinct tabard colour keeps its seven
        // meshes.
        lock (_parts)
        {
            if (!_parts.TryGetValue(tabard, out parts!)) _parts[tabard] = parts = MakeParts(tabard);
        }
        // Nothing here looks for an earlier rig, so call this once per root; a second call would
        // add a second set of parts.
        var rig = root.AddComponent<KnightRig>();
        rig.HipHeight = HipHeight;
        // Both legs share one mesh, which works because it is symmetric in x; +x is the figure's
        // right.
        rig.LegRight = Part("LegRight", root.transform, parts.Leg, new Vector3(0.14f, HipHeight, 0f));
        rig.LegLeft = Part("LegLeft", root.transform, parts.Leg, new Vector3(-0.14f, HipHeight, 0f));
        // Must come before the head and arms, which take this transform as their parent, just as
        // the arms must exist before the sword and shield.
        rig.Body = Part("Body", root.transform, parts.Body, new Vector3(0f, HipHeight, 0f));
        rig.Head = Part("Head", rig.Body, parts.Head, new Vector3(0f, 0.78f, 0f));
        rig.ArmRight = Part("ArmRight", rig.Body, parts.Arm, new Vector3(0.38f, ShoulderHeight, 0f));
        rig.ArmLeft = Part("ArmLeft", rig.Body, parts.Arm, new Vector3(-0.38f, ShoulderHeight, 0f));
        // The grip's joint lies at the end of the arm, 0.58 below the shoulder, so the sword
        // follows the hand.
        rig.Sword = Part("Sword", rig.ArmRight, parts.Sword, new Vector3(0f, -ArmLength, 0f));
        rig.Shield = Part("Shield", rig.ArmLeft, parts.Shield, new Vector3(-0.06f, -0.32f, 0.16f));
        // Attached to the root rather than the body, so the shadow does not tilt or bob when the
        // body joint is posed.
        ModelMaterials.AddShadow(root.transform, parts.Shadow);
        return rig;
    }

    private static Transform Part(string name, Transform parent, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().material = ModelMaterials.Lit;
        return go.transform;
    }

    private static Parts MakeParts(Color tabard)
    {
        var trim = KingdomPalette.Gold;
        var mail = KingdomPalette.SteelDark;
        var plate = KingdomPalette.Steel;

        // The leg hangs down from the hip at y = 0. The boot is centred at -0.79 and 0.14 high, so
        // its sole is at -0.86, level with the ground to within 0.01 for a hip at 0.85. Its shift
        // to +z makes the toes point forward.
        var leg = new MeshBuilder();
        leg.BoxAround(new Vector3(0, -0.38f, 0), new Vector3(0.2f, 0.7f, 0.22f), mail);
        leg.BoxAround(new Vector3(0, -0.42f, 0.02f), new Vector3(0.22f, 0.16f, 0.2f), plate);
        leg.BoxAround(new Vector3(0, -0.79f, 0.05f), new Vector3(0.24f, 0.14f, 0.34f), KingdomPalette.Leather);

        var body = new MeshBuilder();
        body.BoxAround(new Vector3(0, 0.05f, 0), new Vector3(0.5f, 0.22f, 0.32f), mail);
        // Eight sides are 45 degrees apart, so starting half a step round (22.5) turns a flat
        // face, not an edge, to the front. The angle is passed in radians.
        body.Cylinder(new Vector3(0, 0.1f, 0), 0.24f, 0.6f, 8, mail, plate, topRadius: 0.27f, startAngle: 22.5f * Rotations.Deg2Rad);
        body.BoxAround(new Vector3(0, 0.36f, 0.02f), new Vector3(0.52f, 0.64f, 0.42f), tabard);
        // A cape, so the knight shows its colours from behind too.
        body.BoxAround(new Vector3(0, 0.18f, -0.23f), new Vector3(0.5f, 0.92f, 0.04f), tabard * 0.8f);
        body.BoxAround(new Vector3(0, 0.4f, 0.235f), new Vector3(0.12f, 0.36f, 0.02f), trim);
        // Lies 0.001 further forward than the upright bar, so the two front faces do not flicker
        // where they cross.
        body.BoxAround(new Vector3(0, 0.48f, 0.236f), new Vector3(0.3f, 0.1f, 0.02f), trim);
        body.BoxAround(new Vector3(0, 0.1f, 0.02f), new Vector3(0.56f, 0.08f, 0.46f), KingdomPalette.Leather);
        body.BoxAround(new Vector3(0, 0.1f, 0.255f), new Vector3(0.1f, 0.09f, 0.02f), trim);
        foreach (var x in new[] { -0.36f, 0.36f })
        {
            body.Cylinder(new Vector3(x, 0.55f, 0), 0.17f, 0.14f, 7, plate, plate, topRadius: 0.12f);
        }
        body.Cylinder(new Vector3(0, 0.7f, 0), 0.1f, 0.1f, 6, mail);

        var head = new MeshBuilder();
        head.Cylinder(new Vector3(0, 0, 0), 0.19f, 0.32f, 10, plate);
        head.Cylinder(new Vector3(0, 0.32f, 0), 0.19f, 0.12f, 10, plate, plate, topRadius: 0.08f);
        head.BoxAround(new Vector3(0, 0.17f, 0.18f), new Vector3(0.26f, 0.05f, 0.04f), KingdomPalette.Charcoal);
        head.BoxAround(new Vector3(0, 0.1f, 0.185f), new Vector3(0.04f, 0.16f, 0.03f), KingdomPalette.Charcoal);
        head.BoxAround(new Vector3(0, 0.3f, 0.19f), new Vector3(0.05f, 0.12f, 0.03f), trim);
        // Moves the origin to the helmet's tip (0.32 + 0.12 = 0.44) and tilts the plume by 20
        // degrees about it. The matching Pop is needed so that later shapes are not tilted too.
        head.Push(new Vector3(0, 0.44f, -0.02f), 0, null, -20f);
        head.BoxAround(new Vector3(0, 0.1f, -0.08f), new Vector3(0.07f, 0.22f, 0.3f), KingdomPalette.RoofRed);
        head.Pop();

        var arm = new MeshBuilder();
        arm.BoxAround(new Vector3(0, -0.26f, 0), new Vector3(0.15f, 0.52f, 0.15f), mail);
        arm.BoxAround(new Vector3(0, -0.3f, 0), new Vector3(0.17f, 0.2f, 0.17f), plate);
        arm.BoxAround(new Vector3(0, -0.55f, 0), new Vector3(0.15f, 0.1f, 0.15f), KingdomPalette.Leather);

        // Modelled point down with the hand at the origin: the blade's box runs from -0.07 to
        // -0.83, and the triangles below close it to a tip at -0.92.
        var sword = new MeshBuilder();
        sword.BoxAround(new Vector3(0, 0.06f, 0), new Vector3(0.05f, 0.14f, 0.05f), KingdomPalette.Leather);
        sword.BoxAround(new Vector3(0, 0.15f, 0), new Vector3(0.07f, 0.06f, 0.07f), trim);
        sword.BoxAround(new Vector3(0, -0.05f, 0), new Vector3(0.3f, 0.05f, 0.07f), trim);
        sword.BoxAround(new Vector3(0, -0.45f, 0), new Vector3(0.09f, 0.76f, 0.025f), plate);
        sword.BoxAround(new Vector3(0, -0.45f, 0), new Vector3(0.02f, 0.7f, 0.03f), KingdomPalette.White);
        // The tip is a flat triangle at z = 0, drawn once per side. The inside point must lie off
        // that plane, here at z = 0.1 and then -0.1, because a point in the plane gives
        // OutwardTriangle a zero dot product and no side to choose.
        sword.OutwardTriangle(new Vector3(-0.045f, -0.83f, 0), new Vector3(0.045f, -0.83f, 0), new Vector3(0, -0.92f, 0), new Vector3(0, -0.8f, 0.1f), plate);
        sword.OutwardTriangle(new Vector3(-0.045f, -0.83f, 0), new Vector3(0.045f, -0.83f, 0), new Vector3(0, -0.92f, 0), new Vector3(0, -0.8f, -0.1f), plate);

        var shield = new MeshBuilder();
        var front = new Vector3(0, 0, 0.04f);
        shield.BoxAround(new Vector3(0, 0.06f, 0), new Vector3(0.5f, 0.42f, 0.06f), tabard);
        // Continues the box above, whose lower edge is 0.06 - 0.21 = -0.15. With the origin as the
        // inside point, faces at z = 0.03 turn forward and those at -0.03 turn back.
        shield.OutwardQuad(new Vector3(-0.25f, -0.15f, 0.03f), new Vector3(0.25f, -0.15f, 0.03f), new Vector3(0.1f, -0.38f, 0.03f), new Vector3(-0.1f, -0.38f, 0.03f), Vector3.Zero, tabard);
        shield.OutwardQuad(new Vector3(-0.25f, -0.15f, -0.03f), new Vector3(0.25f, -0.15f, -0.03f), new Vector3(0.1f, -0.38f, -0.03f), new Vector3(-0.1f, -0.38f, -0.03f), Vector3.Zero, tabard);
        shield.OutwardTriangle(new Vector3(-0.1f, -0.38f, 0.03f), new Vector3(0.1f, -0.38f, 0.03f), new Vector3(0, -0.5f, 0.03f), Vector3.Zero, tabard);
        shield.OutwardTriangle(new Vector3(-0.1f, -0.38f, -0.03f), new Vector3(0.1f, -0.38f, -0.03f), new Vector3(0, -0.5f, -0.03f), Vector3.Zero, tabard);
        shield.BoxAround(new Vector3(0, -0.02f, 0.04f) + front * 0, new Vector3(0.08f, 0.62f, 0.02f), trim);
        shield.BoxAround(new Vector3(0, 0.08f, 0.04f), new Vector3(0.44f, 0.08f, 0.02f), trim);
        shield.BoxAround(new Vector3(0, 0.27f, 0), new Vector3(0.52f, 0.04f, 0.08f), trim);

        var feet = new MeshBuilder();
        // ContactShadow puts its triangles in the separate Shadows builder and creates that
        // builder first, so Shadows is not null below; this builder itself stays empty.
        feet.ContactShadow(Vector3.Zero, 0.5f, 0.45f);

        return new Parts(leg.Build("KnightLeg"), body.Build("KnightBody"), head.Build("KnightHead"), arm.Build("KnightArm"),
            sword.Build("KnightSword"), shield.Build("KnightShield"), feet.Shadows!.Build("KnightShadow"));
    }
}
