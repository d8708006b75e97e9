using System.Numerics;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;

namespace CityPatrol.Game.Tests.Ads;

/// <summary>
/// A game runtime with advertising installed over a small street scene that has one button of its own,
/// started and waited on until the primary network has initialised.
/// </summary>
internal sealed class AdsRig
{
    public const string SceneName = "Street";
    public const string LaterSceneName = "Garage";

    private double _mark;

    private AdsRig(HeadlessHost host, MemoryPreferences preferences, AdPluginSettings settings)
    {
        Host = host;
        Preferences = preferences;
        Settings = settings;
    }

    public HeadlessHost Host { get; }

    public MemoryPreferences Preferences { get; }

    public AdPluginSettings Settings { get; }

    public int SceneButtonClicks { get; private set; }

    public AdsWrapper Wrapper => AdsWrapper.Instance ?? throw new InvalidOperationException("No placement manager in service.");

    public KelvraAdClient Primary => KelvraAdClient.Instance ?? throw new InvalidOperationException("No primary client.");

    public AdOverlay Overlay => Host.Get<AdOverlay>();

    public AudioSystem Audio => Host.Runtime.GetService<AudioSystem>();

    /// <summary>Every network ready at once: loads take one frame, everything fills.</summary>
    public static AdPluginSettings Ready() => new() { LoadSeconds = 0f };

    /// <param name="consent">The stored "setConsent", or null for a player who never answered.</param>
    /// <param name="laterScene">What the second scene holds, built after the ad objects exist.</param>
    public static AdsRig Start(
        AdPluginSettings? settings = null,
        int? consent = 1,
        bool waitForNetwork = true,
        Action<CityPatrol.Engine.Scenes.SceneContext>? laterScene = null)
    {
        AdsSetup.ResetForTests();
        var preferences = new MemoryPreferences();
        if (consent is { } value)
        {
            preferences.SetInt(AdsWrapper.ConsentValue, value);
        }

        var host = new HeadlessHost();
        var options = settings ?? Ready();
        GameSetup.Install(host.Runtime, GameServices.ForTests(preferences));
        AdsSetup.Install(host.Runtime, options);
        var rig = new AdsRig(host, preferences, options);
        host.Runtime.Scenes.Register(SceneName, ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "GameCanvas");
            UiBuilder.CreateButton(canvas.GameObject, "Honk", "Honk", UiAnchor.Center, new Vector2(300f, 120f), onClick: () => rig.SceneButtonClicks++);
        });
        host.Runtime.Scenes.Register(LaterSceneName, ctx => laterScene?.Invoke(ctx));
        host.LoadScene(SceneName);
        host.Step();
        if (waitForNetwork)
        {
            host.RunUntil(() => KelvraAdClient.Instance is { Initialized: true }, 5f, "The primary network's start-up");
        }

        return rig;
    }

    /// <summary>Starts the clock of a request: call right before making it.</summary>
    public void Mark() => _mark = Host.Runtime.Time.UnscaledTotalTime;

    public double Elapsed => Host.Runtime.Time.UnscaledTotalTime - _mark;

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed since <see cref="Mark"/>.</summary>
    public void RunTo(double seconds)
    {
        while (Elapsed < seconds - 1e-5)
        {
            Host.Step();
        }
    }

    /// <summary>Runs to the last frame before <paramref name="seconds"/> since <see cref="Mark"/>.</summary>
    public void RunToJustBefore(double seconds)
    {
        while (Elapsed + Host.FrameSeconds < seconds - 1e-5)
        {
            Host.Step();
        }
    }

    /// <summary>The frame on which a gateway line was last written, or -1.</summary>
    public int FrameOfGatewayLine(string text)
    {
        var line = KelvraAdsManager.TAG + text;
        for (var i = Host.LogEntries.Count - 1; i >= 0; i--)
        {
            if (Host.LogEntries[i].Message == line)
            {
                return Host.LogEntries[i].Frame;
            }
        }

        return -1;
    }

    public int CountLines(string text) => Host.LogEntries.Count(e => e.Message == text);
}
