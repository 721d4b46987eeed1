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

    readonly List<AnalyticsRecord> _records = new();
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
            if (_failureLogged) return;
            _failureLogged = true;
            _log?.Error($"could not append to {FilePath} ({e.Message}); analytics events are dropped while it fails");
        }
    }

    void Append(string path, AnalyticsRecord record)
    {
        _buffer.Clear();
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", record.Event);
            if (record.Wave is int wave) json.WriteNumber("wave", wave);
            json.WriteString("time", record.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        // a run that died mid-append leaves a line without its newline; start on a fresh line so
        // only that one line is spoiled, not the next one too
        bool needsNewline = false;
        if (file.Length > 0)
        {
            file.Seek(-1, SeekOrigin.End);
            needsNewline = file.ReadByte() != '\n';
        }
        file.Seek(0, SeekOrigin.End);
        if (needsNewline) file.WriteByte((byte)'\n');
        file.Write(_buffer.WrittenSpan);
        file.WriteByte((byte)'\n');
        file.Flush();
    }
}
