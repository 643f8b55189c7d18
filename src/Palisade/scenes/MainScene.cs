/*
 * Assembles the kingdom scene in code: first the stage, then the interface, then the wiring
 * between the two. Build sets up camera and lights, lets BuildLand lay out the scenery, and keeps
 * the objects that BuildPlots and KnightPlaces return. It puts MenuControllerScript on the canvas
 * and TutorialScript on a child of it before it makes the buttons, because the buttons bind to
 * methods of those two instances. BuildTutorial adds the advisor and the message panels, and the
 * end of Build hands the remaining objects to both scripts. Whatever starts hidden is switched off
 * here and left for those scripts to show.
 */
using System.Numerics;
using Palisade.Campaign;
using Palisade.Campaign.Models;
using Palisade.Campaign.Ui;
using Palisade.Platform;
using Palisade.Ui;
using static Palisade.Campaign.Ui.CampaignUi;
using static Palisade.Platform.Anchor;

namespace Palisade.Scenes;

/// <summary>
/// Builds the kingdom ("main"): the castle on its green, plots for the barracks, storage and house,
/// places for ten knights, the menu's controls and the advisor's tutorial.
/// </summary>
public static class MainScene
{
    public static readonly Color Sky = new(0.55f, 0.78f, 0.96f);

    /// <summary>The nine messages as the scene shows them in English; they name buttons by their captions.</summary>
    public static readonly string[] EnglishTexts =
    {
        "Welcome, Your Majesty! I am your royal advisor. This little kingdom is now yours to rule.",
        "Our realm is small and poor, but with gold and brave knights it will one day grow strong.",
        "Gold is won by raiding the towns of our rivals. Every knight costs 50 gold.",
        "First we need a few buildings. Come, let me show you how to build them.",
        $"Press the {Captions.English.Build} button and put up the barracks, where our knights will live.",
        "Splendid! Now build a storage to keep our gold safe.",
        "Wonderful! Now build a house, so that our people have a home.",
        $"The kingdom is taking shape! Now press the {Captions.English.Knights} button and call up your first knights.",
        "Ten knights have answered your call! Lead them on a raid and come back with gold.",
    };

    /// <summary>
    /// Used as the camera's starting place and as both ends of the flyover, so a change here moves
    /// all of them together. The layout assumes a view from negative z towards positive z: the
    /// castle gate stands at z 4, and the knights are turned to face this way.
    /// </summary>
    public static readonly Vector3 CameraHome = new(0f, 13f, -37f);
    public static readonly Vector3 CameraHomeTarget = new(0f, 6.5f, 4f);

