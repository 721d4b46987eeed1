/*
 * Drives a single enemy through its waypoints, its hits and death, and its stop at a wall zone,
 * with WaveRig supplying the scene. One releases the enemy by hand and returns it with its two
 * waypoints, so each test sets the geometry through three positions. Movement tests advance by
 * physics steps, because the target changes there, while the timed ones run frames or seconds and
 * then read the enemy's state.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Waves;

public class EnemyTests
{
    /// <summary>One regular enemy released by hand at <paramref name="at"/> with its own two waypoints.</summary>
    static (WaveRig rig, EnemyController enemy, Transform pos1, Transform pos2) One(Vector3 at, Vector3 pos1, Vector3 pos2, int health = 4, int template = 0)
    {
        var rig = WaveRig.Create();
        rig.Step();
        var p1 = rig.Scene.CreateObject("P1", pos1).Transform;
        var p2 = rig.Scene.CreateObject("P2", pos2).Transform;
        var e = rig.Scene.Instantiate(rig.Ctx.EnemyTemplates[template]);
        e.SetPos(p1, p2, 3, health);
        e.Transform.Position = at;
        // Counts the hand-released enemy as one in the field; its death brings this back to 0,
        // which the death test checks.
        rig.GC.Mob_Spawn = 1;
        return (rig, e, p1, p2);
    }

    /// <summary>
    /// The bar's X scale is the health left as a fraction of the full amount: 3 of 4 gives 0.75.
    /// </summary>
    static float Fill(EnemyController e) => e.Fill_Moover!.LocalScale.X;

    [Theory]
    [InlineData(9.95f, true)]
    [InlineData(10.3f, false)]
    public void The_path_moves_on_to_the_second_waypoint_within_ten_units_of_the_first(float distance, bool switched)
    {
        // The first waypoint lies exactly the given distance south of the enemy, so the two rows
        // fall just inside and just outside the ten units.
        var (rig, e, p1, p2) = One(new Vector3(0, 1, 40), new Vector3(0, 1, 40 - distance), new Vector3(0, 1, -12));
        rig.PhysicsStep();
        Assert.Same(switched ? p2 : p1, e.ActiveTransform);
        Assert.True(e.Transform.Position.Z < 40); // walking south, towards it
    }

    [Fact]
    public void Within_ten_units_of_the_second_waypoint_it_goes_for_the_player_and_ignores_walls()
    {
        // The enemy starts 3 units from the first waypoint and 9 from the second, within ten of
        // both, yet the target moves on only one stage per physics step: first to p2, then to the
        // player.
        var (rig, e, _, p2) = One(new Vector3(0, 1, -3), new Vector3(0, 1, 0), new Vector3(0, 1, -12));
        rig.PhysicsStep();
        Assert.Same(p2, e.ActiveTransform);
        Assert.False(e.PassedWalls);
        rig.PhysicsStep();
        Assert.Same(rig.PlayerStandIn.Transform, e.ActiveTransform);
        Assert.True(e.PassedWalls);

        e.WallAttack(null);
        Assert.True(e.IsWalking);
    }

    [Fact]
    public void Hits_lower_the_bar_and_the_death_sequence_runs_once_under_several_hits()
    {
        var (rig, e, _, _) = One(new Vector3(0, 1, 40), new Vector3(0, 1, 20), new Vector3(0, 1, -12));
        rig.Step();
        int money = rig.GC.GetMoney;
        float slider = rig.GC.WaveSlider!.Value;
        Assert.Equal(1f, Fill(e));
        var fills = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            e.ShotVoid(1);
            fills.Add(Fill(e));
        }
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f }, fills);
        Assert.Same(e.Mat_Shot, e.MyMesh!.Material);

        // Three hits have left 1 of the 4 health. This one kills, and the two after it must change
        // nothing: a repeated death would pay 5 again, take Mob_Spawn below zero and lower the
        // slider twice.
        e.ShotVoid(1); // exactly the remaining health
        e.ShotVoid(1);
        e.ShotVoid(5);
        Assert.True(e.IsDead);
        Assert.Equal(money + 5, rig.GC.GetMoney);
        Assert.Equal(0, rig.GC.Mob_Spawn);
        Assert.Equal(slider - 1, rig.GC.WaveSlider.Value);
        Assert.False(e.HpBar!.ActiveSelf);
        Assert.False(e.MyTrigger!.GameObject.ActiveSelf);
        Assert.False(e.MyCollider!.Enabled);
        Assert.Same(e.Mat_Death, e.MyMesh.Material);

        rig.Step();
        Assert.True(e.GameObject.IsDestroyed);
        var fx = rig.Scene.Find("EnemyDeathFx(Clone)");
        Assert.NotNull(fx);
        Assert.True(fx!.ActiveInHierarchy);
        rig.Run(3.1);
        // played out: put away for the next death, not thrown away
        Assert.False(fx.ActiveInHierarchy);
        Assert.Equal(1, rig.Scene.Pool.IdleCount(e.partidleDestroy!));
    }

    /// <summary>
    /// The second hit comes at 0.05 s and the last look at 0.12 s. A flash restarted by that hit
    /// would still be showing then, until 0.15 s, so the usual material proves it was not extended.
    /// Both hits still count: 10 - 2 = 8.
    /// </summary>
    [Fact]
    public void The_hit_flash_lasts_a_tenth_and_then_the_usual_material_returns()
    {
        var (rig, e, _, _) = One(new Vector3(0, 1, 40), new Vector3(0, 1, 20), new Vector3(0, 1, -12), health: 10);
        rig.Step();
        e.ShotVoid(1);
        rig.Run(0.05);
        e.ShotVoid(1); // during the flash: no second flash
        Assert.Same(e.Mat_Shot, e.MyMesh!.Material);
        rig.Run(0.07);
        Assert.Same(e.Mat_Usual, e.MyMesh.Material);
        Assert.Equal(8, e.CurrentHp);
    }

    [Fact]
    public void A_wall_zone_without_a_wall_stops_the_enemy_for_one_clip_and_then_again()
    {
        // Both waypoints lie more than ten units beyond the zone at Z 0, so the enemy is still on
        // its first leg there and has not begun to ignore walls.
        var (rig, e, _, _) = One(new Vector3(0, 1, 6), new Vector3(0, 1, -30), new Vector3(0, 1, -40));
        // wall / slots / slot, as the walls lay them out, but nothing to knock out
        var wall = rig.Scene.CreateObject("FakeWall", new Vector3(0, 0, 0));
        var slot = wall.CreateChild("Slots").CreateChild("Slot");
        slot.Tag = Tags.WallTriggerForEnemy;
        slot.Layer = GameLayers.Wall;
        slot.Transform.LocalPosition = new Vector3(0, 1, 0);
        slot.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 0.5f);
        double stopped = rig.RunUntil(() => !e.IsWalking, 5);
        Assert.Equal(180f, MathX.Wrap360(e.Transform.EulerAngles.Y), 2);
        Assert.True(e.MyTrigger!.BrickActive);
        Assert.Equal("Attack", e.MyAnimator!.CurrentStateName);

        // the clip's end lets it walk on; still touching the zone it strikes again at the next physics step
        double walked = rig.RunUntil(() => e.IsWalking, 3);
        Assert.InRange(walked - stopped, TestLevel.Data.Waves.AttackClipLength - 0.05, TestLevel.Data.Waves.AttackClipLength + 0.05);
        rig.Step(2);
        Assert.False(e.IsWalking);
        Assert.Null(e.WC);
    }
}
