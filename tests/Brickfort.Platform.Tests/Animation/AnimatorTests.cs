/*
 * Checks how an animator plays clips, fires their events, chooses states and poses objects, by
 * stepping a scene by hand and looking at the result. Most tests describe an AnimatorController,
 * have Build put it on an object beside an EventJournal, change parameters and call Run for a
 * number of frames. Clip events reach the journal's methods by name, and the lines it keeps are
 * compared with the expected names and times. The allocation and template tests set up their own
 * objects. Since a frame is 1/64 s, frame counts convert directly into clip time: 16 frames are
 * 0.25 s.
 */
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.AnimationTests;

/// <summary>Receives animation events and writes "name@time" into a journal.</summary>
internal sealed class EventJournal : Component
{
    public readonly List<string> Lines = new();
    public Action<string>? OnEvent;
    void Note(string name)
    {
        // Six decimals are enough to write one frame in full, 1/64 = 0.015625, so expected times
        // can be compared as plain text.
        Lines.Add($"{name}@{Time.Time:0.######}");
        // The handler runs after the line is stored, so an event whose handler switches state or
        // hides the object is still in the journal.
        OnEvent?.Invoke(name);
    }
    public void Blow() => Note("Blow");
    public void End() => Note("End");
    public void Begin() => Note("Begin");
    public void Spawn() => Note("Spawn");
    public void Shot() => Note("Shot");
    public void Hide() => Note("Hide");
    /// <summary>
    /// The added "@" ends the name, so a name that merely begins with the same letters is not
    /// counted.
    /// </summary>
    public int Count(string name) => Lines.Count(l => l.StartsWith(name + "@"));
}

/// <summary>
/// Counts events in plain integers, because the journal's strings would themselves allocate and
/// spoil a measurement of the animator's allocations.
/// </summary>
internal sealed class EventCounter : Component
{
    public int Blows, Ends;
    public void Blow() => Blows++;
    public void End() => Ends++;
}

public class AnimatorTests
{
    // 1/64 s frames keep every time exact in binary floating point
    const float Dt = 1f / 64;

    /// <summary>
    /// The controller is assigned before any frame has run, so a test may still set parameters or
    /// OnEvent and have them apply from the first frame. The journal must sit on the animator's own
    /// object to receive its events.
    /// </summary>
    static (Scene scene, Animator anim, EventJournal journal) Build(AnimatorController controller, float speed = 1f)
    {
        var scene = new Scene { RethrowExceptions = true };
        var go = scene.CreateObject("model");
        var anim = go.AddComponent<Animator>();
        anim.Controller = controller;
        anim.Speed = speed;
        var journal = go.AddComponent<EventJournal>();
        return (scene, anim, journal);
    }

