using CityPatrol.Engine.Diagnostics;
using CityPatrol.Game.AdPlugin;

namespace CityPatrol.Game.Ads;

/// <summary>
/// The gateway to the primary ad network: every request goes to the debug log under <see cref="TAG"/>, an
/// interstitial falls back to the second network when the primary has none ready, and the callbacks of the
/// last rewarded video handed to the primary are kept (<see cref="CB_S"/>, <see cref="CB_F"/>) so the request
/// can be replayed on the second network. The primary client is looked up each time it is needed; without
/// one every request only logs.
/// </summary>
/// <remarks>
/// Being static, the gateway has no component log of its own: it writes to <see cref="DebugLog"/>, which
/// <see cref="AdsSetup.Install"/> sets to the runtime's log, and falls back to the placement manager's log
/// when nothing set it.
/// </remarks>
public static class KelvraAdsManager
{
    public const string TAG = "Kelvra Plugin:: KelvraAdsManager:: ";

    /// <summary>Success callback of the last rewarded video handed to the primary network; never cleared.</summary>
    public static Action? CB_S;

    /// <summary>Failure callback of the last rewarded video handed to the primary network; never cleared.</summary>
    public static Action? CB_F;

    /// <summary>Where the gateway's lines go.</summary>
    public static Log? DebugLog { get; set; }

    public static void log(string text) => (DebugLog ?? AdsWrapper.Instance?.Log)?.Info(TAG + text);

    public static void InitializeAds(bool consent, Action completion) => KelvraAdClient.Instance?.Initialize(consent, completion);

    public static void ShowBannerAd(AdSize size, AdPosition position)
    {
        log("ShowBanner Called");
        KelvraAdClient.Instance?.ShowBanner(size, position);
    }

    public static void HideBannerAd()
    {
        log("HideBanner Called");
        KelvraAdClient.Instance?.HideBanner();
    }

    public static void ShowRectBanner(AdSize size, AdPosition position)
    {
        log("ShowLargeBanner Called");
        KelvraAdClient.Instance?.ShowLargeBanner(size, position);
    }

    public static void HideLargeBanner()
    {
        log("HideLargeBanner Called");
        KelvraAdClient.Instance?.HideLargeBanner();
    }

    public static void ShowInterstitialAd()
    {
        log("InterstitialAd Called");
        var primary = KelvraAdClient.Instance;
        if (primary is not null && primary.IsInterstitialReady())
        {
            primary.ShowInterstitial();
            return;
        }

        FallbackAdClient.Instance?.ShowVideo();
    }

    public static void ShowRewardedAd(Action success, Action failure)
    {
        log("RewardedAd Called");
        var primary = KelvraAdClient.Instance;

        // The video may have gone since the placement manager asked; then nothing is shown and no callback runs.
        if (primary is null || !primary.IsRewardedVideoReady())
        {
            return;
        }

        CB_S = success;
        CB_F = failure;
        primary.ShowRewardedVideo(CB_S, CB_F);

        // Coming back from the video must not bring up an app-open ad.
        if (AppOpenAd.Instance is { } appOpen)
        {
            appOpen.AllowAdOnReturn = false;
        }
    }

    internal static void Reset()
    {
        CB_S = null;
        CB_F = null;
        DebugLog = null;
    }
}
