/*
 * Makes the game's sound clips in memory, sets their loudness, and writes them as WAV files with a
 * Markdown page of measurements. Generate drives it: it checks the two tables against the names
 * the game asks for, runs each maker and normalises the result, then writes the clips and the
 * page. The page also holds a simulated battle, mixed from the finished bow and sword tracks.
 * Noise seeds are fixed here, so the battle figures change only when the clips or the engine's
 * mixing do.
 */
using System.Globalization;
using System.Text;
using Palisade.Audio;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.ContentTool.Sounds;

/// <summary>
/// Writes every synthesised clip, each brought to its kind's loudness: the village's to content/sounds,
/// the campaign's to content/sounds/campaign; and the table of what they measure to docs/sounds.md.
/// </summary>
public static class SoundContent
{
    /// <summary>The village clips by the names the sound manager loads.</summary>
    public static readonly IReadOnlyDictionary<string, (Func<Track> make, SoundKind kind)> Village = new Dictionary<string, (Func<Track>, SoundKind)>
    {
        // The tables hold methods, not tracks, so nothing is synthesised until Generate calls
        // them. The kind picks both the target and the way of measuring: Music is judged over the
        // whole loop.
        ["BGM"] = (Tune.Make, SoundKind.Music),
        ["Tap1"] = (Effects.Tap1, SoundKind.Click),
        ["Tap2"] = (Effects.Tap2, SoundKind.Click),
        ["TapOnItem"] = (Effects.TapOnItem, SoundKind.Click),
        ["Collect"] = (Effects.Collect, SoundKind.Effect),
        ["Yeah"] = (Effects.Yeah, SoundKind.Effect),
        ["Sword"] = (Effects.Sword, SoundKind.Effect),
        ["Bow"] = (Effects.Bow, SoundKind.Effect),
    };

    /// <summary>
    /// Keys come from CampaignClips, which also gives each clip's path. Generate looks only for
    /// names absent here; an extra entry is still made and written.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (Func<Track> make, SoundKind kind)> Campaign = new Dictionary<string, (Func<Track>, SoundKind)>
    {
        [CampaignClips.Popup] = (Effects.Popup, SoundKind.Click),
        [CampaignClips.ButtonPress] = (Effects.ButtonPress, SoundKind.Click),
        [CampaignClips.BuildingConstruction] = (Effects.BuildingConstruction, SoundKind.Effect),
        [CampaignClips.Win] = (Effects.Win, SoundKind.Effect),
        [CampaignClips.Deploy] = (Effects.Deploy, SoundKind.Effect),
        [CampaignClips.Hit] = (Effects.Hit, SoundKind.Effect),
        [CampaignClips.BuildingDestroyed] = (Effects.BuildingDestroyed, SoundKind.Effect),
        [CampaignClips.Explode] = (Effects.Explode, SoundKind.Effect),
    };

