/*
 * Lets a bot win level 0, then plays the arrest replay from the success popup and checks that it
 * leaves no trace. Won sets up the finished mission without interstitials, and Poses captures the
 * actors and camera so that the state before and after a replay can be compared exactly.
 * AfterTheArrest keeps the ads on and runs the same 16 seconds with or without watching, returning
 * what the player, the ad layer and the store saw, so that the two runs can be compared line by
 * line.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Scenes;
using CityPatrol.Game.Tests.EndToEnd;

namespace CityPatrol.Game.Tests.Progress;

/// <summary>The arrest replay in the real mission scene, after the bot has won level 0.</summary>
public sealed class ArrestReplayTests : FreshGameState
{
    // No interstitial comes over these replays: an advertisement's keys are its own (the last test has them).
    private static (MissionRun Run, ArrestReplay Replay) Won()
    {
        var run = MissionRun.Start(level: 0, withBot: true, adSettings: a =>
        {
            a.InterstitialFillRate = 0f;
            a.FallbackNetworkPresent = false;
        });
        run.RunToTheEnd();
        // Reaching the end is not enough: LastWin shows that the mission was won, which is what
        // the replay tests start from.
        Assert.NotNull(run.Controller.LastWin);
        return (run, run.Host.Get<ArrestReplay>());
    }

    private static List<(Vector3, Quaternion)> Poses(MissionRun run)
    {
        // The order is fixed as bike, offender, camera, then traffic cars, because two results are
        // compared position by position. A car added or removed by the replay would therefore also
        // show as a difference.
        var controller = run.Controller;
        var transforms = new List<Transform>
        {
            controller.bikeManager!.Bikes[controller.selectedBike].BikeGO!.Transform,
            controller.missionManager!.missions[controller.MissionTypeNumber].agent!,
            run.Host.FindRequired("Main Camera").Transform,
        };
        var cars = new List<CityPatrol.Game.City.TrafficCar>();
        run.Host.Runtime.FindObjectsOfType(cars);
        transforms.AddRange(cars.Select(c => c.Transform));
        return [.. transforms.Select(t => (t.Position, t.Rotation))];
    }

    [Fact]
    public void The_replay_plays_the_last_eight_seconds_through_three_shots_and_puts_everything_back()
    {
        var (run, replay) = Won();
        Assert.True(replay.CanPlay);
        // The recording is made of frames, so its length may miss the nominal one by up to 0.05 s.
        Assert.InRange(replay.Length, ArrestReplay.Seconds - 0.05, ArrestReplay.Seconds + 0.05);
        var replayButton = run.Host.FindRequired("SuccessPopup/Window/Replay").GetComponent<Button>()!;
        Assert.True(replayButton.Interactable);

        var rest = Poses(run);
        var bike = run.Controller.bikeManager!.Bikes[run.Controller.selectedBike].BikeGO!.Transform;
        var atArrest = bike.Position;
        run.Host.PressButton("SuccessPopup/Window/Replay");
        Assert.True(replay.IsPlaying);
        // The navigation needs a step to take up the new screen, which is a child of the overlay
        // object; hence the look at the parent's name.
        run.Host.Step();
        Assert.Equal(ArrestReplay.OverlayName, run.Host.Runtime.GetService<UiNavigation>().TopScreen?.GameObject.Transform.Parent?.GameObject.Name);

        // The bike rides again from where it was eight seconds before the arrest; the shots come in order.
        var shots = new List<int>();
        var farthest = 0f;
        run.Host.RunUntil(
            () =>
            {
                // Only changes are kept, so 0, 0, 1, 1, 2, -1 becomes 0, 1, 2, -1. The shot is
                // read before IsPlaying ends the wait, which is how the closing -1 gets into the
                // list.
                if (shots.Count == 0 || shots[^1] != replay.Shot)
                {
                    shots.Add(replay.Shot);
                }

                // The greatest distance over the whole replay is kept, because the bike finishes
                // back at the arrest and its last position would prove nothing.
                farthest = MathF.Max(farthest, Vector3.Distance(bike.Position, atArrest));
                return !replay.IsPlaying;
            },
            ArrestReplay.Seconds + 3f,
            "the end of the replay");
        Assert.Equal([0, 1, 2, -1], shots);
        Assert.True(farthest > 5f, $"the bike moved only {farthest} m in the replay");

        // Back at the popup, every actor and the camera as they were, the keys on Next again.
        Assert.Equal(rest, Poses(run));
        // The popup stands over a frozen game, so the replay must hand back a time scale of zero
        // as well as the poses.
        Assert.Equal(0f, run.Host.Runtime.Time.TimeScale);
        run.Host.Step();
        var navigation = run.Host.Runtime.GetService<UiNavigation>();
        Assert.Equal("SuccessPopup", navigation.TopScreen?.GameObject.Name);
        Assert.Equal("Next", navigation.Focused?.GameObject.Name);
        run.Host.PressButton("SuccessPopup/Window/Replay");
        Assert.True(replay.IsPlaying, "the replay can be watched again");
    }

    public static TheoryData<string> SkipInputs() => new() { "space", "enter", "escape", "click", "pad" };

    [Theory]
    [MemberData(nameof(SkipInputs))]
    public void Any_key_click_or_button_skips_the_replay_back_to_the_popup(string input)
    {
        var (run, replay) = Won();
        var rest = Poses(run);
        run.Host.PressButton("SuccessPopup/Window/Replay");
        // Well inside the eight seconds, so the actors are away from their final poses and the
        // skip itself has to restore them.
        run.Host.RunFor(1.5f);
        Assert.True(replay.IsPlaying);
        switch (input)
        {
            case "space": run.Host.TapKey(Key.Space); break;
            case "enter": run.Host.TapKey(Key.Enter); break;
            case "escape": run.Host.TapKey(Key.Escape); break;
            case "click": run.Host.Click(new Vector2(640, 360)); break;
            default:
                // Press and release each get a step of their own, so that the game sees the button
                // go down and come up in separate frames.
                run.Host.Input.SetGamepadButton(GamepadButton.South, true);
                run.Host.Step();
                run.Host.Input.SetGamepadButton(GamepadButton.South, false);
                run.Host.Step();
                break;
        }

        Assert.False(replay.IsPlaying);
        Assert.Equal(rest, Poses(run));
        // The key that skips must not also act on what lies beneath: Escape would open the quit
        // prompt. A window that was never created counts as not open, since the pattern does not
        // match null.
        Assert.False(run.Host.Find(CityPatrol.Game.Frontend.exit.WindowName) is { ActiveInHierarchy: true }, "the quit prompt opened");
        Assert.True(run.SuccessWindow.ActiveInHierarchy);
        // Still in the mission, so the skipping input did not also press a popup button that
        // leaves it.
        Assert.Equal(GameConstants.GamePlayScene, run.Host.Runtime.Scenes.ActiveScene?.Name);
    }

    // What the player and the ad layer see for 16 s after the arrest: the ad lines and full-screen ad changes with
    // their frame counted from the arrest, then the popup's buttons, the coins and the stored keys.
    private static (List<string> Ads, List<string> Popup, Dictionary<string, object> Stored) AfterTheArrest(bool watch)
    {
        var run = MissionRun.Start(level: 0, withBot: true);
        run.Host.RunUntil(() => run.Controller.MissionOver, 200f, "the arrest");
        // Frames are counted from here, so the two runs can be compared by time since the arrest.
        var won = run.Host.Runtime.Time.FrameCount;
        var replay = run.Host.Get<ArrestReplay>();
        var ads = new List<string>();
        var fullScreen = false;
        var played = 0;
        for (var i = 0; i < 16 * 60; i++)
        {
            // The press takes the place of this pass's Step, so both runs make the same 960
            // passes.
            if (watch && i == 40)
            {
                run.Host.PressButton("SuccessPopup/Window/Replay");
            }
            else
            {
                run.Host.Step();
            }

            played += replay.IsPlaying ? 1 : 0;
            // Only the changes are logged, with their frame; the flag starts at false, so an ad's
            // opening gives the first line.
            if (run.Ads.IsShowingFullScreen != fullScreen)
            {
                fullScreen = run.Ads.IsShowingFullScreen;
                ads.Add($"{run.Host.Runtime.Time.FrameCount - won}: full screen {fullScreen}");
            }
        }

        // Watched, the replay ran its eight seconds (held while the interstitial was up) and ended by itself.
        if (watch)
        {
            // At 60 frames a second the replay needs about 480 frames, with 2 allowed for
            // rounding. Frames held under the interstitial count too, so the upper limit is 900 of
            // the 920 passes left after the press.
            Assert.InRange(played, (int)(ArrestReplay.Seconds * 60) - 2, 15 * 60);
            Assert.False(replay.IsPlaying);
        }

        // These lines are appended after the full-screen changes, so the list is grouped by kind
        // and not sorted by frame; both runs group it the same way.
        ads.AddRange(run.Host.LogEntries
            .Where(e => e.Frame >= won && (e.Message.StartsWith("Kelvra Plugin::", StringComparison.Ordinal) || e.Message.EndsWith("Ad", StringComparison.Ordinal)))
            .Select(e => $"{e.Frame - won}: {e.Message}"));
        var popup = new List<string>();
        foreach (var name in new[] { "Menu", "Replay", "Restart", "Next" })
        {
            var button = run.Host.FindRequired("SuccessPopup/Window/" + name).GetComponent<Button>()!;
            popup.Add($"{name} {button.GameObject.ActiveInHierarchy} {button.Interactable}");
        }

        var navigation = run.Host.Runtime.GetService<UiNavigation>();
        popup.Add($"top {navigation.TopScreen?.GameObject.Name}, focus {navigation.Focused?.GameObject.Name}, scale {run.Host.Runtime.Time.TimeScale}");
        popup.Add("coins " + run.Host.FindRequired("CoinMeterText").GetComponent<Text>()!.Value);
        // The stored values are copied, so the result stays as it was at the end of this run.
        return (ads, popup, new Dictionary<string, object>(run.Prefs.Values));
    }

    [Fact]
    public void Watching_the_replay_changes_neither_the_popup_the_coins_nor_the_ads()
    {
        var without = AfterTheArrest(watch: false);
        var with = AfterTheArrest(watch: true);
        // The run without the replay must really have shown an ad and logged its line; otherwise
        // two empty lists would compare as equal.
        Assert.Contains(without.Ads, line => line.EndsWith("full screen True", StringComparison.Ordinal));
        Assert.Contains(without.Ads, line => line.EndsWith("LevelCompleteAd", StringComparison.Ordinal));
        Assert.Equal(without.Ads, with.Ads);
        Assert.Equal(without.Popup, with.Popup);
        Assert.Equal(without.Stored, with.Stored);
        // Pins the amount itself: a reward paid again by the replay would raise it above 1,000.
        Assert.Equal(1000, (int)with.Stored[GameConstants.Coins]);
    }
}
