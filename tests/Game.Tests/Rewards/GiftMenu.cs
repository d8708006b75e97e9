using System.Globalization;
using CityPatrol.Engine.Animation;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Core;
using CityPatrol.Game.Rewards;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Rewards;

/// <summary>
/// The daily gift's try-out menu in a headless host, with a store and a manual clock that moves with the frames,
/// as the wall clock would, so the countdown reads what a player would see.
/// </summary>
internal sealed class GiftMenu
{
    public static readonly DateTime Christmas = new(2026, 12, 24, 18, 32, 0, DateTimeKind.Local);

    public const string TestScene = "GiftTest";

    private GiftMenu(MemoryPreferences prefs, ManualClock clock, DailyRewaredPattern pattern)
    {
        GameConstants.ResetProcessState();
        AdsSetup.ResetForTests();
        Prefs = prefs;
        Clock = clock;
        Host = new HeadlessHost();
        GameSetup.Install(Host.Runtime, GameServices.ForTests(prefs, clock));
        Host.Runtime.Scenes.Register(TestScene, ctx => DailyRewardScene.BuildHub(ctx)._DailyRewardPAttern = pattern);
    }

    public HeadlessHost Host { get; }

    public MemoryPreferences Prefs { get; }

    public ManualClock Clock { get; }

    public DailyRewared Reward => Host.Get<DailyRewared>();

    /// <summary>Opens the menu on a store prepared by <paramref name="stored"/>, the clock at <see cref="Christmas"/>.</summary>
    public static GiftMenu Open(Action<MemoryPreferences, ManualClock>? stored = null, DailyRewaredPattern pattern = DailyRewaredPattern.System_3)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GameConstants.SetConsent, 0);
        var clock = new ManualClock(Christmas);
        stored?.Invoke(prefs, clock);
        var menu = new GiftMenu(prefs, clock, pattern);
        menu.Host.LoadScene(TestScene);
        menu.Host.Step();
        return menu;
    }

    /// <summary>A store whose last waiting period began <paramref name="ago"/> before now, on day <paramref name="mDay"/> of the track.</summary>
    public static Action<MemoryPreferences, ManualClock> Stored(int mDay, TimeSpan ago, int lastClaimed) => (prefs, clock) =>
    {
        prefs.SetInt(GameConstants.ClaimedOnce, 1);
        prefs.SetInt(GameConstants.MDay, mDay);
        prefs.SetInt(DailyRewared.LastCollectedGiftKey, lastClaimed);
        DailyGiftTime.Write(prefs, clock.Now - ago);
    };

    /// <summary>Loads the menu again, as coming back to it does, the clock moved on by <paramref name="later"/>.</summary>
    public void Reload(TimeSpan later)
    {
        Clock.Advance(later);
        Host.LoadScene(TestScene);
        Host.Step();
    }

    /// <summary>Runs frames for <paramref name="seconds"/>, the date-and-time clock moving along with real time.</summary>
    public void Run(float seconds, Action? eachFrame = null)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(Host.FrameSeconds));
            Host.Step();
            eachFrame?.Invoke();
        }
    }

    public bool Shown(string path) => Host.FindRequired(path).ActiveInHierarchy;

    public bool ClaimShown => Shown("Claim");

    public bool PanelOpen => Shown("DailyRewardPanel");

    public bool Marked(int day) => Host.FindRequired($"Day{day}/Claimed").ActiveSelf;

    public IEnumerable<int> MarkedDays => Enumerable.Range(1, 7).Where(Marked);

    public bool Shaking => Host.FindRequired("DailyRewardButton").GetComponent<Animator>()!.GetBool(DailyRewared.ShakeParameter);

    public string Countdown => Text("NextRewardTime/Time");

    public string PanelBalance => Text("Balance/Amount");

    public string MenuCoins => Text("Coins");

    public int Wallet => CoinWallet.Balance(Prefs);

    public string Text(string path) => Host.FindRequired(path).GetComponent<Text>()!.Value;

    /// <summary>Seconds of a "hh:mm:ss" countdown text.</summary>
    public static int SecondsOf(string text)
    {
        var parts = text.Split(':');
        Assert.Equal(3, parts.Length);
        return (int.Parse(parts[0], CultureInfo.InvariantCulture) * 3600) + (int.Parse(parts[1], CultureInfo.InvariantCulture) * 60) + int.Parse(parts[2], CultureInfo.InvariantCulture);
    }
}
