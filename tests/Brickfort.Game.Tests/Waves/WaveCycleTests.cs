/*
 * Runs the wave cycle in simulated time: pause, countdown, enemy-coming label, releases, clearing
 * and the move to the next wave. A rig is created with stored settings or a short wave list,
 * stepped until a condition holds, and the labels, counters, log and analytics are then compared.
 * Times are measured on the rig's clock, so the bounds allow a frame of lateness plus a tiny
 * rounding margin. WatchCountdown serves the two tests that check the countdown's texts and pace.
 */
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Waves;

public class WaveCycleTests
{
    const double Frame = WaveRig.Frame;

    /// <summary>Every text the countdown showed, with the time it appeared.</summary>
    static List<(string text, double at)> WatchCountdown(WaveRig rig)
    {
        var seen = new List<(string, double)>();
        // The condition doubles as the recorder: it runs as the rig steps, notes a text only when
        // it differs from the last one, and ends the watch once the enemy-coming label appears.
        // The caller therefore finds the rig's clock at that moment.
        rig.RunUntil(() =>
        {
            if (rig.Active(rig.GC.Timer_Object))
            {
                var t = rig.GC.Timer_Text!.Text;
                if (seen.Count == 0 || seen[^1].Item1 != t) seen.Add((t, rig.Time));
            }
            return rig.Active(rig.GC.EnemyComingText_Object);
        }, 60);
        return seen;
    }

    static readonly string[] Countdown =
        ["00 : 10", "00 : 09", "00 : 08", "00 : 07", "00 : 06", "00 : 05", "00 : 04", "00 : 03", "00 : 02", "00 : 01"];

