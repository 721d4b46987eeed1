namespace Brickfort.Platform;

public enum LogLevel { Info, Error }

/// <summary>One line of the debug log, as tests read it back.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    /// <summary>The line as it is printed: "info: TEXT" or "error: TEXT".</summary>
    public override string ToString() => LogService.Prefix(Level) + Text;
}

/// <summary>Where log lines go.</summary>
[Flags]
public enum LogTargets
{
    None = 0,
    /// <summary>Standard output.</summary>
    Console = 1,
    /// <summary>Kept in <see cref="LogService.Lines"/>.</summary>
    Memory = 2,
}

/// <summary>
/// The developer's debug log: info and error lines, printed as "info: TEXT" / "error: TEXT".
/// Everything runs on the main thread, so there is no queue; a call costs one string concat plus
/// whatever the targets cost (one console write per line, not two, because stdout flushes every write).
/// </summary>
public sealed class LogService
{
    /// <summary>Memory keeps at most this many lines; past it the oldest quarter is dropped in one go.</summary>
    public const int DefaultMaxKeptLines = 100_000;

    readonly List<LogLine> _lines = new();
    readonly TextWriter? _sink;
    readonly int _maxKept;

    /// <summary>Prints to standard output only.</summary>
    public LogService() : this(LogTargets.Console) { }

    /// <param name="targets">Console, memory, both or none.</param>
    /// <param name="sink">An extra writer that receives every printed line (a log file, a test's writer).</param>
    /// <param name="maxKeptLines">Cap on the lines kept in memory, so a long run does not grow without bound.</param>
    public LogService(LogTargets targets, TextWriter? sink = null, int maxKeptLines = DefaultMaxKeptLines)
    {
        Targets = targets;
        _sink = sink;
        _maxKept = Math.Max(1, maxKeptLines);
    }

    public LogTargets Targets { get; }

    /// <summary>The kept lines, oldest first (empty unless <see cref="LogTargets.Memory"/> is on).</summary>
    public IReadOnlyList<LogLine> Lines => _lines;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Forgets the kept lines.</summary>
    public void Clear() => _lines.Clear();

    /// <summary>How many kept lines have this level.</summary>
    public int Count(LogLevel level)
    {
        int n = 0;
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Level == level) n++;
        return n;
    }

    internal static string Prefix(LogLevel level) => level == LogLevel.Error ? "error: " : "info: ";

    void Write(LogLevel level, string text)
    {
        text ??= "";
        if ((Targets & LogTargets.Memory) != 0)
        {
            if (_lines.Count >= _maxKept) _lines.RemoveRange(0, Math.Max(1, _maxKept / 4));
            _lines.Add(new LogLine(level, text));
        }
        if ((Targets & LogTargets.Console) == 0 && _sink == null) return;
        string printed = Prefix(level) + text;
        if ((Targets & LogTargets.Console) != 0) System.Console.Out.WriteLine(printed);
        _sink?.WriteLine(printed);
    }
}
