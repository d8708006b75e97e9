/*
 * Follows a daily gift from the press on Claim to the end of its animation. The coins are credited
 * at the press, and the count-up, the flying coins and the menu's counter only show that balance
 * over about two seconds. The tests therefore read the stored wallet and the texts separately, and
 * interrupt the animation by closing the panel, switching the controller off, leaving the scene or
 * stopping time. Whatever the interruption, the wallet must rise by the day's amount once.
 */
using System.Globalization;
using CityPatrol.Game.Core;
using CityPatrol.Game.Rewards;

namespace CityPatrol.Game.Tests.Rewards;

public sealed class DailyRewardClaimTests : FreshGameState
{
    /// <summary>
    /// Stores the day before as both the track's position and the last claim, with the wait begun
    /// one day ago, so opening the menu moves the track on to the wanted day. The wallet is written
    /// last, so that nothing Stored writes can replace it.
    /// </summary>
    private static GiftMenu MenuOffering(int day, int wallet = 1000) => GiftMenu.Open((prefs, clock) =>
    {
        GiftMenu.Stored(day - 1, TimeSpan.FromDays(1), lastClaimed: day - 1)(prefs, clock);
        prefs.SetInt(GameConstants.Coins, wallet);
    });

    /// <summary>The count-up climbs in twenty even steps and ends on the new balance; it never passes it (a day's
    /// 100 coins used to count on to 200 and then drop back).</summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 150)]
    [InlineData(3, 200)]
    [InlineData(6, 500)]
    [InlineData(7, 1000)]
    public void The_count_up_climbs_in_twenty_steps_to_the_new_balance_and_never_past_it(int day, int amount)
    {
        var menu = MenuOffering(day);
        Assert.Equal(amount, DailyRewardPanel.DayAmounts[day - 1]);
        Assert.Equal("1000", menu.MenuCoins);

        menu.Host.PressButton("Claim");

        // Credited at the claim, once and for good; the texts only show it.
        Assert.Equal(1000 + amount, menu.Wallet);
        // The first of the twenty steps shows at once: a gift of 100 reads 1005 right after the
        // press.
        Assert.Equal((1000 + (amount / 20)).ToString(CultureInfo.InvariantCulture), menu.PanelBalance);

        var shown = new List<string> { menu.PanelBalance };
        var menuCounter = new List<string>();
        menu.Run(2.2f, () =>
        {
            // Keeps a text only when it differs from the last one, so the list holds the steps and
            // not the samples.
            if (shown[^1] != menu.PanelBalance)
            {
                shown.Add(menu.PanelBalance);
            }

            menuCounter.Add(menu.MenuCoins);
        });

        // Multiplying before dividing spreads the rounding: 150 coins give 1007, 1015, 1022 and so
        // on, and the twentieth step is exactly 1150.
        var expected = Enumerable.Range(1, 20).Select(i => (1000 + (amount * i / 20)).ToString(CultureInfo.InvariantCulture)).Distinct().ToList();
        Assert.Equal(expected, shown);
        Assert.All(shown, text => Assert.InRange(int.Parse(text, CultureInfo.InvariantCulture), 1001, 1000 + amount));

        // The menu's counter changes once, at the end of the count-up.
        Assert.Equal(["1000", (1000 + amount).ToString(CultureInfo.InvariantCulture)], menuCounter.Distinct());
        Assert.Equal(1000 + amount, menu.Wallet);
    }

    [Fact]
    public void The_coins_fly_one_at_a_time_to_the_balance_then_the_countdown_shows()
    {
        var menu = MenuOffering(2);
        Assert.True(menu.Shown("RewardBigImage"));
        Assert.False(menu.Shown("NextRewardTime"));
        // The target is measured before the claim, while the panel is still at rest.
        var end = menu.Host.FindRequired("CoinsEnd").GetComponent<Engine.UI.RectTransform>()!.ScreenRect;

        menu.Host.PressButton("Claim");
        var most = 0;
        var seen = 0;
        var landed = false;
        menu.Run(2.2f, () =>
        {
            var flying = menu.Host.Runtime.AllObjects.Where(o => o.Name == "FlyingCoin(Clone)" && !o.IsDestroyed).ToList();
            most = Math.Max(most, flying.Count);
            // Adds up sightings, so one coin seen in several samples counts several times.
            seen += flying.Count;
            foreach (var coin in flying)
            {
                var rect = coin.GetComponent<Engine.UI.RectTransform>()!;
                // Stays true once any coin has come within one unit of the target's centre on both
                // axes.
                landed |= Math.Abs(rect.ScreenRect.Center.X - end.Center.X) < 1f && Math.Abs(rect.ScreenRect.Center.Y - end.Center.Y) < 1f;
            }
        });

        Assert.Equal(1, most);
        Assert.True(seen >= 20);
        Assert.True(landed);
        Assert.DoesNotContain(menu.Host.Runtime.AllObjects, o => o.Name == "FlyingCoin(Clone)" && !o.IsDestroyed);
        Assert.False(menu.Shown("RewardBigImage"));
        Assert.True(menu.Shown("NextRewardTime"));
    }

