using System.Numerics;

namespace Palisade.Grid;

/// <summary>
/// The points of a path (world points, first step first, goal last) in storage that is kept from one
/// search to the next: a walker searches whenever it sets off, and a battle's troops set off often,
/// so a walker writes each new path over its old one instead of being handed a fresh array.
/// </summary>
public sealed class PathPoints
{
    private Vector3[] _points = new Vector3[32];

    public int Count { get; private set; }

    public Vector3 this[int index] => (uint)index < (uint)Count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<Vector3> AsSpan() => _points.AsSpan(0, Count);

    /// <summary>Length from the first point to the last, in cells; the way to the first point is not counted.</summary>
    public float GetDistanceAlongPath() => PathFinder.GetDistanceAlongPath(AsSpan());

    public Vector3[] ToArray() => AsSpan().ToArray();

    public void Clear() => Count = 0;

    public void Add(Vector3 point)
    {
        if (Count == _points.Length)
            Array.Resize(ref _points, _points.Length * 2);
        _points[Count++] = point;
    }

    /// <summary>Replaces the points with a copy of the given ones (none for an absent list).</summary>
    public void CopyFrom(ReadOnlySpan<Vector3> points)
    {
        Clear();
        foreach (var point in points)
            Add(point);
    }
}
