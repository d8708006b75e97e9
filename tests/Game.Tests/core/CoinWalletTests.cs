/*
 * Checks that adding to the coin balance returns the new total and stores the same number.
 */
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Core;

public class CoinWalletTests
{
    /// <summary>
    /// A missing or negative balance counts as zero, so -5 plus 1000 gives 1000. Sums past the
    /// integer range stop at its limit instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(null, 1000, 1000)]
    [InlineData(250, 1000, 1250)]
    [InlineData(5000, -1200, 3800)]
    [InlineData(int.MaxValue - 10, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(0, int.MinValue, int.MinValue)]
    [InlineData(-5, 1000, 1000)]
    [InlineData(int.MinValue + 5, -100, -100)]
    public void Adding_reads_and_writes_and_saturates_at_the_integer_limits(int? stored, int amount, int expected)
    {
        using var prefs = new MemoryPreferences();
        if (stored is { } s)
        {
            prefs.SetInt(GameConstants.Coins, s);
        }

        Assert.Equal(expected, CoinWallet.Add(prefs, amount));
        Assert.Equal(expected, prefs.GetInt(GameConstants.Coins));
    }
}
