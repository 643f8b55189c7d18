using System.Numerics;
using Palisade.Audio;
using Palisade.Battle;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Village;

// The attack mode: the enemy village behind the transition, deploying troops by tapping the ground,
// and the end of the battle.
public sealed partial class SceneManager
{
    /// <summary>The unit deployed last.</summary>
    internal BaseItemScript? _unit;
    internal int _swordManExpended;
    internal int _archerExpended;
    internal int _diedUnitCount;
    // Set once the battle has ended, by its result or by leaving it: one result per battle, no more
    // deployments, and no result of an old battle popping up behind the transition.
    internal bool _battleOver;

    /// <summary>Sword men deployed in the current attack.</summary>
    public int swordManExpended => _swordManExpended;

    /// <summary>Archers deployed in the current attack.</summary>
    public int archerExpended => _archerExpended;

    /// <summary>Deployed units of the current attack that have died.</summary>
    public int diedUnitCount => _diedUnitCount;

    /// <summary>Whether the current battle has ended, by its result or by leaving it.</summary>
    public bool battleOver => _battleOver;

    /// <summary>Switches to the attack mode: at the transition's midpoint the enemy village replaces the scene, with full troop counts.</summary>
    public void EnterAttackMode()
    {
        EndBattle();
        _SwitchMode(_OnEnterAttackMode, playMusic: false);
    }

    /// <summary>Leaves the battle for the player's village.</summary>
    public void ReturnHome()
    {
        EndBattle();
        _chosenEnemy = null;
        EnterNormalMode();
    }

    /// <summary>Ends the current battle without a result: what is still fighting behind the transition decides nothing.</summary>
    public void EndBattle()
    {
        if (!_battleOver && gameMode == Common.GameMode.ATTACK) _FinishRecording(BattleReplay.Left);
        _battleOver = true;
        _StopWatching();
    }

    // The village going away (another scene loaded) takes its battle and the replay being watched with it.
    protected override void OnDestroy() => EndBattle();

    private void _OnEnterAttackMode()
    {
        _BeginBattle();
        _StartRecording();
        if (UIManager.instance.Exists()) UIManager.instance.ShowAttackOverlayWindow();
        _recording!.enemy = _Copy(_LoadChosenEnemy());
        _RefreshTroopCounters();
        _FrameEnemyVillage();
    }

    // What every battle starts from, fought or watched.
    private void _BeginBattle()
    {
        _swordManExpended = 0;
        _archerExpended = 0;
        _diedUnitCount = 0;
        _battleOver = false;
        _unit = null;
        gameMode = Common.GameMode.ATTACK;
    }

    // Behind the curtain, the whole enemy village is brought into the part of the screen that the
    // overlay's troop bar leaves free, wherever the player had looked at home.
    private void _FrameEnemyVillage()
    {
        if (!CameraControl.Exists()) return;
        var points = new List<Vector3>();
        foreach (var entry in _itemInstances) ItemPicture.AddCorners(entry.Value, points);
        var overlay = AttackOverlayWindowScript.instance;
        var viewer = ReplayViewerWindowScript.instance;
        var area = overlay.Exists() ? overlay!.battlefieldScreenArea
            : viewer.Exists() ? viewer!.battlefieldScreenArea
            : new RectF(0f, 0f, GameWorld.Current.ScreenWidth, GameWorld.Current.ScreenHeight);
        CameraControl.Frame(points, area);
    }

    /// <summary>Replaces the scene by the enemy village, as items of the other side; it is never saved. Answers its records.</summary>
    public List<ItemData> LoadEnemyScene()
    {
        if (!SaveStore.Exists())
        {
            ClearScene();
            Log.Error("The village has no save store; there is no enemy village to attack.");
            return new List<ItemData>();
        }
        var records = SaveStore.GetEnemyScene().items;
        LoadEnemyScene(records);
        return records;
    }

