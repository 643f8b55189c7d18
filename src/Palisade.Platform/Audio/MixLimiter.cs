namespace Palisade.Platform;

/// <summary>
/// A peak limiter for the final mix: the level follows each sample's size at once and lets go slowly,
/// and the gain keeps every sample within <see cref="Ceiling"/>. Quiet mixes pass unchanged; a pile-up
/// of effects is turned down for a moment instead of clipping.
/// </summary>
public sealed class MixLimiter
{
    /// <summary>The largest sample the limiter lets through (full scale is 1).</summary>
    public const float Ceiling = 0.95f;

    private readonly float _release;
    private float _level;

    /// <param name="samplesPerSecond">Samples per second over all channels of the interleaved stream.</param>
    /// <param name="releaseSeconds">Seconds for the held level to fall to about a third once the peak has passed.</param>
    public MixLimiter(float samplesPerSecond, float releaseSeconds = 0.12f)
    {
        _release = MathF.Exp(-1f / (samplesPerSecond * releaseSeconds));
    }

    /// <summary>Limits the samples in place (any channel layout: the gain is shared by all samples).</summary>
    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float size = MathF.Abs(samples[i]);
            _level = MathF.Max(size, _level * _release);
            if (_level > Ceiling) samples[i] *= Ceiling / _level;
        }
    }
}
