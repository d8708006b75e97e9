namespace CityPatrol.Engine.Platform;

/// <summary>
/// Finds the game's assets folder: beside the executable when installed or built, else the repository's own
/// (tests and tools run from their bin folders inside it).
/// </summary>
public static class Assets
{
    private static readonly Lazy<string> RootFolder = new(Locate);

    public static string Root => RootFolder.Value;

    public static string DefaultFont => PathOf("fonts/DejaVuSans.ttf");

    public static string BoldFont => PathOf("fonts/DejaVuSans-Bold.ttf");

    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    private static string Locate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CityPatrol.slnx")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        throw new DirectoryNotFoundException($"No assets folder beside {AppContext.BaseDirectory} or above it.");
    }
}
