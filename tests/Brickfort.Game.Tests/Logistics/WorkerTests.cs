using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class WorkerTests
{
    /// <summary>A factory 20 m south of a wall between two standing pillars, and workers built by the level's own kit.</summary>
    sealed class Rig
    {
        public readonly FortScene S = new();
        public readonly WallSite Site;
        public readonly FactoryController Factory;
        public readonly TentsKit Tents;
        public readonly List<PomosnikController> Workers = new();

        public static readonly Vector3 FactoryAt = new(0, 0, -20);

        public Rig(int factorySlots = 8, int factoryCapacity = 20)
        {
            Site = new WallSite(S);
            Factory = S.Kit.CreateFactory(FactoryAt, factorySlots, FortScene.FactoryTable(factoryCapacity), FortScene.FactoryTable(1));
            Tents = new TentsKit(S.Scene);
            GameScene.ConfigurePhysics(S.Scene); // the game's collision table: workers meet walls only
        }

        public WallController Wall => Site.Wall;

        /// <summary>A worker standing on its loading point unless told otherwise; active at once.</summary>
        public PomosnikController Worker(string id, UPGUnitProperty capacity, int bagSlots = 20, Vector3? start = null, float loadX = 0)
        {
            var load = S.Scene.CreateObject("Load_" + id, FactoryAt + new Vector3(2.5f + loadX, 0, -1.9f));
            var unload = S.Scene.CreateObject("Unload_" + id, Wall.Transform.Position + new Vector3(0, 0, -2.8f));
            var w = Tents.CreateWorker("Worker_" + id, id, start ?? load.Transform.Position, bagSlots, load.Transform, unload.Transform,
                Factory, Wall, S.Kit.FlyingBrick, capacity);
            Workers.Add(w);
            return w;
        }

        /// <summary>Start-up as the game runs it: pillars and walls loaded for wave 2 (an empty wall), then the first frame.</summary>
        public void Begin(bool stopMachine = false)
        {
            if (stopMachine) StopMachine();
            Site.Load(2);
            foreach (var w in Workers) w.GameObject.SetActive(true);
            S.Step();
        }

        public void StopMachine() => Factory.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.Enabled = false;

        public int Shown(PomosnikController w) => w.BagBox_Object.Count(o => o.ActiveSelf);

        /// <summary>Steps until the condition holds and returns the game time then; fails past the limit.</summary>
        public double TimeWhen(Func<bool> condition, float maxSeconds = 30)
        {
            Assert.True(S.StepUntil(condition, (int)(maxSeconds * 60)), "not reached in time");
            return S.Scene.Clock.Time;
        }
    }

    static UPGUnitProperty Table(params int[] values)
    {
        var t = new UPGUnitProperty();
        foreach (int v in values) t.upgrades.Add(new UPGBase.PropertyLevel(v, 10));
        return t;
    }

    [Fact]
    public void With_capacity_three_a_worker_leaves_a_second_after_its_third_brick_and_comes_back_a_second_after_its_last()
    {
        var r = new Rig();
        var w = r.Worker("0", Table(3));
        r.Begin();

        double third = r.TimeWhen(() => w.Count == 3, 2);
        Assert.False(w.Walking);
        Assert.Equal(3, w.Count);
        double left = r.TimeWhen(() => w.Walking, 3);
        // one more 0.05 s ask finds the bag full, then the second's wait
        Assert.InRange(left - third, 1.0, 1.1);
        Assert.Same(w.Pos_2, w.Destination);
        Assert.Equal(3, r.Shown(w)); // the stack rides on its back

        // at the wall the three go one by one into the lowest free slots
        r.TimeWhen(() => !w.Walking, 10);
        double last = r.TimeWhen(() => w.Count == 0, 2);
        Assert.Equal(3, r.Wall.Build_Count);
        double back = r.TimeWhen(() => w.Walking, 3);
        Assert.InRange(back - last, 1.0, 1.1);
        Assert.Same(w.Pos_1, w.Destination);
        r.TimeWhen(() => r.Wall.WallCount == 3, 2);
        Assert.Equal([0, 1, 2], FortScene.Laid(r.Wall));
        Assert.Equal(0, r.Shown(w));
    }

    [Fact]
    public void At_an_empty_factory_a_worker_waits_and_leaves_as_soon_as_enough_bricks_are_made()
    {
        var r = new Rig(factoryCapacity: 1); // value 1: the factory makes nothing by itself
        var w = r.Worker("0", Table(4));
        r.Begin(stopMachine: true);

        r.S.StepSeconds(5f);
        Assert.Equal(0, w.Count);
        Assert.False(w.Walking);

        // the capacity value rises: the factory makes bricks one by one when told
        r.Factory.outputCapacity = FortScene.FactoryTable(20);
        for (int i = 0; i < 3; i++)
        {
            r.Factory.SpawnVoid();
            r.S.StepSeconds(0.5f);
        }
        Assert.Equal(3, w.Count);
        r.S.StepSeconds(3f);
        Assert.False(w.Walking);

        r.Factory.SpawnVoid();
        double fourth = r.TimeWhen(() => w.Count == 4, 1);
        double left = r.TimeWhen(() => w.Walking, 2);
        Assert.InRange(left - fourth, 1.0, 1.1);
    }

    [Fact]
    public void At_a_complete_wall_a_worker_keeps_its_bricks_until_a_slot_frees_then_lays_and_returns()
    {
        var r = new Rig();
        var w = r.Worker("0", Table(3));
        r.Begin();
        // the wall fills while the worker loads
        r.Site.LayExactly(Enumerable.Range(0, r.Wall.SlotCount));
        Assert.Equal(r.Wall.SlotCount, r.Wall.WallCount);

        r.TimeWhen(() => w.Walking && w.Destination == w.Pos_2, 3);
        r.TimeWhen(() => !w.Walking, 10);
        r.S.StepSeconds(5f);
        Assert.Equal(3, w.Count);
        Assert.False(w.Walking);
        Assert.Equal(r.Wall.SlotCount, r.Wall.Build_Count);

        // an enemy's blow frees one slot: one brick goes there, the others wait
        r.S.GC.Loading = true;
        r.Wall.WallDestroyVoid();
        int freed = Enumerable.Range(0, r.Wall.SlotCount).Single(i => !r.Wall.BuildBox_Bool[i]);
        r.TimeWhen(() => w.Count == 2, 1);
        r.S.StepSeconds(1f);
        Assert.Equal(2, w.Count);
        Assert.True(r.Wall.Slot(freed).ActiveSelf);

        r.Wall.WallDestroyVoid();
        r.Wall.WallDestroyVoid();
        double last = r.TimeWhen(() => w.Count == 0, 1);
        double back = r.TimeWhen(() => w.Walking, 3);
        Assert.InRange(back - last, 1.0, 1.1);
        Assert.Same(w.Pos_1, w.Destination);
    }

    [Fact]
    public void A_capacity_bought_while_loading_counts_from_the_next_stop_at_the_factory()
    {
        var r = new Rig(factorySlots: 30, factoryCapacity: 31);
        var w = r.Worker("0", Table(3, 6));
        r.Begin();
        r.TimeWhen(() => w.Count == 1, 2);
        r.S.Settings.SetInt("WorkerCapacity_0_", 1);
        r.TimeWhen(() => w.Destination == w.Pos_2, 3);
        Assert.Equal(3, w.Count);

        r.TimeWhen(() => w.Destination == w.Pos_1, 20);
        r.TimeWhen(() => w.Destination == w.Pos_2, 20);
        Assert.Equal(6, w.Count);
    }

    [Fact]
    public void Workers_with_different_IDs_have_independent_capacity_levels()
    {
        var r = new Rig(factorySlots: 30, factoryCapacity: 31);
        var table = Table(2, 6);
        var a = r.Worker("0", table);
        var b = r.Worker("1", table, loadX: 1.2f);
        r.S.Settings.SetInt("WorkerCapacity_1_", 1);
        r.Begin();

        r.TimeWhen(() => a.Destination == a.Pos_2 && b.Destination == b.Pos_2, 5);
        Assert.Equal(2, a.Count);
        Assert.Equal(6, b.Count);
    }

    [Fact]
    public void A_worker_stops_within_one_unit_of_its_destination_without_walking_onto_it()
    {
        var r = new Rig();
        var w = r.Worker("0", Table(3), start: Rig.FactoryAt + new Vector3(2.5f, 0, -12f));
        r.Begin();
        r.S.Step(2);
        Assert.True(w.Walking);
        Assert.Equal(TentsKit.DefaultSpeed, w.RB!.Velocity.Length(), 3);

        r.TimeWhen(() => !w.Walking, 5);
        float d = Vector3.Distance(w.Transform.Position, w.Pos_1!.Position);
        Assert.InRange(d, 0.85f, 1f);
        Assert.Equal(Vector3.Zero, w.RB.Velocity);
        Assert.False(w.RB.IsKinematic);
        Assert.False(w.MyAnimator!.GetBool("Run"));
        var at = w.Transform.Position;
        r.S.StepSeconds(0.5f);
        Assert.Equal(at, w.Transform.Position);
    }

    [Fact]
    public void A_worker_whose_capacity_drops_below_its_load_while_loading_sets_off_with_what_it_has()
    {
        // "DELETE PROGRESS" while it loads at level 1: its 5 bricks fill level 0's bag, and the factory
        // offers a full bag nothing, so waiting for level 1's 8 would never end
        var r = new Rig(factorySlots: 30, factoryCapacity: 31);
        var w = r.Worker("0", Table(5, 8));
        r.S.Settings.SetInt("WorkerCapacity_0_", 1);
        r.Begin();
        r.TimeWhen(() => w.Count == 6, 3);
        r.S.Settings.DeleteAll();

        r.TimeWhen(() => w.Walking && w.Destination == w.Pos_2, 3);
        Assert.Equal(6, w.Count);
        // and the next trip loads level 0's capacity
        r.TimeWhen(() => w.Destination == w.Pos_1, 20);
        r.TimeWhen(() => w.Destination == w.Pos_2, 20);
        Assert.Equal(5, w.Count);
    }

    [Fact]
    public void A_capacity_above_the_bag_s_slots_still_fills_the_bag_and_sends_the_worker_off()
    {
        // 5 bricks wanted, 4 slots: without the clamp the worker would ask an empty factory for ever
        var r = new Rig();
        var w = r.Worker("0", Table(5), bagSlots: 4);
        r.Begin();
        r.TimeWhen(() => w.Walking && w.Destination == w.Pos_2, 3);
        Assert.Equal(4, w.Count);
    }

    [Fact]
    public void Workers_and_the_character_share_one_factory_and_one_wall_each_brick_to_one_taker_each_slot_to_one_brick()
    {
        var r = new Rig(factorySlots: 30, factoryCapacity: 31);
        var table = Table(6);
        var a = r.Worker("0", table);
        var b = r.Worker("1", table, loadX: 1.2f);
        var c = r.Worker("2", table, loadX: -1.2f);
        var character = r.S.Character(Rig.FactoryAt + new Vector3(2.5f, 1f, 2.4f));
        var bag = r.S.Kit.AttachBag(character, 30, r.S.GC, FortScene.UnitTable(10));
        r.Factory.PBC = bag;
        bag.FC = r.Factory;
        r.Begin();

        // every taker asks every 0.05 s from the same slots
        r.TimeWhen(() => a.Destination == a.Pos_2 && b.Destination == b.Pos_2 && c.Destination == c.Pos_2 && bag.Count == 10, 20);
        int taken = a.Count + b.Count + c.Count + bag.Count;
        Assert.Equal(28, taken);
        int lit = Enumerable.Range(0, r.Factory.SlotCount).Count(i => r.Factory.ActiveBricks[i] != null);
        Assert.Equal(r.Factory.WaitingCount, lit);

        // the character walks to the wall too: the four lay into the one wall at once
        character.Transform.Position = r.Wall.Transform.Position + new Vector3(0, 1f, -2.1f);
        r.TimeWhen(() => a.Count + b.Count + c.Count + bag.Count == 0, 20);
        r.S.StepSeconds(1f);
        Assert.Equal(28, r.Wall.Build_Count);
        Assert.Equal(28, r.Wall.WallCount);
        Assert.Equal(Enumerable.Range(0, 28), FortScene.Laid(r.Wall));
    }

    [Fact]
    public void A_worker_s_body_is_kept_out_of_a_wall_but_walks_through_the_character_and_other_workers()
    {
        var r = new Rig();
        r.Site.Load(1); // a fresh game's wall: its lowest courses laid
        var far = r.S.Scene.CreateObject("BeyondTheWall", new Vector3(0, 0, 6));
        var w = r.Worker("0", Table(3), start: new Vector3(0, 0, -6));
        w.Pos_1 = far.Transform;
        // someone standing in the way, and another worker walking the other way
        r.S.Character(new Vector3(0, 1.5f, -3.5f));
        var other = r.Worker("1", Table(3), start: new Vector3(0, 0, -2f));
        var back = r.S.Scene.CreateObject("Back", new Vector3(0, 0, -12));
        other.Pos_1 = back.Transform;
        foreach (var x in r.Workers) x.GameObject.SetActive(true);
        r.S.StepSeconds(3f);

        // pressed against the bricks' base-side face (z = -0.25), still trying
        Assert.True(w.Walking);
        Assert.InRange(w.Transform.Position.Z, -0.25f - 0.45f - 0.1f, -0.25f - 0.45f + 0.05f);
        // the other one went by both of them
        Assert.True(other.Transform.Position.Z < -8f, $"the other worker is at {other.Transform.Position}");
    }
}
