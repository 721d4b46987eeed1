using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The four upgrade windows on the canvas and the controller that opens them. Each window stands at
/// the right of the screen, clear of the middle where the joystick takes its press, and its panel
/// takes no presses itself: only its buttons do, so the player can always walk away to close it.
/// Layout in canvas units from a window's top-left corner, y downwards; the numbers are in
/// Level/upgrades.json.
/// A window is a titled frame (<see cref="CreateWindow"/>) with rows (<see cref="CreateRow"/>); the
/// turret, artillery and factory windows add a strip for their station's level, price and buy button.
/// </summary>
public static class WindowsLevel
{
    public const string TurretWindowName = "TurretWindow";
    public const string ArtWindowName = "ArtWindow";
    public const string FactoryWindowName = "FactoryWindow";
    public const string UnitsWindowName = "UnitsWindow";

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
        /// <summary>The builder of the windows' parts, for rows made later in the same look.</summary>
        public Kit Kit = null!;
    }

    public static Windows Build(LevelContext ctx)
    {
        var gc = ctx.GameController;
        var up = ctx.Upgrades;
        var k = new Kit(ctx.Level.Upgrades, ctx.Level.Palette.Coin);
        var w = new Windows { Kit = k };
        ctx.Windows = w;
        w.Controller = ctx.Scene.CreateObject("UIController").AddComponent<UIController>();

        w.Turret = k.CreateWindow(ctx.CanvasRoot, TurretWindowName, "TURRET");
        w.TurretStrip = k.CreateStrip(w.Turret, "TurretStation", "Turret model", gc, nameof(GameController.Stolb_Upgrade));
        var turret = w.Turret.AddComponent<UIUpgradeTurret>();
        turret.gunDamage = up.TurretDamage;
        turret.damageContainer = k.CreateRow(w.Turret, "DamageRow", "TurretDamageButton", 0);
        turret.gunSpeed = up.TurretFireRate;
        turret.speedContainer = k.CreateRow(w.Turret, "SpeedRow", "TurretSpeedButton", 1);

        w.Art = k.CreateWindow(ctx.CanvasRoot, ArtWindowName, "ARTILLERY");
        w.ArtStrip = k.CreateStrip(w.Art, "ArtStation", "Artillery piece", gc, nameof(GameController.Art_Upgrade));
        var art = w.Art.AddComponent<UIUpgradeArt>();
        art.gunDamage = up.ArtDamage;
        art.damageContainer = k.CreateRow(w.Art, "DamageRow", "ArtDamageButton", 0);
        art.gunSpeed = up.ArtFireRate;
        art.speedContainer = k.CreateRow(w.Art, "SpeedRow", "ArtSpeedButton", 1);

        w.Factory = k.CreateWindow(ctx.CanvasRoot, FactoryWindowName, "FACTORY");
        w.FactoryStrip = k.CreateStrip(w.Factory, "FactoryStation", "Machine", gc, nameof(GameController.Factory_Upgrade));
        var factory = w.Factory.AddComponent<UIUpgradeFactory>();
        factory.factoryProductionSpeed = up.FactoryProductionSpeed;
        factory.productionContainer = k.CreateRow(w.Factory, "ProductionRow", "FactoryProductionButton", 0);
        factory.factoryOutputCapacity = up.FactoryOutputCapacity;
        factory.outputCapacity = k.CreateRow(w.Factory, "CapacityRow", "FactoryCapacityButton", 1);

        w.Units = k.CreateWindow(ctx.CanvasRoot, UnitsWindowName, "UNITS");
        k.CreateTabs(w.Units, "Units", ["PLAYER", "WORKERS"]);
        w.UnitsContent = k.Content(w.Units);

        var c = w.Controller;
        c.windows.Add(new UIController.UIWindow { type = UIController.UIWindow.Type.Turret, window = w.Turret });
        c.windows.Add(new UIController.UIWindow { type = UIController.UIWindow.Type.Art, window = w.Art });
        c.windows.Add(new UIController.UIWindow { type = UIController.UIWindow.Type.Factory, window = w.Factory });
        c.windows.Add(new UIController.UIWindow { type = UIController.UIWindow.Type.Units, window = w.Units });

        // under the settings menu and the lose screen, which must stay on top
        var menus = ctx.CanvasRoot.Transform.Find(HudLevel.SettingsMenuName) ?? ctx.LoseMenu?.Transform;
        foreach (var root in new[] { w.Turret, w.Art, w.Factory, w.Units })
        {
            // the keys' and gamepad's focus stays in an open window; backing out closes it and
            // leaves the player where they stand, in the station's zone
            var window = root;
            root.AddComponent<FocusScope>().Cancelled += () => c.HideWindow(window);
            if (menus != null && menus.Parent == root.Transform.Parent) root.Transform.SetSiblingIndex(menus.GetSiblingIndex());
            root.Transform.LocalScale = Vector3.Zero;
            root.SetActive(false);
            ctx.UiPanels.Add(root);
        }
        return w;
    }

    /// <summary>
    /// Builds windows, rows, station strips and tabs to the layout and look of Level/upgrades.json;
    /// other windows (the units window's lists) reuse it for rows of the same kind.
    /// </summary>
    /// <summary>A window hangs from the right edge of the screen at its middle height.</summary>
    static readonly Vector2 RightMiddle = new(1f, 0.5f);

    public sealed class Kit
    {
        readonly UpgradesData.WindowsData L;
        readonly UpgradesData.LookData C;
        readonly UpgradesData.FontsData F;
        readonly Color _coin;

        public Kit(UpgradesData data, Color coin)
        {
            L = data.Windows;
            C = data.Look;
            F = data.Windows.Fonts;
            _coin = coin;
        }

        float Width => L.Size.X - LevelMeshes.Both(L.Margin);

        /// <summary>The look of Level/upgrades.json, for pieces made beside the kit's own.</summary>
        public UpgradesData.LookData Look => C;
        public UpgradesData.WindowsData Layout => L;

        /// <summary>The empty area under a window's tabs, for lists.</summary>
        public GameObject Content(GameObject window)
        {
            float top = L.TabTop + L.TabSize.Y + L.RowGap;
            return Place(window, "Content", L.Margin, top, Width, L.Size.Y - top - L.Margin).GameObject;
        }

        /// <summary>A closed window: panel, title bar and title; rows, strips and tabs go under it.</summary>
        public GameObject CreateWindow(GameObject canvasRoot, string name, string title)
        {
            var go = canvasRoot.CreateChild(name);
            var r = go.AddComponent<UIRect>();
            r.AnchorMin = r.AnchorMax = RightMiddle;
            r.Pivot = RightMiddle;
            r.AnchoredPosition = L.Offset;
            r.SizeDelta = L.Size;
            Panel(go, C.Panel);
            var bar = Place(go, "TitleBar", 0, 0, L.Size.X, L.TitleHeight);
            Panel(bar.GameObject, C.TitleBar);
            Label(Place(bar.GameObject, "Title", 0, 0, L.Size.X, L.TitleHeight).GameObject, title, L.TitleSize, TextAlign.Center, C.Ink);
            return go;
        }

        /// <summary>
        /// A row at position <paramref name="index"/> under the window's strip: icon, title, description,
        /// value with its unit, level, and a buy button with the price and a coin (the open look) or "MAX"
        /// (the locked look). The button calls the row's own click.
        /// </summary>
        public UpgradeContainer CreateRow(GameObject window, string name, string buttonName, int index) =>
            CreateRowAt(window, name, buttonName, index, L.Margin, L.FirstRowTop + index * (L.RowHeight + L.RowGap), Width);

        /// <summary>The sizes a row is built to. The windows' rows take theirs from Level/upgrades.json.</summary>
        public sealed class RowShape
        {
            public float Height, IconSize;
            public Vector2 BuyButton;
            public float TitleFont, DescriptionFont, ValueFont, LevelFont;
            public const int LinesWithDescription = 3, LinesWithoutDescription = 2;
            /// <summary>Text lines beside the icon: title, description and value, or title and value only.</summary>
            public int Lines = LinesWithDescription;
        }

        /// <summary>The shape of the windows' own rows.</summary>
        public RowShape WindowRow => _windowRow ??= new RowShape
        {
            Height = L.RowHeight, IconSize = L.IconSize, BuyButton = L.BuyButton,
            TitleFont = F.Title, DescriptionFont = F.Description, ValueFont = F.Value, LevelFont = F.Level,
        };
        RowShape? _windowRow;

        /// <summary>The same row anywhere: at (<paramref name="x"/>, <paramref name="top"/>) from its parent's top-left corner, <paramref name="width"/> wide.</summary>
        public UpgradeContainer CreateRowAt(GameObject parent, string name, string buttonName, int index, float x, float top, float width) =>
            CreateRowAt(parent, name, buttonName, index, x, top, width, WindowRow);

        /// <summary>
        /// A row of any <paramref name="shape"/>. When the row is too low for the level over the buy
        /// button, the level stands left of the button instead.
        /// </summary>
        public UpgradeContainer CreateRowAt(GameObject parent, string name, string buttonName, int index, float x, float top, float width, RowShape shape)
        {
            float h = shape.Height;
            var row = Place(parent, name, x, top, width, h).GameObject;
            Panel(row, C.Row);
            var uc = row.AddComponent<UpgradeContainer>();
            uc.SetIndex(index);

            float pad = L.Padding;
            var bb = shape.BuyButton;
            var icon = Place(row, "Icon", pad, LevelMeshes.Centred(h, shape.IconSize), shape.IconSize, shape.IconSize).GameObject.AddComponent<Image>();
            icon.Color = index % 2 == 0 ? C.FirstIcon : C.SecondIcon;
            icon.RaycastTarget = false;
            uc.imgIcon = icon;
            // the text lines beside the icon; the level over the buy button on the right, or beside it
            float buttonTop = h - pad - bb.Y;
            bool levelOver = buttonTop - pad >= shape.LevelFont;
            if (!levelOver) buttonTop = LevelMeshes.Centred(h, bb.Y);
            float right = width - bb.X - pad, levelX = levelOver ? right : right - bb.X - pad;
            float textX = pad + shape.IconSize + pad, textW = levelX - textX - pad;
            float inner = h - LevelMeshes.Both(pad), line = inner / shape.Lines;
            uc.txtTitle = Label(Place(row, "Title", textX, pad, textW, line).GameObject, "", shape.TitleFont, TextAlign.Left, C.Ink);
            if (shape.Lines >= RowShape.LinesWithDescription)
                uc.txtDescription = Label(Place(row, "Description", textX, pad + line, textW, line).GameObject, "", shape.DescriptionFont, TextAlign.Left, C.SoftInk);
            uc.txtModif = Label(Place(row, "Value", textX, pad + (shape.Lines - 1) * line, textW, line).GameObject, "", shape.ValueFont, TextAlign.Left, C.ValueInk);
            uc.txtLvl = levelOver
                ? Label(Place(row, "Lvl", right, pad, bb.X, buttonTop - pad).GameObject, "", shape.LevelFont, TextAlign.Center, C.Ink)
                : Label(Place(row, "Lvl", levelX, pad, bb.X, inner).GameObject, "", shape.LevelFont, TextAlign.Center, C.Ink);

            var button = Place(row, buttonName, right, buttonTop, bb.X, bb.Y).GameObject;
            Panel(button, C.Buy, raycast: true);
            uc.buttonUpgrade = button.AddComponent<Button>().Bind(uc, nameof(UpgradeContainer.UpgradeClick));
            var open = Place(button, "UnLock", 0, 0, bb.X, bb.Y).GameObject;
            uc.txtCost = PriceWithCoin(open, bb);
            var locked = Place(button, "Lock", 0, 0, bb.X, bb.Y).GameObject;
            Label(Place(locked, "Max", 0, 0, bb.X, bb.Y).GameObject, "MAX", F.Price, TextAlign.Center, C.Ink);
            locked.SetActive(false);
            uc.objUnLock = open;
            uc.objLock = locked;
            return uc;
        }

        /// <summary>The station's strip: its caption and "Lvl N" on the left, the buy button with price (or the maximum mark) on the right.</summary>
        public StationStrip CreateStrip(GameObject window, string prefix, string caption, GameController gc, string hook)
        {
            float width = Width;
            var strip = Place(window, prefix + "Strip", L.Margin, L.StripTop, width, L.StripHeight).GameObject;
            Panel(strip, C.Row);
            float pad = L.Padding, half = LevelMeshes.Half(L.StripHeight - LevelMeshes.Both(pad)), leftW = width - L.StripButton.X - 3 * pad;
            Label(Place(strip, "Caption", pad, pad * 0.5f, leftW, half).GameObject, caption, F.Caption, TextAlign.Left, C.SoftInk);
            var s = new StationStrip
            {
                Lvl_Text = Label(Place(strip, "Lvl", pad, pad * 0.5f + half, leftW, half + pad).GameObject, "Lvl 1", F.StripLevel, TextAlign.Left, C.Ink),
            };
            float bx = width - L.StripButton.X - pad, by = LevelMeshes.Centred(L.StripHeight, L.StripButton.Y);
            var buy = Place(strip, prefix + "BuyButton", bx, by, L.StripButton.X, L.StripButton.Y).GameObject;
            Panel(buy, C.Buy, raycast: true);
            s.BuyButton = buy.AddComponent<Button>().Bind(gc, hook);
            s.Cost_Text = PriceWithCoin(buy, L.StripButton);
            var max = Place(strip, prefix + "Max", bx, by, L.StripButton.X, L.StripButton.Y).GameObject;
            Panel(max, C.Max);
            Label(Place(max, "Label", 0, 0, L.StripButton.X, L.StripButton.Y).GameObject, "MAX", F.StripLevel, TextAlign.Center, C.Ink);
            max.SetActive(false);
            s.MaxButton = max;
            return s;
        }

        /// <summary>A row of tabs named <paramref name="windowKey"/> + "Tab" + 1, 2, ...; the first is selected whenever the window opens.</summary>
        public UITabManager CreateTabs(GameObject window, string windowKey, string[] captions)
        {
            var manager = Place(window, "Tabs", L.Margin, L.TabTop, Width, L.TabSize.Y).GameObject.AddComponent<UITabManager>();
            for (int i = 0; i < captions.Length; i++)
            {
                var go = Place(manager.GameObject, windowKey + "Tab" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), i * (L.TabSize.X + L.TabGap), 0, L.TabSize.X, L.TabSize.Y).GameObject;
                var img = Panel(go, C.TabIdle, raycast: true);
                var tab = go.AddComponent<UITab>();
                tab.imgSource = img;
                tab.txtSource = Label(Place(go, "Label", 0, 0, L.TabSize.X, L.TabSize.Y).GameObject, captions[i], F.Tab, TextAlign.Center, C.TabTextIdle);
                tab.imgIdleColor = C.TabIdle;
                tab.imgSelectedColor = C.TabSelected;
                tab.txtIdleColor = C.TabTextIdle;
                tab.txtSelectedColor = C.TabTextSelected;
                go.AddComponent<Button>().Bind(tab, nameof(UITab.Selected));
                manager.tabs.Add(tab);
            }
            return manager;
        }

        /// <summary>A coin at the left of a button and its price beside it.</summary>
        public TextLabel PriceWithCoin(GameObject parent, Vector2 size)
        {
            float c = L.CoinSize, pad = L.Padding;
            var coin = Place(parent, "Coin", pad, LevelMeshes.Centred(size.Y, c), c, c).GameObject.AddComponent<Image>();
            coin.Sprite = "coin";
            coin.Color = _coin;
            coin.RaycastTarget = false;
            return Label(Place(parent, "Cost", pad + c, 0, size.X - LevelMeshes.Both(pad) - c, size.Y).GameObject, "0", F.Price, TextAlign.Center, C.Ink);
        }
    }

    // ---- canvas helpers ------------------------------------------------------------------------------

    /// <summary>A rectangle at (x, y) from its parent's top-left corner, y downwards.</summary>
    public static UIRect Place(GameObject parent, string name, float x, float y, float w, float h)
    {
        var r = parent.CreateChild(name).AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
        r.Pivot = new Vector2(0f, 1f);
        r.AnchoredPosition = new Vector2(x, -y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    public static Image Panel(GameObject go, Color color, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.Sprite = "panel";
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A screen text; the builders' one way of making one.</summary>
    public static TextLabel Label(GameObject go, string text, float size, TextAlign align, Color color) =>
        LevelMeshes.Label(go, text, size, align, color);
}
