using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.EndToEnd;

/// <summary>The whole game from the boot scene, left alone: the character shoots what comes for it.</summary>
public class FirstWaveTests() : DataFolderRun("e2e", seed: 7)
{
    const float Frame = SceneDriver.Frame;
    [Fact]
    public void A_fresh_game_left_alone_clears_the_first_wave_and_the_next_start_shows_wave_2()
    {
        var services = Services();
        var host = Boot(services);
        var settings = services.Settings;
        int frames = 0;
        while (settings.GetInt("GameWaveLevel_") < 1)
        {
            Assert.True(frames++ < 240 * 60, "wave 1 was not cleared within 240 s of game time");
            host.Step(Frame);
        }
        Assert.Equal(1, settings.GetInt("GameWaveLevel_"));
        Assert.True(settings.GetInt("Money") > 100, $"money {settings.GetInt("Money")}");
        var gc = host.Current!.FindComponent<GameController>()!;
        // W1 and W2 stand in the enemies' paths; from its start the character reaches the enemies that
        // beat them once they show over the bricks, so a first wave does not raze them
        foreach (var wall in new[] { gc.WC_Box[1], gc.WC_Box[2] })
            Assert.True(wall.WallCount >= 10, $"{wall.GameObject.Name} kept {wall.WallCount} bricks");
        Assert.Equal("WAVE 2", gc.WaveText!.Text);
        settings.Save();

        var again = Services();
        var second = Boot(again);
        var gc2 = second.Current!.FindComponent<GameController>()!;
        Assert.Equal("WAVE 2", gc2.WaveText!.Text);
        Assert.Equal(1, second.Current.FindComponent<SpawnManager>()!.GetCurrentLevel);
        Assert.Equal(settings.GetInt("Money"), gc2.GetMoney);
    }
}
