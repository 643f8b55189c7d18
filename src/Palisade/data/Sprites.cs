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
        var collection = Content.LoadAsset("SpriteCollection", GameJsonContext.Default.SpriteCollection);
        if (collection == null)
        {
            Log.Error("SpriteCollection is missing! please go to 'Windows/Item Editor'");
            return;
        }
        foreach (var sprite in collection.list ?? [])
        {
            if (sprite == null)
            {
                Log.Error("SpriteCollection holds an empty entry; it was skipped.");
                continue;
            }
            sprite.name ??= "";
            sprite.LinkTextures();
            if (CatalogueChecks.ProblemWith(sprite) is { } problem)
            {
                Log.Error($"SpriteCollection: the sprite \"{sprite.name}\" ({sprite.id}) is skipped: {problem}.");
                continue;
            }
            if (!sprites.TryAdd(sprite.id, sprite))
            {
                Log.Error($"SpriteCollection holds the sprite id {sprite.id} twice (\"{sprites[sprite.id].name}\" and \"{sprite.name}\"); loading stopped there.");
                return;
            }
        }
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
