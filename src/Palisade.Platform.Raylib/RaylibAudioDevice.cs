using RL = Raylib_cs;

namespace Palisade.Platform.Raylib;

/// <summary>
/// Sound through Raylib's mixer. Each clip becomes one Raylib sound (its samples uploaded once, then let go);
/// each voice plays an alias of it, so the same clip can sound several times at once. Looping voices
/// that ran out are restarted by <see cref="Update"/>, which the host calls once a frame. Without a
/// sound device <see cref="IsAvailable"/> is false and the mixer plays nothing. The finished mix goes
/// through a <see cref="MixLimiter"/> on its way to the speakers.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public RL.Sound Sound;
        public bool Loop;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<(WeakReference<AudioClip> clip, RL.Sound sound)> _clips = new();
    private readonly List<int> _finished = new();
    private float _master = 1f;
    private bool _opened;
    // Raylib mixes at 48 kHz stereo unless the device asks otherwise; the limiter's release only needs the order of it.
    private readonly MixLimiter _limiter = new(48000 * 2);
    // Kept in a field: the native side holds only a pointer to it.
    private readonly RL.AudioCallback<float> _limitMix;

    public RaylibAudioDevice()
    {
        AlsaMessages.Silence();
        // Without a sound card Raylib warns too; the game's own log line says it once, in words for a player.
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
        RL.Raylib.InitAudioDevice();
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        IsAvailable = RL.Raylib.IsAudioDeviceReady();
        _opened = IsAvailable;
        _limitMix = samples => _limiter.Process(samples);
        if (!IsAvailable) return;
        RL.Raylib.SetMasterVolume(_master);
        RL.Raylib.AttachAudioMixedProcessor(_limitMix);
    }

    public bool IsAvailable { get; }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            if (IsAvailable) RL.Raylib.SetMasterVolume(_master);
        }
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable) return;
        Stop(voice);
        var source = SoundOf(clip);
        if (source == null) return;
        var alias = RL.Raylib.LoadSoundAlias(source.Value);
        RL.Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RL.Raylib.PlaySound(alias);
        _voices[voice] = new Voice { Sound = alias, Loop = loop };
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.Raylib.StopSound(v.Sound);
        RL.Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>A looping voice counts as playing between running out and its restart.</summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || RL.Raylib.IsSoundPlaying(v.Sound));

    /// <summary>Once a frame: restarts looping voices that ran out and frees finished ones.</summary>
    public void Update()
    {
        if (!IsAvailable || _voices.Count == 0) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (RL.Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
    }

    private RL.Sound? SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is RL.Sound cached) return cached;
        if (clip.Samples.Length == 0 || clip.Channels <= 0 || clip.SampleRate <= 0) return null;
        RL.Sound sound;
        unsafe
        {
            fixed (short* samples = clip.Samples)
            {
                var wave = new RL.Wave
                {
                    SampleCount = (uint)(clip.Samples.Length / clip.Channels), // frames: samples per channel
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                sound = RL.Raylib.LoadSoundFromWave(wave); // copies the samples
            }
        }
        if (!RL.Raylib.IsSoundValid(sound)) return null;
        clip.ReleaseSamples(); // the device has its own copy now
        clip.BackendHandle = sound;
        _clips.Add((new WeakReference<AudioClip>(clip), sound));
        return sound;
    }

    public void Dispose()
    {
        if (!_opened) return;
        _opened = false;
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var (_, sound) in _clips) RL.Raylib.UnloadSound(sound);
        _clips.Clear();
        RL.Raylib.DetachAudioMixedProcessor(_limitMix);
        RL.Raylib.CloseAudioDevice();
    }
}
