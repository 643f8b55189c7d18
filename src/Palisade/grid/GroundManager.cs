using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;

namespace Palisade.Grid;

/// <summary>
/// The village's 44 × 44 ground grid: which item occupies each cell, and two walkability maps for the
/// path search (walls walkable, walls blocking). Cell (x, z) is the unit square from (x, 0, z); all
/// maps are indexed [x, z]. It holds no items: they live in the scene controller's registry.
/// </summary>
public sealed class GroundManager : Behaviour
{
    public enum Action
    {
        ADD = 0,
        REMOVE = 1,
    }

    /// <summary>The result of a path search: world points from the first step to the goal.</summary>
    public sealed class Path
    {
        /// <summary>Whole-number points (x, 0, z); none when the goal lay outside the grid, empty when no way was found.</summary>
        public Vector3[]? nodes;

        /// <summary>Length from the first point to the last, in cells; the way to the first point is not counted.</summary>
        public float GetDistanceAlongPath() => PathFinder.GetDistanceAlongPath(nodes);
    }

    public static GroundManager instance = null!;

    /// <summary>The village whose registry the cells' ids point into; handed over by the scene builder.</summary>
    public IVillage? Village;

    /// <summary>Would switch on a drawing of the walkability map; the game has no editor to show it in.</summary>
    public bool showNodes;

    public const int nodeWidth = 44;
    public const int nodeHeight = 44;

    /// <summary>The point with x and z each clamped to 0 … 43, the ground grid's extent; y unchanged.</summary>
    public static Vector3 ClampToGround(Vector3 point) => new(
        Math.Clamp(point.X, 0f, nodeWidth - 1),
        point.Y,
        Math.Clamp(point.Z, 0f, nodeHeight - 1));

    /// <summary>Instance id of the item occupying each cell; -1 for a free cell.</summary>
    public int[,] instanceNodes = null!;
    /// <summary>Walkability when walls do not count: buildings block their inner cells, walls are walkable.</summary>
    public bool[,] pathNodesWithoutWall = null!;
    /// <summary>Walkability when walls count: false exactly on wall cells.</summary>
    public bool[,] pathNodesWithWall = null!;
    public Color color = new(0f, 1f, 0f, 1f);

    /// <summary>Result of a search that found no room: below the grid, like the ring search's answer.</summary>
    public static readonly Vector3 NoPosition = new(-1f, 0f, -1f);

    // Random draws before a search falls back to scanning every candidate in draw order; a grid with
    // little room left would otherwise keep drawing for a long time, and a full one for ever.
    internal const int MaxRandomDraws = 4096;

    private SearchParameters? _search;
    private readonly List<Vector2> _pathBuffer = new();
    // The public search's points before they become the fresh array it hands back.
    private readonly PathPoints _foundPoints = new();

    protected override void Awake()
    {
        instance = this;
        _CreateMaps();
    }

    private void _CreateMaps()
    {
        instanceNodes = new int[nodeWidth, nodeHeight];
        pathNodesWithoutWall = new bool[nodeWidth, nodeHeight];
        pathNodesWithWall = new bool[nodeWidth, nodeHeight];
        for (int x = 0; x < nodeWidth; x++)
        {
            for (int z = 0; z < nodeHeight; z++)
            {
                instanceNodes[x, z] = -1;
                pathNodesWithoutWall[x, z] = true;
                pathNodesWithWall[x, z] = true;
            }
        }
    }

    /// <summary>Rebuilds all three maps from the scene controller's registry (characters are never marked).</summary>
    public void UpdateAllNodes()
    {
        _CreateMaps();
        var scene = Village;
        if (!scene.Exists()) return;
        foreach (var entry in scene!.GetItemInstances())
        {
            var item = entry.Value;
            if (item.itemData != null && !item.itemData.configuration.isCharacter)
                UpdateBaseItemNodes(item, Action.ADD);
        }
    }

