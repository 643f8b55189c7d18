using static Palisade.ContentTool.Sounds.Synth;

namespace Palisade.ContentTool.Sounds;

/// <summary>
/// The village's background tune at 120 beats a minute, 48 bars (96 s): a bright theme in C major with
/// mallets, a whistle lead, a plucked bass and light drums; a calmer middle in A minor under a pad;
/// then the theme again, fuller. Notes that ring past the last bar come back in at the first, so the
/// clip loops without a seam.
/// </summary>
public static class Tune
{
    public const int Rate = 44100;
    private const float Beat = 0.5f;
    private const int BeatsPerBar = 4;

    /// <summary>How a section is played: the theme is busy, the middle calm.</summary>
    private sealed record Section((int root, int[] notes)[] Chords, (int note, float beats)[][] Melody, bool Calm, bool Pad);

    // One chord per bar: root (MIDI) and the chord's notes above it.
    private static readonly (int root, int[] notes)[] ThemeChords =
    [
        (48, [60, 64, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [55, 59, 62]),
        (48, [60, 64, 67]), (40, [59, 64, 67]), (41, [57, 60, 65]), (43, [55, 59, 62]),
        (45, [57, 60, 64]), (41, [57, 60, 65]), (48, [60, 64, 67]), (43, [55, 59, 62]),
        (41, [57, 60, 65]), (43, [55, 59, 62]), (48, [60, 64, 67]), (43, [55, 59, 65]),
    ];

    // The lead, bar by bar: (note, beats); 0 is a rest.
    private static readonly (int note, float beats)[][] ThemeMelody =
    [
        [(76, 1), (79, 1), (76, 0.5f), (74, 0.5f), (72, 1)],
        [(69, 1), (72, 1), (76, 1.5f), (74, 0.5f)],
        [(72, 1), (69, 0.5f), (72, 0.5f), (77, 1), (76, 1)],
        [(74, 1.5f), (71, 0.5f), (67, 2)],
        [(76, 0.5f), (77, 0.5f), (79, 1), (84, 1), (79, 1)],
        [(71, 1), (76, 1), (79, 1), (76, 1)],
        [(81, 1), (79, 0.5f), (77, 0.5f), (76, 1), (74, 0.5f), (72, 0.5f)],
        [(74, 3), (71, 1)],
        [(72, 0.5f), (76, 0.5f), (81, 1), (79, 1), (76, 1)],
        [(77, 1), (81, 1), (84, 1), (81, 1)],
        [(79, 1.5f), (76, 0.5f), (72, 1), (76, 1)],
        [(74, 1), (79, 1), (71, 1), (74, 1)],
        [(81, 1), (79, 1), (77, 1), (81, 1)],
        [(83, 1), (81, 0.5f), (79, 0.5f), (74, 2)],
        [(76, 1), (79, 1), (84, 1.5f), (83, 0.5f)],
        [(81, 0.5f), (79, 0.5f), (77, 0.5f), (76, 0.5f), (74, 2)],
    ];

    private static readonly (int root, int[] notes)[] MiddleChords =
    [
        (45, [57, 60, 64]), (41, [57, 60, 65]), (48, [55, 60, 64]), (43, [55, 59, 62]),
        (38, [57, 62, 65]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [55, 59, 62]),
        (45, [57, 60, 64]), (41, [57, 60, 65]), (48, [55, 60, 64]), (43, [55, 59, 62]),
        (38, [57, 62, 65]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [55, 59, 65]),
    ];

    private static readonly (int note, float beats)[][] MiddleMelody =
    [
        [(72, 2), (71, 1), (69, 1)],
        [(69, 3), (72, 1)],
        [(67, 2), (64, 1), (67, 1)],
        [(71, 4)],
        [(69, 1.5f), (65, 0.5f), (69, 1), (74, 1)],
        [(72, 3), (76, 1)],
        [(77, 2), (76, 1), (72, 1)],
        [(74, 4)],
        [(76, 2), (74, 1), (72, 1)],
        [(72, 3), (77, 1)],
        [(76, 2), (72, 1), (76, 1)],
        [(74, 4)],
        [(77, 1.5f), (74, 0.5f), (72, 1), (69, 1)],
        [(72, 2), (76, 2)],
        [(77, 1), (76, 1), (74, 1), (72, 1)],
        [(71, 2), (74, 1), (79, 1)],
    ];

    private static readonly Section[] Sections =
    [
        new(ThemeChords, ThemeMelody, Calm: false, Pad: false),
        new(MiddleChords, MiddleMelody, Calm: true, Pad: true),
        new(ThemeChords, ThemeMelody, Calm: false, Pad: true),
    ];

    private static int Bars => Sections.Sum(s => s.Chords.Length);

    public static float Length => Bars * BeatsPerBar * Beat;

    public static Track Make()
    {
        var track = new Track(Rate, Length, wraps: true);
        var noise = new Noise(2024);
        int bar = 0;
        foreach (var section in Sections)
            for (int i = 0; i < section.Chords.Length; i++, bar++)
                PlayBar(track, noise, bar * BeatsPerBar * Beat, section, i);
        Echo(track, 0.375f, 0.22f);
        track.Finish(0.55f);
        return track;
    }

    private static void PlayBar(Track track, Noise noise, float barStart, Section section, int index)
    {
        var (root, notes) = section.Chords[index];
        // Bass: root on one and three, the octave leading into the next bar (the calm middle holds the root).
        track.Add(barStart, 0.9f, Bass(Note(root)), 0.42f);
        track.Add(barStart + 2 * Beat, 0.9f, Bass(Note(root)), section.Calm ? 0.3f : 0.36f);
        if (!section.Calm) track.Add(barStart + 3.5f * Beat, 0.45f, Bass(Note(root + 12)), 0.22f);
        // Mallets: the chord broken in eighths, or in quarters in the middle.
        int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
        int steps = section.Calm ? 4 : 8;
        for (int i = 0; i < steps; i++)
            track.Add(barStart + i * BeatsPerBar * Beat / steps, 0.7f, Mallet(Note(notes[order[i]])), i % 2 == 0 ? 0.16f : 0.11f);
        if (section.Pad)
            foreach (var note in notes) track.Add(barStart, BeatsPerBar * Beat + 0.5f, Pad(Note(note), BeatsPerBar * Beat), section.Calm ? 0.1f : 0.07f);
        // Lead: the middle's is softer and lower in the mix, under the pad.
        float at = barStart;
        foreach (var (note, beats) in section.Melody[index])
        {
            if (note > 0) track.Add(at, beats * Beat + 0.35f, Whistle(Note(note), beats * Beat * 0.92f), section.Calm ? 0.24f : 0.3f);
            at += beats * Beat;
        }
        // Drums: kick on one and three, a soft snap on two and four, a shaker in eighths; the middle keeps
        // only the kick on one and the shaker on the beat.
        for (int beat = 0; beat < BeatsPerBar; beat++)
        {
            float t = barStart + beat * Beat;
            if (beat == 0 || (beat == 2 && !section.Calm)) track.Add(t, 0.25f, Kick(), 0.42f);
            else if (beat % 2 == 1 && !section.Calm) track.Add(t, Snap(noise), 0.12f);
            track.Add(t, Shaker(noise, accent: true), 0.05f);
            if (!section.Calm) track.Add(t + Beat / 2, Shaker(noise, accent: false), 0.035f);
        }
    }

    private static Func<float, float> Bass(float f)
    {
        var low = Biquad.LowPass(Rate, 700f);
        return s => low.Process(Triangle(f * s) * 0.8f + MathF.Sin(Tau * f * s) * 0.6f) * Decay(s, 0.28f, 0.006f);
    }

    private static Func<float, float> Mallet(float f) => s =>
        (MathF.Sin(Tau * f * s) + 0.35f * MathF.Sin(Tau * f * 4f * s) * MathF.Exp(-s * 30f)) * Decay(s, 0.18f, 0.002f);

    private static Func<float, float> Whistle(float f, float length)
    {
        double phase = 0;
        return s =>
        {
            float vibrato = 1f + 0.006f * MathF.Sin(Tau * 5.2f * s) * MathF.Min(1f, s / 0.25f);
            phase += f * vibrato / Rate;
            float p = (float)(phase - Math.Floor(phase));
            float level = Envelope(s, 0.02f, length, 0.3f) * (0.75f + 0.25f * MathF.Exp(-s * 4f));
            return (MathF.Sin(Tau * p) + 0.18f * MathF.Sin(Tau * 2 * p) + 0.06f * MathF.Sin(Tau * 3 * p)) * level;
        };
    }

    private static Func<float, float> Pad(float f, float length) => s =>
        (MathF.Sin(Tau * f * s) + 0.3f * MathF.Sin(Tau * f * 2.003f * s) + 0.2f * MathF.Sin(Tau * f * 0.998f * s)) * Envelope(s, 0.35f, length, 0.5f);

    private static Func<float, float> Kick()
    {
        var sweep = Sweep(s => 50f + 110f * MathF.Exp(-s * 35f), Rate);
        return s => sweep(s) * Decay(s, 0.07f, 0.002f);
    }

    private static float[] Snap(Noise noise)
    {
        var b = noise.White((int)(Rate * 0.12f));
        var band = Biquad.BandPass(Rate, 1800f, 0.8f);
        for (int i = 0; i < b.Length; i++) b[i] = band.Process(b[i]) * Decay(i / (float)Rate, 0.03f, 0.001f);
        return b;
    }

    private static float[] Shaker(Noise noise, bool accent)
    {
        var b = noise.White((int)(Rate * 0.06f));
        var high = Biquad.HighPass(Rate, 6000f);
        for (int i = 0; i < b.Length; i++) b[i] = high.Process(b[i]) * Decay(i / (float)Rate, accent ? 0.02f : 0.012f, 0.004f);
        return b;
    }

    /// <summary>A circular echo: each repeat is taken from earlier in the loop, so the start hears the end's echo too.</summary>
    private static void Echo(Track track, float delay, float feedback)
    {
        var dry = (float[])track.Samples.Clone();
        int n = dry.Length, d = (int)(delay * Rate);
        var soft = Biquad.LowPass(Rate, 3000f);
        float gain = feedback;
        for (int repeat = 1; repeat <= 3; repeat++, gain *= feedback)
            for (int i = 0; i < n; i++)
                track.Samples[i] += dry[((i - repeat * d) % n + n) % n] * gain;
        // Soften the top a little so the echoes sit behind the lead; the filter is first run over the
        // loop's last tenth of a second so that its start continues from its end.
        for (int i = n - Rate / 10; i < n; i++) soft.Process(track.Samples[i]);
        for (int i = 0; i < n; i++) track.Samples[i] = soft.Process(track.Samples[i]);
    }
}
