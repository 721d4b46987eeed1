/*
 * Pins down when the scene calls component hooks and in what order. Recorder components append a
 * label and hook name to a journal shared by the test, and the test steps the scene by chosen
 * times and compares the journal with the expected sequence. The first Step also begins the scene:
 * hooks of objects built earlier wait for it, while components added later wake inside the call
 * that adds them. Other tests cover destruction, tag lookup and a hook that throws.
 */
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.SceneTests;

/// <summary>Records every hook into a shared journal, so the order across objects can be asserted.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Must be set before the component joins an object, since a hook that runs with no journal
    /// would throw.
    /// </summary>
    public List<string> Journal = null!;
    public string Label = "";
    /// <summary>
    /// An explicit label tells apart several recorders on one object, which would otherwise share
    /// the object's name.
    /// </summary>
    string L => Label.Length > 0 ? Label : Name;
    protected internal override void Awake() => Journal.Add(L + ".Awake");
    protected internal override void OnEnable() => Journal.Add(L + ".OnEnable");
    protected internal override void Start() => Journal.Add(L + ".Start");
    protected internal override void FixedUpdate() => Journal.Add(L + ".FixedUpdate");
    protected internal override void Update() => Journal.Add(L + ".Update");
    protected internal override void LateUpdate() => Journal.Add(L + ".LateUpdate");
    protected internal override void OnDisable() => Journal.Add(L + ".OnDisable");
    protected internal override void OnDestroy() => Journal.Add(L + ".OnDestroy");
}

public class LifecycleTests
{
    /// <summary>
    /// Rethrowing makes an exception in a hook fail the test instead of being swallowed by the
    /// frame loop.
    /// </summary>
    static (Scene scene, List<string> log) NewScene() => (new Scene { RethrowExceptions = true }, new List<string>());

    static Recorder Add(GameObject go, List<string> log, string label = "")
    {
        // configured before it joins the object: in a running scene Awake runs inside AddComponent
        var r = new Recorder { Journal = log, Label = label };
        go.AddComponent(r);
        return r;
    }

