using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The troop training window of a barrack: the player's stock, a button per troop that queues it for
/// <see cref="TroopCost"/> elixir, and the barrack's queue with runs of equal troops shown as one entry.
/// The queue and the training are the barrack's; the window only shows them and passes the presses on.
/// </summary>
public sealed class TrainTroopsWindowScript : SingleWindowScript<TrainTroopsWindowScript>
{
    /// <summary>Elixir taken for each troop queued.</summary>
    public const int TroopCost = 10;

    // Set in the template.
    public ObjectTemplate TrainingQueueTroopItem = null!;
    public ProgressPanelScript GoldInfo = null!;
    public ProgressPanelScript ElixirInfo = null!;
    public ProgressPanelScript DiamondInfo = null!;
    public GameObject TrainingTroopsContainer = null!;
    /// <summary>Shown over the empty queue.</summary>
    public GameObject? EmptyQueueHint;

    internal BaseItemScript? _selectedBarrack;

    protected override void Awake()
    {
        instance = this;
        if (SceneManager.instance.Exists()) Init();
    }

    /// <summary>Takes the selected barrack and draws the queue and the stock.</summary>
    public void Init()
    {
        _selectedBarrack = SceneManager.instance.selectedItem;
        RenderTrainingQueue();
        UpdateResourcePanel();
    }

    /// <summary>The plain stock, without maximum.</summary>
    public void UpdateResourcePanel()
    {
        var scene = SceneManager.instance;
        if (!scene.Exists()) return;
        _ShowStock(GoldInfo, scene.numberOfGoldInStorage);
        _ShowStock(ElixirInfo, scene.numberOfElixirInStorage);
        _ShowStock(DiamondInfo, scene.numberOfDiamondsInStorage);
    }

    private static void _ShowStock(ProgressPanelScript panel, int stock)
    {
        if (!panel.Exists()) return;
        panel.hasMaxValue = false;
        panel.value = stock;
    }

    // The barrack's training, while the barrack is still standing; only a barrack trains.
    private TrainingScript? _Training =>
        _selectedBarrack.IsInVillage() && _selectedBarrack!.itemData.Is(ItemKinds.Barrack) ? _selectedBarrack.Training : null;

    /// <summary>Queues a troop when the stock holds its elixir; says nothing when it does not.</summary>
    public void AddToTrainingQueue(int troopId)
    {
        var training = _Training;
        if (training == null)
        {
            Log.Info("The barrack of this training window is gone; no troop is queued.");
            RenderTrainingQueue();
            return;
        }
        if (!SceneManager.instance.ConsumeResource(SceneManager.Elixir, TroopCost)) return;
        training.AddToTrainingQueue(troopId);
        RenderTrainingQueue();
    }

    /// <summary>Removes the troop at a queue position (0 cancels the one in training); nothing is refunded.</summary>
    public void RemoveFromTrainingQueue(int position)
    {
        var training = _Training;
        if (training == null) return;
        training.RemoveFromTrainingQueue(position);
        RenderTrainingQueue();
    }

    /// <summary>Destroys every queue entry (gone at the end of the frame).</summary>
    public void ClearTrainingQueueTroopItems()
    {
        if (!TrainingTroopsContainer.Exists()) return;
        foreach (var child in TrainingTroopsContainer.transform.Children.ToArray())
            GameObject.Destroy(child.gameObject);
    }

    public TrainingQueueTroopItemCtrl _CreateTrainingQueueTroopItem()
    {
        var entry = Utilities.CreateInstance(TrainingQueueTroopItem, TrainingTroopsContainer, true);
        return entry.GetComponent<TrainingQueueTroopItemCtrl>()
               ?? throw new InvalidOperationException("The queue entry template has no TrainingQueueTroopItemCtrl.");
    }

    /// <summary>
    /// Rebuilds the entries: a run of equal troops is one entry with a count, whose remove button takes
    /// the run's last position; the first entry counts down the troop in training.
    /// </summary>
    public void RenderTrainingQueue()
    {
        ClearTrainingQueueTroopItems();
        var training = _Training;
        if (EmptyQueueHint.Exists()) EmptyQueueHint!.SetActive(training == null || training.trainingQueue.Count == 0);
        if (training == null) return;

        var queue = training.trainingQueue;
        int? previousId = null;
        TrainingQueueTroopItemCtrl? last = null;
        for (int i = 0; i < queue.Count; i++)
        {
            int troopId = queue[i];
            if (last != null && previousId == troopId)
            {
                last.IncrementCount();
            }
            else
            {
                last = _CreateTrainingQueueTroopItem();
                last.SetId(troopId);
                last.SetCount(1);
            }
            last.SetIndex(i);
            if (i == 0) last.StartProgress(training.trainingStartTime);
            previousId = troopId;
        }
    }

    /// <summary>The window's template.</summary>
    public static readonly ObjectTemplate Template = new("TrainTroopsWindow", _Build);

    private static readonly Vector2 _entrySize = new(124f, 156f);
    private static readonly Vector2 _troopButtonSize = new(170f, 196f);

