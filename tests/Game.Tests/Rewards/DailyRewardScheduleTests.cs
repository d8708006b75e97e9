/*
 * Covers which day of the seven-day gift track is offered, when, and what is stored about it.
 * GiftMenu opens the menu on prepared preferences and a clock the test controls; the controller
 * compares the stored start of the wait with that clock, moves the track and either offers a day
 * or counts down. Three stored values must be kept apart: the track's day (MDay), the start of the
 * wait, and the last claimed day, which drives the marks. Offering a gift changes the first two,
 * and only a claim changes the third.
 */
using System.Reflection;
using CityPatrol.Game.Core;
using CityPatrol.Game.Rewards;

namespace CityPatrol.Game.Tests.Rewards;

public sealed class DailyRewardScheduleTests : FreshGameState
{
    [Fact]
    public void A_fresh_install_offers_day_one_opens_the_panel_and_times_nothing_until_the_first_claim()
    {
        var menu = GiftMenu.Open();

        Assert.Equal(1, menu.Reward.rewaredNo);
        Assert.True(menu.ClaimShown);
        Assert.True(menu.PanelOpen);
        Assert.False(menu.Shown("DailyRewardButton"));
        Assert.True(menu.Shaking);
        Assert.Equal([1], menu.MarkedDays); // the last claimed day reads 1 when missing
        // Without a stored start no wait can run out, so an unclaimed first gift waits for as long
        // as the player likes.
        Assert.False(menu.Prefs.HasKey(GameConstants.MTime));
        Assert.True(menu.Host.HasLog("ifBlockGetYourGift"));
        Assert.True(menu.Host.HasLog("Rewared No : 1"));

        // Closed and opened again on the next visit, still unclaimed: day 1 stays on offer.
        menu.Host.PressButton("Close");
        menu.Reload(TimeSpan.FromHours(3));
        Assert.True(menu.ClaimShown);
        Assert.Equal(1, menu.Reward.rewaredNo);

        menu.Host.PressButton("Claim");
        // The wait starts at the claim, three hours after the first visit, and not when the gift
        // was first shown.
        Assert.Equal(GiftMenu.Christmas + TimeSpan.FromHours(3), DateTime.Parse(menu.Prefs.GetString(GameConstants.MTime, ""), System.Globalization.CultureInfo.CurrentCulture));
        Assert.Equal(1, menu.Prefs.GetInt(GameConstants.ClaimedOnce));
        Assert.Equal(1, menu.Prefs.GetInt(DailyRewared.LastCollectedGiftKey));
        Assert.False(menu.ClaimShown);
        Assert.False(menu.Shaking);

        // Just over a second is run so that the countdown has moved; the range leaves room for the
        // moment it is refreshed.
        menu.Run(1.05f);
        var left = GiftMenu.SecondsOf(menu.Countdown);
        Assert.InRange(left, 86400 - 3, 86400 - 1);
    }

    /// <summary>
    /// Columns: stored day, whole days away, day offered, day stored, log line. The sum of the
    /// first two is the new day: 3 + 1 gives 4 for both. Exactly 7 offers day 7 and stores 0, so
    /// the next day is 1. Beyond 7, as in 5 + 4, day 7 is offered all the same and 1 is stored.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 4, 4, "System3elseBlock")]
    [InlineData(3, 3, 6, 6, "System3elseBlock")]
    [InlineData(5, 4, 7, 1, "System3ifBlock")]
    [InlineData(4, 3, 7, 0, "System3elseBlock")]
    [InlineData(6, 1, 7, 0, "System3elseBlock")]
    [InlineData(0, 1, 1, 1, "System3elseBlock")]
    [InlineData(2, 40, 7, 1, "System3ifBlock")]
    public void The_track_moves_on_by_the_whole_days_away(int mDay, int daysAgo, int offered, int storedDay, string log)
    {
        // The extra five minutes show that only whole days move the track. The last claim is never
        // below 1, matching what a missing value reads as.
        var menu = GiftMenu.Open(GiftMenu.Stored(mDay, TimeSpan.FromDays(daysAgo) + TimeSpan.FromMinutes(5), lastClaimed: Math.Max(mDay, 1)));

        Assert.Equal(offered, menu.Reward.rewaredNo);
        Assert.Equal(storedDay, menu.Prefs.GetInt(GameConstants.MDay));
        // The log line tells which branch was taken, which the offered day alone does not: 7 can
        // come from either.
        Assert.True(menu.Host.HasLog(log));
        Assert.True(menu.ClaimShown);
        Assert.True(menu.PanelOpen);
        Assert.True(menu.Shaking);
        // The marks follow the last claimed day, so the day now on offer is not among them.
        Assert.Equal(Enumerable.Range(1, Math.Max(mDay, 1)), menu.MarkedDays);

        // The new waiting period starts at the offering.
        Assert.True(DailyGiftTime.TryRead(menu.Prefs, out var start));
        // The start is set to now and not to the old start plus whole days, so the five minutes
        // left over are dropped.
        Assert.Equal(menu.Clock.Now, start);
    }