    /// <summary>
    /// Marks (ADD) or unmarks (REMOVE) an item's footprint. REMOVE frees only cells that still carry the
    /// item's own id. Cells outside the grid are skipped: a damaged save can hold such footprints.
    /// </summary>
    public void UpdateBaseItemNodes(BaseItemScript item, Action action)
    {
        if (item == null || item.itemData == null) return;
        var position = item.GetPosition();
        var size = item.GetSize();
        int x0 = (int)position.X, z0 = (int)position.Z;
        int sx = (int)size.X, sz = (int)size.Z;
        int id = item.instanceId;
        bool isWall = item.itemData.Is(ItemKinds.Wall);
        bool isCamp = item.itemData.Is(ItemKinds.ArmyCamp);

        // Clamp in long arithmetic so that no footprint, however far off, writes outside the maps.
        int xFrom = (int)Math.Max(0L, x0), xTo = (int)Math.Min(nodeWidth, (long)x0 + sx);
        int zFrom = (int)Math.Max(0L, z0), zTo = (int)Math.Min(nodeHeight, (long)z0 + sz);
        for (int x = xFrom; x < xTo; x++)
        {
            for (int z = zFrom; z < zTo; z++)
            {
                if (action == Action.REMOVE)
                {
                    if (instanceNodes[x, z] != id) continue;
                    instanceNodes[x, z] = -1;
                    pathNodesWithoutWall[x, z] = true;
                    pathNodesWithWall[x, z] = true;
                    continue;
                }

                instanceNodes[x, z] = id;
                if (isWall)
                {
                    pathNodesWithoutWall[x, z] = true;
                    pathNodesWithWall[x, z] = false;
                }
                else
                {
                    // Troops may cross the outer ring of a building wider than 2, and a whole army camp.
                    bool onBorder = (sx > 2 && (x == x0 || x == x0 + sx - 1))
                                    || (sz > 2 && (z == z0 || z == z0 + sz - 1));
                    pathNodesWithoutWall[x, z] = onBorder || isCamp;
                }
            }
        }
    }

    /// <summary>Whether every cell of the footprint lies on the grid and is free or carries the given id.</summary>
    public bool IsPositionPlacable(Vector3 position, int sizeX, int sizeZ, int instanceId)
    {
        if (sizeX <= 0 || sizeZ <= 0) return true;
        int x0 = (int)position.X, z0 = (int)position.Z;
        if (x0 < 0 || z0 < 0 || (long)x0 + sizeX > nodeWidth || (long)z0 + sizeZ > nodeHeight) return false;
        for (int x = x0; x < x0 + sizeX; x++)
        {
            for (int z = z0; z < z0 + sizeZ; z++)
            {
                int id = instanceNodes[x, z];
                if (id != -1 && id != instanceId) return false;
            }
        }
        return true;
    }

    /// <summary>The registered item marked on the cell of a world point, or none.</summary>
    public BaseItemScript? GetItemInPosition(Vector3 position)
    {
        if (!_TryGetCell(position, out int x, out int z)) return null;
        int id = instanceNodes[x, z];
        if (id == -1) return null;
        var scene = Village;
        if (!scene.Exists()) return null;
        return scene!.GetItemInstances().TryGetValue(id, out var item) ? item : null;
    }

    /// <summary>
    /// A random free cell with x and z in 5 … 38, for characters wandering over the whole ground.
    /// On a ground without any such cell: an error line and <see cref="NoPosition"/>.
    /// </summary>
    public Vector3 GetRandomFreePosition()
    {
        for (int draw = 0; draw < MaxRandomDraws; draw++)
        {
            int x = GameRandom.Range(5, 39);
            int z = GameRandom.Range(5, 39);
            if (instanceNodes[x, z] == -1) return new Vector3(x, 0f, z);
        }
        for (int x = 5; x < 39; x++)
            for (int z = 5; z < 39; z++)
                if (instanceNodes[x, z] == -1) return new Vector3(x, 0f, z);
        Log.Error("There is no free cell left on the ground to walk to.");
        return NoPosition;
    }

    /// <summary>
    /// A random position where a footprint of sizeX × sizeZ fits, clear of <paramref name="keepClear"/>
    /// (cells free on the grid that are spoken for). On a ground without room: an error line and
    /// <see cref="NoPosition"/>.
    /// </summary>
    public Vector3 GetRandomFreePositionForItem(int sizeX, int sizeZ, Footprint? keepClear = null)
    {
        bool Fits(Vector3 candidate) =>
            IsPositionPlacable(candidate, sizeX, sizeZ, -1)
            && keepClear?.Overlaps(new Footprint((int)candidate.X, (int)candidate.Z, sizeX, sizeZ)) != true;
        for (int draw = 0; draw < MaxRandomDraws; draw++)
        {
            int x = GameRandom.Range(0, nodeWidth);
            int z = GameRandom.Range(0, nodeHeight);
            var candidate = new Vector3(x, 0f, z);
            if (Fits(candidate)) return candidate;
        }
        for (int x = 0; x < nodeWidth; x++)
        {
            for (int z = 0; z < nodeHeight; z++)
            {
                var candidate = new Vector3(x, 0f, z);
                if (Fits(candidate)) return candidate;
            }
        }
        Log.Error($"There is no room left on the ground for an item of {sizeX} × {sizeZ} cells.");
        return NoPosition;
    }

