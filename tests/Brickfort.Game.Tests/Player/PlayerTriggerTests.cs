/*
 * Checks which enemy the player's trigger zone takes as its target, when the gun starts and stops,
 * how the body turns and what a kill pays out. The scene is a PlayerRig stepped by hand. Contacts
 * with the zone are settled on physics steps, so a typical test places its enemies, steps a frame,
 * calls PhysicsStep and then reads ActiveTransform on both sides: the enemy's own and that of the
 * zone, r.PT. The second class covers recovery, after a lost round and after a target that
 * vanished without dying.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class PlayerTriggerTests
{
    /// <summary>
    /// Frames and physics steps need not coincide, so this steps whole frames until the fixed-step
    /// counter moves. There is no frame limit: if the physics clock stood still, the loop would not
    /// end.
    /// </summary>
    static void PhysicsStep(PlayerRig r)
    {
        long n = r.Scene.Clock.FixedStepCount;
        while (r.Scene.Clock.FixedStepCount == n) r.Step();
    }

    /// <summary>
    /// Measured from where the player stands at the moment of the call: x sideways, dz along +Z, at
    /// the player's own height.
    /// </summary>
    static Vector3 Ahead(PlayerRig r, float x, float dz) => r.Player.Position + new Vector3(x, 0, dz);

    [Fact]
    public void Every_seen_enemy_is_told_but_only_the_first_becomes_the_target_and_the_other_follows_when_it_dies()
    {
        var r = new PlayerRig();
        // Both enemies are equally far away, so either may be noticed first. The test reads which
        // one was taken instead of relying on an order.
        var a = r.Enemy(Ahead(r, -3, 7), health: 50);
        var b = r.Enemy(Ahead(r, 3, 7), health: 50);
        r.Step();
        PhysicsStep(r);

        Assert.Same(r.Player, a.ActiveTransform);
        Assert.Same(r.Player, b.ActiveTransform);
        var target = r.PT.ActiveTransform;
        Assert.True(target == a.Transform || target == b.Transform);
        Assert.True(r.PC.Firing);
        var other = target == a.Transform ? b : a;

        PhysicsStep(r);
        Assert.Same(target, r.PT.ActiveTransform); // kept while it stays in sight

        // 1000 is far above the health of 50, so this shot kills. The target is cleared within the
        // call, before another frame runs, but the survivor is taken up on the next physics step.
        target!.GameObject.GetComponent<EnemyController>()!.ShotVoid(1000);
        Assert.Null(r.PT.ActiveTransform);
        PhysicsStep(r);
        Assert.Same(other.Transform, r.PT.ActiveTransform);
    }

    [Fact]
    public void An_enemy_behind_a_wall_is_neither_told_nor_taken()
    {
        var r = new PlayerRig();
        // Centred 1.5 above the player and 9 high, the wall reaches from 3 below to 6 above the
        // player's height, so it also covers the raised eye.
        r.Wall(Ahead(r, 0, 4) + new Vector3(0, 1.5f, 0), new Vector3(8, 9, 1));
        var e = r.Enemy(Ahead(r, 0, 8));
        r.Step();
        PhysicsStep(r);
        // The second physics step catches a zone that would accept the enemy one step late.
        PhysicsStep(r);
        Assert.NotSame(r.Player, e.ActiveTransform);
        Assert.Null(r.PT.ActiveTransform);
        Assert.False(r.PC.Firing);
    }

    [Fact]
    public void The_line_of_sight_starts_two_above_the_zone_so_a_low_wall_does_not_hide_an_enemy()
    {
        var r = new PlayerRig();
        // top at 2.6: above the zone's own height, below the raised origin
        var wall = r.Wall(new Vector3(0, 1.3f, r.Player.Position.Z + 4), new Vector3(8, 2.6f, 1));
        var e = r.Enemy(Ahead(r, 0, 10));
        r.Step();
        PhysicsStep(r);
        Assert.Same(r.Player, e.ActiveTransform);
        Assert.Same(e.Transform, r.PT.ActiveTransform);
        // The wall is still standing, so the enemy was seen over it and not because it had gone.
        Assert.True(wall.ActiveSelf);
    }

    /// <summary>
    /// The line of sight runs from the raised eye to the enemy itself: what stands behind the enemy
    /// does not hide it, and the bricks right in front of it do, even below the eye.
    /// </summary>
    [Theory]
    [InlineData(12f, 4.5f, 9f, true)]  // a tall wall behind the enemy
    [InlineData(9f, 1.5f, 3f, false)]  // a part-built wall, three high, just in front of it
    public void The_line_of_sight_looks_at_the_enemy_and_not_past_it(float wallAhead, float wallY, float wallHeight, bool seen)
    {
        var r = new PlayerRig();
        // wallY is the centre: 4.5 with height 9 spans 0 to 9, and 1.5 with height 3 spans 0 to 3,
        // so both walls stand on zero height. The near one hides the enemy because the sight line
        // has sunk almost to the enemy's height after nine tenths of the way.
        r.Wall(new Vector3(0, wallY, r.Player.Position.Z + wallAhead), new Vector3(8, wallHeight, 0.5f));
        var e = r.Enemy(Ahead(r, 0, 10));
        // Standing still keeps the enemy at 10, between the two wall distances of 9 and 12.
        e.Speed = 0f;
        r.Step();
        PhysicsStep(r);
        Assert.Equal(seen, e.ActiveTransform == r.Player);
        Assert.Equal(seen, r.PT.ActiveTransform == e.Transform);
    }

    [Fact]
    public void The_target_leaving_stops_firing_at_once_a_bystander_leaving_only_hears_its_notice()
    {
        var r = new PlayerRig();
        // Health of 500 lets both outlast the shooting, so the target is cleared below by leaving
        // and not by a death.
        var a = r.Enemy(Ahead(r, -3, 7), health: 500);
        var b = r.Enemy(Ahead(r, 3, 7), health: 500);
        r.Step();
        PhysicsStep(r);
        var target = r.PT.ActiveTransform!;
        var bystander = target == a.Transform ? b : a;

        // Moving the transform takes the enemy out of the zone; the zone learns of it on the
        // following physics step.
        bystander.Transform.Position = Ahead(r, 40, 40);
        PhysicsStep(r);
        Assert.Same(target, r.PT.ActiveTransform);
        Assert.True(r.PC.Firing);
        Assert.NotSame(r.Player, bystander.ActiveTransform); // back to a waypoint

        target.Position = Ahead(r, -40, 40);
        PhysicsStep(r);
        Assert.Null(r.PT.ActiveTransform);
        Assert.False(r.PC.Firing);
    }

    [Fact]
    public void Without_a_target_the_body_turns_to_the_rest_point_and_the_gun_stays_silent()
    {
        var r = new PlayerRig();
        var body = r.PT.PlayerBody!;
        // The body starts a right angle away from the rest direction, which this test expects to
        // be Forward.
        body.Rotation = MathX.Euler(0, 90, 0);
        // Firing is switched on by hand, so the next frame has something to stop.
        r.PC.FireVoid();
        r.Step();
        Assert.False(r.PC.Firing);
        float before = MathX.Angle(body.Forward, MathX.Forward);
        // Ten frames must bring the body more than 10 degrees closer, and the 120 after them to
        // within half a degree.
        r.Step(10);
        float after = MathX.Angle(body.Forward, MathX.Forward);
        Assert.True(after < before - 10f);
        r.Step(120);
        Assert.True(MathX.Angle(body.Forward, MathX.Forward) < 0.5f);
    }

    [Fact]
    public void A_rest_point_straight_above_the_body_leaves_it_as_it_is_and_still_stops_firing()
    {
        var r = new PlayerRig();
        var body = r.PT.PlayerBody!;
        body.Rotation = MathX.Euler(0, 90, 0);
        // The direction to this point has no horizontal part, so there is no heading to turn to.
        // The rotation must stay exactly equal, while the stop to firing must not be skipped along
        // with the turn.
        var above = r.Scene.CreateObject("Above", body.Position + new Vector3(0, 5, 0));
        r.PT.ZeroVector = above.Transform;
        var rot = body.Rotation;
        r.PC.FireVoid();
        r.Step(5);
        Assert.Equal(rot, body.Rotation);
        Assert.False(r.PC.Firing);
    }

    /// <summary>
    /// The share turned per frame is RotateSpeed / 60: 60 gives 1, 90 gives 1.5 and 6 gives 0.1. A
    /// share above 1 must land on the target and not swing past it.
    /// </summary>
    [Theory]
    [InlineData(60f, true)]  // RotateSpeed x frame time = 1: at once
    [InlineData(90f, true)]
    [InlineData(6f, false)]  // a tenth of the remaining turn per frame
    public void With_a_turning_share_of_one_or_more_per_frame_the_body_faces_the_target_at_once(float rate, bool atOnce)
    {
        var r = new PlayerRig();
        r.PT.RotateSpeed = rate;
        // The mark lies to the right and 3 higher, so a body that aimed straight at it would tilt.
        var t = r.Scene.CreateObject("Mark", r.Player.Position + new Vector3(10, 3, 0));
        r.PT.ActiveTransform = t.Transform;
        r.Step();
        float angle = MathX.Angle(r.PT.PlayerBody!.Forward, MathX.Right);
        if (atOnce) Assert.True(angle < 0.01f);
        else Assert.True(angle > 10f);
        Assert.True(MathF.Abs(r.PT.PlayerBody.Forward.Y) < 1e-4f); // flattened: never tilts up at it
    }

    /// <summary>
    /// The rewards 10 and 0 have no effect of their own and fall back to Coins_5.
    /// </summary>
    [Theory]
    [InlineData(5, "Coins_5")]
    [InlineData(15, "Coins_15")] // a reward of 15 shows the effect named for 10
    [InlineData(20, "Coins_20")] // and 20 the one named for 15
    [InlineData(10, "Coins_5")]
    [InlineData(0, "Coins_5")]
    public void A_kill_shows_the_money_effect_of_its_reward_two_units_south_of_the_zone(int reward, string template)
    {
        var r = new PlayerRig();
        // Away from the origin, the position check shows that the effect follows the zone.
        r.Player.Position = new Vector3(4, 1.5f, 6);
        r.Step();
        r.PT.MoneySpawn(reward);
        var copy = Assert.Single(r.Scene.Objects, o => o.Name.StartsWith("Coins_"));
        Assert.Equal(template + "(Clone)", copy.Name);
        Assert.True(copy.ActiveSelf);
        // Having no parent, the effect stays where it appeared when the player walks on.
        Assert.Null(copy.Transform.Parent);
        var zone = r.PT.Transform.Position;
        Assert.Equal(new Vector3(zone.X, 2f, zone.Z - 2f), copy.Transform.Position); // every effect at the "+5" template's height
    }

    [Fact]
    public void A_dying_enemy_pays_through_the_money_effect_and_clears_the_target_even_if_it_was_not_the_target()
    {
        var r = new PlayerRig();
        var a = r.Enemy(Ahead(r, -3, 7), health: 500);
        r.Step();
        PhysicsStep(r);
        Assert.Same(a.Transform, r.PT.ActiveTransform);
        // At 60 ahead this enemy does not replace the first as target, yet its death still clears
        // the target: the notice does not compare who died.
        var far = r.Enemy(Ahead(r, 0, 60));
        r.Step();
        far.ShotVoid(100);
        Assert.Null(r.PT.ActiveTransform);
        Assert.Contains(r.Scene.Objects, o => o.Name == "Coins_5(Clone)");
    }
}

/// <summary>
/// Covers the two ways a stale target could keep the zone from taking a new one.
/// </summary>
public class PlayerRestartTests
{
    [Fact]
    public void After_losing_while_firing_and_a_reset_the_character_takes_a_target_and_fires_again()
    {
        var r = new PlayerRig();
        // Health of 1000 keeps the enemy alive under fire before and after the reset.
        var enemy = r.Enemy(r.Player.Position + new Vector3(0, 0, 8), health: 1000);
        enemy.Speed = 0f; // it stays in the zone through the loss
        Assert.True(r.StepUntil(() => r.PC.Firing, 10));
        // Ten hits are enough to lose the round.
        for (int i = 0; i < 10; i++) r.PC.MinusHp();
        r.Step(2);
        Assert.Null(r.PT.ActiveTransform); // the zone went away, and its target with it

        // the reset lands between frames; the zone's first physics step comes before its first Update
        r.PC.ResetVoid();
        Assert.True(r.StepUntil(() => r.PT.ActiveTransform == enemy.Transform, 30));
        // Counting bullet copies shows that shots really leave the gun again, which the Firing
        // flag alone would not.
        int before = r.Scene.Objects.Count(o => o.Name == "Bullet_Player(Clone)");
        r.Seconds(1.0);
        Assert.True(r.Scene.Objects.Count(o => o.Name == "Bullet_Player(Clone)") > before);
    }

    [Fact]
    public void A_target_removed_without_a_death_notice_does_not_block_the_next_one()
    {
        var r = new PlayerRig();
        var a = r.Enemy(r.Player.Position + new Vector3(-2, 0, 8), health: 1000);
        a.Speed = 0f;
        Assert.True(r.StepUntil(() => r.PT.ActiveTransform == a.Transform, 10));
        // Removing the object directly bypasses ShotVoid, so no death notice clears the target.
        // The zone has to cope with the dead reference itself before it can take b.
        r.Scene.DestroyImmediate(a.GameObject);
        var b = r.Enemy(r.Player.Position + new Vector3(2, 0, 8), health: 1000);
        b.Speed = 0f;
        Assert.True(r.StepUntil(() => r.PT.ActiveTransform == b.Transform, 10));
    }
}
