using System.Collections;

namespace Brickfort.Platform;

/// <summary>
/// A routine that repeats one step until it is stopped (a trigger zone's work while something stays
/// in it): made once per component and rewound at every start, so starting and stopping it all game
/// long makes no garbage. One run is:
///   <c>first</c> (once, at the start) -> <c>lead</c> (waited once) -> then for ever:
///   <c>gate</c> (waited before each step) -> step -> <c>pause</c> (waited after each step).
/// Each part but the step and the pause may be left out; the first part runs inside the starting call.
/// </summary>
public sealed class RepeatRoutine(Action step, object pause, object? lead = null, object? gate = null, Action? first = null) : IEnumerator
{
    int _state;

    public object? Current { get; private set; }

    /// <summary>Back to the start; hand the result to StartRoutine.</summary>
    public RepeatRoutine Rewind()
    {
        _state = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (_state)
        {
            case 0:
                first?.Invoke();
                _state = 1;
                if (lead != null)
                {
                    Current = lead;
                    return true;
                }
                goto case 1;
            case 1:
                _state = 2;
                if (gate != null)
                {
                    Current = gate;
                    return true;
                }
                goto default;
            default:
                step();
                _state = 1;
                Current = pause;
                return true;
        }
    }

    public void Reset() => Rewind();
}
