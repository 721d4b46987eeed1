using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Fills the units window that the windows builder leaves empty: its two tabs become the list switches,
/// its content area gets the player's two rows, the buy-worker button and the model of a worker group,
/// and the window root gets the panel. Runs after the tents builder: the buy-worker button buys through
/// the tent registry. The worker list's numbers are in Content/Level/tents.json.
/// </summary>
public static class UnitsWindowLevel
{
    public const string ShowPlayersButton = "ShowPlayersButton";
    public const string ShowWorkersButton = "ShowWorkersButton";
    public const string PlayerCapacityButton = "PlayerCapacityButton";
    public const string PlayerDamageButton = "PlayerDamageButton";
    public const string BuyWorkerButton = "BuyWorkerButton";
    public const string WorkerCapacityButton = "WorkerCapacityButton";

    public static UIUpgradeUnits Build(LevelContext ctx, WindowsLevel.Windows windows)
    {
        var up = ctx.Upgrades;
        var kit = windows.Kit;
        var data = ctx.Level.Tents.UnitsWindow;
        var content = windows.UnitsContent;
        float width = content.GetComponent<UIRect>()!.SizeDelta.X;
        content.AddComponent<UIListLayout>().Spacing = kit.Layout.RowGap;

        var panel = windows.Units.AddComponent<UIUpgradeUnits>();
        panel.playerCapacity = up.PlayerCapacity;
        panel.capacityContainer = kit.CreateRowAt(content, "CapacityRow", PlayerCapacityButton, 0, 0, 0, width);
        panel.playerDamage = up.PlayerDamage;
        panel.damageContainer = kit.CreateRowAt(content, "DamageRow", PlayerDamageButton, 1, 0, 0, width);
        panel.content = content;
        panel.workerCapacity = up.WorkerCapacity;
        panel.groupContainer = WorkerGroupTemplate(kit, data, width);
        panel.buttonBuyWorker = BuyWorker(kit, data, content, width, ctx.PalatkaManager, panel);
        // a group for every tent, made now: the list shows and clears them all game long
        int tents = ctx.PalatkaManager?.GetControllers.Count ?? 0;
        for (int i = 0; i < tents; i++)
            panel.Stock(ctx.Scene.Instantiate(panel.groupContainer.GameObject, content.Transform).GetComponent<GroupContainer>()!);

        // the window's tabs switch the lists; the tab row still shows which one is up
        var tabs = windows.Units.Transform.Find("Tabs")?.GameObject.GetComponent<UITabManager>();
        if (tabs != null && tabs.tabs.Count > 1)
        {
            Switch(tabs.tabs[0], ShowPlayersButton, panel, nameof(UIUpgradeUnits.ShowListPlayer));
            Switch(tabs.tabs[1], ShowWorkersButton, panel, nameof(UIUpgradeUnits.ShowListWorkers));
        }
        return panel;
    }

    static void Switch(UITab tab, string name, UIUpgradeUnits panel, string operation)
    {
        tab.GameObject.Name = name;
        var button = tab.GetComponent<Button>()!;
        button.Bind(panel, operation);
        button.Clicked += tab.Selected;
    }

    /// <summary>"NEW WORKER" and the next tent's price; it buys the next tent and shows the list again with the new worker.</summary>
    static GameObject BuyWorker(WindowsLevel.Kit kit, TentsData.UnitsWindowData data, GameObject content, float width, PalatkaManager? manager, UIUpgradeUnits panel)
    {
        float h = data.BuyHeight, pad = kit.Layout.Padding;
        var go = WindowsLevel.Place(content, BuyWorkerButton, 0, 0, width, h).GameObject;
        WindowsLevel.Panel(go, kit.Look.Buy, raycast: true);
        var button = go.AddComponent<Button>();
        if (manager != null) button.Bind(manager, nameof(PalatkaManager.BuyNewPalatka));
        button.Clicked += panel.ShowListWorkers;
        var priceSize = new Vector2(kit.Layout.StripButton.X, h);
        WindowsLevel.Label(WindowsLevel.Place(go, "Caption", 2 * pad, 0, width - priceSize.X - 3 * pad, h).GameObject, "NEW WORKER", data.BuyCaptionFont, TextAlign.Left, kit.Look.Ink);
        var price = WindowsLevel.Place(go, "Price", width - priceSize.X - pad, 0, priceSize.X, h).GameObject;
        go.AddComponent<NextTentCost>().CostText = kit.PriceWithCoin(price, priceSize);
        go.SetActive(false);
        return go;
    }

    /// <summary>A group: its title, then one low capacity row with a "WorkerCapacityButton".</summary>
    static GroupContainer WorkerGroupTemplate(WindowsLevel.Kit kit, TentsData.UnitsWindowData data, float width)
    {
        var t = GameObject.CreateTemplate("WorkerGroup");
        var rect = t.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(width, data.GroupHeight);
        WindowsLevel.Panel(t, kit.Look.TitleBar);
        var group = t.AddComponent<GroupContainer>();
        float pad = kit.Layout.Padding;
        group.txtTitle = WindowsLevel.Label(WindowsLevel.Place(t, "Title", pad, 0, width - LevelMeshes.Both(pad), data.GroupTitleHeight).GameObject, "",
            data.GroupTitleFont, TextAlign.Left, kit.Look.TabSelected);
        var shape = new WindowsLevel.Kit.RowShape
        {
            Height = data.GroupHeight - data.GroupTitleHeight, IconSize = data.RowIconSize, BuyButton = data.RowButton,
            TitleFont = data.RowFonts.Title, ValueFont = data.RowFonts.Value, LevelFont = data.RowFonts.Level, Lines = WindowsLevel.Kit.RowShape.LinesWithoutDescription,
        };
        group.upgradeContainers.Add(kit.CreateRowAt(t, "Row", WorkerCapacityButton, 1, 0, data.GroupTitleHeight, width, shape));
        return group;
    }
}
