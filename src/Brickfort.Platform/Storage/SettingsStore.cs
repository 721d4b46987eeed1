using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Brickfort.Platform;

/// <summary>The data folder cannot be made or written: the store has nowhere to keep progress.</summary>
public sealed class SettingsStoreException : Exception
{
    public SettingsStoreException(string path, string message, Exception? inner = null) : base(message, inner)
    {
        Path = path;
    }

    /// <summary>The folder or file that failed.</summary>
    public string Path { get; }
}

/// <summary>
/// The game's only persistence: text keys to 32-bit integers.
///
/// On disk it is settings.json in the data folder: one JSON object, keys in ordinal order, each
/// mapped to its integer, nothing else. The rules a reader must know:
///   - Every read sees every set at once; the disk lags behind by at most about
///     <see cref="FlushIntervalSeconds"/>: the host calls <see cref="Tick"/> each frame and the first
///     unsaved change starts the interval, so money changing every few frames costs one write a second,
///     not one a frame. <see cref="Save"/> writes at once (on pause, at exit).
///   - A write never leaves a half file behind: the whole map goes to settings.json.tmp, is flushed
///     to the device, then renamed over settings.json; the file it replaces stays as
///     settings.json.bak. A crash at any moment leaves the last complete write readable.
///   - A settings.json that cannot be read or is not exactly an object of integers is moved aside as
///     settings.json.corrupt-TIMESTAMP (never overwritten), the backup is loaded instead (or nothing),
///     and one error line says so. Losing a run's progress is bad; crashing on it at every start is worse.
///   - A failed write is logged once and retried at the next interval; it never throws into the game.
/// Created without a folder the store is memory-only (tests, headless runs).
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string CorruptSuffix = ".corrupt-";

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly List<string> _sortedKeys = new();
    readonly ArrayBufferWriter<byte> _buffer = new(4096);
    readonly Lock _gate = new();
    readonly LogService? _log;
    bool _dirty;
    double _dirtySince = double.NaN;
    bool _writeFailing;

    /// <summary>A memory-only store: nothing is read or written.</summary>
    public SettingsStore() { }

    SettingsStore(string dataDir, LogService log)
    {
        DataDir = dataDir;
        FilePath = System.IO.Path.Combine(dataDir, FileName);
        _log = log;
    }

    /// <summary>The data folder; null for a memory-only store.</summary>
    public string? DataDir { get; }

    /// <summary>settings.json in the data folder; null for a memory-only store.</summary>
    public string? FilePath { get; }

    public bool IsFileBacked => FilePath != null;

    /// <summary>Seconds from the first unsaved change to the write that <see cref="Tick"/> makes.</summary>
    public double FlushIntervalSeconds { get; set; } = 1.0;

    /// <summary>True while some change has not reached the disk (always false for a memory-only store).</summary>
    public bool IsDirty { get { lock (_gate) return _dirty; } }

    /// <summary>Completed writes of settings.json since the store was opened.</summary>
    public int WriteCount { get; private set; }

    public int Count { get { lock (_gate) return _values.Count; } }

    // ---- opening -----------------------------------------------------------------------------------

    /// <summary>
    /// Opens the store in <paramref name="dataDir"/>, creating the folder if needed, and loads
    /// settings.json (recovering from a bad one as described on the class). Throws
    /// <see cref="SettingsStoreException"/> when the folder cannot be created or written.
    /// </summary>
    public static SettingsStore Open(string dataDir, LogService log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string dir;
        try
        {
            dir = System.IO.Path.GetFullPath(dataDir);
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            throw new SettingsStoreException(dataDir ?? "", $"cannot create the data folder \"{dataDir}\": {e.Message}", e);
        }

        var store = new SettingsStore(dir, log);
        store.ProbeWritable();
        store.Load();
        return store;
    }

    void ProbeWritable()
    {
        // a leftover temp file is a write that never got renamed: the real file still holds the last
        // complete one, so the leftover is dropped. Writing it anew doubles as the writability test.
        string tmp = FilePath! + TempSuffix;
        try
        {
            using (var probe = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                probe.WriteByte((byte)'{');
            File.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            throw new SettingsStoreException(DataDir!, $"cannot write in the data folder \"{DataDir}\": {e.Message}", e);
        }
    }

    void Load()
    {
        string path = FilePath!;
        string backup = path + BackupSuffix;

        if (!File.Exists(path))
        {
            // settings.json only goes missing if someone removed it or a bad one was moved aside and no
            // write followed; the backup is then the newest progress there is
            if (!File.Exists(backup)) return;
            if (TryRead(backup, out var fromBackup, out string backupProblem))
            {
                Replace(fromBackup);
                _log!.Error($"{FileName} was missing; loaded {FileName}{BackupSuffix}");
            }
            else
            {
                _log!.Error($"{FileName} was missing and {FileName}{BackupSuffix} was unreadable ({backupProblem}); started with empty settings");
            }
            return;
        }

        if (TryRead(path, out var values, out string problem))
        {
            Replace(values);
            return;
        }

        string movedTo = MoveAside(path, out string? moveProblem);
        string what = moveProblem == null
            ? $"{FileName} was unreadable ({problem}); moved it to {System.IO.Path.GetFileName(movedTo)}"
            : $"{FileName} was unreadable ({problem}) and could not be moved aside ({moveProblem})";

        if (!File.Exists(backup))
        {
            _log!.Error($"{what} and started with empty settings (no {FileName}{BackupSuffix})");
        }
        else if (TryRead(backup, out var fromBackup, out string backupProblem))
        {
            Replace(fromBackup);
            _log!.Error($"{what} and loaded {FileName}{BackupSuffix}");
        }
        else
        {
            _log!.Error($"{what} and started with empty settings ({FileName}{BackupSuffix} was unreadable too: {backupProblem})");
        }
    }

    void Replace(Dictionary<string, int> values)
    {
        _values.Clear();
        foreach (var pair in values) _values[pair.Key] = pair.Value;
    }

    /// <summary>Reads a settings file that must be exactly one JSON object of 32-bit integers.</summary>
    internal static bool TryRead(string path, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            problem = e.Message;
            return false;
        }
        return TryParse(bytes, values, out problem);
    }

    internal static bool TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, int> values, out string problem)
    {
        // a hand edit may add a byte-order mark; it is not part of the JSON
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.IsEmpty)
        {
            problem = "empty file";
            return false;
        }
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "not a JSON object";
                return false;
            }
            while (true)
            {
                if (!reader.Read()) { problem = "truncated JSON"; return false; }
                if (reader.TokenType == JsonTokenType.EndObject) break;
                string key = reader.GetString()!;
                if (!reader.Read()) { problem = "truncated JSON"; return false; }
                if (reader.TokenType != JsonTokenType.Number)
                {
                    problem = $"value of \"{key}\" is not a number";
                    return false;
                }
                if (!reader.TryGetInt32(out int value))
                {
                    problem = $"value of \"{key}\" is not a 32-bit integer";
                    return false;
                }
                values[key] = value;
            }
            // anything after the object (a second object, garbage) means the file is not ours
            if (reader.Read())
            {
                problem = "data after the JSON object";
                return false;
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = "invalid JSON: " + e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            // a key that is not valid UTF-8 (binary garbage that happens to look like a string)
            problem = "invalid text: " + e.Message;
            return false;
        }
    }

    string MoveAside(string path, out string? problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + CorruptSuffix + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = path + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            problem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            problem = e.Message;
        }
        return target;
    }

    // ---- values ------------------------------------------------------------------------------------

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out int old) && old == value) return;
            _values[key] = value;
            MarkDirty();
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>
    /// Removes every key. A file-backed store writes the empty map at once: a reset is rare and
    /// deliberate, and a crash right after it must not bring the old progress back.
    /// </summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            MarkDirty();
            WriteIfDirty();
        }
    }

    /// <summary>The keys, in ordinal order (a copy).</summary>
    public IReadOnlyList<string> Keys()
    {
        lock (_gate)
        {
            var keys = new List<string>(_values.Keys);
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    void MarkDirty()
    {
        if (FilePath == null || _dirty) return;
        _dirty = true;
        _dirtySince = double.NaN; // stamped by the next Tick
    }

    // ---- writing -----------------------------------------------------------------------------------

    /// <summary>
    /// Called by the host once a frame with a steadily rising time in seconds. Writes when there are
    /// unsaved changes and <see cref="FlushIntervalSeconds"/> has passed since the first of them.
    /// </summary>
    public void Tick(double nowSeconds)
    {
        lock (_gate)
        {
            if (!_dirty) return;
            // a clock that jumped back (a host restarting its timer) restarts the wait instead of stalling it
            if (double.IsNaN(_dirtySince) || nowSeconds < _dirtySince)
            {
                _dirtySince = nowSeconds;
                if (FlushIntervalSeconds > 0) return;
            }
            if (nowSeconds - _dirtySince < FlushIntervalSeconds) return;
            if (!WriteIfDirty()) _dirtySince = nowSeconds; // retry one interval later
        }
    }

    /// <summary>
    /// Writes to disk now if anything changed since the last write, or if there is no file yet, so a
    /// run that changed nothing still leaves its outcome on disk (nothing for a memory-only store).
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            if (!WriteIfDirty()) _dirtySince = double.NaN;
        }
    }

    /// <summary>False only when a write was needed and failed (the store stays dirty).</summary>
    bool WriteIfDirty()
    {
        if (FilePath == null || (!_dirty && File.Exists(FilePath))) return true;
        try
        {
            WriteFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            if (!_writeFailing) _log?.Error($"could not write {FilePath} ({e.Message}); keeping the changes in memory and retrying");
            _writeFailing = true;
            return false;
        }
        if (_writeFailing) _log?.Info($"{FileName} written again after earlier failures");
        _writeFailing = false;
        _dirty = false;
        _dirtySince = double.NaN;
        WriteCount++;
        return true;
    }

    void WriteFile()
    {
        string path = FilePath!;
        string tmp = path + TempSuffix;

        _sortedKeys.Clear();
        foreach (var key in _values.Keys) _sortedKeys.Add(key);
        _sortedKeys.Sort(StringComparer.Ordinal);

        _buffer.Clear();
        using (var json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var key in _sortedKeys) json.WriteNumber(key, _values[key]);
            json.WriteEndObject();
        }
        _buffer.Write("\n"u8);

        Directory.CreateDirectory(DataDir!);
        try
        {
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(_buffer.WrittenSpan);
                // onto the device before the rename: otherwise a power cut could leave the new name
                // pointing at a file whose contents never arrived
                file.Flush(flushToDisk: true);
            }

            if (File.Exists(path))
            {
                // the old file becomes the backup; settings.json itself never stops existing
                File.Replace(tmp, path, path + BackupSuffix, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(tmp, path, overwrite: true);
            }
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
