using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace Brickfort.Platform;

/// <summary>The data folder cannot be made or written: the store has nowhere to keep progress.</summary>
public class SettingsStoreException : Exception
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
///     settings.json.bak. A crash at any moment leaves the last complete write readable. The files
///     are opened as <see cref="DataFiles"/> says: never through a link planted under their names,
///     made 0600, and a replaced settings.json keeps the mode its owner gave it.
///   - Only a regular file of at most <see cref="MaxFileBytes"/> is read: a folder, FIFO, device,
///     symbolic link or giant under one of the store's names is never opened. Anything unusable under settings.json or
///     settings.json.bak (that, bad JSON, not an object) is moved aside as NAME.corrupt-TIMESTAMP
///     (never overwritten), the other file or nothing is loaded, and one error line says so. A file
///     that cannot be moved aside, or cannot be read for another reason than its content (permission
///     denied), is not ours to judge: <see cref="Open"/> throws and the game does not start on it.
///   - An object whose values are partly bad keeps its good keys: the bad ones are dropped, named in
///     one error line, and the file as it was is copied aside.
///   - A failed write never throws into the game: it is retried at every interval and logged once
///     per kind of error, and once more when a write succeeds again. <see cref="UnsavedReport"/> says
///     what is still not on disk, so the program can say so at exit.
/// One process per data folder (see <see cref="DataFolderLock"/>); the program takes that lock
/// before it opens the store. Created without a folder the store is memory-only (tests, headless runs).
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string CorruptSuffix = ".corrupt-";
    /// <summary>The start-up writability test; a name no real write uses, made unique per process.</summary>
    public const string ProbePrefix = "settings.probe-";
    /// <summary>A settings file is a few kilobytes; anything past this is not one (a link to /dev/zero, say).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    // room for a game's keys from the start: the first wave stores several for the first time
    const int ExpectedKeys = 128;
    readonly Dictionary<string, int> _values = new(ExpectedKeys, StringComparer.Ordinal);
    readonly List<string> _sortedKeys = new();
    readonly ArrayBufferWriter<byte> _buffer = new(4096);
    readonly Lock _gate = new();
    readonly LogService? _log;
    // what the disk does not have yet, for the exit report
    readonly HashSet<string> _unsavedKeys = new(ExpectedKeys, StringComparer.Ordinal);
    bool _unsavedDeleteAll;
    // kinds of write error already logged in the current run of failures
    readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);
    string? _lastWriteProblem;
    int _failedWrites;
    bool _dirty;
    double _dirtySince = double.NaN;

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

    /// <summary>Writes of settings.json that failed since the store was opened.</summary>
    public int FailedWriteCount { get { lock (_gate) return _failedWrites; } }

    public int Count { get { lock (_gate) return _values.Count; } }

    // ---- opening -----------------------------------------------------------------------------------

    /// <summary>
    /// Opens the store in <paramref name="dataDir"/>, creating the folder if needed, and loads
    /// settings.json (recovering from a bad one as described on the class). Throws
    /// <see cref="SettingsStoreException"/> when the folder cannot be created or written, or when a
    /// store file can neither be read nor moved out of the way.
    /// </summary>
    public static SettingsStore Open(string dataDir, LogService log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string dir;
        try
        {
            dir = System.IO.Path.GetFullPath(dataDir);
            DataFiles.CreateFolder(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            throw new SettingsStoreException(dataDir ?? "", $"cannot create the data folder \"{Quoted.Clip(dataDir ?? "")}\": {Quoted.Message(e.Message, dataDir)}", e);
        }

        var store = new SettingsStore(dir, log);
        store.ProbeWritable();
        store.ClearTempFile();
        store.Load();
        return store;
    }

    void ProbeWritable()
    {
        // a name of its own: a probe that shared the temp file's name could be renamed in as the
        // settings by a write racing it; and one nobody can guess, so nobody can plant a link under it
        string probe = System.IO.Path.Combine(DataDir!, ProbePrefix + RandomNumberGenerator.GetHexString(16, lowercase: true));
        try
        {
            using (var file = DataFiles.CreateNew(probe))
                file.WriteByte((byte)'-');
            TryDelete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // made new or not made at all: a failed create leaves nothing of ours to remove
            throw new SettingsStoreException(DataDir!, $"cannot write in the data folder \"{Quoted.Clip(DataDir!)}\": {Quoted.Message(e.Message, probe)}", e);
        }
    }

    void ClearTempFile()
    {
        // a leftover temp file is a write that never got renamed: the real file still holds the last
        // complete one, so the leftover is dropped; one that is not a file would fail every write
        string tmp = FilePath! + TempSuffix;
        var kind = FileKind.Of(tmp);
        if (kind.IsMissing) return;
        if (kind.IsRegular)
        {
            TryDelete(tmp);
            if (!File.Exists(tmp)) return;
        }
        string movedTo = SetAside(tmp, $"{kind.Description}, not a file");
        _log!.Error($"{FileName}{TempSuffix} was {kind.Description}, not a file; moved it to {System.IO.Path.GetFileName(movedTo)}");
    }

    /// <summary>What reading one of the store's files gave.</summary>
    enum ReadStatus { Missing, Good, Salvaged, Bad }

    void Load()
    {
        string path = FilePath!;
        string backup = path + BackupSuffix;
        const string bak = FileName + BackupSuffix;

        var main = ReadStoreFile(path, out var values, out string problem, out var dropped);
        if (main is ReadStatus.Good or ReadStatus.Salvaged)
        {
            Replace(values);
            if (main == ReadStatus.Salvaged)
            {
                string copy = CopyAside(path);
                _log!.Error($"{FileName} had values that are not 32-bit integers; dropped {DroppedList(dropped)}, kept the other {values.Count} keys, and copied the file as it was to {copy}");
            }
            ClearUnusableBackup(backup);
            return;
        }

        string what;
        if (main == ReadStatus.Missing)
        {
            // settings.json only goes missing if someone removed it or a bad one was moved aside and no
            // write followed; the backup is then the newest progress there is
            what = $"{FileName} was missing";
        }
        else
        {
            string movedTo = System.IO.Path.GetFileName(SetAside(path, problem));
            what = $"{FileName} was unreadable ({problem}); moved it to {movedTo}";
        }

        var fromBackup = ReadStoreFile(backup, out var backupValues, out string backupProblem, out var backupDropped);
        switch (fromBackup)
        {
            case ReadStatus.Missing:
                if (main != ReadStatus.Missing) _log!.Error($"{what} and started with empty settings (no {bak})");
                break;
            case ReadStatus.Good:
                Replace(backupValues);
                _log!.Error($"{what}; loaded {bak}");
                break;
            case ReadStatus.Salvaged:
                Replace(backupValues);
                _log!.Error($"{what}; loaded {bak}, dropping {DroppedList(backupDropped)} (not 32-bit integers)");
                break;
            default:
            {
                // a bad backup left in place would be deleted by the next write's replace: keep it aside
                string movedTo = System.IO.Path.GetFileName(SetAside(backup, backupProblem));
                _log!.Error($"{what} and started with empty settings ({bak} was unreadable too: {backupProblem}; moved it to {movedTo})");
                break;
            }
        }
    }

    void ClearUnusableBackup(string backup)
    {
        // the good file is in use; a backup that is not a file (a folder, say) would fail every write,
        // and one too big to be a settings file is known bad without reading it
        var kind = FileKind.Of(backup);
        if (kind.IsMissing || (kind.IsRegular && kind.Size <= MaxFileBytes)) return;
        string problem = kind.IsRegular
            ? $"{kind.Size.ToString(CultureInfo.InvariantCulture)} bytes, more than a settings file can be"
            : $"{kind.Description}, not a file";
        string movedTo = System.IO.Path.GetFileName(SetAside(backup, problem));
        _log!.Error($"{FileName}{BackupSuffix} was unusable ({problem}); moved it to {movedTo}");
    }

    static string DroppedList(List<(string key, string why)> dropped)
    {
        var parts = new List<string>(dropped.Count);
        foreach (var (key, why) in dropped) parts.Add($"\"{Clip(key)}\" ({why})");
        return string.Join(", ", parts);
    }

    /// <summary>A key quoted in a log line: a corrupt file may hold a megabyte of key.</summary>
    static string Clip(string s) => s.Length <= Quoted.MaxLength ? Quoted.Escape(s) : Quoted.Escape(s[..Quoted.MaxLength]) + "…";

    void Replace(Dictionary<string, int> values)
    {
        _values.Clear();
        foreach (var pair in values) _values[pair.Key] = pair.Value;
    }

    /// <summary>
    /// Reads one of the store's files. Bad content (and a thing that is not a file, or too big) is
    /// <see cref="ReadStatus.Bad"/>; a file that exists but cannot be read throws.
    /// </summary>
    ReadStatus ReadStoreFile(string path, out Dictionary<string, int> values, out string problem, out List<(string key, string why)> dropped)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        dropped = new List<(string, string)>();
        var kind = FileKind.Of(path);
        if (kind.IsMissing)
        {
            problem = "";
            return ReadStatus.Missing;
        }
        if (!kind.IsRegular)
        {
            problem = $"{kind.Description}, not a file";
            return ReadStatus.Bad;
        }
        if (kind.Size > MaxFileBytes)
        {
            problem = $"{kind.Size.ToString(CultureInfo.InvariantCulture)} bytes, more than a settings file can be";
            return ReadStatus.Bad;
        }

        byte[] bytes;
        try
        {
            bytes = DataFiles.ReadRegular(path, MaxFileBytes);
        }
        catch (OddFileException e)
        {
            // swapped for something else since it was looked at
            problem = $"{e.Description}, not a file";
            return ReadStatus.Bad;
        }
        catch (FileTooBigException)
        {
            problem = "more than a settings file can be (it grew while being read)";
            return ReadStatus.Bad;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            if (e is FileNotFoundException or DirectoryNotFoundException)
            {
                problem = "";
                return ReadStatus.Missing;
            }
            // permission denied, an I/O error: the content may be perfectly good, so nothing is moved
            // and nothing older is loaded in its place
            throw new SettingsStoreException(path, $"cannot read \"{Quoted.Clip(path)}\": {Quoted.Message(e.Message, path)}; the file was left as it is", e);
        }
        var status = TryParse(bytes, values, out problem, dropped);
        if (!status) return ReadStatus.Bad;
        return dropped.Count > 0 ? ReadStatus.Salvaged : ReadStatus.Good;
    }

    /// <summary>
    /// Parses one JSON object. False when the bytes are not an object at all; a key whose value is
    /// not a 32-bit integer is left out and listed in <paramref name="dropped"/>, so one bad value
    /// does not cost every other key.
    /// </summary>
    internal static bool TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, int> values, out string problem, List<(string key, string why)> dropped)
    {
        // a hand edit may add a byte-order mark; it is not part of the JSON
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.IsEmpty)
        {
            problem = "empty file";
            return false;
        }
        // no depth limit: the reader walks nesting without recursion, and a value nested deeper than
        // the default 64 is only that key's fault, dropped like any other value that is not a number
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = int.MaxValue });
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
                string? why = null;
                int value = 0;
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number:
                        if (reader.TryGetInt32(out value)) break;
                        why = reader.TryGetInt64(out _) || (reader.TryGetDouble(out double d) && Math.Floor(d) == d && Math.Abs(d) > int.MaxValue)
                            ? "a number beyond 32 bits"
                            : "not written as a whole number";
                        break;
                    case JsonTokenType.String: why = "a string"; break;
                    case JsonTokenType.True or JsonTokenType.False: why = "true or false"; break;
                    case JsonTokenType.Null: why = "null"; break;
                    case JsonTokenType.StartObject: why = "an object"; break;
                    case JsonTokenType.StartArray: why = "a list"; break;
                    default: why = "not a number"; break;
                }
                if (why != null)
                {
                    if (!reader.TrySkip()) { problem = "truncated JSON"; return false; }
                    values.Remove(key);
                    dropped.RemoveAll(d => d.key == key);
                    dropped.Add((key, why));
                    continue;
                }
                dropped.RemoveAll(d => d.key == key);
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

    static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + CorruptSuffix + stamp;
        for (int n = 1; FileKind.Exists(target); n++)
            target = path + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    /// <summary>Moves an unusable store file out of the way, or throws: left in place it would be lost or block every write.</summary>
    string SetAside(string path, string problem)
    {
        try
        {
            return DataFiles.MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            throw new SettingsStoreException(path,
                $"\"{Quoted.Clip(path)}\" cannot be used ({problem}) and could not be moved aside ({Quoted.Message(e.Message, path)}); move or remove it, then start again", e);
        }
    }

    /// <summary>Keeps a copy of a salvaged file, whose dropped values the next writes would otherwise lose for good.</summary>
    string CopyAside(string path)
    {
        string target = AsideName(path);
        try
        {
            File.Copy(path, target);
            return System.IO.Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return $"nowhere (the copy failed: {Quoted.Message(e.Message, path)})";
        }
    }

    // ---- values ------------------------------------------------------------------------------------

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out int old) && old == value) return;
            _values[key] = value;
            MarkDirty(key);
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
            MarkDirty(null);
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

    /// <param name="key">The key set, or null for a deletion of every key.</param>
    void MarkDirty(string? key)
    {
        if (FilePath == null) return;
        if (key == null)
        {
            _unsavedDeleteAll = true;
            _unsavedKeys.Clear();
        }
        else
        {
            _unsavedKeys.Add(key);
        }
        if (_dirty) return;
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

    /// <summary>
    /// Null when the disk holds every change; otherwise one line saying what is not saved and why,
    /// for the program to print at exit.
    /// </summary>
    public string? UnsavedReport()
    {
        lock (_gate)
        {
            if (FilePath == null) return null;
            // not dirty but no file either: the exit's write of a run that changed nothing failed
            bool pending = _dirty || (_failedWrites > 0 && !File.Exists(FilePath));
            if (!pending) return null;
            var what = new List<string>();
            if (_unsavedDeleteAll) what.Add("the deletion of all progress");
            if (_unsavedKeys.Count > 0)
            {
                var keys = new List<string>(_unsavedKeys);
                keys.Sort(StringComparer.Ordinal);
                const int shown = 8;
                string list = string.Join(", ", keys.Take(shown).Select(Clip));
                if (keys.Count > shown) list += $" and {(keys.Count - shown).ToString(CultureInfo.InvariantCulture)} more";
                what.Add($"{keys.Count.ToString(CultureInfo.InvariantCulture)} changed value{(keys.Count == 1 ? "" : "s")} ({list})");
            }
            if (what.Count == 0) what.Add("the settings of this run");
            string since = WriteCount > 0 ? "since the last good write" : "of this run";
            return $"the progress {since} was not saved to {Quoted.Clip(FilePath)}: {string.Join(" and ", what)} ({_lastWriteProblem ?? "the write failed"})";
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
            _failedWrites++;
            _lastWriteProblem = Quoted.Message(e.Message, FilePath);
            // a disk that stays full fails every second: one line per kind of error, not one per try
            string kind = e.GetType().Name + ":" + e.HResult.ToString(CultureInfo.InvariantCulture) + ":" + e.Message;
            if (_reportedFailures.Add(kind))
                _log?.Error($"could not write {Quoted.Clip(FilePath)} ({_lastWriteProblem}); keeping the changes in memory and retrying");
            return false;
        }
        if (_reportedFailures.Count > 0)
        {
            _log?.Info($"{FileName} written again after {_failedWrites.ToString(CultureInfo.InvariantCulture)} failed attempts");
            _reportedFailures.Clear();
        }
        _failedWrites = 0;
        _lastWriteProblem = null;
        _unsavedKeys.Clear();
        _unsavedDeleteAll = false;
        _dirty = false;
        _dirtySince = double.NaN;
        WriteCount++;
        return true;
    }

    void WriteFile()
    {
        string path = FilePath!;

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

        DataFiles.CreateFolder(DataDir!);
        DataFiles.WriteAtomically(path, _buffer.WrittenSpan, path + BackupSuffix, _log);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
