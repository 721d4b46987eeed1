/*
 * Checks how the game's services are put together for a data folder, for headless runs and for the
 * default folder on Linux. The first two tests use the services and then look at what reached the
 * disk or memory, not just at how they were configured.
 */
using Brickfort.Platform.Tests.Storage;

namespace Brickfort.Platform.Tests.Services;

public class GameServicesTests
{
    [Fact]
    public void Services_for_a_data_folder_persist_settings_and_analytics_there()
    {
        using var dir = new TempFolder();
        var log = new LogService(LogTargets.Memory);

        var services = GameServices.CreateForDataDir(dir.Path, seed: 9, log: log);
        services.Settings.SetInt("Money", 120);
        services.Settings.Save();
        services.Analytics.LevelStarted(0);

        Assert.Same(log, services.Log);
        Assert.Equal(9, services.Random.Seed);
        // Settings needed a Save call, while the analytics file is there after the event alone.
        Assert.Equal(new[] { "analytics.jsonl", "settings.json" }, dir.FileNames());
        // A second set of services on the same folder reads 120 back, which proves the value came
        // from disk.
        Assert.Equal(120, GameServices.CreateForDataDir(dir.Path, log: log).Settings.GetInt("Money"));
    }

    [Fact]
    public void Headless_services_touch_no_disk_and_keep_the_log_in_memory()
    {
        var services = GameServices.CreateHeadless();
        services.Settings.SetInt("Money", 1);
        services.Settings.Save();
        services.Log.Info("hello");

        Assert.False(services.Settings.IsFileBacked);
        Assert.Null(services.Analytics.FilePath);
        Assert.Null(services.DataDir);
        Assert.Equal("hello", Assert.Single(services.Log.Lines).Text);
    }

    [Fact]
    public void The_default_data_folder_follows_the_xdg_data_home_on_linux()
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The variable belongs to the whole process, so the finally block puts it back; a saved
        // null removes it again.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir.Path);
        try
        {
            Assert.Equal(Path.Combine(dir.Path, "Brickfort"), GameServices.DefaultDataDir());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
