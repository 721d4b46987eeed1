/*
 * Tests RepeatRoutine and WaitThen, two routines that are created once and started again after
 * Rewind or Arm. Make gives a scene with a Runner to start them on, and Frames moves it on in
 * steps of a sixtieth of a second, so the waits can be counted in frames.
 */
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.RoutineTests;

/// <summary>The routines a component makes once and rewinds at every start.</summary>
public class KeptRoutineTests
{
    static (Scene, Runner) Make()
    {
        var scene = new Scene { RethrowExceptions = true };
        var r = scene.CreateObject("r").AddComponent<Runner>();
        // A frame of zero length gets the pending starts done without using up any time.
        scene.Step(0);
        return (scene, r);
    }

    static void Frames(Scene s, int frames)
    {
        for (int i = 0; i < frames; i++) s.Step(1f / 60);
    }

    [Theory]
    // lead, gate: what each start does inside the call, and what six frames later have added
    [InlineData(false, false, "first step", "first step step step")]
    [InlineData(true, false, "first", "first step step")]
    [InlineData(false, true, "first", "first step step")]
    [InlineData(true, true, "first", "first step")]
    public void A_repeat_runs_first_then_lead_then_gate_step_pause_for_ever_and_starts_over_when_rewound(bool lead, bool gate, string inCall, string after)
    {
        var (scene, r) = Make();
        // A millisecond under two frames, so rounding can't push the end into a third. With
        // neither lead nor gate, steps come in the call and at frames 2 and 4; with both, only at
        // frame 2.
        var pause = new WaitSeconds(2f / 60 - 0.001f);
        var repeat = new RepeatRoutine(() => r.Steps.Add("step"), pause,
            lead: lead ? new WaitSeconds(1f / 60 - 0.001f) : null,
            gate: gate ? new WaitSeconds(1f / 60 - 0.001f) : null,
            first: () => r.Steps.Add("first"));

        for (int start = 0; start < 2; start++)
        {
            r.Steps.Clear();
            var h = r.StartRoutine(repeat.Rewind());
            Assert.Equal(inCall, string.Join(" ", r.Steps));
            Frames(scene, 4);
            Assert.Equal(after, string.Join(" ", r.Steps));
            // Without the stop, the first run would go on adding to Steps during the second.
            r.StopRoutine(h);
        }
    }

    [Fact]
    public void A_wait_then_acts_once_after_its_armed_time_and_can_be_armed_again()
    {
        var (scene, r) = Make();
        int acted = 0;
        var routine = new WaitThen(() => acted++);

        r.StartRoutine(routine.Arm(0.5f));
        // 29 frames are 0.483 s and 31 are 0.517 s, on either side of the armed half second.
        Frames(scene, 29);
        Assert.Equal(0, acted);
        Frames(scene, 2);
        Assert.Equal(1, acted);
        Frames(scene, 60);
        Assert.Equal(1, acted);

        r.StartRoutine(routine.Arm(0.1f));
        Frames(scene, 7);
        Assert.Equal(2, acted);
    }
}
