using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle. It lives next to the object's
/// <see cref="Transform"/>, and the object hierarchy is the layout hierarchy.
/// <para>
/// Layout values use the usual interface convention, y up: anchors are fractions of the parent's rectangle with
/// (0, 0) its bottom-left and (1, 1) its top-right corner; the pivot is a fraction of the element's own
/// rectangle; <see cref="AnchoredPosition"/> is the pivot's offset, in reference units, from the anchor point
/// (the anchors blended by the pivot), so +y moves up; <see cref="SizeDelta"/> is the size beyond the distance
/// between the anchors (the whole size when both anchors are equal). Everything measured on the window —
/// <see cref="ScreenRect"/>, pointer positions, hit tests — is in pixels from the top-left corner, y down.
/// </para>
/// <para>
/// <see cref="LocalScale"/> is the transform's own scale: it scales the element and its children about the pivot
/// without changing the layout, so scale tweens on the transform work on interface elements too. The transform's
/// position and rotation are not used by the interface.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The element's rectangle on the window in pixels (top-left origin, y down), after canvas scaling and every scale above it.</summary>
    public UiRect ScreenRect => ComputeBox().ToScreenRect(UiSystem.ScreenSizeFor(Runtime).Y);

    /// <summary>The element's own width and height in reference units, before any scale.</summary>
    public Vector2 Size
    {
        get
        {
            var box = ComputeBox();
            return box.Max - box.Min;
        }
    }

    /// <summary>Window pixels per reference unit on each axis (canvas scale times every local scale above and on it).</summary>
    public Vector2 PixelScale => ComputeBox().Scale;

    /// <summary>The rect transform of an object, added if it has none yet.</summary>
    public static RectTransform Of(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent, less the given margins in reference units.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    public void SetParent(RectTransform? parent, bool keepScreenPlace = true) => SetParent(parent?.GameObject, keepScreenPlace);

    /// <summary>
    /// Moves the element under <paramref name="parent"/>. With <paramref name="keepScreenPlace"/> the anchors stay and
    /// the position, size delta and scale change so the element keeps its place and size on the window; without, the
    /// layout values stay and the element lands wherever they put it in the new parent.
    /// </summary>
    public void SetParent(GameObject? parent, bool keepScreenPlace = true)
    {
        var before = ComputeBox();
        Transform.SetParent(parent?.Transform, keepWorldPlacement: false);
        if (!keepScreenPlace)
        {
            return;
        }

        var parentBox = ParentBox(GameObject);
        var local = LocalScale;
        LocalScale = new Vector3(Ratio(before.Scale.X, parentBox.Scale.X), Ratio(before.Scale.Y, parentBox.Scale.Y), local.Z);

        var pivotPosition = new Vector2(
            Ratio(before.Origin.X - parentBox.Origin.X, parentBox.Scale.X),
            Ratio(before.Origin.Y - parentBox.Origin.Y, parentBox.Scale.Y));
        var parentSize = parentBox.Max - parentBox.Min;
        var anchorMin = parentBox.Min + (AnchorMin * parentSize);
        var span = (parentBox.Min + (AnchorMax * parentSize)) - anchorMin;
        SizeDelta = before.Max - before.Min - span;
        AnchoredPosition = pivotPosition - (anchorMin + (span * Pivot));
    }

    internal LayoutBox ComputeBox() => BoxOf(GameObject);

    /// <summary>
    /// The box of any object in an interface tree, walking up to its canvas. An object without a rect transform
    /// passes its parent's box through; a tree with no canvas is laid out on the window at one pixel per unit.
    /// </summary>
    internal static LayoutBox BoxOf(GameObject go)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null)
        {
            var screen = UiSystem.ScreenSizeFor(go.Runtime);
            return LayoutBox.ForCanvas(screen, canvas.GetScaleFactor(screen));
        }

        var parentBox = ParentBox(go);
        var rt = go.GetComponent<RectTransform>();
        return rt is null ? parentBox : parentBox.Child(rt);
    }

    private static LayoutBox ParentBox(GameObject go) =>
        go.Parent is { } parent ? BoxOf(parent) : LayoutBox.ForCanvas(UiSystem.ScreenSizeFor(go.Runtime), 1f);

    private static float Ratio(float value, float by) => by == 0f ? 0f : value / by;
}
