/*
 * Checks how RectTransform turns anchors, pivot, position, size and canvas scale into a screen
 * rectangle. Each test makes its own rig and canvas, lays out elements through UiBuilder, changes
 * one thing such as window size, scale or parent, and compares ScreenRect with hand-computed
 * pixels through AssertRect. Layout values have y pointing up, while screen rectangles have y
 * pointing down from the top-left corner, so vertical offsets change sign between input and
 * expectation.
 */
using System.Numerics;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// In screen pixels, for each of x, y, width and height. The blended-scale row lists values
    /// rounded to three decimals, so exact equality would not hold.
    /// </summary>
    private const float Tolerance = 0.01f;

    // Reference resolution 1280x720 throughout. Columns: window, match; anchors min/max, pivot, position, size;
    // the expected screen rectangle (top-left origin, y down).
    [Theory]
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 540, 310, 200, 100)] // centred
    [InlineData(1280, 720, 0.5f, 0, 1, 0, 1, 0, 1, 20, -30, 100, 50, 20, 30, 100, 50)] // top-left corner, moved in
    [InlineData(1280, 720, 0.5f, 1, 0, 1, 0, 1, 0, -10, 10, 100, 50, 1170, 660, 100, 50)] // bottom-right corner
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 50, 640, 310, 100, 50)] // pivot at its bottom-left
    [InlineData(1280, 720, 0.5f, 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20, 20, 10, 1240, 700)] // stretched with margins
    [InlineData(1280, 720, 0.5f, 0, 0, 1, 1, 0, 1, 10, -10, -100, -100, 10, 10, 1180, 620)] // stretched, pivot top-left
    [InlineData(1280, 720, 0.5f, 0, 0.5f, 1, 0.5f, 0.5f, 0.5f, 0, 100, -100, 40, 50, 240, 1180, 40)] // horizontal strip
    [InlineData(2560, 1440, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 1080, 620, 400, 200)] // twice the size
    [InlineData(1920, 720, 0f, 0, 1, 0, 1, 0, 1, 20, -30, 100, 50, 30, 45, 150, 75)] // match width: scale 1.5
    [InlineData(1920, 720, 1f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 860, 310, 200, 100)] // match height: scale 1
    [InlineData(1920, 720, 1f, 1, 0.5f, 1, 0.5f, 1, 0.5f, -10, 0, 100, 50, 1810, 335, 100, 50)] // right edge follows a wider window
    [InlineData(2560, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 100, 1209.289f, 289.289f, 141.421f, 141.421f)] // blend: sqrt 2
    public void Screen_rect_follows_anchors_pivot_and_canvas_scale(
        float screenW, float screenH, float match,
        float anchorMinX, float anchorMinY, float anchorMaxX, float anchorMaxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        // Worked for the horizontal strip: the anchors span the full 1280, and size -100 leaves
        // 1180, centred at x 50. Position y 100 moves the centre up from 360 to 260, and height 40
        // puts the top at 240. In the last row the window is 2 times the reference width and 1
        // times its height; halfway blending gives the square root of 2 * 1, so 100 becomes
        // 141.421.
        var rig = new UiRig(screenSize: new Vector2(screenW, screenH));
        var canvas = rig.Canvas();
        canvas.MatchWidthOrHeight = match;
        // The anchor and size given here are placeholders; the assignments below replace all five
        // layout values.
        var rect = UiBuilder.CreateRect(canvas.GameObject, "Element", UiAnchor.Center, Vector2.Zero);
        rect.AnchorMin = new Vector2(anchorMinX, anchorMinY);
        rect.AnchorMax = new Vector2(anchorMaxX, anchorMaxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(posX, posY);
        rect.SizeDelta = new Vector2(sizeX, sizeY);

        AssertRect(new UiRect(x, y, w, h), rect.ScreenRect);
        // The canvas's own rectangle fills the window whatever the match value and scale.
        Assert.Equal(new Vector2(screenW, screenH), RectTransform.Of(canvas.GameObject).ScreenRect.Size);
    }

    [Fact]
    public void A_window_resize_moves_elements_without_a_frame()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var corner = UiBuilder.CreateRect(canvas.GameObject, "Corner", UiAnchor.BottomRight, new Vector2(100, 50), new Vector2(-10, 10));
        AssertRect(new UiRect(1170, 660, 100, 50), corner.ScreenRect);

        // No frame or refresh follows, so ScreenRect has to reflect the new size when read. The
        // scale becomes 2, and the corner lands at 2560 - 20 - 200 = 2340 and 1440 - 20 - 100 =
        // 1320.
        rig.Ui.ScreenSize = new Vector2(2560, 1440);

        AssertRect(new UiRect(2340, 1320, 200, 100), corner.ScreenRect);
    }

    /// <summary>
    /// The factor 1.5 multiplies offsets and sizes, so 10 becomes 15 and 100 becomes 150. The
    /// canvas size goes the other way, 1920 / 1.5 = 1280 layout units, and matches the reference
    /// size here only because of the numbers chosen.
    /// </summary>
    [Fact]
    public void Constant_pixel_size_ignores_the_window()
    {
        var rig = new UiRig(screenSize: new Vector2(1920, 1080));
        var canvas = rig.Canvas();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 1.5f;
        var rect = UiBuilder.CreateRect(canvas.GameObject, "TopLeft", UiAnchor.TopLeft, new Vector2(100, 40), new Vector2(10, -10));

        AssertRect(new UiRect(15, 15, 150, 60), rect.ScreenRect);
        Assert.Equal(new Vector2(1280, 720), canvas.Size);
    }

    [Fact]
    public void Children_lay_out_in_the_parent_rect_and_scale_about_its_pivot()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var panel = UiBuilder.CreateRect(canvas.GameObject, "Panel", UiAnchor.Center, new Vector2(400, 200));
        var child = UiBuilder.CreateRect(panel.GameObject, "Child", UiAnchor.TopLeft, new Vector2(50, 20), new Vector2(10, -10));
        AssertRect(new UiRect(450, 270, 50, 20), child.ScreenRect);

        // The panel grows about its centre (640, 360), so its left edge moves from 440 to 240. The
        // child's offset of 10 doubles to 20 and places it at 260.
        panel.LocalScale = new Vector3(2, 2, 1);

        AssertRect(new UiRect(240, 160, 800, 400), panel.ScreenRect);
        AssertRect(new UiRect(260, 180, 100, 40), child.ScreenRect);
        // Size stays in unscaled layout units; the scale inherited from the panel shows up in
        // PixelScale.
        Assert.Equal(new Vector2(50, 20), child.Size);
        Assert.Equal(new Vector2(2, 2), child.PixelScale);
    }

    [Fact]
    public void An_object_without_a_rect_transform_passes_its_parent_rect_through()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var panel = UiBuilder.CreateRect(canvas.GameObject, "Panel", UiAnchor.TopLeft, new Vector2(400, 200), new Vector2(100, -100));
        // The holder sits between the two rectangles, and the child must still anchor to the
        // panel's bottom-right corner at (500, 300), giving 460 and 260 for a 40 by 40 element.
        var holder = rig.Runtime.CreateObject("Holder", panel.GameObject);
        var child = UiBuilder.CreateRect(holder, "Child", UiAnchor.BottomRight, new Vector2(40, 40));

        AssertRect(new UiRect(460, 260, 40, 40), child.ScreenRect);
    }

    [Fact]
    public void Reparenting_can_keep_the_screen_place_or_the_layout_values()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var panel = UiBuilder.CreateRect(canvas.GameObject, "Panel", UiAnchor.TopLeft, new Vector2(300, 200), new Vector2(200, -100));
        // Uneven scaling makes a mix-up of the two axes visible. The panel then covers 200..800 by
        // 100..200 on screen.
        panel.LocalScale = new Vector3(2, 0.5f, 1);
        var badge = UiBuilder.CreateRect(canvas.GameObject, "Badge", UiAnchor.BottomRight, new Vector2(80, 30), new Vector2(-50, 40));
        var before = badge.ScreenRect;

        badge.SetParent(panel, keepScreenPlace: true);

        Assert.Same(panel.Transform, badge.Transform.Parent);
        AssertRect(before, badge.ScreenRect);
        // The badge takes the inverse of the panel's scale, 1 / 2 and 1 / 0.5, to keep its pixel
        // size. Its anchors stay as they were, so the position has to absorb the rest.
        Assert.Equal(new Vector3(0.5f, 2f, 1f), badge.LocalScale);
        Assert.Equal(UiBuilder.PointOf(UiAnchor.BottomRight), badge.AnchorMin);

        // The return trip must also restore the position of (-50, 40), because the last move below
        // starts from those values.
        badge.SetParent(canvas.GameObject, keepScreenPlace: true);
        AssertRect(before, badge.ScreenRect);
        Assert.Equal(Vector3.One, badge.LocalScale);

        // Without keeping its place it takes its values into the panel: bottom-right corner, scaled by the panel.
        badge.SetParent(panel, keepScreenPlace: false);
        var panelRect = panel.ScreenRect;
        // The 130 is the 50 offset plus the 80 width, and 70 is the 40 offset plus the 30 height,
        // each multiplied by the panel's scale on that axis.
        AssertRect(new UiRect(panelRect.Right - (130 * 2), panelRect.Bottom - (70 * 0.5f), 80 * 2, 30 * 0.5f), badge.ScreenRect);
    }

    [Fact]
    public void Reparenting_across_canvases_of_different_scale_keeps_the_screen_place()
    {
        // The window is twice the reference size, so Big scales by 2 while Small is fixed at 1.
        // The item covers 200 by 200 pixels, and needs a local scale of 2 to do so under Small.
        var rig = new UiRig(screenSize: new Vector2(2560, 1440));
        var big = rig.Canvas("Big");
        var small = rig.Canvas("Small");
        small.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        small.ScaleFactor = 1f;
        var item = UiBuilder.CreateRect(big.GameObject, "Item", UiAnchor.Center, new Vector2(100, 100), new Vector2(50, 25));
        var before = item.ScreenRect;

        item.SetParent(small.GameObject, keepScreenPlace: true);

        AssertRect(before, item.ScreenRect);
        Assert.Equal(new Vector3(2, 2, 1), item.LocalScale);
    }

    /// <summary>
    /// Compares the four values separately instead of using UiRect equality, and prints both
    /// rectangles on failure. A NaN component fails too, since its comparison with Tolerance is
    /// false.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        var ok = MathF.Abs(expected.X - actual.X) < Tolerance && MathF.Abs(expected.Y - actual.Y) < Tolerance
            && MathF.Abs(expected.Width - actual.Width) < Tolerance && MathF.Abs(expected.Height - actual.Height) < Tolerance;
        Assert.True(ok, $"Expected {expected}, got {actual}");
    }
}
