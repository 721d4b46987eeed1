using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Brickfort.Platform;

/// <summary>
/// What the player sets rather than earns: the Music and Effects volumes, mute, the window's size
/// and whether it is fullscreen. Kept in preferences.json in the data folder, apart from the
/// progress, so deleting the progress keeps them. Written with the data folder's safe write (the
/// settings store's) when something changed; a file that is not a readable JSON object of these keys is moved aside
/// as preferences.json.corrupt-TIMESTAMP with one error line, and the defaults are used.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";
    public const long MaxFileBytes = 64 * 1024;
    public const float DefaultMusicVolume = 0.6f, DefaultEffectsVolume = 0.8f;
    public const int MinWindowSide = 200, MaxWindowSide = 16384;
    public const string BackupSuffix = ".bak";

    public float MusicVolume = DefaultMusicVolume;
    public float EffectsVolume = DefaultEffectsVolume;
    public bool Muted;
    /// <summary>The window's size when it was last closed; 0 when never stored.</summary>
    public int WindowWidth, WindowHeight;
    public bool Fullscreen;

    readonly LogService? _log;
    byte[] _written = [];
    bool _reportedFailure;

    Preferences(string? path, LogService? log)
    {
        FilePath = path;
        _log = log;
    }

    /// <summary>Defaults kept in memory only (headless tests).</summary>
    public Preferences() : this(null, null) { }

    /// <summary>Null when nothing is written (memory only, or a file that could not be read is left alone).</summary>
    public string? FilePath { get; private set; }

    public (int Width, int Height)? WindowSize => WindowWidth > 0 && WindowHeight > 0 ? (WindowWidth, WindowHeight) : null;

    /// <summary>Reads <see cref="FileName"/> in <paramref name="dataDir"/>; never throws: trouble is logged and the defaults used.</summary>
    public static Preferences Load(string dataDir, LogService log)
    {
        string path = Path.Combine(dataDir, FileName);
        var prefs = new Preferences(path, log);
        var kind = FileKind.Of(path);
        if (kind.IsMissing) return prefs;
        string? problem = null;
        if (!kind.IsRegular) problem = $"{kind.Description}, not a file";
        else if (kind.Size > MaxFileBytes) problem = $"{kind.Size.ToString(CultureInfo.InvariantCulture)} bytes, more than a preferences file can be";
        else
        {
            byte[] bytes;
            try { bytes = DataFiles.ReadRegular(path, MaxFileBytes); }
            catch (Exception e) when (e is OddFileException or FileTooBigException)
            {
                // swapped between the look and the read: as bad as if it had been so from the start
                problem = e.Message;
                bytes = [];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                // the content may be good: leave it, and write nothing over it this run
                log.Error($"cannot read {path} ({e.Message}); using the default preferences and leaving the file as it is");
                prefs.FilePath = null;
                return prefs;
            }
            problem ??= prefs.Parse(bytes);
            if (problem == null)
            {
                prefs._written = prefs.Encode();
                return prefs;
            }
        }

        try
        {
            string aside = DataFiles.MoveAside(path);
            log.Error($"{FileName} was unreadable ({problem}); moved it to {Path.GetFileName(aside)} and used the default preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            log.Error($"{FileName} was unreadable ({problem}) and could not be moved aside ({e.Message}); using the default preferences and leaving it as it is");
            prefs.FilePath = null;
        }
        var defaults = new Preferences();
        prefs.CopyFrom(defaults);
        return prefs;
    }

    void CopyFrom(Preferences p)
    {
        MusicVolume = p.MusicVolume;
        EffectsVolume = p.EffectsVolume;
        Muted = p.Muted;
        WindowWidth = p.WindowWidth;
        WindowHeight = p.WindowHeight;
        Fullscreen = p.Fullscreen;
    }

    /// <summary>Null when <paramref name="bytes"/> are a good preferences object (then taken), else what is wrong.</summary>
    internal string? Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\xEF\xBB\xBF"u8)) bytes = bytes[3..];
        var read = new Preferences();
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "musicVolume": if (!Volume(v, out read.MusicVolume)) return Bad(p.Name, "a number from 0 to 1"); break;
                    case "effectsVolume": if (!Volume(v, out read.EffectsVolume)) return Bad(p.Name, "a number from 0 to 1"); break;
                    case "muted": if (!Flag(v, out read.Muted)) return Bad(p.Name, "true or false"); break;
                    case "fullscreen": if (!Flag(v, out read.Fullscreen)) return Bad(p.Name, "true or false"); break;
                    case "windowWidth": if (!Side(v, out read.WindowWidth)) return Bad(p.Name, $"a whole number from {MinWindowSide} to {MaxWindowSide}"); break;
                    case "windowHeight": if (!Side(v, out read.WindowHeight)) return Bad(p.Name, $"a whole number from {MinWindowSide} to {MaxWindowSide}"); break;
                    // a key of a later version: left alone
                }
            }
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message.ReplaceLineEndings(" ");
        }
        CopyFrom(read);
        return null;

        static string Bad(string key, string what) => $"\"{key}\" is not {what}";
    }

    static bool Volume(JsonElement v, out float value)
    {
        value = 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out value)) return false;
        return value >= 0 && value <= 1;
    }

    static bool Flag(JsonElement v, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    static bool Side(JsonElement v, out int value)
    {
        value = 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out value)) return false;
        return value >= MinWindowSide && value <= MaxWindowSide;
    }

    byte[] Encode()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("musicVolume", MathF.Round(MusicVolume, 3));
            json.WriteNumber("effectsVolume", MathF.Round(EffectsVolume, 3));
            json.WriteBoolean("muted", Muted);
            if (WindowWidth > 0 && WindowHeight > 0)
            {
                json.WriteNumber("windowWidth", WindowWidth);
                json.WriteNumber("windowHeight", WindowHeight);
            }
            json.WriteBoolean("fullscreen", Fullscreen);
            json.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes the file if anything changed since it was read or last written; false when a write failed (logged once).</summary>
    public bool Save()
    {
        if (FilePath == null) return true;
        var bytes = Encode();
        if (bytes.AsSpan().SequenceEqual(_written) && File.Exists(FilePath)) return true;
        try
        {
            DataFiles.WriteAtomically(FilePath, bytes, FilePath + BackupSuffix, _log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            if (!_reportedFailure) _log?.Error($"could not write {FilePath} ({e.Message}); the preferences of this run are not kept");
            _reportedFailure = true;
            return false;
        }
        _written = bytes;
        _reportedFailure = false;
        return true;
    }
}
