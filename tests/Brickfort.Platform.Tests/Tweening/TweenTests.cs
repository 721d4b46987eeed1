/*
 * Drives tweens through a scene stepped by hand, so each frame's length is chosen by the test and
 * the results can be worked out on paper. A test starts tweens from scene.Tweens, attaches
 * callbacks with OnComplete, calls Step in a loop and then checks values, the frame numbers of
 * completions and whether anything still plays. Starting a tween does not move it; the first
 * change comes with the next Step. Loops run well past the expected end, so a second completion or
 * a late step would show up.
 */
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.TweeningTests;

public class TweenTests
{
    static Scene NewScene() => new() { RethrowExceptions = true };

    /// <summary>
    /// Sums of float frame times drift a little, so values on the way are compared with a
    /// tolerance. End values are checked for equality elsewhere, since a finished tween has to land
    /// exactly on its target.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>The window pop-up: three 0.15 s scale steps, at 60 frames a second.</summary>
    [Fact]
    public void A_sequence_plays_its_steps_one_after_another_and_completes_once_on_time()
    {
        var scene = NewScene();
        var window = scene.CreateObject("window").Transform;
        window.LocalScale = Vector3.Zero;
        var completedAt = new List<long>();
        scene.Tweens.Sequence()
            .Append(scene.Tweens.ScaleTo(window, new Vector3(1.2f, 0.8f, 1f), 0.15f))
            .Append(scene.Tweens.ScaleTo(window, new Vector3(0.9f, 1.1f, 1f), 0.15f))
            .Append(scene.Tweens.ScaleTo(window, Vector3.One, 0.15f))
            .OnComplete(() => completedAt.Add(scene.Clock.FrameCount));

        for (int frame = 1; frame <= 60; frame++)
        {
            scene.Step(1f / 60);
            // Frame 3 is 0.05 s, a third of the first step. Scaling linearly from zero gives a
            // third of the target: 1.2 / 3 = 0.4 for x.
            if (frame == 3) AssertNear(new Vector3(0.4f, 0.8f / 3, 1f / 3), window.LocalScale);
            // Frames 9 and 18 fall on 0.15 s and 0.30 s, where one step ends and the next takes
            // over from the scale it finds.
            if (frame == 9) AssertNear(new Vector3(1.2f, 0.8f, 1f), window.LocalScale);
            if (frame == 18) AssertNear(new Vector3(0.9f, 1.1f, 1f), window.LocalScale);
        }
        // A list rather than a flag, so completing twice would fail as well as completing on the
        // wrong frame.
        Assert.Equal(new long[] { 27 }, completedAt); // 0.45 s
        Assert.Equal(Vector3.One, window.LocalScale);
        Assert.Equal(0, scene.Tweens.PlayingCount);
    }

    [Theory]
    [InlineData(0.15f, 1f / 60, 27)]
    [InlineData(0.1f, 0.03f, 10)]    // the time left over when a step ends goes to the next one
    [InlineData(0.075f, 1f / 60, 14)]
    [InlineData(0f, 1f / 60, 1)]     // zero-length steps all end in the first frame
    public void A_sequence_lasts_the_sum_of_its_steps(float stepSeconds, float dt, int expectedFrame)
    {
        var scene = NewScene();
        var done = new List<long>();
        var seq = scene.Tweens.Sequence();
        // With three 0.1 s steps at 0.03 s a frame, the total of 0.3 s takes 10 frames. If each
        // step began on a frame of its own it would need 4 frames, 12 in all. Likewise 3 × 0.075 s
        // is 13.5 frames, which rounds up to 14 and not to 15.
        for (int i = 0; i < 3; i++) seq.Append(scene.Tweens.Float(stepSeconds, _ => { }));
        seq.OnComplete(() => done.Add(scene.Clock.FrameCount));
        for (int i = 0; i < 40; i++) scene.Step(dt);
        Assert.Equal(new long[] { expectedFrame }, done);
    }

    [Fact]
    public void A_float_tween_steps_from_zero_to_exactly_one_then_stops()
    {
        var scene = NewScene();
        var values = new List<float>();
        int completed = 0;
        var tween = scene.Tweens.Float(0.1f, values.Add).OnComplete(() => completed++);
        Assert.Empty(values); // the first step comes with the next frame
        for (int i = 0; i < 10; i++) scene.Step(0.03f);
        // After four frames 0.12 s have passed, which is 1.2 of the length. The last value is held
        // at exactly 1, and the remaining six frames add nothing. Zero itself is not reported.
        Assert.Equal(4, values.Count);
        Assert.Equal(0.3f, values[0], 4);
        Assert.Equal(0.6f, values[1], 4);
        Assert.Equal(0.9f, values[2], 4);
        Assert.Equal(1f, values[3]);
        Assert.Equal(1, completed);
        Assert.False(tween.IsPlaying);
    }

