/*
 * Plays through the garage by pressing its buttons or keys, then checks the display, the wallet
 * and the stored keys. Each test opens its own GarageRig, acts through the host or straight on the
 * handler, and reads the outcome back through the rig. GarageTests covers browsing, buying, riding
 * and the price table, while GarageKeysTests covers Escape, Tab and Enter. Both classes reset the
 * static game state on Dispose, because a value such as the selected level would otherwise outlive
 * the test.
 */
using System.Globalization;
using System.Numerics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Frontend;

public sealed class GarageTests : IDisposable
{
    public void Dispose() => GameConstants.ResetProcessState();

    /// <summary>
    /// Formats the catalogue price with the invariant culture, so the expected label does not vary
    /// with the machine's regional settings.
    /// </summary>
    private static string Price(int bike) => BikeCatalog.Get(bike).Price.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void First_visit_owns_bike_0_and_can_ride_it_with_the_coins_shown()
    {
        var rig = GarageRig.Open(coins: 1234);
        Assert.Equal(1, rig.Prefs.GetInt(GameConstants.BikeKey(0)));
        Assert.Equal([0], rig.ShownModels());
        Assert.Equal([0], rig.ShownFeatures());
        Assert.True(rig.CanRide);
        Assert.False(rig.BuyShown);
        Assert.False(rig.PriceShown);
        Assert.Equal("1234", rig.CoinText);
    }

