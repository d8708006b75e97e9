using System.Collections;
using System.Globalization;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Ads;

/// <summary>
/// The ad placement manager: starts the networks with the player's consent, keeps track of which banner is
/// up and which to bring back after a full-screen interruption, spaces banner changes by short real-time
/// waits, passes interstitials on and sends rewarded videos to whichever network has one ready. The first
/// one to start serves for the whole run; a later copy destroys its own object.
/// </summary>
/// <remarks>
/// Banner changes are deferred actions on real time that are never cancelled: a request hides the standard
/// slot at once, the large slot 0.05 s later, and puts its banner up 0.11 s (standard) or 0.2 s (large) after
/// the request, even if later requests changed the state meanwhile. The state and the remembered size and
/// position change only when a deferred action runs.
/// </remarks>
public sealed class AdsWrapper : Component, IBannerKeeper
{
    /// <summary>Preference key of the advertising consent: 1 given, 0 or missing not given.</summary>
    public static readonly string ConsentValue = GameConstants.SetConsent;

    private static AdsWrapper? instance;

    /// <summary>Whether <see cref="ShowPreviousCurrentBanner"/> brings back the banner <see cref="HideCurrentBanner"/> took down.</summary>
    public bool RespawnPreviousBanner;

    private CurrentBanner _currentBanner = CurrentBanner.Nothing;
    private CurrentBanner _previousBanner = CurrentBanner.Nothing;
    private AdSize? _prevoisAdSize;
    private AdPosition _prevoisAdPos = AdPosition.Top;

    // Banner requests whose deferred banner has not gone up yet, by ticket: whoever hides the banners for good
    // (play going on again) can wait for them to have run.
    private readonly List<int> _waitingBanners = [];
    private int _lastTicket;

    public static AdsWrapper? Instance => instance;

    /// <summary>The banner last put up and not taken down since.</summary>
    public CurrentBanner BannerState => _currentBanner;

    /// <summary>The banner the last <see cref="HideCurrentBanner"/> took down.</summary>
    public CurrentBanner RememberedBanner => _previousBanner;

    /// <summary>Size of the last banner put up, of either kind; null before the first.</summary>
    public AdSize? RememberedAdSize => _prevoisAdSize;

    public AdPosition RememberedAdPosition => _prevoisAdPos;

    /// <summary>The ticket of the latest banner request; 0 before the first.</summary>
    public int LastBannerTicket => _lastTicket;

    /// <summary>Whether a banner request up to and including <paramref name="ticket"/> is still waiting to go up.</summary>
    public bool IsBannerWaiting(int ticket)
    {
        foreach (var waiting in _waitingBanners)
        {
            if (waiting <= ticket)
            {
                return true;
            }
        }

        return false;
    }

    internal static void ResetInstance()
    {
        instance = null;
        AppOpenAd.Banners = null;
    }

    public void ShowBanner(AdSize size, AdPosition position)
    {
        HideAllBanner();
        var ticket = Ticket();
        StartRoutine(WaitForSecondsAndExecuteRealTime(0.11f, () =>
        {
            _waitingBanners.Remove(ticket);
            KelvraAdsManager.ShowBannerAd(size, position);
            _currentBanner = CurrentBanner.Smart;
            _prevoisAdSize = size;
            _prevoisAdPos = position;
        }));
    }

    public void ShowBigBanner(AdSize size, AdPosition position)
    {
        HideAllBanner();
        var ticket = Ticket();
        StartRoutine(WaitForSecondsAndExecuteRealTime(0.2f, () =>
        {
            _waitingBanners.Remove(ticket);
            KelvraAdsManager.ShowRectBanner(size, position);
            _currentBanner = CurrentBanner.Big;
            _prevoisAdSize = size;
            _prevoisAdPos = position;
        }));
    }

    public void HideBanner()
    {
        KelvraAdsManager.HideBannerAd();
        _currentBanner = CurrentBanner.Nothing;
    }

    public void HideBigBanner()
    {
        KelvraAdsManager.HideLargeBanner();
        _currentBanner = CurrentBanner.Nothing;
    }

    public void HideAllBanner()
    {
        HideBanner();
        StartRoutine(WaitForSecondsAndExecuteRealTime(0.05f, HideBigBanner));
        _currentBanner = CurrentBanner.Nothing;
    }

