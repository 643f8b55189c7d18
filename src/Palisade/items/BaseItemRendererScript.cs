using System.Numerics;
using Palisade.Data;
using Palisade.Platform;

namespace Palisade.Items;

/// <summary>
/// Draws a base item as a stack of flat quads, one per image layer of its current state's sprites, in
/// the texture of its facing. The stack is rebuilt only when the state or the facing changes.
/// </summary>
public sealed class BaseItemRendererScript : Behaviour
{
    public BaseItemScript BaseItem = null!;
    /// <summary>Parent of the quads: faces the camera, takes a character's random offset and, by an x scale of -1, its mirroring.</summary>
    public GameObject RenderQuadsContainer = null!;

    private List<RenderQuadScript> _renderQuads = new();
    // The item's own transform, read every frame.
    private Transform? _itemTransform;
    private Transform ItemTransform => _itemTransform ??= BaseItem.transform;
    private Common.Direction _oldDirection = Common.Direction.BOTTOM;
    private Common.State _oldState = Common.State.IDLE;
    // Whether the stack was built with the scaffolding of an item going up.
    private bool _builtUnderConstruction;
    private RenderQuadScript? _groundPatch;
    // Where the quads' holder stands before the sorting shift, and the height that shift was made for.
    private Vector3 _containerPosition;
    private float _sortedForHeight;
    // Whether the quads draw over the footprint grid of a lifted item.
    private bool _isLifted;

    // Sheet pixels to picture-plane units: 1.414 / 256 in single precision.
    private const float _offsetUnit = 1.414f / 256f;
    private static readonly Vector3 _notMirrored = new(1f, 1f, 1f);
    private static readonly Vector3 _mirrored = new(-1f, 1f, 1f);

    /// <summary>The quads of the current stack, in image-layer order.</summary>
    public List<RenderQuadScript> GetRenderQuads() => _renderQuads;

    public void Init()
    {
        Clear();
        UpdateRenderQuads();
        if (BaseItem.itemData.configuration.isCharacter) RandomizeRenderQuadsContainerPosition();
        _containerPosition = RenderQuadsContainer.transform.localPosition;
        _sortedForHeight = 0f;
        _SortByHeight();
    }

    /// <summary>Rebuilds the stack in the first frame after a change of facing or state, or when a construction starts or ends, and at no other time.</summary>
    public void Refresh()
    {
        _SortByHeight();
        SetLifted(BaseItem.isOverFootprintGrid);
        if (BaseItem.direction == _oldDirection && BaseItem.state == _oldState && BaseItem.isUnderConstruction == _builtUnderConstruction) return;
        Clear();
        UpdateRenderQuads();
        _oldDirection = BaseItem.direction;
        _oldState = BaseItem.state;
    }

    public void Clear()
    {
        foreach (var quad in _renderQuads)
        {
            if (!quad.Exists()) continue;
            // Hidden at once: destruction only lands at the end of the frame, after this frame is drawn.
            quad.gameObject.SetActive(false);
            GameObject.Destroy(quad.gameObject);
        }
        _renderQuads = new List<RenderQuadScript>();
    }

    public void UpdateRenderQuads()
    {
        var layers = _GetCurrentImageLayers();
        if (layers != null)
        {
            for (int layer = 0; layer < layers.Length; layer++)
            {
                int before = _renderQuads.Count;
                AddRenderQuad(layers[layer], layer);
                if (_builtUnderConstruction && _renderQuads.Count > before) _PlaceScaffolding(_renderQuads[^1], layers[layer]!.parent);
            }
        }
        if (BaseItem.itemData.configuration.isCharacter)
        {
            var d = BaseItem.direction;
            _FlipRenderers(d is Common.Direction.BOTTOM_LEFT or Common.Direction.LEFT or Common.Direction.TOP_LEFT);
        }
    }

    /// <summary>A one-off offset of up to 0.3 cells in x and z, so that troops of a camp do not stand in rank.</summary>
    public void RandomizeRenderQuadsContainerPosition()
    {
        float dx = GameRandom.Range(-0.3f, 0.3f);
        float dz = GameRandom.Range(-0.3f, 0.3f);
        RenderQuadsContainer.transform.localPosition += new Vector3(dx, 0f, dz);
    }

