using System.Numerics;
using Palisade.Data;
using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>
/// The marker over the selected item: its name and level above it, and four move arrows on the ground
/// around its footprint, at one size over items of every size.
/// </summary>
public sealed class BaseItemSelectionUIScript : Behaviour
{
    public const string LevelText = "Level 1";

    // Set in the template.
    public Transform ItemInfoContainer = null!;
    public TextMesh NameLabel = null!;
    public TextMesh NameLabelShadow = null!;
    public TextMesh LevelLabel = null!;
    public TextMesh LevelLabelShadow = null!;
    public Transform ArrowRight = null!, ArrowLeft = null!, ArrowTop = null!, ArrowBottom = null!;

    /// <summary>Screen pixels kept between the name and level and the screen's edge or a control.</summary>
    public const float ScreenMargin = 8f;

    /// <summary>
    /// The name's line is never drawn lower than this on a 720-pixel-high screen (in proportion on
    /// others), nor lower than <see cref="NameMinPixels"/> on any; zoomed in, it grows with the view.
    /// </summary>
    public const float NameReadablePixels = 34f;
    public const float NameMinPixels = 26f;

    private Vector3 _infoRestPosition;
    private Vector3 _infoRestScale;
    private bool _infoPlaced;

    // Cells between the footprint's edge and an arrow's middle, and an arrow's length in cells.
    private const float _arrowGap = 1.05f;
    private const float _arrowSize = 1.25f;

    protected override void Start()
    {
        var item = ItemOverlay.ItemOf(gameObject);
        if (item == null) return;
        ItemOverlay.KeepOwnSize(gameObject, ItemInfoContainer);
        _infoRestPosition = ItemInfoContainer.localPosition;
        _infoRestScale = ItemInfoContainer.localScale;
        _infoPlaced = true;
        float size = Math.Max(1f, item.GetSize().X);
        // The overlay's units are item sizes: half a size to the footprint's edge, then the gap in cells.
        foreach (var (arrow, direction) in new[] { (ArrowRight, Vector3.UnitX), (ArrowLeft, -Vector3.UnitX), (ArrowTop, Vector3.UnitZ), (ArrowBottom, -Vector3.UnitZ) })
        {
            arrow.localPosition = direction * (0.5f + _arrowGap / size) + new Vector3(0f, 0.02f / size, 0f);
            arrow.localScale = Vector3.One * (_arrowSize / size);
        }
        // The catalogue's name as it stands: the marker names the kind the catalogue knows.
        var name = item.itemData?.name ?? "";
        NameLabel.text = name;
        NameLabelShadow.text = name;
        LevelLabel.text = LevelText;
        LevelLabelShadow.text = LevelText;
    }

    protected override void LateUpdate() => _KeepInfoInSight();

    // The name and level are read over the item, but never under the interface or past the screen's
    // edge: they move the shortest way clear, and come back when there is room again.
    private void _KeepInfoInSight()
    {
        if (!_infoPlaced) return;
        ItemInfoContainer.localPosition = _infoRestPosition;
        ItemInfoContainer.localScale = _infoRestScale;
        var camera = Camera.main;
        if (!camera.Exists() || !camera!.orthographic || camera.pixelHeight <= 0) return;
        // In an orthographic view a step along the camera's own axes moves the picture by as much.
        float unitsPerPixel = 2f * camera.orthographicSize / camera.pixelHeight;
        var box = _InfoBox(camera);
        if (box.width <= 0f || !float.IsFinite(box.width)) return;

        // Too small to read from afar: grown about the foot of the level line, which stays where it was.
        float wanted = MathF.Max(NameMinPixels, NameReadablePixels * camera.pixelHeight / 720f);
        float nameHeight = NameLabel.LocalSize().Y * NameLabel.transform.lossyScale.Y / unitsPerPixel;
        if (nameHeight > 0f && nameHeight < wanted)
        {
            float grow = wanted / nameHeight;
            float foot = MathF.Min(_FootOf(NameLabel), _FootOf(LevelLabel));
            ItemInfoContainer.localScale = _infoRestScale * grow;
            var up = Vector3.Transform(Vector3.UnitY, ItemInfoContainer.localRotation);
            ItemInfoContainer.localPosition = _infoRestPosition + up * (foot * _infoRestScale.Y * (1f - grow));
            box = _InfoBox(camera);
        }

        var screen = new RectF(0f, 0f, camera.pixelWidth, camera.pixelHeight);
        // A window that covers most of the view hides the marker anyway; only the panels and buttons around it count.
        float large = screen.width * screen.height / 4f;
        var controls = GameWorld.Current.Ui.DrawnRects().Where(r => r.width * r.height < large).ToList();
        var shift = ShiftClear(box, screen, controls, ScreenMargin);
        if (shift == Vector2.Zero) return;
        ItemInfoContainer.position += (camera.transform.right * shift.X + camera.transform.up * shift.Y) * unitsPerPixel;
    }

