using System.Collections;

namespace Brickfort.Platform;

/// <summary>
/// A routine that waits and then acts, made once per component and rewound at every start, so pooled
/// objects that come back many times a minute start their timers without garbage.
/// </summary>
public sealed class WaitThen(Action then) : IEnumerator
{
    readonly WaitSeconds _wait = new(0f);
    int _step;

    public object? Current { get; private set; }

    /// <summary>Rewinds the routine to wait <paramref name="seconds"/>; hand the result to StartRoutine.</summary>
    public WaitThen Arm(float seconds)
    {
        _wait.Seconds = seconds;
        _step = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (_step++ == 0)
        {
            Current = _wait;
            return true;
        }
        Current = null;
        then();
        return false;
    }

    public void Reset() => Arm(_wait.Seconds);
}
