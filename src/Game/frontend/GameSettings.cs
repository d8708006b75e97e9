using CityPatrol.Engine.Storage;
using CityPatrol.Game.Bikes;

namespace CityPatrol.Game.Frontend;

/// <summary>The game's own settings in the preference store, under keys of their own ("Settings." ...).</summary>
public static class GameSettings
{
    /// <summary>1 (the default) sends analytics events; 0 keeps them off.</summary>
    public const string AnalyticsKey = "Settings.Analytics";

    public static bool AnalyticsOn(IPreferences prefs) => prefs.GetInt(AnalyticsKey, 1) != 0;

    public static bool ReducedFlashing(IPreferences prefs) => prefs.GetInt(BikeSettings.ReducedFlashingKey, 0) == 1;
}
