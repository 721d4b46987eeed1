/*
 * Tests the units window, which switches between a player list with capacity and damage rows and a
 * worker list with one group per bought tent and a buy button. Each test makes a Units, which
 * saves the bought tents, builds a StationRig and opens the window on the player list; most then
 * click to the worker list and compare texts, money and stored levels. Stored levels count
 * upgrades from 0 while rows start at Lvl 1, and worker IDs start at 0 while titles start at
 * Worker 1. Groups are reused, so tests copy the list before an action that rebuilds it.
 */
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Upgrades;

/// <summary>The units window in the game scene: its two lists, the worker groups, the buy-worker button and the purchases.</summary>
public class UnitsPanelTests
{
    sealed class Units
    {
        public readonly StationRig R;
        public readonly UIUpgradeUnits Panel;

        /// <param name="bought">How many tents are bought at the start (in registry order).</param>
        public Units(int bought = 0, Action<SettingsStore>? store = null)
        {
            // Tents are saved as bought under the numbers 0 to bought - 1, so 2 writes
            // Palatka_0_Open and Palatka_1_Open. The test's own store runs last and can override
            // them.
            R = new StationRig(s =>
            {
                for (int k = 0; k < bought; k++) s.SetInt("Palatka_" + k + "_Open", 1);
                store?.Invoke(s);
            });
            Panel = R.Window(WindowsLevel.UnitsWindowName).GetComponent<UIUpgradeUnits>()!;
            Open();
        }

        public void Open()
        {
            R.UI.Show(UIController.UIWindow.Type.Units);
            R.Run(0.5); // grown: its buttons can be clicked
        }

        public void Close()
        {
            R.UI.Hide();
            R.Run(0.5);
        }

        public void Click(string button)
        {
            var b = R.Scene.Canvas.FindButton(button);
            Assert.True(b != null, "no visible button " + button);
            b!.Click();
        }

        public GameObject BuyButton => Panel.buttonBuyWorker!;
        /// <summary>
        /// Hands out the panel's list itself, so a comparison across a rebuild needs a ToList copy
        /// taken beforehand.
        /// </summary>
        public List<GroupContainer> Groups => Panel.workersContainer;
        public string Title(int i) => Groups[i].txtTitle!.Text;
        public UpgradeContainer Row(int i) => Groups[i].GetContainers[0];
        public string BuyPrice => BuyButton.GetComponent<NextTentCost>()!.CostText!.Text;
    }

    [Fact]
    public void The_window_opens_on_the_player_list_even_when_it_closed_on_the_worker_list()
    {
        var u = new Units(bought: 1);
        Assert.True(u.Panel.capacityContainer!.GameObject.ActiveSelf);
        Assert.True(u.Panel.damageContainer!.GameObject.ActiveSelf);
        Assert.False(u.BuyButton.ActiveSelf);
        Assert.Empty(u.Groups);
        Assert.Equal("Lvl 1", u.Panel.capacityContainer.txtLvl!.Text);
        Assert.Equal("10 bricks", u.Panel.capacityContainer.txtModif!.Text);

        u.Click(UnitsWindowLevel.ShowWorkersButton);
        Assert.Single(u.Groups);
        Assert.True(u.BuyButton.ActiveSelf);
        // Remembered because reopening empties the list; the object itself must then be inactive,
        // not merely unlisted.
        var old = u.Groups[0];
        u.Close();
        u.Open();
        Assert.True(u.Panel.capacityContainer.GameObject.ActiveSelf);
        Assert.False(u.BuyButton.ActiveSelf);
        Assert.Empty(u.Groups);
        Assert.False(old.GameObject.ActiveInHierarchy); // out of play: put away, not shown
    }

    [Fact]
    public void With_two_of_three_tents_bought_the_worker_list_shows_two_numbered_groups_then_the_buy_button_with_the_third_price()
    {
        var u = new Units(bought: 2);
        u.Click(UnitsWindowLevel.ShowWorkersButton);
        Assert.False(u.Panel.capacityContainer!.GameObject.ActiveSelf);
        Assert.False(u.Panel.damageContainer!.GameObject.ActiveSelf);
        Assert.Equal(2, u.Groups.Count);
        Assert.Equal("Worker 1", u.Title(0));
        Assert.Equal("Worker 2", u.Title(1));
        Assert.Equal(0, u.Row(0).ID);
        Assert.Equal(1, u.Row(1).ID);
        Assert.Equal("5 bricks", u.Row(0).txtModif!.Text);
        Assert.Equal("80", u.Row(1).txtCost!.Text);
        Assert.True(u.BuyButton.ActiveSelf);
        var content = u.Panel.content!.Transform;
        Assert.Equal(content.ChildCount - 1, u.BuyButton.Transform.GetSiblingIndex());
        Assert.Equal("320", u.BuyPrice);

        // laid out one under the other, the button last
        u.R.Run(0.1);
        // Y grows upwards, so the top group has the largest value and the button the smallest.
        float y0 = u.Groups[0].GetComponent<UIRect>()!.AnchoredPosition.Y;
        float y1 = u.Groups[1].GetComponent<UIRect>()!.AnchoredPosition.Y;
        float yb = u.BuyButton.GetComponent<UIRect>()!.AnchoredPosition.Y;
        Assert.True(y0 > y1 && y1 > yb, $"{y0} {y1} {yb}");
    }

