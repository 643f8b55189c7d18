using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Village;
using Palisade.Ui;

namespace Palisade.Tests.Ui;

/// <summary>What the player sees of the windows in a running village: the windows up, the shop's tiles, the counters.</summary>
public static class Windows
{
    /// <summary>The windows under the windows container that are still there and not on their way out.</summary>
    public static List<WindowScript> Open(VillageHost village) =>
        UIManager.instance.WindowsContainer.transform.Children
            .Select(t => t.gameObject)
            .Where(go => go.Exists() && go.activeSelf && !go.MarkedForDestruction)
            .Select(go => go.GetComponent<WindowScript>()!)
            .Where(w => w != null)
            .ToList();

    public static T? Find<T>(VillageHost village) where T : WindowScript => Open(village).OfType<T>().LastOrDefault();

    public static ShopWindowScript OpenShop(VillageHost village)
    {
        village.Host.Click("ShopButton");
        return Find<ShopWindowScript>(village) ?? throw new InvalidOperationException("The shop did not open.");
    }

    /// <summary>The shop's tiles as shown: the captions of the tiles that are not on their way out, left to right.</summary>
    public static List<string> TileCaptions(ShopWindowScript shop) =>
        shop.ItemsList.transform.Children
            .Select(t => t.gameObject)
            .Where(go => go.Exists() && !go.MarkedForDestruction)
            .OrderBy(go => UiRect.Of(go).screenRect.x)
            .Select(go => (go.GetComponent<CategoryItemScript>()?.Name ?? go.GetComponent<SubCategoryItemScript>()!.Name).text)
            .ToList();

    /// <summary>Opens the shop, picks the category and then the kind, as a player presses them.</summary>
    public static void Buy(VillageHost village, ShopWindowScript.SubCategory kind)
    {
        var category = Enum.GetValues<ShopWindowScript.Category>().First(c => ShopWindowScript.SubCategoriesOf(c).Contains(kind));
        var shop = OpenShop(village);
        PressTile(village, shop, ShopWindowScript.CaptionOf(category));
        PressTile(village, shop, ShopWindowScript.CaptionOf(kind));
    }

    /// <summary>Presses a tile by its caption, first dragging the row left (as a player would) while it lies beyond the view.</summary>
    public static void PressTile(VillageHost village, ShopWindowScript shop, string caption)
    {
        var host = village.Host;
        for (int drag = 0; drag < 6 && host.World.Ui.FindPressableControl(caption) is not { width: > 60f }; drag++)
        {
            var view = shop.ScrollView.rectTransform.screenRect;
            var from = new System.Numerics.Vector2(view.x + view.width * 0.8f, view.center.Y);
            host.Pointer.Press(from);
            host.Pointer.MoveTo(from - new System.Numerics.Vector2(view.width * 0.5f, 0f), 10);
            host.Pointer.Release();
        }
        host.Click(caption);
    }

    public static string Label(ProgressPanelScript panel) => panel.ValueLabel.text;
}

/// <summary>What the player does to the village itself.</summary>
public static class Player
{
    /// <summary>A tap on the middle of the item's footprint, raised to half its height, where its hit box is; then one more frame.</summary>
    public static void TapItem(VillageHost village, BaseItemScript item)
    {
        var centre = item.GetCenterPosition() + new System.Numerics.Vector3(0f, item.GetSize().X / 2f, 0f);
        village.Host.Pointer.Tap(village.Host.WorldToScreen(centre));
        village.Host.Step(1);
    }
}
