using System.Collections;
using Palisade.Campaign.Ui;
using Palisade.Platform;

namespace Palisade.Campaign;

/// <summary>
/// The advisor's tutorial in the kingdom: nine messages, three buildings, the ten free knights, the
/// camera tour and the raid button. After the tutorial the same component sells knights.
/// </summary>
public sealed class TutorialScript : Behaviour
{
    public GameObject? representative;
    /// <summary>The nine message panels; the first child of each holds its text label.</summary>
    public GameObject[] msgList = Array.Empty<GameObject>();
    public AudioClip? popupSound;
    /// <summary>The step, 0 to 8; step n shows panel n.</summary>
    public int steps;
    public int buildingButtonsToggle;
    public GameObject? builgindOpener;
    public GameObject? buildingButtonsPanel;
    /// <summary>Barracks, storage and house buttons, offered one at a time.</summary>
    public GameObject[] initialButtons = Array.Empty<GameObject>();
    public GameObject[] barracks = Array.Empty<GameObject>();
    public GameObject[] storage = Array.Empty<GameObject>();
    public GameObject[] house = Array.Empty<GameObject>();
    public GameObject? soldierTrainingButton;
    public GameObject? middleSolderButtonController;
    public GameObject[] knightCreatPos = Array.Empty<GameObject>();
    public ObjectTemplate? knight;
    public GameObject? cameraMove;
    public GameObject? attackButton;
    public AudioClip? buildingConstructionSound;
    public GameObject? gamecontroller;
    public AudioClip? buttonPress;
    public string languageShow = CampaignKeys.English;
    public FontAsset? bnFont;
    public GameObject? alertMsg;

    public const int MessageCount = 9;
    public const float CameraTourDelay = 2f;
    public const float CameraTourSeconds = 20f;

    /// <summary>The messages in Bengali, one per panel (the English ones are the panels' own); they name buttons by their captions.</summary>
    public static readonly string[] BengaliTexts =
    {
        "স্বাগতম, মহারাজ! আমি আপনার রাজ-উপদেষ্টা। এই ছোট্ট রাজ্যটি এখন আপনার শাসনে।",
        "আমাদের রাজ্য ছোট আর গরিব, কিন্তু সোনা আর সাহসী যোদ্ধাদের নিয়ে এটি একদিন শক্তিশালী হয়ে উঠবে।",
        "প্রতিদ্বন্দ্বীদের শহরে অভিযান চালিয়ে সোনা জিতে আনতে হয়। প্রতিটি যোদ্ধার দাম ৫০ সোনা।",
        "প্রথমে আমাদের কয়েকটি দালান দরকার। চলুন, আমি দেখিয়ে দিই কীভাবে বানাতে হয়।",
        $"{Captions.Bengali.Build} বোতামে চাপ দিন আর একটি {Captions.Bengali.Barracks} বানান, যেখানে আমাদের যোদ্ধারা থাকবে।",
        $"চমৎকার! এবার আমাদের সোনা নিরাপদে রাখতে একটি {Captions.Bengali.Storage} বানান।",
        $"দারুণ! প্রজাদের থাকার জন্য এবার একটি {Captions.Bengali.House}ও বানান।",
        $"রাজ্য গড়ে উঠছে! এবার {Captions.Bengali.Knights} বোতামে চাপ দিন আর আপনার প্রথম যোদ্ধাদের ডেকে আনুন।",
        "দশজন যোদ্ধা আপনার ডাকে সাড়া দিয়েছে! তাদের নিয়ে অভিযানে যান আর সোনা নিয়ে ফিরে আসুন।",
    };

    /// <summary>Before each message: the wait in seconds and what else it brings up.</summary>
    private enum Extra { None, OfferBarracks, OfferStorage, OfferHouse, CloseBuildingPanel }

    private static readonly (float wait, Extra extra)[] Messages =
    {
        (2f, Extra.None), (1f, Extra.None), (1f, Extra.None), (1f, Extra.None),
        (1f, Extra.OfferBarracks), (3f, Extra.OfferStorage), (3f, Extra.OfferHouse),
        (3f, Extra.CloseBuildingPanel), (1f, Extra.None),
    };

