/*
 * Checks how InputRouter turns stick values, mouse calls, key taps and clicks by name into input
 * for a scene. Fixture builds a canvas-wide touch area that records its pointer events, with a
 * button over one corner that counts its clicks. Stick tests set KeyStick or ScriptStick and run
 * frames, since the router sends the stick's events in BeforeFrame; mouse calls act at once. Stick
 * and mouse share a single pointer, so several tests check which of them holds it and what the
 * other does meanwhile.
 */
using System.Numerics;
using Brickfort.Desktop;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Input;

/// <summary>Records every pointer event its UI object receives.</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>
    /// Kept in the order received, with positions rounded to whole points, so comparing the whole
    /// list also catches an extra or missing event.
    /// </summary>
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.Position.X:0} {e.Position.Y:0}");
    public void OnDrag(PointerEvent e) => Events.Add($"drag {e.Position.X:0} {e.Position.Y:0}");
    public void OnPointerUp(PointerEvent e) => Events.Add($"up {e.Position.X:0} {e.Position.Y:0}");
}

/// <summary>
/// Counts the clicks that really ran; the tests bind Hit to a Button by its name.
/// </summary>
public sealed class ClickCounter : Component
{
    public int Clicks;
    public void Hit() => Clicks++;
}

public class InputRoutingTests
{
    sealed class Fixture
    {
        public readonly Scene Scene = new();
        public readonly InputRouter Router;
        public readonly PointerRecorder Joystick;
        public readonly ClickCounter Counter;
        public readonly Button Button;

        /// <summary>
        /// Without the background there is no width to take the stick's reach from, and the router
        /// falls back to FallbackStickReach.
        /// </summary>
        public Fixture(bool withBackground = true)
        {
            Scene.RethrowExceptions = true;
            Scene.Canvas.ScreenSize = new Vector2(1280, 720);
            // Takes its name from the router's constant and fills the 1280 x 720 canvas, which
            // puts the stick's press at the centre, 640,360.
            var area = Scene.CreateObject(InputRouter.JoystickAreaName);
            area.AddComponent<UIRect>().Stretch();
            area.AddComponent<Image>();
            Joystick = area.AddComponent<PointerRecorder>();
            if (withBackground)
            {
                var bg = Scene.CreateObject(InputRouter.JoystickBackgroundName, area.Transform);
                // Half of this width is the stick's reach: 100 points for a full push, so a push
                // to the right ends at 740.
                bg.AddComponent<UIRect>().SizeDelta = new Vector2(200, 200);
                // The background lies at the centre where the stick presses; it must not catch the
                // pointer in place of the touch area.
                bg.AddComponent<Image>().RaycastTarget = false;
            }
            // a 100 x 50 button in the bottom-left corner, drawn over the touch area
            var b = Scene.CreateObject("Buy");
            // The button covers x 0 to 100 and y 0 to 50. Presses at 20,20 or 10,10 fall on it,
            // and 400,400 or 600,300 on the touch area.
            var rect = b.AddComponent<UIRect>();
            rect.SetAnchors(Vector2.Zero, Vector2.Zero);
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(100, 50);
            Counter = b.AddComponent<ClickCounter>();
            Button = b.AddComponent<Button>().Bind(Counter, nameof(ClickCounter.Hit));
            Router = new InputRouter(Scene.Services.Keyboard);
            Router.Attach(Scene);
            Scene.Step(1f / 60); // a running scene; the first frame has its own test
        }

        /// <summary>
        /// Plays one frame in the order the router needs: stick events go out before the scene
        /// steps. The keyboard's EndFrame is not called here, so a test about key edges calls it
        /// itself.
        /// </summary>
        public void Frame()
        {
            Router.BeforeFrame();
            Scene.Step(1f / 60);
            Router.AfterFrame();
        }
    }

    /// <summary>
    /// Window y grows downwards and canvas y upwards, so y becomes height minus y: 720 - 20 = 700,
    /// and the window's bottom edge becomes 0.
    /// </summary>
    [Fact]
    public void Window_pixels_are_flipped_into_canvas_points()
    {
        Assert.Equal(new Vector2(10, 700), InputRouter.FromWindow(new Vector2(10, 20), 720));
        Assert.Equal(new Vector2(0, 0), InputRouter.FromWindow(new Vector2(0, 720), 720));
    }

