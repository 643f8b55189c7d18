using System.Numerics;
using Palisade.Platform;

namespace Palisade.Items;

/// <summary>
/// Shows one tile of a sprite sheet on its quad by setting the texture coordinates, and steps through
/// the sheet's frames at its frame rate. Tiles are numbered left to right from the top row down.
/// </summary>
public sealed class TextureSheetAnimationScript : Behaviour
{
    public RenderQuadScript RenderQuad = null!;

    internal int _tilesX = 1;
    internal int _tilesY = 1;
    /// <summary>0 or 1: a still picture, which has nothing to update.</summary>
    internal int _framesCount
    {
        get => _frames;
        set
        {
            _frames = value;
            updateIsIdle = value <= 1;
        }
    }
    private int _frames = 1;
    internal float _fps = 1f;
    internal float _currentFrame = -1f;
    /// <summary>Game time at which the quad was created (seconds).</summary>
    internal float _playStartTime;

    /// <summary>The tile shown now; -1 before the first.</summary>
    public int currentFrame => (int)_currentFrame;

    public TextureSheetAnimationScript() => updateIsIdle = true;

    protected override void Awake() => _playStartTime = GameTime.time;

    protected override void Update()
    {
        if (RenderQuad == null || _framesCount <= 1) return;
        int frame = (int)((GameTime.time - _playStartTime) * _fps) % _framesCount;
        SetFrame(frame);
    }

    /// <summary>Sets the four sheet values and shows frame 0.</summary>
    public void SetTextureSheetData(int tilesX, int tilesY, int frames, float fps)
    {
        _tilesX = tilesX;
        _tilesY = tilesY;
        _framesCount = frames;
        _fps = fps;
        SetFrame(0);
    }

    /// <summary>Shows one tile; the texture coordinates are written only when the tile changes.</summary>
    public void SetFrame(int frame)
    {
        if (_currentFrame == frame) return;
        var mesh = RenderQuad != null ? RenderQuad.MeshFilter.mesh : null;
        if (mesh == null || _tilesX <= 0 || _tilesY <= 0 || mesh.uv.Length < 4) return;
        float su = 1f / _tilesX, sv = 1f / _tilesY;
        int column = frame % _tilesX, row = frame / _tilesX;
        float u = su * column, v = sv * (_tilesY - row - 1);
        mesh.SetUv(0, new Vector2(u, v));
        mesh.SetUv(1, new Vector2(u + su, v));
        mesh.SetUv(2, new Vector2(u, v + sv));
        mesh.SetUv(3, new Vector2(u + su, v + sv));
        _currentFrame = frame;
    }
}
