namespace Brickfort.Platform;

/// <summary>Scene time. Everything here counts game time, never the wall clock, so fixed-step runs replay exactly.</summary>
public sealed class SceneClock
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Seconds of scene time since the scene began (advanced at the start of each frame).</summary>
    public double Time { get; internal set; }
    /// <summary>Length of the current frame in seconds.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Length of one physics step in seconds (0.02).</summary>
    public float FixedDeltaTime => FixedStep;
    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }
    /// <summary>Physics steps run so far.</summary>
    public long FixedStepCount { get; internal set; }
    /// <summary>Scene time of the physics steps run so far.</summary>
    public double FixedTime => FixedStepCount * (double)FixedStep;
}
