using System.Reflection;

namespace CityPatrol.Game.Core;

/// <summary>
/// The game's version, set once for the whole build (Version in Directory.Build.props) and read from this
/// assembly, so the title screen, the window title, the log and <c>--version</c> cannot disagree.
/// </summary>
public static class GameVersion
{
    public const string Name = "City Patrol";

    /// <summary>The version number, e.g. "1.0.0" (a pre-release keeps its label: "1.1.0-beta.2").</summary>
    public static string Number { get; } = Format(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>What the title screen's corner shows.</summary>
    public static string Display => "v" + Number;

    /// <summary>The window's title and the first words of the log: "City Patrol 1.0.0".</summary>
    public static string NameAndNumber => $"{Name} {Number}";

    /// <summary>
    /// The number from an informational version: build metadata after '+' (a commit id) is dropped, surrounding
    /// space trimmed; a missing one reads "0.0.0" rather than an empty corner.
    /// </summary>
    public static string Format(string? informationalVersion)
    {
        var text = informationalVersion ?? "";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        if (plus >= 0)
        {
            text = text[..plus];
        }

        text = text.Trim();
        return text.Length == 0 ? "0.0.0" : text;
    }
}