    public static void Generate(string contentRoot)
    {
        // Runs before any synthesis, so a name without a maker stops the run with no file touched.
        var missing = SoundManager.ClipNames.Where(n => !Village.ContainsKey(n)).Concat(CampaignClips.All.Where(n => !Campaign.ContainsKey(n))).ToList();
        if (missing.Count > 0) throw new InvalidOperationException("no sound for: " + string.Join(", ", missing));
        var made = new List<(string file, SoundKind kind, Track track)>();
        foreach (var (name, (make, kind)) in Village) made.Add(("sounds/" + name + ".wav", kind, Make(make, kind)));
        foreach (var (name, (make, kind)) in Campaign) made.Add((CampaignClips.PathOf(name).Replace('\\', '/'), kind, Make(make, kind)));
        // Writing starts only once all the clips exist, so a maker that throws leaves the old set
        // whole.
        foreach (var (file, _, track) in made) Wav.Write(Path.Combine(contentRoot, file), track);
        // The page goes beside the content folder: a root of work/content gives
        // work/docs/sounds.md. The docs folder must already exist, and the root must not end in a
        // separator, or its parent would come out as the content folder itself.
        var docs = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentRoot))!, "docs", "sounds.md");
        File.WriteAllText(docs, Report(made, made.Single(m => m.file == "sounds/Bow.wav").track, made.Single(m => m.file == "sounds/Sword.wav").track));
    }

    /// <summary>
    /// Normalise changes the samples in place, overriding the level the maker left: a clip
    /// measuring -21 LU against a target of -15 is first multiplied by about 2.
    /// </summary>
    private static Track Make(Func<Track> make, SoundKind kind)
    {
        var track = make();
        Loudness.Normalise(track, kind);
        return track;
    }

    private static string Report(List<(string file, SoundKind kind, Track track)> made, Track bow, Track sword)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine("# Sounds");
        text.AppendLine();
        text.AppendLine("Every clip the game plays, as the content tool makes it (`dotnet run --project tools/Palisade.ContentTool -- generate-sounds`");
        // These filter figures are plain text; change them together with Loudness.Weighted. The
        // targets below are read from the code.
        text.AppendLine("remakes the clips and this page). Loudness is weighted as the ear hears it (a high-pass at 60 Hz and a 4 dB lift");
        text.AppendLine("above 1.5 kHz) and given in loudness units: short clips over their loudest 400 ms, the music over its whole loop.");
        text.AppendLine(string.Create(c, $"Targets: effects {Loudness.TargetOf(SoundKind.Effect):0} LU, interface clicks {Loudness.TargetOf(SoundKind.Click):0} LU, music {Loudness.TargetOf(SoundKind.Music):0} LU; no sample above {20 * MathF.Log10(Loudness.PeakCeiling):0.0} dBFS."));
        text.AppendLine();
        text.AppendLine("| file | kind | length (s) | rate (Hz) | peak (dBFS) | loudness (LU) |");
        text.AppendLine("|---|---|---:|---:|---:|---:|");
        // Loudness is measured afresh, since Normalise gives up after four rounds and can end off
        // target.
        foreach (var (file, kind, track) in made)
            text.AppendLine(string.Create(c, $"| `{file}` | {kind.ToString().ToLowerInvariant()} | {track.Seconds:0.000} | {track.Rate} | {Loudness.PeakDecibels(track):0.0} | {Loudness.Measure(track, kind):0.0} |"));
        text.AppendLine();
        var (loose, capped, limited) = Volley(bow, sword);
        text.AppendLine(string.Create(c, $"A battle's worst case: ten archers and ten sword men striking once a second at random moments, five seconds of it."));
        text.AppendLine();
        text.AppendLine("| mix | peak (times full scale) | samples over full scale |");
        text.AppendLine("|---|---:|---:|");
        foreach (var (label, mix) in new[] { ("every copy sounding", loose), ($"at most {AudioMixer.CopiesPerClip} copies of a clip (the engine's mixer)", capped), ("and through the engine's limiter", limited) })
            text.AppendLine(string.Create(c, $"| {label} | {mix.Max(MathF.Abs):0.00} | {100.0 * mix.Count(s => MathF.Abs(s) > 1f) / mix.Length:0.00} % |"));
        // AppendLine uses the platform's line ending; one ending keeps the page identical on all
        // systems.
        return text.ToString().Replace("\r\n", "\n");
    }

    /// <summary>Mixes twenty troops' hits as the mixer would, without and with its copy cap, and the capped mix after the limiter.</summary>
    private static (float[] loose, float[] capped, float[] limited) Volley(Track bow, Track sword)
    {
        // The sword's samples are laid in unresampled, so both clips must share a rate.
        int rate = bow.Rate, length = rate * 5;
        var loose = new float[length];
        var capped = new float[length];
        var noise = new Noise(4242);
        foreach (var clip in new[] { bow, sword })
        {
            var starts = new List<int>();
            // Each troop gets a random offset below one second, then strikes every second: 0.3
            // gives 0.3, 1.3, 2.3, 3.3 and 4.3.
            for (int troop = 0; troop < 10; troop++)
                for (float at = noise.Unit(); at < 5f; at += 1f) starts.Add((int)(at * rate));
            // The cap below looks ahead by index, which means later in time only if the starts are
            // in order.
            starts.Sort();
            for (int k = 0; k < starts.Count; k++)
            {
                // A copy sounds until it ends or the copy that many starts later silences it.
                int end = Math.Min(length, starts[k] + clip.Samples.Length);
                // With a cap of 3, copy 0 would stop where copy 3 starts, unless it had already
                // ended.
                int silenced = k + AudioMixer.CopiesPerClip < starts.Count ? Math.Min(end, starts[k + AudioMixer.CopiesPerClip]) : end;
                for (int i = starts[k]; i < end; i++)
                {
                    loose[i] += clip.Samples[i - starts[k]];
                    if (i < silenced) capped[i] += clip.Samples[i - starts[k]];
                }
            }
        }
        // The limiter gets a copy, so the capped mix keeps its own row of figures.
        var limited = (float[])capped.Clone();
        new MixLimiter(rate).Process(limited);
        return (loose, capped, limited);
    }
}
