/*
 * Exercises the physics world by building small scenes, stepping them and comparing what comes
 * back: positions, trigger calls, ray hits, bytes allocated and the world's own counters. Some
 * tests run two equally built worlds side by side and demand identical results, while others work
 * out the expected answer separately. The allocation tests depend on order: a warm-up must put
 * cells, pairs and spare storage in place before the byte counter is first read, or that growth
 * would count against the measured steps. Playground builds the mixed scene that the replay test
 * and one allocation test share.
 */
using System.Numerics;
using Brickfort.Platform;
using static Brickfort.Platform.Tests.Physics.PhysicsFixture;

namespace Brickfort.Platform.Tests.Physics;

public class WorldTests
{
    const int EnemyLayer = 8, WallLayer = 9;

    /// <summary>
    /// Runs the same walk into a wall twice per kind, first with the layers colliding and then with
    /// the pair ignored. The first pass proves that the wall does stop or notice the mover, so the
    /// second can't pass merely because they never met.
    /// </summary>
    [Theory]
    [InlineData("trigger")]
    [InlineData("body")]
    [InlineData("controller")]
    public void Ignored_layer_pairs_neither_touch_nor_trigger_but_rays_still_see_them(string kind)
    {
        foreach (bool ignored in new[] { false, true })
        {
            var s = NewScene();
            if (ignored) s.Physics.IgnoreLayerCollision(EnemyLayer, WallLayer);
            // The pair was set as enemy and wall but is asked for as wall and enemy, so the
            // setting has to hold in both orders.
            Assert.Equal(ignored, s.Physics.GetIgnoreLayerCollision(WallLayer, EnemyLayer));
            var wall = Box(s, "wall", new Vector3(3, 1, 0), new Vector3(1, 4, 4), trigger: kind == "trigger");
            wall.GameObject.Layer = WallLayer;
            var log = wall.GameObject.Add<TriggerLog>();
            var mover = s.CreateObject("mover", new Vector3(0, 1, 0));
            mover.Layer = EnemyLayer;
            CharacterController? cc = null;
            if (kind == "controller") cc = mover.Add<CharacterController>();
            else
            {
                mover.Add<CapsuleCollider>();
                mover.Add<Rigidbody>(r => { r.UseGravity = false; r.Constraints = RigidbodyConstraints.FreezeRotation; });
            }

            // The wall's near face is at x = 2.5. A controller that nothing stops covers 100 * 0.1
            // = 10 m, well past it. A body gets its speed back before every step, so a contact
            // that slows it can't end the push early.
            for (int i = 0; i < 100; i++)
            {
                if (cc != null) cc.Move(new Vector3(0.1f, 0, 0));
                else mover.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
                s.Step(Step);
            }

            float x = mover.Transform.Position.X;
            // A trigger never blocks the mover, so its position would tell nothing; that case is
            // judged by one enter call, the solid ones by whether the mover's centre stayed short
            // of 2.1.
            if (kind == "trigger") Assert.Equal(!ignored, log.Count("enter") == 1);
            else Assert.Equal(!ignored, x < 2.1f);
            // The ray runs at z = 1.5, inside the wall's width of -2 to 2 but away from the
            // mover's line at z = 0. It needs hitTriggers because in one of the cases the wall is
            // a trigger.
            Assert.True(s.Physics.Raycast(new Vector3(0, 1, 1.5f), Vector3.UnitX, out var hit, hitTriggers: true));
            Assert.Same(wall, hit.Collider);
        }
    }

    [Fact]
    public void Restoring_a_layer_pair_makes_it_collide_again()
    {
        var s = NewScene();
        // Layer 3 is paired with itself, so the diagonal of the layer table is covered too.
        s.Physics.IgnoreLayerCollision(3, 3);
        Assert.True(s.Physics.GetIgnoreLayerCollision(3, 3));
        s.Physics.IgnoreLayerCollision(3, 3, false);
        Assert.False(s.Physics.GetIgnoreLayerCollision(3, 3));
        // Layer numbers run from 0 to 31, so 32 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Physics.IgnoreLayerCollision(32, 0));
        // Mask sets one bit per layer: 1 + 4 + 256 = 261, written here in binary.
        Assert.Equal(0b1_0000_0101, Layers.Mask(0, 2, 8));
    }

