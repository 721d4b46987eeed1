using System.Globalization;
using System.Text;

namespace Brickfort.Desktop;

/// <summary>The report of a run could not be written (a full disk, a folder taken away meanwhile).</summary>
internal sealed class ReportException(string message, Exception inner) : Exception(message, inner);

/// <summary>One game second of a run, as samples.csv keeps it.</summary>
internal sealed class RunSample
{
    public int Time;
    public int Wave;
    public int Money;
    public int[] Walls = [];
    public int Enemies;
    public int Kills;
    public int Health;
    public int Workers;
    public int Bag;
    /// <summary>Price of the cheapest purchase on offer, -1 when nothing is left to buy.</summary>
    public int Cheapest;
    public string Activity = "";
}

/// <summary>Something that happened at a moment of the run, as events.csv keeps it.</summary>
internal sealed record RunEvent(double Time, int Wave, string Kind, string What, int Price, string Key)
{
    public const string WaveStart = "wave_start", WaveClear = "wave_clear", Boss = "boss", Loss = "loss", Purchase = "purchase";
}

/// <summary>A whole run: its samples and events, written to and read from the report's CSV files.</summary>
internal sealed class RunRecord
{
    public const string SamplesFile = "samples.csv", EventsFile = "events.csv", SummaryFile = "summary.txt", ChartFile = "report.png";
    public const string EventsHeader = "time,wave,kind,what,price,key";

    public string Strategy = "";
    public int? Seed;
    public int WallCount = 4;
    public List<RunSample> Samples { get; } = new(4096);
    public List<RunEvent> Events { get; } = new(1024);
    /// <summary>The stored keys of the purchases the run never made (from the game's list of offers).</summary>
    public List<string> NeverBought { get; } = new();

    public static string SamplesHeader(int walls)
    {
        var sb = new StringBuilder("time,wave,money");
        for (int i = 0; i < walls; i++) sb.Append(",wall").Append(i.ToString(CultureInfo.InvariantCulture));
        sb.Append(",enemies,kills,health,workers,bag,cheapest,activity");
        return sb.ToString();
    }

    public void WriteSamples(TextWriter to)
    {
        to.WriteLine(SamplesHeader(WallCount));
        var sb = new StringBuilder(128);
        foreach (var s in Samples)
        {
            sb.Clear();
            sb.Append(s.Time).Append(',').Append(s.Wave).Append(',').Append(s.Money);
            for (int i = 0; i < WallCount; i++) sb.Append(',').Append(i < s.Walls.Length ? s.Walls[i] : 0);
            sb.Append(',').Append(s.Enemies).Append(',').Append(s.Kills).Append(',').Append(s.Health)
              .Append(',').Append(s.Workers).Append(',').Append(s.Bag).Append(',').Append(s.Cheapest).Append(',').Append(s.Activity);
            to.WriteLine(sb.ToString());
        }
    }

    public void WriteEvents(TextWriter to)
    {
        to.WriteLine(EventsHeader);
        foreach (var e in Events)
            to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.Time:0.00},{e.Wave},{e.Kind},{e.What},{e.Price},{e.Key}"));
    }

    /// <summary>Writes the four files of a report into <paramref name="dir"/> (made if missing).</summary>
    public void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        using (var w = new StreamWriter(Path.Combine(dir, SamplesFile))) WriteSamples(w);
        using (var w = new StreamWriter(Path.Combine(dir, EventsFile))) WriteEvents(w);
        File.WriteAllText(Path.Combine(dir, SummaryFile), RunSummary.Of(this).Text());
        ReportChart.WriteRun(this, Path.Combine(dir, ChartFile));
    }

    /// <summary>Reads a report's two CSV files back (the balance tool gathers seeds this way).</summary>
    public static RunRecord Read(string dir)
    {
        var r = new RunRecord();
        var lines = File.ReadAllLines(Path.Combine(dir, SamplesFile));
        if (lines.Length == 0) throw new InvalidDataException($"{SamplesFile} in {dir} is empty");
        var head = lines[0].Split(',');
        r.WallCount = head.Count(h => h.StartsWith("wall", StringComparison.Ordinal));
        for (int i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split(',');
            if (f.Length != head.Length) throw new InvalidDataException($"{SamplesFile} in {dir}: line {i + 1} has {f.Length} fields, the header {head.Length}");
            int k = 0;
            var s = new RunSample { Time = Int(f[k++]), Wave = Int(f[k++]), Money = Int(f[k++]), Walls = new int[r.WallCount] };
            for (int w = 0; w < r.WallCount; w++) s.Walls[w] = Int(f[k++]);
            s.Enemies = Int(f[k++]);
            s.Kills = Int(f[k++]);
            s.Health = Int(f[k++]);
            s.Workers = Int(f[k++]);
            s.Bag = Int(f[k++]);
            s.Cheapest = Int(f[k++]);
            s.Activity = f[k];
            r.Samples.Add(s);
        }
        foreach (var line in File.ReadLines(Path.Combine(dir, EventsFile)).Skip(1))
        {
            var f = line.Split(',');
            if (f.Length != 6) continue;
            r.Events.Add(new RunEvent(double.Parse(f[0], CultureInfo.InvariantCulture), Int(f[1]), f[2], f[3], Int(f[4]), f[5]));
        }
        // the summary's list of what was never bought comes from the game's offers, so it is read back from the summary
        string summary = Path.Combine(dir, SummaryFile);
        if (File.Exists(summary))
            foreach (var line in File.ReadLines(summary))
            {
                if (line.StartsWith(RunSummary.StrategyLabel, StringComparison.Ordinal)) r.Strategy = line[RunSummary.StrategyLabel.Length..].Trim();
                if (!line.StartsWith(RunSummary.NeverBoughtLabel, StringComparison.Ordinal)) continue;
                foreach (var key in line[RunSummary.NeverBoughtLabel.Length..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    if (key != RunSummary.Nothing) r.NeverBought.Add(key);
            }
        return r;
    }

    static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
