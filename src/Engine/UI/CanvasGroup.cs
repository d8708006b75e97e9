using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.UI;

/// <summary>
/// Settings for a whole subtree: an alpha multiplied into everything drawn below it (for fades), whether its
/// graphics take the pointer (off lets clicks through a fading popup; on keeps an overlay blocking what lies below),
/// and whether its buttons can be pressed. Nested groups multiply and combine.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Clamped to 0..1; NaN counts as 0.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;
}
