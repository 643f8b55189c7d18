namespace Palisade.Platform.Raylib;

/// <summary>One corner handed to the batch: window pixels (origin bottom-left), texture coordinates, premultiplied colour.</summary>
public readonly record struct RecordedVertex(float X, float Y, float S, float T, byte R, byte G, byte B, byte A);

/// <summary>
/// What one frame drew, for measuring: every quad corner the batch received (four per quad) and how
/// often the drawing changed texture. A yardstick can draw the same quads from one texture.
/// </summary>
public sealed class FrameRecording
{
    public readonly List<RecordedVertex> Vertices = new();

    /// <summary>Where in <see cref="Vertices"/> the drawing moved to another texture, in order.</summary>
    public readonly List<int> SwitchedAt = new();

    /// <summary>Times the frame moved to another texture (a mesh drawn on its own counts as one).</summary>
    public int TextureSwitches { get; internal set; }

    /// <summary>Meshes drawn outside the batch; their pixels are not among the vertices.</summary>
    public int SeparateMeshes { get; internal set; }

    public int Quads => Vertices.Count / 4;
}
