/*
 * Plays an attack as a player would, by clicking named buttons, tapping the ground and letting
 * simulated time pass, then reads the outcome from the scene and the overlay's counters. A test
 * begins in the village's normal mode and gets to the enemy either through the attack button or by
 * the shortcut EnterAttack. A button that changes the village works through a transition, so
 * TransitionSeconds must pass before the new mode, items or counters are checked. Both kinds of
 * troops start at 10, and a deployment takes one from the selected kind.
 */
using System.Numerics;
using Palisade.Data;
using Palisade.Input;
using Palisade.Platform;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Battle;

/// <summary>
/// The way into a battle and the deployment of troops, on the real enemy village: the attack button,
/// the transition, the overlay's counters and buttons, taps on the ground.
/// </summary>
public class AttackFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets a fresh
    /// battle, which Dispose ends.
    /// </summary>
    private readonly BattleHost _battle = new();

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// Looked up anew on each use, because the overlay exists only during an attack. Outside one
    /// this throws, so a test fails with a clear message instead of a null reference.
    /// </summary>
    private AttackOverlayWindowScript Overlay => AttackOverlayWindowScript.instance ?? throw new InvalidOperationException("no attack overlay");

    private (string swordMen, string archers) Counters => (Overlay.SwordManCounter.text, Overlay.ArcherCounter.text);

    // Open ground beside the enemy village, in the camera's view.
    private static readonly Vector3 _openGround = BattleHost.At(30.5f, 14.5f);

    [Fact]
    public void TheAttackButtonBringsTheEnemyVillageBehindTheTransitionAndNeverSavesIt()
    {
        // Taken before the attack and compared again at the very end, after a deployment and five
        // more seconds, so that a save made late would show up too.
        string saved = File.ReadAllText(_battle.Village.SaveFile);
        _battle.Host.Click("AttackButton");
        // The click alone changes nothing yet: the player's own village stays in place until the
        // transition has run.
        Assert.Equal(Common.GameMode.NORMAL, _battle.Scene.gameMode);
        Assert.Contains(_battle.Scene.GetAllItems(), i => i.ownedItem && !i.itemData.configuration.isCharacter);

        _battle.Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(Common.GameMode.ATTACK, _battle.Scene.gameMode);
        var items = _battle.Scene.GetAllItems();
        var enemy = DataBaseManager.instance.GetEnemyScene().items;
        // The ids must match the enemy's records in order as well as in number. Characters are
        // left out of the comparison on the scene's side.
        Assert.Equal(enemy.Select(r => r.instanceId), items.Where(i => !i.itemData.configuration.isCharacter).Select(i => i.instanceId));
        Assert.All(items, i => Assert.False(i.ownedItem));
        Assert.Equal(("10x", "10x"), Counters);
        Assert.False(GameOverlayWindowScript.instance.Exists());

        _battle.TapGround(_openGround);
        _battle.Host.RunSeconds(5f);
        Assert.Equal(saved, File.ReadAllText(_battle.Village.SaveFile));
    }

    [Fact]
    public void GroundTapsDeployTheSelectedKindAndCountDownUntilNoneIsLeft()
    {
        _battle.EnterAttack();
        _battle.Host.Click("SwordManButton");
        var expected = new List<string>();
        var seen = new List<string>();
        // The counter is read after each tap, so the list must run 9x, 8x and so on down to 0x. A
        // tap that deployed two units or none would break the sequence, not just the total.
        for (int i = 1; i <= 10; i++)
        {
            _battle.TapGround(_openGround);
            expected.Add($"{10 - i}x");
            seen.Add(Counters.swordMen);
        }
        Assert.Equal(expected, seen);
        Assert.Equal(10, _battle.Units.Count(u => u.itemData.name == "SwordMan"));
        Assert.Equal(10, _battle.Host.Sounds.Count(s => s.Clip == "Yeah"));

        // None left: the tap does nothing at all.
        _battle.TapGround(_openGround);
        Assert.Equal(10, _battle.Units.Count);
        Assert.Equal(("0x", "10x"), Counters);
        Assert.Equal(10, _battle.Host.Sounds.Count(s => s.Clip == "Yeah"));

        // The other kind still deploys.
        _battle.Host.Click("ArcherButton");
        _battle.TapGround(_openGround);
        Assert.Equal(("0x", "9x"), Counters);
        var archer = Assert.Single(_battle.Units, u => u.itemData.name == "Archer");
        // The scene keeps the unit deployed last in _unit.
        Assert.Same(archer, _battle.Scene._unit);
        // The tap goes through the screen and back to the ground, so the position is compared with
        // a tolerance of 0.3 on each axis.
        Assert.Equal(_openGround.X, archer.GetPosition().X, 0.3f);
        Assert.Equal(_openGround.Z, archer.GetPosition().Z, 0.3f);
        Assert.NotNull(archer.Attacker.currentTarget);
    }

    [Fact]
    public void TheNextButtonStartsTheAttackOverWithFullCounts()
    {
        _battle.EnterAttack();
        // No troop button has been clicked, yet the sword men go down to 7x: they are the kind
        // selected when an attack starts.
        for (int i = 0; i < 3; i++) _battle.TapGround(_openGround);
        Assert.Equal(("7x", "10x"), Counters);

        _battle.Host.Click("NextButton");
        _battle.Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(Common.GameMode.ATTACK, _battle.Scene.gameMode);
        Assert.Equal(("10x", "10x"), Counters);
        Assert.Empty(_battle.Units);
        // A further tap shows that the restarted attack takes deployments and counts down from 10
        // again.
        _battle.TapGround(_openGround);
        Assert.Equal(("9x", "10x"), Counters);

        _battle.Host.Click("HomeButton");
        _battle.Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(Common.GameMode.NORMAL, _battle.Scene.gameMode);
        Assert.All(_battle.Scene.GetAllItems(), i => Assert.True(i.ownedItem));
        Assert.False(AttackOverlayWindowScript.instance.Exists());
    }

    [Fact]
    public void AKindMissingFromTheCatalogueDeploysNothingAndUsesUpNoTroop()
    {
        _battle.EnterAttack();
        // The full name is needed because a bare Items would mean the namespace Palisade.Items,
        // which is found through the enclosing namespace before the using directives are
        // considered.
        global::Palisade.Data.Items.items.Remove(_battle.Scene._archer_ID);
        _battle.Host.Click("ArcherButton");
        _battle.TapGround(_openGround);
        Assert.Empty(_battle.Units);
        Assert.Equal(("10x", "10x"), Counters);
        Assert.Contains(_battle.Village.Errors, e => e.Contains(_battle.Scene._archer_ID.ToString()));
        Assert.DoesNotContain(_battle.Host.Sounds, s => s.Clip == "Yeah");

        // The failed archer must not block the other kind, which still deploys and counts down.
        _battle.Host.Click("SwordManButton");
        _battle.TapGround(_openGround);
        Assert.Equal(("9x", "10x"), Counters);
    }

    [Theory]
    [InlineData(-5f, 50f, 0f, 43f)]
    [InlineData(50f, -3f, 43f, 0f)]
    [InlineData(12.5f, 43.9f, 12.5f, 43f)]
    [InlineData(0f, 43f, 0f, 43f)]
    [InlineData(7.25f, 8.75f, 7.25f, 8.75f)] // inside: kept as it is, not rounded to a cell
    public void ADeploymentIsClampedToTheGround(float x, float z, float expectedX, float expectedZ)
    {
        _battle.EnterAttack();
        // Deploy is called directly because the rows include points off the ground. Each axis is
        // limited to 0 … 43 by itself: (-5, 50) becomes (0, 43), while 12.5 beside a z of 43.9
        // stays 12.5.
        var unit = _battle.Deploy(BattleHost.SwordMan, new Vector3(x, 0f, z))!;
        Assert.Equal(new Vector3(expectedX, 0f, expectedZ), unit.GetPosition());
    }

    [Fact]
    public void TapsOnEnemyItemsAndTapsOutsideTheAttackDeployNothing()
    {
        var townCentreCentre = BattleHost.At(24f, 24f);
        _battle.TapGround(_openGround); // the normal mode: a tap only deselects
        // The village may have sword men of its own, so their presence proves nothing. A deployed
        // one would have a target, and that is what must not be found.
        Assert.DoesNotContain(_battle.Scene.GetAllItems(), i => i.itemData.name == "SwordMan" && i.Attacker.currentTarget != null);

        _battle.EnterAttack();
        // In attack mode the same kind of tap would deploy a unit on open ground; here it lands on
        // a building, so no unit appears and no troop is used up.
        _battle.TapGround(townCentreCentre);
        Assert.Empty(_battle.Units);
        Assert.Equal(("10x", "10x"), Counters);
    }

    [Theory]
    [InlineData(40f, 4f, 5f)]    // zoomed in on a far corner: the view must move and zoom out
    [InlineData(8f, 36f, 28f)]   // zoomed right out on another: the player's zoom is kept
    public void TheEnemyVillageIsFramedClearOfTheTroopBarAndHomeIsSeenAsAtTheStart(float lookX, float lookZ, float size)
    {
        var host = _battle.Host;
        var cameras = CameraManager.instance;
        var camera = cameras.MainCamera;
        var startPosition = camera.transform.position;
        float startSize = camera.orthographicSize;
        // Stepping back 100 units against the viewing direction puts the chosen ground point in
        // the middle of the view. With an orthographic camera the distance does not change the
        // scale; only orthographicSize does.
        camera.transform.position = BattleHost.At(lookX, lookZ) - camera.transform.forward * 100f;
        camera.orthographicSize = size;
        host.Step(1);
        // A shake running into the switch must not carry the view off afterwards.
        cameras.ShakeCamera(0.5f, 10f);

        host.Click("AttackButton");
        host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(Common.GameMode.ATTACK, _battle.Scene.gameMode);
        Assert.False(cameras.isShaking);
        Assert.True(camera.orthographicSize >= size, "the player's zoom is kept unless the village needs more room");
        var troopBar = Overlay.transform.FindDeep("TroopBar")!.gameObject.GetComponent<UiRect>()!.screenRect;
        // Walls and characters are left out, so they may lie off the screen or under the troop
        // bar.
        var buildings = _battle.Scene.GetAllItems().Where(i => !i.itemData.configuration.isCharacter && i.itemData.name != "Wall").ToList();
        Assert.NotEmpty(buildings);
        // Compared exactly after one more second: a shake left over from before the switch, or a
        // camera still moving, would change the position.
        var framed = camera.transform.position;
        foreach (var building in buildings)
        {
            var at = host.WorldToScreen(building.GetCenterPosition());
            // The screen is 1280 by 720 here. A building counts as visible by its centre alone, so
            // its edges may be cut off.
            Assert.True(at.X is > 0f and < 1280f && at.Y is > 0f and < 720f, $"{building.itemData.name} is on the screen, at {at}");
            Assert.False(troopBar.Contains(at), $"{building.itemData.name} at {at} is under the troop bar {troopBar}");
        }
        host.RunSeconds(1f);
        Assert.Equal(framed, camera.transform.position);

        host.Click("HomeButton");
        host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.Equal(Common.GameMode.NORMAL, _battle.Scene.gameMode);
        var townCentre = host.WorldToScreen(Assert.Single(_battle.Scene.GetAllItems(), i => i.itemData.name == "Town Center").GetCenterPosition());
        Assert.True(townCentre.X is > 0f and < 1280f && townCentre.Y is > 0f and < 720f, $"the town centre is on the screen, at {townCentre}");
        // The zoom must come back exactly, the position to within a thousandth of a unit, although
        // the view was moved both before the attack and during it.
        Assert.Equal(startSize, camera.orthographicSize);
        Assert.True(Vector3.Distance(startPosition, camera.transform.position) < 1e-3f, "home is seen as at the start");
    }
}
