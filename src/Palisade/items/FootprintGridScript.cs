using System.Numerics;
using Palisade.Platform;

namespace Palisade;

/// <summary>
/// The footprint grid drawn on the ground under a selected item while it is lifted: one tile per
/// cell of its footprint, green where it may be dropped, red where it may not. It lives under the
/// item's overlay root from selection to deselection and is hidden while the item stands placed.
/// </summary>
public sealed class FootprintGridScript : Behaviour
{
    private readonly List<SpriteRenderer> _cells = new();

    /// <summary>The picture the tiles show now: <see cref="UiArt.GridGreen"/> or <see cref="UiArt.GridRed"/>.</summary>
    public string picture { get; private set; } = UiArt.GridGreen;

    /// <summary>Whether the grid is shown.</summary>
    public bool isShown => gameObject.activeSelf;

    // Just above the ground, under every item: the dragged building and its neighbours stand on it.
    private const float _liftAboveGround = 0.02f;
    private const int _sortingOrder = -100;

    /// <summary>Makes the (hidden) grid of an item of size × size cells under the item's overlay root.</summary>
    public static FootprintGridScript Create(BaseItemScript item)
    {
        int size = Math.Max(1, (int)item.GetSize().X);
        var go = new GameObject("FootprintGrid", item.UIRoot.transform);
        // The overlay root sits over the footprint's centre inside the item, which is scaled by its size:
        // dividing the size out makes one local unit one cell.
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One / size;
        var grid = go.AddComponent<FootprintGridScript>();
        for (int x = 0; x < size; x++)
        {
            for (int z = 0; z < size; z++)
            {
                var cell = new GameObject("Cell", go.transform);
                cell.transform.localPosition = new Vector3(x - size / 2f + 0.5f, _liftAboveGround, z - size / 2f + 0.5f);
                // The sprite's own plane is x-y; laid flat it covers the cell's square on the ground.
                cell.transform.localRotation = Rotations.FromEuler(90f, 0f, 0f);
                var sprite = cell.AddComponent<SpriteRenderer>();
                sprite.size = Vector2.One;
                sprite.sortingOrder = _sortingOrder;
                grid._cells.Add(sprite);
            }
        }
        grid._ShowPicture(UiArt.GridGreen);
        grid.ShowGrid(false);
        return grid;
    }

    public void ShowGrid(bool isTrue) => gameObject.SetActive(isTrue);

    /// <summary>Opaque green shows the free tiles, opaque red the taken ones; any other colour changes nothing.</summary>
    public void SetGridColor(Color color)
    {
        if (color == Color.green) _ShowPicture(UiArt.GridGreen);
        else if (color == Color.red) _ShowPicture(UiArt.GridRed);
    }

    private void _ShowPicture(string name)
    {
        picture = name;
        var texture = UiArt.Texture(name);
        foreach (var cell in _cells) cell.sprite = texture;
    }
}
