/*
 * Feeds faulty or borderline input to InputScript and LaunchOptionsParser and checks the wording
 * of what they report. Script errors arrive as InputScriptException when InputScript is called
 * directly; through the parser the same kind of fault becomes an error line and ExitUsage. Many
 * tests bound the message length or look for escaped characters, because messages quote text taken
 * from the input. One test goes on to a GameSession, whose warnings quote script text as well.
 */
using System.Numerics;
using Brickfort.Desktop;

namespace Brickfort.Desktop.Tests.CommandLine;

/// <summary>Input-script and command-line cases that used to read wrongly or say the wrong thing.</summary>
public sealed class ScriptAndOptionFaultTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-faults").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 characters, far beyond the 300 that the whole message may take.
    /// </summary>
    static string Junk => new('x', 1 << 20);

    /// <summary>
    /// The long text stands in a different place in each row, so that each kind of error has to
    /// clip its own quote. In the last row the long time is the earlier line's, 0.1 with a million
    /// zeros, and the 0.05 after it triggers the error.
    /// </summary>
    public static TheoryData<string, string> LongTexts() => new()
    {
        { Junk + " release", "is not a time" },
        { "1 " + Junk, "unknown command" },
        { "1 key " + Junk, "is not a key name" },
        { "1 release " + Junk, "takes nothing" },
        { "1 stick " + Junk + " 0", "two numbers" },
        { "0.1" + new string('0', 1 << 20) + " release\n0.05 release", "earlier than" },
    };

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void An_error_quotes_at_most_80_characters_of_what_it_found(string text, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "junk.txt"));
        Assert.Contains(expected, e.Message);
        // The limit of 300 leaves room for the clipped quote and the words around it.
        Assert.InRange(e.Message.Length, 1, 300);
        Assert.Contains("characters)", e.Message);
    }

    /// <summary>
    /// Times are quoted as they were written, trailing zeros included. Rounded to three places,
    /// 0.1419 would read 0.142 and the message would call a time earlier than itself.
    /// </summary>
    [Theory]
    [InlineData("0.142 release\n0.1419 release", "0.1419", "0.142")]
    [InlineData("1.0000001 release\n1.0000000 release", "1.0000000", "1.0000001")]
    public void Times_that_differ_in_a_late_place_read_as_different(string text, string now, string before)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Contains($"time {now} is earlier than the line before ({before})", e.Message);
    }

    [Theory]
    [InlineData("0 key Enter\r1 release\r2 stick 0 1", 3)]
    [InlineData("0 key Enter\r\n1 release\r2 stick 0 1\n", 3)]
    [InlineData("0 key Enter\r\r\r1 release", 4)]
    public void Every_line_ending_ends_a_line(string text, int lastLine)
    {
        var s = InputScript.Parse(text);
        Assert.Equal(lastLine, s.Commands[^1].Line);
        Assert.Equal(3 - (lastLine == 4 ? 1 : 0), s.Commands.Count);
    }

    /// <summary>
    /// The tolerance lies between 1.0009, accepted, and 1.002, refused. 0.8 0.8 is about 1.13 long
    /// and is a plain mistake, not rounding.
    /// </summary>
    [Theory]
    [InlineData("0.654 -0.757", true)]   // 1.00036: a unit vector written to three places
    [InlineData("0.7071 0.7071", true)]
    [InlineData("1.0009 0", true)]
    [InlineData("1.002 0", false)]
    [InlineData("0.8 0.8", false)]
    public void A_stick_over_length_1_only_by_rounding_is_taken_as_a_unit_vector(string xy, bool accepted)
    {
        string text = "0 stick " + xy;
        if (!accepted)
        {
            Assert.Contains("longer than 1", Assert.Throws<InputScriptException>(() => InputScript.Parse(text)).Message);
            return;
        }
        var v = InputScript.Parse(text).Commands[0].Stick;
        // The upper bound is exactly 1, so an accepted 1.0009 must have been scaled down and not
        // just let through.
        Assert.InRange(v.Length(), 0.99f, 1f);
    }

    [Fact]
    public void A_folder_given_as_the_script_says_it_is_a_folder()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(_dir));
        Assert.Contains("is a folder, not an input script", e.Message);
        Assert.Contains(_dir, e.Message);
    }

    /// <summary>
    /// An option in the place of a value is reported as a missing value and is not swallowed as
    /// one. -99999999999 also starts with a dash but is read as a number, so it gets the range
    /// message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seconds", "--data-dir", "X" }, "--seconds needs a number of seconds after it, but the option '--data-dir' follows it")]
    [InlineData(new[] { "--data-dir", "--seconds", "5" }, "--data-dir needs a folder name after it, but the option '--seconds' follows it")]
    [InlineData(new[] { "--seed", "--headless" }, "--seed needs a whole number after it")]
    [InlineData(new[] { "--input", "-h" }, "--input needs a file name after it, but the option '-h' follows it")]
    [InlineData(new[] { "--seconds" }, "--seconds needs a number of seconds after it")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed takes a whole number from -2147483648 to 2147483647; '99999999999' is out of that range")]
    [InlineData(new[] { "--seed", "-99999999999" }, "out of that range")]
    public void A_missing_or_out_of_range_value_is_named_as_such(string[] args, string expected)
    {
        var e = new StringWriter();
        int? exit = LaunchOptionsParser.Parse(args, new StringWriter(), e, out var options);
        Assert.Equal(LaunchOptionsParser.ExitUsage, exit);
        Assert.Null(options);
        string first = e.ToString().Split('\n')[0];
        Assert.StartsWith("error: ", first);
        Assert.Contains(expected, first);
    }

    [Fact]
    public void A_negative_seed_is_still_a_seed()
    {
        // The leading dash must not make -5 look like an option.
        int? exit = LaunchOptionsParser.Parse(["--seed", "-5"], new StringWriter(), new StringWriter(), out var options);
        Assert.Null(exit);
        Assert.Equal(-5, options!.Seed);
    }

    [Fact]
    public void A_long_option_value_is_clipped_in_its_error()
    {
        var e = new StringWriter();
        // The final x makes the value no number at all, so it is refused for its form. Just the
        // first line is measured, since usage text may follow.
        LaunchOptionsParser.Parse(["--seconds", new string('9', 5000) + "x"], new StringWriter(), e, out _);
        Assert.InRange(e.ToString().Split('\n')[0].Length, 1, 200);
    }

    /// <summary>
    /// Attribute arguments must be constants, so a row names the kind of file and the test builds
    /// it.
    /// </summary>
    public enum OddScript { Fifo, DevZero, Folder, Oversized, Missing }

    [Theory]
    [InlineData(OddScript.Fifo, "is a FIFO, not an input script file")]
    [InlineData(OddScript.DevZero, "is a character device, not an input script file")]
    [InlineData(OddScript.Folder, "is a folder, not an input script file")]
    [InlineData(OddScript.Oversized, "bytes, more than the 16 MB an input script may be")]
    [InlineData(OddScript.Missing, "cannot read the input script")]
    public async Task An_input_that_is_not_a_plain_script_file_is_refused_before_reading_and_nothing_waits(OddScript odd, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // FIFOs and /dev/zero are Unix things
        string path = Path.Combine(_dir, "script");
        // Missing has no case: the path is simply left without a file.
        switch (odd)
        {
            case OddScript.Fifo:
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])) mk.WaitForExit();
                break;
            case OddScript.DevZero: path = "/dev/zero"; break;
            case OddScript.Folder: Directory.CreateDirectory(path); break;
            case OddScript.Oversized:
                // sparse: costs nothing on disk; a valid script's first line
                using (var f = new FileStream(path, FileMode.CreateNew)) { f.Write("0 release\n"u8); f.SetLength(InputScript.MaxFileBytes + 1); }
                break;
        }
        var e = new StringWriter();
        // a FIFO with no writer blocked the open for ever, /dev/zero filled the memory
        var parsing = Task.Run(() => LaunchOptionsParser.Parse(["--headless", "--input", path], new StringWriter(), e, out _));
        // The parser runs on another thread so that a blocked read fails the test after 20 seconds
        // and does not hang the test run.
        Assert.True(await Task.WhenAny(parsing, Task.Delay(TimeSpan.FromSeconds(20))) == parsing, "reading the script hung");

        Assert.Equal(LaunchOptionsParser.ExitUsage, await parsing);
        string line = Assert.Single(e.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith($"error: --input: ", line);
        Assert.Contains(expected, line);
    }

    [Fact]
    public void Control_characters_from_a_script_reach_no_message_raw()
    {
        // Holds an escape, a bell and a null character. A terminal that received the sequence raw
        // would change its window title. Messages must show them as \x1b, \x07 and \0.
        const string title = "\u001b]0;owned\u0007\0";
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse($"1 jump{title}", "s.txt"));
        Assert.Contains("unknown command 'jump\\x1b]0;owned\\x07\\0'", e.Message);

        var warnings = new StringWriter();
        // The click is at time 0, so a single step is enough to reach it and look for the button.
        var session = new GameSession(Brickfort.Platform.GameServices.CreateHeadless(), InputScript.Parse($"0 click No{title}Button"), fixedStep: true, warnings);
        session.Start();
        session.Step();
        Assert.Contains("no button named 'No\\x1b]0;owned\\x07\\0Button'", warnings.ToString());
        // TrimEnd removes the closing line break first, because that is a control character too.
        Assert.DoesNotContain(warnings.ToString().TrimEnd(), char.IsControl);
    }

    [Fact]
    public void A_long_path_is_cut_to_80_characters_in_its_message()
    {
        string path = Path.Combine(_dir, new string('p', 5000));
        var e = new StringWriter();
        LaunchOptionsParser.Parse(["--input", path], new StringWriter(), e, out _);
        // Measures the whole error output, since this refusal prints no usage text after its line.
        Assert.InRange(e.ToString().TrimEnd().Length, 1, 250);
        Assert.Contains("characters)", e.ToString());
    }
}
