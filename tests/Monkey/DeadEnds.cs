using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Monkey;

/// <summary>
/// No dead end: whenever the game is frozen or a popup or screen holds the input, a control of the top screen can
/// be pressed by the pointer, and by the keys and the gamepad (which share the interface's navigation: a focused
/// button that Enter or the pad's A presses), within one second of real time of that screen coming on top. A screen that is only a loading bar
/// holds nothing while time runs (it moves on by itself); frozen under it, it is a dead end like any other.
/// </summary>
internal sealed class DeadEnds
{
    /// <summary>How long a player may be held with nothing to press (real seconds).</summary>
    public const double Allowed = 1.0;

    private readonly List<Button> _buttons = [];
    private double? _since;
    private string? _first;
    private UiScreen? _screen;

    /// <summary>Null while the rule holds; otherwise what has been missing for more than <see cref="Allowed"/>.</summary>
    public string? Check(GameRuntime runtime)
    {
        var missing = Missing(runtime);
        var top = runtime.TryGetService<UiNavigation>()?.TopScreen;
        if (missing is null || !ReferenceEquals(top, _screen))
        {
            // Each screen that comes on top has its second (a popup animating in, then an ad whose close comes after a
            // second, are each in time).
            _since = null;
            _first = null;
            _screen = top;
            if (missing is null)
            {
                return null;
            }
        }

        // The navigation settles its focus at the start of a frame, so a button that comes in a frame is there for
        // the keys from the next: one frame more is allowed.
        var now = runtime.Time.UnscaledTotalTime;
        _since ??= now;
        _first ??= missing;
        return now - _since.Value > Allowed + (1.5 * runtime.Time.UnscaledDeltaTime)
            ? $"dead end: for over {Allowed:0.0} s of real time {_first}; now {missing}"
            : null;
    }

    private string? Missing(GameRuntime runtime)
    {
        var nav = runtime.TryGetService<UiNavigation>();
        var top = nav?.TopScreen;
        var frozen = runtime.Time.TimeScale == 0f;
        if (top is not null && !frozen && top.GetComponent<StartLoading>() is not null)
        {
            return null;
        }

        if (!frozen && top is null)
        {
            return null;
        }

        var state = (frozen ? "the game is frozen" : "a screen holds the input") + (top is null ? " and no screen is on top" : $" under screen '{Path(top.GameObject)}'");
        if (top is null || nav is null)
        {
            return state + ": nothing can be pressed";
        }

        var pointer = PointerCanPress(runtime, top);
        var keys = nav.Focused is { } focused && Under(focused.GameObject, top.GameObject) && nav.FocusOrder.Contains(focused);
        if (pointer && keys)
        {
            return null;
        }

        return state + ": " + (pointer ? "" : "no control of it can be pressed by the pointer (" + Reasons(runtime, top) + ")") + (pointer || keys ? "" : " and ")
            + (keys ? "" : "no control of it has the focus for the keys and the gamepad");
    }

    private bool PointerCanPress(GameRuntime runtime, UiScreen top)
    {
        if (runtime.TryGetService<IPointerTargets>() is not { } targets)
        {
            return false;
        }

        _buttons.Clear();
        runtime.FindObjectsOfType(_buttons);
        foreach (var button in _buttons)
        {
            if (button.IsInteractable() && Under(button.GameObject, top.GameObject) && targets.TryGetClickPoint(button.GameObject, out _, out _))
            {
                return true;
            }
        }

        return false;
    }

    private string Reasons(GameRuntime runtime, UiScreen top)
    {
        var targets = runtime.GetService<IPointerTargets>();
        var list = new List<string>();
        foreach (var button in _buttons)
        {
            if (Under(button.GameObject, top.GameObject) && button.GameObject.ActiveInHierarchy)
            {
                targets.TryGetClickPoint(button.GameObject, out _, out var reason);
                list.Add(button.Name + ": " + (button.IsInteractable() ? reason : "not interactable"));
            }
        }

        return string.Join("; ", list.Take(6));
    }

    private static bool Under(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, root))
            {
                return true;
            }
        }

        return false;
    }

    private static string Path(GameObject go) => go.Transform.Parent is { } parent ? Path(parent.GameObject) + "/" + go.Name : go.Name;
}
