/*
 * Checks how bricks enter and leave the player's bag, and how a single brick flies from one place
 * to another. An offered brick is counted in the bag at once, but its slot is shown only when the
 * flying copy lands, and a wall can be given the top brick only after that. The tests therefore
 * step the scene until a slot or wall brick becomes active before they go on. The flight tests
 * leave the bag out: they take a BrickController from the scene's pool, start it and count the
 * fixed steps until its target appears.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class PlayerBagTests
{
    /// <summary>
    /// A character with a bag in a fresh scene, without a factory or walls. Tests that need a wall
    /// add a WallSite to the same scene.
    /// </summary>
    sealed class Rig
    {
        public readonly FortScene S = new();
        public readonly GameObject Character;
        public readonly PlayerBagController Bag;

        /// <summary>
        /// Slots and capacity are separate limits: the first is how many bricks the bag has room to
        /// show, the second the value in the upgrade table. The step at the end lets the new bag
        /// start before the first offer.
        /// </summary>
        public Rig(int slots, int capacity)
        {
            Character = S.Character(new Vector3(0, 1, -10));
            Bag = S.Kit.AttachBag(Character, slots, S.GC, FortScene.UnitTable(capacity));
            S.Step();
        }

        /// <summary>
        /// Returns the offered object so that the caller can see what became of it: a refused brick
        /// stays active, an accepted one is hidden or destroyed. The name matters, since conveyor
        /// clones are treated differently from other bricks.
        /// </summary>
        public GameObject Offer(string name = "Resting")
        {
            var b = S.Scene.CreateObject(name, new Vector3(3, 1, -10));
            Bag.CollectZapros(S.Kit.BagFlyingBrick, b.Transform, 0);
            return b;
        }

        /// <summary>
        /// Needs at least one brick, as an empty bag would ask for child -1. It is worked out anew
        /// at each read, so a test that wants to follow one slot while the bag empties has to keep
        /// the result.
        /// </summary>
        public GameObject TopSlot => Bag.BagTransform!.GetChild(Bag.Count - 1).GameObject;
    }

    [Theory]
    [InlineData(12, 10, 10)] // the capacity value limits
    [InlineData(8, 10, 8)]   // the slots limit
    [InlineData(30, 1, 1)]
    public void The_bag_takes_bricks_up_to_the_lesser_of_its_capacity_and_its_slots(int slots, int capacity, int expected)
    {
        var r = new Rig(slots, capacity);
        var offered = new List<GameObject>();
        // Three offers more than can fit: with 12 slots and a capacity of 10, 13 are offered, the
        // first ten are taken and the last three refused.
        for (int i = 0; i < expected + 3; i++) offered.Add(r.Offer());
        Assert.Equal(expected, r.Bag.Count);
        // a refused brick stays where it is
        Assert.All(offered.Take(expected), o => Assert.False(o.ActiveSelf));
        Assert.All(offered.Skip(expected), o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void The_capacity_level_is_read_from_the_store_at_every_offer()
    {
        var r = new Rig(30, 1);
        // Takes the place of the rig's own table. Level 0 holds 2 bricks and level 1 holds 4, so
        // of the first five offers two are taken, and after the level changes two more.
        r.Bag.upgradeCapacity = new UPGUnitProperty { upgrades = { new(2, 0), new(4, 50) } };
        for (int i = 0; i < 5; i++) r.Offer();
        Assert.Equal(2, r.Bag.Count);
        r.S.Settings.SetInt("PlayerCapacity_", 7); // past the table: its last level
        for (int i = 0; i < 5; i++) r.Offer();
        Assert.Equal(4, r.Bag.Count);
    }

    static void Ask(PlayerBagController bag, WallController wall, int slot) =>
        bag.BuildingZapros(wall.Slot(slot).Transform, wall.Slot(slot), wall, slot);

    /// <summary>
    /// A refusal during the flight must leave both sides untouched: nothing reserved on the wall,
    /// nothing taken from the bag. The same request succeeds once the brick has landed.
    /// </summary>
    [Fact]
    public void A_wall_asking_while_the_top_brick_flies_gets_nothing_until_it_lands()
    {
        var r = new Rig(12, 10);
        var site = new WallSite(r.S);
        site.Load(2);
        r.Offer();
        // Kept now because the bag is empty after the brick is given, and TopSlot could not be
        // read then.
        var top = r.TopSlot;
        Ask(r.Bag, site.Wall, 0);
        Assert.Equal(0, site.Wall.Build_Count);
        Assert.Equal(1, r.Bag.Count);

        Assert.True(r.S.StepUntil(() => top.ActiveSelf, 120));
        Ask(r.Bag, site.Wall, 0);
        Assert.Equal(1, site.Wall.Build_Count);
        Assert.True(site.Wall.BuildBox_Bool[0]);
        Assert.Equal(0, r.Bag.Count);
        Assert.False(top.ActiveSelf);
        // Build_Count and the slot's flag change as soon as the brick is handed over; WallCount
        // follows only when it has flown to the wall.
        Assert.True(r.S.StepUntil(() => site.Wall.WallCount == 1, 120));
        Assert.True(site.Wall.Slot(0).ActiveSelf);
    }

    /// <summary>
    /// A reservation here would mark the wall's slot as taken with no brick on its way to fill it.
    /// </summary>
    [Fact]
    public void A_wall_request_on_an_empty_bag_reserves_nothing()
    {
        var r = new Rig(12, 10);
        var site = new WallSite(r.S);
        site.Load(2);
        Ask(r.Bag, site.Wall, 0);
        Assert.Equal(0, site.Wall.Build_Count);
        Assert.False(site.Wall.BuildBox_Bool[0]);
    }

    [Fact]
    public void Every_second_brick_collected_and_every_second_brick_given_makes_one_pulse()
    {
        var r = new Rig(12, 10);
        var haptics = r.S.Services.Haptics;
        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            r.Offer();
            counts.Add(haptics.SelectionCount);
        }
        // The running total is half the number of bricks, rounded down: the pulses come with the
        // second and the fourth brick.
        Assert.Equal([0, 1, 1, 2, 2], counts);

        var site = new WallSite(r.S);
        site.Load(2);
        r.S.StepUntil(() => r.TopSlot.ActiveSelf, 120);
        // Clears the pulses made while collecting, so that the count below belongs to the bricks
        // given away.
        haptics.ResetCounts();
        for (int i = 0; i < 3; i++)
        {
            Ask(r.Bag, site.Wall, i);
            // The next brick may still be landing, and a request made too early would be refused.
            // The count is tested first because TopSlot cannot be read on an empty bag. Three of
            // five bricks are given, leaving two and making one pulse.
            r.S.StepUntil(() => r.Bag.Count == 0 || r.TopSlot.ActiveSelf, 5);
        }
        Assert.Equal(2, r.Bag.Count);
        Assert.Equal(1, haptics.SelectionCount);
    }

    [Fact]
    public void A_conveyor_brick_is_destroyed_and_a_resting_brick_only_hidden()
    {
        var r = new Rig(12, 10);
        var riding = r.Offer(FactoryController.KonveerCloneName);
        var resting = r.Offer("Slot_3");
        // The conveyor brick is checked for destruction only after a step has passed.
        r.S.Step();
        Assert.True(riding.IsDestroyed);
        Assert.False(resting.IsDestroyed);
        Assert.False(resting.ActiveSelf);
    }

    [Fact]
    public void After_a_reset_the_bag_shows_nothing_and_fills_to_capacity_again()
    {
        var r = new Rig(12, 4);
        for (int i = 0; i < 4; i++) r.Offer();
        // Lets the four bricks land first, so that the reset has visible slots to clear.
        r.S.StepSeconds(1f);
        r.Bag.ResetVoid();
        Assert.Equal(0, r.Bag.Count);
        for (int i = 0; i < r.Bag.BagTransform!.ChildCount; i++)
            Assert.False(r.Bag.BagTransform.GetChild(i).GameObject.ActiveSelf);
        // Six offers against a capacity of 4 show that no earlier brick is still counted and that
        // the limit still holds.
        for (int i = 0; i < 6; i++) r.Offer();
        Assert.Equal(4, r.Bag.Count);
    }
}

public class FlyingBrickTests
{
    [Theory]
    [InlineData(0.3f, 0.045f, 2f, 0f)]
    [InlineData(0.3f, 0.045f, 12f, 0f)]
    [InlineData(0.12f, 0.05f, 6f, 0f)]
    // a slot above or below the start: the arc rides on the root, so the step stays (15 for 0.3 / 0.045),
    // where an arc in world height would land after 5 steps 3 m up and after 21 steps 3 m down
    [InlineData(0.3f, 0.045f, 4f, 3f)]
    [InlineData(0.3f, 0.045f, 4f, -3f)]
    [InlineData(0.3f, 0.045f, 0f, 3f)]
    public void A_flight_lands_at_the_first_step_its_arc_drops_below_the_root_whatever_the_distance_and_height(float v, float g, float distance, float rise)
    {
        var s = new FortScene();
        s.Scene.Begin();
        var target = s.Scene.CreateObject("Slot", new Vector3(distance, rise, 0));
        // Starts hidden because the flight switches it on at landing, which is how the test knows
        // the brick has arrived.
        target.SetActive(false);
        var anchor = s.Scene.CreateObject("Anchor", new Vector3(distance, rise, 0));
        var template = s.Kit.FlyingBrick;
        // Speed and gravity are set on the template before the pool is asked for a copy, so that
        // the copy flies with them.
        var bc = template.GetComponent<BrickController>()!;
        bc.Start_Speed_Y_Down = v;
        bc.Gravity = g;
        var copy = s.Scene.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        copy.GetComponent<BrickController>()!.StartMoove(anchor.Transform, target, false, null);

        // h(n) = n v - g n (n - 1) / 2 first below 0
        int expected = 1;
        while (expected * v - g * expected * (expected - 1) / 2f >= 0) expected++;

        int steps = 0;
        long start = s.Scene.Clock.FixedStepCount;
        while (!target.ActiveSelf && steps < 1000)
        {
            s.Step();
            // Reads the fixed-step clock instead of counting calls to Step. The limit of 1000 ends
            // the loop if the brick never lands, and the next assertion then fails.
            steps = (int)(s.Scene.Clock.FixedStepCount - start);
        }
        Assert.True(target.ActiveSelf);
        Assert.Equal(expected, steps);
        Assert.False(copy.ActiveSelf); // put away for the next flight
        Assert.Equal(1, s.Scene.Pool.IdleCount(template));
    }

    [Fact]
    public void A_flight_follows_a_slot_that_moves()
    {
        var s = new FortScene();
        s.Scene.Begin();
        var slot = s.Scene.CreateObject("Slot", new Vector3(5, 0, 0));
        var shown = s.Scene.CreateObject("Shown");
        shown.SetActive(false);
        var bc = s.Scene.Pool.Take(s.Kit.FlyingBrick, Vector3.Zero, Quaternion.Identity).GetComponent<BrickController>()!;
        bc.StartMoove(slot.Transform, shown, false, null);
        s.Step(3);
        slot.Transform.Position = new Vector3(5, 0, 4);
        s.StepUntil(() => shown.ActiveSelf, 200);
        var root = bc.Transform.Position;
        // Start and slot both lay at z 0, so the brick can get past z 1 only by turning towards
        // the slot's new place in mid-flight.
        Assert.True(root.Z > 1f, $"root at {root}");
    }

    [Fact]
    public void A_kept_flying_brick_flies_its_second_flight_like_its_first()
    {
        var s = new FortScene();
        s.Scene.Begin();
        var slot = s.Scene.CreateObject("Slot", new Vector3(6, 0, 0));
        var shown = s.Scene.CreateObject("Shown");
        int Fly()
        {
            shown.SetActive(false);
            var go = s.Scene.Pool.Take(s.Kit.FlyingBrick, Vector3.Zero, Quaternion.Identity);
            go.GetComponent<BrickController>()!.StartMoove(slot.Transform, shown, false, null);
            long start = s.Scene.Clock.FixedStepCount;
            s.StepUntil(() => shown.ActiveSelf, 300);
            return (int)(s.Scene.Clock.FixedStepCount - start);
        }
        int first = Fly();
        int second = Fly();
        Assert.Equal(first, second);
        // A single idle copy after two flights shows that the second reused the first one's brick,
        // so speed or height left over from the first flight would have shown in the step count.
        Assert.Equal(1, s.Scene.Pool.IdleCount(s.Kit.FlyingBrick));
    }
}
