using Palisade.Platform;

namespace Palisade.Campaign;

public static class SoundSources
{
    /// <summary>The sound source on an object, added when it has none.</summary>
    public static AudioSource SourceOf(GameObject go) => go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
}
