using System.Numerics;
using Palisade.Battle;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Tests.Battle;

/// <summary>
/// Where a tap cannot send a troop, shown before the tap (the red wash on the ground) and after it (a
/// short red mark where it landed), on the real enemy village and through the real input path.
/// </summary>
public class DeploymentAreaTests : IDisposable
{
    private readonly BattleHost _battle = new();

    public void Dispose() => _battle.Dispose();

    private static DeploymentAreaScript Area => DeploymentAreaScript.instance ?? throw new InvalidOperationException("no deployment area");

    private AttackOverlayWindowScript Overlay => AttackOverlayWindowScript.instance ?? throw new InvalidOperationException("no attack overlay");

    // Ground points in view and clear of the overlay's controls, over the enemy village and around it.
    private List<(Vector3 point, Vector2 screen)> Candidates()
    {
        var host = _battle.Host;
        var found = new List<(Vector3, Vector2)>();
        for (float x = 6.3f; x < 40f; x += 1.7f)
        {
            for (float z = 6.1f; z < 40f; z += 1.9f)
            {
                var point = BattleHost.At(x, z);
                var screen = host.WorldToScreen(point);
                if (screen.X < 10f || screen.Y < 10f || screen.X > 1270f || screen.Y > 710f || host.World.Ui.IsOverControl(screen)) continue;
                found.Add((point, screen));
            }
        }
        return found;
    }

    // The wash's opacity over a ground point, read from the picture as the last frame drew it.
    private byte WashAt(Vector3 point)
    {
        var draw = _battle.Host.DrawList.Single(d => d.Source?.name == DeploymentAreaScript.PictureName);
        Assert.True(Matrix4x4.Invert(draw.World, out var toLocal));
        var local = Vector3.Transform(point, toLocal);
        var texture = draw.Texture!;
        // Texture rows are stored from the picture's top, its local +y.
        int column = (int)((local.X / draw.Size.X + 0.5f) * texture.Width);
        int row = (int)((0.5f - local.Y / draw.Size.Y) * texture.Height);
        return texture.Pixels[(row * texture.Width + column) * 4 + 3];
    }

    // The overlay's line asking for a tap on the ground, as the last frame drew it.
    private bool HintDrawn() =>
        _battle.Host.UiDrawList.Any(d => d.Kind == UiDrawKind.Text && d.Runs?.Any(r => r.Text == AttackOverlayWindowScript.HintText) == true);

    [Fact]
    public void A_tap_inside_the_wash_sends_nobody_and_leaves_a_mark_and_a_tap_outside_it_sends_a_troop()
    {
        _battle.EnterAttack();
        _battle.Host.Click("SwordManButton");
        _battle.Host.Step(1);
        Assert.True(Area.isShown);

        var candidates = Candidates();
        var refused = candidates.Where(c => Area.Refuses(c.point)).Take(8).ToList();
        var open = candidates.Where(c => !Area.Refuses(c.point)).Take(8).ToList();
        Assert.Equal(8, refused.Count);
        Assert.Equal(8, open.Count);
        Assert.All(refused, c => Assert.True(WashAt(c.point) > 0, $"no wash at {c.point}"));
        Assert.All(open, c => Assert.Equal(0, WashAt(c.point)));

        foreach (var (point, screen) in refused)
        {
            int sent = _battle.Scene.swordManExpended;
            _battle.Host.Pointer.Tap(screen);
            Assert.Equal(sent, _battle.Scene.swordManExpended);
            var mark = Overlay.refusedMark;
            Assert.NotNull(mark);
            Assert.True(mark!.screenRect.Contains(screen), $"the mark at {mark.screenRect} is not where the tap at {screen} ({point}) landed");
            _battle.Host.RunSeconds(AttackOverlayWindowScript.RefusedMarkSeconds + 0.05f);
            Assert.Null(Overlay.refusedMark);
        }

        foreach (var (point, screen) in open)
        {
            int sent = _battle.Scene.swordManExpended;
            _battle.Host.Pointer.Tap(screen);
            Assert.True(sent + 1 == _battle.Scene.swordManExpended, $"a tap at {point} outside the wash sent nobody");
            Assert.Null(Overlay.refusedMark);
        }
    }

    [Fact]
    public void The_wash_and_the_hint_show_while_the_chosen_kind_has_troops_left_and_a_tap_with_none_left_is_marked()
    {
        _battle.EnterAttack();
        var open = Candidates().First(c => !Area.Refuses(c.point));
        Assert.True(HintDrawn());
        _battle.Host.Click("ArcherButton");
        for (int i = 0; i < 10; i++) _battle.Host.Pointer.Tap(open.screen);
        _battle.Host.Step(1);
        Assert.Equal(0, _battle.Scene.TroopsLeft(BattleHost.Archer));
        Assert.False(Area.isShown);
        Assert.DoesNotContain(_battle.Host.DrawList, d => d.Source?.name == DeploymentAreaScript.PictureName);
        Assert.False(HintDrawn());

        _battle.Host.Pointer.Tap(open.screen);
        Assert.NotNull(Overlay.refusedMark);

        _battle.Host.Click("SwordManButton");
        _battle.Host.Step(1);
        Assert.True(Area.isShown);
        Assert.Contains(_battle.Host.DrawList, d => d.Source?.name == DeploymentAreaScript.PictureName);
        Assert.True(HintDrawn());

        _battle.Scene.ReturnHome();
        _battle.Host.RunSeconds(BattleHost.TransitionSeconds);
        Assert.False(Area.isShown);
    }
}
