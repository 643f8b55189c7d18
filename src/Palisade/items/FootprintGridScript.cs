using System.Numerics;
using Palisade.Data;
using Palisade.Platform;

namespace Palisade.Items;

/// <summary>
/// The footprint grid drawn on the ground under a selected item while it is lifted: one tile per
/// cell of its footprint, green where it may be dropped, red where it may not. It lives under the
/// item's overlay root from selection to deselection and is hidden while the item stands placed.
/// </summary>
public sealed class FootprintGridScript : Behaviour
{
    /// <summary>The tiles' pictures, by name, where the item may be dropped and where it may not.</summary>
    public sealed record Looks(string FreePicture, Texture? Free, string TakenPicture, Texture? Taken);

    private readonly List<SpriteRenderer> _cells = new();
    private SpriteRenderer _fill = null!;
    private Looks _looks = null!;

    /// <summary>The name of the picture the tiles show now: the free one or the taken one.</summary>
    public string picture { get; private set; } = "";

    /// <summary>Whether the grid is shown.</summary>
    public bool isShown => gameObject.activeSelf;

    // Over the other items, under the lifted item's own pictures and the overlays: a grid drawn on the
    // ground beneath the buildings would vanish under the one it is dragged over, and the red cells are
    // the point. The tiles are faint, so a see-through wash of their colour lies under them.
    private const float _liftAboveGround = 0.02f;
    // Sprites draw at 3000 + sorting order.
    private const int _sortingOrder = Sprites.FootprintGridQueue - 3000;
    private static readonly Color _freeWash = new(0.25f, 0.95f, 0.3f, 0.3f);
    private static readonly Color _takenWash = new(1f, 0.2f, 0.15f, 0.4f);
    private static readonly Texture _white = new("footprint wash", 1, 1, [255, 255, 255, 255]);

    /// <summary>Makes the (hidden) grid of an item of size × size cells under the item's overlay root.</summary>
    public static FootprintGridScript Create(BaseItemScript item, Looks looks)
    {
        int size = Math.Max(1, (int)item.GetSize().X);
        var go = new GameObject("FootprintGrid", item.UIRoot.transform);
        // The overlay root sits over the footprint's centre inside the item, which is scaled by its size:
        // dividing the size out makes one local unit one cell.
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One / size;
        var grid = go.AddComponent<FootprintGridScript>();
        grid._looks = looks;
        grid._fill = _FlatSprite("Wash", go.transform, Vector3.UnitY * _liftAboveGround, new Vector2(size, size), _sortingOrder);
        grid._fill.sprite = _white;
        for (int x = 0; x < size; x++)
        {
            for (int z = 0; z < size; z++)
            {
                var at = new Vector3(x - size / 2f + 0.5f, _liftAboveGround, z - size / 2f + 0.5f);
                grid._cells.Add(_FlatSprite("Cell", go.transform, at, Vector2.One, _sortingOrder + 1));
            }
        }
        grid._ShowPicture(taken: false);
        grid.ShowGrid(false);
        return grid;
    }

    // A sprite's own plane is x-y; laid flat it covers its square of the ground.
    private static SpriteRenderer _FlatSprite(string name, Transform parent, Vector3 position, Vector2 size, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localRotation = Rotations.FromEuler(90f, 0f, 0f);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.size = size;
        sprite.sortingOrder = order;
        return sprite;
    }

    public void ShowGrid(bool isTrue) => gameObject.SetActive(isTrue);

    /// <summary>Opaque green shows the free tiles, opaque red the taken ones; any other colour changes nothing.</summary>
    public void SetGridColor(Color color)
    {
        if (color == Color.green) _ShowPicture(taken: false);
        else if (color == Color.red) _ShowPicture(taken: true);
    }

    private void _ShowPicture(bool taken)
    {
        picture = taken ? _looks.TakenPicture : _looks.FreePicture;
        _fill.color = taken ? _takenWash : _freeWash;
        var texture = taken ? _looks.Taken : _looks.Free;
        foreach (var cell in _cells) cell.sprite = texture;
    }
}
