/*
 * Puts damaged, odd or unreadable things where the settings store keeps its main, backup and temp
 * files, then checks what it loads, what it moves aside and what it logs. Later tests break the
 * disk under an open store with Break, let it work again with Mend, and follow its retries,
 * counters and report of unsaved values. Each test has its own temporary folder and its own log in
 * memory, so exact line counts can be asserted. The tests act on real files, and several run only
 * on Linux.
 */
using System.Diagnostics;
using System.Text;

namespace Brickfort.Platform.Tests.Storage;

/// <summary>Odd things found under the store's names, and a disk that refuses writes.</summary>
public class StoreRecoveryTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly LogService _log = new(LogTargets.Memory);

    public void Dispose() => _dir.Dispose();

    string SettingsPath => _dir.File(SettingsStore.FileName);
    string BackupPath => SettingsPath + SettingsStore.BackupSuffix;
    string TempPath => SettingsPath + SettingsStore.TempSuffix;

    /// <summary>Opens the store, failing the test instead of hanging when something blocks the open.</summary>
    SettingsStore Open()
    {
        // Opening a FIFO for reading blocks until a writer comes, and /dev/zero never ends, so a
        // store that opened either would hang. Wait wraps a failure in an AggregateException,
        // which is why tests expecting a SettingsStoreException call SettingsStore.Open directly.
        var opening = Task.Run(() => SettingsStore.Open(_dir.Path, _log));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), "opening the store hung");
        return opening.Result;
    }

    /// <summary>
    /// Each value is refused for its kind, its spelling or its range. 1e3 equals 1000 but is not
    /// written as a whole number; 2147483648 and -2147483649 lie one step outside what an int
    /// holds.
    /// </summary>
    [Theory]
    [InlineData("\"12\"", "a string")]
    [InlineData("1.5", "not written as a whole number")]
    [InlineData("1e3", "not written as a whole number")]
    [InlineData("2147483648", "a number beyond 32 bits")]
    [InlineData("-2147483649", "a number beyond 32 bits")]
    [InlineData("99999999999999999999999", "a number beyond 32 bits")]
    [InlineData("null", "null")]
    [InlineData("true", "true or false")]
    [InlineData("{\"x\": [1, {\"y\": 2}]}", "an object")]
    [InlineData("[1, 2]", "a list")]
    public void A_bad_value_costs_only_its_own_key(string badValue, string why)
    {
        string text = $"{{\"GameWaveLevel_\": 5, \"Money\": {badValue}, \"Wall_Postr1\": 1, \"Odd\": false}}";
        File.WriteAllText(SettingsPath, text);
        // The backup has a good Money of 7, which must not be used to fill the gap: mixing the two
        // files would join values from different moments.
        File.WriteAllText(BackupPath, "{\"Money\": 7, \"GameWaveLevel_\": 2}");

        var store = Open();

        // the file is newer than the backup: its good keys win, the bad ones are gone
        Assert.Equal(new[] { "GameWaveLevel_", "Wall_Postr1" }, store.Keys());
        Assert.Equal(5, store.GetInt("GameWaveLevel_"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"\"Money\" ({why})", line.Text);
        Assert.Contains("\"Odd\" (true or false)", line.Text);

        // the file as it was is kept, so the dropped values can still be put right by hand
        string copy = Assert.Single(Directory.GetFiles(_dir.Path, "settings.json.corrupt-*"));
        Assert.Contains(Path.GetFileName(copy), line.Text);
        Assert.Equal(text, File.ReadAllText(copy));
        // Two saves, because the first turns the main file into the backup and the second replaces
        // that backup. The copy set aside has a name of its own and outlives both.
        store.SetInt("Money", 9);
        store.Save();
        store.SetInt("Money", 10);
        store.Save();
        Assert.Equal(text, File.ReadAllText(copy));
    }

    [Fact]
    public void A_key_given_twice_keeps_its_last_value_good_or_bad()
    {
        // Only the last value of a key is judged. A ends on 3, so its earlier string is not even
        // reported; B ends on 1.5, so it is dropped and does not fall back to 1.
        File.WriteAllText(SettingsPath, "{\"A\": \"x\", \"A\": 3, \"B\": 1, \"B\": 1.5}");
        var store = Open();
        Assert.Equal(3, store.GetInt("A"));
        Assert.False(store.HasKey("B"));
        var line = Assert.Single(_log.Lines).Text;
        Assert.Contains("\"B\"", line);
        Assert.DoesNotContain("\"A\"", line);
    }

    [Fact]
    public void A_megabyte_of_key_is_clipped_in_the_error_line()
    {
        // 1,048,576 characters. The string value makes the key a bad one, which the error line has
        // to name, so without clipping the line would be over a megabyte long.
        string key = new('k', 1 << 20);
        File.WriteAllText(SettingsPath, $"{{\"{key}\": \"v\", \"Money\": 3}}");
        var store = Open();
        Assert.Equal(3, store.GetInt("Money"));
        Assert.InRange(Assert.Single(_log.Lines).Text.Length, 1, 400);
    }

    /// <summary>
    /// ThingCases takes its cases from these values, so a new one adds three cases and needs a
    /// branch in Make, which does nothing for a value it does not know. It is public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Thing { Directory, Fifo, LinkToDevZero, Oversized }

    void Make(string path, Thing thing)
    {
        switch (thing)
        {
            case Thing.Directory:
                // Making the inner folder makes the outer one too, and leaves it not empty, so the
                // test can see that its contents survive the move.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case Thing.Fifo:
                RunTool("mkfifo", path);
                break;
            case Thing.LinkToDevZero:
                // A device reports no useful length, so a size check alone would not stop an
                // endless read.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Thing.Oversized:
                // sparse: costs nothing on disk
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(SettingsStore.MaxFileBytes + 1);
                break;
        }
    }

    internal static void RunTool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        // A tool that failed would leave nothing odd in place, and the test would then pass or
        // fail for the wrong reason.
        Assert.Equal(0, p.ExitCode);
    }

    public static TheoryData<string, Thing> ThingCases()
    {
        var data = new TheoryData<string, Thing>();
        // Three names times four things: 12 cases.
        foreach (var name in new[] { SettingsStore.FileName, SettingsStore.FileName + SettingsStore.BackupSuffix, SettingsStore.FileName + SettingsStore.TempSuffix })
            foreach (var thing in Enum.GetValues<Thing>())
                data.Add(name, thing);
        return data;
    }

    [Theory]
    [MemberData(nameof(ThingCases))]
    public void Something_that_is_not_a_settings_file_is_moved_aside_unopened_and_writes_work(string name, Thing thing)
    {
        if (!OperatingSystem.IsLinux()) return; // FIFOs and /dev/zero are Unix things
        string path = _dir.File(name);
        // With the main file odd, 7 has to come from the backup; otherwise it comes from the main
        // file. The same amount in both lets one assertion cover either path.
        bool isMain = name == SettingsStore.FileName;
        // a good file next to the odd one, where there is room for one
        if (isMain) File.WriteAllText(BackupPath, "{\"Money\": 7}");
        else File.WriteAllText(SettingsPath, "{\"Money\": 7}");
        Make(path, thing);

        var store = Open();

        Assert.Equal(7, store.GetInt("Money"));
        if (name.EndsWith(SettingsStore.TempSuffix) && thing == Thing.Oversized)
        {
            // a big temp file is still only a killed write's leftover
            Assert.Empty(_log.Lines);
            Assert.False(File.Exists(path));
            return;
        }
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        string moved = Assert.Single(Directory.GetFileSystemEntries(_dir.Path, name + SettingsStore.CorruptSuffix + "*"));
        Assert.Contains(Path.GetFileName(moved), line.Text);
        Assert.False(FileKindExists(path));

        // and every later write goes through, backup included
        for (int money = 8; money <= 10; money++)
        {
            store.SetInt("Money", money);
            store.Save();
        }
        // Only the three saves count as writes; opening and recovering add none. The backup trails
        // by one save, so the main file ends on 10 and the backup on 9.
        Assert.Equal(3, store.WriteCount);
        Assert.Contains("\"Money\": 10", File.ReadAllText(SettingsPath));
        Assert.Contains("\"Money\": 9", File.ReadAllText(BackupPath));
        if (thing == Thing.Directory) Assert.True(Directory.Exists(Path.Combine(moved, "inside")));
    }

    /// <summary>
    /// File.Exists is false for a folder, and on Unix both Exists calls follow links and miss one
    /// whose target is gone. LinkTarget reads the link itself and covers that case.
    /// </summary>
    static bool FileKindExists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    [Fact]
    public void A_file_that_cannot_be_read_is_an_error_naming_it_and_nothing_is_moved_or_loaded_instead()
    {
        if (!OperatingSystem.IsLinux()) return;
        // a plain file without read permission; root reads everything, and the store never follows the
        // link to /proc/self/mem that once stood in for it (see the link cases below)
        bool root = Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";
        if (root) return;
        File.WriteAllText(SettingsPath, "{\"Money\": 500}");
        File.SetUnixFileMode(SettingsPath, UnixFileMode.None);
        // A good backup lies ready, yet it must not be loaded: that would quietly put Money back
        // from 500 to 7 while the newer file still exists.
        File.WriteAllText(BackupPath, "{\"Money\": 7}");

        var e = Assert.Throws<SettingsStoreException>(() => SettingsStore.Open(_dir.Path, _log));

        Assert.Contains(SettingsPath, e.Message);
        Assert.Contains("cannot read", e.Message);
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "*.corrupt-*"));
        Assert.True(FileKindExists(SettingsPath));
        Assert.Equal("{\"Money\": 7}", File.ReadAllText(BackupPath));
        File.SetUnixFileMode(SettingsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    [Fact]
    public void The_start_up_probe_has_a_name_of_its_own_and_leaves_nothing_behind()
    {
        File.WriteAllText(SettingsPath, "{\"Money\": 1}");
        // Cut off in the middle of a key, as a write killed halfway would leave it. The store
        // removes it without a log line and does not read the 2 in it.
        File.WriteAllText(TempPath, "{\"Money\": 2, \"Wav");

        var store = Open();

        Assert.Equal(1, store.GetInt("Money"));
        Assert.Equal(new[] { "settings.json" }, _dir.FileNames());
        Assert.Empty(_log.Lines);
        // A probe named after the settings or temp file could be mistaken for one of them.
        Assert.DoesNotContain(SettingsStore.TempSuffix, SettingsStore.ProbePrefix);
        Assert.DoesNotContain(SettingsStore.FileName, SettingsStore.ProbePrefix);
    }

    [Fact]
    public void A_probe_that_fails_is_an_error_naming_the_folder()
    {
        if (!OperatingSystem.IsLinux()) return;
        // a folder nobody can make files in, root included
        const string folder = "/proc/self";

        var e = Assert.Throws<SettingsStoreException>(() => SettingsStore.Open(folder, _log));

        Assert.Contains($"cannot write in the data folder \"{folder}\"", e.Message);
    }

    /// <summary>Makes writes fail in one of two ways, then lets them through again.</summary>
    void Break(string how)
    {
        // At opening, a folder under the temp name is moved aside; put there while the store is in
        // use, it makes the write fail.
        if (how == "temp is a folder") Directory.CreateDirectory(TempPath);
        else
        {
            // Takes settings.json with it, so the first good write afterwards has to make the
            // whole file anew.
            Directory.Delete(_dir.Path, recursive: true);
            File.WriteAllText(_dir.Path, "in the way");
        }
    }

    void Mend()
    {
        // Undoes whichever break is in force and does nothing if there is none. The folder comes
        // first, as the temp path lies inside it.
        if (File.Exists(_dir.Path))
        {
            File.Delete(_dir.Path);
            Directory.CreateDirectory(_dir.Path);
        }
        if (Directory.Exists(TempPath)) Directory.Delete(TempPath);
    }

    [Fact]
    public void Failed_writes_are_retried_and_logged_once_per_kind_and_again_when_they_recover()
    {
        var store = Open();
        store.SetInt("Money", 1);
        store.Save();
        store.Tick(0);

        Break("temp is a folder");
        double now = 0;
        store.SetInt("Money", 5);
        // The first tick, at 1.5, only starts the interval; those at 3, 4.5, 6 and 7.5 each try a
        // write and fail. The five ticks after the second break all fail too, which makes nine.
        for (int i = 0; i < 5; i++) store.Tick(now += 1.5);
        Mend();
        Break("folder is a file");
        for (int i = 0; i < 5; i++) store.Tick(now += 1.5);
        Assert.True(store.IsDirty);
        // The one good write is the save at the top of the test.
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(9, store.FailedWriteCount); // the first tick after the change only starts the interval
        Assert.Equal(2, _log.Count(LogLevel.Error)); // two kinds of error, nine tries
        Assert.All(_log.Lines, l => Assert.Contains("could not write", l.Text));

        Mend();
        // The change was kept through all the failures, so one tick after the mend writes it
        // without another SetInt.
        store.Tick(now += 1.5);
        Assert.Equal(2, store.WriteCount);
        Assert.False(store.IsDirty);
        var recovered = _log.Lines[^1];
        Assert.Equal(LogLevel.Info, recovered.Level);
        Assert.Contains("written again after 9 failed attempts", recovered.Text);
        Assert.Contains("\"Money\": 5", File.ReadAllText(SettingsPath));

        // a new run of failures is reported afresh
        Break("temp is a folder");
        store.SetInt("Money", 6);
        store.Save();
        // This kind of error was already logged in the first run of failures. A third line shows
        // that the recovery cleared what had been reported.
        Assert.Equal(3, _log.Count(LogLevel.Error));
        Mend();
    }

    [Fact]
    public void The_unsaved_report_names_what_the_disk_does_not_have()
    {
        var store = Open();
        Assert.Null(store.UnsavedReport());
        store.SetInt("Money", 1);
        store.Save();
        Assert.Null(store.UnsavedReport());

        Break("temp is a folder");
        store.SetInt("Money", 2);
        store.SetInt("GameWaveLevel_", 3);
        // The save fails without throwing; the caller learns of it from the report.
        store.Save();
        string? report = store.UnsavedReport();
        Assert.NotNull(report);
        Assert.Contains("not saved", report);
        Assert.Contains(SettingsPath, report);
        // The names are sorted, not in the order they were set: Money was changed first.
        Assert.Contains("2 changed values (GameWaveLevel_, Money)", report);
        Assert.Contains("since the last good write", report);

        Mend();
        store.Save();
        Assert.Null(store.UnsavedReport());
    }

    [Fact]
    public void A_run_whose_every_write_failed_reports_even_without_changes()
    {
        var store = Open();
        Break("temp is a folder");
        // Save tries to write even with nothing changed. As no write of this run ever went
        // through, the report speaks of the whole run instead of listing values.
        store.Save(); // the exit's write of a run that changed nothing
        Assert.Contains("the progress of this run was not saved", store.UnsavedReport());
        Mend();
    }
}
