using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.CommandLine.Invocation;
using System.Globalization;
using System.Reflection;
using Brickfort.Platform;

namespace Brickfort.Desktop;

/// <summary>What one start of the program was asked to do.</summary>
internal sealed class LaunchOptions
{
    /// <summary>The folder of the settings store and the analytics file; null for the user's own data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Seed of the random source; null picks one.</summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>Seconds of game time after which the run stops; null runs until closed.</summary>
    public double? Seconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? InputPath { get; init; }
    public InputScript? Script { get; init; }
    /// <summary>Print the frame statistics line at exit.</summary>
    public bool Stats { get; init; }
    /// <summary>Draw a few seconds of empty frames in the window first, to compare the game's frames with.</summary>
    public bool EmptyFrame { get; init; }
    /// <summary>The window's size in pixels at start; null for the default 1280 x 720.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>No sound this run: the audio device is never opened (what is remembered stays as it was).</summary>
    public bool Mute { get; init; }
    /// <summary>Write every sound as a WAV file into this folder and exit.</summary>
    public string? ExportSoundsDir { get; init; }

    /// <summary>Replays and screenshots step a fixed 1/60 s per frame, so the same input gives the same picture.</summary>
    public bool FixedStep => Headless || Script != null || ScreenshotPath != null;

    /// <summary>Game time at which the run ends, or null for "until the window closes or the process is interrupted".</summary>
    public double? StopTime
    {
        get
        {
            if (Seconds is double s) return s;
            if (ScreenshotPath != null) return DefaultScreenshotSeconds;
            // a headless replay has nobody to close it: it ends shortly after its last command
            if (Headless && Script != null) return Script.EndTime + 1.0;
            return null;
        }
    }

    public const double DefaultScreenshotSeconds = 3.0;
}

