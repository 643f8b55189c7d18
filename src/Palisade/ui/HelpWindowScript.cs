/*
 * Shows the key list as two columns of labels, built into the window's template. _Build walks
 * KeyList and adds one row per entry, so a new entry needs no layout change. The table is only
 * text: no key is handled here, so it must be kept in step with the code that answers the keys.
 */
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>The keys and what they do, opened and closed with F1 (and closed by Escape or its close button).</summary>
public sealed class HelpWindowScript : SingleWindowScript<HelpWindowScript>
{
    /// <summary>Every key the game answers, in the order the panel lists them.</summary>
    public static readonly (string keys, string does)[] KeyList =
    {
        ("Arrows or W A S D", "pan the view"),
        ("+ and −, Page Up and Page Down", "zoom in and out"),
        ("Home", "back to the whole village"),
        ("Tab", "select the next building"),
        ("Delete", "remove the selected building (asks first)"),
        ("Enter", "answer yes to the question shown"),
        ("Escape", "close the window on top"),
        ("F1", "this help"),
        ("F11", "full screen on and off"),
        ("M", "sound off and on"),
        ("F3", "frame-rate label on and off"),
    };

    protected override void Awake() => instance = this;

    public static readonly ObjectTemplate Template = new("HelpWindow", _Build);

    private const float _rowHeight = 34f;

    private static GameObject _Build()
    {
        // The height follows the number of rows: 11 entries of 34 plus 120 give 494.
        UiFactory.Window<HelpWindowScript>("HelpWindow", "Keys", new Vector2(980f, 120f + KeyList.Length * _rowHeight), out var frame);
        var body = frame.Body.transform;
        for (int i = 0; i < KeyList.Length; i++)
        {
            var (keys, does) = KeyList[i];
            float y = -i * _rowHeight;
            var keyLabel = UiFactory.Label("Keys" + i, body, keys, 24f, UiFactory.TextDark, TextAnchor.MiddleRight);
            // The pivots make the columns face each other: keys end 60 left of the centre and
            // descriptions start 30 left of it, leaving a gap of 30.
            keyLabel.rectTransform.Place(Anchor.TopCenter, new Vector2(-60f, y), new Vector2(390f, _rowHeight), new Vector2(1f, 1f));
            var doesLabel = UiFactory.Label("Does" + i, body, does, 24f, UiFactory.TextDark, TextAnchor.MiddleLeft);
            doesLabel.rectTransform.Place(Anchor.TopCenter, new Vector2(-30f, y), new Vector2(490f, _rowHeight), new Vector2(0f, 1f));
        }
        return frame.Root;
    }
}
