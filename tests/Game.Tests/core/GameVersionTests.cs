/*
 * Checks that version text loses its build metadata, and that the running number is the one
 * Version element in Directory.Build.props, so a number set elsewhere fails.
 */
using System.Xml.Linq;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Core;

public sealed class GameVersionTests
{
    [Theory]
    [InlineData("1.0.0", "1.0.0")]
    [InlineData("1.0.0+3f2a9c1d", "1.0.0")]
    [InlineData("1.1.0-beta.2+3f2a9c1d", "1.1.0-beta.2")]
    [InlineData(" 2.0.1 ", "2.0.1")]
    [InlineData("+3f2a9c1d", "0.0.0")]
    [InlineData("", "0.0.0")]
    [InlineData(null, "0.0.0")]
    public void The_number_drops_build_metadata_and_is_never_empty(string? informational, string expected) =>
        Assert.Equal(expected, GameVersion.Format(informational));

    [Fact]
    public void The_running_number_is_the_one_set_for_the_build()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // The tests run from a build output folder below the props file, so the search climbs
        // parent by parent. At the drive root Parent is null, the loop ends and the assertion
        // below reports it.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        var props = XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props"));
        var set = Assert.Single(props.Descendants("Version")).Value;

        Assert.Equal(set, GameVersion.Number);
        Assert.Equal("v" + set, GameVersion.Display);
        Assert.Equal("City Patrol " + set, GameVersion.NameAndNumber);
    }
}
