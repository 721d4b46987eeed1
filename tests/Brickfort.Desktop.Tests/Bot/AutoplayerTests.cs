using System.Numerics;
using Brickfort.Desktop;
using Brickfort.Game;
using Brickfort.Game.Tests;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Bot;

/// <summary>The autoplayer's choices on the real game scene, steered through a headless session as --bot does.</summary>
public class AutoplayerTests
{
    /// <summary>A fresh game (or one with <paramref name="money"/>) with the autoplayer at the controls, past the scene's first frame.</summary>
    static (GameSession Session, Autoplayer Bot) Game(BotStrategy strategy, int? money = null, int seed = 1)
    {
        var services = GameServices.CreateHeadless(seed);
        if (money is int m) services.Settings.SetInt(SaveKeys.Money, m);
        var s = new GameSession(services);
        s.UseOptions(new LaunchOptions { Bot = strategy, Seed = seed, Headless = true });
        s.Start();
        for (int i = 0; i < 3; i++) s.Step();
        Assert.NotNull(s.Bot!.Bot.World);
        return (s, s.Bot.Bot);
    }

    [Fact]
    public void An_empty_bag_goes_to_the_factory_and_a_full_bag_to_the_weakest_open_wall()
    {
        // no money: no pillar to pay first
        var (s, bot) = Game(BotStrategy.Builder, money: 0);
        var world = bot.World!;
        Assert.Equal(0, world.BagCount);
        Assert.Equal(("Collect", -1, -1), bot.PeekDecision());

        // let it fill the bag at the factory, then ask again
        for (int i = 0; i < 60 * 60 && !world.BagFull; i++) s.Step();
        Assert.True(world.BagFull, "the bag never filled");
        int weakest = Enumerable.Range(0, world.Walls.Length).Where(world.WallOpen).MinBy(i => world.Walls[i].Build_Count);
        var (task, wall, _) = bot.PeekDecision();
        Assert.Equal("Build", task);
        Assert.Equal(weakest, wall);
    }

    // the offers a fixture leaves on sale (kind: price), the money, and the kind the spender goes for
    [Theory]
    [InlineData("Pillar:20 TurretPad:60 ArtSpot:120 Tent:150 UnitRow:50", 1000, "Pillar")]
    [InlineData("TurretPad:60 ArtSpot:120 Tent:150 UnitRow:50", 1000, "TurretPad")]
    [InlineData("ArtSpot:120 Tent:150 UnitRow:50", 1000, "ArtSpot")]
    [InlineData("Tent:150 UnitRow:50 FactoryRow:60", 1000, "Tent")]
    [InlineData("UnitRow:50 FactoryRow:40", 1000, "FactoryRow")]
    // what the money does not cover waits, and a lower priority that it covers goes first
    [InlineData("TurretPad:60 ArtSpot:120 UnitRow:50", 55, "UnitRow")]
    [InlineData("TurretPad:60 ArtSpot:120", 55, "none")]
    public void The_spender_buys_by_priority_then_the_cheapest(string onSale, int money, string expected)
    {
        var (_, bot) = Game(BotStrategy.Spender, money);
        var offers = bot.World!.Offers;
        var wanted = onSale.Split(' ').Select(x => x.Split(':')).ToDictionary(x => x[0], x => int.Parse(x[1]));
        for (int i = 0; i < offers.Length; i++)
        {
            // one offer of each kind named, the first of its kind
            bool first = Array.FindIndex(offers, o => o.Kind == offers[i].Kind) == i;
            offers[i].Available = first && wanted.ContainsKey(offers[i].Kind.ToString());
            if (offers[i].Available) offers[i].Price = wanted[offers[i].Kind.ToString()];
        }
        int chosen = bot.ChooseOffer();
        Assert.Equal(expected, chosen < 0 ? "none" : offers[chosen].Kind.ToString());
    }