    /// <summary>Replaces the scene by the given enemy village, as items of the other side.</summary>
    public void LoadEnemyScene(IReadOnlyList<ItemData> records)
    {
        ClearScene();
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var item = AddItem(record.itemId, record.instanceId, record.posX, record.posZ, true, false);
            if (item != null) item.OnItemDestroy += OnEnemyItemDestroy;
        }
        if (Ground.Exists()) Ground.UpdateAllNodes();
        UpdateWalls();
    }

    /// <summary>Troops of a kind (0 sword men, 1 archers) still to deploy in the current attack.</summary>
    public int TroopsLeft(int troopKind) => troopKind switch
    {
        0 => _swordManCount - _swordManExpended,
        1 => _archerCount - _archerExpended,
        _ => 0,
    };

    /// <summary>Whether a ground tap would send a troop now: a battle under way, fought (not watched), with troops of the selected kind left.</summary>
    public bool awaitsDeployment => gameMode == Common.GameMode.ATTACK && !_battleOver && _watching == null && TroopsLeft(selectedUnit) > 0;

    // The battle's answer to a tap on the ground; a battle being watched takes its deployments from the replay.
    private void OnAttackModeTapGround(CameraManager.CameraEvent evt)
    {
        if (_watching != null) return;
        if (DeployUnit(evt.point) == null) _MarkRefusedTap();
    }

    // A tap on a building sends nobody; it is marked as refused.
    private void OnAttackModeItemTap()
    {
        if (_watching == null) _MarkRefusedTap();
    }

    // A tap that sent nobody, while the battle still takes troops, leaves a short red mark where it landed.
    private void _MarkRefusedTap()
    {
        if (gameMode != Common.GameMode.ATTACK || _battleOver) return;
        var overlay = AttackOverlayWindowScript.instance;
        if (overlay.Exists()) overlay!.ShowRefusedTap(GameInput.mousePosition);
    }

    /// <summary>
    /// Drops one unit of the selected kind at a ground point (clamped to the grid) and sends it at the
    /// nearest building. Nothing happens outside the attack mode, when none of that kind is left, or
    /// once the battle has ended. Answers the new unit or none.
    /// </summary>
    public BaseItemScript? DeployUnit(Vector3 point) => _watching == null ? _Deploy(selectedUnit, point) : null;

    private BaseItemScript? _Deploy(int troopKind, Vector3 point)
    {
        if (gameMode != Common.GameMode.ATTACK || _battleOver) return null;
        if (float.IsNaN(point.X) || float.IsNaN(point.Z)) return null;
        int itemId;
        switch (troopKind)
        {
            case 0:
                if (_swordManExpended >= _swordManCount) return null;
                itemId = _swordMan_ID;
                break;
            case 1:
                if (_archerExpended >= _archerCount) return null;
                itemId = _archer_ID;
                break;
            default:
                Log.Error($"There is no troop kind {troopKind} to deploy.");
                return null;
        }

        var position = GroundManager.ClampToGround(point);
        // Counted only once the unit stands, so that a kind missing from the catalogue cannot use up the troops.
        var unit = AddItem(itemId, true, true);
        if (unit == null) return null;
        if (troopKind == 1) _archerExpended++;
        else _swordManExpended++;
        _RefreshTroopCounters();
        _RecordDeployment(itemId, point);

        _unit = unit;
        unit.SetPosition(position);
        unit.Attacker.AttackNearestTarget();
        unit.OnItemDestroy += OnUnitDied;
        TroopRingScript.Attach(unit);
        var sound = SoundManager.instance;
        if (sound.Exists()) sound.PlaySound(sound.Yeah, false);
        return unit;
    }


    /// <summary>Victory test, run whenever an enemy item falls: won once every enemy item but the walls and characters is down.</summary>
    public void OnEnemyItemDestroy(BaseItemScript item)
    {
        if (gameMode != Common.GameMode.ATTACK || _battleOver) return;
        foreach (var entry in _itemInstances)
        {
            var other = entry.Value;
            if (other.itemData == null || other.itemData.configuration.isCharacter || other.itemData.Is(ItemKinds.Wall)) continue;
            if (!other.isDestroyed) return;
        }
        _ShowBattleResult(victory: true);
    }

    /// <summary>Defeat test, run whenever a deployed unit dies: lost once every troop of the attack has been deployed and has died.</summary>
    public void OnUnitDied(BaseItemScript unit)
    {
        _diedUnitCount++;
        if (gameMode != Common.GameMode.ATTACK || _battleOver) return;
        if (_diedUnitCount >= _swordManCount + _archerCount) _ShowBattleResult(victory: false);
    }

    private void _ShowBattleResult(bool victory)
    {
        _battleOver = true;
        _FinishRecording(victory ? BattleReplay.Victory : BattleReplay.Defeat);
        _CheckWatchedResult(victory);
        var overlay = AttackOverlayWindowScript.instance;
        if (overlay.Exists()) overlay!.Close();
        if (UIManager.instance.Exists()) UIManager.instance.ShowResultWindow(victory, _swordManExpended, _archerExpended);
    }

    // The overlay shows the troops still to deploy, as "10x", "9x", ...
    private void _RefreshTroopCounters()
    {
        var overlay = AttackOverlayWindowScript.instance;
        if (!overlay.Exists()) return;
        overlay!.SetCounters(_swordManCount - _swordManExpended, _archerCount - _archerExpended);
    }

    /// <summary>Shows a copy of an effect's template at a world point, under the particle container.</summary>
    public GameObject ShowParticle(ObjectTemplate template, Vector3 position)
    {
        var effect = Utilities.CreateInstance(template, ParticlesContainer, true);
        effect.transform.position = position;
        return effect;
    }
}
