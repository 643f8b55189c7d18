using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Input;
using Palisade.Platform;

namespace Palisade.Items;

/// <summary>
/// The component every object on the village ground carries: buildings, walls, decorations, troops,
/// builders and tower figures. What an item is comes from its catalogue entry; this keeps its identity,
/// side, health, state and facing, its size (as the object's scale), its cells, and the items tied to it.
/// Selection and dragging, builders and wandering, and wall joining live in other files of this class.
/// </summary>
public sealed partial class BaseItemScript : Behaviour, ISavedItem
{
    /// <summary>The village the item stands in; handed over by the scene controller that makes it.</summary>
    public IVillage? village;

    /// <summary>The grid of the item's village, or none.</summary>
    public GroundManager? ground => village.Exists() ? village!.ground : null;

    // Sub-components, set in the item template.
    public GameObject Container = null!;
    public BoxCollider BoxCollider = null!;
    public BaseItemRendererScript Renderer = null!;
    public GameObject UIRoot = null!;
    public GameObject ParticlesRoot = null!;
    public WalkerScript Walker = null!;
    public TrainingScript Training = null!;
    // The parts of the rooms above, held by their ports; read and set typed (item.Attacker,
    // item.Defender, item.Particles, item.Production, item.UI) through Village.ItemParts.
    internal IItemPart _attacker = null!;
    internal IItemPart _defender = null!;
    internal IProducingPart _production = null!;
    internal IOverlayPart _ui = null!;
    internal IEffectsPart _particles = null!;

    public int instanceId;
    public Common.State state;
    public Common.Direction direction;
    /// <summary>The catalogue entry, shared with the catalogue; set by <see cref="SetItemData"/>.</summary>
    public ItemsCollection.ItemData itemData = null!;
    public float healthPoints;
    public bool isDestroyed;
    /// <summary>True for the player's side, false for the enemy village.</summary>
    public bool ownedItem;
    /// <summary>A tower's figure, a hut's builder, a builder's hut (element 0).</summary>
    public List<BaseItemScript> connectedItems = new();
    // The item this one stands on and moves with: a tower, for its figure.
    internal BaseItemScript? _carrier;

    /// <summary>Raised once, with this item, when hits destroy it.</summary>
    public event Action<BaseItemScript>? OnItemDestroy;

    // Screen angle (clockwise from the item's screen "down-right", degrees) to facing, searched in this order.
    private static readonly (float angle, Common.Direction direction)[] _angleToDirectionMap =
    [
        (0f, Common.Direction.BOTTOM_RIGHT),
        (51f, Common.Direction.BOTTOM),
        (110f, Common.Direction.BOTTOM_LEFT),
        (153f, Common.Direction.LEFT),
        (190f, Common.Direction.TOP_LEFT),
        (220f, Common.Direction.TOP),
        (290f, Common.Direction.TOP_RIGHT),
        (357f, Common.Direction.RIGHT),
    ];

    private static readonly Vector3 _towerFigureRaise = new(0f, 1.2f, 0f);

    // Set when the scene controller takes the item away, so that its deferred clean-up and that of its
    // connected items leaves the grid and the registry of a newer village alone. Read through IsInVillage.
    internal bool _isRemoved;

    /// <summary>Binds the catalogue entry, sizes and places the item, and wires its sub-components.</summary>
    public void SetItemData(int itemId, int posX, int posZ)
    {
        var data = Data.Items.GetItem(itemId);
        if (data == null)
        {
            Log.Error($"There is no item with the id {itemId} in the catalogue; instance {instanceId} cannot be bound.");
            return;
        }
        itemData = data;
        var config = data.configuration;
        gameObject.name = data.name + " [INSTANCE]";
        SetSize(new Vector3(data.gridSize, data.gridSize, data.gridSize));
        healthPoints = config.healthPoints;
        Renderer.Init();
        Walker.SetData(this);
        _attacker.SetData(this);
        Training.SetData(this);
        _ui.SetData(this);
        _particles.SetData(this);
        if (config.productionRate > 0f) _production.SetData(this);
        connectedItems = new List<BaseItemScript>();
        if (config.defenceRange > 0f) _defender.SetData(this);
        BoxCollider.enabled = !config.isCharacter;
        SetPosition(new Vector3(posX, 0f, posZ));
        UpdateConnectedItems();
    }

