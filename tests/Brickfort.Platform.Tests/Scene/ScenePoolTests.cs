/*
 * Exercises the scene's object pool through whole lives of a copy: taken from a template, stepped,
 * given back and taken again. Setup builds a started scene and a template with two children, and
 * PoolProbe counts the callbacks so the tests can tell a first wake from a reuse. Time moves only
 * through Step, so timers and Start calls are driven by hand. Prewarming has its own tests because
 * there the copies exist before the scene begins.
 */
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.SceneTests;

/// <summary>
/// Counts its callbacks, so a test can compare a copy's whole history in one tuple. The counts are
/// not reset by the pool, which is why they add up over several lives of the same copy.
/// </summary>
internal sealed class PoolProbe : Component, IPooledComponent
{
    public int Awakes, Enables, Starts, Retakes;
    protected internal override void Awake() => Awakes++;
    protected internal override void OnEnable() => Enables++;
    protected internal override void Start() => Starts++;
    public void OnTakenFromPool() => Retakes++;
}

public class ScenePoolTests
{
    /// <summary>
    /// Gives back a scene that has already begun and a template whose children sit at fixed
    /// indexes: 0 is Part, raised by 1, and 1 is Spark, switched off. The tests reach them by
    /// index, so the order of creation matters.
    /// </summary>
    static (Scene scene, GameObject template) Setup()
    {
        // With exceptions rethrown, a failure inside a component callback should surface in the
        // test.
        var scene = new Scene { RethrowExceptions = true };
        scene.Begin();
        var template = GameObject.CreateTemplate("Shell");
        template.AddComponent<PoolProbe>();
        var part = template.CreateChild("Part");
        part.Transform.LocalPosition = new Vector3(0, 1, 0);
        var spark = template.CreateChild("Spark");
        // An inactive child is needed to show that a reused copy gets the template's off state
        // back, not just a general switch-on.
        spark.SetActive(false);
        return (scene, template);
    }

