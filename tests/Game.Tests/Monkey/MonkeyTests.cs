using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Core;
using CityPatrol.Monkey;
using Xunit.Abstractions;

namespace CityPatrol.Game.Tests.Monkey;

/// <summary>
/// Random player input over every scene with the game's rules checked each frame (tests/Monkey). The long
/// run is a slow test (.ci/run has it); the short ones show that a run covers the scenes, that a broken rule
/// is caught and reported with its seed, and that the seed replays the run exactly.
/// </summary>
public sealed class MonkeyTests : FreshGameState
{
    private readonly ITestOutputHelper _output;

    public MonkeyTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [SlowFact]
    public void Twenty_thousand_random_events_over_every_scene_break_no_rule()
    {
        // No assertion looks for a broken rule, because the runner throws when one is broken and
        // that fails the test. The checks below guard against a run that passes only because it
        // did nothing.
        var report = Run(new MonkeyOptions { Seed = 20_000, Events = 20_000 });
        var scenes = RegisteredScenes();
        Assert.All(scenes, s => Assert.True(report.FramesPerScene.GetValueOrDefault(s) > 0, $"scene {s} was never run"));
        Assert.True(report.CoinChanges > 0, "the wallet never moved: the run did not get anywhere");
    }

    /// <summary>
    /// Seed 3 presses Escape, "Keep playing" and Escape again a few frames apart in the showcase (events 4970 to 4973):
    /// the quit prompt used to come back under its own shade there, with nothing to press and the game frozen for
    /// good, which the dead-end rule reports.
    /// </summary>
    [SlowFact]
    public void The_seed_that_reopened_the_quit_prompt_under_its_shade_finds_no_dead_end()
    {
        var report = Run(new MonkeyOptions { Seed = 3, Events = 5_000 });
        Assert.Equal(5_000, report.Events);
    }

    [Fact]
    public void A_short_run_starts_in_every_scene_and_breaks_no_rule()
    {
        var scenes = RegisteredScenes();
        // The event budget grows with the number of registered scenes, so each can have its 60
        // events: ten scenes would give 600.
        var report = Run(new MonkeyOptions { Seed = 3, Events = scenes.Count * 60, EventsPerScene = 60 });
        Assert.All(scenes, s => Assert.True(report.FramesPerScene.GetValueOrDefault(s) > 0, $"scene {s} was never run"));
    }

    [Fact]
    public void The_same_seed_replays_the_same_run_and_another_seed_does_not()
    {
        var options = new MonkeyOptions { Seed = 11, Events = 400, EventsPerScene = 200 };
        var first = Run(options);
        var again = Run(options);
        // The copy differs in its seed alone, so a different digest can only come from the seed.
        var other = Run(options with { Seed = 12 });
        Assert.Equal(first.Digest, again.Digest);
        Assert.Equal(first.Frames, again.Frames);
        Assert.NotEqual(first.Digest, other.Digest);
    }

    public static TheoryData<string, string> Traps => new()
    {
        // what the trap button does, what the failure names
        { "throw", "error line: Trap.Update on 'Trap' failed: InvalidOperationException" },
        { "error", "error line: the trap went off" },
        { "coins", "the wallet changed by 7" },
        { "progress", "\"LevelsUnlocked\" fell from 3 to 2" },
        { "dead end", "now the game is frozen under screen 'Canvas/Wall': no control of it can be pressed by the pointer" },
        { "screen without focus", "now a screen holds the input under screen 'Canvas/Wall': no control of it can be pressed by the pointer" },
    };

    [Theory]
    [MemberData(nameof(Traps))]
    public void A_broken_rule_fails_the_run_with_its_seed_and_the_seed_finds_it_again(string trap, string expected)
    {
        var options = new MonkeyOptions
        {
            Seed = 5,
            Events = 3000,
            Scenes = ["Trap"],
            Setup = runtime =>
            {
                // Stored before the scene runs so that the progress trap has something to lower: 3
                // becomes 2.
                runtime.GetService<IPreferences>().SetInt(GameConstants.LevelsUnlocked, 3);
                runtime.Scenes.Register("Trap", ctx => BuildTrap(ctx.Runtime, trap));
            },
        };

        var failure = Assert.Throws<MonkeyFailureException>(() => MonkeyRun.Run(options));
        _output.WriteLine(failure.Message);
        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
        Assert.StartsWith("Monkey seed 5 failed at event ", failure.Message, StringComparison.Ordinal);
        Assert.Contains("--seed 5", failure.Message, StringComparison.Ordinal);

        // Both runs share one process, so static state is reset between them; otherwise the replay
        // could start from what the first run left behind.
        GameConstants.ResetProcessState();
        AdsSetup.ResetForTests();
        var replay = Assert.Throws<MonkeyFailureException>(() => MonkeyRun.Run(options));
        // Event, frame and problem must all match, which is stricter than failing again with the
        // same kind of problem.
        Assert.Equal((failure.EventIndex, failure.Frame, failure.Problem), (replay.EventIndex, replay.Frame, replay.Problem));
    }

