/*
 * Checks when the player's gun fires, when it waits and when it stops. The tests set the zone's
 * ActiveTransform by hand, call FireVoid and let time pass, then count the bullets in the scene.
 * At each shot a ray from the muzzle decides: an enemy gets a bullet, a wall ends the firing and
 * clears the target, and open ground only skips the shot. The zone itself stops the gun once it
 * has no target.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class PlayerFiringTests
{
    /// <summary>Something tagged "Enemy" straight ahead of the muzzle, held as the zone's target.</summary>
    static GameObject TargetAhead(PlayerRig r, float distance = 6f)
    {
        var muzzle = r.PC.Bullet_Position!.Position;
        var t = r.Scene.CreateObject("Dummy", new Vector3(muzzle.X, 1.5f, muzzle.Z + distance));
        t.Tag = "Enemy";
        t.Layer = GameLayers.Enemy;
        t.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 1);
        r.PT.ActiveTransform = t.Transform;
        return t;
    }

    /// <summary>
    /// Destroyed bullets are not counted, so the number equals the shots fired only while they are
    /// all still in flight. Tests that count shots put the target 30 m away for that reason.
    /// </summary>
    static int Bullets(PlayerRig r) => r.Scene.Objects.Count(o => o.Name == "Bullet_Player(Clone)" && !o.IsDestroyed);

    [Fact]
    public void With_an_enemy_in_line_a_bullet_leaves_every_tenth_of_a_second_the_first_after_a_tenth()
    {
        var r = new PlayerRig();
        TargetAhead(r, 30f);
        double t0 = r.Scene.Clock.Time;
        r.PC.FireVoid();
        Assert.True(r.PC.Firing);
        Assert.True(r.PC.PlayerAnimator!.GetBool("Fire"));
        Assert.Equal(0, Bullets(r));

        // Each wait is worked out from t0, so rounding to whole steps does not add up. The checks
        // fall between shots: before the first at 0.1 s, just after it, and at 0.55 s, when five
        // are out and the sixth is not due.
        r.Seconds(t0 + 0.08 - r.Scene.Clock.Time);
        Assert.Equal(0, Bullets(r));
        r.Seconds(t0 + 0.11 - r.Scene.Clock.Time);
        Assert.Equal(1, Bullets(r));
        Assert.True(r.PC.FirePS!.IsPlaying);
        r.Seconds(t0 + 0.55 - r.Scene.Clock.Time);
        Assert.Equal(5, Bullets(r));
        Assert.True(r.PC.Firing);

        // the copy stands at the muzzle with its rotation and flies along it
        var bullet = r.Scene.Objects.Last(o => o.Name == "Bullet_Player(Clone)");
        Assert.True(MathX.Angle(bullet.Transform.Forward, r.PC.Bullet_Position!.Forward) < 0.5f);
    }

    [Fact]
    public void FireVoid_while_firing_neither_restarts_the_wait_nor_adds_a_shot()
    {
        var r = new PlayerRig();
        TargetAhead(r, 30f);
        double t0 = r.Scene.Clock.Time;
        r.PC.FireVoid();
        // Halfway into the first wait. Had the later calls started it again, the first bullet
        // would come at 0.15 s and the check at 0.11 s would find none.
        r.Seconds(0.05);
        r.PC.FireVoid();
        r.PC.FireVoid();
        r.Seconds(t0 + 0.11 - r.Scene.Clock.Time);
        Assert.Equal(1, Bullets(r));
        r.Seconds(t0 + 0.31 - r.Scene.Clock.Time);
        Assert.Equal(3, Bullets(r));
    }

    [Fact]
    public void A_ray_that_meets_a_wall_drops_the_target_and_stops_firing()
    {
        var r = new PlayerRig();
        var enemy = TargetAhead(r, 12f);
        var muzzle = r.PC.Bullet_Position!.Position;
        // The wall stands 5 m ahead and the enemy 12 m, so the ray reaches the wall first.
        r.Wall(new Vector3(muzzle.X, 1.5f, muzzle.Z + 5f), new Vector3(4, 3, 1));
        r.PC.FireVoid();
        r.Seconds(0.12);
        Assert.Equal(0, Bullets(r));
        Assert.Null(r.PT.ActiveTransform);
        Assert.False(r.PC.Firing);
        Assert.False(r.PC.PlayerAnimator!.GetBool("Fire"));
        Assert.False(r.PC.FirePS!.IsPlaying);
        Assert.True(enemy.ActiveSelf);
    }

    [Fact]
    public void A_ray_that_meets_nothing_fires_nothing_but_keeps_watching()
    {
        var r = new PlayerRig();
        // a target off to the side: the body turns slowly, the muzzle points at open ground meanwhile
        var t = r.Scene.CreateObject("Dummy", r.Player.Position + new Vector3(0, 0, -200));
        t.Tag = "Enemy";
        r.PT.ActiveTransform = t.Transform;
        r.PT.RotateSpeed = 0f; // hold the body still, facing north into the empty map
        r.PC.FireVoid();
        // Several shots fall due in this time, and each finds nothing. Unlike a wall, open ground
        // must leave both the target and the firing state as they are.
        r.Seconds(0.5);
        Assert.Equal(0, Bullets(r));
        Assert.True(r.PC.Firing);
        Assert.Same(t.Transform, r.PT.ActiveTransform);
    }

    [Fact]
    public void Without_a_target_the_zone_silences_the_gun_within_a_frame()
    {
        var r = new PlayerRig();
        TargetAhead(r, 30f);
        r.PC.FireVoid();
        r.Seconds(0.25);
        // The shots at 0.1 s and 0.2 s; the next would be due at 0.3 s if the target were still
        // held.
        Assert.Equal(2, Bullets(r));
        r.PT.ActiveTransform = null; // an enemy died somewhere
        r.Step();
        Assert.False(r.PC.Firing);
        r.Seconds(0.5);
        Assert.Equal(2, Bullets(r));
    }

    [Fact]
    public void Losing_stops_the_firing_routine()
    {
        var r = new PlayerRig();
        TargetAhead(r, 30f);
        r.PC.FireVoid();
        r.Seconds(0.15);
        // Ten hits are enough to lose the game. The bullets are counted right after, so any
        // increase over the next half second would mean the routine is still running.
        for (int i = 0; i < 10; i++) r.PC.MinusHp();
        int shots = Bullets(r);
        r.Seconds(0.5);
        Assert.Equal(shots, Bullets(r));
    }
}
