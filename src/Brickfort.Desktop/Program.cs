using Brickfort.Desktop.Window;
using Brickfort.Platform;

namespace Brickfort.Desktop;

/// <summary>
/// Exit codes: 0 a normal end (window closed, --seconds reached, --help, --version); 1 no window could
/// be opened (native library or display missing) or the run failed; 2 a bad command line, input
/// script or data folder.
/// </summary>
internal static class Program
{
    public const int ExitFailure = 1;

    static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        int? exit = LaunchOptionsParser.Parse(args, stdout, stderr, out var options);
        if (exit != null) return exit.Value;

        GameServices services;
        try
        {
            string dir = options!.DataDir ?? GameServices.DefaultDataDir();
            services = GameServices.CreateForDataDir(dir, options.Seed);
        }
        catch (SettingsStoreException e)
        {
            return LaunchOptionsParser.Fail(stderr, $"--data-dir: {e.Message}");
        }

        // a broken level file is a fault of the build, named with its file and field before any window opens
        try
        {
            Brickfort.Game.LevelData.Load(services.Data);
        }
        catch (DataAssetException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            services.Settings.Save();
            return ExitFailure;
        }

        try
        {
            return options.Headless
                ? HeadlessRunner.Run(options, services, stdout)
                : WindowApp.Run(options, services, stdout, stderr);
        }
        catch (Exception e)
        {
            stderr.WriteLine($"error: the game stopped: {e}");
            return ExitFailure;
        }
        finally
        {
            services.Settings.Save();
        }
    }
}
