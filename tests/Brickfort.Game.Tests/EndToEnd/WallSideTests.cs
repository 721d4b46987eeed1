using System.Numerics;
using Brickfort.Game.Tests.Game;

namespace Brickfort.Game.Tests.EndToEnd;

/// <summary>The first wave of a fresh game while the character stands still in places a player likes to stand.</summary>
public class WallSideTests
{
    [Theory]
    [InlineData(-9f, -2f)]  // right behind W1, where two paths meet the wall
    [InlineData(6.5f, -1.3f)] // hugging W2
    public void A_character_standing_behind_a_part_built_wall_still_sees_the_first_wave_cleared(float x, float z)
    {
        var rig = new GameRig();
        rig.Step();
        rig.PC.Player!.Position = new Vector3(x, 1.5f, z);
        rig.RunUntil(() => rig.SM.GetCurrentLevel >= 1, 150);
        Assert.False(rig.PC.UIBlock);
    }
}
