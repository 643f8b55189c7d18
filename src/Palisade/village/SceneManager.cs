using System.Numerics;
using Palisade.Audio;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Village;

/// <summary>
/// The village scene's controller: owns the registry of every item on the ground, creates, removes and
/// loads items, switches between the normal and the attack mode behind the transition window, holds the
/// stock and receives the gesture events. Selection and placement, builders and wandering, walls,
/// resources and the attack mode live in other files of this class.
/// </summary>
public sealed partial class SceneManager : Behaviour, IVillage
{
    public static SceneManager instance = null!;

    // Set in the scene.
    public ObjectTemplate BaseItem = null!;
    public ObjectTemplate RenderQuad = null!;
    public Material RenderQuadMaterial = null!;
    public GameObject Design = null!;
    public GameObject ItemsContainer = null!;
    public GameObject ParticlesContainer = null!;
    public GameObject Grid = null!;
    /// <summary>The view of the whole village that home is seen in: the middle of the view (a ground point) and half its height.</summary>
    public Vector3 HomeLookAt;
    public float HomeSize;
    // The managers this controller works with, handed over by the scene builder.
    public GroundManager Ground = null!;
    public DataBaseManager SaveStore = null!;
    public CameraManager CameraControl = null!;

    public Common.GameMode gameMode = Common.GameMode.NORMAL;

    // The registry: instance id → item, enumerated in the order of insertion.
    private OrderedDictionary<int, BaseItemScript> _itemInstances = new();

    public int numberOfGoldInStorage;
    public int numberOfElixirInStorage;
    public int numberOfDiamondsInStorage;
    public int goldStorageCapacity;
    public int elixirStorageCapacity;

    public BaseItemScript? selectedItem;
    Common.GameMode IVillage.gameMode => gameMode;
    BaseItemScript? IVillage.selectedItem => selectedItem;
    GroundManager? IVillage.ground => Ground;
    DataBaseManager? IVillage.saveStore => SaveStore;
    RenderQuadScript IVillage.CreateRenderQuad() => Utilities.CreateRenderQuad();
    /// <summary>Troop kind chosen for deployment: 0 sword man, 1 archer.</summary>
    public int selectedUnit;

    internal int _swordManCount = 10;
    internal int _archerCount = 10;
    internal int _swordMan_ID = ItemKinds.SwordManId;
    internal int _archer_ID = ItemKinds.ArcherId;

    // While a saved village is read in, the walls are joined once at the end instead of after every
    // wall: a damaged file with a great many walls would otherwise take time squared in their number.
    private bool _isLoadingVillage;

    public const int FirstGeneratedInstanceId = 10000;
    public const int EndGeneratedInstanceId = 99999;
    // Random draws before the id search scans the range in order.
    private const int _maxInstanceIdDraws = 10000;

    protected override void Awake()
    {
        instance = this;
        if (RenderQuadMaterial != null) Sprites.RenderQuadMaterial = RenderQuadMaterial;
        if (Design.Exists()) Design.SetActive(false);
        _itemInstances = new OrderedDictionary<int, BaseItemScript>();

        // The handlers are added through the camera's own instance, which was made first.
        var cameraManager = CameraManager.instance;
        if (cameraManager.Exists())
        {
            // The handlers live with selection and placement (SceneManager.Selection.cs).
            cameraManager.OnItemTap += OnItemTap;
            cameraManager.OnItemDragStart += OnItemDragStart;
            cameraManager.OnItemDrag += OnItemDrag;
            cameraManager.OnItemDragStop += OnItemDragStop;
            cameraManager.OnTapGround += OnTapGround;
        }
        else
        {
            Log.Error("The village has no camera manager; taps and drags will not reach the scene.");
        }

        if (Ground.Exists()) Ground.UpdateAllNodes();
        else Log.Error("The village has no ground grid; nothing can be placed.");
        EnterNormalMode();
        _SetStartingStock();
    }

    /// <summary>Enters the normal mode and resets the stock, as at creation.</summary>
    public void Init()
    {
        EnterNormalMode();
        _SetStartingStock();
    }

