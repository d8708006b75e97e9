using CityPatrol.Engine.Core;

namespace CityPatrol.Game.AdPlugin;

/// <summary>
/// The fallback ad network's client, offline. It loads on demand, so it has no readiness query: a request
/// finds a video at the settings' fill rate or fails at once. A rewarded video reports success when it has
/// finished showing, however it ended; failure when it cannot be shown. The client may be absent from a run
/// (<see cref="Instance"/> is then null).
/// </summary>
public sealed class FallbackAdClient : Component
{
    public const string NetworkName = "Fallback";

    public AdPluginSettings Settings = new();

    public AdOverlay? Overlay;

    private Random? _random;

    public static FallbackAdClient? Instance { get; private set; }

    public int VideosShown { get; private set; }

    public int RewardedVideosShown { get; private set; }

    internal static void ResetInstance() => Instance = null;

    public void ShowRewardedVideo(Action? onSuccess, Action? onFailure)
    {
        if (!TryPresent("Rewarded video", 0f, _ => onSuccess?.Invoke(), paysOnClose: true))
        {
            Log.Info("FallbackAds: no rewarded video to show");
            onFailure?.Invoke();
            return;
        }

        RewardedVideosShown++;
    }

    /// <summary>A video without a reward, which the game uses in place of an interstitial.</summary>
    public void ShowVideo()
    {
        if (Overlay is { InterstitialCapped: true } || !TryPresent("Advertisement", 0f, null, interstitial: true))
        {
            Log.Info("FallbackAds: no video to show");
            return;
        }

        VideosShown++;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private bool TryPresent(string kind, float rewardSeconds, Action<bool>? closed, bool interstitial = false, bool paysOnClose = false)
    {
        if (Overlay is null || Overlay.IsShowingFullScreen || !Fill(Settings.FallbackFillRate))
        {
            return false;
        }

        return Overlay.Present(new FullScreenAd
        {
            Ad = Overlay.NextHouseAd(),
            Network = NetworkName,
            Kind = kind,
            RewardSeconds = rewardSeconds,
            IsInterstitial = interstitial,
            PaysOnClose = paysOnClose,
            Closed = closed,
        });
    }

    private bool Fill(float rate)
    {
        // Made on first use: the settings are handed over after the component wakes.
        _random ??= new Random(Settings.RandomSeed + 1);
        return rate >= 1f || (rate > 0f && _random.NextDouble() < rate);
    }
}
