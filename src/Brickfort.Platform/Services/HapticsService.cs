namespace Brickfort.Platform;

/// <summary>
/// Haptic pulses. The desktop has no vibration motor, so a pulse is only counted; the counters let
/// tests see that the game asked for one.
/// </summary>
public sealed class HapticsService
{
    public int SelectionCount { get; private set; }
    public int MediumImpactCount { get; private set; }

    /// <summary>A light tick, as for a selection change.</summary>
    public void Selection() => SelectionCount++;

    /// <summary>A firmer knock.</summary>
    public void MediumImpact() => MediumImpactCount++;

    public void ResetCounts()
    {
        SelectionCount = 0;
        MediumImpactCount = 0;
    }
}
