using System.Numerics;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>The notice over a producer that its gold or elixir waits to be collected; it bobs gently.</summary>
public sealed class BaseItemCollectNotificationUIScript : Behaviour, IItemTapTarget
{
    private const float _bobHeight = 0.12f;
    private const float _bobSpeed = 3f;

    // Set in the template.
    public Transform Container = null!;
    public GameObject GoldIcon = null!;
    public GameObject ElixirIcon = null!;

    internal BaseItemScript? _baseItem;
    private Vector3 _restPosition;

    protected override void Awake()
    {
        _baseItem = ItemOverlay.ItemOf(gameObject);
        ItemOverlay.KeepOwnSize(gameObject, Container);
        _restPosition = Container.localPosition;
    }

    /// <summary>The gold icon exactly for "gold", the elixir icon exactly for "elixir"; neither for anything else.</summary>
    public void SetIcon(string type)
    {
        GoldIcon.SetActive(type == "gold");
        ElixirIcon.SetActive(type == "elixir");
    }

    /// <summary>The producer the notice stands over, or none.</summary>
    public BaseItemScript? baseItem => _baseItem;

    /// <summary>Whether the shown icon covers the screen point (pixels) as the camera sees it.</summary>
    public bool Covers(Camera camera, Vector2 screenPoint)
    {
        foreach (var icon in new[] { GoldIcon, ElixirIcon })
        {
            if (!icon.Exists() || !icon.activeInHierarchy) continue;
            var sprite = icon.GetComponent<SpriteRenderer>();
            if (sprite != null && sprite.ScreenBox(camera).Contains(screenPoint)) return true;
        }
        return false;
    }

    /// <summary>Screen pixels kept between the notice and a construction countdown under it.</summary>
    public const float CountdownGap = 6f;

    protected override void LateUpdate()
    {
        float size = _baseItem != null ? MathF.Max(1f, _baseItem.GetSize().X) : 1f;
        Container.localPosition = _restPosition + new Vector3(0f, _bobHeight / size * MathF.Sin(GameTime.time * _bobSpeed), 0f);
        _StandClearOfCountdown();
    }

    // A producer still being built shows its countdown where the notice would float: the notice rises
    // above it, so that both can be read (and the notice pressed).
    private void _StandClearOfCountdown()
    {
        var progress = _baseItem?.UI.progressUIInstance;
        var camera = Camera.main;
        if (!progress.Exists() || !camera.Exists() || !camera!.orthographic || camera.pixelHeight <= 0) return;
        if (ItemOverlay.ScreenBox(progress!.gameObject, camera) is not { } countdown) return;
        if (ItemOverlay.ScreenBox(gameObject, camera) is not { } notice || !notice.Overlaps(countdown with { height = countdown.height + CountdownGap })) return;
        float lift = countdown.yMax + CountdownGap - notice.y;
        float unitsPerPixel = 2f * camera.orthographicSize / camera.pixelHeight;
        Container.position += camera.transform.up * (lift * unitsPerPixel);
    }

    public static readonly ObjectTemplate Template = new("BaseItemCollectNotificationUI", BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = ItemOverlay.TemplateRoot("BaseItemCollectNotificationUI", "Container", 1.0f, 1f, out var container);
        var gold = ItemOverlay.Sprite("GoldIcon", container.transform, UiArt.CollectGold, new Vector2(1.5f, 1.5f), Vector3.Zero);
        var elixir = ItemOverlay.Sprite("ElixirIcon", container.transform, UiArt.CollectElixir, new Vector2(1.5f, 1.5f), Vector3.Zero);
        var script = root.AddComponent<BaseItemCollectNotificationUIScript>();
        script.Container = container.transform;
        script.GoldIcon = gold.gameObject;
        script.ElixirIcon = elixir.gameObject;
        return root;
    }
}
