using System.Collections;
using Palisade.Platform;

namespace Palisade.Audio;

/// <summary>
/// Plays the background music and the effect sounds. Every playback gets a source of its own, on its own
/// object under <see cref="AudioListener"/>; a one-shot source goes once its clip has played.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager instance = null!;

    /// <summary>Holder of every sound source.</summary>
    public GameObject AudioListener = null!;

    public AudioClip? BGM;
    public AudioClip? Tap1;
    public AudioClip? Tap2;
    public AudioClip? TapOnItem;
    // No event plays these two, so no clip ships for them and they stay none.
    public AudioClip? Builder;
    public AudioClip? Button;
    public AudioClip? Collect;
    public AudioClip? Yeah;
    public AudioClip? Sword;
    public AudioClip? Bow;

    /// <summary>The names of the clips the game plays, as the files in content/sounds are called.</summary>
    public static readonly string[] ClipNames = ["BGM", "Tap1", "Tap2", "TapOnItem", "Collect", "Yeah", "Sword", "Bow"];

    protected override void Awake() => instance = this;

    /// <summary>Loads every clip from content/sounds/NAME.wav (a missing one stays silent, with one log line).</summary>
    public void LoadClips()
    {
        BGM = _Load("BGM");
        Tap1 = _Load("Tap1");
        Tap2 = _Load("Tap2");
        TapOnItem = _Load("TapOnItem");
        Collect = _Load("Collect");
        Yeah = _Load("Yeah");
        Sword = _Load("Sword");
        Bow = _Load("Bow");
    }

    private static AudioClip? _Load(string name) => Content.LoadClip($"sounds/{name}.wav");

    /// <summary>Plays the clip once or looping; every call makes a new source, so sounds may overlap. No clip, no sound.</summary>
    public void PlaySound(AudioClip? clip, bool loop)
    {
        if (clip == null || !AudioListener.Exists()) return;
        var holder = new GameObject(clip.name, AudioListener.transform);
        var source = holder.AddComponent<AudioSource>();
        source.clip = clip;
        // The engine reads the loop flag when playing starts, so it is set first.
        source.loop = loop;
        source.Play();
        if (!loop) StartCoroutine(_DestroyAfterPlay(source));
    }

    /// <summary>Stops and removes every source, music included.</summary>
    public void StopAllSounds()
    {
        if (!AudioListener.Exists()) return;
        var holders = AudioListener.transform.Children;
        for (int i = 0; i < holders.Count; i++)
        {
            var holder = holders[i].gameObject;
            // Silent at once; the object itself goes at the end of the frame.
            holder.GetComponent<AudioSource>()?.Stop();
            holder.SetActive(false);
            GameObject.Destroy(holder);
        }
    }

    /// <summary>The live sources (those not yet removed), for whoever needs to know what sounds.</summary>
    public List<AudioSource> GetSources()
    {
        var sources = new List<AudioSource>();
        if (!AudioListener.Exists()) return sources;
        foreach (var holder in AudioListener.transform.Children)
        {
            var source = holder.gameObject.GetComponent<AudioSource>();
            if (source.Exists() && !_IsStopped(holder.gameObject)) sources.Add(source!);
        }
        return sources;
    }

    private IEnumerator _DestroyAfterPlay(AudioSource source)
    {
        float length = source.clip?.length ?? 0f;
        yield return new WaitForSeconds(length);
        // StopAllSounds may have removed it already.
        if (!source.Exists()) yield break;
        source.gameObject.SetActive(false);
        GameObject.Destroy(source.gameObject);
    }

    private static bool _IsStopped(GameObject holder) => !holder.activeSelf;
}
