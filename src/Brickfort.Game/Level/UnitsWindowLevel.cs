using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Fills the units window that the windows builder leaves empty: its two tabs become the list switches,
/// its content area gets the player's two rows, the buy-worker button and the model of a worker group,
/// and the window root gets the panel. Runs after the tents builder: the buy-worker button buys through
/// the tent registry.
/// </summary>
public static class UnitsWindowLevel
{
    public const string ShowPlayersButton = "ShowPlayersButton";
    public const string ShowWorkersButton = "ShowWorkersButton";
    public const string BuyWorkerButton = "BuyWorkerButton";
    public const string WorkerCapacityButton = "WorkerCapacityButton";

    // ---- layout: canvas units, from the content area's top-left corner, y downwards -------------------
    const float ListSpacing = WindowsLevel.RowGap;
    const float GroupHeight = 96, GroupTitleHeight = 28;
    const float BuyHeight = 56;

    /// <summary>A worker group's row: under the group's title, smaller than a window row so three groups fit.</summary>
    internal static readonly WindowsLevel.RowLayout GroupRow = new()
    {
        Height = GroupHeight - GroupTitleHeight, IconSize = 50, Gap = 12,
        TitleY = 2, TitleH = 26, TitleSize = 22,
        DescriptionY = 4, DescriptionH = 22, DescriptionSize = 0,
        ValueY = 32, ValueH = 32, ValueSize = 24,
        LvlY = -24, LvlH = 22, LvlSize = 20,
        ButtonY = 4, ButtonH = 60,
    };

    public static UIUpgradeUnits Build(LevelContext ctx, WindowsLevel.Windows windows)
    {
        var up = ctx.Upgrades;
        var content = windows.UnitsContent;
        float width = content.GetComponent<UIRect>()!.SizeDelta.X;
        content.AddComponent<UIListLayout>().Spacing = ListSpacing;

        var panel = windows.Units.AddComponent<UIUpgradeUnits>();
        panel.playerCapacity = up.PlayerCapacity;
        panel.capacityContainer = WindowsLevel.BuildRow(content, "CapacityRow", "PlayerCapacityButton", 0, 0, 0, width, WindowsLevel.RowLayout.Window);
        panel.playerDamage = up.PlayerDamage;
        panel.damageContainer = WindowsLevel.BuildRow(content, "DamageRow", "PlayerDamageButton", 1, 0, 0, width, WindowsLevel.RowLayout.Window);
        panel.content = content;
        panel.workerCapacity = up.WorkerCapacity;
        panel.groupContainer = WorkerGroupTemplate(width);
        panel.buttonBuyWorker = BuyWorker(content, width, ctx.PalatkaManager, panel);

        // the window's tabs switch the lists; the tab row still shows which one is up
        var tabs = windows.Units.Transform.Find("Tabs")?.GameObject.GetComponent<UITabManager>();
        if (tabs != null && tabs.tabs.Count >= 2)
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
    static GameObject BuyWorker(GameObject content, float width, PalatkaManager? manager, UIUpgradeUnits panel)
    {
        var go = WindowsLevel.Place(content, BuyWorkerButton, 0, 0, width, BuyHeight).GameObject;
        WindowsLevel.Panel(go, WindowsLevel.BuyColor, raycast: true);
        var button = go.AddComponent<Button>();
        if (manager != null) button.Bind(manager, nameof(PalatkaManager.BuyNewPalatka));
        button.Clicked += panel.ShowListWorkers;
        WindowsLevel.Label(WindowsLevel.Place(go, "Caption", 24, 0, width - 220, BuyHeight).GameObject, "NEW WORKER", 30, TextAlign.Left, WindowsLevel.Ink);
        var price = WindowsLevel.Place(go, "Price", width - 200, 0, 186, BuyHeight).GameObject;
        go.AddComponent<NextTentCost>().CostText = WindowsLevel.PriceWithCoin(price, 186, BuyHeight);
        go.SetActive(false);
        return go;
    }

    /// <summary>A group: its title, then one capacity row with a "WorkerCapacityButton".</summary>
    static GroupContainer WorkerGroupTemplate(float width)
    {
        var t = GameObject.CreateTemplate("WorkerGroup");
        var rect = t.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(width, GroupHeight);
        WindowsLevel.Panel(t, WindowsLevel.TitleColor);
        var group = t.AddComponent<GroupContainer>();
        group.txtTitle = WindowsLevel.Label(WindowsLevel.Place(t, "Title", 14, 0, width - 28, GroupTitleHeight).GameObject, "", 22, TextAlign.Left, WindowsLevel.Gold);
        var row = WindowsLevel.BuildRow(t, "Row", WorkerCapacityButton, 1, 0, GroupTitleHeight, width, GroupRow);
        // room is short: the table's description gives way to the title line
        row.txtDescription?.GameObject.SetActive(false);
        row.txtDescription = null;
        group.upgradeContainers.Add(row);
        return group;
    }
}
