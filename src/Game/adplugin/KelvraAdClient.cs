using System.Collections;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Scheduling;

namespace CityPatrol.Game.AdPlugin;

/// <summary>
/// The primary ad network's client, offline: loads are simulated on real time and filled, at the settings'
/// fill rates, with the game's own house ads. One per run, reached through <see cref="Instance"/>.
/// <list type="bullet">
/// <item>Initialising starts loading one interstitial and one rewarded video and calls the completion
/// callback once both loads have finished.</item>
/// <item>A readiness query answers yes only when initialised and loaded; when initialised with nothing
/// loaded or loading, the query itself starts a load and answers no.</item>
/// <item>Each full-screen ad is used up by showing it, and the next one is loaded when it closes.</item>
/// <item>The rewarded success callback is called from this client's per-frame update once the reward is
/// earned; the failure callback when the video cannot be shown or is closed before the reward.</item>
/// </list>
/// </summary>
public sealed class KelvraAdClient : Component
{
    public const string NetworkName = "Kelvra";

    public AdPluginSettings Settings = new();

    public AdOverlay? Overlay;

    private readonly List<Action> _initialized = [];
    private readonly BannerRequest _banner = new();
    private readonly BannerRequest _largeBanner = new();
    private Random? _random;
    private bool _initializing;
    private bool _rewardPending;
    private Action? _rewardSuccess;

    public static KelvraAdClient? Instance { get; private set; }

    public bool Initialized { get; private set; }

    /// <summary>Whether ads may be personalised (the player's consent).</summary>
    public bool Personalised { get; private set; }

    public AdLoadState Interstitial { get; private set; }

    public AdLoadState RewardedVideo { get; private set; }

    public int InterstitialsShown { get; private set; }

    public int RewardedVideosShown { get; private set; }

    /// <summary>Whether the standard slot shows a banner now, and which.</summary>
    public bool BannerShown => Initialized && _banner.Showing;

    public bool LargeBannerShown => Initialized && _largeBanner.Showing;

    public AdSize? BannerSize => _banner.Size;

    public AdPosition BannerPosition => _banner.Position;

    public AdSize? LargeBannerSize => _largeBanner.Size;

    public AdPosition LargeBannerPosition => _largeBanner.Position;

    internal static void ResetInstance() => Instance = null;

    public void Initialize(bool consent, Action? onComplete)
    {
        Personalised = consent;
        if (onComplete is not null)
        {
            _initialized.Add(onComplete);
        }

        if (Initialized)
        {
            CallInitialized();
            return;
        }

        if (_initializing)
        {
            return;
        }

        _initializing = true;
        Interstitial = AdLoadState.Loading;
        RewardedVideo = AdLoadState.Loading;
        StartRoutine(InitializeRoutine());
    }

    /// <summary>The consent screen's answer, for the ads loaded from now on.</summary>
    public void SetPersonalised(bool personalised) => Personalised = personalised;

    public bool IsInterstitialReady()
    {
        if (!Initialized)
        {
            return false;
        }

        if (Interstitial == AdLoadState.Empty)
        {
            Load(interstitial: true);
        }

        // Within the frequency cap the loaded interstitial waits for a later request.
        return Interstitial == AdLoadState.Loaded && Overlay is not { InterstitialCapped: true };
    }

    public bool IsRewardedVideoReady()
    {
        if (!Initialized)
        {
            return false;
        }

        if (RewardedVideo == AdLoadState.Empty)
        {
            Load(interstitial: false);
        }

        return RewardedVideo == AdLoadState.Loaded;
    }

    public void ShowInterstitial()
    {
        if (!Initialized || Interstitial != AdLoadState.Loaded || Overlay is null || Overlay.InterstitialCapped)
        {
            Log.Info("KelvraAds: no interstitial to show");
            return;
        }

        var shown = Overlay.Present(new FullScreenAd
        {
            Ad = Overlay.NextHouseAd(),
            Network = NetworkName,
            Kind = "Advertisement",
            IsInterstitial = true,
            Closed = _ => Load(interstitial: true),
        });
        if (!shown)
        {
            Log.Info("KelvraAds: interstitial not shown, another ad is on screen");
            return;
        }

        Interstitial = AdLoadState.Empty;
        InterstitialsShown++;
    }

