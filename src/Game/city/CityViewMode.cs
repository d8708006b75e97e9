namespace CityPatrol.Game.City;

/// <summary>How the city scene's camera looks at the city.</summary>
public enum CityViewMode
{
    /// <summary>Circling high over the city.</summary>
    Overview,

    /// <summary>Behind a traffic car at a rider's chase height.</summary>
    Street,

    /// <summary>Straight down, as the mini-map sees it.</summary>
    Map,
}
