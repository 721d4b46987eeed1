/*
 * Checks the settings menu in the full game scene by clicking, dragging and pressing keys as a
 * player would. Open plays for two seconds and then opens the menu, which stops the scene clock
 * while frames go on being stepped. That is why the menu, its sliders and the mute key must work
 * without game time passing. Effects are read from the audio service, the settings store and the
 * menu's own labels.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Game;

public class SettingsMenuTests
{
    /// <summary>
    /// Stores a Money value first, so that there is a saved key whose deletion can be seen.
    /// </summary>
    static GameRig Open(out Canvas canvas)
    {
        var rig = new GameRig(s => s.SetInt("Money", 70));
        rig.Run(2);
        canvas = rig.Scene.Canvas;
        canvas.FindButton(HudLevel.SettingsButtonName)!.Click();
        return rig;
    }

    [Fact]
    public void The_open_menu_holds_the_game_still_and_closing_it_lets_it_go_on()
    {
        var rig = Open(out var canvas);
        double time = rig.Time;
        string countdown = rig.GC.Timer_Text!.Text;
        var walk = rig.PC.Player!.Position;
        // 180 frames at 60 Hz would be 3 seconds of play. With the menu open they add nothing;
        // after closing, the same number adds 3.
        rig.Step(180);
        Assert.Equal(time, rig.Time);
        Assert.Equal(countdown, rig.GC.Timer_Text.Text);
        Assert.Equal(walk, rig.PC.Player.Position);

        canvas.FindButton(HudLevel.CloseSettingsButtonName)!.Click();
        rig.Step(180);
        Assert.Equal(time + 3, rig.Time, 3);
        Assert.NotEqual(countdown, rig.GC.Timer_Text.Text);
    }

    /// <summary>
    /// The word shade names no button. It stands for a press near the screen's corner, outside the
    /// question, which must count as a no.
    /// </summary>
    [Theory]
    [InlineData(HudLevel.ConfirmDeleteButtonName, true)]
    [InlineData(HudLevel.CancelDeleteButtonName, false)]
    [InlineData("shade", false)]
    [InlineData(HudLevel.CloseSettingsButtonName, false)]
    public void Delete_progress_asks_once_more_and_only_the_confirm_button_deletes(string press, bool deleted)
    {
        var rig = Open(out var canvas);
        canvas.FindButton(HudLevel.DeleteSaveButtonName)!.Click();
        Assert.True(rig.Services.Settings.HasKey("Money"));
        if (press == "shade")
        {
            // a press anywhere off the question's box
            canvas.PointerDown(new Vector2(5, 5));
            canvas.PointerUp(new Vector2(5, 5));
        }
        else canvas.FindButton(press)!.Click();
        Assert.Equal(deleted, !rig.Services.Settings.HasKey("Money"));
        // Whatever the answer was, the question itself is gone afterwards.
        Assert.Null(canvas.FindButton(HudLevel.ConfirmDeleteButtonName));
        // asked again, it asks again
        if (canvas.FindButton(HudLevel.DeleteSaveButtonName) is { } again)
        {
            again.Click();
            Assert.NotNull(canvas.FindButton(HudLevel.ConfirmDeleteButtonName));
        }
    }

    [Fact]
    public void Dragging_a_slider_sets_its_volume_and_the_menu_shows_the_volumes_it_opens_with()
    {
        var rig = new GameRig();
        // Changed before the menu opens, so the slider must take its value from the audio service
        // and not from a default.
        rig.Services.Audio.MusicVolume = 0.3f;
        rig.Step();
        var canvas = rig.Scene.Canvas;
        canvas.FindButton(HudLevel.SettingsButtonName)!.Click();
        var music = rig.Scene.Find(HudLevel.MusicSliderName)!.GetComponent<Slider>()!;
        Assert.Equal(0.3f, music.Value);

        var r = music.Rect.GetScreenRect();
        var y = r.Y + r.Height / 2;
        canvas.PointerDown(new Vector2(r.X + r.Width * 0.25f, y));
        Assert.Equal(0.25f, rig.Services.Audio.MusicVolume, 3);
        // Twice the slider's width lies far past its right end, and the volume must stop at 1.
        canvas.PointerDrag(new Vector2(r.X + r.Width * 2, y));
        canvas.PointerUp(new Vector2(r.X + r.Width * 2, y));
        Assert.Equal(1f, rig.Services.Audio.MusicVolume);
        Assert.Equal(rig.Services.Audio.EffectsVolume, rig.Scene.Find(HudLevel.EffectsSliderName)!.GetComponent<Slider>()!.Value);
    }

    [Fact]
    public void The_mute_button_and_the_M_key_mute_and_unmute_and_the_button_says_which()
    {
        var rig = Open(out var canvas);
        var label = rig.Scene.Find(HudLevel.MuteButtonName)!.GetComponentInChildren<TextLabel>()!;
        Assert.Equal(SettingsMenu.SoundOnText, label.Text);
        canvas.FindButton(HudLevel.MuteButtonName)!.Click();
        rig.Step();
        Assert.True(rig.Services.Audio.Muted);
        Assert.Equal(SettingsMenu.SoundOffText, label.Text);

        rig.Services.Keyboard.Press(Key.M);
        rig.Step();
        // Ends the key press, so the next step does not toggle the sound back. That step is there
        // to bring the label up to date.
        rig.Services.Keyboard.EndFrame();
        Assert.False(rig.Services.Audio.Muted);
        rig.Step();
        Assert.Equal(SettingsMenu.SoundOnText, label.Text);
    }
}
