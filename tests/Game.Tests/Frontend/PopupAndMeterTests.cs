/*
 * Checks three timed pieces of interface in tiny scenes of their own: a popup with its overlay, a
 * coin meter that counts up, and a loading bar that ends in a scene change. Scene builds the host
 * and loads the scene under test, then the tests advance time and look at the state between steps.
 * The freeze holds tell the two clocks apart: popup and meter must go on while the game is frozen,
 * and the loading bar must stand still.
 */
using System.Numerics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

public class PopupAndMeterTests
{
    /// <summary>
    /// The game is installed before the scenes are registered and loaded, so a builder's components
    /// find its services. "Next" is an empty scene that gives the loading bar somewhere to go.
    /// </summary>
    private static HeadlessHost Scene(Action<CityPatrol.Engine.Scenes.SceneContext> build)
    {
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests());
        host.Runtime.Scenes.Register("T", build);
        host.Runtime.Scenes.Register("Next", _ => { });
        host.LoadScene("T");
        return host;
    }

    /// <summary>
    /// Overlay and window both start inactive, so the animation itself has to switch them on. The
    /// PanelAnimation sits on their parent, which stays active throughout.
    /// </summary>
    private static void Popup(CityPatrol.Engine.Scenes.SceneContext ctx)
    {
        var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas");
        var popup = UiBuilder.CreateRect(canvas.GameObject, "Popup", UiAnchor.Stretch, Vector2.Zero).GameObject;
        var overlay = UiBuilder.CreateBlocker(popup, "Overlay", new Color(0, 0, 0, 0.6f)).GameObject.AddComponent<UiTween>();
        overlay.Effects = UiTweenEffects.Fade;
        var window = UiBuilder.CreatePanel(popup, "Window", UiAnchor.Center, new Vector2(400, 300), Color.White).GameObject.AddComponent<UiTween>();
        overlay.GameObject.SetActive(false);
        window.GameObject.SetActive(false);
        var animation = popup.AddComponent<PanelAnimation>();
        animation.Overlay = overlay;
        animation.popUp = window;
    }

    [Fact]
    public void A_popup_opens_overlay_first_and_window_a_fifth_of_a_second_later_even_when_frozen()
    {
        var host = Scene(Popup);
        var animation = host.Get<PanelAnimation>();
        GameFreeze.Of(host.Runtime).Hold(FreezeReasons.Pause);
        animation.AnimatePanel();
        Assert.True(animation.Overlay!.IsOpen);
        Assert.False(animation.popUp!.IsOpen);
        // 0.15 s is before the window's turn and 0.25 s after it, which brackets the delay of a
        // fifth of a second.
        host.RunFor(0.15f);
        Assert.False(animation.popUp.IsOpen);
        host.RunFor(0.1f);
        Assert.True(animation.popUp.IsOpen);
        Assert.True(animation.popUp.GameObject.ActiveSelf);

        // The same call closes an open popup: the overlay turns to closed at once and the window
        // follows later. The freeze is still held, so closing runs on real time too.
        animation.AnimatePanel();
        Assert.False(animation.Overlay.IsOpen);
        Assert.True(animation.popUp.IsOpen);
        host.RunFor(1f);
        Assert.False(animation.popUp.IsOpen);
        Assert.False(animation.popUp.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_coin_meter_counts_to_a_thousand_in_fifties_on_real_time_and_stays()
    {
        var host = Scene(ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas");
            var text = UiBuilder.CreateText(canvas.GameObject, "Coins", "", UiAnchor.Center, new Vector2(200, 40));
            text.GameObject.AddComponent<CoinMeter>().coinText = text;
        });
        var label = host.Get<CoinMeter>().coinText!;
        GameFreeze.Of(host.Runtime).Hold(FreezeReasons.Result);
        var seen = new List<string>();
        // Steps one frame at a time and notes a value only when it differs from the last one
        // noted. A skipped or repeated amount, or a first frame without "50", would break the
        // expected list of twenty values, 50 to 1000.
        for (var i = 0; i < 200; i++)
        {
            host.Step();
            if (seen.Count == 0 || seen[^1] != label.Value)
            {
                seen.Add(label.Value);
            }
        }

        Assert.Equal(Enumerable.Range(1, 20).Select(k => (k * 50).ToString(System.Globalization.CultureInfo.InvariantCulture)), seen);
        // Three more seconds would reveal a meter that counts past 1000 or starts over.
        host.RunFor(3f);
        Assert.Equal("1000", label.Value);
    }

    /// <summary>
    /// The second value is the expected outcome: an unfrozen game loads, a frozen one does not.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_loading_bar_fills_in_about_a_second_of_game_time_then_loads(bool frozen, bool loads)
    {
        var host = Scene(ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas");
            var bar = UiBuilder.CreatePanel(canvas.GameObject, "Bar", UiAnchor.Bottom, new Vector2(600, 20), Color.White);
            bar.FillMethod = ImageFillMethod.Horizontal;
            bar.GameObject.AddComponent<StartLoading>().filled = bar;
        });
        if (frozen)
        {
            // The quit prompt opened over the bar: its hold outlasts the mission's own.
            GameFreeze.Of(host.Runtime).Hold(FreezeReasons.QuitPrompt);
        }

        var loading = host.Get<StartLoading>();
        loading.LoadLevel("Next");
        host.RunFor(0.5f);
        Assert.Equal("T", host.Runtime.Scenes.ActiveScene!.Name);
        // Half a second should fill about half the bar, give or take 0.1. When frozen, the range
        // shrinks to exactly 0.
        Assert.InRange(loading.filled!.FillAmount, loads ? 0.4f : 0f, loads ? 0.6f : 0f);
        // 1.1 s in total, a little more than the bar needs.
        host.RunFor(0.6f);
        Assert.Equal(loads ? "Next" : "T", host.Runtime.Scenes.ActiveScene!.Name);
    }
}