    [Fact]
    public void After_day_seven_the_marks_are_cleared_for_a_new_week()
    {
        // A stored 0 is what reaching day seven leaves behind; one day later the track stands at
        // 1, and a last claim of 7 marks nothing.
        var menu = GiftMenu.Open(GiftMenu.Stored(0, TimeSpan.FromDays(1), lastClaimed: 7));

        Assert.Equal(1, menu.Reward.rewaredNo);
        Assert.Empty(menu.MarkedDays);
    }

    [Fact]
    public void A_gift_offered_and_closed_stays_claimable_during_the_visit_but_is_gone_on_the_next()
    {
        // The offer itself stores day 4 and restarts the wait, before anything is claimed. That is
        // why the gift is lost if the visit ends without a claim.
        var menu = GiftMenu.Open(GiftMenu.Stored(3, TimeSpan.FromDays(1), lastClaimed: 3));
        Assert.Equal(4, menu.Reward.rewaredNo);

        menu.Host.PressButton("Close");
        Assert.False(menu.PanelOpen);
        Assert.True(menu.Shown("DailyRewardButton"));
        Assert.True(menu.Shaking);
        menu.Host.PressButton("DailyRewardButton");
        Assert.True(menu.ClaimShown);
        menu.Host.PressButton("Close");

        // Only one hour of the new wait has passed, so nothing is due and the countdown below
        // shows 23 hours.
        menu.Reload(TimeSpan.FromHours(1));
        Assert.False(menu.PanelOpen);
        Assert.False(menu.Shaking);
        Assert.True(menu.Host.HasLog("laST COLLECTED rEWARED IS : 3"));
        menu.Host.PressButton("DailyRewardButton");
        menu.Run(1.05f);
        Assert.False(menu.ClaimShown);
        Assert.True(menu.Shown("NextRewardTime"));
        Assert.InRange(GiftMenu.SecondsOf(menu.Countdown), (23 * 3600) - 3, (23 * 3600) - 1);
        // The track has moved to 4 although that day was never claimed; the marks still end at 3.
        Assert.Equal(4, menu.Prefs.GetInt(GameConstants.MDay));
        Assert.Equal([1, 2, 3], menu.MarkedDays);
    }

    [Fact]
    public void The_countdown_reaching_zero_offers_the_next_day_in_place()
    {
        var menu = GiftMenu.Open(GiftMenu.Stored(3, TimeSpan.FromDays(1), lastClaimed: 3));
        menu.Host.PressButton("Claim");
        // Long enough for the claim's animation to finish, after which the large picture is gone
        // and the countdown has taken over.
        menu.Run(2.5f);
        Assert.False(menu.Shown("RewardBigImage"));
        Assert.True(menu.Reward.IsCountingDown);

        // Two seconds before the period runs out.
        menu.Clock.Advance(TimeSpan.FromDays(1) - TimeSpan.FromSeconds(2.5) - TimeSpan.FromSeconds(2));
        // About two seconds of the wait are left here, since the 2.5 s already run were taken off
        // the jump. This run uses up one of them, and the next run crosses zero.
        menu.Run(1.05f);
        Assert.False(menu.ClaimShown);
        menu.Run(2f);

        Assert.True(menu.ClaimShown);
        Assert.Equal(5, menu.Reward.rewaredNo);
        // Reaching zero moves the stored track on as a fresh opening would, from 4 to 5.
        Assert.Equal(5, menu.Prefs.GetInt(GameConstants.MDay));
        Assert.False(menu.Reward.IsCountingDown);
        Assert.Equal("00:00:00", menu.Countdown);
        Assert.False(menu.Shown("RewardBigImage"));
        Assert.False(menu.Shaking); // refreshed only by the next check

        var text = menu.Countdown;
        // Two more seconds must leave the text alone: the countdown has stopped at zero and
        // neither goes below it nor starts a new day while the gift waits.
        menu.Run(2f);
        Assert.Equal(text, menu.Countdown);

        menu.Host.PressButton("Claim");
        Assert.Equal(5, menu.Prefs.GetInt(DailyRewared.LastCollectedGiftKey));
    }

