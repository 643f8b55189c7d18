/*
 * Checks the save format at two levels: the JSON text that SaveFormat writes and reads, and the
 * record list in SceneData that lookups, updates and removals work on. Small scenes built with
 * Scene and Record are compared as short strings from Describe, so a failure shows ids, kinds and
 * positions. The two built-in villages are parsed through Village and held to fixed counts, ids,
 * order and wall layout. The remaining tests feed incomplete, damaged or randomly altered text to
 * the parsers, which must return a usable village or a one-line error and must not throw. No test
 * touches the disk or depends on another.
 */
using Palisade.Data;

namespace Palisade.Tests;

public class SaveDataTests
{
    /// <summary>
    /// Written out by hand rather than produced by the serializer, so a renamed, reordered or newly
    /// spaced field fails the exact comparison.
    /// </summary>
    private const string OneRecordScene = """{"items":[{"instanceId":2,"itemId":2496,"posX":22,"posZ":22}]}""";

    private static ItemData Record(int instanceId, int itemId, int posX, int posZ) =>
        new() { instanceId = instanceId, itemId = itemId, posX = posX, posZ = posZ };

    /// <summary>
    /// ToList copies the array into a list that can grow, which AddOrUpdateItem needs, but the list
    /// still holds the same ItemData objects.
    /// </summary>
    private static SceneData Scene(params ItemData[] items) => new() { items = items.ToList() };

    /// <summary>
    /// Gives for example "2:2496@22,22": instance id, kind, then posX and posZ.
    /// </summary>
    private static string Describe(ItemData item) => $"{item.instanceId}:{item.itemId}@{item.posX},{item.posZ}";

    /// <summary>
    /// Any name other than Default selects the enemy village. The text is parsed on each call, so a
    /// test may change the result without affecting others.
    /// </summary>
    private static SceneData Village(string name)
    {
        string text = name == nameof(BuiltInVillages.Default) ? BuiltInVillages.Default : BuiltInVillages.Enemy;
        Assert.True(SaveFormat.TryParseSceneData(text, out var scene, out var error), error);
        return scene;
    }

    [Fact]
    public void WritesCompactFieldsInDeclaredOrder()
    {
        var scene = Scene(Record(2, 2496, 22, 22));

        Assert.Equal(OneRecordScene, SaveFormat.Serialize(scene));
        Assert.Equal("{\"sceneData\":" + OneRecordScene + "}", SaveFormat.Serialize(new GameData { sceneData = scene }));
        // A new GameData already holds a village with an empty list, so neither level is written
        // as null.
        Assert.Equal("""{"sceneData":{"items":[]}}""", SaveFormat.Serialize(new GameData()));
    }

    [Fact]
    public void ReadsBackWhatItWrites()
    {
        // The second record carries a negative id and both ends of the int range, to show that
        // reading keeps the sign and the full width.
        var data = new GameData { sceneData = Scene(Record(2, 2496, 22, 22), Record(-7, int.MaxValue, 0, int.MinValue)) };
        string text = SaveFormat.Serialize(data);

        Assert.True(SaveFormat.TryParseGameData(text, out var parsed, out var error), error);
        Assert.Equal("", error);
        Assert.Equal(["2:2496@22,22", $"-7:{int.MaxValue}@0,{int.MinValue}"], parsed.sceneData.items.Select(Describe));
        // Writing the parsed data again must give the same text, which also covers anything
        // Describe leaves out.
        Assert.Equal(text, SaveFormat.Serialize(parsed));
    }

    [Fact]
    public void AddOrUpdateMovesAnExistingRecordInPlace()
    {
        var scene = Scene(Record(1, 3635, 37, 19), Record(2, 2496, 22, 23), Record(3, 2728, 28, 15));
        var moved = scene.items[1];

        // The id exists, so only the position changes: the kind passed here, 9999, is ignored and
        // the record keeps 2496.
        scene.AddOrUpdateItem(2, 9999, 5, 6);

        // The record is changed, not replaced, so references to it stay valid and its place in the
        // list is kept.
        Assert.Same(moved, scene.items[1]);
        Assert.Equal(["1:3635@37,19", "2:2496@5,6", "3:2728@28,15"], scene.items.Select(Describe));
    }

    [Fact]
    public void AddOrUpdateAppendsANewRecord()
    {
        var scene = Scene(Record(1, 3635, 37, 19));

        scene.AddOrUpdateItem(10001, 7666, 3, 4);

        Assert.Equal(["1:3635@37,19", "10001:7666@3,4"], scene.items.Select(Describe));
        // The lookup hands out the stored object itself, so a change made through it would reach
        // the saved village.
        Assert.Same(scene.items[1], scene.GetItem(10001));
    }

