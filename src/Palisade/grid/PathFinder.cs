using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Palisade.Grid;

/// <summary>Search state of a node: only ever moves forward, Untested → Open → Closed.</summary>
public enum NodeState
{
    Untested = 0,
    Open = 1,
    Closed = 2,
}

/// <summary>Input of one path search. Locations are cells (x, y) of the map; map[x, y] true = walkable.</summary>
public sealed class SearchParameters
{
    public Vector2 startLocation;
    public Vector2 endLocation;
    public bool[,] map;

    public SearchParameters(Vector2 startLocation, Vector2 endLocation, bool[,] map)
    {
        this.startLocation = startLocation;
        this.endLocation = endLocation;
        this.map = map;
    }
}

/// <summary>One cell of the search.</summary>
public sealed class Node
{
    private Node? _parentNode;
    public Vector2 location;
    public bool isWalkable;
    /// <summary>Cost of the route from the start through the parents (cells).</summary>
    public float G;
    /// <summary>Straight-line distance to the goal (cells), fixed when the node is set up.</summary>
    public float H;
    public NodeState State;

    public Node(int x, int y, bool isWalkable, Vector2 endLocation)
    {
        location = new Vector2(x, y);
        this.isWalkable = isWalkable;
        H = GetTraversalCost(location, endLocation);
        State = NodeState.Untested;
    }

    public float F => G + H;

    /// <summary>Setting the parent also prices the route through it.</summary>
    public Node? parentNode
    {
        get => _parentNode;
        set
        {
            _parentNode = value;
            G = value is null ? 0f : value.G + GetTraversalCost(location, value.location);
        }
    }

    /// <summary>Euclidean step length: 1 straight, √2 diagonal.</summary>
    public static float GetTraversalCost(Vector2 location, Vector2 otherLocation)
    {
        float dx = otherLocation.X - location.X;
        float dy = otherLocation.Y - location.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // Copies a cell's outcome from the flat search without pricing the parent step again.
    internal void SetSearched(Node? parent, float g, NodeState state)
    {
        _parentNode = parent;
        G = g;
        State = state;
    }
}


/// <summary>
/// Best-first depth-first search over a walkability map: from each node the walkable neighbours are
/// tried cheapest estimated total first, backing up only when a branch is exhausted. Finds a path
/// whenever the goal is reachable, not always the shortest one.
/// </summary>
public sealed class PathFinder
{
    // Neighbour order decides which of two equally priced routes is taken; keep it fixed.
    internal static readonly (int dx, int dy)[] neighbourOffsets =
    [
        (-1, -1), (-1, 0), (-1, 1), (0, 1), (1, 1), (1, 0), (1, -1), (0, -1),
    ];

    public int width;
    public int height;
    public Node[,] nodes;
    /// <summary>Node of the start location; none when the start lies outside the map.</summary>
    public Node? startNode;
    /// <summary>Node of the goal; none when the goal lies outside the map.</summary>
    public Node? endNode;
    public SearchParameters searchParameters;

    // Troops search twice per walk in battle; one search per thread is reused so that a search
    // allocates nothing once its buffers have grown to the map.
    [ThreadStatic] private static GridSearch? _shared;

    private static GridSearch _Shared => _shared ??= new GridSearch();

    public PathFinder(SearchParameters searchParameters)
    {
        this.searchParameters = searchParameters;
        nodes = new Node[0, 0];
        _InitializeNodes();
    }

    /// <summary>
    /// Runs the search from fresh nodes, leaving every node as the search left it; the result runs
    /// from the first step to the goal, empty on failure.
    /// </summary>
    public List<Vector2> FindPath()
    {
        _InitializeNodes();
        var path = new List<Vector2>();
        if (startNode is null || endNode is null)
            return path;
        var search = _Shared;
        search.Run(searchParameters, path, giveUpEarly: false);
        search.CopyOutcome(nodes);
        return path;
    }

    /// <summary>
    /// Same path as <c>new PathFinder(searchParameters).FindPath()</c>, from the calling thread's
    /// reused search, written into <paramref name="path"/> (cleared first). A goal that cannot be
    /// reached is answered without searching. Returns whether a path was found.
    /// </summary>
    public static bool FindPath(SearchParameters searchParameters, List<Vector2> path) =>
        _Shared.Run(searchParameters, path, giveUpEarly: true);

    /// <summary>The eight neighbours of a location, in the order the search tries them.</summary>
    public static Vector2[] GetAdjacentLocations(Vector2 fromLocation)
    {
        var locations = new Vector2[neighbourOffsets.Length];
        for (int i = 0; i < locations.Length; i++)
            locations[i] = new Vector2(fromLocation.X + neighbourOffsets[i].dx, fromLocation.Y + neighbourOffsets[i].dy);
        return locations;
    }

    /// <summary>Length of a walk along the points (world units); the way to the first point is not counted.</summary>
    public static float GetDistanceAlongPath(ReadOnlySpan<Vector3> nodes)
    {
        if (nodes.Length < 2)
            return 0f;
        float distance = 0f;
        for (int i = 1; i < nodes.Length; i++)
            distance += Vector3.Distance(nodes[i - 1], nodes[i]);
        return distance;
    }

    /// <summary>
    /// The cell a location falls in, truncated toward zero; false when it lies outside a map of
    /// the given size (NaN included).
    /// </summary>
    internal static bool TryGetCell(Vector2 location, int width, int height, out int x, out int y)
    {
        float fx = MathF.Truncate(location.X);
        float fy = MathF.Truncate(location.Y);
        bool inside = fx >= 0f && fx < width && fy >= 0f && fy < height;
        x = inside ? (int)fx : -1;
        y = inside ? (int)fy : -1;
        return inside;
    }

    private void _InitializeNodes()
    {
        var map = searchParameters.map;
        var end = searchParameters.endLocation;
        width = map.GetLength(0);
        height = map.GetLength(1);
        if (nodes.GetLength(0) != width || nodes.GetLength(1) != height)
            nodes = new Node[width, height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                nodes[x, y] = new Node(x, y, map[x, y], end);
        startNode = TryGetCell(searchParameters.startLocation, width, height, out int sx, out int sy) ? nodes[sx, sy] : null;
        endNode = TryGetCell(searchParameters.endLocation, width, height, out int ex, out int ey) ? nodes[ex, ey] : null;
        if (startNode is not null)
            startNode.State = NodeState.Open;
    }
}
