using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Palisade.Data;

/// <summary>A file that says what it is and which format it is in, so that it can be refused before its content is looked at.</summary>
public interface IStampedFile
{
    string Kind { get; }
    int Format { get; }
}

/// <summary>
/// Reading the text of a stamped file: not JSON, another kind of file or another format each end in
/// one line that names the file as the player knows it. Never throws.
/// </summary>
internal static class StampedFile
{
    /// <summary>What the refusals say: the text is not readable, the file is something else; <see cref="Noun"/> names it where another version made it.</summary>
    internal readonly record struct Refusals(string Damaged, string NotThisKind, string Noun);

    internal static bool TryRead<T>(string text, JsonTypeInfo<T> info, string kind, int format, Refusals say,
        [NotNullWhen(true)] out T? read, out string error) where T : class, IStampedFile
    {
        try
        {
            read = JsonSerializer.Deserialize(text, info);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            read = null;
            error = say.Damaged;
            return false;
        }
        if (read == null || read.Kind != kind)
        {
            read = null;
            error = say.NotThisKind;
            return false;
        }
        if (read.Format != format)
        {
            error = $"The {say.Noun} was made by another version of the game (format {read.Format}; this one reads format {format}).";
            read = null;
            return false;
        }
        error = "";
        return true;
    }
}