    /// <summary>One quad for one sheet; a record without a picture adds nothing (its layer number stays taken).</summary>
    public void AddRenderQuad(SpriteCollection.TextureData? record, int layer)
    {
        if (record?.texture == null || record.parent == null) return;
        var texture = record.texture;
        int g = record.parent.gridSize > 0 ? record.parent.gridSize : 1;

        var village = BaseItem.village;
        if (!village.Exists()) return;
        var quad = village!.CreateRenderQuad();
        var t = quad.transform;
        t.SetParent(RenderQuadsContainer.transform, false);

        // The item is scaled by its own grid size, so a sheet drawn for that size comes out 0.056568 × scale wide.
        float width = 1.4142f * 4f * record.scale / 100f / g;
        float aspect = texture.Width > 0 ? texture.Height / (float)texture.Width : 1f;
        float tileAspect = record.numberOfRows > 0 ? record.numberOfColumns / (float)record.numberOfRows : 1f;
        t.localPosition = new Vector3(record.offsetX * _offsetUnit * 4f / g, record.offsetY * _offsetUnit * 4f / g, 0f);
        t.localRotation = Quaternion.Identity;
        t.localScale = new Vector3(width, width * aspect * tileAspect, 1f);

        quad.SetData(record, layer);
        quad.SetLifted(_isLifted);
        var sheet = quad.GetComponent<TextureSheetAnimationScript>();
        if (sheet != null)
        {
            sheet._tilesX = record.numberOfColumns;
            sheet._tilesY = record.numberOfRows;
            sheet._framesCount = record.framesCount;
            sheet._fps = record.fps;
            sheet.SetFrame(0);
        }

        _renderQuads.Add(quad);
        if (layer == 0) _groundPatch = quad;
    }

    // Quads sort back to front by the depth of their holder. An item standing above the ground (the
    // figure on a tower) would sort behind what it stands on, being anchored half a cell further back;
    // it is moved towards the eye by as much as it is high. Along the view axis that changes only the
    // order, not where it shows on screen.
    private void _SortByHeight()
    {
        var item = ItemTransform;
        float height = item.localPosition.Y;
        if (height == _sortedForHeight) return;
        _sortedForHeight = height;
        var scale = item.localScale.X;
        var towardsEye = -RenderQuadsContainer.transform.forward * (height / (scale != 0f ? scale : 1f));
        RenderQuadsContainer.transform.localPosition = _containerPosition + towardsEye;
    }

    private void _FlipRenderers(bool isTrue) =>
        RenderQuadsContainer.transform.localScale = isTrue ? _mirrored : _notMirrored;

    /// <summary>
    /// Lifted, the quads draw over the footprint grid (which draws over every other item), so that the
    /// grid shows round the item without hiding it.
    /// </summary>
    public void SetLifted(bool isTrue)
    {
        if (_isLifted == isTrue) return;
        _isLifted = isTrue;
        foreach (var quad in _renderQuads)
            if (quad.Exists()) quad.SetLifted(isTrue);
    }

    /// <summary>Shows or hides the quad of image layer 0 (hidden while the item is dragged).</summary>
    public void ShowGroundPatch(bool isTrue)
    {
        if (_groundPatch.Exists()) _groundPatch!.gameObject.SetActive(isTrue);
    }

    /// <summary>
    /// The sheets of the current state's sprites for the current facing, with the scaffolding round them
    /// while the item is built; none for an empty list.
    /// </summary>
    private SpriteCollection.TextureData?[]? _GetCurrentImageLayers()
    {
        _builtUnderConstruction = BaseItem.isUnderConstruction;
        var spriteIds = BaseItem.itemData.GetSprites(BaseItem.state);
        if (spriteIds == null || spriteIds.Count == 0) return null;
        // A sprite id without a record cannot be drawn; its layer is left empty. Troops turn all the
        // time, so the plain stack goes straight from ids to sheets.
        if (!_builtUnderConstruction)
        {
            var plain = new SpriteCollection.TextureData?[spriteIds.Count];
            for (int i = 0; i < plain.Length; i++) plain[i] = Sprites.GetSprite(spriteIds[i])?.GetTextureData(BaseItem.direction);
            return plain;
        }
        var sprites = Scaffolding.Around(spriteIds.Select(Sprites.GetSprite).ToList(), BaseItem.itemData.gridSize);
        var layers = new SpriteCollection.TextureData?[sprites.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = sprites[i]?.GetTextureData(BaseItem.direction);
        return layers;
    }

    // The quads of one item lie in one plane across the view, so their sort along it is a tie; the
    // scaffolding's halves are moved just behind and before the item's pictures (an orthographic view
    // shows them at the same place).
    private static void _PlaceScaffolding(RenderQuadScript quad, SpriteCollection.SpriteData? sprite)
    {
        float step = Scaffolding.PieceOf(sprite) switch
        {
            Scaffolding.Piece.Back => Scaffolding.DepthStep,
            Scaffolding.Piece.Front => -Scaffolding.DepthStep,
            _ => 0f,
        };
        if (step != 0f) quad.transform.localPosition += new Vector3(0f, 0f, step);
    }
}
