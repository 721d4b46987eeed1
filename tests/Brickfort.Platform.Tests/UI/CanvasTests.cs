/*
 * Checks the canvas side of the UI: how window pixels map to rectangles, which object receives a
 * press, when a button or slider reacts, and what the element list holds. Each test builds its own
 * scene with NewScene, places objects with Rect or takes the ready layout from Hud, then drives
 * scene.Canvas directly and reads the outcome from rectangles, PointerJournal lines or ClickTarget
 * counts. No state is shared between tests, so they can run in any order. At the default 1280x720
 * one canvas unit is one pixel and the centre is 640,360, which is where most expected numbers
 * start.
 */
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.UITests;

/// <summary>Writes every pointer event it receives into a journal.</summary>
internal sealed class PointerJournal : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public List<string> Lines = new();
    /// <summary>
    /// The coordinates are floats formatted with the current culture. Whole numbers print as
    /// "100,100", but fractions could print differently from machine to machine, so the tests send
    /// whole pixels.
    /// </summary>
    public void OnPointerDown(PointerEvent e) => Lines.Add($"{Name} down {e.Position.X},{e.Position.Y}");
    public void OnDrag(PointerEvent e) => Lines.Add($"{Name} drag {e.Position.X},{e.Position.Y} d{e.Delta.X},{e.Delta.Y} from {e.PressPosition.X},{e.PressPosition.Y}");
    public void OnPointerUp(PointerEvent e) => Lines.Add($"{Name} up {e.Position.X},{e.Position.Y}");
}

internal sealed class ClickTarget : Component
{
    public int Clicks;
    /// <summary>
    /// Reached through Button.Bind by method name, so it has to stay a method that can be found
    /// under nameof(Buy).
    /// </summary>
    public void Buy() => Clicks++;
}

public class CanvasTests
{
    static Scene NewScene(float width = 1280, float height = 720)
    {
        var scene = new Scene { RethrowExceptions = true };
        scene.Canvas.ScreenSize = new Vector2(width, height);
        return scene;
    }

