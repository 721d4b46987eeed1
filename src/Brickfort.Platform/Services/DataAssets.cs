using System.Text.Json;

namespace Brickfort.Platform;

/// <summary>A data asset that is missing, unreadable, malformed, or asked for outside the content folder.</summary>
public class DataAssetException : Exception
{
    public DataAssetException(string relativePath, string message, Exception? inner = null) : base(message, inner)
    {
        RelativePath = relativePath;
    }

    /// <summary>The path the game asked for, as it asked for it.</summary>
    public string RelativePath { get; }
}

/// <summary>
/// Read-only records authored with the game (upgrade tables, wave and enemy records, prices), read
/// from JSON files under the content folder. Each file is read once per record type and the same
/// instance is handed to every caller, so a table is shared by reference; callers must not change it.
/// Public fields count as members and member names match without regard to case; vectors and colours
/// are written as <see cref="DataConverters"/> says.
/// </summary>
public sealed class DataAssets
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        // content is written by hand: let the author leave notes and a stray comma
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static DataAssets()
    {
        foreach (var c in DataConverters.All) Options.Converters.Add(c);
    }

    static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    readonly Dictionary<(string Path, Type Type), object> _cache = new();
    readonly Lock _gate = new();
    readonly string _rootWithSeparator;

    /// <summary>Reads from <see cref="DefaultContentRoot"/>.</summary>
    public DataAssets() : this(DefaultContentRoot) { }

    public DataAssets(string contentRoot)
    {
        ContentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        _rootWithSeparator = ContentRoot + Path.DirectorySeparatorChar;
    }

    /// <summary>The Content folder next to the program.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    public string ContentRoot { get; }

    /// <summary>
    /// The record in <paramref name="relativePath"/> (forward or back slashes), read on the first call
    /// and cached. Throws <see cref="DataAssetException"/> naming the file when it is missing or is not
    /// valid JSON for <typeparamref name="T"/>, and for paths that are absolute or climb out with "..".
    /// </summary>
    public T Load<T>(string relativePath)
    {
        string full = Resolve(relativePath);
        var key = (full, typeof(T));
        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var cached)) return (T)cached;
        }

        T? value;
        try
        {
            using var stream = File.OpenRead(full);
            value = JsonSerializer.Deserialize<T>(stream, Options);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new DataAssetException(relativePath, $"data asset \"{relativePath}\" not found (looked for {full})", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException(relativePath, $"data asset \"{relativePath}\" could not be read ({full}): {e.Message}", e);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new DataAssetException(relativePath, $"data asset \"{relativePath}\" is not a valid {typeof(T).Name} ({full}): {e.Message}", e);
        }
        if (value is null)
            throw new DataAssetException(relativePath, $"data asset \"{relativePath}\" holds null, not a {typeof(T).Name} ({full})");

        lock (_gate)
        {
            // another caller may have loaded it meanwhile; keep the first so everybody shares one instance
            if (_cache.TryGetValue(key, out var cached)) return (T)cached;
            _cache[key] = value;
        }
        return value;
    }

    /// <summary>True if the file exists under the content folder (false for paths that leave it).</summary>
    public bool Exists(string relativePath)
    {
        try { return File.Exists(Resolve(relativePath)); }
        catch (DataAssetException) { return false; }
    }

    /// <summary>The full path of <paramref name="relativePath"/>, refusing anything that would leave the content folder.</summary>
    public string Resolve(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath))
            throw new DataAssetException(relativePath ?? "", "data asset path is empty");
        // ':' would be a drive or a stream name on Windows; content paths never need one
        if (relativePath.Contains('\0') || relativePath.Contains(':') || Path.IsPathRooted(relativePath)
            || relativePath[0] is '/' or '\\')
            throw new DataAssetException(relativePath, $"data asset path \"{relativePath}\" must be relative to the content folder");

        foreach (var segment in relativePath.Split('/', '\\'))
            if (segment == "..")
                throw new DataAssetException(relativePath, $"data asset path \"{relativePath}\" leaves the content folder");

        string normalized = relativePath.Replace('\\', '/');
        string full = Path.GetFullPath(Path.Combine(ContentRoot, normalized));
        if (!full.StartsWith(_rootWithSeparator, PathComparison))
            throw new DataAssetException(relativePath, $"data asset path \"{relativePath}\" leaves the content folder");
        return full;
    }
}
