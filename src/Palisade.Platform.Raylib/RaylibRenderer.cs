using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Palisade.Platform.Raylib;

/// <summary>
/// Draws a frame with Raylib: the world commands in their sorted order, then the screen canvas on
/// top. Quads, sprites, text and particles go through rlgl's vertex batch, transformed to world
/// space on the CPU (a few hundred quads cost next to nothing and batch into few draw calls); 3D,
/// lit and larger meshes live on the GPU (<see cref="GpuMeshes"/>). Our matrices are row-vector
/// (v' = v * M) and rlgl's are column-vector, so every matrix handed over is transposed. The view is
/// left-handed, so face culling stays off. Blending is premultiplied throughout.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int Quads = 7; // RL_QUADS: triangles go in as quads with a repeated corner
    private const int BatchMeshLimit = 64; // unlit flat meshes up to this many vertices ride in the batch

    private readonly GpuTextures _textures = new();
    private readonly GpuMeshes _meshes;
    private readonly TextPictures _text;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _depthTest, _depthWrite;
    private bool _scissor;
    private RectF _scissorRect;
    private float _uiScale = 1f;
    private uint _boundTexture;
    private int _textureSwitches;
    private FrameRecording? _recording;
    private Matrix4x4 _toClip = Matrix4x4.Identity; // for recording: the batch's vertices to clip space
    private float _width, _height;
    private byte _r, _g, _b, _a;

    // Frames-per-second label.
    private int _fpsFrames;
    private double _fpsSince;
    private int _fpsShown = -1;
    private string _fpsText = "";

    public RaylibRenderer()
    {
        _meshes = new GpuMeshes();
        _text = new TextPictures(_textures);
    }

    /// <summary>Draw the frames-per-second label in the top-left corner.</summary>
    public bool ShowFps { get; set; }

    /// <summary>Whether the sound is off (M); a small mark says so on screen.</summary>
    public bool SoundOff { get; set; }

    private string? _capturePath;

    /// <summary>When set, the next frame is saved to this PNG file before it is shown.</summary>
    public string? CapturePath
    {
        get => _capturePath;
        set { _capturePath = value; CaptureSucceeded = null; }
    }

    /// <summary>Whether the last capture was written (null until one was tried).</summary>
    public bool? CaptureSucceeded { get; private set; }

    /// <summary>Seconds from the process's start to the moment the last captured frame was finished drawing.</summary>
    public double CapturedAfterStart { get; private set; }

    /// <summary>When set, the next frame's pixels are kept in <see cref="CapturedPixels"/> (with or without a file).</summary>
    public bool KeepCapturedPixels { get; set; }

    /// <summary>The last kept frame, RGBA bytes packed into one value per pixel; empty until one was kept.</summary>
    public uint[] CapturedPixels { get; private set; } = [];

    /// <summary>The size of an atlas page, in texels.</summary>
    public const int AtlasPageWidth = SpriteAtlas.PageWidth, AtlasPageHeight = SpriteAtlas.PageHeight;

    /// <summary>Draw content pictures from shared atlas pages (true) or each from a texture of its own.</summary>
    public bool PackSprites { get; set; } = true;

    /// <summary>Times the last frame moved to another texture.</summary>
    public int TextureSwitches { get; private set; }

    /// <summary>When set, the next frame's quads are recorded into it (then it is cleared).</summary>
    public FrameRecording? RecordNextFrame { get; set; }

    /// <summary>The size the screen canvas is laid out for; sliced borders scale with it.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    public void Render(FrameData frame)
    {
        ReadNewPictures(frame);
        CountFrame();
        _recording = RecordNextFrame;
        RecordNextFrame = null;
        _recording?.Vertices.Clear();
        _recording?.SwitchedAt.Clear();
        _boundTexture = uint.MaxValue;
        _textureSwitches = 0;
        RL.Raylib.BeginDrawing();
        try
        {
            int width = RL.Raylib.GetScreenWidth(), height = RL.Raylib.GetScreenHeight();
            _width = width;
            _height = height;
            _uiScale = MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y);
            // The clear only reaches the depth buffer while writes are on; clearing it costs the
            // software rasteriser a pass over every tile, and only frames that test depth read it.
            bool depth = TestsDepth(frame);
            if (depth) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            _depthWrite = depth;
            RL.Raylib.ClearBackground(ToRaylib(frame.Background with { a = 1f }));
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            _depthTest = false;
            RL.Raylib.BeginBlendMode(RL.BlendMode.AlphaPremultiply);

            DrawWorld(frame);
            DrawUi(frame, width, height);
            DrawStatus(width);

            Rlgl.DrawRenderBatchActive();
            SetScissor(null);
            RL.Raylib.EndBlendMode();
            if (CapturePath != null || KeepCapturedPixels) Capture(CapturePath);
        }
        finally
        {
            RL.Raylib.EndDrawing();
        }
        TextureSwitches = _textureSwitches;
        if (_recording != null)
        {
            _recording.TextureSwitches = _textureSwitches;
            _recording = null;
        }
        _text.EndFrame();
        _textures.EndFrame();
        _meshes.EndFrame();
    }

    private readonly List<Texture> _toUpload = new();
    private readonly HashSet<Texture> _onPage = new();

    // A frame that brings in a scene's pictures would otherwise decode them one by one as it meets
    // them, or all at once before drawing. They are read a few at a time and each goes up to the
    // graphics card, the way the frame will draw it and in the order it meets them (so each lands
    // where it would have), before the next is decoded: its pixels are let go at once.
    private void ReadNewPictures(FrameData frame)
    {
        foreach (ref readonly var cmd in frame.World)
            if (cmd.Kind != DrawKind.Text && NotUploaded(cmd.Texture) is { } picture)
                Note(picture, cmd.Kind != DrawKind.Mesh || (RidesInBatch(cmd) && InsideUnit(cmd.Mesh!.uv)));
        var screen = new RectF(0, 0, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        foreach (var cmd in frame.Ui)
            if (cmd.Kind == UiDrawKind.Image && NotUploaded(cmd.Texture) is { } picture && IsShown(ClipOf(cmd, screen)))
                Note(picture, InsideUnit(UvOf(cmd)));
        if (_toUpload.Count == 0) return;
        Texture.ReadAll(_toUpload, (picture, pixels) =>
        {
            if (PackSprites && _onPage.Contains(picture)) _textures.Place(picture, pixels);
            else _textures.Get(picture, pixels);
        });
        _toUpload.Clear();
        _onPage.Clear();
    }

    private Texture? NotUploaded(Texture? picture) => picture is { IsContentFile: true } && !_textures.IsUploaded(picture) ? picture : null;

    // The first way a frame draws a picture is the one it is uploaded for.
    private void Note(Texture picture, bool onPage)
    {
        if (_toUpload.Contains(picture)) return;
        _toUpload.Add(picture);
        if (onPage) _onPage.Add(picture);
    }

    private static bool TestsDepth(FrameData frame)
    {
        foreach (ref readonly var cmd in frame.World)
            if (cmd.Kind == DrawKind.Mesh && cmd.Material is { depthTest: true }) return true;
        return false;
    }

    // ---- world ----

    private void DrawWorld(FrameData frame)
    {
        var view = frame.View;
        var projection = frame.Projection;
        var viewProjection = view * projection;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        _toClip = viewProjection;

        // Camera axes in world space, for particles that face the camera.
        var right = Vector3.Normalize(new Vector3(view.M11, view.M21, view.M31));
        var up = Vector3.Normalize(new Vector3(view.M12, view.M22, view.M32));
        bool perspective = MathF.Abs(projection.M34) > 1e-6f;
        float pixelsPerUnit = MathF.Abs(projection.M22) * frame.Height / 2f;

        foreach (ref readonly var cmd in frame.World)
        {
            switch (cmd.Kind)
            {
                case DrawKind.Mesh:
                    DrawMesh(cmd, viewProjection, frame);
                    break;
                case DrawKind.Sprite:
                    SetDepth(false, false);
                    DrawSprite(cmd);
                    break;
                case DrawKind.Text:
                    SetDepth(false, false);
                    DrawWorldText(cmd, perspective ? pixelsPerUnit / MathF.Max(cmd.Depth, 0.01f) : pixelsPerUnit);
                    break;
                case DrawKind.Particle:
                    SetDepth(false, false);
                    DrawParticle(cmd, right, up);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        SetDepth(false, false);
    }

    // Lit, depth-tested and larger meshes are drawn from the GPU's copy; the rest ride in the batch.
    private static bool RidesInBatch(in DrawCommand cmd) =>
        cmd.Material!.shading != Shading.Lit && !cmd.Material.depthTest && cmd.Mesh!.vertices.Length <= BatchMeshLimit;

    private void DrawMesh(in DrawCommand cmd, Matrix4x4 viewProjection, FrameData frame)
    {
        var mesh = cmd.Mesh!;
        var material = cmd.Material!;
        bool lit = material.shading == Shading.Lit;
        bool depth = material.depthTest;
        // Opaque 3D writes depth; see-through surfaces only test against it.
        SetDepth(depth, depth && cmd.Color.a >= 0.999f);
        if (!RidesInBatch(cmd))
        {
            Rlgl.DrawRenderBatchActive();
            _meshes.Draw(mesh, cmd.World, viewProjection, _textures.Get(cmd.Texture), cmd.Color, lit, frame);
            _boundTexture = uint.MaxValue;
            _textureSwitches++;
            if (_recording != null) _recording.SeparateMeshes++;
            return;
        }

        var vertices = mesh.vertices;
        var uv = mesh.uv;
        var triangles = mesh.triangles;
        var colors = mesh.colors != null && mesh.colors.Length == vertices.Length ? mesh.colors : null;
        var m = cmd.World;
        // Coordinates past the edge clamp on a texture of its own; on a page they would reach a neighbour.
        var texture = InsideUnit(uv) ? Place(cmd.Texture) : GpuPicture.Whole(_textures.Get(cmd.Texture));
        UseTexture(texture.Texture);
        Rlgl.Begin(Quads);
        if (colors == null) SetColor(cmd.Color);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                int index = triangles[i + Math.Min(k, 2)];
                if ((uint)index >= (uint)vertices.Length) index = 0;
                if (colors != null) SetColor(colors[index] * cmd.Color);
                var t = index < uv.Length ? uv[index] : Vector2.Zero;
                Vertex(Vector3.Transform(vertices[index], m), texture.S(t.X), texture.T(t.Y));
            }
        }
        Rlgl.End();
    }

    private void DrawSprite(in DrawCommand cmd)
    {
        var picture = cmd.Texture;
        var texture = Place(picture);
        float w = cmd.Size.X, h = cmd.Size.Y;
        var rect = new RectF(-w / 2f, -h / 2f, w, h);
        float border = 0f;
        if (cmd.SliceBorder > 0f && picture != null && picture.Width > 0 && picture.Height > 0)
        {
            // The border keeps the picture's own scale along the less stretched side.
            float unitsPerPixel = MathF.Min(MathF.Abs(w) / picture.Width, MathF.Abs(h) / picture.Height);
            border = cmd.SliceBorder * unitsPerPixel;
        }
        DrawPicture(texture, picture, rect, RectF.Unit, cmd.Color, cmd.SliceBorder, border, cmd.Fill, cmd.World);
    }

    private void DrawWorldText(in DrawCommand cmd, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(cmd.Text)) return;
        float lineHeight = cmd.Size.Y;
        var scale = new Vector3(cmd.World.M21, cmd.World.M22, cmd.World.M23).Length();
        // Rasterise near the size it shows at, in steps so zooming does not rebuild it every frame.
        int pixels = Quantise(lineHeight * scale * pixelsPerUnit);
        var entry = _text.Get(cmd.Text!, Color.white, cmd.Font, pixels);
        if (entry == null) return;
        var (picture, pictureLineHeight) = entry.Value;
        float unitsPerPixel = lineHeight / pictureLineHeight;
        float w = picture.Width * unitsPerPixel, h = picture.Height * unitsPerPixel;
        DrawPicture(PlaceShortLived(picture), picture, new RectF(-w / 2f, -h / 2f, w, h), RectF.Unit, cmd.Color, 0f, 0f, 1f, cmd.World);
    }

    private static int Quantise(float pixels)
    {
        pixels = Math.Clamp(pixels, 8f, 160f);
        int step = pixels < 32f ? 2 : 8;
        return (int)MathF.Ceiling(pixels / step) * step;
    }

    private void DrawParticle(in DrawCommand cmd, Vector3 right, Vector3 up)
    {
        var where = Place(cmd.Texture);
        var centre = cmd.World.Translation;
        float half = cmd.Size.X / 2f;
        var r = right * half;
        var u = up * half;
        UseTexture(where.Texture);
        Rlgl.Begin(Quads);
        SetColor(cmd.Color);
        Vertex(centre - r + u, where.S(0f), where.T(1f));
        Vertex(centre - r - u, where.S(0f), where.T(0f));
        Vertex(centre + r - u, where.S(1f), where.T(0f));
        Vertex(centre + r + u, where.S(1f), where.T(1f));
        Rlgl.End();
    }

    private void SetDepth(bool test, bool write)
    {
        if (test == _depthTest && write == _depthWrite) return;
        Rlgl.DrawRenderBatchActive();
        if (test) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (write) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        _depthTest = test;
        _depthWrite = write;
    }

    // ---- screen canvas ----

    private void DrawUi(FrameData frame, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        SetDepth(false, false);
        // Canvas pixels: origin bottom-left, y up, as the commands give them.
        _toClip = Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, -1f, 1f);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_toClip));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var screen = new RectF(0, 0, width, height);
        foreach (var cmd in frame.Ui)
        {
            var clip = ClipOf(cmd, screen);
            if (!IsShown(clip)) continue;
            SetScissor(clip.x <= 0 && clip.y <= 0 && clip.xMax >= width && clip.yMax >= height ? null : clip);
            if (cmd.Kind == UiDrawKind.Image) DrawUiImage(cmd);
            else DrawUiText(cmd);
        }
        Rlgl.DrawRenderBatchActive();
        SetScissor(null);
    }

    private static RectF ClipOf(in UiDrawCommand cmd, RectF screen) =>
        cmd.Clip.width <= 0 && cmd.Clip.height <= 0 && cmd.Clip.x == 0 && cmd.Clip.y == 0 ? screen : cmd.Clip.Intersect(screen);

    private static bool IsShown(RectF clip) => clip.width > 0 && clip.height > 0;

    private static RectF UvOf(in UiDrawCommand cmd) => cmd.Uv.width == 0 && cmd.Uv.height == 0 ? RectF.Unit : cmd.Uv;

    private void DrawUiImage(in UiDrawCommand cmd)
    {
        var picture = cmd.Texture;
        var uv = UvOf(cmd);
        // Coordinates past the edge clamp on a texture of its own; on a page they would reach a neighbour.
        var texture = InsideUnit(uv) ? Place(picture) : GpuPicture.Whole(_textures.Get(picture));
        DrawPicture(texture, picture, cmd.Rect, uv, cmd.Color, cmd.SliceBorder, cmd.SliceBorder * _uiScale, 1f, Turn(cmd.Rect, cmd.Rotation));
    }

    // A turn about the rectangle's centre, counter-clockwise on the canvas (its y runs up).
    private static Matrix4x4 Turn(RectF rect, float degrees)
    {
        if (degrees == 0f) return Matrix4x4.Identity;
        var centre = new Vector3(rect.center, 0f);
        return Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre);
    }

    private void DrawUiText(in UiDrawCommand cmd)
    {
        var text = _text.Get(cmd);
        if (text.Texture == null) return;
        var tint = cmd.Color == default ? Color.white : cmd.Color;
        DrawPicture(PlaceShortLived(text.Texture), text.Texture, text.Rect, RectF.Unit, tint, 0f, 0f, 1f, Turn(cmd.Rect, cmd.Rotation));
    }

    private void SetScissor(RectF? rect)
    {
        if (rect == null)
        {
            if (!_scissor) return;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _scissor = false;
            return;
        }
        var r = rect.Value;
        if (_scissor && r == _scissorRect) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // GL's scissor box has its origin at the bottom-left, like the canvas.
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissor = true;
        _scissorRect = r;
    }

    // ---- frames per second ----

    private void CountFrame()
    {
        _fpsFrames++;
        double now = _clock.Elapsed.TotalSeconds;
        if (now - _fpsSince < 0.5) return;
        int fps = (int)Math.Round(_fpsFrames / (now - _fpsSince));
        _fpsFrames = 0;
        _fpsSince = now;
        if (fps != _fpsShown)
        {
            _fpsShown = fps;
            _fpsText = $"{fps} FPS";
        }
    }

    // At the bottom centre, side by side on dark plates, low and small enough to pass under the captions
    // of the item options' buttons: the sound's mark and the frame rate. They scale with the interface,
    // or a small window would have them over those captions.
    private void DrawStatus(int width)
    {
        int pixels = Math.Max(6, (int)MathF.Round(14f * _uiScale));
        var sound = SoundOff ? _text.Get("Sound off (M)", new Color(1f, 0.62f, 0.55f), null, pixels) : null;
        var fps = ShowFps && _fpsText.Length > 0 ? _text.Get(_fpsText, new Color(0.55f, 1f, 0.45f), null, pixels) : null;
        float gap = 16f * _uiScale;
        float total = (sound?.picture.Width ?? 0) + (fps?.picture.Width ?? 0) + (sound != null && fps != null ? gap : 0f);
        if (total <= 0f) return;
        float x = MathF.Round((width - total) / 2f);
        if (sound != null) x = DrawStatusPlate(sound.Value.picture, x) + gap;
        if (fps != null) DrawStatusPlate(fps.Value.picture, x);
    }

    // One status text on its dark plate, from x; gives the x where the text ends.
    private float DrawStatusPlate(Texture picture, float x)
    {
        float y = MathF.Round(3f * _uiScale), padX = 4f * _uiScale, padY = 2f * _uiScale;
        DrawPicture(GpuPicture.Whole(_textures.White), null, new RectF(x - padX, y - padY, picture.Width + 2f * padX, picture.Height + 1.5f * padY), RectF.Unit, new Color(0, 0, 0, 0.55f), 0, 0, 1, Matrix4x4.Identity);
        DrawPicture(PlaceShortLived(picture), picture, new RectF(x, y, picture.Width, picture.Height), RectF.Unit, Color.white, 0, 0, 1, Matrix4x4.Identity);
        return x + picture.Width;
    }

    // ---- pictures as quads ----

    /// <summary>
    /// A picture over a rectangle of its local plane, through a matrix: plain, or nine-sliced with
    /// a border (texels in the picture, local units on screen), shown from the left up to a fill fraction.
    /// </summary>
    private void DrawPicture(GpuPicture texture, Texture? picture, RectF rect, RectF uv, Color color, float borderTexels, float border, float fill, Matrix4x4 m)
    {
        float cut = rect.x + rect.width * Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f) return;
        UseTexture(texture.Texture);
        Rlgl.Begin(Quads);
        SetColor(color);
        if (border <= 0f || borderTexels <= 0f || picture == null || picture.Width <= 0 || picture.Height <= 0)
        {
            Patch(texture, rect.x, rect.y, rect.xMax, rect.yMax, uv.x, uv.y, uv.xMax, uv.yMax, cut, m);
        }
        else
        {
            float bx = MathF.Min(border, MathF.Abs(rect.width) / 2f), by = MathF.Min(border, MathF.Abs(rect.height) / 2f);
            float bu = MathF.Min(borderTexels / picture.Width, uv.width / 2f), bv = MathF.Min(borderTexels / picture.Height, uv.height / 2f);
            Span<float> xs = stackalloc float[] { rect.x, rect.x + bx, rect.xMax - bx, rect.xMax };
            Span<float> ys = stackalloc float[] { rect.y, rect.y + by, rect.yMax - by, rect.yMax };
            Span<float> us = stackalloc float[] { uv.x, uv.x + bu, uv.xMax - bu, uv.xMax };
            Span<float> vs = stackalloc float[] { uv.y, uv.y + bv, uv.yMax - bv, uv.yMax };
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                    Patch(texture, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], cut, m);
        }
        Rlgl.End();
    }

    /// <summary>One quad (picture coordinates with v up, placed where the picture lies), cut off at x = cut.</summary>
    private void Patch(in GpuPicture where, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, float cut, Matrix4x4 m)
    {
        if (x1 <= x0 || y1 <= y0 || x0 >= cut) return;
        if (x1 > cut)
        {
            u1 = u0 + (u1 - u0) * (cut - x0) / (x1 - x0);
            x1 = cut;
        }
        float s0 = where.S(u0), s1 = where.S(u1), t0 = where.T(v0), t1 = where.T(v1);
        Vertex(Vector3.Transform(new Vector3(x0, y1, 0), m), s0, t1);
        Vertex(Vector3.Transform(new Vector3(x0, y0, 0), m), s0, t0);
        Vertex(Vector3.Transform(new Vector3(x1, y0, 0), m), s1, t0);
        Vertex(Vector3.Transform(new Vector3(x1, y1, 0), m), s1, t1);
    }

    private static bool InsideUnit(RectF uv) => uv.x >= 0f && uv.y >= 0f && uv.xMax <= 1f && uv.yMax <= 1f;

    private static bool InsideUnit(Vector2[] uv)
    {
        foreach (var t in uv)
            if (t.X < 0f || t.X > 1f || t.Y < 0f || t.Y > 1f) return false;
        return true;
    }

    private GpuPicture Place(Texture? picture) =>
        PackSprites ? _textures.Place(picture) : GpuPicture.Whole(_textures.Get(picture));

    private GpuPicture PlaceShortLived(Texture picture) =>
        PackSprites ? _textures.PlaceShortLived(picture) : GpuPicture.Whole(_textures.Get(picture));

    private void UseTexture(uint texture)
    {
        if (texture != _boundTexture)
        {
            _recording?.SwitchedAt.Add(_recording.Vertices.Count);
            _boundTexture = texture;
            _textureSwitches++;
        }
        Rlgl.SetTexture(texture);
    }

    private void Vertex(Vector3 p, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        if (_recording == null) return;
        var clip = Vector4.Transform(new Vector4(p, 1f), _toClip);
        float w = MathF.Abs(clip.W) > 1e-6f ? clip.W : 1f;
        _recording.Vertices.Add(new RecordedVertex((clip.X / w + 1f) * 0.5f * _width, (clip.Y / w + 1f) * 0.5f * _height, s, t, _r, _g, _b, _a));
    }

    /// <summary>Sets the vertex colour, premultiplied by its alpha like the textures.</summary>
    private void SetColor(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        _r = ToByte(c.r * a); _g = ToByte(c.g * a); _b = ToByte(c.b * a); _a = ToByte(a);
        Rlgl.Color4ub(_r, _g, _b, _a);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static RL.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private unsafe void Capture(string? path)
    {
        _capturePath = null;
        CapturedAfterStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            if (KeepCapturedPixels)
            {
                KeepCapturedPixels = false;
                var colours = RL.Raylib.LoadImageColors(image);
                try { CapturedPixels = new ReadOnlySpan<uint>(colours, image.Width * image.Height).ToArray(); }
                finally { RL.Raylib.UnloadImageColors(colours); }
            }
            if (path == null) return;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            try
            {
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Said as a failed export is: the run ends with its line and exit code.
                CaptureSucceeded = false;
                return;
            }
            CaptureSucceeded = RL.Raylib.ExportImage(image, Path.GetFullPath(path));
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _text.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
    }
}
