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

    // Cells between the footprint's edge and an arrow's middle, and an arrow's length in cells.
    private const float _arrowGap = 1.05f;
    private const float _arrowSize = 1.25f;

    protected override void Start()
    {
        var item = ItemOverlay.ItemOf(gameObject);
        if (item == null) return;
        ItemOverlay.KeepOwnSize(gameObject, ItemInfoContainer);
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

    public static readonly ObjectTemplate Template = new("BaseItemSelectionUI", BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = new GameObject("BaseItemSelectionUI");
        root.SetActive(false);
        var info = ItemOverlay.Billboard("ItemInfoContainer", root.transform, 1.05f);
        info.transform.localScale = new Vector3(1.3f);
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
