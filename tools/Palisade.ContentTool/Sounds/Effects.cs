using static Palisade.ContentTool.Sounds.Synth;

namespace Palisade.ContentTool.Sounds;

/// <summary>The short effect clips, each made from a fixed seed.</summary>
public static class Effects
{
    public const int Rate = 44100;

    /// <summary>A dragged item steps onto a new cell: a light wooden tick.</summary>
    public static Track Tap1()
    {
        var t = new Track(Rate, 0.09f);
        t.Add(0, 0.09f, Sweep(s => 1250f * MathF.Exp(-s * 18f) + 700f, Rate), 0.8f);
        MultiplyEnvelope(t, s => Decay(s, 0.018f, 0.001f));
        AddNoiseBurst(t, 0, 0.012f, new Noise(11), 3500f, 2f, 0.35f);
        t.Finish(0.6f);
        return t;
    }

    /// <summary>The shop opens: a bright two-step pop.</summary>
    public static Track Tap2()
    {
        var t = new Track(Rate, 0.22f);
        t.Add(0, 0.12f, Pop(620f, 0.03f));
        t.Add(0.065f, 0.15f, Pop(930f, 0.035f));
        t.Finish(0.7f);
        return t;
    }

    /// <summary>An item is picked or put down: a soft, round thunk.</summary>
    public static Track TapOnItem()
    {
        var t = new Track(Rate, 0.16f);
        var body = Sweep(s => 420f * MathF.Exp(-s * 25f) + 190f, Rate);
        t.Add(0, 0.16f, s => (body(s) + 0.3f * MathF.Sin(Tau * 760f * s)) * Decay(s, 0.04f, 0.001f));
        AddNoiseBurst(t, 0, 0.015f, new Noise(23), 1800f, 1.2f, 0.3f);
        t.Finish(0.7f);
        return t;
    }

    /// <summary>Production collected: a handful of coins.</summary>
    public static Track Collect()
    {
        var t = new Track(Rate, 0.8f);
        var noise = new Noise(47);
        float at = 0;
        for (int i = 0; i < 7; i++)
        {
            float f = 2200f + noise.Unit() * 1700f;
            t.Add(at, 0.45f, Coin(f), 0.55f + noise.Unit() * 0.35f);
            at += 0.045f + noise.Unit() * 0.05f;
        }
        t.Finish(0.75f);
        return t;
    }

    /// <summary>A troop is deployed: a short cheer, "yeah!", by a couple of voices.</summary>
    public static Track Yeah()
    {
        var t = new Track(Rate, 0.75f);
        var noise = new Noise(53);
        t.Add(0.0f, Voice(175f, noise, 0.62f), 0.8f);
        t.Add(0.018f, Voice(228f, noise, 0.6f), 0.55f);
        t.Add(0.01f, Voice(140f, noise, 0.6f), 0.45f);
        t.Finish(0.8f, 0.06f);
        return t;
    }

    /// <summary>A sword's hit: steel on steel, ringing briefly.</summary>
    public static Track Sword()
    {
        var t = new Track(Rate, 0.6f);
        AddRing(t, 0, [1870f, 2930f, 4410f, 6150f, 7630f], [1f, 0.75f, 0.55f, 0.35f, 0.25f], 0.13f, 0.8f);
        AddNoiseBurst(t, 0, 0.05f, new Noise(61), 5200f, 0.8f, 0.7f);
        // The weight of the blow under the ring.
        t.Add(0, 0.12f, s => MathF.Sin(Tau * 160f * s) * Decay(s, 0.03f), 0.5f);
        t.Finish(0.8f);
        return t;
    }