    [Fact]
    public void The_error_line_the_game_writes_on_purpose_is_not_a_failure()
    {
        var fired = 0;
        // "banner hide" matches no case in Trap.Update, so the default branch logs that text as an
        // error. The counter proves the line was really written; without it a run that never
        // pressed the button would pass too.
        var options = new MonkeyOptions
        {
            Seed = 6,
            Events = 300,
            Scenes = ["Trap"],
            Setup = runtime => runtime.Scenes.Register("Trap", ctx => BuildTrap(ctx.Runtime, "banner hide", () => fired++)),
        };
        Run(options);
        Assert.True(fired > 0, "the run never pressed the button that writes the line");
    }

    private static void BuildTrap(Engine.GameRuntime rt, string trap, Action? fired = null)
    {
        var canvas = UiBuilder.CreateCanvas(rt, "Canvas").GameObject;
        var trapObject = rt.CreateObject("Trap");
        var component = trapObject.AddComponent<Trap>();
        component.Kind = trap;
        component.Fired = fired;
        component.Canvas = canvas;

        // Big enough that random presses find it too.
        UiBuilder.CreateButton(canvas, "TrapButton", "Trap", UiAnchor.Center, new Vector2(400, 200), Vector2.Zero, () => component.Armed = true);
    }

    /// <summary>
    /// Reads the names from a host with the game installed, so a newly registered scene is demanded
    /// by the coverage checks without editing a list here.
    /// </summary>
    private static List<string> RegisteredScenes()
    {
        var host = new Engine.Hosting.HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests());
        return host.Runtime.Scenes.Scenes.Select(s => s.Name).ToList();
    }

    /// <summary>
    /// The summary is written only for a run that finishes; a MonkeyFailureException passes
    /// straight through to the caller.
    /// </summary>
    private MonkeyReport Run(MonkeyOptions options)
    {
        var report = MonkeyRun.Run(options);
        _output.WriteLine($"seed {report.Seed}: {report.Events} events, {report.Frames} frames, wallet moved {report.CoinChanges} times, progress {report.HighestUnlocked}");
        foreach (var (scene, frames) in report.FramesPerScene)
        {
            _output.WriteLine($"  {scene}: {frames} frames");
        }

        return report;
    }

    private sealed class Trap : Component
    {
        public string Kind { get; set; } = "";

        public bool Armed { get; set; }

        public Action? Fired { get; set; }

        public GameObject? Canvas { get; set; }

        protected override void Update()
        {
            if (!Armed)
            {
                return;
            }

            Armed = false;
            Fired?.Invoke();
            var prefs = Runtime.GetService<IPreferences>();
            switch (Kind)
            {
                case "throw":
                    throw new InvalidOperationException("the trap went off");
                case "error":
                    Log.Error("the trap went off");
                    break;
                case "coins":
                    CoinWallet.Add(prefs, 7);
                    break;
                case "progress":
                    prefs.SetInt(GameConstants.LevelsUnlocked, prefs.GetInt(GameConstants.LevelsUnlocked, 0) - 1);
                    break;
                case "dead end":
                    // A screen over everything with nothing on it to press, and the game frozen under it.
                    UiScreen.Mark(UiBuilder.CreateBlocker(Canvas!, "Wall", Engine.Rendering.Color.Black).GameObject);
                    GameFreeze.Of(Runtime).Hold("Trap");
                    break;
                case "screen without focus":
                    // A screen whose one button lies under a cover: time runs, but nothing of it can be pressed.
                    var wall = UiBuilder.CreateRect(Canvas!, "Wall", UiAnchor.Stretch, Vector2.Zero).GameObject;
                    UiScreen.Mark(wall);
                    UiBuilder.CreateButton(wall, "Hidden", "Hidden", UiAnchor.Center, new Vector2(100, 50), Vector2.Zero);
                    UiBuilder.CreateBlocker(wall, "Cover", Engine.Rendering.Color.Black);
                    break;
                default:
                    Log.Error(Kind);
                    break;
            }
        }
    }
}
