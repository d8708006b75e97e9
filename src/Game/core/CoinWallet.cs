using CityPatrol.Engine.Storage;

namespace CityPatrol.Game.Core;

/// <summary>
/// The coin wallet under "Coins". Every change reads the current value and writes the new one in the same
/// call. A sum beyond the 32-bit range stops at its end instead of wrapping to a negative balance.
/// </summary>
public static class CoinWallet
{
    public static int Balance(IPreferences prefs) => prefs.GetInt(GameConstants.Coins, 0);

    /// <summary>Adds <paramref name="amount"/> (negative to spend) and returns the new balance.</summary>
    public static int Add(IPreferences prefs, int amount)
    {
        var sum = (long)prefs.GetInt(GameConstants.Coins, 0) + amount;
        var balance = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        prefs.SetInt(GameConstants.Coins, balance);
        return balance;
    }
}