    /// <summary>An arrow loosed: a plucked bow string, decaying fast, and a short whoosh that falls in pitch as it flies off.</summary>
    public static Track Bow()
    {
        var t = new Track(Rate, 0.32f);
        var pluck = PluckedString(196f, 0.32f, 0.99f, new Noise(71), bendTo: 165f);
        // The string's noise burst starts off-centre; a high pass keeps the decaying tone from leaving an offset.
        var centre = Biquad.HighPass(Rate, 90f);
        for (int i = 0; i < pluck.Length; i++) pluck[i] = centre.Process(pluck[i]) * Decay(i / (float)Rate, 0.06f, 0.001f);
        t.Add(0, pluck, 0.9f);
        // The whoosh: noise through a high band fading into a lower one, swelling and gone in 0.18 s.
        int length = (int)(Rate * 0.18f);
        var air = new Noise(72).White(length);
        var high = Biquad.BandPass(Rate, 2300f, 1.6f);
        var low = Biquad.BandPass(Rate, 950f, 1.4f);
        // Two gentle low passes take the hiss out of the top octaves.
        var top = Biquad.LowPass(Rate, 4200f);
        var top2 = Biquad.LowPass(Rate, 4200f);
        for (int i = 0; i < length; i++) air[i] = top2.Process(top.Process(air[i]));
        for (int i = 0; i < length; i++)
        {
            float u = i / (float)length, mix = MathF.Min(1f, u * 1.6f);
            float swell = MathF.Sin(MathF.PI * MathF.Pow(u, 0.6f));
            air[i] = (high.Process(air[i]) * (1 - mix) + low.Process(air[i]) * mix) * swell * swell;
        }
        t.Add(0.012f, air, 0.55f);
        t.Finish(0.8f, 0.03f);
        return t;
    }

    // ---- campaign ---------------------------------------------------------------------------------

    /// <summary>An advisor's message pops up: a rising bubble.</summary>
    public static Track Popup()
    {
        var t = new Track(Rate, 0.3f);
        var sweep = Sweep(s => 380f + 900f * MathF.Pow(MathF.Min(s / 0.12f, 1f), 0.6f), Rate);
        t.Add(0, 0.3f, s => sweep(s) * Decay(s, 0.07f, 0.004f));
        t.Add(0.09f, 0.2f, Pop(1320f, 0.04f), 0.45f);
        t.Finish(0.7f);
        return t;
    }

    /// <summary>A building button: a deeper click than the interface's own.</summary>
    public static Track ButtonPress() => Click(1100f, 83);

    /// <summary>A kingdom building goes up: hammering, then a bright chime.</summary>
    public static Track BuildingConstruction()
    {
        var t = new Track(Rate, 1.6f);
        var noise = new Noise(89);
        for (int i = 0; i < 4; i++) Knock(t, i * 0.17f, noise, 0.7f + 0.1f * (i % 2));
        float[] chime = [72, 76, 79, 84];
        for (int i = 0; i < chime.Length; i++) t.Add(0.72f + i * 0.08f, 0.85f, Bell(Note(chime[i])), 0.45f);
        t.Finish(0.8f, 0.05f);
        return t;
    }

    /// <summary>The raid is won: a short brass fanfare.</summary>
    public static Track Win()
    {
        var t = new Track(Rate, 2.6f);
        (float at, float note, float length)[] line = [(0, 67, 0.14f), (0.16f, 67, 0.14f), (0.32f, 67, 0.14f), (0.48f, 72, 0.5f), (1.0f, 76, 0.22f), (1.24f, 79, 1.2f)];
        foreach (var (at, note, length) in line) t.Add(at, length + 0.3f, Brass(Note(note), length), 0.6f);
        foreach (var note in new float[] { 60, 64, 67 }) t.Add(1.24f, 1.5f, Brass(Note(note), 1.2f), 0.3f);
        var noise = new Noise(97);
        t.Add(1.24f, 0.6f, s => noise.Next() * Decay(s, 0.15f) * 0.15f);
        t.Finish(0.8f, 0.2f);
        return t;
    }

