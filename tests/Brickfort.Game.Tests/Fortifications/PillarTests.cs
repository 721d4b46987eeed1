/*
 * Checks how pillars are paid for coin by coin, how finished pillars unlock a wall or bring up a
 * door, and which way that door opens. Pillars are created first, then the scene begins, then
 * PreLoading runs before Loading; characters and purchases come after that. Results are read from
 * the controller's money, the pillar's Cost and the active state of its children, which are
 * addressed by index, so reordering a pillar's children breaks these checks. The door cases start
 * from two built pillars and read two animator flags.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class PillarTests
{
    /// <summary>
    /// A character placed here sets off the payment: 1 above the pillar's origin and 2.2 from it
    /// towards negative Z.
    /// </summary>
    static Vector3 SpotOf(StolbController p) => p.Transform.Position + new Vector3(0, 1f, -2.2f);

    /// <summary>
    /// With 3 coins against a price of 5, coins go at entry, at 0.1 s and at 0.2 s, which leaves a
    /// price of 2. The second visit brings the missing 2 coins: one at entry, one a tenth of a
    /// second later.
    /// </summary>
    [Fact]
    public void A_pillar_takes_one_coin_at_entry_and_one_every_tenth_of_a_second_until_money_runs_out()
    {
        var s = new FortScene();
        var site = new WallSite(s, builtA: true, builtB: false, cost: 5);
        site.Load(2);
        s.SetMoney(3);

        var character = s.Character(SpotOf(site.B));
        s.StepSeconds(0.25f); // entry comes with the first physics step; 0.2 s after it the third coin
        Assert.Equal(0, s.GC.GetMoney);
        Assert.Equal(2, site.B.Cost);
        Assert.Equal("2", site.B.Transform.GetChild(1).GameObject.GetComponent<WorldText>()!.Text);
        s.StepSeconds(0.5f);
        Assert.Equal(2, site.B.Cost); // waits without money

        // The character has to leave and the steps have to run before it returns, so that the
        // return counts as a new entry and takes its first coin at once. The money is refilled
        // while it is away, so none of it is spent early.
        character.Transform.Position = new Vector3(0, 1, -20);
        s.Step(2);
        s.SetMoney(2);
        character.Transform.Position = SpotOf(site.B);
        s.Step(2);
        Assert.Equal(1, s.GC.GetMoney);
        Assert.False(FortificationsKit.BuiltModel(site.B).ActiveSelf);
        // Long enough for the second coin (0.1 s) to be paid, which brings the price from 1 to 0
        // and builds the pillar.
        s.StepSeconds(0.15f);
        Assert.Equal(0, s.GC.GetMoney);
        Assert.True(FortificationsKit.BuiltModel(site.B).ActiveSelf);
        Assert.False(site.B.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(site.B.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.False(site.B.Transform.GetChild(2).GameObject.ActiveSelf);
        Assert.True(site.B.Transform.GetChild(5).GameObject.ActiveSelf);
        Assert.True(site.B.Transform.GetChild(6).GameObject.ActiveSelf);
        // the wall between the two is unlocked now
        Assert.True(site.Wall.GetComponent<BoxCollider>()!.Enabled);

        // The character still stands at the pillar, so money left untouched here shows that being
        // built is what ends the payment.
        s.SetMoney(10);
        s.StepSeconds(0.5f);
        Assert.Equal(10, s.GC.GetMoney); // a built pillar takes nothing more
    }

    /// <summary>
    /// A price of 0 is not the same as built: standing there for 0.5 s neither takes a coin nor
    /// turns the built model on.
    /// </summary>
    [Fact]
    public void A_pillar_with_nothing_left_to_pay_takes_no_coins()
    {
        var s = new FortScene();
        var site = new WallSite(s, builtA: true, builtB: false, cost: 5);
        site.B.Cost = 0;
        site.Load(2);
        s.SetMoney(10);
        s.Character(SpotOf(site.B));
        s.StepSeconds(0.5f);
        Assert.Equal(10, s.GC.GetMoney);
        Assert.False(FortificationsKit.BuiltModel(site.B).ActiveSelf);
    }

    [Fact]
    public void A_tutorial_pillar_keeps_child_5_hidden()
    {
        var s = new FortScene();
        var p = s.Kit.CreatePillar("P", Vector3.Zero, 0, true, s.GC);
        // Set before Loading, which decides about child 5. The pillar is created as built, and on
        // an ordinary built pillar child 5 is shown.
        p.ObuchBool = true;
        s.Scene.Begin();
        p.PreLoading();
        p.Loading();
        Assert.False(p.Transform.GetChild(5).GameObject.ActiveSelf);
        Assert.True(p.Transform.GetChild(6).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pillar_without_walls_or_door_hides_its_unfinished_marker_when_built()
    {
        var s = new FortScene();
        var p = s.Kit.CreatePillar("P", Vector3.Zero, 1, false, s.GC);
        s.Scene.Begin();
        p.PreLoading();
        p.Loading();
        Assert.True(p.Transform.GetChild(0).GameObject.ActiveSelf);
        // One call pays one unit of the price, so a pillar priced at 1 is finished by a single
        // call.
        p.StolbSuccsefullBuy();
        Assert.False(p.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pillar_whose_wall_is_incomplete_keeps_its_marker()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        Assert.True(site.A.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    /// <summary>
    /// Both orders are run because either pillar may be the one that completes the pair; the door
    /// must not depend on the left one being last.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_second_door_pillar_built_shows_the_door_whichever_it_is(bool leftFirst)
    {
        var s = new FortScene();
        var left = s.Kit.CreatePillar("P2", new Vector3(-2, 0, 0), 1, false, s.GC);
        var right = s.Kit.CreatePillar("P3", new Vector3(2, 0, 0), 1, false, s.GC);
        s.Kit.CreateDoor(left, right);
        s.Scene.Begin();
        foreach (var p in new[] { left, right }) p.PreLoading();
        foreach (var p in new[] { left, right }) p.Loading();
        var door = left.DoorObject!;
        Assert.False(door.ActiveSelf);

        var first = leftFirst ? left : right;
        var second = leftFirst ? right : left;
        first.StolbSuccsefullBuy();
        Assert.False(door.ActiveSelf);
        // With one pillar built, its own first door sprite is shown in place of the door; it goes
        // off again once the partner is built.
        Assert.True(first.DoorObject_Sprite_1!.ActiveSelf);
        Assert.True(first.Transform.GetChild(0).GameObject.ActiveSelf); // waits for its door

        second.StolbSuccsefullBuy();
        Assert.True(door.ActiveSelf);
        Assert.False(first.DoorObject_Sprite_1.ActiveSelf);
        Assert.False(first.DoorObject_Sprite_2!.ActiveSelf);
        Assert.False(first.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(second.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_bought_pillar_is_a_purchase_spot_again_in_a_new_run()
    {
        // The services are shared by both runs while the scene and the kit are new each time, so
        // anything the first purchase left in the services would show up in the second run as a
        // lower price or a built model.
        var services = GameServices.CreateHeadless(1);
        for (int run = 0; run < 2; run++)
        {
            var scene = new Scene(services) { RethrowExceptions = true };
            var kit = new FortificationsKit(scene);
            // No game controller is needed, since the purchase steps are called directly and no
            // money is taken.
            var p = kit.CreatePillar("P0", Vector3.Zero, 20, false, null);
            scene.Begin();
            p.PreLoading();
            p.Loading();
            Assert.Equal(20, p.Cost);
            Assert.False(FortificationsKit.BuiltModel(p).ActiveSelf);
            for (int i = 0; i < 20; i++) p.StolbSuccsefullBuy();
            Assert.True(FortificationsKit.BuiltModel(p).ActiveSelf);
        }
    }
}

public class DoorTests
{
    [Theory]
    [InlineData(-2f, true, false)]
    [InlineData(2f, false, true)]
    [InlineData(0f, false, true)] // level with the door opens downwards
    public void The_door_opens_away_from_the_side_the_character_comes_from(float z, bool up, bool down)
    {
        // The character's z is compared with the door's, which lies at 0 like its pillars: -2 is
        // below it and sets OpenUp, while 2 and the tie at 0 set OpenDown.
        var s = new FortScene();
        var animator = Door(s);
        var c = s.Character(new Vector3(0, 1, z));
        s.Step(2);
        Assert.Equal(up, animator.GetBool("OpenUp"));
        Assert.Equal(down, animator.GetBool("OpenDown"));

        // Walking out of reach must clear both flags, whichever was set.
        c.Transform.Position = new Vector3(0, 1, 30);
        s.Step(2);
        Assert.False(animator.GetBool("OpenUp"));
        Assert.False(animator.GetBool("OpenDown"));
    }

    [Fact]
    public void Enemies_do_not_open_the_door()
    {
        var s = new FortScene();
        var animator = Door(s);
        var enemy = s.Character(new Vector3(0, 1, 2));
        // The tag changes before the first step, so the door never meets this character as
        // anything but an enemy. At the same spot an ordinary character would set OpenDown.
        enemy.Tag = Tags.Enemy;
        s.Step(2);
        Assert.False(animator.GetBool("OpenUp"));
        Assert.False(animator.GetBool("OpenDown"));
    }

    /// <summary>
    /// Creates both pillars already built, so the door stands as soon as loading ends. It also
    /// begins the scene, so callers add their character afterwards.
    /// </summary>
    static Animator Door(FortScene s)
    {
        var left = s.Kit.CreatePillar("P2", new Vector3(-2, 0, 0), 0, true, s.GC);
        var right = s.Kit.CreatePillar("P3", new Vector3(2, 0, 0), 0, true, s.GC);
        s.Kit.CreateDoor(left, right);
        s.Scene.Begin();
        left.PreLoading(); right.PreLoading();
        left.Loading(); right.Loading();
        return left.DoorObject!.GetComponentInChildren<DoorAnimator>()!.MyAnimator!;
    }
}
