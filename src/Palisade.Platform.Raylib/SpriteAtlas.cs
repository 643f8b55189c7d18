using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Palisade.Platform.Raylib;

/// <summary>
/// Where a picture lies on the graphics card: a texture and the part of it that holds the picture,
/// as texture coordinates (s to the right, t down from the top row).
/// </summary>
internal readonly record struct GpuPicture(uint Texture, float S0, float T0, float SWidth, float THeight)
{
    /// <summary>A picture that has a texture of its own; its coordinates come out exactly as given.</summary>
    public static GpuPicture Whole(uint texture) => new(texture, 0f, 0f, 1f, 1f);

    /// <summary>The s coordinate of the picture's u (0 at its left edge, 1 at its right).</summary>
    public float S(float u) => S0 + u * SWidth;

    /// <summary>The t coordinate of the picture's v (0 at its bottom row, 1 at its top).</summary>
    public float T(float v) => T0 + (1f - v) * THeight;
}

/// <summary>
/// Pictures packed side by side into a few large textures, so a frame draws from one texture instead
/// of switching for every picture. Each picture is surrounded by copies of its own edge texels, so
/// bilinear filtering at its edges reads what clamping reads on a texture of its own and never a
/// neighbour. Content pictures go onto pages as they are first drawn (<see cref="SkylinePacker"/>),
/// new pages added when full; their space is never given back, which suits pictures that live as
/// long as the content store. A page is much shorter than it is wide: the graphics driver fills
/// every page it makes, so a page costs its whole size in memory, and the village's pictures fill
/// most of one. Short-lived pictures (text) share a band at the bottom of the first page, so labels draw
/// from the same texture as the buttons under them; the band is emptied whenever it is full, and
/// whoever placed a picture there tells by <see cref="BandGeneration"/> that it must place it again.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageWidth = 4096, PageHeight = 2048;
    public const int Extrude = 2; // bilinear reads half a texel beyond the edge; two keep rounding well clear
    public const int BandHeight = 256; // the village's labels fill 224 rows, a raid's 351 (the band is emptied once)

    private sealed class Page
    {
        public uint Id;
        public required SkylinePacker Sprites;
    }

    private sealed class Shelf
    {
        public int Y, Height, X;
    }

    private readonly List<Page> _pages = new();
    private readonly List<Shelf> _band = new();
    private int _bandTop = PageHeight - BandHeight;
    private byte[] _scratch = Array.Empty<byte>();

    /// <summary>Goes up each time the band is emptied: what was placed there before is gone.</summary>
    public int BandGeneration { get; private set; }

    /// <summary>Textures made for pages so far.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Whether a picture of this size fits on a page with its border.</summary>
    public static bool Fits(int width, int height) =>
        width > 0 && height > 0 && width + 2 * Extrude <= PageWidth && height + 2 * Extrude <= PageHeight - BandHeight;

    /// <summary>Whether a picture of this size fits in the band with its border.</summary>
    public static bool FitsBand(int width, int height) =>
        width > 0 && height > 0 && width + 2 * Extrude <= PageWidth && height + 2 * Extrude <= BandHeight;

    /// <summary>
    /// Places a short-lived picture in the band, emptying it first when full; <paramref name="beforeEmptying"/>
    /// runs then, so that quads already queued from the band are drawn before their texels are overwritten.
    /// </summary>
    public bool TryAddToBand(ReadOnlySpan<byte> premultiplied, int width, int height, Action beforeEmptying, out GpuPicture where)
    {
        where = default;
        if (!FitsBand(width, height) || (_pages.Count == 0 && NewPage() == null)) return false;
        int w = width + 2 * Extrude, h = height + 2 * Extrude;
        var shelf = FindShelf(_band, ref _bandTop, PageHeight, w, h);
        if (shelf == null)
        {
            beforeEmptying();
            _band.Clear();
            _bandTop = PageHeight - BandHeight;
            BandGeneration++;
            shelf = FindShelf(_band, ref _bandTop, PageHeight, w, h)!;
        }
        where = Put(_pages[0], shelf.X, shelf.Y, premultiplied, width, height);
        shelf.X += w;
        return true;
    }

    /// <summary>Finds room for a picture and uploads its premultiplied pixels there; false when no page can be made.</summary>
    public bool TryAdd(ReadOnlySpan<byte> premultiplied, int width, int height, out GpuPicture where)
    {
        where = default;
        if (!Fits(width, height)) return false;
        int w = width + 2 * Extrude, h = height + 2 * Extrude;
        foreach (var page in _pages)
        {
            if (!page.Sprites.TryPlace(w, h, out int x, out int y)) continue;
            where = Put(page, x, y, premultiplied, width, height);
            return true;
        }
        var added = NewPage();
        if (added == null || !added.Sprites.TryPlace(w, h, out int left, out int bottom)) return false;
        where = Put(added, left, bottom, premultiplied, width, height);
        return true;
    }

    // (x, y) is the corner of the picture's border.
    private GpuPicture Put(Page page, int x, int y, ReadOnlySpan<byte> premultiplied, int width, int height)
    {
        var where = new GpuPicture(page.Id, (x + Extrude) / (float)PageWidth, (y + Extrude) / (float)PageHeight,
            width / (float)PageWidth, height / (float)PageHeight);
        Upload(where, premultiplied, width, height);
        return where;
    }

    /// <summary>Writes new pixels (same size) over a picture already on a page, border included.</summary>
    public void Upload(GpuPicture where, ReadOnlySpan<byte> premultiplied, int width, int height)
    {
        int x = (int)MathF.Round(where.S0 * PageWidth), y = (int)MathF.Round(where.T0 * PageHeight);
        // The picture goes up as it is; only its border is put together here, a strip at a time, so
        // no picture-sized copy is made or kept.
        UpdatePage(where.Texture, x, y, width, height, premultiplied);
        int w = width + 2 * Extrude;
        var rows = Scratch(w * Extrude * 4);
        for (int side = 0; side < 2; side++)
        {
            int source = side == 0 ? 0 : height - 1;
            for (int row = 0; row < Extrude; row++)
                BorderRow(premultiplied.Slice(source * width * 4, width * 4), rows.Slice(row * w * 4, w * 4));
            UpdatePage(where.Texture, x - Extrude, side == 0 ? y - Extrude : y + height, w, Extrude, rows);
        }
        var columns = Scratch(Extrude * height * 4);
        for (int side = 0; side < 2; side++)
        {
            int source = side == 0 ? 0 : width - 1;
            for (int row = 0; row < height; row++)
                for (int e = 0; e < Extrude; e++)
                    premultiplied.Slice((row * width + source) * 4, 4).CopyTo(columns.Slice((row * Extrude + e) * 4));
            UpdatePage(where.Texture, side == 0 ? x - Extrude : x + width, y, Extrude, height, columns);
        }
    }

    // A row of the picture with its edge texels repeated on either side.
    private static void BorderRow(ReadOnlySpan<byte> source, Span<byte> row)
    {
        source.CopyTo(row.Slice(Extrude * 4));
        for (int e = 0; e < Extrude; e++)
        {
            source.Slice(0, 4).CopyTo(row.Slice(e * 4));
            source.Slice(source.Length - 4, 4).CopyTo(row.Slice(row.Length - (e + 1) * 4));
        }
    }

    private Span<byte> Scratch(int length)
    {
        if (_scratch.Length < length) _scratch = new byte[length];
        return _scratch.AsSpan(0, length);
    }

    private static unsafe void UpdatePage(uint page, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba) Rlgl.UpdateTexture(page, x, y, width, height, RL.PixelFormat.UncompressedR8G8B8A8, p);
    }

    // Band rows: the first shelf tall enough without wasting more than a third of its height, else a new one.
    private static Shelf? FindShelf(List<Shelf> shelves, ref int top, int bottom, int w, int h)
    {
        foreach (var shelf in shelves)
            if (shelf.X + w <= PageWidth && h <= shelf.Height && h * 3 >= shelf.Height * 2) return shelf;
        if (top + h > bottom) return null;
        var added = new Shelf { Y = top, Height = h };
        top += h;
        shelves.Add(added);
        return added;
    }

    private unsafe Page? NewPage()
    {
        uint id = Rlgl.LoadTexture(null, PageWidth, PageHeight, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return null;
        var texture = new RL.Texture2D { Id = id, Width = PageWidth, Height = PageHeight, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(texture, RL.TextureWrap.Clamp);
        // The first page keeps its bottom rows for the band.
        var page = new Page { Id = id, Sprites = new SkylinePacker(PageWidth, _pages.Count == 0 ? PageHeight - BandHeight : PageHeight) };
        _pages.Add(page);
        return page;
    }

    public void Dispose()
    {
        foreach (var page in _pages) Rlgl.UnloadTexture(page.Id);
        _pages.Clear();
    }
}
