using System.Globalization;
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>
/// A list shown a page of rows at a time: the Newer and Older buttons at the foot of a window's body
/// with the page number between them, and the line shown when the list is empty.
/// </summary>
public sealed class ListPager
{
    public readonly int RowsPerPage;
    public Text Page = null!;
    public Text Empty = null!;
    public Button Older = null!;
    public Button Newer = null!;

    private int _count;

    public ListPager(int rowsPerPage) => RowsPerPage = rowsPerPage;

    /// <summary>The colour of a row's text about an entry that is refused, and of the reason.</summary>
    public static readonly Color RefusedColor = new(0.7f, 0.1f, 0.05f);

    /// <summary>A text cell of a row: left-aligned, one row high, its top-left corner at (x, y) from the body's.</summary>
    public static Text Cell(string name, Transform parent, float x, float y, float width, float rowHeight)
    {
        var label = UiFactory.Label(name, parent, "", 22f, UiFactory.TextDark, TextAnchor.MiddleLeft);
        label.rectTransform.Place(Anchor.TopLeft, new Vector2(x, y), new Vector2(width, rowHeight), new Vector2(0f, 1f));
        return label;
    }

    /// <summary>
    /// Sets a one-line cell's text, cut short with "…" where the whole would run past the cell's width
    /// (a file name may be as long as the system allows). Cuts fall between whole characters as shown.
    /// </summary>
    public static void SetFitting(Text cell, string text)
    {
        cell.text = text;
        float width = cell.rectTransform.sizeDelta.X;
        if (cell.preferredWidth <= width) return;
        // The longest run of whole characters that fits with the mark: a search over their starts.
        int[] starts = StringInfo.ParseCombiningCharacters(text);
        int low = 0, high = starts.Length - 1;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            cell.text = text[..starts[mid]] + "…";
            if (cell.preferredWidth <= width) low = mid;
            else high = mid - 1;
        }
        cell.text = text[..starts[low]] + "…";
    }

    /// <summary>A row's button, a little lower than the row, its right edge <paramref name="fromRight"/> from the body's.</summary>
    public static Button RowButton(string name, Transform parent, string caption, string picture, float fromRight, float y, float rowHeight, Action click)
    {
        var button = UiFactory.LabelledButton(name, parent, caption, null, picture, new Vector2(140f, rowHeight - 8f), 22f);
        button.rectTransform.Place(Anchor.TopRight, new Vector2(fromRight, y - 4f), new Vector2(140f, rowHeight - 8f), new Vector2(1f, 1f));
        button.onClick.AddListener(click);
        return button;
    }

    /// <summary>The page shown, from 0 (the newest).</summary>
    public int page { get; private set; }

    public int pageCount => Math.Max(1, (_count + RowsPerPage - 1) / RowsPerPage);

    /// <summary>The index in the list of a row of the page shown.</summary>
    public int IndexOf(int row) => page * RowsPerPage + row;

    /// <summary>Turns to a page of a list of <paramref name="count"/> entries (clamped) and sets the controls; the caller fills the rows.</summary>
    public void Show(int wanted, int count)
    {
        _count = count;
        page = Math.Clamp(wanted, 0, pageCount - 1);
        Empty.gameObject.SetActive(count == 0);
        Page.text = count == 0 ? "" : $"{page + 1} / {pageCount}";
        Older.gameObject.SetActive(page < pageCount - 1);
        Newer.gameObject.SetActive(page > 0);
    }

    /// <summary>Builds the controls under <paramref name="body"/>, named with <paramref name="prefix"/> (NewerButton, OlderButton, ...).</summary>
    public static ListPager Build(Transform body, int rowsPerPage, string prefix, string emptyText, Action newer, Action older)
    {
        var pager = new ListPager(rowsPerPage);
        pager.Empty = UiFactory.Label(prefix + "Empty", body, emptyText, 24f, UiFactory.TextDark);
        pager.Empty.rectTransform.Place(Anchor.Center, new Vector2(0f, -20f), new Vector2(1000f, 60f));
        pager.Newer = UiFactory.LabelledButton(prefix + "NewerButton", body, "Newer", null, UiArt.ButtonBlue, new Vector2(150f, 52f), 24f);
        pager.Newer.rectTransform.Place(Anchor.BottomLeft, Vector2.Zero, new Vector2(150f, 52f));
        pager.Newer.onClick.AddListener(newer);
        pager.Older = UiFactory.LabelledButton(prefix + "OlderButton", body, "Older", null, UiArt.ButtonBlue, new Vector2(150f, 52f), 24f);
        pager.Older.rectTransform.Place(Anchor.BottomRight, Vector2.Zero, new Vector2(150f, 52f));
        pager.Older.onClick.AddListener(older);
        pager.Page = UiFactory.Label(prefix + "Page", body, "", 24f, UiFactory.TextDark);
        pager.Page.rectTransform.Place(Anchor.BottomCenter, Vector2.Zero, new Vector2(200f, 52f), new Vector2(0.5f, 0f));
        return pager;
    }
}
