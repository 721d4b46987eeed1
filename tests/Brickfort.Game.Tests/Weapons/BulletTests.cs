/*
 * Fires bullets in a PlayerRig scene and checks what they hit, how much damage they deal, how they
 * move and what removes them. Fire launches a copy of an owner's template northwards from Z -5,
 * and the tests step until it is destroyed or a set time has passed. Damage is worked out at the
 * hit from the level in the settings store, so a test can read it from the bullet itself, or from
 * the health bar of a real enemy.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class BulletTests
{
    /// <summary>Something tagged "Enemy" 5 units north of the origin line the bullets fly along.</summary>
    static GameObject EnemyBody(PlayerRig r, float z = 5f)
    {
        // It has the tag, layer and collider a bullet looks for but no EnemyController, so a hit
        // ends the bullet and leaves this object in place; the damage is then read from the
        // bullet.
        var e = r.Scene.CreateObject("Target", new Vector3(0, 1.5f, z));
        e.Tag = "Enemy";
        e.Layer = GameLayers.Enemy;
        e.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 1);
        return e;
    }

    /// <summary>
    /// The damage is written to the template before copying, so the copy starts with it, and so
    /// will later copies of that template. Without an id, SetID is not called, as for the
    /// character's bullets.
    /// </summary>
    static BulletController Fire(PlayerRig r, GameObject template, int? id = null, float damageWritten = 1f)
    {
        template.GetComponent<BulletController>()!.Damage = damageWritten;
        var b = r.Scene.Instantiate(template, new Vector3(0, 1.5f, -5), Quaternion.Identity).GetComponent<BulletController>()!;
        if (id is int i) b.SetID(i);
        return b;
    }

    static GameObject Template(PlayerRig r, OwnerBullet owner) => owner switch
    {
        OwnerBullet.Player => r.Ctx.BulletPlayer!,
        OwnerBullet.Turret => r.Ctx.BulletTurret!,
        _ => r.Ctx.BulletArt!,
    };

    /// <summary>
    /// Each row stores at most one level and expects the table entry for that owner and gun. With
    /// level 4 under GunTurretDamageLvl_2_, turret 2 deals 5, but turret 3 finds nothing under its
    /// own key and deals the first level's 1. Levels outside the table take its nearest end: the
    /// character's 7 gives 6 and -1 gives 1.
    /// </summary>
    [Theory]
    // owner, gun ID, stored key (null: none stored), stored level, damage at the hit
    [InlineData(OwnerBullet.Player, 0, null, 0, 1)]
    [InlineData(OwnerBullet.Player, 0, "PlayerDamage_", 2, 3)]
    [InlineData(OwnerBullet.Player, 0, "PlayerDamage_", 7, 6)]          // past the table: the last level
    [InlineData(OwnerBullet.Player, 0, "PlayerDamage_", -1, 1)]         // below it: the first
    [InlineData(OwnerBullet.Turret, 3, null, 0, 1)]
    [InlineData(OwnerBullet.Turret, 3, "GunTurretDamageLvl_2_", 4, 1)]  // another turret's level
    [InlineData(OwnerBullet.Turret, 2, "GunTurretDamageLvl_2_", 4, 5)]
    [InlineData(OwnerBullet.Turret, 12, "GunTurretDamageLvl_12_", 1, 2)]
    [InlineData(OwnerBullet.Art, 1, "GunArtDamageLvl_1_", 3, 6)]
    [InlineData(OwnerBullet.Art, 0, "GunArtDamageLvl_0_", 9, 8)]
    [InlineData(OwnerBullet.Art, 0, "GunTurretDamageLvl_0_", 4, 2)]     // a turret's level is not the artillery's
    public void A_hit_deals_the_owners_stored_damage_level_clamped_to_its_table(OwnerBullet owner, int id, string? key, int level, int expected)
    {
        var r = new PlayerRig();
        if (key != null) r.Settings.SetInt(key, level);
        var target = EnemyBody(r);
        // No row expects 99, so a bullet that kept its written damage would fail.
        var b = Fire(r, Template(r, owner), owner == OwnerBullet.Player ? null : id, damageWritten: 99f);

        Assert.True(r.StepUntil(() => b.GameObject.IsDestroyed, 120));
        Assert.Equal(expected, b.Damage);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void The_level_stored_when_the_bullet_lands_counts_not_the_one_when_it_left()
    {
        var r = new PlayerRig();
        // The target stands 35 units from the muzzle, so the bullet is still in the air after five
        // frames, when the level changes.
        EnemyBody(r, 30f);
        var b = Fire(r, r.Ctx.BulletPlayer!);
        r.Step(5);
        Assert.False(b.GameObject.IsDestroyed);
        r.Settings.SetInt("PlayerDamage_", 4);
        Assert.True(r.StepUntil(() => b.GameObject.IsDestroyed, 240));
        Assert.Equal(6f, b.Damage);
    }

    [Fact]
    public void A_bullet_touching_two_enemies_in_one_step_hurts_only_one()
    {
        var r = new PlayerRig();
        // side by side across the line of flight, far from the character's zone
        var left = r.Enemy(new Vector3(-0.56f, 0, 25), health: 4);
        var right = r.Enemy(new Vector3(0.56f, 0, 25), health: 4);
        // Standing still keeps both enemies level with each other and equally far from the
        // bullet's line, so it reaches them in the same step.
        left.Speed = right.Speed = 0f;
        r.Step();
        var b = r.Scene.Instantiate(r.Ctx.BulletPlayer!, new Vector3(0, 1.5f, 15), Quaternion.Identity).GetComponent<BulletController>()!;
        Assert.True(r.StepUntil(() => b.GameObject.IsDestroyed, 120));
        float hurt = (1f - left.Fill_Moover!.LocalScale.X) + (1f - right.Fill_Moover!.LocalScale.X);
        // One hit of 1 on 4 health empties a quarter of one bar. The sum does not depend on which
        // enemy was hit, and hurting both would give 0.5.
        Assert.Equal(0.25f, hurt, 4);
    }

    [Fact]
    public void A_hit_goes_to_the_enemy_through_ShotVoid_with_the_damage_of_the_level()
    {
        var r = new PlayerRig();
        r.Settings.SetInt("PlayerDamage_", 1); // 2 a bullet
        var e = r.Enemy(new Vector3(0, 0, 25), health: 8);
        e.Speed = 0f;
        r.Step();
        var b = r.Scene.Instantiate(r.Ctx.BulletPlayer!, new Vector3(0, 1.5f, 15), Quaternion.Identity).GetComponent<BulletController>()!;
        Assert.True(r.StepUntil(() => b.GameObject.IsDestroyed, 120));
        // 2 of 8 health is gone; a hit at the first level's damage of 1 would leave 0.875.
        Assert.Equal(0.75f, e.Fill_Moover!.LocalScale.X, 4);
    }

    [Fact]
    public void Walls_pillars_the_character_and_other_bullets_do_not_stop_a_bullet()
    {
        var r = new PlayerRig();
        r.Wall(new Vector3(0, 1.5f, 0), new Vector3(4, 3, 0.5f));
        var prop = r.Scene.CreateObject("Rock", new Vector3(0, 1.5f, 3));
        prop.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 0.5f);
        var b = Fire(r, r.Ctx.BulletPlayer!);
        r.Step(40);
        Assert.False(b.GameObject.IsDestroyed);
        // The bullet started at Z -5, so being beyond 5 means it went through both the wall at 0
        // and the rock at 3.
        Assert.True(b.Transform.Position.Z > 5f);
        Assert.Equal(1f, b.Damage);
    }

    [Fact]
    public void A_bullet_flies_Speed_per_physics_step_and_never_past_its_forward_point()
    {
        var r = new PlayerRig();
        var b = Fire(r, r.Ctx.BulletPlayer!);
        var start = b.Transform.Position;
        // Speed is a distance per physics step, and frames need not match those steps one to one,
        // so the distance is checked against the steps the clock counted.
        long steps = r.Scene.Clock.FixedStepCount;
        r.Step(6);
        long n = r.Scene.Clock.FixedStepCount - steps;
        Assert.Equal(start.Z + n * b.Speed, b.Transform.Position.Z, 3);

        // a forward point that stays put: the bullet lands on it and stops
        var point = r.Scene.CreateObject("Point", b.Transform.Position + new Vector3(0, 0, b.Speed * 1.5f));
        // The point is one and a half steps ahead, so the second step has only half its length
        // left to cover. A bullet that always moved the full Speed would overshoot, and the exact
        // comparison below would fail.
        b.ForwardPos = point.Transform;
        r.Step(10);
        Assert.Equal(point.Transform.Position, b.Transform.Position);
    }

    [Fact]
    public void A_cleaner_volume_removes_bullets_only()
    {
        var r = new PlayerRig();
        var cleaner = r.Scene.CreateObject("Cleaner", new Vector3(0, 1.5f, 3));
        var box = cleaner.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10, 5, 2);
        cleaner.AddComponent<BulletCleaner>();

        var enemy = r.Scene.CreateObject("Walker", new Vector3(0, 1.5f, 0));
        enemy.Tag = "Enemy";
        enemy.Layer = GameLayers.Enemy;
        enemy.AddComponent<CapsuleCollider>();
        var rb = enemy.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // At 3 units a second the walker covers 4.5 in the 1.5 seconds below, which takes it
        // through the volume between Z 2 and 4.
        rb.Velocity = new Vector3(0, 0, 3);

        var b = Fire(r, r.Ctx.BulletPlayer!);
        r.Player.Position = new Vector3(0, 1.5f, 3);
        r.Seconds(1.5);
        Assert.True(b.GameObject.IsDestroyed);
        Assert.False(enemy.IsDestroyed);
        Assert.False(r.Player.GameObject.IsDestroyed);
        Assert.Equal(1f, b.Damage); // the bullet never reached an enemy
    }

    [Fact]
    public void The_level_cleaners_ring_the_map_so_a_missed_shot_ends()
    {
        var r = new PlayerRig();
        var directions = new[] { MathX.Forward, -MathX.Forward, MathX.Right, -MathX.Right, new Vector3(0, -1, 0.2f), new Vector3(0.3f, 1, 0) };
        // ToList launches the bullets now; a lazy query would create them only in the assertion,
        // after the eight seconds had run.
        var bullets = directions.Select(d =>
            r.Scene.Instantiate(r.Ctx.BulletTurret!, new Vector3(0, 1.5f, 0), MathX.LookRotation(d)).GetComponent<BulletController>()!).ToList();
        r.Seconds(8);
        Assert.All(bullets, b => Assert.True(b.GameObject.IsDestroyed));
    }
}
