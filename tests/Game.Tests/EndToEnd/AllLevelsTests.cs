using CityPatrol.Game.Core;
using Xunit.Abstractions;

namespace CityPatrol.Game.Tests.EndToEnd;

/// <summary>
/// The riding bot wins every level of the shipped table before its countdown runs out, so every level can be
/// won by a rider who knows the way. About a minute of headless play; it runs on CI or with
/// CITYPATROL_SLOW_TESTS=1 and is reported skipped otherwise.
/// </summary>
[Trait("Category", "Slow")]
public sealed class AllLevelsTests : FreshGameState
{
    private readonly ITestOutputHelper _output;

    public AllLevelsTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public static TheoryData<int> Levels() => MissionRun.EveryLevel();

    [SlowTheory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_before_the_countdown_runs_out(int level)
    {
        var run = MissionRun.Start(level, withBot: true);
        var time = run.Controller.TimeLeft;
        run.RunToTheEnd();

        Assert.True(run.SuccessWindow.ActiveSelf, $"level {level} was not won");
        Assert.False(run.FailureWindow.ActiveSelf);
        Assert.Equal(1000, run.Prefs.GetInt(GameConstants.Coins, 0));
        Assert.True(run.Controller.TimeLeft > 0);
        _output.WriteLine($"Level {level}: arrested with {run.Controller.TimeLeft} of {time} s left.");
    }
}
