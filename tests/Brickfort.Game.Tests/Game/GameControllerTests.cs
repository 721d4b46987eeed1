/*
 * Checks the game controller's money, spawn counting, wave set-up, restart and button wiring,
 * using a WaveRig that has no real player or fortifications. Stored values go in before the scene
 * wakes, because the controller starts from them. The tests then step frames or call the
 * controller directly and read its texts, its counters, the settings store and the log. Money and
 * counters live in the controller while it runs; the store only follows their changes, which the
 * delete test depends on.
 */
using System.Globalization;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Game;

public class GameControllerTests
{
    /// <summary>
    /// The unit is picked from the unrounded amount and the number is then rounded to one decimal.
    /// So 12,345 gives 12.3K, and 999,999 stays in thousands and becomes 1000.0K instead of 1.0KK.
    /// Amounts under 1,000, negative ones included, are written in full.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1_000, "1.0K")]
    [InlineData(1_500, "1.5K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(999_999, "1000.0K")]
    [InlineData(1_000_000, "1.0KK")]
    [InlineData(2_500_000, "2.5KK")]
    [InlineData(-5, "-5")]
    public void The_money_text_is_compact_with_a_decimal_point_on_a_decimal_comma_machine(int money, string text)
    {
        // The culture is state outside the rig, so it is put back even when an assertion throws;
        // otherwise later code on this thread would format numbers the German way.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1,5 for 1.5, so a text formatted with the current culture would fail
            // here. It has to be set before the rig builds and steps, as that is when the text is
            // made.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var rig = WaveRig.Create(s => s.SetInt("Money", money));
            rig.Step();
            Assert.Equal(text, rig.GC.MoneyText!.Text);
            Assert.Equal(money, rig.GC.GetMoney);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_new_game_starts_with_100_and_stores_money_only_when_it_changes()
    {
        var rig = WaveRig.Create();
        rig.Step();
        Assert.Equal("100", rig.GC.MoneyText!.Text);
        // The starting 100 is shown but not saved: merely opening the game leaves no Money key
        // behind.
        Assert.False(rig.Services.Settings.HasKey("Money"));

        // The amount runs 105, 102, 112, 100. It ends where it began, so the stored 100 proves
        // that a write took place, and only the last call can have logged a new value of 100.
        rig.GC.MoneyPlus(5);
        rig.GC.MoneyMinis(3);
        rig.GC.AddMoney(10);
        rig.GC.RemoveMoney(12);
        Assert.Equal(100, rig.GC.GetMoney);
        Assert.Equal(100, rig.Services.Settings.GetInt("Money"));
        Assert.Contains(rig.Services.Log.Lines, l => l.Text == "Remove money. New value money 100");
    }

    [Fact]
    public void The_space_key_adds_100()
    {
        var rig = WaveRig.Create(s => s.SetInt("Money", 0));
        rig.Step();
        // The key is down for one step, and EndFrame then closes that press. The extra step shows
        // that a single press pays once, from 0 to 100 and not to 200.
        rig.Services.Keyboard.Press(Key.Space);
        rig.Step();
        rig.Services.Keyboard.EndFrame();
        rig.Step();
        Assert.Equal(100, rig.GC.GetMoney);
        Assert.Equal("100", rig.GC.MoneyText!.Text);
    }

    /// <summary>
    /// Spawn points may be listed in either of two arrays. The second case moves them to the other
    /// one and leaves the first empty, and the stop must still reach them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_release_that_reaches_the_count_stops_every_listed_spawn_point(bool tutorialArray)
    {
        var rig = WaveRig.Create(configure: ctx => { });
        if (tutorialArray)
        {
            rig.GC.EnemySpawner_Box_Obuch = rig.GC.EnemySpawner_Box;
            rig.GC.EnemySpawner_Box = [];
        }
        rig.Step();
        var spawners = rig.Ctx.Spawners;
        foreach (var s in spawners) s.StartVoid(rig.Ctx.EnemyTemplates[0], 50, 50, 1, 3);
        // The counters are set after the spawn points start, so the count begins at 0. Calls 1 to
        // 14 change nothing; call 15 makes Mob_Spawn equal Max_Mobs and stops the releases.
        rig.GC.Max_Mobs = 15;
        rig.GC.Mob_Count = 0;
        rig.GC.Mob_Spawn = 0;
        for (int i = 0; i < 14; i++) rig.GC.SpawnMob();
        Assert.All(spawners, s => Assert.True(s.IsReleasing));
        Assert.DoesNotContain(rig.Services.Log.Lines, l => l.Text == "Stop");

        rig.GC.SpawnMob();
        Assert.All(spawners, s => Assert.False(s.IsReleasing));
        Assert.Contains(rig.Services.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "Stop");
        Assert.Equal(15, rig.GC.Mob_Spawn);
    }

    /// <summary>
    /// The text shows the stored index plus one. At index 0 the counters keep their 4 and the art
    /// spot stays hidden; from index 1 on the counters go to 0 and the spot appears.
    /// </summary>
    [Theory]
    [InlineData(0, "WAVE 1", 4)] // the first wave leaves the counters alone
    [InlineData(3, "WAVE 4", 0)]
    public void LevelTechnicalLoad_shows_the_wave_and_resets_the_counters_from_the_second_wave_on(int stored, string text, int countersAfter)
    {
        var art = new List<GameObject>();
        // The spot is added while the level is being configured, before the controller is wired to
        // it. The outer list keeps a reference for the check below.
        var rig = WaveRig.Create(s => s.SetInt("GameWaveLevel_", stored), ctx =>
        {
            var a = ctx.Scene.CreateObject("ArtSpot");
            a.SetActive(false);
            ctx.ArtBox.Add(a);
            art.Add(a);
        });
        rig.GC.Mob_Spawn = 4;
        rig.GC.Mob_Count = 4;
        rig.GC.WaveSlider_Object!.SetActive(true);

        rig.GC.LevelTechnicalLoad();

        Assert.Equal(text, rig.GC.WaveText!.Text);
        Assert.Equal(countersAfter, rig.GC.Mob_Spawn);
        Assert.Equal(countersAfter, rig.GC.Mob_Count);
        Assert.Equal(stored >= 1, art[0].ActiveSelf);
        Assert.False(rig.GC.WaveSlider_Object.ActiveSelf);
    }

    [Fact]
    public void A_restart_removes_the_enemies_without_paying_and_keeps_the_slider()
    {
        var rig = WaveRig.Create(configure: WaveRig.Waves((5, 0.5f, 0.5f)));
        rig.RunUntil(() => rig.LivingEnemies().Count >= 3, 30);
        int money = rig.GC.GetMoney;
        float slider = rig.GC.WaveSlider!.Value;
        // Collected before the restart, because afterwards a search by tag finds none of them.
        var enemies = rig.LivingEnemies();
        rig.GC.LoseMenu!.SetActive(true);
        rig.Ctx.UiPanels[0].SetActive(true);

        rig.GC.RestartVoid();
        // a bullet that lands in the same frame must not count a death against the fresh counters
        enemies[0].ShotVoid(100);
        rig.Step();

        // out of play: put away in the scene's pool for the next releases (destroyed when no pool made it)
        Assert.All(enemies, e => Assert.False(e.GameObject.ActiveInHierarchy));
        Assert.Empty(rig.Scene.FindAllWithTag(Tags.Enemy));
        // Neither the removal nor the late bullet pays a reward, so the money is still what it was
        // before the restart.
        Assert.Equal(money, rig.GC.GetMoney);
        Assert.Equal(slider, rig.GC.WaveSlider.Value);
        Assert.Equal(0, rig.GC.Mob_Spawn);
        Assert.False(rig.GC.LoseMenu.ActiveSelf);
        Assert.False(rig.Ctx.UiPanels[0].ActiveSelf);
    }

    [Fact]
    public void The_restart_and_delete_buttons_are_bound_to_the_game_controller()
    {
        var rig = WaveRig.Create(s => s.SetInt("GameWaveLevel_", 2));
        rig.Step();
        rig.GC.LoseMenu!.SetActive(true);
        rig.Scene.Canvas.FindButton(HudLevel.RestartButtonName)!.Click();
        Assert.False(rig.GC.LoseMenu.ActiveSelf);

        rig.Scene.Canvas.FindButton(HudLevel.SettingsButtonName)!.Click();
        rig.Scene.Canvas.FindButton(HudLevel.DeleteSaveButtonName)!.Click();
        // the first press only asks
        Assert.True(rig.Services.Settings.HasKey("GameWaveLevel_"));
        rig.Scene.Canvas.FindButton(HudLevel.ConfirmDeleteButtonName)!.Click();
        Assert.False(rig.Services.Settings.HasKey("GameWaveLevel_"));
        // the running scene keeps its values and writes them again at their next change
        Assert.Equal(2, rig.SM.GetCurrentLevel);
        // No Money key was stored at the start, so the running amount is 100 and this change
        // writes 101. Deleting the save empties the store, not the running game.
        rig.GC.MoneyPlus(1);
        Assert.Equal(101, rig.Services.Settings.GetInt("Money"));
    }
}
