using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The four upgrade windows on the canvas and the controller that opens them. Each window stands at
/// the right of the screen, clear of the middle where the joystick takes its press, and its panel
/// takes no presses itself: only its buttons do, so the player can always walk away to close it.
/// Layout in canvas units from a window's top-left corner, y downwards; the numbers are at the top.
/// A window is a titled frame (<see cref="CreateWindow"/>) with rows (<see cref="CreateRow"/>); the
/// turret, artillery and factory windows add a strip for their station's level, price and buy button.
/// </summary>
public static class WindowsLevel
{
    // ---- layout --------------------------------------------------------------------------------------
    public static readonly Vector2 WindowSize = new(600, 480);
    /// <summary>From the right edge and from the screen's middle height.</summary>
    public static readonly Vector2 WindowOffset = new(-28, -70);
    const float TitleHeight = 64, TitleSize = 40;
    internal const float Margin = 20;
    const float StripTop = 74, StripHeight = 76;
    internal const float FirstRowTop = 162, RowHeight = 150, RowGap = 10;
    internal const float IconSize = 100;
    internal const float TabTop = 74, TabWidth = 180, TabHeight = 54;

    public const string TurretWindowName = "TurretWindow";
    public const string ArtWindowName = "ArtWindow";
    public const string FactoryWindowName = "FactoryWindow";
    public const string UnitsWindowName = "UnitsWindow";

    // ---- look ----------------------------------------------------------------------------------------
    internal static readonly Color PanelColor = new(0.12f, 0.15f, 0.24f, 0.94f);
    internal static readonly Color TitleColor = new(0.2f, 0.26f, 0.42f, 1f);
    internal static readonly Color RowColor = new(0.19f, 0.23f, 0.35f, 1f);
    internal static readonly Color Ink = new(1f, 1f, 1f);
    internal static readonly Color SoftInk = new(0.72f, 0.78f, 0.9f);
    internal static readonly Color ValueInk = new(0.55f, 0.95f, 0.55f);
    internal static readonly Color Gold = new(1f, 0.8f, 0.18f);
    internal static readonly Color BuyColor = new(0.27f, 0.72f, 0.33f);
    internal static readonly Color MaxColor = new(0.85f, 0.62f, 0.16f);
    internal static readonly Color TabIdle = new(0.22f, 0.27f, 0.4f);
    internal static readonly Color TabSelected = new(0.98f, 0.78f, 0.2f);
    internal static readonly Color TabTextIdle = new(0.75f, 0.8f, 0.92f);
    internal static readonly Color TabTextSelected = new(0.12f, 0.12f, 0.18f);

    /// <summary>What the station builder needs from one window: its station strip.</summary>
    public sealed class StationStrip
    {
        public TextLabel Lvl_Text = null!;
        public TextLabel Cost_Text = null!;
        public Button BuyButton = null!;
        public GameObject MaxButton = null!;
    }

    /// <summary>The windows made, for the station builder.</summary>
    public sealed class Windows
    {
        public UIController Controller = null!;
        public GameObject Turret = null!, Art = null!, Factory = null!, Units = null!;
        public StationStrip TurretStrip = null!, ArtStrip = null!, FactoryStrip = null!;
        /// <summary>The empty area of the units window, for its lists.</summary>
        public GameObject UnitsContent = null!;
    }