    [Fact]
    public void The_first_wave_after_a_start_waits_a_tenth_and_counts_ten_seconds_down()
    {
        var rig = WaveRig.Create();
        rig.Step();
        double start = rig.Time; // the controller's first frame
        Assert.False(rig.Active(rig.GC.LevelClearText));

        var seen = WatchCountdown(rig);
        double coming = rig.Time;

        Assert.Equal(Countdown, seen.Select(s => s.text).ToArray());
        // The short first pause is 0.1 s. The timer can only appear on a frame, so it may come up
        // to one frame late but not early.
        Assert.InRange(seen[0].at - start, 0.1 - 1e-6, 0.1 + Frame + 1e-6);
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i].at - seen[i - 1].at, 1 - Frame - 1e-6, 1 + Frame + 1e-6);
        // "00 : 01" also stays for its full second, so the coming label appears about ten seconds
        // after "00 : 10".
        Assert.InRange(coming - seen[^1].at, 1 - Frame - 1e-6, 1 + Frame + 1e-6);
        Assert.False(rig.Active(rig.GC.Timer_Object));
        Assert.All(rig.Ctx.Spawners, s => Assert.True(s.IsReleasing));

        // two seconds of the enemy-coming label, then the slider
        double shown = rig.RunUntil(() => rig.Active(rig.GC.WaveSlider_Object), 5);
        Assert.InRange(shown - coming, 2 - Frame - 1e-6, 2 + Frame + 1e-6);
        Assert.False(rig.Active(rig.GC.EnemyComingText_Object));
        Assert.Equal(6, rig.GC.Max_Mobs);
        Assert.Equal(6, rig.GC.WaveSlider!.MaxValue);
    }

    [Fact]
    public void After_a_cleared_wave_the_pause_is_three_seconds_with_the_level_clear_label()
    {
        // One enemy per wave with a fixed half-second wait, so a single kill clears the wave.
        var rig = WaveRig.Create(configure: WaveRig.Waves((1, 0.5f, 0.5f), (1, 0.5f, 0.5f)));
        rig.RunUntil(() => rig.LivingEnemies().Count == 1, 30);
        rig.KillAll();
        double cleared = rig.RunUntil(() => rig.SM.GetCurrentLevel == 1, 5);
        // The stored level counts from zero and the label from one: level 1 is stored while "WAVE
        // 2" is shown.
        Assert.Equal(1, rig.Services.Settings.GetInt("GameWaveLevel_"));
        Assert.Equal("WAVE 2", rig.GC.WaveText!.Text);
        Assert.True(rig.Active(rig.GC.LevelClearText));
        // Two starts against one completion: the second wave is reported as started as soon as the
        // first is cleared, before its countdown.
        Assert.Equal(2, rig.Services.Analytics.Records.Count(r => r.Event == AnalyticsService.LevelStartedEvent));
        Assert.Equal(1, rig.Services.Analytics.Records.Count(r => r.Event == AnalyticsService.LevelCompletedEvent));

        var seen = WatchCountdown(rig);
        Assert.Equal(Countdown, seen.Select(s => s.text).ToArray());
        Assert.InRange(seen[0].at - cleared, 3 - 1e-6, 3 + Frame + 1e-6);
        Assert.False(rig.Active(rig.GC.LevelClearText));
    }

    [Fact]
    public void A_wave_is_never_cleared_while_an_enemy_it_released_lives()
    {
        var rig = WaveRig.Create(configure: WaveRig.Waves((2, 0.5f, 0.5f)));
        // Mob_Count counts releases and does not fall with a death, while Mob_Spawn counts the
        // living. Here both enemies are out, one dies, and two minutes later Mob_Spawn is still 1,
        // which holds the wave open.
        rig.RunUntil(() => rig.GC.Mob_Count == 2, 30);
        rig.LivingEnemies()[0].ShotVoid(100);
        rig.Run(120);
        Assert.Equal(0, rig.SM.GetCurrentLevel);
        Assert.Equal(1, rig.GC.Mob_Spawn);

        rig.KillAll();
        rig.Step(2);
        Assert.Equal(1, rig.SM.GetCurrentLevel);
    }

    [Fact]
    public void A_wave_whose_enemies_all_die_early_is_cleared_and_the_next_wave_stops_its_spawn_points()
    {
        var rig = WaveRig.Create(configure: WaveRig.Waves((10, 3f, 3f), (10, 3f, 3f)));
        rig.RunUntil(() => rig.GC.Mob_Count == 3, 40); // one release per spawn point
        // Only three of ten enemies have been released. Clearing depends on nobody being alive,
        // not on the full count having come out, so the seven others are given up when the next
        // wave stops the spawn points.
        rig.KillAll();
        rig.RunUntil(() => rig.SM.GetCurrentLevel == 1, 10);
        Assert.All(rig.Ctx.Spawners, s => Assert.False(s.IsReleasing));
    }

    /// <summary>
    /// The list has three records, so index 2 is the last real one. Levels 3, 4 and 40 lie past it
    /// and must still give that record's 7 enemies.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(40)]
    public void Past_the_end_of_the_wave_list_the_last_record_repeats(int stored)
    {
        var rig = WaveRig.Create(s => s.SetInt("GameWaveLevel_", stored), WaveRig.Waves((3, 1, 1), (4, 1, 1), (7, 1, 1)));
        rig.Step();
        Assert.Equal(7, rig.GC.Max_Mobs);
        Assert.Equal(7, rig.GC.WaveSlider!.Value);
    }

    [Theory]
    [InlineData(1, new string[0], new[] { "Enemy" })]
    [InlineData(5, new[] { "BOSS 1" }, new[] { "Boss_Brute", "Enemy" })]
    [InlineData(10, new[] { "BOSS 1", "BOSS 2" }, new[] { "Boss_Brute", "Boss_Giant" })]
    [InlineData(15, new[] { "BOSS 1", "BOSS 3" }, new[] { "Boss_Brute", "Boss_Crusher" })]
    [InlineData(20, new[] { "BOSS 1", "BOSS 2" }, new[] { "Boss_Brute", "Boss_Giant" })]
    [InlineData(25, new[] { "BOSS 1", "BOSS 5" }, new[] { "Boss_Brute", "Boss_King" })]
    [InlineData(30, new[] { "BOSS 1", "BOSS 2" }, new[] { "Boss_Brute", "Boss_Giant" })]
    public void Every_fifth_wave_runs_a_boss_routine_beside_the_second_one(int wave, string[] errors, string[] templates)
    {
        // The stored level is one below the wave's number: wave 5 is stored as 4.
        var rig = WaveRig.Create(s => s.SetInt("GameWaveLevel_", wave - 1));
        rig.Step();
        Assert.Equal("WAVE " + wave, rig.GC.WaveText!.Text);
        rig.RunUntil(() => rig.Active(rig.GC.EnemyComingText_Object), 20);
        // Boss routines announce themselves as error lines in the log, so an ordinary wave must
        // leave this list empty.
        Assert.Equal(errors, rig.Services.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray());
        // "Start" once per routine: one or two per spawn point
        Assert.Equal(3 * templates.Length, rig.Services.Log.Lines.Count(l => l.Text == "Start"));

        var names = new HashSet<string>();
        // Names are gathered on the way because the check needs the kinds seen during the whole
        // release. It stops when the release count reaches the wave's size.
        rig.RunUntil(() =>
        {
            foreach (var e in rig.LivingEnemies()) names.Add(e.GameObject.Name);
            return rig.GC.Mob_Count >= rig.GC.Max_Mobs;
        }, 120);
        // Copies carry the template's name with "(Clone)" added. Both sides are sorted, since a
        // set has no order to rely on.
        Assert.Equal(templates.Select(t => t + "(Clone)").OrderBy(n => n), names.OrderBy(n => n));
        Assert.Equal(rig.GC.Max_Mobs, rig.GC.Mob_Count); // the two routines share the wave's count
    }
}
