using BenchmarkDotNet.Attributes;
using CityPatrol.Engine;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Game;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Core;

namespace CityPatrol.Benchmarks;

/// <summary>
/// Loading the real "Menu" scene headless over the previous copy of itself, as coming back from a mission does:
/// the city backdrop with its traffic, the cameras and the whole hub; and with the first frame after it.
/// </summary>
[MemoryDiagnoser]
public class MenuLoadBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    private GameRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameConstants.ResetProcessState();
        var preferences = new MemoryPreferences();
        preferences.SetInt(AdsWrapper.ConsentValue, 0);
        var events = new MemoryAnalytics();
        _runtime = new GameRuntime();
        GameSetup.Install(_runtime, new GameServices
        {
            Preferences = preferences,
            Clock = new ManualClock(),
            Platform = new RecordingPlatformServices(),
            Analytics = new Analytics(events, events),
            AdSettings = new AdPluginSettings { ShowConsentAtFirstStart = false, LoadSeconds = 0f },
            AudioBackend = new NullAudioBackend(),
        });
        Load();
    }

    [Benchmark]
    public void Load()
    {
        _runtime.Scenes.Load(GameConstants.MainMenuScene);
        _runtime.RunFrame(FrameSeconds);
    }

    [Benchmark]
    public void LoadToFirstFrame()
    {
        Load();
        _runtime.RunFrame(FrameSeconds);
    }
}
