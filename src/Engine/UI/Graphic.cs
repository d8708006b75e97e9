using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.UI;

/// <summary>
/// Something the interface draws in its element's rectangle. At most one graphic per object; it draws after its
/// parent's and before its children's.
/// </summary>
public abstract class Graphic : Component
{
    [NonSerialized]
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic takes the pointer (and so blocks what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplies <see cref="Color"/>; a button sets it for its hover, pressed and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = RectTransform.Of(GameObject);

    /// <summary>The colour to draw with, before any canvas group alpha.</summary>
    public virtual Color DrawColor => Color * Tint;

    protected override void Awake() => _ = RectTransform;
}
