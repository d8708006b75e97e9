/*
 * Plays the daily gift through the main menu, starting with no gift claimed: the panel opens by
 * itself, Enter claims day 1, Escape closes the panel, and one day later the reloaded menu offers
 * day 2. The constructor installs the game with a store and a manual clock that the test keeps
 * hold of, so the claim written in the first half decides what the second half shows.
 */
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Rewards;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Rewards;

/// <summary>The gift in the real main menu, played with the keyboard.</summary>
public sealed class MenuGiftTests : FreshGameState
{
    private readonly MemoryPreferences _prefs = new();
    private readonly ManualClock _clock = new(GiftMenu.Christmas);
    private readonly HeadlessHost _host = new();

    public MenuGiftTests()
    {
        _prefs.SetInt(GameConstants.SetConsent, 0);
        GameSetup.Install(_host.Runtime, GameServices.ForTests(_prefs, _clock));
    }

    private string Focused => _host.Runtime.GetService<UiNavigation>().Focused?.Name ?? "(none)";

    private void OpenMenu()
    {
        _host.LoadScene(GameConstants.MainMenuScene);
        _host.RunFor(0.5f);
    }

    [Fact]
    public void A_first_start_opens_the_gift_the_keys_claim_it_and_the_next_day_offers_day_two()
    {
        OpenMenu();
        Assert.True(_host.FindRequired(MenuScene.DailyRewardPanelName).ActiveSelf);
        Assert.Equal("Claim", Focused);

        _host.TapKey(Key.Enter);
        Assert.Equal(100, CoinWallet.Balance(_prefs));
        // The wallet is checked straight after the key press, the label only after 2.5 seconds of
        // frames, so the text may lag behind the stored balance.
        _host.RunFor(2.5f);
        Assert.Equal("100", _host.FindRequired(MenuScene.CoinTextName).GetComponent<Text>()!.Value);

        _host.TapKey(Key.Escape);
        Assert.False(_host.FindRequired(MenuScene.DailyRewardPanelName).ActiveSelf);
        Assert.True(_host.FindRequired(MenuScene.DailyRewardButtonName).ActiveSelf);

        // The clock has to move before the menu is loaded again, because day 2 follows from the
        // stored claim and the new date.
        _clock.Advance(TimeSpan.FromDays(1));
        OpenMenu();
        Assert.True(_host.FindRequired(MenuScene.DailyRewardPanelName).ActiveSelf);
        Assert.Equal(2, _host.Get<DailyRewared>().rewaredNo);
        Assert.True(_host.FindRequired(MenuScene.DailyRewardButtonName).GetComponent<Engine.Animation.Animator>()!.GetBool(DailyRewared.ShakeParameter));
    }
}
