namespace CityPatrol.Desktop.Tests.Window;

/// <summary>A theory that opens real windows: skipped, saying why, where there is no display and no Xvfb to start one.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayAvailability.SkipReason();
}
