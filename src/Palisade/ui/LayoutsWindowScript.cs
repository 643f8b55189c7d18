/*
 * Lists layout files in pages of rows and passes the player's choices on to SceneManager, which
 * does the exporting, importing, undoing and attacking. _Build creates the controls and wires the
 * clicks; Awake then reads the list through _Reload, and _ShowPage fills the rows. A row button
 * knows its row number alone, so _EntryAt turns that into an entry using the page held by
 * ListPager. Actions that can be refused return a reason or null, and _Answer shows the reason in
 * the message line.
 */
using System.Numerics;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// Shared layouts: the village out to a file or the clipboard, a layout in from a file or the
/// clipboard (checked fully first; the village is kept aside so the import can be undone), and an
/// attack on a layout file. Each action answers in one line under the buttons.
/// </summary>
public sealed class LayoutsWindowScript : SingleWindowScript<LayoutsWindowScript>
{
    public const int RowsPerPage = 6;
    public const string NoneText = "No layouts yet. Export your village, or put layout files in the layouts folder.";

    // Set in the template.
    public Text Message = null!;
    public Text[] Name = Array.Empty<Text>();
    public Text[] About = Array.Empty<Text>();
    public Button[] Import = Array.Empty<Button>();
    public Button[] Attack = Array.Empty<Button>();
    public Button Undo = null!;
    public ListPager Pages = null!;

    private List<LayoutEntry> _entries = new();

    /// <summary>The layout files listed, newest first.</summary>
    public IReadOnlyList<LayoutEntry> entries => _entries;

    /// <summary>
    /// Filling the rows uses Pages and the row arrays, so _Build must have set them before this
    /// runs.
    /// </summary>
    protected override void Awake()
    {
        instance = this;
        _Reload();
    }

    public void OnClickExportButton()
    {
        var path = SceneManager.instance.ExportLayout();
        // The list is read again so that the file just written can appear; the page stays where it
        // was, so from a later page the new file may be out of view.
        _Reload();
        _Say(path != null ? $"Saved as {Path.GetFileName(path)} in {LayoutLibrary.Folder}." : "The layout could not be written.");
    }

    public void OnClickCopyButton()
    {
        GameWorld.Current.Clipboard.SetText(SceneManager.instance.LayoutText());
        _Say("The layout is on the clipboard as text.");
    }

    /// <summary>
    /// The pasted text is first turned into an entry by the library's check, then takes the same
    /// import path as a file; "the clipboard" stands where a file's name would.
    /// </summary>
    public void OnClickPasteButton() =>
        _Answer(SceneManager.instance.ImportLayout(LayoutLibrary.Check(GameWorld.Current.Clipboard.GetText(), "the clipboard")));

    public void OnClickUndoButton() => _Answer(SceneManager.instance.UndoImport());

    public void OnClickImportButton(int row)
    {
        if (_EntryAt(row) is { } entry) _Answer(SceneManager.instance.ImportLayout(entry));
    }

    public void OnClickAttackButton(int row)
    {
        if (_EntryAt(row) is { } entry) _Answer(SceneManager.instance.AttackLayout(entry));
    }

    public void OnClickOlderButton() => _ShowPage(Pages.page + 1);

    public void OnClickNewerButton() => _ShowPage(Pages.page - 1);

    /// <summary>
    /// Null means the row lies past the end of the list, as on a part-filled last page. With 8
    /// entries, page 1 and row 1 give index 7, the last entry, while row 2 gives 8 and so null.
    /// There is no lower check: the pager keeps the page at 0 or above, and rows count from 0.
    /// </summary>
    private LayoutEntry? _EntryAt(int row)
    {
        int index = Pages.IndexOf(row);
        return index < _entries.Count ? _entries[index] : null;
    }

    // A refusal stays in the window; a change goes on behind the transition, which closes the window.
    private void _Answer(string? problem)
    {
        if (problem != null) _Say(problem, refused: true);
    }

    private void _Say(string text, bool refused = false)
    {
        Message.text = text;
        // The colour is set with every message, or an ordinary answer after a refusal would stay
        // red.
        Message.color = refused ? ListPager.RefusedColor : UiFactory.TextDark;
    }

    private void _Reload()
    {
        _entries = LayoutLibrary.List();
        // Asks for the page already shown; if the list has become shorter, the pager clamps to the
        // last page that exists.
        _ShowPage(Pages.page);
    }

