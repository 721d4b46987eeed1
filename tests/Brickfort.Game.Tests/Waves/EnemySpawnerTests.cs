/*
 * Checks when spawn points release enemies, where and with what numbers, and that a fallen enemy
 * comes back in a usable state. Idle supplies a scene whose own first wave is still counting down,
 * and the tests start one spawner by hand. StartVoid begins a timed routine and adds to those
 * already running, while StopVoid ends them together; a test that wants other numbers must stop
 * first.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Waves;

public class EnemySpawnerTests
{
    static (WaveRig rig, EnemySpawner spawner) Idle()
    {
        // the wave cycle is still counting down its first wave (10 s): the spawn points are ours until then
        var rig = WaveRig.Create();
        rig.Step();
        // Raised far above the few enemies released here, so that this limit does not hold a
        // release back.
        rig.GC.Max_Mobs = 1000;
        return (rig, rig.Ctx.Spawners[1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Releases_come_after_each_wait_and_every_start_adds_a_routine(int starts)
    {
        var (rig, spawner) = Idle();
        var template = rig.Ctx.EnemyTemplates[0];
        double t0 = rig.Time;
        for (int i = 0; i < starts; i++) spawner.StartVoid(template, 2, 2, 1, 3);
        var releases = new List<double>();
        int seen = rig.GC.Mob_Count;
        // With a wait of 2 s the releases fall at 2, 4 and 6 s. The loop ends at 6.5 s, before the
        // scene's own 10 s countdown can add enemies.
        while (rig.Time < t0 + 6.5)
        {
            rig.Step();
            // Two routines can release in the same frame, so the loop records one time for each
            // enemy counted: with two starts the list begins with the same time twice.
            for (; seen < rig.GC.Mob_Count; seen++) releases.Add(rig.Time - t0);
        }
        var expected = new List<double>();
        foreach (double at in new[] { 2.0, 4.0, 6.0 })
            for (int i = 0; i < starts; i++) expected.Add(at);
        Assert.Equal(expected.Count, releases.Count);
        for (int i = 0; i < expected.Count; i++) Assert.InRange(releases[i], expected[i] - 1e-6, expected[i] + WaveRig.Frame + 1e-6);

        spawner.StopVoid(); // one stop ends every routine
        int stopped = rig.GC.Mob_Count;
        // Longer than one wait of 2 s, so a routine that survived the stop would release within
        // it.
        rig.Run(3);
        Assert.Equal(stopped, rig.GC.Mob_Count);
        Assert.False(spawner.IsReleasing);
    }

    [Fact]
    public void An_enemy_is_released_at_the_spawn_points_x_and_z_at_its_template_height_facing_its_way()
    {
        var (rig, spawner) = Idle();
        var template = rig.Ctx.EnemyTemplates[2];
        spawner.StartVoid(template, 1, 1, 3, 9);
        rig.RunUntil(() => rig.LivingEnemies().Count == 1, 3);
        rig.Step(); // its first frame
        var e = rig.LivingEnemies()[0];
        var at = spawner.Transform.Position;
        Assert.Equal(at.X, e.Transform.Position.X, 3);
        // Compared less strictly than X, because the enemy has already walked for a frame and its
        // way runs along Z.
        Assert.Equal(at.Z, e.Transform.Position.Z, 1);
        Assert.Equal(template.Transform.LocalPosition.Y, e.Transform.Position.Y, 3);
        // The waypoints are the spawn point's children 1 and 2, so the order of its children
        // matters.
        Assert.Same(spawner.Transform.GetChild(1), e.Pos1);
        Assert.Same(spawner.Transform.GetChild(2), e.Pos2);
        Assert.Equal(3, e.Damage);
        Assert.Equal(9, e.Hp_Max);
        Assert.Equal(9, e.CurrentHp);
    }

    [Fact]
    public void A_fallen_enemy_is_released_again_as_a_fresh_one_with_the_new_health()
    {
        var (rig, spawner) = Idle();
        var template = rig.Ctx.EnemyTemplates[0];
        spawner.StartVoid(template, 1, 1, 2, 5);
        rig.RunUntil(() => rig.LivingEnemies().Count == 1, 3);
        rig.Step();
        var first = rig.LivingEnemies()[0];
        first.ShotVoid(1000);
        Assert.True(first.IsDead);
        // Death is immediate, but the object is put away during the following step.
        rig.Step();
        Assert.False(first.GameObject.ActiveSelf); // put away, not thrown away
        // A second start would otherwise run beside the first, which would still release enemies
        // with the old damage of 2 and health of 5.
        spawner.StopVoid();

        // the next release of the same template hands the same object out, with other numbers
        spawner.StartVoid(template, 1, 1, 3, 9);
        rig.RunUntil(() => rig.LivingEnemies().Count == 1, 3);
        rig.Step();
        var again = rig.LivingEnemies()[0];
        Assert.Same(first, again);
        Assert.False(again.IsDead);
        Assert.Equal(9, again.CurrentHp);
        Assert.Equal(3, again.Damage);
        Assert.True(again.IsWalking);
        // From here on the checks cover what dying changes: collider, trigger, health bar,
        // material, animator flag and body constraints. Each must be restored, or the reused enemy
        // would return partly dead.
        Assert.True(again.MyCollider!.Enabled);
        Assert.True(again.MyTrigger!.GameObject.ActiveSelf);
        Assert.True(again.HpBar!.ActiveSelf);
        Assert.Same(again.Mat_Usual, again.MyMesh!.Material);
        Assert.False(again.MyAnimator!.GetBool("Death"));
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation, again.MyRB!.Constraints);
        var at = spawner.Transform.Position;
        Assert.Equal(at.X, again.Transform.Position.X, 3);

        // and it still dies, pays and counts as the first did
        int deaths = rig.GC.Mob_Spawn;
        again.ShotVoid(1000);
        Assert.True(again.IsDead);
        // Mob_Spawn goes down by one at each death; a reused enemy that did not count would leave
        // it unchanged.
        Assert.Equal(deaths - 1, rig.GC.Mob_Spawn);
    }
}
