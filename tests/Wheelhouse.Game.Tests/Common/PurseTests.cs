/*
 * Checks that Purse.Add clamps to the int range: int.MaxValue - 100 plus 2000 gives int.MaxValue,
 * and int.MinValue plus -1 stays put, while 100 plus 2000 gives 2100.
 */
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Tests.Common;

public class PurseTests
{
    [Theory]
    [InlineData(100, 2000, 2100)]
    [InlineData(int.MaxValue - 100, 2000, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(0, 0, 0)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Adding_money_stops_at_the_ends_of_the_range_instead_of_wrapping(int money, int amount, int sum)
        => Assert.Equal(sum, Purse.Add(money, amount));
}
