using System.Diagnostics;
using System.Globalization;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// Where a drawn frame's time goes, pass by pass. Only in a build made with
/// <c>-p:DefineConstants=RENDER_PROFILE</c>: every mark waits for the card to finish (which costs
/// the overlap between passes, so the sum is a little more than a normal frame), and the program
/// prints the medians at exit. In a normal build the calls are compiled away.
/// </summary>
internal static class FrameProfile
{
    const int MaxPhases = 16, MaxFrames = 20000;
    static readonly string[] Names = new string[MaxPhases];
    static readonly double[][] Samples = new double[MaxPhases][];
    static readonly long[] Bytes = new long[MaxPhases];
    static long _markBytes;
    static readonly Stopwatch Clock = Stopwatch.StartNew();
    static int _phases, _frames;
    static double _mark;

    [Conditional("RENDER_PROFILE")]
    public static void BeginFrame()
    {
        GlNative.Finish();
        _mark = Clock.Elapsed.TotalMilliseconds;
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Closes the phase that ran since the last mark under <paramref name="name"/> (a constant).</summary>
    [Conditional("RENDER_PROFILE")]
    public static void Mark(string name)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        double now = Clock.Elapsed.TotalMilliseconds;
        int i = 0;
        while (i < _phases && !ReferenceEquals(Names[i], name)) i++;
        if (i == _phases)
        {
            if (_phases == MaxPhases) return;
            Names[_phases] = name;
            Samples[_phases++] = new double[MaxFrames];
        }
        if (_frames < MaxFrames) Samples[i][_frames] += now - _mark;
        _mark = now;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_frames >= 240) Bytes[i] += bytes - _markBytes;
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    static readonly string[] TallyNames = new string[MaxPhases];
    static readonly long[] Tallies = new long[MaxPhases];
    static int _tallies;

    /// <summary>Adds <paramref name="value"/> to a per-frame count named <paramref name="name"/> (a constant), such as triangles sent.</summary>
    [Conditional("RENDER_PROFILE")]
    public static void Tally(string name, long value)
    {
        if (_frames < 240) return;
        int i = 0;
        while (i < _tallies && !ReferenceEquals(TallyNames[i], name)) i++;
        if (i == _tallies)
        {
            if (_tallies == MaxPhases) return;
            TallyNames[_tallies++] = name;
        }
        Tallies[i] += value;
    }

    [Conditional("RENDER_PROFILE")]
    public static void EndFrame()
    {
        if (_frames < MaxFrames) _frames++;
    }

    [Conditional("RENDER_PROFILE")]
    public static void Report(TextWriter to)
    {
        // the first two seconds load and warm up
        int skip = Math.Min(120, _frames / 4);
        for (int i = 0; i < _phases; i++)
        {
            var s = Samples[i].AsSpan(skip, _frames - skip).ToArray();
            Array.Sort(s);
            if (s.Length == 0) continue;
            to.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"profile: {Names[i],-12} p50 {s[s.Length / 2]:0.00} ms  p95 {s[s.Length * 95 / 100]:0.00} ms  {Bytes[i] / (double)Math.Max(1, _frames - 240):0.0} B/frame"));
        }
        for (int i = 0; i < _tallies; i++)
            to.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"profile: {TallyNames[i],-12} {Tallies[i] / (double)Math.Max(1, _frames - 240):0} per frame"));
    }
}
