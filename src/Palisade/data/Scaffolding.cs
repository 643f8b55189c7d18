namespace Palisade.Data;

/// <summary>
/// The scaffolding an item stands in while it is built: for every footprint size, a shadow, the part
/// behind the building and the part in front of it, kept in the sprite catalogue under fixed names.
/// </summary>
public static class Scaffolding
{
    public enum Piece { Shadow, Back, Front }

    /// <summary>How far (item units, along the view) the back part sits behind the item's pictures and the front part before them.</summary>
    public const float DepthStep = 0.01f;

    /// <summary>The sprite catalogue's name of one piece for items of a footprint size (cells).</summary>
    public static string SpriteName(int gridSize, Piece piece) => $"{_namePrefix}{gridSize}/{piece.ToString().ToLowerInvariant()}";

    private const string _namePrefix = "scaffolding-";

    /// <summary>The piece's sprite for the footprint size in the game's sprite lookup, or none when it has no scaffolding of that size.</summary>
    public static SpriteCollection.SpriteData? Sprite(int gridSize, Piece piece) => Sprite(gridSize, piece, Sprites.sprites.Values);

    /// <summary>The same, in a given catalogue (the content tool reads the shipped one).</summary>
    public static SpriteCollection.SpriteData? Sprite(int gridSize, Piece piece, IEnumerable<SpriteCollection.SpriteData> catalogue)
    {
        var name = SpriteName(gridSize, piece);
        foreach (var sprite in catalogue)
            if (sprite.gridSize == gridSize && sprite.name == name) return sprite;
        return null;
    }

    /// <summary>Which piece the sprite is, or none for a sprite of an item.</summary>
    public static Piece? PieceOf(SpriteCollection.SpriteData? sprite)
    {
        if (sprite == null || !sprite.name.StartsWith(_namePrefix, StringComparison.Ordinal)) return null;
        foreach (var piece in Enum.GetValues<Piece>())
            if (sprite.name == SpriteName(sprite.gridSize, piece)) return piece;
        return null;
    }

    /// <summary>
    /// An item's image layers with its size's scaffolding put round them: the shadow and the back part
    /// before its first picture after layer 0 (which keeps its place, the ground patch or a wall's
    /// joints), the front part after everything. Pieces the catalogue lacks are left out.
    /// </summary>
    public static List<SpriteCollection.SpriteData?> Around(IReadOnlyList<SpriteCollection.SpriteData?> layers, int gridSize) =>
        Around(layers, gridSize, Sprites.sprites.Values);

    /// <summary>The same, with the scaffolding of a given catalogue.</summary>
    public static List<SpriteCollection.SpriteData?> Around(IReadOnlyList<SpriteCollection.SpriteData?> layers, int gridSize, IEnumerable<SpriteCollection.SpriteData> catalogue)
    {
        var result = new List<SpriteCollection.SpriteData?>(layers);
        int first = 1;
        while (first < result.Count && result[first]?.renderingLayer != Common.RenderingLayer.SPRITE) first++;
        if (first > result.Count) first = result.Count;
        var behind = new[] { Sprite(gridSize, Piece.Shadow, catalogue), Sprite(gridSize, Piece.Back, catalogue) }.Where(s => s != null);
        result.InsertRange(first, behind);
        if (Sprite(gridSize, Piece.Front, catalogue) is { } front) result.Add(front);
        return result;
    }
}
