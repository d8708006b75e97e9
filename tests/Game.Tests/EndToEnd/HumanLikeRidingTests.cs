/*
 * Rides levels headlessly with the bot in its human-like mode and checks both the result and the
 * timing of its keys. Ride starts a mission and steps it frame by frame, handing the keys held
 * while riding to a KeyLog, which turns them into pedal changes and steering presses.
 * AssertHumanPace then judges the finished log, so it is called only after the ride. A separate
 * theory runs every level without input, to show that a win has to come from riding.
 */
using CityPatrol.Engine.Input;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Bot;
using CityPatrol.Game.Core;
using Xunit.Abstractions;

namespace CityPatrol.Game.Tests.EndToEnd;

/// <summary>
/// The riding bot as a person could ride: it sees only what the screen shows and presses keys at a person's
/// pace. It wins the first level, its hands keep to their limits, and over every level it wins nearly all.
/// </summary>
[Trait("Category", "Slow")]
public sealed class HumanLikeRidingTests : FreshGameState
{
    /// <summary>
    /// Seconds counted for each host step; the times in the log are sums of this, not readings of
    /// the game's clock.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly ITestOutputHelper _output;

    public HumanLikeRidingTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public void It_wins_the_first_level_with_a_persons_reactions()
    {
        var (won, left, keys) = Ride(0);
        Assert.True(won, "The human-like bot lost the first level.");
        _output.WriteLine($"Level 0 won with {left} s left; {keys.Presses} steering presses.");
        keys.AssertHumanPace();
    }

    public static TheoryData<int> Levels() => MissionRun.EveryLevel();

    /// <summary>Standing still at the start with no key pressed never wins: the offender does not drive into the bike.</summary>
    [SlowTheory]
    [MemberData(nameof(Levels))]
    public void No_level_is_won_without_input(int level)
    {
        var run = MissionRun.Start(level, withBot: false);
        run.Host.RunFor(0.5f);
        run.Host.PressButton("BriefingPopup/Window/OK");
        // The countdown left after the briefing is closed, plus five seconds of margin before the
        // wait fails.
        var limit = run.Controller.TimeLeft + 5f;
        run.Host.RunUntil(() => run.Controller.MissionOver, limit, "the end of an idle mission");
        Assert.True(run.Controller.bustedFill!.FillAmount < 1f, $"Level {level} was won without touching a key.");
        run.Host.RunFor(0.5f);
        Assert.True(run.FailureWindow.ActiveSelf, $"Level {level} did not end in the failure popup.");
    }

    [SlowFact]
    public void Over_every_level_it_wins_at_least_forty()
    {
        var count = MissionRun.LevelCount();
        var wins = 0;
        var lost = new List<int>();
        for (var level = 0; level < count; level++)
        {
            // The base class resets this state only around a whole test, while this loop starts a
            // new game for each level.
            GameConstants.ResetProcessState();
            AdsSetup.ResetForTests();
            var (won, left, keys) = Ride(level);
            // Checked before the outcome is looked at, so a lost level must keep to a person's
            // pace too.
            keys.AssertHumanPace();
            if (won)
            {
                wins++;
            }
            else
            {
                lost.Add(level);
            }

            _output.WriteLine($"Level {level}: {(won ? $"won with {left} s left" : "lost")}.");
        }

        _output.WriteLine($"Human-like bot: {wins} of {count} levels won; lost: {(lost.Count == 0 ? "none" : string.Join(", ", lost))}.");
        // The bar is a fixed number of wins, not a share of the table, so a change in the number
        // of levels changes how strict it is.
        Assert.True(wins >= 40, $"Only {wins} of {count} levels won (lost {string.Join(", ", lost)}).");
    }

    private static (bool Won, int Left, KeyLog Keys) Ride(int level)
    {
        var run = MissionRun.Start(level, withBot: true, humanLike: true);
        var keys = new KeyLog();
        var limit = run.Controller.TimeLeft + 15f;
        var elapsed = 0f;
        while (!run.Controller.MissionOver)
        {
            run.Host.Step();
            elapsed += Frame;
            // Frames in these phases are left out because the bot is not riding then; a key that
            // changed meanwhile is logged at the next riding frame.
            if (run.Bot!.Phase is not (RidingBotPhase.Finished or RidingBotPhase.Briefing or RidingBotPhase.Consent or RidingBotPhase.Advert or RidingBotPhase.Waiting))
            {
                keys.Record(elapsed, run.Host.Runtime.Input);
            }

            if (elapsed > limit)
            {
                throw new TimeoutException($"Level {level} did not end.");
            }
        }

        // The loop stops on the very frame the mission ends, when the success popup may not be
        // open yet, so a full bustedFill counts as a win as well.
        return (run.SuccessWindow.ActiveSelf || run.Controller.bustedFill!.FillAmount >= 1f, run.Controller.TimeLeft, keys);
    }

    /// <summary>The bot's keys frame by frame, and checks on the pace a person's hands keep.</summary>
    private sealed class KeyLog
    {
        private readonly List<float> _pedalChanges = [];
        /// <summary>
        /// Finished presses only: one still held when the recording stops is not added.
        /// </summary>
        private readonly List<(float Start, float Length)> _steerPresses = [];
        private (bool W, bool S) _pedals;
        /// <summary>
        /// The steering key held in the last recorded frame: -1 for A, 1 for D, 0 for neither.
        /// </summary>
        private int _side;
        private float _pressStart;

        public int Presses => _steerPresses.Count;

        public void Record(float time, InputState input)
        {
            var pedals = (input.Raw.GetKey(Key.W), input.Raw.GetKey(Key.S));
            if (pedals != _pedals)
            {
                _pedalChanges.Add(time);
                _pedals = pedals;
            }

            var side = input.Raw.GetKey(Key.A) ? -1 : input.Raw.GetKey(Key.D) ? 1 : 0;
            if (side != _side)
            {
                // Going straight from A to D ends one press and begins the next at the same time;
                // coming from 0 there is no press to close.
                if (_side != 0)
                {
                    _steerPresses.Add((_pressStart, time - _pressStart));
                }

                _pressStart = time;
                _side = side;
            }
        }

        public void AssertHumanPace()
        {
            // One and a half frames, 0.025 s, because key changes are only seen on whole frames
            // and the summed times carry rounding error.
            const float slack = Frame * 1.5f;
            for (var i = 1; i < _pedalChanges.Count; i++)
            {
                var gap = _pedalChanges[i] - _pedalChanges[i - 1];
                Assert.True(gap >= HumanHands.ReactionSeconds - slack, $"Throttle or brake changed {gap:F3} s after the last change.");
            }

            for (var i = 0; i < _steerPresses.Count; i++)
            {
                var (start, length) = _steerPresses[i];
                var tenths = length / HumanHands.PressStep;
                // The distance to the nearest whole step is turned back into seconds before it is
                // compared. With a step of 0.1 s, a press of 0.217 s is 2.17 steps, 0.017 s from
                // 2, and passes; 0.25 s is 0.05 s off and fails. The second condition refuses a
                // press so short that it rounds to zero steps.
                Assert.True(MathF.Abs(tenths - MathF.Round(tenths)) * HumanHands.PressStep <= slack && MathF.Round(tenths) >= 1f, $"A steering press of {length:F3} s is not whole tenths.");
                if (i > 0)
                {
                    // Measured from start to start, so the length of the earlier press counts
                    // towards the reaction time.
                    var gap = start - _steerPresses[i - 1].Start;
                    Assert.True(gap >= HumanHands.ReactionSeconds - slack, $"Steering pressed again {gap:F3} s after the last press began.");
                }
            }
        }
    }
}
