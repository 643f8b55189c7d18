using System.Numerics;

namespace Palisade.Platform;

/// <summary>How an animated value moves from its start to its end over a track's time.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack }

/// <summary>The property of the animator's object that a track drives.</summary>
public enum AnimatedProperty
{
    /// <summary>The transform's local scale.</summary>
    LocalScale,
    /// <summary>The user-interface rectangle's anchored position (x, y; reference pixels).</summary>
    AnchoredPosition,
    /// <summary>The alpha of the object's <see cref="CanvasGroup"/> (x; added when missing).</summary>
    Alpha,
}

/// <summary>
/// A named animation: tracks that move a property from one value to another over part of the clip,
/// and named events raised once each time the clip plays past their time. Times are seconds of game time.
/// </summary>
public sealed class AnimationClip
{
    public readonly record struct Track(AnimatedProperty Property, Vector3 From, Vector3 To, float Start, float Duration, Ease Ease);
    public readonly record struct Event(float Time, string Name);

    private readonly List<Track> _tracks = new();
    private readonly List<Event> _events = new();

    public readonly string name;

    public AnimationClip(string name) => this.name = name;

    public IReadOnlyList<Track> tracks => _tracks;
    /// <summary>The events, in the order of their time (ties in the order added).</summary>
    public IReadOnlyList<Event> events => _events;

    /// <summary>Seconds until the last track ends or the last event is raised, whichever is later.</summary>
    public float length
    {
        get
        {
            float end = 0f;
            foreach (var t in _tracks) end = MathF.Max(end, t.Start + t.Duration);
            foreach (var e in _events) end = MathF.Max(end, e.Time);
            return end;
        }
    }

    public AnimationClip Scale(Vector3 from, Vector3 to, float start, float duration, Ease ease = Ease.Linear) =>
        Add(new Track(AnimatedProperty.LocalScale, from, to, start, duration, ease));

    /// <summary>A uniform scale track (x = y = z).</summary>
    public AnimationClip Scale(float from, float to, float start, float duration, Ease ease = Ease.Linear) =>
        Scale(new Vector3(from), new Vector3(to), start, duration, ease);

    public AnimationClip Move(Vector2 from, Vector2 to, float start, float duration, Ease ease = Ease.Linear) =>
        Add(new Track(AnimatedProperty.AnchoredPosition, new Vector3(from, 0f), new Vector3(to, 0f), start, duration, ease));

    public AnimationClip Fade(float from, float to, float start, float duration, Ease ease = Ease.Linear) =>
        Add(new Track(AnimatedProperty.Alpha, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), start, duration, ease));

    /// <summary>Raises the named event when the clip's time reaches <paramref name="time"/> seconds.</summary>
    public AnimationClip At(float time, string eventName)
    {
        var e = new Event(MathF.Max(0f, time), eventName);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    private AnimationClip Add(Track track)
    {
        _tracks.Add(track with { Start = MathF.Max(0f, track.Start), Duration = MathF.Max(0f, track.Duration) });
        return this;
    }

    /// <summary>Eases a fraction 0..1 of a track's time.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutBack:
                {
                    const float c1 = 1.70158f, c3 = c1 + 1f;
                    float u = t - 1f;
                    return 1f + c3 * u * u * u + c1 * u * u;
                }
            default: return t;
        }
    }
}

