namespace CityPatrol.Game.Ads;

/// <summary>Which banner the placement manager has up.</summary>
public enum CurrentBanner
{
    /// <summary>No banner is up.</summary>
    Nothing = 0,

    /// <summary>A banner in the network's standard slot (<see cref="AdsWrapper.ShowBanner"/>).</summary>
    Smart = 1,

    /// <summary>A banner in the network's large-banner slot (<see cref="AdsWrapper.ShowBigBanner"/>).</summary>
    Big = 2,
}
