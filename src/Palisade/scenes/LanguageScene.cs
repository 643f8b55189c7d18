/*
 * Builds the whole screen in one pass: fonts, camera, lights and land come first, then a canvas
 * with a panel for the two language choices. Their clicks go to a LanguageSelector on the canvas,
 * while the back button loads the main scene itself.
 */
using System.Numerics;
using Palisade.Campaign;
using Palisade.Campaign.Ui;
using Palisade.Platform;
using static Palisade.Campaign.Ui.CampaignUi;
using static Palisade.Platform.Anchor;

namespace Palisade.Scenes;

/// <summary>Builds the language screen ("language") over a view of the kingdom: English or Bengali, then back to "main".</summary>
public static class LanguageScene
{
    public static void Build()
    {
        CampaignFonts.Prepare();
        CampaignStage.CreateCamera(new Vector3(-14f, 8f, -24f), new Vector3(-9f, 6f, 10f), MainScene.Sky);
        CampaignStage.CreateLights(new Color(0.5f, 0.53f, 0.6f));
        MainScene.BuildLand();

        var canvas = Canvas("LanguageCanvas");
        // Added before the buttons because both language buttons take its methods as their click
        // handlers.
        var selector = canvas.gameObject.AddComponent<LanguageSelector>();
        var panel = Panel("LanguagePanel", canvas.transform, MiddleLeft, new Vector2(70, -20), new Vector2(560, 360), Parchment);
        Label("Title", Rect("TitleBox", panel.transform, TopCenter, new Vector2(0, -24), new Vector2(520, 56)).transform, "Choose your language", 34, Ink);
        var subtitle = Label("Subtitle", Rect("SubtitleBox", panel.transform, TopCenter, new Vector2(0, -80), new Vector2(520, 44)).transform,
            "আপনার ভাষা বেছে নিন", 28, Ink);
        // This line is in Bengali script, so its label is given the Bengali font explicitly.
        subtitle.font = CampaignFonts.Bengali;
        // Offsets of -125 and 125 with widths of 220 leave a gap of 30 between the two buttons.
        Button("EnglishButton", panel.transform, "English", BottomCenter, new Vector2(-125, 40), new Vector2(220, 90), Blue, selector.englishClick, 32);
        Button("BengaliButton", panel.transform, "বাংলা", BottomCenter, new Vector2(125, 40), new Vector2(220, 90), Green, selector.bengaliClick, 34);
        // The caption is read once, during the build.
        Button("BackButton", canvas.transform, Captions.Current.Back, TopLeft, new Vector2(24, -24), new Vector2(160, 64), Gray,
            () => SceneLoader.LoadScene(CampaignKeys.MainScene), 24);
    }
}
