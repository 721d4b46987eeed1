using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// Tweens of one scene (scene.Tweens), advanced once per frame after the timed routines. Every tween
/// is linear. A new tween takes its first step in the next tween pass, and a scale tween reads its
/// starting scale at that step, so in a sequence each step starts where the one before ended.
/// Killing stops a tween without its completion callback. A tween on a destroyed object, and the
/// sequence it belongs to, stops silently. Tweens are pooled: no allocation per frame.
/// </summary>
public sealed class TweenManager
{
    const double Eps = 1e-6;

    readonly Scene _scene;
    readonly List<TweenCore> _roots = new();
    readonly Stack<TweenCore> _pool = new();
    readonly List<TweenCore> _recycleScratch = new();
    bool _dirty;

    internal TweenManager(Scene scene) { _scene = scene; }

    /// <summary>
    /// Makes room for <paramref name="count"/> tweens alive at once (a window's opening steps, its
    /// closing, the stations' fill rings, the feedback of a purchase), so the busiest moment of play
    /// finds its tween records waiting.
    /// </summary>
    public void Reserve(int count)
    {
        _roots.EnsureCapacity(count);
        _recycleScratch.EnsureCapacity(count);
        _pool.EnsureCapacity(count);
        while (_pool.Count < count) _pool.Push(new TweenCore { Manager = this });
    }

    /// <summary>Tweens and sequences running on their own (not counting the tweens inside sequences).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var c in _roots) if (c.Alive && !c.Nested) n++;
            return n;
        }
    }

    /// <summary>Scales <paramref name="target"/>'s local scale from its scale at the tween's first step to <paramref name="to"/>.</summary>
    public Tween ScaleTo(Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.GameObject.IsDestroyed) return default;
        var c = Rent(TweenKind.Scale, duration);
        c.Target = target;
        c.To = to;
        return new Tween(c);
    }

    /// <summary>A value from 0 to 1 over <paramref name="duration"/> seconds; <paramref name="onStep"/> gets the value at every step, the last time exactly 1.</summary>
    public Tween Float(float duration, Action<float> onStep)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        var c = Rent(TweenKind.Float, duration);
        c.OnStep = onStep;
        return new Tween(c);
    }

    public Sequence Sequence() => new(Rent(TweenKind.Sequence, 0f));

    /// <summary>Stops every tween and sequence without completing any of them.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _roots.Count; i++) KillTree(_roots[i]);
        _dirty = true;
    }

    internal void Kill(TweenCore c)
    {
        KillTree(c);
        _dirty = true;
    }

    static void KillTree(TweenCore c)
    {
        if (!c.Alive) return;
        c.Alive = false;
        c.Generation++;
        foreach (var child in c.Children) KillTree(child);
    }

    TweenCore Rent(TweenKind kind, float duration)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore { Manager = this };
        c.Reset();
        c.Kind = kind;
        c.Duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        c.Alive = true;
        c.InRoots = true;
        _roots.Add(c);
        return c;
    }

    internal void Tick(float dt)
    {
        double step = float.IsFinite(dt) && dt > 0 ? dt : 0;
        int n = _roots.Count; // tweens made during the pass take their first step next frame
        for (int i = 0; i < n; i++)
        {
            var c = _roots[i];
            if (!c.Alive || c.Nested) { _dirty = true; continue; }
            Advance(c, step);
        }
        if (_dirty) Compact();
    }

    /// <summary>Advances a tween; returns the time left over when it completed in this step, or -1.</summary>
    double Advance(TweenCore c, double dt)
    {
        int generation = c.Generation;
        if (c.Kind == TweenKind.Sequence)
        {
            c.Started = true;
            double remaining = dt;
            while (c.ChildIndex < c.Children.Count)
            {
                var child = c.Children[c.ChildIndex];
                if (!child.Alive) { c.ChildIndex++; continue; } // killed on its own: skip it
                double left = Advance(child, remaining);
                if (!c.Alive || c.Generation != generation) return -1;
                if (left < 0)
                {
                    if (child.Alive) return -1; // still running
                    c.ChildIndex++;             // killed during its step
                    remaining = 0;
                    continue;
                }
                c.ChildIndex++;
                remaining = left;
            }
            return Complete(c, remaining);
        }

        if (c.Kind == TweenKind.Scale && (c.Target == null || c.Target.GameObject.IsDestroyed))
        {
            StopSilently(c);
            return -1;
        }
        if (!c.Started)
        {
            c.Started = true;
            if (c.Kind == TweenKind.Scale) c.From = c.Target!.LocalScale;
        }
        c.Elapsed += dt;
        bool done = c.Elapsed >= c.Duration - Eps;
        float p = done ? 1f : (float)(c.Elapsed / c.Duration);
        if (c.Kind == TweenKind.Scale) c.Target!.LocalScale = done ? c.To : Vector3.Lerp(c.From, c.To, p);
        else
        {
            try { c.OnStep!(p); }
            catch (Exception e) when (!_scene.RethrowExceptions) { Report("tween step", e); }
            if (!c.Alive || c.Generation != generation) return -1;
        }
        if (!done) return -1;
        return Complete(c, Math.Max(0, c.Elapsed - c.Duration));
    }

    double Complete(TweenCore c, double leftover)
    {
        var onComplete = c.OnComplete;
        c.Alive = false;
        c.Generation++;
        _dirty = true;
        if (onComplete != null)
        {
            try { onComplete(); }
            catch (Exception e) when (!_scene.RethrowExceptions) { Report("tween completion", e); }
        }
        return leftover;
    }

    /// <summary>Ends the outermost sequence around <paramref name="c"/> (or the tween itself) without callbacks.</summary>
    void StopSilently(TweenCore c)
    {
        var top = c;
        while (top.Parent != null) top = top.Parent;
        Kill(top);
    }

    void Compact()
    {
        _dirty = false;
        _recycleScratch.Clear();
        int w = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            if (c.Alive && !c.Nested) { _roots[w++] = c; continue; }
            c.InRoots = false;
            if (!c.Alive && c.Parent == null) _recycleScratch.Add(c); // nested ones go back with their sequence
        }
        _roots.RemoveRange(w, _roots.Count - w);
        foreach (var c in _recycleScratch) Recycle(c);
        _recycleScratch.Clear();
    }

    void Recycle(TweenCore c)
    {
        foreach (var child in c.Children)
        {
            child.Parent = null;
            if (!child.InRoots) Recycle(child);
            // a child still listed (appended during this pass) is recycled by a later compaction
        }
        c.Reset();
        _pool.Push(c);
    }

    void Report(string where, Exception e) => _scene.Services.Log.Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
