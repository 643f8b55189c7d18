/*
 * Composes castle pieces, tutorial buildings, raid buildings and ruins from coloured primitives
 * written into the caller's MeshBuilder. The methods keep no state of their own: what passes
 * between calls is the builder's geometry and its stack of local frames, so a method that pushes a
 * frame pops it before returning. Castle pieces take a position, while the other buildings are
 * modelled around the origin. The sizes rest on two conventions: Block stands on the point it is
 * given, whereas BoxAround is centred on it. Parts are stacked by adding heights, so changing one
 * height means moving whatever rests on it.
 */
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Campaign.Models;

/// <summary>
/// The campaign's buildings, each standing on its local origin with its front toward −z (the camera).
/// Sizes are in world units; a knight is about 1.8 tall.
/// </summary>
public static class Buildings
{
    // ---- castle pieces -------------------------------------------------------------------------

    /// <summary>A round tower with a crenellated ring and a pointed roof; returns the roof's tip.</summary>
    public static Vector3 Tower(MeshBuilder b, Vector3 at, float radius, float height, Color roof, bool pointedRoof = true)
    {
        b.ContactShadow(at, radius * 1.8f, radius * 1.8f);
        b.Cylinder(at, radius * 1.08f, height, 10, KingdomPalette.Stone, KingdomPalette.StoneLight, topRadius: radius);
        // The footing starts at 1.18 times the radius and narrows to 1.1, so it stays outside the
        // shaft, which is 1.08 wide at the ground.
        b.Cylinder(at, radius * 1.18f, 0.6f, 10, KingdomPalette.StoneDark, null, topRadius: radius * 1.1f);
        var ring = at + new Vector3(0, height, 0);
        // This collar widens from the shaft's top radius to 1.2 times that over the last half unit
        // below the ring, so the wider ring above appears carried rather than floating.
        b.Cylinder(ring - new Vector3(0, 0.5f, 0), radius, 0.5f, 10, KingdomPalette.StoneDark, null, topRadius: radius * 1.2f);
        b.Cylinder(ring, radius * 1.2f, 0.5f, 10, KingdomPalette.StoneLight, KingdomPalette.StoneLight);
        for (int i = 0; i < 10; i++)
        {
            // The half step puts the ten merlons at 18, 54, 90 degrees and so on, 36 degrees
            // apart.
            float a = (i + 0.5f) * MathF.PI * 2f / 10f;
            var p = ring + new Vector3(MathF.Cos(a) * radius * 1.12f, 0.5f, MathF.Sin(a) * radius * 1.12f);
            // Push takes degrees, hence the conversion. Turning by minus the angle points the
            // local x axis away from the tower's centre, so the block's 0.3 is its thickness and
            // radius * 0.45 its width along the rim. The arc between merlon centres is about 0.7
            // of the radius, which leaves a gap of about a quarter radius.
            b.Push(p, -a * Rotations.Rad2Deg);
            b.Block(Vector3.Zero, new Vector3(0.3f, 0.5f, radius * 0.45f), KingdomPalette.Stone);
            b.Pop();
        }
        // Slit windows facing the front.
        for (int k = 0; k < 2; k++)
            b.BoxAround(at + new Vector3(0, height * (0.45f + 0.25f * k), -radius - 0.02f), new Vector3(0.22f, 0.8f, 0.1f), KingdomPalette.Charcoal);
        // Without a roof the result is the top face of the ring, where the merlons stand, not the
        // top of the merlons.
        if (!pointedRoof) return ring + new Vector3(0, 0.5f, 0);
        var roofBase = ring + new Vector3(0, 0.5f, 0);
        // The base radius of 1.3 exceeds the ring's 1.2, so the eaves overhang it. The last
        // argument is an angle in radians, unlike the degrees given to Push.
        b.Cone(roofBase, radius * 1.3f, radius * 2.2f, 10, roof, 18 * Rotations.Deg2Rad);
        var tip = roofBase + new Vector3(0, radius * 2.2f, 0);
        // The pole starts 0.3 inside the roof so that no gap shows at the point, and is 1.4 long,
        // so it ends 1.1 above the tip.
        b.Cylinder(tip - new Vector3(0, 0.3f, 0), 0.05f, 1.4f, 4, KingdomPalette.WoodDark);
        // The returned point is the top of the pole, not the roof's own tip. With radius 0.8,
        // height 3.8 and a base at y = 0.3, the roof starts at 4.6, its tip is at 6.36 and the
        // result is at 7.46.
        return tip + new Vector3(0, 1.1f, 0);
    }