    /// <summary>
    /// Both anchors are set to the same point, so SizeDelta is the full size of the rectangle and
    /// not a margin around stretched anchors. Without an anchor the rectangle hangs from the centre
    /// of its parent; a null parent puts it at the top of the scene.
    /// </summary>
    static UIRect Rect(Scene scene, string name, Transform? parent, Vector2 anchored, Vector2 size, Vector2? anchor = null)
    {
        var r = scene.CreateObject(name, parent).AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = anchored;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>
    /// The expected factor is the geometric mean of width/1280 and height/720. For 2560x720 that is
    /// sqrt(2 * 1) = 1.41421; for a one pixel window sqrt(1/1280 * 1/720) = 1/960. Zero, negative
    /// and NaN sizes must all end at that same smallest factor.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0)]
    [InlineData(2560, 1440, 2.0)]
    [InlineData(640, 360, 0.5)]
    [InlineData(2560, 720, 1.41421356)] // wide: width and height ratios blended half and half
    [InlineData(0, 0, 0.00104166667)]   // minimised: one pixel each way (1/960)
    [InlineData(-5, float.NaN, 0.00104166667)]
    public void The_scale_factor_follows_the_window_and_is_always_finite(float w, float h, double expected)
    {
        var scene = NewScene(w, h);
        float s = scene.Canvas.ScaleFactor;
        Assert.True(float.IsFinite(s) && s > 0);
        Assert.Equal(expected, s, 5);
    }

    [Theory]
    [InlineData(1280, 720, 690, 385, true, 50, 25)]    // inside, relative to the centre pivot
    [InlineData(1280, 720, 0, 0, true, -640, -360)]     // outside still converts
    [InlineData(2560, 1440, 1380, 770, true, 50, 25)]   // a bigger window scales pixels to canvas units
    [InlineData(1280, 720, 640, 360, false, 0, 0)]      // zero width has no local point
    public void Screen_points_convert_to_local_points_of_a_rectangle(float w, float h, float x, float y, bool ok, float lx, float ly)
    {
        // The flag ok also picks the width: 200 for a point that converts, 0 for the case that
        // must fail. In the doubled window 1380,770 lies 100,50 pixels from the centre 1280,720,
        // and dividing by 2 gives 50,25.
        var scene = NewScene(w, h);
        var r = Rect(scene, "joystick", null, Vector2.Zero, ok ? new Vector2(200, 100) : new Vector2(0, 100));
        scene.Step(0.02f);
        Assert.Equal(ok, r.ScreenPointToLocalPoint(new Vector2(x, y), null, out var local));
        // Checked on failure too: the out value must then be zero, not a leftover or NaN.
        Assert.Equal(new Vector2(lx, ly), local);
    }

    [Fact]
    public void Local_points_fail_for_an_inactive_or_zero_scale_rectangle()
    {
        var scene = NewScene();
        var r = Rect(scene, "pad", null, Vector2.Zero, new Vector2(200, 100));
        scene.Step(0.02f);
        Assert.True(r.ScreenPointToLocalPoint(new Vector2(640, 360), null, out _));
        // One flat axis is enough to make the conversion impossible, as it cannot be undone. No
        // Step follows, so the query has to see the new scale at once.
        r.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.False(r.ScreenPointToLocalPoint(new Vector2(640, 360), null, out _));
        // The scale is restored first, so that the next failure can only come from the object
        // being inactive.
        r.Transform.LocalScale = Vector3.One;
        r.GameObject.SetActive(false);
        Assert.False(r.ScreenPointToLocalPoint(new Vector2(640, 360), null, out _));
    }

    [Fact]
    public void Rectangles_follow_anchors_pivots_and_the_scale_of_their_parents()
    {
        var scene = NewScene(2560, 1440); // scale 2
        var window = Rect(scene, "window", null, new Vector2(0, 0), new Vector2(400, 300));
        var corner = Rect(scene, "corner", window.Transform, new Vector2(10, 10), new Vector2(50, 20), anchor: Vector2.Zero);
        corner.Pivot = Vector2.Zero;
        var stretched = scene.CreateObject("bg", window.Transform).AddComponent<UIRect>().Stretch();

        // The window is 400x300 units, 800x600 pixels at scale 2, centred on 1280,720: its low
        // corner is 1280-400, 720-300 = 880,420. The corner piece starts 10 units, so 20 pixels,
        // further in on both axes.
        Assert.Equal(new Rect2D(880, 420, 800, 600), window.GetScreenRect());
        Assert.Equal(new Rect2D(900, 440, 100, 40), corner.GetScreenRect());
        Assert.Equal(window.GetScreenRect(), stretched.GetScreenRect());

        window.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f); // a window tween in progress scales about the pivot
        Assert.Equal(new Rect2D(1080, 570, 400, 300), window.GetScreenRect());
        // The parent's half scale shrinks the offset as well as the size: 10 units * 2 * 0.5 = 10
        // pixels from the window's new low corner 1080,570.
        Assert.Equal(new Rect2D(1090, 580, 50, 20), corner.GetScreenRect());

        corner.Position = new Vector2(1280, 720); // the joystick's "move under the finger"
        Assert.Equal(new Vector2(1280, 720), corner.Position);
        // With a zero pivot the position is the low corner itself, so the rectangle starts exactly
        // at the point assigned.
        Assert.Equal(new Rect2D(1280, 720, 50, 20), corner.GetScreenRect());
    }

