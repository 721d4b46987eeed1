/*
 * Starts the program headless in its own process and reads the startup lines from its stderr. The
 * environment variable is set or removed for the child alone, so the tests do not depend on the
 * caller's shell. A regular expression turns the lines into pairs of stage and seconds, whose
 * names, order and times are then checked.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brickfort.Desktop.Tests.Startup;

/// <summary>BRICKFORT_STARTUP: the stages of a start on stderr, in order and in rising times, ending with the first frame; nothing without it.</summary>
public sealed class StartupMarksTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-startup").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("1")]
    [InlineData("launch")]
    public void A_headless_start_names_its_stages_up_to_the_first_frame(string mode)
    {
        // the launch time to the nanosecond, as a shell's $(date +%s%N) gives it
        string value = mode == "1" ? "1" : ((DateTime.UtcNow - DateTime.UnixEpoch).Ticks * 100).ToString(CultureInfo.InvariantCulture);
        var (exit, stdout, stderr) = ProgramProcess.Run(ProgramProcess.Dotnet,
            [ProgramProcess.ProgramDll, "--headless", "--seconds", "0.0167", "--data-dir", Path.Combine(_dir, mode)],
            psi => psi.Environment["BRICKFORT_STARTUP"] = value);
        Assert.True(exit == 0, stderr);
        var marks = Regex.Matches(stderr, @"^startup: (.+) (\d+\.\d{3}) s$", RegexOptions.Multiline)
            .Select(m => (Stage: m.Groups[1].Value, Seconds: double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToArray();
        Assert.Equal(["main", "content read", "scene Boot built", "scene Game built", "first frame"], marks.Select(m => m.Stage));
        // Neighbouring marks are paired; equal times pass, as two stages can fall in the same
        // printed millisecond.
        Assert.All(marks.Zip(marks.Skip(1)), p => Assert.True(p.First.Seconds <= p.Second.Seconds, $"{p.First} then {p.Second}"));
        // A launch time taken in the wrong unit would put the first mark far outside this range.
        Assert.InRange(marks[0].Seconds, 0, 30);
        Assert.DoesNotContain("startup:", stdout);
    }

    [Fact]
    public void Without_the_variable_a_start_writes_no_marks()
    {
        var (exit, _, stderr) = ProgramProcess.Run(ProgramProcess.Dotnet,
            [ProgramProcess.ProgramDll, "--headless", "--seconds", "0.0167", "--data-dir", _dir],
            psi => psi.Environment.Remove("BRICKFORT_STARTUP"));
        Assert.True(exit == 0, stderr);
        Assert.DoesNotContain("startup:", stderr);
    }
}