    /// <summary>A straight curtain wall with a walkway and merlons.</summary>
    public static void Wall(MeshBuilder b, Vector3 from, Vector3 to, float height, float thickness)
    {
        var dir = to - from;
        float length = dir.Length();
        // With X before Z in Atan2, the yaw turns the local z axis along the wall: a wall running
        // toward +x gets 90 degrees. Only the horizontal direction counts, so both ends should be
        // at the same height.
        float yaw = MathF.Atan2(dir.X, dir.Z) * Rotations.Rad2Deg;
        // The frame's origin is the middle of the wall, so everything below runs from -length / 2
        // to length / 2 along z.
        b.Push((from + to) / 2f, yaw);
        // The shadow is given half sizes, unlike the blocks, which take full ones; that is why the
        // length is halved here.
        b.ContactShadow(Vector3.Zero, thickness * 1.4f, length / 2f + thickness * 0.4f);
        b.Block(Vector3.Zero, new Vector3(thickness, height, length), KingdomPalette.Stone, KingdomPalette.StoneLight);
        b.Block(Vector3.Zero, new Vector3(thickness + 0.3f, 0.5f, length), KingdomPalette.StoneDark);
        // Rounding down keeps the merlons at least 1.1 apart, so the 0.6 long blocks leave gaps of
        // at least 0.5. A wall 10 long gets 9 of them, about 1.11 apart. A wall shorter than 1.1
        // gets none, and the loop that divides by this count is then not entered.
        int merlons = (int)(length / 1.1f);
        for (int i = 0; i < merlons; i++)
        {
            float z = -length / 2f + (i + 0.5f) * length / merlons;
            // Moving in by 0.2, half the merlon's width, sets its outer face flush with the wall.
            // The two rows leave a walkway of thickness - 0.8 between them.
            b.Block(new Vector3(-thickness / 2f + 0.2f, height, z), new Vector3(0.4f, 0.55f, 0.6f), KingdomPalette.Stone, KingdomPalette.StoneLight);
            b.Block(new Vector3(thickness / 2f - 0.2f, height, z), new Vector3(0.4f, 0.55f, 0.6f), KingdomPalette.Stone, KingdomPalette.StoneLight);
        }
        b.Pop();
    }

