using System.Text.Json.Serialization.Metadata;
using Palisade.Platform;

namespace Palisade.Data;

/// <summary>An entry of a catalogue: the id it is found by and the name the log calls it by.</summary>
public interface ICatalogueEntry
{
    int Id { get; }
    string Name { get; }
}

/// <summary>What the item and the sprite catalogues do alike with their entries: draw a free id, and read the asset into a lookup by id.</summary>
internal static class CatalogueEntries
{
    /// <summary>A random id in first..end-1 that no entry bears.</summary>
    /// <exception cref="InvalidOperationException">no free id was drawn in <paramref name="maxDraws"/> draws.</exception>
    internal static int UnusedId<T>(List<T> entries, int first, int end, int maxDraws, string noun) where T : ICatalogueEntry
    {
        for (int draw = 0; draw < maxDraws; draw++)
        {
            int id = GameRandom.Range(first, end);
            if (!entries.Exists(entry => entry.Id == id)) return id;
        }
        throw new InvalidOperationException($"No unused {noun} id found in {maxDraws} draws; the catalogue is too full.");
    }

    /// <summary>
    /// Adds the asset's entries to the lookup, each first readied by <paramref name="ready"/>, which may name
    /// a problem that skips it. An empty entry is skipped; a duplicate id stops loading there, keeping what
    /// came before. Each with one log line.
    /// </summary>
    internal static void Load<TCatalogue, T>(Dictionary<int, T> into, string asset, JsonTypeInfo<TCatalogue> type,
        Func<TCatalogue, List<T>?> entriesOf, string noun, Func<T, string?> ready) where TCatalogue : class where T : class, ICatalogueEntry
    {
        var catalogue = Content.LoadAsset(asset, type);
        if (catalogue == null)
        {
            Log.Error($"{asset} is missing! please go to 'Windows/Item Editor'");
            return;
        }
        foreach (var entry in entriesOf(catalogue) ?? [])
        {
            if (entry == null)
            {
                Log.Error($"{asset} holds an empty entry; it was skipped.");
                continue;
            }
            if (ready(entry) is { } problem)
            {
                LogSkipped(asset, noun, entry, problem);
                continue;
            }
            if (!into.TryAdd(entry.Id, entry))
            {
                Log.Error($"{asset} holds the {noun} id {entry.Id} twice (\"{into[entry.Id].Name}\" and \"{entry.Name}\"); loading stopped there.");
                return;
            }
        }
    }

    /// <summary>The one line that says an entry is left out, and why.</summary>
    internal static void LogSkipped(string asset, string noun, ICatalogueEntry entry, string problem) =>
        Log.Error($"{asset}: the {noun} \"{entry.Name}\" ({entry.Id}) is skipped: {problem}.");
}
