using System.Collections;

namespace Brickfort.Platform;

/// <summary>A routine's handle. Handles carry a generation, so stopping a finished (and recycled) routine does nothing.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly Routine? Routine;
    internal readonly int Generation;
    internal RoutineHandle(Routine r) { Routine = r; Generation = r.Generation; }

    public bool IsValid => Routine != null;
    /// <summary>True while the routine it names still runs.</summary>
    public bool IsRunning => Routine != null && Routine.Generation == Generation && Routine.Running;

    public bool Equals(RoutineHandle other) => Routine == other.Routine && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Routine, Generation);
}

internal sealed class Routine
{
    public readonly List<IEnumerator> Stack = new(4);
    public Component Owner = null!;
    public string? Name;
    public int Generation;
    public bool Running;
    public long LastStepFrame = -1;
    // what it waits for
    public double WakeTime;
    public Func<bool>? While;
    public Func<bool>? Until;
    public RoutineHandle WaitFor;
    public bool WaitingForHandle;

    public void ClearWait()
    {
        WakeTime = 0;
        While = null;
        Until = null;
        WaitFor = default;
        WaitingForHandle = false;
    }
}

/// <summary>
/// Runs timed routines once per frame, after Update. A routine's first step runs inside the call that
/// starts it; a yielded nested routine's first step runs at once too; when a nested routine ends its
/// parent continues in the same step. A routine never advances twice in one frame.
/// </summary>
public sealed class RoutineScheduler
{
    readonly Scene _scene;
    readonly List<Routine> _active = new();
    readonly Stack<Routine> _pool = new();
    bool _dirty;

    internal RoutineScheduler(Scene scene) { _scene = scene; }

    /// <summary>
    /// Makes room for <paramref name="count"/> routines running at once, so the busiest moment of a
    /// wave (every zone, gun, flash and timer at the same time) finds its routine records waiting.
    /// </summary>
    public void Reserve(int count)
    {
        _active.EnsureCapacity(count);
        _pool.EnsureCapacity(count);
        while (_pool.Count < count) _pool.Push(new Routine());
    }

    /// <summary>Routines currently running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _active) if (r.Running) n++;
            return n;
        }
    }

    internal RoutineHandle Start(Component owner, IEnumerator routine, string? name)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy) return default;
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Owner = owner;
        r.Name = name;
        r.Running = true;
        r.Stack.Clear();
        r.Stack.Add(routine);
        r.ClearWait();
        _active.Add(r);
        var handle = new RoutineHandle(r);
        Advance(r);
        return handle;
    }

    internal RoutineHandle StartByName(Component owner, string methodName)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy) return default;
        var e = MethodCache.CreateRoutine(owner, methodName);
        if (e == null)
        {
            _scene.Services.Log.Error($"{owner}: no routine named {methodName}");
            return default;
        }
        // the method may hand out a kept routine object
        return StartKept(owner, e, methodName);
    }

    /// <summary>True while <paramref name="routine"/> runs, on its own or nested in another routine.</summary>
    public bool IsRunning(IEnumerator routine)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Running && r.Stack.Contains(routine)) return true;
        }
        return false;
    }

    internal RoutineHandle StartKept(Component owner, IEnumerator routine, string name)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(name);
        // one object runs once at a time: a run of it still going ends here
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Running && r.Stack.Contains(routine)) Finish(r);
        }
        return Start(owner, routine, name);
    }

    internal void Stop(RoutineHandle h)
    {
        if (h.IsRunning) Finish(h.Routine!);
    }

    internal void StopByName(Component owner, string name)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Running && r.Owner == owner && r.Name == name) Finish(r);
        }
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Running && r.Owner == owner) Finish(r);
        }
    }

    /// <summary>Stops the routines of every component whose object is no longer active or exists.</summary>
    internal void StopInactive()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Running && (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy)) Finish(r);
        }
    }

    void Finish(Routine r)
    {
        r.Running = false;
        r.Generation++;
        r.Stack.Clear();
        r.ClearWait();
        _dirty = true;
    }

    internal void Tick()
    {
        long frame = _scene.Clock.FrameCount;
        double now = _scene.Clock.Time;
        int n = _active.Count; // routines started during the pass have had their step
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (!r.Running || r.LastStepFrame == frame) continue;
            if (!IsDue(r, now)) continue;
            r.ClearWait();
            Advance(r);
        }
        if (_dirty) Recycle();
    }

    bool IsDue(Routine r, double now)
    {
        try
        {
            if (r.While != null) return !r.While();
            if (r.Until != null) return r.Until();
        }
        catch (Exception e) when (!_scene.RethrowExceptions)
        {
            _scene.ReportException(r.Owner, $"routine {r.Name} wait condition", e);
            Finish(r);
            return false;
        }
        if (r.WaitingForHandle) return !r.WaitFor.IsRunning;
        return now + 1e-9 >= r.WakeTime;
    }

    void Advance(Routine r)
    {
        r.LastStepFrame = _scene.Clock.FrameCount;
        int generation = r.Generation;
        while (true)
        {
            var top = r.Stack[^1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) when (!_scene.RethrowExceptions)
            {
                _scene.ReportException(r.Owner, $"routine {r.Name}", e);
                if (r.Generation == generation) Finish(r);
                return;
            }
            if (r.Generation != generation || !r.Running) return; // stopped from inside its own step
            if (!more)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0) { Finish(r); return; }
                continue; // the parent goes on in the same step
            }
            switch (top.Current)
            {
                case null:
                    r.WakeTime = 0; // next frame
                    return;
                case WaitSeconds ws:
                    r.WakeTime = _scene.Clock.Time + ws.Seconds;
                    return;
                case WaitWhile ww:
                    r.While = ww.Condition;
                    return;
                case WaitUntil wu:
                    r.Until = wu.Condition;
                    return;
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue; // nested first step at once
                case RoutineHandle h:
                    r.WaitFor = h;
                    r.WaitingForHandle = true;
                    return;
                default:
                    r.WakeTime = 0;
                    return;
            }
        }
    }

    void Recycle()
    {
        _dirty = false;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var r = _active[i];
            if (r.Running) continue;
            _active.RemoveAt(i);
            r.Owner = null!;
            _pool.Push(r);
        }
    }
}