    /// <summary>A gatehouse across the wall line at its origin, the passage along z.</summary>
    public static void Gatehouse(MeshBuilder b, Vector3 at, float wallHeight, Color roof)
    {
        // Only the position is pushed, with no turn, so the gatehouse always faces -z and suits a
        // wall line running along x.
        b.Push(at);
        b.ContactShadow(Vector3.Zero, 4.2f, 2.4f);
        b.Block(new Vector3(-2.1f, 0, 0), new Vector3(1.8f, wallHeight + 1.5f, 3f), KingdomPalette.Stone, KingdomPalette.StoneLight);
        b.Block(new Vector3(2.1f, 0, 0), new Vector3(1.8f, wallHeight + 1.5f, 3f), KingdomPalette.Stone, KingdomPalette.StoneLight);
        // This block fills the 2.4 between the two side towers and ends level with their tops. For
        // a wall height of 5 it spans 3.8 to 6.5, leaving an opening 3.8 high; the wall height
        // must exceed 1.2 for there to be an opening at all.
        b.Block(new Vector3(0, wallHeight - 1.2f, 0), new Vector3(2.4f, 2.7f, 3f), KingdomPalette.Stone, KingdomPalette.StoneLight);
        b.Block(new Vector3(0, 0, 0.6f), new Vector3(2.4f, wallHeight - 1.2f, 0.3f), KingdomPalette.WoodDark);
        // The bars reach from z = 0.34 to 0.46 and so stand out in front of the door, whose front
        // face is at 0.45.
        for (int i = -1; i <= 1; i++) b.Block(new Vector3(i * 0.7f, 0, 0.4f), new Vector3(0.12f, wallHeight - 1.2f, 0.12f), KingdomPalette.Charcoal);
        b.SolidGableRoof(new Vector3(-2.1f, wallHeight + 1.5f, 0), 2.0f, 3.2f, 1.6f, roof, KingdomPalette.Stone);
        b.SolidGableRoof(new Vector3(2.1f, wallHeight + 1.5f, 0), 2.0f, 3.2f, 1.6f, roof, KingdomPalette.Stone);
        b.BoxAround(new Vector3(0, wallHeight + 0.2f, -1.55f), new Vector3(1.4f, 1.0f, 0.1f), KingdomPalette.Royal);
        // The gold emblem lies slightly further forward than the blue panel, which ends at z =
        // -1.6; at the same depth the two faces would flicker against each other.
        b.BoxAround(new Vector3(0, wallHeight + 0.2f, -1.61f), new Vector3(0.5f, 0.5f, 0.05f), KingdomPalette.Gold);
        b.Pop();
    }

    /// <summary>The keep: a tall square hall with corner turrets and a hip roof.</summary>
    public static void Keep(MeshBuilder b, Vector3 at, float size, float height, Color roof)
    {
        b.Push(at);
        b.ContactShadow(Vector3.Zero, size * 0.8f, size * 0.8f);
        b.Block(Vector3.Zero, new Vector3(size, height, size), KingdomPalette.StoneLight, KingdomPalette.Stone);
        b.Block(Vector3.Zero, new Vector3(size + 0.4f, 0.8f, size + 0.4f), KingdomPalette.StoneDark);
        b.Block(new Vector3(0, height, 0), new Vector3(size + 0.5f, 0.4f, size + 0.5f), KingdomPalette.Stone);
        // The roof starts at height + 0.4, on top of the parapet slab, and scales with the size in
        // all three directions.
        b.Pyramid(new Vector3(0, height + 0.4f, 0), size * 0.9f, size * 0.9f, size * 0.7f, roof);
        float h = size / 2f;
        foreach (var (x, z) in new[] { (-h, -h), (h, -h), (-h, h), (h, h) })
        {
            // Each turret hangs on a corner from 1.5 below the wall top to 1.1 above it, which is
            // exactly where its cone begins.
            b.Cylinder(new Vector3(x, height - 1.5f, z), 0.8f, 2.6f, 8, KingdomPalette.Stone, KingdomPalette.StoneLight);
            b.Cone(new Vector3(x, height + 1.1f, z), 1.05f, 1.8f, 8, roof, 22 * Rotations.Deg2Rad);
        }
        for (int i = -1; i <= 1; i++)
        {
            // The windows stay 1.8 apart whatever the size. The outer lintels reach 2.2 from the
            // middle, so the keep must be at least 4.4 wide for them to stay on the front wall.
            b.BoxAround(new Vector3(i * 1.8f, height * 0.62f, -h - 0.02f), new Vector3(0.6f, 1.2f, 0.1f), KingdomPalette.Charcoal);
            b.BoxAround(new Vector3(i * 1.8f, height * 0.62f + 0.7f, -h - 0.03f), new Vector3(0.8f, 0.2f, 0.12f), KingdomPalette.StoneDark);
        }
        b.Block(new Vector3(0, 0, -h - 0.05f), new Vector3(1.6f, 2.4f, 0.2f), KingdomPalette.WoodDark);
        b.Pop();
    }

    // ---- kingdom buildings built in the tutorial -----------------------------------------------------

