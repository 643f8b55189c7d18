using System.Numerics;
using Palisade.ContentTool.Render;
using Palisade.Platform;
using static Palisade.ContentTool.Art.SpritePalette;

namespace Palisade.ContentTool.Art;

/// <summary>Trees and walls: the one-cell items.</summary>
public static class NatureModels
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A round, leafy oak.</summary>
    public static MeshBuilder Oak()
    {
        var m = new MeshBuilder();
        m.Cylinder(0.5f, 0, 0.5f, 0.12f, 0.75f, 6, Bark, null, 0.08f);
        m.Flags = FaceFlags.Soft;
        m.Sphere(V(0.5f, 1.05f, 0.5f), V(0.5f, 0.42f, 0.5f), 4, 8, Leaf, 0.12f, 11);
        m.Sphere(V(0.25f, 0.9f, 0.45f), V(0.3f, 0.28f, 0.3f), 3, 7, LeafDark, 0.12f, 12);
        m.Sphere(V(0.62f, 1.3f, 0.62f), V(0.32f, 0.28f, 0.32f), 3, 7, Leaf, 0.1f, 13);
        m.Sphere(V(0.45f, 0.95f, 0.22f), V(0.26f, 0.24f, 0.26f), 3, 7, Color.FromHex(0x6CC24E), 0.1f, 14);
        m.Flags = FaceFlags.None;
        return m;
    }

    /// <summary>A white birch: a slim spotted trunk under a loose crown of light leaves.</summary>
    public static MeshBuilder Birch()
    {
        var m = new MeshBuilder();
        m.Cylinder(0.5f, 0, 0.5f, 0.075f, 1.05f, 6, Color.FromHex(0xF1EEE6), null, 0.055f);
        for (int i = 0; i < 4; i++) m.Block(0.5f + (i % 2 == 0 ? -0.02f : 0.02f), 0.18f + i * 0.2f, 0.5f, 0.16f, 0.035f, 0.16f, Charcoal);
        var branch = new MeshBuilder().Block(0, 0, 0, 0.04f, 0.35f, 0.04f, Color.FromHex(0xE6E1D6));
        m.Add(branch, MeshBuilder.RotZ(0.7f) * MeshBuilder.Move(0.5f, 0.75f, 0.5f));
        m.Add(branch, MeshBuilder.RotX(-0.7f) * MeshBuilder.Move(0.5f, 0.8f, 0.5f));
        m.Flags = FaceFlags.Soft;
        m.Sphere(V(0.5f, 1.3f, 0.5f), V(0.36f, 0.34f, 0.36f), 4, 7, Color.FromHex(0x9BD255), 0.14f, 21);
        m.Sphere(V(0.28f, 1.05f, 0.52f), V(0.24f, 0.22f, 0.24f), 3, 6, Color.FromHex(0x86C24A), 0.12f, 22);
        m.Sphere(V(0.55f, 1.08f, 0.27f), V(0.24f, 0.22f, 0.24f), 3, 6, Color.FromHex(0xB4E06A), 0.12f, 23);
        m.Sphere(V(0.68f, 1.45f, 0.62f), V(0.22f, 0.2f, 0.22f), 3, 6, Color.FromHex(0xC8E878), 0.12f, 24);
        m.Flags = FaceFlags.None;
        return m;
    }

    /// <summary>A tall pine of stacked cones: the forest tree.</summary>
    public static MeshBuilder PineTree()
    {
        var m = new MeshBuilder();
        m.Cylinder(0.5f, 0, 0.5f, 0.1f, 0.45f, 6, Bark);
        m.Cone(0.5f, 0.3f, 0.5f, 0.5f, 0.75f, 8, PineDark, 0.2f);
        m.Cone(0.5f, 0.7f, 0.5f, 0.4f, 0.7f, 8, Pine, 0.5f);
        m.Cone(0.5f, 1.1f, 0.5f, 0.3f, 0.65f, 8, Color.FromHex(0x3AA05C), 0.1f);
        return m;
    }

    /// <summary>A stump, for a felled tree.</summary>
    public static MeshBuilder Stump()
    {
        var m = new MeshBuilder();
        m.Cylinder(0.5f, 0, 0.5f, 0.16f, 0.22f, 7, Bark, Color.FromHex(0xE2C08C));
        m.Sphere(V(0.3f, 0.02f, 0.65f), V(0.12f, 0.08f, 0.12f), 3, 5, LeafDark);
        return m;
    }

    public const float WallHeight = 0.62f;

    /// <summary>
    /// A wall piece: a stone post in the middle of the cell, and a joining stretch to the +x and/or +z
    /// neighbour. The neighbours' posts are added as model part 2, so that the stretch hides behind them and
    /// the renderer can leave them out.
    /// </summary>
    public static MeshBuilder WallPiece(bool towardX, bool towardZ, bool withNeighbourPosts)
    {
        var m = new MeshBuilder();
        WallPost(m, 0.5f, 0.5f);
        if (towardX) Stretch(m, true);
        if (towardZ) Stretch(m, false);
        if (withNeighbourPosts)
        {
            m.Part = 2;
            if (towardX) WallPost(m, 1.5f, 0.5f);
            if (towardZ) WallPost(m, 0.5f, 1.5f);
            m.Part = 0;
        }
        return m;
    }

    public static void WallPost(MeshBuilder m, float x, float z)
    {
        m.Block(x, 0, z, 0.46f, WallHeight, 0.46f, Stone, StoneLight);
        // Mortar courses on the faces the camera sees, so the post reads as built of blocks.
        foreach (var y in new[] { 0.2f, 0.41f })
        {
            m.Box(V(x - 0.235f, y, z - 0.235f), V(x + 0.235f, y + 0.025f, z - 0.225f), StoneDark);
            m.Box(V(x - 0.235f, y, z - 0.235f), V(x - 0.225f, y + 0.025f, z + 0.235f), StoneDark);
        }
        m.Box(V(x + 0.02f, 0.225f, z - 0.235f), V(x + 0.045f, 0.41f, z - 0.225f), StoneDark);
        m.Box(V(x - 0.235f, 0.02f, z - 0.06f), V(x - 0.225f, 0.2f, z - 0.035f), StoneDark);
        m.Box(V(x - 0.235f, 0.435f, z + 0.06f), V(x - 0.225f, WallHeight, z + 0.085f), StoneDark);
        m.Block(x, WallHeight, z, 0.54f, 0.1f, 0.54f, StoneDark, StoneLight);
        m.Block(x, WallHeight + 0.1f, z, 0.3f, 0.08f, 0.3f, Stone, StoneLight);
    }

    private static void Stretch(MeshBuilder m, bool alongX)
    {
        float h = WallHeight - 0.12f;
        if (alongX)
        {
            m.Box(V(0.7f, 0, 0.34f), V(1.3f, h, 0.66f), Stone, StoneLight);
            m.Box(V(0.7f, h, 0.3f), V(1.3f, h + 0.07f, 0.7f), StoneDark, StoneLight);
            m.Box(V(0.7f, 0.18f, 0.33f), V(1.3f, 0.21f, 0.67f), StoneDark);
        }
        else
        {
            m.Box(V(0.34f, 0, 0.7f), V(0.66f, h, 1.3f), Stone, StoneLight);
            m.Box(V(0.3f, h, 0.7f), V(0.7f, h + 0.07f, 1.3f), StoneDark, StoneLight);
            m.Box(V(0.33f, 0.18f, 0.7f), V(0.67f, 0.21f, 1.3f), StoneDark);
        }
    }
}