    static void Run(Scene scene, int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) scene.Step(dt);
    }

    static AnimatorController Single(AnimationClip clip)
    {
        var c = new AnimatorController();
        c.AddState("Main", clip);
        return c;
    }

    /// <summary>
    /// An event is due at its clip time divided by the speed: 0.25 s at speed 2 gives 0.125 s, at
    /// speed 0.5 it gives 0.5 s. Begin stays at 1/64 s because it belongs to the first frame,
    /// whatever the speed.
    /// </summary>
    [Theory]
    [InlineData(1f, "Begin@0.015625", "Blow@0.25", "End@1")]
    [InlineData(2f, "Begin@0.015625", "Blow@0.125", "End@0.5")]
    [InlineData(0.5f, "Begin@0.015625", "Blow@0.5", "End@2")]
    public void Events_fire_at_their_times_scaled_by_speed(float speed, string begin, string blow, string end)
    {
        // The events are added last to first, so the expected order can only come from their
        // times.
        var clip = new AnimationClip("attack", 1f).AddEvent(1f, "End").AddEvent(0.25f, "Blow").AddEvent(0f, "Begin");
        var (scene, _, journal) = Build(Single(clip), speed);
        // 200 frames are 3.125 s, well past the slowest end at 2 s, so an End fired twice would
        // show up.
        Run(scene, 200);
        // the event at 0 fires in the first frame of the state; the one at the clip's end fires once
        Assert.Equal(new[] { begin, blow, end }, journal.Lines);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_on_every_loop_even_when_one_frame_spans_several()
    {
        var clip = new AnimationClip("attack", 0.5f, loop: true).AddEvent(0f, "Begin").AddEvent(0.25f, "Blow").AddEvent(0.5f, "End");
        var (scene, anim, journal) = Build(Single(clip));
        Run(scene, 64); // one second: two passes
        // The frame that lands on the loop point fires the End of one pass and the Begin of the
        // next, which is why 0.5 and 1 appear twice.
        Assert.Equal(new[] { "Begin@0.015625", "Blow@0.25", "End@0.5", "Begin@0.5", "Blow@0.75", "End@1", "Begin@1" }, journal.Lines);
        // Normalized time keeps counting passes instead of wrapping: 1 s of a 0.5 s clip is 2.
        Assert.Equal(2.0, anim.NormalizedTime, 6);

        var (scene2, _, journal2) = Build(Single(clip));
        // 1.1 s holds two whole passes and 0.1 s of a third, hence the lone Begin at the end. Only
        // names are compared, as the events of one frame share one clock time.
        scene2.Step(1.1f); // a long frame replays each pass's events in order
        Assert.Equal(new[] { "Begin", "Blow", "End", "Begin", "Blow", "End", "Begin" }, journal2.Lines.Select(l => l.Split('@')[0]));
    }

    [Fact]
    public void A_speed_parameter_multiplies_the_playback_like_a_production_speed()
    {
        var machine = new AnimationClip("machine", 1f, loop: true).AddEvent(0.5f, "Spawn");
        var c = new AnimatorController().AddFloat("Speed", 1f);
        c.AddState("Work", machine).WithSpeedParameter("Speed");
        var (scene, anim, journal) = Build(c);
        Run(scene, 128);
        // Two seconds at speed 1 pass the clip's middle at 0.5 s and 1.5 s.
        Assert.Equal(2, journal.Count("Spawn"));
        anim.SetFloat("Speed", 3f);
        // The parameter and the animator's own speed multiply to 6, so the next second plays six
        // passes of the 1 s clip and spawns six times.
        anim.Speed = 2f; // the station's playback speed multiplies as well
        Run(scene, 64);
        Assert.Equal(2 + 6, journal.Count("Spawn"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it()
    {
        var c = new AnimatorController().AddTrigger("Fire");
        c.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        c.AddState("Fire", new AnimationClip("fire", 0.25f).AddEvent(0f, "Shot").AddEvent(0.25f, "End"));
        c.AddTransition("Idle", "Fire").WhenTrigger("Fire");
        // Exit time is a share of the clip, so 1 means one full pass, here 0.25 s or 16 frames.
        // The End event on that same boundary must still fire before the state is left.
        c.AddTransition("Fire", "Idle").WithExitTime(1f);
        var (scene, anim, journal) = Build(c);
        Run(scene, 2);

        anim.SetTrigger("Fire");
        // Setting the trigger only stores it; the state changes, and the trigger is cleared, in
        // the next frame.
        Assert.True(anim.GetBool("Fire"));
        Run(scene, 1);
        Assert.True(anim.IsInState("Fire"));
        Assert.False(anim.GetBool("Fire"));
        // 40 frames outlast the 16 of the clip and leave time back in Idle. A trigger that had
        // stayed set would fire a second Shot there.
        Run(scene, 40);
        Assert.True(anim.IsInState("Idle"));
        Assert.Equal(1, journal.Count("Shot"));
        Assert.Equal(1, journal.Count("End"));

        anim.SetTrigger("Fire");
        // A trigger withdrawn before a frame has run starts nothing, so the Shot count stays at 1.
        anim.ResetTrigger("Fire");
        Run(scene, 40);
        Assert.Equal(1, journal.Count("Shot"));
    }

    /// <summary>
    /// A small state graph for the condition tests. Walk is added first and is the state the
    /// animator starts in. Death can be entered from any state and has no transition out, while Run
    /// and Crawl are reached from Walk alone.
    /// </summary>
    static AnimatorController Enemy()
    {
        var c = new AnimatorController().AddBool("HandAttack").AddBool("Death").AddFloat("Pace", 1f);
        c.AddState("Walk", new AnimationClip("walk", 1f, loop: true));
        c.AddState("Attack", new AnimationClip("attack", 1f, loop: true));
        c.AddState("Death", new AnimationClip("death", 1f));
        c.AddState("Run", new AnimationClip("run", 1f, loop: true));
        c.AddState("Crawl", new AnimationClip("crawl", 1f, loop: true));
        c.AddTransition("Walk", "Attack").WhenTrue("HandAttack");
        c.AddTransition("Attack", "Walk").WhenFalse("HandAttack");
        c.AddTransition("Walk", "Run").WhenGreater("Pace", 1.5f);
        c.AddTransition("Walk", "Crawl").WhenLess("Pace", 0.5f);
        c.AddAnyStateTransition("Death").WhenTrue("Death");
        return c;
    }

    [Theory]
    [InlineData("HandAttack", 1f, "Attack")]
    [InlineData("Death", 1f, "Death")]
    [InlineData("Pace", 2f, "Run")]
    [InlineData("Pace", 1.5f, "Walk")] // greater means strictly greater
    [InlineData("Pace", 0.25f, "Crawl")]
    [InlineData("Pace", 0.5f, "Walk")]
    [InlineData("Nobody", 1f, "Walk")] // unknown parameters are ignored
    public void Bool_and_float_conditions_choose_the_state(string parameter, float value, string expected)
    {
        var (scene, anim, _) = Build(Enemy());
        Run(scene, 1);
        // Pace and the unknown name go in as floats, the others as bools, where any value but 0
        // means true.
        if (parameter == "Pace" || parameter == "Nobody") anim.SetFloat(parameter, value);
        else anim.SetBool(parameter, value != 0);
        Run(scene, 3);
        Assert.Equal(expected, anim.CurrentStateName);
    }

    [Fact]
    public void A_held_bool_on_an_any_state_transition_does_not_restart_its_state()
    {
        var c = Enemy();
        // The event in the middle of the clip detects restarts: if the held bool entered Death
        // anew in each frame, the clip would never get to 0.5 s and Hide would not fire.
        c.FindState("Death")!.Clip = new AnimationClip("death", 1f).AddEvent(0.5f, "Hide");
        var (scene, anim, journal) = Build(c);
        anim.SetBool("Death", true);
        Run(scene, 200);
        Assert.True(anim.IsInState("Death"));
        Assert.Equal(1, journal.Count("Hide"));
        // A clip that does not loop still counts on after its end: 200 frames are 3.125 s, so
        // normalized time is about 3.1.
        Assert.True(anim.NormalizedTime > 2);

        anim.SetBool("HandAttack", true); // walking off the death state needs a transition from it
        anim.SetBool("Death", false);
        Run(scene, 5);
        Assert.True(anim.IsInState("Death"));
    }

    [Fact]
    public void An_event_handler_that_switches_state_ends_the_old_state_events()
    {
        var c = new AnimatorController();
        // Both events lie at 0.5 s and fire in the order they were added, so Blow's handler runs
        // while End is still due.
        c.AddState("A", new AnimationClip("a", 1f).AddEvent(0.5f, "Blow").AddEvent(0.5f, "End"));
        c.AddState("B", new AnimationClip("b", 1f, loop: true).AddEvent(0f, "Begin"));
        var (scene, anim, journal) = Build(c);
        journal.OnEvent = name => { if (name == "Blow") anim.Play("B"); };
        Run(scene, 64);
        // End is dropped once Blow has switched the state. B's event at 0 waits for the following
        // frame, 33/64 = 0.515625 s.
        Assert.Equal(new[] { "Blow@0.5", "Begin@0.515625" }, journal.Lines);
        Assert.True(anim.IsInState("B"));
    }

    [Fact]
    public void A_curve_target_made_after_the_animator_woke_is_found_when_its_state_is_entered()
    {
        var open = new AnimationClip("open up", 1f).AddPositionCurve("Frame/Door", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)));
        var c = new AnimatorController().AddBool("OpenUp");
        c.AddState("Closed");
        c.AddState("OpenUp", open);
        c.AddTransition("Closed", "OpenUp").WhenTrue("OpenUp");
        var (scene, anim, _) = Build(c);
        // These frames let the animator wake and look for Frame/Door while it does not exist, so a
        // target looked up only at that time would stay missing.
        scene.Begin();
        Run(scene, 2);
        // the door is hung only now, after the animator has looked its clips over
        var door = scene.CreateObject("Door", scene.CreateObject("Frame", anim.Transform).Transform);
        anim.SetBool("OpenUp", true);
        Run(scene, 32);
        // Halfway through the 1 s clip the door is at half of 4. The exact match needs the frame
        // that takes the transition to advance the clip already.
        Assert.Equal(new Vector3(0, 2, 0), door.Transform.LocalPosition);
    }

    [Fact]
    public void Curves_move_children_by_path_and_an_end_event_can_hide_the_object()
    {
        // a door opening upwards, then a laid brick that grows in and switches to its own mesh
        var open = new AnimationClip("open up", 1f)
            .AddPositionCurve("Frame/Door", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)))
            .AddRotationCurve("Frame/Door", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)));
        var c = new AnimatorController().AddBool("OpenUp");
        c.AddState("Closed");
        c.AddState("OpenUp", open);
        c.AddTransition("Closed", "OpenUp").WhenTrue("OpenUp");
        var (scene, anim, _) = Build(c);
        var door = scene.CreateObject("Door", scene.CreateObject("Frame", anim.Transform).Transform);
        anim.SetBool("OpenUp", true);
        Run(scene, 32);
        Assert.Equal(new Vector3(0, 2, 0), door.Transform.LocalPosition);
        Assert.Equal(45f, door.Transform.LocalEulerAngles.Y, 3);
        // 132 frames are over 2 s, so the clip has ended and must hold its last key.
        Run(scene, 100);
        Assert.Equal(new Vector3(0, 4, 0), door.Transform.LocalPosition);

        // The empty path addresses the animator's own object, while "Dust" is a child of it.
        var appear = new AnimationClip("laid brick", 0.5f)
            .AddScaleCurve("", (0f, Vector3.Zero), (0.5f, Vector3.One))
            .AddActiveCurve("Dust", (0f, true), (0.25f, false))
            .AddEvent(0.5f, "End");
        var (scene2, anim2, journal2) = Build(Single(appear));
        var dust = scene2.CreateObject("Dust", anim2.Transform);
        journal2.OnEvent = name => { if (name == "End") anim2.GameObject.SetActive(false); };
        // 8 frames are 0.125 s, a quarter of the clip, so the scale is 0.25. After 16 frames the
        // clip is at 0.25 s, exactly the key that turns the dust off.
        Run(scene2, 8);
        Assert.Equal(new Vector3(0.25f), anim2.Transform.LocalScale);
        Assert.True(dust.ActiveSelf);
        Run(scene2, 8);
        Assert.False(dust.ActiveSelf);
        Run(scene2, 20);
        Assert.False(anim2.GameObject.ActiveSelf);
        // The final scale is in place even though the End handler switches the object off in the
        // frame that reaches it.
        Assert.Equal(Vector3.One, anim2.Transform.LocalScale);
        Assert.Equal(1, journal2.Count("End"));
    }

    [Fact]
    public void Activation_starts_over_from_the_default_state_keeping_values_set_while_inactive()
    {
        var hide = new AnimationClip("hide", 0.25f).AddEvent(0.25f, "End");
        var c = new AnimatorController().AddBool("Disable").AddBool("Other");
        c.AddState("Shown", new AnimationClip("shown", 1f, loop: true));
        c.AddState("Hide", hide);
        c.AddTransition("Shown", "Hide").WhenTrue("Disable");
        var (scene, anim, journal) = Build(c);
        journal.OnEvent = _ => anim.GameObject.SetActive(false); // the bar hides itself at the end of its clip
        anim.SetBool("Disable", true);
        // 30 frames are about 0.47 s, enough to enter Hide and play its 0.25 s to the End event.
        Run(scene, 30);
        Assert.False(anim.GameObject.ActiveSelf);
        Assert.False(anim.GetBool("Disable")); // deactivation returned it to its default

        // Set while the object is off, this value must survive activation; Disable, set before,
        // must not, or the object would hide itself again.
        anim.SetBool("Other", true);
        anim.GameObject.SetActive(true);
        // The default state is back at once, before a frame has run.
        Assert.Equal("Shown", anim.CurrentStateName);
        Run(scene, 30);
        Assert.True(anim.IsInState("Shown"));
        Assert.True(anim.GetBool("Other"));
        Assert.Equal(1, journal.Count("End"));
    }

    [Fact]
    public void A_copy_of_a_template_plays_on_its_own()
    {
        var clip = new AnimationClip("loop", 0.5f, loop: true).AddEvent(0.25f, "Blow");
        var template = GameObject.CreateTemplate("enemy");
        template.AddComponent<Animator>().Controller = Single(clip);
        template.AddComponent<EventJournal>();
        var scene = new Scene { RethrowExceptions = true };
        scene.Step(Dt);
        var a = scene.Instantiate(template);
        Run(scene, 16);
        var b = scene.Instantiate(template);
        // The first copy has now played 48 frames, 0.75 s, and passed Blow at 0.25 s and 0.75 s.
        // The second has played 32 frames and passed it once.
        Run(scene, 32);
        Assert.Equal(2, a.GetComponent<EventJournal>()!.Count("Blow"));
        Assert.Equal(1, b.GetComponent<EventJournal>()!.Count("Blow"));
        // The copies share one controller, so playback state has to live in each animator and not
        // in the controller.
        Assert.Same(a.GetComponent<Animator>()!.Controller, b.GetComponent<Animator>()!.Controller);
    }

    [Fact]
    public void Playing_with_events_and_curves_allocates_nothing_per_frame()
    {
        var clip = new AnimationClip("attack", 0.25f, loop: true)
            .AddEvent(0.1f, "Blow").AddEvent(0.25f, "End")
            .AddScaleCurve("", (0f, Vector3.One), (0.25f, new Vector3(2f)));
        var c = new AnimatorController().AddBool("Go").AddTrigger("Hit").AddFloat("Speed", 1f);
        c.AddState("Idle", clip).WithSpeedParameter("Speed");
        c.AddState("Other", clip);
        // Hit is never set, so this transition is evaluated in each update but not taken, and Idle
        // keeps playing.
        c.AddTransition("Idle", "Other").WhenTrigger("Hit").WhenTrue("Go");
        var scene = new Scene { RethrowExceptions = true };
        var go = scene.CreateObject("model");
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;
        var counter = go.AddComponent<EventCounter>();
        // Frames run beforehand keep allocations of first use out of the measurement.
        Run(scene, 60);
        int before = counter.Blows;
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            anim.SetFloat("Speed", 1.5f);
            anim.SetBool("Go", false);
            anim.Update(); // the animator alone, outside the rest of the frame
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(0, used);
        // 120 updates of 1/64 s at speed 1.5 play about 2.8 s, some 11 passes of 0.25 s. The bound
        // shows that the clip really ran while allocations were counted.
        Assert.True(counter.Blows - before >= 10);
    }

    [Fact]
    public void An_animator_set_up_on_an_inactive_object_wakes_without_allocating_and_still_poses_it()
    {
        // a wall's bricks: built inactive, each woken the first time it is laid, in the middle of a wave
        var clip = new AnimationClip("appear", 0.5f).AddScaleCurve("", (0f, new Vector3(0.5f)), (0.5f, Vector3.One));
        var c = new AnimatorController();
        c.DefaultState = c.AddState("Appear", clip);
        var scene = new Scene { RethrowExceptions = true };
        var bricks = new GameObject[3];
        for (int i = 0; i < bricks.Length; i++)
        {
            bricks[i] = scene.CreateObject("brick" + i);
            // The object is switched off before the animator is added, so the animator's waking is
            // left to the later activation.
            bricks[i].SetActive(false);
            bricks[i].AddComponent<Animator>().Controller = c;
        }
        Run(scene, 4);
        bricks[0].SetActive(true); // the scene's own first-time room
        Run(scene, 4);
        // Only the activation itself is measured; the first brick has already taken the one-time
        // costs.
        long start = GC.GetAllocatedBytesForCurrentThread();
        bricks[1].SetActive(true);
        long used = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(0, used);
        Run(scene, 16);
        // 16 frames are half of the 0.5 s clip, so the scale is halfway from 0.5 to 1.
        Assert.Equal(0.75f, bricks[1].Transform.LocalScale.X, 3);
    }
}