    public static Windows Build(LevelContext ctx)
    {
        var gc = ctx.GameController;
        var up = ctx.Upgrades;
        var w = new Windows();
        w.Controller = ctx.Scene.CreateObject("UIController").AddComponent<UIController>();

        w.Turret = CreateWindow(ctx.CanvasRoot, TurretWindowName, "TURRET");
        w.TurretStrip = CreateStrip(w.Turret, "TurretStation", "Turret model", gc, nameof(GameController.Stolb_Upgrade));
        var turret = w.Turret.AddComponent<UIUpgradeTurret>();
        turret.gunDamage = up.TurretDamage;
        turret.damageContainer = CreateRow(w.Turret, "DamageRow", "TurretDamageButton", 0);
        turret.gunSpeed = up.TurretFireRate;
        turret.speedContainer = CreateRow(w.Turret, "SpeedRow", "TurretSpeedButton", 1);

        w.Art = CreateWindow(ctx.CanvasRoot, ArtWindowName, "ARTILLERY");
        w.ArtStrip = CreateStrip(w.Art, "ArtStation", "Artillery piece", gc, nameof(GameController.Art_Upgrade));
        var art = w.Art.AddComponent<UIUpgradeArt>();
        art.gunDamage = up.ArtDamage;
        art.damageContainer = CreateRow(w.Art, "DamageRow", "ArtDamageButton", 0);
        art.gunSpeed = up.ArtFireRate;
        art.speedContainer = CreateRow(w.Art, "SpeedRow", "ArtSpeedButton", 1);

        w.Factory = CreateWindow(ctx.CanvasRoot, FactoryWindowName, "FACTORY");
        w.FactoryStrip = CreateStrip(w.Factory, "FactoryStation", "Machine", gc, nameof(GameController.Factory_Upgrade));
        var factory = w.Factory.AddComponent<UIUpgradeFactory>();
        factory.factoryProductionSpeed = up.FactoryProductionSpeed;
        factory.productionContainer = CreateRow(w.Factory, "ProductionRow", "FactoryProductionButton", 0);
        factory.factoryOutputCapacity = up.FactoryOutputCapacity;
        factory.outputCapacity = CreateRow(w.Factory, "CapacityRow", "FactoryCapacityButton", 1);

        w.Units = CreateWindow(ctx.CanvasRoot, UnitsWindowName, "UNITS");
        CreateTabs(w.Units, "Units", ["PLAYER", "WORKERS"]);
        w.UnitsContent = Place(w.Units, "Content", Margin, TabTop + TabHeight + RowGap, WindowSize.X - 2 * Margin,
            WindowSize.Y - (TabTop + TabHeight + RowGap) - Margin).GameObject;

        var c = w.Controller;
        c.windows.Add(new UIController.UIWindow { type = UIController.UIWindow.Type.Turret, window = w.Turret });
        c.windows.Add(new UIController.UIWindow { type = UIController.UIWindow.Type.Art, window = w.Art });
        c.windows.Add(new UIController.UIWindow { type = UIController.UIWindow.Type.Factory, window = w.Factory });
        c.windows.Add(new UIController.UIWindow { type = UIController.UIWindow.Type.Units, window = w.Units });

        // under the settings menu and the lose screen, which must stay on top
        var menus = ctx.CanvasRoot.Transform.Find(HudLevel.SettingsMenuName) ?? ctx.LoseMenu?.Transform;
        foreach (var root in new[] { w.Turret, w.Art, w.Factory, w.Units })
        {
            if (menus != null && menus.Parent == root.Transform.Parent) root.Transform.SetSiblingIndex(menus.GetSiblingIndex());
            root.Transform.LocalScale = Vector3.Zero;
            root.SetActive(false);
            ctx.UiPanels.Add(root);
        }
        return w;
    }

    // ---- pieces --------------------------------------------------------------------------------------

    /// <summary>A closed window: panel, title bar and title; rows, strips and tabs go under it.</summary>
    public static GameObject CreateWindow(GameObject canvasRoot, string name, string title)
    {
        var go = canvasRoot.CreateChild(name);
        var r = go.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = new Vector2(1f, 0.5f);
        r.Pivot = new Vector2(1f, 0.5f);
        r.AnchoredPosition = WindowOffset;
        r.SizeDelta = WindowSize;
        Panel(go, PanelColor);
        var bar = Place(go, "TitleBar", 0, 0, WindowSize.X, TitleHeight);
        Panel(bar.GameObject, TitleColor);
        Label(Place(bar.GameObject, "Title", 0, 0, WindowSize.X, TitleHeight).GameObject, title, TitleSize, TextAlign.Center, Ink);
        return go;
    }

