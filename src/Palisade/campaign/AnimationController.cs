using System.Numerics;
using Palisade.Platform;

namespace Palisade.Campaign;

/// <summary>
/// Something that animates its object over time and can be switched off: a control's pulse, the
/// camera's fly-over, a knight's pose. Stopping leaves the object in its resting state.
/// </summary>
public abstract class AnimationController : Behaviour
{
    /// <summary>Switches the animation off and puts the object back at rest.</summary>
    public virtual void Stop() => enabled = false;
}

/// <summary>A control that gently swells and shrinks to catch the eye.</summary>
public sealed class PulseAnimation : AnimationController
{
    public float amplitude = 0.07f;
    /// <summary>Pulses per second.</summary>
    public float frequency = 1.2f;
    private float _time;

    protected override void Update()
    {
        _time += GameTime.deltaTime;
        float s = 1f + amplitude * MathF.Sin(_time * frequency * 2f * MathF.PI);
        UiRect.Of(gameObject).localScale = new Vector3(s, s, 1f);
    }

    public override void Stop()
    {
        base.Stop();
        UiRect.Of(gameObject).localScale = Vector3.One;
    }
}

/// <summary>
/// The camera's tour of the kingdom: smooth flight through key views over <see cref="duration"/>
/// seconds, ending where it began. Off until someone switches it on.
/// </summary>
public sealed class CameraFlyover : AnimationController
{
    public readonly record struct View(Vector3 Position, Vector3 LookAt);

    public View[] views = Array.Empty<View>();
    public float duration = 20f;
    private float _time;

    /// <summary>Seconds since the tour was switched on.</summary>
    public float elapsed => _time;

    protected override void Awake() => enabled = false;

    /// <summary>Starts the tour from its first view.</summary>
    public void Play()
    {
        _time = 0f;
        enabled = true;
    }

    protected override void Update()
    {
        if (views.Length < 2) return;
        _time = MathF.Min(duration, _time + GameTime.deltaTime);
        // Ease in and out over the whole tour; the spline keeps the speed smooth through the views.
        float u = _time / duration;
        u = u * u * (3f - 2f * u);
        float along = u * (views.Length - 1);
        int i = Math.Min(views.Length - 2, (int)along);
        float t = along - i;
        var position = CatmullRom(i, t, v => v.Position);
        var target = CatmullRom(i, t, v => v.LookAt);
        transform.position = position;
        transform.LookAt(target);
        if (_time >= duration) enabled = false;
    }

    private Vector3 CatmullRom(int i, float t, Func<View, Vector3> pick)
    {
        var p0 = pick(views[Math.Max(0, i - 1)]);
        var p1 = pick(views[i]);
        var p2 = pick(views[i + 1]);
        var p3 = pick(views[Math.Min(views.Length - 1, i + 2)]);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
