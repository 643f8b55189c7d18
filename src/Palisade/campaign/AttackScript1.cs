using System.Collections;
using System.Numerics;
using Palisade.Campaign.Ui;
using Palisade.Platform;

namespace Palisade.Campaign;

/// <summary>
/// The raid: holding the pointer on the town releases the knights bought in the kingdom, one every
/// half second; when enough buildings have fallen the raid is won and its reward paid, once.
/// </summary>
public sealed class AttackScript1 : Behaviour
{
    public int gold = 800;
    /// <summary>How many buildings must fall for the victory.</summary>
    public int objectToDestroy;
    /// <summary>The target buildings still standing.</summary>
    public List<Transform> objs = new();
    public float troopReaseInterval = 0.5f;
    public bool canReleaseTroop = true;
    public ObjectTemplate? KnightTroop;
    public GameObject? cam;
    public GameObject? troopHeight;
    public int clickCounter;
    public GameObject? knightCounter;
    public GameObject? tutorial;
    public GameObject? winBanner;
    public GameObject? goldDisplayer;
    public AudioClip? winSound;
    /// <summary>Shows the buildings fallen against the number needed.</summary>
    public GameObject? progressLabel;

    public const float DamageRate = 0.02f;

    private AudioSource? _sound;
    private int _needed;
    private int _fallen;

    /// <summary>True from the fall that won the raid; later falls pay nothing.</summary>
    public bool isWon { get; private set; }

    protected override void Awake() => _sound = SoundSources.SourceOf(gameObject);

    protected override void Start()
    {
        Settings.SetFloat(CampaignKeys.SmallBuildingRate, DamageRate);
        Settings.SetFloat(CampaignKeys.MediumBuildingRate, DamageRate);
        Settings.SetFloat(CampaignKeys.LargeBuildingRate, DamageRate);
        SetCounter(Settings.GetInt(CampaignKeys.TotalTroops));
        Settings.SetInt(CampaignKeys.KnightsSent, 0);
        _needed = objectToDestroy;
        ShowProgress();
    }

    protected override void Update()
    {
        // Once the town has fallen only the banner and the way home remain.
        if (isWon) return;
        int total = Settings.GetInt(CampaignKeys.TotalTroops);
        bool touching = GameInput.touchCount > 0;
        bool held = GameInput.GetMouseButton(0) || touching;
        if (clickCounter >= total || !held || !canReleaseTroop) return;
        var pointer = touching ? GameInput.GetTouch(0).position : GameInput.mousePosition;
        // Holding the return button is not an order to march.
        if (GameInput.IsPointerOverControl()) return;

        tutorial?.SetActive(false);
        canReleaseTroop = false;
        StartCoroutine(troopReleaseTime());

        var camera = Camera.main;
        if (camera == null || KnightTroop == null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(pointer), out var hit, float.PositiveInfinity, CampaignLayers.DefaultRaycastLayers)) return;
        var knight = KnightTroop.Instantiate();
        knight.transform.position = hit.point;
        knight.transform.rotation = Quaternion.Identity;
        clickCounter++;
        SetCounter(total - clickCounter);
        // Spent: the kingdom does not pay back a knight that marched.
        Settings.SetInt(CampaignKeys.KnightsSent, clickCounter);
    }

    private IEnumerator troopReleaseTime()
    {
        yield return new WaitForSeconds(troopReaseInterval);
        canReleaseTroop = true;
    }

    private void ShowProgress()
    {
        var label = CampaignUi.LabelOf(progressLabel);
        if (label != null) label.text = Captions.Current.Progress(Math.Min(_fallen, _needed), _needed);
    }

    private void SetCounter(int value)
    {
        var label = CampaignUi.LabelOf(knightCounter);
        if (label != null) label.text = Captions.Current.Number(value);
    }

    /// <summary>A building has fallen: count it, and either win or send every knight to the nearest building left.</summary>
    public void SceneObjectDestroyed(Transform name)
    {
        objs.Remove(name);
        if (isWon)
        {
            Log.Info($"{name.gameObject.name} fell after the victory; the reward was paid already.");
            return;
        }
        objectToDestroy--;
        _fallen++;
        ShowProgress();
        var knights = GameObject.FindGameObjectsWithTag(CampaignLayers.SoldierTag);
        if (objectToDestroy > 0)
        {
            foreach (var k in knights) k.GetComponent<KnightBehaviour>()?.findTargetToEngage();
            return;
        }
        isWon = true;
        foreach (var k in knights) k.GetComponent<KnightBehaviour>()?.Celebrate();
        StartCoroutine(showWinBanner());
        var label = CampaignUi.LabelOf(goldDisplayer);
        if (label != null) label.text = Captions.Current.Number(gold);
        Settings.SetInt(CampaignKeys.Gold, CampaignKeys.GoldWith(Settings.GetInt(CampaignKeys.Gold), gold));
        Log.Info($"The raid is won: {gold} gold added.");
    }

    private IEnumerator showWinBanner()
    {
        yield return new WaitForSeconds(2f);
        winBanner?.SetActive(true);
        _sound?.PlayOneShot(winSound);
    }

    public void backToMain() => SceneLoader.LoadScene(CampaignKeys.MainScene);

    public List<Transform> chooseRandomTarget() => objs;
}

/// <summary>Holds the raid's knight count for the scene; it has no behaviour of its own.</summary>
public sealed class BattleHandler : Behaviour
{
    public int knightcounter = 10;
    public GameObject? clickManager;
}