    /// <summary>The barracks: a long timber-framed hall with a red roof, a weapon rack and a practice dummy.</summary>
    public static void Barracks(MeshBuilder b)
    {
        b.ContactShadow(Vector3.Zero, 5.6f, 3.4f);
        b.Block(Vector3.Zero, new Vector3(7.4f, 0.35f, 4.6f), KingdomPalette.StoneDark, KingdomPalette.Stone);
        // The hall spans 0.35 to 2.95: it stands on the plinth and carries the roof, so a change
        // of its height must also move the roof and the posts.
        b.Block(new Vector3(0, 0.35f, 0), new Vector3(7f, 2.6f, 4.2f), KingdomPalette.Plaster);
        for (int i = -2; i <= 2; i++)
        {
            // The posts are centred at 1.65 and 2.6 high, matching the hall's 0.35 to 2.95. They
            // are sunk 0.02 into the wall and stand out 0.06, so their faces do not coincide with
            // it.
            b.BoxAround(new Vector3(i * 1.7f, 1.65f, -2.12f), new Vector3(0.2f, 2.6f, 0.08f), KingdomPalette.WoodDark);
            b.BoxAround(new Vector3(i * 1.7f, 1.65f, 2.12f), new Vector3(0.2f, 2.6f, 0.08f), KingdomPalette.WoodDark);
        }
        b.BoxAround(new Vector3(0, 2.1f, -2.13f), new Vector3(7f, 0.18f, 0.08f), KingdomPalette.WoodDark);
        b.SolidGableRoof(new Vector3(0, 2.95f, 0), 7.8f, 5.0f, 2.0f, KingdomPalette.RoofRed, KingdomPalette.Plaster);
        b.Block(new Vector3(0, 0.35f, -2.16f), new Vector3(1.2f, 1.7f, 0.1f), KingdomPalette.Wood);
        // 2.55 is midway between the posts at 1.7 and 3.4, so each window sits clear of the
        // timber.
        foreach (var x in new[] { -2.55f, 2.55f })
            b.BoxAround(new Vector3(x, 1.45f, -2.15f), new Vector3(0.8f, 0.7f, 0.08f), KingdomPalette.Charcoal);
        // Shield emblem over the door.
        b.BoxAround(new Vector3(0, 2.55f, -2.2f), new Vector3(0.7f, 0.8f, 0.08f), KingdomPalette.Royal);
        // The gold bar is set 0.05 nearer the front than the shield so that it shows on top of it.
        b.BoxAround(new Vector3(0, 2.55f, -2.25f), new Vector3(0.2f, 0.5f, 0.05f), KingdomPalette.Gold);
        // Weapon rack.
        b.Block(new Vector3(-4.4f, 0, -1.2f), new Vector3(0.15f, 1.3f, 0.15f), KingdomPalette.Wood);
        b.Block(new Vector3(-4.4f, 0, 0.6f), new Vector3(0.15f, 1.3f, 0.15f), KingdomPalette.Wood);
        // The rail runs from z = -1.3 to 0.7, just past the two uprights at -1.2 and 0.6.
        b.BoxAround(new Vector3(-4.4f, 1.1f, -0.3f), new Vector3(0.12f, 0.12f, 2.0f), KingdomPalette.WoodDark);
        for (int i = 0; i < 3; i++)
            b.BoxAround(new Vector3(-4.45f, 0.8f, -0.9f + i * 0.6f), new Vector3(0.06f, 1.5f, 0.06f), KingdomPalette.Steel);
        // Practice dummy.
        b.Block(new Vector3(4.6f, 0, -1.0f), new Vector3(0.14f, 1.7f, 0.14f), KingdomPalette.Wood);
        b.BoxAround(new Vector3(4.6f, 1.3f, -1.0f), new Vector3(0.9f, 0.12f, 0.12f), KingdomPalette.Wood);
        b.Cylinder(new Vector3(4.6f, 0.8f, -1.0f), 0.3f, 0.7f, 6, KingdomPalette.Thatch);
        b.Cylinder(new Vector3(4.6f, 1.5f, -1.0f), 0.2f, 0.35f, 6, KingdomPalette.Thatch, KingdomPalette.Thatch);
    }

