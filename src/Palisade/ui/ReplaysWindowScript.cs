using System.Numerics;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The recorded battles, newest first: when, how it ended, the troops sent in, and a Watch button. A
/// file that cannot be watched is listed with the reason it is refused. Eight to a page.
/// </summary>
public sealed class ReplaysWindowScript : SingleWindowScript<ReplaysWindowScript>
{
    public const int RowsPerPage = 8;
    public const string NoneText = "No battles recorded yet. Every attack you make is kept here.";
    private static readonly Color _refusedColor = new(0.7f, 0.1f, 0.05f);

    // Set in the template.
    public Text[] When = Array.Empty<Text>();
    public Text[] Result = Array.Empty<Text>();
    public Text[] Troops = Array.Empty<Text>();
    public Button[] Watch = Array.Empty<Button>();
    public ListPager Pages = null!;

    private List<ReplayEntry> _entries = new();

    /// <summary>The files listed, newest first.</summary>
    public IReadOnlyList<ReplayEntry> entries => _entries;

    protected override void Awake()
    {
        instance = this;
        _entries = ReplayLibrary.List();
        _ShowPage(0);
    }

    public void OnClickOlderButton() => _ShowPage(Pages.page + 1);

    public void OnClickNewerButton() => _ShowPage(Pages.page - 1);

    public void OnClickWatchButton(int row)
    {
        int index = Pages.IndexOf(row);
        if (index >= _entries.Count || _entries[index].Replay is not { } replay) return;
        SceneManager.instance.WatchReplay(replay);
    }

    private void _ShowPage(int page)
    {
        Pages.Show(page, _entries.Count);
        for (int row = 0; row < RowsPerPage; row++)
        {
            int index = Pages.IndexOf(row);
            var entry = index < _entries.Count ? _entries[index] : null;
            var replay = entry?.Replay;
            When[row].text = entry == null ? "" : replay != null ? ReplayText.When(replay) : entry.FileName;
            When[row].color = replay == null ? _refusedColor : UiFactory.TextDark;
            Result[row].text = replay == null ? "" : replay.result;
            Result[row].color = replay?.result == BattleReplay.Victory ? new Color(0.1f, 0.5f, 0.1f)
                : replay?.result == BattleReplay.Defeat ? _refusedColor : UiFactory.TextDark;
            Troops[row].text = entry == null ? "" : replay != null ? ReplayText.Troops(replay) : entry.Problem ?? "";
            Troops[row].color = replay == null ? _refusedColor : UiFactory.TextDark;
            Watch[row].gameObject.SetActive(replay != null);
        }
    }

    /// <summary>The window's template.</summary>
    public static readonly ObjectTemplate Template = new("ReplaysWindow", _Build);

    private const float _rowHeight = 52f;

    private static GameObject _Build()
    {
        var window = UiFactory.Window<ReplaysWindowScript>("ReplaysWindow", "Recorded battles", new Vector2(1040f, 640f), out var frame);
        var body = frame.Body.transform;
        window.When = new Text[RowsPerPage];
        window.Result = new Text[RowsPerPage];
        window.Troops = new Text[RowsPerPage];
        window.Watch = new Button[RowsPerPage];
        for (int row = 0; row < RowsPerPage; row++)
        {
            float y = -row * _rowHeight;
            window.When[row] = _Cell("When" + row, body, 0f, y, 250f);
            window.Result[row] = _Cell("Result" + row, body, 260f, y, 120f);
            window.Troops[row] = _Cell("Troops" + row, body, 390f, y, 440f);
            window.Troops[row].wrap = true;
            int r = row;
            var watch = UiFactory.LabelledButton("WatchButton" + row, body, "Watch", null, UiArt.ButtonGreen, new Vector2(140f, _rowHeight - 8f), 22f);
            watch.rectTransform.Place(Anchor.TopRight, new Vector2(0f, y - 4f), new Vector2(140f, _rowHeight - 8f), new Vector2(1f, 1f));
            watch.onClick.AddListener(() => window.OnClickWatchButton(r));
            window.Watch[row] = watch;
        }
        window.Pages = ListPager.Build(body, RowsPerPage, "Replays", NoneText, window.OnClickNewerButton, window.OnClickOlderButton);
        return frame.Root;
    }

    private static Text _Cell(string name, Transform parent, float x, float y, float width)
    {
        var label = UiFactory.Label(name, parent, "", 22f, UiFactory.TextDark, TextAnchor.MiddleLeft);
        label.rectTransform.Place(Anchor.TopLeft, new Vector2(x, y), new Vector2(width, _rowHeight), new Vector2(0f, 1f));
        return label;
    }
}
