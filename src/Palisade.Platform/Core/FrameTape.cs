namespace Palisade.Platform;

/// <summary>
/// A stretch of play taken down frame by frame: the seed the random source starts it with and the
/// length of every frame (seconds of game time). The desktop's frames last as long as they happen to,
/// so running the same stretch again needs these lengths as well as the seed.
/// </summary>
public sealed class FrameRecording
{
    private readonly List<float> _lengths = new();

    internal FrameRecording(int seed) => Seed = seed;

    /// <summary>The seed the random source took at the start of the first recorded frame.</summary>
    public int Seed { get; }

    /// <summary>The lengths of the frames recorded so far, in seconds of game time.</summary>
    public IReadOnlyList<float> Lengths => _lengths;

    internal void Add(float seconds) => _lengths.Add(seconds);
}

/// <summary>
/// Runs a recorded stretch of play again: its seed at the start of the first frame, then its frame
/// lengths in place of the host's, one, two or four recorded frames per frame shown. While paused no
/// game time passes and nothing updates; the input and the interface are still served, so that the
/// controls answer. The world lets go of the playback once its last frame has run.
/// </summary>
public sealed class FramePlayback
{
    private readonly float[] _lengths;
    private int _speed = 1;

    public FramePlayback(int seed, IReadOnlyList<float> lengths)
    {
        Seed = seed;
        _lengths = lengths.ToArray();
        foreach (var length in _lengths) TotalSeconds += length;
    }

    public int Seed { get; }

    /// <summary>Recorded frames run per frame shown: 1, 2 or 4.</summary>
    public int Speed
    {
        get => _speed;
        set => _speed = value >= 4 ? 4 : value >= 2 ? 2 : 1;
    }

    public bool Paused { get; set; }

    /// <summary>The recorded frames run so far.</summary>
    public int Played { get; private set; }

    public int Count => _lengths.Length;

    /// <summary>Game time the recorded frames last, and the part of it run so far, in seconds.</summary>
    public double TotalSeconds { get; }
    public double PlayedSeconds { get; private set; }

    public bool Finished => Played >= _lengths.Length;

    internal float Next()
    {
        float length = _lengths[Played++];
        PlayedSeconds += length;
        return length;
    }
}
