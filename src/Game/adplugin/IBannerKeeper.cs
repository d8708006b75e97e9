namespace CityPatrol.Game.AdPlugin;

/// <summary>
/// The placement manager as the plug-in sees it: an app-open ad takes the banner down while it shows and puts
/// it back once closed. Declared here so the plug-in never names the ad layer that sits above it.
/// </summary>
public interface IBannerKeeper
{
    /// <summary>Takes the current banner down and remembers which one it was.</summary>
    void HideCurrentBanner();

    /// <summary>Puts the remembered banner back up.</summary>
    void ShowPreviousCurrentBanner();
}