    /// <summary>The first fitting corner on square rings around (22, 22), nearest ring first; (-1, 0, -1) when none fits.</summary>
    public Vector3 GetFreePositionForItem(int sizeX, int sizeZ)
    {
        const int centre = 22;
        for (int r = 0; r < 22; r++)
        {
            for (int x = centre - r; x <= centre + r; x++)
            {
                bool edgeColumn = x == centre - r || x == centre + r;
                if (edgeColumn)
                {
                    for (int z = centre - r; z <= centre + r; z++)
                        if (IsPositionPlacable(new Vector3(x, 0f, z), sizeX, sizeZ, -1)) return new Vector3(x, 0f, z);
                }
                else
                {
                    if (IsPositionPlacable(new Vector3(x, 0f, centre - r), sizeX, sizeZ, -1)) return new Vector3(x, 0f, centre - r);
                    if (IsPositionPlacable(new Vector3(x, 0f, centre + r), sizeX, sizeZ, -1)) return new Vector3(x, 0f, centre + r);
                }
            }
        }
        return NoPosition;
    }

    /// <summary>
    /// A path from startPoint to endPoint over one of the walkability maps: walls block when considerWalls
    /// is set. A goal outside the grid gives an error line and a path without nodes.
    /// </summary>
    public Path GetPath(Vector3 startPoint, Vector3 endPoint, bool considerWalls)
    {
        var path = new Path();
        if (!_IsGoalOnGrid(endPoint)) return path;
        path.nodes = _Search(startPoint, endPoint, considerWalls, _foundPoints) ? _foundPoints.ToArray() : [];
        return path;
    }

    /// <summary>
    /// The same path as <see cref="GetPath(Vector3, Vector3, bool)"/>, written over the points in
    /// <paramref name="into"/> (left empty when there is none; a goal outside the grid logs the same
    /// error line). Allocates nothing once the points have grown to the paths met. Returns whether a
    /// path was found.
    /// </summary>
    public bool GetPath(Vector3 startPoint, Vector3 endPoint, bool considerWalls, PathPoints into)
    {
        into.Clear();
        return _IsGoalOnGrid(endPoint) && _Search(startPoint, endPoint, considerWalls, into);
    }

    private static bool _IsGoalOnGrid(Vector3 endPoint)
    {
        if (endPoint.Z >= 0f && endPoint.X >= 0f && endPoint.Z < nodeHeight && endPoint.X < nodeWidth) return true;
        // NaN fails every test above and lands here too.
        Log.Error("The target point is out of the grid!");
        return false;
    }

    private bool _Search(Vector3 startPoint, Vector3 endPoint, bool considerWalls, PathPoints into)
    {
        var map = considerWalls ? pathNodesWithWall : pathNodesWithoutWall;
        var start = new Vector2(startPoint.X, startPoint.Z);
        var end = new Vector2(endPoint.X, endPoint.Z);
        if (_search == null)
        {
            _search = new SearchParameters(start, end, map);
        }
        else
        {
            _search.startLocation = start;
            _search.endLocation = end;
            _search.map = map;
        }

        into.Clear();
        if (!PathFinder.FindPath(_search, _pathBuffer)) return false;
        foreach (var location in _pathBuffer)
            into.Add(new Vector3(location.X, 0f, location.Y));
        return true;
    }

    private static bool _TryGetCell(Vector3 position, out int x, out int z)
    {
        x = z = 0;
        // Truncation toward zero: -0.5 still reads cell 0; NaN fails both tests.
        if (!(position.X > -1f && position.X < nodeWidth && position.Z > -1f && position.Z < nodeHeight)) return false;
        x = (int)position.X;
        z = (int)position.Z;
        return true;
    }
}
