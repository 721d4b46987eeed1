/*
 * Reduces the runs of several seeds to one report: per game second and per summary figure it keeps
 * the median, the lowest and the highest value. Write drives it and needs at least one run. It
 * turns each run into one array per measure and lines the arrays up by sample index, which stands
 * for the game second. The resulting bands feed the charts and the samples table, so both show the
 * same numbers. Events are listed unreduced, and the text summary is worked out separately from
 * one RunSummary per run.
 */
using System.Globalization;
using System.Text;
using Brickfort.Desktop;

namespace Brickfort.Balance;

/// <summary>The seeds' runs put together: median and range per game second and per summary figure.</summary>
internal static class Aggregate
{
    /// <summary>A measure of a run at each of its seconds.</summary>
    sealed record Measure(string Name, string Label, Func<RunRecord, double[]> Of);

    /// <summary>
    /// Each function must return one value per sample, because Write indexes all the arrays with
    /// the same second. The first string becomes the chart's file name and the column prefix, and
    /// Write also picks the combined chart's bands by it, so a rename has to be made there too.
    /// </summary>
    static readonly Measure[] Measures =
    [
        new("wave", "wave", r => r.Samples.Select(s => (double)s.Wave).ToArray()),
        new("money", "money", r => r.Samples.Select(s => (double)s.Money).ToArray()),
        new("bricks", "bricks in all walls", r => r.Samples.Select(s => (double)s.Walls.Sum()).ToArray()),
        new("enemies", "enemies alive", r => r.Samples.Select(s => (double)s.Enemies).ToArray()),
        new("kills", "kills", r => r.Samples.Select(s => (double)s.Kills).ToArray()),
        new("health", "the character's health", r => r.Samples.Select(s => (double)s.Health).ToArray()),
        new("workers", "workers", r => r.Samples.Select(s => (double)s.Workers).ToArray()),
        new("purchases", "purchases so far", r => Cumulative(r, e => e.Kind == RunEvent.Purchase ? 1 : 0)),
        new("spent", "coins spent so far", r => Cumulative(r, e => e.Kind == RunEvent.Purchase ? e.Price : 0)),
        new("losses", "losses so far", r => Cumulative(r, e => e.Kind == RunEvent.Loss ? 1 : 0)),
    ];

