using System.Numerics;
using System.Runtime.InteropServices;

namespace Palisade.Grid;

/// <summary>
/// The path search of <see cref="PathFinder"/> on flat per-cell arrays: a cell's search state is
/// valid only when stamped with the current search's generation, so starting a search clears
/// nothing, and the distance to the goal is worked out when a cell is first met. Cells are indexed
/// on the map with a blocked border one cell wide, so that a neighbour never needs a bounds test.
/// </summary>
internal sealed class GridSearch
{
    private static readonly float _diagonalStep = MathF.Sqrt(2f);

    // The search runs on an explicit stack (one frame per node being expanded) because an open map
    // would otherwise recurse up to once per reachable cell. Each frame owns a slice of _candidates,
    // right after the slice of the frame below it.
    private struct Frame
    {
        public int next;
        public int end;
    }

    // The ground's two maps and whatever else a caller searches; a map met again is only compared
    // with the copy kept of it.
    private readonly MapCells[] _maps = [new(), new(), new(), new()];
    private int _nextReplaced;
    private MapCells? _lastMap;

    private int _generation;
    private int[] _met = [];
    private int[] _closed = [];
    private int[] _parent = [];
    private float[] _g = [];
    private float[] _h = [];
    // Length of the step from each met cell to its present parent.
    private float[] _step = [];
    private Frame[] _frames = [];
    private int[] _candidates = [];
    private float[] _candidateF = [];
    private readonly int[] _offsets = new int[8];
    private readonly float[] _offsetSteps = new float[8];

    /// <summary>
    /// Searches the parameters' map, writing the path (first step to goal) into <paramref name="path"/>.
    /// With <paramref name="giveUpEarly"/> a goal the search could never reach (blocked, the start
    /// itself, or in another connected part of the map) fails at once, as the full search would
    /// after expanding every reachable cell.
    /// </summary>
    public bool Run(SearchParameters parameters, List<Vector2> path, bool giveUpEarly)
    {
        path.Clear();
        var map = _CellsOf(parameters.map);
        _lastMap = map;
        if (!PathFinder.TryGetCell(parameters.startLocation, map.width, map.height, out int sx, out int sy)
            || !PathFinder.TryGetCell(parameters.endLocation, map.width, map.height, out int ex, out int ey))
            return false;
        int start = map.IndexOf(sx, sy);
        int goal = map.IndexOf(ex, ey);
        _Prepare(map);
        if (giveUpEarly && !map.CanReach(start, goal))
            return false;
        if (!_Search(start, goal, parameters.endLocation, map))
            return false;

        for (int cell = goal; _parent[cell] >= 0; cell = _parent[cell])
            path.Add(map.LocationOf(cell));
        path.Reverse();
        return true;
    }

    /// <summary>Writes the last full search's outcome into freshly set up nodes of the same map.</summary>
    public void CopyOutcome(Node[,] nodes)
    {
        var map = _lastMap!;
        for (int x = 0; x < map.width; x++)
        {
            for (int y = 0; y < map.height; y++)
            {
                int cell = map.IndexOf(x, y);
                if (_met[cell] != _generation)
                    continue;
                int parent = _parent[cell];
                var parentNode = parent < 0 ? null : nodes[parent / map.stride - 1, parent % map.stride - 1];
                var state = _closed[cell] == _generation ? NodeState.Closed : NodeState.Open;
                nodes[x, y].SetSearched(parentNode, _g[cell], state);
            }
        }
    }

    private MapCells _CellsOf(bool[,] map)
    {
        foreach (var cells in _maps)
        {
            if (cells.map != map)
                continue;
            if (!cells.Matches(map))
                cells.Load(map);
            return cells;
        }
        var replaced = _maps[_nextReplaced];
        _nextReplaced = (_nextReplaced + 1) % _maps.Length;
        replaced.Load(map);
        return replaced;
    }

