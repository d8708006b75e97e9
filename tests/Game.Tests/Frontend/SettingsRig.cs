using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

/// <summary>The menu with its settings screen open, on a store the test gives or a fresh one in memory.</summary>
internal sealed class SettingsRig
{
    private SettingsRig(HeadlessHost host, IPreferences prefs, MemoryAnalytics events)
    {
        Host = host;
        Prefs = prefs;
        Events = events;
    }

    public HeadlessHost Host { get; }

    public IPreferences Prefs { get; }

    public MemoryAnalytics Events { get; }

    public RecordingWindowControl Window => (RecordingWindowControl)Host.Runtime.GetService<IWindowControl>();

    public AudioSystem Audio => Host.Runtime.GetService<AudioSystem>();

    public SettingsPanel Panel => Host.Get<SettingsPanel>();

    /// <summary>Starts the game on the menu; <paramref name="open"/> presses the menu's Settings button.</summary>
    public static SettingsRig Menu(IPreferences? prefs = null, bool open = true, Action<IPreferences>? stored = null)
    {
        var store = prefs ?? new MemoryPreferences();
        store.SetInt(GameConstants.SetConsent, 0);

        // Today's gift already taken, so the gift panel does not open over the menu.
        Rewards.GiftTaken.Today(store);
        stored?.Invoke(store);
        var events = new MemoryAnalytics();
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests(store, analytics: events));
        host.LoadScene(GameConstants.MainMenuScene);
        host.Step();
        var rig = new SettingsRig(host, store, events);
        if (open)
        {
            host.PressButton("Settings");
            host.Step();
        }

        return rig;
    }

    public void Page(string name)
    {
        Host.PressButton("Tab" + name);
        Host.Step();
    }

    public string TextOf(string buttonName) => Host.FindRequired(buttonName + "/Label").GetComponent<Text>()!.Value;

    public string Message => Host.FindRequired("BindingMessage").GetComponent<Text>()!.Value;
}
