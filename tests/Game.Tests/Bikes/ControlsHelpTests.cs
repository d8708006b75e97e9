/*
 * Checks when the controls card appears, what sends it away and when having been seen is stored.
 * Start puts the card into a bike rig and runs one frame, after which tests press keys, freeze the
 * game or let time pass. Two states are kept apart: Seen on the card changes as soon as the player
 * dismisses it, while the preference is written only at a still moment. Tests that pass the same
 * preferences to a second rig stand for a later game by the same player.
 */
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Bot;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Bikes;

public class ControlsHelpTests
{
    /// <summary>
    /// The card is created inside the scene callback and captured from there; the step afterwards
    /// gives it a first frame, so callers can read IsShowing straight away.
    /// </summary>
    private static (BikeRig Rig, ControlsHelp Help) Start(MemoryPreferences? prefs = null)
    {
        ControlsHelp? help = null;
        var rig = BikeRig.Start(preferences: prefs, extra: (ctx, _) => help = ControlsHelp.Create(ctx.Runtime));
        rig.Host.Step();
        return (rig, help!);
    }

    [Fact]
    public void The_first_time_it_shows_the_keys_then_leaves_by_itself_and_is_remembered()
    {
        var (rig, help) = Start();
        Assert.True(help.IsShowing);
        var texts = new List<Engine.UI.Text>();
        help.Panel!.GetComponentsInChildren(texts);
        var all = string.Join(" | ", texts.Select(t => t.Value));
        // The texts of the whole panel are joined first, so a label and its keys may sit in
        // separate elements and in any order.
        foreach (var mention in new[] { "W / Up", "S / Down", "A / Left", "D / Right", "Space", "Handbrake", "R", "Reset bike", "P / II button", "Pause", "Esc", "quit prompt" })
        {
            Assert.Contains(mention, all, StringComparison.Ordinal);
        }

        // The two runs add up to ShowSeconds + 0.5, so the card is checked one second before its
        // time is up and half a second after it.
        rig.Host.RunFor(ControlsHelp.ShowSeconds - 1f);
        Assert.True(help.IsShowing);
        // Nothing may be stored while the card is still up; otherwise a game closed early would
        // count as one in which it had been read.
        Assert.False(rig.Preferences.HasKey(BikeSettings.ControlsHelpSeenKey));

        rig.Host.RunFor(1.5f);
        Assert.False(help.IsShowing);
        Assert.True(help.Seen);
    }

    [Fact]
    public void A_pause_longer_than_its_showing_time_does_not_bring_it_back()
    {
        // The card counts real time, but a pause (any hold on the freeze) sends it away at once and for good.
        var (rig, help) = Start();
        GameFreeze.Of(rig.Host.Runtime).Hold(FreezeReasons.Pause);
        rig.Host.RunFor(ControlsHelp.ShowSeconds + 0.5f);
        Assert.False(help.IsShowing);
    }

