/*
 * Builds a notice window from a picture, a line of text and an OK button. Template wraps
 * BuildTemplate, which lays these out in the frame that UiFactory.Window supplies and returns that
 * frame's root; closing is left to the inherited Close.
 */
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>The notice that no builder is free: closed by its own buttons.</summary>
public sealed class BuildersBusyWindowScript : WindowScript
{
    public const string Message = "All builders are busy!";

    public static readonly ObjectTemplate Template = new("BuildersBusyWindow", BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var window = UiFactory.Window<BuildersBusyWindowScript>("BuildersBusyWindow", "Builders", new Vector2(560f, 400f), out var frame);
        var picture = UiFactory.Picture("Picture", frame.Body.transform, UiArt.BuildersBusy);
        // Keeps the picture's own proportions, so it may leave part of the 150 by 130 box empty.
        picture.preserveAspect = true;
        picture.rectTransform.Place(Anchor.TopCenter, new Vector2(0f, -4f), new Vector2(150f, 130f));
        var text = UiFactory.Label("Message", frame.Body.transform, Message, 32f, UiFactory.TextDark);
        UiFactory.RectOf(text).Place(Anchor.Center, new Vector2(0f, -30f), new Vector2(480f, 50f));
        var ok = UiFactory.LabelledButton("OkButton", frame.Body.transform, "OK", null, UiArt.ButtonGreen, new Vector2(180f, 64f));
        ok.rectTransform.Place(Anchor.BottomCenter, new Vector2(0f, 0f), new Vector2(180f, 64f));
        ok.onClick.AddListener(window.Close);
        return frame.Root;
    }
}
