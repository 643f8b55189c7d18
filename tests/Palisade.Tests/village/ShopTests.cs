/*
 * Drives the shop window in a headless village and checks what it shows, what a purchase changes
 * in the scene, on the grid and in the save file, and how the builder carries the work out. Each
 * test builds its own VillageHost, whose constructor returns with the village loaded, so purchases
 * in one test do not reach another. The shop is opened and bought from through the Windows
 * helpers, and the tests then advance frames with Step or RunUntil before they look at layout,
 * movement or the countdown. State to compare against, such as the items or the saved bytes, has
 * to be taken before the purchase.
 */
using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Ui;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Village;

/// <summary>The shop as the player uses it on the default village: its rows of tiles, buying each kind, and the busy builder.</summary>
public class ShopTests
{
    /// <summary>
    /// The expected row from left to right. It is compared as a sequence, so a changed order fails
    /// just as a changed caption does.
    /// </summary>
    private static readonly string[] CategoryCaptions = ["ARMY", "DECORATIONS", "DEFENCE", "OTHER", "RESOURCES", "TREASURE"];

    /// <summary>Each kind the shop sells with the catalogue id and name it must add, written out here.</summary>
    public static TheoryData<ShopWindowScript.SubCategory, int, string> EveryKindWithItsItem() => new()
    {
        { ShopWindowScript.SubCategory.BARRACK, 8833, "Barrack" }, { ShopWindowScript.SubCategory.BOAT, 6871, "Boat" },
        { ShopWindowScript.SubCategory.BUILDER_HUT, 3635, "BuilderHut" }, { ShopWindowScript.SubCategory.CAMP, 2728, "ArmyCamp" },
        { ShopWindowScript.SubCategory.CANNON, 1712, "Cannon" }, { ShopWindowScript.SubCategory.ELIXIR_COLLECTOR, 4856, "Elixir Collector" },
        { ShopWindowScript.SubCategory.ELIXIR_STORAGE, 2090, "Elixir Storage" }, { ShopWindowScript.SubCategory.GEMS, 3336, "Gems" },
        { ShopWindowScript.SubCategory.GOLD_MINE, 3265, "Gold Mine" }, { ShopWindowScript.SubCategory.GOLD_STORAGE, 9074, "Gold Storage" },
        { ShopWindowScript.SubCategory.TOWER, 4764, "Tower" }, { ShopWindowScript.SubCategory.TOWN_CENTER, 2496, "Town Center" },
        { ShopWindowScript.SubCategory.TREE1, 2949, "Oak Tree" }, { ShopWindowScript.SubCategory.TREE2, 1251, "Birch Tree" },
        { ShopWindowScript.SubCategory.TREE3, 5341, "Pine Tree" }, { ShopWindowScript.SubCategory.WINDMILL, 6677, "Windmill" },
        { ShopWindowScript.SubCategory.WALL, 7666, "Wall" },
    };

    /// <summary>
    /// Goes to the save file rather than the scene, so a call on each side of a purchase shows what
    /// reached the disk.
    /// </summary>
    private static SavedVillage.Record[] SavedRecords(VillageHost village) => SavedVillage.Read(village.SaveFile);

    [Fact]
    public void A_new_shop_shows_the_six_categories_scrolled_to_the_left_without_the_back_button()
    {
        using var village = new VillageHost();
        var shop = Windows.OpenShop(village);
        village.Host.Step(1);

        Assert.Equal(CategoryCaptions, Windows.TileCaptions(shop));
        Assert.False(shop.BackButton.activeSelf);
        Assert.Equal(0f, shop.ScrollView.horizontalNormalizedPosition, 3);
        // Only part of the clip's name is matched, so its folder and extension do not matter here.
        Assert.Contains(village.Host.Sounds, s => s.Clip.Contains("Tap2"));
    }

