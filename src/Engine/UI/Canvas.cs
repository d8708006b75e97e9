using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.UI;

/// <summary>
/// The root of an interface tree. A canvas always covers the whole window; its size in reference units is the
/// window size divided by the scale factor, so anchored elements follow the window's edges while their sizes
/// scale with it. Canvases draw in <see cref="SortOrder"/> (higher on top; equal orders in the order they were
/// enabled). Put it on a root object; a canvas further down a hierarchy is still laid out full-window and drawn
/// by its own sort order, not as part of the canvas above it.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    private float _match = 0.5f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The window size the layout was designed for, in pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 follows the window's width, 1 its height, values between blend the two (geometrically).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>Pixels per reference unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>Pixels per reference unit for a window of <paramref name="screenSize"/> pixels.</summary>
    public float GetScaleFactor(Vector2 screenSize)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        }

        var reference = ReferenceResolution;
        if (!(reference.X > 0f) || !(reference.Y > 0f))
        {
            return 1f;
        }

        // A minimised window reports 0x0; one pixel keeps the logarithms finite.
        var w = MathF.Max(screenSize.X, 1f) / reference.X;
        var h = MathF.Max(screenSize.Y, 1f) / reference.Y;

        // Blending the logarithms keeps a 2x wider and 2x taller window symmetric about a match of 0.5.
        return MathF.Pow(2f, MathUtil.Lerp(MathF.Log2(w), MathF.Log2(h), _match));
    }

    /// <summary>Scale factor for the current window size.</summary>
    public float CurrentScaleFactor => GetScaleFactor(UiSystem.ScreenSizeFor(Runtime));

    /// <summary>The canvas's size in reference units for the current window.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = UiSystem.ScreenSizeFor(Runtime);
            return screen / GetScaleFactor(screen);
        }
    }

    protected override void OnEnable() => Runtime.TryGetService<UiSystem>()?.Register(this);

    protected override void OnDisable() => Runtime.TryGetService<UiSystem>()?.Unregister(this);
}
