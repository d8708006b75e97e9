namespace CityPatrol.Desktop.Tests.Window;

/// <summary>A theory that opens real windows: skipped, saying why, where there is no display and no Xvfb to start one.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        var xvfb = OperatingSystem.IsLinux()
            && (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "Xvfb")));
        if (!xvfb)
        {
            Skip = "No display: DISPLAY is not set and no Xvfb is installed to start one.";
        }
    }
}
