/*
 * Tests the analytics service in its two forms: one that appends JSON lines to a file in a data
 * folder and one that keeps records in memory. The file tests read the file back from disk and
 * also watch the log, where the service reports trouble instead of throwing into the game. Each
 * test gets its own temporary folder, removed in Dispose.
 */
using System.Globalization;
using System.Text.Json;
using Brickfort.Platform.Tests.Storage;

namespace Brickfort.Platform.Tests.Services;

public class AnalyticsServiceTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly LogService _log = new(LogTargets.Memory);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Each_event_is_one_json_object_on_its_own_line()
    {
        // a line a killed run left without its newline must not swallow the next event
        File.WriteAllText(_dir.File(AnalyticsService.FileName), "{\"event\":\"level_sta");
        var analytics = AnalyticsService.Open(_dir.Path, _log);

        analytics.LevelStarted(3);
        analytics.LevelFailed();
        analytics.LevelCompleted();

        // Skipping one line drops the torn fragment. Three lines are left only if the first event
        // began on a line of its own.
        var lines = File.ReadAllLines(_dir.File(AnalyticsService.FileName)).Skip(1).ToArray();
        Assert.Equal(3, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "level_started", "level_failed", "level_completed" }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal(3, events[0].GetProperty("wave").GetInt32());
        // An event without a wave leaves the property out altogether; it is not written as null.
        Assert.False(events[1].TryGetProperty("wave", out _));
        foreach (var e in events)
        {
            // RoundtripKind keeps the UTC mark of the text. Default parsing would convert to local
            // time, and the Kind check would fail.
            var time = DateTime.Parse(e.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            Assert.InRange(DateTime.UtcNow - time, TimeSpan.Zero, TimeSpan.FromMinutes(5));
        }
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_failing_append_is_logged_once_and_never_thrown()
    {
        File.WriteAllText(_dir.File("plain-file"), "x");
        // No folder can be made beneath a plain file, so every append has to fail.
        var analytics = AnalyticsService.Open(Path.Combine(_dir.File("plain-file"), "data"), _log);

        analytics.LevelStarted(0);
        analytics.LevelFailed();
        analytics.LevelCompleted();

        Assert.Equal(LogLevel.Error, Assert.Single(_log.Lines).Level);
        // Events still count when they cannot be written: three calls give three events but a
        // single error line.
        Assert.Equal(3, analytics.EventCount);
    }

    [Fact]
    public void Events_append_without_garbage_and_a_removed_folder_is_made_again()
    {
        string dir = Path.Combine(_dir.Path, "data");
        var analytics = AnalyticsService.Open(dir, _log);
        // These calls do the one-time work, such as making the folder and opening the file, before
        // the counting begins.
        for (int i = 0; i < 3; i++) analytics.LevelStarted(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) analytics.LevelCompleted();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // the file goes while the service keeps it open: the next event starts a new one
        Directory.Delete(dir, recursive: true);
        analytics.LevelFailed();

        // The limit is 320 bytes in total, 16 per append, which is too little for even one small
        // object each time.
        Assert.True(bytes < 20 * 16, $"{bytes} bytes for 20 appends");
        // A single line shows that the file is new: the 23 events written before the deletion are
        // gone, and only the later one is there.
        Assert.Contains("level_failed", Assert.Single(File.ReadAllLines(Path.Combine(dir, AnalyticsService.FileName))));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_memory_only_service_keeps_its_records()
    {
        var analytics = new AnalyticsService();
        analytics.LevelStarted(5);
        analytics.LevelCompleted();

        Assert.Collection(analytics.Records,
            r => { Assert.Equal("level_started", r.Event); Assert.Equal(5, r.Wave); },
            r => { Assert.Equal("level_completed", r.Event); Assert.Null(r.Wave); });
    }
}
