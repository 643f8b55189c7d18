/*
 * Damages one field of one shipped catalogue entry at a time and starts a village on the result.
 * The document is edited as a JSON tree and written into a private content folder, so the shipped
 * files stay as they are. The village then has to log one error for the entry, leave it out of the
 * lookup and run on with the rest. A second test starts on the untouched catalogues, which shows
 * that the checks do not refuse good data.
 */
using System.Text.Json.Nodes;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Tests.Village;

namespace Palisade.Tests.Reliability;

/// <summary>A catalogue entry with a value the grid or the drawing cannot hold is skipped with one line naming it; the game starts.</summary>
public class CatalogueCheckTests
{
    private const int Cannon = 1712, TownCentre = 2496;

    // Catalogue, the entry's id, the field's path in the entry, the value (JSON), the field the log line names.
    public static TheoryData<string, int, string, string, string> BadEntries => new()
    {
        { "ItemsCollection.json", Cannon, "gridSize", "-3", "gridSize" },
        { "ItemsCollection.json", Cannon, "gridSize", "1000", "gridSize" },
        { "ItemsCollection.json", ItemKinds.SwordManId, "configuration.isCharacter", "false", "isCharacter" },
        { "ItemsCollection.json", ItemKinds.BuilderId, "configuration.isCharacter", "false", "isCharacter" },
        { "ItemsCollection.json", Cannon, "configuration.hitPoints", "\"Infinity\"", "hitPoints" },
        { "ItemsCollection.json", Cannon, "configuration.speed", "\"NaN\"", "speed" },
        { "ItemsCollection.json", Cannon, "configuration.healthPoints", "-1", "healthPoints" },
        { "ItemsCollection.json", Cannon, "configuration.productionRate", "1e30", "productionRate" },
        { "ItemsCollection.json", Cannon, "configuration.product", "\"diamonds\"", "product" },
        { "ItemsCollection.json", Cannon, "idleSprites", "[12345]", "idleSprites" },
        { "SpriteCollection.json", -1, "gridSize", "0", "gridSize" },
        { "SpriteCollection.json", -1, "renderingLayer", "7", "renderingLayer" },
        { "SpriteCollection.json", -1, "renderingOrder", "100", "renderingOrder" },
        { "SpriteCollection.json", -1, "bottomTexture.fps", "0", "bottomTexture.fps" },
        { "SpriteCollection.json", -1, "rightTexture.numberOfColumns", "-2", "rightTexture.numberOfColumns" },
        { "SpriteCollection.json", -1, "topTexture.framesCount", "99", "topTexture.framesCount" },
        { "SpriteCollection.json", -1, "bottomTexture.scale", "\"NaN\"", "bottomTexture.scale" },
        { "SpriteCollection.json", -1, "bottomTexture.offsetY", "1e9", "bottomTexture.offsetY" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_skipped_with_one_line_naming_it_and_the_field_and_the_village_starts(string catalogue, int id, string field, string value, string named)
    {
        var document = JsonNode.Parse(ContentCopy.Shipped(catalogue))!;
        // An id of -1 is no real id: it asks for the first idle sprite of the cannon, looked up in
        // the shipped item catalogue. That way the damaged sprite is one that an item refers to.
        var list = document["list"]!.AsArray();
        // For sprites: one that the cannon draws in its idle state.
        var entry = id == -1
            ? list.First(e => (int)e!["id"]! == (int)JsonNode.Parse(ContentCopy.Shipped("ItemsCollection.json"))!["list"]!.AsArray()
                .First(i => (int)i!["id"]! == Cannon)!["idleSprites"]![0]!)!
            : list.First(e => (int)e!["id"]! == id)!;
        var path = field.Split('.');
        // Walks to the object that holds the field. For "configuration.speed" the walk goes over
        // "configuration" and stops there; for "gridSize" the slice is empty and the holder is the
        // entry itself.
        var holder = path[..^1].Aggregate(entry, (node, part) => node[part]!);
        // The value is parsed as JSON, so -3 goes in as a number and "\"NaN\"" as a string.
        holder[path[^1]] = JsonNode.Parse(value);
        string name = (string)entry["name"]!;
        int entryId = (int)entry["id"]!;

        using var content = new ContentCopy();
        content.Write(catalogue, document.ToJsonString());
        using var village = new VillageHost(load: false, contentRoot: content.Root);
        var host = village.Host;
        // Loaded by hand, since the host was made with load: false. The seconds run after it let
        // the village play some frames without the skipped entry.
        host.LoadScene("village");
        host.RunSeconds(1.5f);

        // The name together with the id picks out lines about this entry alone; Single then fails
        // both on silence and on a second report.
        var lines = host.Log.Where(l => l.Level == GameLog.Level.Error && l.Text.Contains($"\"{name}\" ({entryId})", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(named, line.Text);
        Assert.Contains("skipped", line.Text);
        if (id == -1) Assert.Null(Sprites.GetSprite(entryId));
        else Assert.Null(Palisade.Data.Items.GetItem(entryId));
        // One bad entry must not take the others with it: the town centre is still found.
        Assert.NotNull(Palisade.Data.Items.GetItem(TownCentre));
        VillageInvariants.NoExceptionLogged(host);
        VillageInvariants.GridMatchesRegistry();
        Assert.NotEmpty(Palisade.Village.SceneManager.instance.GetAllItems());
    }

    [Fact]
    public void The_shipped_catalogues_pass_every_check()
    {
        using var village = new VillageHost();
        Assert.DoesNotContain(village.Errors, e => e.Contains("Collection:", StringComparison.Ordinal));
        // The number of items in the shipped catalogue, so adding or removing one there means
        // changing it here.
        Assert.Equal(21, Palisade.Data.Items.items.Count);
    }
}
