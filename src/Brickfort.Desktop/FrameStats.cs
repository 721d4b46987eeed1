using System.Diagnostics;
using System.Globalization;

namespace Brickfort.Desktop;

/// <summary>
/// What a run cost, frame by frame: the time of whole frames (window only: input, simulation, drawing
/// and the buffer swap), the time of the simulation alone (the scene's step) and the bytes the
/// simulation allocated. The run's figures come from histograms of 1 µs bins, so a long run keeps no
/// list of its frames; the live figures (the F3 overlay) cover the last <see cref="RecentFrames"/>
/// frames. Recording and formatting allocate nothing, so watching the figures does not change them.
///
/// The bytes per frame leave out the frames that built a new scene (the frame that loads it and the
/// scene's first frame, in which everything built runs its Start: not frames of play, and what they
/// make is made once) and the first <see cref="WarmUpSeconds"/> of game time of each scene. The game's
/// own copies, lists and routine records, and the physics' grid cells, crowded-cell arrays and step
/// lists, are made while the scene is built; what is left in that minute are a few first occurrences
/// of play (the first wave's start, the first kills: under a kilobyte in all), as the late-wave
/// benchmark warms up for a minute before it measures. A run that never gets past that minute counts
/// all its frames of play instead.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames behind the live figures: two seconds at 60 frames a second.</summary>
    public const int RecentFrames = 120;
    /// <summary>Seconds of a scene's game time before its bytes count.</summary>
    public const double WarmUpSeconds = 60;
    const double BinMs = 0.001;
    // 1 µs bins up to 250 ms; a slower frame counts in the last bin
    const int Bins = 250_000;

    readonly bool _window;
    readonly int[] _frameBins = new int[Bins];
    readonly int[] _simBins = new int[Bins];
    long _frames, _simFrames, _frameTimes;
    long _allocFrames, _allocBytes;       // frames of play after the warm-up
    long _playFrames, _playBytes;         // every frame of play
    double _wallMs;

    // the live window: rings of the last frames, sorted into scratch copies when asked
    readonly float[] _recentFrame = new float[RecentFrames];
    readonly float[] _recentSim = new float[RecentFrames];
    readonly long[] _recentAlloc = new long[RecentFrames];
    readonly bool[] _recentCounted = new bool[RecentFrames];
    readonly float[] _scratch = new float[RecentFrames];
    int _recentFrameCount, _recentFrameNext, _recentSimCount, _recentSimNext;

    /// <param name="window">True when whole frames are timed too (a window draws them).</param>
    public FrameStats(bool window) => _window = window;

    public long Frames => _frames;

    /// <summary>The share of the window's width and height the 3D view is drawn at (window only); shown at the end of the line.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The median whole frame of the run in milliseconds (0 without a window).</summary>
    public double FrameP50 => Percentile(_frameBins, _frameTimes, 0.50);

    /// <summary>One simulation frame: its step time and the bytes it allocated; <paramref name="loadedScene"/> (a frame that built a scene) leaves the bytes out.</summary>
    public void RecordSimulation(long elapsedTicks, long allocatedBytes, bool loadedScene, bool warmingUp = false)
    {
        double ms = elapsedTicks * 1000.0 / Stopwatch.Frequency;
        _simBins[Bin(ms)]++;
        _simFrames++;
        if (!_window) _frames++;
        if (!loadedScene)
        {
            _playFrames++;
            _playBytes += allocatedBytes;
            if (!warmingUp)
            {
                _allocFrames++;
                _allocBytes += allocatedBytes;
            }
        }
        _recentSim[_recentSimNext] = (float)ms;
        _recentAlloc[_recentSimNext] = allocatedBytes;
        _recentCounted[_recentSimNext] = !loadedScene;
        _recentSimNext = (_recentSimNext + 1) % RecentFrames;
        if (_recentSimCount < RecentFrames) _recentSimCount++;
    }

    /// <summary>One whole frame of the window, from the start of one frame to the start of the next.</summary>
    public void RecordFrame(long elapsedTicks)
    {
        double ms = elapsedTicks * 1000.0 / Stopwatch.Frequency;
        _frameBins[Bin(ms)]++;
        _frames++;
        _frameTimes++;
        _wallMs += ms;
        _recentFrame[_recentFrameNext] = (float)ms;
        _recentFrameNext = (_recentFrameNext + 1) % RecentFrames;
        if (_recentFrameCount < RecentFrames) _recentFrameCount++;
    }

    static int Bin(double ms) => ms <= 0 || double.IsNaN(ms) ? 0 : (int)Math.Min(Bins - 1, ms / BinMs);

    static double Percentile(int[] bins, long count, double p)
    {
        if (count == 0) return 0;
        // the smallest bin at or below which p of the frames lie (nearest rank)
        long rank = Math.Max(1, (long)Math.Ceiling(p * count));
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank) return (i + 1) * BinMs;
        }
        return Bins * BinMs;
    }

    float RecentPercentile(float[] ring, int count, double p)
    {
        if (count == 0) return 0;
        Array.Copy(ring, _scratch, count);
        Array.Sort(_scratch, 0, count);
        int rank = Math.Max(1, (int)Math.Ceiling(p * count));
        return _scratch[rank - 1];
    }

    /// <summary>Mean bytes a simulation frame allocated after the warm-up (loads left out); every frame of play when none came after it.</summary>
    public double AllocPerFrame => _allocFrames > 0 ? (double)_allocBytes / _allocFrames
        : _playFrames > 0 ? (double)_playBytes / _playFrames : 0;

    /// <summary>Mean bytes over every frame of play, the warm-up included.</summary>
    public double AllocPerFrameWithWarmUp => _playFrames == 0 ? 0 : (double)_playBytes / _playFrames;

    /// <summary>
    /// The run's line: <c>stats: frames N, fps F, frame ms p50 A p95 B p99 C, sim ms p50 D p99 E, alloc B/frame G, render scale R</c>;
    /// without a window the fps, frame and render scale parts are left out.
    /// </summary>
    public string Summary()
    {
        Span<char> buffer = stackalloc char[256];
        int n = Write(buffer, _frames, _window,
            _wallMs > 0 ? _frameTimes * 1000.0 / _wallMs : 0,
            Percentile(_frameBins, _frameTimes, 0.50), Percentile(_frameBins, _frameTimes, 0.95), Percentile(_frameBins, _frameTimes, 0.99),
            Percentile(_simBins, _simFrames, 0.50), Percentile(_simBins, _simFrames, 0.99), AllocPerFrame, RenderScale, prefix: true);
        return new string(buffer[..n]);
    }

    /// <summary>The whole frames alone: <c>frames N, fps F, frame ms p50 A p95 B p99 C</c> (for a run that draws but does not simulate).</summary>
    public string FrameSummary()
    {
        Span<char> buffer = stackalloc char[128];
        var w = new SpanWriter(buffer);
        w.Text("frames "); w.Number(_frameTimes, "0");
        w.Text(", fps "); w.Number(_wallMs > 0 ? _frameTimes * 1000.0 / _wallMs : 0, "0.0");
        w.Text(", frame ms p50 "); w.Number(Percentile(_frameBins, _frameTimes, 0.50), "0.00");
        w.Text(" p95 "); w.Number(Percentile(_frameBins, _frameTimes, 0.95), "0.00");
        w.Text(" p99 "); w.Number(Percentile(_frameBins, _frameTimes, 0.99), "0.00");
        return new string(buffer[..w.Length]);
    }

    /// <summary>The live figures over the last frames, into <paramref name="into"/> (no prefix); returns the length written.</summary>
    public int WriteRecent(Span<char> into)
    {
        double sum = 0;
        for (int i = 0; i < _recentFrameCount; i++) sum += _recentFrame[i];
        long bytes = 0;
        int counted = 0;
        for (int i = 0; i < _recentSimCount; i++)
        {
            if (!_recentCounted[i]) continue;
            bytes += _recentAlloc[i];
            counted++;
        }
        return Write(into, _frames, _window, sum > 0 ? _recentFrameCount * 1000.0 / sum : 0,
            RecentPercentile(_recentFrame, _recentFrameCount, 0.50), RecentPercentile(_recentFrame, _recentFrameCount, 0.95),
            RecentPercentile(_recentFrame, _recentFrameCount, 0.99),
            RecentPercentile(_recentSim, _recentSimCount, 0.50), RecentPercentile(_recentSim, _recentSimCount, 0.99),
            counted == 0 ? 0 : (double)bytes / counted, RenderScale, prefix: false);
    }

    static int Write(Span<char> to, long frames, bool window, double fps, double f50, double f95, double f99,
        double s50, double s99, double alloc, float renderScale, bool prefix)
    {
        var w = new SpanWriter(to);
        if (prefix) w.Text("stats: ");
        w.Text("frames "); w.Number(frames, "0");
        if (window)
        {
            w.Text(", fps "); w.Number(fps, "0.0");
            w.Text(", frame ms p50 "); w.Number(f50, "0.00");
            w.Text(" p95 "); w.Number(f95, "0.00");
            w.Text(" p99 "); w.Number(f99, "0.00");
        }
        w.Text(", sim ms p50 "); w.Number(s50, "0.000");
        w.Text(" p99 "); w.Number(s99, "0.000");
        w.Text(", alloc B/frame "); w.Number(alloc, "0.#");
        if (window)
        {
            w.Text(", render scale "); w.Number(renderScale, "0.00");
        }
        return w.Length;
    }

    ref struct SpanWriter(Span<char> to)
    {
        readonly Span<char> _to = to;
        public int Length;

        public void Text(ReadOnlySpan<char> s)
        {
            int n = Math.Min(s.Length, _to.Length - Length);
            s[..n].CopyTo(_to[Length..]);
            Length += n;
        }

        public void Number(double v, ReadOnlySpan<char> format)
        {
            if (v.TryFormat(_to[Length..], out int n, format, CultureInfo.InvariantCulture)) Length += n;
        }

        public void Number(long v, ReadOnlySpan<char> format)
        {
            if (v.TryFormat(_to[Length..], out int n, format, CultureInfo.InvariantCulture)) Length += n;
        }
    }
}
