using System.Numerics;
using Brickfort.Desktop.Window;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Input;

/// <summary>
/// Keys and the gamepad in the game scene's windows and menus, on the fixed clock: the focus moves
/// among what a finger could press and presses it through the button's own click.
/// </summary>
public class FocusNavigationTests
{
    static GameSession Game(int money = 5000, params (string key, int value)[] stored)
    {
        var services = GameServices.CreateHeadless(seed: 1);
        services.Settings.SetInt(SaveKeys.Money, money);
        foreach (var (key, value) in stored) services.Settings.SetInt(key, value);
        var s = new GameSession(services, fixedStep: true);
        s.Start();
        Run(s, 0.5);
        return s;
    }

    static void Run(GameSession s, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) s.Step();
    }

    /// <summary>Opens what the row names the way the game does, and lets its opening finish.</summary>
    static void Open(GameSession s, string what)
    {
        switch (what)
        {
            case "Settings":
                Assert.True(s.Input.Click(HudLevel.SettingsButtonName));
                break;
            case "Confirm":
                Assert.True(s.Input.Click(HudLevel.SettingsButtonName));
                Assert.True(s.Input.Click(HudLevel.DeleteSaveButtonName));
                break;
            case "Lose":
                s.Scene!.Find("LoseMenu")!.SetActive(true);
                break;
            default:
                var ui = UIController.Instance!;
                ui.Show(Enum.Parse<UIController.UIWindow.Type>(what));
                var root = ui.GetCurrentWindow()!;
                root.GetComponent<UIUpgradeTurret>()?.SetID(2);
                root.GetComponent<UIUpgradeArt>()?.SetID(1);
                break;
        }
        Run(s, 0.5);
    }

    /// <summary>Window keys go down and up between two frames, as a quick tap does.</summary>
    static void Keys(GameSession s, string keys)
    {
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var key = Enum.Parse<Key>(name);
            s.Input.KeyDown(key);
            s.Input.KeyUp(key);
            s.Step();
        }
    }

    /// <summary>What a press can change: the stored progress, the sound settings and which buttons the screen shows.</summary>
    static string State(GameSession s)
    {
        var settings = s.Services.Settings;
        var audio = s.Services.Audio;
        var keys = settings.Keys().OrderBy(k => k, StringComparer.Ordinal).Select(k => $"{k}={settings.GetInt(k)}");
        var shown = s.Scene!.Canvas.Elements
            .Where(r => r.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true } && !r.GetScreenRect().IsEmpty)
            .Select(r => r.GameObject.Name);
        return string.Join(" ", keys) + $" | music {audio.MusicVolume} effects {audio.EffectsVolume} muted {audio.Muted} | " + string.Join(" ", shown);
    }

    static string? Focused(GameSession s) => s.Scene!.Canvas.Focus.Current?.GameObject.Name;

    // the first key shows the focus where it stands (a window opens on its first button), then each key moves it
    [Theory]
    [InlineData("Turret", "Tab Down Enter", "TurretDamageButton")]
    [InlineData("Turret", "Tab Down Down Enter", "TurretSpeedButton")]
    [InlineData("Art", "Tab Tab Tab Enter", "ArtSpeedButton")]
    [InlineData("Factory", "Tab Down Enter", "FactoryProductionButton")]
    [InlineData("Factory", "Down Down Down Down Up Enter", "FactoryProductionButton")]
    [InlineData("Units", "Tab Down Down Enter", "PlayerDamageButton")]
    [InlineData("Units", "Tab Right Enter", "ShowWorkersButton")]
    [InlineData("Settings", "Tab Down Down Enter", HudLevel.MuteButtonName)]
    [InlineData("Settings", "Tab Down Down Down Enter", HudLevel.DeleteSaveButtonName)]
    [InlineData("Settings", "Tab Down Down Down Down Enter", HudLevel.CloseSettingsButtonName)]
    [InlineData("Confirm", "Tab Enter", HudLevel.ConfirmDeleteButtonName)]
    [InlineData("Confirm", "Tab Right Enter", HudLevel.CancelDeleteButtonName)]
    [InlineData("Lose", "Tab Enter", HudLevel.RestartButtonName)]
    public void Keys_press_the_focused_button_as_its_own_click_does(string window, string keys, string button)
    {
        var byClick = Game();
        Open(byClick, window);
        string before = State(byClick);
        Assert.True(byClick.Input.Click(button));
        Run(byClick, 0.5);

        var byKeys = Game();
        Open(byKeys, window);
        Keys(byKeys, keys[..keys.LastIndexOf(' ')]);
        Assert.Equal(button, Focused(byKeys));
        Keys(byKeys, "Enter");
        Run(byKeys, 0.5);

        Assert.NotEqual(before, State(byClick));
        Assert.Equal(State(byClick), State(byKeys));
    }

    [Fact]
    public void The_gamepad_moves_and_presses_as_the_keys_do()
    {
        var byKeys = Game();
        Open(byKeys, "Factory");
        Keys(byKeys, "Tab Down Down Enter");

        var byPad = Game();
        Open(byPad, "Factory");
        // the stick's fresh push moves the focus once; it moves again only after coming back to rest
        byPad.Input.PadStickMoved(new Vector2(0, -0.9f));
        byPad.Input.PadStickMoved(new Vector2(0.1f, -1f));
        byPad.Input.PadStickMoved(Vector2.Zero);
        byPad.Input.PadDown(PadButton.Down);
        Assert.Equal("FactoryCapacityButton", Focused(byPad));
        byPad.Input.PadDown(PadButton.A);
        byPad.Step();

        Assert.Equal(Vector2.Zero, byPad.Input.PadStick);
        Assert.Equal(State(byKeys), State(byPad));
        Assert.Equal(1, byPad.Services.Settings.GetInt(SaveKeys.FactoryOutputCapacityLvl));
    }

    [Fact]
    public void A_greyed_button_takes_the_focus_and_its_press_buys_nothing()
    {
        // production past its last level: the row is locked and its button greyed
        var s = Game(money: 5000, (SaveKeys.FactoryProductionSpeedLvl, 99));
        Open(s, "Factory");
        Keys(s, "Tab Down");
        var focused = s.Scene!.Canvas.Focus.Current!.GameObject.GetComponent<Button>()!;
        Assert.Equal("FactoryProductionButton", focused.GameObject.Name);
        Assert.False(focused.Interactable);

        string before = State(s);
        var heard = new HeardSounds();
        s.Services.Audio.Sink = heard;
        Keys(s, "Enter");
        Run(s, 0.2);
        Assert.Equal(before, State(s));
        Assert.Equal(5000, s.Services.Settings.GetInt(SaveKeys.Money));
        // it answers as its click does: with the greyed button's buzz
        Assert.Equal([(int)SoundId.ButtonDenied], heard.Voices);
    }

    sealed class HeardSounds : IAudioSink
    {
        public readonly List<int> Voices = new();
        public void PlayVoice(int sound, float gain, float pitch, float pan) => Voices.Add(sound);
        public void SetMusic(float calmGain, float waveGain) { }
    }

    [Fact]
    public void B_closes_a_station_window_and_leaves_the_player_standing_in_the_zone()
    {
        var s = Game();
        var player = PlayerController.Instance!.Player!;
        var station = s.Scene!.Find(UpgradesLevel.FactoryStationName)!.Transform.Position;
        player.Position = new Vector3(station.X, player.Position.Y, station.Z);
        Run(s, 2.2);
        var ui = UIController.Instance!;
        var window = ui.GetCurrentWindow();
        Assert.Equal(WindowsLevel.FactoryWindowName, window?.Name);
        var standing = player.Position;

        s.Input.PadDown(PadButton.B);
        Assert.Null(ui.GetCurrentWindow());
        Assert.False(s.Scene.Canvas.Focus.InMenu);
        Run(s, 1.5);

        Assert.False(window!.ActiveSelf);
        Assert.Equal(standing, player.Position);
        // nothing reopens it while the player stays
        Assert.Null(ui.GetCurrentWindow());
    }

    [Theory]
    [InlineData("Settings", false)]
    [InlineData("Confirm", true)]   // back in the settings menu
    [InlineData("Units", false)]
    [InlineData("Lose", true)]
    public void B_backs_out_of_a_menu_that_has_a_way_out(string what, bool staysOpen)
    {
        var s = Game();
        Open(s, what);
        Assert.True(s.Scene!.Canvas.Focus.InMenu);
        s.Input.PadDown(PadButton.B);
        Run(s, 0.5);
        Assert.Equal(staysOpen, s.Scene.Canvas.Focus.InMenu);
    }

    [Fact]
    public void Tab_reaches_the_settings_button_with_no_window_open_and_the_focus_comes_back_to_it()
    {
        var s = Game();
        Assert.Null(s.Scene!.Canvas.Focus.Highlighted);
        Keys(s, "Tab");
        Assert.Equal(HudLevel.SettingsButtonName, s.Scene.Canvas.Focus.Highlighted?.GameObject.Name);
        Keys(s, "Enter");
        Assert.Equal(HudLevel.MusicSliderName, Focused(s));
        // Shift+Tab steps back, round the end to the close button
        s.Input.ShiftHeld = true;
        Keys(s, "Tab");
        s.Input.ShiftHeld = false;
        Assert.Equal(HudLevel.CloseSettingsButtonName, Focused(s));
        Keys(s, "Enter");
        Assert.False(s.Scene.Find(HudLevel.SettingsMenuName)!.ActiveSelf);
        Assert.Equal(HudLevel.SettingsButtonName, Focused(s));

        // a mouse press hides the frame until a key shows it again
        s.Input.MouseDown(new Vector2(640, 200));
        s.Input.MouseUp(new Vector2(640, 200));
        Assert.Null(s.Scene.Canvas.Focus.Highlighted);
    }

    [Fact]
    public void The_settings_menus_sliders_and_second_question_take_the_focus_as_its_buttons_do()
    {
        var s = Game();
        var audio = s.Services.Audio;
        float music = audio.MusicVolume, effects = audio.EffectsVolume;
        Open(s, "Settings");
        // left and right move a focused slider's value; up and down move on
        Keys(s, "Tab Right Right");
        Assert.Equal(HudLevel.MusicSliderName, Focused(s));
        Assert.Equal(music + 2 * UIFocus.SliderStep, audio.MusicVolume, 3);
        Keys(s, "Down Left");
        Assert.Equal(HudLevel.EffectsSliderName, Focused(s));
        Assert.Equal(effects - UIFocus.SliderStep, audio.EffectsVolume, 3);

        Keys(s, "Down Down Enter");
        Assert.Equal(HudLevel.ConfirmDeleteButtonName, Focused(s));
        // B is a press on the shade around the question: it keeps the progress
        s.Input.PadDown(PadButton.B);
        s.Step();
        Assert.Equal(HudLevel.DeleteSaveButtonName, Focused(s));
        Assert.Equal(5000, s.Services.Settings.GetInt(SaveKeys.Money));
        Assert.True(s.Scene!.Find(HudLevel.SettingsMenuName)!.ActiveSelf);
    }

    [Fact]
    public void Arrows_walk_with_no_menu_open_and_move_the_focus_in_one_but_a_walk_already_going_goes_on()
    {
        var s = Game();
        var input = s.Input;
        input.KeyDown(Key.Up);
        Assert.True(input.WalksWith(Key.Up));

        Open(s, "Factory");
        // still held from before the window: walks on
        Assert.True(input.WalksWith(Key.Up));
        Keys(s, "Tab");
        input.KeyDown(Key.Down);
        Assert.False(input.WalksWith(Key.Down));
        Assert.Equal("FactoryProductionButton", Focused(s));
        input.KeyUp(Key.Up);
        input.KeyDown(Key.Up);
        Assert.False(input.WalksWith(Key.Up));
        Assert.Equal("FactoryStationBuyButton", Focused(s));

        // a paused game takes no presses
        s.Pause();
        input.KeyUp(Key.Down);
        input.KeyDown(Key.Down);
        Assert.Equal("FactoryStationBuyButton", Focused(s));
    }
}
