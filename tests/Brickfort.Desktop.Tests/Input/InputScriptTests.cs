/*
 * Checks how InputScript reads a script of timed commands, one to a line: a time, a command and
 * its arguments. Good scripts are compared command by command. Bad ones must throw an
 * InputScriptException that names the line and the reason, with the script's name in front when
 * one is given. Parse works on text, while Load reads a file and reports a missing or undecodable
 * one through the same exception.
 */
using System.Numerics;
using Brickfort.Desktop;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void A_script_of_every_command_reads_in_order_with_comments_and_blank_lines_skipped()
    {
        const string text = """
            # walk north, buy something, stop
            0     stick 0 1
            0.5   stick -0.6 0.8   # bend left
              
            1.25  key space
            1.25  click Buy Button
            2e0   release
            """;
        var s = InputScript.Parse(text);

        Assert.Collection(s.Commands,
            c => Assert.Equal((2, 0.0, ScriptCommandKind.Stick, new Vector2(0, 1)), (c.Line, c.Time, c.Kind, c.Stick)),
            c => Assert.Equal((3, 0.5, ScriptCommandKind.Stick, new Vector2(-0.6f, 0.8f)), (c.Line, c.Time, c.Kind, c.Stick)),
            c => Assert.Equal((5, 1.25, ScriptCommandKind.Key, Key.Space), (c.Line, c.Time, c.Kind, c.Key)),
            // a button's name is the rest of the line, spaces and all
            c => Assert.Equal((6, ScriptCommandKind.Click, "Buy Button"), (c.Line, c.Kind, c.Name)),
            c => Assert.Equal((7, 2.0, ScriptCommandKind.Release), (c.Line, c.Time, c.Kind)));
        // The end time is that of the last command.
        Assert.Equal(2.0, s.EndTime);
    }

    /// <summary>
    /// The mark stands right before the first time and would spoil it as a number; a carriage
    /// return left on the line would become part of the key name.
    /// </summary>
    [Fact]
    public void Byte_order_mark_and_windows_line_ends_are_accepted()
    {
        var s = InputScript.Parse("\uFEFF0 key Enter\r\n1 release\r\n");
        Assert.Equal([ScriptCommandKind.Key, ScriptCommandKind.Release], s.Commands.Select(c => c.Kind));
    }

    /// <summary>
    /// The length is about 0.99999, so it passes the limit of 1, and the value is kept as written,
    /// not scaled up.
    /// </summary>
    [Fact]
    public void A_unit_diagonal_written_to_four_places_counts_as_length_one()
    {
        var s = InputScript.Parse("0 stick 0.7071 0.7071");
        Assert.Equal(0.7071f, s.Commands[0].Stick.X);
    }

    /// <summary>
    /// Enum parsing in .NET accepts numbers and comma lists, so "3" and "A,B" need a check of their
    /// own. The stick 0.8 0.8 has a length of about 1.13.
    /// </summary>
    [Theory]
    [InlineData("abc stick 0 1", "not a time")]
    [InlineData("-1 release", "negative")]
    [InlineData("nan release", "not a time")]
    [InlineData("1,5 release", "not a time")]
    [InlineData("1", "command is missing")]
    [InlineData("1 jump", "unknown command 'jump'")]
    [InlineData("1 stick 0", "two numbers")]
    [InlineData("1 stick 0 1 2", "two numbers")]
    [InlineData("1 stick a b", "two numbers")]
    [InlineData("1 stick 0.8 0.8", "longer than 1")]
    [InlineData("1 stick inf 0", "two numbers")]
    [InlineData("1 release now", "takes nothing")]
    [InlineData("1 key", "needs a key name")]
    [InlineData("1 key Banana", "not a key name")]
    [InlineData("1 key 3", "not a key name")]
    [InlineData("1 key None", "not a key name")]
    [InlineData("1 key A,B", "not a key name")]
    [InlineData("1 click", "needs the name")]
    [InlineData("1 click   # only a comment", "needs the name")]
    public void A_malformed_line_is_an_error_naming_its_line(string badLine, string expected)
    {
        // The bad line is always the third, after a comment and a good command, so a count that
        // left out comments would give 2.
        string text = "# header\n0 stick 0 1\n" + badLine + "\n5 release\n";
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "walk.txt"));
        Assert.Equal(3, e.Line);
        Assert.StartsWith("walk.txt:3: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The first script passes by not throwing. In the second, 1.5 is later than the first time but
    /// earlier than the 2 just before it, which is what counts.
    /// </summary>
    [Fact]
    public void Times_may_repeat_but_never_go_down()
    {
        InputScript.Parse("1 key A\n1 key B\n2 key C");
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 key A\n2 key B\n1.5 key C"));
        Assert.Equal(3, e.Line);
        Assert.Contains("earlier than the line before", e.Message);
    }

    [Fact]
    public void A_file_that_is_not_utf8_or_missing_is_reported_by_name()
    {
        string dir = Directory.CreateTempSubdirectory("bf-script").FullName;
        try
        {
            string bad = Path.Combine(dir, "latin1.txt");
            // Valid text up to the name, then two bytes that cannot follow each other in UTF-8, so
            // only the encoding can be at fault.
            File.WriteAllBytes(bad, [(byte)'0', (byte)' ', (byte)'c', (byte)'l', (byte)'i', (byte)'c', (byte)'k', (byte)' ', 0xE9, 0xFF]);
            Assert.Contains("not UTF-8", Assert.Throws<InputScriptException>(() => InputScript.Load(bad)).Message);
            string missing = Path.Combine(dir, "nope.txt");
            Assert.Contains("nope.txt", Assert.Throws<InputScriptException>(() => InputScript.Load(missing)).Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