    private void _SetStartingStock()
    {
        elixirStorageCapacity = 500;
        numberOfGoldInStorage = 200;
        numberOfElixirInStorage = 150;
        numberOfDiamondsInStorage = 300;
        goldStorageCapacity = 500;
    }

    /// <summary>Switches to the normal mode: at the transition's midpoint the player's village is loaded.</summary>
    public void EnterNormalMode()
    {
        _SwitchMode(() =>
        {
            gameMode = Common.GameMode.NORMAL;
            _StopWatching();
            LoadUserScene();
            // Home is seen as at the start, whatever the battle's view was.
            if (CameraControl.Exists()) CameraControl.LookAt(HomeLookAt, HomeSize);
        }, playMusic: true);
    }

    /// <summary>
    /// The switch both modes share: close the windows, show the transition, stop all sounds (the normal
    /// mode then starts the music). The old village and mode stay until the transition's midpoint runs
    /// <paramref name="atMidpoint"/>.
    /// </summary>
    private void _SwitchMode(Action atMidpoint, bool playMusic)
    {
        var ui = UIManager.instance;
        if (ui.Exists())
        {
            ui.CloseAllWindows();
            ui.ShowSceneEnteringWindow(atMidpoint);
        }
        else
        {
            Log.Error("The village has no window manager; the mode changes without a transition.");
            atMidpoint();
        }
        var sound = SoundManager.instance;
        if (sound.Exists())
        {
            sound.StopAllSounds();
            if (playMusic) sound.PlaySound(sound.BGM, true);
        }
    }

    /// <summary>Replaces the scene by the player's saved village, with troops around the army camps.</summary>
    public void LoadUserScene()
    {
        ClearScene();
        if (!SaveStore.Exists())
        {
            Log.Error("The village has no save store; it starts empty.");
            return;
        }
        var records = SaveStore.GetScene().items;
        // The grid still holds the village just cleared; the items are marked afresh as they come in,
        // so that a record on cells already taken is told apart.
        if (Ground.Exists()) Ground.UpdateAllNodes();
        _isLoadingVillage = true;
        try
        {
            for (int i = 0; i < records.Count; i++)
            {
                var record = records[i];
                if (record.instanceId == -1 || _itemInstances.ContainsKey(record.instanceId)) _GiveRecordANewInstanceId(record);
                if (_IsOnTakenCells(record)) continue;
                AddItem(record.itemId, record.instanceId, record.posX, record.posZ, true, true);
            }
        }
        finally
        {
            _isLoadingVillage = false;
        }

        var camps = GetArmyCamps();
        if (camps.Length > 0)
        {
            _AddWanderingTroops(_swordMan_ID, _swordManCount, camps);
            _AddWanderingTroops(_archer_ID, _archerCount, camps);
        }

        Ground.UpdateAllNodes();
        UpdateWalls();
        if (UIManager.instance.Exists()) UIManager.instance.ShowGameOverlayWindow();
    }

    // A damaged file can hold a record without an id (-1) or a second record with an id already
    // loaded. Either would make later saves move or drop the wrong record, so the record takes a new id
    // that neither the registry nor any other record bears; the item shows, and the next save keeps it.
    private void _GiveRecordANewInstanceId(ItemData record)
    {
        int old = record.instanceId;
        int id = _GetUnusedInstanceId();
        if (id == -1) return;
        record.instanceId = id;
        Log.Error(old == -1
            ? $"The saved item {record.itemId} at ({record.posX}, {record.posZ}) had no instance id; it is {id} from now on."
            : $"Two saved items carry the instance id {old}; the second (item {record.itemId} at ({record.posX}, {record.posZ})) is {id} from now on.");
    }

    // Only a damaged file puts a building on cells that an earlier one already covers; the player can
    // only drop where there is room. Such a record is left out of the scene and kept in the file.
    private bool _IsOnTakenCells(ItemData record)
    {
        var kind = Data.Items.GetItem(record.itemId);
        if (kind == null || kind.configuration.isCharacter || !Ground.Exists()) return false;
        if (!_FitsOnGrid(record.posX, record.posZ, kind.gridSize)) return false;
        if (Ground.IsPositionPlacable(new Vector3(record.posX, 0f, record.posZ), kind.gridSize, kind.gridSize, -1)) return false;
        Log.Error($"The saved {kind.name} {record.instanceId} at ({record.posX}, {record.posZ}) would stand on cells another item already covers; it is skipped.");
        return true;
    }

