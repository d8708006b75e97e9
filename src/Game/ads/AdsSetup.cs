using CityPatrol.Engine;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Ads;

/// <summary>
/// Puts advertising into a runtime. When the first scene after the splash has loaded it creates, kept across loads: the
/// offline plug-in (primary client, fallback client unless the settings leave it out, app-open ad), the ad
/// overlay, the consent screen, the placement manager <see cref="AdsWrapper"/> and the entry point
/// <see cref="AdsMaster"/>; and it asks for consent over that scene when the player has never answered.
/// </summary>
public static class AdsSetup
{
    public const string PluginObjectName = "KelvraAdsPlugin";
    public const string FallbackObjectName = "FallbackAdNetwork";

    /// <summary>
    /// Installs advertising into a runtime whose interface and audio are in place. A fresh runtime starts with a
    /// fresh ad layer. Installing again before the first scene has loaded only replaces the settings, so a test
    /// can set its own over the game's set-up.
    /// </summary>
    public static void Install(GameRuntime runtime, AdPluginSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var options = settings ?? new AdPluginSettings();
        if (runtime.TryGetService<Installation>() is { } existing)
        {
            if (existing.Created)
            {
                runtime.Log.Warning("Advertising is already running; the new ad settings are ignored.");
                return;
            }

            existing.Settings = options;
            return;
        }

        ResetForTests();
        KelvraAdsManager.DebugLog = runtime.Log;
        var installation = new Installation(options);
        runtime.SetService(installation);
        runtime.FocusChanged += AdPlugin.AppOpenAd.NotifyFocus;
        runtime.Scenes.Loaded += scene =>
        {
            // The splash goes by on its own: the consent question waits for the title screen after it.
            if (installation.Created || scene.Name == GameConstants.SplashScene)
            {
                return;
            }

            installation.Created = true;
            Create(runtime, installation.Settings);
        };
    }

    /// <summary>
    /// Forgets every instance and the gateway's callbacks and log: the ad layer is process-wide, and each
    /// test runs its own runtime. Call before a test that touches advertising.
    /// </summary>
    public static void ResetForTests()
    {
        AdsWrapper.ResetInstance();
        AdsMaster.ResetInstance();
        KelvraAdsManager.Reset();
        KelvraAdClient.ResetInstance();
        FallbackAdClient.ResetInstance();
        AppOpenAd.ResetInstance();
        ConsentScreen.ResetInstance();
    }

    private static void Create(GameRuntime runtime, AdPluginSettings settings)
    {
        var overlay = AdOverlay.Create(runtime, settings);
        runtime.KeepAcrossLoads(overlay.GameObject);

        var plugin = runtime.CreateObject(PluginObjectName);
        runtime.KeepAcrossLoads(plugin);
        var primary = plugin.AddComponent<KelvraAdClient>();
        primary.Settings = settings;
        primary.Overlay = overlay;
        var appOpen = plugin.AddComponent<AppOpenAd>();
        appOpen.Settings = settings;
        appOpen.Overlay = overlay;
        if (settings.FallbackNetworkPresent)
        {
            var fallback = runtime.CreateObject(FallbackObjectName, plugin).AddComponent<FallbackAdClient>();
            fallback.Settings = settings;
            fallback.Overlay = overlay;
        }

        var consent = ConsentScreen.Create(runtime);
        consent.KeepsAnswer = settings.KeepConsentAnswer;
        runtime.KeepAcrossLoads(consent.GameObject);

        // Both start as they would from a scene; the placement manager brings the banner back after an app-open ad.
        var wrapper = runtime.CreateObject(nameof(AdsWrapper)).AddComponent<AdsWrapper>();
        wrapper.RespawnPreviousBanner = true;
        runtime.KeepAcrossLoads(wrapper.GameObject);
        var master = runtime.CreateObject(nameof(AdsMaster)).AddComponent<AdsMaster>();
        runtime.KeepAcrossLoads(master.GameObject);

        var preferences = runtime.TryGetService<IPreferences>();
        if (settings.ShowConsentAtFirstStart && preferences is not null && !preferences.HasKey(AdsWrapper.ConsentValue))
        {
            consent.Show();
        }
    }

    private sealed class Installation(AdPluginSettings settings)
    {
        public AdPluginSettings Settings { get; set; } = settings;

        public bool Created { get; set; }
    }
}
