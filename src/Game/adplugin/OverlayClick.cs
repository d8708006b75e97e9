using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.AdPlugin;

/// <summary>
/// Lets a button on an overlay be pressed while game input is blocked. The interface layer reads the game's
/// view of input and so clicks nothing while an overlay is up; this reads the raw pointer instead and fires
/// the button's click when the pointer goes down and comes up on it. While game input is open it does
/// nothing, because the interface layer clicks the button itself.
/// </summary>
public sealed class OverlayClick : Component
{
    private bool _pressedHere;

    protected override void Update()
    {
        var input = Input;
        if (input.GameInputEnabled)
        {
            _pressedHere = false;
            return;
        }

        var raw = input.Raw;
        if (raw.GetPointerButtonDown(PointerButton.Left))
        {
            _pressedHere = IsUnderPointer();
        }
        else if (raw.GetPointerButtonUp(PointerButton.Left))
        {
            var click = _pressedHere && IsUnderPointer();
            _pressedHere = false;
            if (click && GetComponent<Button>() is { } button && button.IsInteractable())
            {
                button.OnClick.Invoke(ex => Log.Error($"A click listener of button '{Name}' failed: {ex.GetType().Name}: {ex.Message}"));
            }
        }
    }

    protected override void OnDisable() => _pressedHere = false;

    // The topmost element under the pointer, as the interface layer found it at the start of this frame.
    private bool IsUnderPointer()
    {
        var hit = Runtime.TryGetService<UiSystem>()?.PointerElement;
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
            {
                return ReferenceEquals(button.GameObject, GameObject);
            }
        }

        return false;
    }
}