    /// <summary>
    /// Lookup, update and removal must agree on which duplicate they mean, the last one. With id 5
    /// at places 0 and 2, the update moves only place 2 and the first removal drops it; the second
    /// removal then reaches the record at (1,1).
    /// </summary>
    [Fact]
    public void DuplicateInstanceIdsAreServedLastRecordFirst()
    {
        var scene = Scene(Record(5, 100, 1, 1), Record(7, 200, 2, 2), Record(5, 300, 3, 3));

        Assert.Same(scene.items[2], scene.GetItem(5));

        scene.AddOrUpdateItem(5, 999, 9, 9);
        Assert.Equal(["5:100@1,1", "7:200@2,2", "5:300@9,9"], scene.items.Select(Describe));

        scene.RemoveItem(5);
        Assert.Equal(["5:100@1,1", "7:200@2,2"], scene.items.Select(Describe));

        scene.RemoveItem(5);
        Assert.Equal(["7:200@2,2"], scene.items.Select(Describe));
    }

    [Fact]
    public void RemovingOrLookingUpAnAbsentItemChangesNothing()
    {
        var scene = Scene(Record(1, 3635, 37, 19), Record(2, 2496, 22, 23));
        // Comparing the whole serialized text before and after covers the values, the count and
        // the order at once.
        string before = SaveFormat.Serialize(scene);

        scene.RemoveItem(3);

        Assert.Null(scene.GetItem(3));
        Assert.Equal(before, SaveFormat.Serialize(scene));
    }

    /// <summary>
    /// Columns are the village, its record count, its first and last record, and its runs. A run
    /// such as "36x7666" means 36 neighbouring records of kind 7666; the run lengths add up to the
    /// count, 117 and 44.
    /// </summary>
    public static TheoryData<string, int, string, string, string> BuiltIns => new()
    {
        {
            nameof(BuiltInVillages.Default), 117, "1:3635@37,19", "25391:5341@24,40",
            "1x3635,1x2496,2x2728,1x4764,36x7666,1x4764,1x9074,1x8833,1x3265,30x7666,1x4856,1x2949,2x4764,2x1712,1x2728,8x5341,1x1251,26x5341"
        },
        {
            nameof(BuiltInVillages.Enemy), 44, "2:2496@22,22", "31911:3265@12,12",
            "1x2496,2x2728,1x4764,36x7666,1x4764,1x9074,1x8833,1x3265"
        },
    };

    [Theory]
    [MemberData(nameof(BuiltIns))]
    public void BuiltInVillageHasItsRecordsInTheirRuns(string village, int count, string first, string last, string runs)
    {
        var items = Village(village).items;

        Assert.Equal(count, items.Count);
        Assert.Equal(first, Describe(items[0]));
        Assert.Equal(last, Describe(items[^1]));

        var actualRuns = new List<string>();
        // Splits the list into runs of equal itemId: i stands on the first record of a run and j
        // stops just past its last. The record at i matches itself, so j ends at least one further
        // and the loop moves on without an increment of its own.
        for (int i = 0; i < items.Count;)
        {
            int j = i;
            while (j < items.Count && items[j].itemId == items[i].itemId)
                j++;
            actualRuns.Add($"{j - i}x{items[i].itemId}");
            i = j;
        }
        Assert.Equal(runs, string.Join(",", actualRuns));

        Assert.Equal(count, items.Select(item => item.instanceId).Distinct().Count());
        // Only the recorded cell is checked against 0 to 43, not the other cells a larger item may
        // cover.
        Assert.All(items, item => Assert.True(item.posX is >= 0 and < 44 && item.posZ is >= 0 and < 44, Describe(item)));
    }