    /// <summary>Whether the message of this step waits for a building button, so that an OK on it could do nothing.</summary>
    public static bool WaitsForBuilding(int step) =>
        step >= 0 && step < Messages.Length && Messages[step].extra is Extra.OfferBarracks or Extra.OfferStorage or Extra.OfferHouse;

    private AudioSource? _sound;
    private Routine? _message;
    private bool _freeKnightsGiven;

    protected override void Awake() => _sound = SoundSources.SourceOf(gameObject);

    protected override void Start()
    {
        TutorialFunc();
        languageShow = Settings.GetString(CampaignKeys.Language) == CampaignKeys.Bengali ? CampaignKeys.Bengali : CampaignKeys.English;
        CheckLanguage();
    }

    private static bool TutorialRunning => Settings.GetInt(CampaignKeys.TutorialFinished) != 1;

    private MenuControllerScript? Menu => gamecontroller?.GetComponent<MenuControllerScript>();

    /// <summary>With Bengali chosen, every panel gets the Bengali font and text.</summary>
    public void CheckLanguage()
    {
        if (languageShow != CampaignKeys.Bengali) return;
        for (int i = 0; i < MessageCount && i < msgList.Length; i++)
        {
            var panel = msgList[i];
            if (!panel.Exists() || panel.transform.childCount == 0) continue;
            var label = panel.transform.GetChild(0).gameObject.GetComponent<Text>();
            if (label == null) continue;
            label.font = bnFont;
            label.text = BengaliTexts[i];
        }
    }

    public void hideAll()
    {
        foreach (var panel in msgList)
            if (panel.Exists()) panel.SetActive(false);
        representative?.SetActive(false);
    }

    /// <summary>Shows the message of the current step after its wait; a step outside 0 to 8 shows nothing.</summary>
    public void TutorialFunc()
    {
        hideAll();
        // Only the newest step's message may come up.
        StopCoroutine(_message);
        _message = null;
        if (steps < 0 || steps >= MessageCount) return;
        _message = StartCoroutine(ShowMessage(steps));
    }

    private IEnumerator ShowMessage(int step)
    {
        var (wait, extra) = Messages[step];
        yield return new WaitForSeconds(wait);
        representative?.SetActive(true);
        if (step < msgList.Length) msgList[step]?.SetActive(true);
        Play(popupSound);
        switch (extra)
        {
            case Extra.OfferBarracks: OfferBuilding(0); break;
            case Extra.OfferStorage: OfferBuilding(1); break;
            case Extra.OfferHouse: OfferBuilding(2); break;
            case Extra.CloseBuildingPanel: CloseBuildingPanel(); break;
        }
    }

    private void OfferBuilding(int index)
    {
        builgindOpener?.SetActive(true);
        foreach (var b in initialButtons)
            if (b.Exists()) b.SetActive(false);
        if (index < initialButtons.Length) initialButtons[index]?.SetActive(true);
    }

    public void closeButtonClick()
    {
        if (steps > 3) return;
        steps++;
        TutorialFunc();
    }

    public void buildingButtonsclick()
    {
        buildingButtonsToggle = buildingButtonsToggle == 1 ? 0 : 1;
        buildingButtonsPanel?.SetActive(buildingButtonsToggle == 1);
    }

    /// <summary>Closes the building panel and its flag with it, so the next Build press opens it again.</summary>
    public void CloseBuildingPanel()
    {
        buildingButtonsToggle = 0;
        buildingButtonsPanel?.SetActive(false);
    }

    public void barrackClickButton() => Build(barracks, 5);

    public void storageClickButton() => Build(storage, 6);

    public void houseClickButton() => Build(house, 7);

    private void Build(GameObject[] parts, int nextStep)
    {
        Play(buttonPress);
        foreach (var p in parts)
            if (p.Exists()) p.SetActive(true);
        if (TutorialRunning)
        {
            builgindOpener?.SetActive(false);
            steps = nextStep;
            TutorialFunc();
        }
        // Once the tutorial is over the buttons only put the building up again; the Build button
        // must stay, as it is the way to close the panel.
        else CloseBuildingPanel();
        Play(buildingConstructionSound);
    }

