using System.Numerics;

namespace Palisade.Platform;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. The world is left-handed:
/// x right, y up, z forward; rotations follow the usual convention of this layer (see <see cref="Rotations"/>).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // Kept until this transform or an ancestor moves, so that a deep object does not multiply up its
    // chain on every read.
    private Matrix4x4 _worldMatrix;
    private bool _worldMatrixStale = true;
    // Its inverse, for placing children by world position (a troop's every step), kept the same way;
    // only the few transforms that are asked get one, so a new object stays small.
    private sealed class KeptInverse
    {
        public Matrix4x4 Matrix;
        public bool Stale = true;
    }
    private KeptInverse? _worldToLocal;

    public readonly GameObject gameObject;
    public Transform? parent { get; private set; }

    /// <summary>Set whenever this transform or one of its ancestors moves; whoever reads it clears it.</summary>
    public bool hasChanged { get; set; } = true;

    internal Transform(GameObject owner) => gameObject = owner;

    public IReadOnlyList<Transform> Children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var worldPos = position;
        var worldRot = rotation;
        var oldParent = parent;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        gameObject.RefreshAncestorsActive();
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }
        MarkChanged();
        if (gameObject.IsUiNode || oldParent?.gameObject.IsUiNode == true || newParent?.gameObject.IsUiNode == true
            || (_children.Count > 0 && gameObject.World.Ui.HasCanvasWithin(this)))
            gameObject.World.Ui.Invalidate();
        if (gameObject.activeInHierarchy) gameObject.SetActive(true);
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkChanged(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkChanged(); InterfaceMoved(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkChanged(); InterfaceMoved(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch about x, yaw about y, roll about z).</summary>
    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => localRotation = Rotations.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.FromEuler(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention: scale, then rotate, then translate, then the parent's).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldMatrixStale)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _worldMatrix = parent == null ? local : local * parent.localToWorldMatrix;
                _worldMatrixStale = false;
            }
            return _worldMatrix;
        }
    }

    // World to local: the inverse of localToWorldMatrix.
    private Matrix4x4 WorldToLocal
    {
        get
        {
            var kept = _worldToLocal ??= new KeptInverse();
            if (kept.Stale)
            {
                Matrix4x4.Invert(localToWorldMatrix, out kept.Matrix);
                kept.Stale = false;
            }
            return kept.Matrix;
        }
    }

    public Vector3 position
    {
        get => parent == null ? _localPosition : Vector3.Transform(_localPosition, parent.localToWorldMatrix);
        set
        {
            if (parent == null) { localPosition = value; return; }
            localPosition = Vector3.Transform(value, parent.WorldToLocal);
        }
    }

    public Quaternion rotation
    {
        get => parent == null ? _localRotation : parent.rotation * _localRotation;
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>The product of the local scales up the hierarchy (rotation ignored).</summary>
    public Vector3 lossyScale => parent == null ? _localScale : _localScale * parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Turns the transform so that its forward axis points at the target (up stays world up).</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotations.LookRotation(dir);
    }

    public void Translate(Vector3 delta) => position += delta;

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search of the descendants by name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.gameObject.name == childName) return c;
            var found = c.FindDeep(childName);
            if (found != null) return found;
        }
        return null;
    }

    // An interface object's scale and turn are part of the layout.
    private void InterfaceMoved()
    {
        if (gameObject.IsUiNode) gameObject.World.Ui.Invalidate();
    }

    private void MarkChanged()
    {
        hasChanged = true;
        _worldMatrixStale = true;
        if (_worldToLocal != null) _worldToLocal.Stale = true;
        // A moving troop marks its whole drawing every step: no enumerator.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkChanged();
    }

    private void MarkWorldMatrixStale()
    {
        _worldMatrixStale = true;
        if (_worldToLocal != null) _worldToLocal.Stale = true;
        foreach (var c in _children) c.MarkWorldMatrixStale();
    }

    internal void DetachFromParent()
    {
        if (parent == null) return;
        parent._children.Remove(this);
        parent = null;
        gameObject.RefreshAncestorsActive();
        MarkWorldMatrixStale();
    }
}

/// <summary>Rotation helpers. Euler angles are degrees, applied roll (z) first, then pitch (x), then yaw (y).</summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float pitch, float yaw, float roll)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Deg2Rad);
        return qy * qx * qz;
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler's yaw-pitch-roll order.
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Normalize(pitch * Rad2Deg), Normalize(yaw * Rad2Deg), Normalize(roll * Rad2Deg));
    }

    private static float Normalize(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    /// <summary>A rotation whose forward (+z) axis points along the direction, with world up kept up.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float yaw = MathF.Atan2(d.X, d.Z) * Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Rad2Deg;
        return FromEuler(pitch, yaw, 0f);
    }
}
