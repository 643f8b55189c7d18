namespace Palisade.Platform.Raylib;

/// <summary>
/// Text turned into pictures by the shared text rasteriser (shaped, with the Bengali fallback), which
/// caches them by what is drawn: a label drawn every frame is shaped and rasterised once. Pictures the
/// rasteriser drops are freed on the graphics card here, but only after the frame's batch is drawn:
/// one dropped mid-frame may still be queued for drawing, and its texture name could be reused.
/// </summary>
internal sealed class TextPictures : IDisposable
{
    private readonly GpuTextures _textures;
    private readonly TextRasterizer _rasterizer = TextRasterizer.Shared;
    private readonly List<Texture> _dropped = new();

    public TextPictures(GpuTextures textures)
    {
        _textures = textures;
        _rasterizer.Evicted += _dropped.Add;
    }

    /// <summary>Frees what the rasteriser dropped; call after the frame has been drawn.</summary>
    public void EndFrame()
    {
        foreach (var picture in _dropped) _textures.Release(picture);
        _dropped.Clear();
    }

    /// <summary>The picture of an interface text command and the screen rectangle it goes into.</summary>
    public RenderedText Get(in UiDrawCommand cmd) => _rasterizer.Render(cmd);

    /// <summary>The picture of one-colour text whose line is <paramref name="pixelSize"/> tall, and that line's height in its pixels.</summary>
    public (Texture picture, float lineHeight)? Get(string text, Color color, FontAsset? font, int pixelSize)
    {
        var image = _rasterizer.Rasterize(text, color, font, Math.Max(1, pixelSize));
        if (image == null) return null;
        return (image.Texture, MathF.Max(1f, image.Layout.LineHeight));
    }

    public void Dispose()
    {
        _rasterizer.Evicted -= _dropped.Add;
        EndFrame();
    }
}
