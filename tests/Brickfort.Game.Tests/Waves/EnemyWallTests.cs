using System.Numerics;
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Waves;

/// <summary>An enemy beating on W1 from outside the base, in the whole game scene, before the first wave comes.</summary>
public class EnemyWallTests
{
    static (GameRig rig, EnemyController enemy, WallController wall) AtTheWall(float playerZ)
    {
        var rig = new GameRig();
        rig.Step();
        rig.PC.Player!.Position = new Vector3(-7f, 1.5f, playerZ);
        var wall = rig.GC.WC_Box[1];
        var e = rig.Spawn(0, new Vector3(-7f, 1f, 3f), health: 100_000);
        rig.Step();
        // straight south, into the wall
        e.ActiveTransform = rig.Scene.CreateObject("South", new Vector3(-7f, 1f, -40f)).Transform;
        rig.RunUntil(() => e.AttackingWall, 3);
        return (rig, e, wall);
    }

    [Theory]
    [InlineData(-2.5f, true)] // behind the wall: out of reach, so it keeps beating
    [InlineData(25f, false)]  // outside with it: it leaves the wall for the player
    public void Seen_at_a_wall_it_leaves_the_wall_only_for_a_player_on_its_own_side(float playerZ, bool keepsBeating)
    {
        var (rig, e, wall) = AtTheWall(playerZ);

        e.PlayerEnter();
        Assert.Same(rig.PC.Player, e.ActiveTransform);
        Assert.Equal(keepsBeating, e.AttackingWall);
        if (!keepsBeating) return;

        // the aiming zone tells it every physics step; the blows still land
        int before = wall.WallCount;
        double end = rig.Time + 2 * TestLevel.Data.Waves.AttackClipLength;
        while (rig.Time < end)
        {
            e.PlayerEnter();
            rig.Step();
        }
        Assert.True(wall.WallCount <= before - 2, $"{before} -> {wall.WallCount}");
    }

    [Fact]
    public void After_a_fight_with_the_character_that_broke_into_a_wall_attack_it_strikes_the_wall_again()
    {
        var (rig, e, wall) = AtTheWall(-12f);
        e.PlayerAttack();    // the character touched its contact zone
        e.StopPlayerAttack(); // and left it
        Assert.False(e.AttackingWall);

        rig.PhysicsStep();
        Assert.True(e.AttackingWall);
        int before = wall.WallCount;
        rig.Run(TestLevel.Data.Waves.AttackClipLength + 0.1);
        Assert.True(wall.WallCount < before);
    }
}
