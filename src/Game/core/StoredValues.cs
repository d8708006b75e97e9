using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using CityPatrol.Engine;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Game.Core;

/// <summary>
/// Stored values checked where they are read: a value the game could not have written (edited by hand, written
/// by an older or newer game, a clock moved back) is read as the nearest sound value, with one warning per key
/// and store that names the key, the value found and the value used.
/// </summary>
public static class StoredValues
{
    private static readonly ConditionalWeakTable<IPreferences, HashSet<string>> Warned = [];

    /// <summary>The equipped bike: "VehicleSelected" when it names a bike the player owns, else bike 0.</summary>
    public static int VehicleSelected(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.TryGetService<IPreferences>() is not { } prefs)
        {
            return 0;
        }

        var stored = prefs.GetInt(GameConstants.VehicleSelected, 0);
        if ((uint)stored >= GameConstants.BikeCount)
        {
            Warn(prefs, runtime.Log, GameConstants.VehicleSelected, Number(stored), $"outside 0 to {GameConstants.BikeCount - 1}", "bike 0");
            return 0;
        }

        if (stored != 0 && prefs.GetInt(GameConstants.BikeKey(stored), 0) != 1)
        {
            Warn(prefs, runtime.Log, GameConstants.VehicleSelected, Number(stored), "a bike not owned", "bike 0");
            return 0;
        }

        return stored;
    }

    /// <summary>
    /// "LevelsUnlocked" as an index of the level table: below 0 reads as 0 and above <paramref name="lastLevel"/> as
    /// <paramref name="lastLevel"/>. One past the last level is what winning the last level stores, so that one
    /// reads as the last level without a warning.
    /// </summary>
    public static int LevelsUnlocked(IPreferences prefs, Log? log, int lastLevel)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        lastLevel = Math.Max(lastLevel, 0);
        var stored = prefs.GetInt(GameConstants.LevelsUnlocked, 0);
        if (stored < 0)
        {
            Warn(prefs, log, GameConstants.LevelsUnlocked, Number(stored), "below 0", "0");
            return 0;
        }

        if (stored > lastLevel)
        {
            if (stored != lastLevel + 1)
            {
                Warn(prefs, log, GameConstants.LevelsUnlocked, Number(stored), $"beyond the last level, {Number(lastLevel)}", Number(lastLevel));
            }

            return lastLevel;
        }

        return stored;
    }

    /// <summary>The wallet: "Coins", read as 0 when it is below 0.</summary>
    public static int Coins(IPreferences prefs, Log? log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var stored = prefs.GetInt(GameConstants.Coins, 0);
        if (stored >= 0)
        {
            return stored;
        }

        Warn(prefs, log, GameConstants.Coins, Number(stored), "below 0", "0");
        return 0;
    }

    /// <summary>An integer setting or counter kept within <paramref name="min"/> to <paramref name="max"/>: one outside
    /// reads as the nearest end.</summary>
    public static int Clamped(IPreferences prefs, Log? log, string key, int defaultValue, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var stored = prefs.GetInt(key, defaultValue);
        var used = Math.Clamp(stored, min, max);
        if (used != stored)
        {
            Warn(prefs, log, key, Number(stored), $"outside {Number(min)} to {Number(max)}", Number(used));
        }

        return used;
    }

    /// <summary>
    /// Warns once per key and store: <c>Stored "KEY" is STORED (WHY); USED is used.</c>, after "SUBJECT: " when one
    /// is given. Without a log nothing is
    /// written and the key stays unwarned, so a later reader with a log still tells.
    /// </summary>
    public static void Warn(IPreferences prefs, Log? log, string key, string stored, string why, string used, string? subject = null)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (log is null || !Warned.GetOrCreateValue(prefs).Add(key))
        {
            return;
        }

        var line = $"tored \"{key}\" is {stored} ({why}); {used} is used.";
        log.Warning(subject is null ? "S" + line : subject + ": s" + line);
    }

    /// <summary>A stored text as a warning quotes it: in quotes, control characters escaped, at most 64 characters.</summary>
    public static string Quoted(string text) => "\"" + ForLog(text) + "\"";

    /// <summary>A stored text fit for a log line: control characters escaped, at most 64 characters.</summary>
    public static string ForLog(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var builder = new StringBuilder(Math.Min(text.Length, 64) + 4);
        foreach (var c in text)
        {
            if (builder.Length >= 64)
            {
                builder.Append('…');
                break;
            }

            if (char.IsControl(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
