/*
 * Answers ray casts and reports trigger contacts; nothing here moves an object. PhysicsWorld keeps
 * the registered colliders and asks each participating one for its shape, worked out from its
 * transform at every call. Spheres have their own ray and overlap tests, while boxes and capsules
 * go through OrientedBox. Each ReportContacts call compares the pairs touching now with those kept
 * from the previous call, and tells the behaviours on both objects about the difference. Layer
 * names sit in a static list shared by all worlds in the process.
 */
using System.Numerics;

namespace Palisade.Platform;

/// <summary>A half-line in world space.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    /// <summary>
    /// The distance counts in lengths of the direction, so it is world units only for a unit
    /// direction: with (0, 0, 2) a distance of 3 lands 6 units away.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public struct RaycastHit
{
    public Vector3 point;
    public float distance;
    public Collider collider;
    /// <summary>
    /// Needs a collider, so read it only after a cast that hit; a miss leaves the struct at its
    /// default.
    /// </summary>
    public Transform transform => collider.transform;
}

/// <summary>Named collision layers (up to 32). Layer 0 is "Default".</summary>
public static class Layers
{
    private static readonly List<string> _names = new() { "Default" };

    /// <summary>
    /// Looking up an unknown name registers it and takes the next free index, so indices depend on
    /// the order of first use. Names are case-sensitive and are not removed, which keeps an index
    /// valid once given.
    /// </summary>
    public static int NameToLayer(string name)
    {
        lock (_names)
        {
            var index = _names.IndexOf(name);
            if (index >= 0) return index;
            // A mask is a 32-bit int with one bit per layer, so index 31 is the last that fits.
            if (_names.Count >= 32) throw new InvalidOperationException("No more than 32 layers.");
            _names.Add(name);
            return _names.Count - 1;
        }
    }

    public static string LayerToName(int layer)
    {
        lock (_names) return layer >= 0 && layer < _names.Count ? _names[layer] : "";
    }

    /// <summary>
    /// Goes through NameToLayer, so unknown names are registered here too. Names at indices 1 and 2
    /// give 2 | 4 = 6; no names give 0, which matches no layer.
    /// </summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= 1 << NameToLayer(n);
        return mask;
    }

    public const int Everything = ~0;
}

/// <summary>A volume on its object's layer that ray casts hit and that reports trigger contacts.</summary>
public abstract class Collider : Component
{
    public bool enabled = true;
    public bool isTrigger;

    /// <summary>
    /// A collider that stops participating but stays registered drops out of the next contact pass,
    /// so its contacts end with an exit report; Remove drops them without one.
    /// </summary>
    internal bool Participates => enabled && !IsRemoved && gameObject.activeInHierarchy;

    /// <summary>Distance along the ray to the first hit, or null; a volume without its own test is hit as its <see cref="WorldBox"/>.</summary>
    internal virtual float? Intersect(Ray ray)
    {
        var (c, half, rot) = WorldBox();
        return new OrientedBox(c, half, rot).Intersect(ray);
    }

    /// <summary>World-space oriented box that holds the volume (spheres give their bounding box).</summary>
    internal abstract (Vector3 center, Vector3 halfExtents, Quaternion rotation) WorldBox();

    /// <summary>
    /// Lets Touch pick the exact sphere tests; when this returns false the caller uses WorldBox
    /// instead.
    /// </summary>
    internal virtual bool IsSphere(out Vector3 center, out float radius)
    {
        center = default; radius = 0; return false;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override (Vector3, Vector3, Quaternion) WorldBox()
    {
        var scale = transform.lossyScale;
        // Abs keeps the half extents positive under a mirrored scale: size 2 at scale -3 gives 3.
        // A negative half extent would turn the slab and clamp ranges inside out.
        return (transform.TransformPoint(center), Vector3.Abs(size * scale) / 2f, transform.rotation);
    }
}

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    private float WorldRadius
    {
        // The largest axis scale wins, so the volume stays a sphere under uneven scaling: radius
        // 0.5 at scale (1, -4, 2) gives 2.
        get { var s = Vector3.Abs(transform.lossyScale); return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)); }
    }

    internal override bool IsSphere(out Vector3 c, out float r)
    {
        c = transform.TransformPoint(center); r = WorldRadius; return true;
    }

    internal override (Vector3, Vector3, Quaternion) WorldBox() =>
        (transform.TransformPoint(center), new Vector3(WorldRadius), Quaternion.Identity);

    /// <summary>
    /// Solves the ray-sphere quadratic with its leading term taken as 1, so the direction must be
    /// of unit length; PhysicsWorld normalises it first. Radius 0.5 seen from 5 units away: b = -5,
    /// cc = 24.75, disc = 0.25, t = 4.5.
    /// </summary>
    internal override float? Intersect(Ray ray)
    {
        IsSphere(out var c, out var r);
        var oc = ray.origin - c;
        float b = Vector3.Dot(oc, ray.direction);
        float cc = oc.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0) return null;
        float t = -b - MathF.Sqrt(disc);
        // A negative near root means the origin is inside or past the sphere. From inside, the far
        // root gives the exit point; if that is negative too, the sphere lies behind.
        if (t < 0) t = -b + MathF.Sqrt(disc);
        return t < 0 ? null : t;
    }
}

