/*
 * Runs the program against real data folders, in two ways. ProcessTests starts the built program
 * as a child process, because the folder lock, signals and a kill need a process of their own; its
 * tests start an instance, wait until its pid is in the folder, then act on it and read its exit
 * code and output. ProgramExitTests calls Program.Run in the test process with its own writers,
 * and arranges files in the data folder so that saving or loading meets trouble. In these runs
 * exit code 0 is a good end, 1 is lost progress and 2 is a folder or file that cannot be used.
 */
using System.Diagnostics;
using System.Text.Json;
using Brickfort.Desktop;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.CommandLine;

/// <summary>The built program as a process of its own: the data-folder lock, signals and exit codes.</summary>
public sealed class ProcessTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-process").FullName;
    /// <summary>
    /// StartHeadless adds every process it starts, so Dispose can end those a failed assertion left
    /// running.
    /// </summary>
    readonly List<Process> _started = new();

    public void Dispose()
    {
        // Processes go before the folder: one still running could write into it while it is being
        // deleted. The exception is swallowed so that one process that cannot be killed this way
        // does not stop the cleanup of the rest.
        foreach (var p in _started)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Passes no --seconds, so unless extra adds it the run goes on until it is signalled or
    /// killed. ArgumentList hands over each word separately, so a folder name with spaces needs no
    /// quoting.
    /// </summary>
    Process StartHeadless(params string[] extra)
    {
        var psi = new ProcessStartInfo(ProgramProcess.Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProgramProcess.ProgramDll);
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(_dir);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        _started.Add(p);
        return p;
    }

    /// <summary>Waits until the instance in <paramref name="p"/> holds the data folder and has opened its store.</summary>
    void WaitUntilRunning(Process p)
    {
        string pidFile = Path.Combine(_dir, DataFolderLock.PidFileName);
        var clock = Stopwatch.StartNew();
        // Polls every 50 ms. The time limit and an early exit are checked on each pass, so a
        // program that fails at startup shows its own error text at once and does not use up the
        // 60 seconds.
        while (true)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the program never took the data folder");
            if (p.HasExited) Assert.Fail("the program ended before it was signalled: " + p.StandardError.ReadToEnd());
            try
            {
                // Compares the pid and not just the file's presence, so a file left by another
                // process does not count. A file that is missing or cannot be opened yet raises an
                // IOException, which means try again.
                if (File.ReadAllText(pidFile).Trim() == p.Id.ToString()) break;
            }
            catch (IOException) { }
            Thread.Sleep(50);
        }
        // the pid is written as the lock is taken; give the store and the first frames a moment
        Thread.Sleep(1500);
    }

    /// <summary>
    /// Both reads start before the wait. A child that fills a redirected pipe nobody reads would
    /// block on its write and never exit. Reading Result then waits until both streams have ended.
    /// </summary>
    static (int exit, string stdout, string stderr) Finish(Process p, int seconds = 60)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(seconds * 1000), "the program did not end");
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void A_second_instance_on_a_data_folder_exits_2_naming_the_folder_and_the_first_one_and_a_killed_one_leaves_no_lock()
    {
        var first = StartHeadless();
        WaitUntilRunning(first);

        // This run asks for 0.2 s, so it would end by itself if the lock wrongly let it in, and
        // the test would fail on the exit code instead of hanging.
        var (exit, _, stderr) = ProgramProcess.Run(ProgramProcess.Dotnet,
            [ProgramProcess.ProgramDll, "--headless", "--seconds", "0.2", "--data-dir", _dir]);
        Assert.Equal(2, exit);
        Assert.Contains(_dir, stderr);
        Assert.Contains($"process id {first.Id}", stderr);
        Assert.Single(stderr.TrimEnd().Split('\n'));

        // a kill -9 takes the lock with it
        first.Kill();
        first.WaitForExit();
        var (again, stdout, err) = ProgramProcess.Run(ProgramProcess.Dotnet,
            [ProgramProcess.ProgramDll, "--headless", "--seconds", "0.2", "--data-dir", _dir]);
        // Assert.True with err as its message shows what the program complained about, where
        // Assert.Equal would show just the two numbers.
        Assert.True(again == 0, err);
        Assert.Contains("headless: 0.2 s", stdout);
    }

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("HUP", "SIGHUP")]
    public void A_stop_signal_ends_the_run_through_its_last_write_with_exit_0(string signal, string named)
    {
        // On other systems the test passes without checking anything, as there is no kill command
        // to send these signals.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var p = StartHeadless();
        WaitUntilRunning(p);

        // Process.Kill cannot be used here: on Unix it sends SIGKILL, which a program cannot
        // handle, so no last write could happen.
        var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", signal, p.Id.ToString() }, UseShellExecute = false })!;
        Assert.True(kill.WaitForExit(10_000));
        var (exit, stdout, stderr) = Finish(p);

        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        Assert.Contains($"(interrupted by {named})", stdout);
        // a run that changed nothing still leaves its outcome: written at that exit, not before
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dir, SettingsStore.FileName)));
        // Parsing the whole file also shows that the last write was complete: a JSON document cut
        // short would throw.
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }
}

