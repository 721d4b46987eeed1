/*
 * Copies the built program to a temporary folder, puts a zero into one upgrade table of the copy
 * and runs it headless as a separate process. The test then checks the exit code and both output
 * streams in full. The test's own output folder stays untouched, and Dispose removes the copy.
 */
using System.Diagnostics;

namespace Brickfort.Desktop.Tests.Startup;

/// <summary>The program as a process with a broken content file beside it: one line on stderr, exit 1, nothing run.</summary>
public sealed class BrokenContentTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-content").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_fire_rate_of_zero_stops_the_start_with_one_line_and_exit_1()
    {
        // the program reads the Content folder beside it: a copy of the program with one table broken
        string app = Path.Combine(_dir, "app");
        Directory.CreateDirectory(app);
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory)) File.Copy(f, Path.Combine(app, Path.GetFileName(f)));
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content"), "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so Content/Upgrades lands at the same place
            // under app.
            string to = Path.Combine(app, Path.GetRelativePath(AppContext.BaseDirectory, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        string table = Path.Combine(app, "Content", "Upgrades", "TurretFireRate.json");
        // The search text must match the table's spacing and value exactly: without a match
        // Replace changes nothing and the program starts as normal.
        File.WriteAllText(table, File.ReadAllText(table).Replace("\"value\": 60,", "\"value\": 0,"));

        // The host named by the variable is preferred; if it is unset or its file is gone, dotnet
        // is looked up on the path.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(app, "Brickfort.dll"), "--headless", "--seconds", "5", "--data-dir", Path.Combine(_dir, "data") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs, since a full pipe would block it and it
        // would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
        {
            try { await p.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the program did not end");
            }
        }

        Assert.Equal(1, p.ExitCode);
        Assert.Equal("error: Upgrades/TurretFireRate.json: upgrades[0].value: expected 1 or more (shots per minute: the pause between shots is 60 / value), found 0"
            + Environment.NewLine, await stderr);
        Assert.Equal("", await stdout); // no frame ran
    }
}
