/*
 * Checks how DataFolder chooses the data folder and how it creates it. The path tests hand in the
 * XDG value, home and application-data folder as arguments, so their cases do not depend on the
 * environment of the machine. The Resolve tests work on disk below _dir. xUnit builds a new
 * instance of the class for each case, so no case sees folders left by another.
 */
using System.Runtime.Versioning;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [UnixTheory]
    [InlineData("/xdg/data", "/home/rider", "/xdg/data/CityPatrol")]
    [InlineData(null, "/home/rider", "/home/rider/.local/share/CityPatrol")]
    [InlineData("", "/home/rider", "/home/rider/.local/share/CityPatrol")]
    // The XDG rules say a relative value is invalid and must be ignored.
    [InlineData("relative/data", "/home/rider", "/home/rider/.local/share/CityPatrol")]
    public void Linux_folder_follows_the_xdg_rules(string? xdgDataHome, string home, string expected)
    {
        Assert.Equal(expected, DataFolder.LinuxPath(xdgDataHome, home));
    }

    /// <summary>
    /// Home and application-data folder are the same in all cases, so only the system and the XDG
    /// value decide the result. Paths are compared as exact text with forward slashes.
    /// </summary>
    [UnixTheory]
    [InlineData(DataFolderSystem.Linux, "/xdg/data", "/xdg/data/CityPatrol")]
    [InlineData(DataFolderSystem.Linux, null, "/home/rider/.local/share/CityPatrol")]
    // XDG_DATA_HOME is a Linux rule: the other systems keep their own place even when it is set.
    [InlineData(DataFolderSystem.MacOS, "/xdg/data", "/home/rider/Library/Application Support/CityPatrol")]
    [InlineData(DataFolderSystem.MacOS, null, "/home/rider/Library/Application Support/CityPatrol")]
    [InlineData(DataFolderSystem.Windows, "/xdg/data", "/appdata/Roaming/CityPatrol")]
    public void Each_system_keeps_its_data_in_its_own_place(DataFolderSystem system, string? xdgDataHome, string expected) =>
        Assert.Equal(expected, DataFolder.DefaultPath(system, xdgDataHome, "/home/rider", "/appdata/Roaming"));

    [Theory]
    [InlineData(DataFolderSystem.Linux)]
    [InlineData(DataFolderSystem.MacOS)]
    [InlineData(DataFolderSystem.Windows)]
    public void Without_the_system_folder_the_player_is_asked_for_an_override(DataFolderSystem system)
    {
        // A null XDG value and two empty folders leave none of the three systems a base to build a
        // path from.
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.DefaultPath(system, null, "", ""));
        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Linux_folder_without_a_home_asks_for_an_override()
    {
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.LinuxPath(null, ""));
        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_override_is_used_as_given_and_created()
    {
        var wanted = Path.Combine(_dir.Path, "saves", "city");

        var resolved = DataFolder.Resolve(wanted);

        Assert.Equal(Path.GetFullPath(wanted), resolved);
        Assert.True(Directory.Exists(resolved));
        // The same folder spelled with a trailing separator and dot must come back as the
        // identical string, so the result is normalised. The folder exists by now, which must not
        // be an error.
        Assert.Equal(resolved, DataFolder.Resolve(wanted + Path.DirectorySeparatorChar + "."));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void A_created_folder_is_user_only_and_an_existing_one_keeps_its_mode()
    {
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        var created = DataFolder.Resolve(Path.Combine(_dir.Path, "made", "here"));
        Assert.Equal(userOnly, File.GetUnixFileMode(created));
        Assert.Equal(userOnly, File.GetUnixFileMode(Path.GetDirectoryName(created)!));

        var shared = Path.Combine(_dir.Path, "shared");
        var sharedMode = userOnly | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;
        // Mode 750 differs from the 700 that Resolve gives to folders it makes, so a Resolve that
        // reset the mode would fail the last assertion.
        Directory.CreateDirectory(shared, sharedMode);
        DataFolder.Resolve(shared);
        Assert.Equal(sharedMode, File.GetUnixFileMode(shared));
    }
}
