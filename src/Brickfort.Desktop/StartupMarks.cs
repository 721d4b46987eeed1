using System.Diagnostics;
using System.Globalization;
using Brickfort.Game;

namespace Brickfort.Desktop;

/// <summary>
/// Where the start goes, for measuring it: with <c>BRICKFORT_STARTUP</c> set, the program writes one
/// <c>startup: STAGE S s</c> line to stderr at each stage, in seconds since the launch, the last at the
/// end of the game scene's first frame. The launch is the process's start, or, more exactly, the
/// value of the variable when it is a Unix time in nanoseconds taken just before the program was
/// started (<c>BRICKFORT_STARTUP=$(date +%s%N) Brickfort ...</c>). Unset, every call is one test of a flag.
/// </summary>
internal static class StartupMarks
{
    public const string Variable = "BRICKFORT_STARTUP";

    public static readonly bool On = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };
    static bool _firstFrameDone;
    static DateTime _launch;

    static StartupMarks()
    {
        if (!On) return;
        string value = Environment.GetEnvironmentVariable(Variable)!;
        // a Unix time in nanoseconds has 19 digits; anything else ("1") means the process's start
        _launch = long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long ns) && ns > 1_000_000_000_000_000_000
            ? DateTime.UnixEpoch.AddTicks(ns / 100)
            : Process.GetCurrentProcess().StartTime.ToUniversalTime();
    }

    public static void Mark(string stage)
    {
        if (!On) return;
        double s = (DateTime.UtcNow - _launch).TotalSeconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {stage} {s:0.000} s"));
    }

    /// <summary>Marks each scene the session builds.</summary>
    public static void Watch(GameSession session)
    {
        if (On) session.Host.SceneLoaded += scene => Mark($"scene {scene.Name} built");
    }

    /// <summary>True until the game scene's first frame has been marked.</summary>
    public static bool AwaitingFirstFrame => On && !_firstFrameDone;

    /// <summary>Marks the end of the first frame once the game scene has stepped (and, in the window, been shown).</summary>
    public static void AfterFrame(GameSession session)
    {
        if (!On || _firstFrameDone || session.Host.CurrentNumber != SceneList.Game || session.Scene is not { Clock.FrameCount: >= 1 }) return;
        _firstFrameDone = true;
        Mark("first frame");
    }
}
