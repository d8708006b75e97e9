namespace CityPatrol.Engine.UI;

public enum ImageFillMethod
{
    /// <summary>The whole image, whatever <see cref="Image.FillAmount"/> says.</summary>
    None,

    /// <summary>A horizontal bar growing from <see cref="Image.FillOrigin"/>.</summary>
    Horizontal,

    /// <summary>A pie starting at 12 o'clock and growing clockwise.</summary>
    Radial360,
}
