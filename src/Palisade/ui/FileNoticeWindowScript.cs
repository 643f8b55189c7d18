using System.Numerics;
using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>Tells the player, once, that a file the game could not use whole was kept aside, and where.</summary>
public sealed class FileNoticeWindowScript : WindowScript
{
    public Text Message = null!;

    public static readonly ObjectTemplate Template = new("FileNoticeWindow", _Build);

    private static GameObject _Build()
    {
        var window = UiFactory.Window<FileNoticeWindowScript>("FileNoticeWindow", "Saved village", new Vector2(760f, 420f), out var frame);
        var body = frame.Body.transform;
        window.Message = UiFactory.Message("Message", body, 28f, 10f, new Vector2(690f, 230f));
        var ok = UiFactory.LabelledButton("OkButton", body, "OK", null, UiArt.ButtonGreen, new Vector2(180f, 64f));
        ok.rectTransform.Place(Anchor.BottomCenter, Vector2.Zero, new Vector2(180f, 64f));
        ok.onClick.AddListener(window.Close);
        return frame.Root;
    }
}
