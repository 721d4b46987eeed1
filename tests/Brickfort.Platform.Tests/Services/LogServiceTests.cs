/*
 * Tests the log service's two outlets: lines kept in memory, chosen by LogTargets, and text
 * printed to an optional writer. The number overload gets special attention because it must print
 * without creating garbage, which LineRecorder makes measurable.
 */
namespace Brickfort.Platform.Tests.Services;

public class LogServiceTests
{
    [Fact]
    public void Lines_carry_their_level_and_print_with_its_prefix()
    {
        var sink = new StringWriter();
        var log = new LogService(LogTargets.Memory, sink);

        log.Info("Loading");
        log.Error("BOSS WAVE");

        Assert.Equal(new[] { new LogLine(LogLevel.Info, "Loading"), new LogLine(LogLevel.Error, "BOSS WAVE") }, log.Lines);
        // The line ending depends on the platform, so it is normalised before comparing.
        Assert.Equal("info: Loading\nerror: BOSS WAVE\n", sink.ToString().Replace("\r\n", "\n"));
        Assert.Equal("error: BOSS WAVE", log.Lines[1].ToString());
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Memory_keeps_the_newest_lines_within_its_cap()
    {
        var log = new LogService(LogTargets.Memory, maxKeptLines: 8);
        for (int i = 0; i < 30; i++) log.Info(i.ToString());

        // The exact number kept is left open, between 1 and 8, so the service may drop old lines
        // several at a time.
        Assert.InRange(log.Lines.Count, 1, 8);
        Assert.Equal("29", log.Lines[^1].Text);
        // What is left must be an unbroken run ending at 29: with 5 lines kept, 25 to 29.
        Assert.Equal(Enumerable.Range(30 - log.Lines.Count, log.Lines.Count).Select(i => i.ToString()), log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_line_with_a_number_prints_it_in_plain_decimal_from_a_kept_buffer()
    {
        var sink = new LineRecorder();
        var log = new LogService(LogTargets.None, sink);
        log.Info("Remove money. New value money ", 1234567);
        log.Info("trackLevelCompleted: ", -3);
        Assert.Equal(new[] { "info: Remove money. New value money 1234567", "info: trackLevelCompleted: -3" }, sink.Lines);

        var kept = new LogService(LogTargets.Memory);
        kept.Info("Remove money. New value money ", 40);
        Assert.Equal(new LogLine(LogLevel.Info, "Remove money. New value money 40"), Assert.Single(kept.Lines));

        // printing a wave's lines makes no garbage: no line string, no number string
        sink.Keep = false;
        sink.Count = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            log.Info("Start");
            log.Info("Remove money. New value money ", i);
            log.Error("BOSS 1");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three lines in each of 100 rounds: this shows that the loop really printed and did not
        // reach zero bytes by doing nothing.
        Assert.Equal(300, sink.Count);
    }

    /// <summary>Counts the lines written in one piece, and keeps them while <see cref="Keep"/> is set.</summary>
    sealed class LineRecorder : TextWriter
    {
        public readonly List<string> Lines = new();
        public bool Keep = true;
        public int Count;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// Lines are counted only through this overload, so a line sent as a string or in pieces
        /// would be missing. The text is copied out at once, because the caller may fill the same
        /// buffer again for its next line.
        /// </summary>
        public override void WriteLine(char[] buffer, int index, int count)
        {
            Count++;
            if (Keep) Lines.Add(new string(buffer, index, count));
        }
    }

    [Fact]
    public void Without_memory_nothing_is_kept()
    {
        // A writer is attached, but that alone does not make the service remember lines.
        var log = new LogService(LogTargets.None, new StringWriter());
        log.Info("x");
        Assert.Empty(log.Lines);
    }
}
