using System.Collections;
using System.Numerics;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// One entry of the training queue: a run of equal troops with its count, a button that removes one
/// troop of the run, and on the first entry the time left for the troop in training.
/// </summary>
public sealed class TrainingQueueTroopItemCtrl : Behaviour
{
    // Set in the template.
    public Texture? ArcherThumb;
    public Texture? SwordManThumb;
    public GameObject ProgressPanel = null!;
    public Text CountText = null!;
    public Text TimeText = null!;
    public Image TroopImage = null!;
    /// <summary>The card; lit up on the entry in training.</summary>
    public Image? Frame;

    internal int _troopId;
    /// <summary>The queue position the remove button takes: the last troop of the run.</summary>
    internal int _troopIndex;
    internal int _count;
    /// <summary>The countdown's start and end, in real time since start (seconds).</summary>
    internal float _startTime, _finishTime;

    private Routine? _countdown;

    public int troopId => _troopId;
    public int troopIndex => _troopIndex;
    public int count => _count;

    public void SetId(int troopId)
    {
        _troopId = troopId;
        var data = Data.Items.GetItem(troopId);
        var thumb = data?.name switch
        {
            ItemKinds.SwordMan => SwordManThumb,
            ItemKinds.Archer => ArcherThumb,
            _ => null,
        };
        // Any other kind keeps the template's own picture.
        if (thumb != null && TroopImage.Exists()) TroopImage.texture = thumb;
        if (ProgressPanel.Exists()) ProgressPanel.SetActive(false);
    }

    public void SetCount(int count)
    {
        _count = count;
        if (CountText.Exists()) CountText.text = count + "x";
    }

    public void IncrementCount() => SetCount(_count + 1);

    public void SetIndex(int index) => _troopIndex = index;

    /// <summary>Counts down the troop's catalogue build time from a start in real time since start (seconds).</summary>
    public void StartProgress(float startTime)
    {
        float buildTime = Data.Items.GetItem(_troopId)?.configuration.buildTime ?? 0f;
        _countdown?.Stop();
        _countdown = StartCoroutine(_CountDown(startTime, startTime + buildTime));
        if (ProgressPanel.Exists()) ProgressPanel.SetActive(true);
        if (Frame.Exists()) UiArt.Apply(Frame!, UiArt.TroopFrameSelected);
    }

    /// <summary>"2m 5s" for 125.7 seconds; never below "0m 0s".</summary>
    public static string FormatTimeLeft(float seconds)
    {
        if (!(seconds > 0f)) seconds = 0f;
        int minutes = (int)(seconds / 60f);
        int rest = (int)seconds % 60;
        return minutes + "m " + rest + "s";
    }

    // The countdown only shows time: it measures real time while the barrack waits game time, so at
    // its end the troop may still be in training. It then rests at 0m 0s and leaves the delivery, and
    // the redraw that replaces this entry, to the barrack; it never removes a troop itself.
    private IEnumerator _CountDown(float startTime, float finishTime)
    {
        _startTime = startTime;
        _finishTime = finishTime;
        while (GameTime.realtimeSinceStartup < _finishTime)
        {
            if (TimeText.Exists()) TimeText.text = FormatTimeLeft(_finishTime - GameTime.realtimeSinceStartup);
            yield return new WaitForSeconds(1f);
        }
        if (TimeText.Exists()) TimeText.text = FormatTimeLeft(0f);
    }

    public void OnClickRemoveButton() => RemoveFromQueue();

    public void RemoveFromQueue()
    {
        var window = TrainTroopsWindowScript.instance;
        if (window.Exists()) window!.RemoveFromTrainingQueue(_troopIndex);
    }

    /// <summary>The template of one entry.</summary>
    public static readonly ObjectTemplate Template = new("TrainingQueueTroopItem", _Build);

    // A troop card: the count at the upper left, the remove button at the upper right, the time left
    // along the bottom.
    private static GameObject _Build()
    {
        var rect = UiFactory.Rect("TrainingQueueTroopItem", null, hidden: true);
        rect.sizeDelta = new Vector2(124f, 156f);
        var frame = UiArt.Apply(rect.gameObject.AddComponent<Image>(), UiArt.TroopFrame);
        frame.raycastTarget = false;
        var entry = rect.gameObject.AddComponent<TrainingQueueTroopItemCtrl>();
        entry.Frame = frame;
        var scene = SceneManager.instance;
        if (scene.Exists())
        {
            entry.SwordManThumb = Data.Items.GetItem(scene._swordMan_ID)?.thumb;
            entry.ArcherThumb = Data.Items.GetItem(scene._archer_ID)?.thumb;
        }

        entry.TroopImage = UiFactory.Picture("TroopImage", rect.transform, null);
        entry.TroopImage.preserveAspect = true;
        entry.TroopImage.raycastTarget = false;
        entry.TroopImage.rectTransform.Stretch(14f, 42f, 14f, 36f);

        entry.CountText = UiFactory.Label("CountText", rect.transform, "", 28f, UiFactory.TextDark, TextAnchor.MiddleLeft);
        entry.CountText.rectTransform.Place(Anchor.TopLeft, new Vector2(16f, -10f), new Vector2(70f, 32f), new Vector2(0f, 1f));

        // Inside the card, so that the queue's scroll view never clips it.
        var remove = UiFactory.IconButton("RemoveTroopButton", rect.transform, UiArt.MinusButton, new Vector2(36f, 36f));
        remove.rectTransform.Place(Anchor.TopRight, new Vector2(-6f, -6f), new Vector2(36f, 36f), new Vector2(1f, 1f));
        remove.onClick.AddListener(entry.OnClickRemoveButton);

        var progress = UiFactory.Rect("ProgressPanel", rect.transform).Place(Anchor.BottomCenter, new Vector2(0f, 6f), new Vector2(112f, 32f), new Vector2(0.5f, 0f));
        UiArt.Apply(progress.gameObject.AddComponent<Image>(), UiArt.ResourcePanel).raycastTarget = false;
        var clock = UiFactory.Picture("Clock", progress.transform, UiArt.IconClock);
        clock.preserveAspect = true;
        clock.raycastTarget = false;
        clock.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(26f, 26f), new Vector2(0f, 0.5f));
        entry.TimeText = UiFactory.Label("TimeText", progress.transform, "", 20f, UiFactory.TextLight, TextAnchor.MiddleCenter);
        entry.TimeText.rectTransform.Stretch(30f, 0f, 4f, 0f);
        entry.ProgressPanel = progress.gameObject;
        progress.gameObject.SetActive(false);
        return rect.gameObject;
    }
}