    // The stock along the top, the queue in the middle, the troop buttons at the bottom.
    private static GameObject _Build()
    {
        var window = UiFactory.Window<TrainTroopsWindowScript>("TrainTroopsWindow", "Train Troops", new Vector2(920f, 620f), out var frame);
        window.TrainingQueueTroopItem = TrainingQueueTroopItemCtrl.Template;
        var body = frame.Body.transform;

        var stock = UiFactory.Rect("Stock", body).Place(Anchor.TopCenter, Vector2.Zero, new Vector2(840f, 56f), new Vector2(0.5f, 1f));
        window.GoldInfo = _StockPanel("GoldInfo", stock.transform, "gold", -290f);
        window.ElixirInfo = _StockPanel("ElixirInfo", stock.transform, "elixir", 0f);
        window.DiamondInfo = _StockPanel("DiamondInfo", stock.transform, "diamond", 290f);

        var queueCaption = UiFactory.Label("QueueCaption", body, "Training queue", 24f, UiFactory.TextDark, TextAnchor.MiddleLeft);
        queueCaption.rectTransform.Place(Anchor.TopLeft, new Vector2(8f, -66f), new Vector2(400f, 30f), new Vector2(0f, 1f));
        var queueArea = UiFactory.Rect("Queue", body).Place(Anchor.TopCenter, new Vector2(0f, -98f), new Vector2(864f, _entrySize.Y + 20f), new Vector2(0.5f, 1f));
        var list = UiFactory.HorizontalScrollList("TrainingQueue", queueArea.transform, _entrySize, 10f);
        list.Grid.padding = new RectPadding(10f, 10f, 10f, 10f);
        list.Grid.fitWidth = true;
        window.TrainingTroopsContainer = list.Content.gameObject;
        var hint = UiFactory.Label("EmptyQueueHint", queueArea.transform, "Nothing in training. Pick a troop below.", 24f, new Color(0.45f, 0.33f, 0.22f));
        hint.rectTransform.Stretch();
        window.EmptyQueueHint = hint.gameObject;

        var troopsCaption = UiFactory.Label("TroopsCaption", body, "Troops - " + TroopCost + " elixir each", 24f, UiFactory.TextDark, TextAnchor.MiddleLeft);
        troopsCaption.rectTransform.Place(Anchor.BottomLeft, new Vector2(8f, _troopButtonSize.Y + 8f), new Vector2(500f, 30f), new Vector2(0f, 0f));
        var scene = SceneManager.instance;
        if (scene.Exists())
        {
            _TroopButton(window, "SwordManButton", body, scene._swordMan_ID, "Sword Man", -_troopButtonSize.X / 2f - 12f);
            _TroopButton(window, "ArcherButton", body, scene._archer_ID, "Archer", _troopButtonSize.X / 2f + 12f);
        }
        return frame.Root;
    }

    private static ProgressPanelScript _StockPanel(string name, Transform parent, string resourceType, float x)
    {
        var panel = UiFactory.ResourceCounter(name, parent, resourceType, new Vector2(240f, 56f));
        UiRect.Of(panel.gameObject).Place(Anchor.Center, new Vector2(x, 0f), new Vector2(240f, 56f));
        // No maximum here, so no bar: just the amount beside its icon.
        foreach (var bar in new[] { "BarBackground", "Filler" })
            panel.transform.Find(bar)?.gameObject.SetActive(false);
        return panel;
    }

    // A troop's card: its picture and name, and what it costs; a press queues one.
    private static void _TroopButton(TrainTroopsWindowScript window, string name, Transform parent, int troopId, string caption, float x)
    {
        var rect = UiFactory.Rect(name, parent).Place(Anchor.BottomCenter, new Vector2(x, 0f), _troopButtonSize, new Vector2(0.5f, 0f));
        UiArt.Apply(rect.gameObject.AddComponent<Image>(), UiArt.TroopFrame);
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => window.AddToTrainingQueue(troopId));

        var picture = UiFactory.Picture("Picture", rect.transform, null);
        picture.texture = Data.Items.GetItem(troopId)?.thumb;
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        picture.rectTransform.Stretch(18f, 82f, 18f, 12f);

        var label = UiFactory.Label("Name", rect.transform, caption, 24f, UiFactory.TextDark);
        label.rectTransform.Place(Anchor.BottomCenter, new Vector2(0f, 48f), new Vector2(_troopButtonSize.X - 16f, 30f), new Vector2(0.5f, 0f));

        // Clear of the frame's thick lower rim.
        var cost = UiFactory.Rect("Cost", rect.transform).Place(Anchor.BottomCenter, new Vector2(0f, 17f), new Vector2(84f, 30f), new Vector2(0.5f, 0f));
        var icon = UiFactory.Picture("Icon", cost.transform, UiArt.IconElixir);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(30f, 30f), new Vector2(0f, 0.5f));
        var price = UiFactory.Label("Price", cost.transform, TroopCost.ToString(System.Globalization.CultureInfo.InvariantCulture), 24f, UiFactory.TextDark, TextAnchor.MiddleLeft);
        price.rectTransform.Stretch(36f, 0f, 0f, 0f);
    }
}
