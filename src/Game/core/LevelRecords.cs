using System.Globalization;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Game.Core;

/// <summary>
/// Each won level's best and stars, under keys of their own ("Record.Best7", "Record.Stars7" for level index 7).
/// The best is the most time left on the clock at the arrest, in tenths of a second; the stars (1 to 3) are those
/// of the best. A level never won has neither key.
/// </summary>
public static class LevelRecords
{
    public const string BestPrefix = "Record.Best";

    public const string StarsPrefix = "Record.Stars";

    public const int MaxStars = 3;

    /// <summary>Three stars from this share of the level's time left at the arrest: half.</summary>
    public const int ThreeStarPercent = 50;

    /// <summary>Two stars from this share: a quarter. Any win earns one.</summary>
    public const int TwoStarPercent = 25;

    public static string BestKey(int level) => BestPrefix + level.ToString(CultureInfo.InvariantCulture);

    public static string StarsKey(int level) => StarsPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Stars of a win with <paramref name="tenthsLeft"/> tenths of a second left on a level of
    /// <paramref name="levelSeconds"/> seconds, counted in whole numbers so a threshold is exact to the tenth.
    /// </summary>
    public static int StarsFor(int tenthsLeft, int levelSeconds)
    {
        // tenthsLeft / (levelSeconds * 10) >= percent / 100, without a division.
        var left = (long)Math.Max(0, tenthsLeft) * 10;
        var whole = (long)Math.Max(0, levelSeconds);
        if (left >= whole * ThreeStarPercent)
        {
            return 3;
        }

        return left >= whole * TwoStarPercent ? 2 : 1;
    }

    /// <summary>The best in tenths, or -1 for a level never won.</summary>
    public static int Best(IPreferences prefs, int level)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.HasKey(BestKey(level)) ? Math.Max(0, prefs.GetInt(BestKey(level), 0)) : -1;
    }

    /// <summary>The stars won on a level, 0 when never won.</summary>
    public static int Stars(IPreferences prefs, int level)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Math.Clamp(prefs.GetInt(StarsKey(level), 0), 0, MaxStars);
    }

    /// <summary>The stars won on levels <paramref name="first"/> up to, not including, <paramref name="end"/>.</summary>
    public static int StarsWon(IPreferences prefs, int first, int end)
    {
        var sum = 0;
        for (var level = first; level < end; level++)
        {
            sum += Stars(prefs, level);
        }

        return sum;
    }

    /// <summary>
    /// Records a win with <paramref name="tenthsLeft"/> left; the best and its stars change only when beaten (or the
    /// first time). Call inside the batch that stores the win.
    /// </summary>
    public static WinRecord RecordWin(IPreferences prefs, int level, int tenthsLeft, int levelSeconds)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        tenthsLeft = Math.Max(0, tenthsLeft);
        var before = Best(prefs, level);
        var stars = StarsFor(tenthsLeft, levelSeconds);
        var beaten = tenthsLeft > before;
        if (beaten)
        {
            prefs.SetInt(BestKey(level), tenthsLeft);
            prefs.SetInt(StarsKey(level), Math.Max(stars, Stars(prefs, level)));
        }

        return new WinRecord(tenthsLeft, stars, Math.Max(before, tenthsLeft), before >= 0 && beaten);
    }

    /// <summary>Tenths of a second as the game shows them: "120.0 s".</summary>
    public static string SecondsText(int tenths) =>
        string.Create(CultureInfo.InvariantCulture, $"{tenths / 10}.{tenths % 10} s");
}

/// <summary>What a win earned: its time left and stars, the level's best after it, and whether it beat an earlier best.</summary>
public readonly record struct WinRecord(int TenthsLeft, int Stars, int Best, bool NewBest);
