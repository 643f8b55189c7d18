using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Palisade.Platform;

/// <summary>
/// JSON of plain records by public field name, in declared order; pictures are stored as content paths.
/// Every type goes through a source-generated <see cref="JsonTypeInfo{T}"/>, so a trimmed or natively
/// compiled build reads exactly what a full one does; the game's context declares the options
/// (fields, enums by name, <see cref="TextureJsonConverter"/>).
/// </summary>
public static class GameJson
{
    public static string Serialize<T>(T value, JsonTypeInfo<T> type, bool indented = false)
    {
        if (!indented) return JsonSerializer.Serialize(value, type);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = type.Options.Encoder, MaxDepth = type.Options.MaxDepth }))
            JsonSerializer.Serialize(writer, value, type);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static T? Deserialize<T>(string text, JsonTypeInfo<T> type) => JsonSerializer.Deserialize(text, type);
}

/// <summary>A picture as its content path; reading one loads it through the running world's content store.</summary>
public sealed class TextureJsonConverter : JsonConverter<Texture>
{
    public override Texture? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        var path = reader.GetString();
        if (string.IsNullOrEmpty(path)) return null;
        return GameWorld.HasCurrent ? GameWorld.Current.Content.LoadTexture(path) : Texture.Reference(path);
    }

    public override void Write(Utf8JsonWriter writer, Texture value, JsonSerializerOptions options) => writer.WriteStringValue(value.Path);
}