    /// <summary>The storage: a stone treasury with a slate roof, barrels, crates and a heap of gold.</summary>
    public static void Storage(MeshBuilder b)
    {
        b.ContactShadow(Vector3.Zero, 4.2f, 3.8f);
        b.Block(Vector3.Zero, new Vector3(5.4f, 0.3f, 5.0f), KingdomPalette.StoneDark, KingdomPalette.Stone);
        b.Block(new Vector3(0, 0.3f, 0), new Vector3(5f, 3.0f, 4.6f), KingdomPalette.Stone, KingdomPalette.StoneLight);
        b.Block(new Vector3(0, 3.3f, 0), new Vector3(5.3f, 0.3f, 4.9f), KingdomPalette.StoneDark);
        // The roof rests at 3.6, the sum of the 0.3 plinth, the 3.0 walls and the 0.3 cornice, and
        // overhangs the cornice by 0.15 on each side.
        b.Pyramid(new Vector3(0, 3.6f, 0), 5.6f, 5.2f, 2.4f, KingdomPalette.RoofSlate);
        b.Block(new Vector3(0, 0.3f, -2.35f), new Vector3(1.6f, 2.0f, 0.14f), KingdomPalette.WoodDark);
        b.BoxAround(new Vector3(0, 1.3f, -2.44f), new Vector3(1.7f, 0.14f, 0.06f), KingdomPalette.SteelDark);
        b.BoxAround(new Vector3(0, 2.75f, -2.36f), new Vector3(0.9f, 0.5f, 0.1f), KingdomPalette.Gold);
        // Barrels and crates.
        foreach (var (x, z) in new[] { (-3.3f, -1.4f), (-3.4f, -0.3f), (-2.9f, -2.3f) })
        {
            // A barrel is two tapered halves meeting at their widest, 0.48, which gives it a
            // belly. The lower half gets no second colour, since its top is covered by the upper
            // half.
            b.Cylinder(new Vector3(x, 0, z), 0.4f, 0.5f, 8, KingdomPalette.Wood, null, topRadius: 0.48f);
            b.Cylinder(new Vector3(x, 0.5f, z), 0.48f, 0.5f, 8, KingdomPalette.Wood, KingdomPalette.WoodLight, topRadius: 0.4f);
        }
        b.Block(new Vector3(3.3f, 0, -1.5f), new Vector3(0.9f, 0.9f, 0.9f), KingdomPalette.WoodLight, KingdomPalette.Wood);
        // This crate's base of 0.9 is the height of the crate beneath, so the two must change
        // together.
        b.Block(new Vector3(3.2f, 0.9f, -1.4f), new Vector3(0.7f, 0.7f, 0.7f), KingdomPalette.WoodLight, KingdomPalette.Wood);
        b.Block(new Vector3(3.4f, 0, -0.3f), new Vector3(0.8f, 0.7f, 0.8f), KingdomPalette.WoodLight, KingdomPalette.Wood);
        // Gold heap.
        b.Cone(new Vector3(1.9f, 0.3f, -2.9f), 0.7f, 0.6f, 7, KingdomPalette.Gold);
        b.Cone(new Vector3(1.4f, 0.3f, -3.1f), 0.4f, 0.35f, 6, KingdomPalette.Gold * 1.1f);
    }

