/*
 * Turns a JSON text into a damaged one, working on the raw characters with regular expressions, so
 * it also accepts text that is already broken. Apply picks the damage by number, and two helpers
 * swap a number or a named field's value at a random match. All choices come from one seeded
 * generator that advances with each call, so repeating a result takes the same seed and the same
 * sequence of calls. Some kinds return the text unchanged when they find nothing to damage.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Palisade.Tests.Reliability;

/// <summary>Damages a JSON text the ways files get damaged or tampered with, from a seeded source.</summary>
public sealed class Mutations
{
    /// <summary>
    /// Matches digits wherever they stand, inside strings and names too, so a replacement can also
    /// land in a key or a text value.
    /// </summary>
    private static readonly Regex Number = new(@"-?\d+(\.\d+)?([eE][-+]?\d+)?", RegexOptions.Compiled);
    /// <summary>
    /// The first two lie one step outside the range of a 32-bit integer, 1e400 is beyond a double,
    /// and NaN is not a JSON number at all.
    /// </summary>
    private static readonly string[] HugeNumbers = ["2147483648", "-2147483649", "1e308", "1e400", "-99999999", "340282366920938463463374607431768211456", "0.000000000001", "NaN"];
    private static readonly string[] WrongTypes = ["\"x\"", "null", "true", "[]", "{}", "[1,2]", "{\"a\":1}", "\"\""];

    private readonly Random _random;

    public Mutations(int seed) => _random = new Random(seed);

    /// <summary>The names of the kinds of damage, in the order <see cref="Apply"/> numbers them.</summary>
    public static readonly string[] Kinds =
    [
        "truncated", "bytes changed", "huge number", "wrong type", "duplicated record", "unknown id",
        "out of the grid", "deep nesting", "binary noise", "empty", "field renamed", "two at once",
    ];

    /// <summary>
    /// The case numbers are the indexes of Kinds, which callers use to pick and report a kind, so
    /// both must change together.
    /// </summary>
    public string Apply(string text, int kind)
    {
        switch (kind)
        {
            // Keeps 0 to Length - 1 characters, so at least the last is lost: 10 characters leave
            // 0 to 9. The Max lets an empty text through as empty.
            case 0: return text[.._random.Next(0, Math.Max(1, text.Length))];
            case 1:
                {
                    const string replacements = "{}[]\":,0123456789-.eaz \n\u0000\uFFFD";
                    var chars = text.ToCharArray();
                    int n = _random.Next(1, 20);
                    // The length check stops an empty text from being indexed. A position can be
                    // drawn twice or get the character it already had.
                    for (int i = 0; i < n && chars.Length > 0; i++)
                        chars[_random.Next(chars.Length)] = replacements[_random.Next(replacements.Length)];
                    return new string(chars);
                }
            case 2: return ReplaceNumber(text, HugeNumbers[_random.Next(HugeNumbers.Length)]);
            case 3: return ReplaceNumber(text, WrongTypes[_random.Next(WrongTypes.Length)]);
            case 4:
                {
                    // Matches only objects with no braces inside, the innermost ones: [{"a":1}]
                    // becomes [{"a":1},{"a":1}].
                    var record = Regex.Matches(text, @"\{[^{}]*\}");
                    if (record.Count == 0) return text + text;
                    var m = record[_random.Next(record.Count)];
                    return text.Insert(m.Index + m.Length, "," + m.Value);
                }
            case 5: return ReplaceField(text, "itemId", _random.Next(2) == 0 ? "99999" : "-1");
            case 6: return ReplaceField(text, _random.Next(2) == 0 ? "posX" : "posZ", new[] { "-1", "44", "43", "1000", "-2147483648" }[_random.Next(5)]);
            case 7:
                {
                    int depth = _random.Next(20, 20000);
                    var deep = new StringBuilder();
                    // The brackets are never closed, and the rest of the text follows them.
                    for (int i = 0; i < depth; i++) deep.Append(_random.Next(2) == 0 ? "[" : "{\"a\":");
                    return ReplaceNumber(text, deep.ToString());
                }
            case 8:
                {
                    var bytes = new byte[_random.Next(0, 4096)];
                    _random.NextBytes(bytes);
                    // Latin-1 maps each byte to one character, so no byte is lost or merged.
                    return Encoding.Latin1.GetString(bytes);
                }
            case 9: return new[] { "", " ", "null", "[]", "{}", "\"text\"", "0", "{\"sceneData\":null}", "{\"ints\":[]}" }[_random.Next(9)];
            case 10:
                {
                    var keys = Regex.Matches(text, "\"([A-Za-z]+)\"\\s*:");
                    if (keys.Count == 0) return text;
                    var m = keys[_random.Next(keys.Count)];
                    // "posX": becomes "POSXx":, and the added x makes the name differ even for a
                    // reader that ignores case.
                    return text.Remove(m.Index, m.Length).Insert(m.Index, "\"" + m.Groups[1].Value.ToUpperInvariant() + "x\":");
                }
            // Draws 0 to 10, leaving out this case itself, so the nesting ends after one level. A
            // new kind must keep that bound below this case's number.
            default: return Apply(Apply(text, _random.Next(0, 11)), _random.Next(0, 11));
        }
    }

    private string ReplaceNumber(string text, string replacement)
    {
        var numbers = Number.Matches(text);
        // With no number to replace, the replacement is appended, so the text is still damaged.
        if (numbers.Count == 0) return text + replacement;
        var m = numbers[_random.Next(numbers.Count)];
        return text.Remove(m.Index, m.Length).Insert(m.Index, replacement);
    }

    private string ReplaceField(string text, string field, string value)
    {
        // Matches whole digits only: setting -1 on "posX":5.25 gives "posX":-1.25. The field name
        // enters the pattern unescaped, so it must be plain letters.
        var fields = Regex.Matches(text, $"\"{field}\"\\s*:\\s*-?\\d+");
        if (fields.Count == 0) return text;
        var m = fields[_random.Next(fields.Count)];
        return text.Remove(m.Index, m.Length).Insert(m.Index, $"\"{field}\":{value}");
    }
}
