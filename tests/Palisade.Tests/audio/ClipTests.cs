using Palisade.Audio;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Tests.Audio;

/// <summary>The shipped sound clips: every one the game names reads through the engine's WAV reader and sounds.</summary>
public class ClipTests
{
    private static string PathOf(string relative) => Path.Combine(ContentStore.DefaultRoot, relative);

    public static TheoryData<string, float, float> Clips()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var name in SoundManager.ClipNames)
            data.Add($"sounds/{name}.wav", name == "BGM" ? 90f : 0.05f, name == "BGM" ? 120f : 1.5f);
        foreach (var name in CampaignClips.All)
            data.Add(CampaignClips.PathOf(name), 0.05f, 3f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipReadsWithItsLengthAndIsNeitherSilentNorClipped(string relative, float minSeconds, float maxSeconds)
    {
        var clip = AudioClip.FromWav(Path.GetFileNameWithoutExtension(relative), File.ReadAllBytes(PathOf(relative)));
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32000);
    }

    [Fact]
    public void BackgroundMusicLoopsWithoutASeam()
    {
        var clip = AudioClip.FromWav("BGM", File.ReadAllBytes(PathOf("sounds/BGM.wav")));
        var s = clip.Samples;
        double meanStep = 0;
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        // Going from the last sample back to the first is no bigger a step than the music takes anyway.
        Assert.True(Math.Abs(s[^1] - s[0]) <= 3 * meanStep, $"seam {Math.Abs(s[^1] - s[0])} against a mean step of {meanStep:F0}");
    }
}