    /// <summary>A knight enters the field: a thump and the clink of armour.</summary>
    public static Track Deploy()
    {
        var t = new Track(Rate, 0.5f);
        t.Add(0, 0.2f, Sweep(s => 120f * MathF.Exp(-s * 10f) + 50f, Rate), 0.9f);
        MultiplyEnvelope(t, s => s < 0.2f ? Decay(s, 0.06f) : 1f);
        var noise = new Noise(101);
        for (int i = 0; i < 4; i++) t.Add(0.03f + i * 0.055f + noise.Unit() * 0.02f, 0.25f, Coin(3000f + noise.Unit() * 1800f), 0.25f);
        t.Finish(0.75f);
        return t;
    }

    /// <summary>A knight's blow on a building: a dull impact with a little clink.</summary>
    public static Track Hit()
    {
        var t = new Track(Rate, 0.35f);
        var noise = new Noise(103);
        AddNoiseBurst(t, 0, 0.08f, noise, 700f, 0.8f, 1f);
        t.Add(0, 0.25f, Sweep(s => 140f * MathF.Exp(-s * 12f) + 70f, Rate), 0.8f);
        MultiplyEnvelope(t, s => s < 0.25f ? Decay(s, 0.06f) : 0f);
        AddRing(t, 0.004f, [2400f, 3700f], [0.6f, 0.35f], 0.06f, 0.3f);
        t.Finish(0.8f);
        return t;
    }

    /// <summary>A raid building falls: timber cracks and stone tumbles.</summary>
    public static Track BuildingDestroyed()
    {
        var t = new Track(Rate, 1.8f);
        var noise = new Noise(107);
        var rumble = noise.White((int)(Rate * 1.8f));
        var low = Biquad.LowPass(Rate, 420f);
        for (int i = 0; i < rumble.Length; i++)
        {
            float s = i / (float)Rate;
            rumble[i] = low.Process(rumble[i]) * Decay(s, 0.55f, 0.02f) * 1.6f;
        }
        t.Add(0, rumble);
        for (int i = 0; i < 16; i++)
        {
            float at = 0.02f + MathF.Pow(noise.Unit(), 1.6f) * 1.2f;
            AddNoiseBurst(t, at, 0.03f + noise.Unit() * 0.04f, noise, 900f + noise.Unit() * 2200f, 1.5f, 0.3f + noise.Unit() * 0.4f);
        }
        t.Finish(0.85f, 0.15f);
        return t;
    }

    /// <summary>The explosion over a fallen building: a deep boom.</summary>
    public static Track Explode()
    {
        var t = new Track(Rate, 2.0f);
        var noise = new Noise(109);
        var burst = noise.White((int)(Rate * 2.0f));
        var low = Biquad.LowPass(Rate, 900f);
        var lower = Biquad.LowPass(Rate, 700f);
        for (int i = 0; i < burst.Length; i++)
        {
            float s = i / (float)Rate;
            burst[i] = lower.Process(low.Process(burst[i])) * Decay(s, 0.35f, 0.004f) * 2.2f;
        }
        t.Add(0, burst);
        var sub = Sweep(s => 75f * MathF.Exp(-s * 2.5f) + 28f, Rate);
        t.Add(0, 1.4f, s => sub(s) * Decay(s, 0.4f, 0.003f), 0.9f);
        t.Add(0, 0.05f, s => noise.Next() * Decay(s, 0.01f, 0.002f), 0.5f);
        // Gentle saturation keeps the boom's body loud without clipping.
        for (int i = 0; i < t.Samples.Length; i++) t.Samples[i] = MathF.Tanh(t.Samples[i] * 1.5f);
        t.Finish(0.9f, 0.3f);
        return t;
    }

    // ---- pieces -----------------------------------------------------------------------------------

    private static Func<float, float> Pop(float frequency, float tau)
    {
        var sweep = Sweep(s => frequency * (0.7f + 0.3f * MathF.Min(s / 0.02f, 1f)), Rate);
        return s => sweep(s) * Decay(s, tau, 0.002f);
    }

