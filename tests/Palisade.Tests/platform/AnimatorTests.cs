/*
 * Plays animation clips on a small panel inside a test world and checks when their events fire and
 * what their tracks do to the panel. Each test creates its world first, builds a clip, lets
 * MakeAnimated wire it up, then triggers it and steps frames. The last test leaves the animator
 * out and checks that an alpha changed late in a frame still reaches that frame's drawing.
 */
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Tests.Platform;

public class AnimatorTests
{
    /// <summary>
    /// Binds one trigger to the clip by name and records each event as name@frame, so tests can
    /// check order and frame together. Add the clip's events before calling, since listeners are
    /// made from the list as it stands here. Nothing plays until the caller triggers it.
    /// </summary>
    private static (Animator animator, List<string> raised) MakeAnimated(AnimationClip clip, string trigger = "show")
    {
        var canvas = Canvas.Create();
        var rect = UiRect.Create("Panel", canvas.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        var animator = rect.gameObject.AddComponent<Animator>();
        animator.AddClip(clip).AddTrigger(trigger, clip.name);
        var raised = new List<string>();
        foreach (var e in clip.events)
        {
            var name = e.Name;
            animator.AddEventListener(name, () => raised.Add($"{name}@{GameTime.frameCount}"));
        }
        return (animator, raised);
    }

    [Fact]
    public void Events_are_raised_once_each_on_the_first_frame_at_or_after_their_time()
    {
        using var w = new TestWorld();
        var clip = new AnimationClip("transition").Scale(0f, 1f, 0f, 1f).At(0.5f, "middle").At(1f, "end");
        var (animator, raised) = MakeAnimated(clip);
        // Taken before the trigger, as the expected frames are counted from here.
        long started = GameTime.frameCount;
        animator.SetTrigger("show");
        Assert.Empty(raised);

        w.Host.RunSeconds(2f);

        // 1/60 s frames: 0.5 s is reached on the 30th frame after the trigger, 1 s on the 60th.
        Assert.Equal(new[] { $"middle@{started + 30}", $"end@{started + 60}" }, raised);
        Assert.False(animator.isPlaying);
    }

    [Fact]
    public void One_long_frame_raises_every_passed_event_in_time_order()
    {
        using var w = new TestWorld();
        // Events are added out of time order, so "a" before "b" can only come from sorting by
        // time. The single 0.5 s frame passes 0.1 and 0.3 but not 5.
        var clip = new AnimationClip("pop").At(0.3f, "b").At(0.1f, "a").At(5f, "late");
        var (animator, raised) = MakeAnimated(clip);
        animator.Play("pop");

        w.World.RunFrame(0.5f, 0.5f);

        // The frame numbers are cut off; only the order within the frame matters here.
        Assert.Equal(new[] { "a", "b" }, raised.Select(r => r.Split('@')[0]));
    }

    [Fact]
    public void Retriggering_restarts_the_clip_and_drops_the_events_it_had_not_raised()
    {
        using var w = new TestWorld();
        var clip = new AnimationClip("hide").At(0.5f, "gone");
        var (animator, raised) = MakeAnimated(clip, "hide");
        animator.SetTrigger("hide");
        w.Host.RunSeconds(0.4f);
        animator.SetTrigger("hide");
        // By now 0.8 s have passed since the first trigger but only 0.4 s since the second, so an
        // event left over from the first run would have fired at 0.5 s. The next 0.2 s bring the
        // second run to 0.6 s and raise it once.
        w.Host.RunSeconds(0.4f);
        Assert.Empty(raised);
        w.Host.RunSeconds(0.2f);
        Assert.Single(raised);
    }

    [Fact]
    public void Tracks_apply_their_start_at_once_ease_in_between_and_hold_the_end()
    {
        using var w = new TestWorld();
        var clip = new AnimationClip("slide")
            .Move(new Vector2(-100f, 0f), Vector2.Zero, 0f, 1f)
            .Fade(0f, 1f, 0f, 1f, Ease.OutQuad)
            .Scale(0.5f, 1f, 0.5f, 0.5f);
        var (animator, _) = MakeAnimated(clip);
        var rect = animator.GetComponent<UiRect>()!;

        animator.SetTrigger("show");
        Assert.Equal(-100f, rect.anchoredPosition.X, 3);
        // MakeAnimated adds no CanvasGroup itself, yet one must be present as soon as a clip with
        // a fade starts.
        Assert.Equal(0f, animator.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(0.5f, animator.transform.localScale.X, 3); // before its track begins, the track's start value

        // Thirty frames are 0.5 s: the move is halfway at -50, the fade gives 1 - (1 - 0.5)² =
        // 0.75, and the scale is only at the start of its track.
        w.Host.Step(30);
        Assert.Equal(-50f, rect.anchoredPosition.X, 2);
        Assert.Equal(0.75f, animator.GetComponent<CanvasGroup>()!.alpha, 2);
        Assert.Equal(0.5f, animator.transform.localScale.X, 3);

        w.Host.RunSeconds(3f);
        Assert.Equal(0f, rect.anchoredPosition.X, 3);
        Assert.Equal(1f, animator.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(1f, animator.transform.localScale.X, 3);
    }

    [Fact]
    public void An_unknown_trigger_logs_and_leaves_the_current_clip_playing()
    {
        using var w = new TestWorld();
        var clip = new AnimationClip("show").At(0.2f, "shown");
        var (animator, raised) = MakeAnimated(clip);
        animator.SetTrigger("show");
        // The unknown name must neither throw nor stop the clip, whose event at 0.2 s is still to
        // come.
        animator.SetTrigger("wobble");
        w.Host.RunSeconds(0.5f);
        Assert.Single(raised);
        Assert.Contains(w.Host.Log, l => l.Text.Contains("'wobble'"));
    }

    [Fact]
    public void A_fade_set_after_the_frames_layout_reaches_that_frames_drawing()
    {
        using var w = new TestWorld();
        var canvas = Canvas.Create();
        var rect = UiRect.Create("Faded", canvas.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        rect.gameObject.AddComponent<Image>();
        var group = rect.gameObject.AddComponent<CanvasGroup>();
        var fader = rect.gameObject.AddComponent<FadeAfterLayout>();
        fader.Group = group;
        // A single frame holds both the update and the drawing, so an alpha remembered from the
        // layout would miss the change.
        w.Host.Step(1);
        var draw = w.Host.UiDrawList.Single(d => d.Source == rect.gameObject);
        Assert.Equal(0.25f, draw.Color.a, 3);
    }

    /// <summary>
    /// Forces the layout during Update and only then changes the alpha, which fixes the order the
    /// test depends on. Group must be assigned before the first frame runs.
    /// </summary>
    private sealed class FadeAfterLayout : Behaviour
    {
        public CanvasGroup Group = null!;

        protected internal override void Update()
        {
            // Something asks the layout first (as the camera's pointer test does), then the fade changes.
            gameObject.World.Ui.IsOverControl(new Vector2(640f, 360f));
            Group.alpha = 0.25f;
        }
    }
}