    [Fact]
    public void The_builder_pays_pillars_only_and_idle_touches_nothing()
    {
        var (_, builder) = Game(BotStrategy.Builder, money: 1000);
        int chosen = builder.ChooseOffer();
        Assert.Equal(BotOfferKind.Pillar, builder.World!.Offers[chosen].Kind);

        var (s, idle) = Game(BotStrategy.Idle, money: 1000);
        var at = idle.World!.PlayerPosition;
        for (int i = 0; i < 600; i++) s.Step();
        Assert.Equal(at, idle.World.PlayerPosition);
        Assert.Equal(1000, idle.World.Money);
    }

    /// <summary>Hands that do nothing: the decision alone, without the game's answer to a press.</summary>
    sealed class NoHands : IBotHands
    {
        public void Stick(Vector2 direction) { }
        public bool Click(string button) => true;
    }

    [Fact]
    public void A_decision_in_a_running_wave_allocates_nothing()
    {
        var (s, bot) = Game(BotStrategy.Spender, money: 500);
        // past the first minute (the ground's grid and first paths made), into a wave with enemies out
        for (int i = 0; i < 60 * 60; i++) s.Step();
        for (int i = 0; i < 60 * 120 && bot.World!.EnemiesAlive == 0; i++) s.Step();
        Assert.True(bot.World!.EnemiesAlive > 0, "no wave running");
        var hands = new NoHands();
        long bytes = AllocationProbe.Fewest(3, () =>
        {
            for (int i = 0; i < 120; i++) bot.Think(1f / 60f, hands);
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_spender_pays_both_outer_pillars_and_buys_a_turret_in_its_first_minute()
    {
        var (s, bot) = Game(BotStrategy.Spender, money: 200);
        for (int i = 0; i < 60 * 60; i++) s.Step();
        var w = bot.World!;
        Assert.All(w.Pillars, p => Assert.True(p.Built));
        Assert.Contains(w.TurretStations, t => t.Lvl >= 1);
    }
}

/// <summary>The grid the autoplayer walks by.</summary>
public class BotNavigatorTests
{
    [Fact]
    public void A_path_goes_round_a_closed_row_and_a_costly_zone_when_a_detour_is_short()
    {
        var nav = new BotNavigator(0, 10, 0, 10);
        // a wall across x = 5 from z = 0 to 8: the way from west to east goes round its north end
        for (float z = 0.25f; z < 8f; z += 0.5f) nav.SetSolid(new Vector2(5.25f, z), true);
        Assert.True(nav.FindPath(new Vector2(1, 1), new Vector2(9, 1), null));
        var at = new Vector2(1, 1);
        for (int i = 0; i < 400 && Vector2.Distance(at, new Vector2(9, 1)) > 0.3f; i++)
        {
            var dir = nav.Steer(at);
            if (dir == Vector2.Zero) break;
            at += dir * 0.1f;
            Assert.False(nav.IsSolid(at), $"walked into the wall at {at}");
        }
        Assert.True(Vector2.Distance(at, new Vector2(9, 1)) < 0.5f, $"stopped at {at}");

        // a pad on the straight way costs more than the short way round it
        var open = new BotNavigator(0, 10, 0, 10);
        open.MarkZone(Bounds.FromMinMax(new Vector3(4, 0, 0), new Vector3(6, 2, 2.5f)));
        Assert.True(open.FindPath(new Vector2(1, 1), new Vector2(9, 1), null));
        var p = new Vector2(1, 1);
        float northMost = 0;
        for (int i = 0; i < 400 && Vector2.Distance(p, new Vector2(9, 1)) > 0.3f; i++)
        {
            var dir = open.Steer(p);
            if (dir == Vector2.Zero) break;
            p += dir * 0.1f;
            northMost = Math.Max(northMost, p.Y);
        }
        Assert.True(northMost > 2.5f, "the path crossed the pad instead of going round it");
    }
}

/// <summary>--bot and --report through the program, as a player starts them.</summary>
public sealed class BotReportTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-bot").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    string Run(string name, params string[] extra)
    {
        string report = Path.Combine(_dir, name);
        var e = new StringWriter();
        int exit = Program.Run(["--headless", "--data-dir", Path.Combine(_dir, name + "-data"), "--report", report, .. extra], new StringWriter(), e);
        Assert.True(exit == 0, e.ToString());
        return report;
    }

    [Fact]
    public void A_seeded_bot_run_is_the_same_byte_for_byte()
    {
        string a = Run("a", "--bot", "spender", "--seed", "7", "--seconds", "45");
        string b = Run("b", "--bot", "spender", "--seed", "7", "--seconds", "45");
        foreach (var file in new[] { RunRecord.SamplesFile, RunRecord.EventsFile, RunRecord.SummaryFile })
            Assert.Equal(File.ReadAllBytes(Path.Combine(a, file)), File.ReadAllBytes(Path.Combine(b, file)));
        // and the bot did play: it bought something
        Assert.Contains(",purchase,", File.ReadAllText(Path.Combine(a, RunRecord.EventsFile)));
    }

    [Fact]
    public void The_report_has_its_four_files_with_the_columns_it_promises()
    {
        string r = Run("c", "--bot", "--seed", "2", "--seconds", "20");
        var samples = File.ReadAllLines(Path.Combine(r, RunRecord.SamplesFile));
        Assert.Equal("time,wave,money,wall0,wall1,wall2,wall3,enemies,kills,health,workers,bag,cheapest,activity", samples[0]);
        // one row a game second, from 0
        Assert.Equal(21, samples.Length - 1);
        Assert.All(samples.Skip(1), row => Assert.Equal(14, row.Split(',').Length));
        Assert.StartsWith("0,1,100,", samples[1]);
        var events = File.ReadAllLines(Path.Combine(r, RunRecord.EventsFile));
        Assert.Equal("time,wave,kind,what,price,key", events[0]);
        Assert.Contains(events, l => l.Contains(",purchase,Pillar,20,Pillar_0"));
        var summary = File.ReadAllText(Path.Combine(r, RunRecord.SummaryFile));
        Assert.Contains("strategy: spender", summary);
        Assert.Contains("wave at 10 min: -", summary);
        byte[] png = File.ReadAllBytes(Path.Combine(r, RunRecord.ChartFile));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);

        // the balance tool reads the files back as they were written
        var back = RunRecord.Read(r);
        Assert.Equal(20, back.Samples[^1].Time);
        Assert.Equal(4, back.WallCount);
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_one_line_and_exit_1_with_the_progress_kept()
    {
        // a folder where the samples file should go: the report cannot be written, the run still was
        string report = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(Path.Combine(report, RunRecord.SamplesFile));
        string data = Path.Combine(_dir, "blocked-data");
        var e = new StringWriter();
        int exit = Program.Run(["--headless", "--bot", "--seconds", "2", "--data-dir", data, "--report", report], new StringWriter(), e);
        Assert.Equal(1, exit);
        Assert.Single(e.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("error: --report: could not write the report into", e.ToString());
        Assert.True(File.Exists(Path.Combine(data, "settings.json")));
    }

    [Theory]
    [InlineData(new[] { "--bot", "nobody" }, "--bot takes idle, builder or spender")]
    [InlineData(new[] { "--report", "" }, "--report: the folder name is empty")]
    public void Bad_bot_options_are_one_line_errors(string[] args, string message)
    {
        var e = new StringWriter();
        int? exit = LaunchOptionsParser.Parse(args, new StringWriter(), e, out _);
        Assert.Equal(2, exit);
        Assert.StartsWith("error: " + message, e.ToString());
    }

    [Theory]
    [InlineData(new[] { "--bot" }, BotStrategy.Spender)]
    [InlineData(new[] { "--bot", "idle", "--headless" }, BotStrategy.Idle)]
    [InlineData(new[] { "--bot", "Builder" }, BotStrategy.Builder)]
    public void Bot_takes_an_optional_strategy_name(string[] args, BotStrategy expected)
    {
        int? exit = LaunchOptionsParser.Parse(args, new StringWriter(), new StringWriter(), out var o);
        Assert.Null(exit);
        Assert.Equal(expected, o!.Bot);
    }
}