    /// <summary>A cottage: plaster walls, a thatched roof, a chimney and a little garden fence.</summary>
    public static void House(MeshBuilder b)
    {
        b.ContactShadow(Vector3.Zero, 3.3f, 2.9f);
        b.Block(Vector3.Zero, new Vector3(4.4f, 0.25f, 3.8f), KingdomPalette.StoneDark, KingdomPalette.Stone);
        b.Block(new Vector3(0, 0.25f, 0), new Vector3(4f, 2.3f, 3.4f), KingdomPalette.Plaster);
        b.SolidGableRoof(new Vector3(0, 2.55f, 0), 4.8f, 4.4f, 2.1f, KingdomPalette.Thatch, KingdomPalette.Plaster);
        // The chimney starts at 2.9, inside the roof that begins at 2.55, so the slope leaves no
        // gap at its foot.
        b.Block(new Vector3(1.2f, 2.9f, 0.6f), new Vector3(0.6f, 1.6f, 0.6f), KingdomPalette.StoneDark, KingdomPalette.Charcoal);
        b.Block(new Vector3(-0.6f, 0.25f, -1.72f), new Vector3(0.9f, 1.6f, 0.1f), KingdomPalette.Wood);
        b.BoxAround(new Vector3(0.9f, 1.45f, -1.72f), new Vector3(0.8f, 0.7f, 0.08f), Color.FromHex(0x9BD3F0));
        // The two window bars cross at the pane's centre and lie 0.05 in front of it, otherwise
        // the glass would hide them.
        b.BoxAround(new Vector3(0.9f, 1.45f, -1.77f), new Vector3(0.9f, 0.1f, 0.06f), KingdomPalette.WoodDark);
        b.BoxAround(new Vector3(0.9f, 1.45f, -1.77f), new Vector3(0.1f, 0.8f, 0.06f), KingdomPalette.WoodDark);
        // Flower box and a garden.
        b.BoxAround(new Vector3(0.9f, 1.02f, -1.85f), new Vector3(0.9f, 0.2f, 0.22f), KingdomPalette.WoodDark);
        // Four flowers, 0.2 apart from x = 0.6 to 1.2, are centred on the window at 0.9; even ones
        // are red and odd ones gold.
        for (int i = 0; i < 4; i++) b.BoxAround(new Vector3(0.6f + i * 0.2f, 1.18f, -1.88f), new Vector3(0.14f, 0.14f, 0.14f), i % 2 == 0 ? KingdomPalette.RoofRed : KingdomPalette.Gold);
        Props.Fence(b, new Vector3(-2.6f, 0, -2.6f), new Vector3(2.6f, 0, -2.6f), KingdomPalette.WoodLight);
        Props.Bush(b, new Vector3(-1.9f, 0, -2.1f), 0.6f, 7);
    }

    /// <summary>A plot marker for a building still to come: a square of dirt with corner stakes.</summary>
    public static void Plot(MeshBuilder b, float width, float depth)
    {
        // The dirt is raised 0.02 so that it does not coincide with ground at height zero. The
        // corners are given in order around the edge; swapping two would fold the quad.
        b.UpQuad(new Vector3(-width / 2, 0.02f, -depth / 2), new Vector3(width / 2, 0.02f, -depth / 2), new Vector3(width / 2, 0.02f, depth / 2), new Vector3(-width / 2, 0.02f, depth / 2), KingdomPalette.DirtDark);
        // The pairs are signs that pick a corner, and are multiplied by half the width and half
        // the depth below.
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            b.Block(new Vector3(x * width / 2, 0, z * depth / 2), new Vector3(0.15f, 0.6f, 0.15f), KingdomPalette.WoodLight);
    }

    // ---- raid towns ---------------------------------------------------------------------------------

    /// <summary>How a town builds: its wall and roof colours.</summary>
    public readonly record struct TownStyle(Color Walls, Color Trim, Color Roof, Color Banner);

    /// <summary>Footprint (width = depth) of a raid building by its type.</summary>
    public static float Footprint(string type) => type switch { "small" => 3.2f, "medium" => 4.6f, _ => 6.4f };