    /// <summary>The fill indicator is stopped while windows animate: nothing may complete or step afterwards.</summary>
    [Fact]
    public void Kill_all_stops_every_tween_without_completion_or_further_steps()
    {
        var scene = NewScene();
        var window = scene.CreateObject("window").Transform;
        float fill = 0;
        int completions = 0;
        scene.Tweens.Float(1.5f, v => fill = v).OnComplete(() => completions++);
        scene.Tweens.Sequence()
            .Append(scene.Tweens.ScaleTo(window, new Vector3(2f), 0.4f))
            .Append(scene.Tweens.ScaleTo(window, new Vector3(3f), 0.4f))
            .OnComplete(() => completions++);
        for (int i = 0; i < 15; i++) scene.Step(1f / 30); // 0.5 s
        // A third of the 1.5 s has run, so fill is near 0.333. The sequence is 0.1 s into its
        // second step, which means both are killed halfway.
        Assert.InRange(fill, 0.3f, 0.34f);
        var scaleAtKill = window.LocalScale;

        scene.Tweens.KillAll();
        // A marker value: one more step of the killed tween would overwrite it with something near
        // 0.36.
        fill = 1;
        // Three more seconds are enough for both tweens to have finished, had they lived on.
        for (int i = 0; i < 90; i++) scene.Step(1f / 30);
        Assert.Equal(1, fill);
        Assert.Equal(0, completions);
        Assert.Equal(scaleAtKill, window.LocalScale);
        Assert.Equal(0, scene.Tweens.PlayingCount);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_storage()
    {
        var scene = NewScene();
        var old = scene.Tweens.Float(1f, _ => { });
        old.Kill();
        // Kill alone does not free the storage. Without this step the new tween would get other
        // storage and the Same check below would fail.
        scene.Step(0.1f); // the killed tween goes back to the pool
        int steps = 0, done = 0;
        var fresh = scene.Tweens.Float(0.2f, _ => steps++).OnComplete(() => done++);
        Assert.Same(old.Core, fresh.Core); // the pool really reused it, or this test proves nothing
        old.Kill();
        // Adds 100 so that a callback wrongly attached to the new tween stands out from its own
        // count of 1.
        old.OnComplete(() => done += 100);
        Assert.False(old.IsPlaying);
        Assert.True(fresh.IsPlaying);
        for (int i = 0; i < 5; i++) scene.Step(0.1f);
        // The new tween lasts 0.2 s, two frames of 0.1 s. Fewer steps would mean that the stale
        // Kill had reached it.
        Assert.Equal(2, steps);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_its_sequence_silently()
    {
        var scene = NewScene();
        var a = scene.CreateObject("a").Transform;
        var b = scene.CreateObject("b").Transform;
        int completions = 0;
        var seq = scene.Tweens.Sequence()
            .Append(scene.Tweens.ScaleTo(a, new Vector3(2f), 0.1f))
            .Append(scene.Tweens.ScaleTo(b, new Vector3(2f), 0.1f))
            .OnComplete(() => completions++);
        scene.Step(0.05f);
        // Destroys b while the sequence is still halfway through the step on a, so the step on b
        // has not begun.
        scene.DestroyImmediate(b.GameObject);
        for (int i = 0; i < 10; i++) scene.Step(0.05f);
        Assert.False(seq.IsPlaying);
        Assert.Equal(0, completions);
        // The step on a still ran to its end. Only on reaching b does the sequence stop, without
        // its completion callback.
        Assert.Equal(new Vector3(2f), a.LocalScale);
    }

    [Fact]
    public void A_completion_callback_may_start_new_tweens_which_step_from_the_next_frame()
    {
        var scene = NewScene();
        var t = scene.CreateObject("window").Transform;
        var log = new List<string>();
        scene.Tweens.ScaleTo(t, new Vector3(2f), 0.1f).OnComplete(() =>
        {
            log.Add("first done @" + scene.Clock.FrameCount);
            // Runs while the scene is in the middle of updating its tweens, so it also checks that
            // the tween list can be changed from a callback.
            scene.Tweens.KillAll(); // kills nothing that runs, the finished tween is already done
            scene.Tweens.ScaleTo(t, Vector3.Zero, 0.1f).OnComplete(() => log.Add("second done @" + scene.Clock.FrameCount));
        });
        for (int i = 0; i < 10; i++) scene.Step(0.05f);
        // The first tween needs two frames of 0.05 s. The second starts during frame 2 and takes
        // its steps in frames 3 and 4; stepping at once would have ended it at frame 3.
        Assert.Equal(new[] { "first done @2", "second done @4" }, log);
        Assert.Equal(Vector3.Zero, t.LocalScale);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var scene = NewScene();
        var t = scene.CreateObject("window").Transform;
        float sink = 0;
        // The delegate is created once, ahead of the measurement, and shared by the tweens.
        Action<float> step = v => sink += v;
        // warm the pool, then measure frames of a fresh set
        scene.Tweens.Sequence().Append(scene.Tweens.ScaleTo(t, Vector3.One, 0.1f)).Append(scene.Tweens.Float(0.1f, step));
        // Runs 0.4 s, twice the sequence's 0.2 s, so its tweens are finished and back in the pool
        // before the next set is started.
        for (int i = 0; i < 20; i++) scene.Step(0.02f);
        scene.Tweens.Sequence().Append(scene.Tweens.ScaleTo(t, new Vector3(2f), 1f)).Append(scene.Tweens.Float(1f, step));
        scene.Tweens.Float(2f, step);
        // One unmeasured frame lets the new tweens start, so any first-step cost stays out of the
        // count.
        scene.Step(0.02f);
        long start = GC.GetAllocatedBytesForCurrentThread();
        // Calls Tick on the tweens directly, leaving the rest of the scene's frame out of the
        // measurement. The 1.2 s cover the sequence's change from its first step to its second at
        // 1 s, but end before anything completes at 2 s.
        for (int i = 0; i < 60; i++) scene.Tweens.Tick(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.True(sink > 0);
    }
}