    /// <summary>A full-screen touch area first, a window with a button drawn over it later.</summary>
    static (Scene scene, PointerJournal area, PointerJournal panel, Button button, ClickTarget target) Hud()
    {
        var scene = NewScene();
        var root = scene.CreateObject("Canvas").Transform;
        var areaRect = scene.CreateObject("Area", root).AddComponent<UIRect>().Stretch();
        areaRect.GameObject.AddComponent<Image>().Color = Color.Clear;
        var area = areaRect.GameObject.AddComponent<PointerJournal>();

        // Covers 440..840 by 210..510 in pixels. The button below sits at 540..740 by 230..290 and
        // the hint at 590..690 by 440..480; the pointer tests pick their points from these ranges,
        // so moving anything here changes what they hit.
        var panelRect = Rect(scene, "Panel", root, new Vector2(0, 0), new Vector2(400, 300));
        panelRect.GameObject.AddComponent<Image>();
        var panel = panelRect.GameObject.AddComponent<PointerJournal>();
        var buttonRect = Rect(scene, "Buy", panelRect.Transform, new Vector2(0, -100), new Vector2(200, 60));
        buttonRect.GameObject.AddComponent<Image>();
        var button = buttonRect.GameObject.AddComponent<Button>();
        var target = scene.CreateObject("Station").AddComponent<ClickTarget>();
        // The target lives on an object outside the canvas tree, so clicks are counted even while
        // the panel is hidden or scaled.
        button.Bind(target, nameof(ClickTarget.Buy));
        var label = Rect(scene, "Caption", buttonRect.Transform, Vector2.Zero, new Vector2(200, 60));
        label.GameObject.AddComponent<TextLabel>().Text = "BUY";
        var hint = Rect(scene, "Hint", panelRect.Transform, new Vector2(0, 100), new Vector2(100, 40));
        hint.GameObject.AddComponent<Image>().RaycastTarget = false;
        scene.Step(0.02f);
        return (scene, area, panel, button, target);
    }

    [Fact]
    public void A_press_goes_to_the_topmost_target_and_its_drag_and_release_follow_it()
    {
        var (scene, area, panel, _, _) = Hud();
        var c = scene.Canvas;

        Assert.True(c.PointerDown(new Vector2(100, 100)));
        c.PointerDrag(new Vector2(700, 400)); // over the panel now, still the area's press
        c.PointerUp(new Vector2(700, 400));
        // The drag delta is 700-100, 400-100 = 600,300, and the press position stays the one from
        // the down event.
        Assert.Equal(new[] { "Area down 100,100", "Area drag 700,400 d600,300 from 100,100", "Area up 700,400" }, area.Lines);

        c.PointerDown(new Vector2(640, 460)); // on the panel's hint, which lets presses through to the panel
        c.PointerUp(new Vector2(10, 10));
        Assert.Equal(new[] { "Panel down 640,460", "Panel up 10,10" }, panel.Lines);
        // The area's count is still 3, so a press taken by the panel is not also passed to what
        // lies behind it.
        Assert.Equal(3, area.Lines.Count);

        panel.GameObject.SetActive(false);
        c.PointerDown(new Vector2(640, 360));
        Assert.Equal("Area down 640,360", area.Lines[^1]);
    }

    [Fact]
    public void A_button_clicks_only_when_pressed_and_released_over_it_while_interactable()
    {
        var (scene, _, panel, button, target) = Hud();
        var c = scene.Canvas;
        var onButton = new Vector2(640, 260);

        c.PointerDown(onButton); // on the caption: the press finds the button above it
        c.PointerUp(onButton);
        Assert.Equal(1, target.Clicks);
        Assert.Empty(panel.Lines); // the button took the press, not the panel under it

        c.PointerDown(onButton);
        // This point is off the button but still on the panel, so the release misses by the
        // button's own bounds and not by leaving the window.
        c.PointerUp(new Vector2(640, 400)); // slid off
        Assert.Equal(1, target.Clicks);

        c.PointerDown(onButton);
        c.PointerDown(onButton); // the release of the first press was lost: it ends without a click
        Assert.Equal(1, target.Clicks);
        c.PointerUp(onButton);
        Assert.Equal(2, target.Clicks);

        button.Interactable = false;
        c.PointerDown(onButton);
        c.PointerUp(onButton);
        // A direct Click obeys Interactable as well, not just the pointer path.
        button.Click();
        Assert.Equal(2, target.Clicks);
        Assert.Empty(panel.Lines); // a disabled button still stops the press

        button.Interactable = true;
        int events = 0;
        button.Clicked += () => events++;
        button.Click();
        // One Click both calls the bound method and raises Clicked.
        Assert.Equal(3, target.Clicks);
        Assert.Equal(1, events);
    }

