using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Data;

/// <summary>The sprite catalogue by id, and one shared material per sheet picture.</summary>
public static class Sprites
{
    public static Dictionary<int, SpriteCollection.SpriteData> sprites = new();

    /// <summary>One material per picture, kept for the life of the process; its queue is set again by every request.</summary>
    public static Dictionary<Texture, Material>? textureMaterialMap;

    /// <summary>
    /// The material every sheet material is copied from. The village scene sets it from its own quad
    /// material; without one a plain transparent-queue material serves.
    /// </summary>
    public static Material? RenderQuadMaterial;

    /// <summary>Builds the lookup from the "SpriteCollection" asset. A duplicate id stops loading there, keeping what came before.</summary>
    public static void LoadSprites()
    {
        sprites = new Dictionary<int, SpriteCollection.SpriteData>();
        CatalogueEntries.Load(sprites, "SpriteCollection", GameJsonContext.Default.SpriteCollection, c => c.list, "sprite", sprite =>
        {
            sprite.name ??= "";
            sprite.LinkTextures();
            return CatalogueChecks.ProblemWith(sprite);
        });
    }

    /// <summary>The footprint grid's queue: past the last item layer, so that it shows over the buildings standing round a lifted one.</summary>
    public const int FootprintGridQueue = 3000 + 100 * ((int)Common.RenderingLayer.SPRITE + 1);

    /// <summary>Added to the queues of a lifted item's pictures: every layer of it then draws over the footprint grid under it.</summary>
    public const int LiftedQueueShift = FootprintGridQueue + 100 - 3000;

    /// <summary>The sprite with that id, or null.</summary>
    public static SpriteCollection.SpriteData? GetSprite(int spriteId) => sprites.GetValueOrDefault(spriteId);

    /// <summary>
    /// The shared material of a picture with its queue set to 3000 + 100 × layer + order. Every quad of the
    /// picture shares it, so the last request decides the order of all of them.
    /// </summary>
    public static Material GetTextureMaterial(Texture texture, Common.RenderingLayer layer, int order)
    {
        textureMaterialMap ??= new Dictionary<Texture, Material>();
        if (!textureMaterialMap.TryGetValue(texture, out var material))
        {
            material = RenderQuadMaterial != null ? new Material(RenderQuadMaterial) : new Material("RenderQuad") { renderQueue = 3000 };
            material.mainTexture = texture;
            textureMaterialMap[texture] = material;
        }
        material.renderQueue = 3000 + 100 * (int)layer + order;
        return material;
    }
}
