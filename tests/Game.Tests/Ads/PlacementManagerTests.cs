/*
 * Checks how the ad wrapper starts its networks, survives a scene change and chooses between the
 * primary and the fallback network. Fill rates in AdPluginSettings decide which network has an ad:
 * 1 for always in these tests, 0 for none. Each test then makes a request through the rig's
 * wrapper and reads the result from the overlay, the log lines, the load states and counters
 * raised by the reward callbacks. Rewarded tests also run time forward before pressing the close
 * button, because the moment of closing decides whether the primary pays.
 */
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;

namespace CityPatrol.Game.Tests.Ads;

public class PlacementManagerTests
{
    /// <summary>
    /// A missing choice is logged as 0. The value 2 is logged as it stands yet is not personalised,
    /// so only exactly 1 counts as a yes; a test for "not zero" would break the last row.
    /// </summary>
    [Theory]
    [InlineData(null, "0", false)]
    [InlineData(0, "0", false)]
    [InlineData(1, "1", true)]
    [InlineData(2, "2", false)]
    public void The_networks_start_with_the_stored_consent(int? stored, string logged, bool personalised)
    {
        var rig = AdsRig.Start(consent: stored);
        rig.Host.RunUntil(() => rig.Host.HasLogContaining("Initialized with consent"), 2f);
        Assert.Equal(1, rig.CountLines("Initialized with consent : " + logged));
        Assert.Equal(personalised, rig.Primary.Personalised);
    }

    [Fact]
    public void A_second_placement_manager_in_a_later_scene_destroys_itself_and_leaves_the_first_alone()
    {
        var rig = AdsRig.Start(laterScene: ctx => ctx.Create("SecondAdsWrapper").AddComponent<AdsWrapper>());
        var first = rig.Wrapper;
        // Shows a big banner, hides it and then shows a smart one, so that the current and the
        // remembered banner differ. A manager that was replaced or set up again would lose at
        // least one of these values.
        first.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopLeft);
        rig.Host.RunFor(0.3f);
        first.HideCurrentBanner();
        first.ShowBanner(AdSize.Banner, AdPosition.Bottom);
        rig.Host.RunFor(0.3f);

        rig.Host.LoadScene(AdsRig.LaterSceneName);
        rig.Host.Step(2);

