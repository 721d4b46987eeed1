/*
 * Runs the game headless once per seed, several processes at a time, then combines what they
 * wrote. BalanceOptions.Parse checks the command line first, and nothing is started if it returns
 * null. Each process gets its own report folder and a temporary data folder; the report folder is
 * the only way its results come back. Only when all processes have ended with exit code 0 are the
 * runs read and handed to Aggregate.Write.
 */
using System.Diagnostics;
using System.Globalization;
using Brickfort.Desktop;

namespace Brickfort.Balance;

/// <summary>
/// Plays several seeds of one autoplayer strategy, each in a process of its own on a fresh data folder,
/// and writes the report of all of them: the seeds' own reports, and beside them samples.csv (median
/// and range per game second), events.csv (every seed's events), summary.txt (median and range of
/// each figure) and a chart per measure.
///
///   dotnet run -c Release --project tools/Brickfort.Balance -- --bot spender --seeds 8 --seconds 3600 --report DIR
/// </summary>
internal static class Program
{
    /// <summary>
    /// Returns 2 when Parse gives no options, which includes --help, 1 when the game is missing or
    /// a seed failed, and 0 once the combined report is written.
    /// </summary>
    static int Main(string[] args)
    {
        var o = BalanceOptions.Parse(args, Console.Error);
        if (o == null) return 2;
        string game = Path.Combine(AppContext.BaseDirectory, "Brickfort.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"error: the game is not beside the tool ({game}); build the tool first");
            return 1;
        }
        Directory.CreateDirectory(o.ReportDir);
        var seeds = Enumerable.Range(o.FirstSeed, o.Seeds).ToArray();
        var clock = Stopwatch.StartNew();
        int failed = 0;
        // Each body blocks its thread until its game has ended, so the degree of parallelism is
        // also the limit on games running at once.
        Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = o.Parallel }, seed =>
        {
            string dir = SeedDir(o.ReportDir, seed);
            // The process id keeps two runs of the tool apart and the seed keeps the games of one
            // run apart. A folder left under the same name is deleted, so the game never starts
            // from old data.
            string data = Path.Combine(Path.GetTempPath(), $"brickfort-balance-{Environment.ProcessId}-{seed}");
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // ArgumentList passes each entry as one argument, so paths with spaces need no
            // quoting. Numbers are written with the invariant culture, so 0.5 does not become 0,5
            // on some machines.
            foreach (var a in new[] { game, "--headless", "--bot", o.Bot, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                         "--seconds", o.Seconds.ToString(CultureInfo.InvariantCulture), "--report", dir, "--data-dir", data })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // the game's log is not needed; read it so the pipes never fill
            var outTask = p.StandardOutput.ReadToEndAsync();
            var errTask = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            // Waits until the stream has been read to its end, which can be slightly after the
            // process exits; the error line below is searched in this text.
            string err = errTask.Result;
            _ = outTask.Result;
            // A data folder that is locked or was never created does not fail the seed, since the
            // missing-folder exception is an IOException too.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            if (p.ExitCode != 0)
            {
                // Bodies run on several threads, where a plain increment could lose a count.
                Interlocked.Increment(ref failed);
                Console.Error.WriteLine($"error: seed {seed} ended with exit code {p.ExitCode}: {err.Split('\n').FirstOrDefault(l => l.StartsWith("error:", StringComparison.Ordinal))}");
            }
            else Console.WriteLine($"seed {seed} done ({clock.Elapsed.TotalSeconds:0} s)");
        });
        // One failed seed stops the combined report, so its medians never rest on fewer seeds than
        // asked for. The folders of the finished seeds stay.
        if (failed > 0) return 1;
        // Read in seed order, not in the order the games finished, so the report's rows do not
        // depend on timing.
        var runs = seeds.Select(s => (Seed: s, Run: RunRecord.Read(SeedDir(o.ReportDir, s)))).ToList();
        Aggregate.Write(o, runs);
        Console.WriteLine($"balance: {o.Seeds} seeds of {o.Bot} for {o.Seconds} s each in {clock.Elapsed.TotalSeconds:0} s; report in {o.ReportDir}");
        return 0;
    }

    /// <summary>
    /// Used both to tell the game where to write and to find its report afterwards, so the two
    /// cannot drift apart.
    /// </summary>
    static string SeedDir(string report, int seed) => Path.Combine(report, "seed-" + seed.ToString(CultureInfo.InvariantCulture));
}

/// <summary>
/// The values are fields, not properties, so that TryParse can write straight into them as out
/// arguments.
/// </summary>
internal sealed class BalanceOptions
{
    public string Bot = "spender";
    public int Seeds = 8;
    public int FirstSeed = 1;
    public double Seconds = 3600;
    public int Parallel = 8;
    public string ReportDir = "";

    /// <summary>
    /// Returns null when the program should stop; the reason or the usage text has then already
    /// been written to err.
    /// </summary>
    public static BalanceOptions? Parse(string[] args, TextWriter err)
    {
        var o = new BalanceOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Null when the option is the last argument, which makes the checks below fail. Each
            // option that takes a value skips it with its own i++: in "--seeds 4 --bot idle" the
            // loop visits 0 and 2.
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = true;
            switch (a)
            {
                case "--bot": ok = v != null; o.Bot = v ?? ""; i++; break;
                // A failed TryParse overwrites the default with 0, which does no harm because the
                // whole object is then dropped.
                case "--seeds": ok = int.TryParse(v, CultureInfo.InvariantCulture, out o.Seeds) && o.Seeds > 0; i++; break;
                case "--first-seed": ok = int.TryParse(v, CultureInfo.InvariantCulture, out o.FirstSeed); i++; break;
                case "--seconds": ok = double.TryParse(v, CultureInfo.InvariantCulture, out o.Seconds) && o.Seconds > 0; i++; break;
                case "--parallel": ok = int.TryParse(v, CultureInfo.InvariantCulture, out o.Parallel) && o.Parallel > 0; i++; break;
                case "--report": ok = !string.IsNullOrWhiteSpace(v); o.ReportDir = v ?? ""; i++; break;
                case "--help":
                    err.WriteLine("usage: Brickfort.Balance --report DIR [--bot idle|builder|spender] [--seeds 8] [--first-seed 1] [--seconds 3600] [--parallel 8]");
                    return null;
                default:
                    err.WriteLine($"error: unknown option '{a}' (--help lists them)");
                    return null;
            }
            if (!ok)
            {
                err.WriteLine($"error: {a} needs a {(a == "--bot" || a == "--report" ? "name" : "positive number")} after it");
                return null;
            }
        }
        // Checked after the loop because options come in any order; this is the one option without
        // a usable default.
        if (o.ReportDir.Length == 0)
        {
            err.WriteLine("error: --report DIR is needed: the folder that receives the report");
            return null;
        }
        // Made absolute once, so the tool and the games it starts use the same folder.
        o.ReportDir = Path.GetFullPath(o.ReportDir);
        return o;
    }
}