    [Fact]
    public void A_category_lists_its_kinds_with_the_back_button_and_the_back_button_returns_to_the_categories()
    {
        using var village = new VillageHost();
        var shop = Windows.OpenShop(village);
        Windows.PressTile(village, shop, "RESOURCES");
        village.Host.Step(1);

        Assert.Equal(["ELIXIR COLLECTOR", "ELIXIR STORAGE", "GOLD MINE", "GOLD STORAGE", "WINDMILL"], Windows.TileCaptions(shop));
        Assert.True(shop.BackButton.activeSelf);
        var spacing = shop.ItemsList.GetComponent<GridLayoutGroup>()!.spacing.X;
        // The row is as wide as one spacing per tile, which for five tiles is five spacings and
        // not just the four gaps between them.
        Assert.Equal(5 * spacing + 5 * ShopWindowScript.TileWidth, UiRect.Of(shop.ItemsList).size.X, 2);
        Assert.Equal(0f, shop.ScrollView.horizontalNormalizedPosition, 3);

        village.Host.Click("BackButton");
        village.Host.Step(1);
        Assert.Equal(CategoryCaptions, Windows.TileCaptions(shop));
        Assert.False(shop.BackButton.activeSelf);
        Assert.Equal(0f, shop.ScrollView.horizontalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("RESOURCES")]
    public void At_either_end_of_the_row_every_tile_in_view_shows_whole_with_its_caption(string? category)
    {
        using var village = new VillageHost();
        var shop = Windows.OpenShop(village);
        if (category != null) Windows.PressTile(village, shop, category);
        // Read once, before any scrolling: moving the row shifts the tiles and leaves the view's
        // own rectangle where it is.
        var view = shop.ScrollView.rectTransform.screenRect;
        foreach (float end in new[] { 0f, 1f })
        {
            shop.ScrollView.horizontalNormalizedPosition = end;
            village.Host.Step(1);
            // Keeps the tiles that overlap the view horizontally. The comparisons are strict, so a
            // tile that merely touches an edge from outside is not counted as shown.
            var shown = shop.ItemsList.transform.Children.Select(t => UiRect.Of(t.gameObject).screenRect)
                .Where(tile => tile.xMax > view.x && tile.x < view.xMax).ToList();
            // Assert.All passes on an empty list, so this makes sure there are tiles to check. The
            // check after it allows half a unit at each edge for rounding.
            Assert.True(shown.Count >= 3, $"{shown.Count} tiles in view");
            // A tile cut at the view's edge would cut its caption, which stands across the tile's width.
            Assert.All(shown, tile => Assert.True(tile.x >= view.x - 0.5f && tile.xMax <= view.xMax + 0.5f, $"{tile} is cut by the view {view} at the {(end == 0f ? "left" : "right")} end"));
        }
    }

    [Fact]
    public void An_arrow_shows_at_each_edge_the_row_goes_on_past_and_a_press_on_it_brings_the_far_tiles_in()
    {
        using var village = new VillageHost();
        var shop = Windows.OpenShop(village);
        village.Host.Step(1);
        // Null means that no control of that name can be pressed at the moment, which serves both
        // for hidden arrows and for tiles scrolled out of view.
        bool Pressable(string name) => village.Host.World.Ui.FindPressableControl(name) != null;
        Assert.False(Pressable("ScrollLeftButton"));
        Assert.True(Pressable("ScrollRightButton"));
        // TREASURE is the last of the six tiles, so it is the one to be out of reach while the row
        // stands at its left end.
        Assert.False(Pressable("TREASURE"));

        village.Host.Click("ScrollRightButton");
        village.Host.Step(1);
        // One press carries the category row all the way to its other end, not by a single tile.
        Assert.Equal(1f, shop.ScrollView.horizontalNormalizedPosition, 3);
        Assert.True(Pressable("TREASURE"));
        Assert.True(Pressable("ScrollLeftButton"));
        Assert.False(Pressable("ScrollRightButton"));

        village.Host.Click("ScrollLeftButton");
        village.Host.Step(1);
        Assert.Equal(0f, shop.ScrollView.horizontalNormalizedPosition, 3);

        // A row that fits the view shows neither.
        Windows.PressTile(village, shop, "ARMY");
        village.Host.Step(1);
        Assert.False(Pressable("ScrollLeftButton"));
        Assert.False(Pressable("ScrollRightButton"));
    }

    [Fact]
    public void Every_category_lists_its_kinds_in_the_tabled_order()
    {
        using var village = new VillageHost();
        // The arrays are compared in order. The order of the categories themselves does not
        // matter, because each one is opened from the category row.
        var expected = new Dictionary<string, string[]>
        {
            ["ARMY"] = ["BARRACK", "CAMP", "BOAT"],
            ["DECORATIONS"] = ["TREE1", "TREE2", "TREE3"],
            ["DEFENCE"] = ["CANNON", "TOWER"],
            ["OTHER"] = ["TOWN CENTER", "BUILDER HUT", "WALL"],
            ["RESOURCES"] = ["ELIXIR COLLECTOR", "ELIXIR STORAGE", "GOLD MINE", "GOLD STORAGE", "WINDMILL"],
            ["TREASURE"] = ["GEMS"],
        };
        var shop = Windows.OpenShop(village);
        foreach (var (category, kinds) in expected)
        {
            Windows.PressTile(village, shop, category);
            village.Host.Step(1);
            Assert.Equal(kinds, Windows.TileCaptions(shop));
            // Returns to the category row, since the next round has to find its category's tile
            // there.
            village.Host.Click("BackButton");
        }
    }

    [Fact]
    public void Every_tile_shows_the_picture_of_its_category_or_kind()
    {
        using var village = new VillageHost();
        // Content paths written out: a picture renamed or swapped in the code shows here.
        var categoryPictures = new Dictionary<string, string>
        {
            ["ARMY"] = "ui/ShopArmy.png", ["DECORATIONS"] = "ui/ShopDecorations.png", ["DEFENCE"] = "ui/ShopDefence.png",
            ["OTHER"] = "ui/ShopOther.png", ["RESOURCES"] = "ui/ShopResources.png", ["TREASURE"] = "ui/ShopTreasure.png",
        };
        // Looked up by the caption on the tile, so a caption missing from the table fails the test
        // with a KeyNotFoundException.
        var kindPictures = new Dictionary<string, string>
        {
            ["BARRACK"] = "thumbs/barrack.png", ["CAMP"] = "thumbs/army-camp.png", ["BOAT"] = "thumbs/boat.png",
            ["TREE1"] = "thumbs/tree1.png", ["TREE2"] = "thumbs/tree2.png", ["TREE3"] = "thumbs/tree3.png",
            ["CANNON"] = "thumbs/cannon.png", ["TOWER"] = "thumbs/tower.png",
            ["TOWN CENTER"] = "thumbs/town-center.png", ["BUILDER HUT"] = "thumbs/builder-hut.png", ["WALL"] = "thumbs/wall.png",
            ["ELIXIR COLLECTOR"] = "thumbs/elixir-collector.png", ["ELIXIR STORAGE"] = "thumbs/elixir-storage.png",
            ["GOLD MINE"] = "thumbs/gold-mine.png", ["GOLD STORAGE"] = "thumbs/gold-storage.png", ["WINDMILL"] = "thumbs/windmill.png",
            ["GEMS"] = "thumbs/gems.png",
        };
        var shop = Windows.OpenShop(village);
        foreach (var tile in LiveTiles(shop).Select(t => t.GetComponent<CategoryItemScript>()!))
            Assert.Equal(categoryPictures[tile.Name.text], tile.Image.texture?.Path);
        foreach (var category in ShopWindowScript.CategoryRow)
        {
            // Renders the category directly instead of pressing its tile. No frame passes between
            // two rounds, so tiles of the previous round may still hang in the list, marked for
            // destruction; LiveTiles leaves them out.
            shop.RenderSubCategories(category);
            foreach (var tile in LiveTiles(shop).Select(t => t.GetComponent<SubCategoryItemScript>()!))
                Assert.Equal(kindPictures[tile.Name.text], tile.Image.texture?.Path);
        }

        // Values outside the tables are kept and show nothing new.
        shop.RenderSubCategories((ShopWindowScript.Category)9);
        // The unknown category must not throw, and the tiles of the last real category must be
        // gone as well.
        Assert.Empty(LiveTiles(shop));
        // An unknown kind gives the id 0 instead of an exception.
        Assert.Equal(0, ShopWindowScript.ItemIdOf((ShopWindowScript.SubCategory)17));
    }

    /// <summary>
    /// Destroyed objects stay among the children until the frame ends, so those already marked are
    /// filtered out. The query is lazy and reads the children anew each time it is enumerated.
    /// </summary>
    private static IEnumerable<GameObject> LiveTiles(ShopWindowScript shop) =>
        shop.ItemsList.transform.Children.Select(t => t.gameObject).Where(go => go.Exists() && !go.MarkedForDestruction);

    [Theory]
    [MemberData(nameof(EveryKindWithItsItem))]
    public void Buying_a_kind_puts_it_on_a_free_spot_sends_the_builder_saves_it_and_closes_the_shop(ShopWindowScript.SubCategory kind, int itemId, string name)
    {
        using var village = new VillageHost();
        // Taken before the purchase, because the new item is recognised below only by its absence
        // from this set.
        var before = village.Scene.GetAllItems().ToHashSet();
        var savedBefore = SavedRecords(village);
        var builder = Assert.Single(village.ItemsNamed("Builder"));

        Windows.Buy(village, kind);

        // Characters are left out because a building may bring some along, as a tower does its
        // figure; exactly one other item may be new.
        var item = Assert.Single(village.Scene.GetAllItems(), i => !before.Contains(i) && !i.itemData.configuration.isCharacter);
        Assert.Equal(itemId, item.itemData.id);
        Assert.Equal(name, item.itemData.name);
        Assert.Null(Windows.Find<ShopWindowScript>(village));

        // On the grid, on cells that were free: every cell of its footprint carries its id, and nothing else is there.
        int size = item.itemData.gridSize;
        // An item's position is the lowest corner of its footprint. With size 3 at (10, 12) the
        // loops visit x from 10 to 12 and z from 12 to 14.
        for (int x = item.GetPositionX(); x < item.GetPositionX() + size; x++)
            for (int z = item.GetPositionZ(); z < item.GetPositionZ() + size; z++)
                Assert.Equal(item.instanceId, village.Ground.instanceNodes[x, z]);
        // The grid alone cannot show this: had the new item been put over an old one, the cells
        // would carry the new id all the same. So the footprints are compared with those of the
        // items that stood there before.
        Assert.DoesNotContain(before, other => !other.itemData.configuration.isCharacter && Overlaps(other, item));

        // Saved at once: the old records and one more, with the new item's place.
        var saved = SavedRecords(village);
        // Exactly one record more, even for a kind that brings characters along: they get no
        // record of their own.
        Assert.Equal(savedBefore.Length + 1, saved.Length);
        Assert.Contains(new SavedVillage.Record(item.instanceId, item.itemData.id, item.GetPositionX(), item.GetPositionZ()), saved);

        // The builder is on its way, and the countdown floats over the site.
        Assert.Same(item, builder.buildingItem);
        village.Host.Step(2);
        Assert.Equal(Common.State.WALK, builder.state);
        Assert.True(item.UI.progressUIInstance.Exists());
    }

    private static bool Overlaps(BaseItemScript a, BaseItemScript b)
    {
        // Two footprints overlap when their ranges cross on both axes. The ranges exclude their
        // far end, so neighbours do not count: with a at x 10 and size 3, b at x 13 gives 13 < 13,
        // false, while b at x 12 gives 12 < 13, true.
        int sa = a.itemData.gridSize, sb = b.itemData.gridSize;
        return a.GetPositionX() < b.GetPositionX() + sb && b.GetPositionX() < a.GetPositionX() + sa
            && a.GetPositionZ() < b.GetPositionZ() + sb && b.GetPositionZ() < a.GetPositionZ() + sa;
    }

    [Fact]
    public void The_builder_walks_to_the_site_hammers_in_two_second_turns_and_walks_home_once_the_build_time_has_passed()
    {
        using var village = new VillageHost();
        var builder = Assert.Single(village.ItemsNamed("Builder"));
        var hut = builder.connectedItems[0];

        Windows.Buy(village, ShopWindowScript.SubCategory.ELIXIR_COLLECTOR);
        // Kept in a variable because the builder lets go of it when the build time is over, and
        // the countdown on the site is checked after that.
        var site = builder.buildingItem!;
        float buildTime = site.itemData.configuration.buildTime;
        // Zero point for the recorded times, which makes them directly comparable with buildTime.
        float sent = GameTime.time;

        // Record the builder's state frame by frame until it is home again.
        var states = new List<(float time, Common.State state, bool busy, Vector3 position)>();
        // The condition also does the recording, adding one entry each time it is evaluated. Being
        // idle is not enough to stop, since the builder is idle before it sets off too; the build
        // time must be over and the site released. The 40 s on top leave room for the walk home.
        village.Host.RunUntil(() =>
        {
            states.Add((GameTime.time - sent, builder.state, builder.buildingItem != null, builder.GetPosition()));
            return GameTime.time - sent > buildTime && builder.buildingItem == null && builder.state == Common.State.IDLE;
        }, buildTime + 40f, "the builder back home and idle");

        // The first state other than idle must be walking, so no hammering begins before the
        // builder has set off.
        Assert.Equal(Common.State.WALK, states.First(s => s.state != Common.State.IDLE).state);
        var hammering = Runs(states, Common.State.ATTACK);
        // At least two turns are needed to show that the hammering pauses and resumes instead of
        // running on as one long stretch.
        Assert.True(hammering.Count >= 2, $"hammered {hammering.Count} times");
        // Every turn at the site lasts 2 s (a frame either way), and all of them begin within the build time.
        foreach (var (start, end) in hammering)
        {
            Assert.InRange(end - start, 2f - 0.05f, 2f + 0.05f);
            Assert.True(start <= buildTime + 0.05f, $"a turn began at {start} s, after the build time of {buildTime} s");
        }
        // Busy until the build time has passed, then free at once and on its way home.
        Assert.All(states.Where(s => s.time < buildTime), s => Assert.True(s.busy));
        var freed = states.First(s => !s.busy);
        Assert.True(freed.time >= buildTime);
        // Looks only at the entries from the release onwards, so the walk to the site cannot
        // satisfy it.
        Assert.Contains(states.SkipWhile(s => s.busy), s => s.state == Common.State.WALK);
        // Home means standing exactly on one of the cells in front of the hut.
        Assert.Contains(builder.GetPosition(), hut.GetFrontCells());

        // The countdown was gone from the site as soon as the build time had passed.
        Assert.False(site.UI.progressUIInstance.Exists());
    }

    // The stretches of time during which the state was held, as (start, end) in seconds.
    private static List<(float start, float end)> Runs(List<(float time, Common.State state, bool busy, Vector3 position)> states, Common.State state)
    {
        // One pass with the start of the open stretch in hand, null while there is none. With
        // ATTACK first seen at 5.0 and WALK at 7.0 it yields (5.0, 7.0): the end is the first
        // frame out of the state. A stretch still open at the end of the list is not returned,
        // which loses no hammering here, as the recording ends on an idle builder.
        var runs = new List<(float, float)>();
        float? start = null;
        foreach (var s in states)
        {
            if (s.state == state && start == null) start = s.time;
            else if (s.state != state && start != null)
            {
                runs.Add((start.Value, s.time));
                start = null;
            }
        }
        return runs;
    }

    [Fact]
    public void Buying_while_every_builder_is_busy_shows_the_notice_saves_nothing_and_still_closes_the_shop()
    {
        using var village = new VillageHost();
        // Occupies the village's only builder, so that the second purchase finds none free. The
        // counts and bytes that follow are taken after it and must include it.
        Windows.Buy(village, ShopWindowScript.SubCategory.GOLD_MINE);
        var items = village.Scene.GetItemInstances().Count;
        var saved = File.ReadAllBytes(village.SaveFile);

        Windows.Buy(village, ShopWindowScript.SubCategory.CANNON);

        Assert.True(village.Logged("All builders are busy!"));
        Assert.Equal(items, village.Scene.GetItemInstances().Count);
        // Compares the whole file byte for byte, so any change to the saved village would show,
        // not only an added record.
        Assert.Equal(saved, File.ReadAllBytes(village.SaveFile));
        Assert.Null(Windows.Find<ShopWindowScript>(village));
        var notice = Assert.IsType<BuildersBusyWindowScript>(Windows.Find<BuildersBusyWindowScript>(village));
        Assert.Contains(notice.GetComponentsInChildren<Text>(), t => t.text == "All builders are busy!");

        village.Host.Click("OkButton");
        village.Host.Step(1);
        Assert.Null(Windows.Find<BuildersBusyWindowScript>(village));
    }

    [Fact]
    public void A_bought_item_comes_back_finished_at_its_place_in_the_next_session()
    {
        // A folder passed in from outside is not deleted when the host is disposed, so it survives
        // the first session and the test removes it itself at the end.
        var folder = VillageHost.NewDataFolder();
        int instanceId, x, z;
        using (var village = new VillageHost(folder))
        {
            Windows.Buy(village, ShopWindowScript.SubCategory.WINDMILL);
            // The item added last comes last in the list, which picks out the bought windmill even
            // if the village already has others.
            var mill = village.Scene.GetAllItems().Last(i => i.itemData.name == "Windmill");
            // The session ends in the middle of the build, which is what makes the finished mill
            // in the next one worth checking.
            Assert.True(mill.UI.progressUIInstance.Exists());
            (instanceId, x, z) = (mill.instanceId, mill.GetPositionX(), mill.GetPositionZ());
        }
        using (var again = new VillageHost(folder))
        {
            // The instance id is saved with the item and is its key in the registry, so the same
            // id finds it again in the new session.
            var mill = again.Scene.GetItemInstances()[instanceId];
            Assert.Equal((x, z), (mill.GetPositionX(), mill.GetPositionZ()));
            Assert.False(mill.UI.progressUIInstance.Exists());
        }
        Directory.Delete(folder, recursive: true);
    }
}
