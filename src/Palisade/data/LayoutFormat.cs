using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Palisade.Data;

/// <summary>A village layout shared as a file or as text: which items stand on which cells, nothing else.</summary>
public sealed class LayoutFile : IStampedFile
{
    public const string FileKind = "palisade-layout";
    public const int CurrentFormat = 1;

    public string kind = FileKind;
    public int format = CurrentFormat;
    string IStampedFile.Kind => kind;
    int IStampedFile.Format => format;
    public List<ItemData> items = new();
}

/// <summary>Reading and writing layouts. Parsing never throws; it answers one line saying what is wrong.</summary>
public static class LayoutFormat
{
    /// <summary>The largest layout read, in bytes or characters: the same bound as the save file's.</summary>
    public const long MaxBytes = SaveFormat.MaxFileBytes;

    private static readonly JsonSerializerOptions _options = new(GameJsonContext.Default.Options) { MaxDepth = 16, WriteIndented = true };
    private static readonly JsonTypeInfo<LayoutFile> _layout = (JsonTypeInfo<LayoutFile>)_options.GetTypeInfo(typeof(LayoutFile));
    private static readonly StampedFile.Refusals _refusals =
        new("The layout is damaged: it is not readable as a layout.", "This is not a village layout.", "layout");

    public static string Serialize(IEnumerable<ItemData> items) => JsonSerializer.Serialize(new LayoutFile
    {
        items = items.Select(i => new ItemData { instanceId = i.instanceId, itemId = i.itemId, posX = i.posX, posZ = i.posZ }).ToList(),
    }, _layout);

    /// <summary>
    /// Parses a layout's text: its shape, kind and version. What it places is checked by the ground's
    /// layout rules. Never throws.
    /// </summary>
    public static bool TryParse(string? text, out List<ItemData> items, out string error)
    {
        items = new List<ItemData>();
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "There is no layout: the text is empty.";
            return false;
        }
        if (text.Length > MaxBytes)
        {
            error = "The text is far longer than any layout the game writes.";
            return false;
        }
        if (!StampedFile.TryRead(text, _layout, LayoutFile.FileKind, LayoutFile.CurrentFormat, _refusals, out var read, out error)) return false;
        if (read.items == null || read.items.Count == 0)
        {
            error = "The layout places nothing.";
            return false;
        }
        items = read.items;
        error = "";
        return true;
    }
}