    public void ShowInterstitial() => KelvraAdsManager.ShowInterstitialAd();

    public void ShowRewardedAd(Action? success, Action? failure)
    {
        var primary = KelvraAdClient.Instance;
        var available = primary is not null && primary.IsRewardedVideoReady();
        Log.Info("manhoos : isRewardedAdAvailable : " + available.ToString(CultureInfo.InvariantCulture));

        // The second answer decides.
        Action onSuccess = () => success?.Invoke();
        Action onFailure = () => failure?.Invoke();
        if (primary is not null && primary.IsRewardedVideoReady())
        {
            KelvraAdsManager.ShowRewardedAd(onSuccess, onFailure);
        }
        else
        {
            FallbackAdClient.Instance?.ShowRewardedVideo(onSuccess, onFailure);
        }
    }

    /// <summary>Replays the last rewarded request of the primary network on the fallback network.</summary>
    public void RewardedAdNotAvailable()
    {
        Log.Info("Rewarded video not available on the primary network");
        Log.Info("Trying the rewarded video on the fallback network");
        FallbackAdClient.Instance?.ShowRewardedVideo(KelvraAdsManager.CB_S, KelvraAdsManager.CB_F);
    }

    /// <summary>Takes the current banner down (for an app-open ad) and remembers which one it was.</summary>
    public void HideCurrentBanner()
    {
        switch (_currentBanner)
        {
            case CurrentBanner.Smart:
                _previousBanner = CurrentBanner.Smart;
                HideBanner();
                break;
            case CurrentBanner.Big:
                _previousBanner = CurrentBanner.Big;
                HideBigBanner();
                break;
            default:
                _previousBanner = CurrentBanner.Nothing;
                HideAllBanner();
                break;
        }

        _currentBanner = CurrentBanner.Nothing;
    }

    /// <summary>Puts the remembered banner back up, with the size and position of the last banner put up.</summary>
    public void ShowPreviousCurrentBanner()
    {
        if (RespawnPreviousBanner)
        {
            switch (_previousBanner)
            {
                case CurrentBanner.Smart when _prevoisAdSize is { } size:
                    ShowBanner(size, _prevoisAdPos);
                    break;
                case CurrentBanner.Big when _prevoisAdSize is { } size:
                    ShowBigBanner(size, _prevoisAdPos);
                    break;
                case CurrentBanner.Nothing:
                    Log.Info("No Ad to show");
                    break;
            }
        }

        Log.Info("we will show their ads again");
    }

    /// <summary>Standard banner at the top, for a test button.</summary>
    public void TestingBannerButton() => ShowBanner(AdSize.Banner, AdPosition.Top);

    /// <summary>Medium rectangle at the top through the large slot, for a test button.</summary>
    public void TestingBigBannerButton() => ShowBigBanner(AdSize.MediumRectangle, AdPosition.Top);

    /// <summary>Medium rectangle at the top at once, leaving the banner state as it is.</summary>
    public void ThoraAlagSeCallKAro() => KelvraAdsManager.ShowRectBanner(AdSize.MediumRectangle, AdPosition.Top);

    protected override void Start()
    {
        if (instance is not null)
        {
            Runtime.Destroy(GameObject);
            return;
        }

        instance = this;
        AppOpenAd.Banners = this;
        Runtime.KeepAcrossLoads(GameObject);
        var preferences = Runtime.TryGetService<IPreferences>();
        var consent = preferences?.GetInt(ConsentValue, 0) == 1;
        KelvraAdsManager.InitializeAds(consent, () =>
        {
            var value = Runtime.TryGetService<IPreferences>()?.GetInt(ConsentValue, 0) ?? 0;
            Log.Info("Initialized with consent : " + value.ToString(CultureInfo.InvariantCulture));
        });
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            AppOpenAd.Banners = null;
        }
    }

    private int Ticket()
    {
        _waitingBanners.Add(++_lastTicket);
        return _lastTicket;
    }

    private IEnumerator WaitForSecondsAndExecuteRealTime(float wait, Action action)
    {
        yield return Wait.RealSeconds(wait);
        action();
    }
}