    // Records of one kind, by their place among that kind: "ordinal=instanceId;...".
    [Theory]
    [InlineData(nameof(BuiltInVillages.Default), 2728, "0=3;1=4;2=29249")]
    [InlineData(nameof(BuiltInVillages.Default), 4764, "0=59892;1=36894;2=42821;3=61823")]
    [InlineData(nameof(BuiltInVillages.Default), 1712, "0=71678;1=20344")]
    [InlineData(nameof(BuiltInVillages.Default), 7666, "0=53849;35=60340;36=63140;65=90787")]
    [InlineData(nameof(BuiltInVillages.Default), 5341, "0=86916;7=85859;8=67801;33=25391")]
    [InlineData(nameof(BuiltInVillages.Enemy), 2728, "0=3;1=4")]
    [InlineData(nameof(BuiltInVillages.Enemy), 4764, "0=59892;1=36894")]
    [InlineData(nameof(BuiltInVillages.Enemy), 7666, "0=53849;35=60340")]
    public void BuiltInVillageKeepsEachKindInItsOrder(string village, int itemId, string expected)
    {
        // Ordinals count from zero across runs. The default village has walls in runs of 36 and
        // 30, so ordinals 35 and 36 are the end of the first run and the start of the second, and
        // 65 is the last wall.
        var ofKind = Village(village).items.Where(item => item.itemId == itemId).ToList();

        foreach (var pair in expected.Split(';'))
        {
            var parts = pair.Split('=');
            Assert.Equal(int.Parse(parts[1]), ofKind[int.Parse(parts[0])].instanceId);
        }
    }

    [Fact]
    public void EnemyWallsOutlineTheirRectangleWithOneGapAndOneSpur()
    {
        // The border of x 19 to 27 and z 19 to 29 has 2 × 9 + 2 × 11 - 4 = 36 cells. One is taken
        // out and one added, so 36 remain, the length of the enemy village's wall run.
        var expected = new HashSet<(int, int)>();
        for (int x = 19; x <= 27; x++)
            for (int z = 19; z <= 29; z++)
                if (x == 19 || x == 27 || z == 19 || z == 29)
                    expected.Add((x, z));
        // The gap lies in the side at x = 19; the spur is the cell just outside the corner (19,
        // 19).
        expected.Remove((19, 24));
        expected.Add((19, 18));

        var walls = Village(nameof(BuiltInVillages.Enemy)).items.Where(item => item.itemId == 7666).ToList();

        Assert.Equal(expected.Count, walls.Count);
        // The walls stay a list while the expected cells are a set, so two walls on one cell would
        // show as a difference. Sorting removes the record order, which other tests check.
        Assert.Equal(expected.OrderBy(c => c), walls.Select(w => (w.posX, w.posZ)).OrderBy(c => c));
    }

    [Theory]
    [InlineData(nameof(BuiltInVillages.Default))]
    [InlineData(nameof(BuiltInVillages.Enemy))]
    public void BuiltInVillageTextIsExactlyWhatTheGameWrites(string village)
    {
        string text = village == nameof(BuiltInVillages.Default) ? BuiltInVillages.Default : BuiltInVillages.Enemy;
        // Holds the texts to the serializer's exact spacing and field order, so a built-in village
        // can be compared with saved text character by character.
        Assert.Equal(text, SaveFormat.Serialize(Village(village)));
    }

    // A save file holds a village; a built-in village text is the village alone.
    [Theory]
    [InlineData(true, "{}")]
    [InlineData(true, """{"sceneData":null}""")]
    [InlineData(true, """{"sceneData":{}}""")]
    [InlineData(true, """{"sceneData":{"items":null}}""")]
    [InlineData(true, """{"version":3,"sceneData":{"items":[],"name":"mine"}}""")]
    [InlineData(false, "{}")]
    [InlineData(false, """{"items":null}""")]
    public void MissingVillageOrListIsAnEmptyVillage(bool saveFile, string text)
    {
        bool read;
        string error;
        List<ItemData> items;
        if (saveFile)
        {
            read = SaveFormat.TryParseGameData(text, out var data, out error);
            // The list is reached before the result is checked, so the parser has to put an empty
            // village and list in place of null or missing ones.
            items = data.sceneData.items;
        }
        else
        {
            read = SaveFormat.TryParseSceneData(text, out var scene, out error);
            items = scene.items;
        }
        Assert.True(read, error);
        Assert.Empty(items);
    }

    // Values of "items" that no village can hold; tried both inside a save file and as a village text.
    [Theory]
    [InlineData("""[{"instanceId":"2","itemId":2496,"posX":22,"posZ":22}]""")]
    [InlineData("""[{"instanceId":2,"itemId":2496,"posX":22.5,"posZ":22}]""")]
    [InlineData("""[{"instanceId":2,"itemId":2496,"posX":99999999999999999999,"posZ":22}]""")]
    [InlineData("""[{"instanceId":2147483648,"itemId":2496,"posX":22,"posZ":22}]""")]
    [InlineData("""[{"instanceId":2,"itemId":2496,"posX":true,"posZ":22}]""")]
    [InlineData("""[{"instanceId":2,"itemId":2496,"posX":22,"posZ":[22]}]""")]
    [InlineData("""[null]""")]
    [InlineData("""[7]""")]
    [InlineData("""{}""")]
    [InlineData("""5""")]
    [InlineData("""[{"instanceId":2,"itemId":2496,"posX":22,"posZ":22}""")]
    public void DamagedListIsRejected(string items)
    {
        AssertRejected(SaveFormat.TryParseGameData("{\"sceneData\":{\"items\":" + items + "}}", out var data, out var error), error);
        // Even after a rejection the out value is a village with an empty list, so a caller can
        // read it without a null check.
        Assert.Empty(data.sceneData.items);
        AssertRejected(SaveFormat.TryParseSceneData("{\"items\":" + items + "}", out var scene, out error), error);
        Assert.Empty(scene.items);
    }

