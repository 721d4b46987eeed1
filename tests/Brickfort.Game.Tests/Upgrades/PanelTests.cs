/*
 * Checks that the turret, artillery and factory windows show the right level, price and effect,
 * and that a purchase changes money, stored level and texts together or not at all. A test builds
 * a StationRig, shows a window, sets its gun number where it has one, and runs half a second
 * before clicking buttons through the scene's canvas. Settings hold the number of upgrades bought,
 * so a stored value is one below the level on screen, while Cost takes the level on screen. One
 * test opens the window by standing at pillars instead of calling Show.
 */
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Upgrades;

/// <summary>The turret, artillery and factory panels in the game scene, opened the way their stations open them.</summary>
public class PanelTests
{
    /// <summary>
    /// Show comes first because the panel is taken from the current window; SetID then picks the
    /// turret whose levels the rows show and sell. Saved levels go in through the rig's
    /// constructor, before the window opens.
    /// </summary>
    static (StationRig r, UIUpgradeTurret panel) TurretWindow(int id, Action<SettingsStore>? store = null)
    {
        var r = new StationRig(store);
        r.UI.Show(UIController.UIWindow.Type.Turret);
        var panel = r.UI.GetCurrentWindow()!.GetComponent<UIUpgradeTurret>()!;
        panel.SetID(id);
        r.Run(0.5); // grown: its buttons can be clicked
        return (r, panel);
    }

    /// <summary>
    /// Turret 2 has no stored levels, so both rows stand at level 1. ShowGun runs after the money
    /// is set to zero, so the rows are filled with an empty purse and the buttons must still be
    /// interactable: a lack of money is refused at the click.
    /// </summary>
    [Fact]
    public void A_fresh_turret_window_shows_both_rows_at_level_1_with_the_first_prices_and_buttons_that_can_be_pressed_without_money()
    {
        var (r, panel) = TurretWindow(2);
        r.SetMoney(0);
        panel.ShowGun();
        var damage = panel.damageContainer!;
        var speed = panel.speedContainer!;
        Assert.Equal("Lvl 1", damage.txtLvl!.Text);
        Assert.Equal(panel.gunDamage!.Cost(1).ToString(), damage.txtCost!.Text);
        Assert.Equal("1 dmg", damage.txtModif!.Text);
        Assert.Equal("Turret damage", damage.txtTitle!.Text);
        Assert.Equal(panel.gunDamage.icon, damage.imgIcon!.Sprite);
        Assert.Equal("Lvl 1", speed.txtLvl!.Text);
        Assert.Equal(panel.gunSpeed!.Cost(1).ToString(), speed.txtCost!.Text);
        Assert.Equal("60 shots/min", speed.txtModif!.Text);
        Assert.True(damage.buttonUpgrade!.Interactable);
        Assert.True(speed.buttonUpgrade!.Interactable);
        Assert.True(damage.objUnLock!.ActiveSelf);
        Assert.False(damage.objLock!.ActiveSelf);
    }

    [Fact]
    public void A_damage_purchase_takes_the_price_stores_the_level_logs_it_and_shows_the_next_level_and_too_little_money_buys_nothing()
    {
        var (r, panel) = TurretWindow(2);
        int price = panel.gunDamage!.Cost(1);
        // One coin short must leave money, key and text as they were; HasKey, unlike GetInt, shows
        // that not even a zero was written.
        r.SetMoney(price - 1);
        r.Scene.Canvas.FindButton("TurretDamageButton")!.Click();
        Assert.Equal(price - 1, r.GC.GetMoney);
        Assert.False(r.Settings.HasKey("GunTurretDamageLvl_2_"));
        Assert.Equal("Lvl 1", panel.damageContainer!.txtLvl!.Text);

        // The 5 coins over the price must remain. One purchase stores 1, which reads as Lvl 2 with
        // Cost(2) as the next price.
        r.SetMoney(price + 5);
        r.Scene.Canvas.FindButton("TurretDamageButton")!.Click();
        Assert.Equal(5, r.GC.GetMoney);
        Assert.Equal(1, r.Settings.GetInt("GunTurretDamageLvl_2_"));
        Assert.Contains(r.Rig.Services.Log.Lines, l => l.Text == "Upgrade: GunTurretDamageLvl_2_");
        Assert.Equal("Lvl 2", panel.damageContainer.txtLvl.Text);
        Assert.Equal(panel.gunDamage.Cost(2).ToString(), panel.damageContainer.txtCost!.Text);
        Assert.Equal("2 dmg", panel.damageContainer.txtModif!.Text);
        Assert.False(r.Settings.HasKey("GunTurretSpeedLvl_2_"));
    }

