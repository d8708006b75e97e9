using System.Globalization;
using CityPatrol.Game.Core;

namespace CityPatrol.App;

/// <summary>Checks of the command line against the game itself (the level table, the scene asked for).</summary>
public static class LaunchChecks
{
    /// <summary>Why <c>--level</c> cannot be played, or null when it can (or when the table cannot be read; the mission scene reports that).</summary>
    public static string? LevelProblem(int? level, Func<int> levelCount)
    {
        ArgumentNullException.ThrowIfNull(levelCount);
        if (level is not { } chosen)
        {
            return null;
        }

        int count;
        try
        {
            count = levelCount();
        }
        catch (LevelTableException)
        {
            return null;
        }

        return chosen < count
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"--level {chosen}: there is no such level; the levels are 0 to {count - 1}.");
    }

    /// <summary>The warning for a <c>--level</c> that the chosen <c>--scene</c> does not play, or null.</summary>
    public static string? IgnoredLevel(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options is { Level: { } level, Scene: { } scene } && scene != GameConstants.GamePlayScene
            ? string.Create(CultureInfo.InvariantCulture, $"--level {level} is ignored: only the \"{GameConstants.GamePlayScene}\" scene plays a level, not \"{scene}\".")
            : null;
    }

    /// <summary>How many levels the shipped table has.</summary>
    public static int ShippedLevelCount() => LevelTable.Count;
}