    [Fact]
    public void Before_any_purchase_bike_0_is_hidden_at_start_and_the_bike_on_show_appears()
    {
        var rig = GarageRig.Open(beforeStart: h =>
        {
            h.bikesTotal[0].SetActive(true);
            h.featureImages[0].SetActive(true);
            h.temp = 3;
        });
        // The hook switched on the model and features of bike 0 and set temp to 3. After the first
        // frame only entry 3 is left on, so the start step must have hidden bike 0.
        Assert.Equal([3], rig.ShownModels());
        Assert.Equal([3], rig.ShownFeatures());

        // Once a bike has been bought, bike 0 is left as the scene had it.
        var later = GarageRig.Open(stored: p => p.SetInt(GameConstants.DontOpenBike, 1), beforeStart: h =>
        {
            h.bikesTotal[0].SetActive(true);
            h.temp = 3;
        });
        // With the bought flag stored, the start step still shows bike 3 but does not hide bike 0,
        // so both models stay on.
        Assert.Equal([0, 3], later.ShownModels());
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_shows_one_bike_with_its_price()
    {
        var rig = GarageRig.Open();
        // The garage opens on bike 0, so this press has nowhere to go and must not wrap round to
        // bike 7.
        rig.Host.PressButton("Previous");
        Assert.Equal(0, rig.Handler.temp);
        Assert.Equal([0], rig.ShownModels());

        for (var bike = 1; bike <= 7; bike++)
        {
            rig.Host.PressButton("Next");
            Assert.Equal(bike, rig.Handler.temp);
            Assert.Equal([bike], rig.ShownModels());
            Assert.Equal([bike], rig.ShownFeatures());
            Assert.Equal(Price(bike), rig.PriceText);
            Assert.True(rig.BuyShown);
            Assert.True(rig.PriceShown);
            Assert.False(rig.CanRide);
            // The host refuses to press a button that cannot be used, so the exception shows that
            // Ride is really blocked for a bike not yet bought.
            Assert.Throws<InvalidOperationException>(() => rig.Host.PressButton("Ride"));
        }

        rig.Host.PressButton("Next");
        Assert.Equal(7, rig.Handler.temp);
        Assert.Equal([7], rig.ShownModels());

        // Seven presses lead from bike 7 to bike 0; the other two push against the lower end.
        for (var i = 0; i < 9; i++)
        {
            rig.Host.PressButton("Previous");
        }

        Assert.Equal(0, rig.Handler.temp);
        Assert.Equal([0], rig.ShownModels());
        Assert.True(rig.CanRide);
    }

    /// <summary>
    /// The first argument is added to the price of bike 2: 0 is the exact price, -1 is one coin
    /// short and 250 leaves change.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(250, true)]
    public void Buying_needs_the_whole_price(int coinsOverPrice, bool bought)
    {
        var price = BikeCatalog.Get(2).Price;
        var rig = GarageRig.Open(coins: price + coinsOverPrice);
        rig.Host.PressButton("Next");
        rig.Host.PressButton("Next");
        rig.Host.PressButton("Buy");
        // Gives the popup's tween time to finish opening before its state is read.
        rig.Host.RunFor(0.4f);

        Assert.Equal(bought, rig.PopupOpen("CongratsPopUp"));
        Assert.Equal(!bought, rig.PopupOpen("SorryPopUp"));
        Assert.Equal(bought ? 1 : 0, rig.Prefs.GetInt(GameConstants.BikeKey(2)));
        Assert.Equal(bought ? 1 : 0, rig.Prefs.GetInt(GameConstants.DontOpenBike));
        // A purchase takes the price and leaves only the surplus, so 250 over leaves 250. A
        // refusal takes nothing, so one coin short leaves price - 1.
        var left = bought ? coinsOverPrice : price + coinsOverPrice;
        Assert.Equal(left, rig.Prefs.GetInt(GameConstants.Coins));
        Assert.Equal(left.ToString(CultureInfo.InvariantCulture), rig.CoinText);
        Assert.Equal(!bought, rig.BuyShown);
        Assert.Equal(bought, rig.CanRide);

        // The popup's OK closes it and the garage takes the pointer again.
        var popup = bought ? "CongratsPopUp" : "SorryPopUp";
        rig.Host.PressButton(popup + "/Window/OK");
        rig.Host.RunFor(0.5f);
        Assert.False(rig.PopupOpen(popup));
        // The garage was on bike 2, so reaching bike 1 proves that the press got through once the
        // popup had closed.
        rig.Host.PressButton("Previous");
        Assert.Equal(1, rig.Handler.temp);
    }

    [Fact]
    public void Every_purchase_sets_the_bought_flag_again()
    {
        var rig = GarageRig.Open(coins: 100_000);
        rig.Host.PressButton("Next");
        rig.Host.PressButton("Buy");
        rig.Host.RunFor(0.4f);
        rig.Host.PressButton("CongratsPopUp/Window/OK");
        rig.Host.RunFor(0.5f);
        Assert.Equal(1, rig.Prefs.GetInt(GameConstants.DontOpenBike));

        // Clears the flag by hand, so the 1 read below can only have been written by the second
        // purchase.
        rig.Prefs.SetInt(GameConstants.DontOpenBike, 0);
        rig.Host.PressButton("Next");
        rig.Host.PressButton("Buy");
        Assert.Equal(1, rig.Prefs.GetInt(GameConstants.DontOpenBike));
        Assert.Equal(1, rig.Prefs.GetInt(GameConstants.BikeKey(1)));
        Assert.Equal(1, rig.Prefs.GetInt(GameConstants.BikeKey(2)));
        // Bikes 1 and 2 are each charged once, which also shows that the second purchase did not
        // charge for the first again.
        Assert.Equal(100_000 - BikeCatalog.Get(1).Price - BikeCatalog.Get(2).Price, rig.Prefs.GetInt(GameConstants.Coins));
    }

    [Fact]
    public void An_owned_bike_shows_no_price_and_can_be_ridden()
    {
        // Only the stored key makes bike 4 owned; the wallet is empty, so no purchase could
        // explain the result.
        var rig = GarageRig.Open(stored: p => p.SetInt(GameConstants.BikeKey(4), 1));
        for (var i = 0; i < 4; i++)
        {
            rig.Host.PressButton("Next");
        }

        Assert.False(rig.BuyShown);
        Assert.False(rig.PriceShown);
        Assert.True(rig.CanRide);
        Assert.True(rig.Host.FindRequired("Owned").ActiveInHierarchy);
    }

    /// <summary>
    /// The limit is strict: 3500 coins leave temp at 0 and 3501 move it to 1. In both cases the
    /// model on show and the Ride button stay as they were for bike 0, as the step changes the
    /// index without redrawing.
    /// </summary>
    [Theory]
    [InlineData(3500, 0)]
    [InlineData(3501, 1)]
    public void The_tutorial_step_moves_to_bike_1_only_above_3500_coins_and_leaves_the_display(int coins, int expected)
    {
        var rig = GarageRig.Open(coins: coins);
        rig.Handler.BuyBikeTutorial();
        rig.Host.Step();
        Assert.Equal(expected, rig.Handler.temp);
        Assert.Equal([0], rig.ShownModels());
        Assert.True(rig.CanRide);
    }

    [Fact]
    public void Giving_coins_adds_to_the_wallet_and_refreshes_the_counter()
    {
        // Starts from a wallet that is not empty, so 540 tells adding apart from overwriting.
        var rig = GarageRig.Open(coins: 40);
        rig.Handler.GiveCoins(500);
        Assert.Equal(540, rig.Prefs.GetInt(GameConstants.Coins));
        Assert.Equal("540", rig.CoinText);
    }

    [Fact]
    public void Riding_stores_the_bike_logs_the_two_start_events_in_order_and_loads_the_mission()
    {
        // Bike 2 must be owned here, or the Ride button would refuse the press.
        var rig = GarageRig.Open(stored: p => p.SetInt(GameConstants.BikeKey(2), 1));
        // Has to follow Open, which resets the static state. The 3 comes back in both event texts
        // below.
        GameConstants.levelSelected = 3;
        rig.Host.PressButton("Next");
        rig.Host.PressButton("Next");
        rig.Host.PressButton("Ride");

        Assert.Equal(2, rig.Prefs.GetInt(GameConstants.VehicleSelected));
        // Compares the whole list, so an extra event or a swapped order fails the test too.
        Assert.Equal(
            [
                new AnalyticsEvent(Analytics.CustomService, "StartedLevelNo:3", null, null),
                new AnalyticsEvent(Analytics.PrimaryService, "LevelProgression", "Started", "Level3"),
            ],
            rig.Events.Events);
        Assert.True(rig.Host.FindRequired("Loading").ActiveSelf);
        // The loading object appears at once but the scene changes some frames later, so the test
        // runs frames until the name matches, for at most 3 seconds.
        rig.Host.RunUntil(() => rig.Host.Runtime.Scenes.ActiveScene!.Name == GameConstants.GamePlayScene, limitSeconds: 3);
    }

    /// <summary>
    /// Calls the handler directly, because the Ride button cannot be pressed for a bike that is not
    /// owned. The method stores whatever index temp holds, so any ownership rule rests on the
    /// button's state.
    /// </summary>
    [Fact]
    public void Riding_does_not_test_ownership()
    {
        var rig = GarageRig.Open();
        rig.Handler.temp = 5;
        rig.Handler.BikeEquiped();
        Assert.Equal(5, rig.Prefs.GetInt(GameConstants.VehicleSelected));
    }

    [Fact]
    public void Back_returns_to_the_menu_behind_the_loading_bar()
    {
        var rig = GarageRig.Open();
        rig.Host.PressButton("Back");
        Assert.True(rig.Host.FindRequired("Loading").ActiveSelf);
        rig.Host.RunUntil(() => rig.Host.Runtime.Scenes.ActiveScene!.Name == GameConstants.MainMenuScene, limitSeconds: 3);
    }

    [Fact]
    public void Prices_rise_and_winning_every_level_pays_for_every_bike()
    {
        // Counts the levels in the real table, so adding or removing levels moves the budget
        // checked below.
        var levels = LevelTableLoader.Load(LevelTableLoader.DefaultPath, OffenderSetups.Count, GamePlayScene.StartPointCount)._LevelsData._Levels.Count;
        var prices = BikeCatalog.All.Select(b => b.Price).ToArray();
        Assert.Equal(0, prices[0]);
        // Pairs each price from bike 1 on with the next one (1 with 2, 2 with 3 and so on) and
        // demands a strict rise, so two equal prices fail.
        Assert.True(prices.Skip(1).Zip(prices.Skip(2)).All(p => p.Second > p.First), string.Join(", ", prices));
        // The budget is 1000 coins for each level, and the sum of all prices must fit within it.
        // Raising a price or dropping a level can break this.
        Assert.True(prices.Sum() <= levels * 1000, $"all bikes cost {prices.Sum()}, all levels pay {levels * 1000}");
    }
}

public sealed class GarageKeysTests : IDisposable
{
    public void Dispose() => GameConstants.ResetProcessState();

