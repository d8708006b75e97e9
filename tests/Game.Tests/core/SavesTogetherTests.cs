/*
 * Seeds a SQLite preference file, performs one game action in a headless scene and compares the
 * rows on disk before and after it. Run does one such pass and throws KilledHere from the store's
 * BeforeCommit hook when its commit counter reaches killAt. The theory takes its reference from a
 * pass without a kill, then measures the killed passes against it. That works only while passes
 * are repeatable, so each one resets the static game state, gets its own folder and starts its
 * clock at the same time.
 */
using System.Globalization;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Rewards;
using CityPatrol.Game.Scenes;
using Microsoft.Data.Sqlite;

namespace CityPatrol.Game.Tests.Core;

/// <summary>
/// Saves that change together: each action runs on a real store on disk, once to count its commits and then once
/// killed at each of them (the store's commit fault point). After every kill the file holds all of the action's
/// writes or none of them.
/// </summary>
public sealed class SavesTogetherTests : FreshGameState
{
    /// <summary>
    /// Start of the manual clock in each pass; the gift cases place their stored times relative to
    /// it.
    /// </summary>
    private static readonly DateTime Now = new(2027, 1, 4, 12, 0, 0, DateTimeKind.Local);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "citypatrol-tests", Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // Pooled connections keep the database file open, which on Windows would make the folder
        // impossible to delete.
        SqliteConnection.ClearAllPools();
        try
        {
            // A folder that is missing or still in use raises an IOException; a leftover in the
            // temp directory must not fail the test.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }

        base.Dispose();
    }

