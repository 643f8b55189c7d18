using System.Numerics;
using Palisade.Items;
using Palisade.Platform;

namespace Palisade.Input;

/// <summary>
/// Whether an item's picture covers a screen pixel, and where that picture lies in the drawing order.
/// The items' hit boxes are as tall as they are wide, so a low building's box reaches over the
/// building drawn behind it; the picture tells which of the boxes the ray met the player sees there.
/// </summary>
public static class ItemPicture
{
    /// <summary>
    /// True when one of the item's shown quads has an opaque texel (<see cref="Texture.IsOpaqueAt"/>) under the screen point; then
    /// <paramref name="renderQueue"/> and <paramref name="depth"/> (along the view) are those of the
    /// quad drawn last there: higher queues draw later, and within a queue the nearer quad.
    /// </summary>
    public static bool Covers(BaseItemScript item, Camera camera, Vector2 screen, out int renderQueue, out float depth)
    {
        renderQueue = int.MinValue;
        depth = float.PositiveInfinity;
        bool covered = false;
        if (!item.Exists() || !item.Renderer.Exists()) return false;
        foreach (var quad in item.Renderer.GetRenderQuads())
        {
            if (!quad.Exists() || !quad.gameObject.activeInHierarchy) continue;
            var material = quad.MeshRenderer.material;
            var mesh = quad.MeshFilter.mesh;
            if (material?.mainTexture == null || mesh == null || mesh.vertices.Length < 3 || mesh.uv.Length < 3) continue;
            var world = quad.transform.localToWorldMatrix;
            if (!_TexelUnder(camera, screen, world, mesh, material.mainTexture, out bool opaque) || !opaque) continue;

            int queue = material.renderQueue;
            float quadDepth = camera.WorldToCameraPoint(world.Translation).Z;
            if (!covered || queue > renderQueue || (queue == renderQueue && quadDepth < depth))
            {
                renderQueue = queue;
                depth = quadDepth;
            }
            covered = true;
        }
        return covered;
    }

    /// <summary>Adds the world corners of the item's shown quads, or its position when it shows none, to <paramref name="points"/>.</summary>
    public static void AddCorners(BaseItemScript item, List<Vector3> points)
    {
        if (!item.Exists()) return;
        int before = points.Count;
        if (item.Renderer.Exists())
        {
            foreach (var quad in item.Renderer.GetRenderQuads())
            {
                if (!quad.Exists() || !quad.gameObject.activeInHierarchy || quad.MeshFilter.mesh == null) continue;
                var world = quad.transform.localToWorldMatrix;
                foreach (var vertex in quad.MeshFilter.mesh.vertices) points.Add(Vector3.Transform(vertex, world));
            }
        }
        if (points.Count == before) points.Add(item.transform.position);
    }

    // The quad is the image of its first three corners' parallelogram; solving for the screen point
    // in those corners gives the texture coordinates at it.
    private static bool _TexelUnder(Camera camera, Vector2 screen, Matrix4x4 world, Mesh mesh, Texture texture, out bool opaque)
    {
        opaque = false;
        var s0 = _Screen(camera, Vector3.Transform(mesh.vertices[0], world));
        var s1 = _Screen(camera, Vector3.Transform(mesh.vertices[1], world));
        var s2 = _Screen(camera, Vector3.Transform(mesh.vertices[2], world));
        Vector2 e1 = s1 - s0, e2 = s2 - s0, d = screen - s0;
        float det = e1.X * e2.Y - e1.Y * e2.X;
        if (MathF.Abs(det) < 1e-6f) return false;
        float a = (d.X * e2.Y - d.Y * e2.X) / det;
        float b = (e1.X * d.Y - e1.Y * d.X) / det;
        if (a < 0f || a > 1f || b < 0f || b > 1f) return false;

        var uv = mesh.uv;
        var t = uv[0] + a * (uv[1] - uv[0]) + b * (uv[2] - uv[0]);
        int width = texture.Width, height = texture.Height;
        if (width <= 0 || height <= 0) return false;
        // Texture v runs up from the picture's bottom row; the pixels are stored from the top row.
        int column = Math.Clamp((int)(t.X * width), 0, width - 1);
        int row = Math.Clamp((int)((1f - t.Y) * height), 0, height - 1);
        opaque = texture.IsOpaqueAt(column, row);
        return true;
    }

    private static Vector2 _Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
