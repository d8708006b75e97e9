using CityPatrol.Engine.Core;

namespace CityPatrol.Game.AdPlugin;

/// <summary>
/// Shows a full-screen house ad when the player comes back to the game window. The switch
/// <see cref="AllowAdOnReturn"/> lets the next return bring one up; the ad gateway turns it off before a
/// rewarded video so coming back from the video shows none, and a return with the switch off turns it on
/// again for the one after. The banner is taken down for the ad and put back once the player closes it.
/// The engine has no focus event: the window host reports focus changes through <see cref="NotifyFocus"/>.
/// </summary>
public sealed class AppOpenAd : Component
{
    public const string NetworkName = "AppOpen";

    public AdPluginSettings Settings = new();

    public AdOverlay? Overlay;

    /// <summary>Whether the next return to the window may bring up an app-open ad.</summary>
    public bool AllowAdOnReturn = true;

    private bool _focused = true;
    private Random? _random;

    public static AppOpenAd? Instance { get; private set; }

    /// <summary>The placement manager that owns the banner, once it is running.</summary>
    public static IBannerKeeper? Banners { get; set; }

    public int AdsShown { get; private set; }

    internal static void ResetInstance() => Instance = null;

    /// <summary>For the window host: call with the window's focus every frame (or on every change).</summary>
    public static void NotifyFocus(bool focused) => Instance?.OnApplicationFocus(focused);

    /// <summary>The window gained or lost focus; repeated reports of the same state are ignored.</summary>
    public void OnApplicationFocus(bool focused)
    {
        if (focused == _focused)
        {
            return;
        }

        _focused = focused;
        if (!focused)
        {
            return;
        }

        if (!AllowAdOnReturn)
        {
            AllowAdOnReturn = true;
            return;
        }

        if (Overlay is null || Overlay.IsShowingFullScreen || ConsentScreen.Instance is { IsShowing: true }
            || KelvraAdClient.Instance is not { Initialized: true } || !Fill(Settings.AppOpenFillRate))
        {
            return;
        }

        Banners?.HideCurrentBanner();
        var shown = Overlay.Present(new FullScreenAd
        {
            Ad = Overlay.NextHouseAd(),
            Network = NetworkName,
            Kind = "Advertisement",
            Closed = _ => Banners?.ShowPreviousCurrentBanner(),
        });
        if (shown)
        {
            AdsShown++;
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private bool Fill(float rate)
    {
        // Made on first use: the settings are handed over after the component wakes.
        _random ??= new Random(Settings.RandomSeed + 2);
        return rate >= 1f || (rate > 0f && _random.NextDouble() < rate);
    }
}
