/*
 * Selects the line block's top offset in TextLayout.Align, where any unlisted value acts as Top.
 */
namespace CityPatrol.Engine.UI;

public enum TextVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
