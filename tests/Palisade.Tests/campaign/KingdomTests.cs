using Palisade.Campaign;
using Palisade.Platform;
using Palisade.Scenes;

namespace Palisade.Tests.Campaign;

/// <summary>The kingdom menu: first visit, test mode, the alert banner, raids, purchases and a damaged settings file.</summary>
public class KingdomTests
{
    private const string EmptyGold = "Gold storage is empty! You have to earn gold to train more troops!";

    /// <summary>The game with the menu's test mode switched on in the scene.</summary>
    private sealed class TestModeGame : IGameDefinition
    {
        private readonly PalisadeGame _game = new();
        public string FirstScene => "main";

        public void RegisterScenes(SceneDirector scenes)
        {
            _game.RegisterScenes(scenes);
            scenes.Register("main", () =>
            {
                MainScene.Build();
                foreach (var menu in GameWorld.Current.FindComponents<MenuControllerScript>()) menu.testMode = true;
            });
        }
    }

    [Fact]
    public void A_fresh_install_shows_no_gold_and_runs_the_tutorial()
    {
        using var game = new CampaignHost().Load("main");
        game.Host.Step(2);

        Assert.True(game.Visible("GoldHolder"));
        Assert.Equal("0", game.TextOf("GoldLabel"));
        Assert.True(game.Visible("Tutorial"));
        Assert.False(game.Pressable("AttackButton"));
        Assert.False(game.Pressable("SoldierTrainingButton"));
        // The player can always leave for the village or change the language.
        Assert.True(game.Pressable("VillageButton"));
        Assert.True(game.Pressable("LanguageButton"));
        Assert.True(game.Logged("TutorialFinished : 0"));
        game.Host.RunUntil(() => game.Visible("Message1"), 2.1f, "the first message");
    }

    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, 1, false)]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, true)]
    public void The_tutorial_runs_unless_it_was_finished_and_test_mode_is_off(bool testMode, int finished, bool tutorialRuns)
    {
        using var game = new CampaignHost(game: testMode ? new TestModeGame() : null);
        game.Store.SetInt(CampaignKeys.TutorialFinished, finished);
        game.Load("main");
        game.Host.Step(2);

        Assert.Equal(tutorialRuns, game.Visible("Tutorial"));
        Assert.Equal(!tutorialRuns, game.Pressable("AttackButton"));
        Assert.Equal(!tutorialRuns, game.Visible("Barracks"));
        Assert.Equal(tutorialRuns ? 0 : 1, game.Store.GetInt(CampaignKeys.TutorialFinished));
    }

    // Troops and knights sent by the last raid as the visit before left them → the gold after the reset.
    public static TheoryData<string, int, int, int, int> Resets => new()
    {
        { "seven bought", 7, 0, 830, 830 + 7 * 50 },
        { "the tutorial's ten free knights", 10, 0, 0, 500 },
        { "three taken to a raid that sent two", 3, 2, 40, 90 },
        { "none", 0, 0, 120, 120 },
        { "more than the kingdom can hold (a tampered file)", 1_000_000, 0, 0, 500 },
        { "fewer than none (a tampered file)", -5, 0, 70, 70 },
        { "more sent than there were", 2, 9, 70, 70 },
        { "gold at its limit", 10, 0, int.MaxValue - 10, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Resets))]
    public void Every_visit_starts_without_troops_and_pays_back_the_knights_it_takes_away(string before, int troops, int sent, int gold, int goldAfter)
    {
        using var game = new CampaignHost();
        game.Troops = troops;
        game.Store.SetInt(CampaignKeys.KnightsSent, sent);
        game.Gold = gold;
        game.Load("main", tutorialDone: true);
        game.Host.Step(1);

        Assert.Equal(0, game.Troops);
        Assert.Equal(goldAfter, game.Gold);
        Assert.Equal(goldAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), game.TextOf("GoldLabel"));
        Assert.True(goldAfter == gold || game.Logged("knights paid back"), before);

        // Once per reset: the next visit has nothing more to pay back.
        game.Load("village").Load("main");
        game.Host.Step(1);
        Assert.Equal(goldAfter, game.Gold);
    }

    [Fact]
    public void After_the_tutorial_a_visit_to_another_screen_does_not_lock_the_kingdom()
    {
        using var game = new CampaignHost();
        // As the tutorial leaves it: ten free knights and no gold.
        game.Gold = 0;
        game.Load("main", tutorialDone: true);
        game.Troops = 10;

        game.Click("LanguageButton");
        game.Host.RunUntil(() => game.ActiveScene == "language", 0.5f, "the language screen");
        game.Click("EnglishButton");
        game.Host.RunUntil(() => game.ActiveScene == "main", 0.5f, "the kingdom");
        game.Host.Step(1);
        Assert.Equal((500, 0), (game.Gold, game.Troops));

        game.Click("SoldierTrainingButton");
        game.Click("KnightButton");
        Assert.Equal((450, 1), (game.Gold, game.Troops));
        game.Click("AttackButton");
        game.Host.RunUntil(() => game.ActiveScene.StartsWith("attack", StringComparison.Ordinal), 0.5f, "a raid");
    }

    [Fact]
    public void The_raid_button_without_troops_shows_the_alert_for_three_seconds_and_stays()
    {
        using var game = new CampaignHost().Load("main", tutorialDone: true);
        game.Host.Step(1);
        string noTroops = game.TextOf("TroopsAlert");

        game.Click("AttackButton");
        game.Host.Step(2);

        Assert.Equal("main", game.ActiveScene);
        Assert.True(game.Visible("TroopsAlert"));
        Assert.Equal(noTroops, game.TextOf("TroopsAlert"));
        game.Host.RunSeconds(2.8f);
        Assert.True(game.Visible("TroopsAlert"));
        game.Host.RunUntil(() => !game.Visible("TroopsAlert"), 0.3f, "the alert to hide after 3 s");
        Assert.Equal("main", game.ActiveScene);
    }

    [Fact]
    public void The_raid_button_with_troops_loads_each_of_the_three_towns_over_many_presses()
    {
        using var game = new CampaignHost(seed: 7);
        var towns = new HashSet<string>();
        for (int i = 0; i < 20 && towns.Count < 3; i++)
        {
            game.Load("main", tutorialDone: true);
            game.Troops = 1;
            game.Click("AttackButton");
            game.Host.RunUntil(() => game.ActiveScene != "main", 0.5f, "a raid scene");
            towns.Add(game.ActiveScene);
        }
        Assert.Equal(new HashSet<string> { "attack1", "attack2", "attack3" }, towns);
    }

    [Fact]
    public void Two_knights_can_be_bought_with_120_gold_and_the_third_finds_the_storage_empty()
    {
        using var game = new CampaignHost();
        game.Gold = 120;
        game.Load("main", tutorialDone: true);
        game.Click("SoldierTrainingButton");

        game.Click("KnightButton");
        Assert.Equal((70, 1), (game.Gold, game.Troops));
        game.Click("KnightButton");
        Assert.Equal((20, 2), (game.Gold, game.Troops));
        Assert.True(game.Logged("Total troops : 2"));
        Assert.Equal(2, game.Count("KingdomKnight"));
        Assert.True(game.Visible("TrainingPanel"));

        game.Click("KnightButton");
        Assert.Equal((20, 2), (game.Gold, game.Troops));
        Assert.Equal(2, game.Count("KingdomKnight"));
        Assert.True(game.Visible("TroopsAlert"));
        Assert.Equal(EmptyGold, game.TextOf("TroopsAlert"));
        Assert.False(game.Visible("TrainingPanel"));
        Assert.Equal("20", game.TextOf("GoldLabel"));
    }

    [Fact]
    public void With_ten_troops_a_purchase_says_max_troops_even_with_plenty_of_gold()
    {
        using var game = new CampaignHost();
        game.Gold = 5000;
        game.Load("main", tutorialDone: true);
        game.Troops = 10;
        game.Click("SoldierTrainingButton");

        game.Click("KnightButton");

        Assert.Equal((5000, 10), (game.Gold, game.Troops));
        Assert.Equal("Max troops trained!", game.TextOf("TroopsAlert"));
        Assert.True(game.Visible("TroopsAlert"));
        Assert.False(game.Visible("TrainingPanel"));
    }

    [Theory]
    [InlineData("en", "You have no knights! Train knights before you raid.")]
    [InlineData("bn", "আপনার কোনো যোদ্ধা নেই! অভিযানের আগে যোদ্ধাদের প্রশিক্ষণ দিন।")]
    public void After_a_failed_purchase_the_raid_button_without_troops_says_there_are_no_knights(string language, string noKnights)
    {
        using var game = new CampaignHost();
        game.Store.SetString(CampaignKeys.Language, language);
        game.Load("main", tutorialDone: true);
        game.Click("SoldierTrainingButton");
        game.Click("KnightButton");
        Assert.NotEqual(noKnights, game.TextOf("TroopsAlert"));
        game.Host.RunUntil(() => !game.Visible("TroopsAlert"), 3.2f, "the purchase alert to hide");

        game.Click("AttackButton");
        game.Host.Step(1);

        Assert.Equal("main", game.ActiveScene);
        Assert.True(game.Visible("TroopsAlert"));
        Assert.Equal(noKnights, game.TextOf("TroopsAlert"));
    }

    [Fact]
    public void Back_from_a_raid_the_troops_are_gone_and_only_the_knights_that_stayed_home_are_paid_back()
    {
        using var game = new CampaignHost();
        game.Gold = 40;
        game.Load("main", tutorialDone: true);
        game.Troops = 3;
        game.Load("attack2");
        Assert.Equal(3, game.Troops);
        // Two knights march out: held past the first release and the half-second gate, not the second.
        game.Host.Pointer.Press(game.Screen(new System.Numerics.Vector3(0f, 0f, -10f)));
        game.Host.RunUntil(() => game.Knights.Count == 2, 1.2f, "two knights out");
        game.Host.Pointer.Release();

        game.Click("BackButton");
        game.Host.RunUntil(() => game.ActiveScene == "main", 0.5f, "the kingdom");
        game.Host.Step(1);

        Assert.Equal(0, game.Troops);
        Assert.Equal(40 + 50, game.Gold);
        Assert.False(game.Visible("Tutorial"));
    }

    [Theory]
    [InlineData("BengaliButton", "bn")]
    [InlineData("EnglishButton", "en")]
    public void The_language_screen_stores_the_choice_and_returns_to_the_kingdom(string button, string stored)
    {
        using var game = new CampaignHost().Load("main", tutorialDone: true);
        game.Click("LanguageButton");
        game.Host.RunUntil(() => game.ActiveScene == "language", 0.5f, "the language screen");

        game.Click(button);
        game.Host.RunUntil(() => game.ActiveScene == "main", 0.5f, "the kingdom");

        Assert.Equal(stored, game.Store.GetString(CampaignKeys.Language));
    }

    [Fact]
    public void The_village_button_leads_to_the_village()
    {
        using var game = new CampaignHost().Load("main", tutorialDone: true);
        game.Click("VillageButton");
        game.Host.RunUntil(() => game.ActiveScene == "village", 0.5f, "the village");
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("{\"ints\":{\"Gold\":\"lots\"}}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"Gold\":1e40}}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_settings_file_is_reported_kept_aside_and_the_campaign_starts_afresh(string damaged)
    {
        var folder = CampaignHost.NewDataFolder();
        Directory.CreateDirectory(folder);
        var settings = Path.Combine(folder, "settings.json");
        File.WriteAllText(settings, damaged);
        try
        {
            using var game = new CampaignHost(folder).Load("main");
            game.Host.Step(2);

            Assert.Contains(game.Host.Log, l => l.Level == GameLog.Level.Error && l.Text.Contains("damaged"));
            Assert.Equal("0", game.TextOf("GoldLabel"));
            Assert.True(game.Visible("Tutorial"));
            var aside = Assert.Single(Directory.GetFiles(folder, "settings.json.damaged-*"));
            Assert.Equal(damaged, File.ReadAllText(aside));
            // The fresh store is written out whole again.
            Assert.Equal(0, new SettingsStore(settings, new GameLog(null)).GetInt(CampaignKeys.TotalTroops, fallback: -1));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_is_reported_and_the_kingdom_goes_on_in_memory()
    {
        var folder = CampaignHost.NewDataFolder();
        // A folder where the settings file belongs: nothing can be read from it or written over it.
        Directory.CreateDirectory(Path.Combine(folder, "settings.json"));
        try
        {
            using var game = new CampaignHost(folder);
            game.Gold = 120;
            game.Load("main", tutorialDone: true);
            game.Click("SoldierTrainingButton");
            game.Click("KnightButton");

            Assert.Equal((70, 1), (game.Gold, game.Troops));
            Assert.Equal("70", game.TextOf("GoldLabel"));
            Assert.Contains(game.Host.Log, l => l.Level == GameLog.Level.Error && l.Text.Contains("Cannot write the settings file"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>After the tutorial: open the building panel, then close it the way the case says.</summary>
    public static TheoryData<string> PanelClosers => new() { "building", "Escape", "ground", "Build" };

    [Theory]
    [MemberData(nameof(PanelClosers))]
    public void After_the_tutorial_the_building_panel_closes_and_the_Build_button_stays(string closer)
    {
        using var game = new CampaignHost().Load("main", tutorialDone: true);
        game.Host.Step(2);
        game.Click("BuildButton");
        Assert.True(game.Visible("BuildingPanel"));

        switch (closer)
        {
            case "building": game.Click("BarracksButton"); break;
            case "Escape": game.Host.Keys.Press(Key.Escape); break;
            case "ground": game.Host.Pointer.Tap(new System.Numerics.Vector2(640, 330)); break;
            case "Build": game.Click("BuildButton"); break;
        }

        Assert.False(game.Visible("BuildingPanel"));
        Assert.True(game.Pressable("BuildButton"));
        // And it opens again at the first press.
        game.Click("BuildButton");
        Assert.True(game.Pressable("BarracksButton"));
    }

    [Fact]
    public void A_press_inside_the_building_panel_leaves_it_open()
    {
        using var game = new CampaignHost().Load("main", tutorialDone: true);
        game.Host.Step(2);
        game.Click("BuildButton");
        var panel = game.Host.World.Ui.FindPressableControl("BarracksButton")!.Value;
        // Between the barracks and storage buttons, on the panel itself.
        game.Host.Pointer.Tap(new System.Numerics.Vector2(panel.center.X, panel.y - 5));
        Assert.True(game.Visible("BuildingPanel"));
    }
}
