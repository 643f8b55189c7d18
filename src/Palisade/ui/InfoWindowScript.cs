using System.Globalization;
using System.Numerics;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The information window: the selected item's catalogue values as labelled rows, for the kind of item
/// (not its current health). It describes the item selected when it opened and does not follow later
/// selections.
/// </summary>
public sealed class InfoWindowScript : SingleWindowScript<InfoWindowScript>
{
    // Set in the template.
    public ObjectTemplate InfoItem = null!;
    public Text Title = null!;
    public RawImage ThumbImage = null!;
    public GameObject InfoPanel = null!;

    internal BaseItemScript? _baseItem;

    protected override void Awake()
    {
        instance = this;
        if (SceneManager.instance.Exists()) Init();
    }

    public void Init()
    {
        _baseItem = SceneManager.instance.selectedItem;
        RenderInfo();
    }

    /// <summary>Fills the title, the picture and the rows from the item's catalogue entry.</summary>
    public void RenderInfo()
    {
        var data = _baseItem.Exists() ? _baseItem!.itemData : null;
        if (data == null)
        {
            Log.Info("The information window opened with no item selected; it stays empty.");
            return;
        }
        var config = data.configuration;
        if (Title.Exists()) Title.text = data.name;
        if (ThumbImage.Exists()) ThumbImage.texture = data.thumb;

        if (!config.isCharacter) _CreateInfoItem("Grid Size", data.gridSize + "x" + data.gridSize);
        _CreateInfoItem("Build Time", FormatReal(config.buildTime) + "s");
        if (config.speed > 0f) _CreateInfoItem("Speed", FormatReal(config.speed));
        if (config.attackRange > 0f) _CreateInfoItem("Attack Range", FormatReal(config.attackRange));
        if (config.defenceRange > 0f) _CreateInfoItem("Defence Range", FormatReal(config.defenceRange));
        _CreateInfoItem("Health Points", FormatReal(config.healthPoints));
        if (config.hitPoints > 0f) _CreateInfoItem("Hit Points", FormatReal(config.hitPoints));
        if (config.productionRate > 0f)
        {
            _CreateInfoItem("Production Rate", FormatReal(config.productionRate));
            _CreateInfoItem("Product", config.product ?? "");
        }
        _FitPanelToRows();
    }

    // The rows stand centred beside the picture, however many there are.
    private void _FitPanelToRows()
    {
        var layout = InfoPanel.Exists() ? InfoPanel.GetComponent<GridLayoutGroup>() : null;
        if (layout == null) return;
        var rect = UiRect.Of(InfoPanel);
        int rows = InfoPanel.transform.Children.Count;
        rect.sizeDelta = rect.sizeDelta with { Y = Math.Max(1, rows) * (layout.cellSize.Y + layout.spacing.Y) - layout.spacing.Y };
    }

    /// <summary>A real in general format, shortest form, no trailing zeros: 30, 1.5, 0.25.</summary>
    public static string FormatReal(float value) => value.ToString(CultureInfo.InvariantCulture);

    public InfoItemCtrl? _CreateInfoItem(string property, string value)
    {
        if (!InfoPanel.Exists()) return null;
        var row = Utilities.CreateInstance(InfoItem, InfoPanel, true).GetComponent<InfoItemCtrl>();
        row?.SetData(property, value);
        return row;
    }

    /// <summary>The window's template.</summary>
    public static readonly ObjectTemplate Template = new("InfoWindow", _Build);

    /// <summary>The template of one row.</summary>
    public static readonly ObjectTemplate RowTemplate = new("InfoItem", _BuildRow);

    private static readonly Vector2 _rowSize = new(420f, 42f);

    // The item's picture on the left, its rows on the right, one under the other.
    private static GameObject _Build()
    {
        var window = UiFactory.Window<InfoWindowScript>("InfoWindow", "", new Vector2(780f, 460f), out var frame);
        window.Title = frame.Title;
        window.InfoItem = RowTemplate;
        var body = frame.Body.transform;

        var picture = UiFactory.Picture("ThumbFrame", body, UiArt.InnerPanel);
        picture.raycastTarget = false;
        picture.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(250f, 250f), new Vector2(0f, 0.5f));
        var thumb = UiFactory.Rect("ThumbImage", picture.transform).Stretch(16f, 16f, 16f, 16f);
        window.ThumbImage = thumb.gameObject.AddComponent<RawImage>();
        window.ThumbImage.raycastTarget = false;

        var panel = UiFactory.Rect("InfoPanel", body);
        panel.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(_rowSize.X, 8 * 48f), new Vector2(1f, 0.5f));
        var rows = panel.gameObject.AddComponent<GridLayoutGroup>();
        rows.cellSize = _rowSize;
        rows.spacing = new Vector2(0f, 6f);
        rows.constraint = GridConstraint.FixedColumnCount;
        rows.constraintCount = 1;
        window.InfoPanel = panel.gameObject;
        return frame.Root;
    }

    // A sunken strip: the property's name on the left, its value on the right.
    private static GameObject _BuildRow()
    {
        var rect = UiFactory.Rect("InfoItem", null, hidden: true);
        rect.sizeDelta = _rowSize;
        UiArt.Apply(rect.gameObject.AddComponent<Image>(), UiArt.InnerPanel).raycastTarget = false;
        var row = rect.gameObject.AddComponent<InfoItemCtrl>();
        row.Property = UiFactory.Label("Property", rect.transform, "", 24f, UiFactory.TextDark, TextAnchor.MiddleLeft);
        row.Property.rectTransform.Stretch(18f, 0f, _rowSize.X / 2f, 0f);
        row.Value = UiFactory.Label("Value", rect.transform, "", 24f, UiFactory.TextDark, TextAnchor.MiddleRight);
        row.Value.rectTransform.Stretch(_rowSize.X / 2f - 40f, 0f, 18f, 0f);
        return rect.gameObject;
    }
}

/// <summary>One row of the information window: a property's name and its value.</summary>
public sealed class InfoItemCtrl : Behaviour
{
    // Set in the template.
    public Text Property = null!;
    public Text Value = null!;

    public void SetData(string property, string value)
    {
        Property.text = property;
        Value.text = value;
    }
}
