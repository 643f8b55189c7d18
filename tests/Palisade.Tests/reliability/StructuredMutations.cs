using System.Text.Json;
using System.Text.Json.Nodes;

namespace Palisade.Tests.Reliability;

/// <summary>
/// Damages a JSON document through its structure, from a seeded source: the file still parses, but
/// keys are renamed, re-cased or dropped, the document is wrapped in another, values change type,
/// records are duplicated or reordered, numbers go to their extremes. Byte flips miss these.
/// </summary>
public sealed class StructuredMutations
{
    private static readonly string[] ExtremeNumbers =
        ["0", "-1", "2147483647", "-2147483648", "2147483648", "9007199254740993", "1e38", "-1e38", "1e-45", "3.5", "-0"];

    private readonly Random _random;

    public StructuredMutations(int seed) => _random = new Random(seed);

    /// <summary>The names of the kinds of damage, in the order <see cref="Apply"/> numbers them.</summary>
    public static readonly string[] Kinds =
    [
        "key renamed", "key re-cased", "key dropped", "document wrapped", "value of another type",
        "record duplicated", "records reordered", "extreme number", "two at once",
    ];

    public string Apply(string text, int kind)
    {
        var root = JsonNode.Parse(text)!;
        root = Mutate(root, kind);
        return root.ToJsonString();
    }

    private JsonNode Mutate(JsonNode root, int kind)
    {
        switch (kind)
        {
            case 0: RenameKey(root, name => name + (_random.Next(2) == 0 ? "s" : "_")); break;
            case 1: RenameKey(root, name => _random.Next(2) == 0 ? name.ToUpperInvariant() : char.ToUpperInvariant(name[0]) + name[1..]); break;
            case 2:
                {
                    var holder = Pick(Objects(root));
                    if (holder != null && holder.Count > 0) holder.Remove(holder.ElementAt(_random.Next(holder.Count)).Key);
                    break;
                }
            case 3:
                return _random.Next(3) switch
                {
                    0 => new JsonObject { ["data"] = root },
                    1 => new JsonArray(root),
                    _ => new JsonObject { ["version"] = 2, [_random.Next(2) == 0 ? "sceneData" : "save"] = root },
                };
            case 4:
                {
                    var (holder, key) = PickValue(root);
                    if (holder != null) holder[key!] = OtherType(holder[key!]);
                    break;
                }
            case 5:
                {
                    var list = Pick(Arrays(root).Where(a => a.Count > 0).ToList());
                    if (list != null)
                    {
                        var record = list[_random.Next(list.Count)];
                        list.Insert(_random.Next(list.Count + 1), record?.DeepClone());
                    }
                    break;
                }
            case 6:
                {
                    var list = Pick(Arrays(root).Where(a => a.Count > 1).ToList());
                    if (list != null)
                    {
                        var items = list.Select(n => n?.DeepClone()).OrderBy(_ => _random.Next()).ToList();
                        list.Clear();
                        foreach (var item in items) list.Add(item);
                    }
                    break;
                }
            case 7:
                {
                    var numbers = Values(root).Where(v => v.holder[v.key]?.GetValueKind() == JsonValueKind.Number).ToList();
                    if (numbers.Count > 0)
                    {
                        var (holder, key) = numbers[_random.Next(numbers.Count)];
                        holder[key] = JsonNode.Parse(ExtremeNumbers[_random.Next(ExtremeNumbers.Length)]);
                    }
                    break;
                }
            default:
                root = Mutate(Mutate(root, _random.Next(0, 8)), _random.Next(0, 8));
                break;
        }
        return root;
    }

    private JsonNode? OtherType(JsonNode? value) => (value?.GetValueKind(), _random.Next(4)) switch
    {
        (JsonValueKind.Number, 0) => JsonValue.Create(value!.ToJsonString()),
        (JsonValueKind.String, 0) => JsonValue.Create(7),
        (JsonValueKind.Object or JsonValueKind.Array, 0) => JsonValue.Create("x"),
        (_, 1) => null,
        (_, 2) => new JsonArray(value?.DeepClone()),
        _ => new JsonObject { ["value"] = value?.DeepClone() },
    };

    private void RenameKey(JsonNode root, Func<string, string> rename)
    {
        var holder = Pick(Objects(root).Where(o => o.Count > 0).ToList());
        if (holder == null) return;
        var (key, value) = holder.ElementAt(_random.Next(holder.Count));
        var renamed = rename(key);
        if (renamed == key || holder.ContainsKey(renamed)) return;
        holder.Remove(key);
        holder[renamed] = value;
    }

    private T? Pick<T>(IReadOnlyList<T> from) where T : class => from.Count == 0 ? null : from[_random.Next(from.Count)];

    private (JsonNode? holder, string? key) PickValue(JsonNode root)
    {
        var values = Values(root).ToList();
        if (values.Count == 0) return (null, null);
        var (holder, key) = values[_random.Next(values.Count)];
        return (holder, key);
    }

    private static List<JsonObject> Objects(JsonNode root) => Walk(root).OfType<JsonObject>().ToList();

    private static List<JsonArray> Arrays(JsonNode root) => Walk(root).OfType<JsonArray>().ToList();

    // Every member of every object, as (object, key).
    private static IEnumerable<(JsonObject holder, string key)> Values(JsonNode root) =>
        Objects(root).SelectMany(o => o.Select(p => (o, p.Key)).ToList());

    private static IEnumerable<JsonNode> Walk(JsonNode? node)
    {
        if (node == null) yield break;
        yield return node;
        IEnumerable<JsonNode?> children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a,
            _ => [],
        };
        foreach (var child in children.ToList())
            foreach (var inner in Walk(child))
                yield return inner;
    }
}