    /// <summary>An action of the game: <c>Arrange</c> fills the store and opens the scene, <c>Act</c> is the action itself.</summary>
    public sealed record Case(string Name, Action<IPreferences> Store, Func<IPreferences, HeadlessHost> Open, Action<HeadlessHost> Act, string[] MustChange)
    {
        /// <summary>
        /// The test runner shows this text for the theory row, so a failure names the action
        /// instead of printing the record's members.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Actions => new()
    {
        new Case(
            "purchase",
            p => p.SetInt(GameConstants.Coins, 1500),
            p => Open(p, GameConstants.BikeSelectionScene),
            host =>
            {
                var garage = host.Get<BikeHandler>();
                garage.temp = 1;
                // The price is set to exactly the 1500 coins stored above, so the purchase does
                // not depend on the price the scene comes with.
                garage.pricesBike[1] = 1500;
                garage.buyBike();
            },
            [GameConstants.Coins, GameConstants.BikeKey(1), GameConstants.DontOpenBike]),
        new Case(
            "gift claim, the first ever",
            _ => { },
            p => Open(p, DailyRewardScene.Name),
            host => host.Get<DailyRewared>().ClaimRewared(),
            [GameConstants.Coins, GameConstants.ClaimedOnce, GameConstants.MTime, DailyGiftTime.RoundTripKey, DailyRewared.LastCollectedGiftKey, CareerRecord.GiftCoins]),
        new Case(
            "gift claim, a later day",
            p =>
            {
                p.SetInt(GameConstants.Coins, 40);
                p.SetInt(GameConstants.ClaimedOnce, 1);
                p.SetInt(GameConstants.MDay, 3);
                p.SetInt(DailyRewared.LastCollectedGiftKey, 3);
                // A day and five minutes ago: the wait is already over when the scene opens, so
                // the gift is offered before the first snapshot and the action measured is the
                // claim alone.
                DailyGiftTime.Write(p, Now.AddDays(-1).AddMinutes(-5));
            },
            p => Open(p, DailyRewardScene.Name),
            host => host.Get<DailyRewared>().ClaimRewared(),
            [GameConstants.Coins, DailyRewared.LastCollectedGiftKey, CareerRecord.GiftCoins]),
        new Case(
            "gift offered after a day",
            p =>
            {
                p.SetInt(GameConstants.ClaimedOnce, 1);
                p.SetInt(GameConstants.MDay, 3);
                p.SetInt(DailyRewared.LastCollectedGiftKey, 3);
                // 23 hours 55 minutes ago: opening the scene is five minutes too early for a gift.
                // The ten minutes added in the action bring it to 24 hours 5 minutes, so the offer
                // itself falls inside the measured part.
                DailyGiftTime.Write(p, Now.AddDays(-1).AddMinutes(5));
            },
            p => Open(p, DailyRewardScene.Name),
            host =>
            {
                var reward = host.Get<DailyRewared>();
                reward.GameObject.SetActive(false);
                ((ManualClock)host.Runtime.GetService<IClock>()).Advance(TimeSpan.FromMinutes(10));
                // Switching the object off and on again makes the component look at the moved
                // clock.
                reward.GameObject.SetActive(true);
            },
            [GameConstants.MDay, GameConstants.MTime, DailyGiftTime.RoundTripKey]),
        new Case(
            "win of the highest open level",
            p =>
            {
                p.SetInt(GameConstants.Coins, 250);
                p.SetInt(GameConstants.LevelsUnlocked, 2);
            },
            p =>
            {
                // The selected level is static state that Run resets at its start, so it is set
                // here, before the scene loads. It equals the stored LevelsUnlocked of 2, which is
                // what lets the win raise the progress as well.
                GameConstants.levelSelected = 2;
                return Open(p, GameConstants.GamePlayScene);
            },
            host => host.Get<LogicController>().LevelComplete(),
            [GameConstants.Coins, GameConstants.LevelsUnlocked, LevelRecords.BestKey(2), LevelRecords.StarsKey(2), CareerRecord.ArrestsKey(2), CareerRecord.Missions,
                CareerRecord.MissionCoins, CareerRecord.WinRun, CareerRecord.LongestWinRun]),
        new Case(
            "loss",
            p => p.SetInt(CareerRecord.WinRun, 4),
            p =>
            {
                GameConstants.levelSelected = 7;
                return Open(p, GameConstants.GamePlayScene);
            },
            host => host.Get<LogicController>().LevelFailed(),
            [CareerRecord.EscapesKey(CareerRecord.KindOf(7)), CareerRecord.Missions, CareerRecord.Seconds, CareerRecord.WinRun]),
        new Case(
            "controls reset to defaults",
            p =>
            {
                // Three stored bindings, over keys and pad, give the reset several rows to change;
                // with a single one a half-done reset could not show.
                p.SetString(BindingStore.KeysPrefix + GameActions.Throttle, "I,Up");
                p.SetString(BindingStore.KeysPrefix + GameActions.Brake, "K,Down");
                p.SetString(BindingStore.PadPrefix + GameActions.Handbrake, "X");
            },
            p => Open(p, GameConstants.MainMenuScene),
            host => host.Runtime.Input.Bindings.ResetToDefaults(),
            [BindingStore.KeysPrefix + GameActions.Throttle, BindingStore.KeysPrefix + GameActions.Brake, BindingStore.PadPrefix + GameActions.Handbrake]),
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_kill_at_any_commit_of_an_action_leaves_all_of_it_or_none(Case action)
    {
        // The pass without a kill supplies the expected end state and the number of commits to
        // try.
        var (before, after, commits) = Run(action, killAt: -1);
        foreach (var key in action.MustChange)
        {
            // Guards against an empty proof: if the action did nothing, no key would differ and
            // the all-or-none check below would pass trivially.
            Assert.True(
                !Equals(before.GetValueOrDefault(key), after.GetValueOrDefault(key)),
                $"{action.Name}: '{key}' should change ({Show(before, key)} before, {Show(after, key)} after)");
        }

        Assert.True(commits >= 1, $"{action.Name}: nothing was committed");
        for (var kill = 0; kill < commits; kill++)
        {
            var (_, stored, _) = Run(action, kill);
            // Compares over the union of keys, because an action may add rows or remove them; a
            // missing key reads as null. For the purchase at least three keys differ, so a killed
            // pass that kept one or two of them fails, while none or the full set passes.
            var changed = after.Keys.Union(before.Keys).Where(k => !Equals(before.GetValueOrDefault(k), after.GetValueOrDefault(k))).ToArray();
            var kept = changed.Where(k => Equals(stored.GetValueOrDefault(k), after.GetValueOrDefault(k))).ToArray();
            Assert.True(
                kept.Length == 0 || kept.Length == changed.Length,
                $"{action.Name}, killed at commit {kill + 1} of {commits}: stored {string.Join(", ", kept)} but not {string.Join(", ", changed.Except(kept))}");
        }
    }

    // Runs the action on a fresh store; killAt counts the action's commits from 0 (-1: no kill). Returns what the
    // file held before and after the action, and how many commits the action made.
    private (Dictionary<string, object?> Before, Dictionary<string, object?> After, int Commits) Run(Case action, int killAt)
    {
        // Static state left by an earlier pass would change what the action writes, and the passes
        // could no longer be compared.
        GameConstants.ResetProcessState();
        CityPatrol.Game.Ads.AdsSetup.ResetForTests();
        var dir = Path.Combine(_root, Guid.NewGuid().ToString("N"));
        var prefs = new SqlitePreferences(dir, new Log());
        prefs.SetInt(GameConstants.SetConsent, 0);
        action.Store(prefs);
        var host = action.Open(prefs);
        // Taken after seeding and opening, and before the hook is set, so the writes of the setup
        // count neither as changes nor as commits.
        var before = Snapshot(prefs.FilePath);
        var commits = 0;
        prefs.BeforeCommit = () =>
        {
            // The old count is compared and then raised: killAt 0 throws at the first commit, and
            // -1 never matches, so that pass just counts.
            if (commits++ == killAt)
            {
                throw new KilledHere();
            }
        };
        try
        {
            action.Act(host);
            // One more frame, so that commits the action leaves to the next frame are counted and
            // killed too.
            host.Step();
        }
        catch (KilledHere)
        {
        }

        // The hook goes before Close, so a commit made while closing is neither counted nor
        // killed. The snapshot also comes before Close, or a late write there could hide what the
        // kill left behind.
        prefs.BeforeCommit = null;
        var after = Snapshot(prefs.FilePath);
        prefs.Close();
        return (before, after, commits);
    }

    private static HeadlessHost Open(IPreferences prefs, string scene)
    {
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests(prefs, new ManualClock(Now)));
        host.LoadScene(scene);
        // Runs a first frame so the scene has started before the action is called on its
        // components.
        host.Step();
        return host;
    }

    // What the file holds, read past the store's own copy in memory.
    private static Dictionary<string, object?> Snapshot(string file)
    {
        // Without pooling the connection is really closed on dispose and leaves no handle on the
        // file; read-only mode keeps the check from altering what it measures.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // A value sits in either the integer or the text column, and coalesce takes the one that
        // is not null. Integers arrive as boxed longs and text as strings, which Equals compares
        // by value.
        command.CommandText = "SELECT key, coalesce(int_value, text_value) FROM preferences";
        using var reader = command.ExecuteReader();
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        while (reader.Read())
        {
            values[reader.GetString(0)] = reader.GetValue(1);
        }

        return values;
    }

    private static string Show(Dictionary<string, object?> values, string key) =>
        values.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "null" : "missing";

    /// <summary>
    /// A private type of its own, so that Run swallows just the simulated kill and a real exception
    /// still fails the test.
    /// </summary>
    private sealed class KilledHere : Exception;
}
