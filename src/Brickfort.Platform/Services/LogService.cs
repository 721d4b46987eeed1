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
/// Everything runs on the main thread, so there is no queue. A printed line is put together in one
/// kept buffer and written in one go (one console write per line, not two, because stdout flushes
/// every write), so a line logged while a wave runs makes no garbage; only the kept lines of
/// <see cref="LogTargets.Memory"/> are strings of their own.
/// </summary>
public sealed class LogService
{
    /// <summary>Memory keeps at most this many lines; past it the oldest quarter is dropped in one go.</summary>
    public const int DefaultMaxKeptLines = 100_000;

    // room for a run's first few hundred kept lines (a test's waves) before the list grows
    readonly List<LogLine> _lines = new(256);
    readonly TextWriter? _sink;
    readonly int _maxKept;
    char[] _line = new char[256];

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
        // the console's writer is made at its first use: here, not at the first line of a wave
        if ((targets & LogTargets.Console) != 0) _ = System.Console.Out;
    }

    public LogTargets Targets { get; }

    /// <summary>The kept lines, oldest first (empty unless <see cref="LogTargets.Memory"/> is on).</summary>
    public IReadOnlyList<LogLine> Lines => _lines;

    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>An info line of <paramref name="text"/> followed by <paramref name="number"/> in plain decimal ("... money 120").</summary>
    public void Info(string text, int number) => Write(LogLevel.Info, text, number);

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

    void Write(LogLevel level, string text, int? number = null)
    {
        text ??= "";
        // a line may carry outside text (a key, a path); its control characters never reach a terminal raw
        if (Quoted.HasControl(text)) text = Quoted.Escape(text);
        bool memory = (Targets & LogTargets.Memory) != 0;
        bool print = (Targets & LogTargets.Console) != 0 || _sink != null;
        if (!memory && !print) return;
        string prefix = Prefix(level);
        int room = prefix.Length + text.Length + (number != null ? 11 : 0);
        if (_line.Length < room) _line = new char[Math.Max(room, _line.Length * 2)];
        prefix.CopyTo(_line);
        text.CopyTo(_line.AsSpan(prefix.Length));
        int n = prefix.Length + text.Length;
        if (number is int v)
        {
            v.TryFormat(_line.AsSpan(n), out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
            n += digits;
        }
        if (memory)
        {
            if (_lines.Count >= _maxKept) _lines.RemoveRange(0, Math.Max(1, _maxKept / 4));
            _lines.Add(new LogLine(level, number == null ? text : new string(_line, prefix.Length, n - prefix.Length)));
        }
        if ((Targets & LogTargets.Console) != 0) System.Console.Out.WriteLine(_line, 0, n);
        _sink?.WriteLine(_line, 0, n);
    }
}
