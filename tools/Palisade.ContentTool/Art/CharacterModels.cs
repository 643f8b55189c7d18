/*
 * Turns a character kind, an activity and a loop phase into a posed low-poly mesh, and also builds
 * a fixed grave marker. Build gets colours from LookOf and joint angles from PoseOf, then makes
 * each limb in its own space with the joint at the origin, turns it there and moves it into place.
 * Head, arms and whatever the hands hold go into a body mesh first, so lean and bob carry them
 * along; the legs go straight into the result and take neither. No state is kept between calls.
 */
using System.Numerics;
using Palisade.ContentTool.Render;
using Palisade.Platform;
using static Palisade.ContentTool.Art.SpritePalette;

namespace Palisade.ContentTool.Art;

/// <summary>What a character is doing in one frame.</summary>
public enum Activity { Idle, Walk, Attack }

/// <summary>The people of the village: sword man, archer, builder and the archer on the tower.</summary>
public enum CharacterKind { SwordMan, Archer, Builder, TowerArcher }

/// <summary>
/// Chunky low-poly figures about one cell tall, standing on the origin and facing +z; the frame's phase
/// (0..1 over one loop) sets the pose.
/// </summary>
public static class CharacterModels
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Trousers also colours the builder's bib, and Hat serves as helmet, hard hat or hood
    /// depending on the kind.
    /// </summary>
    private sealed record Look(Color Tunic, Color Trousers, Color Trim, Color Hat);

    /// <summary>
    /// The last arm dresses the tower archer, and it also catches any kind without an arm of its
    /// own, which would then turn out red without an error.
    /// </summary>
    private static Look LookOf(CharacterKind kind) => kind switch
    {
        CharacterKind.SwordMan => new(Color.FromHex(0x3C6FD1), Color.FromHex(0x5A4A3A), Gold, Color.FromHex(0x9AA6B6)),
        CharacterKind.Archer => new(Color.FromHex(0x48A848), Color.FromHex(0x6B5238), WoodLight, Color.FromHex(0x2E7D32)),
        CharacterKind.Builder => new(Color.FromHex(0xF08A24), Color.FromHex(0x3C5FA0), WoodDark, Color.FromHex(0xF7D23A)),
        _ => new(Color.FromHex(0xC0392B), Color.FromHex(0x5A4A3A), Gold, Color.FromHex(0x8E2A20)),
    };

    /// <summary>Limb angles of one frame, in radians; positive swings forward.</summary>
    private readonly record struct Pose(float LeftLeg, float RightLeg, float LeftArm, float RightArm, float Bob, float Lean, float Draw, float RightArmSide);

    /// <summary>
    /// Phase is neither wrapped nor clamped here. Each branch comes back at phase 1 to the pose it
    /// had at 0, so the loop closes without a jump; keep that when changing a curve.
    /// </summary>
    private static Pose PoseOf(CharacterKind kind, Activity activity, float phase)
    {
        float s = MathF.Sin(phase * MathF.Tau);
        switch (activity)
        {
            case Activity.Walk:
                {
                    // Each arm swings against the leg on its own side: at phase 0.25 the left leg
                    // is at 0.6 and the left arm at -0.48.
                    float swing = 0.6f * s;
                    // The cosine peaks where the sine is zero, so the body is highest as the legs
                    // pass and lowest at full stride. The absolute value gives two rises per loop,
                    // one for each step.
                    float bob = 0.03f * MathF.Abs(MathF.Cos(phase * MathF.Tau));
                    return new Pose(swing, -swing, -swing * 0.8f, swing * 0.8f, bob, 0.06f, 0, 0);
                }
            // Has to stand before the plain Attack case, which accepts every kind.
            case Activity.Attack when kind is CharacterKind.Archer or CharacterKind.TowerArcher:
                {
                    // Nock, draw and loose over one loop.
                    float draw = phase < 0.7f ? Ease(phase / 0.7f) : 1 - Ease((phase - 0.7f) / 0.3f);
                    // The arms hold still through the whole shot; only draw changes, and Arm turns
                    // it into string and arrow movement. Phase 0.35 gives Ease(0.5) = 0.5, 0.7 is
                    // full draw, and 1 is back at 0.
                    return new Pose(0.15f, -0.1f, 1.5f, 1.35f, 0, 0.02f, draw, 0);
                }
            case Activity.Attack:
                {
                    // Raise, then strike down fast.
                    float up = phase < 0.6f ? Ease(phase / 0.6f) : 1 - Ease((phase - 0.6f) / 0.4f);
                    // The arm goes from -0.2, slightly behind the body, to 2.5, above the
                    // shoulder, at phase 0.6, and back. Lean runs the other way, from 0.18 to
                    // -0.02, so the body tips into the blow.
                    float arm = -0.2f + up * 2.7f;
                    float lean = 0.18f - up * 0.2f;
                    return new Pose(0.25f, -0.2f, 0.5f, arm, 0, lean, 0, 0.15f);
                }
            default:
                {
                    // The arms sway in opposition between 0.01 and 0.09, so neither passes behind
                    // the body.
                    float breathe = 0.012f * s;
                    return new Pose(0, 0, 0.05f + 0.04f * s, 0.05f - 0.04f * s, breathe, 0, 0, 0);
                }
        }
    }

    /// <summary>
    /// Smoothstep: the slope is zero at both ends, so a movement starts and stops gently.
    /// Ease(0.25) is 0.0625 * 2.5, about 0.16. It does not clamp, so callers scale t to 0..1 first.
    /// </summary>
    private static float Ease(float t) => t * t * (3 - 2 * t);

    public static MeshBuilder Build(CharacterKind kind, Activity activity, float phase)
    {
        var look = LookOf(kind);
        var pose = PoseOf(kind, activity, phase);
        var m = new MeshBuilder();
        // Equals the depth of the boot sole in Leg, which puts the soles of straight legs at y =
        // 0. Change the two together.
        const float hip = 0.34f;

        // Left means the -x side. The angle is negated because a positive turn about x takes a
        // hanging limb backwards, and turning before moving makes the leg swing about the hip
        // instead of the ground.
        m.Add(Leg(look), MeshBuilder.RotX(-pose.LeftLeg) * MeshBuilder.Move(-0.09f, hip, 0));
        m.Add(Leg(look), MeshBuilder.RotX(-pose.RightLeg) * MeshBuilder.Move(0.09f, hip, 0));

        var body = new MeshBuilder();
        body.Box(V(-0.18f, 0, -0.12f), V(0.18f, 0.32f, 0.12f), look.Tunic);
        // The belt is 0.01 larger than the tunic on its sides, so their faces do not coincide and
        // flicker.
        body.Box(V(-0.19f, 0, -0.13f), V(0.19f, 0.06f, 0.13f), look.Trim);
        if (kind == CharacterKind.Builder)
        {
            // The bib starts inside the tunic, whose front is at z = 0.12, and stands out by 0.02.
            // The two straps begin at 0.22, below the bib's top edge, to leave no gap.
            body.Box(V(-0.13f, 0.06f, 0.11f), V(0.13f, 0.24f, 0.14f), look.Trousers);
            body.Box(V(-0.13f, 0.22f, 0.11f), V(-0.09f, 0.32f, 0.14f), look.Trousers);
            body.Box(V(0.09f, 0.22f, 0.11f), V(0.13f, 0.32f, 0.14f), look.Trousers);
        }
        if (kind is CharacterKind.Archer or CharacterKind.TowerArcher)
        {
            // A quiver on the back.
            var quiver = new MeshBuilder().Cylinder(0, 0, 0, 0.06f, 0.34f, 6, WoodDark);
            for (int i = 0; i < 3; i++) quiver.Block(-0.03f + i * 0.03f, 0.34f, 0, 0.02f, 0.08f, 0.02f, Cloth);
            body.Add(quiver, MeshBuilder.RotX(-0.3f) * MeshBuilder.RotZ(0.4f) * MeshBuilder.Move(0.05f, 0.02f, -0.16f));
        }
        body.Add(Head(kind, look), MeshBuilder.Move(0, 0.44f, 0));
        body.Add(Arm(kind, look, left: true, pose), MeshBuilder.RotX(-pose.LeftArm) * MeshBuilder.Move(-0.23f, 0.29f, 0));
        // The sideways tilt follows the swing, so it applies to the arm as already raised. Only
        // the striking pose sets it to something other than zero.
        body.Add(Arm(kind, look, left: false, pose), MeshBuilder.RotX(-pose.RightArm) * MeshBuilder.RotZ(pose.RightArmSide) * MeshBuilder.Move(0.23f, 0.29f, 0));
        // Lean is not negated as the limbs are, because the body rises from its pivot instead of
        // hanging from it.
        m.Add(body, MeshBuilder.RotX(pose.Lean) * MeshBuilder.Move(0, hip + pose.Bob, 0));
        return m;
    }

    /// <summary>
    /// Built hanging from the hip at y = 0. The top reaches 0.02 above the joint to stay buried in
    /// the body, and the boot extends further towards +z to make a toe.
    /// </summary>
    private static MeshBuilder Leg(Look look)
    {
        var leg = new MeshBuilder();
        leg.Box(V(-0.07f, -0.26f, -0.07f), V(0.07f, 0.02f, 0.07f), look.Trousers);
        leg.Box(V(-0.08f, -0.34f, -0.08f), V(0.08f, -0.24f, 0.11f), WoodDark);
        return leg;
    }

    /// <summary>
    /// The headgear is wider than the skull, 0.19 against 0.17, to enclose it, and sits slightly
    /// back so that the face stays in front.
    /// </summary>
    private static MeshBuilder Head(CharacterKind kind, Look look)
    {
        var head = new MeshBuilder();
        head.Sphere(V(0, 0.16f, 0), V(0.17f, 0.18f, 0.17f), 5, 8, Skin);
        head.Block(-0.06f, 0.135f, 0.165f, 0.032f, 0.05f, 0.03f, Black);
        head.Block(0.06f, 0.135f, 0.165f, 0.032f, 0.05f, 0.03f, Black);
        switch (kind)
        {
            case CharacterKind.SwordMan:
                head.Sphere(V(0, 0.22f, -0.01f), V(0.19f, 0.16f, 0.19f), 4, 10, look.Hat);
                head.Cylinder(0, 0.2f, -0.01f, 0.205f, 0.045f, 10, look.Hat, flags: FaceFlags.Shiny);
                head.Block(0, 0.34f, -0.03f, 0.05f, 0.13f, 0.26f, RoofRed);
                break;
            case CharacterKind.Builder:
                head.Sphere(V(0, 0.25f, -0.01f), V(0.19f, 0.13f, 0.19f), 4, 10, look.Hat);
                // The brim is centred further forward than the dome, so it juts out as a peak over
                // the face and hardly shows behind.
                head.Cylinder(0, 0.24f, 0.03f, 0.22f, 0.03f, 10, look.Hat);
                head.Block(0, 0.07f, 0.15f, 0.16f, 0.06f, 0.04f, Color.FromHex(0x8A5A34));
                break;
            default:
                // A hood falling back into a point.
                head.Sphere(V(0, 0.2f, -0.02f), V(0.19f, 0.17f, 0.19f), 4, 9, look.Hat);
                head.Cone(0, 0.26f, -0.1f, 0.12f, 0.25f, 6, look.Hat);
                break;
        }
        return head;
    }

    /// <summary>
    /// Built hanging from the shoulder at the origin, with held items added in the same space so
    /// they follow the swing. A kind and side that match no case give an empty hand.
    /// </summary>
    private static MeshBuilder Arm(CharacterKind kind, Look look, bool left, Pose pose)
    {
        var arm = new MeshBuilder();
        arm.Box(V(-0.055f, -0.26f, -0.055f), V(0.055f, 0.03f, 0.055f), look.Tunic);
        arm.Sphere(V(0, -0.28f, 0), V(0.06f, 0.06f, 0.06f), 3, 6, Skin);
        var hand = V(0, -0.29f, 0);
        switch (kind)
        {
            case CharacterKind.SwordMan when left:
                {
                    // The shield rides on the forearm, its face turned out and a little forward.
                    var shield = new MeshBuilder();
                    shield.Cylinder(0, 0, 0, 0.17f, 0.05f, 10, Gold, Color.FromHex(0x2E55A8));
                    shield.Cylinder(0, -0.005f, 0, 0.12f, 0.005f, 10, WoodLight);
                    shield.Cylinder(0, 0.05f, 0, 0.06f, 0.02f, 6, Gold, flags: FaceFlags.Shiny);
                    // The shield is modelled lying flat with its outer face up; the turn about z
                    // points that face to -x, away from the body.
                    arm.Add(shield, MeshBuilder.RotZ(MathF.PI / 2) * MeshBuilder.RotY(-0.45f) * MeshBuilder.Move(-0.06f, -0.17f, 0.03f));
                    break;
                }
            case CharacterKind.SwordMan when !left:
                {
                    // The blade points forward out of the fist.
                    var sword = new MeshBuilder();
                    sword.Block(0, -0.02f, 0.03f, 0.18f, 0.04f, 0.05f, Gold);
                    sword.Box(V(-0.035f, -0.012f, 0.05f), V(0.035f, 0.012f, 0.52f), Steel, flags: FaceFlags.Shiny);
                    sword.Box(V(-0.018f, -0.014f, 0.52f), V(0.018f, 0.014f, 0.57f), Steel, flags: FaceFlags.Shiny);
                    sword.Box(V(-0.02f, -0.012f, -0.08f), V(0.02f, 0.012f, 0.03f), WoodDark);
                    // The blade is at right angles to the arm: forward when the arm hangs, upright
                    // when it is level, and back over the shoulder at the top of the strike.
                    arm.Add(sword, MeshBuilder.Move(hand));
                    break;
                }
            case CharacterKind.Archer or CharacterKind.TowerArcher when left:
                {
                    // The bow is built along its own y with its belly towards +z, then held upright when drawn
                    // and slanted while carried.
                    var bow = new MeshBuilder();
                    const int Segments = 7;
                    const float HalfLength = 0.33f, Bend = 0.11f;
                    // A parabola for t from -1 to 1: the tips lie at z = 0 and the middle at 0.11,
                    // so the undrawn string runs straight between the tips.
                    Vector3 Limb(float t) => V(0, t * HalfLength, Bend * (1 - t * t));
                    for (int i = 0; i < Segments; i++)
                    {
                        var p0 = Limb(-1 + 2f * i / Segments);
                        var p1 = Limb(-1 + 2f * (i + 1) / Segments);
                        // The extra 0.01 makes neighbouring pieces overlap, closing the cracks at
                        // the bends.
                        float length = Vector3.Distance(p0, p1) + 0.01f;
                        // Centred on its own middle so that it can turn there before moving to the
                        // segment's midpoint. With seven pieces, index 3 is the middle one, the
                        // dark grip.
                        var piece = new MeshBuilder().Block(0, -length / 2, 0, 0.045f, length, 0.045f, i is 3 ? WoodDark : WoodLight);
                        bow.Add(piece, MeshBuilder.RotX(MathF.Atan2(p1.Z - p0.Z, p1.Y - p0.Y)) * MeshBuilder.Move((p0 + p1) / 2));
                    }
                    // Full draw takes the nock to z = -0.26. The limbs keep their shape, so each
                    // half of the string grows from 0.33 to about 0.42.
                    float pull = -pose.Draw * 0.26f;
                    var nock = V(0, 0, pull);
                    bow.Flags = FaceFlags.NoShadow;
                    foreach (var tip in new[] { Limb(-1), Limb(1) })
                    {
                        float length = Vector3.Distance(tip, nock);
                        var cord = new MeshBuilder().Block(0, 0, 0, 0.012f, length, 0.012f, Cloth);
                        bow.Add(cord, MeshBuilder.RotX(MathF.Atan2(tip.Z - nock.Z, tip.Y - nock.Y)) * MeshBuilder.Move(nock));
                    }
                    bow.Flags = FaceFlags.None;
                    // The arrowhead stays at z = 0.24 while the tail follows the nock, and the
                    // arrow disappears once the string is nearly home.
                    if (pose.Draw > 0.05f)
                    {
                        bow.Box(V(-0.014f, -0.014f, pull), V(0.014f, 0.014f, 0.24f), WoodLight);
                        var head = new MeshBuilder().Cone(0, 0, 0, 0.035f, 0.08f, 4, Steel);
                        bow.Add(head, MeshBuilder.RotX(MathF.PI / 2) * MeshBuilder.Move(0, 0, 0.24f));
                        bow.Box(V(-0.03f, -0.004f, pull), V(0.03f, 0.004f, pull + 0.06f), RoofRed);
                    }
                    // Draw is 0 at both ends of the shot, so the raised left arm is tested too;
                    // without that the bow would drop to its carrying slant in those frames.
                    float held = pose.Draw > 0 || pose.LeftArm > 1 ? MathF.PI / 2 : 0.5f;
                    arm.Add(bow, MeshBuilder.RotX(held) * MeshBuilder.Move(hand));
                    break;
                }
            case CharacterKind.Builder when !left:
                {
                    var hammer = new MeshBuilder();
                    hammer.Box(V(-0.025f, -0.025f, -0.05f), V(0.025f, 0.025f, 0.36f), WoodLight);
                    // The head lies across the handle near its far end, so it swings in the same
                    // plane as the arm.
                    hammer.Block(0, -0.09f, 0.34f, 0.12f, 0.24f, 0.13f, Iron, flags: FaceFlags.Shiny);
                    arm.Add(hammer, MeshBuilder.Move(hand));
                    break;
                }
        }
        return arm;
    }

    /// <summary>A small grave where a unit fell.</summary>
    public static MeshBuilder Grave()
    {
        var m = new MeshBuilder();
        m.Sphere(V(0, 0, 0.05f), V(0.3f, 0.08f, 0.22f), 3, 7, DirtDark, 0.1f, 3);
        m.Box(V(-0.14f, 0, -0.08f), V(0.14f, 0.36f, 0.0f), StoneLight, Stone);
        m.Cylinder(0, 0.36f, -0.04f, 0.14f, 0.04f, 8, StoneLight);
        // The cross is set 0.005 into the slab's -z face, so it stands out without a gap behind
        // it.
        m.Box(V(-0.09f, 0.2f, -0.1f), V(0.09f, 0.23f, -0.075f), StoneDark);
        m.Box(V(-0.015f, 0.12f, -0.1f), V(0.015f, 0.3f, -0.075f), StoneDark);
        return m;
    }
}