    public void msg8close()
    {
        hideAll();
        soldierTrainingButton?.SetActive(true);
    }

    public void soldierButtonclick() => middleSolderButtonController?.SetActive(true);

    /// <summary>The knight button: ten free knights during the tutorial, afterwards one knight for 50 gold.</summary>
    public void KnightCreation()
    {
        if (TutorialRunning) GiveFreeKnights();
        else BuyKnight();
    }

    private void GiveFreeKnights()
    {
        middleSolderButtonController?.SetActive(false);
        // A second press must not bring ten more knights and a second tour.
        if (_freeKnightsGiven) return;
        _freeKnightsGiven = true;
        Settings.SetInt(CampaignKeys.TotalTroops, CampaignKeys.TroopLimit);
        for (int i = 0; i < CampaignKeys.TroopLimit && i < knightCreatPos.Length; i++)
            PlaceKnight(knightCreatPos[i]);
        StartCoroutine(startCameraAnimation());
    }

    private void BuyKnight()
    {
        var menu = Menu;
        int troops = Settings.GetInt(CampaignKeys.TotalTroops);
        if (troops >= CampaignKeys.TroopLimit)
        {
            menu?.showAlertMsg(Captions.Current.MaxTroops, MenuControllerScript.AlertSeconds);
            middleSolderButtonController?.SetActive(false);
            return;
        }
        int gold = Settings.GetInt(CampaignKeys.Gold);
        if (gold < CampaignKeys.KnightPrice)
        {
            menu?.showAlertMsg(Captions.Current.GoldEmpty, MenuControllerScript.AlertSeconds);
            middleSolderButtonController?.SetActive(false);
            return;
        }
        PlaceKnight(PlaceForBoughtKnight());
        Settings.SetInt(CampaignKeys.TotalTroops, troops + 1);
        Settings.SetInt(CampaignKeys.Gold, gold - CampaignKeys.KnightPrice);
        Log.Info($"Total troops : {troops + 1}");
    }

    private readonly HashSet<int> _taken = new();

    /// <summary>
    /// One of the first nine places, drawn at random among those no bought knight stands on yet (so two
    /// knights do not stand inside each other); any of the nine once all are taken.
    /// </summary>
    private GameObject? PlaceForBoughtKnight()
    {
        int places = Math.Min(9, knightCreatPos.Length);
        if (places == 0) return null;
        var free = Enumerable.Range(0, places).Where(i => !_taken.Contains(i)).ToList();
        int place = free.Count > 0 ? free[GameRandom.Range(0, free.Count)] : GameRandom.Range(0, places);
        _taken.Add(place);
        return knightCreatPos[place];
    }

    private void PlaceKnight(GameObject? place)
    {
        if (knight == null || !place.Exists()) return;
        var k = knight.Instantiate();
        k.transform.position = place!.transform.position;
        k.transform.rotation = place.transform.rotation;
    }

    private IEnumerator startCameraAnimation()
    {
        yield return new WaitForSeconds(CameraTourDelay);
        cameraMove?.GetComponent<CameraFlyover>()?.Play();
        yield return new WaitForSeconds(CameraTourSeconds);
        steps = 8;
        TutorialFunc();
    }

    public void attackButtonShow()
    {
        hideAll();
        representative?.SetActive(false);
        soldierTrainingButton?.SetActive(false);
        attackButton?.SetActive(true);
        StartCoroutine(startGame());
    }

    private IEnumerator startGame()
    {
        yield return new WaitForSeconds(2f);
        attackButton?.SetActive(true);
        soldierTrainingButton?.SetActive(true);
        soldierTrainingButton?.GetComponent<AnimationController>()?.Stop();
        builgindOpener?.SetActive(true);
        builgindOpener?.GetComponent<AnimationController>()?.Stop();
        Menu?.FinishedTutorial();
        Settings.SetInt(CampaignKeys.TutorialFinished, 1);
        Log.Info($"TutorialFinished : {Settings.GetInt(CampaignKeys.TutorialFinished)}");
    }

    private void Play(AudioClip? clip) => _sound?.PlayOneShot(clip);
}
