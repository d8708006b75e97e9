namespace CityPatrol.Game.AdPlugin;

/// <summary>A full-screen advertisement handed to the overlay: what to show and whom to tell.</summary>
public sealed class FullScreenAd
{
    public required HouseAd Ad { get; init; }

    /// <summary>Which client showed it ("Kelvra", "Fallback", "AppOpen"), for the log and for tests.</summary>
    public required string Network { get; init; }

    /// <summary>The kind written in the corner ("Advertisement", "Rewarded video"...).</summary>
    public string Kind { get; init; } = "Advertisement";

    /// <summary>Seconds of play that earn the reward; 0 for an ad without one.</summary>
    public float RewardSeconds { get; init; }

    /// <summary>An ad between screens (not a rewarded video nor an app-open ad); these count against the cap.</summary>
    public bool IsInterstitial { get; init; }

    /// <summary>A rewarded video that pays when it closes, however long it played (the fallback network's).</summary>
    public bool PaysOnClose { get; init; }

    /// <summary>Called once, the moment the reward is earned.</summary>
    public Action? Rewarded { get; init; }

    /// <summary>Called once when the player closes the ad, with whether the reward had been earned.</summary>
    public Action<bool>? Closed { get; init; }
}