    /// <summary>Where the pieces of a row go, in canvas units from the row's top-left corner.</summary>
    internal sealed class RowLayout
    {
        public float Height, IconSize, Gap = 16;
        public float TitleY, TitleH, TitleSize;
        public float DescriptionY, DescriptionH, DescriptionSize;
        public float ValueY, ValueH, ValueSize;
        public float LvlY, LvlH, LvlSize;
        public float ButtonY, ButtonW = 146, ButtonH = 72;

        /// <summary>The rows of the upgrade windows.</summary>
        public static readonly RowLayout Window = new()
        {
            Height = RowHeight, IconSize = WindowsLevel.IconSize,
            TitleY = 12, TitleH = 34, TitleSize = 28,
            DescriptionY = 48, DescriptionH = 26, DescriptionSize = 18,
            ValueY = 84, ValueH = 44, ValueSize = 30,
            LvlY = 12, LvlH = 32, LvlSize = 24,
            ButtonY = 56,
        };
    }

    /// <summary>
    /// A row at position <paramref name="index"/> under the window's strip: icon, title, description,
    /// value with its unit, level, and a buy button with the price and a coin (the open look) or "MAX"
    /// (the locked look). The button calls the row's own click.
    /// </summary>
    public static UpgradeContainer CreateRow(GameObject window, string name, string buttonName, int index) =>
        BuildRow(window, name, buttonName, index, Margin, FirstRowTop + index * (RowHeight + RowGap), WindowSize.X - 2 * Margin, RowLayout.Window);

    /// <summary>A row of <paramref name="width"/> at (x, y) under <paramref name="parent"/>, laid out by <paramref name="l"/>.</summary>
    internal static UpgradeContainer BuildRow(GameObject parent, string name, string buttonName, int index, float x, float y, float width, RowLayout l)
    {
        var row = Place(parent, name, x, y, width, l.Height).GameObject;
        Panel(row, RowColor);
        var uc = row.AddComponent<UpgradeContainer>();
        uc.SetIndex(index);

        var icon = Place(row, "Icon", 14, (l.Height - l.IconSize) * 0.5f, l.IconSize, l.IconSize).GameObject.AddComponent<Image>();
        icon.Color = index == 0 ? new Color(0.93f, 0.42f, 0.32f) : new Color(0.36f, 0.66f, 0.98f);
        icon.RaycastTarget = false;
        uc.imgIcon = icon;
        float textX = 14 + l.IconSize + l.Gap, textW = width - textX - 170;
        uc.txtTitle = Label(Place(row, "Title", textX, l.TitleY, textW, l.TitleH).GameObject, "", l.TitleSize, TextAlign.Left, Ink);
        uc.txtDescription = Label(Place(row, "Description", textX, l.DescriptionY, textW, l.DescriptionH).GameObject, "", l.DescriptionSize, TextAlign.Left, SoftInk);
        uc.txtModif = Label(Place(row, "Value", textX, l.ValueY, textW, l.ValueH).GameObject, "", l.ValueSize, TextAlign.Left, ValueInk);
        uc.txtLvl = Label(Place(row, "Lvl", width - 160, l.LvlY, l.ButtonW, l.LvlH).GameObject, "", l.LvlSize, TextAlign.Center, Ink);

        float bw = l.ButtonW, bh = l.ButtonH;
        var button = Place(row, buttonName, width - 160, l.ButtonY, bw, bh).GameObject;
        Panel(button, BuyColor, raycast: true);
        uc.buttonUpgrade = button.AddComponent<Button>().Bind(uc, nameof(UpgradeContainer.UpgradeClick));
        var open = Place(button, "UnLock", 0, 0, bw, bh).GameObject;
        uc.txtCost = PriceWithCoin(open, bw, bh);
        var locked = Place(button, "Lock", 0, 0, bw, bh).GameObject;
        Label(Place(locked, "Max", 0, 0, bw, bh).GameObject, "MAX", 32, TextAlign.Center, Ink);
        locked.SetActive(false);
        uc.objUnLock = open;
        uc.objLock = locked;
        return uc;
    }

