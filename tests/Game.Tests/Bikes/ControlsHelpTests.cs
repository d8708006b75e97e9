using CityPatrol.Engine.Input;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Bikes;

namespace CityPatrol.Game.Tests.Bikes;

public class ControlsHelpTests
{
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
        foreach (var mention in new[] { "W / Up", "S / Down", "Space", "Handbrake", "Esc", "Pause", "Steer" })
        {
            Assert.Contains(mention, all, StringComparison.Ordinal);
        }

        rig.Host.RunFor(ControlsHelp.ShowSeconds - 1f);
        Assert.True(help.IsShowing);
        Assert.False(rig.Preferences.HasKey(BikeSettings.ControlsHelpSeenKey));

        rig.Host.RunFor(1.5f);
        Assert.False(help.IsShowing);
        Assert.Equal(1, rig.Preferences.GetInt(BikeSettings.ControlsHelpSeenKey));
    }

    [Fact]
    public void It_times_out_on_real_time_even_while_the_game_is_paused()
    {
        var (rig, help) = Start();
        rig.Host.Runtime.Time.TimeScale = 0f;
        rig.Host.RunFor(ControlsHelp.ShowSeconds + 0.5f);
        Assert.False(help.IsShowing);
    }

    [Fact]
    public void Its_button_or_enter_dismisses_it()
    {
        var (rig, help) = Start();
        rig.Host.PressButton(ControlsHelp.DismissButtonName);
        Assert.False(help.IsShowing);
        Assert.Equal(1, rig.Preferences.GetInt(BikeSettings.ControlsHelpSeenKey));

        var (second, secondHelp) = Start();
        second.Host.TapKey(Key.Enter);
        Assert.False(secondHelp.IsShowing);
        Assert.Equal(1, second.Preferences.GetInt(BikeSettings.ControlsHelpSeenKey));
    }

    [Fact]
    public void Once_seen_it_stays_away()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(BikeSettings.ControlsHelpSeenKey, 1);
        var (rig, help) = Start(prefs);
        rig.Host.Step();
        Assert.False(help.IsShowing);

        help.Show();
        Assert.True(help.IsShowing);
    }
}
