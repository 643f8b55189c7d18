/*
 * Checks the model kit through what it hands back: the mesh from Build, and the Triangles list
 * with its corners, groups, parts and flags. The solids test takes a name from Solids, lets
 * AddSolid put that shape into a fresh builder and return a point inside it, then judges the faces
 * against that point. The remaining tests build small models whose results can be worked out by
 * hand. Push and Pop work as a stack, and Part and Flags count for what is added after they are
 * set, so the order of calls is part of what is tested.
 */
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Tests.Platform;

/// <summary>The model kit: faces turned outward for the live light, placement through the transform stack, tags kept apart.</summary>
public class MeshBuilderTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>Each solid with a point inside it.</summary>
    public static TheoryData<string> Solids => new() { "box", "block", "frustum", "cone", "prism", "ball", "rock", "pyramid", "gable" };

    /// <summary>
    /// The returned point is in the solid's own coordinates, before a pushed placement, and must
    /// lie strictly inside: for the box it is the middle of its two corners. A new solid needs a
    /// name in Solids and a case here, since a name without a case throws.
    /// </summary>
    private static Vector3 AddSolid(MeshBuilder b, string solid)
    {
        switch (solid)
        {
            case "box": b.Box(new Vector3(-1f, 0f, -2f), new Vector3(3f, 1f, 0f), Grey, Color.white); return new Vector3(1f, 0.5f, -1f);
            case "block": b.Block(new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 3f), Grey); return new Vector3(2f, 2f, 0f);
            case "frustum": b.Cylinder(new Vector3(0f, 1f, 0f), 1f, 2f, 7, Grey, Color.white, topRadius: 0.4f, startAngle: 0.3f); return new Vector3(0f, 2f, 0f);
            case "cone": b.Cone(1f, 0f, 1f, 0.8f, 1.5f, 6, Grey, 0.2f); return new Vector3(1f, 0.4f, 1f);
            case "prism": b.Prism([new(0f, 0f), new(2f, 0f), new(2f, 1f), new(0f, 1.5f)], 0f, 1f, Grey); return new Vector3(1f, 0.5f, 0.6f);
            case "ball": b.Sphere(new Vector3(0f, 1f, 0f), new Vector3(1f, 0.6f, 1.2f), 5, 8, Grey); return new Vector3(0f, 1f, 0f);
            case "rock": b.Rock(Vector3.Zero, 1f, Grey, 7); return new Vector3(0f, 0.3f, 0f);
            case "pyramid": b.Pyramid(Vector3.Zero, 2f, 1f, 1.5f, Grey); return new Vector3(0f, 0.3f, 0f);
            case "gable": b.SolidGableRoof(Vector3.Zero, 3f, 2f, 1f, Grey, Color.white); return new Vector3(0f, 0.3f, 0f);
            default: throw new ArgumentException(solid);
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_face_of_a_solid_faces_away_from_its_inside_in_the_built_mesh_also_when_placed(string solid)
    {
        // The placement of the Push below written out by hand. System.Numerics uses row vectors,
        // so the left factor acts first: turn, then move.
        var place = Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(20f, 130f, 0f)) * Matrix4x4.CreateTranslation(5f, 1f, -3f);
        foreach (bool placed in new[] { false, true })
        {
            var b = new MeshBuilder();
            if (placed) b.Push(new Vector3(5f, 1f, -3f), 130f, pitchDegrees: 20f);
            var inside = AddSolid(b, solid);
            if (placed) inside = Vector3.Transform(inside, place);
            var mesh = b.Build(solid);

            Assert.NotEmpty(mesh.triangles);
            for (int t = 0; t < mesh.triangles.Length; t += 3)
            {
                var a = mesh.vertices[mesh.triangles[t]];
                var c = mesh.vertices[mesh.triangles[t + 1]];
                var d = mesh.vertices[mesh.triangles[t + 2]];
                var front = mesh.normals![mesh.triangles[t]];
                // From the inside point to the middle of a face is an outward direction, so an
                // outward normal gives a positive product. This needs shapes whose faces can all
                // be seen from that point.
                Assert.True(Vector3.Dot(front, (a + c + d) / 3f - inside) > 0f, $"{solid} (placed: {placed}): face {t / 3} looks inward");
                // Both vectors have length one, so a product near 1 means that the corner order,
                // by the right-hand rule, gives the same direction as the stored normal.
                Assert.True(Vector3.Dot(front, Vector3.Normalize(Vector3.Cross(c - a, d - a))) > 0.999f, $"{solid}: normal and winding disagree");
            }
        }
    }

    private static Vector3[] Corners(MeshTriangle t) => new[] { t.A, t.B, t.C };

    [Fact]
    public void Nested_placements_apply_the_inner_one_first_and_pop_back_to_the_outer()
    {
        var b = new MeshBuilder();
        b.Push(new Vector3(1f, 0f, 0f));
        // The corner at x = 1 is doubled to 2 and then moved to 3. Applied the other way round, it
        // would be moved to 2 and doubled to 4.
        b.Push(Vector3.Zero, scale: new Vector3(2f, 2f, 2f));
        b.Triangle(Vector3.UnitX, Vector3.UnitY, Vector3.Zero, Grey);
        b.Pop();
        b.Triangle(Vector3.UnitX, Vector3.UnitY, Vector3.Zero, Grey);
        b.Pop();
        b.Triangle(Vector3.UnitX, Vector3.UnitY, Vector3.Zero, Grey);

        Assert.Equal(new[] { new Vector3(3f, 0f, 0f), new Vector3(1f, 2f, 0f), new Vector3(1f, 0f, 0f) }, Corners(b.Triangles[0]));
        Assert.Equal(new[] { new Vector3(2f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, 0f, 0f) }, Corners(b.Triangles[1]));
        Assert.Equal(new[] { Vector3.UnitX, Vector3.UnitY, Vector3.Zero }, Corners(b.Triangles[2]));
    }

    [Fact]
    public void An_added_model_keeps_its_outline_groups_apart_from_every_other_copy_and_takes_on_the_flags_and_part()
    {
        var piece = new MeshBuilder { Part = 2 };
        piece.Box(Vector3.Zero, Vector3.One, Grey, flags: FaceFlags.Shiny);
        piece.Box(Vector3.One, new Vector3(2f, 2f, 2f), Grey);

        var m = new MeshBuilder();
        m.Box(new Vector3(5f, 0f, 0f), new Vector3(6f, 1f, 1f), Grey);
        m.Add(piece, MeshBuilder.Move(0f, 3f, 0f));
        m.Flags = FaceFlags.NoShadow;
        // Set only after the first copy went in, so that copy must keep the piece's part 2 while
        // the second one takes 7.
        m.Part = 7;
        m.Add(piece);

        var own = m.Triangles.Take(12).ToList();
        var first = m.Triangles.Skip(12).Take(24).ToList();
        var second = m.Triangles.Skip(36).ToList();
        Assert.Equal(24, second.Count);
        // One group per box: twelve faces each, and no two boxes share one.
        var groups = m.Triangles.GroupBy(t => t.Group).ToList();
        // One box of its own and two copies of a two-box piece: 1 + 2 + 2. Copies that kept the
        // piece's group numbers would fall together and give fewer groups.
        Assert.Equal(5, groups.Count);
        Assert.All(groups, g => Assert.Equal(12, g.Count()));

        Assert.All(first, t => Assert.Equal(2, t.Part));
        Assert.Equal(piece.Triangles.Select(t => t.Flags), first.Select(t => t.Flags));
        Assert.Equal(piece.Triangles.Select(t => t.A + new Vector3(0f, 3f, 0f)), first.Select(t => t.A));
        Assert.All(second, t => Assert.Equal(7, t.Part));
        Assert.Equal(piece.Triangles.Select(t => t.Flags | FaceFlags.NoShadow), second.Select(t => t.Flags));
        // Flags and Part set later must not reach back to triangles already in the model.
        Assert.All(own, t => Assert.Equal((0, FaceFlags.None), (t.Part, t.Flags)));
    }

    [Fact]
    public void A_built_mesh_leaves_out_faces_without_area_and_lists_every_face_with_its_own_vertices()
    {
        var b = new MeshBuilder();
        b.Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Grey, Color.white, Color.black);
        b.Triangle(Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX, Grey); // a line, no area
        b.Cylinder(Vector3.Zero, 1f, 0f, 6, Grey); // a flat cylinder: its sides have no area

        var mesh = b.Build("Flat");

        // A six-sided cap takes 6 - 2 = 4 triangles, so 1 + 2 * 4 = 9 faces are left once the line
        // and the flat sides are dropped.
        Assert.Equal(1 + 2 * 4, mesh.triangles.Length / 3); // the triangle and both six-sided caps
        // Indices that simply count up mean that no vertex is shared: nine faces use 27 vertices.
        Assert.Equal(Enumerable.Range(0, mesh.vertices.Length), mesh.triangles);
        Assert.Equal(new[] { Grey, Color.white, Color.black }, mesh.colors!.Take(3));
        Assert.Equal(mesh.vertices.Length, mesh.uv.Length);
    }
}