    private static Track Click(float frequency, uint seed)
    {
        var t = new Track(Rate, 0.09f);
        t.Add(0, 0.06f, s => MathF.Sin(Tau * frequency * s) * Decay(s, 0.008f, 0.0005f), 0.7f);
        t.Add(0.028f, 0.05f, s => MathF.Sin(Tau * frequency * 1.35f * s) * Decay(s, 0.007f, 0.0005f), 0.45f);
        AddNoiseBurst(t, 0, 0.006f, new Noise(seed), 4500f, 1.5f, 0.4f);
        t.Finish(0.6f);
        return t;
    }

    /// <summary>A struck coin: inharmonic partials of a small metal disc, decaying at different rates.</summary>
    private static Func<float, float> Coin(float f) => s =>
        (MathF.Sin(Tau * f * s) * Decay(s, 0.12f, 0.0005f)
         + 0.6f * MathF.Sin(Tau * f * 1.593f * s) * Decay(s, 0.07f, 0.0005f)
         + 0.4f * MathF.Sin(Tau * f * 2.135f * s) * Decay(s, 0.045f, 0.0005f)) * 0.5f;

    private static Func<float, float> Bell(float f) => s =>
        (MathF.Sin(Tau * f * s) + 0.5f * MathF.Sin(Tau * f * 2.01f * s) * MathF.Exp(-s * 6f) + 0.25f * MathF.Sin(Tau * f * 3.02f * s) * MathF.Exp(-s * 10f))
        * Decay(s, 0.3f, 0.002f) * 0.5f;

    private static Func<float, float> Brass(float f, float length)
    {
        double phase = 0;
        var filter = Biquad.LowPass(Rate, 2600f, 0.9f);
        return s =>
        {
            float vibrato = 1f + 0.004f * MathF.Sin(Tau * 5.5f * s) * MathF.Min(1f, s / 0.3f);
            phase += f * vibrato / Rate;
            float level = Envelope(s, 0.03f, length, 0.25f);
            // Brighter while loud, as a horn is.
            int harmonics = 3 + (int)(level * 9);
            return filter.Process(Saw((float)(phase - Math.Floor(phase)), harmonics)) * level;
        };
    }

    /// <summary>A voice sliding from "ee" to "ah": a pulse train through three moving formants.</summary>
    private static float[] Voice(float pitch, Noise noise, float length)
    {
        var output = new float[(int)(Rate * length)];
        double phase = 0;
        var formants = new FormantBank();
        for (int i = 0; i < output.Length; i++)
        {
            float s = i / (float)Rate, u = s / length;
            // "Yeah": the pitch lifts into the vowel, then falls away.
            float contour = 1f + 0.35f * MathF.Sin(MathF.PI * MathF.Min(u * 1.4f, 1f)) - 0.25f * u * u;
            phase += pitch * contour * (1f + 0.012f * MathF.Sin(Tau * 6f * s)) / Rate;
            float source = Saw((float)(phase - Math.Floor(phase)), 24) + noise.Next() * 0.08f;
            float vowel = Math.Clamp((u - 0.08f) / 0.3f, 0f, 1f);
            output[i] = formants.Process(source, vowel);
        }
        // The resonances make the closed "ee" louder than the open "ah"; level the voice out, then give
        // it the cheer's own swell: a softer "y", the loudest "ah", a falling end.
        var level = new float[output.Length];
        float follower = 1e-4f, smoothing = 1f - MathF.Exp(-1f / (0.015f * Rate));
        for (int i = 0; i < output.Length; i++)
        {
            follower += (MathF.Abs(output[i]) - follower) * smoothing;
            level[i] = follower;
        }
        float steady = level.Max();
        for (int i = 0; i < output.Length; i++)
        {
            float u = i / (float)output.Length;
            float swell = u < 0.3f ? 0.35f + 0.65f * MathF.Sin(MathF.PI / 2 * u / 0.3f) : u < 0.6f ? 1f : MathF.Cos(MathF.PI / 2 * (u - 0.6f) / 0.4f);
            output[i] *= swell / MathF.Max(level[i], steady * 0.05f) * steady * Envelope(u * length, 0.02f, length, 1f);
        }
        return output;
    }

