using System.Diagnostics;
using System.Globalization;
using Brickfort.Platform;

namespace Brickfort.Desktop;

/// <summary>
/// Runs the game without a window: fixed 1/60 s frames as fast as the machine allows, the same scene
/// list, input routing and store as the window. Ctrl+C, SIGTERM and SIGHUP end the run cleanly (the
/// store is written).
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(LaunchOptions options, GameServices services, TextWriter stdout, StopSignals stop)
    {
        var session = new GameSession(services, options.Script, fixedStep: true);
        StartupMarks.Watch(session);
        session.UseOptions(options);
        if (options.Stats) session.Stats = new FrameStats(window: false);
        double? end = options.StopTime;
        var clock = Stopwatch.StartNew();
        try
        {
            session.Start();
            while (!stop.Requested && (end is not double s || session.GameTime < s - 1e-9))
            {
                session.Step();
                if (StartupMarks.AwaitingFirstFrame) StartupMarks.AfterFrame(session);
            }
        }
        finally
        {
            session.Save();
            session.WriteReport(options, stdout);
        }
        string why = stop.Requested ? $" (interrupted by {stop.Name})" : "";
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: {session.GameTime:0.###} s of game time in {session.Frames} frames took {clock.Elapsed.TotalSeconds:0.00} s{why}"));
        if (session.Stats is { } stats)
        {
            stdout.WriteLine(stats.Summary());
            if (session.Bot != null) stdout.WriteLine(session.Bot.Summary());
        }
        return 0;
    }
}
