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
        Assert.Equal("info: Loading\nerror: BOSS WAVE\n", sink.ToString().Replace("\r\n", "\n"));
        Assert.Equal("error: BOSS WAVE", log.Lines[1].ToString());
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Memory_keeps_the_newest_lines_within_its_cap()
    {
        var log = new LogService(LogTargets.Memory, maxKeptLines: 8);
        for (int i = 0; i < 30; i++) log.Info(i.ToString());

        Assert.InRange(log.Lines.Count, 1, 8);
        Assert.Equal("29", log.Lines[^1].Text);
        Assert.Equal(Enumerable.Range(30 - log.Lines.Count, log.Lines.Count).Select(i => i.ToString()), log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Without_memory_nothing_is_kept()
    {
        var log = new LogService(LogTargets.None, new StringWriter());
        log.Info("x");
        Assert.Empty(log.Lines);
    }
}