    public static void Build()
    {
        // Runs before the first label is made, since the labels below and the messages in
        // BuildTutorial draw on the prepared fonts.
        CampaignFonts.Prepare();
        var camera = CampaignStage.CreateCamera(CameraHome, CameraHomeTarget, Sky);
        var flyover = camera.gameObject.AddComponent<CameraFlyover>();
        // The length comes from TutorialScript, so the tour and the tutorial work from one figure;
        // a number typed in here could drift away from it.
        flyover.duration = TutorialScript.CameraTourSeconds;
        // The first and last entries are the home view, so the tour starts and ends where the
        // camera already stands. Between them it goes round the castle: right front, right back,
        // left back, then low at the left front, looking towards the barracks and the drill
        // ground.
        flyover.views = new CameraFlyover.View[]
        {
            new(CameraHome, CameraHomeTarget),
            new(new Vector3(30f, 15f, -18f), new Vector3(0f, 3f, 8f)),
            new(new Vector3(34f, 20f, 30f), new Vector3(0f, 4f, 14f)),
            new(new Vector3(-30f, 16f, 30f), new Vector3(0f, 4f, 12f)),
            new(new Vector3(-26f, 8f, -22f), new Vector3(-12f, 1f, -10f)),
            new(CameraHome, CameraHomeTarget),
        };
        CampaignStage.CreateLights(new Color(0.5f, 0.53f, 0.6f));

        BuildLand();
        // Each array holds the building at index 0 and its dust at index 1. The tutorial receives
        // the whole arrays, while the controller's list further down takes only index 0.
        var (barracks, storage, house) = BuildPlots();
        var places = KnightPlaces();

        var say = Captions.Current;
        var canvas = Canvas("MenuCanvas");
        // Added before any button exists, because handlers such as controller.OpenVillage are
        // bound to this instance when the button is created.
        var controller = canvas.gameObject.AddComponent<MenuControllerScript>();
        var root = canvas.transform;

        var gold = Panel("GoldHolder", root, TopRight, new Vector2(-24, -24), new Vector2(230, 68), Parchment);
        Picture("Coin", gold.transform, CampaignArt.Coin, MiddleLeft, new Vector2(10, 0), new Vector2(50, 50));
        // The inset of 72 clears the coin, which ends at 10 + 50 = 60. The label is not handed on
        // by itself: the controller receives its parent, GoldHolder, so the label has to stay
        // inside that panel.
        var goldLabel = Label("GoldLabel", gold.transform, say.Number(0), 34, Ink, TextAnchor.MiddleLeft);
        goldLabel.rectTransform.Stretch(72, 4, 12, 4);

        // The top right column is spaced by hand: the gold panel ends at 24 + 68 = 92, this button
        // runs from 106 to 170, and the village button starts at 180. Changing one height means
        // moving everything below it.
        var language = Button("LanguageButton", root, say.Language, TopRight, new Vector2(-24, -106), new Vector2(200, 64), Purple, controller.OpenLanguageScreen, 24);
        var village = Button("VillageButton", root, say.Village, TopRight, new Vector2(-24, -180), new Vector2(200, 64), Green, controller.OpenVillage, 24);
        var attack = Button("AttackButton", root, say.Raid, BottomRight, new Vector2(-28, 24), new Vector2(240, 92), Red, controller.LoadAttackScene, 40);
        attack.gameObject.AddComponent<PulseAnimation>();

        var tutorialRoot = UiRect.Create("Tutorial", root).Stretch();
        // The component sits on the tutorial's own root, yet the building and knight buttons below
        // are children of the canvas. Switching this root off therefore hides the advisor and the
        // messages but leaves those buttons alone.
        var tutorial = tutorialRoot.gameObject.AddComponent<TutorialScript>();

        var build = Button("BuildButton", root, say.Build, BottomLeft, new Vector2(28, 24), new Vector2(190, 72), Green, tutorial.buildingButtonsclick, 32);
        build.gameObject.AddComponent<PulseAnimation>();
        // Opens just above the build button, which ends at 24 + 72 = 96. Its three buttons are 66
        // high and 76 apart, so the last ends at 168 + 66 = 234 and leaves the same 16 at the
        // bottom as at the top.
        var buildingPanel = Panel("BuildingPanel", root, BottomLeft, new Vector2(28, 108), new Vector2(250, 250), Parchment);
        var barracksButton = Button("BarracksButton", buildingPanel.transform, say.Barracks, TopCenter, new Vector2(0, -16), new Vector2(210, 66), Blue, tutorial.barrackClickButton, 24);
        var storageButton = Button("StorageButton", buildingPanel.transform, say.Storage, TopCenter, new Vector2(0, -92), new Vector2(210, 66), Blue, tutorial.storageClickButton, 24);
        var houseButton = Button("HouseButton", buildingPanel.transform, say.House, TopCenter, new Vector2(0, -168), new Vector2(210, 66), Blue, tutorial.houseClickButton, 24);
        buildingPanel.gameObject.SetActive(false);

        var soldiers = Button("SoldierTrainingButton", root, say.Knights, BottomLeft, new Vector2(236, 24), new Vector2(200, 72), Blue, tutorial.soldierButtonclick, 32);
        soldiers.gameObject.AddComponent<PulseAnimation>();
        // Placed at the bottom centre, 140 up, which keeps it above the row of buttons along the
        // lower edge; the tallest of those, the raid button, ends at 24 + 92 = 116.
        var training = Panel("TrainingPanel", root, BottomCenter, new Vector2(0, 140), new Vector2(460, 220), Parchment);
        Label("Title", Rect("TitleBox", training.transform, TopCenter, new Vector2(0, -14), new Vector2(420, 44)).transform, say.TrainingTitle, 32, Ink);
        // Price and limit are read from CampaignKeys, but the messages in EnglishTexts spell out
        // "50 gold" and "Ten knights" as plain text. A change to the constants has to be carried
        // into those sentences by hand.
        Label("Price", Rect("PriceBox", training.transform, TopCenter, new Vector2(0, -60), new Vector2(420, 36)).transform,
            say.Price(CampaignKeys.KnightPrice, CampaignKeys.TroopLimit), 22, Ink * 1.6f);
        Button("KnightButton", training.transform, say.TrainKnight, BottomCenter, new Vector2(-70, 22), new Vector2(230, 76), Green, tutorial.KnightCreation, 28);
        // Closing only hides the panel, so it can be opened again with its contents intact.
        Button("TrainingCloseButton", training.transform, say.Close, BottomCenter, new Vector2(120, 22), new Vector2(130, 76), Gray,
            () => training.gameObject.SetActive(false), 26);
        training.gameObject.SetActive(false);

        // One alert serves two scripts: it is handed to the tutorial as alertMsg and to the
        // controller as troopsAlert. Either can show or hide it, so it must not be changed for one
        // of them alone.
        var alert = Panel("TroopsAlert", root, TopCenter, new Vector2(-20, -110), new Vector2(760, 96), Banner);
        Label("AlertText", alert.transform, say.NoKnights, 25, Color.white, wrap: true, margin: 14);
        alert.gameObject.SetActive(false);

        // Fills in msgList and representative; the assignments that follow supply the objects made
        // in this method.
        BuildTutorial(tutorialRoot.transform, tutorial, say);
        tutorial.builgindOpener = build.gameObject;
        tutorial.buildingButtonsPanel = buildingPanel.gameObject;
        // Same order as the messages that ask for the buildings: barracks, then storage, then
        // house.
        tutorial.initialButtons = new[] { barracksButton.gameObject, storageButton.gameObject, houseButton.gameObject };
        tutorial.barracks = barracks;
        tutorial.storage = storage;
        tutorial.house = house;
        tutorial.soldierTrainingButton = soldiers.gameObject;
        tutorial.middleSolderButtonController = training.gameObject;
        // Empty objects that carry only a position and a rotation; the knight to be placed there
        // is supplied separately on the next line.
        tutorial.knightCreatPos = places;
        tutorial.knight = CampaignStage.KingdomKnight();
        // The object rather than the camera component, so that the CameraFlyover added above can
        // be reached through it.
        tutorial.cameraMove = camera.gameObject;
        tutorial.attackButton = attack.gameObject;
        // The canvas object, which carries MenuControllerScript. With controller.tutorialManager
        // below, the two scripts can each reach the other.
        tutorial.gamecontroller = canvas.gameObject;
        tutorial.popupSound = CampaignClips.Load(CampaignClips.Popup);
        tutorial.buttonPress = CampaignClips.Load(CampaignClips.ButtonPress);
        tutorial.buildingConstructionSound = CampaignClips.Load(CampaignClips.BuildingConstruction);
        tutorial.bnFont = CampaignFonts.Bengali;
        tutorial.alertMsg = alert.gameObject;
        // Switched off only after the fields are filled, so that whoever turns it on again finds
        // the tutorial fully wired.
        tutorialRoot.gameObject.SetActive(false);

        controller.tutorialManager = tutorialRoot.gameObject;
        controller.goldHolder = gold.gameObject;
        controller.troopsAlert = alert.gameObject;
        // The gold and the ways out (to the village, to another language, which starts the tutorial
        // afresh in it) stay in view throughout. The buildings count among the regular sights: hidden
        // while the tutorial puts them up, there on later visits.
        controller.objs = new[]
        {
            attack.gameObject, build.gameObject, soldiers.gameObject, barracks[0], storage[0], house[0],
        };

        // Over everything, tutorial included: the settings file kept aside, told once.
        var notice = Panel("FileNotice", root, Center, new Vector2(0, 30), new Vector2(860, 330), Parchment);
        var sentences = Rect("SentenceBox", notice.transform, TopCenter, new Vector2(0, -18), new Vector2(800, 120)).transform;
        // Both sentences share one box and both start active, so they would lie on top of each
        // other. They are handed to the controller as separate objects so that one can be hidden
        // before the notice is shown.
        var nothingRead = Label("NothingRead", sentences, say.SettingsNothingRead, 26, Ink, wrap: true);
        var partlyRead = Label("PartlyRead", sentences, say.SettingsPartlyRead, 26, Ink, wrap: true);
        // The path in the Latin font, whatever the language.
        var keptAs = Label("KeptAs", Rect("KeptAsBox", notice.transform, TopCenter, new Vector2(0, -150), new Vector2(800, 80)).transform, "", 21, Ink, wrap: true);
        Button("FileNoticeOkButton", notice.transform, say.Ok, BottomCenter, new Vector2(0, 20), new Vector2(160, 72), Green,
            () => notice.gameObject.SetActive(false), 28);
        notice.gameObject.SetActive(false);
        controller.fileNotice = notice.gameObject;
        controller.nothingReadText = nothingRead.gameObject;
        controller.partlyReadText = partlyRead.gameObject;
        controller.keptAsText = keptAs;
    }

