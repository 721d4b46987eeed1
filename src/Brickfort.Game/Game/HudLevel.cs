using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The screen overlay of the game scene, in canvas units of 1280 x 720 with the origin bottom-left.
/// It holds the canvas root, the HUD (money with its coin, the wave label and slider, the countdown,
/// the enemy-coming and level-clear labels), the settings menu and the lose screen. It is built
/// before the player, whose death clip shows the lose screen; the joystick area goes underneath
/// everything (first sibling), so the menus stay above it. Where each piece sits is Level/hud.json,
/// which also states the screen bands the camera keeps the wall line between.
/// </summary>
public static class HudLevel
{
    public const string RestartButtonName = "RestartButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string DeleteSaveButtonName = "DeleteSaveButton";
    public const string CloseSettingsButtonName = "CloseSettingsButton";
    public const string SettingsMenuName = "SettingsMenu";
    public const string MusicSliderName = "MusicSlider";
    public const string EffectsSliderName = "EffectsSlider";
    public const string MuteButtonName = "MuteButton";
    public const string ConfirmDeleteButtonName = "ConfirmDeleteButton";
    public const string CancelDeleteButtonName = "CancelDeleteButton";

    static readonly Vector2 LeftMiddle = new(0, 0.5f);

    public static void Build(LevelContext ctx)
    {
        var gc = ctx.GameController;
        var h = ctx.Level.Hud;
        var p = ctx.Level.Palette;
        var root = ctx.Scene.CreateObject("Canvas");
        root.AddComponent<UIRect>().Stretch();
        ctx.CanvasRoot = root;

        // money, top left
        var money = Rect(root, "MoneyPanel", h.MoneyPanel);
        Picture(money, p.Shade);
        var coin = Rect(money.GameObject, "CoinIcon", h.CoinIcon);
        Picture(coin, p.Coin).Sprite = "coin";
        var moneyText = Rect(money.GameObject, "MoneyText", h.MoneyText);
        gc.MoneyText = Label(moneyText.GameObject, GameController.StartMoney.ToString(System.Globalization.CultureInfo.InvariantCulture), h.MoneyText.FontSize, TextAlign.Left, p.Ink);

        // wave number and the enemies left, top centre
        var waveText = Rect(root, "WaveText", h.WaveText);
        gc.WaveText = Label(waveText.GameObject, "WAVE 1", h.WaveText.FontSize, TextAlign.Center, p.Ink);

        var sliderRect = Rect(root, "WaveSlider", h.WaveSlider);
        Picture(sliderRect, p.Shade);
        var fillArea = Rect(sliderRect.GameObject, "FillArea", Vector2.Zero, Vector2.One, CanvasMiddle, Vector2.Zero, new Vector2(-Both(h.SliderInset)));
        var fill = Rect(fillArea.GameObject, "Fill", Vector2.Zero, Vector2.One, LeftMiddle, Vector2.Zero, Vector2.Zero);
        Picture(fill, p.WaveFill);
        var slider = sliderRect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 1;
        gc.WaveSlider = slider;
        gc.WaveSlider_Object = sliderRect.GameObject;

        // row two of the top band: the wave cycle never shows two of these at once
        var timer = Rect(root, "Timer", h.Timer);
        gc.Timer_Text = Label(timer.GameObject, "00 : 10", h.Timer.FontSize, TextAlign.Center, p.Ink);
        gc.Timer_Object = timer.GameObject;
        timer.GameObject.SetActive(false);

        var coming = Rect(root, "EnemyComingText", h.EnemyComing);
        Label(coming.GameObject, "ENEMIES ARE COMING!", h.EnemyComing.FontSize, TextAlign.Center, p.EnemyComingText);
        gc.EnemyComingText_Object = coming.GameObject;
        coming.GameObject.SetActive(false);

        var clear = Rect(root, "LevelClearText", h.LevelClear);
        Label(clear.GameObject, "WAVE CLEARED!", h.LevelClear.FontSize, TextAlign.Center, p.LevelClearText);
        gc.LevelClearText = clear.GameObject;
        clear.GameObject.SetActive(false);

        BuildMenus(ctx);
    }

