using System.Collections;
using System.Numerics;
using Palisade.Platform;

namespace Palisade;

/// <summary>
/// The options of the selected item: remove, upgrade and information, and train for a barrack. The
/// buttons pop in one after the other and leave in the reverse order; the window is gone once the last
/// has left.
/// </summary>
public sealed class ItemOptionsWindowScript : WindowScript
{
    /// <summary>The newest options window; none once it is destroyed.</summary>
    public static ItemOptionsWindowScript? instance;

    /// <summary>The triggers of each button's animator.</summary>
    public const string ShowTrigger = "show", HideTrigger = "hide";

    // Set in the template; each carries an animator with the show and hide triggers.
    public GameObject InfoButton = null!;
    public GameObject UpgradeButton = null!;
    public GameObject TrainButton = null!;
    public GameObject RemoveButton = null!;
    /// <summary>The selected item's name over the buttons.</summary>
    public Text ItemName = null!;

    /// <summary>Seconds of game time between two buttons' animations.</summary>
    internal float _waitTime = 0.08f;

    public bool haveInfoButton = true;
    public bool haveUpgradeButton = true;
    public bool haveTrainButton;
    public bool haveRemoveButton = true;

    private Routine? _showRoutine;
    private Routine? _hideRoutine;
    // Buttons that have popped in; only they are sent out again.
    private readonly HashSet<GameObject> _shownButtons = new();

    /// <summary>Whether the hide has begun (the window is on its way out).</summary>
    public bool isHiding => _hideRoutine != null;

