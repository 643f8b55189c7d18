using System.Numerics;
using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>
/// The transition shown while the village changes: a curtain fades in, and at its midpoint (fully
/// closed) its animation calls <see cref="IntermediateAction"/> once, where the village behind may be
/// swapped; then it fades out and the window closes itself.
/// </summary>
public sealed class SceneEnteringWindowScript : WindowScript
{
    /// <summary>Seconds of game time from showing to the midpoint, and again from there to the end.</summary>
    public const float HalfDuration = 0.35f;

    public const string EnterClip = "enter";
    public const string MidpointEvent = "intermediate";
    public const string EndEvent = "end";

    /// <summary>Set in the template: plays the curtain and raises the midpoint and the end.</summary>
    public Animator Animator = null!;

    /// <summary>Raised at the transition's midpoint.</summary>
    public event Action? OnIntermediate;

    public override bool closesOnEscape => false;

    protected override void Awake()
    {
        if (Animator == null) return;
        Animator.AddEventListener(MidpointEvent, IntermediateAction);
        Animator.AddEventListener(EndEvent, Close);
        Animator.Play(EnterClip);
    }

    /// <summary>Runs the midpoint callbacks; only the template's animation calls it.</summary>
    public void IntermediateAction() => OnIntermediate?.Invoke();

    public static readonly ObjectTemplate Template = new("SceneEnteringWindow", BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = UiFactory.Rect("SceneEnteringWindow", null, hidden: true).Stretch();
        // The curtain takes every press while it is up, so nothing reaches the village being swapped.
        root.gameObject.AddComponent<Image>().color = new Color(0.13f, 0.2f, 0.16f);
        var title = UiFactory.Label("Title", root.transform, "Palisade", 72f, new Color(1f, 0.86f, 0.45f), shadow: true);
        UiFactory.RectOf(title).Place(Anchor.Center, new Vector2(0f, 20f), new Vector2(900f, 120f));
        var hint = UiFactory.Label("Hint", root.transform, "Loading ...", 28f, new Color(0.9f, 0.92f, 0.85f));
        UiFactory.RectOf(hint).Place(Anchor.Center, new Vector2(0f, -60f), new Vector2(900f, 50f));

        var animator = root.gameObject.AddComponent<Animator>();
        animator.AddClip(new AnimationClip(EnterClip)
            .Fade(0f, 1f, 0f, HalfDuration * 0.8f, Ease.OutQuad)
            .Fade(1f, 0f, HalfDuration * 1.15f, HalfDuration * 0.85f, Ease.InQuad)
            .At(HalfDuration, MidpointEvent)
            .At(HalfDuration * 2f, EndEvent));
        var window = root.gameObject.AddComponent<SceneEnteringWindowScript>();
        window.Animator = animator;
        return root.gameObject;
    }
}
