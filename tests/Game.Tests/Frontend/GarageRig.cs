/*
 * Opens the garage scene on a headless host and gives garage tests short ways to read what the
 * player would see. Open is the way in, as the constructor is private: it clears static state,
 * fills an in-memory store, installs the game, loads the scene and runs one frame before it hands
 * back the rig. The properties and methods look objects up by name in the running host on each
 * call, so they follow the scene as a test presses buttons.
 */
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

/// <summary>The real "BikeSelection" scene on a headless host, with an in-memory store and analytics.</summary>
internal sealed class GarageRig
{
    private GarageRig(HeadlessHost host, MemoryPreferences prefs, MemoryAnalytics events)
    {
        Host = host;
        Prefs = prefs;
        Events = events;
    }

    public HeadlessHost Host { get; }

    public MemoryPreferences Prefs { get; }

    public MemoryAnalytics Events { get; }

    public BikeHandler Handler => Host.Get<BikeHandler>();

    /// <summary>Loads the garage; <paramref name="beforeStart"/> runs after the scene is built and before its first frame.</summary>
    public static GarageRig Open(int coins = 0, Action<MemoryPreferences>? stored = null, Action<BikeHandler>? beforeStart = null)
    {
        // Both resets clear static state that an earlier test in the same process may have left,
        // so they come before anything is installed.
        GameConstants.ResetProcessState();
        AdsSetup.ResetForTests();
        var prefs = new MemoryPreferences();
        prefs.SetInt(GameConstants.SetConsent, 0);
        prefs.SetInt(GameConstants.Coins, coins);
        // Runs after the two defaults above, so a test can overwrite the consent value or the
        // coins as well as add keys.
        stored?.Invoke(prefs);
        var events = new MemoryAnalytics();
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests(prefs, analytics: events));
        host.LoadScene(GameConstants.BikeSelectionScene);
        beforeStart?.Invoke(host.Get<BikeHandler>());
        host.Step();
        return new GarageRig(host, prefs, events);
    }

    public GameObject Model(int index) => Host.FindRequired("BikeModel" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public GameObject Features(int index) => Host.FindRequired("Features" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Indices of the bike models shown now.</summary>
    public int[] ShownModels() => [.. Enumerable.Range(0, 8).Where(i => Model(i).ActiveSelf)];

    public int[] ShownFeatures() => [.. Enumerable.Range(0, 8).Where(i => Features(i).ActiveSelf)];

    /// <summary>
    /// The tween sits on the popup's "Window" child, not on the named object itself, hence the
    /// longer path.
    /// </summary>
    public bool PopupOpen(string name) => Host.FindRequired(name + "/Window").GetComponent<UiTween>()!.IsOpen;

    public string CoinText => Host.FindRequired("CoinText").GetComponent<Text>()!.Value;

    public bool CanRide => Host.FindRequired("Ride").GetComponent<Button>()!.IsInteractable();

    /// <summary>
    /// ActiveInHierarchy also turns false when a parent is switched off, whereas ShownModels and
    /// ShownFeatures read only the object's own switch.
    /// </summary>
    public bool BuyShown => Host.FindRequired("Buy").ActiveInHierarchy;

    public bool PriceShown => Host.FindRequired("PriceTag").ActiveInHierarchy;

    public string PriceText => Host.FindRequired("BikePrice").GetComponent<Text>()!.Value;
}
