/*
 * Compares the path search, point for point, with paths written out by hand and with
 * RecursiveReference, a plain recursive search whose route counts as the right one. Tests build a
 * walk map or take the ground's, then run the search as a fresh PathFinder, as the static call
 * into a reused list, or through the ground's GetPath. The reference recurses so deeply that it
 * runs inside RunWithLargeStack. Random cases come from fixed seeds, so a failure can be repeated,
 * and bounds on the number of paths found keep hits and misses mixed. Other tests measure
 * allocation after a warm-up.
 */
using System.Numerics;
using Palisade.Grid;
using Palisade.Tests.Battle;

namespace Palisade.Tests;

public class PathFinderTests
{
    private const int GroundSize = 44;

    /// <summary>
    /// True means walkable. A new bool array is all false, which would be a fully blocked map, so
    /// each cell has to be set.
    /// </summary>
    private static bool[,] OpenMap(int width = GroundSize, int height = GroundSize)
    {
        var map = new bool[width, height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                map[x, y] = true;
        return map;
    }

    // "x,y;x,y;..." → points; "" → none.
    private static List<Vector2> Points(string text) =>
        text.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split(','))
            .Select(p => new Vector2(float.Parse(p[0]), float.Parse(p[1])))
            .ToList();

    /// <summary>
    /// Expected paths leave out the start and end on the goal's cell, so an empty text stands both
    /// for no route and for being there already. Points are compared in order, which fixes the
    /// route taken and not just its length.
    /// </summary>
    [Theory]
    [InlineData("", 10, 10, 14, 10, "11,10;12,10;13,10;14,10")] // open ground, straight ahead
    [InlineData("", 10, 10, 10, 10, "")] // already there
    [InlineData("14,10", 10, 10, 14, 10, "")] // goal on a blocked cell
    [InlineData("19,19;20,19;21,19;19,20;21,20;19,21;20,21;21,21", 10, 10, 20, 20, "")] // goal fenced in
    [InlineData("11,10;10,11", 10, 10, 12, 12, "11,11;12,12")] // diagonal between two blocked corners
    [InlineData("11,10;12,10;11,11;12,11", 10, 10, 13, 10, "11,9;12,9;13,10")] // round a 2 × 2 block
    [InlineData("", 40, 10, 43.9f, 10, "41,10;42,10;43,10")] // goal inside the last cell
    [InlineData("", 0, 0, 43, 0, "1,0;2,0;3,0;4,0;5,0;6,0;7,0;8,0;9,0;10,0;11,0;12,0;13,0;14,0;15,0;16,0;17,0;18,0;19,0;20,0;21,0;22,0;23,0;24,0;25,0;26,0;27,0;28,0;29,0;30,0;31,0;32,0;33,0;34,0;35,0;36,0;37,0;38,0;39,0;40,0;41,0;42,0;43,0")] // along the map's edge
    [InlineData("", -3, 10, 5, 10, "")] // start off the ground
    public void FindsTheExpectedPath(string blocked, float startX, float startY, float endX, float endY, string expected)
    {
        var map = OpenMap();
        foreach (var cell in Points(blocked))
            map[(int)cell.X, (int)cell.Y] = false;
        var parameters = new SearchParameters(new Vector2(startX, startY), new Vector2(endX, endY), map);
        var want = Points(expected);

        var finder = new PathFinder(parameters);
        Assert.Equal(want, finder.FindPath());
        Assert.Equal(want, finder.FindPath()); // a second run starts from fresh nodes

        // The stale point has to be gone afterwards, even when no path is found. The call returns
        // true only for a path with points, so a start on the goal gives false.
        var reused = new List<Vector2> { new(99, 99) };
        Assert.Equal(want.Count > 0, PathFinder.FindPath(parameters, reused));
        Assert.Equal(want, reused);
    }

