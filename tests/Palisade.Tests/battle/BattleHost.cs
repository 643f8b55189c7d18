using System.Numerics;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Village;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Battle;

/// <summary>
/// The real village scene taken into the attack mode, with helpers to lay out an enemy village of
/// one's own, deploy troops and tap the ground through the real input path.
/// </summary>
public sealed class BattleHost : IDisposable
{
    public const int SwordMan = 0, Archer = 1;

    public readonly VillageHost Village;

    public BattleHost(int seed = 1, Palisade.Scenes.PalisadeGame? game = null) => Village = new VillageHost(seed: seed, game: game);

    public HeadlessHost Host => Village.Host;
    public SceneManager Scene => SceneManager.instance;
    public GroundManager Ground => GroundManager.instance;

    /// <summary>Game seconds a mode switch takes, from the call to the transition's end.</summary>
    public static float TransitionSeconds => SceneEnteringWindowScript.HalfDuration * 2f + 0.1f;

    /// <summary>Starts the attack through the scene controller and runs until the enemy village stands.</summary>
    public void EnterAttack()
    {
        Scene.EnterAttackMode();
        Host.RunSeconds(TransitionSeconds);
    }

    /// <summary>The attack mode over an empty ground, for tests that lay out their own enemy village.</summary>
    public void EnterAttackOnEmptyGround()
    {
        EnterAttack();
        Village.ClearVillage();
    }

    /// <summary>An enemy item, watched by the victory test as the enemy village's own items are.</summary>
    public BaseItemScript Enemy(int itemId, int x, int z)
    {
        var item = Scene.AddItem(itemId, -1, x, z, true, false) ?? throw new InvalidOperationException($"enemy item {itemId} at ({x}, {z}) was refused");
        item.OnItemDestroy += Scene.OnEnemyItemDestroy;
        return item;
    }

    /// <summary>A straight line of enemy walls from one cell to another, both included.</summary>
    public List<BaseItemScript> WallLine(int wallId, (int x, int z) from, (int x, int z) to)
    {
        var walls = new List<BaseItemScript>();
        int steps = Math.Max(Math.Abs(to.x - from.x), Math.Abs(to.z - from.z));
        for (int i = 0; i <= steps; i++)
        {
            int x = from.x + Math.Sign(to.x - from.x) * i, z = from.z + Math.Sign(to.z - from.z) * i;
            walls.Add(Enemy(wallId, x, z));
        }
        return walls;
    }

    /// <summary>Deploys one troop of a kind at a ground point, as a ground tap does.</summary>
    public BaseItemScript? Deploy(int kind, Vector3 point)
    {
        Scene.selectedUnit = kind;
        return Scene.DeployUnit(point);
    }

    /// <summary>Brings an item down at once with one blow, as the last hit of a fight does.</summary>
    public void Fell(BaseItemScript item)
    {
        if (_hammer == null)
        {
            // Never registered nor woken: only its catalogue entry is read by the hit.
            var holder = new GameObject("Hammer");
            holder.SetActive(false);
            _hammer = holder.AddComponent<BaseItemScript>();
            _hammer.itemData = new ItemsCollection.ItemData { name = "Hammer", configuration = new ItemsCollection.Configuration { hitPoints = 1e9f } };
        }
        item.OnReceiveHit(_hammer);
    }

    private BaseItemScript? _hammer;

    /// <summary>A tap on the screen where the ground point is seen.</summary>
    public void TapGround(Vector3 point) => Host.Pointer.Tap(Host.WorldToScreen(point));

    public List<BaseItemScript> Units => Scene.GetAllItems().Where(i => i.ownedItem && i.itemData.configuration.isCharacter).ToList();

    public static Vector3 At(float x, float z) => new(x, 0f, z);

    public void Dispose() => Village.Dispose();
}
