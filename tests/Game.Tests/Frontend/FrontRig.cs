using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

/// <summary>
/// The real game headless from any of its scenes, with a store, analytics, a platform that records what it was
/// asked (and logs refusals into the host's log) and an audio backend that records what it started.
/// </summary>
public sealed class FrontRig
{
    public FrontRig(Action<MemoryPreferences>? prefs = null, bool askConsent = false)
    {
        GameConstants.ResetProcessState();
        AdsSetup.ResetForTests();
        Host = new HeadlessHost();
        Prefs = new MemoryPreferences();
        prefs?.Invoke(Prefs);
        Platform = new RecordingPlatformServices(Host.Runtime.Log);
        Audio = new NullAudioBackend(available: true);
        var services = new GameServices
        {
            Preferences = Prefs,
            Clock = new ManualClock(),
            Platform = Platform,
            Analytics = new Analytics(Analytics, Analytics),
            AdSettings = new AdPlugin.AdPluginSettings { ShowConsentAtFirstStart = askConsent, LoadSeconds = 0f },
            AudioBackend = Audio,
        };
        GameSetup.Install(Host.Runtime, services);
    }

    public HeadlessHost Host { get; }

    public MemoryPreferences Prefs { get; }

    public MemoryAnalytics Analytics { get; } = new();

    public RecordingPlatformServices Platform { get; }

    public NullAudioBackend Audio { get; }

    public float TimeScale => Host.Runtime.Time.TimeScale;

    public string? ActiveScene => Host.Runtime.Scenes.ActiveScene?.Name;

    public exit? Prompt => exit.Of(Host.Runtime);

    public GameObject PromptWindow => Host.FindRequired(exit.ObjectName + "/" + exit.WindowName);

    /// <summary>Loads <paramref name="scene"/> and runs the frame that starts it.</summary>
    public FrontRig Start(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
        return this;
    }

    public void RunUntilScene(string scene, float limitSeconds = 5f) =>
        Host.RunUntil(() => ActiveScene == scene, limitSeconds, $"scene '{scene}'");

    /// <summary>Every live prompt component, kept or not.</summary>
    public List<exit> Prompts()
    {
        var all = new List<exit>();
        Host.Runtime.FindObjectsOfType(all, includeInactive: true);
        all.RemoveAll(p => p.IsDestroyed || p.GameObject.IsDestroyed);
        return all;
    }

    public GameObject? Music => Host.Runtime.Find(destroyBGSound.MusicObjectName);
}
