using System.Numerics;
using Brickfort.Desktop;

namespace Brickfort.Desktop.Tests.CommandLine;

/// <summary>Input-script and command-line cases that used to read wrongly or say the wrong thing.</summary>
public sealed class ScriptAndOptionFaultTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-faults").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    static string Junk => new('x', 1 << 20);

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
        Assert.InRange(e.Message.Length, 1, 300);
        Assert.Contains("characters)", e.Message);
    }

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
        Assert.InRange(v.Length(), 0.99f, 1f);
    }

    [Fact]
    public void A_folder_given_as_the_script_says_it_is_a_folder()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(_dir));
        Assert.Contains("is a folder, not an input script", e.Message);
        Assert.Contains(_dir, e.Message);
    }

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
        int? exit = LaunchOptionsParser.Parse(["--seed", "-5"], new StringWriter(), new StringWriter(), out var options);
        Assert.Null(exit);
        Assert.Equal(-5, options!.Seed);
    }

    [Fact]
    public void A_long_option_value_is_clipped_in_its_error()
    {
        var e = new StringWriter();
        LaunchOptionsParser.Parse(["--seconds", new string('9', 5000) + "x"], new StringWriter(), e, out _);
        Assert.InRange(e.ToString().Split('\n')[0].Length, 1, 200);
    }
}
