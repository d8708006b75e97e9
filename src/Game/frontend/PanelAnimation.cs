using System.Collections;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Engine.Tweens;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// Opens a closed popup and closes an open one: the dimming overlay at once, the window 0.2 s of real time
/// later, so it works while the game is frozen. The open or closed state lives in the elements' tweens; the
/// overlay moves first, so its state is the one last asked for. <see cref="AnimatePanel"/> toggles;
/// <see cref="Open"/> and <see cref="Close"/> ask for a state and do nothing when it is already the one asked.
/// </summary>
public sealed class PanelAnimation : Component
{
    public UiTween? Overlay;

    public UiTween? popUp;

    [NonSerialized]
    private Routine? _running;

    /// <summary>Whether the last request opened the popup (it may still be animating in).</summary>
    public bool IsOpen => Overlay is { IsOpen: true };

    /// <summary>Whether the popup is between states: waiting for its window, or either element still moving.</summary>
    public bool IsAnimating => _running is { IsRunning: true } || Overlay is { IsAnimating: true } || popUp is { IsAnimating: true };

    public void AnimatePanel() => _running = StartRoutine("anim");

    public void Open() => SetOpen(true);

    public void Close() => SetOpen(false);

    private void SetOpen(bool open)
    {
        if (IsOpen == open && (popUp is null || popUp.IsOpen == open || _running is { IsRunning: true }))
        {
            return;
        }

        // A toggle still waiting for its window would flip it the wrong way; this run sets both elements.
        StopRoutine(_running);
        _running = StartRoutine(Animate(open));
    }

    private IEnumerator anim()
    {
        (Overlay ?? throw new InvalidOperationException("The popup has no overlay.")).Toggle();
        yield return Wait.RealSeconds(0.2f);
        (popUp ?? throw new InvalidOperationException("The popup has no window.")).Toggle();
    }

    private IEnumerator Animate(bool open)
    {
        var overlay = Overlay ?? throw new InvalidOperationException("The popup has no overlay.");
        if (overlay.IsOpen != open)
        {
            overlay.Toggle();
        }

        yield return Wait.RealSeconds(0.2f);
        var window = popUp ?? throw new InvalidOperationException("The popup has no window.");
        if (window.IsOpen != open)
        {
            window.Toggle();
        }
    }
}
