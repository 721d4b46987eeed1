/*
 * Turns recorded run data into PNG line charts with ScottPlot. WriteRun draws one RunRecord as
 * three stacked panels, while WriteBand and WriteBands draw a median with its low-to-high range
 * through the shared helper Band. The two multi-panel writers fill their panels first, then call
 * LinkX to give them the same time range, and save last. No state is kept between calls, and x
 * values are in minutes throughout.
 */
using ScottPlot;

namespace Brickfort.Desktop;

/// <summary>The report's pictures: a run's three panels, and the balance tool's one chart per measure.</summary>
internal static class ReportChart
{
    public const int Width = 1400;

    /// <summary>Money and wave over time; the walls' bricks; purchases and losses as markers on the time axis.</summary>
    public static void WriteRun(RunRecord r, string path)
    {
        // Samples and events store seconds, so 90 becomes 1.5 minutes. This array is the x data
        // for the top and middle panels, and its last entry sets the time range of all three, so
        // samples must be in time order.
        double[] t = r.Samples.Select(s => s.Time / 60.0).ToArray();
        var multi = new Multiplot();
        multi.AddPlots(3);
        string title = $"Brickfort: {r.Strategy}" + (r.Seed is int seed ? $", seed {seed}" : "");

        var top = multi.GetPlot(0);
        top.Title(title);
        var money = top.Add.Scatter(t, r.Samples.Select(s => (double)s.Money).ToArray());
        money.LegendText = "money";
        money.MarkerSize = 0;
        var wave = top.Add.Scatter(t, r.Samples.Select(s => (double)s.Wave).ToArray());
        wave.LegendText = "wave";
        wave.MarkerSize = 0;
        wave.LineWidth = 2;
        // Wave gets the right-hand scale, so large money values on the left one don't flatten its
        // line.
        wave.Axes.YAxis = top.Axes.Right;
        top.Axes.Left.Label.Text = "money";
        top.Axes.Right.Label.Text = "wave";
        top.Axes.Bottom.Label.Text = "minutes";
        top.ShowLegend(Alignment.UpperLeft);

        var mid = multi.GetPlot(1);
        for (int w = 0; w < r.WallCount; w++)
        {
            int k = w;
            // A sample with fewer walls than WallCount counts as 0 bricks there, which keeps the y
            // array as long as t.
            var line = mid.Add.Scatter(t, r.Samples.Select(s => (double)(k < s.Walls.Length ? s.Walls[k] : 0)).ToArray());
            line.LegendText = $"W{w}";
            line.MarkerSize = 0;
        }
        mid.Axes.Left.Label.Text = "bricks in the wall";
        mid.Axes.Bottom.Label.Text = "minutes";
        mid.ShowLegend(Alignment.UpperLeft);

        var low = multi.GetPlot(2);
        var buys = r.Events.Where(e => e.Kind == RunEvent.Purchase).ToArray();
        if (buys.Length > 0)
        {
            var m = low.Add.Markers(buys.Select(e => e.Time / 60.0).ToArray(), buys.Select(e => (double)e.Price).ToArray(), MarkerShape.FilledCircle, 6, Colors.SeaGreen);
            m.LegendText = "purchase (price)";
        }
        // Only the first loss line gets a legend text, so ten losses still make one legend entry.
        bool first = true;
        foreach (var e in r.Events.Where(e => e.Kind == RunEvent.Loss))
        {
            var v = low.Add.VerticalLine(e.Time / 60.0, 2, Colors.Crimson);
            if (first) v.LegendText = "loss";
            first = false;
        }
        foreach (var e in r.Events.Where(e => e.Kind == RunEvent.Boss))
            low.Add.VerticalLine(e.Time / 60.0, 1, Colors.Purple.WithAlpha(0.35));
        low.Axes.Left.Label.Text = "price";
        low.Axes.Bottom.Label.Text = "minutes (purple: boss waves)";
        low.ShowLegend(Alignment.UpperLeft);
        // Without samples the axis runs from 0 to 1 minute.
        LinkX(multi, t.Length > 0 ? t[^1] : 1);
        multi.SavePng(path, Width, 1200);
    }

    /// <summary>One measure across seeds: the median as a line and the range from lowest to highest as a band.</summary>
    public static void WriteBand(string path, string title, string yLabel, double[] minutes, double[] median, double[] low, double[] high)
    {
        var plot = new Plot();
        plot.Title(title);
        Band(plot, minutes, median, low, high);
        plot.Axes.Left.Label.Text = yLabel;
        plot.Axes.Bottom.Label.Text = "minutes";
        plot.SavePng(path, 1000, 500);
    }

    /// <summary>Several measures across seeds, one panel each, on one time axis.</summary>
    public static void WriteBands(string path, string title, double[] minutes, (string Label, double[] Median, double[] Low, double[] High)[] measures)
    {
        var multi = new Multiplot();
        multi.AddPlots(measures.Length);
        for (int i = 0; i < measures.Length; i++)
        {
            var (label, median, low, high) = measures[i];
            var plot = multi.GetPlot(i);
            if (i == 0) plot.Title(title);
            Band(plot, minutes, median, low, high);
            plot.Axes.Left.Label.Text = label;
            plot.Axes.Bottom.Label.Text = "minutes";
        }
        LinkX(multi, minutes.Length > 0 ? minutes[^1] : 1);
        // Height grows with the panel count: three measures give 960 pixels.
        multi.SavePng(path, Width, 320 * measures.Length);
    }

    /// <summary>
    /// The four arrays are matched by index, so they need equal lengths. With no minutes the panel
    /// stays without data or legend, but keeps the labels its caller sets.
    /// </summary>
    static void Band(Plot plot, double[] minutes, double[] median, double[] low, double[] high)
    {
        if (minutes.Length == 0) return;
        var band = plot.Add.FillY(minutes, low, high);
        band.FillStyle.Color = Colors.SteelBlue.WithAlpha(0.25);
        band.LineStyle.Width = 0;
        band.LegendText = "range over the seeds";
        var mid = plot.Add.Scatter(minutes, median);
        mid.MarkerSize = 0;
        mid.LineWidth = 2;
        mid.Color = Colors.SteelBlue;
        mid.LegendText = "median";
        plot.ShowLegend(Alignment.UpperLeft);
    }

    /// <summary>
    /// Sets the limits once on each panel rather than tying the axes together. The floor of 0.001
    /// keeps the range from having zero width when the only sample is at time 0.
    /// </summary>
    static void LinkX(Multiplot multi, double end)
    {
        foreach (var p in multi.GetPlots()) p.Axes.SetLimitsX(0, Math.Max(end, 1e-3));
    }
}