    [Fact]
    public void Find_button_sees_only_active_buttons()
    {
        var (scene, _, panel, button, _) = Hud();
        Assert.Same(button, scene.Canvas.FindButton("Buy"));
        Assert.Null(scene.Canvas.FindButton("Sell"));
        panel.GameObject.SetActive(false);
        Assert.Null(scene.Canvas.FindButton("Buy"));
    }

    [Fact]
    public void Find_button_skips_a_button_scaled_to_nothing_or_off_the_screen()
    {
        var (scene, _, panel, button, _) = Hud();
        panel.Transform.LocalScale = Vector3.Zero; // a window that has not grown yet
        Assert.Null(scene.Canvas.FindButton("Buy"));
        panel.Transform.LocalScale = Vector3.One;
        Assert.Same(button, scene.Canvas.FindButton("Buy"));
        // Moves the button's centre to x 5640, far past the 1280 pixel width, while it stays
        // active and at full scale.
        button.Rect.AnchoredPosition += new Vector2(5000, 0);
        Assert.Null(scene.Canvas.FindButton("Buy"));
    }

    [Fact]
    public void Elements_come_in_hierarchy_order_and_a_raised_sibling_is_drawn_last()
    {
        var (scene, _, panel, _, _) = Hud();
        string Names() => string.Join(",", scene.Canvas.Elements.Select(e => e.Name));
        // A parent comes before its children and siblings keep their order. Hint is listed
        // although it takes no presses, and the root "Canvas" object, which has no rectangle, is
        // not.
        Assert.Equal("Area,Panel,Buy,Caption,Hint", Names());
        panel.Transform.Parent!.GetChild(0).SetAsLastSibling();
        scene.Step(0.02f);
        Assert.Equal("Panel,Buy,Caption,Hint,Area", Names());

        panel.GameObject.SetActive(false);
        Assert.Equal("Area", Names());

        // Names has already read the list after the panel was hidden, so the loop measures frames
        // in which nothing changes. Both Step and reading Elements must then allocate nothing on
        // this thread.
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            scene.Step(0.02f);
            _ = scene.Canvas.Elements.Count;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_target()
    {
        var template = GameObject.CreateTemplate("Row");
        var own = template.AddComponent<ClickTarget>();
        template.AddComponent<Button>().Bind(own, nameof(ClickTarget.Buy));
        var scene = NewScene();
        var copy = scene.Instantiate(template);
        scene.Step(0.02f);
        copy.GetComponent<Button>()!.Click();
        // The binding has to be redirected to the copied ClickTarget while instantiating; a plain
        // copy of the reference would raise own.Clicks instead.
        Assert.Equal(1, copy.GetComponent<ClickTarget>()!.Clicks);
        Assert.Equal(0, own.Clicks);
        Assert.Contains(copy.GetComponent<UIRect>(), scene.Canvas.Elements); // a button made without a rectangle got one
    }

    [Fact]
    public void A_slider_keeps_its_value_in_range_and_stretches_its_fill()
    {
        var scene = NewScene();
        var slider = scene.CreateObject("Wave").AddComponent<Slider>();
        var fill = scene.CreateObject("Fill", slider.Transform).AddComponent<UIRect>().Stretch();
        slider.FillRect = fill;
        // Value is clamped when set, so the maximum goes first. After the subtraction 15 of 20
        // gives 0.75, which becomes the fill's right anchor while its top anchor stays at 1.
        slider.MaxValue = 20;
        slider.Value = 20;
        slider.Value -= 5;
        Assert.Equal(0.75f, slider.NormalizedValue);
        Assert.Equal(new Vector2(0.75f, 1f), fill.AnchorMax);
        slider.Value = 99;
        Assert.Equal(20, slider.Value);
        // Lowering the maximum must pull the stored value down with it, from 20 to 10, without
        // Value being set again.
        slider.MaxValue = 10;
        Assert.Equal(10, slider.Value);
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);
    }
}