    private static void BuildTutorial(Transform root, TutorialScript tutorial, Captions say)
    {
        var advisor = Picture("Advisor", root, CampaignArt.Advisor, TopLeft, new Vector2(24, -24), new Vector2(196, 224));
        tutorial.representative = advisor.gameObject;
        advisor.gameObject.SetActive(false);
        // The length comes from TutorialScript.MessageCount, and the loop reads EnglishTexts at
        // the same index. That array therefore needs at least as many entries, or building the
        // scene fails with an index out of range.
        var panels = new GameObject[TutorialScript.MessageCount];
        for (int i = 0; i < panels.Length; i++)
        {
            // Names count from 1 while the indices count from 0, so index 7 is "Message8", the one
            // closed by msg8close below.
            var panel = Panel($"Message{i + 1}", root, TopLeft, new Vector2(232, -30), new Vector2(760, 172), Parchment);
            // The first child carries the text, as the tutorial expects.
            var text = Label("Text", panel.transform, EnglishTexts[i], 27, Ink, TextAnchor.UpperLeft, wrap: true);
            text.rectTransform.Stretch(28, 60, 28, 18);
            text.font = CampaignFonts.Regular;
            // The messages that wait for a building button get no OK: it could not move them on.
            if (!TutorialScript.WaitsForBuilding(i))
            {
                // Most messages close in the ordinary way. Index 7, which asks for the first
                // knights, and index 8, the last, which sends the player on a raid, have handlers
                // of their own. Inserting a message before them means shifting these numbers, the
                // checks for 8 below and the order in EnglishTexts together.
                Action next = i switch
                {
                    7 => tutorial.msg8close,
                    8 => tutorial.attackButtonShow,
                    _ => tutorial.closeButtonClick,
                };
                string caption = i == 8 ? say.ToBattle : say.Ok;
                // The last message has the longer "to battle" caption, hence 190 instead of 120
                // for the width.
                Button("CloseButton", panel.transform, caption, BottomRight, new Vector2(-18, 14), new Vector2(i == 8 ? 190 : 120, 54), Green, next, 24);
            }
            // All panels start hidden, and their place in the array is the order of the messages.
            panel.gameObject.SetActive(false);
            panels[i] = panel.gameObject;
        }
        tutorial.msgList = panels;
    }

