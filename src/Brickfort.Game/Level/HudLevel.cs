using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The screen overlay of the game scene, in canvas units of 1280 x 720 with the origin bottom-left.
/// It holds the canvas root, the HUD (money with its coin, the wave label and slider, the countdown,
/// the enemy-coming and level-clear labels), the settings menu and the lose screen. It is built
/// before the player, whose death clip shows the lose screen; the joystick area goes underneath
/// everything (first sibling), so the menus stay above it. The HUD takes the top
/// <see cref="TopBarHeight"/> units; the joystick area is everything below.
///
/// Screen bands: everything the HUD shows lies in the top <see cref="TopBandHeight"/> units (row one:
/// money, wave number, settings; row two, one at a time: the wave slider, the countdown, the
/// enemy-coming or level-clear banner) or in the bottom <see cref="BottomBandHeight"/> units (the
/// first-steps tip). The camera is set so that the wall line and its labels lie between the bands, so
/// a banner never covers a world label.
/// </summary>
public static class HudLevel
{
    public const float TopBarHeight = 110f;
    public const float TopBandHeight = 150f;
    public const float BottomBandHeight = 64f;

    public const string RestartButtonName = "RestartButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string DeleteSaveButtonName = "DeleteSaveButton";
    public const string CloseSettingsButtonName = "CloseSettingsButton";
    public const string SettingsMenuName = "SettingsMenu";

    static readonly Color Ink = new(1f, 1f, 1f);
    static readonly Color Shade = new(0.08f, 0.1f, 0.16f, 0.55f);
    static readonly Color Gold = new(1f, 0.8f, 0.18f);

    public static void Build(LevelContext ctx)
    {
        var gc = ctx.GameController;
        var root = ctx.Scene.CreateObject("Canvas");
        root.AddComponent<UIRect>().Stretch();
        ctx.CanvasRoot = root;

        // money, top left
        var money = Rect(root, "MoneyPanel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -20), new Vector2(220, 64));
        money.GameObject.AddComponent<Image>().Color = Shade;
        money.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var coin = Rect(money.GameObject, "CoinIcon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(46, 46));
        var coinImage = coin.GameObject.AddComponent<Image>();
        coinImage.Sprite = "coin";
        coinImage.Color = Gold;
        coinImage.RaycastTarget = false;
        var moneyText = Rect(money.GameObject, "MoneyText", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(66, 0), new Vector2(-76, 0));
        gc.MoneyText = Label(moneyText.GameObject, "100", 40, TextAlign.Left, Ink);

        // wave number and the enemies left, top centre
        var waveText = Rect(root, "WaveText", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(360, 50));
        gc.WaveText = Label(waveText.GameObject, "WAVE 1", 40, TextAlign.Center, Ink);

        var sliderRect = Rect(root, "WaveSlider", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(360, 22));
        var sliderBack = sliderRect.GameObject.AddComponent<Image>();
        sliderBack.Color = Shade;
        sliderBack.RaycastTarget = false;
        var fillArea = Rect(sliderRect.GameObject, "FillArea", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-6, -6));
        var fill = Rect(fillArea.GameObject, "Fill", Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = new Color(0.62f, 0.3f, 0.9f);
        fillImage.RaycastTarget = false;
        var slider = sliderRect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 1;
        gc.WaveSlider = slider;
        gc.WaveSlider_Object = sliderRect.GameObject;

        // row two of the top band: the countdown where the slider is (it is hidden while the countdown
        // runs), then the banners under the money panel; the wave cycle never shows two of them at once
        var timer = Rect(root, "Timer", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(300, 64));
        gc.Timer_Text = Label(timer.GameObject, "00 : 10", 52, TextAlign.Center, Ink);
        gc.Timer_Object = timer.GameObject;
        timer.GameObject.SetActive(false);

        var coming = Rect(root, "EnemyComingText", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(700, 58));
        Label(coming.GameObject, "ENEMIES ARE COMING!", 48, TextAlign.Center, new Color(1f, 0.3f, 0.25f));
        gc.EnemyComingText_Object = coming.GameObject;
        coming.GameObject.SetActive(false);

        var clear = Rect(root, "LevelClearText", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(700, 58));
        Label(clear.GameObject, "WAVE CLEARED!", 52, TextAlign.Center, new Color(0.45f, 1f, 0.45f));
        gc.LevelClearText = clear.GameObject;
        clear.GameObject.SetActive(false);

        BuildMenus(ctx);
    }

    static void BuildMenus(LevelContext ctx)
    {
        var gc = ctx.GameController;
        var root = ctx.CanvasRoot;

        // settings: a gear top right opens a small menu
        var gear = Rect(root, SettingsButtonName, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(64, 64));
        var gearImage = gear.GameObject.AddComponent<Image>();
        // the window draws a "gear" sprite as a cog on its panel: it reads as settings, not as pause
        gearImage.Sprite = "gear";
        gearImage.Color = Shade;
        var gearButton = gear.GameObject.AddComponent<Button>();

        var menu = Rect(root, SettingsMenuName, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // the full-screen shade takes the presses, so the joystick under it stays still
        menu.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
        var box = Rect(menu.GameObject, "Box", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 300));
        box.GameObject.AddComponent<Image>().Color = new Color(0.16f, 0.19f, 0.28f, 0.95f);
        Label(Rect(box.GameObject, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(0, 50)).GameObject, "SETTINGS", 40, TextAlign.Center, Ink);
        var delete = MakeButton(box.GameObject, DeleteSaveButtonName, "DELETE PROGRESS", new Vector2(0, 10), new Color(0.85f, 0.25f, 0.25f));
        delete.Bind(gc, nameof(GameController.DeleteAllSave));
        var close = MakeButton(box.GameObject, CloseSettingsButtonName, "CLOSE", new Vector2(0, -80), new Color(0.3f, 0.5f, 0.85f));
        var menuObject = menu.GameObject;
        gearButton.Clicked += () => menuObject.SetActive(true);
        close.Clicked += () => menuObject.SetActive(false);
        menuObject.SetActive(false);
        ctx.UiPanels.Add(menuObject);

        // lose screen: shown by the character's death clip, left by its button
        var lose = Rect(root, "LoseMenu", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        lose.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.02f, 0.04f, 0.7f);
        Label(Rect(lose.GameObject, "Title", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(700, 100)).GameObject, "YOU LOST", 80, TextAlign.Center, new Color(1f, 0.35f, 0.3f));
        var restart = MakeButton(lose.GameObject, RestartButtonName, "RESTART", new Vector2(0, -40), new Color(0.3f, 0.75f, 0.35f));
        restart.Bind(gc, nameof(GameController.RestartVoid));
        lose.GameObject.SetActive(false);
        ctx.LoseMenu = lose.GameObject;
    }

    static Button MakeButton(GameObject parent, string name, string text, Vector2 at, Color color)
    {
        var r = Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(320, 72));
        r.GameObject.AddComponent<Image>().Color = color;
        var button = r.GameObject.AddComponent<Button>();
        Label(Rect(r.GameObject, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).GameObject, text, 34, TextAlign.Center, Ink);
        return button;
    }

    static UIRect Rect(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var go = parent.CreateChild(name);
        var r = go.AddComponent<UIRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = sizeDelta;
        return r;
    }

    static TextLabel Label(GameObject go, string text, float size, TextAlign align, Color color)
    {
        var t = go.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = size;
        t.Align = align;
        t.Color = color;
        return t;
    }
}
