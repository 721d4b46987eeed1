namespace Brickfort.Platform;

/// <summary>
/// What a routine may yield: null (resume next frame), a <see cref="WaitSeconds"/>, a <see cref="WaitWhile"/>
/// or <see cref="WaitUntil"/>, a nested <see cref="System.Collections.IEnumerator"/> (its first step runs at once),
/// or a <see cref="RoutineHandle"/> (resume when that routine ends).
/// Wait objects carry no scheduler state, so a routine may keep one and yield it again and again
/// without allocating.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    /// <summary>Scene seconds to wait; may be changed between yields.</summary>
    public float Seconds { get; set; }
}

/// <summary>Waits while the condition holds; it is tested once per frame, in the routine pass.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>Waits until the condition holds; it is tested once per frame, in the routine pass.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitWhile While(Func<bool> condition) => new(condition);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
