using System.Collections;
using Palisade.Platform;

namespace Palisade;

/// <summary>
/// The transition shown while the village changes. A stand-in for the animated window: a timed routine
/// plays its part, calling <see cref="IntermediateAction"/> once at the midpoint and closing at the end.
/// </summary>
public sealed class SceneEnteringWindowScript : WindowScript
{
    /// <summary>Seconds of game time from showing to the midpoint, and again from there to the end.</summary>
    public const float HalfDuration = 0.25f;

    /// <summary>Raised at the transition's midpoint, where the view behind the window may be swapped.</summary>
    public event Action? OnIntermediate;

    protected override void Awake() => StartCoroutine(_Play());

    private IEnumerator _Play()
    {
        yield return new WaitForSeconds(HalfDuration);
        IntermediateAction();
        yield return new WaitForSeconds(HalfDuration);
        Close();
    }

    public void IntermediateAction() => OnIntermediate?.Invoke();
}
