namespace CityPatrol.Game.AdPlugin;

/// <summary>Where one full-screen ad of a network stands.</summary>
public enum AdLoadState
{
    /// <summary>Nothing loaded and no load running (never asked, no fill, or shown and used up).</summary>
    Empty,
    Loading,
    Loaded,
}
