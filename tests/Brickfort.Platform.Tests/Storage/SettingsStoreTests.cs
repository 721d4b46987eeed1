/*
 * Runs the settings store against a real temporary folder and judges it by what ends up on disk,
 * in the log and in a second store opened on the same folder. xUnit builds a new instance of the
 * class for each test case, so each case has its own folder and in-memory log, and Dispose removes
 * the folder afterwards. Tests plant files or set values, drive the store through Open, Save and
 * Tick, then read the files back, often with JsonDocument rather than the store's own reader. Tick
 * is handed its time in seconds, so a test decides when a delayed write falls due.
 */
using System.Text;
using System.Text.Json;

namespace Brickfort.Platform.Tests.Storage;

public class SettingsStoreTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly LogService _log = new(LogTargets.Memory);

    public void Dispose() => _dir.Dispose();

    string SettingsPath => _dir.File(SettingsStore.FileName);
    string BackupPath => SettingsPath + SettingsStore.BackupSuffix;

    /// <summary>
    /// Each call reads the folder anew but logs to the same _log, so a line count covers all the
    /// stores a test has opened so far.
    /// </summary>
    SettingsStore Open() => SettingsStore.Open(_dir.Path, _log);

    [Fact]
    public void A_new_store_reads_back_every_value_the_previous_one_saved()
    {
        var first = Open();
        first.SetInt("Money", 250);
        first.SetInt("GameWaveLevel_", 3);
        first.SetInt("Wall_Postr12", 1);
        first.SetInt("Lowest", int.MinValue);
        first.SetInt("Highest", int.MaxValue);
        // A key outside ASCII has to survive the trip through the file's encoding and JSON
        // escaping.
        first.SetInt("Пушка_Lvl", -2);
        first.SetInt("Money", 260); // the later value wins
        first.Save();

        var second = Open();
        Assert.Equal(260, second.GetInt("Money"));
        Assert.Equal(3, second.GetInt("GameWaveLevel_"));
        Assert.Equal(1, second.GetInt("Wall_Postr12"));
        Assert.Equal(int.MinValue, second.GetInt("Lowest"));
        Assert.Equal(int.MaxValue, second.GetInt("Highest"));
        Assert.Equal(-2, second.GetInt("Пушка_Lvl"));
        Assert.True(second.HasKey("Wall_Postr12"));
        // "Wall_Postr1" is a prefix of the saved "Wall_Postr12", so this fails if keys are matched
        // by anything less than the whole name.
        Assert.False(second.HasKey("Wall_Postr1"));
        Assert.Equal(100, second.GetInt("absent", 100));
        // Two opens have happened by now: one on an empty folder and one on a good file. Neither
        // may log, so a missing file without a backup counts as a normal first start.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_file_is_exactly_one_object_of_integers_in_ordinal_key_order()
    {
        // The keys go in as b, Money, a_, B, so neither insertion order nor a culture-aware sort
        // gives the expected result. Ordinal order compares character codes, which puts capitals
        // first: B (66), M (77), a (97), b (98).
        var store = Open();
        store.SetInt("b", 2);
        store.SetInt("Money", -7);
        store.SetInt("a_", 1);
        store.SetInt("B", 3);
        store.Save();

        // JsonDocument.Parse with default options throws on anything after the first value, so
        // parsing at all proves that the file holds a single object.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        var props = doc.RootElement.EnumerateObject().ToList();
        Assert.Equal(new[] { "B", "Money", "a_", "b" }, props.Select(p => p.Name));
        Assert.All(props, p => Assert.Equal(JsonValueKind.Number, p.Value.ValueKind));
        Assert.Equal(new[] { 3, -7, 1, 2 }, props.Select(p => p.Value.GetInt32()));
    }

    [Fact]
    public void A_write_replaces_the_file_and_keeps_the_previous_good_one_as_backup()
    {
        var store = Open();
        store.SetInt("Money", 1);
        store.Save();
        // The first write has no earlier file to keep, so no backup may appear yet. It takes a
        // second write to make one.
        Assert.Equal(new[] { "settings.json" }, _dir.FileNames());

        store.SetInt("Money", 2);
        store.Save();
        store.SetInt("Money", 3);
        store.Save();

        Assert.Equal(new[] { "settings.json", "settings.json.bak" }, _dir.FileNames()); // no temp file left
        Assert.Equal(3, ReadMoney(SettingsPath));
        // The backup trails the file by one write: after saving 1, 2 and 3 the file holds 3, the
        // backup holds 2, and 1 is gone.
        Assert.Equal(2, ReadMoney(BackupPath));
        Assert.Equal(3, store.WriteCount);
    }

    static int ReadMoney(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty("Money").GetInt32();
    }

    // files that are not one JSON object at all: nothing in them can be trusted
    static readonly Dictionary<string, byte[]> BadFiles = new()
    {
        ["truncated"] = Encoding.UTF8.GetBytes("{\n  \"Money\": 12,\n  \"Wav"),
        ["truncated after a value"] = Encoding.UTF8.GetBytes("{\"Money\": 12"),
        ["truncated inside a bad value"] = Encoding.UTF8.GetBytes("{\"Money\": {\"x\": [1, "),
        ["empty"] = Array.Empty<byte>(),
        ["only whitespace"] = Encoding.UTF8.GetBytes("  \n"),
        ["array"] = Encoding.UTF8.GetBytes("[1, 2]"),
        ["two objects"] = Encoding.UTF8.GetBytes("{\"a\": 1}{\"b\": 2}"),
        ["binary garbage"] = Enumerable.Range(0, 256).Select(i => (byte)(i * 37 + 11)).ToArray(),
        ["invalid utf-8 key"] = [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'],
    };

    /// <summary>
    /// Pairs each of the nine bad files with and without a good backup, which makes 18 cases. Only
    /// the name is passed on, and the test looks the bytes up in BadFiles, so the case list stays
    /// readable.
    /// </summary>
    public static TheoryData<string, bool> BadFileCases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in BadFiles.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFileCases))]
    public void A_bad_file_is_moved_aside_and_the_backup_or_nothing_is_loaded(string badFile, bool withBackup)
    {
        byte[] bad = BadFiles[badFile];
        File.WriteAllBytes(SettingsPath, bad);
        // The backup's values appear in none of the bad files, so finding 7 and 2 later proves
        // where they came from.
        if (withBackup) File.WriteAllText(BackupPath, "{\"Money\": 7, \"GameWaveLevel_\": 2}");

        var store = Open();

        if (withBackup)
        {
            Assert.Equal(7, store.GetInt("Money"));
            Assert.Equal(2, store.GetInt("GameWaveLevel_"));
        }
        else
        {
            // Several bad files begin with a readable pair such as "Money": 12. The count of 0
            // shows that nothing read before the break is kept.
            Assert.Equal(0, store.Count);
        }

        // Exactly one line may be logged, so the fault, the new file name and what was loaded
        // instead must all stand in the same text.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("settings.json was unreadable", line.Text);
        Assert.Contains(withBackup ? "loaded settings.json.bak" : "started with empty settings", line.Text);

        // the bad file is kept byte for byte under a name the log line gives
        string moved = Assert.Single(Directory.GetFiles(_dir.Path, "settings.json.corrupt-*"));
        Assert.Contains(Path.GetFileName(moved), line.Text);
        Assert.Equal(bad, File.ReadAllBytes(moved));
        // Opening only moves the bad file away. Recovered values live in memory, and no new
        // settings.json exists until the next write.
        Assert.False(File.Exists(SettingsPath));

        // and the next write goes to a fresh settings.json without touching it
        store.SetInt("Money", 8);
        store.Save();
        Assert.Equal(8, ReadMoney(SettingsPath));
        Assert.Equal(bad, File.ReadAllBytes(moved));
        Assert.Equal(8, Open().GetInt("Money"));
    }

    [Fact]
    public void A_corrupt_backup_next_to_a_corrupt_file_gives_an_empty_store_and_one_error()
    {
        File.WriteAllText(SettingsPath, "{\"Money\":");
        File.WriteAllText(BackupPath, "garbage");

        var store = Open();

        Assert.Equal(0, store.Count);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("settings.json.bak was unreadable too", line.Text);
        // both are kept aside byte for byte: left as the backup, the next write's replace would delete it
        Assert.False(File.Exists(BackupPath));
        // The pattern for the main file, "settings.json.corrupt-*", does not match this name
        // because ".bak" stands in between, so the two searches each find one file.
        string movedBackup = Assert.Single(Directory.GetFiles(_dir.Path, "settings.json.bak.corrupt-*"));
        Assert.Contains(Path.GetFileName(movedBackup), line.Text);
        Assert.Equal("garbage", File.ReadAllText(movedBackup));
        Assert.Single(Directory.GetFiles(_dir.Path, "settings.json.corrupt-*"));

        store.SetInt("Money", 1);
        store.Save();
        // Two writes are needed: the first has no settings.json to turn into a backup, and only
        // the second puts a file under the backup's name.
        store.SetInt("Money", 2);
        store.Save();
        Assert.Equal("garbage", File.ReadAllText(movedBackup));
    }

    [Fact]
    public void A_missing_file_with_a_backup_loads_the_backup()
    {
        File.WriteAllText(BackupPath, "{\"Money\": 42}");

        var store = Open();

        Assert.Equal(42, store.GetInt("Money"));
        // Falling back to the backup is reported even when there was no bad file to move, since
        // the values may be older than the last ones saved.
        Assert.Contains("loaded settings.json.bak", Assert.Single(_log.Lines).Text);
    }

    [Fact]
    public void Changes_within_the_interval_are_coalesced_into_one_write()
    {
        var store = Open();
        const double frame = 1.0 / 60;
        double now = 100;
        store.Tick(now);

        // money changing every few frames for most of a second
        for (int i = 0; i < 50; i++)
        {
            // Sets Money on every third frame, the last time at i = 48, which leaves 148 as the
            // value to be written.
            if (i % 3 == 0) store.SetInt("Money", 100 + i);
            now += frame;
            store.Tick(now);
        }
        // The clock stands at about 100.83 here, so the interval must be longer than 0.83 seconds.
        Assert.Equal(0, store.WriteCount);
        Assert.False(File.Exists(SettingsPath));
        Assert.True(store.IsDirty);

        // Another 15 frames bring the clock to about 101.08. That is under 0.3 seconds after the
        // last change, so the wait must run from the first pending change. If each change
        // restarted it, a steadily changing value would not be written yet.
        for (int i = 0; i < 15; i++)
        {
            now += frame;
            store.Tick(now);
        }
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(148, ReadMoney(SettingsPath));
        Assert.False(store.IsDirty);

        // nothing new: neither ticks nor an explicit save write again
        for (int i = 0; i < 120; i++) store.Tick(now += frame);
        store.Save();
        Assert.Equal(1, store.WriteCount);

        // setting the value it already has is no change either
        store.SetInt("Money", 148);
        // Without this rule, code that sets the same value each frame would cause a write per
        // interval.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Save_writes_pending_changes_at_once()
    {
        var store = Open();
        store.Tick(0);
        store.SetInt("Money", 5);
        // Only 0.1 seconds have passed, so this tick writes nothing and the single write counted
        // below has to come from Save.
        store.Tick(0.1);
        store.Save();

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(5, ReadMoney(SettingsPath));
    }

    [Fact]
    public void DeleteAll_reaches_the_disk_and_a_restart_finds_no_keys()
    {
        var store = Open();
        store.SetInt("Money", 900);
        store.SetInt("GameWaveLevel_", 4);
        store.Save();

        // No Save or Tick follows, so DeleteAll must write by itself.
        store.DeleteAll();

        var reopened = Open();
        Assert.Equal(0, reopened.Count);
        Assert.False(reopened.HasKey("Money"));
        // An empty object is written instead of the file being removed. A missing file makes the
        // next open load the backup, which could bring deleted values back.
        Assert.Equal("{}", File.ReadAllText(SettingsPath).Trim());
    }

    [Fact]
    public void A_failing_write_is_logged_once_never_thrown_and_retried_later()
    {
        var store = Open();
        store.Tick(0);
        // the data folder turns into a file under our feet
        Directory.Delete(_dir.Path, recursive: true);
        // A plain file under the folder's own name makes each write below it fail, for any user.
        File.WriteAllText(_dir.Path, "in the way");
        try
        {
            store.SetInt("Money", 5);
            // This failure and the later ones share one error line, while the store stays dirty so
            // that the value is not lost.
            store.Save();
            store.Tick(1);
            store.Tick(2.5);
            store.Save();

            Assert.True(store.IsDirty);
            Assert.Equal(0, store.WriteCount);
            Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not write"));
        }
        finally
        {
            File.Delete(_dir.Path);
            Directory.CreateDirectory(_dir.Path);
        }

        // Two ticks 1.5 seconds apart give the interval time to run out whichever state the failed
        // tries left it in. The folder was recreated empty, so the 5 read back below can only come
        // from memory.
        store.Tick(3);
        store.Tick(4.5);
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(5, ReadMoney(SettingsPath));
    }

    [Fact]
    public void A_temp_file_left_by_a_killed_write_is_dropped_and_the_last_complete_file_wins()
    {
        File.WriteAllText(SettingsPath, "{\"Money\": 1}");
        File.WriteAllText(SettingsPath + SettingsStore.TempSuffix, "{\"Money\": 2, \"Wav");

        var store = Open();

        Assert.Equal(1, store.GetInt("Money"));
        // The cut-off temp file was never renamed into place, so the store drops it without a log
        // line and Money stays 1, not 2.
        Assert.Equal(new[] { "settings.json" }, _dir.FileNames());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Setting_reading_and_ticking_between_writes_allocates_nothing()
    {
        var store = Open();
        store.SetInt("Money", 1);
        store.Tick(0);
        store.Tick(5); // first write done; from here on it is the steady state of a running wave
        store.SetInt("Money", 2);
        // Starts the interval for the pending change before measuring. The loop ends at about
        // 5.12, far short of the next write, so the allocations of a write stay out of the count.
        store.Tick(5.01);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            store.SetInt("Money", i);
            sum += store.GetInt("GunTurretSpeedLvl_1_") + (store.HasKey("Money") ? 1 : 0);
            store.Tick(5.02 + i * 1e-4);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // The turret key is absent and reads as 0, while Money is present in all 1000 rounds. The
        // sum also keeps the reads in use.
        Assert.Equal(1000, sum);
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void Open_throws_a_clear_error_when_the_folder_cannot_be_made()
    {
        File.WriteAllText(_dir.File("plain-file"), "x");
        // A folder cannot be created beneath a plain file, so this path fails without relying on
        // permissions.
        string impossible = Path.Combine(_dir.File("plain-file"), "data");

        var e = Assert.Throws<SettingsStoreException>(() => SettingsStore.Open(impossible, _log));

        Assert.Contains(impossible, e.Message);
    }

    [Fact]
    public void A_store_without_a_folder_keeps_values_in_memory_only()
    {
        var store = new SettingsStore();
        store.SetInt("Money", 3);
        store.Save();
        store.Tick(10);

        Assert.Equal(3, store.GetInt("Money"));
        // With no file to write to, a change does not count as unsaved, so callers that check
        // IsDirty are not left waiting for a write that cannot come.
        Assert.False(store.IsDirty);
        Assert.Equal(0, store.WriteCount);
        Assert.Null(store.FilePath);
    }
}
