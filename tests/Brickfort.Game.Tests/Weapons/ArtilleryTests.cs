/*
 * Tests the artillery from purchase to blast in a simulated scene with a weapons rig. The first
 * class places a buying spot, lets the character stand on it or leave, and follows money, price
 * and stored keys. The second builds a firing piece with its own shell template and impact points,
 * then times shots, falls and blasts on the rig's clock. The pool matters to the later tests:
 * spent shells and bullets are handed out again, so state or a delayed removal left from an
 * earlier use would show there.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

/// <summary>
/// Payment goes in steps of 3 coins, or of single coins when the player has fewer than 3. A last
/// step that takes too much leaves a negative price in the store and returns the surplus, while the
/// live price reads 0.
/// </summary>
public class ArtilleryPurchaseTests
{
    /// <summary>A spot named "ArtBuy_T" under the character's feet (shown at once, as from the second wave on).</summary>
    static ArtBuyController Spot(WeaponsRig w, int price, out GameObject piece, bool show = true, float x = 0)
    {
        // The character stands within reach at x = 0, so a shown spot starts taking money. Tests
        // that must not pay move it aside with x.
        var spot = w.Kit.CreateArtillery("ArtBuy_T", new Vector3(x, 0, -12), price, 0, w.GC, out piece, out _, out _);
        if (show) spot.GameObject.SetActive(true);
        return spot;
    }

    /// <summary>
    /// Traced for money 100 and price 50: sixteen steps take 48 and leave 2, the seventeenth takes
    /// 3, -1 is stored and 1 coin comes back, so 50 coins remain.
    /// </summary>
    [Theory]
    // money, price -> money after, price left, stored "_Cost", bought
    [InlineData(2, 10, 0, 8, 8, false)]     // a coin, then the last coin, then nothing
    [InlineData(10, 2, 8, 0, -1, true)]     // 3 taken, -1 stored, 1 given back
    [InlineData(100, 50, 50, 0, -1, true)]  // sixteen steps of 3 and a last one with 1 back
    [InlineData(0, 10, 0, 10, null, false)]
    [InlineData(3, 3, 0, 0, 0, true)]
    public void Standing_still_on_the_spot_pays_in_steps_and_never_below_zero(int money, int price, int moneyAfter, int left, int? stored, bool bought)
    {
        var w = new WeaponsRig();
        w.SetMoney(money);
        var spot = Spot(w, price, out var piece);
        // The lowest balance is sampled after every frame, because a dip below zero that is paid
        // back later would not show in the final amount.
        int lowest = int.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            w.Step();
            lowest = Math.Min(lowest, w.GC.GetMoney);
        }
        Assert.Equal(moneyAfter, w.GC.GetMoney);
        Assert.True(lowest >= 0);
        Assert.Equal(left, spot.Cost);
        // A missing key is told apart from a stored 0: with no money nothing is paid and nothing
        // is written, while an exact payment stores 0.
        Assert.Equal(stored, w.Settings.HasKey("ArtBuy_T_Cost") ? w.Settings.GetInt("ArtBuy_T_Cost") : null);
        Assert.Equal(bought, w.Settings.HasKey("ArtBuy_T_Open"));
        Assert.Equal(bought, piece.ActiveSelf);
        // A purchase turns off the spot's collider and its price label's parent, so the spot can
        // take no further coins.
        Assert.Equal(!bought, spot.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(!bought, spot.CostText!.Transform.Parent!.GameObject.ActiveSelf);
        if (!bought) Assert.Equal(left.ToString(), spot.CostText.Text);
    }

    [Fact]
    public void A_price_of_50_takes_17_steps_of_about_a_twentieth_of_a_second()
    {
        var w = new WeaponsRig();
        var spot = Spot(w, 50, out _);
        double start = w.Time;
        // 50 / 3 rounded up gives 17 steps. Each lasts at least 0.05 s, and up to two frames more
        // are allowed per step.
        double done = w.RunUntil(() => spot.Bought, 5);
        // every step also waits at least a frame for the joystick check
        Assert.InRange(done - start, 17 * 0.05, 17 * (0.05 + 2 * PlayerRig.Frame));
    }

    [Fact]
    public void Holding_the_joystick_in_the_zone_pauses_payment_and_letting_go_resumes_it()
    {
        var w = new WeaponsRig();
        // Set before the spot exists, so not even the first step can pass the joystick check.
        w.R.PC.isMovement = true;
        var spot = Spot(w, 50, out _);
        w.Seconds(1);
        Assert.Equal(50, spot.Cost);
        Assert.Equal(100, w.GC.GetMoney);

        w.R.PC.isMovement = false;
        w.Seconds(0.3);
        int paid = 50 - spot.Cost;
        Assert.True(paid > 0);
        w.R.PC.isMovement = true;
        w.Seconds(0.1); // a step that had already passed its check may still land
        int held = spot.Cost;
        w.Seconds(1);
        Assert.Equal(held, spot.Cost);
        // The money gone must equal the drop in price. That holds while the price is far from
        // zero, as no surplus has to be returned yet.
        Assert.Equal(100 - (50 - held), w.GC.GetMoney);
    }

    [Fact]
    public void Leaving_the_zone_stops_payment()
    {
        var w = new WeaponsRig();
        var spot = Spot(w, 50, out _);
        w.Seconds(0.3);
        w.R.Player.Position = new Vector3(0, 1.5f, -30);
        w.Seconds(0.1);
        int left = spot.Cost;
        // Both ends matter: below 50 proves that payment had begun, and above 0 that there was
        // still something left to stop.
        Assert.InRange(left, 1, 49);
        w.Seconds(1);
        Assert.Equal(left, spot.Cost);
    }

    /// <summary>
    /// The two keys are read separately: "_Open" decides whether the piece is shown, "_Cost" only
    /// replaces the price. An opened spot without a stored price therefore still reads 120.
    /// </summary>
    [Theory]
    // stored "_Open", stored "_Cost" -> bought at start, price, label
    [InlineData(true, null, true, 120, "120")]
    [InlineData(false, 14, false, 14, "14")]
    [InlineData(true, -1, true, -1, "-1")]   // the last step overshot: the hidden label keeps -1
    [InlineData(false, null, false, 120, "120")]
    public void The_first_frame_restores_the_purchase_and_the_price_left(bool open, int? cost, bool bought, int price, string label)
    {
        var w = new WeaponsRig();
        if (open) w.Settings.SetInt("ArtBuy_T_Open", 1);
        if (cost is int c) w.Settings.SetInt("ArtBuy_T_Cost", c);
        // away from the character, so nothing is paid
        var spot = Spot(w, 120, out var piece, x: 30);
        w.Step(2);
        Assert.Equal(bought, spot.Bought);
        Assert.Equal(bought, piece.ActiveSelf);
        Assert.Equal(bought, spot.OpenObject_Trigger!.ActiveSelf);
        Assert.Equal(bought, spot.OpenObject2!.ActiveSelf);
        Assert.Equal(!bought, spot.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(!bought, spot.CostText!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(price, spot.Cost);
        Assert.Equal(label, spot.CostText.Text);
        Assert.Equal(100, w.GC.GetMoney);
    }

    [Fact]
    public void Steps_on_an_artillery_spot_give_one_pulse_for_every_second_step()
    {
        var w = new WeaponsRig();
        var spot = Spot(w, 30, out _); // ten steps of 3
        w.RunUntil(() => spot.Bought, 5);
        // 30 / 3 makes ten steps, and every second one pulses, which gives 5.
        Assert.Equal(5, w.R.Services.Haptics.SelectionCount);
    }
}

/// <summary>
/// A shot sets off three things: the muzzle effect, a bullet from the muzzle, and a shell placed at
/// an impact point that starts falling ShotCoolDown later. The tests time them against one another.
/// </summary>
public class ArtilleryFireTests
{
    const double Frame = PlayerRig.Frame;

    /// <summary>
    /// Builds a piece at the range with its own shell template, which is handed back so that a test
    /// can find or count its copies. Passing points: 1 leaves a single place to land, which makes
    /// the random choice predictable.
    /// </summary>
    static ArtFiringSC Piece(WeaponsRig w, out GameObject shell, int id = 0, int points = 8, Vector3? at = null)
    {
        shell = w.Kit.CreateShell("Shell_T");
        var impacts = new Transform[points];
        for (int i = 0; i < points; i++)
            impacts[i] = w.Scene.CreateObject("Impact", WeaponsRig.Range + w.Data.Artillery.ImpactPoint(Vector3.Zero, i)).Transform;
        var stand = w.Scene.CreateObject("Piece", WeaponsRig.Range + (at ?? new Vector3(0, 0, -8)));
        return w.Kit.CreateArtModel("ArtModel_1", stand.Transform, 1, id, shell, impacts);
    }

    /// <summary>
    /// The cycle is ShotCoolDown (1 s) plus 60 divided by the shots per minute: 60 / 12 = 5 gives 6
    /// s, and 60 / 40 = 1.5 gives 2.5 s. A stored level 0 acts like no stored level.
    /// </summary>
    [Theory]
    [InlineData(1, null, 6.0)]   // 12 a minute: 1 + 5
    [InlineData(2, 3, 3.0)]      // 30 a minute: 1 + 2
    [InlineData(3, 9, 2.5)]      // clamped to 40 a minute
    [InlineData(4, 0, 6.0)]
    public void The_first_shot_comes_after_half_a_second_to_1_1_s_then_every_ShotCoolDown_plus_the_reload(int seed, int? level, double cycle)
    {
        var w = new WeaponsRig(seed);
        if (level is int l) w.Settings.SetInt("GunArtSpeedLvl_0_", l);
        var art = Piece(w, out _);
        art.FisrtCoolDown = 40f; // read by nothing
        double born = w.Time;
        // The window is long enough for four shots even when the first comes latest: with a 6 s
        // cycle, shots at 1.1, 7.1, 13.1 and 19.1 s fit into 24.5 s.
        var shots = w.Plays(art.FirePS!, 0.5 + 4 * cycle);
        Assert.True(shots.Count >= 4, $"{shots.Count} shots");
        // its first frame is the frame after it was made
        Assert.InRange(shots[0] - born, 0.5, 1.1 + 2 * Frame);
        for (int i = 1; i < shots.Count; i++) Assert.Equal(cycle, shots[i] - shots[i - 1], Frame + 1e-6);
    }

    [Fact]
    public void A_raised_fire_rate_changes_the_pause_after_the_next_shot_not_the_running_one()
    {
        var w = new WeaponsRig();
        var art = Piece(w, out _);
        // 1.2 s covers the latest first shot at 1.1 s and ends long before a second one could
        // come.
        var first = w.Plays(art.FirePS!, 1.2);
        Assert.Single(first);
        w.Seconds(2); // into the 5 s reload
        w.Settings.SetInt("GunArtSpeedLvl_0_", 3);
        var next = w.Plays(art.FirePS!, 8);
        // The reload already running keeps its 5 s, so this gap is still 6 s. Level 3 is read for
        // the next reload, 60 / 30 = 2 s, which makes that gap 3 s.
        Assert.Equal(6.0, next[0] - first[0], Frame + 1e-6);
        Assert.Equal(3.0, next[1] - next[0], Frame + 1e-6);
    }

    [Fact]
    public void Each_shell_falls_on_one_of_the_impact_points_after_ShotCoolDown()
    {
        var w = new WeaponsRig(5);
        var art = Piece(w, out var template, points: 1);
        var point = art.ShotPosBox[0].Position;
        double shot = w.Plays(art.FirePS!, 1.2)[0];
        // The template is named "Shell_T" without the suffix, so this finds the fired copy.
        var shell = w.Scene.Objects.First(o => o.Name == "Shell_T(Clone)" && o.ActiveSelf).GetComponent<ShotArtController>()!;
        Assert.Equal(point, shell.Transform.Position);
        Assert.False(shell.Transform.GetChild(ShotArtController.ChildFalling).GameObject.ActiveSelf);
        double fall = w.RunUntil(() => shell.Falling, 3);
        // Shot and fall are each seen only on a frame, hence a tolerance of two frames.
        Assert.Equal(art.ShotCoolDown, fall - shot, 2 * Frame + 1e-6);
        Assert.True(shell.Transform.GetChild(ShotArtController.ChildFalling).GameObject.ActiveSelf);
        w.RunUntil(() => shell.BombObject!.ActiveSelf, 3);
        // Impact swaps the child objects: the part shown before it goes off, the one for
        // afterwards comes on, and the falling body is hidden close to the point.
        Assert.False(shell.Transform.GetChild(ShotArtController.ChildBeforeImpact).GameObject.ActiveSelf);
        Assert.True(shell.Transform.GetChild(ShotArtController.ChildAfterImpact).GameObject.ActiveSelf);
        Assert.False(shell.Shot!.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(shell.Shot.Position, point) <= 0.1f);
    }

    [Fact]
    public void A_blast_hits_every_enemy_inside_once_and_misses_one_that_comes_0_2_s_late()
    {
        var w = new WeaponsRig();
        var template = w.Kit.CreateShell("Shell_T");
        // Set on the template before copying, so the shell made below waits only 0.2 s before its
        // fall.
        template.GetComponent<ShotArtController>()!.Cooldown = 0.2f;
        var at = WeaponsRig.Range + new Vector3(0, 0, 20);
        var inside = new[]
        {
            w.Enemy(new Vector3(0, 0, 20), health: 10),
            w.Enemy(new Vector3(2, 0, 21), health: 10),
            w.Enemy(new Vector3(-2, 0, 19), health: 10),
        };
        // Starts 20 units from the blast and is moved into its centre only after 0.2 s, when the
        // blast must no longer hurt.
        var late = w.Enemy(new Vector3(0, 0, 40), health: 10);
        w.Step(2);
        var shell = w.Scene.Instantiate(template, at, Quaternion.Identity).GetComponent<ShotArtController>()!;
        w.RunUntil(() => shell.BombObject!.ActiveSelf, 5);
        double impact = w.Time;
        while (w.Time < impact + 0.2) w.Step();
        late.Transform.Position = at + new Vector3(0, 1, 0);
        w.Seconds(1);
        // Exactly one blast's damage: a second hit during the frames the blast is active would
        // take off twice as much.
        Assert.All(inside, e => Assert.Equal(10f - w.Data.Artillery.BlastDamage, e.CurrentHp));
        Assert.Equal(10f, late.CurrentHp);
        Assert.False(shell.BombObject!.ActiveSelf);
        w.Seconds(1.1);
        Assert.True(shell.GameObject.IsDestroyed); // 2 s after the impact (not pooled: made by hand)
    }

    [Fact]
    public void A_kept_shell_handed_out_again_falls_and_blasts_like_a_fresh_one()
    {
        var w = new WeaponsRig(3);
        var art = Piece(w, out var template, points: 1);
        // At 2.5 s a shot, twelve seconds hold five shots. The fifth may fall just after the end,
        // so at least four falls are asked for.
        w.Settings.SetInt("GunArtSpeedLvl_0_", 4); // 40 a minute: a shot every 2.5 s
        var e = w.Enemy(w.Data.Artillery.ImpactPoint(Vector3.Zero, 0) + new Vector3(0, 0, 0), health: 100);
        // every fall starts high above the point, the reused shells' too
        var heights = new List<float>();
        var falling = new HashSet<ShotArtController>();
        double end = w.Time + 12;
        while (w.Time < end)
        {
            w.Step();
            foreach (var sc in w.Scene.FindComponents<ShotArtController>())
            {
                // Add returns true only on the first frame of a fall, so one height is noted per
                // fall. Taking the shell out again once it stops lets its next use count anew.
                if (sc.Falling && falling.Add(sc)) heights.Add(sc.Shot!.Position.Y);
                if (!sc.Falling) falling.Remove(sc);
            }
        }
        Assert.True(heights.Count >= 4, $"{heights.Count} falls");
        Assert.All(heights, h => Assert.True(h > 20f, $"a fall from {h}"));
        // five shots, but a shell lives about 4 s: the ones back in the pool were handed out again
        int shells = w.Scene.Objects.Count(o => o.Name == "Shell_T(Clone)");
        // A shell lives about 4 s, longer than one 2.5 s gap but shorter than two, so two copies
        // taking turns are enough.
        Assert.Equal(2, shells);
        // No remainder means that the enemy lost only whole blasts. Its 100 health is there to
        // outlast them.
        Assert.Equal(0f, (100f - e.CurrentHp) % w.Data.Artillery.BlastDamage);
        Assert.True(100f - e.CurrentHp >= 4 * w.Data.Artillery.BlastDamage, $"health {e.CurrentHp}");
    }

    [Fact]
    public void The_muzzle_bullet_goes_after_ShotCoolDown_but_never_another_guns_reuse_of_it()
    {
        var w = new WeaponsRig();
        // an enemy right before the muzzle takes the first bullet at once
        var e = w.Enemy(new Vector3(0, 0, -4), health: 100);
        var art = Piece(w, out _);
        w.Step();
        w.Plays(art.FirePS!, 1.2);
        w.Seconds(0.3);
        Assert.Equal(98f, e.CurrentHp); // the artillery's level-0 damage, 2
        // the spent bullet went back to the pool; the other piece's next shot takes it
        var bulletTemplate = w.R.Ctx.BulletArt!;
        Assert.Equal(1, w.Scene.Pool.IdleCount(bulletTemplate));
        // Moved out of reach, so that the bullet taken next is not spent on this enemy and could
        // only vanish through the first shot's delayed removal.
        e.Transform.Position = WeaponsRig.Range + new Vector3(0, 1, 80);
        var other = w.Scene.Pool.Take(bulletTemplate, WeaponsRig.Range + new Vector3(20, 10, -8), Quaternion.Identity);
        w.Seconds(0.9); // past the first bullet's ShotCoolDown
        // The first shot's removal has come due by now, and it must leave alone a bullet that has
        // since been handed out for another use.
        Assert.True(other.ActiveSelf);
    }

    [Fact]
    public void An_unhit_muzzle_bullet_is_removed_when_its_shell_starts_to_fall()
    {
        var w = new WeaponsRig();
        var art = Piece(w, out _);
        w.Plays(art.FirePS!, 1.2);
        var bullet = w.Scene.Objects.First(o => o.Name == "Bullet_Art(Clone)");
        Assert.True(bullet.ActiveSelf);
        // Counted from the end of the 1.2 s window, this lies past the shot's own ShotCoolDown
        // whenever it was fired, and well before the next shot could bring the bullet back.
        w.Seconds(art.ShotCoolDown + 0.05);
        Assert.False(bullet.ActiveSelf);
    }
}
