using System.Globalization;

namespace Palisade.Data;

/// <summary>
/// What a catalogue entry must hold for the grid and the drawing to cope with it. Each check answers
/// the first field that fails and why, or null; the loaders skip such an entry with one log line.
/// </summary>
public static class CatalogueChecks
{
    /// <summary>The widest footprint the 44 × 44 ground can hold, in cells.</summary>
    public const int MaxGridSize = 44;
    /// <summary>Bound on every number of a kind (seconds, cells, points, units per hour): far above any kind's, far below what overflows.</summary>
    public const float MaxKindNumber = 1_000_000f;
    public const int MaxSheetCells = 64;
    public const int MaxFps = 240;
    /// <summary>Bound on a sheet's quad offsets (sheet pixels) and scale (percent).</summary>
    public const float MaxPlacement = 10_000f;

    /// <summary>The kinds the game makes on its own as units: they must never be marked on the grid.</summary>
    public static readonly int[] CharacterIds = [ItemKinds.SwordManId, ItemKinds.ArcherId, ItemKinds.BuilderId, ItemKinds.TowerFigureId];

    public static string? ProblemWith(ItemsCollection.ItemData item, Func<int, bool> isKnownSprite)
    {
        if (item.gridSize is < 1 or > MaxGridSize) return $"gridSize {item.gridSize} is outside 1 … {MaxGridSize}";
        var c = item.configuration;
        if (CharacterIds.Contains(item.id) && !c.isCharacter) return "isCharacter is false, but the game makes this kind as a unit";
        foreach (var (field, value) in new[]
                 {
                     ("buildTime", c.buildTime), ("speed", c.speed), ("attackRange", c.attackRange), ("defenceRange", c.defenceRange),
                     ("healthPoints", c.healthPoints), ("hitPoints", c.hitPoints), ("productionRate", c.productionRate),
                 })
        {
            if (!float.IsFinite(value) || value < 0f || value > MaxKindNumber)
                return $"{field} {value.ToString(CultureInfo.InvariantCulture)} is outside 0 … {MaxKindNumber.ToString(CultureInfo.InvariantCulture)}";
        }
        if (c.product is not (null or "gold" or "elixir")) return $"product \"{c.product}\" is neither gold nor elixir";
        foreach (var (field, ids) in new[]
                 {
                     ("idleSprites", item.idleSprites), ("walkSprites", item.walkSprites),
                     ("attackSprites", item.attackSprites), ("destroyedSprites", item.destroyedSprites),
                 })
        {
            foreach (int id in ids)
                if (!isKnownSprite(id)) return $"{field} names the sprite {id}, which the sprite catalogue does not hold";
        }
        return null;
    }

    public static string? ProblemWith(SpriteCollection.SpriteData sprite)
    {
        if (sprite.gridSize is < 1 or > MaxGridSize) return $"gridSize {sprite.gridSize} is outside 1 … {MaxGridSize}";
        if (!Enum.IsDefined(sprite.renderingLayer)) return $"renderingLayer {(int)sprite.renderingLayer} is not a layer";
        if (sprite.renderingOrder is < 0 or > 99) return $"renderingOrder {sprite.renderingOrder} is outside 0 … 99";
        string[] facings = ["bottomTexture", "bottomRightTexture", "rightTexture", "topRightTexture", "topTexture"];
        int i = 0;
        foreach (var sheet in sprite.Textures)
        {
            var problem = _ProblemWith(sheet);
            if (problem != null) return $"{facings[i]}.{problem}";
            i++;
        }
        return null;
    }

    private static string? _ProblemWith(SpriteCollection.TextureData sheet)
    {
        if (sheet.numberOfColumns is < 1 or > MaxSheetCells) return $"numberOfColumns {sheet.numberOfColumns} is outside 1 … {MaxSheetCells}";
        if (sheet.numberOfRows is < 1 or > MaxSheetCells) return $"numberOfRows {sheet.numberOfRows} is outside 1 … {MaxSheetCells}";
        int cells = sheet.numberOfColumns * sheet.numberOfRows;
        if (sheet.framesCount < 1 || sheet.framesCount > cells) return $"framesCount {sheet.framesCount} is outside 1 … {cells}, the sheet's cells";
        if (sheet.fps is < 1 or > MaxFps) return $"fps {sheet.fps} is outside 1 … {MaxFps}";
        foreach (var (field, value, least) in new[] { ("offsetX", sheet.offsetX, -MaxPlacement), ("offsetY", sheet.offsetY, -MaxPlacement), ("scale", sheet.scale, 0f) })
        {
            if (!float.IsFinite(value) || value < least || value > MaxPlacement || (field == "scale" && value == 0f))
                return $"{field} {value.ToString(CultureInfo.InvariantCulture)} is outside {(field == "scale" ? "above 0" : least.ToString(CultureInfo.InvariantCulture))} … {MaxPlacement.ToString(CultureInfo.InvariantCulture)}";
        }
        return null;
    }
}
