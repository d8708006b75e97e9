/*
 * Runs the advertising layer in a headless game and checks what the player meets: full-screen ads,
 * banners, the consent screen and ads on returning to the window. Most tests start from AdsRig,
 * which resets the static ad objects, installs game and ads, and loads a scene whose Honk button
 * shows whether the game can be reached. Requests go in through AdsMaster, the wrapper or a
 * client, frames are stepped until the delays run out, and results are read from the overlay, the
 * input and the preferences.
 */
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;

namespace CityPatrol.Game.Tests.Ads;

public class AdPluginTests
{
    /// <summary>
    /// Runs with sound already muted as well as on, because closing the ad must restore the earlier
    /// setting and not simply unmute.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_interstitial_blocks_game_input_and_sound_until_its_close_button_is_pressed(bool mutedBefore)
    {
        var rig = AdsRig.Start();
        var host = rig.Host;
        rig.Audio.Muted = mutedBefore;
        AdsMaster.Instance!.ShowInterstitia();

        Assert.True(rig.Overlay.IsShowingFullScreen);
        Assert.False(host.Input.GameInputEnabled);
        Assert.True(rig.Audio.Muted);
        host.HoldKey(Key.W);
        host.Step();
        Assert.False(host.Input.GetKey(Key.W));
        host.ReleaseKey(Key.W);
        var covered = Assert.Throws<InvalidOperationException>(() => host.PressButton("Honk"));
        Assert.Contains("covered by 'Ad", covered.Message, StringComparison.Ordinal);

        // No way out for the first second.
        Assert.Throws<InvalidOperationException>(() => host.PressButton(AdOverlay.CloseButtonName));
        host.RunFor(0.9f);
        Assert.False(rig.Overlay.CloseButtonShown);
        // 0.9 s plus 0.15 s makes 1.05 s, just past the one second for which the close button is
        // held back.
        host.RunFor(0.15f);

        host.PressButton(AdOverlay.CloseButtonName);

        Assert.False(rig.Overlay.IsShowingFullScreen);
        Assert.True(host.Input.GameInputEnabled);
        Assert.Equal(mutedBefore, rig.Audio.Muted);
        host.PressButton("Honk");
        Assert.Equal(1, rig.SceneButtonClicks);
    }

    [Fact]
    public void Readiness_answers_no_until_loaded_and_an_empty_answer_starts_a_load()
    {
        // A fill rate of 0 makes the start-up load end Empty. The rig passes on this same settings
        // object, so the rate can be raised below while the client runs.
        var settings = new AdPluginSettings { LoadSeconds = 0.5f, InterstitialFillRate = 0f, InterstitialCapSeconds = 0f };
        var rig = AdsRig.Start(settings, waitForNetwork: false);
        var primary = rig.Primary;
        Assert.False(primary.Initialized);
        Assert.False(primary.IsInterstitialReady());

        rig.Host.RunUntil(() => primary.Initialized, 2f);
        Assert.Equal(AdLoadState.Empty, primary.Interstitial);
        settings.InterstitialFillRate = 1f;
        // Asking is what starts the reload: this call still answers no, but it moves the slot from
        // Empty to Loading. The 0.55 s that follow cover the 0.5 s load.
        Assert.False(primary.IsInterstitialReady());
        Assert.Equal(AdLoadState.Loading, primary.Interstitial);
        rig.Host.RunFor(0.55f);
        Assert.True(primary.IsInterstitialReady());

        // Showing uses it up; closing loads the next one.
        primary.ShowInterstitial();
        Assert.Equal(AdLoadState.Empty, primary.Interstitial);
        rig.Host.RunFor(3.1f);
        rig.Host.PressButton(AdOverlay.CloseButtonName);
        rig.Host.RunFor(0.55f);
        Assert.True(primary.IsInterstitialReady());
    }

    [Fact]
    public void Banners_asked_for_during_start_up_go_up_once_the_network_is_ready()
    {
        var rig = AdsRig.Start(new AdPluginSettings { LoadSeconds = 1f }, waitForNetwork: false);
        AdsMaster.Instance!.ShowBigBanner();
        // By 0.3 s the wrapper's 0.2 s wait for a big banner is over, so its state is already Big,
        // yet the network is still starting and the overlay shows nothing. The request has to be
        // kept until the client is ready.
        rig.Host.RunFor(0.3f);
        Assert.Equal(CurrentBanner.Big, rig.Wrapper.BannerState);
        Assert.False(rig.Overlay.IsBannerShown(AdSlot.Large));

        rig.Host.RunUntil(() => rig.Primary.Initialized, 2f);
        Assert.True(rig.Overlay.IsBannerShown(AdSlot.Large));
    }

    [Theory]
    [InlineData(ConsentScreen.YesButtonName, 1)]
    [InlineData(ConsentScreen.NoButtonName, 0)]
    [InlineData(ConsentScreen.CloseButtonName, 0)]
    [InlineData("Escape", 0)]
    public void The_consent_screen_at_first_start_writes_the_answer(string answer, int stored)
    {
        var rig = AdsRig.Start(consent: null);
        var host = rig.Host;
        var screen = ConsentScreen.Instance!;
        Assert.True(screen.IsShowing);
        Assert.False(host.Input.GameInputEnabled);
        Assert.Throws<InvalidOperationException>(() => host.PressButton("Honk"));

        if (answer == "Escape")
        {
            host.TapKey(Key.Escape);
        }
        else
        {
            host.PressButton(answer);
        }

        Assert.False(screen.IsShowing);
        // The fallback of -1 tells an answer that was never written from a stored 0.
        Assert.Equal(stored, rig.Preferences.GetInt(AdsWrapper.ConsentValue, -1));
        Assert.Equal(stored == 1, rig.Primary.Personalised);
        Assert.True(host.Input.GameInputEnabled);
        host.PressButton("Honk");
        Assert.Equal(1, rig.SceneButtonClicks);

        // The settings screen can ask again, and the new answer replaces the old.
        screen.Show();
        host.PressButton(stored == 1 ? ConsentScreen.NoButtonName : ConsentScreen.YesButtonName);
        Assert.Equal(1 - stored, rig.Preferences.GetInt(AdsWrapper.ConsentValue, -1));
    }

