/*
 * Shows the recorded battles in pages and starts the one picked. Awake reads the list once and
 * shows page 0; the Older and Newer handlers ask _ShowPage for a neighbouring page, and ListPager
 * clamps the request and holds the page number. The rows and the Watch handler both find their
 * entry through Pages.IndexOf, so a click acts on the entry drawn in that row. An entry whose
 * Replay is null is a refused file, shown with its reason and no Watch button.
 */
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
        // Read once for the life of the window; turning pages works on this same list.
        _entries = ReplayLibrary.List();
        _ShowPage(0);
    }

    public void OnClickOlderButton() => _ShowPage(Pages.page + 1);

    public void OnClickNewerButton() => _ShowPage(Pages.page - 1);

    public void OnClickWatchButton(int row)
    {
        int index = Pages.IndexOf(row);
        // The bounds test must come first, since a row on a part-filled last page can point past
        // the list. An entry without a replay is also ignored.
        if (index >= _entries.Count || _entries[index].Replay is not { } replay) return;
        SceneManager.instance.WatchReplay(replay);
    }

    private void _ShowPage(int page)
    {
        // Sets the page that IndexOf uses below, so it has to run before the rows are filled. With
        // 9 entries, page 1 puts index 8 in row 0 and blanks the other seven.
        Pages.Show(page, _entries.Count);
        for (int row = 0; row < RowsPerPage; row++)
        {
            int index = Pages.IndexOf(row);
            var entry = index < _entries.Count ? _entries[index] : null;
            var replay = entry?.Replay;
            // A refused file has no battle date to show, so its file name stands in the date
            // column and its reason in the troops column.
            When[row].text = entry == null ? "" : replay != null ? ReplayText.When(replay) : entry.FileName;
            When[row].color = replay == null ? ListPager.RefusedColor : UiFactory.TextDark;
            Result[row].text = replay == null ? "" : replay.result;
            // Victory is green and defeat red; any other result keeps the normal dark text, as
            // does a row without a replay, whose text is empty.
            Result[row].color = replay?.result == BattleReplay.Victory ? new Color(0.1f, 0.5f, 0.1f)
                : replay?.result == BattleReplay.Defeat ? ListPager.RefusedColor : UiFactory.TextDark;
            Troops[row].text = entry == null ? "" : replay != null ? ReplayText.Troops(replay) : entry.Problem ?? "";
            Troops[row].color = replay == null ? ListPager.RefusedColor : UiFactory.TextDark;
            // Rows are reused from page to page, so the button must be switched back on as well as
            // off.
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
            // Offsets run downwards from the body's top: row 0 is at 0, row 7 at -364, and the
            // list ends at -416.
            float y = -row * _rowHeight;
            window.When[row] = ListPager.Cell("When" + row, body, 0f, y, 250f, _rowHeight);
            window.Result[row] = ListPager.Cell("Result" + row, body, 260f, y, 120f, _rowHeight);
            window.Troops[row] = ListPager.Cell("Troops" + row, body, 390f, y, 440f, _rowHeight);
            // This column also carries the refusal reason, which may need more than one line.
            window.Troops[row].wrap = true;
            // The handler keeps this copy; the loop variable itself would read 8 by the time of
            // any click.
            int r = row;
            window.Watch[row] = ListPager.RowButton("WatchButton" + row, body, "Watch", UiArt.ButtonGreen, 0f, y, _rowHeight, () => window.OnClickWatchButton(r));
        }
        // The newer handler goes before the older one; both are plain Actions, so swapping them
        // would compile and turn pages the wrong way.
        window.Pages = ListPager.Build(body, RowsPerPage, "Replays", NoneText, window.OnClickNewerButton, window.OnClickOlderButton);
        return frame.Root;
    }
}
