using System.Collections;

namespace Palisade.Platform;

/// <summary>Wait for a number of seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Wait for a number of seconds of real time.</summary>
public sealed class WaitForRealSeconds
{
    public readonly float Seconds;
    public WaitForRealSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Wait until the next frame (yielding null does the same).</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
}

/// <summary>A running timed routine. Yield another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Frames = new();
    internal long ResumeFrame;
    internal double ResumeGameTime = double.NegativeInfinity;
    internal double ResumeRealTime = double.NegativeInfinity;
    internal Routine? Awaited;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

internal sealed class RoutineScheduler
{
    private readonly GameWorld _world;
    private readonly List<Routine> _routines = new();

    public RoutineScheduler(GameWorld world) => _world = world;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        owner.RoutinesHeld++;
        Advance(routine);
        return routine;
    }

    public void StopAllOf(Behaviour owner)
    {
        // Most behaviours destroyed (the quads of a turning troop) never started one.
        if (owner.RoutinesHeld == 0) return;
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    public void StopAllOf(GameObject go)
    {
        foreach (var r in _routines)
            if (r.Owner.IsRemoved || r.Owner.gameObject == go) r.IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over; routines of inactive objects wait.</summary>
    public void Tick()
    {
        // Only the routines there when the tick began: one started now is appended, has run up to its
        // first wait already, and nothing leaves the list before the end.
        for (int i = 0, count = _routines.Count; i < count; i++)
        {
            var routine = _routines[i];
            // Whether the wait is over first: most routines are waiting, and that needs no look at the owner.
            if (!routine.IsRunning || !IsDue(routine)) continue;
            if (!routine.Owner.gameObject.activeInHierarchy) continue;
            Advance(routine);
        }
        _routines.RemoveAll(r =>
        {
            if (r.IsRunning) return false;
            r.Owner.RoutinesHeld--;
            return true;
        });
    }

    private bool IsDue(Routine r)
    {
        if (r.Awaited != null) return !r.Awaited.IsRunning;
        return _world.FrameCount >= r.ResumeFrame && _world.Time >= r.ResumeGameTime && _world.RealTime >= r.ResumeRealTime;
    }

    private void Advance(Routine r)
    {
        r.Awaited = null;
        r.ResumeGameTime = double.NegativeInfinity;
        r.ResumeRealTime = double.NegativeInfinity;
        while (r.IsRunning)
        {
            if (r.Frames.Count == 0) { r.IsRunning = false; return; }
            var top = r.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failing routine ends; the game goes on.
                _world.Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.gameObject.name}' failed: {e}");
                r.IsRunning = false;
                return;
            }
            if (!moved) { r.Frames.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case Routine other:
                    r.Awaited = other;
                    return;
                case WaitForSeconds w:
                    r.ResumeGameTime = _world.Time + w.Seconds;
                    r.ResumeFrame = _world.FrameCount + 1;
                    return;
                case WaitForRealSeconds w:
                    r.ResumeRealTime = _world.RealTime + w.Seconds;
                    r.ResumeFrame = _world.FrameCount + 1;
                    return;
                default:
                    r.ResumeFrame = _world.FrameCount + 1;
                    return;
            }
        }
    }
}
