using System.Globalization;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Game.Core;

/// <summary>
/// The player's saved career under "Career." keys: arrests and escapes per violation kind (the challan panel's
/// six, by level index 0 to 5, and "Other" for the levels after them), missions played, metres and seconds
/// ridden, coins from missions and from gifts, and the longest run of wins. Each result is added inside the
/// batch that stores it, so a kill keeps the whole result or none of it.
/// </summary>
public static class CareerRecord
{
    /// <summary>The kinds in the challan panel's order by level index; the last is every later level's.</summary>
    public static readonly IReadOnlyList<(string Key, string Label)> Kinds =
    [
        ("HitAndRun", "Hit and run"),
        ("NoParking", "No parking"),
        ("RedLine", "Crossed the red line"),
        ("Overspeeding", "Overspeeding"),
        ("OneWay", "One-way lane"),
        ("TrafficJam", "Traffic jam"),
        ("Other", "Other offences"),
    ];

    public const string Missions = "Career.Missions";
    public const string Metres = "Career.Metres";
    public const string Seconds = "Career.Seconds";
    public const string MissionCoins = "Career.MissionCoins";
    public const string GiftCoins = "Career.GiftCoins";
    public const string WinRun = "Career.WinRun";
    public const string LongestWinRun = "Career.LongestWinRun";

    /// <summary>The kind a level counts under: its index for 0 to 5, "Other" after.</summary>
    public static int KindOf(int level) => level is >= 0 and < 6 ? level : Kinds.Count - 1;

    public static string ArrestsKey(int kind) => "Career.Arrests." + Kinds[kind].Key;

    public static string EscapesKey(int kind) => "Career.Escapes." + Kinds[kind].Key;

    /// <summary>
    /// Adds one mission's result: <paramref name="metres"/> and <paramref name="seconds"/> ridden from Go! to the
    /// result, <paramref name="coins"/> paid for it. Call inside the batch that stores the result.
    /// </summary>
    public static void RecordResult(IPreferences prefs, int level, bool won, int metres, int seconds, int coins)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var kind = KindOf(level);
        Add(prefs, won ? ArrestsKey(kind) : EscapesKey(kind), 1);
        Add(prefs, Missions, 1);
        Add(prefs, Metres, metres);
        Add(prefs, Seconds, seconds);
        Add(prefs, MissionCoins, coins);
        if (won)
        {
            var run = Add(prefs, WinRun, 1);
            if (run > Read(prefs, LongestWinRun))
            {
                prefs.SetInt(LongestWinRun, run);
            }
        }
        else
        {
            prefs.SetInt(WinRun, 0);
        }
    }

    /// <summary>Adds a claimed gift's coins; call inside the batch that pays them.</summary>
    public static void RecordGift(IPreferences prefs, int coins)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        Add(prefs, GiftCoins, coins);
    }

    /// <summary>A counter as stored; a damaged negative value reads as 0.</summary>
    public static int Read(IPreferences prefs, string key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Math.Max(0, prefs.GetInt(key, 0));
    }

    /// <summary>Metres as the career page shows them: "850 m" or "12.4 km".</summary>
    public static string DistanceText(int metres) => metres < 1000
        ? string.Create(CultureInfo.InvariantCulture, $"{metres} m")
        : string.Create(CultureInfo.InvariantCulture, $"{metres / 1000}.{metres % 1000 / 100} km");

    /// <summary>Seconds as the career page shows them: "4 min 05 s" or "2 h 03 min".</summary>
    public static string DurationText(int seconds) => seconds < 3600
        ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 60} min {seconds % 60:00} s")
        : string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600} h {seconds % 3600 / 60:00} min");

    // Sums stop at the top of the range instead of wrapping negative.
    private static int Add(IPreferences prefs, string key, int amount)
    {
        var sum = (int)Math.Clamp((long)Read(prefs, key) + Math.Max(0, amount), 0, int.MaxValue);
        prefs.SetInt(key, sum);
        return sum;
    }
}
