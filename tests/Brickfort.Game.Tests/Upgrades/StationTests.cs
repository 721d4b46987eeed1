/*
 * Checks the upgrade stations in the game scene: standing in one fills a ring for about 1.5
 * seconds and then opens its window, and leaving cancels or closes it. A pillar without a turret
 * also sells the first one by itself, while later levels are bought with the station's button
 * through the GameController hooks. The tests move the character with StationRig, run the clock to
 * just before or after the end of the fill, and compare prices with the level's own tables. In
 * those tables the next price sits at the index of the current level, and the model shown is level
 * - 1.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Upgrades;

public class StationTests
{
    static readonly UpgradesData.StationsData S = StationRig.Data.Stations;
    /// <summary>
    /// Raised by 1.5, the height at which the rig stands the character elsewhere.
    /// </summary>
    static readonly Vector3 FactorySpot = S.FactoryStation + new Vector3(0, 1.5f, 0);

    [Fact]
    public void A_turretless_pillar_sells_its_turret_once_the_player_lets_go_and_opens_the_turret_window_after_the_fill()
    {
        var r = new StationRig();
        var station = r.Pillar(1);
        var window = r.Window(WindowsLevel.TurretWindowName);
        // While the player steers, a pillar without a turret neither sells nor starts its fill: 2
        // seconds, longer than the fill, must change nothing.
        r.Steering = true;
        r.AtPillar(1);
        r.Run(2.0);
        Assert.Equal(100, r.GC.GetMoney);
        Assert.Equal(0, station.Lvl);
        Assert.False(window.ActiveSelf);
        Assert.Equal(-1, StationRig.ActiveModel(r.TurretModels(1)));

        r.Steering = false;
        // One frame after letting go the sale is done: 100 - 60 leaves 40.
        r.Rig.Step();
        Assert.Equal(100 - S.TurretCostBox[0], r.GC.GetMoney);
        Assert.Equal(1, station.Lvl);
        Assert.Equal(0, StationRig.ActiveModel(r.TurretModels(1)));
        Assert.True(r.TurretModels(1).Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.False(station.OBjObj!.ActiveSelf);
        Assert.Equal(1, r.Settings.GetInt("TurretStation_1_Lvl"));

        // Together with the frame above this is still just short of 1.5 seconds; the next 0.1 goes
        // past it. The fill therefore counts from letting go, not from arriving.
        r.Run(1.45);
        Assert.False(window.ActiveSelf);
        r.Run(0.1);
        Assert.True(window.ActiveSelf);
        Assert.Same(window, r.UI.GetCurrentWindow());
        Assert.Equal(1, window.GetComponent<UIUpgradeTurret>()!.MyID);
    }

    [Fact]
    public void Without_money_the_window_still_opens_and_the_turret_is_bought_once_when_a_large_gain_arrives()
    {
        var r = new StationRig();
        // 30 is half the turret's price of 60, so the fill runs to its end without a sale.
        r.SetMoney(30);
        var station = r.Pillar(3);
        r.AtPillar(3);
        r.Run(1.6);
        Assert.True(r.Window(WindowsLevel.TurretWindowName).ActiveSelf);
        Assert.Equal(0, station.Lvl);
        Assert.Equal(30, r.GC.GetMoney);

        r.GC.MoneyPlus(29); // 59: one short
        Assert.Equal(0, station.Lvl);
        // 59 + 200 = 259, enough for several purchases, yet one gain buys one turret and leaves
        // 199. The 500 after it must not buy a second level either.
        r.GC.MoneyPlus(200); // more than twice the price in one gain
        Assert.Equal(259 - 60, r.GC.GetMoney);
        Assert.Equal(1, station.Lvl);
        Assert.Equal(0, StationRig.ActiveModel(r.TurretModels(3)));
        r.GC.MoneyPlus(500);
        Assert.Equal(1, station.Lvl);
        Assert.Equal(1, r.Settings.GetInt("TurretStation_3_Lvl"));
    }

    [Fact]
    public void Leaving_during_the_fill_opens_nothing_and_shows_the_ring_full_and_coming_back_starts_it_from_empty()
    {
        var r = new StationRig();
        var loading = r.Factory.uiLoading!;
        var window = r.Window(WindowsLevel.FactoryWindowName);
        r.Stand(FactorySpot);
        // Half of the 1.5 seconds, so the ring stands near 0.5.
        r.Run(0.75);
        Assert.InRange(StationRig.Fill(loading), 0.4f, 0.6f);
        r.Away();
        Assert.Equal(1f, StationRig.Fill(loading));
        // Longer than a whole fill: had leaving merely hidden the progress, the window would open
        // during this wait.
        r.Run(2.0);
        Assert.False(window.ActiveSelf);
        Assert.Equal(1f, StationRig.Fill(loading));

        r.Stand(FactorySpot);
        // Stand has run just the frames up to a physics step, so a restarted ring is almost empty.
        // A ring that resumed would be near 0.5.
        Assert.True(StationRig.Fill(loading) < 0.05f, $"fill {StationRig.Fill(loading)}");
        r.Run(0.75);
        Assert.InRange(StationRig.Fill(loading), 0.4f, 0.6f);
        // 0.75 + 0.8 = 1.55 seconds since coming back, just past the fill.
        r.Run(0.8);
        Assert.True(window.ActiveSelf);
    }

    [Fact]
    public void The_units_station_opens_its_titled_window_after_the_fill_and_closes_it_when_left()
    {
        var r = new StationRig();
        var window = r.Window(WindowsLevel.UnitsWindowName);
        r.Stand(S.UnitsStation + new Vector3(0, 1.5f, 0));
        r.Run(1.45);
        Assert.False(window.ActiveSelf);
        r.Run(0.1);
        Assert.True(window.ActiveSelf);
        // Gives the window time to grow before its button is looked up.
        r.Run(0.5);
        Assert.NotNull(r.Scene.Canvas.FindButton(UnitsWindowLevel.ShowWorkersButton));
        r.Away();
        r.Run(0.3);
        Assert.False(window.ActiveSelf);
    }

    [Fact]
    public void A_pillar_station_with_a_turret_opens_its_window_while_the_player_keeps_steering()
    {
        // With a turret already standing there is nothing to sell on arrival, so steering does not
        // hold back the fill as it does at an empty pillar.
        var r = new StationRig(s => s.SetInt("TurretStation_2_Lvl", 1));
        r.Steering = true;
        r.AtPillar(2);
        r.Run(1.55);
        Assert.True(r.Window(WindowsLevel.TurretWindowName).ActiveSelf);
        // The money is untouched: the second level is not bought automatically.
        Assert.Equal(100, r.GC.GetMoney);
    }

    [Fact]
    public void Stored_station_levels_restore_models_prices_and_the_factory_speed()
    {
        var r = new StationRig(s =>
        {
            s.SetInt("GameWaveLevel_", 1); // the artillery shows from the second wave on
            s.SetInt("TurretStation_2_Lvl", 3);
            s.SetInt("ArtStation_0_Lvl", 3);
            s.SetInt("ArtBuy_0_Open", 1); // both pieces bought, so their stations stand
            s.SetInt("ArtBuy_1_Open", 1);
            s.SetInt("FactoryStation_Lvl", 4);
        });
        r.Rig.Step();
        var pillar = r.Pillar(2);
        Assert.Equal(3, pillar.Lvl);
        Assert.Equal(2, StationRig.ActiveModel(r.TurretModels(2)));
        // At level 3 the next price is entry 3, while the model shown is number 2.
        Assert.Equal(S.TurretCostBox[3], pillar.Cost);
        Assert.False(pillar.OBjObj!.ActiveSelf);

        var art = r.Scene.Find("ArtStation_0")!.GetComponent<Art_Controller_SC>()!;
        Assert.Equal(3, art.Level);
        Assert.Equal(2, StationRig.ActiveModel(art.UpgradeBox!));
        Assert.Equal(S.StationCostBox[3], art.Cost);
        var art1 = r.Scene.Find("ArtStation_1")!.GetComponent<Art_Controller_SC>()!;
        // No level was stored for this piece, and it starts at level 1: model 0, with the next
        // price at entry 1.
        Assert.Equal(0, StationRig.ActiveModel(art1.UpgradeBox!));
        Assert.Equal(S.StationCostBox[1], art1.Cost);

        Assert.Equal(4, r.Factory.Level);
        Assert.Equal(S.StationCostBox[4], r.Factory.Cost);
        // Unlike the models, the speed table is read at the level itself, without subtracting one.
        Assert.Equal(S.FactorySpeedBox[4], r.Factory.Factory_Animator!.Speed);
    }

    [Fact]
    public void An_artillery_station_raised_from_level_9_shows_model_10_and_the_maximum_mark_and_sells_nothing_more()
    {
        var r = new StationRig(s =>
        {
            s.SetInt("GameWaveLevel_", 1);
            s.SetInt("ArtStation_0_Lvl", 9);
            s.SetInt("ArtBuy_0_Open", 1);
        });
        // More than enough for the last price, so the refusal at level 10 cannot come from a lack
        // of money.
        r.SetMoney(5000);
        r.AtArtStation(0);
        r.Run(2.0);
        Assert.True(r.Window(WindowsLevel.ArtWindowName).ActiveSelf);
        var art = r.Scene.Find("ArtStation_0")!.GetComponent<Art_Controller_SC>()!;
        Assert.Equal("Lvl 9", art.Lvl_Text!.Text);
        Assert.Equal(S.StationCostBox[9].ToString(), art.Cost_Text!.Text);

        r.Scene.Canvas.FindButton("ArtStationBuyButton")!.Click();
        // Entry 9 is the last price charged; at level 10 the maximum mark takes the place of the
        // button.
        Assert.Equal(5000 - S.StationCostBox[9], r.GC.GetMoney);
        Assert.Equal(10, art.Level);
        Assert.Equal(9, StationRig.ActiveModel(art.UpgradeBox!));
        Assert.Equal(10, r.Settings.GetInt("ArtStation_0_Lvl"));
        Assert.Equal("Lvl 10", art.Lvl_Text.Text);
        Assert.True(art.MaxButton!.ActiveSelf);
        Assert.False(art.BuyButton!.GameObject.ActiveSelf);
        Assert.Null(r.Scene.Canvas.FindButton("ArtStationBuyButton"));

        r.GC.Art_Upgrade(); // the hook itself, past the hidden button
        Assert.Equal(10, art.Level);
        Assert.Equal(5000 - S.StationCostBox[9], r.GC.GetMoney);
    }

    [Fact]
    public void The_station_buy_buttons_raise_their_station_and_never_sell_on_credit()
    {
        var r = new StationRig();
        var factory = r.Factory;
        // pressed before any price check ran: no station is active, nothing is sold
        r.SetMoney(50);
        // The hook acts on the active station, which is set by standing there. Without one it must
        // do nothing.
        r.GC.Factory_Upgrade();
        Assert.Equal(1, factory.Level);

        r.Stand(FactorySpot);
        r.Run(1.6);
        // Arriving has made this factory the station that the hook and the button act on.
        Assert.Same(factory, r.GC.Active_Factory_Upgrade_Controller);
        var buy = factory.BuyButton!;
        Assert.False(buy.Interactable);
        r.GC.Factory_Upgrade(); // a press that reaches the hook anyway
        Assert.Equal(50, r.GC.GetMoney);
        Assert.Equal(1, factory.Level);

        // The button is enabled with no frame in between, so the gain of money itself repeats the
        // price check. 150 - 100 then leaves 50, too little for the next price of 150.
        r.GC.AddMoney(100);
        Assert.True(buy.Interactable);
        r.Scene.Canvas.FindButton("FactoryStationBuyButton")!.Click();
        Assert.Equal(2, factory.Level);
        Assert.Equal(150 - S.StationCostBox[1], r.GC.GetMoney);
        Assert.Equal("Lvl 2", factory.Lvl_Text!.Text);
        Assert.Equal(S.StationCostBox[2].ToString(), factory.Cost_Text!.Text);
        Assert.False(buy.Interactable); // 50 left, 150 asked
        Assert.Equal(2, r.Settings.GetInt("FactoryStation_Lvl"));
        Assert.Contains(r.Rig.Services.Log.Lines, l => l.Text == "Cell inter");

        // the pillar station's button, at a pillar whose turret stands: too little money buys nothing
        r.Away();
        // Leaving clears the active station, so a later press cannot raise a factory the player
        // has walked away from.
        Assert.Null(r.GC.Active_Factory_Upgrade_Controller);
        r.SetMoney(200);
        r.AtPillar(1); // buys the turret (60) at once
        r.Run(1.6);
        var pillar = r.Pillar(1);
        Assert.Equal(1, pillar.Lvl);
        Assert.Equal(S.TurretCostBox[1], pillar.Cost);
        // Tests both sides of the limit: one coin short buys nothing, and the exact price buys the
        // level and leaves 0.
        r.SetMoney(S.TurretCostBox[1] - 1);
        r.GC.Stolb_Upgrade();
        Assert.Equal(1, pillar.Lvl);
        r.GC.AddMoney(1);
        r.Scene.Canvas.FindButton("TurretStationBuyButton")!.Click();
        Assert.Equal(2, pillar.Lvl);
        Assert.Equal(0, r.GC.GetMoney);
        Assert.Equal(1, StationRig.ActiveModel(r.TurretModels(1)));
        Assert.Equal(S.TurretCostBox[2], pillar.Cost);
    }

    [Fact]
    public void A_pillar_that_is_not_built_sells_no_turret_until_it_stands()
    {
        var r = new StationRig();
        // The pillar's own building cost comes first and uses up all 10 coins, so no turret is
        // sold and no window opens, though 3 seconds is twice the fill.
        r.SetMoney(10);
        var station = r.Pillar(0);
        r.AtPillar(0);
        r.Run(3.0);
        Assert.Equal(0, r.GC.GetMoney); // the pillar took the coins
        Assert.False(r.GC.StolbControllers[0].Built);
        Assert.Equal(0, station.Lvl);
        Assert.False(r.Window(WindowsLevel.TurretWindowName).ActiveSelf);

        // One gain covers both steps in order: 10 finish the pillar, 60 buy the turret and 30
        // remain.
        r.GC.MoneyPlus(100); // the pillar's last ten coins, then a turret
        r.Run(1.5);
        Assert.True(r.GC.StolbControllers[0].Built);
        Assert.Equal(1, station.Lvl);
        Assert.Equal(100 - 10 - S.TurretCostBox[0], r.GC.GetMoney);
        // Checked in the hierarchy, since the model is visible only if the pillar parts above it
        // are active too.
        Assert.True(r.TurretModels(0).Transform.GetChild(0).GameObject.ActiveInHierarchy);
    }
}
