/*
 * Checks that the consent question can be answered by keyboard alone while it lies over the main
 * menu. The constructor brings the menu up with the question showing, and each test answers it one
 * way: Left and Enter store 1, Escape stores 0.
 */
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Core;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Scenes;

/// <summary>The advertising question at first start, answered without the mouse while it blocks the game's input.</summary>
public sealed class ConsentKeyboardTests : FreshGameState
{
    private readonly MemoryPreferences _prefs = new();
    private readonly HeadlessHost _host = new();

    public ConsentKeyboardTests()
    {
        // The gift has to be claimed before the menu loads, or its panel would open as well and
        // compete for the focus.
        Rewards.GiftTaken.Today(_prefs);
        var services = GameServices.ForTests(_prefs);
        services.AdSettings.ShowConsentAtFirstStart = true;
        GameSetup.Install(_host.Runtime, services);
        _host.LoadScene(GameConstants.MainMenuScene);
        _host.Step(3);
    }

    private UiNavigation Nav => _host.Runtime.GetService<UiNavigation>();

    [Fact]
    public void The_question_takes_the_focus_over_the_menu_and_enter_answers_it()
    {
        Assert.True(ConsentScreen.Instance!.IsShowing);
        Assert.Equal(ConsentScreen.NoButtonName, Nav.Focused?.Name);
        // Play missing from the focus order shows that the keys cannot reach the menu behind the
        // question.
        Assert.DoesNotContain(Nav.FocusOrder, b => b.Name == MenuScene.PlayButtonName);

        _host.TapKey(Key.Left);
        Assert.Equal(ConsentScreen.YesButtonName, Nav.Focused?.Name);
        _host.TapKey(Key.Enter);

        Assert.False(ConsentScreen.Instance.IsShowing);
        // The default of -1 tells a missing answer from a stored 0, which matters most where
        // Escape declines.
        Assert.Equal(1, _prefs.GetInt(AdsWrapper.ConsentValue, -1));
        _host.Step();
        Assert.Equal(MenuScene.PlayButtonName, Nav.Focused?.Name);
    }

    [Fact]
    public void Escape_declines_and_is_not_taken_as_a_request_to_quit()
    {
        // The key is held for a single step so that the flag can be read in the very frame that
        // took the press.
        _host.HoldKey(Key.Escape);
        _host.Step();
        Assert.True(Nav.BackConsumedThisFrame);
        _host.ReleaseKey(Key.Escape);
        _host.Step(3);

        Assert.False(ConsentScreen.Instance!.IsShowing);
        Assert.Equal(0, _prefs.GetInt(AdsWrapper.ConsentValue, -1));
        Assert.False(Game.Frontend.exit.Of(_host.Runtime)!.exitcall);
    }
}
