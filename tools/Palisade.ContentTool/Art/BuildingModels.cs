/*
 * Builds the village's buildings as meshes out of boxes, cylinders, cones, spheres and roofs. A
 * public builder starts a MeshBuilder, adds parts in footprint coordinates and returns it, while
 * the private helpers draw into the builder they are given. Parts that need turning are modelled
 * round their own origin in a second MeshBuilder and merged with Add; the matrix product applies
 * from left to right, so turns come before the final Move. Flags set on a builder stay until
 * changed, so code that sets them puts them back to None. Scattered details use seeded random
 * numbers, which makes equal arguments give equal meshes.
 */
using System.Numerics;
using Palisade.ContentTool.Render;
using Palisade.Platform;
using static Palisade.ContentTool.Art.SpritePalette;

namespace Palisade.ContentTool.Art;

/// <summary>
/// The buildings, each built on its own footprint: x and z from 0 to the grid size, y up. The camera looks
/// from the −x/−z side, so doors, windows and signs go on the −x and −z faces.
/// </summary>
public static class BuildingModels
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A low stone plinth under a building, a little inside the footprint.</summary>
    private static void Plinth(MeshBuilder m, float x0, float z0, float x1, float z1, float height = 0.16f, Color? colour = null) =>
        m.Box(V(x0, 0, z0), V(x1, height, z1), colour ?? StoneDark, StoneLight);

    /// <summary>A door on the −z face at x, or on the −x face at z.</summary>
    private static void DoorOnFront(MeshBuilder m, float x, float z, float y, float width, float height, bool onMinusZ)
    {
        // On the −z face, z is the wall's plane and x the door's centre; on the −x face the two
        // swap roles. The frame stands 0.05 out of the wall and the leaf 0.07, so the leaf shows
        // 0.02 in front of the frame instead of sharing its plane. The frame also reaches 0.01
        // into the wall, which leaves no gap behind it.
        if (onMinusZ)
        {
            m.Box(V(x - width / 2 - 0.05f, y, z - 0.05f), V(x + width / 2 + 0.05f, y + height + 0.06f, z + 0.01f), WoodDark);
            m.Box(V(x - width / 2, y, z - 0.07f), V(x + width / 2, y + height, z), Wood);
        }
        else
        {
            m.Box(V(x - 0.05f, y, z - width / 2 - 0.05f), V(x + 0.01f, y + height + 0.06f, z + width / 2 + 0.05f), WoodDark);
            m.Box(V(x - 0.07f, y, z - width / 2), V(x, y + height, z + width / 2), Wood);
        }
    }

    /// <summary>
    /// Takes its position like DoorOnFront: one of x and z is the wall's plane, the other the
    /// window's centre, and y is the lower edge of the glass. The frame is 0.04 wider than the
    /// glass on all sides, and the glass stands 0.02 further out so that the frame does not cover
    /// it. A lit window swaps both the colour and the flag, from shiny to emissive.
    /// </summary>
    private static void WindowOnFront(MeshBuilder m, float x, float z, float y, float size, bool onMinusZ, bool lit = false)
    {
        var glass = lit ? FlameHot : Window;
        var flags = lit ? FaceFlags.Emissive : FaceFlags.Shiny;
        if (onMinusZ)
        {
            m.Box(V(x - size / 2 - 0.04f, y - 0.04f, z - 0.04f), V(x + size / 2 + 0.04f, y + size + 0.04f, z + 0.01f), Plaster);
            m.Box(V(x - size / 2, y, z - 0.06f), V(x + size / 2, y + size, z), glass, flags: flags);
        }
        else
        {
            m.Box(V(x - 0.04f, y - 0.04f, z - size / 2 - 0.04f), V(x + 0.01f, y + size + 0.04f, z + size / 2 + 0.04f), Plaster);
            m.Box(V(x - 0.06f, y, z - size / 2), V(x, y + size, z + size / 2), glass, flags: flags);
        }
    }

    /// <summary>
    /// The pole's foot is at y and the cloth hangs from its top towards −z, about 0.42 long. The
    /// cloth alone is drawn without a shadow. Afterwards the builder's Flags are None whatever they
    /// were before, so a caller that needs other flags has to set them again.
    /// </summary>
    private static void Flag(MeshBuilder m, float x, float y, float z, float height, Color colour)
    {
        m.Cylinder(x, y, z, 0.035f, height, 6, WoodDark);
        m.Flags = FaceFlags.NoShadow;
        m.Quad(V(x, y + height - 0.02f, z), V(x - 0.02f, y + height - 0.02f, z - 0.42f), V(x - 0.02f, y + height - 0.3f, z - 0.40f), V(x, y + height - 0.3f, z), colour, m.NewGroup());
        m.Flags = FaceFlags.None;
    }

    public static MeshBuilder TownCenter(int n)
    {
        var m = new MeshBuilder();
        Plinth(m, 0.2f, 0.2f, n - 0.2f, n - 0.2f, 0.2f);
        // Stone ground floor, timber upper floor, a big red roof: the heart of the village.
        m.Box(V(0.45f, 0.2f, 0.45f), V(n - 0.45f, 1.1f, n - 0.45f), Stone, StoneLight);
        m.Box(V(0.6f, 1.1f, 0.6f), V(n - 0.6f, 1.85f, n - 0.6f), Plaster);
        // Five posts on each of the two visible walls. With n = 4 the step is 0.7 and t runs 0.6,
        // 1.3, 2.0, 2.7, 3.4; the extra 0.01 in the limit keeps rounding in the repeated addition
        // from dropping the last post.
        for (float t = 0.6f; t <= n - 0.6f + 0.01f; t += (n - 1.2f) / 4)
        {
            m.Box(V(t - 0.05f, 1.1f, 0.56f), V(t + 0.05f, 1.85f, 0.62f), WoodDark);
            m.Box(V(0.56f, 1.1f, t - 0.05f), V(0.62f, 1.85f, t + 0.05f), WoodDark);
        }
        m.Box(V(0.56f, 1.08f, 0.56f), V(n - 0.56f, 1.16f, n - 0.56f), WoodDark);
        m.HipRoof(0.6f, 0.6f, n - 0.6f, n - 0.6f, 1.85f, 1.25f, 0.22f, RoofRed, ridge: 0.6f);
        // A dormer on each roof face the camera sees.
        float c = n / 2f;
        m.Box(V(c - 0.24f, 1.9f, 0.62f), V(c + 0.24f, 2.38f, 1.25f), Plaster);
        m.GableRoof(c - 0.24f, 0.62f, c + 0.24f, 1.25f, 2.38f, 0.28f, false, 0.06f, RoofRed, Plaster);
        WindowOnFront(m, c, 0.62f, 2.04f, 0.22f, true, lit: true);
        // The same dormer with x and z exchanged, for the −x face. The gable's flag has to flip
        // along with the coordinates, and so does the window's, so a change to one dormer needs
        // its mirror in the other.
        m.Box(V(0.62f, 1.9f, c - 0.24f), V(1.25f, 2.38f, c + 0.24f), Plaster);
        m.GableRoof(0.62f, c - 0.24f, 1.25f, c + 0.24f, 2.38f, 0.28f, true, 0.06f, RoofRed, Plaster);
        WindowOnFront(m, 0.62f, c, 2.04f, 0.22f, false, lit: true);
        m.Box(V(n - 1.4f, 2.3f, n - 1.3f), V(n - 1.05f, 3.2f, n - 0.95f), StoneDark, StoneLight);
        DoorOnFront(m, n / 2f, 0.45f, 0.2f, 0.7f, 0.75f, onMinusZ: true);
        WindowOnFront(m, 1.0f, 0.45f, 0.5f, 0.3f, true, lit: true);
        WindowOnFront(m, n - 1.0f, 0.45f, 0.5f, 0.3f, true, lit: true);
        WindowOnFront(m, 0.45f, 1.1f, 0.5f, 0.3f, false, lit: true);
        WindowOnFront(m, 0.45f, n / 2f, 0.5f, 0.3f, false, lit: true);
        WindowOnFront(m, 0.45f, n - 1.1f, 0.5f, 0.3f, false, lit: true);
        WindowOnFront(m, n / 2f - 0.6f, 0.6f, 1.35f, 0.28f, true);
        WindowOnFront(m, n / 2f + 0.6f, 0.6f, 1.35f, 0.28f, true);
        WindowOnFront(m, 0.6f, n / 2f - 0.6f, 1.35f, 0.28f, false);
        WindowOnFront(m, 0.6f, n / 2f + 0.6f, 1.35f, 0.28f, false);
        // Steps and a banner over the door.
        m.Box(V(n / 2f - 0.5f, 0, 0.1f), V(n / 2f + 0.5f, 0.12f, 0.45f), StoneLight);
        Flag(m, n / 2f, 3.05f, n / 2f, 0.9f, RoofBlue);
        return m;
    }

    public static MeshBuilder Barrack(int n)
    {
        var m = new MeshBuilder();
        Plinth(m, 0.2f, 0.25f, n - 0.2f, n - 0.25f);
        m.Box(V(0.4f, 0.16f, 0.55f), V(n - 0.4f, 1.05f, n - 0.55f), WoodLight, WoodLight);
        // Six posts along the −z wall only, at 0.4, 0.84 and so on up to 2.6 for n = 3. They stand
        // 0.05 in front of the wall at z = 0.55, and the 0.01 again saves the last one from
        // rounding.
        for (float x = 0.4f; x <= n - 0.4f + 0.01f; x += (n - 0.8f) / 5)
            m.Box(V(x - 0.05f, 0.16f, 0.5f), V(x + 0.05f, 1.05f, 0.56f), WoodDark);
        m.GableRoof(0.4f, 0.55f, n - 0.4f, n - 0.55f, 1.05f, 0.85f, true, 0.16f, RoofBrown, WoodLight);
        DoorOnFront(m, n / 2f, 0.55f, 0.16f, 0.6f, 0.7f, onMinusZ: true);
        // A red shield with crossed swords above the door: where troops are trained.
        m.Cylinder(n / 2f, 1.25f, 0.7f, 0.01f, 0.01f, 3, RoofRed);
        // The shield is modelled lying flat with its face up, then RotX(−π/2) turns that face
        // towards −z. The bars at height 0.06 to 0.09 therefore end up in front of the disc. At z
        // = 0.46 the back of the shield clears the wall posts, which reach out to 0.5.
        var shield = new MeshBuilder();
        shield.Cylinder(0, 0, 0, 0.24f, 0.06f, 10, RoofRed, Gold);
        shield.Box(V(-0.2f, 0.06f, -0.03f), V(0.2f, 0.09f, 0.03f), Steel, flags: FaceFlags.Shiny);
        shield.Box(V(-0.03f, 0.06f, -0.2f), V(0.03f, 0.09f, 0.2f), Steel, flags: FaceFlags.Shiny);
        m.Add(shield, MeshBuilder.RotX(-MathF.PI / 2) * MeshBuilder.Move(n / 2f, 1.3f, 0.46f));
        WindowOnFront(m, 0.4f, n / 2f, 0.45f, 0.3f, false);
        // Round shields hung along the side wall.
        foreach (var (z, colour) in new[] { (0.95f, RoofBlue), (n - 0.95f, RoofRed) })
        {
            // Modelled flat like the shield over the door, but turned by RotZ(π/2), which takes up
            // to −x. The boss on top of the disc so points away from the wall at x = 0.4.
            var hung = new MeshBuilder();
            hung.Cylinder(0, 0, 0, 0.17f, 0.05f, 10, Gold, colour);
            hung.Cylinder(0, 0.05f, 0, 0.05f, 0.02f, 6, Gold, flags: FaceFlags.Shiny);
            m.Add(hung, MeshBuilder.RotZ(MathF.PI / 2) * MeshBuilder.Move(0.39f, 0.62f, z));
        }
        // A training dummy at the side.
        m.Cylinder(0.3f, 0, n - 0.35f, 0.04f, 0.75f, 6, WoodDark);
        m.Box(V(0.1f, 0.5f, n - 0.39f), V(0.5f, 0.56f, n - 0.31f), WoodDark);
        m.Sphere(V(0.3f, 0.82f, n - 0.35f), V(0.12f, 0.12f, 0.12f), 4, 6, Color.FromHex(0xE8D59A));
        Flag(m, n - 0.6f, 1.5f, n / 2f, 0.9f, RoofRed);
        return m;
    }

    /// <summary>The army camp; its fire flickers with <paramref name="phase"/> (0..1).</summary>
    public static MeshBuilder ArmyCamp(int n, float phase = 0)
    {
        var m = new MeshBuilder();
        // Troops gather here, so it stays low: a ring of stones, a campfire, two tents and a weapon rack.
        float c = n / 2f;
        // Ring gives points in a plane, so their Y is used as the z coordinate on the ground.
        foreach (var p in MeshBuilder.Ring(c, c, 0.38f, 9))
            m.Sphere(V(p.X, 0.05f, p.Y), V(0.09f, 0.07f, 0.09f), 3, 5, StoneDark);
        for (int i = 0; i < 4; i++)
        {
            var log = new MeshBuilder();
            log.Cylinder(0, 0, 0, 0.05f, 0.5f, 6, WoodDark);
            // The first Move centres the log on the origin, so that the turns swing it about its
            // middle and not about one end. RotX lays it down and RotY fans the logs out in steps
            // of 45 degrees. Four steps are enough, since a fifth log at 180 degrees would lie
            // along the first.
            m.Add(log, MeshBuilder.Move(0, -0.25f, 0) * MeshBuilder.RotX(MathF.PI / 2) * MeshBuilder.RotY(i * MathF.PI / 4) * MeshBuilder.Move(c, 0.07f, c));
        }
        // Two waves, the second twice as fast, keep the three flames from moving in step. Both
        // return to their start when phase reaches 1. At phase 0.25 flicker is 1 and flutter −1,
        // so the flames are 0.53, 0.23 and 0.16 high, against 0.45, 0.37 and 0.22 at phase 0.
        float flicker = MathF.Sin(phase * MathF.Tau), flutter = MathF.Cos(phase * MathF.Tau * 2);
        m.Cone(c, 0.08f, c, 0.2f, 0.45f + 0.08f * flicker, 6, Flame, phase * 2f, FaceFlags.Emissive | FaceFlags.NoShadow);
        m.Cone(c + 0.03f * flutter, 0.08f, c - 0.03f * flicker, 0.11f, 0.3f + 0.07f * flutter, 5, FlameHot, 0.5f + phase * 3f, FaceFlags.Emissive | FaceFlags.NoShadow);
        m.Cone(c - 0.09f, 0.08f, c + 0.05f, 0.08f, 0.22f - 0.06f * flicker, 5, Flame, phase, FaceFlags.Emissive | FaceFlags.NoShadow);
        // Tents take three of the corners. The fourth, nearest the camera, gets only the low log
        // seat further down, so that nothing tall stands in front of the fire.
        Tent(m, n - 0.75f, 0.75f, RoofRed);
        Tent(m, n - 0.75f, n - 0.75f, Cloth);
        Tent(m, 0.75f, n - 0.75f, RoofBlue);
        // Spears in a rack between the tents at the back, a log to sit on at the front.
        m.Box(V(n - 0.5f, 0.35f, c - 0.45f), V(n - 0.44f, 0.4f, c + 0.45f), WoodDark);
        for (int i = 0; i < 4; i++)
        {
            // Spears stand at c − 0.35 to c + 0.34, inside the rail's span of c ± 0.45, and their
            // x is the middle of the rail. Each steel tip starts at 0.8, the top of its shaft.
            float z = c - 0.35f + i * 0.23f;
            m.Cylinder(n - 0.47f, 0, z, 0.025f, 0.8f, 5, Wood);
            m.Cone(n - 0.47f, 0.8f, z, 0.05f, 0.14f, 4, Steel, flags: FaceFlags.Shiny);
        }
        var seat = new MeshBuilder().Cylinder(0, 0, 0, 0.08f, 0.6f, 7, Wood, WoodLight);
        m.Add(seat, MeshBuilder.RotZ(MathF.PI / 2) * MeshBuilder.RotY(MathF.PI / 4) * MeshBuilder.Move(0.75f, 0.08f, 0.75f));
        return m;
    }

    /// <summary>
    /// The entrance is a dark triangle laid over the −z side of the cone. Its tip must stay just
    /// outside the cloth to be seen: at height 0.45 the cone's radius is 0.5 × (1 − 0.45 / 0.85),
    /// about 0.235, and the tip is 0.25 out. A change to the cone's size means moving the triangle
    /// too.
    /// </summary>
    private static void Tent(MeshBuilder m, float x, float z, Color colour)
    {
        m.Cone(x, 0, z, 0.5f, 0.85f, 7, colour, 0.3f);
        m.Cylinder(x, 0.8f, z, 0.02f, 0.25f, 4, WoodDark);
        m.Poly([V(x - 0.12f, 0.01f, z - 0.46f), V(x + 0.12f, 0.01f, z - 0.46f), V(x, 0.45f, z - 0.25f)], Charcoal, m.NewGroup());
    }

    public static MeshBuilder BuilderHut(int n)
    {
        var m = new MeshBuilder();
        Plinth(m, 0.15f, 0.15f, n - 0.15f, n - 0.15f, 0.12f);
        m.Box(V(0.3f, 0.12f, 0.3f), V(n - 0.3f, 0.85f, n - 0.3f), WoodLight);
        m.GableRoof(0.3f, 0.3f, n - 0.3f, n - 0.3f, 0.85f, 0.6f, false, 0.12f, RoofTeal, WoodLight);
        DoorOnFront(m, n / 2f, 0.3f, 0.12f, 0.38f, 0.55f, onMinusZ: true);
        WindowOnFront(m, 0.3f, n / 2f, 0.4f, 0.22f, false);
        // A big hammer leaning by the door tells what the hut is for.
        var hammer = new MeshBuilder();
        hammer.Block(0, 0, 0, 0.05f, 0.6f, 0.05f, Wood);
        hammer.Block(0, 0.55f, 0, 0.26f, 0.14f, 0.14f, Iron, flags: FaceFlags.Shiny);
        // The hammer is modelled upright with the foot of its handle at the origin, so turning
        // before moving tilts it about that foot.
        m.Add(hammer, MeshBuilder.RotZ(0.25f) * MeshBuilder.Move(0.22f, 0.05f, 0.2f));
        for (int i = 0; i < 3; i++)
        {
            var plank = new MeshBuilder();
            plank.Cylinder(0, 0, 0, 0.06f, 0.5f, 6, WoodLight);
            // Two logs lie side by side, 0.12 apart, which is twice their radius of 0.06. The
            // third (i = 2) is raised by 0.1 and shifted by 0.06, so it rests in the groove
            // between them. RotZ lays each one along x, running from n − 0.05 back towards −x.
            m.Add(plank, MeshBuilder.RotZ(MathF.PI / 2) * MeshBuilder.Move(n - 0.05f, 0.07f + (i == 2 ? 0.1f : 0), 0.3f + (i % 2) * 0.12f + (i == 2 ? 0.06f : 0)));
        }
        return m;
    }

    /// <summary>The cannon turned towards a world direction; the flash adds a muzzle blast.</summary>
    /// <summary>
    /// The cannon: a long, heavy barrel on a wooden carriage over a round stone platform. Its barrel is
    /// rim-lit so that it reads as a gun, not a dark blob, on the platform. <paramref name="flash"/> (0..1)
    /// draws the muzzle's fire, <paramref name="smoke"/> (0..1, from leaving the muzzle to drifting off)
    /// its puff of smoke.
    /// </summary>
    public static MeshBuilder Cannon(int n, Vector3 forward, float recoil = 0, float flash = 0, float smoke = 0)
    {
        var m = new MeshBuilder();
        float c = n / 2f;
        // The platform and its deck shrink with the footprint: for n = 3 their radii are 1.15 and
        // 0.9. The deck's n / 2 − 0.6 is positive only from n = 2 upwards.
        m.Cylinder(c, 0, c, n / 2f - 0.35f, 0.3f, 10, StoneDark, StoneLight, n / 2f - 0.42f, MathF.PI / 10);
        m.Cylinder(c, 0.3f, c, n / 2f - 0.6f, 0.06f, 10, WoodDark, Wood);
        // Carriage, barrel, fire and smoke all go into this one builder, with the muzzle towards
        // +z. A single turn at the end then aims everything together, and nothing before it needs
        // to know the direction.
        var gun = new MeshBuilder();
        gun.Box(V(-0.42f, 0, -0.6f), V(-0.26f, 0.4f, 0.38f), Wood);
        gun.Box(V(0.26f, 0, -0.6f), V(0.42f, 0.4f, 0.38f), Wood);
        gun.Cylinder(-0.4f, 0, -0.34f, 0.15f, 0.1f, 8, WoodDark);
        var wheelL = new MeshBuilder().Cylinder(0, 0, 0, 0.22f, 0.08f, 12, WoodDark, Wood);
        // One wheel mesh serves both sides. Quarter turns of opposite sign point its lighter top
        // face outwards on the left and on the right.
        gun.Add(wheelL, MeshBuilder.RotZ(MathF.PI / 2) * MeshBuilder.Move(-0.44f, 0.22f, -0.12f));
        gun.Add(wheelL, MeshBuilder.RotZ(-MathF.PI / 2) * MeshBuilder.Move(0.44f, 0.22f, -0.12f));
        var barrel = new MeshBuilder();
        var metal = FaceFlags.Shiny | FaceFlags.Rim;
        // The barrel is modelled standing up, from the breech at −0.66 to the mouth at −0.66 +
        // 1.38 = 0.72. That 0.72 is used again below to find the muzzle.
        barrel.Cylinder(0, -0.66f, 0, 0.29f, 1.38f, 14, Iron, Iron, 0.21f, flags: metal);
        barrel.Cylinder(0, -0.3f, 0, 0.3f, 0.1f, 14, GoldDeep, flags: FaceFlags.Shiny);
        barrel.Cylinder(0, 0.5f, 0, 0.28f, 0.2f, 14, Iron, Black, 0.2f, flags: metal);
        barrel.Sphere(V(0, -0.66f, 0), V(0.29f, 0.29f, 0.29f), 4, 14, Iron, flags: metal);
        barrel.Sphere(V(0, -0.96f, 0), V(0.09f, 0.09f, 0.09f), 3, 8, GoldDeep);
        // A full quarter turn would lay the barrel level along +z; stopping 0.18 radians short
        // leaves the mouth raised. Recoil is taken off z before the gun is aimed, so the barrel
        // slides straight back from wherever it points while the carriage stays put.
        gun.Add(barrel, MeshBuilder.RotX(MathF.PI / 2 - 0.18f) * MeshBuilder.Move(0, 0.52f, -0.05f - recoil));
        // Where the barrel's mouth ends up: its axis turned up by 0.18 and lifted onto the carriage.
        var muzzle = V(0, 0.52f + 0.72f * MathF.Sin(0.18f), 0.72f * MathF.Cos(0.18f) - 0.05f - recoil);
        if (flash > 0)
        {
            // A yellow-hot ball of fire with orange tongues round it, thrown out of the mouth.
            gun.Flags = FaceFlags.Emissive | FaceFlags.NoShadow;
            gun.Sphere(muzzle + V(0, 0, 0.3f * flash), V(0.27f, 0.24f, 0.32f) * flash, 6, 14, FlameHot, 0.04f, 5);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI * 2f / 6f + 0.25f;
                // Offset and size are both multiplied by flash, so the tongues grow out of the
                // muzzle and shrink back into it. They sit 60 degrees apart in a ring round the
                // mouth, flattened a little in height.
                gun.Sphere(muzzle + V(0.3f * MathF.Cos(a), 0.27f * MathF.Sin(a), 0.3f) * flash, V(0.12f, 0.12f, 0.16f) * flash, 4, 8, Flame, 0f, 7 + i);
            }
            gun.Sphere(muzzle + V(0, 0, 0.62f * flash), V(0.14f, 0.12f, 0.22f) * flash, 4, 10, Flame, 0f, 3);
            gun.Flags = FaceFlags.None;
        }
        if (smoke > 0)
        {
            // A cloud of round puffs that leaves the mouth, swells, rises and thins out.
            gun.Flags = FaceFlags.NoShadow | FaceFlags.Soft;
            // Puffs grow with smoke while fade takes size away faster towards the end. The
            // smallest puff's radius goes from 0.12 at the start to about 0.16 at smoke 0.5 and
            // down to about 0.10 at 1.
            float fade = 1f - 0.6f * smoke * smoke;
            for (int i = 0; i < 5; i++)
            {
                float r = (0.15f + 0.05f * (i % 3)) * (0.8f + 0.9f * smoke) * fade;
                // The remainder of i picks one of three places across, 0.17 apart, and the
                // whole-number division picks the row: puffs 3 and 4 form a second row, higher and
                // further out. The smoke terms carry the cloud up and forward.
                var at = muzzle + V(((i % 3) - 1) * 0.17f, 0.12f + 0.5f * smoke + 0.09f * (i / 3), 0.28f + 0.4f * smoke + 0.1f * (i / 3));
                gun.Sphere(at, V(r, r * 0.92f, r), 6, 14, Color.Lerp(Smoke, SmokeLight, 0.4f + 0.6f * smoke), 0.03f, 11 + i);
            }
            gun.Flags = FaceFlags.None;
        }
        // The gun is lifted by 0.36, the platform's 0.3 plus the deck's 0.06. Changing either
        // height means changing this number.
        m.Add(gun, MeshBuilder.Facing(forward) * MeshBuilder.Move(c, 0.36f, c));
        return m;
    }

    /// <summary>The tower's platform height: the figure on top stands there.</summary>
    public const float TowerTop = 2.2f;

    public static MeshBuilder Tower(int n)
    {
        var m = new MeshBuilder();
        float c = n / 2f;
        Plinth(m, 0.35f, 0.35f, n - 0.35f, n - 0.35f, 0.14f);
        // The walls lean inwards: the half width of 0.85 at the foot shrinks to 0.85 × 0.82, about
        // 0.70, under the platform.
        m.Prism(Square(c, 0.85f), 0.14f, TowerTop - 0.25f, Stone, StoneLight, 0.82f);
        // Four dark courses on the −x side. Their inner edge moves in by 0.04 per course, because
        // the leaning wall draws back by about 0.036 over the same rise of 0.42; with a fixed edge
        // the upper courses would hang clear of the stone.
        for (int i = 0; i < 4; i++) m.Box(V(c - 0.86f, 0.5f + i * 0.42f, c - 0.86f + i * 0.02f), V(c - 0.82f + i * 0.04f, 0.54f + i * 0.42f, c + 0.86f), StoneDark);
        DoorOnFront(m, c, c - 0.84f, 0.14f, 0.36f, 0.55f, onMinusZ: true);
        WindowOnFront(m, c - 0.78f, c, 1.1f, 0.2f, false);
        // Wooden platform with low posts at the front so the archer shows.
        m.Box(V(c - 0.92f, TowerTop - 0.25f, c - 0.92f), V(c + 0.92f, TowerTop, c + 0.92f), Wood, WoodLight);
        // Only the post at +x and +z, the corner furthest from the camera, is 0.9 high. It carries
        // the flag, whose pole starts at TowerTop + 0.9. The other three stay at 0.32 to leave the
        // figure in view, and for the same reason the solid rails are on the two far sides and
        // thin bars on the near ones.
        foreach (var (x, z) in new[] { (-0.85f, -0.85f), (0.85f, -0.85f), (-0.85f, 0.85f), (0.85f, 0.85f) })
            m.Block(c + x, TowerTop, c + z, 0.14f, z > 0 && x > 0 ? 0.9f : 0.32f, 0.14f, WoodDark);
        m.Box(V(c + 0.8f, TowerTop, c - 0.92f), V(c + 0.92f, TowerTop + 0.35f, c + 0.92f), Wood);
        m.Box(V(c - 0.92f, TowerTop, c + 0.8f), V(c + 0.92f, TowerTop + 0.35f, c + 0.92f), Wood);
        m.Box(V(c - 0.92f, TowerTop + 0.1f, c - 0.92f), V(c - 0.82f, TowerTop + 0.2f, c + 0.8f), WoodDark);
        m.Box(V(c - 0.92f, TowerTop + 0.1f, c - 0.92f), V(c + 0.8f, TowerTop + 0.2f, c - 0.82f), WoodDark);
        Flag(m, c + 0.85f, TowerTop + 0.9f, c + 0.85f, 0.6f, RoofRed);
        return m;
    }

    /// <summary>
    /// The corners follow one another round the outline, as a prism's base needs. The second
    /// coordinate of each is the ground's z.
    /// </summary>
    private static List<Vector2> Square(float c, float half) =>
        [new(c - half, c - half), new(c + half, c - half), new(c + half, c + half), new(c - half, c + half)];

    public static MeshBuilder GoldMine(int n)
    {
        var m = new MeshBuilder();
        float c = n / 2f;
        // A rocky hill with a timbered entrance and a cart of gold in front.
        m.Sphere(V(c + 0.3f, 0, c + 0.3f), V(1.0f, 1.05f, 1.0f), 5, 9, Color.FromHex(0xB79C78), 0.12f, 7);
        m.Sphere(V(c + 0.75f, 0, c - 0.3f), V(0.55f, 0.5f, 0.55f), 4, 7, Color.FromHex(0xA88D6C), 0.15f, 9);
        m.Sphere(V(c - 0.35f, 0, c + 0.8f), V(0.5f, 0.45f, 0.5f), 4, 7, Color.FromHex(0xA88D6C), 0.15f, 10);
        // Veins of gold showing in the rock.
        var veins = new Random(17);
        for (int i = 0; i < 9; i++)
        {
            float a = -2.4f + i * 0.55f + (float)veins.NextDouble() * 0.3f, h = 0.25f + (float)veins.NextDouble() * 0.55f;
            // Distance from the hill's axis at height h, taking the hill as a sphere of radius 1:
            // h = 0.6 gives 0.8 × 0.98 = 0.784. The factor 0.98 sinks the nugget slightly into the
            // rock. With h below 0.8 the lower bound of 0.05 is not reached; it keeps the root
            // valid if the range of heights is widened.
            float r = MathF.Sqrt(MathF.Max(0.05f, 1 - h * h)) * 0.98f;
            m.Sphere(V(c + 0.3f + MathF.Cos(a) * r, h, c + 0.3f + MathF.Sin(a) * r), V(0.09f, 0.08f, 0.09f), 3, 5, Gold, 0.25f, 60 + i, FaceFlags.Shiny);
        }
        // A pickaxe and a lantern by the entrance.
        var pick = new MeshBuilder();
        pick.Block(0, 0, 0, 0.04f, 0.55f, 0.04f, Wood);
        pick.Box(V(-0.2f, 0.5f, -0.025f), V(0.2f, 0.56f, 0.025f), Steel, flags: FaceFlags.Shiny);
        m.Add(pick, MeshBuilder.RotZ(-0.3f) * MeshBuilder.Move(c + 0.55f, 0.02f, c - 0.75f));
        m.Block(c - 0.72f, 0.7f, c - 0.8f, 0.1f, 0.14f, 0.1f, FlameHot, flags: FaceFlags.Emissive);
        m.Box(V(c - 0.55f, 0, c - 0.62f), V(c + 0.35f, 0.95f, c - 0.15f), Charcoal);
        m.Box(V(c - 0.62f, 0, c - 0.72f), V(c - 0.5f, 1.0f, c - 0.6f), Wood);
        m.Box(V(c + 0.3f, 0, c - 0.72f), V(c + 0.42f, 1.0f, c - 0.6f), Wood);
        m.Box(V(c - 0.7f, 0.95f, c - 0.76f), V(c + 0.5f, 1.1f, c - 0.58f), WoodDark);
        // Rails out of the mine.
        m.Box(V(c - 0.35f, 0, 0.15f), V(c - 0.3f, 0.04f, c - 0.5f), Iron);
        m.Box(V(c + 0.1f, 0, 0.15f), V(c + 0.15f, 0.04f, c - 0.5f), Iron);
        // Sleepers continue from the front edge until just before the entrance; for n = 3 they
        // start at 0.25, 0.47, 0.69 and 0.91. They are 0.03 high against the rails' 0.04, so the
        // rails show on top.
        for (float z = 0.25f; z < c - 0.5f; z += 0.22f) m.Box(V(c - 0.45f, 0, z), V(c + 0.25f, 0.03f, z + 0.08f), WoodDark);
        m.Box(V(c - 0.42f, 0.1f, 0.3f), V(c + 0.22f, 0.45f, 0.85f), Iron, IronDark);
        var wheel = new MeshBuilder().Cylinder(0, 0, 0, 0.09f, 0.04f, 8, IronDark);
        foreach (var z in new[] { 0.4f, 0.75f })
        {
            m.Add(wheel, MeshBuilder.RotZ(MathF.PI / 2) * MeshBuilder.Move(c - 0.42f, 0.09f, z));
            m.Add(wheel, MeshBuilder.RotZ(-MathF.PI / 2) * MeshBuilder.Move(c + 0.22f, 0.09f, z));
        }
        // The lumps start at 0.45, the rim of the cart. The remainder by 3 spreads them across,
        // the remainder by 2 from front to back, and every third lump begins a layer 0.06 higher.
        for (int i = 0; i < 7; i++)
            m.Sphere(V(c - 0.3f + (i % 3) * 0.18f, 0.45f + (i / 3) * 0.06f, 0.42f + (i % 2) * 0.2f + (i / 3) * 0.05f), V(0.11f, 0.09f, 0.11f), 3, 5, Gold, 0.2f, i, FaceFlags.Shiny);
        for (int i = 0; i < 4; i++)
            m.Sphere(V(c + 0.55f + (i % 2) * 0.3f, 0.5f + i * 0.12f, c - 0.15f + (i / 2) * 0.25f), V(0.08f, 0.07f, 0.08f), 3, 5, Gold, 0.2f, 20 + i, FaceFlags.Shiny);
        m.Box(V(c - 0.55f, 1.1f, c - 0.77f), V(c + 0.35f, 1.32f, c - 0.7f), Gold, flags: FaceFlags.Shiny);
        return m;
    }

    /// <summary>The elixir collector; the pump's beam rocks with <paramref name="phase"/> (0..1).</summary>
    public static MeshBuilder ElixirCollector(int n, float phase = 0)
    {
        var m = new MeshBuilder();
        float c = n / 2f;
        Plinth(m, 0.3f, 0.3f, n - 0.3f, n - 0.3f, 0.12f);
        // A glass globe of glowing elixir on a wooden stand, fed by a pump.
        m.Cylinder(c + 0.2f, 0.12f, c + 0.2f, 0.62f, 0.35f, 10, WoodDark, Wood);
        // The elixir glows a little brighter and dimmer as it is pumped.
        var glow = Color.Lerp(Color.FromHex(0xC445DA), Color.FromHex(0xF28CF9), 0.5f + 0.5f * MathF.Sin(phase * MathF.Tau));
        m.Sphere(V(c + 0.2f, 1.05f, c + 0.2f), V(0.62f, 0.62f, 0.62f), 6, 12, glow, flags: FaceFlags.Shiny);
        m.Cylinder(c + 0.2f, 1.6f, c + 0.2f, 0.2f, 0.18f, 8, Gold, GoldDeep, flags: FaceFlags.Shiny);
        m.Cylinder(c + 0.2f, 0.45f, c + 0.2f, 0.64f, 0.08f, 12, Gold, flags: FaceFlags.Shiny);
        foreach (var (dx, dz) in new[] { (-0.55f, -0.55f), (0.55f, -0.55f), (-0.55f, 0.55f), (0.55f, 0.55f) })
            m.Block(c + 0.2f + dx * 0.9f, 0.12f, c + 0.2f + dz * 0.9f, 0.1f, 0.95f, 0.1f, WoodDark);
        // The pump.
        float px = c - 0.75f, pz = c - 0.7f;
        m.Block(px, 0.12f, pz, 0.3f, 0.35f, 0.3f, Iron, IronDark);
        m.Block(px, 0.47f, pz, 0.08f, 0.55f, 0.08f, WoodDark);
        float tilt = MathF.Sin(phase * MathF.Tau) * 0.5f;
        var beam = new MeshBuilder();
        beam.Block(0, -0.05f, 0, 0.1f, 0.1f, 1.0f, Wood);
        beam.Block(0, -0.12f, 0.47f, 0.16f, 0.22f, 0.16f, Iron);
        // The tilt comes first, while the beam still lies along z, so it rocks end over end about
        // its middle. Turned to the diagonal first, it would partly roll instead. The height 1.02
        // is the top of the post, 0.47 + 0.55.
        m.Add(beam, MeshBuilder.RotX(tilt) * MeshBuilder.Facing(new Vector3(1, 0, -1)) * MeshBuilder.Move(px, 1.02f, pz));
        m.Box(V(px + 0.1f, 0.2f, pz - 0.04f), V(c - 0.25f, 0.28f, pz + 0.04f), Gold, flags: FaceFlags.Shiny);
        return m;
    }

    public static MeshBuilder GoldStorage(int n)
    {
        var m = new MeshBuilder();
        float c = n / 2f;
        Plinth(m, 0.25f, 0.25f, n - 0.25f, n - 0.25f, 0.14f);
        // A great iron-bound chest brimming with coins.
        m.Box(V(0.45f, 0.14f, 0.55f), V(n - 0.45f, 1.05f, n - 0.55f), Wood, WoodLight);
        // The bands begin at 0.5, which is 0.05 outside the chest's wall, and end above its lid,
        // so they are not hidden in the wood.
        foreach (var x in new[] { 0.75f, c, n - 0.75f })
            m.Box(V(x - 0.07f, 0.14f, 0.5f), V(x + 0.07f, 1.1f, n - 0.5f), Iron);
        m.Box(V(0.4f, 0.14f, 0.5f), V(n - 0.4f, 0.26f, n - 0.5f), Iron);
        m.Box(V(c - 0.16f, 0.55f, 0.47f), V(c + 0.16f, 0.85f, 0.52f), Gold, flags: FaceFlags.Shiny);
        m.Prism([new(0.5f, 0.6f), new(n - 0.5f, 0.6f), new(n - 0.5f, n - 0.6f), new(0.5f, n - 0.6f)], 1.05f, 1.35f, GoldDeep, Gold, 0.7f, FaceFlags.Shiny);
        // Each coin uses five numbers in a fixed order: x, z, tilt, turn and height. Adding or
        // reordering a draw rearranges the coins. Their heights of 1.32 to 1.44 begin just below
        // the heap's top at 1.35, so some lie half sunk in it.
        var random = new Random(31);
        for (int i = 0; i < 16; i++)
        {
            float x = 0.75f + (float)random.NextDouble() * (n - 1.5f), z = 0.85f + (float)random.NextDouble() * (n - 1.7f);
            var coin = new MeshBuilder().Cylinder(0, 0, 0, 0.12f, 0.04f, 8, Gold, Color.FromHex(0xFFE27A), flags: FaceFlags.Shiny);
            m.Add(coin, MeshBuilder.RotX((float)random.NextDouble() * 0.8f) * MeshBuilder.RotY((float)random.NextDouble() * 3f) * MeshBuilder.Move(x, 1.32f + (float)random.NextDouble() * 0.12f, z));
        }
        return m;
    }

    public static MeshBuilder ElixirStorage(int n)
    {
        var m = new MeshBuilder();
        float c = n / 2f;
        Plinth(m, 0.25f, 0.25f, n - 0.25f, n - 0.25f, 0.14f);
        m.Cylinder(c, 0.14f, c, 1.1f, 0.25f, 12, WoodDark, Wood);
        // A tall glass tank of elixir held by golden rings.
        m.Cylinder(c, 0.39f, c, 0.9f, 1.15f, 14, Elixir, ElixirDeep, flags: FaceFlags.Shiny);
        m.Sphere(V(c, 1.54f, c), V(0.9f, 0.45f, 0.9f), 4, 14, Elixir, flags: FaceFlags.Shiny);
        foreach (var y in new[] { 0.45f, 1.0f, 1.48f })
            m.Cylinder(c, y, c, 0.93f, 0.09f, 14, Gold, GoldDeep, flags: FaceFlags.Shiny);
        m.Cylinder(c, 1.95f, c, 0.18f, 0.22f, 8, Gold, GoldDeep, flags: FaceFlags.Shiny);
        m.Sphere(V(c, 2.2f, c), V(0.12f, 0.12f, 0.12f), 3, 6, Elixir, flags: FaceFlags.Emissive);
        return m;
    }

    /// <summary>The windmill with its sails turned by <paramref name="angle"/> radians.</summary>
    public static MeshBuilder Windmill(int n, float angle = 0)
    {
        var m = new MeshBuilder();
        float c = n / 2f;
        Plinth(m, 0.4f, 0.4f, n - 0.4f, n - 0.4f, 0.12f);
        // Tower, cap and eaves are eight-sided and share the turn of π/8, which keeps their
        // corners in line; changing it in one means changing it in all three.
        m.Cylinder(c, 0.12f, c, 0.95f, 1.9f, 8, Plaster, null, 0.62f, MathF.PI / 8);
        m.Cone(c, 2.0f, c, 0.78f, 0.75f, 8, RoofRed, MathF.PI / 8);
        m.Cylinder(c, 1.98f, c, 0.7f, 0.06f, 8, WoodDark, null, -1, MathF.PI / 8);
        DoorOnFront(m, c - 0.35f, c - 0.78f, 0.12f, 0.34f, 0.55f, onMinusZ: true);
        WindowOnFront(m, c - 0.66f, c - 0.1f, 1.2f, 0.2f, false);
        // The sails turn in front of the cap, facing the viewer at the lower left.
        var towardViewer = Vector3.Normalize(new Vector3(-1, 0, -1));
        // The hub is 0.98 from the tower's axis along the diagonal, about 0.69 in x and in z,
        // which brings the sails clear of the walls and cap. The axle is aimed the opposite way,
        // back into the tower.
        var hub = new Vector3(c, 2.12f, c) + towardViewer * 0.98f;
        m.Add(new MeshBuilder().Cylinder(0, 0, 0, 0.06f, 0.5f, 6, WoodDark), MeshBuilder.RotX(MathF.PI / 2) * MeshBuilder.Facing(-towardViewer) * MeshBuilder.Move(hub - towardViewer * 0.05f));
        var sails = new MeshBuilder();
        sails.Cylinder(0, -0.06f, 0, 0.13f, 0.12f, 8, WoodDark, Wood);
        var sail = new MeshBuilder();
        sail.Box(V(-0.035f, 0.05f, -0.035f), V(0.035f, 1.4f, 0.035f), WoodDark);
        sail.Box(V(0.04f, 0.32f, -0.012f), V(0.44f, 1.38f, 0.012f), Cloth);
        for (float y = 0.32f; y < 1.4f; y += 0.265f) sail.Box(V(0.035f, y, -0.025f), V(0.45f, y + 0.035f, 0.025f), Wood);
        sail.Box(V(0.42f, 0.32f, -0.025f), V(0.46f, 1.4f, 0.025f), Wood);
        // One sail mesh is added four times, a quarter turn apart. As the sails are alike, the
        // wheel looks the same again after angle has grown by π/2, so an animation loop need not
        // cover a whole turn. The spin is applied in the sails' own plane, before the wheel is
        // turned to the viewer.
        for (int i = 0; i < 4; i++) sails.Add(sail, MeshBuilder.RotZ(angle + i * MathF.PI / 2));
        // The sail wheel is built in the x-y plane, facing +z.
        m.Add(sails, MeshBuilder.Facing(towardViewer) * MeshBuilder.Move(hub));
        return m;
    }

    public static MeshBuilder Boat(int n)
    {
        var m = new MeshBuilder();
        float c = n / 2f;
        // A little sailing boat moored on its pond (the pond is its ground patch).
        var hull = new MeshBuilder();
        // The outline is given in x and z with the pointed bow at z = 1.15, so the boat is built
        // facing +z and turned at the end. The second, smaller prism lies on top as the dark
        // inside, leaving a rim of lighter wood.
        hull.Prism([new(-0.45f, -1.0f), new(0.45f, -0.9f), new(0.5f, 0.6f), new(0, 1.15f), new(-0.5f, 0.6f)], 0.0f, 0.42f, Wood, WoodLight, 1.0f);
        hull.Prism([new(-0.36f, -0.85f), new(0.36f, -0.78f), new(0.4f, 0.55f), new(0, 1.0f), new(-0.4f, 0.55f)], 0.42f, 0.46f, WoodDark, WoodDark, 1.0f);
        hull.Box(V(-0.5f, 0.3f, -0.95f), V(0.5f, 0.36f, 0.7f), RoofBlue);
        hull.Cylinder(0, 0.4f, 0.05f, 0.05f, 1.7f, 6, WoodDark);
        hull.Flags = FaceFlags.NoShadow;
        hull.Poly([V(0, 0.7f, 0.1f), V(0, 2.0f, 0.12f), V(0, 0.72f, 0.95f)], Cloth, hull.NewGroup());
        hull.Poly([V(0, 0.8f, 0.0f), V(0, 1.8f, -0.02f), V(0, 0.8f, -0.7f)], Cloth, hull.NewGroup());
        hull.Flags = FaceFlags.None;
        // Lowering the boat by 0.12 puts the bottom of its hull under the ground level, so that it
        // sits in the water and not on it.
        m.Add(hull, MeshBuilder.Facing(new Vector3(1, 0, -0.35f)) * MeshBuilder.Move(c, -0.12f, c));
        return m;
    }

    /// <summary>The boat sunk to its rails, its mast snapped.</summary>
    public static MeshBuilder Wreck(int n)
    {
        var m = new MeshBuilder();
        float c = n / 2f;
        var hull = new MeshBuilder();
        // The same outline as the hull in Boat, only 0.2 high. The points are written out in both
        // methods, so a new hull shape has to be entered twice.
        hull.Prism([new(-0.45f, -1.0f), new(0.45f, -0.9f), new(0.5f, 0.6f), new(0, 1.15f), new(-0.5f, 0.6f)], 0.0f, 0.2f, WoodDark, Wood, 1.0f);
        hull.Box(V(-0.5f, 0.08f, -0.95f), V(0.5f, 0.14f, 0.7f), RoofBlue);
        hull.Cylinder(0, 0.2f, 0.05f, 0.05f, 0.55f, 6, WoodDark, Wood);
        var snapped = new MeshBuilder().Cylinder(0, 0, 0, 0.045f, 0.9f, 6, WoodDark);
        snapped.Poly([V(0, 0.2f, 0.05f), V(0, 0.85f, 0.08f), V(0.02f, 0.3f, 0.6f)], Cloth, snapped.NewGroup());
        hull.Add(snapped, MeshBuilder.RotZ(1.25f) * MeshBuilder.Move(0.05f, 0.12f, -0.2f));
        // The list of 0.18 is applied before the hull is turned, while its length still lies along
        // z, so the wreck leans to one side. After the turn the same angle would also tip bow and
        // stern.
        m.Add(hull, MeshBuilder.RotZ(0.18f) * MeshBuilder.Facing(new Vector3(1, 0, -0.35f)) * MeshBuilder.Move(c, -0.1f, c));
        return m;
    }

    public static MeshBuilder Gems(int n)
    {
        var m = new MeshBuilder();
        float c = n / 2f;
        m.Sphere(V(c, 0, c), V(0.75f, 0.35f, 0.7f), 4, 8, StoneDark, 0.18f, 5);
        var colours = new[] { GemCyan, GemPink, GemGreen, GemCyan, GemPink, GemGreen };
        // Each entry is an offset in x, an offset in z and a size. There must be no more entries
        // than colours, since both are read with the same index.
        var spots = new[] { (0f, 0f, 1.4f), (-0.35f, 0.2f, 1.0f), (0.3f, -0.25f, 1.05f), (0.3f, 0.35f, 0.8f), (-0.25f, -0.35f, 0.75f), (0.45f, 0.05f, 0.6f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var (dx, dz, h) = spots[i];
            var gem = new MeshBuilder();
            gem.Cylinder(0, 0, 0, 0.16f * h + 0.05f, h * 0.8f, 6, colours[i], null, 0.1f * h, 0.3f * i, FaceFlags.Shiny);
            // The tip takes over the shaft's top radius of 0.1 × h and its turn of 0.3 × i, so
            // that the facets run on without a step. For h = 1.4 the shaft is 1.12 high and the
            // tip adds 0.35.
            gem.Cone(0, h * 0.8f, 0, 0.1f * h, 0.25f * h, 6, colours[i], 0.3f * i, FaceFlags.Shiny);
            // The offsets also set the lean, so each crystal tilts away from the middle, further
            // the more it stands off centre. The first, at 0, 0, stays upright.
            m.Add(gem, MeshBuilder.RotX(dz * 0.6f) * MeshBuilder.RotZ(-dx * 0.6f) * MeshBuilder.Move(c + dx, 0.15f, c + dz));
        }
        return m;
    }

    /// <summary>
    /// What is left of a building: a low heap of stones and broken beams in the colours of the building,
    /// the same for every size, scaled to the footprint.
    /// </summary>
    public static MeshBuilder Rubble(int n, Color accent, int seed)
    {
        var m = new MeshBuilder();
        var random = new Random(seed);
        float c = n / 2f, r = n / 2f - 0.3f;
        m.Sphere(V(c, -0.05f, c), V(r * 0.8f, 0.25f + 0.05f * n, r * 0.8f), 4, 9, DirtDark, 0.2f, seed);
        int stones = 6 + n * 4;
        for (int i = 0; i < stones; i++)
        {
            // The square root spreads the stones evenly over the disc; a plain random distance
            // would crowd them in the middle. A draw of 0.25 gives half the radius. The factor
            // 0.85 keeps them inside r.
            float a = (float)random.NextDouble() * MathF.Tau, d = MathF.Sqrt((float)random.NextDouble()) * r * 0.85f;
            // Stones grow with the footprint up to a limit: the factor is 0.6 for n = 1 and
            // reaches its cap of 2 from n = 4, so the size ranges from 0.08 up to 0.152 and 0.32.
            float size = 0.08f + (float)random.NextDouble() * 0.12f * MathF.Min(2, n * 0.6f);
            var colour = random.Next(3) switch { 0 => StoneDark, 1 => Stone, _ => accent };
            m.Sphere(V(c + MathF.Cos(a) * d, 0.05f, c + MathF.Sin(a) * d), V(size, size * 0.7f, size), 3, 5, colour, 0.25f, seed + i);
        }
        // Stumps of the walls still stand at the far corners, the near one is gone.
        if (n >= 2)
            foreach (var (x, z, h) in new[] { (0.45f, n - 0.45f, 0.5f), (n - 0.45f, n - 0.45f, 0.7f), (n - 0.45f, 0.45f, 0.4f) })
            {
                // Small ruins get lower stumps: the middle factor is 0.65 for n = 2 and 1 from n =
                // 5. The random part then varies the height by a fifth either way, so the 0.7
                // corner at n = 2 comes out between about 0.36 and 0.55.
                float height = h * MathF.Min(1f, 0.35f + n * 0.15f) * (0.8f + (float)random.NextDouble() * 0.4f);
                m.Block(x, 0, z, 0.3f, height, 0.3f, StoneDark, Stone);
                var broken = new MeshBuilder().Block(0, 0, 0, 0.22f, 0.1f, 0.2f, Stone, StoneLight);
                m.Add(broken, MeshBuilder.RotZ(0.35f) * MeshBuilder.RotX(-0.25f) * MeshBuilder.Move(x + 0.03f, height - 0.02f, z));
                m.Block(x, height * 0.5f, z, 0.31f, 0.06f, 0.31f, Charcoal);
                m.Block(x - 0.04f, 0, z - 0.1f, 0.12f, 0.08f, 0.12f, accent);
            }
        for (int i = 0; i < 2 + n; i++)
        {
            // Beams lengthen with the building, 0.83 for n = 3. Their distance from the centre is
            // drawn without a square root, so they gather towards the middle of the heap, and each
            // is tipped by 0.35 to 0.75 radians so that one end sticks out.
            var beam = new MeshBuilder().Block(0, 0, 0, 0.08f, 0.08f, 0.35f * n * 0.6f + 0.2f, WoodDark);
            float a = (float)random.NextDouble() * MathF.Tau, d = (float)random.NextDouble() * r * 0.6f;
            m.Add(beam, MeshBuilder.RotX(-0.35f - (float)random.NextDouble() * 0.4f) * MeshBuilder.RotY(a) * MeshBuilder.Move(c + MathF.Cos(a) * d, 0.12f, c + MathF.Sin(a) * d));
        }
        return m;
    }
}