    /// <summary>A small raid building: a hut with a steep roof.</summary>
    public static void SmallBuilding(MeshBuilder b, TownStyle s)
    {
        b.ContactShadow(Vector3.Zero, 2.5f, 2.4f);
        // The slab's 3.2 width equals the small type's footprint; the medium and large slabs are
        // 0.2 narrower than theirs. A slab that is resized should be kept in line with Footprint.
        b.Block(Vector3.Zero, new Vector3(3.2f, 0.2f, 3.0f), KingdomPalette.StoneDark);
        b.Block(new Vector3(0, 0.2f, 0), new Vector3(2.8f, 1.9f, 2.6f), s.Walls);
        b.SolidGableRoof(new Vector3(0, 2.1f, 0), 3.3f, 3.3f, 1.8f, s.Roof, s.Walls);
        b.Block(new Vector3(0, 0.2f, -1.32f), new Vector3(0.8f, 1.3f, 0.1f), s.Trim);
        b.BoxAround(new Vector3(0.95f, 1.3f, -1.32f), new Vector3(0.5f, 0.5f, 0.08f), KingdomPalette.Charcoal);
        b.Block(new Vector3(-1.6f, 0, -0.6f), new Vector3(0.5f, 0.5f, 0.5f), KingdomPalette.WoodLight, KingdomPalette.Wood);
    }

    /// <summary>A medium raid building: a two-storey house with a side tower.</summary>
    public static void MediumBuilding(MeshBuilder b, TownStyle s)
    {
        b.ContactShadow(Vector3.Zero, 3.4f, 3.1f);
        b.Block(Vector3.Zero, new Vector3(4.4f, 0.3f, 4.0f), KingdomPalette.StoneDark, KingdomPalette.Stone);
        b.Block(new Vector3(-0.4f, 0.3f, 0), new Vector3(3.2f, 1.6f, 3.4f), KingdomPalette.Stone);
        // The upper storey is 0.3 wider than the stone one, so it juts out 0.15 at each side. Both
        // are shifted 0.4 to the left to make room for the tower.
        b.Block(new Vector3(-0.4f, 1.9f, 0), new Vector3(3.5f, 1.5f, 3.6f), s.Walls);
        for (int i = -1; i <= 1; i++) b.BoxAround(new Vector3(-0.4f + i * 1.2f, 2.65f, -1.82f), new Vector3(0.16f, 1.5f, 0.06f), s.Trim);
        b.SolidGableRoof(new Vector3(-0.4f, 3.4f, 0), 3.9f, 4.1f, 1.7f, s.Roof, s.Walls);
        b.Block(new Vector3(-0.4f, 0.3f, -1.72f), new Vector3(0.9f, 1.3f, 0.1f), KingdomPalette.WoodDark);
        // The tower stands on the plinth, partly sunk into the house's right side, so no gap shows
        // between them. The returned top point is not needed here.
        Tower(b, new Vector3(1.5f, 0.3f, -0.6f), 0.8f, 3.8f, s.Roof);
    }

    /// <summary>A large raid building: a stone hall with turrets and a tall roof.</summary>
    public static void LargeBuilding(MeshBuilder b, TownStyle s)
    {
        b.ContactShadow(Vector3.Zero, 4.7f, 4.4f);
        b.Block(Vector3.Zero, new Vector3(6.2f, 0.4f, 5.8f), KingdomPalette.StoneDark, KingdomPalette.Stone);
        b.Block(new Vector3(0, 0.4f, 0), new Vector3(5.4f, 3.2f, 5.0f), KingdomPalette.StoneLight, KingdomPalette.Stone);
        // The upper storey is 0.8 smaller than the hall below in both directions, which leaves a
        // ledge 0.4 wide all round. It ends at 5.4, where the roof begins.
        b.Block(new Vector3(0, 3.6f, 0), new Vector3(4.6f, 1.8f, 4.2f), s.Walls);
        b.Pyramid(new Vector3(0, 5.4f, 0), 5.2f, 4.8f, 3.0f, s.Roof);
        foreach (var (x, z) in new[] { (-2.7f, -2.5f), (2.7f, -2.5f), (-2.7f, 2.5f), (2.7f, 2.5f) })
        {
            // The turrets start on the plinth at 0.4 and end at 4.7, where their cones begin, so
            // they rise above the hall but stay below the main roof.
            b.Cylinder(new Vector3(x, 0.4f, z), 0.7f, 4.3f, 8, KingdomPalette.Stone, KingdomPalette.StoneLight);
            b.Cone(new Vector3(x, 4.7f, z), 0.95f, 1.7f, 8, s.Roof, 22 * Rotations.Deg2Rad);
        }
        b.Block(new Vector3(0, 0.4f, -2.55f), new Vector3(1.5f, 2.2f, 0.15f), KingdomPalette.WoodDark);
        b.BoxAround(new Vector3(0, 3.0f, -2.56f), new Vector3(1.4f, 0.9f, 0.1f), s.Banner);
        foreach (var x in new[] { -1.6f, 1.6f })
            b.BoxAround(new Vector3(x, 2.0f, -2.53f), new Vector3(0.45f, 0.9f, 0.1f), KingdomPalette.Charcoal);
    }