    /// <summary>
    /// Only steps between listed nodes count: four nodes in a row give 3 and a single node gives 0.
    /// The last row is √2 + 1, one diagonal step and one straight one.
    /// </summary>
    [Theory]
    [InlineData("11,0,10;12,0,10;13,0,10;14,0,10", 3f)]
    [InlineData("11,0,10", 0f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    [InlineData("0,0,0;1,0,1;1,0,2", 2.4142137f)] // a diagonal counts √2
    public void DistanceAlongPathSumsTheStepsBetweenNodes(string? nodes, float expected)
    {
        Vector3[]? points = nodes?.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split(',').Select(float.Parse).ToArray())
            .Select(p => new Vector3(p[0], p[1], p[2]))
            .ToArray();
        Assert.Equal(expected, PathFinder.GetDistanceAlongPath(points), 5);
    }

    [Fact]
    public void MatchesTheRecursiveSearchNodeForNode()
    {
        // All cases draw from this one generator, so an added or reordered draw changes every case
        // after it, and with them the number of paths found.
        var random = new Random(20240611);
        var cases = new List<(bool[,] map, Vector2 start, Vector2 end)>();
        for (int i = 0; i < 400; i++)
        {
            // Mostly ground-sized maps; some small lopsided ones to catch swapped dimensions.
            int width = i % 4 == 0 ? random.Next(1, 16) : GroundSize;
            int height = i % 4 == 0 ? random.Next(1, 16) : GroundSize;
            // Each map gets its own share of blocked cells, from none to just under 55 percent,
            // which gives open maps as well as broken-up ones. The start may fall on a blocked
            // cell, since the reference opens it without checking.
            double density = random.NextDouble() * 0.55;
            var map = new bool[width, height];
            for (int x = 0; x < width; x++)
                for (int y = 0; y < height; y++)
                    map[x, y] = random.NextDouble() >= density;
            var start = new Vector2(random.Next(width), random.Next(height));
            var end = i % 10 == 1 ? start : new Vector2(random.Next(width), random.Next(height));
            if (i % 7 == 3)
                end += new Vector2(0.5f, 0.25f); // a goal point inside its cell
            cases.Add((map, start, end));
        }

        // ToList makes the searches run inside the worker thread. A lazy query would come back
        // unrun and recurse later on the test's own, smaller stack.
        var expected = RunWithLargeStack(() => cases.Select(c => RecursiveReference.FindPath(c.map, c.start, c.end, out _)).ToList());

        var reused = new List<Vector2>();
        int found = 0;
        for (int i = 0; i < cases.Count; i++)
        {
            var (map, start, end) = cases[i];
            var parameters = new SearchParameters(start, end, map);
            Assert.Equal(expected[i], new PathFinder(parameters).FindPath());
            PathFinder.FindPath(parameters, reused);
            Assert.Equal(expected[i], reused);
            if (expected[i].Count > 0)
                found++;
        }
        // Both outcomes must be well represented for the comparison to mean something.
        Assert.InRange(found, 100, 350);
    }

    // The ground's paths on the real villages' maps, from anywhere to anywhere: open cells, cells
    // inside buildings (as a troop sent at a building asks for) and points inside cells.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GroundPathsOnTheRealVillagesMatchTheRecursiveSearch(bool enemyVillage)
    {
        using var battle = new BattleHost();
        if (enemyVillage)
            battle.EnterAttack();
        var ground = battle.Ground;
        var buildings = battle.Scene.GetAllItems().Where(i => !i.itemData.configuration.isCharacter).ToList();
        Assert.NotEmpty(buildings);

        var random = new Random(enemyVillage ? 7781 : 7780);
        var cases = new List<(Vector3 start, Vector3 end, bool considerWalls)>();
        // The remainders by 5, 3 and 2 share no factor, so any 30 cases in a row hold every mix of
        // start, goal and wall choice.
        for (int i = 0; i < 1500; i++)
        {
            var start = new Vector3(random.Next(GroundSize), 0f, random.Next(GroundSize));
            // The start stays on the grid, since 43 + 0.7 is still below 44.
            if (i % 5 == 2)
                start += new Vector3(0.4f, 0f, 0.7f); // a troop between cells
            var end = i % 3 == 0
                ? buildings[random.Next(buildings.Count)].GetCenterPosition()
                : new Vector3(random.Next(GroundSize), 0f, random.Next(GroundSize));
            cases.Add((start, end, i % 2 == 0));
        }

        // The reference works in x and y, so the ground's z goes in as y and comes back as z, with
        // height 0.
        var expected = RunWithLargeStack(() => cases.Select(c =>
            RecursiveReference.FindPath(c.considerWalls ? ground.pathNodesWithWall : ground.pathNodesWithoutWall,
                new Vector2(c.start.X, c.start.Z), new Vector2(c.end.X, c.end.Z), out _)
            .Select(p => new Vector3(p.X, 0f, p.Y)).ToArray()).ToList());

        // The walker's form writes every path over the last one in the same points.
        var reused = new PathPoints();
        int found = 0;
        for (int i = 0; i < cases.Count; i++)
        {
            var (start, end, considerWalls) = cases[i];
            Assert.Equal(expected[i], ground.GetPath(start, end, considerWalls).nodes);
            Assert.Equal(expected[i].Length > 0, ground.GetPath(start, end, considerWalls, reused));
            // A shorter path may follow a longer one in the same points, so this also checks that
            // nothing of the longer one shows.
            Assert.Equal(expected[i], reused.ToArray());
            if (expected[i].Length > 0)
                found++;
        }
        Assert.InRange(found, 200, 1400);
    }

    // Troops search twice whenever they set off; on the enemy village's maps, with paths of every
    // length and failures mixed, the walker's form allocates nothing once its points have grown.
    [Fact]
    public void GroundPathsIntoReusedPointsAllocateNothingOnceWarm()
    {
        using var battle = new BattleHost();
        battle.EnterAttack();
        var ground = battle.Ground;
        var buildings = battle.Scene.GetAllItems().Where(i => !i.itemData.configuration.isCharacter).ToList();
        var random = new Random(5521);
        var pairs = Enumerable.Range(0, 200)
            .Select(i => (new Vector3(random.Next(GroundSize), 0f, random.Next(GroundSize)),
                i % 3 == 0 ? buildings[random.Next(buildings.Count)].GetCenterPosition() : new Vector3(random.Next(GroundSize), 0f, random.Next(GroundSize))))
            .ToArray();
        var points = new PathPoints();
        int longest = 0, found = 0;
        // The warm-up runs the same pairs as the measured pass, so by then the points have reached
        // the size that the longest path needs.
        foreach (var (start, end) in pairs)
        {
            ground.GetPath(start, end, true, points);
            ground.GetPath(start, end, false, points);
            longest = Math.Max(longest, points.Count);
        }

        // This counter covers the current thread alone, so tests running at the same time do not
        // add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (start, end) in pairs)
        {
            if (ground.GetPath(start, end, true, points))
                found++;
            if (ground.GetPath(start, end, false, points))
                found++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // If no path went past the first 32 points, the points would never have had to grow, and
        // zero allocation would prove little.
        Assert.True(longest > 32, $"the longest path has {longest} points, within the points' first size");
        Assert.InRange(found, 150, 370);
    }

    // Maps changed in place between searches, as the ground's are when items come and go.
    [Fact]
    public void SearchesFollowAMapChangedInPlace()
    {
        var random = new Random(99173);
        var map = OpenMap();
        var reused = new List<Vector2>();
        var cases = new List<(bool[,] map, Vector2 start, Vector2 end, List<Vector2> found)>();
        for (int round = 0; round < 300; round++)
        {
            // A cell can be drawn twice, so at most 60 change. They become walkable with a chance
            // of 0.2 in every third round and 0.6 in the others, which swings the map between
            // closed and open.
            for (int flip = 0; flip < 60; flip++)
            {
                int x = random.Next(GroundSize), y = random.Next(GroundSize);
                map[x, y] = random.NextDouble() < (round % 3 == 0 ? 0.2 : 0.6);
            }
            // The reference runs after the last round, when the map has changed many times, so
            // each round keeps a copy of the map it searched. The path is copied below for the
            // same reason: the next search overwrites the list.
            var snapshot = (bool[,])map.Clone();
            for (int pair = 0; pair < 4; pair++)
            {
                var start = new Vector2(random.Next(GroundSize), random.Next(GroundSize));
                var end = new Vector2(random.Next(GroundSize), random.Next(GroundSize));
                PathFinder.FindPath(new SearchParameters(start, end, map), reused);
                cases.Add((snapshot, start, end, reused.ToList()));
            }
        }

        var expected = RunWithLargeStack(() => cases.Select(c => RecursiveReference.FindPath(c.map, c.start, c.end, out _)).ToList());
        for (int i = 0; i < cases.Count; i++)
            Assert.Equal(expected[i], cases[i].found);
        Assert.InRange(cases.Count(c => c.found.Count > 0), 200, 1000);
    }

    [Fact]
    public void FencedGoalOpensAndClosesWithTheMap()
    {
        var map = OpenMap();
        foreach (var cell in Points("19,19;20,19;21,19;19,20;21,20;19,21;20,21;21,21"))
            map[(int)cell.X, (int)cell.Y] = false;
        // The same parameters serve all three searches, so changes made to the array in between
        // must reach the search through them.
        var parameters = new SearchParameters(new Vector2(10, 10), new Vector2(20, 20), map);
        var path = new List<Vector2>();

        Assert.False(PathFinder.FindPath(parameters, path));
        // Opening this corner lets the path in diagonally, from (18, 18) over (19, 19) to (20,
        // 20).
        map[19, 19] = true;
        Assert.True(PathFinder.FindPath(parameters, path));
        Assert.Equal(Points("11,11;12,12;13,13;14,14;15,15;16,16;17,17;18,18;19,19;20,20"), path);
        map[19, 19] = false;
        Assert.False(PathFinder.FindPath(parameters, path));
        Assert.Empty(path);
    }

    // With the goal on the start the search only ends once every cell has been expanded. Done
    // recursively that is one call deeper for every two or three cells: hundreds deep on the ground,
    // and on the large map far more than a thread's stack holds.
    [Theory]
    [InlineData(GroundSize)]
    [InlineData(400)]
    public void SearchThatExpandsEveryCellOfAnOpenMapNeedsNoDeepStack(int size)
    {
        var map = OpenMap(size, size);
        var start = new Vector2(size / 2, size / 2);
        int referenceDepth = 0;
        RunWithLargeStack(() => RecursiveReference.FindPath(map, start, start, out referenceDepth));
        // The depth has to pass 1936 / 4 = 484 on the ground's size and 160000 / 4 = 40000 on the
        // large map. This proves that the case really is a deep one before the finder is tried on
        // it.
        Assert.True(referenceDepth > size * size / 4, $"recursion depth {referenceDepth}");

        var finder = new PathFinder(new SearchParameters(start, start, map));
        Assert.Empty(finder.FindPath());
        // With every node closed, the search did expand the whole map and did not simply stop
        // because start and goal are the same.
        Assert.All(finder.nodes.Cast<Node>(), node => Assert.Equal(NodeState.Closed, node.State));
    }

    [Fact]
    public void ReusedSearchAllocatesNothingOnceWarm()
    {
        var map = OpenMap();
        for (int y = 5; y < 40; y++)
            map[20, y] = false; // a long wall to walk round
        var parameters = new SearchParameters(new Vector2(10, 20), new Vector2(30, 20), map);
        var path = new List<Vector2>();
        // This unmeasured call lets the list grow to the length of the path that the later calls
        // write again.
        PathFinder.FindPath(parameters, path);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            PathFinder.FindPath(parameters, path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A search that gave up might also allocate nothing, so the last point shows that the way
        // round, through y 0 to 4 or 40 to 43, was found.
        Assert.Equal(new Vector2(30, 20), path[^1]);
    }

    /// <summary>
    /// Runs the work on a thread with a stack of 256 MB and waits for it. An exception left
    /// uncaught on that thread would end the process, so it is carried over and thrown here as the
    /// inner exception. A stack overflow cannot be caught this way, so the stack must be large
    /// enough for the deepest search.
    /// </summary>
    private static T RunWithLargeStack<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception ex) { failure = ex; }
        }, 256 * 1024 * 1024);
        thread.Start();
        thread.Join();
        if (failure is not null)
            throw new InvalidOperationException("reference search failed", failure);
        return result;
    }

    /// <summary>The search written the plain way: one recursive call per expanded node.</summary>
    private sealed class RecursiveReference
    {
        /// <summary>
        /// G is the length of the route from the start through Parent, and H the straight distance
        /// to the goal point. F is worked out on each read, so it follows a change of G.
        /// </summary>
        private sealed class Cell
        {
            public Cell? Parent;
            public int X, Y;
            public bool Walkable;
            public float G, H;
            public NodeState State;
            public float F => G + H;
        }

        /// <summary>
        /// Neighbours are taken in this order, from (-1, -1) round to (0, -1). Candidates with
        /// equal F keep it, so reordering the pairs can change the route found.
        /// </summary>
        private static readonly int[] Dx = [-1, -1, -1, 0, 1, 1, 1, 0];
        private static readonly int[] Dy = [-1, 0, 1, 1, 1, 0, -1, -1];

        private readonly Cell[,] _cells;
        private readonly Cell _goal;
        /// <summary>
        /// The number of Search calls now open, and below it the highest number reached, which
        /// FindPath hands out as maxDepth.
        /// </summary>
        private int _depth;
        private int _maxDepth;

        private RecursiveReference(Cell[,] cells, Cell goal)
        {
            _cells = cells;
            _goal = goal;
        }

        private static float Cost(float x1, float y1, float x2, float y2)
        {
            float dx = x2 - x1;
            float dy = y2 - y1;
            return MathF.Sqrt(dx * dx + dy * dy);
        }

        /// <summary>
        /// Sets Parent and G together so that they agree. A step to a neighbour adds 1, or √2 on a
        /// diagonal.
        /// </summary>
        private static void SetParent(Cell cell, Cell parent)
        {
            cell.Parent = parent;
            cell.G = parent.G + Cost(cell.X, cell.Y, parent.X, parent.Y);
        }

        public static List<Vector2> FindPath(bool[,] map, Vector2 start, Vector2 end, out int maxDepth)
        {
            maxDepth = 0;
            int width = map.GetLength(0), height = map.GetLength(1);
            var cells = new Cell[width, height];
            // H is measured to the goal point as given and not to its cell, so a fraction in the
            // goal can change the order in which cells are searched.
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    cells[x, y] = new Cell { X = x, Y = y, Walkable = map[x, y], H = Cost(x, y, end.X, end.Y) };
            // Truncation makes 43.9 cell 43, and also makes -0.5 cell 0, which then counts as on
            // the map.
            int sx = (int)MathF.Truncate(start.X), sy = (int)MathF.Truncate(start.Y);
            int ex = (int)MathF.Truncate(end.X), ey = (int)MathF.Truncate(end.Y);
            var path = new List<Vector2>();
            if (sx < 0 || sy < 0 || sx >= width || sy >= height || ex < 0 || ey < 0 || ex >= width || ey >= height)
                return path;

            var search = new RecursiveReference(cells, cells[ex, ey]);
            cells[sx, sy].State = NodeState.Open;
            bool found = search.Search(cells[sx, sy]);
            maxDepth = search._maxDepth;
            if (!found)
                return path;
            // Follows Parent back from the goal, so the points are collected in reverse. The start
            // has no Parent, which ends the walk and leaves the start out of the path.
            for (var cell = cells[ex, ey]; cell.Parent is not null; cell = cell.Parent)
                path.Add(new Vector2(cell.X, cell.Y));
            path.Reverse();
            return path;
        }

        private bool Search(Cell current)
        {
            _maxDepth = Math.Max(_maxDepth, ++_depth);
            // Closing the cell on entry keeps deeper calls from listing it or giving it a new
            // parent. The start therefore keeps its null Parent, and a goal on the start is never
            // reached.
            current.State = NodeState.Closed;
            var candidates = new List<Cell>();
            for (int i = 0; i < 8; i++)
            {
                int x = current.X + Dx[i], y = current.Y + Dy[i];
                if (x < 0 || y < 0 || x >= _cells.GetLength(0) || y >= _cells.GetLength(1))
                    continue;
                var cell = _cells[x, y];
                // Only the target cell is checked, so a diagonal step may pass between two blocked
                // corners, as one of the expected paths above does.
                if (!cell.Walkable || cell.State == NodeState.Closed)
                    continue;
                if (cell.State == NodeState.Open)
                {
                    if (current.G + Cost(cell.X, cell.Y, cell.Parent!.X, cell.Parent.Y) < cell.G)
                    {
                        SetParent(cell, current);
                        candidates.Add(cell);
                    }
                }
                else
                {
                    SetParent(cell, current);
                    cell.State = NodeState.Open;
                    candidates.Add(cell);
                }
            }

            // OrderBy is a stable sort and takes the keys before any candidate is searched.
            foreach (var cell in candidates.OrderBy(c => c.F))
            {
                // The lowest F goes first: from (10, 10) to (14, 10) on open ground, (11, 10) has
                // 1 + 3 = 4 and (11, 11) about 1.41 + 3.16 = 4.58. The first route to reach the
                // goal ends the whole search, so it need not be the shortest. State is not read
                // again here, so a candidate that a deeper call has closed is still searched in
                // its turn.
                if (cell == _goal || Search(cell))
                {
                    // Lowered on both ways out, so that _depth counts open calls and not all calls
                    // made.
                    _depth--;
                    return true;
                }
            }
            _depth--;
            return false;
        }
    }
}
