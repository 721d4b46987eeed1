/*
 * Runs the lock, the settings store and the analytics against real files and checks what they
 * leave on disk. Two temporary folders take part: one is the data folder, the other holds the
 * targets of planted links, so a link that was followed shows up as a changed or new file there.
 * The log is kept in memory, which lets the tests read the error lines.
 */
namespace Brickfort.Platform.Tests.Storage;

/// <summary>Links planted in the data folder, the modes of what the game makes, and the lock that outlives its file.</summary>
public class DataFolderSafetyTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly TempFolder _outside = new();
    readonly LogService _log = new(LogTargets.Memory);

    public void Dispose()
    {
        _dir.Dispose();
        _outside.Dispose();
    }

    string SettingsPath => _dir.File(SettingsStore.FileName);

    /// <summary>A file outside the data folder that a followed link would read or overwrite.</summary>
    string Victim(string content = "{\"Money\": 999999}")
    {
        // The default content is valid settings JSON with a telltale amount, so reading through a
        // link would show up as Money being 999999.
        string victim = _outside.File("victim");
        File.WriteAllText(victim, content);
        return victim;
    }

    public static TheoryData<string, bool> PlantedNames()
    {
        // Pairs each of the seven names with a link to an existing file and a link to nothing, 14
        // cases in all.
        var data = new TheoryData<string, bool>();
        foreach (var name in new[]
        {
            SettingsStore.FileName,
            SettingsStore.FileName + SettingsStore.BackupSuffix,
            SettingsStore.FileName + SettingsStore.TempSuffix,
            DataFolderLock.PidFileName,
            DataFolderLock.LockFileName,
            AnalyticsService.FileName,
            // the probe's old, guessable name
            SettingsStore.ProbePrefix + Environment.ProcessId,
        })
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PlantedNames))]
    public void A_link_planted_under_a_name_of_the_game_is_never_followed(string name, bool dangling)
    {
        if (OperatingSystem.IsWindows()) return; // links need a privilege there
        // An existing target shows reads and overwrites through the link. A missing one shows
        // creation, because opening a dangling link for writing can make its target.
        string target = dangling ? _outside.File("nothing-here") : Victim();
        File.CreateSymbolicLink(_dir.File(name), target);
        // Puts a good settings file beside the link, unless the link itself sits under that name.
        if (name != SettingsStore.FileName) File.WriteAllText(SettingsPath, "{\"Money\": 7}");

        // The lock is taken first and held throughout, since its own two file names are among
        // those planted.
        using (DataFolderLock.Acquire(_dir.Path, _log))
        {
            var services = GameServices.CreateForDataDir(_dir.Path, seed: 1, _log);
            Assert.NotEqual(999999, services.Settings.GetInt("Money"));
            // This and the save below make the game touch its files, so that each planted name it
            // uses is met.
            services.Analytics.LevelStarted(0);
            services.Settings.SetInt("Money", 8);
            services.Settings.Save();
        }

        // nothing was made, read or written through the link
        if (dangling) Assert.Empty(_outside.FileNames());
        else Assert.Equal("{\"Money\": 999999}", File.ReadAllText(target));
        if (name.StartsWith(SettingsStore.ProbePrefix, StringComparison.Ordinal))
        {
            // a name nobody uses any more: left as it is
            Assert.Equal(target, new FileInfo(_dir.File(name)).LinkTarget);
            return;
        }
        // moved aside as an odd file, with a line that says so
        string moved = Assert.Single(Directory.GetFileSystemEntries(_dir.Path, name + ".corrupt-*"));
        // The link itself was renamed, still pointing where it did; its target was neither copied
        // nor moved.
        Assert.Equal(target, new FileInfo(moved).LinkTarget);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(name) && l.Text.Contains("a symbolic link") && l.Text.Contains(Path.GetFileName(moved)));
    }

    [Fact]
    public void A_link_planted_during_a_run_is_moved_aside_at_the_next_write_and_its_target_untouched()
    {
        if (OperatingSystem.IsWindows()) return;
        var store = SettingsStore.Open(_dir.Path, _log);
        store.SetInt("Money", 1);
        store.Save();
        string victim = Victim("precious");
        // Planted after the store opened and wrote once, so a check made only at opening would
        // miss it; the next write has to look again.
        File.CreateSymbolicLink(SettingsPath + SettingsStore.TempSuffix, victim);

        store.SetInt("Money", 2);
        store.Save();

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Contains("\"Money\": 2", File.ReadAllText(SettingsPath));
        Assert.Single(Directory.GetFileSystemEntries(_dir.Path, "settings.json.tmp.corrupt-*"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("a symbolic link"));
    }

    [Fact]
    public void What_the_game_makes_is_private_and_a_mode_the_user_gave_settings_json_stays()
    {
        if (OperatingSystem.IsWindows()) return;
        // This folder does not exist yet, so its mode is the one the game gives it, not one set by
        // TempFolder.
        string data = _dir.File("made");
        var services = GameServices.CreateForDataDir(data, seed: 1, _log);
        services.Settings.SetInt("Money", 1);
        services.Settings.Save();
        services.Analytics.LevelStarted(0);
        // Taken and released at once. Both lock files must still be there afterwards, as their
        // modes are read below.
        using (DataFolderLock.Acquire(data)) { }

        Assert.Equal(DataFiles.PrivateFolder, File.GetUnixFileMode(data));
        // The name is compared along with the mode so that a failure tells which file is wrong.
        foreach (var f in new[] { SettingsStore.FileName, AnalyticsService.FileName, DataFolderLock.LockFileName, DataFolderLock.PidFileName })
            Assert.Equal((f, DataFiles.PrivateFile), (f, File.GetUnixFileMode(Path.Combine(data, f))));

        // the owner's own choice survives every replace, wider or narrower than ours
        string settings = Path.Combine(data, SettingsStore.FileName);
        foreach (var mode in new[] { UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead, UnixFileMode.UserRead | UnixFileMode.UserWrite })
        {
            File.SetUnixFileMode(settings, mode);
            // Raises the value each round, 1 to 2 and then 2 to 3, so each save has a change to
            // write.
            services.Settings.SetInt("Money", services.Settings.GetInt("Money") + 1);
            services.Settings.Save();
            Assert.Equal(mode, File.GetUnixFileMode(settings));
        }
    }

    [Fact]
    public void The_lock_holds_after_its_file_is_deleted()
    {
        using var first = DataFolderLock.Acquire(_dir.Path);
        if (OperatingSystem.IsWindows())
        {
            // held open without delete sharing: the file cannot go while the game runs
            Assert.ThrowsAny<IOException>(() => File.Delete(_dir.File(DataFolderLock.LockFileName)));
            return;
        }
        // On Unix an open file can be deleted, and a new file under the same name would be a
        // different one. A lock resting on that file alone would let the second Acquire through.
        File.Delete(_dir.File(DataFolderLock.LockFileName));
        File.Delete(_dir.File(DataFolderLock.PidFileName));

        var e = Assert.Throws<DataFolderLockedException>(() => DataFolderLock.Acquire(_dir.Path));
        Assert.Contains("in use by another running instance", e.Message);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(65)]
    [InlineData(100_000)]
    public void A_value_nested_deep_drops_only_its_key(int depth)
    {
        // The brackets sit inside the root object, so a depth of 60 makes 61 levels. A list is not
        // a valid value at any depth; the deep ones must not fail the rest of the file or exhaust
        // the stack.
        string nested = new string('[', depth) + new string(']', depth);
        File.WriteAllText(SettingsPath, $"{{\"Money\": 5, \"Deep\": {nested}, \"GameWaveLevel_\": 3}}");

        var store = SettingsStore.Open(_dir.Path, _log);

        // Keys does not follow the file's order: Money comes first in the text and second here.
        Assert.Equal(new[] { "GameWaveLevel_", "Money" }, store.Keys());
        Assert.Contains("\"Deep\" (a list)", Assert.Single(_log.Lines).Text);
    }

    [Fact]
    public void A_key_with_control_characters_is_escaped_in_the_error_line()
    {
        // The JSON escapes decode to real ESC, BEL and NUL characters, a sequence that would set
        // the title of a terminal showing the log. The string value gets the key dropped, and so
        // named in the error line.
        File.WriteAllText(SettingsPath, "{\"\\u001b]0;owned\\u0007\\u0000\": \"x\", \"Money\": 5}");

        SettingsStore.Open(_dir.Path, _log);

        string line = Assert.Single(_log.Lines).Text;
        Assert.False(Quoted.HasControl(line));
        Assert.Contains("\\x1b]0;owned\\x07\\0", line);
    }
}