    /// <summary>What is left of a building of that footprint: wall stubs, stones and charred beams.</summary>
    public static void Ruin(MeshBuilder b, float footprint, int seed)
    {
        float h = footprint / 2f;
        b.Block(Vector3.Zero, new Vector3(footprint, 0.2f, footprint * 0.94f), KingdomPalette.StoneDark, KingdomPalette.Ash);
        Props.Patch(b, Vector3.Zero, h * 0.9f, h * 0.8f, 9, KingdomPalette.Charcoal, seed, 0.22f);
        // The count grows with the footprint's whole part: 8 stubs for 3.2, 9 for 4.6 and 11 for
        // 6.4.
        int stubs = 5 + (int)footprint;
        for (int i = 0; i < stubs; i++)
        {
            // The stubs are spread evenly around the outline: the whole part of t is the side, 0
            // to 3, and the fraction becomes a position from -1 to 1 along it. With 8 stubs, i = 3
            // gives t = 1.5, the middle of side 1. As i stays below the count, t never reaches 4.
            float t = i / (float)stubs * 4f;
            int side = (int)t;
            float along = (t - side) * 2f - 1f;
            // The sides follow one another as front, right, back and left. The sign of along flips
            // on the last two so that the walk continues around the outline.
            var p = side switch
            {
                0 => new Vector3(along * h, 0.2f, -h * 0.85f),
                1 => new Vector3(h * 0.85f, 0.2f, along * h),
                2 => new Vector3(-along * h, 0.2f, h * 0.85f),
                _ => new Vector3(-h * 0.85f, 0.2f, -along * h),
            };
            // Larger buildings leave taller stubs: the factor is about 0.86 for a footprint of 3.2
            // and 1.11 for 6.4. Each random choice in this method uses its own range of indices
            // with the seed, such as i, i + 40 and i + 60; a new choice needs an unused range, or
            // it would repeat another's values.
            float height = ModelNoise.Range(seed, i, 0.2f, 1.3f) * (0.6f + footprint * 0.08f);
            b.Block(p, new Vector3(0.7f, height, 0.6f), ModelNoise.Unit(seed, i + 40) > 0.5f ? KingdomPalette.Stone : KingdomPalette.StoneDark, KingdomPalette.Ash);
        }
        for (int i = 0; i < 4; i++)
        {
            // The factor 0.6 keeps the beams' centres well inside the outline, since each beam is
            // itself 0.6 of the footprint long.
            var p = new Vector3(ModelNoise.Range(seed, i + 60, -h, h) * 0.6f, 0.35f, ModelNoise.Range(seed, i + 70, -h, h) * 0.6f);
            // Half a turn covers every direction, because a beam looks the same from both ends.
            // The last angle tilts it by up to 25 degrees either way, so the beams seem fallen
            // rather than laid flat.
            b.Push(p, ModelNoise.Range(seed, i + 80, 0, 180), null, ModelNoise.Range(seed, i + 90, -25, 25));
            b.BoxAround(Vector3.Zero, new Vector3(0.22f, 0.22f, footprint * 0.6f), KingdomPalette.Charcoal);
            b.Pop();
        }
        // Each stone is given seed + i, so the five do not share one seed.
        for (int i = 0; i < 5; i++)
            b.Rock(new Vector3(ModelNoise.Range(seed, i + 100, -h, h), 0.15f, ModelNoise.Range(seed, i + 110, -h, h)), 0.35f, KingdomPalette.StoneDark, seed + i);
    }
}
