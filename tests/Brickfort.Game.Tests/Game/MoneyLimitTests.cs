/*
 * Applies one money operation per row to a stored starting balance and checks that the balance in
 * memory and the one in the store agree, both held within the range of int.
 */
using Brickfort.Game;

namespace Brickfort.Game.Tests.Game;

public class MoneyLimitTests
{
    /// <summary>
    /// In the first row 2147483600 + 100 would be 53 above int.MaxValue, so the balance stops at
    /// the maximum.
    /// </summary>
    [Theory]
    [InlineData(2147483600, "AddMoney", 100, int.MaxValue)]
    [InlineData(int.MaxValue, "MoneyPlus", int.MaxValue, int.MaxValue)]
    [InlineData(-2147483600, "RemoveMoney", 100, int.MinValue)]
    [InlineData(0, "MoneyMinis", int.MinValue, int.MaxValue)]    // minus the smallest integer is a gain
    [InlineData(5, "RemoveMoney", int.MinValue, int.MaxValue)]
    [InlineData(int.MinValue, "AddMoney", -1, int.MinValue)]
    [InlineData(2147483600, "MoneyMinis", 100, 2147483500)]      // within the range nothing changes
    public void Money_stops_at_the_limits_of_its_integer_instead_of_wrapping(int start, string operation, int amount, int expected)
    {
        var rig = WaveRig.Create(s => s.SetInt("Money", start));
        rig.Step();
        var gc = rig.GC;
        // The name must match a case exactly; an unmatched one runs nothing and leaves the balance
        // at its start.
        switch (operation)
        {
            case "AddMoney": gc.AddMoney(amount); break;
            case "MoneyPlus": gc.MoneyPlus(amount); break;
            case "MoneyMinis": gc.MoneyMinis(amount); break;
            case "RemoveMoney": gc.RemoveMoney(amount); break;
        }
        Assert.Equal(expected, gc.GetMoney);
        Assert.Equal(expected, rig.Services.Settings.GetInt("Money"));
    }
}