    [Fact]
    public void A_kept_copy_comes_back_placed_active_and_reset_to_the_template()
    {
        var (scene, template) = Setup();
        var first = scene.Pool.Take(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal("Shell(Clone)", first.Name);
        // This step lets Start run in the first life, so that a second Start after reuse would
        // show up as a count of 2.
        scene.Step(0.02f);
        // its life moves and shows things
        first.Transform.GetChild(0).LocalPosition = new Vector3(3, 3, 3);
        // From here the copy differs from its template in three ways: a moved child, a shown child
        // and a disabled component. Taking it again must undo them all.
        first.Transform.GetChild(1).GameObject.SetActive(true);
        first.GetComponent<PoolProbe>()!.Enabled = false;

        scene.Pool.Give(first);
        scene.Pool.Give(first); // twice is once
        Assert.False(first.ActiveSelf);
        // Had the second Give been stored too, the count would be 2 and one object could be handed
        // to two takers.
        Assert.Equal(1, scene.Pool.IdleCount(template));

        var again = scene.Pool.Take(template, new Vector3(-2, 0, 7), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(-2, 0, 7), again.Transform.Position);
        Assert.Equal(new Vector3(0, 1, 0), again.Transform.GetChild(0).LocalPosition);
        Assert.False(again.Transform.GetChild(1).GameObject.ActiveSelf);
        var probe = again.GetComponent<PoolProbe>()!;
        Assert.True(probe.Enabled);
        // Start waits for a step, so the counts are read only after one; before it, a wrong second
        // Start would go unseen.
        scene.Step(0.02f);
        // a fresh copy starts once; a kept one is told it is taken again instead
        Assert.Equal((1, 1), (probe.Starts, probe.Retakes));
        Assert.Equal(0, scene.Pool.IdleCount(template));
    }

    [Fact]
    public void A_timed_give_back_ends_only_the_life_it_was_asked_in()
    {
        var (scene, template) = Setup();
        var copy = scene.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        scene.Pool.GiveAfter(copy, 1f);
        // 59 steps of 1/60 s come to about 0.983 s, just short of the 1 s timer; the next step
        // reaches it.
        for (int i = 0; i < 59; i++) scene.Step(1f / 60);
        Assert.True(copy.ActiveSelf);
        scene.Step(1f / 60);
        Assert.False(copy.ActiveSelf);

        // given back early and handed out again: the old timer must not take it back in its new life
        var again = scene.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        scene.Pool.GiveAfter(again, 1f);
        scene.Pool.Give(again);
        var third = scene.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        // The stale timer can only do harm if the same object is handed out again, so this check
        // keeps the rest of the test meaningful.
        Assert.Same(copy, third);
        // 90 steps make 1.5 s, well past the moment at which the timer set in the earlier life
        // would have fired.
        for (int i = 0; i < 90; i++) scene.Step(1f / 60);
        Assert.True(third.ActiveSelf);
    }

    [Fact]
    public void An_object_no_pool_handed_out_is_destroyed_and_a_reshaped_copy_replaced()
    {
        var (scene, template) = Setup();
        var stranger = scene.CreateObject("Stranger");
        scene.Pool.Give(stranger);
        // Destruction is looked for after a step, not directly after Give.
        scene.Step(0.02f);
        Assert.True(stranger.IsDestroyed);

        var copy = scene.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        copy.CreateChild("Extra"); // its life grew it a child the template lacks
        scene.Pool.Give(copy);
        var next = scene.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, next);
        // The template has two children and the altered copy three, so equal counts show that the
        // replacement was built from the template.
        Assert.Equal(template.Transform.ChildCount, next.Transform.ChildCount);
        scene.Step(0.02f);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Copies_made_up_front_sleep_until_taken_and_then_wake_as_new_copies()
    {
        var scene = new Scene { RethrowExceptions = true };
        var template = GameObject.CreateTemplate("Shell");
        template.AddComponent<PoolProbe>();
        template.CreateChild("Part").Transform.LocalPosition = new Vector3(0, 1, 0);
        // Prewarm runs before Begin here. Its number is a level to fill up to, not an amount to
        // add: 3 and then 2 leaves 3 idle, not 5.
        scene.Pool.Prewarm(template, 3);
        scene.Pool.Prewarm(template, 2); // already enough
        Assert.Equal(3, scene.Pool.IdleCount(template));
        scene.Begin();
        scene.Step(0.02f);

        var a = scene.Pool.Take(template, new Vector3(4, 0, 0), Quaternion.Identity);
        var b = scene.Pool.Take(template, new Vector3(8, 0, 0), Quaternion.Identity);
        var pa = a.GetComponent<PoolProbe>()!;
        // asleep until now: this take is the copy's first wake, and Start stands for it (no retake)
        Assert.Equal((1, 1, 0, 0), (pa.Awakes, pa.Enables, pa.Starts, pa.Retakes));
        // Awake and OnEnable ran inside Take, but Start needs this step; only the third count
        // moves from 0 to 1.
        scene.Step(0.02f);
        Assert.Equal((1, 1, 1, 0), (pa.Awakes, pa.Enables, pa.Starts, pa.Retakes));
        // The child's world position adds its template offset to the place given to Take: (8, 0,
        // 0) + (0, 1, 0) = (8, 1, 0).
        Assert.Equal(("Shell(Clone)", new Vector3(4, 0, 0), new Vector3(8, 1, 0)),
            (a.Name, a.Transform.Position, b.Transform.GetChild(0).Position));
        // handed out in the order they were made, so they run their frames in the order taken
        Assert.True(pa.Order < b.GetComponent<PoolProbe>()!.Order);
        Assert.Equal(1, scene.Pool.IdleCount(template));

        // given back, the next life is a retake as for any kept copy
        scene.Pool.Give(a);
        // One untouched copy is still idle at this point, yet the copy just given back comes out
        // first.
        Assert.Same(a, scene.Pool.Take(template, Vector3.Zero, Quaternion.Identity));
        scene.Step(0.02f);
        // Give switched the copy off and Take switched it on again, hence two enables. Awake and
        // Start stay at 1, and the second life is counted as a retake.
        Assert.Equal((1, 2, 1, 1), (pa.Awakes, pa.Enables, pa.Starts, pa.Retakes));
        // The scene is running and copies have been taken by now; asking for a larger stock at
        // this point throws instead of building it.
        Assert.Throws<InvalidOperationException>(() => scene.Pool.Prewarm(template, 5));
    }

    [Fact]
    public void A_copy_made_up_front_wakes_and_animates_without_allocating()
    {
        var scene = new Scene { RethrowExceptions = true };
        var template = GameObject.CreateTemplate("Walker");
        template.CreateChild("Arm");
        var controller = new AnimatorController().AddBool("Hit");
        // In 40 steps of 1/60 s, about 0.67 s, the 0.25 s loop passes its event at 0.1, 0.35 and
        // 0.6 s. The later check asks for only two blows, which leaves some slack.
        controller.AddState("Walk", new AnimationClip("walk", 0.25f, loop: true)
            .AddPositionCurve("Arm", (0f, Vector3.Zero), (0.25f, Vector3.UnitY)).AddEvent(0.1f, "Blow"));
        controller.AddState("Hit", new AnimationClip("hit", 0.25f).AddScaleCurve("", (0f, Vector3.One), (0.25f, new Vector3(2))).AddEvent(0.2f, "End"));
        controller.AddTransition("Walk", "Hit").When("Hit", AnimatorConditionMode.If);
        var animator = template.AddComponent<Animator>();
        animator.Controller = controller;
        template.AddComponent<AnimationTests.EventCounter>();
        scene.Pool.Prewarm(template, 3);
        scene.Begin();
        scene.Step(1f / 60);

        // the first copy runs every path once (the runtime's first calls are its own business)
        Play(scene.Pool.Take(template, Vector3.Zero, Quaternion.Identity));
        // The counter covers this thread alone. The first copy is still in the scene, so its
        // animation falls inside the measured stretch as well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = scene.Pool.Take(template, Vector3.One, Quaternion.Identity);
        Play(second);
        // The figure is taken before the checks below, whose message strings would allocate.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var counter = second.GetComponent<AnimationTests.EventCounter>()!;
        Assert.True(counter.Blows >= 2 && counter.Ends == 1, $"{counter.Blows} blows, {counter.Ends} ends");
        Assert.Equal(new Vector3(2), second.Transform.LocalScale);
        // its clip bindings and event targets were found while it slept
        Assert.Equal(0, bytes);

        // Plays both states: Walk for 40 steps, then Hit after the bool is set. It is called
        // directly and not through a delegate, so capturing scene puts nothing on the heap while
        // bytes are counted.
        void Play(GameObject copy)
        {
            for (int i = 0; i < 40; i++) scene.Step(1f / 60);
            copy.GetComponent<Animator>()!.SetBool("Hit", true);
            for (int i = 0; i < 40; i++) scene.Step(1f / 60);
        }
    }
}
