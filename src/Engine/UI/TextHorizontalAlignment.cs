/*
 * Selects each line's left offset in TextLayout.Align, where any unlisted value acts as Left.
 */
namespace CityPatrol.Engine.UI;

public enum TextHorizontalAlignment
{
    Left,
    Center,
    Right,
}
