using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

public sealed class SettingsPanelTests : IDisposable
{
    public SettingsPanelTests()
    {
        GameConstants.ResetProcessState();
        AdsSetup.ResetForTests();
    }

    public void Dispose()
    {
        GameConstants.ResetProcessState();
        AdsSetup.ResetForTests();
    }

    private static (HeadlessHost Host, MemoryPreferences Prefs, MemoryAnalytics Events) Menu(Action<MemoryPreferences>? stored = null)
    {
        var prefs = new MemoryPreferences();
        Rewards.GiftTaken.Today(prefs);
        prefs.SetInt(GameConstants.SetConsent, 0);
        stored?.Invoke(prefs);
        var events = new MemoryAnalytics();
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests(prefs, analytics: events));
        host.LoadScene(GameConstants.MainMenuScene);
        host.Step();
        host.PressButton("Settings");
        return (host, prefs, events);
    }

    [Fact]
    public void Switching_analytics_off_stops_events_now_and_on_the_next_start()
    {
        var (host, prefs, events) = Menu();
        host.PressButton("SettingsPanel/Analytics");
        Assert.Equal(0, prefs.GetInt(GameSettings.AnalyticsKey, 1));
        host.Runtime.GetService<Analytics>().LevelProgress("Started");
        Assert.Empty(events.Events);

        var (_, _, later) = Menu(p => p.SetInt(GameSettings.AnalyticsKey, 0));
        Assert.False(later.Events.Any());
    }

    [Fact]
    public void Gentle_flashing_is_stored_for_the_light_bars()
    {
        var (host, prefs, _) = Menu();
        host.PressButton("SettingsPanel/ReducedFlashing");
        Assert.Equal(1, prefs.GetInt(BikeSettings.ReducedFlashingKey));
        Assert.Equal("Gentle light flashing: on", host.FindRequired("SettingsPanel/ReducedFlashing/Label").GetComponent<Engine.UI.Text>()!.Value);
        host.PressButton("SettingsPanel/ReducedFlashing");
        Assert.Equal(0, prefs.GetInt(BikeSettings.ReducedFlashingKey));
    }

    [Fact]
    public void Advertising_choices_ask_the_consent_question_again()
    {
        var (host, prefs, _) = Menu();
        host.PressButton("SettingsPanel/AdChoices");
        host.Step();
        Assert.True(ConsentScreen.Instance is { IsShowing: true });
        host.PressButton("ConsentYes");
        Assert.Equal(1, prefs.GetInt(GameConstants.SetConsent));
    }
}