    [Fact]
    public void Its_button_dismisses_it()
    {
        var (rig, help) = Start();
        rig.Host.PressButton(ControlsHelp.DismissButtonName);
        Assert.False(help.IsShowing);
        Assert.True(help.Seen);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_card_sent_away_while_the_riding_bot_drives_is_not_the_players_to_remember(bool botDriving, bool seen)
    {
        ControlsHelp? help = null;
        RidingBot? bot = null;
        var rig = BikeRig.Start(extra: (ctx, _) =>
        {
            bot = ctx.Create("RidingBot").AddComponent<RidingBot>();
            help = ControlsHelp.Create(ctx.Runtime);
        });
        rig.Host.Step();
        // The bot is switched on or off only after the first frame, with the card already up, so
        // both cases start alike and differ only in who is driving at the button press.
        bot!.Enabled = botDriving;

        rig.Host.PressButton(ControlsHelp.DismissButtonName);

        Assert.False(help!.IsShowing);
        // The card closes either way, but Seen becomes true only when the bot is off: a dismissal
        // during a bot ride must not use up the player's one showing.
        Assert.Equal(seen, help.Seen);
    }

    /// <summary>
    /// The set mixes riding keys, Enter and Escape with F, so the card cannot rely on a short list
    /// of confirm keys.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.W)]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    [InlineData(Key.F)]
    public void Any_key_dismisses_it(Key key)
    {
        var (rig, help) = Start();
        rig.Host.TapKey(key);
        Assert.False(help.IsShowing);
        Assert.True(help.Seen);
    }

    [Fact]
    public void It_never_stays_over_a_frozen_game()
    {
        // A pause, a result, an ad or the quit prompt freezes the game and brings a popup whose buttons it must not cover.
        var (rig, help) = Start();
        Game.Core.GameFreeze.Of(rig.Host.Runtime).Hold(Game.Core.FreezeReasons.Pause);
        rig.Host.Step();
        Assert.False(help.IsShowing);

        // A frozen game is a still moment: the flag is written at once.
        Assert.Equal(1, rig.Preferences.GetInt(BikeSettings.ControlsHelpSeenKey));
    }

    /// <summary>
    /// These names are matched by the switch in the test below; a name added here without a case
    /// there would save nothing and fail at the stored flag.
    /// </summary>
    public static TheoryData<string> SavePoints => ["pause", "scene unloaded", "game closed"];

    [Theory]
    [MemberData(nameof(SavePoints))]
    public void Seen_mid_ride_it_is_written_at_the_next_still_moment_and_stays_away_on_the_next_ride(string savePoint)
    {
        var (rig, help) = Start();
        rig.Host.RunFor(0.5f);
        rig.Host.TapKey(Key.W);
        Assert.False(help.IsShowing);

        // Riding on: no store write in the middle of the ride, but the card knows it has been seen.
        rig.Host.RunFor(1f);
        Assert.False(rig.Preferences.HasKey(BikeSettings.ControlsHelpSeenKey));
        Assert.True(help.Seen);
        // Offer respects Seen and leaves the card hidden, whereas Show, used in the last test,
        // opens it regardless.
        help.Offer();
        Assert.False(help.IsShowing);

        var runtime = rig.Host.Runtime;
        switch (savePoint)
        {
            case "pause":
                Game.Core.GameFreeze.Of(runtime).Hold(Game.Core.FreezeReasons.Pause);
                break;
            case "scene unloaded":
                // Loading the same scene again unloads the running one, and that is the moment the
                // flag has to be written.
                rig.Host.LoadScene(BikeRig.SceneName);
                break;
            case "game closed":
                // The executable's last word before it closes the store.
                runtime.FindObjectOfType<ControlsHelp>()!.SaveSeen();
                break;
        }

        Assert.Equal(1, rig.Preferences.GetInt(BikeSettings.ControlsHelpSeenKey));

        // The next ride, in a new game on the same store: the card stays away.
        var (next, nextHelp) = Start(rig.Preferences);
        next.Host.RunFor(1f);
        Assert.False(nextHelp.IsShowing);
    }

    [Fact]
    public void It_lists_the_keys_as_they_are_bound_now()
    {
        var (rig, help) = Start();
        var bindings = rig.Host.Runtime.Input.Bindings;
        // The key is rebound while the card exists, and Show is called afterwards so that the
        // panel is filled from the current bindings.
        Assert.True(bindings.TryBindKey(Game.Core.GameActions.Reset, 0, Key.T, out _));
        help.Show();
        var reset = help.Rows().Single(r => r.Action == "Reset bike");
        // Only the start is compared, because further keys for the same action may follow the
        // first one in the row.
        Assert.StartsWith("T", reset.Keys, StringComparison.Ordinal);
        var texts = new List<Engine.UI.Text>();
        help.Panel!.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Value == reset.Keys);
    }

    [Fact]
    public void Once_seen_it_stays_away()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(BikeSettings.ControlsHelpSeenKey, 1);
        var (rig, help) = Start(prefs);
        rig.Host.Step();
        Assert.False(help.IsShowing);

        // An explicit Show overrides the stored flag, so the card can still be opened on request.
        help.Show();
        Assert.True(help.IsShowing);
    }
}
