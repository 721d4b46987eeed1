/*
 * Steps a GameSession through scripted input and checks what the demo scene made of it. Demo
 * builds and starts a session with headless services and a fixed step, and the tests then call
 * Step, 60 times for a second of game time. The screen size test builds its own session, since it
 * needs the boot scene in front.
 */
using System.Numerics;
using Brickfort.Desktop;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Session;

/// <summary>The session that the window, headless runs and replays share, driven over the demo scene.</summary>
public class SessionTests
{
    static readonly Func<SceneHost, Scene>[] DemoOnly = [DemoScene.Build];

    static GameSession Demo(string script, TextWriter? warnings = null)
    {
        var services = GameServices.CreateHeadless(seed: 1);
        var s = new GameSession(services, InputScript.Parse(script), fixedStep: true, warnings, DemoOnly);
        s.Start();
        return s;
    }

    static GameObject Character(GameSession s) => s.Scene!.Find(DemoScene.CharacterName)!;

    [Fact]
    public void A_script_line_lands_before_the_first_frame_that_starts_at_its_time()
    {
        var s = Demo("1 key Space\n1 key Space\n2 click AddBrickButton");
        var wall = s.Scene!.FindComponent<DemoScene.DemoWall>()!;
        var laidAt = new List<long>();
        // No baseline yet: the first step just records the count, so bricks already in the wall
        // are not taken for newly laid ones.
        int before = -1;
        for (int i = 0; i < 180; i++)
        {
            s.Step();
            if (before >= 0 && wall.Laid != before) laidAt.Add(s.Frames);
            before = wall.Laid;
        }
        // frame 61 starts at 60/60 s; the two taps in one frame are one key-down
        Assert.Equal([61, 121], laidAt);
        Assert.Equal(14, s.Services.Settings.GetInt(DemoScene.BricksKey));
    }

    [Fact]
    public void The_stick_walks_the_demo_character_through_the_joystick_area()
    {
        // One second along +Z, one along +X, then let go; the three loops of 60 steps line up with
        // these times.
        var s = Demo("0 stick 0 1\n1 stick 1 0\n2 release");
        var start = Character(s).Transform.Position;
        for (int i = 0; i < 60; i++) s.Step();
        var afterNorth = Character(s).Transform.Position;
        for (int i = 0; i < 60; i++) s.Step();
        var afterEast = Character(s).Transform.Position;
        for (int i = 0; i < 60; i++) s.Step();
        var end = Character(s).Transform.Position;

        Assert.InRange(afterNorth.Z - start.Z, 6.5f, 7.5f);
        Assert.InRange(MathF.Abs(afterNorth.X - start.X), 0f, 0.01f);
        Assert.InRange(afterEast.X - afterNorth.X, 6.5f, 7.5f);
        Assert.Equal(afterEast, end); // released: standing still
        Assert.False(s.Scene!.Canvas.IsPressed);
    }

    [Fact]
    public void A_click_on_a_button_that_is_not_there_is_a_warning_naming_the_line()
    {
        var warnings = new StringWriter();
        var s = Demo("# nothing\n0.5 click Nowhere", warnings);
        for (int i = 0; i < 40; i++) s.Step();
        Assert.Contains("line 2", warnings.ToString());
        Assert.Contains("Nowhere", warnings.ToString());
    }

    [Fact]
    public void Game_time_counts_whole_frames_without_drift()
    {
        var s = Demo("");
        // 36,000 frames at 60 a second are 600 s. The session's time is held to nine decimals, the
        // scene clock to three.
        for (int i = 0; i < 36_000; i++) s.Step();
        Assert.Equal(600.0, s.GameTime, 9);
        Assert.Equal(600.0, s.Scene!.Clock.Time, 3);
    }

    [Fact]
    public void The_canvas_is_laid_out_for_the_session_screen_size_even_after_a_scene_load()
    {
        var services = GameServices.CreateHeadless(seed: 1);
        // The size is set once, before Start, so the session itself must pass it on to the canvas
        // of the scene that replaces the boot scene.
        var s = new GameSession(services, sceneList: [BootScene.Build, DemoScene.Build, DemoScene.Build]) { ScreenSize = new Vector2(640, 360) };
        s.Start();
        s.Step(); // the boot scene asks for the game scene at the end of its first frame
        Assert.Equal("Demo", s.Scene!.Name);
        Assert.Equal(new Vector2(640, 360), s.Scene.Canvas.ScreenSize);
        Assert.Equal(0.5f, s.Scene.Canvas.ScaleFactor, 3);
    }
}
