using System.Buffers;
using System.Text.Json;

namespace Brickfort.Platform;

/// <summary>One analytics event: "level_started" (with the wave index), "level_failed" or "level_completed".</summary>
public readonly record struct AnalyticsRecord(string Event, int? Wave, DateTime TimeUtc);

/// <summary>
/// Level analytics. The file-backed service appends one JSON object a line to analytics.jsonl in the
/// data folder, e.g. {"event":"level_started","wave":3,"time":"2025-01-01T12:00:00.000Z"}; the
/// memory-only one keeps the records in <see cref="Records"/>. Analytics never stops the game: a
/// failed append is logged once and dropped.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const string LevelStartedEvent = "level_started";
    public const string LevelFailedEvent = "level_failed";
    public const string LevelCompletedEvent = "level_completed";

    // room for a few dozen waves' records before the list grows
    readonly List<AnalyticsRecord> _records = new(64);
    readonly LogService? _log;
    readonly ArrayBufferWriter<byte> _buffer = new(128);
    bool _failureLogged;

    /// <summary>Memory-only: records are kept in <see cref="Records"/>.</summary>
    public AnalyticsService() { }

    AnalyticsService(string filePath, LogService log)
    {
        FilePath = filePath;
        _log = log;
    }

    /// <summary>Appends to analytics.jsonl in <paramref name="dataDir"/>; the file is made at the first event.</summary>
    public static AnalyticsService Open(string dataDir, LogService log) =>
        new(Path.Combine(Path.GetFullPath(dataDir), FileName), log);

    /// <summary>The file events go to; null for the memory-only service.</summary>
    public string? FilePath { get; }

    /// <summary>Records of the memory-only service, oldest first (the file-backed one keeps none).</summary>
    public IReadOnlyList<AnalyticsRecord> Records => _records;

    /// <summary>Events recorded so far (kept or appended).</summary>
    public int EventCount { get; private set; }

    public void LevelStarted(int waveIndex) => Record(new AnalyticsRecord(LevelStartedEvent, waveIndex, DateTime.UtcNow));
    public void LevelFailed() => Record(new AnalyticsRecord(LevelFailedEvent, null, DateTime.UtcNow));
    public void LevelCompleted() => Record(new AnalyticsRecord(LevelCompletedEvent, null, DateTime.UtcNow));

    void Record(AnalyticsRecord record)
    {
        EventCount++;
        if (FilePath == null)
        {
            _records.Add(record);
            return;
        }
        try
        {
            Append(FilePath, record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // the next event opens the file anew
            _file?.Dispose();
            _file = null;
            if (_failureLogged) return;
            _failureLogged = true;
            _log?.Error($"could not append to {FilePath} ({e.Message}); analytics events are dropped while it fails");
        }
    }

    // events come once a wave during play: the line is written through one kept buffer and writer,
    // straight to the file's handle, kept open between events, so an append leaves nothing behind
    Utf8JsonWriter? _json;
    Microsoft.Win32.SafeHandles.SafeFileHandle? _file;

    void Append(string path, AnalyticsRecord record)
    {
        _buffer.Clear();
        if (_json == null) _json = new Utf8JsonWriter(_buffer);
        else _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("event", record.Event);
        if (record.Wave is int wave) _json.WriteNumber("wave", wave);
        Span<char> time = stackalloc char[32];
        record.TimeUtc.TryFormat(time, out int written, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        _json.WriteString("time", time[..written]);
        _json.WriteEndObject();
        _json.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);

        var file = KeptFile(path);
        long length = RandomAccess.GetLength(file);
        // a run that died mid-append leaves a line without its newline; start on a fresh line so
        // only that one line is spoiled, not the next one too
        if (length > 0)
        {
            Span<byte> last = stackalloc byte[1];
            if (RandomAccess.Read(file, last, length - 1) == 1 && last[0] != (byte)'\n')
            {
                RandomAccess.Write(file, "\n"u8, length);
                length++;
            }
        }
        RandomAccess.Write(file, _buffer.WrittenSpan, length);
    }

    // a file (or its folder) removed since the last event is made again, as at the first event
    Microsoft.Win32.SafeHandles.SafeFileHandle KeptFile(string path)
    {
        if (_file != null && !_file.IsClosed && File.Exists(path)) return _file;
        _file?.Dispose();
        return _file = OpenForAppend(path);
    }

    // never through a link planted under the file's name: that is moved aside and a file of our own made
    Microsoft.Win32.SafeHandles.SafeFileHandle OpenForAppend(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return DataFiles.OpenExisting(path, FileAccess.ReadWrite);
            }
            catch (OddFileException e) when (attempt < 2)
            {
                string moved = DataFiles.MoveAside(path);
                _log?.Error($"{FileName} was {e.Description}, not a file; moved it to {Path.GetFileName(moved)}");
            }
            catch (FileNotFoundException) when (attempt < 2)
            {
            }
            try
            {
                // the data folder may have gone away while the game ran: make it again, as the first event does
                DataFiles.CreateFolder(Path.GetDirectoryName(path)!);
                // made new (0600, never through a link), then opened as any existing one
                DataFiles.CreateNew(path).Dispose();
            }
            catch (IOException) when (FileKind.Exists(path) && attempt < 2)
            {
                // made by someone else in between: open that one, or move it aside, on the next round
            }
        }
    }
}