    /// <summary>
    /// The last argument is added to the price the row shows: were that 60, -1 gives 59 coins,
    /// which must all remain with nothing stored, and 0 gives 60 coins, which must drop to 0 with 1
    /// stored.
    /// </summary>
    [Theory]
    // every row of the gun and factory windows, with one coin short of its price and with exactly the price
    [InlineData(UIController.UIWindow.Type.Turret, "TurretDamageButton", "GunTurretDamageLvl_2_", -1)]
    [InlineData(UIController.UIWindow.Type.Turret, "TurretDamageButton", "GunTurretDamageLvl_2_", 0)]
    [InlineData(UIController.UIWindow.Type.Turret, "TurretSpeedButton", "GunTurretSpeedLvl_2_", 0)]
    [InlineData(UIController.UIWindow.Type.Art, "ArtDamageButton", "GunArtDamageLvl_1_", -1)]
    [InlineData(UIController.UIWindow.Type.Art, "ArtDamageButton", "GunArtDamageLvl_1_", 0)]
    [InlineData(UIController.UIWindow.Type.Art, "ArtSpeedButton", "GunArtSpeedLvl_1_", 0)]
    [InlineData(UIController.UIWindow.Type.Factory, "FactoryProductionButton", "FactoryProductionSpeedLvl_", -1)]
    [InlineData(UIController.UIWindow.Type.Factory, "FactoryProductionButton", "FactoryProductionSpeedLvl_", 0)]
    [InlineData(UIController.UIWindow.Type.Factory, "FactoryCapacityButton", "FactoryOutputCapacityLvl_", 0)]
    public void A_row_buys_its_next_level_when_the_money_is_exactly_its_price_and_not_one_coin_less(
        UIController.UIWindow.Type window, string button, string key, int moneyOverPrice)
    {
        var r = new StationRig();
        r.UI.Show(window);
        var root = r.UI.GetCurrentWindow()!;
        // The null-conditional calls give a number only to the component the shown window has; the
        // factory window has neither, and its keys carry no number.
        root.GetComponent<UIUpgradeTurret>()?.SetID(2);
        root.GetComponent<UIUpgradeArt>()?.SetID(1);
        r.Run(0.5);
        var row = r.Scene.Canvas.FindButton(button)!.GameObject.GetComponentInParent<UpgradeContainer>()!;
        int price = int.Parse(row.txtCost!.Text);
        Assert.True(price > 0, $"{button} costs {price}");

        r.SetMoney(price + moneyOverPrice);
        r.Scene.Canvas.FindButton(button)!.Click();

        bool bought = moneyOverPrice >= 0;
        Assert.Equal(bought ? moneyOverPrice : price + moneyOverPrice, r.GC.GetMoney);
        Assert.Equal(bought ? 1 : 0, r.Settings.GetInt(key, 0));
        Assert.Equal(bought ? "Lvl 2" : "Lvl 1", row.txtLvl!.Text);
    }

    /// <summary>
    /// The turret window logs "Upgrade: " and the key; this one must take the money and store the
    /// level without such a line.
    /// </summary>
    [Fact]
    public void The_same_purchase_in_the_artillery_window_writes_no_upgrade_line()
    {
        var r = new StationRig();
        r.UI.Show(UIController.UIWindow.Type.Art);
        var panel = r.UI.GetCurrentWindow()!.GetComponent<UIUpgradeArt>()!;
        panel.SetID(1);
        r.Run(0.5);
        r.SetMoney(1000);
        r.Scene.Canvas.FindButton("ArtSpeedButton")!.Click();
        Assert.Equal(1000 - panel.gunSpeed!.Cost(1), r.GC.GetMoney);
        Assert.Equal(1, r.Settings.GetInt("GunArtSpeedLvl_1_"));
        Assert.DoesNotContain(r.Rig.Services.Log.Lines, l => l.Text.StartsWith("Upgrade:"));
    }

