/*
 * Feeds argument arrays straight to LaunchOptions.Parse and checks the options that come back,
 * without starting the game. Good command lines are checked property by property, and bad ones
 * must throw an ArgumentException whose message names the trouble. The tests share no state and
 * can run in any order.
 */
using CityPatrol.App;

namespace CityPatrol.Desktop.Tests.App;

public class LaunchOptionsTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = LaunchOptions.Parse([]);

        Assert.Null(o.Scene);
        Assert.Null(o.Level);
        Assert.False(o.Demo);
        Assert.Null(o.DataDir);
        Assert.False(o.Fullscreen);
        Assert.True(o.VSync);
        Assert.Null(o.FrameCap); // not given: the stored setting holds
        Assert.Null(o.ScreenshotPath);
        // The delay has a default even with no screenshot asked for. Only giving --after on the
        // command line without --screenshot is an error.
        Assert.Equal(2.0, o.ScreenshotAfterSeconds);
        Assert.False(o.Help);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The path with a space is a single array element, as a shell would pass it after quoting,
        // and must come through whole.
        string[] spaced =
        [
            "--screenshot", "/tmp/a b/shot.png", "--after", "1.5", "--scene", "WindowTest", "--data-dir", "/tmp/data",
            "--frame-cap", "30", "--no-vsync", "--fullscreen", "--level", "7", "--demo", "--traffic", "120", "--city-size", "12",
        ];
        // Same values, with the name and value joined by an equals sign. Switches without a value
        // look the same in both arrays.
        string[] joined =
        [
            "--screenshot=/tmp/a b/shot.png", "--after=1.5", "--scene=WindowTest", "--data-dir=/tmp/data",
            "--frame-cap=30", "--no-vsync", "--fullscreen", "--level=7", "--demo", "--traffic=120", "--city-size=12",
        ];

        foreach (var args in new[] { spaced, joined })
        {
            var o = LaunchOptions.Parse(args);
            Assert.Equal("/tmp/a b/shot.png", o.ScreenshotPath);
            Assert.Equal(1.5, o.ScreenshotAfterSeconds);
            Assert.Equal("WindowTest", o.Scene);
            Assert.Equal("/tmp/data", o.DataDir);
            Assert.Equal(30, o.FrameCap);
            Assert.False(o.VSync);
            Assert.True(o.Fullscreen);
            Assert.Equal(7, o.Level);
            Assert.True(o.Demo);
            Assert.Equal(120, o.Traffic);
            Assert.Equal(12, o.CitySize);
        }
    }

    [Fact]
    public void A_later_value_replaces_an_earlier_one()
    {
        // Repeating an option is not an error; the last one wins.
        var o = LaunchOptions.Parse(["--scene", "A", "--scene", "B"]);

        Assert.Equal("B", o.Scene);
    }

    /// <summary>
    /// The text is split at spaces, so "--scene --demo" tests that a following option is not
    /// swallowed as the scene's name. 1001, 1 and 41 each lie just outside their range. NaN has its
    /// own case because it reads as a number yet fails every ordinary comparison. The second string
    /// need only occur somewhere in the message.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --demo", "--scene needs a value")]
    [InlineData("--scene=", "--scene needs a value")]
    [InlineData("--level -1", "--level")]
    [InlineData("--level three", "--level")]
    [InlineData("--frame-cap 2.5", "--frame-cap")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--screenshot a.png --after -1", "--after")]
    [InlineData("--screenshot a.png --after NaN", "--after")]
    [InlineData("--after 3", "--after only applies with --screenshot")]
    [InlineData("--demo=yes", "--demo takes no value")]
    [InlineData("--version=2", "--version takes no value")]
    [InlineData("scene", "'scene'")]
    [InlineData("--traffic 1001", "--traffic needs a number from 0 to 1000")]
    [InlineData("--city-size 1", "--city-size needs a number from 2 to 40")]
    [InlineData("--city-size 41", "--city-size needs a number from 2 to 40")]
    public void A_bad_command_line_is_refused_with_a_reason(string commandLine, string expected)
    {
        // Assert.Throws wants this exact type, so a derived one such as
        // ArgumentOutOfRangeException would fail the test.
        var ex = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(commandLine.Split(' ')));

        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_is_recognised()
    {
        Assert.True(LaunchOptions.Parse(["--help"]).Help);
        Assert.True(LaunchOptions.Parse(["-h"]).Help);
    }

    [Fact]
    public void Version_is_recognised_and_listed_in_the_help()
    {
        Assert.True(LaunchOptions.Parse(["--version"]).Version);
        // Asking for help must not set the version flag as well.
        Assert.False(LaunchOptions.Parse(["--help"]).Version);
        Assert.Contains("--version", LaunchOptions.Usage, StringComparison.Ordinal);
    }
}
