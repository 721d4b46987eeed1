/*
 * Boils a recorded run down to a few figures and prints them as plain text. Of reads the record's
 * samples for the state over time (length, waves, idle money, activity) and its events for losses
 * and purchases, then combines the two for the coins earned. Text only formats the fields, so it
 * is called on the result of Of. Samples must be in time order, one per game second, because
 * counts of samples are reported as seconds.
 */
using System.Globalization;
using System.Text;

namespace Brickfort.Desktop;

/// <summary>The figures of one run that summary.txt lists, worked out from its samples and events.</summary>
internal sealed class RunSummary
{
    public const string StrategyLabel = "strategy:";
    public const string NeverBoughtLabel = "never bought:";
    public const string Nothing = "nothing";
    public static readonly int[] Milestones = [10, 20, 30, 60];

    public string Strategy = "";
    public int Seconds;
    /// <summary>The wave shown at 10, 20, 30 and 60 minutes; null past the end of the run.</summary>
    public int?[] WaveAt = new int?[Milestones.Length];
    public int FinalWave;
    public int Losses;
    /// <summary>The wave of the first loss, or null.</summary>
    public int? FirstLossWave;
    public int Earned;
    public int Spent;
    public int Purchases;
    /// <summary>Seconds in a row with more money than the cheapest purchase on offer.</summary>
    public int LongestIdleMoney;
    /// <summary>
    /// Ordinal order keeps the activity lines of Text in the same sequence whatever the machine's
    /// culture.
    /// </summary>
    public SortedDictionary<string, int> Activity = new(StringComparer.Ordinal);
    public List<string> NeverBought = new();

    public static RunSummary Of(RunRecord r)
    {
        var s = new RunSummary { Strategy = r.Strategy };
        var samples = r.Samples;
        if (samples.Count > 0)
        {
            s.Seconds = samples[^1].Time;
            s.FinalWave = samples[^1].Wave;
            for (int m = 0; m < Milestones.Length; m++)
            {
                int t = Milestones[m] * 60;
                // A run of 1500 s fills the marks at 600 and 1200 and leaves those at 1800 and
                // 3600 null, which Text prints as "-".
                if (t > s.Seconds) continue;
                // The last sample at or before the mark wins; the break relies on ascending times.
                foreach (var x in samples)
                    if (x.Time <= t) s.WaveAt[m] = x.Wave;
                    else break;
            }
            int run = 0;
            foreach (var x in samples)
            {
                // A negative Cheapest breaks the stretch, and so does money exactly equal to the
                // price.
                run = x.Cheapest >= 0 && x.Money > x.Cheapest ? run + 1 : 0;
                s.LongestIdleMoney = Math.Max(s.LongestIdleMoney, run);
                // The sample at time 0 has no elapsed second behind it, so counting it would push
                // the activity total one above Seconds.
                if (x.Time > 0) s.Activity[x.Activity] = s.Activity.GetValueOrDefault(x.Activity) + 1;
            }
        }
        foreach (var e in r.Events)
        {
            if (e.Kind == RunEvent.Loss)
            {
                s.Losses++;
                // Events come in the order they happened, so only the first loss sets this.
                s.FirstLossWave ??= e.Wave;
            }
            else if (e.Kind == RunEvent.Purchase)
            {
                s.Purchases++;
                s.Spent += e.Price;
            }
        }
        // every coin either stays, or went to a purchase
        if (samples.Count > 0) s.Earned = samples[^1].Money - samples[0].Money + s.Spent;
        // Copied, since RunRecorder.Finish clears and refills the record's own list.
        s.NeverBought.AddRange(r.NeverBought);
        return s;
    }

    public string Text()
    {
        var sb = new StringBuilder();
        void Line(string label, string value) => sb.Append(label).Append(' ').Append(value).Append('\n');
        Line(StrategyLabel, Strategy);
        Line("game seconds:", N(Seconds));
        for (int m = 0; m < Milestones.Length; m++)
            Line($"wave at {Milestones[m]} min:", WaveAt[m] is int w ? N(w) : "-");
        Line("final wave:", N(FinalWave));
        Line("losses:", N(Losses));
        Line("first loss in wave:", FirstLossWave is int f ? N(f) : "none");
        Line("coins earned:", N(Earned));
        Line("coins spent:", N(Spent));
        Line("purchases:", N(Purchases));
        Line("longest stretch with money above the cheapest purchase (s):", N(LongestIdleMoney));
        foreach (var (k, v) in Activity) Line($"time {k} (s):", N(v));
        Line(NeverBoughtLabel, NeverBought.Count == 0 ? Nothing : string.Join(", ", NeverBought));
        return sb.ToString();
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
