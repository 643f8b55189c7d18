using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palisade.Grid;
using Palisade.Village;

namespace Palisade.Bench;

/// <summary>
/// How a village frame and the path search grow with the village: the default village (142 items)
/// and the same village grown to 300, 600 and 750 items through the scene's own operations (walls,
/// with a tree and a gold mine now and then, at random free places). The cost per item is the slope
/// between rows; about 790 items fill the 44 × 44 ground this way, so 1,200 cannot be placed.
/// </summary>
[MemoryDiagnoser]
public class GrowthBench
{
    private const int WallId = 7666, PineTreeId = 5341, GoldMineId = 3265;
    private const int PairsPerSet = 32;

    [Params(142, 300, 600, 750)]
    public int Items;

    private VillageFixture _fixture = null!;
    private (Vector3 start, Vector3 goal)[] _pairs = [];

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new VillageFixture();
        var scene = SceneManager.instance;
        var ground = GroundManager.instance;
        for (int added = 0; scene.GetItemInstances().Count < Items; added++)
        {
            int id = added % 25 == 24 ? GoldMineId : added % 5 == 4 ? PineTreeId : WallId;
            int size = id == GoldMineId ? 3 : 1;
            var spot = ground.GetRandomFreePositionForItem(size, size);
            if (spot == GroundManager.NoPosition)
                throw new InvalidOperationException($"no room for item {scene.GetItemInstances().Count + 1}");
            if (scene.AddItem(id, -1, (int)spot.X, (int)spot.Z, immediate: true, ownedItem: true) == null)
                throw new InvalidOperationException($"item {id} at {spot} was refused");
        }
        _fixture.Host.RunSeconds(1f);

        var random = new Random(4417);
        _pairs = new (Vector3, Vector3)[PairsPerSet];
        for (int i = 0; i < _pairs.Length; i++)
        {
            _pairs[i] = (new Vector3(random.Next(GroundManager.nodeWidth), 0f, random.Next(GroundManager.nodeHeight)),
                new Vector3(random.Next(GroundManager.nodeWidth), 0f, random.Next(GroundManager.nodeHeight)));
        }
        Frame();
        GetPathAroundWalls();
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Dispose();

    [Benchmark(Description = "village frame")]
    public void Frame() => _fixture.Host.Step(1);

    [Benchmark(Description = "GetPath around walls, 32 random pairs")]
    public int GetPathAroundWalls() => _GetPathAll(considerWalls: true);

    [Benchmark(Description = "GetPath through walls, 32 random pairs")]
    public int GetPathThroughWalls() => _GetPathAll(considerWalls: false);

    private int _GetPathAll(bool considerWalls)
    {
        int steps = 0;
        foreach (var (start, goal) in _pairs)
            steps += GroundManager.instance.GetPath(start, goal, considerWalls).nodes?.Length ?? 0;
        return steps;
    }
}