    private void _Prepare(MapCells map)
    {
        int size = map.walkable.Length;
        if (_met.Length < size)
        {
            _met = new int[size];
            _closed = new int[size];
            _parent = new int[size];
            _g = new float[size];
            _h = new float[size];
            _step = new float[size];
        }
        // A frame per distinct node on the stack at most, each with up to eight candidates.
        int frames = map.width * map.height + 1;
        if (_frames.Length < frames)
        {
            _frames = new Frame[frames];
            _candidates = new int[frames * _offsets.Length];
            _candidateF = new float[_candidates.Length];
        }
        for (int i = 0; i < _offsets.Length; i++)
        {
            var (dx, dy) = PathFinder.neighbourOffsets[i];
            _offsets[i] = dx * map.stride + dy;
            _offsetSteps[i] = dx != 0 && dy != 0 ? _diagonalStep : 1f;
        }
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_met);
            Array.Clear(_closed);
            _generation = 1;
        }
    }

    // Depth-first: close the node, try its candidates cheapest first, succeed as soon as the goal
    // comes up as a candidate. A candidate closed meanwhile by a deeper branch is still expanded
    // again when its turn comes; only a re-priced node can be a candidate twice, so this does not
    // arise in practice either.
    private bool _Search(int start, int goal, Vector2 end, MapCells map)
    {
        _met[start] = _generation;
        _parent[start] = -1;
        _g[start] = 0f;
        _step[start] = 0f;
        int top = 0;
        _frames[0] = new Frame { next = 0, end = _Expand(start, 0, end, map) };
        while (top >= 0)
        {
            ref var frame = ref _frames[top];
            if (frame.next == frame.end)
            {
                top--;
                continue;
            }

            int candidate = _candidates[frame.next++];
            if (candidate == goal)
                return true;
            int slice = frame.end;
            _frames[++top] = new Frame { next = slice, end = _Expand(candidate, slice, end, map) };
        }
        return false;
    }

    // Closes `from` and writes its walkable neighbours into _candidates from `slice`, ordered by
    // ascending F with equal F kept in neighbour order. Returns the end of the slice.
    private int _Expand(int from, int slice, Vector2 end, MapCells map)
    {
        int generation = _generation;
        _closed[from] = generation;
        float fromG = _g[from];
        var walkable = map.walkable;
        int last = slice;
        for (int k = 0; k < _offsets.Length; k++)
        {
            int cell = from + _offsets[k];
            // A diagonal step is allowed even between two blocked cells touching at the corner.
            if (!walkable[cell] || _closed[cell] == generation)
                continue;
            if (_met[cell] == generation)
            {
                // Priced with the step to the cell's present parent, not to `from`. That parent
                // is still on the stack below `from` and G grows up the stack, so in depth-first
                // order this never re-prices; it is kept as the rule the routes are defined by.
                if (!(fromG + _step[cell] < _g[cell]))
                    continue;
            }
            else
            {
                _met[cell] = generation;
                _h[cell] = map.DistanceTo(cell, end);
            }
            _parent[cell] = from;
            _step[cell] = _offsetSteps[k];
            _g[cell] = fromG + _offsetSteps[k];

            // Insertion into the slice: a stable sort of at most eight nodes. Their F does not change
            // while the rest are collected, since each neighbour is a different node.
            float f = _g[cell] + _h[cell];
            int i = last;
            while (i > slice && _candidateF[i - 1] > f)
            {
                _candidates[i] = _candidates[i - 1];
                _candidateF[i] = _candidateF[i - 1];
                i--;
            }
            _candidates[i] = cell;
            _candidateF[i] = f;
            last++;
        }
        return last;
    }

    /// <summary>One map as the search sees it: walkability inside a blocked border, and which connected part each cell is in.</summary>
    private sealed class MapCells
    {
        public bool[,]? map;
        public int width;
        public int height;
        /// <summary>Index step from one column of the bordered map to the next.</summary>
        public int stride;
        public bool[] walkable = [];
        // Cells joined by any of the eight steps share a number; blocked cells have 0.
        private int[] _part = [];
        private int[] _queue = [];
        private byte[] _copy = [];

        private static ReadOnlySpan<byte> _BytesOf(bool[,] map) =>
            MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(map), map.Length);

        public bool Matches(bool[,] other) =>
            other.GetLength(0) == width && other.GetLength(1) == height && _BytesOf(other).SequenceEqual(_copy);

        public int IndexOf(int x, int y) => (x + 1) * stride + y + 1;

        public Vector2 LocationOf(int cell) => new(cell / stride - 1, cell % stride - 1);

        /// <summary>Straight-line distance from a cell to the goal point, as the search prices it.</summary>
        public float DistanceTo(int cell, Vector2 end) => Node.GetTraversalCost(LocationOf(cell), end);

        /// <summary>Whether a search from start could ever meet goal as a candidate.</summary>
        public bool CanReach(int start, int goal)
        {
            if (!walkable[goal] || goal == start)
                return false;
            // The start itself may be blocked (a troop inside a building): then the search leaves
            // it into whichever parts its neighbours belong to.
            int part = _part[goal];
            if (_part[start] == part)
                return true;
            foreach (var (dx, dy) in PathFinder.neighbourOffsets)
            {
                if (_part[start + dx * stride + dy] == part)
                    return true;
            }
            return false;
        }

        public void Load(bool[,] source)
        {
            map = source;
            width = source.GetLength(0);
            height = source.GetLength(1);
            stride = height + 2;
            int size = (width + 2) * stride;
            if (walkable.Length != size)
            {
                walkable = new bool[size];
                _part = new int[size];
                _queue = new int[size];
            }
            if (_copy.Length != source.Length)
                _copy = new byte[source.Length];
            _BytesOf(source).CopyTo(_copy);

            Array.Clear(walkable);
            Array.Clear(_part);
            for (int x = 0; x < width; x++)
                for (int y = 0; y < height; y++)
                    walkable[IndexOf(x, y)] = source[x, y];
            _LabelParts();
        }

        // An eight-way flood from every walkable cell not yet in a part.
        private void _LabelParts()
        {
            int parts = 0;
            for (int seed = 0; seed < walkable.Length; seed++)
            {
                if (!walkable[seed] || _part[seed] != 0)
                    continue;
                parts++;
                int head = 0, tail = 0;
                _part[seed] = parts;
                _queue[tail++] = seed;
                while (head < tail)
                {
                    int cell = _queue[head++];
                    foreach (var (dx, dy) in PathFinder.neighbourOffsets)
                    {
                        int next = cell + dx * stride + dy;
                        if (!walkable[next] || _part[next] != 0)
                            continue;
                        _part[next] = parts;
                        _queue[tail++] = next;
                    }
                }
            }
        }
    }
}
