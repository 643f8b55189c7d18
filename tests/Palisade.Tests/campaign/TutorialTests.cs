using Palisade.Campaign;
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Ui;

namespace Palisade.Tests.Campaign;

/// <summary>The advisor's tutorial on a first visit: its steps, their waits, the free knights, the tour and the language.</summary>
public class TutorialTests
{
    private static bool Shown(CampaignHost game, int message) => game.Visible($"Message{message}");

    /// <summary>Waits for a message: not shown <paramref name="wait"/> − 0.1 s from now, shown by <paramref name="wait"/> + 0.1 s.</summary>
    private static void ExpectMessageAfter(CampaignHost game, int message, float wait)
    {
        game.Host.RunSeconds(wait - 0.1f);
        Assert.False(Shown(game, message), $"message {message} came before {wait} s");
        game.Host.RunUntil(() => Shown(game, message), 0.2f, $"message {message} after {wait} s");
        Assert.True(game.Visible("Advisor"));
        for (int other = 1; other <= TutorialScript.MessageCount; other++)
            if (other != message) Assert.False(Shown(game, other), $"message {other} is up beside message {message}");
    }

    private static CampaignHost FirstVisit(string? language = null, int gold = 0)
    {
        var game = new CampaignHost();
        if (language != null) game.Store.SetString(CampaignKeys.Language, language);
        game.Gold = gold;
        return game.Load("main");
    }

    /// <summary>From the first visit up to the fifth message, which offers the barracks.</summary>
    private static void ThroughTheOpeningMessages(CampaignHost game)
    {
        game.Host.RunUntil(() => Shown(game, 1), 2.2f, "message 1");
        for (int next = 2; next <= 5; next++)
        {
            game.Click("CloseButton");
            game.Host.RunUntil(() => Shown(game, next), 1.2f, $"message {next}");
        }
    }

    private static void BuildEverything(CampaignHost game)
    {
        foreach (var (button, next) in new[] { ("BarracksButton", 6), ("StorageButton", 7), ("HouseButton", 8) })
        {
            if (!game.Visible("BuildingPanel")) game.Click("BuildButton");
            game.Click(button);
            game.Host.RunUntil(() => Shown(game, next), 3.2f, $"message {next}");
        }
    }

    [Fact]
    public void The_opening_messages_follow_each_other_after_their_waits_and_then_only_the_barracks_are_offered()
    {
        using var game = FirstVisit();
        ExpectMessageAfter(game, 1, 2f);
        for (int next = 2; next <= 5; next++)
        {
            game.Click("CloseButton");
            ExpectMessageAfter(game, next, 1f);
        }
        var tutorial = game.Find<TutorialScript>();
        Assert.Equal(4, tutorial.steps);

        // From here the close button does nothing, so none is offered: the barracks move the tutorial on.
        Assert.False(game.Pressable("CloseButton"));
        tutorial.closeButtonClick();
        game.Host.RunSeconds(5f);
        Assert.Equal(4, tutorial.steps);
        Assert.False(Shown(game, 6));

        Assert.True(game.Pressable("BuildButton"));
        game.Click("BuildButton");
        Assert.True(game.Pressable("BarracksButton"));
        Assert.False(game.Pressable("StorageButton"));
        Assert.False(game.Pressable("HouseButton"));
        game.Click("BuildButton");
        Assert.False(game.Visible("BuildingPanel"));
    }

    [Fact]
    public void Each_building_goes_up_at_its_button_and_the_next_one_is_offered_three_seconds_later()
    {
        using var game = FirstVisit();
        ThroughTheOpeningMessages(game);
        Assert.False(game.Visible("Barracks"));

        game.Click("BuildButton");
        game.Click("BarracksButton");
        Assert.True(game.Visible("Barracks"));
        Assert.False(game.Pressable("BuildButton"));
        ExpectMessageAfter(game, 6, 3f);
        Assert.True(game.Pressable("StorageButton"));
        Assert.False(game.Pressable("BarracksButton"));

        game.Click("StorageButton");
        Assert.True(game.Visible("Storage"));
        ExpectMessageAfter(game, 7, 3f);
        Assert.True(game.Pressable("HouseButton"));
        Assert.False(game.Pressable("StorageButton"));

        game.Click("HouseButton");
        Assert.True(game.Visible("House"));
        ExpectMessageAfter(game, 8, 3f);
        Assert.False(game.Visible("BuildingPanel"));
        Assert.False(game.Pressable("SoldierTrainingButton"));
        Assert.Contains(game.Host.Sounds, s => s.Clip == CampaignClips.BuildingConstruction);
        Assert.Contains(game.Host.Sounds, s => s.Clip == CampaignClips.Popup);
    }

    [Fact]
    public void Only_the_messages_that_a_press_can_move_on_offer_a_button()
    {
        using var game = FirstVisit();
        game.Host.RunUntil(() => Shown(game, 1), 2.2f, "message 1");
        for (int next = 2; next <= 4; next++)
        {
            Assert.True(game.Pressable("CloseButton"), $"message {next - 1} offers no OK");
            game.Click("CloseButton");
            game.Host.RunUntil(() => Shown(game, next), 1.2f, $"message {next}");
        }
        game.Click("CloseButton");
        foreach (var (message, building) in new[] { (5, "BarracksButton"), (6, "StorageButton"), (7, "HouseButton") })
        {
            game.Host.RunUntil(() => Shown(game, message), 3.2f, $"message {message}");
            Assert.False(game.Pressable("CloseButton"), $"message {message} offers an OK that does nothing");
            if (!game.Visible("BuildingPanel")) game.Click("BuildButton");
            game.Click(building);
        }
        game.Host.RunUntil(() => Shown(game, 8), 3.2f, "message 8");
        Assert.True(game.Pressable("CloseButton"));
    }

