/*
 * Checks button clicks through the whole UI, from pointer input to listeners, in a headless host.
 * LoadMenu builds a small menu scene, after an optional change, and leaves its parts in _menu for
 * the test. Clicks come in two ways: PressButton finds a button by name and throws with a reason
 * if it cannot be pressed, while raw pointer input behaves like a player's mouse and simply has no
 * effect. Pointer input is read when a frame runs, so the tests that set it by hand call Frame
 * after their changes.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

public class ButtonPressTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no host, scene or click
    /// count carries over.
    /// </summary>
    private readonly UiRig _rig = new();
    /// <summary>
    /// Filled while the scene is being built, so it is null until LoadMenu has run.
    /// </summary>
    private Menu _menu = null!;

    /// <summary>A menu scene: a panel holding an OK button, and a Cancel button beside it.</summary>
    public sealed class Menu
    {
        public Canvas Canvas = null!;
        public Image Panel = null!;
        public Button Ok = null!;
        public Button Cancel = null!;
        public int OkClicks;
        public int CancelClicks;
    }

    /// <summary>
    /// The change runs inside the scene build, once the widgets exist but before any frame or
    /// press. It gets the menu as an argument because _menu is assigned only after it returns.
    /// </summary>
    private void LoadMenu(Action<Menu>? change = null)
    {
        _rig.Runtime.Scenes.Register("Menu", ctx =>
        {
            var menu = new Menu();
            menu.Canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas");
            menu.Panel = UiBuilder.CreatePanel(menu.Canvas.GameObject, "Panel", UiAnchor.Center, new Vector2(600, 300), Color.Black);
            // The click handler counts on this menu object and is the first listener on the
            // button; listeners added by tests come after it.
            menu.Ok = UiBuilder.CreateButton(menu.Panel.GameObject, "OK", "OK", UiAnchor.Center, new Vector2(200, 80), new Vector2(-120, 0), () => menu.OkClicks++);
            menu.Cancel = UiBuilder.CreateButton(menu.Panel.GameObject, "Cancel", "Cancel", UiAnchor.Center, new Vector2(200, 80), new Vector2(120, 0), () => menu.CancelClicks++);
            change?.Invoke(menu);
            _menu = menu;
        });
        _rig.Host.LoadScene("Menu");
    }

    /// <summary>
    /// Works out the centre on each call, so it follows a button that has been moved.
    /// </summary>
    private Vector2 CentreOf(Button button) => RectTransform.Of(button.GameObject).ScreenRect.Center;

    [Fact]
    public void Pressing_a_button_fires_its_listener_once()
    {
        LoadMenu();

        _rig.Host.PressButton("OK");

        Assert.Equal(1, _menu.OkClicks);
        Assert.Equal(0, _menu.CancelClicks);
        // A normal press must leave no warnings in the log, not just reach the listener.
        Assert.DoesNotContain(_rig.Host.LogEntries, e => e.Level >= LogLevel.Warning);

        // A path with the parent's name also finds a button.
        _rig.Host.PressButton("Panel/Cancel");
        Assert.Equal(1, _menu.CancelClicks);
    }

    /// <summary>
    /// Pairs a piece of the expected error message with a change that makes the OK button
    /// impossible to press. Several reasons appear for the button itself and again for a parent,
    /// because a state set on the panel or canvas also applies to the buttons inside it.
    /// </summary>
    public static TheoryData<string, Action<Menu>> Unpressable => new()
    {
        { "not interactable", m => m.Ok.Interactable = false },
        { "not interactable", m => m.Panel.GameObject.AddComponent<CanvasGroup>().Interactable = false },
        { "inactive", m => m.Ok.GameObject.SetActive(false) },
        { "inactive", m => m.Panel.GameObject.SetActive(false) },
        { "inactive", m => m.Ok.Enabled = false },
        { "inactive", m => m.Canvas.Enabled = false },
        { "covered by 'AdOverlay'", m => UiBuilder.CreateBlocker(m.Canvas.GameObject, "AdOverlay", Color.Black.WithAlpha(0.6f)) },
        {
            "covered by 'Dialog'", m =>
            {
                // The higher sort order puts this canvas above the menu. Its 1000 x 500 dialog is
                // larger than the 600 x 300 panel and centred like it, so no part of the button
                // shows.
                var top = UiBuilder.CreateCanvas(m.Canvas.Runtime, "Top", sortOrder: 1);
                UiBuilder.CreatePanel(top.GameObject, "Dialog", UiAnchor.Center, new Vector2(1000, 500), Color.White);
            }
        },
        { "zero size", m => RectTransform.Of(m.Ok.GameObject).SizeDelta = new Vector2(200, 0) },
        { "outside the screen", m => RectTransform.Of(m.Ok.GameObject).AnchoredPosition = new Vector2(2000, 0) },
        {
            "takes no pointer", m =>
            {
                // Both images have to be switched off: the panel lies behind the button and would
                // otherwise take the pointer at the same spot.
                m.Ok.GetComponent<Image>()!.RaycastTarget = false;
                m.Panel.RaycastTarget = false;
            }
        },
    };

    [Theory]
    [MemberData(nameof(Unpressable))]
    public void A_button_that_cannot_be_pressed_fails_with_the_reason(string reason, Action<Menu> change)
    {
        LoadMenu(change);

        var error = Assert.Throws<InvalidOperationException>(() => _rig.Host.PressButton("OK"));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // The failure must come before any click is delivered.
        Assert.Equal(0, _menu.OkClicks);
    }

    [Fact]
    public void A_button_partly_covered_is_pressed_where_it_shows()
    {
        LoadMenu(m =>
        {
            // Covers the OK button's centre and its whole left part.
            UiBuilder.CreatePanel(m.Canvas.GameObject, "Toast", UiAnchor.Left, new Vector2(540, 720), Color.Red);
        });

        // The click point is searched for and is not simply the centre. The toast reaches from the
        // left edge to x = 540, so a valid point has to lie at or beyond that.
        Assert.True(_rig.Ui.TryGetClickPoint(_menu.Ok.GameObject, out var point, out _));
        Assert.True(point.X >= 540, $"pressed at {point}, under the toast");

        _rig.Host.PressButton("OK");
        Assert.Equal(1, _menu.OkClicks);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_button()
    {
        LoadMenu();
        var input = _rig.Host.Input;

        // Each step gets its own frame, so that the UI sees the move, the press, the drag and the
        // release one after another.
        input.SetPointerPosition(CentreOf(_menu.Ok));
        _rig.Frame();
        input.SetPointerButton(PointerButton.Left, true);
        _rig.Frame();
        input.SetPointerPosition(CentreOf(_menu.Cancel));
        _rig.Frame();
        input.SetPointerButton(PointerButton.Left, false);
        _rig.Frame();

        // Neither button counts it: OK got the press without the release, and Cancel the release
        // without the press.
        Assert.Equal(0, _menu.OkClicks);
        Assert.Equal(0, _menu.CancelClicks);

        // Leaving and coming back before the release still clicks.
        input.SetPointerPosition(CentreOf(_menu.Ok));
        input.SetPointerButton(PointerButton.Left, true);
        _rig.Frame();
        // A spot away from both buttons, with the pointer button still held down.
        input.SetPointerPosition(new Vector2(5, 5));
        _rig.Frame();
        input.SetPointerPosition(CentreOf(_menu.Ok));
        _rig.Frame();
        input.SetPointerButton(PointerButton.Left, false);
        _rig.Frame();

        Assert.Equal(1, _menu.OkClicks);
    }

    [Fact]
    public void A_disabled_button_ignores_a_real_click_and_works_again_when_enabled()
    {
        LoadMenu(m => m.Ok.Interactable = false);

        // A raw click, unlike PressButton, does not throw when the button is disabled.
        _rig.Host.Click(CentreOf(_menu.Ok));
        Assert.Equal(0, _menu.OkClicks);

        _menu.Ok.Interactable = true;
        _rig.Host.Click(CentreOf(_menu.Ok));
        // Exactly one: the click made while disabled was dropped, not saved for later.
        Assert.Equal(1, _menu.OkClicks);
    }

    [Fact]
    public void Nothing_is_clicked_while_game_input_is_blocked()
    {
        LoadMenu();
        _rig.Host.Input.GameInputEnabled = false;

        _rig.Host.Click(CentreOf(_menu.Ok));

        Assert.Equal(0, _menu.OkClicks);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        // Listeners run in the order they were added: the click counter, this throwing one, then
        // the one added below.
        LoadMenu(m => m.Ok.OnClick.AddListener(() => throw new InvalidOperationException("boom")));
        var after = 0;
        _menu.Ok.OnClick.AddListener(() => after++);

        _rig.Host.PressButton("OK");
        // The second press shows that a failure does not remove the listener or disable the
        // button.
        _rig.Host.PressButton("OK");

        Assert.Equal(2, _menu.OkClicks);
        Assert.Equal(2, after);
        // The log entry names the button, the exception type and its message, so a broken listener
        // can be traced.
        Assert.True(_rig.Host.HasLogContaining("button 'OK' failed: InvalidOperationException: boom"));
    }

    [Fact]
    public void A_listener_that_loads_a_scene_is_pressed_once_and_the_new_scene_works()
    {
        var loads = 0;
        _rig.Runtime.Scenes.Register("Next", ctx =>
        {
            loads++;
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas");
            // Has the same name as the old button but no listener, so pressing it must not load
            // anything.
            UiBuilder.CreateButton(canvas.GameObject, "OK", "Again", UiAnchor.Center, new Vector2(200, 80));
        });
        // The scene holding the button is replaced while its click is still being handled.
        LoadMenu(m => m.Ok.OnClick.AddListener(() => m.Ok.Runtime.Scenes.Load("Next")));

        _rig.Host.PressButton("OK");
        // One load means the press did not carry over or repeat during the scene change.
        Assert.Equal(1, loads);
        Assert.Equal("Next", _rig.Runtime.Scenes.ActiveScene?.Name);

        _rig.Host.PressButton("OK");
        // The press found the new scene's button. Had the old one still answered, Next would have
        // been loaded a second time.
        Assert.Equal(1, loads);
    }

    [Fact]
    public void A_copy_of_a_button_template_has_its_own_listeners()
    {
        LoadMenu();
        var template = _rig.Runtime.CreateTemplate("RowTemplate");
        RectTransform.Of(template);
        template.AddComponent<Image>();
        var templateButton = template.AddComponent<Button>();
        var templateClicks = 0;
        // Added before the copy is made, so a copy that shared or inherited listeners would raise
        // this counter.
        templateButton.OnClick.AddListener(() => templateClicks++);

        var copy = _rig.Runtime.Instantiate(template, _menu.Canvas.Transform);
        var copyButton = copy.GetComponent<Button>()!;
        var copyClicks = 0;
        copyButton.OnClick.AddListener(() => copyClicks++);
        // Moves the copy above the panel, whose top edge is 150 from the centre, so that it does
        // not overlap the OK and Cancel buttons.
        RectTransform.Of(copy).AnchoredPosition = new Vector2(0, 250);

        Assert.NotSame(templateButton.OnClick, copyButton.OnClick);
        // Still one: the listener added to the copy did not end up on the template.
        Assert.Equal(1, templateButton.OnClick.ListenerCount);
        // An instance carries the template's name with "(Clone)" added, and is found under that
        // name.
        _rig.Host.PressButton("RowTemplate(Clone)");
        Assert.Equal(1, copyClicks);
        Assert.Equal(0, templateClicks);
        // The copy must tint its own image. A reference still pointing at the template's image
        // would leave the copy unchanged on screen.
        Assert.Same(copy.GetComponent<Image>(), copyButton.TargetGraphic);
    }

    [Fact]
    public void Hover_and_press_tint_the_target_graphic()
    {
        LoadMenu();
        var image = _menu.Ok.GetComponent<Image>()!;
        var colors = _menu.Ok.Colors;
        var input = _rig.Host.Input;

        _rig.Frame();
        Assert.Equal(ButtonState.Normal, _menu.Ok.State);
        Assert.Equal(colors.Normal, image.Tint);

        input.SetPointerPosition(CentreOf(_menu.Ok));
        _rig.Frame();
        Assert.Equal(ButtonState.Highlighted, _menu.Ok.State);
        Assert.Equal(colors.Highlighted, image.Tint);
        // The tint is multiplied with the image's own colour when drawn; the Color property itself
        // is not changed.
        Assert.Equal(image.Color * colors.Highlighted, DrawnColourOf(image));

        input.SetPointerButton(PointerButton.Left, true);
        _rig.Frame();
        Assert.Equal(ButtonState.Pressed, _menu.Ok.State);
        Assert.Equal(colors.Pressed, image.Tint);

        // Dragged onto Cancel with the button held: OK loses its pressed look, and Cancel is not
        // highlighted, because the press began elsewhere.
        input.SetPointerPosition(CentreOf(_menu.Cancel));
        _rig.Frame();
        Assert.Equal(ButtonState.Normal, _menu.Ok.State);
        Assert.Equal(ButtonState.Normal, _menu.Cancel.State);

        // After the release, Cancel counts as hovered without the pointer having to move again.
        input.SetPointerButton(PointerButton.Left, false);
        _rig.Frame();
        Assert.Equal(ButtonState.Highlighted, _menu.Cancel.State);

        // Disabled while the pointer rests on it, so the state has to change without any new
        // input.
        _menu.Cancel.Interactable = false;
        _rig.Frame();
        Assert.Equal(ButtonState.Disabled, _menu.Cancel.State);
        // Compared with the OK button's colours, which works because both buttons come from the
        // same builder and neither has its colours changed.
        Assert.Equal(colors.Disabled, _menu.Cancel.GetComponent<Image>()!.Tint);
        // A disabled button is not reported as hovered, even though the pointer is still over it.
        Assert.Null(_rig.Ui.HoveredButton);
    }

    /// <summary>
    /// Matches by reference, and Single throws unless the graphic was drawn exactly once, so a
    /// missing or doubled draw fails the test as well.
    /// </summary>
    private Color DrawnColourOf(Graphic graphic) => _rig.Ui.DrawList.Single(i => ReferenceEquals(i.Graphic, graphic)).Color;
}
