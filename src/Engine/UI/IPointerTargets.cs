using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.UI;

/// <summary>
/// What the interface layer tells a pointer (or a test pressing a button the way a pointer would):
/// where a button can be clicked, and which element a screen point hits.
/// </summary>
public interface IPointerTargets
{
    /// <summary>
    /// A screen point inside the button's visible rectangle, or false with the reason it cannot be pressed
    /// (inactive, not interactable, zero size, off screen, covered by another element).
    /// </summary>
    bool TryGetClickPoint(GameObject button, out Vector2 screenPoint, out string reason);

    /// <summary>The topmost element that takes the pointer at a screen point, if any.</summary>
    GameObject? HitTest(Vector2 screenPoint);
}