    protected override void Awake()
    {
        if (!SceneManager.instance.Exists()) return;
        instance = this;
        ShowOptions();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowOptions() => _showRoutine = StartCoroutine(_Show());

    public void HideOptions()
    {
        // One way out: a second close while hiding changes nothing.
        if (_hideRoutine != null) return;
        // A button still to pop in must not appear after the others have started to leave.
        StopCoroutine(_showRoutine);
        _hideRoutine = StartCoroutine(_Hide());
    }

    /// <summary>Closes with the animated hide; the window is destroyed at its end.</summary>
    public override void Close() => HideOptions();

    private IEnumerator _Show()
    {
        var selected = SceneManager.instance.selectedItem;
        var selectedName = selected.Exists() ? selected!.itemData?.name : null;
        if (selectedName == "Barrack") haveTrainButton = true;
        if (ItemName.Exists()) ItemName.text = selectedName ?? "";
        haveInfoButton = haveUpgradeButton = haveRemoveButton = true;

        _SetUsed(InfoButton, true);
        _SetUsed(UpgradeButton, haveUpgradeButton);
        _SetUsed(TrainButton, haveTrainButton);
        _SetUsed(RemoveButton, haveRemoveButton);

        _Fire(RemoveButton, ShowTrigger);
        yield return new WaitForSeconds(_waitTime);
        if (haveTrainButton)
        {
            _Fire(TrainButton, ShowTrigger);
            yield return new WaitForSeconds(_waitTime);
        }
        _Fire(UpgradeButton, ShowTrigger);
        yield return new WaitForSeconds(_waitTime);
        _Fire(InfoButton, ShowTrigger);
    }

    private IEnumerator _Hide()
    {
        if (haveInfoButton) { _Fire(InfoButton, HideTrigger); yield return new WaitForSeconds(_waitTime); }
        if (haveUpgradeButton) { _Fire(UpgradeButton, HideTrigger); yield return new WaitForSeconds(_waitTime); }
        if (haveTrainButton) { _Fire(TrainButton, HideTrigger); yield return new WaitForSeconds(_waitTime); }
        if (haveRemoveButton) { _Fire(RemoveButton, HideTrigger); yield return new WaitForSeconds(_waitTime); }
        base.Close();
    }

    private static void _SetUsed(GameObject button, bool used)
    {
        if (button.Exists()) button.SetActive(used);
    }

    private void _Fire(GameObject button, string trigger)
    {
        if (!button.Exists()) return;
        if (trigger == ShowTrigger) _shownButtons.Add(button);
        else if (!_shownButtons.Remove(button)) return;
        button.GetComponent<Animator>()?.SetTrigger(trigger);
    }

    public void OnClickInfoButton() => UIManager.instance.ShowInfoWindow();

    /// <summary>Upgrades are not part of the game yet; the button is there and does nothing.</summary>
    public void OnClickUpgradeButton() { }

    public void OnClickTrainButton() => UIManager.instance.ShowTrainTroopsWindow();

    /// <summary>Takes the selected item out of the save file and off the ground.</summary>
    public void OnClickRemoveButton()
    {
        var item = SceneManager.instance.selectedItem;
        UIManager.instance.HideItemOptions();
        if (!item.Exists()) return;
        if (DataBaseManager.instance.Exists()) DataBaseManager.instance.RemoveItem(item!);
        SceneManager.instance.RemoveItem(item!);
    }

    /// <summary>The window's template.</summary>
    public static readonly ObjectTemplate Template = new("ItemOptionsWindow", _Build);

    /// <summary>Seconds a button takes to pop in, and to leave.</summary>
    public const float ShowSeconds = 0.22f, HideSeconds = 0.14f;

    private const float _buttonSize = 96f;

    // A row of round buttons at the bottom of the screen, with the item's name over it. The root holds
    // no picture, so taps beside the buttons still reach the village.
    private static GameObject _Build()
    {
        var root = UiFactory.Rect("ItemOptionsWindow", null, hidden: true).Stretch();
        var window = root.gameObject.AddComponent<ItemOptionsWindowScript>();

        var bar = UiFactory.Rect("Buttons", root.transform);
        bar.Place(UiFactory.BottomCenter, new Vector2(0f, 24f), new Vector2(4 * 128f, 136f), new Vector2(0.5f, 0f));
        var row = bar.gameObject.AddComponent<GridLayoutGroup>();
        row.cellSize = new Vector2(128f, 136f);
        row.constraint = GridConstraint.FixedRowCount;
        row.constraintCount = 1;
        row.startAxis = GridAxis.Vertical;
        row.fitWidth = true;

        window.ItemName = UiFactory.Label("ItemName", root.transform, "", 34f, UiFactory.TextLight, shadow: true);
        UiFactory.RectOf(window.ItemName).Place(UiFactory.BottomCenter, new Vector2(0f, 166f), new Vector2(560f, 48f), new Vector2(0.5f, 0f));

        window.InfoButton = _OptionButton("InfoButton", bar.transform, UiArt.InfoButton, "Info", window.OnClickInfoButton);
        window.UpgradeButton = _OptionButton("UpgradeButton", bar.transform, UiArt.UpgradeButton, "Upgrade", window.OnClickUpgradeButton);
        window.TrainButton = _OptionButton("TrainButton", bar.transform, UiArt.TrainButton, "Train", window.OnClickTrainButton);
        window.RemoveButton = _OptionButton("RemoveButton", bar.transform, UiArt.RemoveButton, "Remove", window.OnClickRemoveButton);
        return root.gameObject;
    }

    // One round button with its caption under it, shrunk to nothing until its "show" pops it in. The
    // button is the row's cell itself, so that hiding it closes the gap.
    private static GameObject _OptionButton(string name, Transform parent, string picture, string caption, Action onClick)
    {
        var rect = UiFactory.Rect(name, parent);
        rect.localScale = Vector3.Zero;
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);

        var icon = UiFactory.Picture("Icon", rect.transform, picture);
        icon.preserveAspect = true;
        icon.rectTransform.Place(UiFactory.TopCenter, Vector2.Zero, new Vector2(_buttonSize, _buttonSize), new Vector2(0.5f, 1f));
        var label = UiFactory.Label("Caption", rect.transform, caption, 22f, UiFactory.TextLight, shadow: true);
        UiFactory.RectOf(label).Place(UiFactory.BottomCenter, Vector2.Zero, new Vector2(128f, 32f), new Vector2(0.5f, 0f));

        var animator = rect.gameObject.AddComponent<Animator>();
        animator.AddClip(new AnimationClip(ShowTrigger)
            .Scale(0f, 1.12f, 0f, ShowSeconds * 0.7f, Ease.OutQuad)
            .Scale(1.12f, 1f, ShowSeconds * 0.7f, ShowSeconds * 0.3f, Ease.InOutQuad));
        animator.AddClip(new AnimationClip(HideTrigger).Scale(1f, 0f, 0f, HideSeconds, Ease.InQuad));
        return rect.gameObject;
    }
}
