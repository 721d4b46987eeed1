using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.UITests;

/// <summary>
/// The canvas's focus over a made-up screen: a free button, a menu (a scope with its own shade) with a
/// two-by-two grid of buttons, and an "are you sure" shade inside the menu that is itself a button.
/// Nothing tells the focus what opened: it reads the canvas each time.
/// </summary>
public class FocusTests
{
    sealed class Screen
    {
        public readonly Scene Scene = new() { RethrowExceptions = true };
        public readonly GameObject Menu, Ask;
        public readonly List<string> Pressed = new();

        public Screen()
        {
            Scene.Canvas.ScreenSize = new Vector2(1280, 720);
            var root = Scene.CreateObject("Canvas");
            root.AddComponent<UIRect>().Stretch();
            Button(root, "Gear", new Vector2(600, 320));

            Menu = Shade(root, "Menu", button: false);
            // the grid, listed out of reading order on purpose
            Button(Menu, "BottomRight", new Vector2(100, -100));
            Button(Menu, "TopLeft", new Vector2(-100, 100));
            Button(Menu, "TopRight", new Vector2(100, 100));
            Button(Menu, "BottomLeft", new Vector2(-100, -100));
            var close = Button(Menu, "Close", new Vector2(0, -250));
            Menu.AddComponent<FocusScope>().CancelButton = close;

            Ask = Shade(Menu, "Ask", button: true);
            Button(Ask, "Yes", new Vector2(-80, 0));
            Button(Ask, "No", new Vector2(80, 0));
            Ask.SetActive(false);
            Menu.SetActive(false);
            Scene.Step(1f / 60);
        }

        GameObject Shade(GameObject parent, string name, bool button)
        {
            var go = parent.CreateChild(name);
            go.AddComponent<UIRect>().Stretch();
            go.AddComponent<Image>();
            if (button) go.AddComponent<Button>().Clicked += () => Pressed.Add(name);
            return go;
        }

        Button Button(GameObject parent, string name, Vector2 at)
        {
            var go = parent.CreateChild(name);
            var r = go.AddComponent<UIRect>();
            r.AnchoredPosition = at;
            r.SizeDelta = new Vector2(120, 60);
            var b = go.AddComponent<Button>();
            b.Clicked += () => Pressed.Add(name);
            return b;
        }

        public UIFocus Focus => Scene.Canvas.Focus;
        public string? Current => Focus.Current?.GameObject.Name;

        public string Walk(params FocusMove[] moves)
        {
            var seen = new List<string>();
            foreach (var m in moves)
            {
                Focus.Move(m);
                seen.Add(Current ?? "-");
            }
            return string.Join(" ", seen);
        }
    }

    const FocusMove U = FocusMove.Up, D = FocusMove.Down, L = FocusMove.Left, R = FocusMove.Right, N = FocusMove.Next, P = FocusMove.Previous;

    public static TheoryData<FocusMove[], string> Walks => new()
    {
        // from the menu's first button in reading order; no way on in a direction stays put
        { [R, R, D, L, U], "TopRight TopRight BottomRight BottomLeft TopLeft" },
        { [D, D, D, D], "BottomLeft Close Close Close" },
        { [N, N, N, N, N, N], "TopRight BottomLeft BottomRight Close TopLeft TopRight" },
        { [P, P, P], "Close BottomRight BottomLeft" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void In_an_open_menu_the_focus_moves_by_direction_and_in_reading_order_among_its_buttons_only(FocusMove[] moves, string seen)
    {
        var s = new Screen();
        s.Menu.SetActive(true);
        Assert.True(s.Focus.InMenu);
        s.Focus.Engage();
        Assert.Equal(seen, s.Walk(moves));
    }

    [Fact]
    public void A_shade_laid_over_the_menu_keeps_the_focus_on_what_is_over_it_and_backing_out_presses_the_shade()
    {
        var s = new Screen();
        s.Menu.SetActive(true);
        s.Walk(N, N, N);
        Assert.Equal("BottomLeft", s.Current);

        s.Ask.SetActive(true);
        Assert.Equal("No Yes No Yes", s.Walk(N, N, R, L));
        Assert.True(s.Focus.Cancel());
        Assert.Equal(["Ask"], s.Pressed);

        // the shade closes (as its own button would have it): back where the focus was in the menu
        s.Ask.SetActive(false);
        Assert.Equal("BottomLeft", s.Current);
        s.Focus.Press();
        Assert.True(s.Focus.Cancel());
        Assert.Equal(["Ask", "BottomLeft", "Close"], s.Pressed);
    }

    [Fact]
    public void With_no_menu_open_the_focus_waits_for_a_key_and_a_focused_button_that_goes_hands_it_to_the_nearest()
    {
        var s = new Screen();
        Assert.False(s.Focus.InMenu);
        Assert.Null(s.Current);
        Assert.False(s.Focus.Cancel());
        s.Focus.Move(N);
        Assert.Equal("Gear", s.Focus.Highlighted?.GameObject.Name);

        s.Menu.SetActive(true);
        s.Walk(D);
        Assert.Equal("BottomLeft", s.Current);
        s.Scene.Find("BottomLeft")!.SetActive(false);
        Assert.Equal("Close", s.Current);
        s.Menu.SetActive(false);
        Assert.Equal("Gear", s.Current);

        // a mouse press hides the frame; the next key only shows it again
        s.Focus.Disengage();
        Assert.Null(s.Focus.Highlighted);
        s.Focus.Press();
        Assert.Empty(s.Pressed);
        s.Focus.Press();
        Assert.Equal(["Gear"], s.Pressed);
    }
}
