using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Palisade.Platform.Raylib;

/// <summary>
/// Uploads the game's pictures as GPU textures: once per picture, again when its pixels change.
/// Pixels are premultiplied by their alpha on the way up, so bilinear filtering never pulls the
/// colour of transparent texels into an edge (no dark or light fringes); everything is drawn with
/// premultiplied blending to match.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class Handle
    {
        public uint Id;
        public int Version;
        public int Width, Height;
        // Its place on an atlas page: among the content pictures (Packed), or in the band for
        // short-lived ones (InBand, valid while BandGeneration is the atlas's).
        public bool Packed, InBand;
        public int BandGeneration;
        public GpuPicture Region;
        public int RegionVersion, RegionWidth, RegionHeight;
    }

    private readonly SpriteAtlas _atlas = new();

    // Pictures the game dropped (a scene reload rebuilds its made pictures): their GPU copies are freed.
    private readonly List<(WeakReference<Texture> picture, Handle handle)> _uploaded = new();
    private byte[] _scratch = Array.Empty<byte>();
    private int _framesSinceSweep;

    /// <summary>Raylib's 1×1 white texture, for untextured quads.</summary>
    public uint White => Rlgl.GetTextureIdDefault();

    /// <summary>Atlas pages made so far.</summary>
    public int AtlasPages => _atlas.PageCount;

    /// <summary>Whether a picture has been on the graphics card, on a page or a texture of its own.</summary>
    public bool IsUploaded(Texture picture) => picture.BackendHandle is Handle { Packed: true } or Handle { Id: not 0 };

    /// <summary>
    /// Where a picture drawn over texture coordinates inside 0..1 lies: content pictures on an atlas
    /// page (packed on first use, written again if their pixels change), others on a texture of their own.
    /// </summary>
    public GpuPicture Place(Texture? picture)
    {
        if (picture == null || !picture.IsContentFile) return GpuPicture.Whole(Get(picture));
        // A handle is only made once the pixels were read, so an unchanged version means placed as they are.
        if (picture.BackendHandle is Handle { Packed: true } placed && placed.RegionVersion == picture.Version) return placed.Region;
        var pixels = picture.Pixels; // loads the file on first use, which bumps the version
        var region = PlacePremultiplied(picture, Premultiply(pixels, Scratch(pixels.Length)));
        picture.ReleasePixels(); // on the page now; the hit test keeps what it needs
        return region;
    }

    /// <summary>Places a content picture as <see cref="Place(Texture?)"/> does, from pixels lent to it (changed here).</summary>
    public GpuPicture Place(Texture picture, Span<byte> lent) => PlacePremultiplied(picture, Premultiply(lent, lent));

    private GpuPicture PlacePremultiplied(Texture picture, ReadOnlySpan<byte> premultiplied)
    {
        int version = picture.Version, w = picture.Width, h = picture.Height;
        if (picture.BackendHandle is Handle known && known.Packed)
        {
            if (known.RegionVersion == version) return known.Region;
            if (known.RegionWidth == w && known.RegionHeight == h)
            {
                _atlas.Upload(known.Region, premultiplied, w, h);
                known.RegionVersion = version;
                return known.Region;
            }
        }
        if (!SpriteAtlas.Fits(w, h) || !_atlas.TryAdd(premultiplied, w, h, out var region))
            return GpuPicture.Whole(GetPremultiplied(picture, premultiplied));
        var handle = HandleOf(picture);
        handle.Packed = true;
        handle.Region = region;
        handle.RegionVersion = version;
        handle.RegionWidth = w;
        handle.RegionHeight = h;
        return region;
    }

    /// <summary>
    /// Where a short-lived picture (text) lies: in the atlas's band, placed again when the band was
    /// emptied since; a texture of its own when too large for the band.
    /// </summary>
    public GpuPicture PlaceShortLived(Texture picture)
    {
        var pixels = picture.Pixels;
        int version = picture.Version, w = picture.Width, h = picture.Height;
        if (picture.BackendHandle is Handle { InBand: true } known && known.BandGeneration == _atlas.BandGeneration && known.RegionVersion == version)
            return known.Region;
        // Quads already queued may come from the band; they are drawn before it is overwritten.
        if (!_atlas.TryAddToBand(Premultiply(pixels, Scratch(pixels.Length)), w, h, static () => Rlgl.DrawRenderBatchActive(), out var region))
            return GpuPicture.Whole(Get(picture));
        var handle = HandleOf(picture);
        handle.InBand = true;
        handle.BandGeneration = _atlas.BandGeneration;
        handle.Region = region;
        handle.RegionVersion = version;
        return handle.Region;
    }

    private Handle HandleOf(Texture picture)
    {
        if (picture.BackendHandle is Handle handle) return handle;
        handle = new Handle();
        picture.BackendHandle = handle;
        _uploaded.Add((new WeakReference<Texture>(picture), handle));
        return handle;
    }

    /// <summary>The GPU texture of a picture (uploading it if new or changed); the white texture for none.</summary>
    public uint Get(Texture? picture)
    {
        if (picture == null) return White;
        var handle = picture.BackendHandle as Handle;
        if (handle != null && handle.Version == picture.Version && handle.Id != 0) return handle.Id;
        var pixels = picture.Pixels; // loads the file on first use, which bumps the version
        uint id = GetPremultiplied(picture, Premultiply(pixels, Scratch(pixels.Length)));
        if (id != White) picture.ReleasePixels();
        return id;
    }

    /// <summary>Uploads a picture to a texture of its own as <see cref="Get(Texture?)"/> does, from pixels lent to it (changed here).</summary>
    public uint Get(Texture picture, Span<byte> lent) => GetPremultiplied(picture, Premultiply(lent, lent));

    private uint GetPremultiplied(Texture picture, ReadOnlySpan<byte> premultiplied)
    {
        var handle = picture.BackendHandle as Handle;
        int version = picture.Version, w = picture.Width, h = picture.Height;
        if (handle != null && handle.Version == version && handle.Id != 0) return handle.Id;
        if (w <= 0 || h <= 0) return White;
        if (handle != null && handle.Id != 0 && handle.Width == w && handle.Height == h)
        {
            unsafe
            {
                fixed (byte* p = premultiplied) Rlgl.UpdateTexture(handle.Id, 0, 0, w, h, RL.PixelFormat.UncompressedR8G8B8A8, p);
            }
            handle.Version = version;
            return handle.Id;
        }
        if (handle != null && handle.Id != 0) Rlgl.UnloadTexture(handle.Id);
        uint id;
        unsafe
        {
            fixed (byte* p = premultiplied) id = Rlgl.LoadTexture(p, w, h, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        }
        if (id == 0) return White;
        var texture = new RL.Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(texture, RL.TextureWrap.Clamp);
        handle = HandleOf(picture);
        handle.Id = id;
        handle.Version = version;
        handle.Width = w;
        handle.Height = h;
        return id;
    }

    /// <summary>Frees a picture's GPU copy now (text pictures that went out of use).</summary>
    public void Release(Texture picture)
    {
        if (picture.BackendHandle is not Handle handle) return;
        if (handle.Id != 0) Rlgl.UnloadTexture(handle.Id);
        handle.Id = 0;
        picture.BackendHandle = null;
        _uploaded.RemoveAll(e => ReferenceEquals(e.handle, handle));
    }

    /// <summary>Called once a frame: now and then frees the textures of pictures nobody holds any more.</summary>
    public void EndFrame()
    {
        if (++_framesSinceSweep < 300) return;
        _framesSinceSweep = 0;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].picture.TryGetTarget(out _)) continue;
            if (_uploaded[i].handle.Id != 0) Rlgl.UnloadTexture(_uploaded[i].handle.Id);
            _uploaded.RemoveAt(i);
        }
    }

    private Span<byte> Scratch(int length)
    {
        if (_scratch.Length < length) _scratch = new byte[length];
        return _scratch.AsSpan(0, length);
    }

    // dst may be rgba itself.
    private static Span<byte> Premultiply(ReadOnlySpan<byte> rgba, Span<byte> dst)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255)
            {
                dst[i] = rgba[i]; dst[i + 1] = rgba[i + 1]; dst[i + 2] = rgba[i + 2];
            }
            else
            {
                dst[i] = (byte)((rgba[i] * a + 127) / 255);
                dst[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
                dst[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            }
            dst[i + 3] = (byte)a;
        }
        return dst;
    }

    public void Dispose()
    {
        _atlas.Dispose();
        foreach (var (_, handle) in _uploaded)
            if (handle.Id != 0) Rlgl.UnloadTexture(handle.Id);
        _uploaded.Clear();
    }
}
