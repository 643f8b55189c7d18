using System.Text.Json.Serialization;
using Palisade.Platform;

namespace Palisade.Data;

/// <summary>
/// The JSON contract of every record the game reads or writes: the catalogues, the save file, the
/// built-in villages and the battle replays and the shared layouts. Generated at build time, so trimming or native compilation keeps all of it; a type
/// not named here cannot be read at all (the tests run with reflection-based JSON switched off).
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    MaxDepth = 32,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    UseStringEnumConverter = true,
    Converters = [typeof(TextureJsonConverter)])]
[JsonSerializable(typeof(ItemsCollection))]
// The catalogue's entries share a name with the save file's records.
[JsonSerializable(typeof(ItemsCollection.ItemData), TypeInfoPropertyName = "CatalogueItemData")]
[JsonSerializable(typeof(List<ItemsCollection.ItemData>), TypeInfoPropertyName = "CatalogueItemDataList")]
[JsonSerializable(typeof(SpriteCollection))]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(SceneData))]
[JsonSerializable(typeof(BattleReplay))]
[JsonSerializable(typeof(LayoutFile))]
[JsonSerializable(typeof(ItemsCollection.Configuration))]
public sealed partial class GameJsonContext : JsonSerializerContext;
