namespace CityPatrol.Desktop.Tests.Window;

/// <summary>
/// Why a test that opens real windows cannot run here, or null when it can: DISPLAY is set or Xvfb is there to
/// start one. Under CI it is never skipped: there a missing display fails the test instead (see .ci/run).
/// </summary>
internal static class DisplayAvailability
{
    public static string? SkipReason()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
        {
            return null;
        }

        var xvfb = OperatingSystem.IsLinux()
            && (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "Xvfb")));
        return xvfb ? null : "No display: DISPLAY is not set and no Xvfb is installed to start one.";
    }
}