    /// <summary>The kingdom's land, castle, trees and sky; the language screen stands on it too.</summary>
    internal static void BuildLand()
    {
        // Props and Buildings only add shapes to the builder they are given; nothing stands in the
        // scene until CampaignStage.Model turns that builder into an object. Shapes that belong
        // together share a builder and so become one object.
        var ground = new MeshBuilder();
        Props.Ground(ground, 90f, 36, 46f, KingdomPalette.Grass, KingdomPalette.GrassDark, KingdomPalette.GrassLight, 3, 5f);
        var paths = new MeshBuilder();
        // The main road leaves the gate at z 4 and runs towards the camera. The branches at z -6
        // lead to the barracks and the storage at x -14 and 14, and the one at z -13 leads to the
        // house. Moving a plot in BuildPlots means moving its branch here.
        Props.Path(paths, new Vector3(0, 0, 3), new Vector3(0, 0, -24), 3.2f, KingdomPalette.Dirt);
        Props.Path(paths, new Vector3(0, 0, -6), new Vector3(-13, 0, -6), 2.4f, KingdomPalette.Dirt);
        Props.Path(paths, new Vector3(0, 0, -6), new Vector3(13, 0, -6), 2.4f, KingdomPalette.Dirt);
        Props.Path(paths, new Vector3(0, 0, -13), new Vector3(4, 0, -13), 2.2f, KingdomPalette.Dirt);
        // The drill ground: its centre at z -9.8 lies halfway between the two ranks of
        // KnightPlaces, at z -8.8 and -10.8.
        Props.Patch(paths, new Vector3(-14.5f, 0, -9.8f), 7.5f, 2.8f, 10, KingdomPalette.Dirt, 5, 0.02f);
        Props.Pond(paths, new Vector3(22, 0, 10), 5f, 3.5f, 8);
        CampaignStage.Model("Ground", ground, Vector3.Zero);
        CampaignStage.Model("Paths", paths, Vector3.Zero);

        var castle = new MeshBuilder();
        // Shared by walls, gatehouse and corner towers, so the outline stays closed when one
        // changes. The front wall is in two pieces that stop at x -2.8 and 2.8, and the gatehouse
        // fills the 5.6 between them.
        const float front = 4f, back = 24f, side = 10f, wallHeight = 4.2f;
        Buildings.Wall(castle, new Vector3(-side, 0, front), new Vector3(-2.8f, 0, front), wallHeight, 1.6f);
        Buildings.Wall(castle, new Vector3(2.8f, 0, front), new Vector3(side, 0, front), wallHeight, 1.6f);
        Buildings.Wall(castle, new Vector3(-side, 0, front), new Vector3(-side, 0, back), wallHeight, 1.6f);
        Buildings.Wall(castle, new Vector3(side, 0, front), new Vector3(side, 0, back), wallHeight, 1.6f);
        Buildings.Wall(castle, new Vector3(-side, 0, back), new Vector3(side, 0, back), wallHeight, 1.6f);
        Buildings.Gatehouse(castle, new Vector3(0, 0, front), wallHeight, KingdomPalette.RoofBlue);
        foreach (var (x, z) in new[] { (-side, front), (side, front), (-side, back), (side, back) })
            Buildings.Tower(castle, new Vector3(x, 0, z), 1.9f, 7.5f, KingdomPalette.RoofBlue);
        Buildings.Keep(castle, new Vector3(0, 0, 16f), 8f, 9f, KingdomPalette.RoofBlue);
        var flags = new MeshBuilder();
        // Stands over the keep, at the same z of 16; it has to be moved by hand if the keep moves
        // or changes height.
        flags.Pennant(new Vector3(0.1f, 18.6f, 16f), 2.2f, 1.1f, KingdomPalette.Royal);
        CampaignStage.Model("Castle", castle, Vector3.Zero);
        CampaignStage.Model("Banners", flags, Vector3.Zero);

        var nature = new MeshBuilder();
        // Counts on through all three loops: the 12 round trees take 11 to 22, the 6 pines 23 to
        // 28 and the 5 bushes 29 to 33. An entry added in the middle changes the seed of every
        // plant after it; one added at the end of the last loop changes none.
        int seed = 11;
        foreach (var (x, z, s) in new[]
                 {
                     (-24f, 4f, 1.2f), (-28f, 14f, 1.4f), (-20f, 22f, 1.1f), (25f, -4f, 1.2f), (30f, 20f, 1.5f), (18f, 28f, 1.1f),
                     (-32f, -10f, 1.3f), (33f, -16f, 1.2f), (-14f, 34f, 1.3f), (12f, 36f, 1.4f), (-36f, 28f, 1.5f), (38f, 4f, 1.3f),
                 })
            Props.RoundTree(nature, new Vector3(x, 0, z), s, seed++);
        foreach (var (x, z, s) in new[] { (-30f, 34f, 1.4f), (28f, 38f, 1.5f), (-40f, 12f, 1.6f), (42f, 22f, 1.4f), (0f, 44f, 1.7f), (-8f, 40f, 1.3f) })
            Props.PineTree(nature, new Vector3(x, 0, z), s, seed++);
        foreach (var (x, z) in new[] { (-6f, -22f), (7f, -24f), (-20f, -20f), (19f, -19f), (16f, 0f) })
            Props.Bush(nature, new Vector3(x, 0, z), 1f, seed++);
        Props.Rocks(nature, new Vector3(27f, 0, 4f), 1f, 31);
        Props.Rocks(nature, new Vector3(-26f, 0, -18f), 1.2f, 37);
        Props.Fence(nature, new Vector3(-22f, 0, -19f), new Vector3(-5f, 0, -19f), KingdomPalette.WoodLight);
        Props.HillRing(nature, 130f, 16, 20f, KingdomPalette.GrassDark, KingdomPalette.GrassDark * 0.85f, 5);
        CampaignStage.Model("Nature", nature, Vector3.Zero);

        // Far out and low enough that every cloud sits whole in the sky above the hills from the
        // kingdom's camera and from the language screen's.
        var clouds = new MeshBuilder();
        Props.Cloud(clouds, new Vector3(-44f, 30f, 104f), 4f, 1);
        Props.Cloud(clouds, new Vector3(18f, 34f, 112f), 4.4f, 2);
        Props.Cloud(clouds, new Vector3(54f, 29f, 98f), 3.6f, 3);
        Props.Cloud(clouds, new Vector3(-62f, 28f, 96f), 3.8f, 4);
        Props.Cloud(clouds, new Vector3(120f, 33f, 0f), 4f, 5);
        Props.Cloud(clouds, new Vector3(-100f, 30f, -10f), 3.8f, 6);
        CampaignStage.Model("Clouds", clouds, Vector3.Zero);
    }