    [Fact]
    public void Enabled_again_in_the_same_scene_a_due_gift_is_offered_without_the_large_picture()
    {
        // Five hours into the wait no gift is due, so the panel starts in its waiting state.
        var menu = GiftMenu.Open(GiftMenu.Stored(2, TimeSpan.FromHours(5), lastClaimed: 2));
        Assert.False(menu.ClaimShown);
        Assert.False(menu.Shown("RewardBigImage"));

        var holder = menu.Reward.GameObject;
        // Switching the object off and on makes the controller check again without loading the
        // scene; the clock is moved in between, so the gift is due at that check.
        holder.SetActive(false);
        menu.Clock.Advance(TimeSpan.FromDays(1));
        holder.SetActive(true);
        menu.Host.Step();

        Assert.True(menu.ClaimShown);
        Assert.Equal(3, menu.Reward.rewaredNo);
        Assert.False(menu.Shown("RewardBigImage"));
        // The amount is written although the picture that holds it is hidden, so it is right
        // whenever the picture is shown.
        Assert.Equal("DAY 3: 200 COINS", menu.Text("RewardBigImage/GiftAmount"));
        Assert.True(menu.Shaking);
    }

    /// <summary>
    /// Gaps from a few hours up to a start in the year 9999, which is given as its distance from
    /// the test's own present.
    /// </summary>
    public static TheoryData<TimeSpan> AheadOfNow => new()
    {
        TimeSpan.FromHours(5),
        TimeSpan.FromDays(3),
        TimeSpan.FromDays(30),
        new DateTime(9999, 1, 1, 0, 0, 0, DateTimeKind.Local) - GiftMenu.Christmas,
    };

    /// <summary>
    /// A start of the wait later than now (the clock moved back, or a damaged value) pays nothing and starts a new
    /// wait from now, with one warning naming the key, the stored value and what is used: the countdown shows one
    /// period at most, and a day later the next day is offered (once withheld for the whole gap, and never for a
    /// year 9999, while the countdown showed under a day).
    /// </summary>
    [Theory]
    [MemberData(nameof(AheadOfNow))]
    public void A_stored_time_later_than_now_starts_a_new_wait_from_now_with_a_warning(TimeSpan ahead)
    {
        // Builds the stored text in round-trip form, so that the warning can be checked for the
        // exact value.
        var stored = new DateTimeOffset(GiftMenu.Christmas + ahead).ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        // Stored takes how long ago the wait began, so a negative span puts the start in the
        // future.
        var menu = GiftMenu.Open(GiftMenu.Stored(3, -ahead, lastClaimed: 3));

        Assert.False(menu.ClaimShown);
        Assert.False(menu.PanelOpen);
        Assert.Equal(0, menu.Wallet);
        // The track keeps its day: only the wait is replaced, and no day is skipped or given.
        Assert.Equal(3, menu.Prefs.GetInt(GameConstants.MDay));
        Assert.True(DailyGiftTime.TryRead(menu.Prefs, out var start));
        Assert.Equal(GiftMenu.Christmas, start);
        // Assert.Single fails on a second warning as well as on none.
        var warning = Assert.Single(menu.Host.LogEntries, e => e.Level == Engine.Diagnostics.LogLevel.Warning);
        Assert.Contains("\"" + DailyGiftTime.RoundTripKey + "\" is \"" + stored + "\"", warning.Message, StringComparison.Ordinal);
        Assert.Contains("later than now", warning.Message, StringComparison.Ordinal);
        Assert.Contains("a new waiting period from now, 2026-12-24 18:32:00 is used", warning.Message, StringComparison.Ordinal);

        menu.Host.PressButton("DailyRewardButton");
        menu.Run(1.05f);
        // One day at most, even where the stored start was 30 days ahead.
        Assert.InRange(GiftMenu.SecondsOf(menu.Countdown), 86400 - 3, 86400 - 1);
        Assert.True(menu.Reward.TravelTime >= TimeSpan.Zero);

        // One day after the corrected start the track goes from 3 to 4 as usual.
        menu.Reload(TimeSpan.FromDays(1));
        Assert.Equal(4, menu.Reward.rewaredNo);
        Assert.True(menu.ClaimShown);
    }

    /// <summary>
    /// Columns: pattern, stored day, days away, day stored afterwards. System_1 moves one day
    /// however long the absence, and 7 goes back to 1. System_2 adds all the days and wraps after
    /// 7: 5 + 4 is 9, which becomes 2, while 0 + 7 stays 7.
    /// </summary>
    public static TheoryData<DailyRewaredPattern, int, int, int> OtherPatterns => new()
    {
        { DailyRewaredPattern.System_1, 3, 5, 4 },
        { DailyRewaredPattern.System_1, 7, 1, 1 },
        { DailyRewaredPattern.System_1, 0, 2, 1 },
        { DailyRewaredPattern.System_2, 3, 2, 5 },
        { DailyRewaredPattern.System_2, 5, 4, 2 },
        { DailyRewaredPattern.System_2, 7, 1, 1 },
        { DailyRewaredPattern.System_2, 0, 7, 7 },
    };

