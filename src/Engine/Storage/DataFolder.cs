namespace CityPatrol.Engine.Storage;

/// <summary>Finds and creates the folder that holds the player's preferences and log.</summary>
public static class DataFolder
{
    public const string ApplicationName = "CityPatrol";

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> (from <c>--data-dir</c>) when given, else the
    /// platform's per-user data location. The folder is created when missing, user-only on Unix.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        var path = string.IsNullOrWhiteSpace(overrideDir)
            ? DefaultPath()
            : Path.GetFullPath(overrideDir);
        EnsureExists(path);
        return path;
    }

    private static string DefaultPath()
    {
        var system = OperatingSystem.IsWindows() ? DataFolderSystem.Windows
            : OperatingSystem.IsMacOS() ? DataFolderSystem.MacOS
            : DataFolderSystem.Linux;
        return DefaultPath(
            system,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    /// <summary>
    /// Each system's place for an application's own data: %APPDATA% on Windows, ~/Library/Application Support on
    /// macOS (where .NET's ApplicationData would give ~/.config), the XDG data folder elsewhere. These are the
    /// places the game has always used, so saves made before the packages are found where they are.
    /// </summary>
    internal static string DefaultPath(DataFolderSystem system, string? xdgDataHome, string? home, string? appData)
    {
        switch (system)
        {
            case DataFolderSystem.Windows:
                return string.IsNullOrEmpty(appData)
                    ? throw new InvalidOperationException("Cannot find the APPDATA folder for the data folder; pass --data-dir.")
                    : Path.Combine(appData, ApplicationName);
            case DataFolderSystem.MacOS:
                return string.IsNullOrEmpty(home)
                    ? throw new InvalidOperationException("Cannot find the home folder for the data folder; pass --data-dir.")
                    : Path.Combine(home, "Library", "Application Support", ApplicationName);
            default:
                return LinuxPath(xdgDataHome, home);
        }
    }

    /// <summary>XDG rules: XDG_DATA_HOME when it is an absolute path, else ~/.local/share.</summary>
    internal static string LinuxPath(string? xdgDataHome, string? home)
    {
        // The XDG base directory rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, ApplicationName);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException(
                "Cannot find the home folder for the data folder; pass --data-dir.");
        }

        return Path.Combine(home, ".local", "share", ApplicationName);
    }

    /// <summary>Creates the folder (and missing parents) readable by its user only on Unix.</summary>
    internal static void EnsureExists(string path)
    {
        if (Directory.Exists(path))
        {
            // A folder the player made or chose keeps the mode it has.
            return;
        }

        if (File.Exists(path))
        {
            throw new IOException($"{path} is a file, not a folder.");
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        // The mode given to CreateDirectory only reaches the last folder; parents such as a missing
        // ~/.local/share must be user-only too, so each missing one is made in turn.
        var missing = new Stack<string>();
        for (var dir = Path.GetFullPath(path); dir is not null && !Directory.Exists(dir); dir = Path.GetDirectoryName(dir))
        {
            missing.Push(dir);
        }

        while (missing.TryPop(out var dir))
        {
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}

/// <summary>The systems whose data-folder conventions <see cref="DataFolder"/> follows.</summary>
public enum DataFolderSystem
{
    Linux,
    Windows,
    MacOS,
}