    /// <summary>
    /// Awake and OnEnable run as a pair per object, whereas Start, Update and LateUpdate each pass
    /// over all objects before the next phase begins. The 1/60 s frame is shorter than a physics
    /// step, so no FixedUpdate appears.
    /// </summary>
    [Fact]
    public void Built_objects_wake_together_then_start_before_the_first_update()
    {
        var (scene, log) = NewScene();
        Add(scene.CreateObject("a"), log);
        Add(scene.CreateObject("b"), log);
        Assert.Empty(log); // nothing runs while the scene is being built
        scene.Step(1f / 60);
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable",
            "a.Start", "b.Start",
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, log);
    }

    [Fact]
    public void Fixed_steps_follow_accumulated_time_and_start_comes_first()
    {
        var (scene, log) = NewScene();
        Add(scene.CreateObject("a"), log);
        scene.Step(0.05f); // two physics steps, 0.01 carried over
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, log);
        log.Clear();
        scene.Step(0.01f); // the carried 0.01 makes a third
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void A_slow_frame_catches_up_by_a_capped_number_of_steps()
    {
        var (scene, log) = NewScene();
        Add(scene.CreateObject("a"), log);
        // Five seconds would need 250 steps of 0.02 s, far above the cap.
        scene.Step(5f);
        Assert.Equal(Scene.MaxStepsPerFrame, log.Count(l => l == "a.FixedUpdate"));
        log.Clear();
        scene.Step(0.02f); // the backlog was dropped, not carried
        Assert.Equal(1, log.Count(l => l == "a.FixedUpdate"));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(0.6f)]
    public void A_slow_frame_catches_up_about_a_third_of_a_second_of_physics(float frame)
    {
        var (scene, log) = NewScene();
        Add(scene.CreateObject("a"), log);
        scene.Step(frame);
        double caughtUp = log.Count(l => l == "a.FixedUpdate") * SceneClock.FixedStep;
        // With steps of 0.02 s this allows 15 to 17 of them. A 0.6 s frame would need 30 without
        // the cap, so both inputs must reach it.
        Assert.InRange(caughtUp, 0.3, 0.34);
        // a frame within the cap is caught up in full
        log.Clear();
        scene.Step(0.3f);
        // 0.3 s is exactly 15 steps; any backlog left from the slow frame would push the count
        // higher.
        Assert.Equal(15, log.Count(l => l == "a.FixedUpdate"));
    }

    [Fact]
    public void Start_runs_in_creation_order_of_the_components_whatever_their_objects()
    {
        // The recorders alternate between objects, so an order taken from the objects (x, then y)
        // would give a different sequence from the one expected.
        var (scene, log) = NewScene();
        var x = scene.CreateObject("x");
        var y = scene.CreateObject("y");
        Add(y, log, "first");   // on the later object, but created first
        Add(x, log, "second");
        Add(y, log, "third");
        var z = x.CreateChild("z");
        Add(z, log, "fourth");
        scene.Step(1f / 60);
        Assert.Equal(new[] { "first.Update", "second.Update", "third.Update", "fourth.Update" }, log.Where(l => l.EndsWith(".Update")));
        Assert.Equal(new[] { "first.Start", "second.Start", "third.Start", "fourth.Start" }, log.Where(l => l.EndsWith(".Start")));

        // components added to a running scene start on their first frame, in the order they were added
        log.Clear();
        Add(scene.CreateObject("w"), log, "fifth");
        Add(x, log, "sixth");
        scene.Step(1f / 60);
        Assert.Equal(new[] { "fifth.Start", "sixth.Start" }, log.Where(l => l.EndsWith(".Start")));
    }

    [Fact]
    public void Inactive_objects_get_nothing_until_activated_and_then_wake_in_order()
    {
        var (scene, log) = NewScene();
        var parent = scene.CreateObject("p");
        var child = parent.CreateChild("c");
        Add(parent, log);
        Add(child, log);
        parent.SetActive(false);
        scene.Step(0.02f);
        Assert.Empty(log);
        parent.SetActive(true);
        // Waking happens inside SetActive, before any further step, and the parent finishes both
        // hooks before the child begins.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable" }, log);
        log.Clear();
        scene.Step(0.02f);
        Assert.Equal(new[] { "p.Start", "c.Start", "p.FixedUpdate", "c.FixedUpdate", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate" }, log);
        log.Clear();
        parent.SetActive(false);
        // Only the parent was switched off, yet the child gets OnDisable too. Its own flag stays
        // set, which is why ActiveSelf and ActiveInHierarchy differ below.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, log);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Disabled_component_skips_frames_and_start_waits_for_it()
    {
        var (scene, log) = NewScene();
        var r = Add(scene.CreateObject("a"), log);
        r.Enabled = false;
        scene.Step(0.02f);
        // A disabled component on an active object still wakes; OnEnable and Start are held back
        // until it is enabled, and Awake is not repeated then.
        Assert.Equal(new[] { "a.Awake" }, log);
        r.Enabled = true;
        scene.Step(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        var (scene, log) = NewScene();
        var p = scene.CreateObject("p");
        var c = p.CreateChild("c");
        Add(p, log); Add(c, log);
        scene.Step(0.02f);
        log.Clear();
        scene.Destroy(p);
        // Destroy only schedules the removal, so the object still gets its hooks for the whole
        // next frame.
        Assert.False(p.IsDestroyed);
        scene.Step(0.02f);
        Assert.True(p.IsDestroyed);
        Assert.True(c.IsDestroyed);
        // Destruction goes child first, with OnDisable and OnDestroy paired per object;
        // deactivation, by contrast, goes parent first.
        Assert.Equal(new[] { "p.FixedUpdate", "c.FixedUpdate", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" }, log);
        Assert.DoesNotContain(p, scene.Objects);
    }

    [Fact]
    public void Delayed_destroy_counts_scene_time()
    {
        var (scene, _) = NewScene();
        var go = scene.CreateObject("x");
        // A zero step begins the scene without using up any of the delay.
        scene.Step(0);
        scene.Destroy(go, 0.5f);
        // 29 frames make about 0.483 s, still short of the delay; the thirtieth reaches 0.5 s.
        for (int i = 0; i < 29; i++) scene.Step(1f / 60);
        Assert.False(go.IsDestroyed);
        scene.Step(1f / 60);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Objects_created_while_running_wake_at_once_and_start_next_pass()
    {
        var (scene, log) = NewScene();
        // The scene must already be running, or the hooks would wait for the first step.
        scene.Step(0.02f);
        var go = scene.CreateObject("late");
        Add(go, log);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, log);
        scene.Step(0.02f);
        Assert.Equal("late.Start", log[2]);
    }

    [Fact]
    public void Find_by_tag_sees_only_active_objects()
    {
        var (scene, _) = NewScene();
        var a = scene.CreateObject("a"); a.Tag = "Enemy";
        var b = scene.CreateObject("b"); b.Tag = "Enemy";
        scene.CreateObject("c").Tag = "Player";
        // Carries the same tag as a, so only its inactive state can keep it out of the results.
        b.SetActive(false);
        Assert.Equal(new[] { a }, scene.FindAllWithTag("Enemy"));
        Assert.Same(a, scene.FindWithTag("Enemy"));
        Assert.Null(scene.FindWithTag("Nothing"));
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        // Rethrowing is left off here, unlike in NewScene, because the frame has to survive the
        // exception.
        var scene = new Scene();
        var log = new List<string>();
        // Created before the good object, so its Update throws first and good.Update proves that
        // the pass went on.
        scene.CreateObject("bad").AddComponent<Thrower>();
        Add(scene.CreateObject("good"), log);
        scene.Step(0.02f);
        Assert.Contains("good.Update", log);
    }

    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
