using System.Numerics;
using Palisade.Data;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The overlays floating over an item: the selection marker, the construction countdown, the health bar
/// and the collect notice. Each is made from its template on demand under the item's overlay root, at
/// most one of each kind, and destroyed when hidden.
/// </summary>
public sealed class UIScript : Behaviour, IOverlayPart
{
    // Set in the item template; left empty, the overlays' own templates are used.
    public ObjectTemplate? BaseItemSelectionUI;
    public ObjectTemplate? BaseItemProgressUI;
    public ObjectTemplate? BaseItemEnergyBarUI;
    public ObjectTemplate? BaseItemCollectNotificationUI;

    public BaseItemSelectionUIScript? selectionUIInstance;
    public BaseItemProgressUIScript? progressUIInstance;
    public BaseItemEnergyBarUIScript? energyBarUIInstance;
    public BaseItemCollectNotificationUIScript? collectNotificationUIInstance;
    internal BaseItemScript? _baseItem;

    public void SetData(BaseItemScript baseItem) => _baseItem = baseItem;

    /// <summary>An active copy of the template under the item's overlay root, at its origin.</summary>
    public GameObject ShowUI(ObjectTemplate template)
    {
        var root = _baseItem != null && _baseItem.UIRoot.Exists() ? _baseItem.UIRoot : gameObject;
        var copy = Utilities.CreateInstance(template, root, true);
        copy.transform.localPosition = Vector3.Zero;
        return copy;
    }

    public void ShowSelectionUI(bool isTrue) =>
        _Toggle(ref selectionUIInstance, isTrue, BaseItemSelectionUI ?? BaseItemSelectionUIScript.Template);

    /// <summary>The construction countdown: shown when an item is added for a builder, hidden when it has run out.</summary>
    public void ShowProgressUI(bool isTrue)
    {
        _Toggle(ref progressUIInstance, isTrue, BaseItemProgressUI ?? BaseItemProgressUIScript.Template);
        if (_baseItem.Exists()) _baseItem!.SetUnderConstruction(progressUIInstance.Exists());
    }

    public void ShowEnergyBarUI(bool isTrue) =>
        _Toggle(ref energyBarUIInstance, isTrue, BaseItemEnergyBarUI ?? BaseItemEnergyBarUIScript.Template);

    public void SetEnergyBarProgress(float progress) => energyBarUIInstance?.SetProgress(progress);

    /// <summary>The footprint grid of the selected item: green tiles where it may be dropped, red where not.</summary>
    public FootprintGridScript CreateFootprintGrid() =>
        FootprintGridScript.Create(_baseItem ?? GetComponent<BaseItemScript>()!,
            new FootprintGridScript.Looks(UiArt.GridGreen, UiArt.Texture(UiArt.GridGreen), UiArt.GridRed, UiArt.Texture(UiArt.GridRed)));

    /// <summary>The notice that gold or elixir waits; a second show while one is up changes nothing, not even the icon.</summary>
    public void ShowCollectNotificationUI(bool isTrue, string type)
    {
        bool created = isTrue && !collectNotificationUIInstance.Exists();
        _Toggle(ref collectNotificationUIInstance, isTrue, BaseItemCollectNotificationUI ?? BaseItemCollectNotificationUIScript.Template);
        if (created) collectNotificationUIInstance?.SetIcon(type);
    }

    private void _Toggle<T>(ref T? instance, bool isTrue, ObjectTemplate template) where T : Behaviour
    {
        if (isTrue)
        {
            if (instance.Exists()) return;
            instance = ShowUI(template).GetComponent<T>();
            return;
        }
        if (instance.Exists())
        {
            // Gone from the picture at once; the object itself goes at the end of the frame.
            instance!.gameObject.SetActive(false);
            GameObject.Destroy(instance.gameObject);
        }
        instance = null;
    }
}

/// <summary>What the item overlays share: keeping their size over items of any size, and facing the camera.</summary>
public static class ItemOverlay
{
    /// <summary>Overlays draw over every item, a lifted one too (sprites draw at 3000 + sorting order).</summary>
    public const int SortingOrder = Sprites.LiftedQueueShift + 100 * ((int)Common.RenderingLayer.SPRITE + 1);

