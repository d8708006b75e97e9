namespace CityPatrol.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One reference unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>Scales with the window against <see cref="Canvas.ReferenceResolution"/>, blending width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}