    /// <summary>
    /// With three tents bought the empty price is not compared, as no button shows one. With none
    /// bought the button offers the first tent at 150.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, "")]
    [InlineData(0, 0, true, "150")]
    public void All_bought_shows_no_buy_button_and_none_bought_shows_no_group_but_the_button(int bought, int groups, bool button, string price)
    {
        var u = new Units(bought);
        u.Click(UnitsWindowLevel.ShowWorkersButton);
        Assert.Equal(groups, u.Groups.Count);
        Assert.Equal(button, u.BuyButton.ActiveSelf);
        if (button) Assert.Equal(price, u.BuyPrice);
    }

    [Fact]
    public void A_purchase_on_the_second_group_raises_the_second_worker_s_level_and_rebuilds_the_list()
    {
        var u = new Units(bought: 2);
        u.Click(UnitsWindowLevel.ShowWorkersButton);
        var before = u.Groups.ToList();
        // A first capacity upgrade costs 80, so 100 coins leave 20, too few for the second click
        // below.
        u.R.SetMoney(100);
        u.Row(1).UpgradeClick();

        Assert.Equal(1, u.R.Settings.GetInt("WorkerCapacity_1_", 0));
        Assert.False(u.R.Settings.HasKey("WorkerCapacity_0_"));
        Assert.Equal(20, u.R.GC.GetMoney);
        // built again: the same two groups (put away and set up anew), in order
        Assert.Equal(2, u.Groups.Count);
        // Comparing as sets proves that the same group objects are used again, in whatever order
        // they are taken; the titles and IDs checked next pin the order.
        Assert.Equal(before.ToHashSet(), u.Groups.ToHashSet());
        Assert.Equal(["Worker 1", "Worker 2"], [u.Title(0), u.Title(1)]);
        Assert.Equal([0, 1], [u.Row(0).ID, u.Row(1).ID]);
        Assert.Equal("Lvl 2", u.Row(1).txtLvl!.Text);
        Assert.Equal("8 bricks", u.Row(1).txtModif!.Text);
        Assert.Equal("Lvl 1", u.Row(0).txtLvl!.Text);

        // too little money: nothing bought, nothing rebuilt
        var now = u.Groups.ToList();
        u.Row(1).UpgradeClick();
        Assert.Equal(1, u.R.Settings.GetInt("WorkerCapacity_1_", 0));
        Assert.Equal(now, u.Groups);
    }

    /// <summary>
    /// Each price is parsed from its row before the click, so the balance proves that the price
    /// shown is the price taken. One stored upgrade reads as 2 dmg and 15 bricks.
    /// </summary>
    [Fact]
    public void The_player_rows_sell_capacity_and_damage_at_the_prices_they_show()
    {
        var u = new Units();
        int damagePrice = int.Parse(u.Panel.damageContainer!.txtCost!.Text);
        Assert.Equal(u.Panel.playerDamage!.Cost(1), damagePrice);
        u.R.SetMoney(1000);
        u.Click("PlayerDamageButton");
        Assert.Equal(1000 - damagePrice, u.R.GC.GetMoney);
        Assert.Equal(1, u.R.Settings.GetInt("PlayerDamage_", 0));
        Assert.Equal("2 dmg", u.Panel.damageContainer.txtModif!.Text);

        int capacityPrice = int.Parse(u.Panel.capacityContainer!.txtCost!.Text);
        u.Click("PlayerCapacityButton");
        Assert.Equal(1000 - damagePrice - capacityPrice, u.R.GC.GetMoney);
        Assert.Equal(1, u.R.Settings.GetInt("PlayerCapacity_", 0));
        Assert.Equal("15 bricks", u.Panel.capacityContainer.txtModif!.Text);
        // Player and worker capacity have separate keys, so buying for the player must not create
        // one for worker 0.
        Assert.False(u.R.Settings.HasKey("WorkerCapacity_0_"));
    }

