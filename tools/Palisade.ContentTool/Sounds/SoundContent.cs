using Palisade.Audio;
using Palisade.Ui;

namespace Palisade.ContentTool.Sounds;

/// <summary>Writes every synthesised clip: the village's to content/sounds, the campaign's to content/sounds/campaign.</summary>
public static class SoundContent
{
    /// <summary>The village clips by the names the sound manager loads.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Track>> Village = new Dictionary<string, Func<Track>>
    {
        ["BGM"] = Tune.Make,
        ["Tap1"] = Effects.Tap1,
        ["Tap2"] = Effects.Tap2,
        ["TapOnItem"] = Effects.TapOnItem,
        ["Builder"] = Effects.Builder,
        ["Button"] = Effects.Button,
        ["Collect"] = Effects.Collect,
        ["Yeah"] = Effects.Yeah,
        ["Sword"] = Effects.Sword,
        ["Bow"] = Effects.Bow,
    };

    public static readonly IReadOnlyDictionary<string, Func<Track>> Campaign = new Dictionary<string, Func<Track>>
    {
        [CampaignClips.Popup] = Effects.Popup,
        [CampaignClips.ButtonPress] = Effects.ButtonPress,
        [CampaignClips.BuildingConstruction] = Effects.BuildingConstruction,
        [CampaignClips.Win] = Effects.Win,
        [CampaignClips.Deploy] = Effects.Deploy,
        [CampaignClips.Hit] = Effects.Hit,
        [CampaignClips.BuildingDestroyed] = Effects.BuildingDestroyed,
        [CampaignClips.Explode] = Effects.Explode,
    };

    public static void Generate(string contentRoot)
    {
        var missing = SoundManager.ClipNames.Where(n => !Village.ContainsKey(n)).Concat(CampaignClips.All.Where(n => !Campaign.ContainsKey(n))).ToList();
        if (missing.Count > 0) throw new InvalidOperationException("no sound for: " + string.Join(", ", missing));
        foreach (var (name, make) in Village) Wav.Write(Path.Combine(contentRoot, "sounds", name + ".wav"), make());
        foreach (var (name, make) in Campaign) Wav.Write(Path.Combine(contentRoot, CampaignClips.PathOf(name)), make());
    }
}