    [Fact]
    public void A_stored_answer_means_no_consent_screen()
    {
        // A stored 0 is a refusal but still an answer, so neither the first scene nor a later one
        // asks again.
        var rig = AdsRig.Start(consent: 0);
        rig.Host.LoadScene(AdsRig.LaterSceneName);
        Assert.False(ConsentScreen.Instance!.IsShowing);
        Assert.True(rig.Host.Input.GameInputEnabled);
    }

    [Fact]
    public void Closing_the_consent_screen_under_an_ad_keeps_input_blocked_for_the_ad()
    {
        var rig = AdsRig.Start(consent: null);
        rig.Wrapper.ShowInterstitial();
        Assert.True(rig.Overlay.IsShowingFullScreen);

        rig.Host.PressButton(ConsentScreen.NoButtonName);
        // Two things block input here, and closing one must not lift the other's block. Input
        // returns only when the ad has closed too.
        Assert.False(rig.Host.Input.GameInputEnabled);
        rig.Host.RunFor(3.1f);
        rig.Host.PressButton(AdOverlay.CloseButtonName);
        Assert.True(rig.Host.Input.GameInputEnabled);
    }

    [Fact]
    public void Returning_to_the_window_shows_an_app_open_ad_and_puts_the_banner_back_after_it()
    {
        var rig = AdsRig.Start();
        var appOpen = AppOpenAd.Instance!;
        AdsMaster.Instance!.ShowBigBanner();
        rig.Host.RunFor(0.25f);

        // The window host reports focus to the runtime; the ad layer listens there.
        rig.Host.Runtime.NotifyFocus(false);
        Assert.False(rig.Overlay.IsShowingFullScreen);
        rig.Host.Runtime.NotifyFocus(true);

        Assert.Equal(AppOpenAd.NetworkName, rig.Overlay.Current?.Network);
        Assert.False(rig.Primary.LargeBannerShown);
        Assert.Equal(CurrentBanner.Big, rig.Wrapper.RememberedBanner);

        // Reports of an unchanged focus bring no second ad.
        rig.Host.Runtime.NotifyFocus(true);
        rig.Host.RunFor(3.1f);
        rig.Host.PressButton(AdOverlay.CloseButtonName);
        Assert.Equal(1, appOpen.AdsShown);
        Assert.True(rig.Host.HasLog("we will show their ads again"));
        // The banner need not be up on the closing frame; 0.25 s leaves room for the 0.2 s wait of
        // a big banner.
        rig.Host.RunFor(0.25f);
        Assert.Equal((true, AdSize.MediumRectangle, AdPosition.TopLeft), (rig.Primary.LargeBannerShown, rig.Primary.LargeBannerSize, rig.Primary.LargeBannerPosition));
    }

    [Fact]
    public void Coming_back_from_a_rewarded_video_skips_one_app_open_ad()
    {
        var rig = AdsRig.Start();
        var appOpen = AppOpenAd.Instance!;
        rig.Wrapper.ShowRewardedAd(null, null);
        appOpen.OnApplicationFocus(false);
        rig.Host.RunFor(5.5f);
        // Focus returns while the rewarded ad is still on screen. That return uses up the skip: no
        // app-open ad appears, and once the video is closed AllowAdOnReturn is true, so the next
        // round trip does show one.
        appOpen.OnApplicationFocus(true);
        rig.Host.PressButton(AdOverlay.CloseButtonName);
        Assert.Equal(0, appOpen.AdsShown);
        Assert.True(appOpen.AllowAdOnReturn);

        appOpen.OnApplicationFocus(false);
        appOpen.OnApplicationFocus(true);
        Assert.Equal(1, appOpen.AdsShown);
    }

    [Fact]
    public void Installing_again_before_the_first_scene_keeps_one_ad_layer_with_the_later_settings()
    {
        // This test builds its own host instead of using the rig, so it must clear the static ad
        // objects itself before installing.
        AdsSetup.ResetForTests();
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests());
        AdsSetup.Install(host.Runtime);
        // The second install replaces the settings of the first without adding objects, which
        // leaves one overlay, no fallback client and no consent screen.
        AdsSetup.Install(host.Runtime, new AdPluginSettings { LoadSeconds = 0f, FallbackNetworkPresent = false, ShowConsentAtFirstStart = false });
        host.Runtime.Scenes.Register("Empty", _ => { });
        host.LoadScene("Empty");
        host.Step(2);

        var overlays = new List<AdOverlay>();
        host.Runtime.FindObjectsOfType(overlays, includeInactive: true);
        Assert.Single(overlays);
        Assert.Null(FallbackAdClient.Instance);
        Assert.False(ConsentScreen.Instance!.IsShowing);
        Assert.True(KelvraAdClient.Instance!.Initialized);
    }
}