    private void _AddWanderingTroops(int itemId, int count, BaseItemScript[] camps)
    {
        for (int i = 0; i < count; i++)
        {
            var camp = camps[GameRandom.Range(0, camps.Length)];
            var troop = AddItem(itemId, -1, camp.GetPositionX(), camp.GetPositionZ(), true, true);
            troop?.WalkRandom(camp);
        }
    }

    /// <summary>Destroys every registered item (at the end of the frame) and starts an empty registry at once.</summary>
    public void ClearScene()
    {
        foreach (var entry in _itemInstances)
        {
            var item = entry.Value;
            item._isRemoved = true;
            if (item.gameObject.Exists()) GameObject.Destroy(item.gameObject);
        }
        _itemInstances = new OrderedDictionary<int, BaseItemScript>();
    }

    /// <summary>
    /// Adds a new item of a kind: placed at (0, 0) when immediate, else at a random free spot for a
    /// builder to put up. None when no builder is free or there is no room.
    /// </summary>
    public BaseItemScript? AddItem(int itemId, bool immediate, bool ownedItem)
    {
        if (immediate) return AddItem(itemId, -1, 0, 0, true, ownedItem);

        var data = Data.Items.GetItem(itemId);
        if (data == null)
        {
            Log.Error($"There is no item with the id {itemId} in the catalogue; nothing is added.");
            return null;
        }
        int g = data.gridSize;
        // A building lifted off the grid still owns its last valid cells in the save file and goes back
        // to them; a purchase there would share them with it in the file.
        var spokenFor = selectedItem.Exists() ? selectedItem!.homeWhileLifted : null;
        var position = Ground.GetRandomFreePositionForItem(g, g, spokenFor);
        if (position == GroundManager.NoPosition) return null;
        return AddItem(itemId, -1, (int)position.X, (int)position.Z, false, ownedItem);
    }

    /// <summary>
    /// Creates an item on the ground. instanceId -1 takes a free one. Refused, with a log line and none as
    /// the answer: no free builder (when not immediate), an id the catalogue does not know, an instance id
    /// already registered, a building whose footprint leaves the grid.
    /// </summary>
    public BaseItemScript? AddItem(int itemId, int instanceId, int posX, int posZ, bool immediate, bool ownedItem)
    {
        BaseItemScript? builder = null;
        if (!immediate)
        {
            builder = GetFreeBuilder();
            if (builder == null)
            {
                Log.Info("All builders are busy!");
                if (UIManager.instance.Exists()) UIManager.instance.ShowBuildersBusyWindow();
                return null;
            }
        }

        var data = Data.Items.GetItem(itemId);
        if (data == null)
        {
            Log.Error($"There is no item with the id {itemId} in the catalogue; the item {instanceId} at ({posX}, {posZ}) is skipped.");
            return null;
        }
        bool isCharacter = data.configuration.isCharacter;
        if (instanceId == -1)
        {
            instanceId = _GetUnusedInstanceId();
            if (instanceId == -1) return null;
        }
        else if (_itemInstances.ContainsKey(instanceId))
        {
            Log.Error($"Two items carry the instance id {instanceId}; the second ({data.name}, item id {itemId}, at ({posX}, {posZ})) is skipped.");
            return null;
        }
        if (!isCharacter && !_FitsOnGrid(posX, posZ, data.gridSize))
        {
            Log.Error($"The {data.name} {instanceId} at ({posX}, {posZ}) of size {data.gridSize} reaches outside the {GroundManager.nodeWidth} × {GroundManager.nodeHeight} ground; it is skipped.");
            return null;
        }

        var item = Utilities.CreateInstance(BaseItem, ItemsContainer, true).GetComponent<BaseItemScript>()
                   ?? throw new InvalidOperationException("The BaseItem template has no BaseItemScript.");
        item.instanceId = instanceId;
        item.village = this;
        _itemInstances.Add(instanceId, item);
        // The side first, so that the figure or builder the item makes for itself takes it over.
        item.ownedItem = ownedItem;
        item.SetItemData(itemId, posX, posZ);
        item.SetState(Common.State.IDLE);

        if (!immediate)
        {
            item.UI.ShowProgressUI(true);
            if (!isCharacter && data.configuration.buildTime > 0f) builder!.BuilderAction(item);
        }
        FootprintChanged(item);
        return item;
    }