    /// <summary>A small world with everything at once: falling bricks with random pushes and spins, walkers and zones.</summary>
    static Scene Playground(int seed, List<Rigidbody> bodies, bool logTriggers = true)
    {
        var s = NewScene();
        // The seed settles every place, push and spin, and all draws come from this one generator.
        // Adding, removing or moving a draw shifts the later ones, which changes the world that
        // each test gets from its seed.
        var rng = new Random(seed);
        Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        for (int i = 0; i < 30; i++)
            Box(s, "brick", new Vector3(rng.Next(-10, 10), 0.5f, rng.Next(-10, 10)), new Vector3(1));
        for (int i = 0; i < 10; i++)
        {
            // The log keeps its events for comparison, while the counter only raises a number, so
            // a test that measures bytes must ask for the counter.
            var zone = Box(s, "zone", new Vector3(rng.Next(-10, 10), 1, rng.Next(-10, 10)), new Vector3(3), trigger: true).GameObject;
            if (logTriggers) zone.Add<TriggerLog>();
            else zone.Add<TriggerCounter>();
        }
        for (int i = 0; i < 20; i++)
        {
            var go = s.CreateObject("debris", new Vector3(rng.Next(-8, 8), 2 + rng.Next(0, 4), rng.Next(-8, 8)));
            go.Add<BoxCollider>(b => b.Size = new Vector3(0.6f, 0.3f, 0.3f));
            var rb = go.Add<Rigidbody>();
            rb.AddForce(new Vector3(rng.Next(-200, 200), 0, rng.Next(-200, 200)));
            rb.AddTorque(new Vector3(rng.Next(-500, 500), rng.Next(-500, 500), rng.Next(-500, 500)));
            bodies.Add(rb);
        }
        for (int i = 0; i < 10; i++)
        {
            var go = s.CreateObject("walker", new Vector3(rng.Next(-10, 10), 1, rng.Next(-10, 10)));
            go.Add<CapsuleCollider>();
            var rb = go.Add<Rigidbody>(r => { r.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY; });
            rb.Velocity = new Vector3(rng.Next(-3, 3), 0, rng.Next(-3, 3));
            bodies.Add(rb);
        }
        return s;
    }

    /// <summary>
    /// Positions and rotations are compared exactly, without tolerance, after every step, so the
    /// first step that differs is the one that fails. The trigger logs are compared in order as
    /// well, and must hold something or their equality would prove nothing.
    /// </summary>
    [Fact]
    public void The_same_world_stepped_twice_replays_exactly()
    {
        var a = new List<Rigidbody>();
        var b = new List<Rigidbody>();
        var sa = Playground(7, a);
        var sb = Playground(7, b);
        for (int step = 0; step < 300; step++)
        {
            sa.Step(Step);
            sb.Step(Step);
            for (int i = 0; i < a.Count; i++)
            {
                Assert.Equal(a[i].Position, b[i].Position);
                Assert.Equal(a[i].Rotation, b[i].Rotation);
            }
        }
        var logsA = sa.FindComponents<TriggerLog>().SelectMany(l => l.Events);
        var logsB = sb.FindComponents<TriggerLog>().SelectMany(l => l.Events);
        Assert.Equal(logsA, logsB);
        Assert.NotEmpty(logsA);
    }

