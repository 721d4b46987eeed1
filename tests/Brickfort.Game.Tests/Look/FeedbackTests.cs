/*
 * Drives the whole game scene through GameRig and checks what the player is shown: the tip, the
 * bag counter, the wall alarm, the coin flight, the hit effects and the price rings. A scene test
 * takes two frames, then moves the player or calls a game operation, runs the clock and reads the
 * display. A display can trail the state behind it by a frame, so several tests step once more
 * before reading. TextFor and LitFor are plain functions, checked by tables without a scene.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Look;

/// <summary>The tip, the counters and the signals a player reads, in the whole game scene.</summary>
public class FeedbackTests
{
    static TutorialTip Tip(GameRig rig) => rig.Scene.FindComponent<TutorialTip>(includeInactive: true)!;
    static GameObject TipPanel(GameRig rig) => rig.Scene.Find("TutorialTip")!;

    /// <summary>
    /// Sets the position outright, so nothing along the way is touched, then gives whatever lies at
    /// the new spot time to react.
    /// </summary>
    static void Teleport(GameRig rig, Vector3 to, double seconds)
    {
        rig.PC.Player!.Position = to;
        rig.Run(seconds);
    }

    [Fact]
    public void A_fresh_game_tips_each_first_step_until_it_is_done_then_never_again()
    {
        var rig = new GameRig();
        rig.Step(2);
        var tip = Tip(rig);
        var text = TipPanel(rig).GetComponent<TextLabel>()!;
        Assert.True(TipPanel(rig).ActiveInHierarchy);
        Assert.Equal(TutorialTip.WalkText, text.Text);

        Teleport(rig, new Vector3(-4, 1.5f, -12), 0.2);
        Assert.Equal(TutorialTip.CollectText, text.Text);
        // the factory's zone fills the bag
        Teleport(rig, new Vector3(-11.5f, 1.5f, -15.6f), 1.5);
        Assert.True(rig.Scene.FindComponent<PlayerBagController>()!.Count > 0);
        Assert.Equal(TutorialTip.BuildText, text.Text);
        // W1 takes bricks from the bag
        Teleport(rig, new Vector3(-6.5f, 1.5f, -2.1f), 0.5);
        Assert.Equal(TutorialTip.PayText, text.Text);
        // P0's spot takes coins
        Teleport(rig, new Vector3(-20f, 1.5f, -2.2f), 0.5);
        Assert.Equal(TutorialTip.Step.Fight, tip.Current);
        // the fighting line waits for the enemies, then stays a while
        Assert.False(TipPanel(rig).ActiveSelf);
        rig.RunUntil(() => rig.GC.Mob_Count > 0, 20);
        // The enemy count can rise after the tip has had its turn in that frame, so one more frame
        // passes before the panel is read.
        rig.Step();
        Assert.True(TipPanel(rig).ActiveSelf);
        Assert.Equal(TutorialTip.FightText, text.Text);
        rig.Run(tip.FightSeconds + 0.1);
        Assert.Equal(TutorialTip.Step.Done, tip.Current);
        Assert.False(TipPanel(rig).ActiveSelf);
        Assert.Equal(1, rig.Services.Settings.GetInt(SaveKeys.TutorialTipDone));
    }

    [Fact]
    public void The_tip_ends_with_the_first_wave_even_if_steps_are_left()
    {
        var rig = new GameRig(beforeBegin: GameRig.Waves((1, 0.1f, 0.2f)));
        rig.Step(2);
        Assert.True(TipPanel(rig).ActiveSelf);
        rig.RunUntil(() => rig.GC.Mob_Count > 0, 20);
        // A blow of 1000 is meant to finish each enemy at once, so the level rises to 1 while the
        // player has not collected, built or paid.
        foreach (var e in rig.Scene.FindComponents<EnemyController>()) e.ShotVoid(1000);
        rig.RunUntil(() => rig.SM.GetCurrentLevel >= 1, 10);
        rig.Step();
        Assert.False(TipPanel(rig).ActiveSelf);
        Assert.Equal(1, rig.Services.Settings.GetInt(SaveKeys.TutorialTipDone));
    }

    [Theory]
    [InlineData("GameWaveLevel_", 1)]
    [InlineData("GameWaveLevel_", 7)]
    [InlineData("Tutorial_Tip_Done", 1)]
    public void A_game_past_the_first_wave_or_past_the_tip_never_shows_it(string key, int value)
    {
        var rig = new GameRig(store: s => s.SetInt(key, value));
        rig.Step(2);
        Assert.False(TipPanel(rig).ActiveSelf);
        Assert.Equal(TutorialTip.Step.Done, Tip(rig).Current);
        // In a fresh game this spot ends the walking step and brings up the collecting line; here
        // it must bring up nothing.
        rig.PC.Player!.Position = new Vector3(-4, 1.5f, -12);
        rig.Run(0.5);
        Assert.False(TipPanel(rig).ActiveSelf);
    }

    /// <summary>
    /// The number shows only while count is below capacity: 9 of 10 gives "9 / 10", while 10 of 10
    /// and an overfull 12 of 10 both give "MAX".
    /// </summary>
    [Theory]
    [InlineData(0, 10, "0 / 10")]
    [InlineData(3, 10, "3 / 10")]
    [InlineData(9, 10, "9 / 10")]
    [InlineData(10, 10, "MAX")]
    [InlineData(12, 10, "MAX")]
    [InlineData(29, 30, "29 / 30")]
    public void The_bag_counter_reads_n_of_capacity_or_max(int count, int capacity, string expected) =>
        Assert.Equal(expected, BagCounter.TextFor(count, capacity));

    [Fact]
    public void The_bag_counter_shows_while_the_bag_fills_and_goes_when_it_stops()
    {
        var rig = new GameRig();
        rig.Step(2);
        var counter = rig.Scene.FindComponent<BagCounter>()!;
        var label = rig.Scene.Find("BagCounter")!;
        Assert.False(label.ActiveSelf);
        Assert.Equal(10, counter.Capacity); // level 0 of the capacity table, under the 30 slots

        rig.PC.Player!.Position = new Vector3(-11.5f, 1.5f, -15.6f);
        // Equality works only if the count rests at 3 for at least a frame. The step after it lets
        // the label catch up, and "3 / 10" holds only if no fourth brick lands in that frame.
        rig.RunUntil(() => counter.Bag!.Count == 3, 5);
        rig.Step();
        Assert.True(label.ActiveSelf);
        Assert.Equal("3 / 10", label.GetComponent<WorldText>()!.Text);
        rig.RunUntil(() => counter.Bag!.Count == 10, 5);
        rig.Step();
        Assert.Equal("MAX", label.GetComponent<WorldText>()!.Text);
        // At 10 the bag is full and its count stops changing, so the label's ShowSeconds can run
        // out; 0.1 is margin.
        rig.Run(counter.ShowSeconds + 0.1);
        Assert.False(label.ActiveSelf);
    }

    [Fact]
    public void A_wall_losing_bricks_is_flagged_and_its_counter_turns_red_until_the_blows_stop()
    {
        var rig = new GameRig();
        rig.Step(2);
        var wall = rig.GC.WC_Box[1];
        // Single also proves that exactly one alarm watches this wall. The alarm of wall 2 is the
        // control that must stay quiet.
        var alarm = rig.Scene.FindComponents<WallAlarm>().Single(a => a.Wall == wall);
        var other = rig.Scene.FindComponents<WallAlarm>().Single(a => a.Wall == rig.GC.WC_Box[2]);
        var white = wall.BuildText!.Color;
        Assert.False(alarm.UnderAttack);

        wall.WallDestroyVoid();
        rig.Step();
        Assert.True(alarm.UnderAttack);
        Assert.False(other.UnderAttack);
        Assert.Equal(alarm.Alarm, wall.BuildText.Color);
        // the laid bricks blink while the blows go on
        bool blinked = false;
        // The flash is not on in every frame, so one look could miss it. Up to 30 frames are
        // sampled, ending at the first laid brick seen flashing.
        for (int f = 0; f < 30 && !blinked; f++)
        {
            rig.Step();
            for (int i = 0; i < wall.SlotCount; i++)
                if (wall.Slot(i).ActiveSelf && wall.Slot(i).GetComponent<MeshRenderer>()!.Material == alarm.Flash) blinked = true;
        }
        Assert.True(blinked, "no laid brick blinked");
        rig.Run(0.5);
        wall.WallDestroyVoid(); // a new blow holds the alarm
        // The alarm must outlast this second, so the test relies on HoldSeconds being above 1. The
        // later run brings the time since the last blow to HoldSeconds + 1, past the alarm's end.
        rig.Run(1.0);
        Assert.True(alarm.UnderAttack);
        rig.Run(alarm.HoldSeconds);
        Assert.False(alarm.UnderAttack);
        Assert.Equal(white, wall.BuildText.Color);
        // every laid brick shows its own look again
        for (int i = 0; i < wall.SlotCount; i++)
            Assert.NotEqual(alarm.Flash, wall.Slot(i).GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void A_kill_sends_its_coins_to_the_money_counter_which_pops()
    {
        var rig = new GameRig();
        rig.Step(2);
        var flight = rig.Scene.FindComponent<CoinFlight>()!;
        var panel = rig.Scene.Find("MoneyPanel")!.Transform;
        var enemy = rig.Spawn(0, new Vector3(0, 1, 6), health: 1);
        rig.Step();
        enemy.ShotVoid(5);
        rig.Step(2);
        // Read from the look data, so changing the number of coins there does not break the test.
        int perKill = LevelData.Read<LookData>(rig.Services.Data, LookData.File).Feedback.CoinsPerKill;
        Assert.Equal(perKill, flight.Flying);
        rig.RunUntil(() => flight.Landed > 0, 2);
        Assert.True(panel.LocalScale.X > 1f, "the counter pops as a coin lands");
        rig.RunUntil(() => flight.Flying == 0, 2);
        Assert.Equal(perKill, flight.Landed);
        // The scale is compared exactly, so the pop has to finish at one and not merely come close
        // to it.
        rig.Run(0.5);
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    [Fact]
    public void A_hit_on_the_character_jolts_the_camera()
    {
        var rig = new GameRig();
        rig.Step(2);
        var fb = rig.Scene.FindComponent<HitFeedback>()!;
        rig.PC.MinusHp();
        rig.Step();
        Assert.Equal(1, fb.Hits);
        Assert.True(rig.Scene.FindComponent<CameraFit>()!.Shaking);
        Assert.True(rig.Scene.Find("HitFlash")!.ActiveSelf);
        rig.Run(0.5);
        Assert.False(rig.Scene.Find("HitFlash")!.ActiveSelf);
    }

    /// <summary>
    /// The lit count is the paid share of the segments, rounded down: with 1 of 20 left, 19 / 20 *
    /// 16 = 15.2 gives 15, so the last segment waits for the full price. A remainder above the
    /// price gives 0, and so does a price of 0, which has no share to compute.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 16, 0)]
    [InlineData(20, 19, 16, 0)]
    [InlineData(20, 10, 16, 8)]
    [InlineData(20, 1, 16, 15)]
    [InlineData(20, 0, 16, 16)]
    [InlineData(20, 25, 16, 0)]
    [InlineData(0, 0, 16, 0)]
    public void A_price_ring_lights_the_share_already_paid(int price, int left, int segments, int lit) =>
        Assert.Equal(lit, PriceRing.LitFor(price, left, segments));

    [Fact]
    public void Paying_for_a_pillar_fills_its_ring()
    {
        var rig = new GameRig();
        rig.Step(2);
        var pillar = rig.GC.StolbControllers[0];
        var ring = pillar.Transform.GetChild(1).GameObject.GetComponent<PriceRing>()!;
        Assert.Equal(0, ring.LitCount);
        rig.PC.Player!.Position = new Vector3(-20f, 1.5f, -2.2f);
        // Cost is what is still owed, and it may already be below 10 when the loop stops, hence
        // the range below: with 16 segments, 10 owed of 20 lights 8 and 1 owed lights 15.
        rig.RunUntil(() => pillar.Cost <= 10, 5);
        rig.Step();
        Assert.Equal(PriceRing.LitFor(20, pillar.Cost, ring.Segments.Length), ring.LitCount);
        Assert.InRange(ring.LitCount, 8, 15);
        // Segments light from index 0 upwards, so a partly paid ring has its first one lit and its
        // last one unlit.
        Assert.Equal(ring.Lit, ring.Segments[0].Material);
        Assert.Equal(ring.Unlit, ring.Segments[^1].Material);
    }
}