    [Fact]
    public void Switching_to_the_player_list_takes_the_groups_out_of_play_and_switching_back_sets_them_up_again()
    {
        var u = new Units(bought: 2);
        u.Click(UnitsWindowLevel.ShowWorkersButton);
        var first = u.Groups.ToList();
        u.Click(UnitsWindowLevel.ShowPlayersButton);
        Assert.Empty(u.Groups);
        Assert.False(u.BuyButton.ActiveSelf);
        Assert.True(u.Panel.capacityContainer!.GameObject.ActiveSelf);
        u.R.Run(0.05);
        Assert.All(first, g => Assert.False(g.GameObject.ActiveInHierarchy));

        // the groups come back as the list's groups, in order and before the buy button, without a copy made
        int objects = u.R.Scene.Objects.Count;
        u.Click(UnitsWindowLevel.ShowWorkersButton);
        // The count was taken while the groups were put away, so an equal count now shows that
        // they were brought back and not instantiated again.
        Assert.Equal(objects, u.R.Scene.Objects.Count);
        Assert.Equal(["Worker 1", "Worker 2"], [u.Title(0), u.Title(1)]);
        Assert.Equal([0, 1], [u.Row(0).ID, u.Row(1).ID]);
        var content = u.Panel.content!.Transform;
        Assert.Equal(content.ChildCount - 1, u.BuyButton.Transform.GetSiblingIndex());
        Assert.True(u.Groups[0].Transform.GetSiblingIndex() < u.Groups[1].Transform.GetSiblingIndex());
        Assert.True(u.Groups[1].Transform.GetSiblingIndex() < u.BuyButton.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// The row is fetched while its group is listed and used after the switch. The 500 coins are
    /// well above the 80 a first capacity upgrade costs, so money cannot be the reason for the
    /// refusal.
    /// </summary>
    [Fact]
    public void A_row_of_a_group_taken_out_of_the_list_buys_nothing_any_more()
    {
        var u = new Units(bought: 1);
        u.Click(UnitsWindowLevel.ShowWorkersButton);
        var oldRow = u.Row(0);
        u.Click(UnitsWindowLevel.ShowPlayersButton);
        u.R.Run(0.05);
        u.R.SetMoney(500);
        oldRow.UpgradeClick();
        Assert.Equal(500, u.R.GC.GetMoney);
        Assert.False(u.R.Settings.HasKey("WorkerCapacity_0_"));
    }

    /// <summary>
    /// The second worker gets ID 7 before the list is built, so its row must use WorkerCapacity_7_
    /// and not its place, 1. The stored 2 shows as Lvl 3, the sale charges Cost(3), and the stored
    /// 3 then shows as Lvl 4.
    /// </summary>
    [Fact]
    public void A_worker_row_sells_the_level_of_the_worker_it_shows_even_when_its_ID_is_not_its_place()
    {
        var u = new Units(bought: 2);
        var second = u.R.Scene.Find("Worker_1")!.GetComponent<PomosnikController>()!;
        second.ID = "7";
        u.R.Settings.SetInt("WorkerCapacity_7_", 2);
        u.Click(UnitsWindowLevel.ShowWorkersButton);
        Assert.Equal("Lvl 3", u.Row(1).txtLvl!.Text);

        u.R.SetMoney(1000);
        u.Row(1).UpgradeClick();
        Assert.Equal(3, u.R.Settings.GetInt("WorkerCapacity_7_", 0));
        Assert.False(u.R.Settings.HasKey("WorkerCapacity_1_"));
        Assert.Equal("Lvl 4", u.Row(1).txtLvl!.Text);
        Assert.Equal(1000 - u.Panel.workerCapacity!.Cost(3), u.R.GC.GetMoney);
    }

    /// <summary>
    /// 219 is one coin short of the second tent's 220 and must change nothing. From 1000 coins the
    /// second tent leaves 780 and the third, at 320, leaves 460; no tent remains then, so the
    /// button goes away.
    /// </summary>
    [Fact]
    public void The_buy_worker_button_buys_the_next_tent_and_the_list_shows_its_worker_and_the_next_price()
    {
        var u = new Units(bought: 1);
        u.Click(UnitsWindowLevel.ShowWorkersButton);
        Assert.Equal("220", u.BuyPrice);
        u.R.SetMoney(219);
        u.Click(UnitsWindowLevel.BuyWorkerButton);
        Assert.Single(u.Groups);
        Assert.Equal(219, u.R.GC.GetMoney);

        u.R.SetMoney(1000);
        u.Click(UnitsWindowLevel.BuyWorkerButton);
        Assert.Equal(780, u.R.GC.GetMoney);
        // Object names count from 0, so the second worker is Worker_1 while its title reads Worker
        // 2.
        Assert.True(u.R.Scene.Find("Worker_1")!.ActiveSelf);
        Assert.Equal(2, u.Groups.Count);
        Assert.Equal("Worker 2", u.Title(1));
        Assert.Equal("320", u.BuyPrice);

        u.Click(UnitsWindowLevel.BuyWorkerButton);
        Assert.Equal(460, u.R.GC.GetMoney);
        Assert.Equal(3, u.Groups.Count);
        Assert.False(u.BuyButton.ActiveSelf);
    }
}
