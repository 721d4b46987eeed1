using Brickfort.Desktop;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Session;

/// <summary>Script keys that used to be lost or ignored.</summary>
public class SessionFaultTests
{
    [Theory]
    [InlineData("0 key Space", 200)]
    [InlineData("0 key Space\n0 key Space", 200)]      // two taps in one frame are one key-down
    [InlineData("0.0166 key Space", 200)]              // the game scene's first frame starts at 1/60 s
    [InlineData("0 key Space\n0.5 key Space", 300)]
    public void A_key_at_time_0_reaches_the_game_scene_behind_the_boot_scene(string script, int money)
    {
        var services = GameServices.CreateHeadless(seed: 1);
        services.Settings.SetInt("Money", 100);
        var s = new GameSession(services, InputScript.Parse(script));
        s.Start();
        for (int i = 0; i < 60; i++) s.Step();
        Assert.Equal("Game", s.Scene!.Name);
        Assert.Equal(money, services.Settings.GetInt("Money"));
    }

    [Fact]
    public void The_developer_key_on_the_largest_stored_money_stops_at_the_limit()
    {
        // the drill of the report: 2147483600 plus the developer key once stored -2147483596
        var services = GameServices.CreateHeadless(seed: 1);
        services.Settings.SetInt("Money", 2147483600);
        var s = new GameSession(services, InputScript.Parse("0 key Space\n0.5 key Space"));
        s.Start();
        for (int i = 0; i < 60; i++) s.Step();
        Assert.Equal(int.MaxValue, services.Settings.GetInt("Money"));
    }

    static readonly Func<SceneHost, Scene>[] DemoOnly = [DemoScene.Build];

    [Fact]
    public void Key_Escape_in_a_script_pauses_and_resumes_as_the_Esc_key_does()
    {
        var warnings = new StringWriter();
        var services = GameServices.CreateHeadless(seed: 1);
        var s = new GameSession(services, InputScript.Parse("0 stick 0 1\n1 key Escape\n1.5 click AddBrickButton\n1.5 key Space\n2 key Escape\n3 release"),
            fixedStep: true, warnings, DemoOnly);
        s.Start();
        var character = s.Scene!.Find(DemoScene.CharacterName)!;
        var wall = s.Scene.FindComponent<DemoScene.DemoWall>()!;
        float Z() => character.Transform.Position.Z;

        for (int i = 0; i < 61; i++) s.Step();
        Assert.True(s.Paused);
        float atPause = Z();
        int laid = wall.Laid;
        double sceneTime = s.Scene.Clock.Time;
        for (int i = 0; i < 59; i++) s.Step(); // the 60th frame from here is the one at 2 s, which resumes
        // paused: nothing walks, the clock of the scene stands, presses are refused and said so
        Assert.Equal(atPause, Z());
        Assert.Equal(sceneTime, s.Scene.Clock.Time);
        Assert.Equal(laid, wall.Laid);
        Assert.Contains("line 3: 'click AddBrickButton' ignored: the game is paused", warnings.ToString());
        Assert.Contains("line 4: 'key Space' ignored", warnings.ToString());

        // resumed: the stick, still held, walks on
        for (int i = 0; i < 30; i++) s.Step();
        Assert.False(s.Paused);
        Assert.True(Z() > atPause + 2f, $"walked only {Z() - atPause}");
    }
}
