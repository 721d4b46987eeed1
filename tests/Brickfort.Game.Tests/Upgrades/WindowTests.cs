/*
 * Tests opening, closing and interrupting windows, the fill indicator, and the tab highlight, in a
 * small scene without the game's own level. Fixture wires a UIController and a UIWindowLoading,
 * and Window registers hidden windows with the controller. Tests call Show, Hide or Stop and then
 * run the scene for a chosen time, so that a check falls inside or after an animation. Opening
 * takes 0.45 s and closing 0.225 s; the run times in the tests depend on both.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Upgrades;

/// <summary>The window controller, the fill indicator and tabs in a scene of their own.</summary>
public class WindowTests
{
    const float Frame = SceneDriver.Frame;

    sealed class Fixture
    {
        /// <summary>
        /// Exceptions are rethrown so that one raised inside a component fails the test that caused
        /// it.
        /// </summary>
        public readonly Scene Scene = new(GameServices.CreateHeadless(), "Windows") { RethrowExceptions = true };
        public readonly UIController UI;
        public readonly UIWindowLoading Loading;

        public Fixture()
        {
            UI = Scene.CreateObject("UIController").AddComponent<UIController>();
            var indicator = Scene.CreateObject("Indicator");
            Loading = indicator.AddComponent<UIWindowLoading>();
            var holder = indicator.CreateChild("Fill");
            holder.SetActive(false);
            // The image is assigned before Scene.Begin, so the indicator is completely wired when
            // the scene starts.
            Loading.fillAmount = holder.AddComponent<Image>();
            Scene.Begin();
        }

        /// <summary>
        /// Adds a window in its closed state, inactive and at zero scale, which is also the state a
        /// finished close leaves. Registration order matters, since Show takes the first window of
        /// a type.
        /// </summary>
        public GameObject Window(string name, UIController.UIWindow.Type type)
        {
            var go = Scene.CreateObject(name);
            go.AddComponent<UIRect>();
            go.Transform.LocalScale = Vector3.Zero;
            go.SetActive(false);
            UI.windows.Add(new UIController.UIWindow { type = type, window = go });
            return go;
        }

        public void Run(double seconds) => SceneDriver.Run(Scene, seconds);

        /// <summary>A window opened in full, then hidden 0.1 s ago: half way through closing.</summary>
        public GameObject Closing(string name, UIController.UIWindow.Type type)
        {
            var go = Window(name, type);
            UI.Show(type);
            // Half a second outlasts the opening of 0.45 s. The 0.1 s after Hide then falls within
            // the 0.225 s of closing, and the window is no longer the current one.
            Run(0.5);
            UI.Hide();
            Run(0.1);
            return go;
        }
    }

    [Fact]
    public void Show_opens_the_first_window_of_its_type_only_and_a_missing_type_or_an_empty_hide_changes_nothing()
    {
        var f = new Fixture();
        f.UI.Hide(); // nothing current: nothing happens
        var first = f.Window("ArtA", UIController.UIWindow.Type.Art);
        var second = f.Window("ArtB", UIController.UIWindow.Type.Art);
        f.UI.Show(UIController.UIWindow.Type.Art);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.Same(first, f.UI.GetCurrentWindow());

        // No window of this type is registered. The call must neither clear the current window nor
        // disturb its opening, which the full scale below confirms.
        f.UI.Show(UIController.UIWindow.Type.Factory);
        Assert.Same(first, f.UI.GetCurrentWindow());
        f.Run(0.5);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
    }

    [Fact]
    public void A_window_pops_up_wide_then_tall_in_045_s_and_a_second_one_leaves_the_first_on_screen()
    {
        var f = new Fixture();
        var units = f.Window("Units", UIController.UIWindow.Type.Units);
        var turret = f.Window("Turret", UIController.UIWindow.Type.Turret);
        f.UI.Show(UIController.UIWindow.Type.Units);
        // Show starts from zero scale and the growth comes with later frames, so nothing is
        // visible at the moment of the call.
        Assert.Equal(Vector3.Zero, units.Transform.LocalScale);
        f.Run(0.15);
        // The opening has three stages of 0.15 s: to wide and low, to narrow and tall, then to
        // full size. Each check is made at the end of a stage, the last one a little later, at 0.5
        // s.
        Assert.Equal(new Vector3(1.2f, 0.8f, 1f), units.Transform.LocalScale);
        f.Run(0.15);
        Assert.Equal(new Vector3(0.9f, 1.1f, 1f), units.Transform.LocalScale);
        f.Run(0.2);
        Assert.Equal(Vector3.One, units.Transform.LocalScale);

        f.UI.Show(UIController.UIWindow.Type.Turret);
        f.Run(0.5);
        f.UI.Hide();
        f.Run(0.3);
        Assert.False(turret.ActiveSelf);
        Assert.Equal(Vector3.Zero, turret.Transform.LocalScale);
        // Hide closes the current window alone. The units window stays on screen, yet it does not
        // become current again.
        Assert.True(units.ActiveSelf);
        Assert.Null(f.UI.GetCurrentWindow());
    }

    [Fact]
    public void Stop_then_hide_while_opening_jumps_to_full_size_and_closes_in_0225_s()
    {
        var f = new Fixture();
        var w = f.Window("Turret", UIController.UIWindow.Type.Turret);
        f.UI.Show(UIController.UIWindow.Type.Turret);
        f.Run(0.2);
        // Makes sure the opening is still under way; otherwise the jump to full size below would
        // prove nothing.
        Assert.NotEqual(Vector3.One, w.Transform.LocalScale);
        // Stop is called on the indicator, not on the controller, and still ends the window's
        // animation. Hide then starts closing from full size.
        f.Loading.Stop();
        f.UI.Hide();
        Assert.Equal(Vector3.One, w.Transform.LocalScale);
        Assert.Null(f.UI.GetCurrentWindow());
        // The two runs lie on either side of the closing time: after 0.2 s the window is still
        // active, after 0.25 s it is gone.
        f.Run(0.2);
        Assert.True(w.ActiveSelf);
        f.Run(0.05);
        Assert.False(w.ActiveSelf);
        Assert.Equal(Vector3.Zero, w.Transform.LocalScale);
    }

    [Fact]
    public void A_stop_in_the_middle_of_an_animation_leaves_no_window_half_drawn()
    {
        var f = new Fixture();
        // closing, no longer current: it finishes closing at once
        var w = f.Closing("Factory", UIController.UIWindow.Type.Factory);
        // Where a stopped animation ends depends on the current window: this one was hidden and so
        // ends closed, while the one below is current and ends open.
        f.Loading.Stop();
        Assert.False(w.ActiveSelf);
        Assert.Equal(Vector3.Zero, w.Transform.LocalScale);

        // opening, with no hide after the stop: it stands open
        f.UI.Show(UIController.UIWindow.Type.Factory);
        f.Run(0.2);
        f.Loading.Stop();
        Assert.Equal(Vector3.One, w.Transform.LocalScale);
        // Runs well past the normal end of the opening, so a step left over from the stopped
        // animation would show up.
        f.Run(1.0);
        Assert.True(w.ActiveSelf);
        Assert.Equal(Vector3.One, w.Transform.LocalScale);
        Assert.Same(w, f.UI.GetCurrentWindow());
    }

    [Fact]
    public void A_window_shown_again_while_it_is_still_closing_stays_open()
    {
        var f = new Fixture();
        var w = f.Closing("Factory", UIController.UIWindow.Type.Factory);
        f.UI.Show(UIController.UIWindow.Type.Factory);
        // Long enough for the remaining 0.125 s of the old closing and a full opening of 0.45 s.
        // If the old closing went on, it would switch the window off in this time.
        f.Run(0.6);
        Assert.True(w.ActiveSelf);
        Assert.Equal(Vector3.One, w.Transform.LocalScale);
    }

    [Fact]
    public void A_fill_stopped_after_half_a_second_shows_full_and_no_later_step_changes_it()
    {
        var f = new Fixture();
        var image = f.Loading.fillAmount!;
        f.Loading.Play(1.5f);
        f.Run(0.5);
        // After 0.5 s of 1.5 s the fill is about 0.33; the range leaves room for frame steps.
        Assert.InRange(image.FillAmount, 0.3f, 0.37f);
        f.Loading.Stop();
        Assert.Equal(1f, image.FillAmount);
        Assert.False(f.Loading.method.IsPlaying);
        // A mark that a finished or continuing fill would overwrite. The run after it passes the
        // time at which the stopped fill would have ended.
        image.FillAmount = 0.42f;
        f.Run(1.5);
        Assert.Equal(0.42f, image.FillAmount);

        f.Loading.Play(1.5f);
        f.Run(1.6);
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void A_window_with_tabs_highlights_its_first_tab_every_time_it_opens()
    {
        var f = new Fixture();
        var w = f.Window("Units", UIController.UIWindow.Type.Units);
        var canvas = f.Scene.CreateObject("Canvas");
        canvas.AddComponent<UIRect>().Stretch();
        // The window must hang under the canvas, because the tab button is looked up there by
        // name.
        w.Transform.SetParent(canvas.Transform);
        var manager = new WindowsLevel.Kit(StationRig.Data, Color.Yellow).CreateTabs(w, "Units", ["A", "B"]);
        var (tab1, tab2) = (manager.tabs[0], manager.tabs[1]);

        f.UI.Show(UIController.UIWindow.Type.Units);
        Assert.Equal(tab1.imgSelectedColor, tab1.imgSource!.Color);
        Assert.Equal(tab2.imgIdleColor, tab2.imgSource!.Color);
        f.Run(0.5);
        // CreateTabs builds button names from the prefix and the tab's number counted from 1, so
        // the second tab is UnitsTab2.
        f.Scene.Canvas.FindButton("UnitsTab2")!.Click();
        Assert.Equal(tab1.imgIdleColor, tab1.imgSource.Color);
        Assert.Equal(tab2.txtSelectedColor, tab2.txtSource!.Color);

        // Closes with the second tab selected; the first one being highlighted afterwards
        // therefore comes from reopening. It is checked right after Show, before any frame has
        // run.
        f.UI.Hide();
        f.Run(0.3);
        f.UI.Show(UIController.UIWindow.Type.Units);
        Assert.Equal(tab1.imgSelectedColor, tab1.imgSource.Color);
        Assert.Equal(tab2.imgIdleColor, tab2.imgSource.Color);
    }
}