/// <summary>Exit codes of runs whose data folder misbehaves, run in this process.</summary>
public sealed class ProgramExitTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-exit").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_run_whose_progress_could_not_be_written_says_what_was_lost_and_exits_1()
    {
        string script = Path.Combine(_dir, "money.txt");
        // The key press at 0.2 s falls inside the 0.5 s run, and the error line has to name Money
        // among what was lost.
        File.WriteAllText(script, "0.2 key Space\n");
        string data = Path.Combine(_dir, "data");
        var o = new StringWriter();
        var e = new StringWriter();

        // the disk refuses every write once the store is open
        int exit = Program.Run(["--headless", "--seconds", "0.5", "--data-dir", data, "--input", script], o, e,
            services => Directory.CreateDirectory(Path.Combine(data, SettingsStore.FileName + SettingsStore.TempSuffix)));

        Assert.Equal(1, exit);
        string line = Assert.Single(e.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("error: the progress of this run was not saved to " + Path.Combine(data, SettingsStore.FileName), line);
        Assert.Contains("Money", line);
        // A folder now sits at the temporary file's name, so that file cannot be created. The
        // settings file must be absent too: the store may not fall back to writing it directly.
        Assert.False(File.Exists(Path.Combine(data, SettingsStore.FileName)));
    }

    [Fact]
    public void A_pillar_station_stored_far_below_0_sells_one_turret_to_a_player_walked_there_and_the_run_ends_well()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, SettingsStore.FileName), "{\"Money\": 1000000, \"TurretStation_2_Lvl\": -20000}");
        // The way from (0, -12) to (-2, -2.2) is (-2, 9.8), about 10 long, which gives the stick
        // direction (-0.2, 0.98).
        string script = Path.Combine(_dir, "to-p2.txt");
        // from the start (0, -12) to P2's station, 2.2 m south of the pillar at (-2, 0), and stand still there
        File.WriteAllText(script, "0 stick -0.2 0.98\n1.0 release\n");
        var e = new StringWriter();

        int exit = Program.Run(["--headless", "--seconds", "6", "--data-dir", data, "--input", script], new StringWriter(), e);

        Assert.True(exit == 0, e.ToString());
        Assert.Equal("", e.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, SettingsStore.FileName)));
        Assert.Equal(1, doc.RootElement.GetProperty("TurretStation_2_Lvl").GetInt32());
        // The level ends at 1 and the money falls by the first price in the cost table, so the
        // stored -20000 is treated as nothing bought yet, and one purchase is made in the 6
        // seconds.
        Assert.Equal(1_000_000 - LevelData.Read<UpgradesData>(GameServices.CreateHeadless().Data, UpgradesData.File).Stations.TurretCostBox[0], doc.RootElement.GetProperty("Money").GetInt32());
    }

    [Fact]
    public void A_store_file_that_cannot_be_read_is_exit_2_naming_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        string settings = Path.Combine(data, SettingsStore.FileName);
        var e = new StringWriter();
        var o = new StringWriter();
        // a link to /proc/self/mem once stood in for an unreadable file; a link is never followed now,
        // so only a file without read permission is one, and root reads those
        File.CreateSymbolicLink(settings, "/proc/self/mem");
        int exit = Program.Run(["--headless", "--seconds", "0.2", "--data-dir", data], o, e);
        Assert.True(exit == 0, e.ToString());
        string moved = Assert.Single(Directory.GetFileSystemEntries(data, SettingsStore.FileName + SettingsStore.CorruptSuffix + "*"));
        // The moved entry is still a link to the same target, so the link itself was renamed and
        // its target was not copied.
        Assert.Equal("/proc/self/mem", new FileInfo(moved).LinkTarget);
        if (Environment.UserName == "root") return;

        // The second half uses a regular file. Its content is valid, so a failure can come just
        // from the missing read permission.
        File.WriteAllText(settings, "{\"Money\": 5}");
        File.SetUnixFileMode(settings, UnixFileMode.None);
        e = new StringWriter();
        exit = Program.Run(["--headless", "--seconds", "0.2", "--data-dir", data], new StringWriter(), e);
        File.SetUnixFileMode(settings, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Assert.Equal(2, exit);
        Assert.Single(e.ToString().TrimEnd().Split('\n'));
        Assert.Contains($"cannot read \"{settings}\"", e.ToString());
    }
}
