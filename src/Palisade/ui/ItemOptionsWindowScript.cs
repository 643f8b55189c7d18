using System.Collections;
using System.Numerics;
using Palisade.Data;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The options of the selected item: remove, upgrade and information, and train for a barrack. The
/// buttons pop in one after the other and leave in the reverse order; the window is gone once the last
/// has left.
/// </summary>
public sealed class ItemOptionsWindowScript : SingleWindowScript<ItemOptionsWindowScript>
{
    /// <summary>The triggers of each button's animator.</summary>
    public const string ShowTrigger = "show", HideTrigger = "hide";

    // Set in the template; each carries an animator with the show and hide triggers.
    public GameObject InfoButton = null!;
    public GameObject UpgradeButton = null!;
    public GameObject TrainButton = null!;
    public GameObject RemoveButton = null!;
    /// <summary>The row that holds the buttons; it moves out from over the selected building.</summary>
    public UiRect ButtonRow = null!;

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

    // The options belong to the selection: they leave when the item is deselected, not on Escape.
    public override bool closesOnEscape => false;

    protected override void Awake()
    {
        if (!SceneManager.instance.Exists()) return;
        instance = this;
        ShowOptions();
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
        if (selected.Exists() && selected!.itemData.Is(ItemKinds.Barrack)) haveTrainButton = true;
        haveInfoButton = haveUpgradeButton = haveRemoveButton = true;

        _SetUsed(InfoButton, true);
        _SetUsed(UpgradeButton, haveUpgradeButton);
        _SetUsed(TrainButton, haveTrainButton);
        _SetUsed(RemoveButton, haveRemoveButton);
        _ArrangeButtons();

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

    /// <summary>Where the row stands now.</summary>
    public enum RowPlace { Bottom, Top, SteppedAside }

    public RowPlace rowPlace { get; private set; } = RowPlace.Bottom;

    protected override void LateUpdate()
    {
        var selected = SceneManager.instance.Exists() ? SceneManager.instance.selectedItem : null;
        _PlaceRow(selected.Exists() ? _ScreenBoxOf(selected!) : null, selected.Exists() && selected!.isLifted);
    }

    // The row never hides the selected building: at the bottom where it is clear of it, else at the
    // top; a building lifted under both places has the row step aside until it is put down.
    private void _PlaceRow(RectF? building, bool lifted)
    {
        if (!ButtonRow.Exists()) return;
        var place = RowPlace.Bottom;
        if (building is { } box && _RowScreenRect(RowPlace.Bottom).Overlaps(box))
        {
            if (!_RowScreenRect(RowPlace.Top).Overlaps(box)) place = RowPlace.Top;
            else if (lifted) place = RowPlace.SteppedAside;
        }
        if (place == rowPlace) return;
        rowPlace = place;
        if (place == RowPlace.Top) ButtonRow.Place(Anchor.TopCenter, new Vector2(0f, -_rowMargin), ButtonRow.sizeDelta, new Vector2(0.5f, 1f));
        else ButtonRow.Place(Anchor.BottomCenter, new Vector2(0f, _rowMargin), ButtonRow.sizeDelta, new Vector2(0.5f, 0f));
        var group = ButtonRow.gameObject.GetComponent<CanvasGroup>() ?? ButtonRow.gameObject.AddComponent<CanvasGroup>();
        group.alpha = place == RowPlace.SteppedAside ? 0f : 1f;
        group.blocksRaycasts = place != RowPlace.SteppedAside;
    }

    // The screen rectangle the buttons in use would take at a place, captions included.
    private RectF _RowScreenRect(RowPlace place)
    {
        var window = UiRect.Of(gameObject);
        var screen = window.screenRect;
        var scale = window.screenScale;
        int used = new[] { InfoButton, UpgradeButton, TrainButton, RemoveButton }.Count(b => b.Exists() && b.activeSelf);
        float width = used * _buttonPitch * scale.X, height = _rowHeight * scale.Y, margin = _rowMargin * scale.Y;
        float y = place == RowPlace.Top ? screen.yMax - margin - height : screen.y + margin;
        return new RectF(screen.center.X - width / 2f, y, width, height);
    }

    private static RectF? _ScreenBoxOf(BaseItemScript item)
    {
        var camera = CameraManager.instance.Exists() ? CameraManager.instance.MainCamera : Camera.main;
        if (!camera.Exists()) return null;
        var corners = new List<Vector3>();
        ItemPicture.AddCorners(item, corners);
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var corner in corners)
        {
            var p = camera!.WorldToScreenPoint(corner);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    // A window on its way out speaks for an item that may no longer be the selected one.
    public void OnClickInfoButton()
    {
        if (!isHiding) UIManager.instance.ShowInfoWindow();
    }

    /// <summary>Upgrades are not part of the game yet; the button is there and does nothing.</summary>
    public void OnClickUpgradeButton() { }

    public void OnClickTrainButton()
    {
        if (!isHiding) UIManager.instance.ShowTrainTroopsWindow();
    }

    /// <summary>Takes the selected item out of the save file and off the ground.</summary>
    public void OnClickRemoveButton()
    {
        if (isHiding) return;
        var item = SceneManager.instance.selectedItem;
        UIManager.instance.HideItemOptions();
        if (!item.Exists()) return;
        SceneManager.instance.DemolishItem(item!);
    }

    /// <summary>The window's template.</summary>
    public static readonly ObjectTemplate Template = new("ItemOptionsWindow", _Build);

    /// <summary>Seconds a button takes to pop in, and to leave.</summary>
    public const float ShowSeconds = 0.22f, HideSeconds = 0.14f;

    private const float _buttonSize = 96f, _buttonPitch = 128f, _rowHeight = 136f, _rowMargin = 24f;

    // Centres the buttons in use along the row, in the order info, upgrade, train, remove.
    private void _ArrangeButtons()
    {
        var used = new[] { InfoButton, UpgradeButton, TrainButton, RemoveButton }.Where(b => b.Exists() && b.activeSelf).ToArray();
        for (int i = 0; i < used.Length; i++)
            UiRect.Of(used[i]).anchoredPosition = new Vector2((i - (used.Length - 1) / 2f) * _buttonPitch, -_buttonSize / 2f);
    }

    // A row of round buttons at the bottom of the screen. The root holds no picture, so taps beside the
    // buttons still reach the village.
    private static GameObject _Build()
    {
        var root = UiFactory.Rect("ItemOptionsWindow", null, hidden: true).Stretch();
        var window = root.gameObject.AddComponent<ItemOptionsWindowScript>();
        var row = UiFactory.Rect("Buttons", root.transform);
        row.Place(Anchor.BottomCenter, new Vector2(0f, _rowMargin), new Vector2(4 * _buttonPitch, _rowHeight), new Vector2(0.5f, 0f));
        window.ButtonRow = row;

        window.InfoButton = _OptionButton("InfoButton", row.transform, UiArt.InfoButton, "Info", window.OnClickInfoButton);
        window.UpgradeButton = _OptionButton("UpgradeButton", row.transform, UiArt.UpgradeButton, "Upgrade", window.OnClickUpgradeButton);
        window.TrainButton = _OptionButton("TrainButton", row.transform, UiArt.TrainButton, "Train", window.OnClickTrainButton);
        window.RemoveButton = _OptionButton("RemoveButton", row.transform, UiArt.RemoveButton, "Remove", window.OnClickRemoveButton);
        return root.gameObject;
    }

    // One round button with its caption under it, shrunk to nothing until its "show" pops it in.
    private static GameObject _OptionButton(string name, Transform parent, string picture, string caption, Action onClick)
    {
        var button = UiFactory.IconButton(name, parent, picture, new Vector2(_buttonSize, _buttonSize));
        var rect = button.rectTransform;
        // Pivot in the middle, so that the button pops from its centre.
        rect.Place(Anchor.TopCenter, new Vector2(0f, -_buttonSize / 2f), new Vector2(_buttonSize, _buttonSize), Anchor.Center);
        rect.localScale = Vector3.Zero;
        button.onClick.AddListener(onClick);

        var label = UiFactory.Label("Caption", rect.transform, caption, 22f, UiFactory.TextLight, shadow: true);
        UiFactory.RectOf(label).Place(Anchor.BottomCenter, new Vector2(0f, -38f), new Vector2(_buttonPitch, 32f), new Vector2(0.5f, 0f));

        var animator = rect.gameObject.AddComponent<Animator>();
        animator.AddClip(new AnimationClip(ShowTrigger)
            .Scale(0f, 1.12f, 0f, ShowSeconds * 0.7f, Ease.OutQuad)
            .Scale(1.12f, 1f, ShowSeconds * 0.7f, ShowSeconds * 0.3f, Ease.InOutQuad));
        animator.AddClip(new AnimationClip(HideTrigger).Scale(1f, 0f, 0f, HideSeconds, Ease.InQuad));
        return rect.gameObject;
    }
}
