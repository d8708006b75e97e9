namespace CityPatrol.Engine.UI;

/// <summary>The edge a horizontal fill grows from.</summary>
public enum ImageFillOrigin
{
    Left,
    Right,
}
