/*
 * Builds a small menu scene in a headless host and checks how the coin counters, the daily reward
 * panel and the gift button's attention animation behave. Load must run first in a test: it stores
 * the wallet, installs the game on the runtime and loads the scene whose builder fills the fields.
 * The tests then press buttons or call the hub, and let time pass through the host. Preferences
 * are shared between the test and the game, so a test can change the stored coins behind the
 * counters' back.
 */
using System.Numerics;
using CityPatrol.Engine.Animation;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

/// <summary>The hub and its attention animation on a small menu: two counters, a gift button, a panel.</summary>
public class MenuHubTests
{
    private readonly MemoryPreferences _prefs = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// This and the fields below are set by the scene builder inside Load, so they are null until a
    /// test has called it.
    /// </summary>
    private ButtonsChecker _hub = null!;
    private MainMenuController _menu = null!;
    private Text _top = null!;
    private Text _side = null!;
    private GameObject _gift = null!;
    private GameObject _panel = null!;

    /// <summary>
    /// Null leaves the wallet key out of the store, which is a different case from a stored zero.
    /// The coins go in before the scene loads, because the counters take their first value while it
    /// starts.
    /// </summary>
    private void Load(int? coins)
    {
        if (coins is { } c)
        {
            _prefs.SetInt(GameConstants.Coins, c);
        }

        GameSetup.Install(_host.Runtime, GameServices.ForTests(_prefs));
        _host.Runtime.Scenes.Register("Hub", ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas").GameObject;
            _top = UiBuilder.CreateText(canvas, "TopCoins", "-", UiAnchor.TopRight, new Vector2(200, 40));
            _side = UiBuilder.CreateText(canvas, "SideCoins", "-", UiAnchor.Left, new Vector2(200, 40));
            var gift = UiBuilder.CreateButton(canvas, "Gift", "Gift", UiAnchor.BottomLeft, new Vector2(120, 120), new Vector2(20, 20));
            _gift = gift.GameObject;
            _gift.AddComponent<UiAnimationTarget>();
            _gift.AddComponent<ShakeAnimation>().Parameter = "shake";
            // The animator starts disabled, so finding it enabled later shows that the menu's
            // delayed shake has begun.
            _gift.AddComponent<Animator>().Enabled = false;
            _panel = UiBuilder.CreatePanel(canvas, "Panel", UiAnchor.Center, new Vector2(600, 400), Color.Gray).GameObject;
            _panel.SetActive(false);

            _hub = canvas.AddComponent<ButtonsChecker>();
            _hub.coinText = [_top, _side];
            _hub.dailyRewardButton = _gift;
            _hub.dailyRewardPanel = _panel;
            // Wired by hand since the hub is created after the button; the panel's own buttons
            // come later and get their handlers directly.
            gift.OnClick.AddListener(_hub.DailyRewardPButton);
            UiBuilder.CreateButton(_panel, "Back", "Back", UiAnchor.Bottom, new Vector2(160, 50), new Vector2(0, 20), _hub.DailyRewardBackButton);
            UiBuilder.CreateButton(_panel, "Video", "Video", UiAnchor.Top, new Vector2(160, 50), new Vector2(0, -20), _hub.claim500CoinsVideoBtn);

            var menu = ctx.Create("MenuController");
            _menu = menu.AddComponent<MainMenuController>();
            _menu.DailyRewards = _gift;
            _menu.coins = _top;
            // The tween takes the gift's scale from 0.2 to 1 in 0.4 s. The tests read 0.2 as "not
            // started yet" and 1 as "finished".
            _menu.initval = 0.2f;
            _menu.endval = 1f;
            _menu.duration = 0.4f;
            _menu.anim = Ease.OutBack;
        });
        _host.LoadScene("Hub");
        _host.Step();
    }

    private Animator GiftAnimator => _gift.GetComponent<Animator>()!;

    private float GiftScale => _gift.Transform.LocalScale.X;

    [Fact]
    public void Without_a_stored_wallet_every_counter_shows_zero()
    {
        Load(coins: null);

        Assert.Equal("0", _top.Value);
        Assert.Equal("0", _side.Value);
    }

    [Fact]
    public void Give_coins_refreshes_the_counters_but_the_top_up_leaves_them_until_the_next_refresh()
    {
        Load(coins: 250);
        Assert.Equal(["250", "250"], new[] { _top.Value, _side.Value });

        // Only the stored wallet grows, from 250 to 100250. The step gives a counter that
        // refreshed by itself the chance to show it.
        _hub.Add100000coins();
        _host.Step();
        Assert.Equal(100250, _prefs.GetInt(GameConstants.Coins, 0));
        Assert.Equal(["250", "250"], new[] { _top.Value, _side.Value });

        // 100250 + 50 = 100300: the gift is added to the stored amount, not to the 250 still on
        // screen, and the counters then catch up with both changes.
        _hub.GiveCoins(50);
        Assert.Equal(100300, _prefs.GetInt(GameConstants.Coins, 0));
        Assert.Equal(["100300", "100300"], new[] { _top.Value, _side.Value });
    }

    [Fact]
    public void A_missing_counter_stops_the_refresh_there()
    {
        Load(coins: 5);
        // The gap sits between two real counters: the one before it moves on to 9, while the one
        // after it keeps the 5 from loading. No exception may escape either.
        _hub.coinText = [_top, null, _side];
        _prefs.SetInt(GameConstants.Coins, 9);

        _hub.UpdateCoins();

        Assert.Equal("9", _top.Value);
        Assert.Equal("5", _side.Value);
    }

    [Fact]
    public void The_gift_button_opens_the_panel_twice_over_and_back_restores_both()
    {
        Load(coins: 0);

        _host.PressButton("Gift");
        Assert.True(_panel.ActiveSelf);
        Assert.False(_gift.ActiveSelf);

        // Called directly because the gift button is now hidden. A second opening must leave the
        // same state as the first, not toggle it.
        _hub.DailyRewardPButton();
        Assert.True(_panel.ActiveSelf);
        Assert.False(_gift.ActiveSelf);

        _host.PressButton("Back");
        Assert.False(_panel.ActiveSelf);
        Assert.True(_gift.ActiveSelf);
    }

    [Fact]
    public void The_video_button_changes_neither_wallet_nor_counters()
    {
        Load(coins: 70);
        // The top-up leaves the counters stale at 70 while the store holds 100070, so a refresh
        // hidden in the video button would show up in the text.
        _hub.Add100000coins();
        _host.PressButton("Gift");

        _host.PressButton("Video");

        Assert.Equal(100070, _prefs.GetInt(GameConstants.Coins, 0));
        Assert.Equal("70", _top.Value);
        Assert.True(_panel.ActiveSelf);
    }

    [Fact]
    public void The_gift_button_pops_in_on_real_time_after_half_a_second_and_shakes_only_after_two_game_seconds()
    {
        Load(coins: 3);
        Assert.Equal("3", _top.Value);

        // Frozen game (the quit prompt): the entrance tween still plays, the shake waits for game time.
        GameFreeze.Of(_host.Runtime).Hold(FreezeReasons.QuitPrompt);
        Assert.Equal(0.2f, GiftScale, 3);
        // At 0.4 s the half-second delay has not passed. The next 0.6 s bring the total to 1.0 s,
        // beyond the 0.9 s at which delay and tween are both over.
        _host.RunFor(0.4f);
        Assert.Equal(0.2f, GiftScale, 3);
        _host.RunFor(0.6f);
        Assert.Equal(1f, GiftScale, 3);
        // Three more frozen seconds exceed the shake's two-second wait, yet none of them may count
        // towards it.
        _host.RunFor(3f);
        Assert.False(GiftAnimator.Enabled);

        GameFreeze.Of(_host.Runtime).Release(FreezeReasons.QuitPrompt);
        // Just short of two seconds of game time, then 0.2 s more to cross the mark.
        _host.RunFor(1.9f);
        Assert.False(GiftAnimator.Enabled);
        _host.RunFor(0.2f);
        Assert.True(GiftAnimator.Enabled);
    }

    [Fact]
    public void Re_enabling_the_menu_replays_the_tween_and_waits_two_seconds_again()
    {
        Load(coins: 0);
        _host.RunFor(2.5f);
        Assert.True(GiftAnimator.Enabled);

        // Disabling the menu also switches the gift's animator off, though the gift is not the
        // menu's own object.
        _menu.GameObject.SetActive(false);
        Assert.False(GiftAnimator.Enabled);

        // A quick disable and enable (the component alone this time) must not let the first wait finish early.
        _menu.GameObject.SetActive(true);
        Assert.Equal(0.2f, GiftScale, 3);
        _host.RunFor(1f);
        _menu.Enabled = false;
        _menu.Enabled = true;
        Assert.Equal(0.2f, GiftScale, 3);
        // Now 2.5 s have passed since the first enabling but only 1.5 s since the second. A first
        // wait left running would have started the shake by now; the next 0.6 s reach 2.1 s on the
        // new wait.
        _host.RunFor(1.5f);
        Assert.False(GiftAnimator.Enabled);
        _host.RunFor(0.6f);
        Assert.True(GiftAnimator.Enabled);
        Assert.Equal(1f, GiftScale, 3);
    }

    [Fact]
    public void The_coin_text_is_read_again_on_every_enabling()
    {
        Load(coins: 10);
        _menu.GameObject.SetActive(false);
        // Written while the menu is off, so only a fresh read on enabling can bring the 11 to the
        // screen.
        _prefs.SetInt(GameConstants.Coins, 11);

        _menu.GameObject.SetActive(true);

        Assert.Equal("11", _top.Value);
        // The side counter belongs to the hub alone, which was not asked to refresh, so it keeps
        // its old value.
        Assert.Equal("10", _side.Value);
    }
}