    /// <summary>Three band passes moving between the formants of "ee" and "ah".</summary>
    private sealed class FormantBank
    {
        private readonly float[] _state = new float[12];

        public float Process(float x, float vowel)
        {
            float[] from = [300f, 2250f, 3000f], to = [760f, 1250f, 2650f], gain = [1f, 0.55f, 0.3f];
            float y = 0;
            for (int k = 0; k < 3; k++)
            {
                float centre = from[k] + (to[k] - from[k]) * vowel;
                y += Resonate(k, x, centre, 80f + 40f * k) * gain[k];
            }
            return y;
        }

        // A resonator whose centre may move every sample (a two-pole filter with direct coefficients).
        private float Resonate(int k, float x, float centre, float bandwidth)
        {
            float r = MathF.Exp(-MathF.PI * bandwidth / Rate);
            float c = 2 * r * MathF.Cos(Tau * centre / Rate);
            float y = (1 - r) * x + c * _state[k * 2] - r * r * _state[k * 2 + 1];
            _state[k * 2 + 1] = _state[k * 2];
            _state[k * 2] = y;
            return y;
        }
    }

    private static float[] PluckedString(float frequency, float seconds, float damping, Noise noise, float bendTo)
    {
        var output = new float[(int)(Rate * seconds)];
        int maxDelay = (int)(Rate / Math.Min(frequency, bendTo)) + 2;
        var line = new float[maxDelay];
        for (int i = 0; i < line.Length; i++) line[i] = noise.Next();
        // A softened excitation: a finger-plucked string, not a click.
        for (int pass = 0; pass < 3; pass++)
            for (int i = 1; i < line.Length; i++) line[i] = 0.5f * (line[i] + line[i - 1]);
        float position = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float s = i / (float)Rate;
            float f = bendTo + (frequency - bendTo) * MathF.Exp(-s * 14f);
            float delay = Rate / f;
            // Read behind the write point by the current delay, with linear interpolation.
            float read = position - delay;
            while (read < 0) read += line.Length;
            int a = (int)read % line.Length, b = (a + 1) % line.Length;
            float frac = read - MathF.Floor(read);
            float prev = line[(a - 1 + line.Length) % line.Length];
            float value = line[a] + (line[b] - line[a]) * frac;
            float next = damping * 0.5f * (value + prev);
            int write = (int)position % line.Length;
            line[write] = next;
            output[i] = value * Decay(s, 0.16f, 0.001f);
            position += 1;
            if (position >= line.Length) position -= line.Length;
        }
        return output;
    }

    private static void Knock(Track t, float at, Noise noise, float gain)
    {
        t.Add(at, 0.14f, s => (MathF.Sin(Tau * 185f * s) * 0.9f + MathF.Sin(Tau * 410f * s) * 0.4f) * Decay(s, 0.035f, 0.001f), gain);
        AddNoiseBurst(t, at, 0.04f, noise, 1500f, 1.1f, gain * 0.9f);
    }

    private static void AddRing(Track t, float at, float[] partials, float[] gains, float tau, float gain)
    {
        t.Add(at, tau * 5f, s =>
        {
            float v = 0;
            for (int k = 0; k < partials.Length; k++) v += MathF.Sin(Tau * partials[k] * s) * gains[k] * Decay(s, tau / (1 + k * 0.35f), 0.0005f);
            return v * 0.4f;
        }, gain);
    }

    private static void AddNoiseBurst(Track t, float at, float length, Noise noise, float centre, float q, float gain)
    {
        var burst = noise.White((int)(t.Rate * length));
        var band = Biquad.BandPass(t.Rate, centre, q);
        for (int i = 0; i < burst.Length; i++) burst[i] = band.Process(burst[i]) * Decay(i / (float)t.Rate, length / 4f, 0.0005f);
        t.Add(at, burst, gain);
    }

    private static void MultiplyEnvelope(Track t, Func<float, float> envelope)
    {
        for (int i = 0; i < t.Samples.Length; i++) t.Samples[i] *= envelope(i / (float)t.Rate);
    }
}
