using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palisade.Grid;
using Palisade.Village;

namespace Palisade.Bench;

/// <summary>
/// Path searches on the maps of the real villages: from outside the walls to the town centre, once
/// around the walls and once through them, against a plain breadth-first flood of the same map
/// (the least any search must do to reach the goal).
/// </summary>
[MemoryDiagnoser]
public class PathBench
{
    [Params("default", "enemy")]
    public string Village = "default";

    private VillageFixture _fixture = null!;
    private Vector3 _start, _goal;
    private SearchParameters _search = null!;
    private readonly List<Vector2> _path = new();
    private bool[,] _withWalls = null!, _withoutWalls = null!;
    private readonly Queue<(int x, int z)> _frontier = new(GroundManager.nodeWidth * GroundManager.nodeHeight);
    private readonly bool[,] _seen = new bool[GroundManager.nodeWidth, GroundManager.nodeHeight];

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new VillageFixture(attackMode: Village == "enemy");
        var ground = GroundManager.instance;
        _withWalls = ground.pathNodesWithWall;
        _withoutWalls = ground.pathNodesWithoutWall;
        var centre = SceneManager.instance.GetAllItems().First(i => i.itemData.id == 2496).GetCenterPosition();
        _start = new Vector3(1f, 0f, 1f);
        _goal = centre;
        _search = new SearchParameters(new Vector2(_start.X, _start.Z), new Vector2(_goal.X, _goal.Z), _withWalls);
        // Warm the buffers so the figures show the steady state.
        AroundTheWalls();
        ThroughTheWalls();
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Dispose();

    [Benchmark(Description = "GetPath around walls")]
    public int GetPathAroundWalls() => GroundManager.instance.GetPath(_start, _goal, considerWalls: true).nodes?.Length ?? 0;

    [Benchmark(Description = "GetPath through walls")]
    public int GetPathThroughWalls() => GroundManager.instance.GetPath(_start, _goal, considerWalls: false).nodes?.Length ?? 0;

    [Benchmark(Description = "search only, around walls")]
    public int AroundTheWalls()
    {
        _search.map = _withWalls;
        PathFinder.FindPath(_search, _path);
        return _path.Count;
    }

    [Benchmark(Description = "search only, through walls")]
    public int ThroughTheWalls()
    {
        _search.map = _withoutWalls;
        PathFinder.FindPath(_search, _path);
        return _path.Count;
    }

    [Benchmark(Baseline = true, Description = "breadth-first flood, around walls")]
    public int FloodAroundTheWalls() => Flood(_withWalls);

    /// <summary>Cells visited by an eight-way flood from the start until the goal cell is reached.</summary>
    private int Flood(bool[,] map)
    {
        Array.Clear(_seen);
        _frontier.Clear();
        int goalX = (int)_goal.X, goalZ = (int)_goal.Z, visited = 0;
        _frontier.Enqueue(((int)_start.X, (int)_start.Z));
        _seen[(int)_start.X, (int)_start.Z] = true;
        while (_frontier.Count > 0)
        {
            var (x, z) = _frontier.Dequeue();
            visited++;
            if (x == goalX && z == goalZ) break;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    int nx = x + dx, nz = z + dz;
                    if ((dx | dz) == 0 || nx < 0 || nz < 0 || nx >= GroundManager.nodeWidth || nz >= GroundManager.nodeHeight) continue;
                    if (_seen[nx, nz] || !(map[nx, nz] || (nx == goalX && nz == goalZ))) continue;
                    _seen[nx, nz] = true;
                    _frontier.Enqueue((nx, nz));
                }
        }
        return visited;
    }
}