    [Fact]
    public void Closing_the_panel_during_the_count_up_pays_the_gift_exactly_once()
    {
        var menu = MenuOffering(6);
        menu.Host.PressButton("Claim");
        menu.Run(0.5f);
        menu.Host.PressButton("Close");
        menu.Run(3f);

        // Day 6 brings 500 on top of the 1000 the menu opened with.
        Assert.Equal(1500, menu.Wallet);
        Assert.Equal("1500", menu.MenuCoins);

        // Two hours later is still inside the one-day wait, so a claim button here would mean the
        // claim was not saved.
        menu.Reload(TimeSpan.FromHours(2));
        Assert.Equal(1500, menu.Wallet);
        Assert.False(menu.ClaimShown);
        Assert.Equal("1500", menu.MenuCoins);
    }

    [Fact]
    public void Leaving_or_stopping_during_the_count_up_keeps_the_gift_and_the_counters_right()
    {
        // The controller switched off part-way: nothing more is credited, and the counters are not left behind.
        var menu = MenuOffering(6);
        menu.Host.PressButton("Claim");
        menu.Run(0.5f);
        menu.Reward.GameObject.SetActive(false);
        // Read with no run in between: switching the controller off must itself bring the counter
        // up to the final balance.
        Assert.Equal("1500", menu.MenuCoins);
        menu.Run(3f);
        Assert.DoesNotContain(menu.Host.Runtime.AllObjects, o => o.Name == "FlyingCoin(Clone)" && !o.IsDestroyed);
        Assert.Equal(1500, menu.Wallet);

        // The menu left a moment after the claim: the gift is in the store all the same.
        var again = MenuOffering(3);
        again.Host.PressButton("Claim");
        again.Run(0.3f);
        again.Host.LoadScene(Game.Scenes.ShowcaseScene.Name);
        again.Run(3f);
        // Day 3 brings 200, read from the wallet after the menu's scene has been replaced.
        Assert.Equal(1200, again.Wallet);
        again.Reload(TimeSpan.FromMinutes(1));
        Assert.Equal(1200, again.Wallet);
        Assert.False(again.ClaimShown);
    }

    [Fact]
    public void A_claim_pays_once_however_often_it_is_asked_for()
    {
        var menu = MenuOffering(4);
        menu.Host.PressButton("Claim");
        // Asked again while the first claim is still animating, and below once more after it has
        // ended; day 4 pays its 250 a single time.
        menu.Reward.ClaimRewared();
        menu.Run(2.5f);
        menu.Reward.ClaimRewared();

        Assert.Equal(1250, menu.Wallet);
        Assert.Equal(4, menu.Prefs.GetInt(DailyRewared.LastCollectedGiftKey));
    }

    [Fact]
    public void With_time_stopped_the_claim_animations_wait_and_the_countdown_goes_on()
    {
        var menu = MenuOffering(2);
        menu.Host.PressButton("Claim");
        GameFreeze.Of(menu.Host.Runtime).Hold(FreezeReasons.QuitPrompt);
        menu.Run(3f);
        // 150 / 20 is 7 in whole numbers, so the text still stands on the first step after three
        // seconds of stopped time.
        Assert.Equal("1007", menu.PanelBalance);
        Assert.True(menu.Shown("RewardBigImage"));
        Assert.NotEqual("--:--:--", menu.Countdown);

        GameFreeze.Of(menu.Host.Runtime).Release(FreezeReasons.QuitPrompt);
        // The remaining steps go on from where they stopped and need the usual time to reach 1150.
        menu.Run(2.2f);
        Assert.Equal("1150", menu.PanelBalance);
        Assert.True(menu.Shown("NextRewardTime"));
    }
}
