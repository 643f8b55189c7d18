namespace Palisade.ContentTool.Sounds;

/// <summary>A mono sound being made: samples in -1..1 at a fixed rate, with the building blocks the clips are mixed from.</summary>
public sealed class Track
{
    public readonly int Rate;
    public readonly float[] Samples;
    /// <summary>Whether notes that run past the end come back in at the start (a seamless loop).</summary>
    public readonly bool Wraps;

    public Track(int rate, float seconds, bool wraps = false)
    {
        Rate = rate;
        Samples = new float[(int)MathF.Round(rate * seconds)];
        Wraps = wraps;
    }

    public float Seconds => Samples.Length / (float)Rate;

    /// <summary>Adds a sound made sample by sample: <paramref name="voice"/> gets the time since its start in seconds.</summary>
    public void Add(float start, float length, Func<float, float> voice, float gain = 1f)
    {
        int first = (int)MathF.Round(start * Rate), count = (int)MathF.Round(length * Rate);
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (Wraps) at %= Samples.Length;
            else if (at >= Samples.Length) break;
            if (at < 0) continue;
            Samples[at] += voice(i / (float)Rate) * gain;
        }
    }

    /// <summary>Adds a prepared buffer (same rate) at a start time.</summary>
    public void Add(float start, float[] buffer, float gain = 1f)
    {
        int first = (int)MathF.Round(start * Rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            int at = first + i;
            if (Wraps) at %= Samples.Length;
            else if (at >= Samples.Length) break;
            if (at < 0) continue;
            Samples[at] += buffer[i] * gain;
        }
    }

    /// <summary>Scales so that the loudest sample reaches <paramref name="peak"/>, and fades the very ends against clicks.</summary>
    public void Finish(float peak = 0.89f, float fadeOut = 0.01f)
    {
        float max = 1e-6f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        float scale = peak / max;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= scale;
        if (Wraps) return;
        int fadeIn = Math.Min(Samples.Length, Rate / 1000 * 2), fade = Math.Min(Samples.Length, (int)(Rate * fadeOut));
        for (int i = 0; i < fadeIn; i++) Samples[i] *= i / (float)fadeIn;
        for (int i = 0; i < fade; i++) Samples[Samples.Length - 1 - i] *= i / (float)fade;
    }
}

/// <summary>Oscillators, envelopes, noise and filters.</summary>
public static class Synth
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>Frequency of a MIDI note number.</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Exponential decay reaching 1/e after <paramref name="tau"/> seconds, with a short attack against clicks.</summary>
    public static float Decay(float t, float tau, float attack = 0.002f) =>
        (t < attack ? t / attack : 1f) * MathF.Exp(-MathF.Max(0, t - attack) / tau);

    /// <summary>Attack, hold at full, release: a level for sustained notes of a given length.</summary>
    public static float Envelope(float t, float attack, float length, float release)
    {
        if (t < attack) return t / attack;
        if (t < length) return 1f;
        return MathF.Max(0f, 1f - (t - length) / release);
    }

    /// <summary>A sine whose phase follows a changing frequency, as a stateful function of time.</summary>
    public static Func<float, float> Sweep(Func<float, float> frequency, int rate)
    {
        double phase = 0;
        return t =>
        {
            phase += frequency(t) / rate;
            return MathF.Sin(Tau * (float)(phase - Math.Floor(phase)));
        };
    }

    /// <summary>A soft band-limited sawtooth made of its first harmonics.</summary>
    public static float Saw(float phase, int harmonics = 8)
    {
        float v = 0;
        for (int k = 1; k <= harmonics; k++) v += MathF.Sin(Tau * phase * k) / k;
        return v * 0.55f;
    }

    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }
}

/// <summary>A small fixed-seed random source (xorshift), so every run makes the same noise.</summary>
public sealed class Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>A real in [-1, 1).</summary>
    public float Next() => (NextUInt() >> 8) / (float)(1 << 23) - 1f;

    /// <summary>A real in [0, 1).</summary>
    public float Unit() => (NextUInt() >> 8) / (float)(1 << 24);

    /// <summary>A buffer of white noise.</summary>
    public float[] White(int count)
    {
        var b = new float[count];
        for (int i = 0; i < count; i++) b[i] = Next();
        return b;
    }
}

/// <summary>A two-pole filter (the common cookbook forms), run over a buffer in place.</summary>
public sealed class Biquad
{
    private readonly float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    private Biquad(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public static Biquad LowPass(float rate, float cutoff, float q = 0.707f)
    {
        float w = Synth.Tau * cutoff / rate, alpha = MathF.Sin(w) / (2 * q), c = MathF.Cos(w);
        return new((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public static Biquad HighPass(float rate, float cutoff, float q = 0.707f)
    {
        float w = Synth.Tau * cutoff / rate, alpha = MathF.Sin(w) / (2 * q), c = MathF.Cos(w);
        return new((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    /// <summary>Lifts (or cuts) everything above <paramref name="corner"/> by <paramref name="decibels"/>.</summary>
    public static Biquad HighShelf(float rate, float corner, float decibels)
    {
        float a = MathF.Pow(10f, decibels / 40f), w = Synth.Tau * corner / rate, c = MathF.Cos(w);
        float alpha = MathF.Sin(w) / 2f * MathF.Sqrt(2f), root = 2f * MathF.Sqrt(a) * alpha;
        return new(a * ((a + 1) + (a - 1) * c + root), -2 * a * ((a - 1) + (a + 1) * c), a * ((a + 1) + (a - 1) * c - root),
            (a + 1) - (a - 1) * c + root, 2 * ((a - 1) - (a + 1) * c), (a + 1) - (a - 1) * c - root);
    }

    /// <summary>Band pass with a peak gain of 1.</summary>
    public static Biquad BandPass(float rate, float centre, float q)
    {
        float w = Synth.Tau * centre / rate, alpha = MathF.Sin(w) / (2 * q), c = MathF.Cos(w);
        return new(alpha, 0, -alpha, 1 + alpha, -2 * c, 1 - alpha);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }

    public float[] Run(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
        return buffer;
    }
}

/// <summary>Writes 16-bit PCM mono WAV files, unchanged files left alone.</summary>
public static class Wav
{
    public static byte[] Encode(Track track)
    {
        int dataBytes = track.Samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);           // PCM
        w.Write((short)1);           // mono
        w.Write(track.Rate);
        w.Write(track.Rate * 2);     // bytes per second
        w.Write((short)2);           // bytes per frame
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(dataBytes);
        // Triangular dither from a fixed seed keeps quiet tails smooth and the file the same every run.
        var dither = new Noise(12345);
        foreach (var s in track.Samples)
        {
            float v = s * 32767f + (dither.Unit() - dither.Unit());
            w.Write((short)Math.Clamp((int)MathF.Round(v), short.MinValue, short.MaxValue));
        }
        w.Flush();
        return stream.ToArray();
    }

    public static void Write(string path, Track track)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var bytes = Encode(track);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(path, bytes);
    }
}
