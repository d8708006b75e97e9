using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Tests.EndToEnd;

namespace CityPatrol.Game.Tests.Scenes;

/// <summary>The frozen-state rule in the real mission scene, through presses, the pause's ad and a result.</summary>
public sealed class GamePlayFreezeTests : FreshGameState
{
    [Fact]
    public void Pause_presses_the_pause_ad_and_a_result_keep_time_and_popups_together()
    {
        var host = MissionRun.PastTheBriefing().Host;

        Frames(host, 60);
        foreach (var gap in new[] { 8, 12, 16, 9, 14, 8 })
        {
            Tap(host, Key.P, gap);
        }

        // Settle, then make sure the game is paused, and wait for the pause's interstitial.
        Frames(host, 40);
        var controller = host.Get<LogicController>();
        if (!controller.IsPaused)
        {
            Tap(host, Key.P, 40);
        }

        Assert.True(controller.IsPaused);
        var ads = host.Get<AdOverlay>();
        for (var i = 0; i < 120 && !ads.IsShowingFullScreen; i++)
        {
            Frames(host, 1);
        }

        Assert.True(ads.IsShowingFullScreen);
        Frames(host, 70);
        Tap(host, Key.Escape, 2);
        Assert.False(ads.IsShowingFullScreen);

        // The Escape that closed the ad neither opened the quit prompt nor went back (resumed) on the pause popup.
        Assert.False(Game.Frontend.exit.Of(host.Runtime)!.exitcall);
        Assert.True(controller.IsPaused);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        Tap(host, Key.P, 30);
        Assert.False(controller.IsPaused);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);

        // An arrest: the result holds the game and P does nothing.
        controller.missionManager!.missions[controller.MissionTypeNumber].bustedObject!.isBusted = true;
        Frames(host, 2);
        Tap(host, Key.P, 30);
        Assert.True(controller.MissionOver);
        Assert.False(controller.IsPaused);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_quit_prompt_freezes_running_play_blocks_pausing_and_leaves_a_pause_it_covered()
    {
        var host = MissionRun.PastTheBriefing().Host;
        host.RunFor(1f);
        var controller = host.Get<LogicController>();

        Tap(host, Key.Escape);
        Assert.True(Game.Frontend.exit.Of(host.Runtime)!.exitcall);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        Tap(host, Key.P);
        Assert.False(controller.IsPaused);
        host.PressButton(Game.Frontend.exit.KeepPlayingButtonName);
        Frames(host, 30);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);

        // Over the pause popup Escape goes back, that is resumes; the prompt comes only from a Quit button there.
        Tap(host, Key.P);
        Assert.True(controller.IsPaused);
        Tap(host, Key.Escape);
        Assert.False(controller.IsPaused);
        Assert.False(Game.Frontend.exit.Of(host.Runtime)!.exitcall);
        Tap(host, Key.P);
        Assert.True(controller.IsPaused);
        Game.Frontend.exit.Of(host.Runtime)!.Exit();

        // Well before the pause's interstitial, a real second after the pause.
        Frames(host, 15);
        host.PressButton(Game.Frontend.exit.KeepPlayingButtonName);
        Frames(host, 10);
        Assert.True(controller.IsPaused);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void An_interstitial_that_comes_while_the_quit_prompt_is_open_lies_over_it_and_gives_it_back_the_keys()
    {
        var host = MissionRun.PastTheBriefing().Host;
        host.RunFor(1f);
        var controller = host.Get<LogicController>();
        var ads = host.Get<AdOverlay>();
        var prompt = Game.Frontend.exit.Of(host.Runtime)!;

        // An arrest, and Escape on the success popup before its ad's second is up.
        controller.missionManager!.missions[controller.MissionTypeNumber].bustedObject!.isBusted = true;
        Frames(host, 2);
        Tap(host, Key.Escape, 10);
        Assert.True(prompt.exitcall);
        for (var i = 0; i < 120 && !ads.IsShowingFullScreen; i++)
        {
            Frames(host, 1);
        }

        Assert.True(ads.IsShowingFullScreen);
        var ui = host.Runtime.GetService<UiSystem>();
        var lastOfPrompt = DrawOrder.Last(ui, host.FindRequired(Game.Frontend.exit.WindowName));
        var firstOfAd = DrawOrder.First(ui, host.FindRequired(AdOverlay.FullScreenName));
        Assert.True(firstOfAd > lastOfPrompt, $"The ad (from {firstOfAd}) is drawn under the prompt (to {lastOfPrompt}).");

        // Closed with Enter, the ad hands the keys back to the prompt, which is still open, on Keep playing.
        for (var i = 0; i < 120 && !ads.CloseButtonShown; i++)
        {
            Frames(host, 1);
        }

        Tap(host, Key.Enter, 10);
        Assert.False(ads.IsShowingFullScreen);
        Assert.True(prompt.exitcall);
        Assert.Equal(Game.Frontend.exit.KeepPlayingButtonName, host.Runtime.GetService<UiNavigation>().Focused?.GameObject.Name);
        Tap(host, Key.Enter, 30);
        Assert.False(prompt.exitcall);
        Assert.True(controller.MissionOver);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// The challans panel is only shown and hidden: opening it during the ride does not pause it, the countdown goes
    /// on under it, a pause over it still freezes and asks for its ad, and Escape closes it (not the quit prompt).
    /// (It once froze the mission, stopped the countdown and kept the pause ad away.)
    /// </summary>
    [Fact]
    public void The_challans_panel_leaves_the_ride_running_and_escape_closes_it()
    {
        var host = MissionRun.PastTheBriefing().Host;
        host.RunFor(1f);
        var controller = host.Get<LogicController>();
        var panel = controller.challanPanel!;

        host.PressButton("ChallanButton");
        Assert.True(panel.ActiveSelf);
        Assert.False(controller.IsPaused);
        var time = controller.TimeLeft;
        Frames(host, 180);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.True(controller.TimeLeft < time, $"the countdown stayed at {controller.TimeLeft} under the panel");

        // A pause over the open panel freezes the game and asks for its ad; its resume lets time run again.
        Tap(host, Key.P, gap: 80);
        Assert.True(controller.IsPaused);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        Assert.True(host.HasLog("PauseAd"));
        var ad = host.Runtime.FindObjectOfType<AdOverlay>();
        if (ad is { IsShowingFullScreen: true })
        {
            // The interstitial can be closed after a second, with Escape as well.
            Frames(host, 70);
            Tap(host, Key.Escape);
            Assert.False(ad.IsShowingFullScreen);
        }

        Tap(host, Key.P);
        Assert.False(controller.IsPaused);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);

        // Escape closes the panel (not the quit prompt); the ride has gone on all along.
        Tap(host, Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.False(Game.Frontend.exit.Of(host.Runtime)!.exitcall);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);

        // Opened again and closed by its button: nothing about time changes.
        host.PressButton("ChallanButton");
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        host.PressButton("ChallanPanel/CloseChallanPanel");
        Frames(host, 2);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    /// <summary>Runs frames, checking the frozen-state rule after each.</summary>
    private static void Frames(HeadlessHost host, int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.Step();
            Assert.Null(GamePlayInvariants.Check(host.Runtime));
        }
    }

    /// <summary>A one-frame press of <paramref name="key"/>, then <paramref name="gap"/> frames, all checked.</summary>
    private static void Tap(HeadlessHost host, Key key, int gap = 30)
    {
        host.Input.SetKey(key, true);
        Frames(host, 1);
        host.Input.SetKey(key, false);
        Frames(host, gap);
    }
}
