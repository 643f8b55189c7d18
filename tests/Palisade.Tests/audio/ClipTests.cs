/*
 * Checks the shipped clips and the WAV reader from two sides. The first tests read real files
 * under the content root and judge their length, format, loudness and loop point. The later ones
 * build tiny WAV files with Wav, taking bytes and expected samples from Formats, and pass them to
 * the reader as an array or through a temporary file. The file route has tests of its own because
 * such a clip reads its samples on first use, so it can let them go, read them again or find its
 * file gone.
 */
using Palisade.Audio;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Tests.Audio;

/// <summary>The shipped sound clips: every one the game names reads through the engine's WAV reader and sounds.</summary>
public class ClipTests
{
    private static string PathOf(string relative) => Path.Combine(ContentStore.DefaultRoot, relative);

    /// <summary>
    /// One row per clip, with the shortest and longest length allowed in seconds. The music must
    /// last 90 to 120 s, the other game sounds 0.05 to 1.5 s and the campaign clips 0.05 to 3 s.
    /// The names come from the game's own lists, so a newly listed clip is tested without a change
    /// here.
    /// </summary>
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
        // The cast to int matters: Math.Abs on a short throws for -32768, which a clipped
        // recording may well contain. The range below then demands a peak of at least about a
        // quarter of full scale (32767) and a little headroom at the top.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32000);
    }

    [Fact]
    public void BackgroundMusicLoopsWithoutASeam()
    {
        var clip = AudioClip.FromWav("BGM", File.ReadAllBytes(PathOf("sounds/BGM.wav")));
        var s = clip.Samples;
        double meanStep = 0;
        // Subtracting two shorts gives an int, so even a step from -32768 to 32767 does not
        // overflow. A clip of n samples has n - 1 steps, hence the divisor.
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        // Going from the last sample back to the first is no bigger a step than the music takes anyway.
        Assert.True(Math.Abs(s[^1] - s[0]) <= 3 * meanStep, $"seam {Math.Abs(s[^1] - s[0])} against a mean step of {meanStep:F0}");
    }

    // A WAV file of the given format with one chunk of another kind (odd-sized, so padded) before the data.
    private static byte[] Wav(short bits, byte[] samples, int dataSize = -1, int rate = 8000)
    {
        // A negative dataSize writes the true length of the samples; any other value goes into the
        // header as it is, so a file can promise more data than it holds. The RIFF size stays 0,
        // so a reader that trusted it would fail these tests.
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // Format 1 is plain PCM, with one channel. The byte rate and frame size follow from the
        // bits: 16 bits at 8000 Hz give 16000 bytes a second and 2 bytes a frame.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * bits / 8); w.Write((short)(bits / 8)); w.Write(bits);
        w.Write("LIST"u8); w.Write(3); w.Write("abc"u8); w.Write((byte)0);
        w.Write("data"u8); w.Write(dataSize < 0 ? samples.Length : dataSize); w.Write(samples);
        return stream.ToArray();
    }

    /// <summary>
    /// 16-bit samples are signed with the low byte first, so FF 7F is 0x7FFF, or 32767. 8-bit
    /// samples are unsigned around 128 and are widened by a shift: 0 becomes -128 &lt;&lt; 8 =
    /// -32768, and 255 becomes 127 &lt;&lt; 8 = 32512.
    /// </summary>
    public static TheoryData<short, byte[], short[]> Formats() => new()
    {
        { 16, [0x01, 0x00, 0xFF, 0x7F, 0x00, 0x80, 0xFE, 0xFF], [1, short.MaxValue, short.MinValue, -2] },
        { 16, [0x34, 0x12, 0x99], [0x1234] }, // an odd last byte is no sample
        { 8, [0, 128, 255, 129], [short.MinValue, 0, 127 << 8, 1 << 8] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void WavReaderGivesTheSamplesOfEachFormat(short bits, byte[] bytes, short[] expected)
    {
        var clip = AudioClip.FromWav("made", Wav(bits, bytes));
        Assert.Equal(expected, clip.Samples);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
    }

    [Fact]
    public void WavReaderRefusesWhatItCannotPlay()
    {
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("24-bit", Wav(24, [1, 2, 3])));
        // The header announces 40 bytes of data but only 4 follow.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("truncated", Wav(16, [1, 2, 3, 4], dataSize: 40)));
        // With no samples the last eight bytes are the data chunk's name and size, so cutting them
        // leaves a file that ends after the LIST chunk.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("no data", Wav(16, [])[..^8]));
        // The sound device resamples to its own rate; these came out as more frames than it can count, and it crashed.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("1 Hz", Wav(16, new byte[80000], rate: 1)));
        // At 1000 Hz and 8 bits a second takes 1000 bytes, so this file is one second over the
        // limit. The two lines after it show that the limits themselves are still accepted.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("too long", Wav(8, new byte[1000 * (AudioClip.MaxSeconds + 1)], rate: 1000)));
        Assert.Equal(AudioClip.MaxSeconds, AudioClip.FromWav("longest", Wav(8, new byte[1000 * AudioClip.MaxSeconds], rate: 1000)).length);
        Assert.Equal(AudioClip.MaxSampleRate, AudioClip.FromWav("fastest", Wav(16, new byte[8], rate: AudioClip.MaxSampleRate)).SampleRate);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void AClipFromAFileGivesTheSameSamplesBeforeAndAfterLettingThemGo(short bits, byte[] bytes, short[] expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "palisade-clip-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(path, Wav(bits, bytes));
        try
        {
            // The file must outlive both reads of Samples, since the one after ReleaseSamples may
            // go back to disk; that is why it is deleted only in the finally block.
            var clip = AudioClip.FromWavFile("made", path);
            Assert.Equal(expected.Length / 8000f, clip.length);
            Assert.Equal(expected, clip.Samples);
            clip.ReleaseSamples();
            Assert.Equal(expected, clip.Samples);
            Assert.Equal(expected.Length / 8000f, clip.length);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void AClipFromAFileIsCheckedWhenLoadedAndIsSilentIfTheFileGoesAway()
    {
        var path = Path.Combine(Path.GetTempPath(), "palisade-clip-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(path, Wav(24, [1, 2, 3]));
        // The bad format must be refused on loading, before anyone asks for a sample. The same
        // path is then overwritten with two good 16-bit samples, which gives the length of 2 /
        // 8000 s checked at the end.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWavFile("24-bit", path));
        File.WriteAllBytes(path, Wav(16, [1, 0, 2, 0]));
        var clip = AudioClip.FromWavFile("made", path);
        File.Delete(path);
        // Samples are read on first use: a file gone by then leaves the clip silent, its length as measured.
        Assert.Empty(clip.Samples);
        Assert.Equal(2 / 8000f, clip.length);
    }

    [Fact]
    public void SamplesMadeInMemoryAreKept()
    {
        // This clip has no file to read its samples from again, so releasing them must leave them
        // in place.
        var clip = new AudioClip("made", 8000, 1, [1, 2, 3]);
        clip.ReleaseSamples();
        Assert.Equal([1, 2, 3], clip.Samples);
    }
}
