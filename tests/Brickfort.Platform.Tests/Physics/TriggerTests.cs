/*
 * Checks when trigger callbacks are sent, to whom and in what order, by moving, switching and
 * destroying colliders between physics steps and comparing the logged events with an exact list. A
 * pair that starts to overlap gives an enter and a stay in the same step, then a stay per step,
 * then one exit in the step that finds it ended. TriggerLog components record what their object
 * hears, and Take hands over the events and empties the log, so a test can discard the set-up
 * before the part it checks. OnEnter and Thrower put code of the test's own inside a callback, to
 * change the world or fail while events are being sent.
 */
using System.Numerics;
using Brickfort.Platform;
using static Brickfort.Platform.Tests.Physics.PhysicsFixture;

namespace Brickfort.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Passes the enter event on to a delegate set by the test, so each test can act from inside
    /// the callback. With no handler set, the event is ignored.
    /// </summary>
    sealed class OnEnter : Component
    {
        public Action<Collider>? Handler;
        protected internal override void OnTriggerEnter(Collider other) => Handler?.Invoke(other);
    }

    /// <summary>
    /// Fails on each enter, to show what a throwing callback does to the others on the same object.
    /// </summary>
    sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    // zone at the origin, a ball of radius 0.25 walked along x by 0.5 per step from -3
    [Theory]
    [InlineData("box", 4, 9)]
    [InlineData("sphere", 4, 9)]
    [InlineData("capsule", 4, 9)]
    [InlineData("rotated box", 3, 10)]
    public void A_ball_walking_through_a_zone_gets_enter_then_stay_every_step_then_one_exit(string shape, int enterStep, int exitStep)
    {
        // At step 4 the ball's centre is at x = -1 and at step 9 it is at 1.5. The rotated box
        // turns a corner towards the ball and so reaches further along x, which brings the enter
        // one step forward, to x = -1.5, and puts the exit one step back, to x = 2.
        var s = NewScene();
        var zoneLog = Zone(s, shape, Vector3.Zero).GameObject.Add<TriggerLog>();
        var ball = KinematicBall(s, "ball", new Vector3(-3, 0, 0));
        var ballLog = ball.GameObject.Add<TriggerLog>();

        var perStep = new List<List<string>>();
        for (int i = 0; i <= 12; i++)
        {
            ball.Transform.Position = new Vector3(-3 + 0.5f * i, 0, 0);
            s.Step(Step);
            // The log is emptied after each step, so an event that comes a step early or late
            // shows up under the wrong index.
            perStep.Add(zoneLog.Take());
        }

        for (int i = 0; i < perStep.Count; i++)
        {
            // The enter step carries a stay as well, and the exit step carries none. Steps before
            // the enter and after the exit must be silent.
            string[] expected = i < enterStep || i > exitStep ? [] : i == enterStep ? ["enter ball", "stay ball"] : i == exitStep ? ["exit ball"] : ["stay ball"];
            Assert.True(expected.SequenceEqual(perStep[i]), $"step {i}: [{string.Join(", ", perStep[i])}]");
        }
        Assert.Equal(1, ballLog.Count("enter"));
        // Stays run from the enter step up to the one before the exit: for steps 4 and 9 that is
        // 4, 5, 6, 7 and 8, five in all.
        Assert.Equal(exitStep - enterStep, ballLog.Count("stay"));
        Assert.Equal("exit zone", ballLog.Events[^1]);
    }

    /// <summary>
    /// A side hears the exit only if its own object is still there and active. Disabling a collider
    /// or removing the rigid body leaves the object active, so both sides hear it; deactivating or
    /// destroying an object silences that side alone.
    /// </summary>
    [Theory]
    [InlineData("ball moves away", true, true)]
    [InlineData("zone collider disabled", true, true)]
    [InlineData("zone deactivated", false, true)]
    [InlineData("zone destroyed", false, true)]
    [InlineData("zone destroyed at once", false, true)]
    [InlineData("ball collider disabled", true, true)]
    [InlineData("ball deactivated", true, false)]
    [InlineData("ball destroyed", true, false)]
    [InlineData("ball's parent deactivated", true, false)]
    [InlineData("ball's rigid body removed", true, true)]
    public void However_an_overlap_ends_the_live_sides_get_one_exit_and_no_more_stays(string how, bool zoneHearsExit, bool ballHearsExit)
    {
        var s = NewScene();
        var zone = Zone(s, "box", Vector3.Zero);
        var zoneLog = zone.GameObject.Add<TriggerLog>();
        var parent = s.CreateObject("parent");
        var ball = KinematicBall(s, "ball", Vector3.Zero);
        // The parent is there for the case that deactivates it: the ball then becomes inactive
        // without its own switch being touched.
        ball.Transform.SetParent(parent.Transform);
        var ballLog = ball.GameObject.Add<TriggerLog>();
        s.Run(2);
        Assert.Equal(1, zoneLog.Count("enter"));
        // Drops the enter and stays of the set-up, so that below the logs hold nothing but what
        // the ending caused.
        zoneLog.Take();
        ballLog.Take();

        switch (how)
        {
            case "ball moves away": ball.Transform.Position = new Vector3(10, 0, 0); break;
            case "zone collider disabled": zone.Enabled = false; break;
            case "zone deactivated": zone.GameObject.SetActive(false); break;
            case "zone destroyed": s.Destroy(zone.GameObject); break;
            case "zone destroyed at once": s.DestroyImmediate(zone.GameObject); break;
            case "ball collider disabled": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "ball deactivated": ball.GameObject.SetActive(false); break;
            case "ball destroyed": s.Destroy(ball.GameObject); break;
            case "ball's parent deactivated": parent.SetActive(false); break;
            case "ball's rigid body removed": s.Destroy(ball); break;
        }
        s.Step(0f); // a frame without a physics step: deferred destruction happens, nothing is detected
        // Three steps, not one, so that a repeated exit or a stay sent after the end would be
        // caught.
        s.Run(3);

        Assert.Equal(zoneHearsExit ? ["exit ball"] : Array.Empty<string>(), zoneLog.Events);
        Assert.Equal(ballHearsExit ? ["exit zone"] : Array.Empty<string>(), ballLog.Events);
    }

    [Theory]
    [InlineData("zone activated")]
    [InlineData("zone collider enabled")]
    [InlineData("ball activated")]
    [InlineData("ball collider enabled")]
    [InlineData("rigid body added")]
    [InlineData("ball copied from a template")]
    public void Something_switched_on_while_already_inside_a_zone_gets_an_enter(string how)
    {
        var s = NewScene();
        var zone = Zone(s, "box", Vector3.Zero);
        var zoneLog = zone.GameObject.Add<TriggerLog>();
        GameObject? ballObject = null;
        // The first switch puts the zone into its off state and the second, after three silent
        // steps, turns on the one thing that was lacking. Both go by the same case names.
        switch (how)
        {
            case "zone activated": zone.GameObject.SetActive(false); break;
            case "zone collider enabled": zone.Enabled = false; break;
        }
        // In the template case the scene has no ball at all until the copy is made inside the
        // zone.
        if (how != "ball copied from a template")
        {
            ballObject = s.CreateObject("ball", new Vector3(0.5f, 0, 0));
            var col = ballObject.Add<SphereCollider>(c => c.Radius = 0.25f);
            // Left without a body, the ball is a still collider inside a still zone, a pair that
            // is not reported. Adding the body later is what makes it count.
            if (how != "rigid body added") ballObject.Add<Rigidbody>(r => r.IsKinematic = true);
            if (how == "ball activated") ballObject.SetActive(false);
            if (how == "ball collider enabled") col.Enabled = false;
        }
        s.Run(3);
        // Nothing may be heard while one part is off, or the enter checked below could be left
        // over from the set-up.
        Assert.Empty(zoneLog.Events);

        switch (how)
        {
            case "zone activated": zone.GameObject.SetActive(true); break;
            case "zone collider enabled": zone.Enabled = true; break;
            case "ball activated": ballObject!.SetActive(true); break;
            case "ball collider enabled": ballObject!.GetComponent<SphereCollider>()!.Enabled = true; break;
            case "rigid body added": ballObject!.Add<Rigidbody>(r => r.IsKinematic = true); break;
            case "ball copied from a template":
                var template = GameObject.CreateTemplate("ball");
                template.Add<SphereCollider>(c => c.Radius = 0.25f);
                template.Add<Rigidbody>(r => r.IsKinematic = true);
                s.Instantiate(template, new Vector3(0.5f, 0, 0), Quaternion.Identity);
                break;
        }
        s.Run(1);
        // Instantiate adds "(Clone)" to the template's name, and the log records the name of the
        // object that came in.
        string ballName = how == "ball copied from a template" ? "ball(Clone)" : "ball";
        Assert.Equal(["enter " + ballName, "stay " + ballName], zoneLog.Events);
    }

    [Fact]
    public void A_zone_switched_off_and_on_between_two_steps_reports_exit_and_a_fresh_enter()
    {
        var s = NewScene();
        var zone = Zone(s, "box", Vector3.Zero);
        var log = zone.GameObject.Add<TriggerLog>();
        KinematicBall(s, "ball", Vector3.Zero);
        s.Run(2);
        log.Take();

        // The overlap is the same at both steps, so comparing positions alone would see no change.
        // Switching the collider off has to end the old pair even though it is on again before the
        // next step, and the exit must come ahead of the new enter.
        zone.Enabled = false;
        zone.Enabled = true;
        s.Run(1);

        Assert.Equal(["exit ball", "enter ball", "stay ball"], log.Events);
    }

    [Fact]
    public void A_child_trigger_reports_to_its_own_object_to_the_rigid_bodys_object_and_to_the_other_side()
    {
        var s = NewScene();
        var wall = Box(s, "wall", Vector3.Zero, new Vector3(1));
        var wallLog = wall.GameObject.Add<TriggerLog>();
        var enemy = s.CreateObject("enemy", new Vector3(5, 0, 0));
        enemy.Add<Rigidbody>(r => r.IsKinematic = true);
        var rootLog = enemy.Add<TriggerLog>();
        // The child has a collider but no body of its own, so it belongs to the enemy's rigid
        // body. That is why both the child's log and the root's log are expected to hear the wall.
        var contact = s.CreateObject("contact", enemy.Transform);
        contact.Add<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var contactLog = contact.Add<TriggerLog>();
        s.Run(1);

        // The trigger now spans x = 0.3 to 1.3 and cuts into the wall, which ends at 0.5.
        enemy.Transform.Position = new Vector3(0.8f, 0, 0);
        s.Run(1);

        Assert.Equal(["enter wall", "stay wall"], contactLog.Events);
        Assert.Equal(["enter wall", "stay wall"], rootLog.Events);
        // The wall is told of the collider it met, "contact", and not of the body that carries it.
        Assert.Equal(["enter contact", "stay contact"], wallLog.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moving_trigger_meeting_another_moving_collider_is_reported_once_per_step(bool bulletFirst)
    {
        var s = NewScene();
        // Bullet and Enemy are local functions so that the two can be made in either order. Both
        // have a rigid body, so the pair could be found from either side, and the result must not
        // depend on which comes first.
        Rigidbody Bullet() => KinematicBall(s, "bullet", new Vector3(-2, 1, 0), 0.1f).Also(b => b.GetComponent<Collider>()!.IsTrigger = true);
        GameObject Enemy()
        {
            var go = s.CreateObject("enemy", new Vector3(0, 1, 0));
            go.Add<CapsuleCollider>();
            // Frozen rather than kinematic: the enemy stays put yet still counts as a simulated
            // body.
            go.Add<Rigidbody>(r => { r.UseGravity = false; r.Constraints = RigidbodyConstraints.FreezeAll; });
            return go;
        }
        Rigidbody bullet;
        GameObject enemy;
        if (bulletFirst) { bullet = Bullet(); enemy = Enemy(); }
        else { enemy = Enemy(); bullet = Bullet(); }
        var log = enemy.Add<TriggerLog>();

        for (int i = 0; i < 8; i++)
        {
            bullet.MovePosition(bullet.Position + new Vector3(0.5f, 0, 0));
            s.Step(Step);
        }

        // the bullet passes x = -1.5 ... 2.0; it overlaps the capsule (radius 0.5) from -0.5 to 0.5
        Assert.Equal(["enter bullet", "stay bullet", "stay bullet", "stay bullet", "exit bullet"], log.Events);
    }

    [Fact]
    public void Colliders_without_anything_that_moves_never_report_each_other()
    {
        var s = NewScene();
        var log = Zone(s, "box", Vector3.Zero).GameObject.Add<TriggerLog>();
        Box(s, "brick", Vector3.Zero, new Vector3(0.5f));
        // Both zones and the brick share one centre, so the overlaps are certain and the silence
        // comes only from the lack of a rigid body.
        Sphere(s, "other zone", Vector3.Zero, 1f, trigger: true);
        // the brick moved by game code is still not a moving body
        var moved = Box(s, "moved brick", new Vector3(5, 0, 0), new Vector3(0.5f));
        s.Run(1);
        moved.Transform.Position = Vector3.Zero;
        s.Run(2);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void The_colliders_of_one_body_do_not_trigger_each_other()
    {
        var s = NewScene();
        var go = s.CreateObject("enemy");
        go.Add<CapsuleCollider>();
        go.Add<Rigidbody>(r => r.IsKinematic = true);
        var log = go.Add<TriggerLog>();
        // The child's sphere of radius 2 encloses the capsule for the whole run. Without a body of
        // its own it is part of the enemy's, and colliders of one body are left unpaired.
        s.CreateObject("zone", go.Transform).Add<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 2f; });
        s.Run(3);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_other_callbacks_still_run()
    {
        // Rethrowing is turned off here; otherwise the exception would leave the step and end the
        // test instead of reaching the log.
        var s = NewScene(rethrow: false);
        var zone = Zone(s, "box", Vector3.Zero);
        zone.GameObject.Add<Thrower>();
        var log = zone.GameObject.Add<TriggerLog>();
        KinematicBall(s, "ball", Vector3.Zero);
        s.Run(1);
        Assert.Equal(["enter ball", "stay ball"], log.Events);
        Assert.Contains(s.Services.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("OnTriggerEnter") && l.Text.Contains("boom"));
    }

    [Fact]
    public void A_callback_that_destroys_the_other_object_at_once_skips_its_calls_and_still_gets_the_exit()
    {
        var s = NewScene();
        var zone = Zone(s, "box", Vector3.Zero);
        var zoneLog = zone.GameObject.Add<TriggerLog>();
        // The zone's handler destroys the ball while the enter is still being sent. The zone's
        // stay and the ball's own enter are then dropped, as one side no longer exists.
        zone.GameObject.Add<OnEnter>(h => h.Handler = other => s.DestroyImmediate(other.GameObject));
        var ball = KinematicBall(s, "ball", new Vector3(5, 0, 0));
        var ballLog = ball.GameObject.Add<TriggerLog>();
        s.Run(1);
        ball.Transform.Position = Vector3.Zero;
        s.Run(1);
        Assert.Equal(["enter ball"], zoneLog.Take());
        Assert.Empty(ballLog.Events);
        // The exit comes with the next step, and the zone hears it although the ball is already
        // gone: a live side that got an enter is owed an exit.
        s.Run(1);
        Assert.Equal(["exit ball"], zoneLog.Events);
    }

    [Fact]
    public void An_object_deactivated_by_one_zones_enter_never_enters_the_next_zone()
    {
        var s = NewScene();
        var first = Zone(s, "box", Vector3.Zero, "first");
        // The ball turns inactive during the first zone's enter, so the pair with the second zone,
        // which overlaps at the same spot, must be dropped before its enter is sent. The first log
        // was added after this handler and still hears the enter under way, but no stay follows.
        first.GameObject.Add<OnEnter>(h => h.Handler = other => other.GameObject.SetActive(false));
        var firstLog = first.GameObject.Add<TriggerLog>();
        var secondLog = Zone(s, "sphere", Vector3.Zero, "second").GameObject.Add<TriggerLog>();
        var ball = KinematicBall(s, "ball", new Vector3(5, 0, 0));
        s.Run(1);
        ball.Transform.Position = Vector3.Zero;
        s.Run(3);
        Assert.Equal(["enter ball", "exit ball"], firstLog.Events);
        Assert.Empty(secondLog.Events);
    }

    [Theory]
    [InlineData("ball")]
    [InlineData("zone")]
    public void A_layer_changed_on_a_live_collider_counts_from_the_next_step(string side)
    {
        var s = NewScene();
        const int Apart = 20;
        s.Physics.IgnoreLayerCollision(0, Apart);
        // the changing side goes live on the layer kept apart, so a stale copy of it anywhere shows
        var zoneObject = s.CreateObject("zone");
        var ballObject = s.CreateObject("ball");
        var changed = side == "ball" ? ballObject : zoneObject;
        // The layer is set before the collider is added, so that the collider first enters the
        // world on the ignored layer.
        changed.Layer = Apart;
        zoneObject.Add<BoxCollider>(b => { b.Size = new Vector3(2); b.IsTrigger = true; });
        var zoneLog = zoneObject.Add<TriggerLog>();
        ballObject.Add<SphereCollider>(c => c.Radius = 0.25f);
        ballObject.Add<Rigidbody>(r => r.IsKinematic = true);
        s.Run(2);
        Assert.Empty(zoneLog.Take());

        changed.Layer = 0;
        s.Run(2);
        // Two steps: the first gives the enter and a stay, the second one more stay.
        Assert.Equal(["enter ball", "stay ball", "stay ball"], zoneLog.Take());

        changed.Layer = Apart;
        s.Run(2);
        Assert.Equal(["exit ball"], zoneLog.Take());
    }

    [Fact]
    public void A_body_pushed_out_of_a_wall_into_a_zone_beyond_its_reach_enters_it_in_the_same_step()
    {
        var s = NewScene();
        Box(s, "wall", Vector3.Zero, new Vector3(2));
        // it lands touching the wall at x = 1.25: the zone starts past the margin the body gathered with
        var zoneLog = Box(s, "zone", new Vector3(2.05f, 0, 0), new Vector3(2), trigger: true).GameObject.Add<TriggerLog>();
        var ball = s.CreateObject("ball", new Vector3(5, 0, 0));
        ball.Add<SphereCollider>(c => c.Radius = 0.25f);
        var rb = Body(ball, gravity: false);
        s.Run(1);
        zoneLog.Take();

        rb.Position = new Vector3(0.6f, 0, 0); // deep inside the wall, nearest its +x face
        s.Run(1);
        Assert.True(ball.Transform.Position.X > 1.2f, $"pushed out to {ball.Transform.Position}");
        Assert.Equal(["enter ball", "stay ball"], zoneLog.Take());
    }

    [Fact]
    public void What_a_neighbour_is_follows_it_live_trigger_flag_slot_reuse_and_listeners_added_later()
    {
        var s = NewScene();
        var ball = KinematicBall(s, "ball", Vector3.Zero);
        var ballLog = ball.GameObject.Add<TriggerLog>();
        var zone = Box(s, "zone", Vector3.Zero, new Vector3(2), trigger: true);
        s.Run(1);
        Assert.Equal(["enter zone", "stay zone"], ballLog.Take());

        // the zone turns solid: the pair ends
        zone.IsTrigger = false;
        s.Run(1);
        Assert.Equal(["exit zone"], ballLog.Take());

        // a solid box takes the slot the zone leaves; what it is comes from itself, not the slot
        zone.Enabled = false;
        var brick = Box(s, "brick", Vector3.Zero, new Vector3(2));
        // Both the ball and the brick are solid, so no event is due. One here would mean the brick
        // had taken over the old zone's trigger flag along with its slot.
        s.Run(2);
        Assert.Empty(ballLog.Take());

        // a listener added to the brick once it is a trigger hears it
        brick.IsTrigger = true;
        var brickLog = brick.GameObject.Add<TriggerLog>();
        s.Run(1);
        Assert.Equal(["enter ball", "stay ball"], brickLog.Take());
        Assert.Equal(["enter brick", "stay brick"], ballLog.Take());
    }

    [Theory]
    [InlineData(20)]
    [InlineData(700)] // enough pairs to be sorted digit by digit
    public void Stays_come_in_creation_order_whatever_order_the_bodies_step_in(int balls)
    {
        var s = NewScene();
        // two zones among the balls' colliders, and bodies added last to first, so the pairs are found
        // in the reverse of the order they are heard in
        var colliders = new List<Collider>();
        var zones = new List<TriggerLog>();
        for (int i = 0; i < balls; i++)
        {
            // With 20 balls the zones are made just before balls 6 and 13, so each has balls on
            // either side of it in creation order.
            if (i == balls / 3 || i == 2 * balls / 3)
                zones.Add(Box(s, "zone" + zones.Count, new Vector3(0, 1, 0), new Vector3(50, 4, 50), trigger: true).GameObject.Add<TriggerLog>());
            // Balls stand one metre apart with a radius of 0.25, so they never touch one another,
            // and the 50 m zones cover them all.
            colliders.Add(Sphere(s, "b" + i, new Vector3(i % 30 - 15f, 1, i / 30 % 30 - 15f), 0.25f));
        }
        for (int i = balls - 1; i >= 0; i--) colliders[i].GameObject.Add<Rigidbody>(r => r.IsKinematic = true);
        // The enters are over after these steps. With the logs emptied, the single step that
        // follows leaves one stay per ball in each zone, ready to compare with the order of
        // creation.
        s.Run(2);
        foreach (var z in zones) z.Events.Clear();
        s.Step(Step);
        foreach (var z in zones)
            Assert.Equal(colliders.Select(c => "stay " + c.Name), z.Events);
    }
}
