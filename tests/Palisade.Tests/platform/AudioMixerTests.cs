using Palisade.Platform;

namespace Palisade.Tests.Platform;

/// <summary>The sound layer's guards against a pile-up: a cap on copies of one clip and a limiter on the mix.</summary>
public class AudioMixerTests
{
    private static AudioClip Clip(string name, float seconds) => new(name, 22050, 1, new short[(int)(22050 * seconds)]);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(10, 3)]
    public void Copies_of_one_clip_started_together_sound_at_most_three_at_once(int started, int sounding)
    {
        using var w = new TestWorld();
        var speaker = new GameObject("speaker").AddComponent<AudioSource>();
        var bow = Clip("Bow", 0.5f);
        for (int i = 0; i < started; i++) speaker.PlayOneShot(bow);

        Assert.Equal(sounding, w.World.Audio.SoundingCopies(bow));
        // Every start is still heard of: the cap silences voices, it does not forget requests.
        Assert.Equal(started, w.Host.Sounds.Count(s => s.Clip == "Bow"));
    }

    [Fact]
    public void The_newest_copy_sounds_and_the_oldest_is_silenced()
    {
        using var w = new TestWorld();
        var bow = Clip("Bow", 0.5f);
        var sources = Enumerable.Range(0, 4).Select(i =>
        {
            var s = new GameObject("archer" + i).AddComponent<AudioSource>();
            s.clip = bow;
            return s;
        }).ToList();
        foreach (var s in sources) s.Play();

        Assert.Equal([false, true, true, true], sources.Select(s => s.isPlaying));
    }

    [Fact]
    public void Other_clips_music_and_finished_copies_do_not_count_against_the_cap()
    {
        using var w = new TestWorld();
        var speaker = new GameObject("speaker").AddComponent<AudioSource>();
        var bow = Clip("Bow", 0.5f);
        var sword = Clip("Sword", 0.5f);
        for (int i = 0; i < 3; i++) speaker.PlayOneShot(bow);
        for (int i = 0; i < 3; i++) speaker.PlayOneShot(sword);
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.clip = Clip("BGM", 0.5f);
        music.loop = true;
        music.Play();
        Assert.Equal(3, w.World.Audio.SoundingCopies(bow));
        Assert.Equal(3, w.World.Audio.SoundingCopies(sword));

        w.Host.RunSeconds(0.6f);
        speaker.PlayOneShot(bow);
        Assert.Equal(1, w.World.Audio.SoundingCopies(bow));
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void The_limiter_keeps_a_loud_mix_under_its_ceiling_and_lets_a_quiet_one_through()
    {
        var limiter = new MixLimiter(samplesPerSecond: 1000, releaseSeconds: 0.01f);
        // Half a second of a quiet tone, then twenty loud samples at 1.88 times full scale, then quiet again.
        var samples = new float[600];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.4f * MathF.Sin(i * 0.3f);
        for (int i = 500; i < 520; i++) samples[i] = i % 2 == 0 ? 1.88f : -1.88f;
        var before = (float[])samples.Clone();

        limiter.Process(samples);

        Assert.Equal(before[..500], samples[..500]);
        Assert.All(samples, s => Assert.InRange(s, -0.95f, 0.95f));
        Assert.Equal(0.95f, samples[500], 4);
        // Let go again: fifty samples after the burst the tone is back at its own level.
        Assert.Equal(before[590], samples[590], 3);
    }
}
