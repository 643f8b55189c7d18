/*
 * Runs a whole village without a screen and counts the audio sources that the sound manager holds
 * as simulated time passes. Most tests start from Village, which swaps in silent clips of known
 * length, so that the moment a source should vanish can be worked out. The last test makes its own
 * host instead, because it checks the clips the village really loads.
 */
using Palisade.Audio;
using Palisade.Platform;
using Palisade.Tests.Village;

namespace Palisade.Tests.Audio;

/// <summary>The village's sound sources: one per playback, gone when played or stopped.</summary>
public class SoundManagerTests
{
    // Half a second of silence at 1 kHz.
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, 1000, 1, new short[(int)(1000 * seconds)]);

    /// <summary>
    /// The host comes first, as the manager is then taken from its static instance. The music lasts
    /// 2 s and the tap 0.5 s, and the tests' waiting times depend on both. The caller must dispose
    /// the village.
    /// </summary>
    private static (VillageHost village, SoundManager sound) Village()
    {
        var village = new VillageHost();
        var sound = SoundManager.instance;
        sound.BGM = Clip("BGM", 2f);
        sound.TapOnItem = Clip("TapOnItem");
        return (village, sound);
    }

    private static List<AudioSource> Sources(SoundManager sound) => sound.GetSources();

    [Fact]
    public void EnteringTheNormalModeTwiceLeavesOneMusicSource()
    {
        var (village, sound) = Village();
        using var _ = village;

        village.Scene.EnterNormalMode();
        village.Host.RunSeconds(1f);
        village.Scene.EnterNormalMode();
        village.Host.RunSeconds(1f);

        var music = Assert.Single(Sources(sound));
        Assert.Same(sound.BGM, music.clip);
        Assert.True(music.loop);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void EveryPlaybackHasASourceOfItsOwnUntilItsClipHasPlayed()
    {
        var (village, sound) = Village();
        using var _ = village;
        // The village starts with its music playing, which would otherwise be counted among the
        // sources below.
        sound.StopAllSounds();
        village.Host.Step(1);

        // The taps start at 0, 0.1 and 0.2 s and last 0.5 s each. At 0.3 s three sources are
        // alive, at 0.55 s the first has ended, and at 0.85 s the last, which ended at 0.7 s, is
        // gone too.
        for (int i = 0; i < 3; i++)
        {
            sound.PlaySound(sound.TapOnItem, false);
            village.Host.RunSeconds(0.1f);
        }

        Assert.Equal(3, Sources(sound).Count);
        Assert.All(Sources(sound), s => Assert.False(s.loop));
        Assert.Equal(3, village.Host.Sounds.Count(s => s.Clip == "TapOnItem"));
        village.Host.RunSeconds(0.25f);
        Assert.Equal(2, Sources(sound).Count);
        village.Host.RunSeconds(0.3f);
        Assert.Empty(Sources(sound));
        Assert.Empty(sound.AudioListener.transform.Children);
    }

    [Fact]
    public void StoppingRemovesEverySourceMusicIncluded()
    {
        var (village, sound) = Village();
        using var _ = village;
        sound.PlaySound(sound.BGM, true);
        sound.PlaySound(sound.TapOnItem, false);
        sound.PlaySound(sound.TapOnItem, false);

        sound.StopAllSounds();

        // No frame has run since the stop, so the sources must be gone from the list at once.
        Assert.Empty(Sources(sound));
        // The pending one-shot removals later find nothing to do.
        village.Host.RunSeconds(1f);
        Assert.Empty(sound.AudioListener.transform.Children);
        Assert.DoesNotContain(village.Errors, e => e.Contains(nameof(SoundManager)));
    }

    [Fact]
    public void AMissingClipPlaysNothing()
    {
        var (village, sound) = Village();
        using var _ = village;
        sound.StopAllSounds();
        village.Host.Step(1);
        // Sounds from the village's start may already be recorded, so the test compares with this
        // count instead of expecting none.
        int played = village.Host.Sounds.Count;

        sound.PlaySound(null, false);
        sound.PlaySound(null, true);

        Assert.Empty(Sources(sound));
        Assert.Equal(played, village.Host.Sounds.Count);
    }

    [Fact]
    public void TheVillageLoadsEveryClipAndStartsWithItsMusic()
    {
        using var village = new VillageHost();
        var sound = SoundManager.instance;

        // The order counts: the names are compared with SoundManager.ClipNames position by
        // position.
        var clips = new[] { sound.BGM, sound.Tap1, sound.Tap2, sound.TapOnItem, sound.Collect, sound.Yeah, sound.Sword, sound.Bow };
        Assert.All(clips, clip => Assert.True(clip is { length: > 0f }));
        Assert.Equal(SoundManager.ClipNames, clips.Select(c => c!.name));
        // The two clips no event plays are not shipped, and their absence costs no log line.
        Assert.Null(sound.Builder);
        Assert.Null(sound.Button);
        Assert.DoesNotContain(village.Host.Log, l => l.Text.Contains("Builder.wav") || l.Text.Contains("Button.wav"));
        var music = Assert.Single(Sources(sound));
        Assert.Same(sound.BGM, music.clip);
        Assert.Contains(village.Host.Sounds, s => s.Clip == "BGM" && s.Loop);
    }
}
