using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Bot;
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Tests.EndToEnd;

/// <summary>
/// The road of one level with the keyboard alone, from the splash to the result and back to the menu: the pointer
/// never moves or clicks. The riding itself is the riding bot, which only holds keys; every screen on the way is
/// driven by the focus keys.
/// </summary>
public sealed class KeyboardRoadTests : FreshGameState
{
    private readonly MemoryPreferences _prefs = new();
    private readonly HeadlessHost _host = new();

    public KeyboardRoadTests()
    {
        _prefs.SetInt(GameConstants.SetConsent, 0);
        Rewards.GiftTaken.Today(_prefs);
        GameSetup.Install(_host.Runtime, GameServices.ForTests(_prefs));
    }

    private UiNavigation Nav => _host.Runtime.GetService<UiNavigation>();

    private string Focused => Nav.Focused?.Name ?? "(none)";

    private string Scene => _host.Runtime.Scenes.ActiveScene?.Name ?? "(none)";

    private void Press(Key key, string expectFocus)
    {
        Assert.Equal(expectFocus, Focused);
        _host.TapKey(key);
    }

    private void WaitForScene(string name, float seconds = 10f) =>
        _host.RunUntil(() => Scene == name && Nav.Focused is not null, seconds, $"the scene \"{name}\" with a focused button");

    [Fact]
    public void From_the_splash_through_a_mission_and_back_to_the_menu_with_the_keyboard_only()
    {
        var pointer = _host.Input.PointerPosition;
        _host.LoadScene(Game.Scenes.SplashScene.Name);
        _host.Step(5);
        Assert.Equal(Game.Scenes.SplashScene.Name, Scene);

        // The splash: any key goes on at once.
        _host.TapKey(Key.Enter);
        WaitForScene(GameConstants.LevelScene, seconds: 2f);

        // Title: Play, through the loading screen to the menu.
        Press(Key.Enter, Game.Scenes.TitleScene.PlayButtonName);
        WaitForScene(GameConstants.MainMenuScene);

        // Menu: Play, then the first mode and its first level.
        Press(Key.Enter, "Play");
        _host.Step();
        Press(Key.Enter, "Easy");
        _host.Step();
        Press(Key.Enter, "Level1");
        Assert.Equal(0, GameConstants.levelSelected);

        // Garage: ride.
        WaitForScene(GameConstants.BikeSelectionScene);
        Press(Key.Enter, "Ride");

        // Mission: confirm the briefing with Enter; only then does the bot take the riding keys.
        WaitForScene(GameConstants.GamePlayScene);
        var controller = _host.Get<LogicController>();
        Press(Key.Enter, "OK");
        _host.Step();
        var holder = _host.Runtime.CreateObject("RidingBot");
        _host.Runtime.KeepAcrossLoads(holder);
        holder.AddComponent<RidingBot>();
        _host.RunUntil(() => controller.MissionOver, controller.TimeLeft + 15f, "the end of the mission");
        _host.Runtime.Destroy(holder);
        Assert.Equal(1, _prefs.GetInt(GameConstants.LevelsUnlocked, 0));

        // The interstitial after the result: Escape closes it once its close button shows.
        var ads = _host.FindRequired(AdOverlay.CanvasName).GetComponent<AdOverlay>()!;
        _host.RunUntil(() => ads.IsShowingFullScreen, 3f, "the interstitial");
        _host.RunUntil(() => ads.CloseButtonShown, 15f, "the ad's close button");
        _host.TapKey(Key.Escape);
        Assert.False(ads.IsShowingFullScreen);

        // Result popup: left past Play again and Replay to Menu, Enter.
        _host.RunUntil(() => Nav.TopScreen?.Name == "SuccessPopup" && Nav.Focused is not null, 3f, "the success popup's focus");
        _host.TapKey(Key.Left);
        _host.TapKey(Key.Left);
        _host.TapKey(Key.Left);
        Press(Key.Enter, "Menu");
        WaitForScene(GameConstants.MainMenuScene);
        Assert.Equal("1000", _host.FindRequired(Game.Scenes.MenuScene.CoinTextName).GetComponent<Text>()!.Value);
        // Had anything been clicked (the bot presses the briefing or an ad with the pointer if left to), the pointer would have moved.
        Assert.Equal(pointer, _host.Input.PointerPosition);
    }
}
