/*
 * Holds a scene to the rule that its time scale stops its clock but not its frames. Counter
 * tallies the calls the scene makes on it. Scene.Step is driven by hand with a fixed 1/60 s, so
 * the expected counts follow from the number of steps.
 */
using System.Collections;
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.SceneTests;

/// <summary>A scene held still by a menu: its frames go on, with no time in them.</summary>
public class TimeScaleTests
{
    sealed class Counter : Component
    {
        public int Fixed, Updates, Ticks;
        /// <summary>
        /// Starts at -1, which no step hands out, so a 0 read later was written by Update.
        /// </summary>
        public float LastDelta = -1;

        protected internal override void Start() => StartRoutine(Tick());

        IEnumerator Tick()
        {
            var second = new WaitSeconds(1f);
            while (true)
            {
                yield return second;
                Ticks++;
            }
        }

        protected internal override void FixedUpdate() => Fixed++;

        protected internal override void Update()
        {
            Updates++;
            LastDelta = Time.DeltaTime;
        }
    }

    [Fact]
    public void At_time_scale_0_updates_run_with_no_frame_time_and_nothing_timed_moves_until_it_is_1_again()
    {
        var scene = new Scene(GameServices.CreateHeadless()) { RethrowExceptions = true };
        var c = scene.CreateObject("C").AddComponent<Counter>();
        scene.Begin();
        for (int i = 0; i < 30; i++) scene.Step(1f / 60f);
        var before = (c.Fixed, c.Ticks, scene.Clock.Time);

        scene.TimeScale = 0f;
        for (int i = 0; i < 120; i++) scene.Step(1f / 60f);
        Assert.Equal(before, (c.Fixed, c.Ticks, scene.Clock.Time));
        // 30 steps before the stop plus 120 during it: one update for each step, whatever the
        // scale.
        Assert.Equal(150, c.Updates);
        Assert.Equal(0f, c.LastDelta);

        scene.TimeScale = 1f;
        for (int i = 0; i < 60; i++) scene.Step(1f / 60f);
        // Half a second ran before the stop and one second after it, so the one-second wait ends
        // once in those 1.5 s.
        Assert.Equal(1, c.Ticks);
        Assert.True(c.Fixed > before.Fixed);
    }

    /// <summary>
    /// NaN needs a case of its own, since Math.Clamp hands NaN straight back.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_scale_stays_within_0_and_1(float asked, float kept) =>
        Assert.Equal(kept, new Scene(GameServices.CreateHeadless()) { TimeScale = asked }.TimeScale);
}