    protected override void Update()
    {
        if (itemData == null) return;
        Renderer.Refresh();
        var scene = village;
        if (itemData.configuration.productionRate > 0f && scene.Exists() && scene!.gameMode == Common.GameMode.NORMAL)
            _production.UpdateProduction();
    }

    protected override void OnDestroy()
    {
        // A tower takes its figure with it, a hut its builder, a builder its hut.
        var scene = village;
        if (!scene.Exists()) return;
        for (int i = 0; i < connectedItems.Count; i++) scene!.RemoveItem(connectedItems[i]);
    }

    /// <summary>Brings the tower's figure and the hut's builder in line with this item.</summary>
    public void UpdateConnectedItems()
    {
        if (itemData == null) return;
        var scene = village!;
        if (!scene.Exists()) return;

        if (itemData.Is(ItemKinds.Tower))
        {
            var figure = _GetOrCreateConnectedItem(scene, ItemKinds.TowerFigureId);
            if (figure == null) return;
            figure._carrier = this;
            figure.SetPosition(GetCenterPosition() + _towerFigureRaise);
            if (figure.state != state)
            {
                figure.state = state;
                figure.UpdateConnectedItems();
            }
            figure.direction = direction;
            figure.UpdateConnectedItems();
        }
        else if (itemData.Is(ItemKinds.BuilderHut) && scene.gameMode == Common.GameMode.NORMAL && scene.selectedItem != this)
        {
            bool hadBuilder = connectedItems.Count > 0 && connectedItems[0].Exists();
            var builder = _GetOrCreateConnectedItem(scene, ItemKinds.BuilderId);
            if (builder == null) return;
            if (!hadBuilder)
            {
                builder.SetPosition(GetRandomFrontCellPosition());
                builder.connectedItems.Add(this);
            }
            builder.ReturnBuilder();
        }
    }

    // Element 0 of the connected items when it still exists, else a new item of the id on this side.
    // A dead element 0 is replaced rather than appended after, so that no update makes a second one.
    private BaseItemScript? _GetOrCreateConnectedItem(IVillage scene, int itemId)
    {
        if (connectedItems.Count > 0 && connectedItems[0].Exists()) return connectedItems[0];
        var created = scene.AddItem(itemId, true, ownedItem);
        if (created == null) return null;
        if (connectedItems.Count > 0) connectedItems[0] = created;
        else connectedItems.Add(created);
        return created;
    }

    public void SetState(Common.State newState)
    {
        if (newState == state) return;
        state = newState;
        UpdateConnectedItems();
    }

    public void SetDirection(Common.Direction newDirection)
    {
        direction = newDirection;
        UpdateConnectedItems();
    }

    /// <summary>Picks the facing whose table angle is nearest (no wrap at 360; ties go to the earlier entry).</summary>
    public void SetAngle(float angle)
    {
        var best = Common.Direction.BOTTOM_RIGHT;
        float bestDifference = 999f;
        foreach (var (key, value) in _angleToDirectionMap)
        {
            float difference = MathF.Abs(angle - key);
            if (difference < bestDifference)
            {
                bestDifference = difference;
                best = value;
            }
        }
        SetDirection(best);
    }

    /// <summary>Faces the centre of another item.</summary>
    public void LookAt(BaseItemScript item) => LookAt(item.GetCenterPosition());

    /// <summary>Faces a world point, as the eye sees it through the village camera.</summary>
    public void LookAt(Vector3 point)
    {
        var position = transform.position;
        var a = CameraManager.ScreenPositionOf(position - Vector3.UnitZ);
        var b = CameraManager.ScreenPositionOf(position);
        var c = CameraManager.ScreenPositionOf(point);
        SetAngle(ScreenAngle.Clockwise(a, b, c));
    }

    int ISavedItem.InstanceId => instanceId;
    int ISavedItem.ItemId => itemData.id;
    int ISavedItem.PosX => (int)GetPosition().X;
    int ISavedItem.PosZ => (int)GetPosition().Z;

