/*
 * Checks the player's health from hit to reset in a PlayerRig scene. MinusHp takes ten points and
 * updates the bar, StartHeal runs a timed routine that gives them back one by one, and the tenth
 * hit loses the game: input is blocked, the collider and trigger go off and one failure is
 * recorded. ResetVoid undoes all that. Healing is timed by the scene clock, so the tests step it
 * to moments between the expected changes.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class PlayerHealthTests
{
    static string HpText(PlayerRig r) => r.PC.HP_Count_Text!.Text;
    /// <summary>
    /// The bar is filled by its x scale, health over 100, so 90 points give 0.9.
    /// </summary>
    static float Fill(PlayerRig r) => r.PC.Fill_Moover!.LocalScale.X;

    [Fact]
    public void A_hit_costs_ten_shows_the_bar_and_refreshes_number_and_fill()
    {
        var r = new PlayerRig();
        Assert.False(r.PC.Slider_HP_Object!.ActiveSelf); // hidden from the first frame
        r.PC.MinusHp();
        Assert.Equal(90f, r.PC.Hp);
        Assert.True(r.PC.Slider_HP_Object.ActiveSelf);
        Assert.Equal("90", HpText(r));
        Assert.Equal(0.9f, Fill(r), 5);
        Assert.True(r.PC.PC_Hit!.IsPlaying);
    }

    [Fact]
    public void Regeneration_from_90_adds_one_every_quarter_second_then_stops_the_effect_and_hides_the_bar()
    {
        var r = new PlayerRig();
        r.PC.MinusHp();
        r.Step();
        double t0 = r.Scene.Clock.Time;
        r.PC.StartHeal();
        Assert.True(r.PC.Healing);
        Assert.Equal(91f, r.PC.Hp); // the first increment comes at once
        Assert.True(r.PC.PS_Health!.IsPlaying);

        // increments at 0, 0.25 ... 2.25 s: sample between them
        for (int k = 1; k <= 9; k++)
        {
            // Each sample falls 0.1 s after an increment: k = 1 reads 92 at 0.35 s and k = 9 reads
            // 100 at 2.35 s. Waits are measured from t0 so that frame overshoot does not add up.
            r.Seconds(t0 + 0.25 * k + 0.1 - r.Scene.Clock.Time);
            Assert.Equal(91f + k, r.PC.Hp);
        }
        Assert.Equal("100", HpText(r));
        // Health is full at 2.25 s, but the routine sleeps another quarter second before it checks
        // again, so the effect still plays here.
        r.Seconds(t0 + 2.45 - r.Scene.Clock.Time);
        Assert.True(r.PC.PS_Health.IsPlaying);
        r.Seconds(t0 + 2.55 - r.Scene.Clock.Time);
        Assert.False(r.PC.PS_Health.IsPlaying); // 2.5 s: the loop has seen 100
        r.Seconds(t0 + 2.95 - r.Scene.Clock.Time);
        Assert.True(r.PC.Healing);
        Assert.True(r.PC.Slider_HP_Object!.ActiveSelf);
        r.Seconds(t0 + 3.05 - r.Scene.Clock.Time);
        Assert.False(r.PC.Healing); // 3.0 s: the bar's hide starts
        Assert.Equal(100f, r.PC.Hp);
        // The hide may still be animating or already be over, and either state passes.
        Assert.True(r.PC.HP_Animator!.GetBool("Disable") || !r.PC.Slider_HP_Object.ActiveSelf);
    }

    [Fact]
    public void StartHeal_at_full_health_or_while_healing_does_nothing()
    {
        var r = new PlayerRig();
        r.PC.StartHeal();
        Assert.False(r.PC.Healing);
        // No routine may even be started at full health, which also relies on nothing else in this
        // scene running one.
        Assert.Equal(0, r.Scene.Routines.Count);

        r.PC.MinusHp();
        r.PC.MinusHp();
        r.PC.StartHeal();
        Assert.Equal(81f, r.PC.Hp);
        r.Seconds(0.1);
        r.PC.StartHeal(); // no second routine, no extra point
        Assert.Equal(81f, r.PC.Hp);
        // This makes 0.3 s since healing began, past the increment due at 0.25. Had the second
        // call restarted the wait, 82 would not come before 0.35.
        r.Seconds(0.2);
        Assert.Equal(82f, r.PC.Hp);
    }

    [Fact]
    public void A_hit_during_regeneration_stops_it_at_the_current_value_and_keeps_the_bar()
    {
        var r = new PlayerRig();
        r.PC.MinusHp();
        r.PC.MinusHp(); // 80
        r.PC.StartHeal();
        r.Seconds(0.6); // 81, 82, 83
        Assert.Equal(83f, r.PC.Hp);
        r.PC.MinusHp();
        Assert.Equal(73f, r.PC.Hp);
        Assert.False(r.PC.Healing);
        // Four seconds would fit sixteen more increments and the hiding of the bar, so a routine
        // that survived the hit would show.
        r.Seconds(4);
        Assert.Equal(73f, r.PC.Hp);
        Assert.True(r.PC.Slider_HP_Object!.ActiveSelf);
    }

    [Fact]
    public void Ten_hits_lose_once_and_later_blows_change_nothing()
    {
        var r = new PlayerRig();
        // Nine hits leave 10 points, the last value at which the character is still in play.
        for (int i = 0; i < 9; i++) r.PC.MinusHp();
        Assert.False(r.PC.UIBlock);
        Assert.Equal(0, r.Failed);

        r.PC.MinusHp(); // the tenth
        Assert.Equal(0f, r.PC.Hp);
        Assert.True(r.PC.UIBlock);
        Assert.False(r.PC.Slider_HP_Object!.ActiveSelf);
        Assert.True(r.PC.PlayerAnimator!.GetBool("Death"));
        Assert.False(r.PC.PlayerTrigger!.ActiveSelf);
        Assert.False(r.Player.GameObject.GetComponent<CharacterController>()!.Enabled);
        Assert.Equal(1, r.Failed);

        // attack clips that were already running still land their blows
        for (int i = 0; i < 5; i++) r.PC.MinusHp();
        // A few frames let any delayed effect of the late blows appear. Health must not fall below
        // 0, nor a second failure be recorded.
        r.Step(3);
        Assert.Equal(0f, r.PC.Hp);
        Assert.Equal(1, r.Failed);
        Assert.False(r.PC.Slider_HP_Object.ActiveSelf);
    }

    [Fact]
    public void Losing_blocks_drags_but_a_press_still_brings_the_joystick()
    {
        var r = new PlayerRig();
        var press = new Vector2(640, 200);
        r.Drag(press, new Vector2(0, 60));
        Assert.True(r.PC.Moving);
        for (int i = 0; i < 10; i++) r.PC.MinusHp();
        Assert.False(r.PC.Moving); // the joystick is put to rest
        Assert.Equal(Vector2.Zero, r.PC.Input);
        // The first press has to end before another can begin, since the loss rests the joystick
        // without lifting the pointer.
        r.Release(press);

        var other = new Vector2(300, 150);
        r.Drag(other, new Vector2(50, 0));
        Assert.Equal(other, r.JoystickBG.Position);
        Assert.False(r.PC.Moving);
        Assert.Equal(Vector2.Zero, r.PC.Input);
        Assert.Equal(Vector2.Zero, r.Knob.AnchoredPosition);
        var before = r.Player.Position;
        r.Step(5);
        Assert.Equal(before, r.Player.Position);
    }

    [Fact]
    public void The_death_clip_shows_the_lose_menu_not_the_losing_itself()
    {
        var r = new PlayerRig();
        for (int i = 0; i < 10; i++) r.PC.MinusHp();
        Assert.False(r.LoseMenu.ActiveSelf);
        r.Seconds(0.5);
        Assert.False(r.LoseMenu.ActiveSelf);
        // The menu comes some time after the loss: not within the first half second, but at most
        // 120 frames, or 2 s, later.
        Assert.True(r.StepUntil(() => r.LoseMenu.ActiveSelf, 120));
    }

    [Fact]
    public void A_lost_character_does_not_heal()
    {
        var r = new PlayerRig();
        for (int i = 0; i < 10; i++) r.PC.MinusHp();
        // With health at 0 the full-health check cannot be what refuses this call, so the lost
        // state has to.
        r.PC.StartHeal(); // a wave cleared while the player lies dead
        r.Seconds(1);
        Assert.Equal(0f, r.PC.Hp);
        Assert.False(r.PC.Healing);
    }

    [Fact]
    public void Reset_puts_the_character_back_alive_at_its_first_frame_placement()
    {
        var r = new PlayerRig();
        var start = r.Player.Position;
        var startRot = r.Player.Rotation;
        r.Drag(new Vector2(640, 200), new Vector2(60, 0));
        r.Seconds(1);
        // Makes sure the character really left its start; otherwise the position check after the
        // reset would prove nothing.
        Assert.NotEqual(start, r.Player.Position);
        for (int i = 0; i < 10; i++) r.PC.MinusHp();
        r.Seconds(2);

        r.PC.ResetVoid();
        Assert.Equal(start, r.Player.Position);
        // A dot product near 1 means the same rotation, with room for rounding.
        Assert.True(Quaternion.Dot(startRot, r.Player.Rotation) > 0.9999f);
        Assert.Equal(100f, r.PC.Hp);
        Assert.False(r.PC.UIBlock);
        Assert.False(r.PC.PlayerAnimator!.GetBool("Death"));
        Assert.True(r.PC.PlayerTrigger!.ActiveSelf);
        Assert.True(r.Player.GameObject.GetComponent<CharacterController>()!.Enabled);

        // playing again: the next hit shows 90
        r.PC.MinusHp();
        Assert.Equal("90", r.PC.HP_Count_Text!.Text);
        Assert.True(r.PC.Slider_HP_Object!.ActiveSelf);
        // The drag from before the loss is still held, so it is released before a new one shows
        // that movement works again.
        r.Release(new Vector2(640, 200));
        r.Drag(new Vector2(640, 200), new Vector2(0, 60));
        Assert.True(r.PC.Moving);
    }

    [Fact]
    public void The_health_bar_and_the_healing_effect_stay_with_the_character()
    {
        var r = new PlayerRig();
        r.Player.Position = new Vector3(5, 1.5f, 3);
        r.Step();
        var bar = r.PC.Slider_HP_Transform!;
        Assert.Equal(5f, bar.Position.X, 4);
        // The bar keeps a fixed offset of 7.63 towards negative z, here 3 - 7.63 = -4.63, while
        // its height comes from the level data and its tilt stays at 45 degrees.
        Assert.Equal(3f - 7.63f, bar.Position.Z, 4);
        Assert.Equal(LevelData.Load(new DataAssets()).Player.HealthBar.Height, bar.Position.Y, 4);
        Assert.True(MathX.Angle(bar.Rotation, MathX.Euler(45, 0, 0)) < 0.01f);
        Assert.Equal(r.Player.Position, r.PC.HP_PS_Transform!.Position);
    }
}