    static void BuildMenus(LevelContext ctx)
    {
        var gc = ctx.GameController;
        var root = ctx.CanvasRoot;
        var h = ctx.Level.Hud;
        var p = ctx.Level.Palette;

        // settings: a gear top right opens a small menu
        var gear = Rect(root, SettingsButtonName, h.SettingsButton);
        var gearImage = gear.GameObject.AddComponent<Image>();
        // the window draws a "gear" sprite as a cog on its panel: it reads as settings, not as pause
        gearImage.Sprite = "gear";
        gearImage.Color = p.Shade;
        var gearButton = gear.GameObject.AddComponent<Button>();

        var menu = Stretched(root, SettingsMenuName);
        // the full-screen shade takes the presses, so the joystick under it stays still
        menu.GameObject.AddComponent<Image>().Color = p.MenuShade;
        var box = Rect(menu.GameObject, "Box", h.SettingsBox);
        box.GameObject.AddComponent<Image>().Color = p.MenuBox;
        Label(Rect(box.GameObject, "Title", h.SettingsTitle).GameObject, "SETTINGS", h.SettingsTitle.FontSize, TextAlign.Center, p.Ink);
        var settings = menu.GameObject.AddComponent<SettingsMenu>();
        settings.GC = gc;
        Label(Rect(box.GameObject, "MusicLabel", h.MusicLabel).GameObject, "MUSIC", h.MusicLabel.FontSize, TextAlign.Left, p.Ink);
        settings.MusicSlider = VolumeSlider(box.GameObject, MusicSliderName, h.MusicSlider, h.SliderInset, p);
        Label(Rect(box.GameObject, "EffectsLabel", h.EffectsLabel).GameObject, "EFFECTS", h.EffectsLabel.FontSize, TextAlign.Left, p.Ink);
        settings.EffectsSlider = VolumeSlider(box.GameObject, EffectsSliderName, h.EffectsSlider, h.SliderInset, p);
        var mute = MakeButton(box.GameObject, MuteButtonName, SettingsMenu.SoundOnText, h.MuteButton, p.CloseButton, p.Ink);
        mute.Bind(settings, nameof(SettingsMenu.ToggleMute));
        settings.MuteLabel = mute.GetComponentInChildren<TextLabel>();
        var delete = MakeButton(box.GameObject, DeleteSaveButtonName, "DELETE PROGRESS", h.DeleteButton, p.DeleteButton, p.Ink);
        delete.Bind(settings, nameof(SettingsMenu.AskDelete));
        var close = MakeButton(box.GameObject, CloseSettingsButtonName, "CLOSE", h.CloseButton, p.CloseButton, p.Ink);

        // "DELETE PROGRESS" asks once more: the confirm button deletes, any other press keeps the progress
        var confirm = Stretched(menu.GameObject, "ConfirmDelete");
        confirm.GameObject.AddComponent<Image>().Color = p.MenuShade;
        confirm.GameObject.AddComponent<Button>().Bind(settings, nameof(SettingsMenu.CancelDelete));
        var confirmBox = Rect(confirm.GameObject, "Box", h.ConfirmBox);
        confirmBox.GameObject.AddComponent<Image>().Color = p.MenuBox;
        Label(Rect(confirmBox.GameObject, "Question", h.ConfirmText).GameObject, "DELETE ALL PROGRESS?", h.ConfirmText.FontSize, TextAlign.Center, p.Ink);
        MakeButton(confirmBox.GameObject, ConfirmDeleteButtonName, "DELETE", h.ConfirmDeleteButton, p.DeleteButton, p.Ink)
            .Bind(settings, nameof(SettingsMenu.ConfirmDeleteVoid));
        MakeButton(confirmBox.GameObject, CancelDeleteButtonName, "KEEP", h.CancelDeleteButton, p.CloseButton, p.Ink)
            .Bind(settings, nameof(SettingsMenu.CancelDelete));
        confirm.GameObject.SetActive(false);
        settings.ConfirmDelete = confirm.GameObject;

        var menuObject = menu.GameObject;
        gearButton.Clicked += () => menuObject.SetActive(true);
        close.Clicked += () => menuObject.SetActive(false);
        // keys and the gamepad stay in the menu while it is open; backing out is its close button
        menuObject.AddComponent<FocusScope>().CancelButton = close;
        menuObject.SetActive(false);
        ctx.UiPanels.Add(menuObject);

        // lose screen: shown by the character's death clip, left by its button
        var lose = Stretched(root, "LoseMenu");
        lose.GameObject.AddComponent<Image>().Color = p.LoseShade;
        Label(Rect(lose.GameObject, "Title", h.LoseTitle).GameObject, "YOU LOST", h.LoseTitle.FontSize, TextAlign.Center, p.LoseText);
        var restart = MakeButton(lose.GameObject, RestartButtonName, "RESTART", h.RestartButton, p.RestartButton, p.Ink);
        restart.Bind(gc, nameof(GameController.RestartVoid));
        // the one way on is the restart button: backing out closes nothing here
        lose.GameObject.AddComponent<FocusScope>();
        lose.GameObject.SetActive(false);
        ctx.LoseMenu = lose.GameObject;
    }

    /// <summary>A slider the player drags: a dark track, a filled part up to the value and a knob at its end.</summary>
    static Slider VolumeSlider(GameObject parent, string name, RectData at, float inset, Palette p)
    {
        var track = Rect(parent, name, at);
        track.GameObject.AddComponent<Image>().Color = p.Shade;
        var fillArea = Rect(track.GameObject, "FillArea", Vector2.Zero, Vector2.One, CanvasMiddle, Vector2.Zero, new Vector2(-Both(inset)));
        var fill = Rect(fillArea.GameObject, "Fill", Vector2.Zero, Vector2.One, LeftMiddle, Vector2.Zero, Vector2.Zero);
        Picture(fill, p.WaveFill);
        float knobSize = at.Size.Y * 1.3f;
        var knob = Rect(fill.GameObject, "Knob", new Vector2(1, 0.5f), new Vector2(1, 0.5f), CanvasMiddle, Vector2.Zero, new Vector2(knobSize, knobSize));
        Picture(knob, p.Ink).Sprite = "knob";
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = true;
        return slider;
    }

    static Button MakeButton(GameObject parent, string name, string text, RectData at, Color color, Color ink)
    {
        var r = Rect(parent, name, at);
        r.GameObject.AddComponent<Image>().Color = color;
        var button = r.GameObject.AddComponent<Button>();
        Label(Stretched(r.GameObject, "Label").GameObject, text, at.FontSize, TextAlign.Center, ink);
        return button;
    }

    /// <summary>A picture that never takes a press.</summary>
    static Image Picture(UIRect r, Color color)
    {
        var image = r.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    static UIRect Rect(GameObject parent, string name, RectData d) => Rect(parent, name, d.Min, d.Max, d.Pivot, d.At, d.Size);

    /// <summary>A rect that covers its parent exactly.</summary>
    static UIRect Stretched(GameObject parent, string name) => Rect(parent, name, Vector2.Zero, Vector2.One, CanvasMiddle, Vector2.Zero, Vector2.Zero);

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
}