    /// <summary>
    /// The first frame presses at 640,360 and drags 100 to the right. The second sends nothing
    /// because the stick did not change. Half a push down drags to 360 - 50 = 310, measured from
    /// the centre and not from the last point, and a zero stick lifts the finger where it was.
    /// </summary>
    [Fact]
    public void The_stick_is_a_press_on_the_joystick_centre_dragged_half_the_background_width_per_unit()
    {
        var f = new Fixture();
        f.Router.KeyStick = new Vector2(1, 0);
        f.Frame();
        f.Frame(); // held still: no more events
        f.Router.KeyStick = new Vector2(0, -0.5f);
        f.Frame();
        f.Router.KeyStick = Vector2.Zero;
        f.Frame();

        Assert.Equal(["down 640 360", "drag 740 360", "drag 640 310", "up 640 310"], f.Joystick.Events);
        Assert.False(f.Scene.Canvas.IsPressed);
    }

    /// <summary>
    /// The centre of the doubled canvas is 1280,720, and the reach doubles with it.
    /// </summary>
    [Fact]
    public void Without_a_background_the_stick_reaches_a_fixed_distance_scaled_with_the_canvas()
    {
        var f = new Fixture(withBackground: false);
        f.Scene.Canvas.ScreenSize = new Vector2(2560, 1440); // twice the reference
        f.Router.ScriptStick = new Vector2(0, 1);
        f.Frame();
        Assert.Equal(["down 1280 720", $"drag 1280 {720 + 2 * InputRouter.FallbackStickReach:0}"], f.Joystick.Events);
    }

    /// <summary>
    /// Stick is worked out when read, so no frame is needed: a KeyStick that is not zero wins, and
    /// zero gives way to the script's value, which is kept meanwhile.
    /// </summary>
    [Fact]
    public void The_keyboard_stick_overrides_the_script_while_held()
    {
        var f = new Fixture();
        f.Router.ScriptStick = new Vector2(0, 1);
        f.Router.KeyStick = new Vector2(-1, 0);
        Assert.Equal(new Vector2(-1, 0), f.Router.Stick);
        f.Router.KeyStick = Vector2.Zero;
        Assert.Equal(new Vector2(0, 1), f.Router.Stick);
    }

    /// <summary>
    /// Press and release may be at different points as long as both are on the button. The second
    /// release is off it, so the count stays at 1.
    /// </summary>
    [Fact]
    public void A_mouse_press_and_release_over_a_button_clicks_it_and_a_drag_off_it_does_not()
    {
        var f = new Fixture();
        f.Router.MouseDown(new Vector2(20, 20));
        f.Router.MouseUp(new Vector2(30, 25));
        Assert.Equal(1, f.Counter.Clicks);

        f.Router.MouseDown(new Vector2(20, 20));
        f.Router.MouseDrag(new Vector2(400, 400));
        f.Router.MouseUp(new Vector2(400, 400));
        Assert.Equal(1, f.Counter.Clicks);
        Assert.Empty(f.Joystick.Events); // the button took those presses, not the touch area under it
    }

    [Fact]
    public void The_mouse_on_the_touch_area_is_a_finger_on_the_joystick()
    {
        var f = new Fixture();
        f.Router.MouseDown(new Vector2(600, 300));
        f.Router.MouseDrag(new Vector2(650, 320));
        f.Router.MouseDrag(new Vector2(10, 10)); // over the button: the drag stays with the press
        f.Router.MouseUp(new Vector2(10, 10));
        Assert.Equal(["down 600 300", "drag 650 320", "drag 10 10", "up 10 10"], f.Joystick.Events);
        Assert.Equal(0, f.Counter.Clicks);
    }

