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
        Reset(x, y, isWalkable, endLocation);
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

    // Lets a reused finder set a node up again without allocating a new one.
    internal void Reset(int x, int y, bool walkable, Vector2 endLocation)
    {
        _parentNode = null;
        location = new Vector2(x, y);
        isWalkable = walkable;
        G = 0f;
        H = GetTraversalCost(location, endLocation);
        State = NodeState.Untested;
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
    private static readonly (int dx, int dy)[] _neighbourOffsets =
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

    // The search runs on an explicit stack (one frame per node being expanded) because an open map
    // would otherwise recurse up to once per reachable cell. Each frame owns a slice of _candidates,
    // right after the slice of the frame below it.
    private struct Frame
    {
        public int next;
        public int end;
    }

    private Frame[] _frames = [];
    private Node[] _candidates = [];
    private float[] _candidateF = [];
    private bool _searched;

    // Troops search twice per walk in battle; one finder per thread is reused so that a search
    // allocates nothing once the buffers have grown to the map.
    [ThreadStatic] private static PathFinder? _shared;

    public PathFinder(SearchParameters searchParameters)
    {
        nodes = new Node[0, 0];
        _Prepare(searchParameters);
    }

    /// <summary>Runs the search; the result runs from the first step to the goal, empty on failure.</summary>
    public List<Vector2> FindPath()
    {
        var path = new List<Vector2>();
        _Run(path);
        return path;
    }

    /// <summary>
    /// Same search as <c>new PathFinder(searchParameters).FindPath()</c>, on a finder reused by the
    /// calling thread, writing into <paramref name="path"/> (cleared first). Returns whether a path was found.
    /// </summary>
    public static bool FindPath(SearchParameters searchParameters, List<Vector2> path)
    {
        var finder = _shared;
        if (finder is null)
            _shared = finder = new PathFinder(searchParameters);
        else
            finder._Prepare(searchParameters);
        return finder._Run(path);
    }

    /// <summary>The eight neighbours of a location, in the order the search tries them.</summary>
    public static Vector2[] GetAdjacentLocations(Vector2 fromLocation)
    {
        var locations = new Vector2[_neighbourOffsets.Length];
        for (int i = 0; i < locations.Length; i++)
            locations[i] = new Vector2(fromLocation.X + _neighbourOffsets[i].dx, fromLocation.Y + _neighbourOffsets[i].dy);
        return locations;
    }

    /// <summary>Length of a walk along the points (world units); the way to the first point is not counted.</summary>
    public static float GetDistanceAlongPath(IReadOnlyList<Vector3>? nodes)
    {
        if (nodes is null || nodes.Count < 2)
            return 0f;
        float distance = 0f;
        for (int i = 1; i < nodes.Count; i++)
            distance += Vector3.Distance(nodes[i - 1], nodes[i]);
        return distance;
    }

    [MemberNotNull(nameof(searchParameters))]
    private void _Prepare(SearchParameters parameters)
    {
        searchParameters = parameters;
        _InitializeNodes(parameters.map);
        startNode = _NodeAt(parameters.startLocation);
        endNode = _NodeAt(parameters.endLocation);
        if (startNode is not null)
            startNode.State = NodeState.Open;
        _searched = false;
    }

    private void _InitializeNodes(bool[,] map)
    {
        int mapWidth = map.GetLength(0);
        int mapHeight = map.GetLength(1);
        bool fresh = nodes.GetLength(0) != mapWidth || nodes.GetLength(1) != mapHeight;
        width = mapWidth;
        height = mapHeight;
        if (fresh)
        {
            nodes = new Node[width, height];
            // A frame per distinct node on the stack at most, each with up to eight candidates.
            int cells = width * height;
            _frames = new Frame[cells + 1];
            _candidates = new Node[(cells + 1) * _neighbourOffsets.Length];
            _candidateF = new float[_candidates.Length];
        }

        var end = searchParameters.endLocation;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (fresh)
                    nodes[x, y] = new Node(x, y, map[x, y], end);
                else
                    nodes[x, y].Reset(x, y, map[x, y], end);
            }
        }
    }

    // Locations are truncated toward zero to their cell; anything off the map has no node.
    private Node? _NodeAt(Vector2 location)
    {
        float x = MathF.Truncate(location.X);
        float y = MathF.Truncate(location.Y);
        if (!(x >= 0f && x < width && y >= 0f && y < height))
            return null;
        return nodes[(int)x, (int)y];
    }

    private bool _Run(List<Vector2> path)
    {
        path.Clear();
        if (_searched)
            _Prepare(searchParameters);
        _searched = true;
        if (startNode is null || endNode is null || !_Search(startNode, endNode))
            return false;

        for (var node = endNode; node.parentNode is not null; node = node.parentNode)
            path.Add(node.location);
        path.Reverse();
        return true;
    }

    // Depth-first: close the node, try its candidates cheapest first, succeed as soon as the goal
    // comes up as a candidate. A candidate closed meanwhile by a deeper branch is still expanded
    // again when its turn comes; only a re-priced node can be a candidate twice, so this does not
    // arise in practice either.
    private bool _Search(Node root, Node goal)
    {
        int top = 0;
        _frames[0] = new Frame { next = 0, end = _Expand(root, 0) };
        while (top >= 0)
        {
            ref var frame = ref _frames[top];
            if (frame.next == frame.end)
            {
                top--;
                continue;
            }

            var candidate = _candidates[frame.next++];
            if (candidate == goal)
                return true;
            int start = frame.end;
            _frames[++top] = new Frame { next = start, end = _Expand(candidate, start) };
        }
        return false;
    }

    // Closes fromNode and writes its walkable neighbours into _candidates from `start`, ordered by
    // ascending F with equal F kept in neighbour order. Returns the end of the slice.
    private int _Expand(Node fromNode, int start)
    {
        fromNode.State = NodeState.Closed;
        int fromX = (int)fromNode.location.X;
        int fromY = (int)fromNode.location.Y;
        int end = start;
        foreach (var (dx, dy) in _neighbourOffsets)
        {
            int x = fromX + dx;
            int y = fromY + dy;
            if (x < 0 || y < 0 || x >= width || y >= height)
                continue;
            var node = nodes[x, y];
            // A diagonal step is allowed even between two blocked cells touching at the corner.
            if (!node.isWalkable || node.State == NodeState.Closed)
                continue;
            if (node.State == NodeState.Open)
            {
                // Priced with the step to the node's present parent, not to fromNode. That parent
                // is still on the stack below fromNode and G grows up the stack, so in depth-first
                // order this never re-prices; it is kept as the rule the routes are defined by.
                if (!(fromNode.G + Node.GetTraversalCost(node.location, node.parentNode!.location) < node.G))
                    continue;
                node.parentNode = fromNode;
            }
            else
            {
                node.parentNode = fromNode;
                node.State = NodeState.Open;
            }

            // Insertion into the slice: a stable sort of at most eight nodes. Their F does not change
            // while the rest are collected, since each neighbour is a different node.
            float f = node.F;
            int i = end;
            while (i > start && _candidateF[i - 1] > f)
            {
                _candidates[i] = _candidates[i - 1];
                _candidateF[i] = _candidateF[i - 1];
                i--;
            }
            _candidates[i] = node;
            _candidateF[i] = f;
            end++;
        }
        return end;
    }
}
