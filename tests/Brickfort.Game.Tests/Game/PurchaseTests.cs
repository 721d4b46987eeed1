/*
 * Checks on the full game scene that a pillar is bought one coin per call and that the first frame
 * restores the fortifications.
 */
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Game;

public class PurchaseTests
{
    [Fact]
    public void A_pillar_is_paid_coin_by_coin_never_below_zero_with_a_pulse_every_second_coin()
    {
        var rig = new GameRig(s => s.SetInt("Money", 3));
        rig.Step();
        var gc = rig.GC;
        var p0 = gc.StolbControllers[0];
        Assert.False(p0.Built);
        // Cost counts down with each coin paid, so the full price is read first.
        int price = p0.Cost;
        int pulses = rig.Services.Haptics.SelectionCount;

        // Three coins meet five calls: the first three each move one coin, the last two change
        // nothing, and only the second coin pulses.
        for (int i = 0; i < 5; i++) gc.StolbBuyZapros(p0);

        Assert.Equal(0, gc.GetMoney);
        Assert.Equal(0, rig.Services.Settings.GetInt("Money"));
        Assert.Equal(price - 3, p0.Cost);
        Assert.Equal(pulses + 1, rig.Services.Haptics.SelectionCount);
        Assert.Equal("0", gc.MoneyText!.Text);
    }

    [Fact]
    public void Start_up_restores_pillars_and_walls_and_then_sets_Loading()
    {
        var rig = new GameRig();
        Assert.False(rig.GC.Loading);
        rig.Step();
        Assert.True(rig.GC.Loading);
        Assert.Equal(6, rig.GC.StolbControllers.Length);
        Assert.Equal(4, rig.GC.WallControllers.Length);
        Assert.Equal(rig.GC.WallControllers, rig.GC.WC_Box);
        // With an empty store, pillars 1 to 4 start built and the two outer ones do not.
        Assert.Equal(new[] { false, true, true, true, true, false }, rig.GC.StolbControllers.Select(p => p.Built).ToArray());
    }
}
