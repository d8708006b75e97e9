/*
 * Runs the UiTween component in a headless host, to check how a popup opens, closes, turns round
 * and hides. Popup builds a scene with a single panel whose tween uses move, scale and fade
 * together, then returns the host and the tween. The tests call Toggle, let the host run for a
 * while and read the position, scale, alpha and active flag of the panel. Shown, the panel sits at
 * (0, 40) with scale 1; closed, it is shifted by ClosedOffset to (0, -160) with scale 0.5.
 */
using System.Numerics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.Tweens;

public class UiTweenTests
{
    private static (HeadlessHost Host, UiTween Tween) Popup(bool realTime, bool startActive = false)
    {
        var host = new HeadlessHost();
        // The tween and UI systems are added before the scene is loaded, so they are in place when
        // the panel's components are created.
        host.Runtime.AddSystem(new TweenSystem());
        UiSystem.AddTo(host.Runtime);
        // Registering only stores the build function; LoadScene below runs it.
        host.Runtime.Scenes.Register("T", ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas");
            var panel = UiBuilder.CreatePanel(canvas.GameObject, "Window", UiAnchor.Center, new Vector2(400, 300), Color.White, new Vector2(0, 40));
            var tween = panel.GameObject.AddComponent<UiTween>();
            tween.Effects = UiTweenEffects.Move | UiTweenEffects.Scale | UiTweenEffects.Fade;
            tween.ClosedOffset = new Vector2(0, -200);
            tween.ClosedScale = 0.5f;
            tween.Duration = 0.5f;
            // Linear in both directions, so a value halfway through the time is halfway between
            // the two poses.
            tween.OpenEase = Ease.Linear;
            tween.CloseEase = Ease.Linear;
            tween.IgnoreTimeScale = realTime;
            panel.GameObject.SetActive(startActive);
        });
        host.LoadScene("T");
        return (host, host.Get<UiTween>());
    }

    [Fact]
    public void Toggle_opens_an_inactive_element_and_the_next_toggle_closes_and_hides_it()
    {
        var (host, tween) = Popup(realTime: true);
        var window = tween.GameObject;
        var rect = window.GetComponent<RectTransform>()!;
        Assert.False(window.ActiveSelf);

        // Opening switches the object on and puts it in its closed pose at once, before any frame
        // runs; otherwise the full-size window would flash up first.
        tween.Toggle();
        Assert.True(window.ActiveSelf);
        Assert.True(tween.IsOpen);
        Assert.Equal(new Vector2(0, -160), rect.AnchoredPosition);
        Assert.Equal(0.5f, window.Transform.LocalScale.X, 3);
        host.RunFor(0.25f);
        // Half of the 0.5 s is played: 0.5 + 0.5 * 0.5 = 0.75. The check is loose because time
        // moves in whole frames.
        Assert.Equal(0.75f, window.Transform.LocalScale.X, 2);
        Assert.Equal(0.5f, window.GetComponent<CanvasGroup>()!.Alpha, 1);
        host.RunFor(0.3f);
        Assert.Equal(new Vector2(0, 40), rect.AnchoredPosition);
        Assert.Equal(1f, window.GetComponent<CanvasGroup>()!.Alpha);

        tween.Toggle();
        Assert.False(tween.IsOpen);
        // Only 0.3 s of the 0.5 s close has run, so the window must still be visible. It is
        // switched off when the animation ends, not when IsOpen changes.
        host.RunFor(0.3f);
        Assert.True(window.ActiveSelf);
        host.RunFor(0.3f);
        Assert.False(window.ActiveSelf);
        Assert.Equal(new Vector2(0, -160), rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Time_mode_decides_whether_it_animates_while_the_game_is_frozen(bool realTime, bool opens)
    {
        var (host, tween) = Popup(realTime);
        host.Runtime.Time.TimeScale = 0f;
        tween.Toggle();
        // Twice the duration in real time. On scaled time the clock stands still and the scale
        // stays at the closed 0.5 that Toggle applied.
        host.RunFor(1f);
        Assert.Equal(opens ? 1f : 0.5f, tween.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_toggle_during_an_animation_turns_round_from_where_it_is()
    {
        var (host, tween) = Popup(realTime: true);
        tween.Toggle();
        host.RunFor(0.25f);
        var midway = tween.Transform.LocalScale.X;
        tween.Toggle();
        // A single frame must already shrink the panel below the point it had reached, so the
        // close starts without first finishing the opening.
        host.Step();
        Assert.True(tween.Transform.LocalScale.X < midway);
        // A full close takes 0.5 s. This one starts half open and is done sooner.
        host.RunFor(0.3f);
        Assert.False(tween.GameObject.ActiveSelf);
    }
}