    /// <summary>The three plots, each with the building that the tutorial puts up there and its dust.</summary>
    private static (GameObject[] barracks, GameObject[] storage, GameObject[] house) BuildPlots()
    {
        // Makes the bare plot, which stays visible from the start, and on the same spot and at the
        // same angle the building, which starts hidden. The order of the returned pair matters,
        // since Build picks the building by index 0.
        GameObject[] Plot(string name, Action<MeshBuilder> model, Vector3 at, float yaw, float width, float depth)
        {
            var plot = new MeshBuilder();
            Buildings.Plot(plot, width, depth);
            CampaignStage.Model(name + "Plot", plot, at, yaw);
            var building = new MeshBuilder();
            model(building);
            var go = CampaignStage.Model(name, building, at, yaw);
            go.SetActive(false);
            var dust = CampaignStage.Dust(name + "Dust", at + new Vector3(0, 0.5f, 0), new Color(0.85f, 0.75f, 0.6f, 0.9f), 2.2f);
            // AutoHide gets 2 seconds, and the dust is switched off at once, so it is there to be
            // turned on when the building goes up.
            dust.gameObject.AddComponent<AutoHide>().timeToDestroySelf = 2f;
            dust.gameObject.SetActive(false);
            return new[] { go, dust.gameObject };
        }
        return (Plot("Barracks", Buildings.Barracks, new Vector3(-14f, 0, -5f), 12f, 8.2f, 5.4f),
            Plot("Storage", Buildings.Storage, new Vector3(14f, 0, -5f), -12f, 6.2f, 5.8f),
            Plot("House", Buildings.House, new Vector3(5.5f, 0, -14f), -15f, 5.4f, 5.6f));
    }

    /// <summary>Ten places in two ranks on the drill ground before the barracks, facing the camera.</summary>
    private static GameObject[] KnightPlaces()
    {
        // One place for each knight the limit allows, so the number of places follows
        // CampaignKeys.TroopLimit.
        var places = new GameObject[CampaignKeys.TroopLimit];
        for (int i = 0; i < places.Length; i++)
        {
            // Five to a rank, the second rank 2 further forward and shifted by 1.2, half the
            // spacing of 2.4, so its knights stand in the gaps. For i = 7, rank is 1 and file is
            // 2, which gives x = -19.5 + 4.8 + 1.2 = -13.5 and z = -10.8.
            int rank = i / 5, file = i % 5;
            var place = new GameObject($"KnightPlace{i}");
            place.transform.position = new Vector3(-19.5f + file * 2.4f + rank * 1.2f, 0f, -8.8f - rank * 2f);
            place.transform.rotation = Rotations.FromEuler(0f, 180f, 0f);
            places[i] = place;
        }
        return places;
    }
}
