using System.Text.Json.Serialization;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Data;

/// <summary>
/// The sprite catalogue: for each sprite, the sheet picture of each drawn facing, how the sheet is cut into
/// frames and how fast it plays, where the quad sits and in which layer and order it sorts. Made by the
/// content tool and loaded by name ("SpriteCollection").
/// </summary>
public sealed class SpriteCollection
{
    /// <summary>Sprite ids that the id picker draws from: 100..998.</summary>
    public const int FirstId = 100, EndId = 999;

    /// <summary>How many draws the id picker tries before it gives up on a crowded catalogue.</summary>
    public const int MaxIdDraws = 100000;

    public List<SpriteData> list = new();

    /// <summary>Appends a new sprite with default values and a free id.</summary>
    public SpriteData AddNewSprite()
    {
        var sprite = new SpriteData { id = _GetUnusedId(), name = "New Sprite" };
        list.Add(sprite);
        return sprite;
    }

    /// <summary>A random id in 100..998 that no sprite bears.</summary>
    /// <exception cref="InvalidOperationException">no free id was drawn in <see cref="MaxIdDraws"/> draws.</exception>
    public int _GetUnusedId() => CatalogueEntries.UnusedId(list, FirstId, EndId, MaxIdDraws, "sprite");

    /// <summary>Removes the sprite at a 1-based position (1 is the first); other positions change nothing.</summary>
    public void RemoveSprite(int id)
    {
        if (id >= 1 && id <= list.Count) list.RemoveAt(id - 1);
    }

    /// <summary>The first sprite bearing the id, or null.</summary>
    public SpriteData? GetSprite(int id) => list.Find(sprite => sprite.id == id);

    /// <summary>One sprite: a sheet per drawn facing; left facings use the right-hand sheets.</summary>
    public sealed class SpriteData : IJsonOnDeserialized, ICatalogueEntry
    {
        public int id;
        public string name = "";
        int ICatalogueEntry.Id => id;
        string ICatalogueEntry.Name => name;
        /// <summary>The footprint side, in cells, the sheets were drawn for; quad size and offset are divided by it.</summary>
        public int gridSize = 4;
        public Common.RenderingLayer renderingLayer;
        /// <summary>Order within the layer, 0..99; higher draws later.</summary>
        public int renderingOrder;
        public TextureData bottomTexture;
        public TextureData bottomRightTexture;
        public TextureData rightTexture;
        public TextureData topRightTexture;
        public TextureData topTexture;

        public SpriteData()
        {
            bottomTexture = new TextureData(this);
            bottomRightTexture = new TextureData(this);
            rightTexture = new TextureData(this);
            topRightTexture = new TextureData(this);
            topTexture = new TextureData(this);
        }

        /// <summary>The sheet for a facing; a facing without a picture of its own uses the bottom sheet.</summary>
        public TextureData GetTextureData(Common.Direction direction)
        {
            var chosen = direction switch
            {
                Common.Direction.BOTTOM_RIGHT or Common.Direction.BOTTOM_LEFT => bottomRightTexture,
                Common.Direction.RIGHT or Common.Direction.LEFT => rightTexture,
                Common.Direction.TOP_RIGHT or Common.Direction.TOP_LEFT => topRightTexture,
                Common.Direction.TOP => topTexture,
                _ => bottomTexture,
            };
            return chosen.texture == null ? bottomTexture : chosen;
        }

        /// <summary>The five sheets, bottom first.</summary>
        [JsonIgnore]
        public IEnumerable<TextureData> Textures => [bottomTexture, bottomRightTexture, rightTexture, topRightTexture, topTexture];

        /// <summary>Points every sheet back at this sprite; the link is not stored, so loading restores it.</summary>
        public void LinkTextures()
        {
            bottomTexture ??= new TextureData(this);
            bottomRightTexture ??= new TextureData(this);
            rightTexture ??= new TextureData(this);
            topRightTexture ??= new TextureData(this);
            topTexture ??= new TextureData(this);
            foreach (var texture in Textures) texture.parent = this;
        }

        void IJsonOnDeserialized.OnDeserialized() => LinkTextures();

        public override string ToString() => $"{name} ({id})";
    }

    /// <summary>One sheet: a picture cut into equal frames, and where its quad sits (in sheet pixels) and how big it is (percent).</summary>
    public sealed class TextureData
    {
        /// <summary>The sprite owning this sheet. Not stored (it would loop); restored on loading.</summary>
        [JsonIgnore]
        public SpriteData parent;
        public Texture? texture;
        /// <summary>
        /// Shift of the quad's centre from the item's footprint centre in the picture plane: 1.414 / 256 × 4 / gridSize
        /// of the item's units per step (the content tool writes them so the drawing stands on its footprint).
        /// </summary>
        public float offsetX;
        public float offsetY;
        public float scale = 100f;
        public int numberOfColumns = 1;
        public int numberOfRows = 1;
        public int framesCount = 1;
        public int fps = 1;

        public TextureData(SpriteData parent) => this.parent = parent;

        /// <summary>For the reader; the owning sprite links itself in once it is read.</summary>
        [JsonConstructor]
        public TextureData() => parent = null!;
    }
}
