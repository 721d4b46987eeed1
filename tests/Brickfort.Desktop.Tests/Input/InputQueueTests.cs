/*
 * Checks how polled key and mouse state turns into input events, and how such events reach a
 * scene. A scripted poll stands in for the window; InputQueue.Sample compares it with what the
 * queue already knows to be down, and the tests compare the resulting Events as one line of text.
 * Events pile up over several samples until Clear is called. Two tests go on to InputRouter: one
 * gives it a key directly, the other replays queued mouse events into a running scene.
 */
using System.Numerics;
using Brickfort.Desktop;
using Brickfort.Desktop.Window;
using Brickfort.Platform;
using Raylib_cs;

namespace Brickfort.Desktop.Tests.Input;

public class InputQueueTests
{
    /// <summary>One poll of the window's input layer, written as words:
    /// "tap:K" went down and up since the last poll, "press:K" went down and is held, "hold:K" is held,
    /// "mouse" the left button is down, "at:X,Y" the mouse position.</summary>
    sealed class FakePoll : IInputPoll
    {
        /// <summary>
        /// Kept apart from _down because a key can have gone down and already be up again: it is
        /// then in this queue but not in the set.
        /// </summary>
        readonly Queue<int> _pressed = new();
        readonly HashSet<int> _down = new();
        bool _mouse;
        Vector2 _at;

        /// <summary>
        /// Replaces the keys and the button but keeps the last mouse position, so an empty poll
        /// lets go of everything without moving the mouse.
        /// </summary>
        public void Set(string words)
        {
            _pressed.Clear();
            _down.Clear();
            _mouse = false;
            foreach (var w in words.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Cuts at the first colon: "at:20,20" gives "at" and "20,20", while "mouse" has no
                // colon and gets an empty argument.
                var (what, arg) = w.Contains(':') ? (w[..w.IndexOf(':')], w[(w.IndexOf(':') + 1)..]) : (w, "");
                switch (what)
                {
                    case "tap": _pressed.Enqueue(Code(arg)); break;
                    case "press": _pressed.Enqueue(Code(arg)); _down.Add(Code(arg)); break;
                    case "hold": _down.Add(Code(arg)); break;
                    case "mouse": _mouse = true; break;
                    case "at":
                        var xy = arg.Split(',');
                        _at = new Vector2(float.Parse(xy[0]), float.Parse(xy[1]));
                        break;
                }
            }
        }

        /// <summary>
        /// A misspelt key name throws here, so a wrong test row fails instead of polling nothing.
        /// </summary>
        static int Code(string key) => (int)Enum.Parse<KeyboardKey>(key);

        /// <summary>
        /// Zero means no more presses. Each call takes one key out, so a poll can be sampled for
        /// presses only once per Set.
        /// </summary>
        public int NextKeyPressed() => _pressed.Count > 0 ? _pressed.Dequeue() : 0;
        public bool IsKeyDown(int raylibKey) => _down.Contains(raylibKey);
        public bool IsMouseDown() => _mouse;
        public Vector2 Mouse() => _at;
    }

