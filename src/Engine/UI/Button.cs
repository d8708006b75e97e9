using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.UI;

/// <summary>
/// Fires <see cref="OnClick"/> when the pointer goes down and comes up on it (or on its children, unless a child is
/// a button itself). A button that is not interactable — its own flag, or a <see cref="CanvasGroup"/> above it —
/// ignores the pointer and shows its disabled tint. The looks tint <see cref="TargetGraphic"/>, by default the graphic
/// on the button's own object; they are set as the interface is laid out (frame start and before drawing), so a
/// target drawn before the button's object (a parent) shows a new look one frame late.
/// </summary>
public sealed class Button : Component
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    public ButtonColors Colors { get; set; } = ButtonColors.Default;

    public UiEvent OnClick { get; } = new();

    public ButtonState State { get; private set; }

    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsDestroyed: false } ? _targetGraphic : _targetGraphic = GameObject.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>Whether a pointer can press it now: active, enabled, interactable, and no canvas group above forbidding it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    internal void ApplyState(ButtonState state)
    {
        State = state;
        if (TargetGraphic is { } target)
        {
            target.Tint = Colors.For(state);
        }
    }

    protected override void OnDisable() => ApplyState(ButtonState.Normal);
}
