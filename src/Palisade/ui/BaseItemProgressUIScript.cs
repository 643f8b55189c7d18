using System.Numerics;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The construction overlay: a bar filling over the item's build time and the seconds left. It counts
/// from its first frame and takes itself away once the build time has passed.
/// </summary>
public sealed class BaseItemProgressUIScript : ItemBarScript
{
    // Set in the template.
    public TextMesh TimerLabel = null!;
    public TextMesh TimerLabelShadow = null!;

    internal float _buildTime;
    internal float _buildStartTime;

    /// <summary>Seconds left as the labels show them (the fraction dropped).</summary>
    public string timerText => TimerLabel.text;

    /// <summary>The bar's filled part, 0..1 of its full width.</summary>
    public float fillFraction => _fillerFullLength > 0f ? ProgressFiller.size.X / _fillerFullLength : 0f;

    protected override void Start()
    {
        AttachToItem();
        Init();
    }

    public void Init()
    {
        _buildTime = _baseItem?.itemData?.configuration.buildTime ?? 0f;
        _buildStartTime = GameTime.time;
    }

    protected override void Update() => UpdateProgress();

    public void UpdateProgress()
    {
        if (_buildTime <= 0f)
        {
            OnFinishBuild();
            return;
        }
        float elapsed = GameTime.time - _buildStartTime;
        float fraction = elapsed / _buildTime;
        Fill(fraction);
        var remaining = ((int)(_buildTime - elapsed)).ToString();
        TimerLabel.text = remaining;
        TimerLabelShadow.text = remaining;
        if (fraction >= 1f) OnFinishBuild();
    }

    public void OnFinishBuild()
    {
        if (_baseItem != null) _baseItem.UI.ShowProgressUI(false);
        else GameObject.Destroy(gameObject);
    }

    /// <summary>The bar keeps the colour of its picture.</summary>
    public void SetFillerColor(Color color) { }

    public static readonly ObjectTemplate Template = new("BaseItemProgressUI", BuildTemplate);

    public static GameObject BuildTemplate()
    {
        // Big enough to read at the village's usual zoom.
        var root = ItemOverlay.TemplateRoot("BaseItemProgressUI", "ProgressContainer", 0.95f, 1.6f, out var container);
        var filler = ItemOverlay.Bar(container.transform, UiArt.BarFillProgress, new Vector2(2.6f, 0.42f), new Vector2(0.16f, 0.14f));
        ItemOverlay.Sprite("Clock", container.transform, UiArt.IconClock, new Vector2(0.6f, 0.6f), new Vector3(-1.45f, 0.05f, 0f), 2);
        var (label, shadow) = ItemOverlay.ShadowedLabel("TimerLabel", container.transform, "", 0.8f, Color.white, new Vector3(0f, 0.66f, 0f), 3);
        var script = root.AddComponent<BaseItemProgressUIScript>();
        script.ProgressContainer = container.transform;
        script.ProgressFiller = filler;
        script.TimerLabel = label;
        script.TimerLabelShadow = shadow;
        return root;
    }
}
