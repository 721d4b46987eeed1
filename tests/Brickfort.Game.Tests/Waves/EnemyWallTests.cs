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
    [InlineData(-2.5f)] // behind the wall
    [InlineData(25f)]   // outside with it
    public void Seen_by_the_player_it_drops_its_wall_attack_on_either_side(float playerZ)
    {
        var (rig, e, _) = AtTheWall(playerZ);

        e.PlayerEnter();
        Assert.Same(rig.PC.Player, e.ActiveTransform);
        Assert.False(e.AttackingWall);
    }

    [Fact]
    public void Dropped_for_a_player_behind_the_wall_it_strikes_the_wall_again_once_out_of_sight()
    {
        var (rig, e, wall) = AtTheWall(-2.5f);
        e.PlayerEnter();
        Assert.False(e.AttackingWall);

        // walking on cleared the wall flag: still leaning on the bricks, it takes up the attack at the next step
        rig.PhysicsStep();
        Assert.True(e.AttackingWall);
        int before = wall.WallCount;
        rig.Run(TestLevel.Data.Waves.AttackClipLength + 0.1);
        Assert.True(wall.WallCount < before, $"{before} -> {wall.WallCount}");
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
