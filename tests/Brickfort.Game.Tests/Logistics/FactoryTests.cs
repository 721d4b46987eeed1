/*
 * Runs a brick factory in a small scene and follows its bricks from production, along the
 * conveyor, into the slots and on into the bag of a character standing in the factory's zone. Rig
 * builds and cross-links factory, character and bag, and the tests then advance the scene step by
 * step, moving the character between two fixed points to start and stop collection. Most tests
 * stop the machine first, so that bricks come just from the start-up and from direct calls to
 * SpawnVoid, which keeps the counts exact.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class FactoryTests
{
    sealed class Rig
    {
        public readonly FortScene S = new();
        public readonly FactoryController Factory;
        public readonly GameObject Character;
        public readonly PlayerBagController Bag;

        /// <summary>
        /// The slots and capacity arguments limit the factory, bagSlots and bagCapacity the bag.
        /// The links between factory and bag are set by hand in both directions, and the second
        /// hint starts hidden so that the tutorial swap can be seen.
        /// </summary>
        public Rig(int slots, int capacity, int bagSlots = 30, int bagCapacity = 30, bool characterAtFactory = false)
        {
            Factory = S.Kit.CreateFactory(new Vector3(0, 0, 0), slots, FortScene.FactoryTable(capacity), FortScene.FactoryTable(1));
            Character = S.Character(characterAtFactory ? ZonePoint : Away);
            Bag = S.Kit.AttachBag(Character, bagSlots, S.GC, FortScene.UnitTable(bagCapacity));
            Factory.PBC = Bag;
            Bag.FC = Factory;
            Factory.ObuchObject1 = S.Scene.CreateObject("Hint1");
            Factory.ObuchObject2 = S.Scene.CreateObject("Hint2");
            Factory.ObuchObject2.SetActive(false);
        }

        public static readonly Vector3 ZonePoint = new(2.5f, 1f, 2.4f);
        public static readonly Vector3 Away = new(0, 1f, 30f);

        public int Clones() => S.Scene.Objects.Count(o => !o.IsDestroyed && o.ActiveSelf && o.Name == FactoryController.KonveerCloneName);
        /// <summary>
        /// The tests reach the factory's parts by child index: 0 is the machine, 1 the parent of
        /// the slots, 2 the outlet. Changing that order breaks them.
        /// </summary>
        public int LitSlots() => Enumerable.Range(0, Factory.SlotCount).Count(i => Factory.Transform.GetChild(1).GetChild(i).GameObject.ActiveSelf);
        /// <summary>
        /// With its Animator off the machine presses nothing, while the start-up batch and
        /// SpawnVoid still work.
        /// </summary>
        public void StopMachine() => Factory.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.Enabled = false;
    }

    [Theory]
    [InlineData(8, 5, 4)]   // one less than the capacity value
    [InlineData(8, 20, 8)]  // never more than the slots
    [InlineData(8, 1, 0)]   // value 1 never produces
    [InlineData(6, 10, 6)]  // a fresh factory sends all it may hold at once
    [InlineData(30, 31, 24)] // the start-up makes 24 at most; the machine does the rest
    public void The_factory_holds_at_most_capacity_value_minus_one_and_never_more_than_its_slots(int slots, int capacity, int atStart)
    {
        var r = new Rig(slots, capacity);
        r.S.Step();
        Assert.Equal(atStart, r.Factory.WaitingCount);
        Assert.Equal(atStart, r.Clones());

        // Fifty calls are more than the largest row's 30 slots, so each row reaches its limit.
        // With 30 slots and value 31 the count goes from 24 to min(30, 30) = 30; with 8 and 5 it
        // stays at min(8, 4) = 4.
        for (int i = 0; i < 50; i++) r.Factory.SpawnVoid();
        int limit = Math.Min(slots, capacity - 1);
        Assert.Equal(Math.Max(0, limit), r.Factory.WaitingCount);
    }

    [Fact]
    public void Conveyor_bricks_ride_to_their_slots_and_become_resting_bricks()
    {
        var r = new Rig(6, 10);
        r.StopMachine();
        r.S.Step();
        // A brick counts as waiting from the moment it is produced, but its slot lights up only
        // when it arrives, so the test waits for the lit slots and not for WaitingCount.
        Assert.True(r.S.StepUntil(() => r.LitSlots() == 6, 600));
        r.S.Step();
        Assert.Equal(0, r.Clones());
        for (int i = 0; i < 6; i++)
            Assert.Same(r.Factory.Transform.GetChild(1).GetChild(i), r.Factory.ActiveBricks[i]);
    }

    [Fact]
    public void The_character_draws_the_newest_brick_first_one_every_twentieth_of_a_second_and_stops_on_leaving()
    {
        var r = new Rig(6, 10);
        r.StopMachine();
        r.S.Step();
        r.S.StepUntil(() => r.LitSlots() == 6, 600);
        var slots = r.Factory.Transform.GetChild(1);

        r.Character.Transform.Position = Rig.ZonePoint;
        r.S.Step(2); // entry, first offer at once
        Assert.Equal(1, r.Bag.Count);
        Assert.False(slots.GetChild(5).GameObject.ActiveSelf);
        Assert.True(slots.GetChild(4).GameObject.ActiveSelf);
        // Taking a brick clears its entry in ActiveBricks as well as hiding the slot object; the
        // two must agree or the slot could not be filled again.
        Assert.Null(r.Factory.ActiveBricks[5]);
        Assert.Equal(5, r.Factory.WaitingCount);
        // the tutorial swap
        Assert.False(r.Factory.ObuchObject1!.ActiveSelf);
        Assert.True(r.Factory.ObuchObject2!.ActiveSelf);

        r.S.StepSeconds(0.05f);
        Assert.Equal(2, r.Bag.Count);
        Assert.False(slots.GetChild(4).GameObject.ActiveSelf);

        r.Character.Transform.Position = Rig.Away;
        r.S.Step(2);
        // The count is read only after two steps have let the exit register. Half a second would
        // then be time for about ten more offers at 0.05 s each, so an unchanged count shows that
        // collection has stopped.
        int held = r.Bag.Count;
        r.S.StepSeconds(0.5f);
        Assert.Equal(held, r.Bag.Count);
        // No brick is lost or doubled: those held and those waiting still add up to the six of the
        // start-up.
        Assert.Equal(6 - held, r.Factory.WaitingCount);
    }

    [Fact]
    public void A_brick_offered_to_a_full_bag_stays_in_its_slot()
    {
        // The two bag slots are the tighter limit here, well below the capacity value of 30, so
        // four of the six bricks must remain.
        var r = new Rig(6, 10, bagSlots: 2, bagCapacity: 30, characterAtFactory: true);
        r.StopMachine();
        r.S.StepSeconds(1f);
        Assert.Equal(2, r.Bag.Count);
        Assert.Equal(4, r.Factory.WaitingCount);
        r.S.StepUntil(() => r.LitSlots() == 4, 600);
        Assert.Equal(4, r.LitSlots());
    }

    [Fact]
    public void A_brick_taken_off_the_conveyor_never_lights_its_slot_and_the_slot_is_refilled_next()
    {
        var r = new Rig(6, 10, characterAtFactory: true);
        r.StopMachine();
        r.S.Step(2); // start-up, entry: the newest brick (slot 5) still rides the conveyor
        Assert.Equal(1, r.Bag.Count);
        Assert.Null(r.Factory.ActiveBricks[5]);
        r.Character.Transform.Position = Rig.Away;
        r.S.Step(2);
        // Bricks leave from the highest slot down, so the waiting count is also the index of the
        // lowest empty slot. That is why the next brick is looked for at ActiveBricks[waiting]
        // below.
        int waiting = r.Factory.WaitingCount;
        // Four seconds give the bricks still riding time to arrive; a slot lit for the brick
        // already taken would show up in the count.
        r.S.StepSeconds(4f);
        Assert.Equal(waiting, r.LitSlots());
        Assert.False(r.Factory.Transform.GetChild(1).GetChild(5).GameObject.ActiveSelf);

        r.Factory.SpawnVoid();
        Assert.NotNull(r.Factory.ActiveBricks[waiting]);
    }

    [Fact]
    public void At_an_empty_factory_collection_starts_with_the_first_brick_without_repeating_the_tutorial()
    {
        var r = new Rig(6, 1, characterAtFactory: true); // value 1: nothing produced
        r.StopMachine();
        r.S.StepSeconds(0.5f);
        Assert.Equal(0, r.Bag.Count);
        Assert.True(r.Factory.ObuchObject1!.ActiveSelf); // no collection started yet

        // Replacing the table raises the limit from 0 to min(6, 9) = 6 while the character is
        // already in the zone, so collection has to start without a new entry.
        r.Factory.outputCapacity = FortScene.FactoryTable(10);
        r.Factory.ObuchObject1.SetActive(true);
        r.Factory.ObuchObject2!.SetActive(false);
        // first collection: the tutorial swaps
        r.Factory.SpawnVoid();
        r.S.Step(2);
        Assert.Equal(1, r.Bag.Count);
        Assert.False(r.Factory.ObuchObject1.ActiveSelf);

        // empty again, then a new brick: collection restarts, the swap does not repeat
        r.S.Step(4);
        // The first hint is switched back on by hand, so a second swap would be noticed as it
        // going dark again.
        r.Factory.ObuchObject1.SetActive(true);
        r.Factory.SpawnVoid();
        r.S.Step(2);
        Assert.Equal(2, r.Bag.Count);
        Assert.True(r.Factory.ObuchObject1.ActiveSelf);
    }

    [Fact]
    public void The_machine_runs_at_the_production_speed_value_of_the_stored_level()
    {
        var r = new Rig(30, 31);
        // The stored level is an index into this list: 0, also used when nothing is stored, gives
        // speed 1, and 1 gives speed 3.
        var speed = new UPGFactoryProperty { upgrades = { new(1, 0), new(3, 60) } };
        var machine = r.Factory.Transform.GetChild(0).GameObject;
        machine.GetComponent<FactorySpawner>()!.factoryProductionSpeed = speed;
        var animator = machine.GetComponent<Animator>()!;
        r.S.Step();
        Assert.Equal(1f, animator.GetFloat("Speed"));
        r.S.Settings.SetInt("FactoryProductionSpeedLvl_", 1);
        r.S.Step();
        Assert.Equal(3f, animator.GetFloat("Speed"));

        // three times the presses: count productions over 2 s
        int before = r.Factory.WaitingCount;
        r.S.StepSeconds(2f);
        // Speed 3 over 2 s gives about six presses, one a second at speed 1. The start-up has
        // filled 24 of 30 slots, so exactly six are free; a longer run would measure the limit and
        // not the speed.
        Assert.InRange(r.Factory.WaitingCount - before, 5, 7);
    }

    [Fact]
    public void Conveyor_bricks_that_go_ride_again_from_the_outlet_so_a_busy_factory_makes_no_new_copies()
    {
        var r = new Rig(6, 10, characterAtFactory: true, bagSlots: 30, bagCapacity: 30);
        r.StopMachine();
        r.S.Step();
        var outlet = r.Factory.Transform.GetChild(2).Position;
        var seen = new HashSet<GameObject>();
        int produced = r.Factory.WaitingCount;
        foreach (var t in r.Factory.ActiveBricks) if (t != null) seen.Add(t.GameObject);
        // the character takes them as they come, some still riding; the factory makes more, over and over
        for (int round = 0; round < 5; round++)
        {
            // At one brick every 0.05 s, 0.6 s is enough to take up to twelve, so a load of six
            // can be emptied in each round.
            r.S.StepSeconds(0.6f);
            int from = r.Factory.WaitingCount;
            for (int i = 0; i < 6; i++) r.Factory.SpawnVoid();
            produced += r.Factory.WaitingCount - from;
            // a new run starts at the outlet, however far the kept copy had got
            for (int i = from; i < r.Factory.WaitingCount; i++)
            {
                var t = r.Factory.ActiveBricks[i]!;
                Assert.True(t.GameObject.ActiveSelf);
                // No step runs between SpawnVoid and this check, so the position can be compared
                // exactly.
                Assert.Equal(outlet, t.Position);
                seen.Add(t.GameObject);
            }
        }
        // These two lower bounds make sure that far more bricks than slots went through; without
        // them the limit of six copies could hold simply because little was produced.
        Assert.True(r.Bag.Count >= 12, $"the bag took {r.Bag.Count}");
        Assert.True(produced >= 20, $"{produced} produced");
        Assert.True(seen.Count <= 6, $"{seen.Count} copies for {produced} bricks on 6 slots");
    }
}