    [Fact]
    public void The_knight_button_brings_ten_free_knights_the_tour_and_the_last_message_23_seconds_later()
    {
        using var game = FirstVisit(gold: 30);
        ThroughTheOpeningMessages(game);
        BuildEverything(game);
        game.Click("CloseButton");
        Assert.False(Shown(game, 8));
        Assert.False(game.Visible("Advisor"));
        game.Click("SoldierTrainingButton");
        Assert.True(game.Visible("TrainingPanel"));

        game.Click("KnightButton");
        Assert.False(game.Visible("TrainingPanel"));
        Assert.Equal(10, game.Count("KingdomKnight"));
        Assert.Equal(10, game.Troops);
        Assert.Equal(30, game.Gold);

        // A second press brings no second company.
        game.Click("SoldierTrainingButton");
        game.Click("KnightButton");
        Assert.Equal(10, game.Count("KingdomKnight"));

        var tour = game.Find<Camera>().GetComponent<CameraFlyover>()!;
        game.Host.RunSeconds(1.8f);
        Assert.False(tour.enabled);
        game.Host.RunUntil(() => tour.enabled, 0.4f, "the camera tour");
        // Four frames of clicks lie behind the first press; message 9 comes 23 s after it.
        game.Host.RunSeconds(20f);
        Assert.False(Shown(game, 9));
        game.Host.RunUntil(() => Shown(game, 9), 1.2f, "message 9");

        game.Click("CloseButton");
        Assert.True(game.Pressable("AttackButton"));
        Assert.False(game.Visible("Advisor"));
        game.Host.RunSeconds(1.9f);
        Assert.Equal(0, game.Store.GetInt(CampaignKeys.TutorialFinished));
        game.Host.RunUntil(() => game.Store.GetInt(CampaignKeys.TutorialFinished) == 1, 0.2f, "the tutorial to finish");
        Assert.False(game.Visible("Tutorial"));
        Assert.True(game.Pressable("SoldierTrainingButton"));
        Assert.True(game.Pressable("BuildButton"));
        Assert.True(game.Logged("TutorialFinished : 1"));
        // The panel that message 8 closed opens at the first press.
        game.Click("BuildButton");
        Assert.True(game.Visible("BuildingPanel"));

        // The next visit goes straight to the kingdom, with its buildings standing.
        game.Load("main");
        game.Host.Step(2);
        Assert.False(game.Visible("Tutorial"));
        Assert.True(game.Visible("House"));
        Assert.True(game.Pressable("AttackButton"));
    }

    [Fact]
    public void Leaving_before_the_tutorial_ends_pays_nothing_for_its_free_knights_which_it_hands_out_again()
    {
        using var game = FirstVisit(gold: 30);
        for (int visit = 1; visit <= 2; visit++)
        {
            ThroughTheOpeningMessages(game);
            BuildEverything(game);
            game.Click("CloseButton");
            game.Click("SoldierTrainingButton");
            game.Click("KnightButton");
            Assert.Equal(10, game.Troops);

            // Off to the village during the tour, and back: the tutorial starts over.
            game.Load("village").Load("main");
            game.Host.Step(1);
            Assert.Equal((30, 0), (game.Gold, game.Troops));
            Assert.True(game.Visible("Tutorial"), $"visit {visit}");
        }
        Assert.False(game.Logged("knights paid back"));
    }

    [Fact]
    public void Message_nine_is_due_23_seconds_after_the_knight_button()
    {
        using var game = FirstVisit();
        ThroughTheOpeningMessages(game);
        BuildEverything(game);
        game.Click("CloseButton");
        game.Click("SoldierTrainingButton");
        game.Host.Pointer.Press(game.Host.World.Ui.FindPressableControl("KnightButton")!.Value.center);
        game.Host.Pointer.Release();
        // The knight button acts on the release frame.
        double pressed = game.Host.World.Time;

        game.Host.RunUntil(() => Shown(game, 9), 24f, "message 9");

        Assert.InRange(game.Host.World.Time - pressed, 23.0 - 0.05, 23.0 + 0.05);
    }

    public static TheoryData<string?, bool> Languages => new()
    {
        { "bn", true }, { "en", false }, { null, false }, { "", false }, { "fr", false }, { "BN", false },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_first_message_comes_in_Bengali_with_the_Bengali_font_only_for_bn(string? language, bool bengali)
    {
        using var game = FirstVisit(language);
        game.Host.RunUntil(() => Shown(game, 1), 2.2f, "message 1");

        for (int i = 1; i <= TutorialScript.MessageCount; i++)
        {
            var label = game.Object($"Message{i}").transform.GetChild(0).gameObject.GetComponent<Text>()!;
            Assert.Equal(bengali ? TutorialScript.BengaliTexts[i - 1] : MainScene.EnglishTexts[i - 1], label.text);
            Assert.Equal(bengali, label.font?.Path.Contains("NotoSansBengali") == true);
        }
        Assert.All(TutorialScript.BengaliTexts, t => Assert.Contains(t, c => c >= '\u0980' && c <= '\u09FF'));
    }
}