    public void ShowRewardedVideo(Action? onSuccess, Action? onFailure)
    {
        var shown = Initialized && RewardedVideo == AdLoadState.Loaded && Overlay is not null && Overlay.Present(new FullScreenAd
        {
            Ad = Overlay.NextHouseAd(),
            Network = NetworkName,
            Kind = "Rewarded video",
            RewardSeconds = Settings.RewardedVideoSeconds,
            Rewarded = () =>
            {
                _rewardSuccess = onSuccess;
                _rewardPending = true;
            },
            Closed = rewarded =>
            {
                Load(interstitial: false);
                if (!rewarded)
                {
                    onFailure?.Invoke();
                }
            },
        });
        if (!shown)
        {
            Log.Info("KelvraAds: rewarded video could not be shown");
            onFailure?.Invoke();
            return;
        }

        RewardedVideo = AdLoadState.Empty;
        RewardedVideosShown++;
    }

    public void ShowBanner(AdSize size, AdPosition position) => Request(_banner, AdSlot.Standard, size, position);

    public void ShowLargeBanner(AdSize size, AdPosition position) => Request(_largeBanner, AdSlot.Large, size, position);

    public void HideBanner() => Withdraw(_banner, AdSlot.Standard);

    public void HideLargeBanner() => Withdraw(_largeBanner, AdSlot.Large);

    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        if (!_rewardPending)
        {
            return;
        }

        _rewardPending = false;
        var success = _rewardSuccess;
        _rewardSuccess = null;
        success?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private IEnumerator InitializeRoutine()
    {
        yield return Wait.RealSeconds(Settings.LoadSeconds);
        Interstitial = Fill(Settings.InterstitialFillRate) ? AdLoadState.Loaded : AdLoadState.Empty;
        RewardedVideo = Fill(Settings.RewardedFillRate) ? AdLoadState.Loaded : AdLoadState.Empty;
        Initialized = true;
        _initializing = false;
        Log.Info($"KelvraAds: initialised, personalised ads {(Personalised ? "on" : "off")}");

        // Banners asked for during start-up go up now.
        Refresh(_banner, AdSlot.Standard);
        Refresh(_largeBanner, AdSlot.Large);
        CallInitialized();
    }

    private void CallInitialized()
    {
        while (_initialized.Count > 0)
        {
            var callback = _initialized[0];
            _initialized.RemoveAt(0);
            callback();
        }
    }

    private void Load(bool interstitial)
    {
        if (interstitial)
        {
            Interstitial = AdLoadState.Loading;
        }
        else
        {
            RewardedVideo = AdLoadState.Loading;
        }

        StartRoutine(LoadRoutine(interstitial));
    }

    private IEnumerator LoadRoutine(bool interstitial)
    {
        yield return Wait.RealSeconds(Settings.LoadSeconds);
        var filled = Fill(interstitial ? Settings.InterstitialFillRate : Settings.RewardedFillRate);
        var state = filled ? AdLoadState.Loaded : AdLoadState.Empty;
        if (interstitial)
        {
            Interstitial = state;
        }
        else
        {
            RewardedVideo = state;
        }

        if (!filled)
        {
            Log.Info($"KelvraAds: no fill for the {(interstitial ? "interstitial" : "rewarded video")}");
        }
    }

    private void Request(BannerRequest request, AdSlot slot, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(size);
        request.Requested = true;
        request.Size = size;
        request.Position = position;
        request.Filled = Fill(Settings.BannerFillRate);
        request.Ad = Overlay?.NextHouseAd();
        if (!request.Filled)
        {
            Log.Info("KelvraAds: no fill for the banner");
        }

        Refresh(request, slot);
    }

    private void Withdraw(BannerRequest request, AdSlot slot)
    {
        request.Requested = false;
        Refresh(request, slot);
    }

    private void Refresh(BannerRequest request, AdSlot slot)
    {
        if (Overlay is null)
        {
            return;
        }

        if (Initialized && request is { Showing: true, Size: { } size, Ad: { } ad })
        {
            Overlay.ShowBanner(slot, size, request.Position, ad);
        }
        else
        {
            Overlay.HideBanner(slot);
        }
    }

    private bool Fill(float rate)
    {
        // Made on first use: the settings are handed over after the component wakes.
        _random ??= new Random(Settings.RandomSeed);
        return rate >= 1f || (rate > 0f && _random.NextDouble() < rate);
    }

    private sealed class BannerRequest
    {
        public bool Requested;
        public bool Filled;
        public AdSize? Size;
        public AdPosition Position;
        public HouseAd? Ad;

        public bool Showing => Requested && Filled;
    }
}
