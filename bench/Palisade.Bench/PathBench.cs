using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Palisade.Grid;
using Palisade.Village;

namespace Palisade.Bench;

/// <summary>
/// Path searches on the maps of the real villages, each measured against a tight breadth-first
/// flood of the same map from the same start to the same goal (the least any search must do to
/// reach it): from outside the walls to the town centre, over seeded pairs whose goal can be
/// reached on both maps, and over seeded pairs of any two cells. Every benchmark runs the whole set
/// of pairs once: as a walker searches (into points it keeps), and through the form that hands back
/// a new Path.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class PathBench
{
    private const int PairsPerSet = 32;
    private const string AroundWalls = "around walls";
    private const string ThroughWalls = "through walls";

    [Params("default", "enemy")]
    public string Village = "default";

    [Params("town centre", "reachable", "random")]
    public string Goals = "town centre";

    private VillageFixture _fixture = null!;
    private (Vector3 start, Vector3 goal)[] _pairs = [];
    private readonly PathPoints _points = new();
    private bool[,] _withWalls = null!, _withoutWalls = null!;
    private TightFlood _floodWithWalls = null!, _floodWithoutWalls = null!;

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new VillageFixture(attackMode: Village == "enemy");
        var ground = GroundManager.instance;
        _withWalls = ground.pathNodesWithWall;
        _withoutWalls = ground.pathNodesWithoutWall;
        _floodWithWalls = new TightFlood(_withWalls);
        _floodWithoutWalls = new TightFlood(_withoutWalls);
        _pairs = Goals switch
        {
            "town centre" => [(new Vector3(1f, 0f, 1f), SceneManager.instance.GetAllItems().First(i => i.itemData.id == 2496).GetCenterPosition())],
            "reachable" => _RandomPairs(ground, reachableOnly: true),
            _ => _RandomPairs(ground, reachableOnly: false),
        };
        // Warm the buffers so the figures show the steady state.
        GetPathAroundWalls();
        GetPathThroughWalls();
        NewPathAroundWalls();
    }

    private static (Vector3 start, Vector3 goal)[] _RandomPairs(GroundManager ground, bool reachableOnly)
    {
        var random = new Random(4417);
        var pairs = new List<(Vector3, Vector3)>();
        while (pairs.Count < PairsPerSet)
        {
            var start = new Vector3(random.Next(GroundManager.nodeWidth), 0f, random.Next(GroundManager.nodeHeight));
            var goal = new Vector3(random.Next(GroundManager.nodeWidth), 0f, random.Next(GroundManager.nodeHeight));
            if (reachableOnly && (ground.GetPath(start, goal, true).nodes!.Length == 0 || ground.GetPath(start, goal, false).nodes!.Length == 0))
                continue;
            pairs.Add((start, goal));
        }
        return pairs.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Dispose();

    [Benchmark(Baseline = true, Description = "flood")]
    [BenchmarkCategory(AroundWalls)]
    public int FloodAroundWalls() => _FloodAll(_floodWithWalls);

    [Benchmark(Description = "GetPath")]
    [BenchmarkCategory(AroundWalls)]
    public int GetPathAroundWalls() => _GetPathAll(considerWalls: true);

    [Benchmark(Description = "GetPath, new Path")]
    [BenchmarkCategory(AroundWalls)]
    public int NewPathAroundWalls() => _NewPathAll(considerWalls: true);

    [Benchmark(Baseline = true, Description = "flood")]
    [BenchmarkCategory(ThroughWalls)]
    public int FloodThroughWalls() => _FloodAll(_floodWithoutWalls);

    [Benchmark(Description = "GetPath")]
    [BenchmarkCategory(ThroughWalls)]
    public int GetPathThroughWalls() => _GetPathAll(considerWalls: false);

    [Benchmark(Description = "GetPath, new Path")]
    [BenchmarkCategory(ThroughWalls)]
    public int NewPathThroughWalls() => _NewPathAll(considerWalls: false);

    private int _GetPathAll(bool considerWalls) => SearchAsWalkers(_pairs, considerWalls, _points);

    /// <summary>Searches every pair as a walker does, each path written over the last in the same
    /// points; returns the steps found so the work cannot be optimised away.</summary>
    internal static int SearchAsWalkers((Vector3 start, Vector3 goal)[] pairs, bool considerWalls, PathPoints points)
    {
        int steps = 0;
        foreach (var (start, goal) in pairs)
        {
            GroundManager.instance.GetPath(start, goal, considerWalls, points);
            steps += points.Count;
        }
        return steps;
    }

    private int _NewPathAll(bool considerWalls)
    {
        int steps = 0;
        foreach (var (start, goal) in _pairs)
            steps += GroundManager.instance.GetPath(start, goal, considerWalls).nodes?.Length ?? 0;
        return steps;
    }

    private int _FloodAll(TightFlood flood)
    {
        int visited = 0;
        foreach (var (start, goal) in _pairs)
            visited += flood.Run((int)start.X, (int)start.Z, (int)goal.X, (int)goal.Z);
        return visited;
    }
}
