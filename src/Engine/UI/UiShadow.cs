using System.Numerics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.UI;

/// <summary>
/// A soft shadow under an <see cref="Image"/>: the image's rounded shape moved by <see cref="Offset"/> (reference
/// units, y up like anchored positions, so (0, -6) falls below) and faded out over <see cref="Softness"/> reference
/// units around its edge. Its alpha is multiplied by the image's drawn alpha, so it fades with its panel. It is only
/// drawn, never hit.
/// </summary>
[Serializable]
public readonly record struct UiShadow(Color Color, Vector2 Offset, float Softness)
{
    public static UiShadow None => default;

    public bool IsVisible => Color.A > 0f;
}