    [Fact]
    public void Escape_closes_an_open_purchase_popup_first_and_then_goes_back_to_the_menu()
    {
        var rig = GarageRig.Open(coins: 10);
        rig.Host.PressButton("Next");
        // Ten coins do not cover bike 1, so the press opens the refusal popup that Escape has to
        // close.
        rig.Host.PressButton("Buy");
        rig.Host.RunFor(0.4f);
        Assert.True(rig.PopupOpen("SorryPopUp"));

        rig.Host.TapKey(Engine.Input.Key.Escape);
        rig.Host.RunFor(0.5f);
        Assert.False(rig.PopupOpen("SorryPopUp"));
        // The first Escape must be used up by the popup. If it also reached the garage, the
        // loading object would already be on.
        Assert.False(rig.Host.FindRequired("Loading").ActiveSelf);

        rig.Host.TapKey(Engine.Input.Key.Escape);
        Assert.True(rig.Host.FindRequired("Loading").ActiveSelf);
        rig.Host.RunUntil(() => rig.Host.Runtime.Scenes.ActiveScene!.Name == GameConstants.MainMenuScene, limitSeconds: 3);
    }

    [Fact]
    public void The_keyboard_browses_and_buys()
    {
        var rig = GarageRig.Open(coins: 100_000);
        var nav = rig.Host.Runtime.GetService<UiNavigation>();
        // No button needs to have the focus on the first frame, so the test steps until one does.
        rig.Host.RunUntil(() => nav.Focused is not null, 1f, "a focused button");
        Assert.Equal("Ride", nav.Focused!.Name);

        // Tab round to Next, Enter: bike 1 shows and Ride can no longer be pressed.
        rig.Host.RunUntil(() => { rig.Host.TapKey(Engine.Input.Key.Tab); return nav.Focused?.Name == "Next"; }, 2f, "the focus on Next");
        rig.Host.TapKey(Engine.Input.Key.Enter);
        Assert.Equal(1, rig.Handler.temp);
        // The condition itself taps Tab each time it is checked, so the focus moves on step by
        // step until it lands on Buy. The limit ends the loop if Buy can never be reached.
        rig.Host.RunUntil(() => { rig.Host.TapKey(Engine.Input.Key.Tab); return nav.Focused?.Name == "Buy"; }, 2f, "the focus on Buy");
        rig.Host.TapKey(Engine.Input.Key.Enter);
        // The stored key proves that Enter pressed the focused button, with no pointer involved.
        Assert.Equal(1, rig.Prefs.GetInt(GameConstants.BikeKey(1)));
    }
}