    // The lowest point of a label's line, in the container's units.
    private static float _FootOf(TextMesh label) => label.transform.localPosition.Y - label.LocalSize().Y / 2f;

    private RectF _InfoBox(Camera camera) => NameLabel.ScreenBox(camera).Union(LevelLabel.ScreenBox(camera));

    /// <summary>
    /// The shortest screen offset (pixels) that brings a box inside the screen and clear of the
    /// obstacles, by a margin: past one side of an obstacle, or of all those it lies under together.
    /// Zero when the box is clear already; only into the screen when no way is clear.
    /// </summary>
    public static Vector2 ShiftClear(RectF box, RectF screen, IReadOnlyList<RectF> obstacles, float margin)
    {
        var inner = new RectF(screen.x + margin, screen.y + margin, screen.width - 2f * margin, screen.height - 2f * margin);
        var grown = obstacles.Select(o => new RectF(o.x - margin, o.y - margin, o.width + 2f * margin, o.height + 2f * margin)).ToList();
        bool Clear(Vector2 shift)
        {
            var moved = box.Offset(shift);
            return _IntoScreen(moved, inner) == Vector2.Zero && !grown.Any(o => o.Overlaps(moved));
        }

        var start = _IntoScreen(box, inner);
        if (Clear(start)) return start;
        var placed = box.Offset(start);
        var under = grown.Where(o => o.Overlaps(placed)).ToList();
        // Under nothing, yet not clear: the box is larger than the screen (a small or minimised window).
        var sides = under.Count == 0 ? grown : grown.Append(under.Aggregate((u, o) => u.Union(o)));
        var ways = sides.SelectMany(o => new Vector2[]
        {
            new(0f, o.y - placed.yMax), new(0f, o.yMax - placed.y), new(o.x - placed.xMax, 0f), new(o.xMax - placed.x, 0f),
        }).Select(w => start + w);
        return ways.Where(Clear).DefaultIfEmpty(start).MinBy(w => w.Length());
    }

    // The smallest offset that puts the box inside the area; the top edge wins over the bottom one.
    private static Vector2 _IntoScreen(RectF box, RectF area)
    {
        float dx = box.x < area.x ? area.x - box.x : box.xMax > area.xMax ? area.xMax - box.xMax : 0f;
        float dy = box.y < area.y ? area.y - box.y : 0f;
        if (box.yMax + dy > area.yMax) dy = area.yMax - box.yMax;
        return new Vector2(dx, dy);
    }

    public static readonly ObjectTemplate Template = new("BaseItemSelectionUI", BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = ItemOverlay.TemplateRoot("BaseItemSelectionUI", "ItemInfoContainer", 1.05f, 1.3f, out var info);
        var (name, nameShadow) = ItemOverlay.ShadowedLabel("NameLabel", info.transform, "", 0.62f, new Color(1f, 0.93f, 0.55f), new Vector3(0f, 0.45f, 0f));
        var (level, levelShadow) = ItemOverlay.ShadowedLabel("LevelLabel", info.transform, "", 0.45f, Color.white, new Vector3(0f, -0.1f, 0f));
        var script = root.AddComponent<BaseItemSelectionUIScript>();
        script.ItemInfoContainer = info.transform;
        script.NameLabel = name;
        script.NameLabelShadow = nameShadow;
        script.LevelLabel = level;
        script.LevelLabelShadow = levelShadow;
        // Flat on the ground, each turned to point away from the item along a grid axis (+x, -x, +z, -z).
        script.ArrowRight = _Arrow("ArrowRight", root.transform, 90f);
        script.ArrowLeft = _Arrow("ArrowLeft", root.transform, 270f);
        script.ArrowTop = _Arrow("ArrowTop", root.transform, 0f);
        script.ArrowBottom = _Arrow("ArrowBottom", root.transform, 180f);
        return root;
    }

    private static Transform _Arrow(string name, Transform parent, float yaw)
    {
        var go = new GameObject(name, parent);
        go.transform.localRotation = Rotations.FromEuler(90f, yaw, 0f);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = UiArt.Texture(UiArt.MoveArrow);
        sprite.size = Vector2.One;
        sprite.sortingOrder = Sprites.FootprintGridQueue - 3000 + 2;
        return go.transform;
    }
}
