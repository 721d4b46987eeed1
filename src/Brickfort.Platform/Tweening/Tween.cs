using System.Numerics;

namespace Brickfort.Platform;

internal enum TweenKind { Scale, Float, Sequence }

/// <summary>The pooled body of a tween or sequence; handles reach it through a generation check.</summary>
internal sealed class TweenCore
{
    public TweenManager Manager = null!;
    public int Generation;
    public bool Alive;
    public bool Started;
    public bool Nested;   // owned by a sequence, no longer ticked on its own
    public bool InRoots;  // still listed among the manager's top-level tweens
    public TweenKind Kind;
    public float Duration;
    public double Elapsed;
    public Transform? Target;
    public Vector3 From;
    public Vector3 To;
    public Action<float>? OnStep;
    public Action? OnComplete;
    public TweenCore? Parent;
    // room for the few steps of a sequence (a window's three), so appending makes nothing
    public readonly List<TweenCore> Children = new(4);
    public int ChildIndex;

    public void Reset()
    {
        Alive = false;
        Started = false;
        Nested = false;
        InRoots = false;
        Duration = 0;
        Elapsed = 0;
        Target = null;
        From = To = default;
        OnStep = null;
        OnComplete = null;
        Parent = null;
        Children.Clear();
        ChildIndex = 0;
    }
}

/// <summary>
/// A handle to one running tween. A handle of a tween that completed or was killed does nothing,
/// even when the manager has reused the tween's storage for a new one; default(Tween) is such a handle.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Generation;

    internal Tween(TweenCore core) { Core = core; Generation = core.Generation; }

    public bool IsPlaying => Core != null && Core.Generation == Generation && Core.Alive;

    /// <summary>Called once, in the tween frame in which the tween reaches its end (not when killed).</summary>
    public Tween OnComplete(Action onComplete)
    {
        if (IsPlaying) Core!.OnComplete = onComplete;
        return this;
    }

    /// <summary>Stops the tween where it is, without completing it.</summary>
    public void Kill()
    {
        if (IsPlaying) Core!.Manager.Kill(Core);
    }

    public bool Equals(Tween other) => Core == other.Core && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Generation);
}

/// <summary>
/// A handle to a sequence: appended tweens play one after the other, the time left over in the frame
/// in which one ends going to the next, so a sequence of three 0.15 s steps lasts 0.45 s.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal readonly TweenCore? Core;
    internal readonly int Generation;

    internal Sequence(TweenCore core) { Core = core; Generation = core.Generation; }

    public bool IsPlaying => Core != null && Core.Generation == Generation && Core.Alive;

    /// <summary>Moves a tween into this sequence, after the ones already there. A tween that already belongs to a sequence, or has ended, is ignored.</summary>
    public Sequence Append(Tween tween)
    {
        if (!IsPlaying || !tween.IsPlaying) return this;
        var child = tween.Core!;
        if (child.Nested || child == Core) return this;
        child.Nested = true;
        child.Parent = Core;
        Core!.Children.Add(child);
        return this;
    }

    /// <summary>Called once, when the last appended tween has completed.</summary>
    public Sequence OnComplete(Action onComplete)
    {
        if (IsPlaying) Core!.OnComplete = onComplete;
        return this;
    }

    /// <summary>Stops the sequence and its tweens where they are, without completing them.</summary>
    public void Kill()
    {
        if (IsPlaying) Core!.Manager.Kill(Core);
    }

    public bool Equals(Sequence other) => Core == other.Core && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(Core, Generation);
}
