/*
 * Tests the start-up checks at two levels. The first tests call LaunchChecks directly, with the
 * level count supplied by a delegate in place of a real table. The rest go through RunGame, which
 * starts the built CityPatrol.dll as a child process with no display and returns its exit code and
 * printed text. The folders those runs use lie under a temporary directory owned by the test
 * instance.
 */
using CityPatrol.App;
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;

namespace CityPatrol.Desktop.Tests.App;

/// <summary>The command line checked against the game: the level asked for, the scene, the data folder.</summary>
public sealed class LaunchChecksTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder, and
    /// Dispose removes it after each one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cp-launch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Levels count from zero, so the last valid one is count - 1: with 45 levels 44 passes and 45
    /// is refused, and with 3 the message must say 0 to 2. No level at all is no problem.
    /// </summary>
    [Theory]
    [InlineData(null, 45, null)]
    [InlineData(0, 45, null)]
    [InlineData(44, 45, null)]
    [InlineData(45, 45, "--level 45: there is no such level; the levels are 0 to 44.")]
    [InlineData(2000000, 3, "--level 2000000: there is no such level; the levels are 0 to 2.")]
    public void A_level_outside_the_table_is_refused_naming_the_range(int? level, int count, string? expected) =>
        Assert.Equal(expected, LaunchChecks.LevelProblem(level, () => count));

    /// <summary>
    /// The delegate throws in place of giving a count, and LevelProblem must turn that into null
    /// rather than let it escape.
    /// </summary>
    [Fact]
    public void An_unreadable_table_is_left_for_the_mission_scene_to_report() =>
        Assert.Null(LaunchChecks.LevelProblem(3, () => throw new LevelTableException("broken")));

    /// <summary>
    /// The warning needs both a level and a scene other than GamePlay. The --level=0 case guards
    /// against treating level zero as no level given.
    /// </summary>
    [Theory]
    [InlineData("--level 3", false)]
    [InlineData("--level 3 --scene GamePlay", false)]
    [InlineData("--scene Menu", false)]
    [InlineData("--level 3 --scene Menu", true)]
    [InlineData("--level=0 --scene=Chase", true)]
    public void A_level_with_another_scene_is_warned_about(string commandLine, bool warns)
    {
        var warning = LaunchChecks.IgnoredLevel(LaunchOptions.Parse(commandLine.Split(' ')));
        if (warns)
        {
            Assert.NotNull(warning);
            Assert.Contains("is ignored", warning, StringComparison.Ordinal);
            Assert.Contains("\"GamePlay\"", warning, StringComparison.Ordinal);
        }
        else
        {
            Assert.Null(warning);
        }
    }

    [Fact]
    public void The_game_exits_with_2_for_a_level_past_the_last()
    {
        var (code, output) = RunGame("--level", "45", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(2, code);
        Assert.Contains("the levels are 0 to 44", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_name_and_number_and_touches_no_data_folder()
    {
        // The test itself never creates this folder, so finding it afterwards would mean that
        // --version got as far as setting up data.
        var data = Path.Combine(_dir, "data");
        var (code, output) = RunGame("--version", "--data-dir", data);
        Assert.Equal(0, code);
        Assert.Equal(CityPatrol.Game.Core.GameVersion.NameAndNumber, output.Trim());
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_refused_as_not_a_folder()
    {
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "x");
        var (code, output) = RunGame("--data-dir", file);
        Assert.Equal(1, code);
        Assert.Contains("is a file, not a folder", output, StringComparison.Ordinal);
        // The refusal must also leave the user's file as it was.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_means_the_console_only_with_one_warning()
    {
        var data = Path.Combine(_dir, "data");
        // A folder standing where the log file belongs makes opening it fail without relying on
        // file permissions.
        Directory.CreateDirectory(Path.Combine(data, "log.txt"));

        // With no display the game stops at the window, after the log is set up: exit 1, not a crash.
        var (code, output) = RunGame("--data-dir", data);
        Assert.Equal(1, code);
        Assert.Single(output.Split('\n'), l => l.Contains("log.txt cannot be opened", StringComparison.Ordinal) && l.StartsWith("[warning]", StringComparison.Ordinal));
        Assert.Contains("log.txt is a folder, not a file", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }

    private static (int Code, string Output) RunGame(params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "CityPatrol.dll");
        Assert.True(File.Exists(game), "the game should be built next to the tests: " + game);

        // No display: both cases must end before any window would open.
        var (code, output, errors) = ChildProcess.RunDotnet([game, .. args], new Dictionary<string, string> { ["DISPLAY"] = "" }, TimeSpan.FromSeconds(60), "the game did not exit");
        // Error text is joined after standard output, so the order between the two is lost. The
        // version test compares the whole text, so anything printed to the error stream fails it
        // too.
        return (code, output + errors);
    }
}
