namespace CityPatrol.Desktop.Tests.Window;

/// <summary>A fact that opens real windows: skipped, saying why, where there is no display and no Xvfb to start one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = DisplayAvailability.SkipReason();
}