/// <summary>A capsule along its local y axis; treated as its bounding box for contacts and casts.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;

    internal override (Vector3, Vector3, Quaternion) WorldBox()
    {
        var s = Vector3.Abs(transform.lossyScale);
        // The height includes the round ends, so half of it is never taken below the radius:
        // radius 0.5 and height 0.6 give 0.5 before scaling.
        var half = new Vector3(radius * s.X, MathF.Max(height / 2f, radius) * s.Y, radius * s.Z);
        return (transform.TransformPoint(center), half, transform.rotation);
    }
}

internal readonly record struct OrientedBox(Vector3 Center, Vector3 Half, Quaternion Rotation)
{
    /// <summary>
    /// Slab test in the box's own space. Rotation keeps lengths, so the result is also the world
    /// distance for a unit direction. Half extent 1 seen from 5 units away gives 4 to 6 on that
    /// axis, and returns 4.
    /// </summary>
    public float? Intersect(Ray ray)
    {
        var inv = Quaternion.Inverse(Rotation);
        var o = Vector3.Transform(ray.origin - Center, inv);
        var d = Vector3.Transform(ray.direction, inv);
        // Starting at 0 cuts off what lies behind the origin, and makes a ray that starts inside
        // the box hit at distance 0, unlike a sphere.
        float tMin = 0f, tMax = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? Half.X : axis == 1 ? Half.Y : Half.Z;
            // A ray parallel to this pair of faces would divide by almost zero; it can hit only if
            // its origin already lies between them.
            if (MathF.Abs(da) < 1e-9f) { if (oa < -ha || oa > ha) return null; continue; }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1); tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        return tMin;
    }

    public Vector3[] Axes() => new[]
    {
        Vector3.Transform(Vector3.UnitX, Rotation), Vector3.Transform(Vector3.UnitY, Rotation), Vector3.Transform(Vector3.UnitZ, Rotation),
    };

    /// <summary>
    /// A point inside the box comes back as itself, up to rounding, so its distance is 0 and Touch
    /// counts a sphere centred there as touching.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var inv = Quaternion.Inverse(Rotation);
        var local = Vector3.Clamp(Vector3.Transform(p - Center, inv), -Half, Half);
        return Center + Vector3.Transform(local, Rotation);
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public bool Overlaps(OrientedBox other)
    {
        var a = Axes();
        var b = other.Axes();
        var t = other.Center - Center;
        // Room for 3 face axes of each box and 9 edge cross products.
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        foreach (var x in a) axes[n++] = x;
        foreach (var x in b) axes[n++] = x;
        foreach (var x in a)
            foreach (var y in b)
            {
                var c = Vector3.Cross(x, y);
                // Nearly parallel edges give a cross product too short to normalise reliably; the
                // face axes already cover that direction.
                if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
            }
        for (int i = 0; i < n; i++)
        {
            var axis = axes[i];
            float ra = Project(a, Half, axis), rb = Project(b, other.Half, axis);
            // One axis with a gap proves the boxes apart. The comparison is strict, so boxes that
            // just meet overlap: half extents 0.5 and 0.5 with centres 1 apart are not separated.
            if (MathF.Abs(Vector3.Dot(t, axis)) > ra + rb) return false;
        }
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis: a square of half extent 1 seen along its
    /// diagonal gives 0.707 + 0.707 = 1.414.
    /// </summary>
    private static float Project(Vector3[] axes, Vector3 half, Vector3 axis) =>
        half.X * MathF.Abs(Vector3.Dot(axes[0], axis)) + half.Y * MathF.Abs(Vector3.Dot(axes[1], axis)) + half.Z * MathF.Abs(Vector3.Dot(axes[2], axis));
}

/// <summary>Ray casts against colliders and trigger contacts between them.</summary>
public sealed class PhysicsWorld
{
    private readonly GameWorld _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    /// <summary>
    /// Pairs touching at the end of the last pass, each stored in the sequence Order gives, so that
    /// a lookup finds it whichever collider was tested first.
    /// </summary>
    private readonly HashSet<(Collider, Collider)> _touching = new();
    private readonly List<(Collider, Collider)> _ended = new();

    internal PhysicsWorld(GameWorld world) => _world = world;

    internal void Add(Collider c) => _colliders.Add(c);

    internal void Remove(Collider c)
    {
        _colliders.Remove(c);
        // Forgets the pairs without calling OnTriggerExit on either side.
        _touching.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }

