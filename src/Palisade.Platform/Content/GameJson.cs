using System.Text.Json;
using System.Text.Json.Serialization;

namespace Palisade.Platform;

/// <summary>JSON of plain records by public field name, in declared order. Pictures are stored as content paths.</summary>
public static class GameJson
{
    public static readonly JsonSerializerOptions Options = Make(indented: false);
    public static readonly JsonSerializerOptions Indented = Make(indented: true);

    private static JsonSerializerOptions Make(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            MaxDepth = 32,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new TextureConverter());
        o.TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver();
        o.MakeReadOnly();
        return o;
    }

    public static string Serialize<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? Indented : Options);

    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    private sealed class TextureConverter : JsonConverter<Texture>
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
}
