/*
 * Opens, closes and reopens a popup made of a shade and a window, each with its own tween, and
 * checks draw order, focus and presses at each stage. The constructor registers the systems,
 * builds the scene with both parts hidden above an ordinary screen, and loads it, so a test starts
 * with the popup closed. Toggle flips both tweens together, and a test then advances the host by
 * time or by single steps to catch the animation midway. The outcome is read from the draw list,
 * the navigation's top screen and focus, and a counter on the Yes button.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

/// <summary>The interface's rule for popups opening and closing, on a shade and a window with tweens of their own.</summary>
public sealed class UiOpeningTests
{
    private readonly HeadlessHost _host = new();
    private UiTween _shade = null!;
    private UiTween _window = null!;
    private UiScreen _screen = null!;
    private Button _yes = null!;
    private int _yesPresses;

    public UiOpeningTests()
    {
        _host.Runtime.AddSystem(new TweenSystem());
        UiSystem.AddTo(_host.Runtime);
        UiNavigation.AddTo(_host.Runtime);
        _host.Runtime.Scenes.Register("T", ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas").GameObject;
            var below = UiBuilder.CreateRect(canvas, "Below", UiAnchor.Stretch, Vector2.Zero).GameObject;
            UiBuilder.CreateButton(below, "Under", "Under", UiAnchor.TopLeft, new Vector2(200, 60), new Vector2(20, -20));
            UiScreen.Mark(below);
            // The shade is created before the window so that it starts out behind it. Its tween is
            // also 0.05 s shorter, so in a closing the shade finishes first and the two are
            // briefly out of step.
            _shade = UiBuilder.CreateBlocker(canvas, "Shade", Color.Black).GameObject.AddComponent<UiTween>();
            _shade.Effects = UiTweenEffects.Fade;
            _shade.Duration = 0.15f;
            var window = UiBuilder.CreatePanel(canvas, "Window", UiAnchor.Center, new Vector2(500, 300), Color.White);
            _window = window.GameObject.AddComponent<UiTween>();
            _window.Duration = 0.2f;
            UiBuilder.CreateButton(window.GameObject, "No", "No", UiAnchor.Bottom, new Vector2(160, 50), new Vector2(-100, 20));
            _yes = UiBuilder.CreateButton(window.GameObject, "Yes", "Yes", UiAnchor.Bottom, new Vector2(160, 50), new Vector2(100, 20), () => _yesPresses++);
            _screen = UiScreen.Mark(window.GameObject, back: () => { }, defaultFocus: _yes);
            // Hidden only after the tweens and buttons are in place; this makes the first Toggle
            // an opening.
            _shade.GameObject.SetActive(false);
            window.GameObject.SetActive(false);
        });
        _host.LoadScene("T");
    }

    private UiNavigation Nav => _host.Runtime.GetService<UiNavigation>();

    private void Toggle()
    {
        _shade.Toggle();
        _window.Toggle();
    }

    /// <summary>
    /// The gap is the number of steps between closing and reopening. Several values are used
    /// because the reopening may meet both parts closing, only the window closing, or neither.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(13)]
    public void A_popup_opened_again_while_it_closes_is_over_its_shade_with_the_focus_on_its_default(int gap)
    {
        Toggle();
        // 0.4 s is longer than both tweens (0.15 s and 0.2 s), so the opening has finished before
        // anything else happens.
        _host.RunFor(0.4f);
        // Moves the focus off the default, so that finding it on Yes at the end proves the
        // reopening reset it.
        Nav.Focus(_host.FindRequired("No").GetComponent<Button>()!);
        Toggle();
        _host.Step(gap);
        Toggle();
        _host.RunFor(0.4f);

        var ui = _host.Runtime.GetService<UiSystem>();
        var items = ui.DrawList.Select(i => i.Graphic.GameObject.Name).ToList();
        Assert.True(items.IndexOf("Window") > items.IndexOf("Shade"), string.Join(", ", items));
        Assert.Same(_screen, Nav.TopScreen);
        Assert.Same(_yes, Nav.Focused);
        // The pointer press would fail to reach Yes if the shade lay over the window; the Enter
        // after it checks the key path, bringing the count from 1 to 2.
        _host.PressButton("Yes");
        Assert.Equal(1, _yesPresses);
        _host.TapKey(Key.Enter);
        Assert.Equal(2, _yesPresses);
    }

    /// <summary>A closing stopped after its shade went and before its window did, then opened again: the shade comes back
    /// and the window, still open, stays over it (the pause popup once came back under its own shade this way).</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void A_shade_opened_again_under_a_window_still_open_stays_under_it(int gap)
    {
        Toggle();
        _host.RunFor(0.4f);
        // Only the shade is toggled, so the window stays open throughout and has no reopening of
        // its own to bring it back to the front.
        _shade.Toggle();
        _host.Step(gap);
        _shade.Toggle();
        _host.RunFor(0.4f);

        var ui = _host.Runtime.GetService<UiSystem>();
        var items = ui.DrawList.Select(i => i.Graphic.GameObject.Name).ToList();
        Assert.True(items.IndexOf("Window") > items.IndexOf("Shade"), string.Join(", ", items));
        _host.PressButton("Yes");
        Assert.Equal(1, _yesPresses);
    }

    [Fact]
    public void A_closing_popup_takes_no_keys_from_the_moment_it_is_asked_to_close()
    {
        Toggle();
        _host.RunFor(0.4f);
        Assert.Same(_screen, Nav.TopScreen);

        Toggle();
        _host.Step();
        // One step into a 0.2 s closing the window is still active, so the loss of the top place
        // comes from the request to close and not from the object being hidden.
        Assert.True(_window.GameObject.ActiveSelf);
        Assert.NotSame(_screen, Nav.TopScreen);
        Assert.Equal("Below", Nav.TopScreen?.Name);
        // Enter now belongs to the screen below, whose only button has no action, so the Yes
        // counter must stay at zero.
        _host.TapKey(Key.Enter);
        Assert.Equal(0, _yesPresses);
    }
}
