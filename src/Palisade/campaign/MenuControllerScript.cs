using System.Collections;
using Palisade.Campaign.Ui;
using Palisade.Platform;

namespace Palisade.Campaign;

/// <summary>
/// The kingdom menu: runs the tutorial on the first visit, shows the gold, starts raids and shows the
/// short alert banner. Every visit starts without troops.
/// </summary>
public sealed class MenuControllerScript : Behaviour
{
    /// <summary>Clears the tutorial progress at every start, so the tutorial always runs.</summary>
    public bool testMode;
    public GameObject? tutorialManager;
    /// <summary>The regular controls and decorations, hidden while the tutorial runs.</summary>
    public GameObject[] objs = Array.Empty<GameObject>();
    public GameObject? goldHolder;
    public GameObject? troopsAlert;
    /// <summary>The notice that the settings file was kept aside: its panel, its two sentences and the place of the copy.</summary>
    public GameObject? fileNotice;
    public GameObject? nothingReadText;
    public GameObject? partlyReadText;
    public Text? keptAsText;

    /// <summary>Seconds the alert banner stays up.</summary>
    public const float AlertSeconds = 3f;

    protected override void Start()
    {
        // Read before test mode clears it: whether the knights an earlier visit left could have been bought.
        bool tutorialWasDone = Settings.GetInt(CampaignKeys.TutorialFinished) == 1;
        if (testMode) Settings.SetInt(CampaignKeys.TutorialFinished, 0);
        int finished = Settings.GetInt(CampaignKeys.TutorialFinished);
        Log.Info($"TutorialFinished : {finished}");
        if (finished == 1) ShowAll();
        else
        {
            HideAll();
            tutorialManager?.SetActive(true);
        }
        _ResetTroops(payBack: tutorialWasDone);
    }

    // Every visit starts without troops. The knights the reset takes away (bought, or the tutorial's
    // free ones) and that no raid sent out are paid back at their price: gold comes only from raids,
    // so a player who spent it all would otherwise never raid again. One write, so a cut cannot pay twice.
    // While the tutorial is unfinished the knights can only be its free ones, and it runs again and hands
    // them out again: paying them back would mint 500 gold at every visit left before its end.
    private static void _ResetTroops(bool payBack)
    {
        int troops = Math.Clamp(Settings.GetInt(CampaignKeys.TotalTroops), 0, CampaignKeys.TroopLimit);
        int unsent = payBack ? Math.Max(0, troops - Math.Max(0, Settings.GetInt(CampaignKeys.KnightsSent))) : 0;
        int gold = CampaignKeys.GoldWith(Settings.GetInt(CampaignKeys.Gold), (long)unsent * CampaignKeys.KnightPrice);
        Settings.SetInts((CampaignKeys.TotalTroops, 0), (CampaignKeys.KnightsSent, 0), (CampaignKeys.Gold, gold));
        if (unsent > 0) Log.Info($"{unsent} knights paid back: {unsent * CampaignKeys.KnightPrice} gold.");
    }

    protected override void Update()
    {
        var label = CampaignUi.LabelOf(goldHolder);
        if (label != null) label.text = Captions.Current.Number(Settings.GetInt(CampaignKeys.Gold));
        // The building panel closes as windows do: on Escape or a press beside the controls.
        if (GameInput.GetKeyDown(Key.Escape) || (GameInput.GetMouseButtonDown(0) && !GameInput.IsPointerOverControl()))
            tutorialManager?.GetComponent<TutorialScript>()?.CloseBuildingPanel();
        _ShowFileNotice();
    }

    // The settings hold the kingdom's progress, so a copy kept aside (at the start, or at the first
    // write over a file read only in part) is told here, once.
    private void _ShowFileNotice()
    {
        if (!fileNotice.Exists() || Settings.TakeKeptFile() is not { } kept) return;
        nothingReadText?.SetActive(kept.NothingRead);
        partlyReadText?.SetActive(!kept.NothingRead);
        if (keptAsText != null) keptAsText.text = kept.KeptAs;
        fileNotice!.SetActive(true);
    }

    /// <summary>Shows the regular controls, each at rest (its animation stopped).</summary>
    public void ShowAll()
    {
        foreach (var o in objs)
        {
            if (!o.Exists()) continue;
            o.SetActive(true);
            o.GetComponent<AnimationController>()?.Stop();
        }
    }

    public void HideAll()
    {
        foreach (var o in objs)
            if (o.Exists()) o.SetActive(false);
    }

    /// <summary>
    /// Marks the tutorial finished, hides it and brings back the regular controls, so the gold display
    /// and the rest are there for the first purchases without a second visit.
    /// </summary>
    public void FinishedTutorial()
    {
        Settings.SetInt(CampaignKeys.TutorialFinished, 1);
        tutorialManager?.SetActive(false);
        ShowAll();
    }

    /// <summary>The raid button: a random raid town when there are troops, the alert that there are none otherwise.</summary>
    public void LoadAttackScene()
    {
        if (Settings.GetInt(CampaignKeys.TotalTroops) < 1)
        {
            // Said anew each time: the banner may still hold the last purchase's alert.
            showAlertMsg(Captions.Current.NoKnights, AlertSeconds);
            return;
        }
        int town = GameRandom.Range(1, CampaignKeys.RaidSceneCount + 1);
        SceneLoader.LoadScene(CampaignKeys.RaidScene(town));
    }

    /// <summary>Shows a message in the alert banner; it always hides <see cref="AlertSeconds"/> later, whatever <paramref name="time"/> says.</summary>
    public void showAlertMsg(string msg, float time)
    {
        troopsAlert?.SetActive(true);
        var label = CampaignUi.LabelOf(troopsAlert);
        if (label != null) label.text = msg;
        StartCoroutine(AutoHideTroopsAlert());
    }

    public IEnumerator AutoHideTroopsAlert()
    {
        yield return new WaitForSeconds(AlertSeconds);
        troopsAlert?.SetActive(false);
    }

    public void OpenLanguageScreen() => SceneLoader.LoadScene(CampaignKeys.LanguageScene);

    public void OpenVillage() => SceneLoader.LoadScene(CampaignKeys.VillageScene);
}
