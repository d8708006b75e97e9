namespace CityPatrol.Game.Core;

/// <summary>
/// The level table the game plays, read once and shared by the level selection, the launch checks and the
/// mission scene, so all three count the same rows.
/// </summary>
public static class LevelTable
{
    /// <summary>The mission set-ups a row may name (the mission scene's offenders).</summary>
    public const int MissionCount = 6;

    /// <summary>The start points a row may name.</summary>
    public const int StartPointCount = 8;

    private static string path = LevelTableLoader.DefaultPath;
    private static LevelManager? loaded;

    /// <summary>The file the table is read from; tests point it elsewhere, and a new path is read afresh.</summary>
    public static string Path
    {
        get => path;
        set
        {
            path = value;
            loaded = null;
        }
    }

    /// <summary>How many levels the table has.</summary>
    public static int Count => Get()._LevelsData._Levels.Count;

    /// <summary>The table, read at the first ask; a table that cannot be read throws <see cref="LevelTableException"/> at every ask.</summary>
    public static LevelManager Get() => loaded ??= LevelTableLoader.Load(path, MissionCount, StartPointCount);
}
