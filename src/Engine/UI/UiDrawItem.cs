using System.Numerics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.UI;

/// <summary>One graphic to draw this frame, with everything the renderer needs already worked out.</summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, UiRect screenRect, Color color, float groupAlpha, Vector2 pixelScale, Canvas canvas, UiShine? shine, bool takesPointer)
    {
        Graphic = graphic;
        ScreenRect = screenRect;
        Color = color;
        GroupAlpha = groupAlpha;
        PixelScale = pixelScale;
        Canvas = canvas;
        Shine = shine;
        TakesPointer = takesPointer;
    }

    public Graphic Graphic { get; }

    /// <summary>Where to draw, in window pixels (top-left origin, y down).</summary>
    public UiRect ScreenRect { get; }

    /// <summary>The graphic's colour and tint with every canvas group's alpha multiplied in.</summary>
    public Color Color { get; }

    /// <summary>The product of the canvas groups' alphas above and on the graphic (a shine fades with it).</summary>
    public float GroupAlpha { get; }

    /// <summary>Window pixels per reference unit: text draws at <c>FontSize * PixelScale.Y</c> pixels.</summary>
    public Vector2 PixelScale { get; }

    public Canvas Canvas { get; }

    /// <summary>The shine on the graphic's object, if it has an enabled one.</summary>
    public UiShine? Shine { get; }

    /// <summary>Whether the pointer stops here: a raycast target with no canvas group letting rays through.</summary>
    public bool TakesPointer { get; }

    public override string ToString() => $"{Graphic.GetType().Name} '{Graphic.Name}' at {ScreenRect}";
}