/// <summary>
/// Plays named clips on its object. Triggers name the clip they start (a trigger without a binding
/// starts the clip of the same name). Starting a clip applies its values at time 0 at once and drops
/// what the previous clip had not yet raised; every frame the clip's time advances by the frame time,
/// the tracks are applied, and each event whose time has been reached is raised exactly once, in time
/// order, even when one long frame passes several. At its end the clip holds its last values.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private readonly Dictionary<string, string> _triggers = new();
    private readonly Dictionary<string, List<Action>> _listeners = new();
    private AnimationClip? _current;
    // Summed in double, as the world sums its game time, so that n frames of 1/n s reach 1 s.
    private double _time;
    private int _nextEvent;

    /// <summary>A clip to play when the object starts, if any.</summary>
    public string? playOnStart;

    /// <summary>Raised with the clip's name when a clip has played to its end.</summary>
    public event Action<string>? ClipFinished;

    /// <summary>The clip playing (or holding its end) now, or null.</summary>
    public string? currentClip => _current?.name;
    /// <summary>Seconds since the current clip started.</summary>
    public float time => (float)_time;
    public bool isPlaying => _current != null && _time < _current.length;

    public Animator AddClip(AnimationClip clip)
    {
        _clips[clip.name] = clip;
        return this;
    }

    /// <summary>Binds a trigger to the clip it starts.</summary>
    public Animator AddTrigger(string trigger, string clipName)
    {
        _triggers[trigger] = clipName;
        return this;
    }

    /// <summary>Calls the action every time a playing clip raises the named event.</summary>
    public void AddEventListener(string eventName, Action action)
    {
        if (!_listeners.TryGetValue(eventName, out var list)) _listeners[eventName] = list = new List<Action>();
        list.Add(action);
    }

    public void RemoveEventListener(string eventName, Action action)
    {
        if (_listeners.TryGetValue(eventName, out var list)) list.Remove(action);
    }

    /// <summary>Starts the clip that the trigger names; an unknown trigger writes a log line and changes nothing.</summary>
    public void SetTrigger(string trigger)
    {
        var clipName = _triggers.TryGetValue(trigger, out var bound) ? bound : trigger;
        if (!_clips.ContainsKey(clipName))
        {
            GameWorld.Current.Log.Error($"The animator on '{gameObject.name}' has no clip for the trigger '{trigger}'.");
            return;
        }
        Play(clipName);
    }

    /// <summary>Starts a clip by name from its beginning.</summary>
    public void Play(string clipName)
    {
        if (!_clips.TryGetValue(clipName, out var clip))
        {
            GameWorld.Current.Log.Error($"The animator on '{gameObject.name}' has no clip '{clipName}'.");
            return;
        }
        _current = clip;
        _time = 0f;
        _nextEvent = 0;
        Apply(clip, 0f);
    }

    protected internal override void Start()
    {
        if (playOnStart != null && _current == null) Play(playOnStart);
    }

    protected internal override void Update()
    {
        var clip = _current;
        if (clip == null) return;
        float length = clip.length;
        bool wasPlaying = _time < length || _nextEvent < clip.events.Count;
        if (!wasPlaying) return;
        _time += GameTime.deltaTime;
        Apply(clip, (float)_time);
        while (_current == clip && _nextEvent < clip.events.Count && clip.events[_nextEvent].Time <= _time)
        {
            var e = clip.events[_nextEvent++];
            Raise(e.Name);
        }
        // A listener may have started another clip; that one reports its own end.
        if (_current == clip && _time >= length && _nextEvent >= clip.events.Count) ClipFinished?.Invoke(clip.name);
    }

    private void Raise(string eventName)
    {
        if (!_listeners.TryGetValue(eventName, out var list)) return;
        foreach (var action in list.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                GameWorld.Current.Log.Error($"The animation event '{eventName}' on '{gameObject.name}' failed: {e}");
            }
        }
    }

    // Each property takes the value of the last track that has begun at this time; before the first
    // track of a property begins, it holds that track's start value.
    private void Apply(AnimationClip clip, float at)
    {
        ApplyProperty(clip, AnimatedProperty.LocalScale, at);
        ApplyProperty(clip, AnimatedProperty.AnchoredPosition, at);
        ApplyProperty(clip, AnimatedProperty.Alpha, at);
    }

    private void ApplyProperty(AnimationClip clip, AnimatedProperty property, float at)
    {
        AnimationClip.Track? chosen = null;
        foreach (var track in clip.tracks)
        {
            if (track.Property != property) continue;
            if (chosen == null || track.Start <= at) chosen = track;
        }
        if (chosen is not { } t) return;
        float fraction = t.Duration <= 0f ? (at >= t.Start ? 1f : 0f) : (at - t.Start) / t.Duration;
        var value = Vector3.Lerp(t.From, t.To, AnimationClip.Evaluate(t.Ease, fraction));
        switch (property)
        {
            case AnimatedProperty.LocalScale:
                transform.localScale = value;
                GetComponent<UiRect>()?.Changed();
                break;
            case AnimatedProperty.AnchoredPosition:
                UiRect.Of(gameObject).anchoredPosition = new Vector2(value.X, value.Y);
                break;
            case AnimatedProperty.Alpha:
                (GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>()).alpha = value.X;
                break;
        }
    }
}
