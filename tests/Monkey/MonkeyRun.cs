using System.Globalization;
using CityPatrol.Engine;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Game;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Core;

namespace CityPatrol.Monkey;

/// <summary>
/// One seeded monkey run: a fresh game (as at a start of the application) in each scene in turn, random player
/// input for a stretch of events, the rules of <see cref="FrameRules"/> after every frame. The same seed replays
/// the same run exactly: nothing in a headless game reads the wall clock.
/// </summary>
public static class MonkeyRun
{
    private const int RecentEvents = 12;

    /// <summary>Runs to the end and reports, or throws <see cref="MonkeyFailureException"/> at the first broken rule.</summary>
    public static MonkeyReport Run(MonkeyOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var random = new Random(options.Seed);
        var player = new RandomPlayer(random);

        // One store for the whole run: each relaunch finds what the one before saved.
        var prefs = new MemoryPreferences();
        var clock = new ManualClock(new DateTime(2030, 1, 1, 9, 0, 0, DateTimeKind.Local));
        var recent = new Queue<string>();
        var framesPerScene = new Dictionary<string, long>(StringComparer.Ordinal);
        var digest = 14695981039346656037UL;
        long frames = 0;
        var done = 0;
        var launch = 0;
        var coinChanges = 0;
        var highest = 0;
        while (done < options.Events)
        {
            if (launch % 5 == 4)
            {
                Tamper(prefs, random);
            }

            var (host, scenes) = Launch(options, prefs, clock, launch);
            var rules = new FrameRules(prefs);
            host.Runtime.Log.AddSink(rules);
            var start = scenes[launch % scenes.Count];
            launch++;
            var eventIndex = done;
            var sceneName = start;

            void Frame()
            {
                try
                {
                    host.Step();
                }
                catch (Exception ex)
                {
                    throw Fail(options.Seed, eventIndex, host, $"the frame threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", recent);
                }

                frames++;
                sceneName = host.Runtime.Scenes.ActiveScene?.Name ?? "(none)";
                framesPerScene[sceneName] = framesPerScene.GetValueOrDefault(sceneName) + 1;

                // The daily gift's clock moves with the game, so its countdown can run out in a long run.
                clock.Advance(TimeSpan.FromSeconds(host.FrameSeconds * 600));
                if (rules.Check(host.Runtime, prefs) is { } problem)
                {
                    throw Fail(options.Seed, eventIndex, host, problem, recent);
                }
            }

            try
            {
                if (!host.Runtime.Scenes.Load(start))
                {
                    throw new MonkeyFailureException($"Scene '{start}' is not registered.");
                }

                Frame();
                var end = Math.Min(options.Events, done + options.EventsPerScene);
                var platform = (RecordingPlatformServices)host.Runtime.GetService<IPlatformServices>();
                for (; eventIndex < end; eventIndex++)
                {

                    var what = player.Next(host, Frame);
                    recent.Enqueue($"#{eventIndex.ToString(CultureInfo.InvariantCulture)} in {sceneName}: {what}");
                    if (recent.Count > RecentEvents)
                    {
                        recent.Dequeue();
                    }

                    digest = Mix(digest, what);
                    digest = Mix(digest, sceneName);
                    digest = Mix(digest, prefs.GetInt(GameConstants.Coins, 0).ToString(CultureInfo.InvariantCulture));
                    if (platform.QuitCount > 0)
                    {
                        // The player quit: the next start of the game takes over from the next event.
                        eventIndex++;
                        break;
                    }
                }

                done = eventIndex;
            }
            finally
            {
                host.Runtime.Log.RemoveSink(rules);
                coinChanges += rules.CoinChanges;
                highest = Math.Max(highest, rules.HighestUnlocked);
            }
        }

        GameConstants.ResetProcessState();
        AdsSetup.ResetForTests();
        return new MonkeyReport(options.Seed, done, frames, framesPerScene, digest, coinChanges, highest);
    }

    // A start of the application: process-wide state as new, the same store, a scene chosen to start in.
    private static (HeadlessHost Host, IReadOnlyList<string> Scenes) Launch(MonkeyOptions options, MemoryPreferences prefs, ManualClock clock, int launch)
    {
        GameConstants.ResetProcessState();
        AdsSetup.ResetForTests();
        var host = new HeadlessHost();
        var services = new GameServices
        {
            Preferences = prefs,
            Clock = clock,
            Platform = new RecordingPlatformServices(),
            Analytics = new Analytics(new MemoryAnalytics(), new MemoryAnalytics(), host.Runtime.Log),
            AdSettings = new AdPluginSettings { RandomSeed = unchecked((options.Seed * 7919) + launch), LoadSeconds = 0.5f },
        };
        GameSetup.Install(host.Runtime, services);
        options.Setup?.Invoke(host.Runtime);
        IReadOnlyList<string> scenes = options.Scenes ?? host.Runtime.Scenes.Scenes.Select(s => s.Name).ToArray();
        return (host, scenes);
    }

    // Now and then the save is found as another program or a hand might have left it: an equipped bike
    // outside the garage, progress past the last level, a large wallet, gift counters out of their range.
    private static void Tamper(MemoryPreferences prefs, Random random)
    {
        prefs.SetInt(GameConstants.VehicleSelected, random.Next(-3, 12));
        prefs.SetInt(GameConstants.LevelsUnlocked, Math.Max(prefs.GetInt(GameConstants.LevelsUnlocked, 0), random.Next(0, 60)));
        if (random.Next(2) == 0)
        {
            prefs.SetInt(GameConstants.Coins, random.Next(0, 200_000));
        }

        prefs.SetInt("M_Day", random.Next(-2, 12));
        prefs.SetInt(Game.Rewards.DailyRewared.LastCollectedGiftKey, random.Next(-2, 12));
    }

    private static MonkeyFailureException Fail(int seed, int eventIndex, HeadlessHost host, string problem, IEnumerable<string> recent) =>
        new(seed, eventIndex, host.Runtime.Time.FrameCount, host.Runtime.Scenes.ActiveScene?.Name ?? "(none)", problem, recent.ToArray());

    // FNV-1a over the text, so two runs of one seed can be compared event by event.
    private static ulong Mix(ulong hash, string text)
    {
        foreach (var c in text)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return (hash ^ 0xFF) * 1099511628211UL;
    }
}
