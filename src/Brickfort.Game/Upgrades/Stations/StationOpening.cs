using System.Collections;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A station zone's wait before its window opens: optionally until the player stops steering (then
/// <c>held</c> runs), the loading ring's fill, then <c>open</c>. Made once per station and rewound at
/// every entry, since the player walks in and out of zones all game long.
/// </summary>
public sealed class StationOpening(Func<bool> holding, Action held, Action fill, Action open) : IEnumerator
{
    readonly WaitSeconds _fill = new(UpgradeStation.FillSeconds);
    bool _hold;
    int _step;

    public object? Current { get; private set; }

    /// <summary>Rewinds the wait; <paramref name="hold"/> first waits while the player steers. Hand the result to StartRoutine.</summary>
    public StationOpening Arm(bool hold = false)
    {
        _hold = hold;
        _step = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (_step == 0)
        {
            if (_hold)
            {
                if (holding())
                {
                    Current = null;
                    return true;
                }
                held();
            }
            _step = 1;
            fill();
            Current = _fill;
            return true;
        }
        Current = null;
        if (_step++ == 1) open();
        return false;
    }

    public void Reset() => Arm(_hold);
}
