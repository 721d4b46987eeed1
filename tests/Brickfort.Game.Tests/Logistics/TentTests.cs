/*
 * Checks how tents are bought, either whole through PalatkaManager or a few coins at a time, and
 * what of that survives a restart. Each test builds a Rig, begins its scene, sets the money and
 * then buys; the asserts read the tents, the stored settings and the log. Restart builds a second
 * Rig on the first one's services, so the new scene can only know of a purchase through what was
 * stored.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class TentTests
{
    /// <summary>Three tents in registry order with their (inactive) workers; a restart builds the same scene again on the same store.</summary>
    sealed class Rig
    {
        public readonly FortScene S;
        public readonly PalatkaManager Manager;
        /// <summary>
        /// Filled in step with Manager.controllers, so index k means the same tent in both, and
        /// that order is the buying order.
        /// </summary>
        public readonly List<PalatkaController> Tents = new();

        public Rig(int[] prices, GameServices? services = null)
        {
            S = services == null ? new FortScene() : new FortScene(services);
            var kit = new TentsKit(S.Scene);
            Manager = S.Scene.CreateObject("PalatkaManager").AddComponent<PalatkaManager>();
            for (int k = 0; k < prices.Length; k++)
            {
                // The worker comes first because the tent takes its GameObject. It gets no loading
                // points, factory, wall or capacity table, since these tests only look at whether
                // it is active.
                var worker = kit.CreateWorker("Worker_" + k, k.ToString(), new Vector3(4 * k, 0, 3), 20, null, null, null, null, null, null);
                // The settings keys asserted below, such as Palatka_0_Open, begin with this name,
                // so renaming the tents breaks those asserts.
                var tent = kit.CreateTent("Palatka_" + k, new Vector3(4 * k, 0, 0), prices[k], worker.GameObject, S.GC);
                Manager.controllers.Add(tent);
                Tents.Add(tent);
            }
        }

        public GameObject Worker(int k) => Tents[k].OpenObject2!;
        public bool Logged(string text) => S.Services.Log.Lines.Any(l => l.Text == text);
        public int LogCount(string text) => S.Services.Log.Lines.Count(l => l.Text == text);

        /// <summary>
        /// Prices are taken from the tents' current Cost, not from the first Rig's array. The new
        /// scene has already begun when it is returned, so callers must not begin it again.
        /// </summary>
        public Rig Restart()
        {
            var next = new Rig(Tents.Select(t => t.Cost).ToArray(), S.Services);
            next.S.Scene.Begin();
            return next;
        }
    }

    [Fact]
    public void With_no_tent_bought_every_tent_is_hidden_and_another_may_be_bought()
    {
        var r = new Rig([150, 300, 600]);
        r.S.Scene.Begin();
        Assert.All(r.Tents, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.All(r.Tents, t => Assert.False(t.OpenObject2!.ActiveSelf));
        Assert.True(r.Manager.AllowedBuy());
        Assert.True(r.Logged("Allowed buy True"));
        Assert.False(r.Logged("Loading palatka"));
    }

    [Fact]
    public void Money_equal_to_the_first_price_buys_the_first_tent_and_leaves_nothing()
    {
        var r = new Rig([150, 300, 600]);
        r.S.Scene.Begin();
        r.S.SetMoney(150);
        r.Manager.BuyNewPalatka();

        var t = r.Tents[0];
        Assert.True(t.buy);
        Assert.Equal(0, r.S.GC.GetMoney);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, r.S.Settings.GetInt("Money", -1));
        Assert.Equal(1, r.S.Settings.GetInt("Palatka_0_Open", 0));
        Assert.True(r.Worker(0).ActiveSelf);
        Assert.False(t.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(t.Cost_Object!.ActiveSelf);
        // the tent shows at once, beside its worker (who is not its child)
        Assert.True(t.GameObject.ActiveSelf);
        Assert.False(r.Tents[1].buy);
        Assert.True(r.Logged("Remove money. New value money 0"));
    }

    [Fact]
    public void Too_little_money_for_the_next_tent_buys_nothing_even_when_a_later_tent_is_cheaper()
    {
        // 200 coins would pay for the second tent at 150 but not for the first at 300. The first
        // unbought tent decides, and the manager does not look past it.
        var r = new Rig([300, 150, 600]);
        r.S.Scene.Begin();
        r.S.SetMoney(200);
        r.Manager.BuyNewPalatka();
        Assert.All(r.Tents, t => Assert.False(t.buy));
        Assert.Equal(200, r.S.GC.GetMoney);
        Assert.All(r.Tents, t => Assert.False(t.OpenObject2!.ActiveSelf));
    }

    [Fact]
    public void Tents_are_bought_in_order_and_when_all_are_bought_nothing_more_happens()
    {
        var r = new Rig([150, 300, 600]);
        r.S.Scene.Begin();
        r.S.SetMoney(2000);
        for (int k = 0; k < 3; k++)
        {
            r.Manager.BuyNewPalatka();
            Assert.Equal(k + 1, r.Tents.Count(t => t.buy));
            Assert.True(r.Tents[k].buy);
        }
        // 150 + 300 + 600 = 1050, which leaves 950.
        Assert.Equal(2000 - 1050, r.S.GC.GetMoney);

        r.S.Services.Log.Clear();
        r.Manager.BuyNewPalatka();
        Assert.Equal(950, r.S.GC.GetMoney);
        Assert.False(r.Manager.AllowedBuy());
        // Two calls since the log was cleared, BuyNewPalatka and the direct AllowedBuy, account
        // for the two lines.
        Assert.Equal(2, r.LogCount("Allowed buy False"));
        // The money would still read 950 after removing 0 coins, so only the log can show that no
        // removal was attempted.
        Assert.False(r.Logged("Remove money. New value money 950"));
    }

    [Fact]
    public void A_bought_tent_is_restored_at_the_next_start()
    {
        var r = new Rig([150, 300, 600]);
        r.S.Scene.Begin();
        r.S.SetMoney(150);
        r.Manager.BuyNewPalatka();

        var next = r.Restart();
        var t = next.Tents[0];
        Assert.True(t.buy);
        Assert.True(t.GameObject.ActiveSelf);
        Assert.False(t.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(t.Cost_Object!.ActiveSelf);
        Assert.True(next.Worker(0).ActiveSelf);
        // The log is handed on with the services, so this count covers both runs: the first start,
        // with nothing bought, must not have added a line.
        Assert.Equal(1, next.LogCount("Loading palatka"));
        Assert.False(next.Tents[1].GameObject.ActiveSelf);
        Assert.False(next.Worker(1).ActiveSelf);
        Assert.True(next.Manager.AllowedBuy());
    }

    [Fact]
    public void A_stepwise_payment_of_three_on_two_stores_minus_one_refunds_one_and_finishes_the_tent()
    {
        var r = new Rig([150, 300, 600]);
        r.S.Scene.Begin();
        r.S.SetMoney(10);
        var t = r.Tents[0];
        // Lowered after Begin to a price smaller than one step of 3, so that the payment
        // overshoots.
        t.Cost = 2;

        r.S.GC.PalatkaBuyZapros(t); // 10 coins: a step of 3
        // 2 - 3 = -1 goes to the store as it is, while the field in memory ends at 0. The overpaid
        // coin comes back: 10 - 3 + 1 = 8.
        Assert.Equal(-1, r.S.Settings.GetInt("Palatka_0_Cost", 99));
        Assert.Equal(0, t.Cost);
        Assert.Equal(8, r.S.GC.GetMoney); // 3 paid, 1 back
        Assert.True(t.buy);
        Assert.True(r.Worker(0).ActiveSelf);
        Assert.Equal(1, r.S.Settings.GetInt("Palatka_0_Open", 0));

        // the stored remaining price survives a restart, the price text with it
        var next = r.Restart();
        // Restart passed the old Cost of 0 as the price, so -1 can only have come from the store,
        // which overrides the price given at build.
        Assert.Equal(-1, next.Tents[0].Cost);
        Assert.Equal("-1", next.Tents[0].CostText!.Text);
    }

    /// <summary>
    /// The 2 and 3 rows sit on either side of the step's limit: with 2 coins a call takes 1 and
    /// leaves 1, with 3 it takes them all. The price of 600 is far above one step, so no row
    /// finishes the tent or causes a refund.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "600")]  // no money: nothing
    [InlineData(2, 1, 1, "599")]  // fewer than 3: a step of 1
    [InlineData(3, 3, 0, "597")]  // otherwise 3
    public void A_tent_step_pays_three_or_the_last_coin_and_shows_the_remaining_price(int money, int paid, int left, string shown)
    {
        var r = new Rig([600]);
        r.S.Scene.Begin();
        r.S.SetMoney(money);
        r.S.GC.PalatkaBuyZapros(r.Tents[0]);
        Assert.Equal(money - paid, r.S.GC.GetMoney);
        Assert.Equal(left, r.S.GC.GetMoney);
        Assert.Equal(600 - paid, r.Tents[0].Cost);
        Assert.Equal(shown, r.Tents[0].CostText!.Text);
        Assert.False(r.Tents[0].buy);
    }
}