    [Theory]
    [MemberData(nameof(OtherPatterns))]
    public void The_other_patterns_move_the_track_and_offer_nothing(DailyRewaredPattern pattern, int mDay, int daysAgo, int storedDay)
    {
        var menu = GiftMenu.Open(GiftMenu.Stored(mDay, TimeSpan.FromDays(daysAgo), lastClaimed: 2), pattern);

        Assert.Equal(storedDay, menu.Prefs.GetInt(GameConstants.MDay));
        Assert.True(DailyGiftTime.TryRead(menu.Prefs, out var start));
        Assert.Equal(menu.Clock.Now, start);
        // The day on offer stays 0, so there is nothing to claim even though the track and the
        // start of the wait have both moved.
        Assert.Equal(0, menu.Reward.rewaredNo);
        Assert.False(menu.ClaimShown);
        Assert.True(menu.Shaking);
        Assert.Equal([1, 2], menu.MarkedDays);
    }

    [Theory]
    [InlineData(DailyRewaredPattern.System_1)]
    [InlineData(DailyRewaredPattern.System_2)]
    public void Every_pattern_offers_day_one_before_the_first_claim(DailyRewaredPattern pattern)
    {
        // With nothing stored the pattern makes no difference: day 1 is offered and stored.
        var menu = GiftMenu.Open(pattern: pattern);

        Assert.Equal(1, menu.Reward.rewaredNo);
        Assert.True(menu.ClaimShown);
        Assert.Equal(1, menu.Prefs.GetInt(GameConstants.MDay));
    }

    [Fact]
    public void The_last_claimed_day_has_a_key_of_its_own()
    {
        // Reflection gathers the public string constants of GameConstants, so a key added there is
        // checked without changing this test. Two equal keys would overwrite each other in the
        // preferences.
        var keys = typeof(GameConstants).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Append(DailyGiftTime.RoundTripKey)
            .ToList();

        Assert.DoesNotContain(DailyRewared.LastCollectedGiftKey, keys);
        // Leaves out the last entry, which is the round-trip key appended above and would match
        // itself.
        Assert.DoesNotContain(DailyGiftTime.RoundTripKey, keys.SkipLast(1));
    }

    [Fact]
    public void The_reward_popup_closes_after_its_delays_and_lets_time_run()
    {
        var menu = GiftMenu.Open();
        var popup = menu.Host.Runtime.CreateObject("RewardedPopup");
        menu.Reward._rewarededPanel = popup;
        var freeze = GameFreeze.Of(menu.Host.Runtime);
        // Time is stopped before the popup starts to close, so its delays have to pass while the
        // time scale is 0.
        freeze.Hold(FreezeReasons.Pause);

        menu.Reward.Claim2XrewaredSucces();
        // Time is still stopped at 0.45 s and runs at 0.55 s; the popup itself is still there at
        // about 0.9 s and gone at about 1 s.
        menu.Run(0.45f);
        Assert.Equal(0f, menu.Host.Runtime.Time.TimeScale);
        menu.Run(0.1f);
        Assert.Equal(1f, menu.Host.Runtime.Time.TimeScale);
        menu.Run(0.35f);
        Assert.True(popup.ActiveSelf);
        menu.Run(0.1f);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(0, menu.Wallet); // it grants nothing

        // Under the quit prompt time stays stopped: the prompt lets it run when it closes.
        freeze.Hold(FreezeReasons.QuitPrompt);
        // Closing the popup must not lift a hold that belongs to another owner, so the time scale
        // stays 0 here.
        menu.Reward.CloseRewaredPopup();
        Assert.Equal(0f, menu.Host.Runtime.Time.TimeScale);
        Assert.True(freeze.IsHeld(FreezeReasons.QuitPrompt));
    }

    [Fact]
    public void The_marks_reset_shows_the_first_gift_tag_only_before_anything_was_claimed()
    {
        var menu = GiftMenu.Open();
        // Called directly to set the tags afresh: before any claim day 1 carries the first-gift
        // tag, and the bonus tags are hidden on all seven days.
        menu.Reward.ButtonsSetting();
        Assert.True(menu.Shown("Day1/FirstGift"));
        Assert.All(Enumerable.Range(1, 7), d => Assert.False(menu.Shown($"Day{d}/Bonus")));

        menu.Host.PressButton("Claim");
        // The same call after a claim must leave the tag off, so the result depends on what is
        // stored and not on the day shown.
        menu.Reward.ButtonsSetting();
        Assert.False(menu.Shown("Day1/FirstGift"));
    }
}
