namespace Palisade.Platform;

/// <summary>What a backend does with sound. Voices are numbered by the mixer.</summary>
public interface IAudioDevice
{
    /// <summary>False when the machine has no sound device; the mixer then plays nothing.</summary>
    bool IsAvailable { get; }
    void Play(int voice, AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Master volume in 0..1 (the mute key sets 0).</summary>
    float MasterVolume { get; set; }
}

/// <summary>A device that plays nothing (headless runs and machines without sound).</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public float MasterVolume { get; set; } = 1f;
    public void Play(int voice, AudioClip clip, float volume, bool loop) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
}

/// <summary>One sound started by a source, as recorded for tests.</summary>
public readonly record struct PlayedSound(string Clip, string Source, bool Loop, bool OneShot, double GameTime);

/// <summary>
/// Hands voices to sources, records what plays, and reports a missing device once. At most
/// <see cref="CopiesPerClip"/> copies of one short clip sound at once: a new copy silences the oldest,
/// so twenty archers loosing together sound like a volley, not like twenty times the level.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>How many copies of one non-looping clip may sound at the same time.</summary>
    public const int CopiesPerClip = 3;

    private readonly IAudioDevice _device;
    private readonly GameLog _log;
    private readonly List<PlayedSound> _played = new();
    private readonly Dictionary<int, (double start, float length, bool loop, AudioClip clip)> _voices = new();
    private readonly List<int> _sameClip = new(), _ended = new();
    private int _nextVoice;
    private bool _reportedMissing;

    internal AudioMixer(IAudioDevice device, GameLog log)
    {
        _device = device;
        _log = log;
    }

    public IAudioDevice Device => _device;
    public IReadOnlyList<PlayedSound> Played => _played;

    internal int NewVoice() => ++_nextVoice;

    internal void Play(int voice, AudioClip clip, float volume, bool loop, string source, bool oneShot)
    {
        _played.Add(new PlayedSound(clip.name, source, loop, oneShot, GameWorld.Current.Time));
        // A record for tests and diagnostics, not a history: a long session keeps only the latest.
        if (_played.Count > 8192) _played.RemoveRange(0, 4096);
        if (!loop) SilenceOldestCopies(clip);
        _voices[voice] = (GameWorld.Current.RealTime, clip.length, loop, clip);
        if (!_device.IsAvailable)
        {
            if (!_reportedMissing)
            {
                _reportedMissing = true;
                _log.Info("No sound device is available; the game goes on without sound.");
            }
            return;
        }
        _device.Play(voice, clip, volume, loop);
    }

    internal void Stop(int voice)
    {
        _voices.Remove(voice);
        if (_device.IsAvailable) _device.Stop(voice);
    }

    internal void SetVolume(int voice, float volume)
    {
        if (_device.IsAvailable) _device.SetVolume(voice, volume);
    }

    /// <summary>How many voices of the clip are sounding now.</summary>
    public int SoundingCopies(AudioClip clip) => _voices.Count(v => v.Value.clip == clip && IsPlaying(v.Key));

    // Voice numbers grow with each start, so the lowest numbers are the oldest copies.
    private void SilenceOldestCopies(AudioClip clip)
    {
        _sameClip.Clear();
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.loop) continue;
            if (!IsPlaying(id)) _ended.Add(id);
            else if (v.clip == clip) _sameClip.Add(id);
        }
        // Finished one-shots are forgotten here, so the table stays as small as what sounds.
        foreach (var id in _ended) _voices.Remove(id);
        if (_sameClip.Count < CopiesPerClip) return;
        _sameClip.Sort();
        for (int i = 0; i <= _sameClip.Count - CopiesPerClip; i++) Stop(_sameClip[i]);
    }

    /// <summary>Whether a voice is still sounding: asked of the device, or judged by the clip's length when silent.</summary>
    internal bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        if (_device.IsAvailable) return _device.IsPlaying(voice);
        return v.loop || GameWorld.Current.RealTime - v.start < v.length;
    }
}

/// <summary>A sound source on an object: one main voice (play, loop, volume) and any number of one-shot voices.</summary>
public sealed class AudioSource : Behaviour
{
    private int _voice;
    private readonly List<int> _oneShots = new();
    private float _volume = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Mixer.SetVolume(_voice, _volume);
        }
    }

    private AudioMixer Mixer => gameObject.World.Audio;

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    public bool isPlaying => _voice != 0 && Mixer.IsPlaying(_voice);

    public void Play()
    {
        if (clip == null) return;
        Stop();
        _voice = Mixer.NewVoice();
        Mixer.Play(_voice, clip, _volume, loop, gameObject.name, oneShot: false);
    }

    /// <summary>Plays a clip over whatever this source plays, at the given volume scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        var voice = Mixer.NewVoice();
        _oneShots.Add(voice);
        if (_oneShots.Count > 16) { Mixer.Stop(_oneShots[0]); _oneShots.RemoveAt(0); }
        Mixer.Play(voice, oneShot, _volume * volumeScale, false, gameObject.name, oneShot: true);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        Mixer.Stop(_voice);
        _voice = 0;
    }

    internal void StopAll()
    {
        Stop();
        foreach (var v in _oneShots) Mixer.Stop(v);
        _oneShots.Clear();
    }
}
