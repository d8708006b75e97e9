using CityPatrol.Engine;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Core;

namespace CityPatrol.Game;

/// <summary>The platform pieces the game runs on, gathered by the executable or a test.</summary>
public sealed class GameServices
{
    public required IPreferences Preferences { get; init; }

    public required IClock Clock { get; init; }

    public required IPlatformServices Platform { get; init; }

    public required Analytics Analytics { get; init; }

    /// <summary>The sound device; silent when absent.</summary>
    public IAudioBackend AudioBackend { get; init; } = new NullAudioBackend();

    /// <summary>Measures text as it will be drawn; headless runs read the shipped font's own metrics.</summary>
    public ITextMeasurer? TextMeasurer { get; init; }

    /// <summary>The window's settings channel; headless runs record what the game asks.</summary>
    public IWindowControl Window { get; init; } = new RecordingWindowControl();

    /// <summary>The offline ad network's settings (fill rates, load times, the consent prompt).</summary>
    public AdPluginSettings AdSettings { get; init; } = new();

    /// <summary>The city the game's scenes build (its size and traffic); the standard city unless a run asks for another.</summary>
    public City.CityOptions City { get; init; } = new();

    /// <summary>Services for a headless run or a test: an in-memory store, a manual clock, nothing opened.</summary>
    public static GameServices ForTests(IPreferences? preferences = null, IClock? clock = null, MemoryAnalytics? analytics = null, IAudioBackend? audio = null)
    {
        var events = analytics ?? new MemoryAnalytics();
        return new GameServices
        {
            Preferences = preferences ?? new MemoryPreferences(),
            Clock = clock ?? new ManualClock(),
            Platform = new RecordingPlatformServices(),
            Analytics = new Analytics(events, events),
            AdSettings = new AdPluginSettings { ShowConsentAtFirstStart = false, LoadSeconds = 0f },
            AudioBackend = audio ?? new NullAudioBackend(),
        };
    }

    /// <summary>Puts every service into the runtime, where components look them up.</summary>
    public void InstallInto(GameRuntime runtime)
    {
        runtime.SetService(Preferences);
        runtime.SetService(Clock);
        runtime.SetService(Platform);
        runtime.SetService(Analytics);
        runtime.SetService(Window);
        runtime.SetService(City);
    }
}