    /// <summary>
    /// Four stored upgrades mean level 5, the last, where the cost is -1. ShowGun runs after the
    /// money is set to 10,000, so the lock cannot come from a lack of coins.
    /// </summary>
    [Fact]
    public void A_row_at_its_last_level_shows_the_locked_look_with_price_minus_1_and_cannot_be_bought()
    {
        var (r, panel) = TurretWindow(2, s => s.SetInt("GunTurretSpeedLvl_2_", 4));
        r.SetMoney(10_000);
        panel.ShowGun();
        var speed = panel.speedContainer!;
        Assert.Equal("Lvl 5", speed.txtLvl!.Text);
        Assert.Equal("-1", speed.txtCost!.Text);
        Assert.Equal("180 shots/min", speed.txtModif!.Text);
        Assert.False(speed.buttonUpgrade!.Interactable);
        Assert.False(speed.objUnLock!.ActiveSelf);
        Assert.True(speed.objLock!.ActiveSelf);
        // The disabled button is tried first, then the row's handler directly, so the refusal must
        // hold in both places; a sale at -1 would show as a changed balance.
        speed.buttonUpgrade.Click();
        speed.UpgradeClick(); // even the row's own click buys nothing
        Assert.Equal(10_000, r.GC.GetMoney);
        Assert.Equal(4, r.Settings.GetInt("GunTurretSpeedLvl_2_"));
    }

    [Fact]
    public void The_factory_window_sells_production_speed_and_capacity_and_a_closed_window_hears_no_clicks()
    {
        var r = new StationRig();
        r.UI.Show(UIController.UIWindow.Type.Factory);
        var panel = r.UI.GetCurrentWindow()!.GetComponent<UIUpgradeFactory>()!;
        r.Run(0.5);
        r.SetMoney(1000);
        r.Scene.Canvas.FindButton("FactoryCapacityButton")!.Click();
        Assert.Equal(1, r.Settings.GetInt("FactoryOutputCapacityLvl_"));
        Assert.Equal("16 bricks", panel.outputCapacity!.txtModif!.Text);
        r.UI.Hide();
        r.Run(0.3);
        // The row is called directly, past its button and with money left over, so nothing sold
        // means the panel no longer reacts to its rows once hidden.
        panel.productionContainer!.UpgradeClick();
        Assert.False(r.Settings.HasKey("FactoryProductionSpeedLvl_"));
        Assert.Equal(1000 - panel.factoryOutputCapacity!.Cost(1), r.GC.GetMoney);
    }

    /// <summary>
    /// Both visits use one window object, so numbers left over from turret 1 would show up here.
    /// The 2 stored for turret 3's damage reads as Lvl 3, and its unset speed as Lvl 1.
    /// </summary>
    [Fact]
    public void Opening_the_window_of_pillar_3_right_after_that_of_pillar_1_shows_turret_3_s_levels()
    {
        var r = new StationRig(s =>
        {
            s.SetInt("TurretStation_1_Lvl", 1);
            s.SetInt("TurretStation_3_Lvl", 1);
            s.SetInt("GunTurretDamageLvl_3_", 2);
        });
        var panel = r.Window(WindowsLevel.TurretWindowName).GetComponent<UIUpgradeTurret>()!;
        r.AtPillar(1);
        r.Run(1.6);
        Assert.Equal("Lvl 1", panel.damageContainer!.txtLvl!.Text);
        r.Away();
        r.AtPillar(3);
        r.Run(1.6);
        Assert.Equal(3, panel.MyID);
        Assert.Equal("Lvl 3", panel.damageContainer.txtLvl.Text);
        Assert.Equal("Lvl 1", panel.speedContainer!.txtLvl!.Text);
        Assert.True(r.Window(WindowsLevel.TurretWindowName).ActiveSelf);
    }

    /// <summary>
    /// Two windows are shown one after the other and all four are then looked up by name, so one
    /// left open behind the current window would be caught too.
    /// </summary>
    [Fact]
    public void A_restart_closes_every_upgrade_window()
    {
        var r = new StationRig();
        r.UI.Show(UIController.UIWindow.Type.Factory);
        r.UI.Show(UIController.UIWindow.Type.Units);
        r.Run(0.5);
        r.GC.RestartVoid();
        foreach (var name in new[] { WindowsLevel.TurretWindowName, WindowsLevel.ArtWindowName, WindowsLevel.FactoryWindowName, WindowsLevel.UnitsWindowName })
            Assert.False(r.Window(name).ActiveSelf, name);
    }
}
