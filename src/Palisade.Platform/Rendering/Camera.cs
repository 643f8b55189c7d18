using System.Numerics;

namespace Palisade.Platform;

/// <summary>
/// A camera looking along its transform's forward (+z) axis. Screen points are pixels with the origin
/// at the bottom-left, y up; the z of a screen point is the depth along the camera's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool orthographic = true;
    /// <summary>Half the height of the view, in world units (orthographic).</summary>
    public float orthographicSize = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);
    /// <summary>Cameras draw in rising depth; the main camera is the active one tagged "MainCamera" (or the first).</summary>
    public float depth;

    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in GameWorld.Current.Cameras)
            {
                if (c.IsRemoved || !c.gameObject.activeInHierarchy || !c.enabled) continue;
                if (c.gameObject.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public int pixelWidth => GameWorld.Current.ScreenWidth;
    public int pixelHeight => GameWorld.Current.ScreenHeight;
    public float aspect => pixelHeight <= 0 ? 1f : pixelWidth / (float)pixelHeight;

    /// <summary>World to camera space: x right, y up, z forward (depth).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var rot = Matrix4x4.CreateFromQuaternion(transform.rotation);
            var world = rot * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out var inverse);
            return inverse;
        }
    }

    /// <summary>Camera space to clip space as the drawing backends expect (x, y, z in -1..1 after division; near maps to -1).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                float h = orthographicSize, w = orthographicSize * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(fieldOfView * Rotations.Deg2Rad / 2f);
            return new Matrix4x4(
                t / aspect, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Vector3 WorldToCameraPoint(Vector3 world) => Vector3.Transform(world, worldToCameraMatrix);

    /// <summary>The screen pixel of a world point, with its depth along the view as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = WorldToCameraPoint(world);
        float w = pixelWidth, h = pixelHeight;
        if (orthographic)
        {
            float ppu = h / (2f * orthographicSize);
            return new Vector3(w / 2f + c.X * ppu, h / 2f + c.Y * ppu, c.Z);
        }
        float t = MathF.Tan(fieldOfView * Rotations.Deg2Rad / 2f);
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        float nx = c.X / (z * t * aspect), ny = c.Y / (z * t);
        return new Vector3(w / 2f * (1f + nx), h / 2f * (1f + ny), c.Z);
    }

    /// <summary>
    /// The screen box (pixels, origin bottom-left) around a rectangle lying in an object's x-y plane:
    /// <paramref name="localRect"/> is in that object's local units, placed by <paramref name="localToWorld"/>.
    /// </summary>
    public RectF ScreenBox(Matrix4x4 localToWorld, RectF localRect)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var corner in new[] { new Vector2(localRect.x, localRect.y), new Vector2(localRect.xMax, localRect.y), new Vector2(localRect.x, localRect.yMax), new Vector2(localRect.xMax, localRect.yMax) })
        {
            var p = WorldToScreenPoint(Vector3.Transform(new Vector3(corner, 0f), localToWorld));
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float w = pixelWidth, h = pixelHeight;
        var rot = transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        if (orthographic)
        {
            float upp = 2f * orthographicSize / h;
            var origin = transform.position + right * ((screen.X - w / 2f) * upp) + up * ((screen.Y - h / 2f) * upp);
            return new Ray(origin, forward);
        }
        float t = MathF.Tan(fieldOfView * Rotations.Deg2Rad / 2f);
        float nx = (screen.X - w / 2f) / (w / 2f), ny = (screen.Y - h / 2f) / (h / 2f);
        var dir = Vector3.Normalize(forward + right * (nx * t * aspect) + up * (ny * t));
        return new Ray(transform.position, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));
}
