using System.Numerics;
using Palisade.Platform;

namespace Palisade.Campaign;

/// <summary>Moves its object in straight lines through a list of waypoints, turning smoothly toward each; the route repeats.</summary>
public sealed class WaypointFollow2 : Behaviour
{
    public const int NodeCount = 69;

    /// <summary>World units per second.</summary>
    public float speed = 1f;
    public float rotateSpeed = 1f;
    public Quaternion Rot = Quaternion.Identity;
    public int cwaypoint;
    public int startNode;
    public int endNode = NodeCount;
    public int addition;
    public Transform?[] waypoint = new Transform?[NodeCount];

    /// <summary>Closer than this to a waypoint counts as there.</summary>
    public const float ArrivalDistance = 1f;

    protected override void LateUpdate()
    {
        if (cwaypoint < waypoint.Length)
        {
            var target = waypoint[cwaypoint];
            // An empty entry is passed over like a reached one.
            if (target == null || target.gameObject.IsDestroyed) cwaypoint++;
            else
            {
                var goal = target.position;
                var offset = goal - transform.position;
                if (offset.Length() < ArrivalDistance) cwaypoint++;
                else
                {
                    transform.position += Vector3.Normalize(offset) * speed * GameTime.deltaTime;
                    var toward = goal - transform.position;
                    if (toward.LengthSquared() > 1e-8f)
                    {
                        Rot = Rotations.LookRotation(toward);
                        transform.rotation = Quaternion.Slerp(transform.rotation, Rot, Math.Clamp(GameTime.deltaTime * rotateSpeed, 0f, 1f));
                    }
                }
            }
        }
        if (cwaypoint >= waypoint.Length) cwaypoint = 0;
    }

    /// <summary>
    /// Fills the route from the scene's "Node 0" to "Node 68": from <see cref="startNode"/> down to 0,
    /// then from 68 down to <see cref="startNode"/> + 1 starting at index <see cref="addition"/>.
    /// Entries beyond the route's length and missing nodes are reported and left out.
    /// </summary>
    public void FindWayPoints()
    {
        int index = 0;
        if (startNode >= 0)
        {
            for (int n = Math.Min(startNode, NodeCount - 1); n >= 0; n--) Put(index++, n);
            if (startNode > NodeCount - 2) return;
        }
        index = addition;
        for (int n = NodeCount - 1; n >= startNode + 1; n--) Put(index++, n);
    }

    private void Put(int index, int node)
    {
        if (index < 0 || index >= waypoint.Length)
        {
            Log.Error($"The route of '{name}' has no room for Node {node} at {index}.");
            return;
        }
        var found = GameObject.Find("Node " + node);
        if (found == null) Log.Error($"The route of '{name}' has no object named 'Node {node}'.");
        waypoint[index] = found?.transform;
    }
}
