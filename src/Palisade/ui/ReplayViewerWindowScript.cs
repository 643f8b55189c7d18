using System.Globalization;
using System.Numerics;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The overlay of a battle being watched again: which battle it is and how far it has run, pause and
/// play, the speeds ×1, ×2 and ×4, and the way home. Taps on the ground send in nothing.
/// </summary>
public sealed class ReplayViewerWindowScript : SingleWindowScript<ReplayViewerWindowScript>
{
    public static readonly int[] Speeds = { 1, 2, 4 };

    // Set in the template.
    public Text Title = null!;
    public Text Progress = null!;
    public Text PauseCaption = null!;
    public Text PauseCaptionShadow = null!;
    public Image[] SpeedFrames = Array.Empty<Image>();
    public UiRect Battlefield = null!;

    // Escape must not take away the only way home.
    public override bool closesOnEscape => false;

    protected override void Awake() => instance = this;

    protected override void Update() => Refresh();

    /// <summary>The part of the screen the battle is framed in, in screen pixels: the attack overlay's, so that it is seen as it was fought.</summary>
    public RectF battlefieldScreenArea => Battlefield.screenRect;

    public void OnClickPauseButton()
    {
        var playback = SceneManager.instance.replayPlayback;
        if (playback != null) playback.Paused = !playback.Paused;
        Refresh();
    }

    public void OnClickSpeedButton(int speed)
    {
        var playback = SceneManager.instance.replayPlayback;
        if (playback != null) playback.Speed = speed;
        Refresh();
    }

    public void OnClickLeaveButton() => SceneManager.instance.ReturnHome();

    /// <summary>Shows the battle's name, the time run against the battle's length, and the state of the controls.</summary>
    public void Refresh()
    {
        var scene = SceneManager.instance;
        if (!scene.Exists()) return;
        var replay = scene.watchedReplay;
        var playback = scene.replayPlayback;
        if (replay != null) Title.text = "Replay: " + ReplayText.Describe(replay);
        if (playback != null)
        {
            var elapsed = ReplayText.Duration(playback.PlayedSeconds);
            var length = ReplayText.Duration(playback.TotalSeconds);
            Progress.text = scene.replayFinished ? "End of the battle" : $"{elapsed} / {length}";
            // Set on both: while paused nothing updates, the shadow's follower neither.
            PauseCaption.text = PauseCaptionShadow.text = playback.Paused ? "Play" : "Pause";
            for (int i = 0; i < SpeedFrames.Length; i++)
                SpeedFrames[i].color = Speeds[i] == playback.Speed ? Color.white : new Color(0.55f, 0.55f, 0.55f);
        }
    }

    /// <summary>The overlay's template.</summary>
    public static readonly ObjectTemplate Template = new("ReplayViewerWindow", _Build);

    private static GameObject _Build()
    {
        var root = UiFactory.Rect("ReplayViewerWindow", null, hidden: true).Stretch();
        var window = root.gameObject.AddComponent<ReplayViewerWindowScript>();

        window.Title = UiFactory.Label("ReplayTitle", root.transform, "Replay", 26f, UiFactory.TextLight, shadow: true);
        window.Battlefield = AttackOverlayWindowScript.PlaceBattlefield(root.transform);
        UiFactory.RectOf(window.Title).Place(Anchor.TopCenter, new Vector2(0f, -24f), new Vector2(900f, 40f), new Vector2(0.5f, 1f));

        var bar = UiFactory.Picture("ReplayBar", root.transform, UiArt.InnerPanel);
        bar.rectTransform.Place(Anchor.BottomCenter, new Vector2(0f, 20f), new Vector2(860f, 96f), new Vector2(0.5f, 0f));

        window.Progress = UiFactory.Label("ReplayProgress", bar.transform, "", 26f, UiFactory.TextLight, TextAnchor.MiddleLeft);
        window.Progress.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(200f, 60f), new Vector2(0f, 0.5f));

        var pause = UiFactory.LabelledButton("PauseButton", bar.transform, "Pause", null, UiArt.ButtonBlue, new Vector2(150f, 68f));
        pause.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(150f, 68f), new Vector2(0f, 0.5f));
        pause.onClick.AddListener(window.OnClickPauseButton);
        var caption = pause.GetComponentInChildren<TextShadow>(includeInactive: true)!;
        window.PauseCaption = caption.Source;
        window.PauseCaptionShadow = caption.Shadow;

        window.SpeedFrames = new Image[Speeds.Length];
        for (int i = 0; i < Speeds.Length; i++)
        {
            int speed = Speeds[i];
            var button = UiFactory.LabelledButton($"Speed{speed}Button", bar.transform, "×" + speed.ToString(CultureInfo.InvariantCulture), null, UiArt.Button, new Vector2(90f, 68f));
            button.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(396f + i * 100f, 0f), new Vector2(90f, 68f), new Vector2(0f, 0.5f));
            button.onClick.AddListener(() => window.OnClickSpeedButton(speed));
            window.SpeedFrames[i] = button.GetComponent<Image>()!;
        }

        var leave = UiFactory.LabelledButton("LeaveReplayButton", bar.transform, "Home", UiArt.HomeButton, UiArt.ButtonRed, new Vector2(160f, 68f), 26f);
        leave.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(160f, 68f), new Vector2(1f, 0.5f));
        leave.onClick.AddListener(window.OnClickLeaveButton);
        return root.gameObject;
    }
}

/// <summary>How a replay is named to the player: when, how it ended, which troops went in.</summary>
public static class ReplayText
{
    public static string Describe(BattleReplay replay) =>
        $"{When(replay)} · {replay.result} · {Troops(replay)}";

    public static string When(BattleReplay replay)
    {
        var at = replay.RecordedAt;
        return at == DateTime.MinValue ? "unknown date" : at.ToLocalTime().ToString("d MMM yyyy HH:mm", CultureInfo.InvariantCulture);
    }

    public static string Troops(BattleReplay replay) =>
        $"{replay.swordMenUsed} sword {(replay.swordMenUsed == 1 ? "man" : "men")}, {replay.archersUsed} {(replay.archersUsed == 1 ? "archer" : "archers")}";

    /// <summary>Seconds as m:ss.</summary>
    public static string Duration(double seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return $"{s / 60}:{s % 60:00}";
    }
}