    private void _ShowPage(int page)
    {
        // Must come before the loop, because _EntryAt works from the page that Show has just
        // clamped. For 13 entries there are 3 pages, and asking for page 5 shows page 2, with
        // entry 12 in row 0 and the other rows blank.
        Pages.Show(page, _entries.Count);
        for (int row = 0; row < RowsPerPage; row++)
        {
            var entry = _EntryAt(row);
            ListPager.SetFitting(Name[row], entry?.Name ?? "");
            // Three cases: no entry gives a blank, a readable layout gives its item count, and a
            // refused file gives its reason. Items being null is what marks a file as refused,
            // here and for the buttons below.
            About[row].text = entry == null ? "" : entry.Items != null ? $"{entry.Items.Count} items" : entry.Problem ?? "";
            About[row].color = entry?.Items == null ? ListPager.RefusedColor : UiFactory.TextDark;
            Import[row].gameObject.SetActive(entry?.Items != null);
            Attack[row].gameObject.SetActive(entry?.Items != null);
        }
        // The undo button is brought up to date here and nowhere else in this class, so a change
        // in canUndoImport shows at the next page turn or reload.
        Undo.gameObject.SetActive(SceneManager.instance.Exists() && SceneManager.instance.canUndoImport);
    }

    /// <summary>The window's template.</summary>
    public static readonly ObjectTemplate Template = new("LayoutsWindow", _Build);

    /// <summary>
    /// The message line ends at -116 (top -64, height 52), so the rows begin 4 below it. Row 5
    /// starts at -400 and ends at -456.
    /// </summary>
    private const float _rowHeight = 56f, _listTop = -120f;

    private static GameObject _Build()
    {
        var window = UiFactory.Window<LayoutsWindowScript>("LayoutsWindow", "Layouts", new Vector2(1100f, 660f), out var frame);
        var body = frame.Body.transform;

        // The order matters: the loop below treats index 3 as the undo button, giving it the red
        // picture and storing it in Undo. Move both checks if an action is added before it.
        var actions = new (string name, string caption, Action click)[]
        {
            ("ExportButton", "Export", window.OnClickExportButton),
            ("CopyLayoutButton", "Copy as text", window.OnClickCopyButton),
            ("PasteLayoutButton", "Paste", window.OnClickPasteButton),
            ("UndoImportButton", "Undo import", window.OnClickUndoButton),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            var button = UiFactory.LabelledButton(actions[i].name, body, actions[i].caption, null, i == 3 ? UiArt.ButtonRed : UiArt.ButtonBlue, new Vector2(220f, 60f), 24f);
            button.rectTransform.Place(Anchor.TopLeft, new Vector2(i * 236f, 0f), new Vector2(220f, 60f), new Vector2(0f, 1f));
            button.onClick.AddListener(actions[i].click);
            if (i == 3) window.Undo = button;
        }
        window.Message = UiFactory.Label("LayoutMessage", body, "", 22f, UiFactory.TextDark, TextAnchor.MiddleLeft);
        window.Message.rectTransform.Place(Anchor.TopLeft, new Vector2(0f, -64f), new Vector2(1040f, 52f), new Vector2(0f, 1f));
        window.Message.wrap = true;

        window.Name = new Text[RowsPerPage];
        window.About = new Text[RowsPerPage];
        window.Import = new Button[RowsPerPage];
        window.Attack = new Button[RowsPerPage];
        for (int row = 0; row < RowsPerPage; row++)
        {
            float y = _listTop - row * _rowHeight;
            window.Name[row] = ListPager.Cell("LayoutName" + row, body, 0f, y, 400f, _rowHeight);
            window.About[row] = ListPager.Cell("LayoutAbout" + row, body, 410f, y, 330f, _rowHeight);
            window.About[row].wrap = true;
            // A for loop has one variable shared by all its passes, so the click handlers need
            // their own copy; without it every button would pass 6, the value after the loop.
            int r = row;
            // Its right edge is 150 in from the body's, which leaves a gap of 10 beside the Attack
            // button, 140 wide at the edge.
            window.Import[row] = ListPager.RowButton("ImportButton" + row, body, "Import", UiArt.ButtonGreen, -150f, y, _rowHeight, () => window.OnClickImportButton(r));
            window.Attack[row] = ListPager.RowButton("AttackLayoutButton" + row, body, "Attack", UiArt.ButtonRed, 0f, y, _rowHeight, () => window.OnClickAttackButton(r));
        }
        window.Pages = ListPager.Build(body, RowsPerPage, "Layouts", NoneText, window.OnClickNewerButton, window.OnClickOlderButton);
        return frame.Root;
    }
}