    /// <summary>Position relative to the items container (which sits at the world origin), in cells.</summary>
    public void SetPosition(Vector3 position) => transform.localPosition = position;

    public Vector3 GetPosition() => transform.localPosition;

    public int GetPositionX() => (int)transform.localPosition.X;

    public int GetPositionZ() => (int)transform.localPosition.Z;

    public Vector3 GetCenterPosition() => GetPosition() + GetSize() / 2f;

    /// <summary>The size is the object's scale, so everything under the item scales with it.</summary>
    public void SetSize(Vector3 size) => transform.localScale = size;

    /// <summary>(size x, 0, size z) in cells.</summary>
    public Vector3 GetSize()
    {
        var scale = transform.localScale;
        return new Vector3(scale.X, 0f, scale.Z);
    }

    /// <summary>The grid points on the border of the footprint (4n of them); none for an item smaller than 2.</summary>
    public Vector3[] GetOuterCells()
    {
        int x0 = GetPositionX(), z0 = GetPositionZ();
        int n = (int)GetSize().X;
        if (n < 2) return [];
        var cells = new List<Vector3>(4 * n);
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
                if (i == 0 || j == 0 || i == n || j == n)
                    cells.Add(new Vector3(x0 + i, 0f, z0 + j));
        return cells.ToArray();
    }

    /// <summary>The grid points along the footprint's two far sides that lie on the grid.</summary>
    public Vector3[] GetFrontCells()
    {
        int x0 = GetPositionX(), z0 = GetPositionZ();
        int n = (int)GetSize().X;
        var cells = new List<Vector3>(2 * n + 1);
        for (int i = 0; i <= n; i++)
        {
            for (int j = 0; j <= n; j++)
            {
                if (i != n && j != n) continue;
                int x = x0 + i, z = z0 + j;
                if (x < 0 || z < 0 || x >= GroundManager.nodeWidth || z >= GroundManager.nodeHeight) continue;
                cells.Add(new Vector3(x, 0f, z));
            }
        }
        return cells.ToArray();
    }

    /// <summary>
    /// A front cell at random, never the last of the list unless it is the only one. An item whose front
    /// lies wholly off the grid (the far corner) answers its own position.
    /// </summary>
    public Vector3 GetRandomFrontCellPosition()
    {
        var cells = GetFrontCells();
        if (cells.Length == 0) return GetPosition();
        return cells[GameRandom.Range(0, cells.Length - 1)];
    }

    /// <summary>Takes one hit from the enemy; at no health left the item is destroyed and stays, drawn destroyed.</summary>
    public void OnReceiveHit(BaseItemScript enemy)
    {
        if (isDestroyed) return;
        float fullHealth = itemData.configuration.healthPoints;
        _ui.ShowEnergyBarUI(true);
        healthPoints -= enemy.itemData.configuration.hitPoints;
        _ui.SetEnergyBarProgress(fullHealth > 0f ? healthPoints / fullHealth : 0f);
        if (healthPoints > 0f) return;

        healthPoints = 0f;
        Walker.CancelWalk();
        if (state != Common.State.DESTROYED)
        {
            state = Common.State.DESTROYED;
            UpdateConnectedItems();
        }
        isDestroyed = true;
        _ui.ShowEnergyBarUI(false);
        if (ground.Exists()) ground!.UpdateBaseItemNodes(this, GroundManager.Action.REMOVE);

        if (!itemData.configuration.isCharacter && !itemData.Is(ItemKinds.Wall)) _ShowDestructionEffects();
        OnItemDestroy?.Invoke(this);
    }

    // The camera shake and the destruction burst of a fallen building.
    private void _ShowDestructionEffects()
    {
        if (CameraManager.instance.Exists()) CameraManager.instance.ShakeCamera(0.5f, 0.5f);
        _particles.ShowDestructionParticle();
    }
}

public static class ItemPresence
{
    /// <summary>Whether the item still stands in its village: it exists and the scene controller has not taken it away.</summary>
    public static bool IsInVillage([NotNullWhen(true)] this BaseItemScript? item) => item.Exists() && !item!._isRemoved;
}