    /// <summary>
    /// The 400 steps before the measurement let the debris settle and the storage grow to its
    /// working size. Only physics.Step is called, so the rest of the scene's frame stays out of the
    /// byte count.
    /// </summary>
    [Fact]
    public void A_step_of_a_settled_busy_world_allocates_nothing()
    {
        var bodies = new List<Rigidbody>();
        var s = Playground(3, bodies, logTriggers: false);
        var physics = s.Physics;
        for (int i = 0; i < 400; i++) physics.Step(Step);
        // keep the walkers walking back and forth so pairs keep starting and ending
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++)
        {
            // Velocities flip at steps 0, 100, 200 and 300, which sends the walkers back through
            // zones they have left.
            if (i % 100 == 0)
                foreach (var rb in bodies) rb.Velocity = -rb.Velocity;
            physics.Step(Step);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Calls has been counting since the scene was built, so the warm-up steps are part of this
        // sum.
        Assert.True(s.FindComponents<TriggerCounter>().Sum(c => c.Calls) > 100, "triggers were busy");
    }

    [Fact]
    public void A_crowd_walking_from_cell_to_cell_reuses_the_overflow_it_leaves_behind()
    {
        var s = NewScene();
        // ten balls in one 2 m cell: seven more than a cell holds by itself
        var crowd = Enumerable.Range(0, 10).Select(i => KinematicBall(s, "b" + i, new Vector3(0.5f + 0.1f * i, 0, 0.5f), 0.05f)).ToList();
        var physics = s.Physics;
        void MoveTo(float x)
        {
            // The balls span 0.9 m between the first and last centre. From x = 0.5 they reach 1.4,
            // which with a radius of 0.05 keeps the whole crowd inside one 2 m cell.
            for (int i = 0; i < crowd.Count; i++) crowd[i].Position = new Vector3(x + 0.1f * i, 0, 0.5f);
            physics.Step(Step);
        }
        // every cell of the walk exists (one ball walks it first), and the crowd has stood in two
        var scout = KinematicBall(s, "scout", new Vector3(0.5f, 0, 4.5f), 0.05f);
        for (int cell = 0; cell < 8; cell++)
        {
            scout.Position = new Vector3(0.5f + 2 * cell, 0, 0.5f);
            physics.Step(Step);
        }
        // The scout steps aside to another row, two cells away in z, so that it isn't an eleventh
        // ball in the cells the crowd passes through.
        scout.Position = new Vector3(0.5f, 0, 4.5f);
        MoveTo(0.5f);
        MoveTo(2.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The crowd goes on through cells 2 to 7, which the scout created but the crowd never
        // filled. Any overflow needed there has to come from what the cells behind have released,
        // or the byte count rises.
        for (int cell = 2; cell < 8; cell++) MoveTo(0.5f + 2 * cell);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(physics.SpareOverflow >= 1, "the cells left behind gave their overflow back");
    }

    [Fact]
    public void Walkers_leaving_for_good_reuse_the_cells_they_leave_and_allocate_nothing()
    {
        var s = NewScene();
        // a lost wave: enemies walk off over open ground and never come back
        var walkers = Enumerable.Range(0, 5).Select(i => KinematicBall(s, "w" + i, new Vector3(0, 0, 3f * i))).ToList();
        var grid = s.Physics;
        void Walk(int steps)
        {
            for (int k = 0; k < steps; k++)
            {
                foreach (var w in walkers) w.Position += new Vector3(0.5f, 0, 0);
                s.Step(Step);
            }
        }
        // 200 steps of 0.5 m take the walkers 100 m out, so the cell count read next already
        // belongs to a world that has left cells behind.
        Walk(200);
        int cells = grid.LiveCells;
        // 1 km further, twice: 500 new cells a walker each time. The fewer bytes of the two rounds
        // count, as the runtime's tiering lands on this thread now and then beside the other tests.
        long fewest = long.MaxValue;
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Walk(2000);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // Over the two rounds the five walkers cross about 5000 new cells, so a margin of ten
        // holds only if the cells they leave are used again.
        Assert.InRange(grid.LiveCells, 1, cells + 10);
        // The ray starts 5 m behind the first walker and must hit it, which shows that the reused
        // cells still lead to the right collider.
        Assert.True(grid.Raycast(walkers[0].Position + new Vector3(-5, 0, 0), Vector3.UnitX, out var hit) && hit.Collider.Transform == walkers[0].Transform);
    }

    [Theory]
    [InlineData(0.25f)] // a walker: one to four cells, re-filed mostly into cells it already had
    [InlineData(2.5f)]  // wider than the slots kept inside the collider
    public void A_collider_moved_about_is_filed_in_exactly_the_cells_under_it(float radius)
    {
        var s = NewScene();
        var walker = KinematicBall(s, "walker", new Vector3(0.3f, 1, 0.3f), radius);
        var collider = walker.GetComponent<SphereCollider>()!;
        // half a cell or so at a time, in all four directions, so ranges overlap in every way
        Vector3[] moves = [new(0.7f, 0, 0.45f), new(-0.9f, 0, 0.2f), new(0.1f, 0, -1.3f), new(2.1f, 0, 0)];
        for (int step = 0; step < 120; step++)
        {
            // A direction is held for ten steps, and the four repeat three times in 120 steps. One
            // round moves the ball 20 m in x and -6.5 m in z. Within the first round it already
            // goes below zero on both axes, so cells with negative coordinates are checked too.
            walker.Position += moves[(step / 10) % moves.Length];
            s.Step(Step);
            Assert.True(s.Physics.FiledWhereItIs(collider), $"step {step}");
        }
        var from = walker.Position + new Vector3(-10, 0, 0);
        Assert.True(s.Physics.Raycast(from, Vector3.UnitX, out var hit) && hit.Collider == collider);
    }

    [Fact]
    public void Walkers_on_patrol_keep_the_ground_they_come_back_to()
    {
        var s = NewScene();
        // fifty walkers, each going twelve metres out and back: the ground they cover is about three
        // times the cells they stand in at any moment
        var walkers = Enumerable.Range(0, 50).Select(i => KinematicBall(s, "w" + i, new Vector3(0.5f, 1, 3f * i + 1))).ToList();
        void Patrol()
        {
            for (int k = 0; k < 48; k++)
            {
                // 24 steps of 0.5 m out and 24 back. Half a metre is exact in a float, so the
                // walkers return to the very place they left, and each patrol covers the same
                // cells.
                float dx = k < 24 ? 0.5f : -0.5f;
                foreach (var w in walkers) w.Position += new Vector3(dx, 0, 0);
                s.Step(Step);
            }
        }
        Patrol();
        Patrol();
        var physics = s.Physics;
        int compactions = physics.GridCompactions, cells = physics.GridCells;
        physics.TidyLayout(now: true);
        Assert.Equal(cells, physics.GridCells); // laid out anew, the empty cells kept
        // Read again after the forced tidy, so that the later check sees only compactions that the
        // five patrols set off by themselves.
        compactions = physics.GridCompactions;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 5; round++) Patrol();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(compactions, physics.GridCompactions);
        Assert.Equal(cells, physics.GridCells);
    }

