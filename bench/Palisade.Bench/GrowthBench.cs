using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palisade.Grid;
using Palisade.Village;

namespace Palisade.Bench;

/// <summary>
/// How a village frame and the path search grow with the village: the default village (142 items)
/// and the same village grown to 300, 600 and 1,200 items through the scene's own operations. The
/// items go on a layout that leaves room for 1,200: the free ground is cut into blocks of 5 × 5 cells
/// by corridors one cell wide on every sixth line, so that paths around the walls still exist; a few
/// blocks carry a gold mine in the middle, and every other block cell takes a wall, or a pine tree
/// for every fifth. Each row places the first items of one seeded order of that layout, so a smaller
/// village is spread over the same ground. The frame is measured as shown (with its draw list) and
/// as bare update (a host grown the same way that builds no draw list). The cost per item is the
/// slope between rows.
/// </summary>
// The least of the iterations is shown beside the mean: on a shared machine it is the run least
// disturbed by other work.
[MemoryDiagnoser]
[MinColumn, MedianColumn]
public class GrowthBench
{
    private const int WallId = 7666, PineTreeId = 5341, GoldMineId = 3265;
    private const int PairsPerSet = 32;
    private const int CorridorEvery = 6, GoldMines = 8;

    [Params(142, 300, 600, 1200)]
    public int Items;

    private VillageFixture _fixture = null!;
    private (Vector3 start, Vector3 goal)[] _pairs = [];
    private readonly PathPoints _points = new();

    // One host at a time: the game's singletons belong to the host that made them last.
    [GlobalSetup(Target = nameof(UpdateOnlyFrame))]
    public void SetupUpdateOnly()
    {
        _fixture = _Grown(recordDrawList: false);
        UpdateOnlyFrame();
    }

    [GlobalSetup(Targets = [nameof(Frame), nameof(GetPathAroundWalls), nameof(GetPathThroughWalls)])]
    public void Setup()
    {
        _fixture = _Grown(recordDrawList: true);
        var scene = SceneManager.instance;
        var kinds = scene.GetAllItems().GroupBy(i => i.itemData.name).OrderByDescending(g => g.Count()).Select(g => $"{g.Count()} {g.Key}");
        Console.WriteLine($"// {Items} items, {_fixture.Host.DrawList.Count} draw commands: {string.Join(", ", kinds)}");

        // Pairs of free cells, where a unit could stand and a walk could end, so that searches run.
        var ground = GroundManager.instance;
        var free = new List<Vector3>();
        for (int x = 0; x < GroundManager.nodeWidth; x++)
            for (int z = 0; z < GroundManager.nodeHeight; z++)
                if (ground.instanceNodes[x, z] == -1)
                    free.Add(new Vector3(x, 0f, z));
        var random = new Random(4417);
        _pairs = new (Vector3, Vector3)[PairsPerSet];
        for (int i = 0; i < _pairs.Length; i++)
            _pairs[i] = (free[random.Next(free.Count)], free[random.Next(free.Count)]);
        int around = _pairs.Count(p => ground.GetPath(p.start, p.goal, true, _points));
        int through = _pairs.Count(p => ground.GetPath(p.start, p.goal, false, _points));
        Console.WriteLine($"// {Items} items: {free.Count} free cells; paths found for {around} pairs around walls, {through} through walls");
        Frame();
        GetPathAroundWalls();
    }

    private VillageFixture _Grown(bool recordDrawList)
    {
        var fixture = new VillageFixture(recordDrawList: recordDrawList);
        var scene = SceneManager.instance;
        var placements = _Layout(GroundManager.instance);
        for (int i = 0; scene.GetItemInstances().Count < Items; i++)
        {
            if (i == placements.Count)
                throw new InvalidOperationException($"the layout holds only {scene.GetItemInstances().Count} items");
            var (id, x, z) = placements[i];
            if (scene.AddItem(id, -1, x, z, immediate: true, ownedItem: true) == null)
                throw new InvalidOperationException($"item {id} at ({x}, {z}) was refused");
        }
        fixture.Host.RunSeconds(1f);
        return fixture;
    }

    // Every free cell off the corridors, in one seeded order, with the gold mines spread evenly
    // through it; a mine takes the middle 3 × 3 of a block whose middle is free, and its cells are
    // left out of the walls' list.
    private static List<(int id, int x, int z)> _Layout(GroundManager ground)
    {
        bool Free(int x, int z) => x < GroundManager.nodeWidth && z < GroundManager.nodeHeight && ground.instanceNodes[x, z] == -1;
        var mineCells = new HashSet<(int, int)>();
        var mines = new List<(int id, int x, int z)>();
        for (int bx = 0; bx < GroundManager.nodeWidth && mines.Count < GoldMines; bx += CorridorEvery * 2)
        {
            for (int bz = 0; bz < GroundManager.nodeHeight && mines.Count < GoldMines; bz += CorridorEvery)
            {
                var middle = Enumerable.Range(1, 3).SelectMany(dx => Enumerable.Range(1, 3).Select(dz => (bx + dx, bz + dz))).ToList();
                if (!middle.All(c => Free(c.Item1, c.Item2)))
                    continue;
                mineCells.UnionWith(middle);
                mines.Add((GoldMineId, bx + 1, bz + 1));
            }
        }

        var cells = new List<(int x, int z)>();
        for (int x = 0; x < GroundManager.nodeWidth; x++)
            for (int z = 0; z < GroundManager.nodeHeight; z++)
                if (x % CorridorEvery != CorridorEvery - 1 && z % CorridorEvery != CorridorEvery - 1 && Free(x, z) && !mineCells.Contains((x, z)))
                    cells.Add((x, z));
        new Random(4417).Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cells));

        var placements = cells.Select((c, i) => (i % 5 == 4 ? PineTreeId : WallId, c.x, c.z)).ToList();
        for (int m = mines.Count - 1; m >= 0; m--)
            placements.Insert(m * placements.Count / mines.Count, mines[m]);
        return placements;
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Dispose();

    [Benchmark(Description = "village frame")]
    public void Frame() => _fixture.Host.Step(1);

    [Benchmark(Description = "village frame, update only")]
    public void UpdateOnlyFrame() => _fixture.Host.Step(1);

    [Benchmark(Description = "GetPath around walls, 32 pairs of free cells")]
    public int GetPathAroundWalls() => _GetPathAll(considerWalls: true);

    [Benchmark(Description = "GetPath through walls, 32 pairs of free cells")]
    public int GetPathThroughWalls() => _GetPathAll(considerWalls: false);

    private int _GetPathAll(bool considerWalls) => PathBench.SearchAsWalkers(_pairs, considerWalls, _points);
}
