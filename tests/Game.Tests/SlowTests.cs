namespace CityPatrol.Game.Tests;

/// <summary>
/// Whether the slow tests (minutes of headless play) run: on CI (CI set) or with CITYPATROL_SLOW_TESTS=1.
/// <c>.ci/run</c> turns them on. Otherwise they report themselves skipped, never passed.
/// </summary>
public static class SlowTests
{
    public const string Variable = "CITYPATROL_SLOW_TESTS";

    public const string SkipReason = "Slow test: runs on CI or with " + Variable + "=1.";

    public static bool Enabled =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))
        || Environment.GetEnvironmentVariable(Variable) == "1";
}
