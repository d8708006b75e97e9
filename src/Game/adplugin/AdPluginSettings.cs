namespace CityPatrol.Game.AdPlugin;

/// <summary>
/// How the offline ad plug-in behaves: how often each network has an ad (fill rates, 0..1), how long loads
/// take, and how long full-screen ads keep the player. All times are real seconds. Tests use a fill rate of
/// 1 for a network that is ready and 0 for one that is empty.
/// </summary>
public sealed class AdPluginSettings
{
    /// <summary>Simulated start-up and load time of one ad of the primary network.</summary>
    public float LoadSeconds { get; set; } = 1f;

    public float InterstitialFillRate { get; set; } = 1f;

    public float RewardedFillRate { get; set; } = 1f;

    public float BannerFillRate { get; set; } = 1f;

    public float AppOpenFillRate { get; set; } = 1f;

    /// <summary>Whether the fallback network's client exists at all.</summary>
    public bool FallbackNetworkPresent { get; set; } = true;

    /// <summary>The fallback network loads on demand: this is the chance that a request finds a video.</summary>
    public float FallbackFillRate { get; set; } = 1f;

    /// <summary>A full-screen ad's close button appears after this long.</summary>
    public float CloseButtonDelaySeconds { get; set; } = 1f;

    /// <summary>
    /// At most one interstitial in this many seconds: within it the clients answer that they have none, the
    /// same answer as an empty network, so the game carries on without one.
    /// </summary>
    public float InterstitialCapSeconds { get; set; } = 60f;

    /// <summary>A rewarded video earns its reward once it has played this long.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;

    /// <summary>
    /// Whether the consent screen stores its answer. The demo answers for its own run only, so the player is
    /// still asked on the next real start.
    /// </summary>
    public bool KeepConsentAnswer { get; set; } = true;

    /// <summary>Ask for advertising consent over the first scene when the player has never answered.</summary>
    public bool ShowConsentAtFirstStart { get; set; } = true;

    /// <summary>Seed of the fill draws, so a run with partial fill rates repeats.</summary>
    public int RandomSeed { get; set; } = 7;

    public IReadOnlyList<HouseAd> HouseAds { get; set; } = HouseAd.Defaults;
}
