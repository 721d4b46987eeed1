namespace Brickfort.Platform;

/// <summary>The services every scene of a run shares (they outlive scene loads).</summary>
public sealed class GameServices
{
    /// <summary>The program's folder name inside the user's local application-data folder.</summary>
    public const string DataFolderName = "Brickfort";

    public LogService Log { get; init; } = new();
    public SettingsStore Settings { get; init; } = new();
    public RandomSource Random { get; init; } = new(1);
    public KeyboardState Keyboard { get; init; } = new();
    public SceneLoader Scenes { get; init; } = new();
    public HapticsService Haptics { get; init; } = new();
    /// <summary>The mixer; its sink is a device only in a window run with sound, otherwise nothing.</summary>
    public AudioService Audio { get; init; } = new();
    public AnalyticsService Analytics { get; init; } = new();
    public NumberFormat Format { get; init; } = new();
    public DataAssets Data { get; init; } = new();

    /// <summary>The folder the settings store and analytics write to; null when nothing is written.</summary>
    public string? DataDir { get; init; }

    /// <summary>Services for tests and headless runs: memory-only store, log kept in memory.</summary>
    public static GameServices CreateHeadless() => CreateHeadless(seed: 1);

    /// <summary>
    /// Memory-only services with a chosen seed. <paramref name="echoLog"/> also prints the log to
    /// standard output; <paramref name="contentRoot"/> points the data assets elsewhere.
    /// </summary>
    public static GameServices CreateHeadless(int seed, bool echoLog = false, string? contentRoot = null)
    {
        var log = new LogService(echoLog ? LogTargets.Console | LogTargets.Memory : LogTargets.Memory);
        return new GameServices
        {
            Log = log,
            Random = new RandomSource(seed),
            Format = new NumberFormat(log),
            Data = contentRoot != null ? new DataAssets(contentRoot) : new DataAssets(),
        };
    }

    /// <summary>
    /// Services of a real run: the settings store and analytics live in <paramref name="dataDir"/>
    /// (see <see cref="DefaultDataDir"/>). A null seed picks one (readable from Random.Seed).
    /// Throws <see cref="SettingsStoreException"/> when the folder cannot be created or written.
    /// </summary>
    public static GameServices CreateForDataDir(string dataDir, int? seed = null, LogService? log = null, string? contentRoot = null)
    {
        log ??= new LogService();
        var settings = SettingsStore.Open(dataDir, log);
        return new GameServices
        {
            Log = log,
            Settings = settings,
            Random = seed is int s ? new RandomSource(s) : new RandomSource(),
            Analytics = AnalyticsService.Open(settings.DataDir!, log),
            Format = new NumberFormat(log),
            Data = contentRoot != null ? new DataAssets(contentRoot) : new DataAssets(),
            DataDir = settings.DataDir,
        };
    }

    /// <summary>
    /// The user's own data folder for the game: the local application-data folder (on Linux the XDG
    /// data home, ~/.local/share unless XDG_DATA_HOME says otherwise) + "Brickfort". The folder itself
    /// is made (0700) by <see cref="SettingsStore.Open"/>. Throws <see cref="SettingsStoreException"/> when the
    /// system names no such folder (no home directory).
    /// </summary>
    public static string DefaultDataDir()
    {
        string root;
        try
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            throw new SettingsStoreException("", $"cannot find the local application-data folder: {e.Message}; pass a data folder instead", e);
        }
        if (string.IsNullOrEmpty(root))
        {
            // .NET gives "" when it cannot even guess a folder (no HOME); honour XDG ourselves first
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) root = xdg;
            else throw new SettingsStoreException("", "the system names no local application-data folder (is HOME set?); pass a data folder instead");
        }
        return Path.Combine(root, DataFolderName);
    }
}