/// <summary>
/// Reads the command line. Parse errors and unusable values end the program with exit code 2 and a
/// one-line message; --help and --version end it with 0.
/// </summary>
internal static class LaunchOptionsParser
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;

    /// <summary>Parses <paramref name="args"/>. Returns null when the program should go on with <paramref name="options"/>, else the exit code.</summary>
    public static int? Parse(string[] args, TextWriter stdout, TextWriter stderr, out LaunchOptions? options)
    {
        options = null;
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for the saved progress (settings.json) and the analytics file; created if missing",
            HelpName = "DIR",
        };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random source (a run with the same seed and input replays exactly)",
            HelpName = "N",
            CustomParser = ParseSeed,
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window, at a fixed frame time of 1/60 s, as fast as the machine allows",
        };
        var seconds = new Option<double?>("--seconds")
        {
            Description = "Stop after this many seconds of the run (a pause counts)",
            HelpName = "S",
            CustomParser = r => ParseNumber(r, "--seconds", "a positive number of seconds", (string t, out double v) =>
                double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0 && double.IsFinite(v)),
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = $"After --seconds (default {LaunchOptions.DefaultScreenshotSeconds.ToString(CultureInfo.InvariantCulture)}) save a PNG of the window to FILE and quit",
            HelpName = "FILE",
        };
        var input = new Option<string?>("--input")
        {
            Description = "Replay an input script (lines of 'TIME COMMAND ARGS': stick X Y, release, key NAME, click NAME)",
            HelpName = "FILE",
        };

        var stats = new Option<bool>("--stats")
        {
            Description = "At exit print one line of frame statistics (frames, fps, frame and simulation ms percentiles, bytes allocated per frame); F3 in the window shows them live",
        };

        var size = new Option<(int Width, int Height)?>("--size")
        {
            Description = "Size of the window at start, in pixels, as WIDTHxHEIGHT (for example 720x1280)",
            HelpName = "WIDTHxHEIGHT",
            CustomParser = r => ParseNumber(r, "--size", $"WIDTHxHEIGHT with each side from {WindowSizeText.Min} to {WindowSizeText.Max} pixels", (string t, out (int, int) v) => WindowSizeText.TryParse(t, out v)),
        };

        var emptyFrame = new Option<bool>("--empty-frame")
        {
            Description = "With the window: first draw 5 s of empty frames (one cube) and print their figures; with --stats the run's line is followed by its frame p50 over theirs",
        };
        var mute = new Option<bool>("--mute")
        {
            Description = "Play without sound: the audio device is not opened (the M key mutes and unmutes in a run with sound)",
        };
        var exportSounds = new Option<string?>("--export-sounds")
        {
            Description = "Write every sound and the music loops as WAV files into DIR, then exit",
            HelpName = "DIR",
        };

        var root = new RootCommand("Brickfort: build brick walls, buy turrets and hold the base against endless waves.")
        {
            dataDir, seed, headless, seconds, screenshot, input, stats, size, mute, exportSounds, emptyFrame,
        };

        // the library would print the entry assembly's version, which is the test host's under a test
        foreach (var option in root.Options)
            if (option is VersionOption v) v.Action = new PrintVersion();

        // an option that takes a value, followed straight by another option: the parser would take the
        // second option as the value and then complain about the word after it
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--") break;
            if (!ValueOptions.TryGetValue(args[i], out string? what)) continue;
            if (i + 1 >= args.Length)
                return FailWithUsage(root, stderr, $"{args[i]} needs {what} after it");
            string next = args[i + 1];
            if (next.StartsWith("--", StringComparison.Ordinal) || IsKnownOption(root, next))
                return FailWithUsage(root, stderr, $"{args[i]} needs {what} after it, but the option '{Clip(next)}' follows it");
            i++;
        }

        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0) return FailWithUsage(root, stderr, result.Errors[0].Message);
        // --help and --version carry their own actions; the run itself has none
        if (result.Action != null)
        {
            int code = result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return code;
        }

        bool isHeadless = result.GetValue(headless);
        string? shot = result.GetValue(screenshot);
        if (shot != null)
        {
            if (isHeadless)
                return Fail(stderr, "--screenshot needs the window; it cannot be combined with --headless");
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                return Fail(stderr, $"--screenshot writes a PNG: give a file name ending in .png, not '{Clip(shot)}'");
            string? dir;
            try { shot = Path.GetFullPath(shot); dir = Path.GetDirectoryName(shot); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            { return Fail(stderr, $"--screenshot: '{Clip(shot)}' is not a usable file name"); }
            if (dir != null && !Directory.Exists(dir))
                return Fail(stderr, $"--screenshot: the folder '{Clip(dir)}' does not exist");
        }

        if (isHeadless && result.GetValue(emptyFrame))
            return Fail(stderr, "--empty-frame draws in the window; it cannot be combined with --headless");

        string? inputPath = result.GetValue(input);
        InputScript? script = null;
        if (inputPath != null)
        {
            try { script = InputScript.Load(inputPath); }
            catch (InputScriptException e) { return Fail(stderr, e.Message); }
        }

        string? export = result.GetValue(exportSounds);
        if (export != null && string.IsNullOrWhiteSpace(export)) return Fail(stderr, "--export-sounds: the folder name is empty");

        string? dir0 = result.GetValue(dataDir);
        if (dir0 != null && string.IsNullOrWhiteSpace(dir0)) return Fail(stderr, "--data-dir: the folder name is empty");

        options = new LaunchOptions
        {
            DataDir = dir0,
            Seed = result.GetValue(seed),
            Headless = isHeadless,
            Seconds = result.GetValue(seconds),
            ScreenshotPath = shot,
            InputPath = inputPath,
            Script = script,
            Stats = result.GetValue(stats),
            WindowSize = result.GetValue(size),
            Mute = result.GetValue(mute),
            ExportSoundsDir = export,
            EmptyFrame = result.GetValue(emptyFrame),
        };
        return null;
    }

    /// <summary>The program's own version, as --version prints it.</summary>
    public static string Version =>
        typeof(LaunchOptionsParser).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(LaunchOptionsParser).Assembly.GetName().Version?.ToString() ?? "unknown";

    sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(Version);
            return ExitOk;
        }
    }

    /// <summary>"1280x720": two whole numbers joined by an x (or X); each side within what a window can sensibly be.</summary>
    internal static class WindowSizeText
    {
        public const int Min = 200;
        public const int Max = 16384;

        public static bool TryParse(string text, out (int Width, int Height) size)
        {
            size = default;
            int x = text.IndexOfAny(['x', 'X']);
            if (x <= 0 || x == text.Length - 1) return false;
            if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
            if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
            if (w < Min || w > Max || h < Min || h > Max) return false;
            size = (w, h);
            return true;
        }
    }

    /// <summary>The options that take a value, with what the value is.</summary>
    static readonly Dictionary<string, string> ValueOptions = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = "a folder name",
        ["--seed"] = "a whole number",
        ["--seconds"] = "a number of seconds",
        ["--screenshot"] = "a file name",
        ["--input"] = "a file name",
        ["--size"] = "a window size WIDTHxHEIGHT",
        ["--export-sounds"] = "a folder name",
    };

    static bool IsKnownOption(RootCommand root, string token)
    {
        foreach (var o in root.Options)
        {
            if (o.Name == token) return true;
            foreach (var alias in o.Aliases)
                if (alias == token) return true;
        }
        return false;
    }

    static int FailWithUsage(RootCommand root, TextWriter stderr, string message)
    {
        stderr.WriteLine("error: " + OneLine(message));
        WriteHelp(root, stderr);
        return ExitUsage;
    }

    /// <summary>A value quoted in a message: at most 80 characters of it.</summary>
    static string Clip(string s) => InputScript.Quote(s);

    static int? ParseSeed(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        string text = r.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) return seed;
        // a whole number all the same, only too large: say so rather than "not a whole number"
        if (System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            r.AddError($"--seed takes a whole number from {int.MinValue.ToString(CultureInfo.InvariantCulture)} to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}; '{Clip(text)}' is out of that range");
        else
            r.AddError($"--seed takes a whole number, not '{Clip(text)}'");
        return null;
    }

    delegate bool TryParser<T>(string text, out T value);

    // the library's own message names CLR types ("System.Nullable`1[System.Int32]"); players read this one
    static T? ParseNumber<T>(ArgumentResult r, string option, string what, TryParser<T> parse) where T : struct
    {
        if (r.Tokens.Count == 0) return null;
        string text = r.Tokens[0].Value;
        if (parse(text, out T value)) return value;
        r.AddError($"{option} takes {what}, not '{Clip(text)}'");
        return null;
    }

    internal static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine("error: " + OneLine(message));
        return ExitUsage;
    }

    // outside text in a message (a path, a script's words) never puts a control character on the terminal
    static string OneLine(string s) => Quoted.Escape(s.ReplaceLineEndings(" ").Trim());

    static void WriteHelp(RootCommand root, TextWriter to)
    {
        var help = root.Parse(["--help"]);
        help.Invoke(new InvocationConfiguration { Output = to, Error = to });
    }
}
