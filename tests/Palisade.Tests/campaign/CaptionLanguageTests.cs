using Palisade.Campaign;
using Palisade.Campaign.Ui;
using Palisade.Platform;

namespace Palisade.Tests.Campaign;

/// <summary>The kingdom and the raids speak the chosen language on every label, and the tutorial names buttons as they read.</summary>
public class CaptionLanguageTests
{
    public static TheoryData<string, string, bool> Screens => new()
    {
        { "bn", "main", false }, { "bn", "main", true }, { "bn", "attack1", false }, { "bn", "attack2", false }, { "bn", "attack3", false },
        { "en", "main", false }, { "en", "main", true }, { "en", "attack1", false }, { "en", "attack2", false }, { "en", "attack3", false },
    };

    /// <summary>Messages (index from 0) that tell the player to press a button, and that button.</summary>
    private static readonly (int message, string button)[] NamedButtons =
    {
        (4, "BuildButton"), (4, "BarracksButton"), (5, "StorageButton"), (6, "HouseButton"), (7, "SoldierTrainingButton"),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_label_follows_the_language_and_the_tutorial_names_buttons_by_their_captions(string language, string scene, bool tutorialDone)
    {
        bool bengali = language == CampaignKeys.Bengali;
        using var game = new CampaignHost();
        game.Store.SetString(CampaignKeys.Language, language);
        game.Load(scene, tutorialDone);
        game.Host.Step(2);

        // A finished tutorial never shows its messages again, nor turns them into the language.
        var unseen = tutorialDone ? game.Object("Tutorial").transform : null;
        // The place of a kept settings file is a path, not a caption.
        var labels = game.Host.World.Objects.Where(o => !o.IsDestroyed && !Under(o.transform, unseen) && o.name != "KeptAs")
            .Select(o => o.GetComponent<Text>()).OfType<Text>().ToList();
        Assert.NotEmpty(labels);
        // Shaping without fallbacks shows whether the label's own font has every character.
        var ownFontOnly = new TextShaper();
        foreach (var label in labels)
        {
            string where = $"{label.gameObject.transform.parent?.gameObject.name}/{label.gameObject.name} '{label.text}'";
            Assert.True(bengali == CampaignUi.HasBengali(label.text), $"{where} in {language}");
            if (bengali)
                Assert.All(ownFontOnly.Shape(label.text, label.font!), g => Assert.True(g.GlyphId != 0, $"{where}: a character its font lacks"));
        }

        // Every button's caption fits on the button (hidden ones are not laid out: a button has its own size,
        // its caption the button's width less its margins).
        foreach (var button in game.Host.World.Objects.Where(o => !o.IsDestroyed && o.GetComponent<Button>() != null))
        {
            var caption = CampaignUi.LabelOf(button)!;
            float room = UiRect.Of(button).sizeDelta.X + caption.rectTransform.sizeDelta.X;
            Assert.True(caption.preferredWidth <= room, $"'{caption.text}' ({caption.preferredWidth:0} px) is wider than {button.name} ({room:0} px)");
        }

        if (scene == CampaignKeys.MainScene && !tutorialDone)
        {
            foreach (var (message, button) in NamedButtons)
            {
                var text = game.TextOf($"Message{message + 1}");
                Assert.Contains(game.TextOf(button), text, StringComparison.OrdinalIgnoreCase);
            }
        }

        if (scene == CampaignKeys.MainScene && tutorialDone)
        {
            // Without gold a purchase fails with the alert, in the language too.
            game.Click("SoldierTrainingButton");
            game.Click("KnightButton");
            Assert.True(game.Visible("TroopsAlert"));
            var alert = game.TextOf("TroopsAlert");
            if (bengali) Assert.True(CampaignUi.HasBengali(alert), alert);
            else Assert.Equal("Gold storage is empty! You have to earn gold to train more troops!", alert);
        }
    }

    private static bool Under(Transform? t, Transform? root)
    {
        for (; root != null && t != null; t = t.parent)
            if (t == root) return true;
        return false;
    }

    [Fact]
    public void The_Bengali_button_of_the_language_screen_writes_on_the_baseline_of_the_English_one()
    {
        using var game = new CampaignHost().Load(CampaignKeys.LanguageScene);
        game.Host.Step(1);

        float Baseline(string button)
        {
            var draw = game.Host.UiDrawList.Single(d => d.Kind == UiDrawKind.Text && d.Source.transform.parent?.gameObject.name == button);
            var image = TextRasterizer.Shared.Rasterize(draw.Runs!, draw.Font, draw.FontSize, draw.Alignment)!;
            var placed = TextRasterizer.Place(image, draw.Rect, draw.Alignment);
            // Screen y grows upwards; the picture's rows run down from its top.
            return placed.yMax - image.PaddingY - image.Layout.Ascent;
        }

        Assert.Equal(game.Object("EnglishButton").GetComponent<UiRect>()!.Screen.y, game.Object("BengaliButton").GetComponent<UiRect>()!.Screen.y);
        Assert.InRange(Baseline("BengaliButton") - Baseline("EnglishButton"), -1.5f, 1.5f);
    }
}
