using CityPatrol.Engine.Input;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Scenes;
using CityPatrol.Game.Tests.EndToEnd;

namespace CityPatrol.Game.Tests.Scenes;

public sealed class PauseSettingsTests : FreshGameState
{
    [Fact]
    public void The_pause_popup_opens_the_settings_and_the_game_stays_paused_until_Resume()
    {
        var host = MissionRun.PastTheBriefing().Host;
        host.RunFor(1f);
        var hud = host.Get<GamePlayHud>();
        host.TapKey(Key.P);
        host.RunUntil(() => hud.PausePanelWindow!.ActiveSelf && host.Runtime.Time.TimeScale == 0f, 2f, "the pause popup");

        // Pausing brings an ad a second later; closed, the pause popup is back on top.
        host.RunUntil(() => host.Find(AdPlugin.AdOverlay.CloseButtonName) is not null, 10f, "the pause ad's close button");
        host.PressButton(AdPlugin.AdOverlay.CloseButtonName);
        host.Step();

        // The pause popup comes with a banner; it would cover the settings' tabs, so it waits while they are open.
        var ads = host.Runtime.FindObjectOfType<AdPlugin.AdOverlay>()!;
        AdPlugin.AdSlot[] slots = [AdPlugin.AdSlot.Standard, AdPlugin.AdSlot.Large];
        var banners = slots.Where(ads.IsBannerShown).ToList();
        Assert.NotEmpty(banners);

        host.PressButton("PauseSettings");
        host.Step();
        var settings = hud.Settings!;
        Assert.True(settings.IsOpen);
        Assert.DoesNotContain(slots, ads.IsBannerShown);

        // The pause key and the rebinding of it leave the game paused under the screen.
        host.TapKey(Key.P);
        host.RunFor(0.5f);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        host.PressButton("TabControls");
        host.PressButton(ControlsSettingsPage.SlotName(GameActions.Pause, false, 0));
        host.TapKey(Key.K);
        Assert.Equal("K", GameActions.Describe(host.Input.Bindings, GameActions.Pause));
        Assert.Equal(0f, host.Runtime.Time.TimeScale);

        host.PressButton("CloseSettings");
        host.Step();
        Assert.False(settings.IsOpen);
        Assert.Equal(banners, slots.Where(ads.IsBannerShown));
        Assert.True(hud.PausePanelWindow!.ActiveSelf);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);

        host.HoldKey(Key.K);
        host.Step();
        host.ReleaseKey(Key.K);
        host.RunUntil(() => !hud.PausePanelWindow.ActiveSelf && host.Runtime.Time.TimeScale > 0f, 2f, "riding again");
    }
}
