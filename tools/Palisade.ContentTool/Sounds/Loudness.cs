namespace Palisade.ContentTool.Sounds;

/// <summary>What a clip is for, which sets how loud it is made.</summary>
public enum SoundKind
{
    /// <summary>Game events: hits, cheers, coins, buildings going up and down.</summary>
    Effect,
    /// <summary>Interface clicks and taps: clear over the music, a little under the effects.</summary>
    Click,
    /// <summary>The looping background music: well under the effects.</summary>
    Music,
}

/// <summary>
/// Loudness as the ear weighs it: a high-pass against rumble and a lift above 1.5 kHz (the usual
/// broadcast weighting), then the mean square, in decibels with the same offset as loudness units
/// (LU). Short clips are measured over their loudest 400 ms, music over its whole length.
/// </summary>
public static class Loudness
{
    /// <summary>Where each kind is brought: music 6 LU under the effects, clicks 3 under.</summary>
    public static float TargetOf(SoundKind kind) => kind switch
    {
        SoundKind.Effect => -15f,
        SoundKind.Click => -18f,
        _ => -21f,
    };

    /// <summary>No sample goes above this after the loudness is set (-1 dBFS).</summary>
    public const float PeakCeiling = 0.89f;

    /// <summary>The loudest 400 ms, stepped by 100 ms (a clip shorter than the window counts its silence).</summary>
    public static float Momentary(Track track)
    {
        var weighted = Weighted(track);
        int window = (int)(track.Rate * 0.4f), step = track.Rate / 10;
        double best = 0;
        for (int start = 0; start == 0 || start + window <= weighted.Length; start += step)
        {
            double sum = 0;
            for (int i = start; i < Math.Min(weighted.Length, start + window); i++) sum += weighted[i] * (double)weighted[i];
            best = Math.Max(best, sum / window);
        }
        return ToDecibels(best);
    }

    /// <summary>Over the whole clip.</summary>
    public static float Integrated(Track track)
    {
        var weighted = Weighted(track);
        double sum = 0;
        foreach (var s in weighted) sum += s * (double)s;
        return ToDecibels(sum / Math.Max(1, weighted.Length));
    }

    public static float Measure(Track track, SoundKind kind) => kind == SoundKind.Music ? Integrated(track) : Momentary(track);

    /// <summary>The largest sample in dBFS.</summary>
    public static float PeakDecibels(Track track) => 20f * MathF.Log10(MathF.Max(1e-9f, track.Samples.Max(MathF.Abs)));

    /// <summary>
    /// Brings the clip to its kind's loudness. Where that would take a transient over the ceiling, the
    /// transient is rounded off softly and the gain found again, a few rounds at most.
    /// </summary>
    public static void Normalise(Track track, SoundKind kind)
    {
        float target = TargetOf(kind);
        for (int round = 0; round < 4; round++)
        {
            float gain = MathF.Pow(10f, (target - Measure(track, kind)) / 20f);
            for (int i = 0; i < track.Samples.Length; i++) track.Samples[i] = SoftCeiling(track.Samples[i] * gain);
            if (MathF.Abs(Measure(track, kind) - target) < 0.1f) return;
        }
    }

    // Linear up to 3/4 of the ceiling, then bending smoothly towards it.
    private static float SoftCeiling(float x)
    {
        const float knee = PeakCeiling * 0.75f;
        float size = MathF.Abs(x);
        if (size <= knee) return x;
        float over = (size - knee) / (PeakCeiling - knee);
        return MathF.Sign(x) * (knee + (PeakCeiling - knee) * MathF.Tanh(over));
    }

    private static float[] Weighted(Track track)
    {
        var high = Biquad.HighPass(track.Rate, 60f, 0.5f);
        var shelf = Biquad.HighShelf(track.Rate, 1500f, 4f);
        var output = new float[track.Samples.Length];
        for (int i = 0; i < output.Length; i++) output[i] = shelf.Process(high.Process(track.Samples[i]));
        return output;
    }

    private static float ToDecibels(double meanSquare) => -0.691f + 10f * (float)Math.Log10(Math.Max(1e-12, meanSquare));
}
