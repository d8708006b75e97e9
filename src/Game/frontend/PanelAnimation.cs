using System.Collections;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Engine.Tweens;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// Opens a closed popup and closes an open one: the dimming overlay at once, the window 0.2 s of real time
/// later, so it works while the game is frozen. Keeps no state; each element's tween knows whether it is open.
/// </summary>
public sealed class PanelAnimation : Component
{
    public UiTween? Overlay;

    public UiTween? popUp;

    public void AnimatePanel() => StartRoutine("anim");

    private IEnumerator anim()
    {
        (Overlay ?? throw new InvalidOperationException("The popup has no overlay.")).Toggle();
        yield return Wait.RealSeconds(0.2f);
        (popUp ?? throw new InvalidOperationException("The popup has no window.")).Toggle();
    }
}