    /// <summary>
    /// Covers absent and blank text, valid JSON with the wrong root, a cut-off document, text after
    /// the end, deep nesting and binary noise. The 40 nested objects are well-formed JSON inside a
    /// field records do not have, and are refused all the same. The computed string is the same on
    /// each run and holds each character value from 0 to 255 twice.
    /// </summary>
    public static TheoryData<string?> DamagedDocuments => new()
    {
        null,
        "",
        "   \n",
        "null",
        "[]",
        "\"village\"",
        """{"sceneData":{"items":[{"instanceId":2,"itemId":24""",
        """{"sceneData":{"items":[]}} trailing""",
        new string('[', 100_000),
        "{\"sceneData\":{\"items\":[{\"instanceId\":1,\"more\":" + string.Concat(Enumerable.Repeat("{\"a\":", 40)) + "1" + new string('}', 40) + "}]}}",
        new string(Enumerable.Range(0, 512).Select(i => (char)((i * 7919 + 13) % 256)).ToArray()),
        "\uFEFF\0\u0001PK\u0003\u0004",
    };

    [Theory]
    [MemberData(nameof(DamagedDocuments))]
    public void DamagedDocumentIsRejectedWithoutThrowing(string? text)
    {
        AssertRejected(SaveFormat.TryParseGameData(text, out var data, out var error), error);
        Assert.Empty(data.sceneData.items);
        AssertRejected(SaveFormat.TryParseSceneData(text, out var scene, out error), error);
        Assert.Empty(scene.items);
    }

    [Fact]
    public void EveryCutOffSaveFileIsRejected()
    {
        Assert.True(SaveFormat.TryParseSceneData(BuiltInVillages.Default, out var village, out _));
        string text = SaveFormat.Serialize(new GameData { sceneData = village });

        // Tries each shorter prefix, from no text to all but the last character. The compact form
        // ends with the brace that closes the root, so even the longest prefix is incomplete.
        for (int length = 0; length < text.Length; length++)
            AssertRejected(SaveFormat.TryParseGameData(text[..length], out _, out var error), error);
        Assert.True(SaveFormat.TryParseGameData(text, out var whole, out _));
        Assert.Equal(117, whole.sceneData.items.Count);
    }

    [Fact]
    public void CorruptedSaveFileNeverThrowsAndNeverYieldsHoles()
    {
        // The fixed seed repeats the same damage from run to run, so a failing round can be
        // reproduced.
        var random = new Random(4711);
        char[] noise = ['{', '}', '[', ']', '"', ':', ',', '-', '.', 'e', '0', '9', 'n', '\0', '\u00ff'];
        string text = SaveFormat.Serialize(new GameData { sceneData = Scene(Record(1, 3635, 37, 19), Record(2, 2496, 22, 23)) });
        int accepted = 0;
        for (int round = 0; round < 3000; round++)
        {
            var chars = text.ToCharArray();
            // Makes one to three replacements, as the upper bound of Next is exclusive. Two may
            // hit the same place, or a character may be replaced by itself, so some rounds change
            // less than others.
            for (int flips = random.Next(1, 4); flips > 0; flips--)
                chars[random.Next(chars.Length)] = noise[random.Next(noise.Length)];

            if (SaveFormat.TryParseGameData(new string(chars), out var data, out var error))
            {
                accepted++;
                // Text that still parses may hold altered numbers, but not a null record, which
                // code walking the list would trip over.
                Assert.All(data.sceneData.items, Assert.NotNull);
            }
            else
            {
                AssertRejected(false, error);
            }
        }
        // Some flips land in digits and still read; most break the document.
        Assert.InRange(accepted, 1, 2999);
    }

    /// <summary>
    /// A rejection must come with a reason that is not blank and fits on a single line.
    /// </summary>
    private static void AssertRejected(bool parsed, string error)
    {
        Assert.False(parsed);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain('\r', error);
    }
}