    /// <summary>The nearest hit along the ray within maxDistance, on a layer of the mask, triggers included.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        hit = default;
        // Normalising a zero vector would give NaN, so a ray without direction is cast along +Z.
        var dir = ray.direction.LengthSquared() > 0 ? Vector3.Normalize(ray.direction) : Vector3.UnitZ;
        var r = new Ray(ray.origin, dir);
        float best = maxDistance;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (!c.Participates || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            var t = c.Intersect(r);
            // Best starts at maxDistance and shrinks with each hit, so one test serves both
            // limits. On equal distances the collider added later wins.
            if (t is null || t.Value > best) continue;
            best = t.Value;
            hit = new RaycastHit { point = r.GetPoint(t.Value), distance = t.Value, collider = c };
            found = true;
        }
        return found;
    }

    /// <summary>All hits along the ray, nearest first.</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        var dir = Vector3.Normalize(ray.direction);
        var r = new Ray(ray.origin, dir);
        var hits = new List<RaycastHit>();
        foreach (var c in _colliders)
        {
            if (!c.Participates || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            var t = c.Intersect(r);
            if (t is not null && t.Value <= maxDistance) hits.Add(new RaycastHit { point = r.GetPoint(t.Value), distance = t.Value, collider = c });
        }
        // The sort is not stable, so hits at equal distances come in no fixed order.
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return hits;
    }

    internal static bool Touch(Collider a, Collider b)
    {
        bool aSphere = a.IsSphere(out var ac, out var ar), bSphere = b.IsSphere(out var bc, out var br);
        if (aSphere && bSphere) return Vector3.DistanceSquared(ac, bc) <= (ar + br) * (ar + br);
        if (aSphere || bSphere)
        {
            var (sc, sr) = aSphere ? (ac, ar) : (bc, br);
            var box = aSphere ? b.WorldBox() : a.WorldBox();
            var ob = new OrientedBox(box.center, box.halfExtents, box.rotation);
            // Compares squared distances, which saves a root; a sphere that just reaches the box
            // counts as touching.
            return Vector3.DistanceSquared(ob.ClosestPoint(sc), sc) <= sr * sr;
        }
        var x = a.WorldBox();
        var y = b.WorldBox();
        return new OrientedBox(x.center, x.halfExtents, x.rotation).Overlaps(new OrientedBox(y.center, y.halfExtents, y.rotation));
    }

    /// <summary>Reports trigger contacts that began or ended since the last frame, once per entry and exit.</summary>
    internal void ReportContacts()
    {
        // Most frames have no trigger taking part and nothing touching: they allocate nothing.
        _triggers.Clear();
        foreach (var c in _colliders)
            if (c.isTrigger && c.Participates) _triggers.Add(c);
        // With pairs still stored the pass must go on even without triggers, or their exits would
        // go unreported.
        if (_triggers.Count == 0 && _touching.Count == 0) return;
        var triggers = _triggers.ToArray();
        var active = _colliders.Where(c => c.Participates).ToArray();
        var now = new HashSet<(Collider, Collider)>();
        foreach (var t in triggers)
            foreach (var other in active)
            {
                if (other == t || other.gameObject == t.gameObject) continue;
                // Trigger orders 64 and 128 meet twice in these loops; only the turn of 64 keeps
                // the pair. A plain collider is met from the trigger's side alone.
                if (other.isTrigger && other.CreationOrder() < t.CreationOrder()) continue; // each trigger pair once
                if (Touch(t, other)) now.Add(Order(t, other));
            }
        _ended.Clear();
        // Ended pairs are collected before any handler runs, since a handler that removes a
        // collider changes _touching.
        foreach (var pair in _touching)
            if (!now.Contains(pair)) _ended.Add(pair);
        foreach (var pair in now)
        {
            if (_touching.Contains(pair)) continue;
            Notify(pair.Item1, pair.Item2, enter: true);
            Notify(pair.Item2, pair.Item1, enter: true);
        }
        foreach (var pair in _ended)
        {
            Notify(pair.Item1, pair.Item2, enter: false);
            Notify(pair.Item2, pair.Item1, enter: false);
        }
        _touching.Clear();
        foreach (var p in now) _touching.Add(p);
    }

    private static (Collider, Collider) Order(Collider a, Collider b) => a.CreationOrder() <= b.CreationOrder() ? (a, b) : (b, a);

    private void Notify(Collider self, Collider other, bool enter)
    {
        // An earlier handler in this pass may have removed either collider; the remaining reports
        // for the pair are then dropped.
        if (self.IsRemoved || other.IsRemoved) return;
        // Loops over a copy, so handlers may add or remove components meanwhile.
        foreach (var b in self.gameObject.GetComponents<Behaviour>().ToArray())
        {
            if (!b.isActiveAndEnabled) continue;
            // A failing handler is logged and the remaining ones still run.
            try
            {
                if (enter) b.OnTriggerEnter(other); else b.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                _world.Log.Error($"Contact handler of {b.GetType().Name} on '{b.gameObject.name}' failed: {e}");
            }
        }
    }
}

internal static class ColliderOrder
{
    /// <summary>
    /// Sorts by object first, then by place in its component list: object 3, component 2 gives 194.
    /// Orders stay distinct while an object has no more than 64 components.
    /// </summary>
    public static long CreationOrder(this Collider c) => c.gameObject.CreationIndex * 64 + c.gameObject.Components.IndexOf(c);
}
