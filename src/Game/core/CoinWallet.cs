using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Game.Core;

/// <summary>
/// The coin wallet under "Coins". Every change reads the current value and writes the new one in the same
/// call. A stored balance below 0 reads as 0 (with a warning when a log is given); a sum beyond the 32-bit range
/// stops at its end instead of wrapping to a negative balance.
/// </summary>
public static class CoinWallet
{
    public static int Balance(IPreferences prefs, Log? log = null) => StoredValues.Coins(prefs, log);

    /// <summary>Adds <paramref name="amount"/> (negative to spend) and returns the new balance.</summary>
    public static int Add(IPreferences prefs, int amount, Log? log = null)
    {
        var sum = (long)StoredValues.Coins(prefs, log) + amount;
        var balance = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        prefs.SetInt(GameConstants.Coins, balance);
        return balance;
    }
}
