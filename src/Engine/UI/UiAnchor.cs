namespace CityPatrol.Engine.UI;

/// <summary>Where <see cref="UiBuilder"/> pins an element in its parent: a corner, an edge's middle, the centre, or stretched over it.</summary>
public enum UiAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,

    /// <summary>Fills the parent; the size is then the margin (negative shrinks, as size delta).</summary>
    Stretch,
}
