/*
 * Exercises the scene's routine scheduler through small components whose iterators record how
 * often and in what order they are advanced. Make builds a scene with one Runner and steps it by
 * zero, so the scene is already running when a test starts a routine. Run then moves time on in
 * frames of 1/60 s, and a test compares Steps or Ticks with the count that the waits allow.
 * Starting a routine advances it to its first yield inside the call, so expected counts include
 * one for each start. Two tests also measure allocated bytes.
 */
using System.Collections;
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.RoutineTests;

/// <summary>
/// Supplies iterators that tests start either by passing the enumerator or by method name; the two
/// ways differ in what a stop by name can reach.
/// </summary>
internal sealed class Runner : Component
{
    public List<string> Steps = new();
    public int Ticks;

    public IEnumerator Outer()
    {
        Steps.Add("outer 1");
        // Yielding an enumerator runs it as a nested routine, and this one goes on only once Inner
        // has ended.
        yield return Inner();
        Steps.Add("outer 2");
    }

    public IEnumerator Inner()
    {
        Steps.Add("inner 1");
        yield return new WaitSeconds(0.1f);
        Steps.Add("inner 2");
    }

    public IEnumerator Counter()
    {
        // One wait object serves every pass of the loop, so a tick makes no new object.
        var wait = new WaitSeconds(0.1f);
        while (true)
        {
            // Counted before the yield, so the start itself gives the first tick and each finished
            // wait gives one more.
            Ticks++;
            yield return wait;
        }
    }

    public bool Gate;
    public IEnumerator Gated()
    {
        Steps.Add("waiting");
        // WaitWhile holds for as long as its condition is true, so the routine passes once Gate is
        // set.
        yield return new WaitWhile(() => !Gate);
        Steps.Add("through");
    }

    // a routine object kept for the component's life and rewound at each start, as a gun's firing is
    public readonly Ticker Kept = new();
    /// <summary>
    /// Hands out the same object at every call, unlike an iterator method, which makes a new
    /// enumerator each time.
    /// </summary>
    public IEnumerator KeptTicker() => Kept.Rewind();

    public sealed class Ticker : IEnumerator
    {
        readonly WaitSeconds _wait = new(0.1f);
        public int Steps, Rewinds;
        public object? Current => _wait;
        public Ticker Rewind() { Rewinds++; return this; }
        /// <summary>
        /// Never reports an end, so only a stop or a restart finishes it; Steps counts how often
        /// the scheduler advanced it.
        /// </summary>
        public bool MoveNext() { Steps++; return true; }
        public void Reset() { }
    }

    public IEnumerator StopsItself()
    {
        Steps.Add("a");
        // Stops the routine from within its own first advance. The code up to the next yield still
        // runs, but nothing after that yield may.
        StopRoutine(nameof(StopsItself));
        yield return null;
        Steps.Add("never");
    }
}

// started by name in one test only, so nothing else in the run has prepared its routines
internal sealed class ZoneLike : Component
{
    public int Paid;
    IEnumerator PayIE()
    {
        var wait = new WaitSeconds(0.1f);
        while (true)
        {
            Paid++;
            yield return wait;
        }
    }
}

public class RoutineTests
{
    static (Scene, Runner) Make()
    {
        // Exceptions are rethrown so that a failure inside a routine fails the test.
        var scene = new Scene { RethrowExceptions = true };
        var r = scene.CreateObject("r").AddComponent<Runner>();
        scene.Step(0);
        return (scene, r);
    }

