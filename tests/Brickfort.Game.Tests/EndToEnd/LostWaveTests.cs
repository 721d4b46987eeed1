using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.EndToEnd;

/// <summary>Falling in the middle of the first wave and pressing restart, in the whole game scene.</summary>
public class LostWaveTests
{
    [Fact]
    public void A_wave_lost_midway_waits_for_the_restart_which_puts_the_walls_back_and_clears_it()
    {
        var rig = new GameRig();
        rig.Run(0.5); // past the first wave's save of the walls
        var walls = rig.GC.WC_Box;
        var stored = walls.Select(w => rig.Services.Settings.GetInt("Wall_Build_Count_" + w.Index)).ToArray();
        rig.RunUntil(() => walls.Where((w, i) => w.WallCount < stored[i]).Any(), 60);

        for (int i = 0; i < 10; i++) rig.PC.MinusHp();
        rig.Run(15);
        // the survivors walk off and live on: nothing clears the wave while the character lies there
        Assert.Equal(0, rig.SM.GetCurrentLevel);
        Assert.NotEmpty(rig.Scene.FindAllWithTag(Tags.Enemy));
        Assert.True(rig.GC.Mob_Spawn > 0);

        rig.Scene.Canvas.FindButton(HudLevel.RestartButtonName)!.Click();
        rig.Step(2);
        Assert.Equal(1, rig.SM.GetCurrentLevel); // the lost wave counts as cleared
        Assert.Empty(rig.Scene.FindAllWithTag(Tags.Enemy));
        Assert.Equal(stored, walls.Select(w => w.WallCount).ToArray());
        Assert.False(rig.PC.UIBlock);
        Assert.Equal(100f, rig.PC.Hp);
    }
}