    /// <summary>
    /// The mouse press lifts the stick at 740,360, where it was. The next frame adds no event, and
    /// after the release the stick begins a whole new press at the centre instead of going on with
    /// the old one.
    /// </summary>
    [Fact]
    public void A_mouse_press_lifts_the_stick_which_comes_back_when_the_mouse_lets_go()
    {
        var f = new Fixture();
        f.Router.KeyStick = new Vector2(1, 0);
        f.Frame();
        f.Router.MouseDown(new Vector2(20, 20));
        f.Frame(); // the stick waits while the mouse holds the only pointer
        f.Router.MouseUp(new Vector2(20, 20));
        f.Frame();

        Assert.Equal(["down 640 360", "drag 740 360", "up 740 360", "down 640 360", "drag 740 360"], f.Joystick.Events);
        Assert.Equal(1, f.Counter.Clicks);
        Assert.True(f.Router.StickHeld);
    }

    /// <summary>
    /// ReleaseAll ends the press but leaves ScriptStick set, so the next frame finds a stick
    /// without a finger and presses again.
    /// </summary>
    [Fact]
    public void Release_all_lifts_the_finger_and_a_held_stick_presses_again_next_frame()
    {
        var f = new Fixture();
        f.Router.ScriptStick = new Vector2(0, 1);
        f.Frame();
        f.Router.ReleaseAll();
        Assert.False(f.Scene.Canvas.IsPressed);
        f.Frame();
        Assert.Equal(["down 640 360", "drag 640 460", "up 640 460", "down 640 360", "drag 640 460"], f.Joystick.Events);
    }

    /// <summary>
    /// The result says only whether a button of that name was found; the counter says whether the
    /// click ran. Three calls return true, but just the first one counts.
    /// </summary>
    [Fact]
    public void Clicks_by_name_respect_interactable_and_active()
    {
        var f = new Fixture();
        Assert.True(f.Router.Click("Buy"));
        f.Button.Interactable = false;
        Assert.True(f.Router.Click("Buy"));
        f.Button.Interactable = true;
        f.Button.GameObject.SetActive(false);
        Assert.True(f.Router.Click("Buy")); // there, but hidden: nothing happens
        Assert.False(f.Router.Click("Sell"));
        Assert.Equal(1, f.Counter.Clicks);
    }

    /// <summary>
    /// The tap shows as down before the frame and until EndFrame, and leaves no key held behind it.
    /// </summary>
    [Fact]
    public void A_tapped_key_is_down_for_exactly_one_frame()
    {
        var f = new Fixture();
        var seen = new List<bool>();
        f.Router.TapKey(Key.Space);
        seen.Add(f.Scene.Services.Keyboard.GetKeyDown(Key.Space));
        f.Frame();
        f.Scene.Services.Keyboard.EndFrame();
        seen.Add(f.Scene.Services.Keyboard.GetKeyDown(Key.Space));
        Assert.Equal([true, false], seen);
        Assert.False(f.Scene.Services.Keyboard.GetKey(Key.Space));
    }

    /// <summary>
    /// Built by hand because Fixture has already stepped its scene. The stick value is not lost
    /// while waiting: after one step the same value gives a press and a drag.
    /// </summary>
    [Fact]
    public void The_stick_waits_for_the_first_frame_of_a_new_scene()
    {
        var scene = new Scene();
        var area = scene.CreateObject(InputRouter.JoystickAreaName);
        area.AddComponent<UIRect>().Stretch();
        area.AddComponent<Image>();
        var rec = area.AddComponent<PointerRecorder>();
        var router = new InputRouter(scene.Services.Keyboard) { ScriptStick = new Vector2(0, 1) };
        router.Attach(scene);
        router.BeforeFrame();
        Assert.Empty(rec.Events); // its components have not had their first frame yet
        scene.Step(1f / 60);
        router.BeforeFrame();
        Assert.Equal(2, rec.Events.Count);
    }

    /// <summary>
    /// Attach drops the old press without sending the old scene an "up", so its record ends with
    /// the drag. The stick value stays with the router and starts a press in the new scene.
    /// </summary>
    [Fact]
    public void A_new_scene_starts_without_the_old_press_and_the_stick_presses_there_again()
    {
        var a = new Fixture();
        var b = new Fixture();
        var router = a.Router;
        router.KeyStick = new Vector2(1, 0);
        router.BeforeFrame();
        router.Attach(b.Scene);
        router.BeforeFrame();
        Assert.Equal(["down 640 360", "drag 740 360"], a.Joystick.Events);
        Assert.Equal(["down 640 360", "drag 740 360"], b.Joystick.Events);
    }
}
