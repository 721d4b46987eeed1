/*
 * Checks the figures of --stats in two ways: through Program.Run in this process, reading the
 * printed line, and on a FrameStats fed with made-up times, where the right answers can be worked
 * out by hand. RecordFrame takes the frame times, RecordSimulation the simulation times and
 * allocated bytes; Summary, WriteRecent and AllocPerFrame read them back. Ticks turns milliseconds
 * into the stopwatch units that both recorders take.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Brickfort.Desktop;

namespace Brickfort.Desktop.Tests.Session;

public sealed class FrameStatsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-stats").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Stopwatch.Frequency differs between machines, so the tests write times in ms and round to
    /// the nearest tick: at 10,000,000 ticks a second 16 ms is 160,000.
    /// </summary>
    static long Ticks(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void A_headless_run_with_stats_prints_one_line_without_window_figures()
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int exit = Program.Run(["--headless", "--seconds", "2", "--data-dir", _dir, "--stats"], o, e);
        Assert.True(exit == 0, e.ToString());
        var lines = o.ToString().Split('\n').Where(l => l.StartsWith("stats: ")).ToList();
        Assert.Single(lines);
        // Both ends are anchored, so an fps figure, frame times or a render scale would fail the
        // match. TrimEnd drops the carriage return that splitting at the line feed leaves on
        // Windows.
        Assert.Matches(new Regex(@"^stats: frames 120, sim ms p50 \d+\.\d{3} p99 \d+\.\d{3}, alloc B/frame \d+(\.\d)?$"), lines[0].TrimEnd());
    }

    [Fact]
    public void A_short_run_counts_its_frames_of_play_but_not_the_two_that_build_the_scene()
    {
        var o = new StringWriter();
        int exit = Program.Run(["--headless", "--seconds", "2", "--seed", "1", "--data-dir", _dir, "--stats"], o, new StringWriter());
        Assert.Equal(0, exit);
        var m = Regex.Match(o.ToString(), @"alloc B/frame ([\d.]+)");
        // the game scene's first frame (every Start: the walls, the pillars, the factory's first bricks)
        // makes some 120 KB, a thousand bytes a frame over these two seconds
        Assert.True(m.Success && double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) < 50, o.ToString());
    }

    [Fact]
    public void Percentiles_are_nearest_rank_over_the_whole_run_and_loads_leave_the_bytes_out()
    {
        var stats = new FrameStats(window: true);
        // 100 frames of 10..19.9 ms and sim 0.01..1 ms, one of them a scene load that allocated a lot
        for (int i = 0; i < 100; i++)
        {
            stats.RecordFrame(Ticks(10 + i * 0.1));
            // Frame 0 is the load. Had its bytes counted, the mean would be 1,004,900 / 100 =
            // 10,049 instead of about 49.5.
            stats.RecordSimulation(Ticks(0.01 * (i + 1)), i == 0 ? 1_000_000 : i % 2 == 0 ? 100 : 0, loadedScene: i == 0);
        }
        stats.RenderScale = 0.75f;
        string line = stats.Summary();
        Assert.StartsWith("stats: frames 100, fps ", line);
        var m = Regex.Match(line, @"frame ms p50 ([\d.]+) p95 ([\d.]+) p99 ([\d.]+), sim ms p50 ([\d.]+) p99 ([\d.]+), alloc B/frame ([\d.]+), render scale 0\.75$");
        Assert.True(m.Success, line);
        double F(int g) => double.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Nearest rank takes a recorded value: of 100 frames p50 is the 50th, 10 + 49 * 0.1 = 14.9
        // ms, p95 the 95th, 19.4, and p99 the 99th, 19.8. The simulation times give 0.50 and 0.99
        // the same way.
        Assert.InRange(F(1), 14.89, 14.92);
        Assert.InRange(F(2), 19.39, 19.42);
        Assert.InRange(F(3), 19.79, 19.82);
        Assert.InRange(F(4), 0.499, 0.502);
        Assert.InRange(F(5), 0.989, 0.992);
        Assert.Equal(100.0 * 49 / 99, F(6), 0.1); // 49 frames of 100 B over the 99 frames of play
        // The frames add up to 1495 ms, and 100 / 1.495 s is 66.9.
        Assert.InRange(double.Parse(Regex.Match(line, @"fps ([\d.]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 66.6, 67.0);
    }

    [Fact]
    public void The_live_figures_cover_the_last_frames_and_writing_them_allocates_nothing()
    {
        var stats = new FrameStats(window: true);
        for (int i = 0; i < 1000; i++)
        {
            // The older frames take 100 ms, so even one of them left in the recent window would
            // pull the fps below 62.5.
            stats.RecordFrame(Ticks(i < 1000 - FrameStats.RecentFrames ? 100 : 16));
            stats.RecordSimulation(Ticks(0.5), 0, loadedScene: false);
        }
        var buffer = new char[256];
        // formatting code settles (first-call caches) before the count starts
        for (int i = 0; i < 50; i++) stats.WriteRecent(buffer);
        // three rounds: formatting that allocates does so in every round, while the runtime's own
        // bookkeeping (tiered compilation) may land in one of them
        int n = 0;
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                stats.RecordFrame(Ticks(16));
                stats.RecordSimulation(Ticks(0.5), 0, loadedScene: false);
                n = stats.WriteRecent(buffer);
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        string text = new(buffer, 0, n);
        // The count covers the whole run, 1000 + 3 * 100, while the times cover the recent frames:
        // 1000 / 16 ms = 62.5 fps.
        Assert.StartsWith("frames 1300, fps 62.5, frame ms p50 16.00 p95 16.00 p99 16.00, sim ms p50 0.500 p99 0.500", text);
        Assert.EndsWith(", render scale 1.00", text);
    }

    [Fact]
    public void Bytes_count_after_a_scenes_first_minute_and_a_shorter_run_counts_all_its_play()
    {
        var stats = new FrameStats(window: false);
        for (int i = 0; i < 10; i++) stats.RecordSimulation(Ticks(0.1), 1000, loadedScene: false, warmingUp: true);
        Assert.Equal(1000, stats.AllocPerFrame); // nothing after the warm-up yet: all of it
        // Five frames of 2 B over ten frames give 1 B. With the warm-up it is 10 * 1000 + 10 =
        // 10,010 B over 20 frames.
        for (int i = 0; i < 10; i++) stats.RecordSimulation(Ticks(0.1), i < 5 ? 2 : 0, loadedScene: false);
        Assert.Equal(1, stats.AllocPerFrame);
        Assert.Equal(10010.0 / 20, stats.AllocPerFrameWithWarmUp);
        Assert.EndsWith(", alloc B/frame 1", stats.Summary());
    }
}