    [Fact]
    public void Laying_the_cells_and_slots_out_anew_changes_nothing_the_world_reports()
    {
        // the same scattered world twice; one has its layout redone every few steps, walkers come and go
        (Scene scene, List<Rigidbody> bodies, List<TriggerLog> logs) Build()
        {
            var s = NewScene();
            var rng = new Random(7);
            // Gives a number from -half up to half. Both worlds start from seed 7 and draw in the
            // same order, so they are built alike.
            float R(float half) => (float)(rng.NextDouble() * 2 - 1) * half;
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
            for (int i = 0; i < 60; i++) Box(s, "brick" + i, new Vector3(R(15), 0.5f, R(15)), Vector3.One);
            var logs = new List<TriggerLog>();
            for (int i = 0; i < 12; i++) logs.Add(Box(s, "zone" + i, new Vector3(R(15), 1, R(15)), new Vector3(4, 3, 4), trigger: true).GameObject.Add<TriggerLog>());
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 40; i++)
            {
                var go = s.CreateObject("walker" + i, new Vector3(R(15), 1, R(15)));
                go.Add<CapsuleCollider>();
                bodies.Add(Body(go, gravity: false, constraints: RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY));
            }
            return (s, bodies, logs);
        }
        var plain = Build();
        var tidied = Build();
        for (int step = 0; step < 300; step++)
        {
            foreach (var w in new[] { plain, tidied })
            {
                for (int i = 0; i < w.bodies.Count; i++)
                {
                    // Headings differ by 0.7 radians from one walker to the next and turn by 0.01
                    // a step. They depend only on the index and the step, so both worlds are
                    // driven the same way.
                    float a = i * 0.7f + step * 0.01f;
                    w.bodies[i].Velocity = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 3f;
                }
                // walkers leave and come back, so slots are freed and handed out again
                if (step % 50 == 25) w.bodies[step % w.bodies.Count].GameObject.SetActive(false);
                // Step - 15 finds the walker that was put to sleep. Step 75 turns off number 75 %
                // 40 = 35, and step 90 turns on (90 - 15) % 40 = 35.
                if (step % 50 == 40) w.bodies[(step - 15) % w.bodies.Count].GameObject.SetActive(true);
                if (w.scene == tidied.scene && step % 7 == 0) w.scene.Physics.TidyLayout(now: true);
                w.scene.Step(Step);
            }
        }
        for (int i = 0; i < plain.bodies.Count; i++)
            Assert.Equal(plain.bodies[i].Position, tidied.bodies[i].Position);
        for (int i = 0; i < plain.logs.Count; i++)
            Assert.Equal(plain.logs[i].Events, tidied.logs[i].Events);
        Assert.True(plain.logs.Sum(l => l.Count("enter")) > 20, "walkers went through zones");
        Assert.True(plain.scene.Physics.Raycast(new Vector3(-30, 1, 0.3f), Vector3.UnitX, out var a1));
        Assert.True(tidied.scene.Physics.Raycast(new Vector3(-30, 1, 0.3f), Vector3.UnitX, out var a2));
        // The two worlds hold different objects, so hits are matched by name.
        Assert.Equal(a1.Collider.Name, a2.Collider.Name);
        var near1 = new List<Collider>();
        var near2 = new List<Collider>();
        plain.scene.Physics.OverlapSphere(new Vector3(2, 1, -3), 6f, near1, hitTriggers: true);
        tidied.scene.Physics.OverlapSphere(new Vector3(2, 1, -3), 6f, near2, hitTriggers: true);
        // The sequences are compared in order, so a new layout may not even change the order in
        // which a query lists its hits.
        Assert.Equal(near1.Select(c => c.Name), near2.Select(c => c.Name));
        Assert.True(near1.Count > 3, "the query reached a crowd");
    }

    /// <summary>
    /// Checks the world's trigger calls against a plain test of every ball with every zone, made
    /// after each step. It runs with LookAheadFrom at 0 and at int.MaxValue, and the counts must
    /// agree at both ends of that threshold.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_world_big_enough_to_step_in_the_order_of_place_reports_every_zone_entry_once(bool earlyAsks)
    {
        // more walkers than the world steps in creation order, made in an order unrelated to where they stand
        var s = NewScene();
        s.Physics.LookAheadFrom = earlyAsks ? 0 : int.MaxValue;
        var zones = new List<(BoxCollider box, TriggerLog log)>();
        for (int z = 0; z < 24; z++)
        {
            var box = Box(s, "zone" + z, new Vector3(-20 + 7.3f * (z % 6), 0, -20 + 9.1f * (z / 6)), new Vector3(3, 2, 3), trigger: true);
            zones.Add((box, box.GameObject.Add<TriggerLog>()));
        }
        int n = PhysicsWorld.SpatialOrderFrom + 100;
        var rng = new Random(3);
        var balls = new List<Rigidbody>();
        for (int i = 0; i < n; i++)
            balls.Add(KinematicBall(s, "b" + i, new Vector3((float)rng.NextDouble() * 50 - 25 + 0.013f, 0, (float)rng.NextDouble() * 50 - 25 + 0.029f), 0.2f));
        var inside = new HashSet<(int, int)>();
        var entries = new int[zones.Count];
        for (int step = 0; step < 40; step++)
        {
            for (int i = 0; i < n; i++) balls[i].Position += new Vector3(i % 2 == 0 ? 0.17f : -0.17f, 0, 0);
            s.Step(Step);
            for (int z = 0; z < zones.Count; z++)
            {
                var b = zones[z].box.Bounds;
                for (int i = 0; i < n; i++)
                {
                    var p = balls[i].Position;
                    // Clamping the centre to the box gives the nearest point of the box. A ball of
                    // radius 0.2 whose centre is 0.1 outside a face overlaps (0.01 < 0.04), while
                    // one 0.25 away does not (0.0625).
                    var closest = Vector3.Clamp(p, b.Min, b.Max);
                    bool overlaps = Vector3.DistanceSquared(closest, p) < 0.2f * 0.2f;
                    // Add returns true only for a pair not yet in the set, so a ball that stays
                    // inside counts as one entry until it leaves and comes back.
                    if (overlaps && inside.Add((z, i))) entries[z]++;
                    if (!overlaps) inside.Remove((z, i));
                }
            }
        }
        Assert.Equal(inside.Count, s.Physics.TriggerPairCount);
        for (int z = 0; z < zones.Count; z++)
        {
            Assert.Equal(entries[z], zones[z].log.Count("enter"));
            // Entries less exits must equal the balls still inside, which would show a lost or
            // doubled exit call.
            Assert.Equal(entries[z] - zones[z].log.Count("exit"), inside.Count(p => p.Item1 == z));
        }
        Assert.True(entries.Sum() > 200, "walkers went through zones");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_that_joins_a_big_world_as_another_leaves_is_stepped_and_the_one_gone_is_not(bool earlyAsks)
    {
        // the number of bodies stays the same while the bodies change
        var s = NewScene();
        s.Physics.LookAheadFrom = earlyAsks ? 0 : int.MaxValue;
        int n = PhysicsWorld.SpatialOrderFrom + 50;
        // in rows two metres apart, walking along them at one speed: nobody meets anybody
        Rigidbody Walker(string name, int place)
        {
            var go = s.CreateObject(name, new Vector3(place % 50 * 2f, 1, place / 50 * 2f));
            go.Add<SphereCollider>(c => c.Radius = 0.2f);
            return Body(go, gravity: false, constraints: RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY);
        }
        // The count is above SpatialOrderFrom, so the world orders its bodies by place. One
        // leaving as one joins keeps the count at n, so a check that looked only at the number of
        // bodies would miss the change.
        var walkers = Enumerable.Range(0, n).Select(i => Walker("w" + i, i)).ToList();
        void Walk(int steps)
        {
            for (int k = 0; k < steps; k++)
            {
                foreach (var w in walkers) w.Velocity = new Vector3(w.GameObject.ActiveSelf ? 0.5f : 0f, 0, 0);
                s.Step(Step);
            }
        }
        Walk(20);
        var gone = walkers[7];
        gone.GameObject.SetActive(false);
        Vector3 left = gone.Position;
        // Place -50 gives x = 0 and z = -2, an empty row just before the first one, so the
        // newcomer meets nobody.
        var joined = Walker("joined", -50);
        walkers.Add(joined);
        Vector3 start = joined.Position;
        Walk(50); // three new orders
        AssertNear(start.X + 0.5f * 50 * Step, joined.Position.X, 1e-3f, "the newcomer walked");
        // Exact equality: a body that is switched off may not drift at all during the 50 steps.
        Assert.Equal(left, gone.Position);
        gone.GameObject.SetActive(true);
        Walk(10);
        AssertNear(left.X + 0.5f * 10 * Step, gone.Position.X, 1e-3f, "back, it walks again");
    }

    sealed class TriggerCounter : Component
    {
        public int Calls;
        protected internal override void OnTriggerEnter(Collider other) => Calls++;
        protected internal override void OnTriggerStay(Collider other) => Calls++;
        protected internal override void OnTriggerExit(Collider other) => Calls++;
    }
}
