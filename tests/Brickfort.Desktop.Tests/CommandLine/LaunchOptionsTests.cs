/*
 * Checks how LaunchOptionsParser turns command-line words into LaunchOptions, without starting the
 * program. The tests go through the Parse helper, which captures both writers and returns them
 * with the exit code and the options. A null exit code means the run should go ahead with the
 * options that came back. Help and version give 0 and print to the output writer, while a refused
 * command line gives ExitUsage, null options and an error line, in some cases followed by the
 * usage text. Scripts and screenshot paths live in a temporary folder.
 */
using Brickfort.Desktop;

namespace Brickfort.Desktop.Tests.CommandLine;

public sealed class LaunchOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so files written by one case cannot be seen
    /// by another. Dispose removes the folder with its contents.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("bf-options").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// With no arguments, params passes an empty array, which is how the tests ask for the
    /// defaults.
    /// </summary>
    static (int? exit, LaunchOptions? options, string stdout, string stderr) Parse(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int? exit = LaunchOptionsParser.Parse(args, o, e, out var options);
        return (exit, options, o.ToString(), e.ToString());
    }

    [Fact]
    public void Every_option_is_read()
    {
        string script = Path.Combine(_dir, "walk.txt");
        // Two lines make two commands, which is the count checked below. No file is made for the
        // screenshot: its folder exists, and that is enough for the path to be accepted.
        File.WriteAllText(script, "0 stick 0 1\n4 release\n");
        string shot = Path.Combine(_dir, "shot.png");

        var (exit, o, _, err) = Parse("--data-dir", _dir, "--seed", "42", "--seconds", "2.5", "--screenshot", shot, "--input", script);

        Assert.Null(exit);
        Assert.Equal("", err);
        Assert.Equal(_dir, o!.DataDir);
        Assert.Equal(42, o.Seed);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(shot, o.ScreenshotPath);
        Assert.Equal(2, o.Script!.Commands.Count);
        Assert.False(o.Headless);
        Assert.True(o.FixedStep);
        // The explicit --seconds wins over the times the other options would give: the script
        // alone, with its last command at 4, would stop at 5.
        Assert.Equal(2.5, o.StopTime);
    }

    [Fact]
    public void Without_options_the_window_runs_at_real_time_until_closed()
    {
        var (exit, o, _, _) = Parse();
        Assert.Null(exit);
        Assert.Null(o!.DataDir);
        Assert.Null(o.Seed);
        Assert.False(o.FixedStep);
        Assert.Null(o.StopTime);
    }

    [Fact]
    public void Runs_without_seconds_stop_where_nobody_is_left_to_close_them()
    {
        string script = Path.Combine(_dir, "s.txt");
        // The last command is at 7, so the stop time is 7 + 1 = 8.
        File.WriteAllText(script, "0 stick 1 0\n7 release\n");
        // a headless replay ends a second after its last command; a screenshot has a default moment
        Assert.Equal(8.0, Parse("--headless", "--input", script).options!.StopTime);
        Assert.Equal(LaunchOptions.DefaultScreenshotSeconds, Parse("--screenshot", Path.Combine(_dir, "a.png")).options!.StopTime);
        // a headless run with nothing to replay runs until interrupted
        Assert.Null(Parse("--headless").options!.StopTime);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_the_options_and_exits_zero(string flag)
    {
        var (exit, _, stdout, _) = Parse(flag);
        Assert.Equal(0, exit);
        // Checks names and not wording, so the help text can be rephrased freely as long as these
        // options stay listed.
        foreach (var name in new[] { "--data-dir", "--seed", "--headless", "--seconds", "--screenshot", "--input", "--version" })
            Assert.Contains(name, stdout);
    }

    [Fact]
    public void Version_prints_the_program_version()
    {
        var (exit, _, stdout, _) = Parse("--version");
        Assert.Equal(0, exit);
        // A prefix check, so a suffix after the number is allowed. Changing the version number
        // means changing this test.
        Assert.StartsWith("0.1.0", stdout.Trim());
    }

    /// <summary>
    /// The number rows cover different ways to fail: 99999999999 does not fit an int, NaN passes no
    /// comparison with zero, and 1e999 is too large for a finite double. The last row refuses
    /// --version when another option comes with it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "'--bogus'")]
    [InlineData(new[] { "stray" }, "'stray'")]
    [InlineData(new[] { "--seed", "abc" }, "--seed takes a whole number, not 'abc'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed takes a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed takes a whole number")]
    [InlineData(new[] { "--seed" }, "--seed")]
    [InlineData(new[] { "--seconds", "0" }, "--seconds takes a positive number of seconds, not '0'")]
    [InlineData(new[] { "--seconds", "-3" }, "--seconds takes a positive number")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds takes a positive number")]
    [InlineData(new[] { "--seconds", "1e999" }, "--seconds takes a positive number")]
    [InlineData(new[] { "--version", "--headless" }, "--version")]
    public void A_bad_command_line_is_one_error_line_then_usage_and_exit_2(string[] args, string expected)
    {
        var (exit, o, _, err) = Parse(args);
        Assert.Equal(LaunchOptionsParser.ExitUsage, exit);
        Assert.Null(o);
        // The expected text must be in the first line, so finding it in the usage text below does
        // not count.
        string first = err.Split('\n')[0];
        Assert.StartsWith("error: ", first);
        Assert.Contains(expected, first);
        Assert.Contains("Usage:", err);
    }

    [Fact]
    public void Unusable_values_are_one_line_errors_with_exit_2()
    {
        string script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, "0 stick 0 1\n1 wave\n");
        // These are well-formed options whose values or combinations cannot be used. Unlike the
        // malformed command lines above, they leave a single line and no usage text.
        var cases = new (string[] args, string expected)[]
        {
            (["--headless", "--screenshot", Path.Combine(_dir, "a.png")], "cannot be combined with --headless"),
            (["--headless", "--empty-frame"], "--empty-frame draws in the window; it cannot be combined with --headless"),
            (["--screenshot", Path.Combine(_dir, "a.jpg")], "ending in .png"),
            (["--screenshot", Path.Combine(_dir, "no", "such", "a.png")], "does not exist"),
            (["--input", script], "bad.txt:2: unknown command 'wave'"),
            (["--input", Path.Combine(_dir, "missing.txt")], "cannot read the input script"),
            (["--data-dir", " "], "--data-dir"),
        };
        foreach (var (args, expected) in cases)
        {
            var (exit, o, _, err) = Parse(args);
            Assert.Equal(LaunchOptionsParser.ExitUsage, exit);
            Assert.Null(o);
            // TrimEnd drops the final line break, which would otherwise count as a second, empty
            // line.
            Assert.Single(err.TrimEnd().Split('\n'));
            Assert.Contains(expected, err);
        }
    }

    /// <summary>
    /// Rows with 0, 0 are sizes that must be refused. The limits are inclusive: 200 and 16384 pass,
    /// 199 and 16385 do not. Either side may be the longer one, and the x may be a capital.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("720x1280", 720, 1280)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData("200x200", 200, 200)]
    [InlineData("16384x16384", 16384, 16384)]
    [InlineData("1280", 0, 0)]
    [InlineData("1280x", 0, 0)]
    [InlineData("x720", 0, 0)]
    [InlineData("1280x720x3", 0, 0)]
    [InlineData("1280*720", 0, 0)]
    [InlineData("-1280x720", 0, 0)]
    [InlineData("+1280x720", 0, 0)]
    [InlineData(" 1280x720", 0, 0)]
    [InlineData("1280.5x720", 0, 0)]
    [InlineData("0x720", 0, 0)]
    [InlineData("199x720", 0, 0)]
    [InlineData("1280x16385", 0, 0)]
    [InlineData("99999999999x720", 0, 0)]
    public void Size_is_width_x_height_within_what_a_window_can_be(string text, int width, int height)
    {
        var (exit, o, _, err) = Parse("--size", text);
        if (width == 0)
        {
            Assert.Equal(LaunchOptionsParser.ExitUsage, exit);
            Assert.Null(o);
            // The value is quoted as it was typed, so the row with a leading space expects that
            // space inside the quotes.
            Assert.StartsWith($"error: --size takes WIDTHxHEIGHT with each side from 200 to 16384 pixels, not '{text}'", err);
            return;
        }
        Assert.Null(exit);
        Assert.Equal((width, height), o!.WindowSize);
    }

    [Fact]
    public void Without_size_the_window_opens_at_the_default_size()
    {
        // Null means no size was asked for; the parser leaves the default to its caller and does
        // not fill in numbers.
        Assert.Null(Parse().options!.WindowSize);
        Assert.Contains("--size", Parse("--help").stdout);
    }
}
