/*
 * Checks which element a screen point hits and the order in which elements are drawn. The
 * constructor builds one scene, two overlapping panels and a nested child, and the tests either
 * probe it at fixed points through HitTest or call Refresh and then read DrawList. xUnit
 * constructs the class anew for each test case, so a test may disable, move or destroy parts of
 * the scene without affecting another. Expected hits rest on the panel coordinates, so moving a
 * panel means rechecking the points and the inline data.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

public class HitTestTests
{
    // Back (440..840, 160..560) with a child at its centre-left; Front overlaps Back's right part (740..1140).
    private static readonly Vector2 InOverlap = new(790, 360);
    /// <summary>
    /// Inside Child (490..590, 310..410), which itself lies inside Back, so a hit here tells the
    /// child from its parent.
    /// </summary>
    private static readonly Vector2 OnChild = new(540, 360);
    /// <summary>
    /// Inside Back near its top-left corner, left of Child, which starts at x 490, and of Front,
    /// which starts at 740.
    /// </summary>
    private static readonly Vector2 OnBackOnly = new(460, 200);
    private static readonly Vector2 OnNothing = new(100, 100);

    private readonly UiRig _rig = new();
    private readonly Canvas _canvas;
    private readonly Image _back;
    private readonly Image _child;
    private readonly Image _front;

    /// <summary>
    /// Creation order matters: Front is made after Back under the same canvas, and this later place
    /// is what puts it on top where the two overlap. Child hangs under Back, yet its numbers are
    /// screen coordinates like the others.
    /// </summary>
    public HitTestTests()
    {
        _canvas = _rig.Canvas();
        _back = UiRig.Panel(_canvas.GameObject, "Back", 640, 360, 400, 400);
        _child = UiRig.Panel(_back.GameObject, "Child", 540, 360, 100, 100);
        _front = UiRig.Panel(_canvas.GameObject, "Front", 940, 360, 400, 400);
    }

    [Fact]
    public void The_topmost_element_takes_the_point()
    {
        Assert.Same(_front.GameObject, _rig.Ui.HitTest(InOverlap));
        Assert.Same(_child.GameObject, _rig.Ui.HitTest(OnChild));
        Assert.Same(_back.GameObject, _rig.Ui.HitTest(OnBackOnly));
        Assert.Null(_rig.Ui.HitTest(OnNothing));
    }

    /// <summary>
    /// Front is 400 square around (940, 360), so its circle has radius 200. The point (1130, 540)
    /// is 190 right and 180 below, about 262 away, and misses. The point (760, 180) misses by
    /// distance too, but lies within Back, which then takes it.
    /// </summary>
    [Theory]
    [InlineData(940, 360, "Front")]  // the centre
    [InlineData(1130, 360, "Front")] // just inside the circle, on its right edge
    [InlineData(1130, 540, null)]    // the rectangle's bottom-right corner, outside the circle
    [InlineData(760, 180, "Back")]   // the top-left corner: outside the circle, over the panel behind
    public void A_round_image_takes_the_pointer_only_inside_its_circle(float x, float y, string? expected)
    {
        _front.Circular = true;

        Assert.Equal(expected, _rig.Ui.HitTest(new Vector2(x, y))?.Name);
    }

    [Theory]
    [InlineData(940, 360, "Front")]  // the centre
    [InlineData(1030, 360, "Front")] // inside the drawn disc (radius 100, the shorter side's half)
    [InlineData(1110, 360, null)]    // inside the wide rectangle and its ellipse, outside the disc that is drawn
    public void A_wide_round_image_takes_the_pointer_only_inside_the_disc_it_draws(float x, float y, string? expected)
    {
        _front.Circular = true;
        // Resizing leaves the centre at (940, 360) and makes the rectangle 740..1140 by 260..460.
        // The point at x 1110 is 170 from the centre, beyond radius 100, and Back ends at 840, so
        // nothing is hit.
        RectTransform.Of(_front.GameObject).SizeDelta = new Vector2(400, 200);

        Assert.Equal(expected, _rig.Ui.HitTest(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void The_draw_list_puts_parents_first_and_later_siblings_on_top()
    {
        // DrawList is read after an explicit Refresh, while the hit tests above call HitTest
        // without one.
        _rig.Ui.Refresh();

        Assert.Equal(["Back", "Child", "Front"], _rig.Ui.DrawList.Select(i => i.Graphic.Name));
    }

    /// <summary>
    /// Each row holds a label, a change to the scene and the name then expected at InOverlap. The
    /// property is static, so the change receives the test instance as an argument instead of
    /// capturing one. Null means that the point falls through both panels.
    /// </summary>
    public static TheoryData<string, Action<HitTestTests>, string?> Blockers => new()
    {
        { "inactive front", t => t._front.GameObject.SetActive(false), "Back" },
        { "disabled front image", t => t._front.Enabled = false, "Back" },
        { "front not a raycast target", t => t._front.RaycastTarget = false, "Back" },
        { "front group lets rays through", t => t._front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false, "Back" },
        { "both let rays through", t =>
            {
                t._front.RaycastTarget = false;
                t._back.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            }, null },
        { "transparent front still blocks", t => t._front.GameObject.AddComponent<CanvasGroup>().Alpha = 0f, "Front" },
        { "front moved under back", t => t._front.Transform.SetParent(t._back.Transform, keepWorldPlacement: false), "Front" },
        { "disabled canvas", t => t._canvas.Enabled = false, null },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void What_does_not_take_the_pointer_lets_it_through(string change, Action<HitTestTests> apply, string? expected)
    {
        apply(this);

        var hit = _rig.Ui.HitTest(InOverlap);

        // The label goes into the message because a failing delegate row would otherwise be hard
        // to recognise. Comparing names with null on both sides counts as a match.
        Assert.True(expected == hit?.Name, $"{change}: expected {expected ?? "nothing"}, hit {hit?.Name ?? "nothing"}");
    }

    [Fact]
    public void A_group_that_lets_rays_through_does_so_for_its_children_too()
    {
        _back.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        Assert.Null(_rig.Ui.HitTest(OnChild));
    }

    /// <summary>
    /// Back's group gives 0.5, and Child's own group halves that to 0.25, which is GroupAlpha.
    /// Child's colour alpha of 0.8 then brings the drawn alpha to 0.25 * 0.8 = 0.2.
    /// </summary>
    [Fact]
    public void Inactive_elements_are_not_drawn_and_group_alphas_multiply()
    {
        _back.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = _child.GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        _child.Color = Color.White.WithAlpha(0.8f);
        _front.GameObject.SetActive(false);

        _rig.Ui.Refresh();

        var items = _rig.Ui.DrawList;
        Assert.Equal(["Back", "Child"], items.Select(i => i.Graphic.Name));
        Assert.Equal(0.5f, items[0].Color.A, 4);
        Assert.Equal(0.25f, items[1].GroupAlpha, 4);
        Assert.Equal(0.2f, items[1].Color.A, 4);
    }

    [Fact]
    public void Canvases_stack_by_sort_order_not_creation_order()
    {
        var popup = _rig.Canvas("Popup", sortOrder: 10);
        UiRig.Panel(popup.GameObject, "Dialog", 790, 360, 50, 50);
        var hud = _rig.Canvas("Hud", sortOrder: -1);
        // This bar spans 290..1290 and so also covers InOverlap; it loses the hit through its
        // canvas's sort order, not its position.
        UiRig.Panel(hud.GameObject, "HudBar", 790, 360, 1000, 50);

        Assert.Equal("Dialog", _rig.Ui.HitTest(InOverlap)?.Name);

        _rig.Ui.Refresh();
        Assert.Equal(["HudBar", "Back", "Child", "Front", "Dialog"], _rig.Ui.DrawList.Select(i => i.Graphic.Name));

        // Below both other canvases now, Dialog gives the point back to Front, with no Refresh
        // between the change and the hit test.
        popup.SortOrder = -5;
        Assert.Equal("Front", _rig.Ui.HitTest(InOverlap)?.Name);
    }

    [Fact]
    public void A_canvas_created_before_the_interface_layer_is_still_drawn()
    {
        // Built without the shared rig, because the canvas must exist before AddTo installs the
        // interface layer.
        var runtime = new GameRuntime();
        var canvas = UiBuilder.CreateCanvas(runtime, "Early");
        UiBuilder.CreatePanel(canvas.GameObject, "Panel", UiAnchor.Center, new Vector2(100, 100), Color.Red);

        var ui = UiSystem.AddTo(runtime);

        Assert.Equal("Panel", ui.HitTest(new Vector2(640, 360))?.Name);
        Assert.Same(ui, runtime.GetService<IPointerTargets>());
    }

    [Fact]
    public void Pointer_over_element_is_known_after_the_frame_starts()
    {
        _rig.Host.MovePointer(OnBackOnly);
        // Moving the pointer is followed by a frame before the properties are read; they report
        // the element found during that frame.
        _rig.Frame();
        Assert.True(_rig.Ui.IsPointerOverElement);
        Assert.Same(_back.GameObject, _rig.Ui.PointerElement);

        _rig.Host.MovePointer(OnNothing);
        _rig.Frame();
        Assert.False(_rig.Ui.IsPointerOverElement);
    }

    [Fact]
    public void A_destroyed_element_stops_taking_the_pointer()
    {
        _rig.Runtime.Destroy(_front.GameObject);
        _rig.Frame();

        Assert.Same(_back.GameObject, _rig.Ui.HitTest(InOverlap));
    }
}
