using Brickfort.Desktop.Window;
using Brickfort.Platform;

namespace Brickfort.Desktop;

/// <summary>
/// Exit codes: 0 a normal end (window closed, --seconds reached, Ctrl+C, SIGTERM or SIGHUP, --help,
/// --version); 1 a content file is missing or broken, no window could be opened (native library or display missing), the run failed, or the
/// progress of the run could not be written; 2 a bad command line, input script or data folder (another
/// running instance holds it included).
/// </summary>
internal static class Program
{
    public const int ExitFailure = 1;

    /// <summary>Tries of the last write before the program gives up and says what was lost.</summary>
    const int ExitSaveAttempts = 3;

    static int Main(string[] args)
    {
        StartupMarks.Mark("main");
        return Run(args, Console.Out, Console.Error);
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, null);

    /// <param name="opened">Tests only: runs once the services exist, before the first frame.</param>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, Action<GameServices>? opened)
    {
        // first of all: a signal that comes during start-up must still end the run through its last write
        using var stop = new StopSignals();

        int? exit = LaunchOptionsParser.Parse(args, stdout, stderr, out var options);
        if (exit != null) return exit.Value;
        // a designer's tool: needs no data folder, opens nothing
        if (options!.ExportSoundsDir is string exportTo) return Audio.SoundExport.Run(exportTo, new DataAssets(), stdout, stderr);

        GameServices services;
        DataFolderLock folderLock;
        try
        {
            string dir = Path.GetFullPath(options!.DataDir ?? GameServices.DefaultDataDir());
            try { DataFiles.CreateFolder(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new SettingsStoreException(dir, $"cannot create the data folder \"{Quoted.Clip(dir)}\": {Quoted.Message(e.Message, dir)}", e);
            }
            var log = new LogService();
            // held until the process ends; the OS lets go of it even after a kill -9
            folderLock = DataFolderLock.Acquire(dir, log);
            try
            {
                services = GameServices.CreateForDataDir(dir, options.Seed, log);
            }
            catch
            {
                folderLock.Dispose();
                throw;
            }
        }
        catch (SettingsStoreException e)
        {
            return LaunchOptionsParser.Fail(stderr, $"--data-dir: {e.Message}");
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return LaunchOptionsParser.Fail(stderr, $"--data-dir: '{Quoted.Clip(options!.DataDir ?? "")}' is not a usable folder name ({Quoted.Message(e.Message, options.DataDir)})");
        }

        using (folderLock)
        {
            // a broken content file is a fault of the build, named with its file and field before any window
            // is seen; the level files take a quarter of a second to read the first time, so a window run reads
            // them while it opens its window hidden and builds its renderers
            var content = options.Headless ? null : Task.Run(() => Brickfort.Game.GameContent.Load(services.Data));
            int? ContentFault()
            {
                try
                {
                    if (content == null) Brickfort.Game.GameContent.Load(services.Data);
                    else content.GetAwaiter().GetResult();
                    return null;
                }
                catch (DataAssetException e)
                {
                    stderr.WriteLine($"error: {e.Message}");
                    return ExitFailure;
                }
            }
            if (options.Headless && ContentFault() is int fault) return fault;
            StartupMarks.Mark(options.Headless ? "content read" : "content reading");

            var prefs = new PreferencesSync(Preferences.Load(services.DataDir!, services.Log), services.Audio, options.Mute);
            int code;
            try
            {
                opened?.Invoke(services);
                code = options.Headless
                    ? HeadlessRunner.Run(options, services, stdout, stop)
                    : WindowApp.Run(options, services, prefs, stdout, stderr, stop, ContentFault);
            }
            catch (ReportException e)
            {
                // the run itself went well; its report could not be written
                stderr.WriteLine("error: " + e.Message);
                code = ExitFailure;
            }
            catch (Exception e)
            {
                stderr.WriteLine($"error: the game stopped: {e}");
                code = ExitFailure;
            }
            prefs.Save();

            // the store is the outcome of the run: a run that could not leave it on disk did not succeed
            var settings = services.Settings;
            for (int attempt = 0; attempt < ExitSaveAttempts; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                settings.Save();
                if (!settings.IsDirty) break;
            }
            if (settings.UnsavedReport() is string lost)
            {
                stderr.WriteLine("error: " + lost);
                if (code == 0) code = ExitFailure;
            }
            return code;
        }
    }
}