    static void Run(Scene s, float seconds)
    {
        // Rounded because the float product can fall just below a whole number: 0.1 s must give 6
        // frames, and a cast alone could give 5.
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++) s.Step(1f / 60);
    }

    [Fact]
    public void First_steps_run_inside_the_starting_call_also_nested()
    {
        var (scene, r) = Make();
        r.StartRoutine(r.Outer());
        Assert.Equal(new[] { "outer 1", "inner 1" }, r.Steps);
        Run(scene, 0.1f);
        // the parent goes on in the same step that ends the nested routine
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2" }, r.Steps);
    }

    [Fact]
    public void Waits_count_scene_time()
    {
        var (scene, r) = Make();
        r.StartRoutine("Counter");
        Assert.Equal(1, r.Ticks);
        // Five frames leave the 0.1 s wait unfinished, and the sixth completes it. The 60 frames
        // after that hold ten more waits, so 2 ticks become 12.
        Run(scene, 0.1f - 1f / 60);
        Assert.Equal(1, r.Ticks);
        Run(scene, 1f / 60);
        Assert.Equal(2, r.Ticks);
        Run(scene, 1f);
        Assert.Equal(12, r.Ticks);
    }

    [Fact]
    public void Stop_by_name_handle_and_all()
    {
        var (scene, r) = Make();
        r.StartRoutine("Counter");
        r.StopRoutine("Counter");
        var h = r.StartRoutine(r.Counter()); // by handle: a name stop does not touch it
        r.StopRoutine("Counter");
        Run(scene, 0.2f);
        // One tick from the start by name, one from the start by handle, then two from the 12
        // frames of 0.1 s waits.
        Assert.Equal(4, r.Ticks);
        Assert.True(h.IsRunning);
        r.StopRoutine(h);
        Assert.False(h.IsRunning);
        Run(scene, 0.2f);
        Assert.Equal(4, r.Ticks);

        r.StartRoutine("Counter");
        r.StartRoutine(r.Counter());
        r.StopAllRoutines();
        Run(scene, 0.5f);
        // Each of the two starts ticked once before the stop, taking 4 to 6; the half second after
        // it adds nothing.
        Assert.Equal(6, r.Ticks);
    }

    [Fact]
    public void A_kept_routine_runs_once_at_a_time_and_stops_by_its_name()
    {
        var (scene, r) = Make();
        var first = r.StartRoutine(nameof(Runner.KeptTicker), r.KeptTicker());
        Run(scene, 0.1f);
        Assert.Equal(2, r.Kept.Steps);
        // started again while it runs (by name, or by the method that hands it out): the old run ends,
        // or the one object would be stepped twice a frame
        var second = r.StartRoutine(nameof(Runner.KeptTicker), r.KeptTicker());
        r.StartRoutine(nameof(Runner.KeptTicker));
        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        Assert.True(scene.Routines.IsRunning(r.Kept));
        Assert.Equal(1, scene.Routines.Count);
        Run(scene, 0.1f);
        // Steps stood at 2; the two restarts advanced the object once each, and the single
        // surviving run adds one after its wait: 5. Two live runs would have given more.
        Assert.Equal(5, r.Kept.Steps);

        r.StopRoutine(nameof(Runner.KeptTicker));
        Assert.False(scene.Routines.IsRunning(r.Kept));
        Run(scene, 0.2f);
        Assert.Equal(5, r.Kept.Steps);

        // once running, restarting it makes nothing
        r.StartRoutine(nameof(Runner.KeptTicker), r.KeptTicker());
        // The start above comes before the measurement, so one-time costs stay out of it. The
        // counter covers this thread only, so tests on other threads don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            r.StopRoutine(nameof(Runner.KeptTicker));
            r.StartRoutine(nameof(Runner.KeptTicker), r.KeptTicker());
            scene.Step(1f / 60);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Routines_started_by_name_are_ready_when_the_scene_begins()
    {
        var scene = new Scene { RethrowExceptions = true };
        var zone = scene.CreateObject("zone").AddComponent<ZoneLike>();
        // Reserving and beginning come before the measurement, so the preparation they do is not
        // charged to the first start.
        scene.Routines.Reserve(4);
        scene.Begin();
        scene.Step(1f / 60);
        // the first start by name in the middle of play makes the routine's own objects (its state and
        // its wait), nothing more; compiling the start there was some 7 KB
        long before = GC.GetAllocatedBytesForCurrentThread();
        zone.StartRoutine("PayIE");
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1, zone.Paid);
        Assert.True(bytes < 256, $"{bytes} bytes for the first start by name");
    }

    [Fact]
    public void A_stale_handle_does_not_stop_a_recycled_routine()
    {
        var (scene, r) = Make();
        var old = r.StartRoutine(r.Counter());
        r.StopRoutine(old);
        scene.Step(1f / 60); // recycles the record
        var fresh = r.StartRoutine(r.Counter());
        // The old handle may now refer to a reused record, so stopping through it must leave the
        // new run alone.
        r.StopRoutine(old);
        Assert.True(fresh.IsRunning);
    }

    [Fact]
    public void Deactivation_and_destruction_stop_routines_and_inactive_objects_start_none()
    {
        var (scene, r) = Make();
        r.StartRoutine("Counter");
        r.GameObject.SetActive(false);
        Run(scene, 0.5f);
        Assert.Equal(1, r.Ticks);
        // A start on an inactive object returns an invalid handle and does not advance the
        // iterator, so Ticks stays at 1.
        Assert.False(r.StartRoutine("Counter").IsValid);
        r.GameObject.SetActive(true);
        Run(scene, 0.5f);
        Assert.Equal(1, r.Ticks); // nothing resumes by itself

        r.StartRoutine("Counter");
        scene.Destroy(r.GameObject);
        Run(scene, 0.5f);
        // The second tick comes from the start itself. Destruction takes effect in the first
        // frame, well before the 0.1 s wait could end.
        Assert.Equal(2, r.Ticks);
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void Conditions_are_tested_once_a_frame_and_self_stop_ends_at_once()
    {
        var (scene, r) = Make();
        r.StartRoutine("Gated");
        Run(scene, 0.1f);
        Assert.Equal(new[] { "waiting" }, r.Steps);
        r.Gate = true;
        scene.Step(1f / 60);
        Assert.Equal(new[] { "waiting", "through" }, r.Steps);

        r.Steps.Clear();
        r.StartRoutine("StopsItself");
        Run(scene, 0.1f);
        Assert.Equal(new[] { "a" }, r.Steps);
    }
}
