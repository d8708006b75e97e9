/*
 * Checks the paths DesktopHost.ScreenshotPath picks for one fixed time as files appear under a
 * temporary folder unique to the test instance.
 */
using CityPatrol.Engine.Desktop;

namespace CityPatrol.Desktop.Tests;

public sealed class ScreenshotPathTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cp-shots-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Screenshots_are_named_by_time_and_numbered_when_the_name_is_taken()
    {
        var time = new DateTime(2030, 6, 1, 9, 5, 7);
        var first = DesktopHost.ScreenshotPath(_dir, time);
        Assert.Equal(Path.Combine(_dir, "screenshots", "city-patrol-20300601-090507.png"), first);

        Directory.CreateDirectory(Path.GetDirectoryName(first)!);
        // A name counts as taken once its file exists, so each path is written before the next is
        // asked for.
        File.WriteAllBytes(first, []);
        var second = DesktopHost.ScreenshotPath(_dir, time);
        File.WriteAllBytes(second, []);
        var third = DesktopHost.ScreenshotPath(_dir, time);

        Assert.Equal(Path.Combine(_dir, "screenshots", "city-patrol-20300601-090507-2.png"), second);
        Assert.Equal(Path.Combine(_dir, "screenshots", "city-patrol-20300601-090507-3.png"), third);
    }

    public void Dispose()
    {
        // The folder is missing if the test failed before creating it, and Delete would then
        // throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