    static string Describe(InputEvent e) => e.Kind switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => $"{e.Kind} {e.Key}",
        _ => $"{e.Kind} {e.Position.X:0},{e.Position.Y:0}",
    };

    /// <summary>
    /// In the third row the second poll reports a new press of a key the queue still holds, so the
    /// missing KeyUp comes first, then KeyDown, then KeyUp because the key is not down any more.
    /// The fourth row differs only in that the key stays down, so its last KeyUp is absent.
    /// </summary>
    [Theory]
    [InlineData(new[] { "tap:Escape" }, "KeyDown Escape|KeyUp Escape")]
    [InlineData(new[] { "press:W", "hold:W", "" }, "KeyDown W|KeyUp W")]
    [InlineData(new[] { "press:Space", "tap:Space" }, "KeyDown Space|KeyUp Space|KeyDown Space|KeyUp Space")]
    [InlineData(new[] { "press:Space", "press:Space hold:Space" }, "KeyDown Space|KeyUp Space|KeyDown Space")]
    [InlineData(new[] { "tap:A tap:B press:C" }, "KeyDown A|KeyUp A|KeyDown B|KeyUp B|KeyDown C")]
    [InlineData(new[] { "tap:Kp1" }, "")] // a key the game does not know
    [InlineData(new[] { "mouse at:20,20", "at:20,20" }, "MouseDown 20,20|MouseUp 20,20")]
    [InlineData(new[] { "mouse at:20,20", "mouse at:30,25", "at:30,25" }, "MouseDown 20,20|MouseMove 30,25|MouseUp 30,25")]
    [InlineData(new[] { "at:5,5", "at:9,9" }, "")] // moving without a press is nothing to the game
    public void Every_change_between_two_polls_becomes_an_event_in_order(string[] polls, string expected)
    {
        var poll = new FakePoll();
        var queue = new InputQueue();
        foreach (var p in polls)
        {
            poll.Set(p);
            queue.Sample(poll);
        }
        Assert.Equal(expected, string.Join("|", queue.Events.Select(Describe)));
    }

    /// <summary>
    /// KeyUp ends the held state at once but leaves the "went down" mark, which lasts until
    /// EndFrame. Without that a quick tap would be lost.
    /// </summary>
    [Fact]
    public void A_key_pressed_and_released_before_a_frame_is_down_in_that_frame_and_held_in_none()
    {
        var keyboard = new KeyboardState();
        var router = new InputRouter(keyboard);
        router.KeyDown(Key.Space);
        router.KeyUp(Key.Space);
        Assert.True(keyboard.GetKeyDown(Key.Space));
        Assert.False(keyboard.GetKey(Key.Space));
        Assert.False(router.IsHeld(Key.Space));
        keyboard.EndFrame();
        Assert.False(keyboard.GetKeyDown(Key.Space));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_still_presses_the_button()
    {
        var scene = new Scene { RethrowExceptions = true };
        scene.Canvas.ScreenSize = new Vector2(1280, 720);
        var b = scene.CreateObject("Buy");
        var rect = b.AddComponent<UIRect>();
        // Anchors and pivot at zero put the 100 x 50 button in the canvas's bottom-left corner, so
        // the press at 20,20 lands on it.
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(100, 50);
        var counter = b.AddComponent<ClickCounter>();
        b.AddComponent<Button>().Bind(counter, nameof(ClickCounter.Hit));
        var router = new InputRouter(scene.Services.Keyboard);
        router.Attach(scene);
        scene.Step(1f / 60);

        // both polls fall inside one frame: the state read at the frame's start sees no button down
        var poll = new FakePoll();
        var queue = new InputQueue();
        poll.Set("mouse at:20,20");
        queue.Sample(poll);
        poll.Set("at:20,20");
        queue.Sample(poll);
        // Both events reach the router before BeforeFrame, so the click has to come from the
        // events and not from the button's state during the frame.
        foreach (var e in queue.Events)
        {
            if (e.Kind == InputEventKind.MouseDown) router.MouseDown(e.Position);
            else if (e.Kind == InputEventKind.MouseUp) router.MouseUp(e.Position);
        }
        router.BeforeFrame();
        scene.Step(1f / 60);
        router.AfterFrame();

        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void Letting_go_of_everything_reports_the_held_keys_and_button_as_released()
    {
        var poll = new FakePoll();
        var queue = new InputQueue();
        poll.Set("press:W mouse at:3,4");
        queue.Sample(poll);
        queue.Clear();
        // Clear drops the waiting events but not the memory of what is down; ReleaseAll works from
        // that memory.
        queue.ReleaseAll(new Vector2(3, 4));
        Assert.Equal("KeyUp W|MouseUp 3,4", string.Join("|", queue.Events.Select(Describe)));
        // and the next poll that still finds them down starts them again
        queue.Clear();
        // Only the button starts again: a KeyDown needs a reported press, and "hold" reports none,
        // while the button is known only by being down.
        poll.Set("hold:W mouse at:3,4");
        queue.Sample(poll);
        Assert.Equal("MouseDown 3,4", string.Join("|", queue.Events.Select(Describe)));
    }
}