    private static bool _FitsOnGrid(int posX, int posZ, int size) =>
        posX >= 0 && posZ >= 0 && (long)posX + size <= GroundManager.nodeWidth && (long)posZ + size <= GroundManager.nodeHeight;

    /// <summary>
    /// The one keeper of "the grid and the walls match the items": marks the item's cells while it stands
    /// in the village and is not lifted, frees them otherwise (characters are never marked), and joins
    /// the walls anew when the item is a wall. Called whenever an item comes, goes, is lifted, dropped or
    /// taken home.
    /// </summary>
    public void FootprintChanged(BaseItemScript item)
    {
        if (item.itemData == null) return;
        if (!item.itemData.configuration.isCharacter && Ground.Exists())
            Ground.UpdateBaseItemNodes(item, item.IsInVillage() && !item.isLifted ? GroundManager.Action.ADD : GroundManager.Action.REMOVE);
        // While a saved village is read in, the walls are joined once at the end.
        if (item.itemData.Is(ItemKinds.Wall) && !_isLoadingVillage) UpdateWalls();
    }

    /// <summary>
    /// Takes the item out of the scene: drops its registry entry (when the entry is this item), unmarks
    /// its cells unless it is a character (re-joining the walls beside a wall), and destroys it. The save
    /// file is the caller's business.
    /// </summary>
    public void RemoveItem(BaseItemScript item)
    {
        if (item == null) return;
        if (_itemInstances.TryGetValue(item.instanceId, out var registered) && registered == item)
            _itemInstances.Remove(item.instanceId);
        // Already taken away (a cleared village, or the other end of a connected pair): the grid may
        // belong to a newer village by now.
        if (!item.IsInVillage()) return;
        item._isRemoved = true;
        FootprintChanged(item);
        GameObject.Destroy(item.gameObject);
    }

    /// <summary>Takes an item out of the save file and off the ground for good; the walls beside a removed wall are joined anew.</summary>
    public void DemolishItem(BaseItemScript item)
    {
        if (SaveStore.Exists()) SaveStore.RemoveItem(item);
        RemoveItem(item);
    }

    /// <summary>
    /// A random free id in 10000..99998: none of the registry and none of a record in the save file, so
    /// that no new item takes over the record of another (one kept in the file but not shown, or one
    /// further down a village being read in). Falls back to a scan in order, and answers -1 with an
    /// error line when all are taken.
    /// </summary>
    internal int _GetUnusedInstanceId()
    {
        var saved = SaveStore.Exists() ? SaveStore.GetSavedScene() : null;
        bool IsFree(int id) => !_itemInstances.ContainsKey(id) && saved?.GetItem(id) == null;
        for (int draw = 0; draw < _maxInstanceIdDraws; draw++)
        {
            int id = GameRandom.Range(FirstGeneratedInstanceId, EndGeneratedInstanceId);
            if (IsFree(id)) return id;
        }
        for (int id = FirstGeneratedInstanceId; id < EndGeneratedInstanceId; id++)
            if (IsFree(id)) return id;
        Log.Error("Every instance id is taken; no more items can be added.");
        return -1;
    }

    /// <summary>The registry itself, in insertion order.</summary>
    public OrderedDictionary<int, BaseItemScript> GetItemInstances() => _itemInstances;

    /// <summary>A new list of every registered item, in registry order.</summary>
    public List<BaseItemScript> GetAllItems()
    {
        var items = new List<BaseItemScript>(_itemInstances.Count);
        foreach (var entry in _itemInstances) items.Add(entry.Value);
        return items;
    }

    /// <summary>Every registered army camp, in registry order.</summary>
    public BaseItemScript[] GetArmyCamps()
    {
        var camps = new List<BaseItemScript>();
        foreach (var entry in _itemInstances)
            if (entry.Value.itemData.Is(ItemKinds.ArmyCamp)) camps.Add(entry.Value);
        return camps.ToArray();
    }
}