    /// <summary>The station's strip: its caption and "Lvl N" on the left, the buy button with price (or the maximum mark) on the right.</summary>
    static StationStrip CreateStrip(GameObject window, string prefix, string caption, GameController gc, string hook)
    {
        float width = WindowSize.X - 2 * Margin;
        var strip = Place(window, prefix + "Strip", Margin, StripTop, width, StripHeight).GameObject;
        Panel(strip, RowColor);
        Label(Place(strip, "Caption", 20, 6, 260, 26).GameObject, caption, 20, TextAlign.Left, SoftInk);
        var s = new StationStrip
        {
            Lvl_Text = Label(Place(strip, "Lvl", 20, 30, 260, 40).GameObject, "Lvl 1", 32, TextAlign.Left, Ink),
        };
        var buy = Place(strip, prefix + "BuyButton", width - 200, 8, 186, 60).GameObject;
        Panel(buy, BuyColor, raycast: true);
        s.BuyButton = buy.AddComponent<Button>().Bind(gc, hook);
        s.Cost_Text = PriceWithCoin(buy, 186, 60);
        var max = Place(strip, prefix + "Max", width - 200, 8, 186, 60).GameObject;
        Panel(max, MaxColor);
        Label(Place(max, "Label", 0, 0, 186, 60).GameObject, "MAX", 32, TextAlign.Center, Ink);
        max.SetActive(false);
        s.MaxButton = max;
        return s;
    }

    /// <summary>A row of tabs named <paramref name="windowKey"/> + "Tab" + 1, 2, ...; the first is selected whenever the window opens.</summary>
    public static UITabManager CreateTabs(GameObject window, string windowKey, string[] captions)
    {
        var manager = Place(window, "Tabs", Margin, TabTop, WindowSize.X - 2 * Margin, TabHeight).GameObject.AddComponent<UITabManager>();
        for (int i = 0; i < captions.Length; i++)
        {
            var go = Place(manager.GameObject, windowKey + "Tab" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), i * (TabWidth + 10), 0, TabWidth, TabHeight).GameObject;
            var img = Panel(go, TabIdle, raycast: true);
            var tab = go.AddComponent<UITab>();
            tab.imgSource = img;
            tab.txtSource = Label(Place(go, "Label", 0, 0, TabWidth, TabHeight).GameObject, captions[i], 26, TextAlign.Center, TabTextIdle);
            tab.imgIdleColor = TabIdle;
            tab.imgSelectedColor = TabSelected;
            tab.txtIdleColor = TabTextIdle;
            tab.txtSelectedColor = TabTextSelected;
            go.AddComponent<Button>().Bind(tab, nameof(UITab.Selected));
            manager.tabs.Add(tab);
        }
        return manager;
    }

    internal static TextLabel PriceWithCoin(GameObject parent, float w, float h)
    {
        var coin = Place(parent, "Coin", 14, (h - 30) * 0.5f, 30, 30).GameObject.AddComponent<Image>();
        coin.Sprite = "coin";
        coin.Color = Gold;
        coin.RaycastTarget = false;
        return Label(Place(parent, "Cost", 48, 0, w - 56, h).GameObject, "0", 30, TextAlign.Center, Ink);
    }

    // ---- canvas helpers ------------------------------------------------------------------------------

    /// <summary>A rectangle at (x, y) from its parent's top-left corner, y downwards.</summary>
    internal static UIRect Place(GameObject parent, string name, float x, float y, float w, float h)
    {
        var r = parent.CreateChild(name).AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
        r.Pivot = new Vector2(0f, 1f);
        r.AnchoredPosition = new Vector2(x, -y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    internal static Image Panel(GameObject go, Color color, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.Sprite = "panel";
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    internal static TextLabel Label(GameObject go, string text, float size, TextAlign align, Color color)
    {
        var t = go.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = size;
        t.Align = align;
        t.Color = color;
        return t;
    }
}
