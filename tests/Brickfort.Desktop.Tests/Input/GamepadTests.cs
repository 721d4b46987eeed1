/*
 * Checks the gamepad at three levels: the dead zone arithmetic alone, a headless game session
 * walked by the stick, and the input queue that turns polled pad states into events. The queue
 * test uses PadPoll, a scripted device whose fields the test changes between samples, and
 * Describe, which reads and empties the queue.
 */
using System.Numerics;
using Brickfort.Desktop.Window;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Input;

/// <summary>The gamepad's left stick as the joystick, its dead zone, and its buttons as input events.</summary>
public class GamepadTests
{
    /// <summary>
    /// The expected values follow from a rest radius of 0.25 with the remainder stretched to 0..1:
    /// a push of 0.625 gives (0.625 - 0.25) / 0.75 = 0.5. Lengths over 1 are cut to 1, and NaN
    /// counts as rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.1f, 0f, 0f, 0f)]          // a resting stick that never quite centres
    [InlineData(0.15f, -0.19f, 0f, 0f)]     // inside the circle on both axes
    [InlineData(0.25f, 0f, 0f, 0f)]         // the edge is still rest
    [InlineData(0.625f, 0f, 0.5f, 0f)]      // half-way between the edge and a full push
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]    // a full diagonal keeps its direction
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]  // a square pad's corner is still length 1
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void The_dead_zone_rests_small_pushes_and_rescales_the_rest_in_the_pushed_direction(float x, float y, float ex, float ey)
    {
        var v = Gamepad.ApplyDeadZone(new Vector2(x, y));
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    [Fact]
    public void The_left_stick_walks_the_character_past_the_dead_zone_and_stops_inside_it()
    {
        var services = GameServices.CreateHeadless(seed: 1);
        var s = new GameSession(services, fixedStep: true);
        s.Start();
        for (int i = 0; i < 30; i++) s.Step();
        var player = PlayerController.Instance!.Player!;

        // Length about 0.22, just inside the rest radius of 0.25.
        s.Input.PadStickMoved(new Vector2(0.2f, 0.1f));
        var start = player.Position;
        for (int i = 0; i < 30; i++) s.Step();
        Assert.Equal(start, player.Position);
        Assert.False(s.Scene!.Canvas.IsPressed);

        // Sent once; the stick's position holds through all the steps that follow, with no repeat
        // needed.
        s.Input.PadStickMoved(new Vector2(0f, 0.9f));
        for (int i = 0; i < 30; i++) s.Step();
        Assert.True(player.Position.Z > start.Z + 1f, $"walked north: {start} -> {player.Position}");
        Assert.InRange(player.Position.X - start.X, -0.05f, 0.05f);

        // Length about 0.21, so this is rest again although the stick is not centred. One step
        // passes before the position is taken, so the comparison starts from a standstill.
        s.Input.PadStickMoved(new Vector2(0.05f, 0.2f));
        s.Step();
        var stopped = player.Position;
        for (int i = 0; i < 30; i++) s.Step();
        Assert.Equal(stopped, player.Position);
    }

    /// <summary>
    /// The keyboard and mouse members report nothing, so whatever the queue collects comes from the
    /// pad.
    /// </summary>
    sealed class PadPoll : IInputPoll
    {
        public bool Present = true;
        public readonly HashSet<PadButton> Down = new();
        public Vector2 Stick;
        public int NextKeyPressed() => 0;
        public bool IsKeyDown(int raylibKey) => false;
        public bool IsMouseDown() => false;
        public Vector2 Mouse() => Vector2.Zero;
        public bool IsGamepadAvailable() => Present;
        public bool IsPadButtonDown(PadButton button) => Down.Contains(button);
        public Vector2 PadLeftStick() => Stick;
    }

    /// <summary>
    /// Emptying the queue here means each assertion sees only the events since the previous one.
    /// </summary>
    static string Describe(InputQueue q)
    {
        var text = string.Join(", ", q.Events.Select(e => e.Kind == InputEventKind.PadStick ? $"stick {e.Position.X} {e.Position.Y}" : $"{e.Kind} {e.Pad}"));
        q.Clear();
        return text;
    }

    [Fact]
    public void Gamepad_changes_between_two_polls_become_events_and_a_pad_pulled_out_lets_go()
    {
        var q = new InputQueue();
        var pad = new PadPoll();
        q.Sample(pad);
        Assert.Equal("", Describe(q));

        pad.Down.Add(PadButton.A);
        pad.Stick = new Vector2(0.5f, -1f);
        q.Sample(pad);
        q.Sample(pad); // nothing new
        Assert.Equal("PadDown A, stick 0.5 -1", Describe(q));

        pad.Down.Remove(PadButton.A);
        pad.Down.Add(PadButton.Start);
        q.Sample(pad);
        Assert.Equal("PadUp A, PadDown Start", Describe(q));

        // Start is still in Down and the stick is still deflected, so the release events come from
        // the pad's absence alone.
        pad.Present = false;
        q.Sample(pad);
        Assert.Equal("PadUp Start, stick 0 0", Describe(q));
    }
}
