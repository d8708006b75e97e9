namespace CityPatrol.Game.Bikes;

/// <summary>Preference keys of the bike kit's own options (1 = on); none is shared with the older game keys.</summary>
public static class BikeSettings
{
    /// <summary>Slows the light bar to at most three flashes a second, for players sensitive to flashing lights.</summary>
    public const string ReducedFlashingKey = "Settings.ReducedFlashing";

    /// <summary>Set once the controls panel has been dismissed or has timed out, so it shows only the first time.</summary>
    public const string ControlsHelpSeenKey = "Settings.ControlsHelpSeen";
}