    /// <summary>The item among the object's ancestors, or none.</summary>
    public static BaseItemScript? ItemOf(GameObject go) => go.GetComponentInParent<BaseItemScript>();

    /// <summary>Divides the container's scale by the item's size, so that the overlay has one size over items of every size; false without an item.</summary>
    public static bool KeepOwnSize(GameObject overlay, Transform container)
    {
        var item = ItemOf(overlay);
        if (item == null) return false;
        float size = item.GetSize().X;
        if (size > 0f) container.localScale /= size;
        return true;
    }

    /// <summary>The screen box (pixels) around the pictures and texts an overlay shows now; none when it shows nothing.</summary>
    public static RectF? ScreenBox(GameObject overlay, Camera camera)
    {
        RectF? box = null;
        foreach (var sprite in overlay.GetComponentsInChildren<SpriteRenderer>())
            if (sprite.isActiveAndEnabled && sprite.sprite != null) box = box?.Union(sprite.ScreenBox(camera)) ?? sprite.ScreenBox(camera);
        foreach (var label in overlay.GetComponentsInChildren<TextMesh>())
            if (label.isActiveAndEnabled && label.text.Length > 0) box = box?.Union(label.ScreenBox(camera)) ?? label.ScreenBox(camera);
        return box;
    }

    /// <summary>An overlay template's root, hidden, and under it its <see cref="Billboard"/> container, scaled by <paramref name="scale"/>.</summary>
    public static GameObject TemplateRoot(string name, string containerName, float raise, float scale, out GameObject container)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        container = Billboard(containerName, root.transform, raise);
        container.transform.localScale = new Vector3(scale);
        return root;
    }

    /// <summary>A container raised above the item's middle (in item sizes) and turned like the village camera, so that it faces the player.</summary>
    public static GameObject Billboard(string name, Transform parent, float raise)
    {
        var container = new GameObject(name, parent);
        container.transform.localPosition = new Vector3(0f, raise, 0f);
        container.transform.localRotation = Rotations.FromEuler(CameraManager.CameraEuler);
        return container;
    }

    /// <summary>A picture in the container's plane.</summary>
    public static SpriteRenderer Sprite(string name, Transform parent, string picture, Vector2 size, Vector3 position, int order = 0)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = UiArt.Texture(picture);
        sprite.sliceBorder = UiArt.SliceBorder(picture);
        sprite.size = size;
        sprite.sortingOrder = SortingOrder + order;
        return sprite;
    }

    /// <summary>A bar in the container's plane: its background, and the filler drawn over it (returned), inset by <paramref name="inset"/>.</summary>
    public static SpriteRenderer Bar(Transform container, string fillPicture, Vector2 size, Vector2 inset)
    {
        Sprite("Background", container, UiArt.BarBackground, size, Vector3.Zero);
        return Sprite("ProgressFiller", container, fillPicture, size - inset, Vector3.Zero, 1);
    }

    /// <summary>Sets a bar's filled width, growing from its left end at <paramref name="left"/>; returns the new drawn size.</summary>
    public static Vector2 SetBarWidth(SpriteRenderer filler, float left, float width)
    {
        var size = filler.size with { X = width };
        filler.size = size;
        var p = filler.transform.localPosition;
        filler.transform.localPosition = p with { X = left + width / 2f };
        return size;
    }

    /// <summary>A line of text in the container's plane, a little in front of what it is drawn over.</summary>
    public static TextMesh Label(string name, Transform parent, string text, float height, Color color, Vector3 position, int order = 0)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var label = go.AddComponent<TextMesh>();
        label.text = text;
        label.characterSize = height;
        label.color = color;
        label.sortingOrder = SortingOrder + order;
        return label;
    }

    /// <summary>A label with a dark copy just below and behind it, for reading over any ground.</summary>
    public static (TextMesh label, TextMesh shadow) ShadowedLabel(string name, Transform parent, string text, float height, Color color, Vector3 position, int order = 0)
    {
        var shadow = Label(name + "Shadow", parent, text, height, new Color(0f, 0f, 0f, 0.7f), position + new Vector3(0.04f, -0.04f, 0f), order);
        var label = Label(name, parent, text, height, color, position, order + 1);
        return (label, shadow);
    }
}