    public static void Write(BalanceOptions o, List<(int Seed, RunRecord Run)> runs)
    {
        // The shortest run sets the length, so every second has a value from every seed. With runs
        // of 3600 and 3590 samples, 3590 seconds are reported and the last ten of the longer run
        // are left out.
        int seconds = runs.Min(r => r.Run.Samples.Count);
        double[] minutes = Enumerable.Range(0, seconds).Select(t => t / 60.0).ToArray();
        var bands = new List<(Measure M, double[] Med, double[] Lo, double[] Hi)>();
        foreach (var m in Measures)
        {
            // Made into arrays once per measure; a lazy query would rebuild every run's whole
            // array for each second of the loop below.
            var per = runs.Select(r => m.Of(r.Run)).ToArray();
            var med = new double[seconds];
            var lo = new double[seconds];
            var hi = new double[seconds];
            for (int t = 0; t < seconds; t++)
            {
                // One value per seed at second t. For 3, 9 and 4 the band gets median 4, low 3 and
                // high 9.
                var at = per.Select(p => p[t]).ToArray();
                med[t] = Median(at);
                lo[t] = at.Min();
                hi[t] = at.Max();
            }
            bands.Add((m, med, lo, hi));
            ReportChart.WriteBand(Path.Combine(o.ReportDir, m.Name + ".png"), $"{m.Label}: {o.Bot}, {runs.Count} seeds", m.Label, minutes, med, lo, hi);
        }
        ReportChart.WriteBands(Path.Combine(o.ReportDir, RunRecord.ChartFile), $"Brickfort: {o.Bot}, median and range of {runs.Count} seeds",
            minutes, bands.Where(b => b.M.Name is "wave" or "money" or "bricks" or "losses" or "purchases")
                .Select(b => (b.M.Label, b.Med, b.Lo, b.Hi)).ToArray());

        using (var w = new StreamWriter(Path.Combine(o.ReportDir, RunRecord.SamplesFile)))
        {
            // Three columns per measure in the order of bands; the row loop below must append in
            // the same order.
            w.WriteLine("time," + string.Join(',', bands.Select(b => $"{b.M.Name}_median,{b.M.Name}_min,{b.M.Name}_max")));
            var sb = new StringBuilder();
            for (int t = 0; t < seconds; t++)
            {
                sb.Clear().Append(t.ToString(CultureInfo.InvariantCulture));
                foreach (var b in bands) sb.Append(',').Append(F(b.Med[t])).Append(',').Append(F(b.Lo[t])).Append(',').Append(F(b.Hi[t]));
                w.WriteLine(sb.ToString());
            }
        }
        using (var w = new StreamWriter(Path.Combine(o.ReportDir, RunRecord.EventsFile)))
        {
            w.WriteLine("seed," + RunRecord.EventsHeader);
            // Rows are grouped by seed, not merged by time, and are not cut to the shortest run.
            // The invariant culture keeps a decimal comma from splitting the time into two
            // columns.
            foreach (var (seed, run) in runs)
                foreach (var e in run.Events)
                    w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seed},{e.Time:0.00},{e.Wave},{e.Kind},{e.What},{e.Price},{e.Key}"));
        }
        File.WriteAllText(Path.Combine(o.ReportDir, RunRecord.SummaryFile), Summary(o, runs));
    }

    static string Summary(BalanceOptions o, List<(int Seed, RunRecord Run)> runs)
    {
        var sums = runs.Select(r => (r.Seed, S: RunSummary.Of(r.Run))).ToList();
        var sb = new StringBuilder();
        sb.Append($"strategy: {o.Bot}\nseeds: {runs.Count} ({string.Join(", ", runs.Select(r => r.Seed))})\ngame seconds: {F(o.Seconds)}\n");
        sb.Append("figure: median [lowest .. highest]\n");
        // Writes one line from the seeds that have the figure; null means a seed has none and
        // stays out of the median and range. If 3 of 8 seeds give null, the median is that of the
        // other 5 and the line ends with "(3 of 8 seeds: none)".
        void Figure(string label, Func<RunSummary, double?> of)
        {
            var v = sums.Select(s => of(s.S)).ToArray();
            var known = v.Where(x => x.HasValue).Select(x => x!.Value).ToArray();
            // Without any value, the first-loss line says "none" and other figures show a dash.
            // The choice hangs on how the label begins, so rewording that label changes the
            // output.
            if (known.Length == 0) { sb.Append($"{label} {(v.Length > 0 && label.StartsWith("first loss", StringComparison.Ordinal) ? "none" : "-")}\n"); return; }
            string missing = known.Length < v.Length ? $" ({v.Length - known.Length} of {v.Length} seeds: none)" : "";
            sb.Append($"{label} {F(Median(known))} [{F(known.Min())} .. {F(known.Max())}]{missing}\n");
        }
        for (int m = 0; m < RunSummary.Milestones.Length; m++)
        {
            int k = m;
            Figure($"wave at {RunSummary.Milestones[m]} min:", s => s.WaveAt[k]);
        }
        Figure("final wave:", s => s.FinalWave);
        Figure("losses:", s => s.Losses);
        Figure("first loss in wave:", s => s.FirstLossWave);
        Figure("coins earned:", s => s.Earned);
        Figure("coins spent:", s => s.Spent);
        Figure("purchases:", s => s.Purchases);
        Figure("longest stretch with money above the cheapest purchase (s):", s => s.LongestIdleMoney);
        // The union over all seeds, so an activity seen in only one run still gets its line;
        // ordinal order keeps the lines in the same order between reports.
        foreach (var activity in sums.SelectMany(s => s.S.Activity.Keys).Distinct().Order(StringComparer.Ordinal))
            Figure($"time {activity} (s):", s => s.Activity.GetValueOrDefault(activity));
        // A key is listed as soon as one seed never bought it, and the number behind it tells how
        // many seeds that was.
        var never = sums.SelectMany(s => s.S.NeverBought).Distinct().Order(StringComparer.Ordinal).ToList();
        sb.Append($"{RunSummary.NeverBoughtLabel} {(never.Count == 0 ? RunSummary.Nothing : string.Join(", ", never.Select(k => $"{k} ({sums.Count(s => s.S.NeverBought.Contains(k))} seeds)")))}\n");
        sb.Append("per seed: seed final-wave losses first-loss-wave purchases longest-stretch\n");
        foreach (var (seed, s) in sums)
            sb.Append($"  {seed} {s.FinalWave} {s.Losses} {(s.FirstLossWave is int f ? F(f) : "none")} {s.Purchases} {s.LongestIdleMoney}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Running total of the event weights at each sample, found by walking both lists once, so both
    /// must be in time order. Events at 0.5 and 2 with weight 1 and samples at 1, 2 and 3 give 1,
    /// 2, 2. Events after the last sample are not counted.
    /// </summary>
    static double[] Cumulative(RunRecord r, Func<RunEvent, int> weight)
    {
        var result = new double[r.Samples.Count];
        var events = r.Events;
        int e = 0;
        double sum = 0;
        for (int i = 0; i < result.Length; i++)
        {
            // The small tolerance in the comparison below counts an event at the sample's own time
            // even when rounding puts it a hair later.
            double t = r.Samples[i].Time;
            while (e < events.Count && events[e].Time <= t + 1e-9) sum += weight(events[e++]);
            result[i] = sum;
        }
        return result;
    }

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its order. An even count takes the mean of the two
    /// middle values: 4, 1, 3, 2 gives (2 + 3) / 2 = 2.5. An empty array gives 0.
    /// </summary>
    public static double Median(double[] v)
    {
        var s = v.Order().ToArray();
        int n = s.Length;
        return n == 0 ? 0 : n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
    }

    /// <summary>
    /// At most two decimals and always a point, whatever the machine's culture: 2.50 becomes 2.5
    /// and 3 stays 3.
    /// </summary>
    static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
