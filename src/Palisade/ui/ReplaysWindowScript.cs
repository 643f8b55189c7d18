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
    public Text Empty = null!;
    public Text Page = null!;
    public Button Older = null!;
    public Button Newer = null!;

    private List<ReplayEntry> _entries = new();
    private int _page;

    /// <summary>The files listed, newest first.</summary>
    public IReadOnlyList<ReplayEntry> entries => _entries;

    protected override void Awake()
    {
        instance = this;
        _entries = ReplayLibrary.List();
        _ShowPage(0);
    }

    public void OnClickOlderButton() => _ShowPage(_page + 1);

    public void OnClickNewerButton() => _ShowPage(_page - 1);

    public void OnClickWatchButton(int row)
    {
        int index = _page * RowsPerPage + row;
        if (index >= _entries.Count || _entries[index].Replay is not { } replay) return;
        SceneManager.instance.WatchReplay(replay);
    }

    private int _pageCount => Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);

    private void _ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, _pageCount - 1);
        for (int row = 0; row < RowsPerPage; row++)
        {
            int index = _page * RowsPerPage + row;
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
        Empty.gameObject.SetActive(_entries.Count == 0);
        Page.text = _entries.Count == 0 ? "" : $"{_page + 1} / {_pageCount}";
        Older.gameObject.SetActive(_page < _pageCount - 1);
        Newer.gameObject.SetActive(_page > 0);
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
        window.Empty = UiFactory.Label("NoReplays", body, NoneText, 26f, UiFactory.TextDark);
        window.Empty.rectTransform.Place(Anchor.Center, new Vector2(0f, 20f), new Vector2(900f, 60f));

        window.Newer = UiFactory.LabelledButton("NewerButton", body, "Newer", null, UiArt.ButtonBlue, new Vector2(150f, 56f), 24f);
        window.Newer.rectTransform.Place(Anchor.BottomLeft, Vector2.Zero, new Vector2(150f, 56f));
        window.Newer.onClick.AddListener(window.OnClickNewerButton);
        window.Older = UiFactory.LabelledButton("OlderButton", body, "Older", null, UiArt.ButtonBlue, new Vector2(150f, 56f), 24f);
        window.Older.rectTransform.Place(Anchor.BottomRight, Vector2.Zero, new Vector2(150f, 56f));
        window.Older.onClick.AddListener(window.OnClickOlderButton);
        window.Page = UiFactory.Label("Page", body, "", 24f, UiFactory.TextDark);
        window.Page.rectTransform.Place(Anchor.BottomCenter, Vector2.Zero, new Vector2(200f, 56f), new Vector2(0.5f, 0f));
        return frame.Root;
    }

    private static Text _Cell(string name, Transform parent, float x, float y, float width)
    {
        var label = UiFactory.Label(name, parent, "", 22f, UiFactory.TextDark, TextAnchor.MiddleLeft);
        label.rectTransform.Place(Anchor.TopLeft, new Vector2(x, y), new Vector2(width, _rowHeight), new Vector2(0f, 1f));
        return label;
    }
}
