using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palisade.Platform.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Palisade.Bench;

/// <summary>
/// A whole desktop frame of the default village (update, draw list, Raylib drawing, buffer swap),
/// with the content pictures packed on atlas pages and with a texture per picture, against the
/// yardstick: a bare Raylib loop drawing the very quads the village frame drew (same corners, texture
/// coordinates and colours), from one texture. The baseline's texture is small, so its texels stay
/// in the rasteriser's cache: the hardest yardstick; the same loop from a texture of an atlas page's
/// size is shown beside it. Needs a display; under Xvfb it measures Mesa's software rasteriser.
/// </summary>
public class DesktopDrawBench
{
    private DesktopVillage _village = null!;
    private FrameRecording _quads = null!;
    private RL.Texture2D _small, _pageSized, _groundSized;
    private int _groundQuadsEnd;

    [GlobalSetup]
    public void Setup()
    {
        _village = new DesktopVillage();
        _quads = new FrameRecording();
        _village.Renderer.RecordNextFrame = _quads;
        _village.Step();
        _small = Checked(256, 256);
        _pageSized = Checked(RaylibRenderer.AtlasPageWidth, RaylibRenderer.AtlasPageHeight);
        // The frame draws the ground's grid (a made picture with a texture of its own) first, then all else from the page.
        var ground = _village.Host.Frame.World.First(c => c.Texture is { IsContentFile: false }).Texture!;
        _groundSized = Checked(ground.Width, ground.Height);
        _groundQuadsEnd = _quads.SwitchedAt.Count > 1 ? _quads.SwitchedAt[1] : 0;
        Console.WriteLine($"// village frame: {_quads.Quads} quads, {_quads.TextureSwitches} texture switches packed, {_quads.SeparateMeshes} meshes drawn apart");
    }

    // Half opaque, half clear, premultiplied like the game's pictures.
    public static RL.Texture2D Checked(int width, int height)
    {
        var image = RL.Raylib.GenImageChecked(width, height, 32, 32, new RL.Color(200, 120, 40, 255), new RL.Color(0, 0, 0, 0));
        var texture = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>The quads the village frame handed to the batch, as the bare loop draws them.</summary>
    public FrameRecording Quads => _quads;

    [GlobalCleanup]
    public void Cleanup()
    {
        RL.Raylib.UnloadTexture(_small);
        RL.Raylib.UnloadTexture(_pageSized);
        RL.Raylib.UnloadTexture(_groundSized);
        _village.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Raylib, the same quads from one small texture")]
    public void Bare() => DrawQuads(_small);

    [Benchmark(Description = "bare Raylib, the same quads from one page-sized texture")]
    public void BarePageSized() => DrawQuads(_pageSized);

    [Benchmark(Description = "bare Raylib, the same quads, the ground from a texture of its size, the rest from a page-sized one")]
    public void BareGroundAndPage() => DrawQuads(_groundSized, _groundQuadsEnd, _pageSized);

    public void DrawQuads(RL.Texture2D texture) => DrawQuads(texture, 0, texture);

    // The quads before vertex `split` from the first texture, the rest from the second.
    private void DrawQuads(RL.Texture2D first, int split, RL.Texture2D rest)
    {
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(40, 90, 40, 255));
        RL.Raylib.BeginBlendMode(RL.BlendMode.AlphaPremultiply);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, 1280, 0, 720, -1f, 1f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(first.Id);
        Rlgl.Begin(7);
        for (int i = 0; i < _quads.Vertices.Count; i++)
        {
            if (i == split && i > 0)
            {
                Rlgl.End();
                Rlgl.SetTexture(rest.Id);
                Rlgl.Begin(7);
            }
            var v = _quads.Vertices[i];
            Rlgl.Color4ub(v.R, v.G, v.B, v.A);
            Rlgl.TexCoord2f(v.S, v.T);
            Rlgl.Vertex2f(v.X, v.Y);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        RL.Raylib.EndBlendMode();
        RL.Raylib.EndDrawing();
    }

    [Benchmark(Description = "village frame, pictures packed on atlas pages")]
    public void Packed()
    {
        _village.Renderer.PackSprites = true;
        _village.Step();
    }

    [Benchmark(Description = "village frame drawn again, packed, without the game's update")]
    public void PackedRedrawn()
    {
        _village.Renderer.PackSprites = true;
        _village.Renderer.Render(_village.Host.Frame);
    }

    [Benchmark(Description = "village frame, a texture per picture")]
    public void Unpacked()
    {
        _village.Renderer.PackSprites = false;
        _village.Step();
    }
}