        Assert.Same(first, AdsWrapper.Instance);
        // The search includes inactive objects, so a second manager that was merely switched off
        // would fail here.
        Assert.Null(rig.Host.Runtime.FindIncludingInactive("SecondAdsWrapper"));
        Assert.False(first.IsDestroyed);
        Assert.Equal(CurrentBanner.Smart, first.BannerState);
        Assert.Equal(CurrentBanner.Big, first.RememberedBanner);
        Assert.Equal((AdSize.Banner, AdPosition.Bottom), (first.RememberedAdSize, first.RememberedAdPosition));
        // A second start line would mean the later manager had started the networks again before
        // it went.
        Assert.Equal(1, rig.Host.LogEntries.Count(e => e.Message.StartsWith("Initialized with consent", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first row has both networks filled and the primary wins. With the primary empty, the
    /// fallback shows the ad only if it is both present and filled; otherwise nothing is shown.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 1f, "Kelvra")]
    [InlineData(0f, true, 1f, "Fallback")]
    [InlineData(0f, true, 0f, null)]
    [InlineData(0f, false, 1f, null)]
    public void An_interstitial_falls_back_to_the_second_network_when_the_first_has_none(
        float primaryFill, bool fallbackPresent, float fallbackFill, string? shownBy)
    {
        var rig = AdsRig.Start(new AdPluginSettings
        {
            LoadSeconds = 0.5f,
            InterstitialFillRate = primaryFill,
            FallbackNetworkPresent = fallbackPresent,
            FallbackFillRate = fallbackFill,
        });
        Assert.Equal(fallbackPresent, FallbackAdClient.Instance is not null);

        rig.Wrapper.ShowInterstitial();

        // The call is logged once in all four rows, even when the fallback or nobody shows the ad.
        Assert.Equal(1, rig.CountLines(KelvraAdsManager.TAG + "InterstitialAd Called"));
        Assert.Equal(shownBy, rig.Overlay.Current?.Network);
        if (primaryFill == 0f)
        {
            // The empty primary was asked and started loading another.
            Assert.Equal(AdLoadState.Loading, rig.Primary.Interstitial);
        }
    }

    [Fact]
    public void A_rewarded_request_with_neither_network_ready_ends_in_the_fallback_failure()
    {
        var rig = AdsRig.Start(new AdPluginSettings { LoadSeconds = 0.5f, RewardedFillRate = 0f, FallbackFillRate = 0f });
        var successes = 0;
        var failures = 0;

        rig.Wrapper.ShowRewardedAd(() => successes++, () => failures++);

        Assert.True(rig.Host.HasLog("manhoos : isRewardedAdAvailable : False"));
        // Finding the primary empty also starts a new load, so a later request may succeed.
        Assert.Equal(AdLoadState.Loading, rig.Primary.RewardedVideo);
        Assert.False(rig.Host.HasLog(KelvraAdsManager.TAG + "RewardedAd Called"));
        // The request never reached the primary, so no success callback may be left waiting there.
        // The failure is reported once, and by the fallback path alone.
        Assert.Null(KelvraAdsManager.CB_S);
        Assert.Equal((0, 1), (successes, failures));
        Assert.False(rig.Overlay.IsShowingFullScreen);
    }

    /// <summary>
    /// The close button already works at 3.5 s, but the video has not played out, so closing then
    /// calls the failure callback. At 5.5 s it has, and the success callback runs instead.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 0, 1)]
    [InlineData(5.5f, 1, 0)]
    public void A_rewarded_video_on_the_primary_pays_only_once_it_has_played_out(float closeAt, int successes, int failures)
    {
        var rig = AdsRig.Start();
        var paid = 0;
        var failed = 0;
        rig.Wrapper.ShowRewardedAd(() => paid++, () => failed++);

        Assert.True(rig.Host.HasLog("manhoos : isRewardedAdAvailable : True"));
        Assert.True(rig.Host.HasLog(KelvraAdsManager.TAG + "RewardedAd Called"));
        Assert.Equal(KelvraAdClient.NetworkName, rig.Overlay.Current?.Network);
        Assert.NotNull(KelvraAdsManager.CB_S);
        // While the rewarded video is up, the app-open ad is barred from showing on return to the
        // game.
        Assert.False(AppOpenAd.Instance!.AllowAdOnReturn);

        rig.Host.RunFor(closeAt);
        rig.Host.PressButton(AdOverlay.CloseButtonName);
        Assert.Equal((successes, failures), (paid, failed));
        Assert.False(rig.Overlay.IsShowingFullScreen);
    }

    [Fact]
    public void A_rewarded_video_on_the_fallback_pays_however_it_ended()
    {
        var rig = AdsRig.Start(new AdPluginSettings { LoadSeconds = 0f, RewardedFillRate = 0f });
        var paid = 0;
        var failed = 0;
        rig.Wrapper.ShowRewardedAd(() => paid++, () => failed++);
        Assert.Equal(FallbackAdClient.NetworkName, rig.Overlay.Current?.Network);

        // On the primary, closing at 3.5 s counts as a failure; here closing at 3.2 s pays,
        // because the fallback does not ask whether the video played out.
        rig.Host.RunFor(3.2f);
        rig.Host.PressButton(AdOverlay.CloseButtonName);
        Assert.Equal((1, 0), (paid, failed));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_last_primary_rewarded_request_can_be_replayed_on_the_fallback(bool fallbackPresent, int paidInTheEnd)
    {
        var rig = AdsRig.Start(new AdPluginSettings { LoadSeconds = 0f, FallbackNetworkPresent = fallbackPresent });
        var paid = 0;
        rig.Wrapper.ShowRewardedAd(() => paid++, null);
        rig.Host.RunFor(5.5f);
        rig.Host.PressButton(AdOverlay.CloseButtonName);
        Assert.Equal(1, paid);

        // No callback is passed, so the wrapper has to reuse the one from the last rewarded
        // request. With the fallback present the same counter goes from 1 to 2; without it, it
        // stays at 1.
        rig.Wrapper.RewardedAdNotAvailable();
        Assert.Equal(fallbackPresent ? FallbackAdClient.NetworkName : null, rig.Overlay.Current?.Network);
        if (fallbackPresent)
        {
            rig.Host.RunFor(3.2f);
            rig.Host.PressButton(AdOverlay.CloseButtonName);
        }

        Assert.Equal(paidInTheEnd, paid);
        // Both lines are logged in either row, so the second records the attempt and not that a
        // fallback video was found.
        Assert.Equal(1, rig.CountLines("Rewarded video not available on the primary network"));
        Assert.Equal(1, rig.CountLines("Trying the rewarded video on the fallback network"));
    }
}
