/*
 * Drives focus navigation between buttons with keys, gamepad and pointer on a headless host, and
 * checks where the focus lands, what gets pressed and whether a back press is taken. A test builds
 * a scene, usually through LoadGrid, sends input through the rig's host, runs frames and then
 * reads the navigation's state. Button actions append their names to one shared list, so comparing
 * that list shows which buttons fired, in what order and how often. The canvas and root fields are
 * filled while the grid scene is being built, so they can be used only from then on.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

public class UiNavigationTests
{
    private readonly UiRig _rig = new();
    private readonly UiNavigation _nav;
    private readonly List<string> _pressed = [];
    private Canvas _canvas = null!;
    private UiScreen _root = null!;

    /// <summary>
    /// Attached in the constructor because a field initialiser cannot refer to another instance
    /// field. xUnit makes a new instance for each test case, so focus and recorded presses do not
    /// carry over.
    /// </summary>
    public UiNavigationTests() => _nav = UiNavigation.AddTo(_rig.Runtime);

    /// <summary>
    /// A screen with a 2x2 grid (A B / C D) and, below it, a locked button L and a wide button E.
    /// </summary>
    private void LoadGrid(Action<GameObject>? change = null)
    {
        // The change callback runs last inside the scene build, when the buttons and the screen
        // mark already exist but no frame has run. A test can therefore hide, add or cover
        // elements before the first focus is chosen.
        _rig.Runtime.Scenes.Register("Grid", ctx =>
        {
            _canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas");
            var screen = UiBuilder.CreateRect(_canvas.GameObject, "Screen", UiAnchor.Stretch, Vector2.Zero).GameObject;
            _root = UiScreen.Mark(screen);
            // Buttons are added out of reading order on purpose: a focus order that merely
            // followed creation would start at D instead of A.
            Add(screen, "D", new Vector2(120, 0));
            Add(screen, "A", new Vector2(-120, 100));
            Add(screen, "C", new Vector2(-120, 0));
            Add(screen, "B", new Vector2(120, 100));
            Add(screen, "L", new Vector2(-120, -100)).Interactable = false;
            Add(screen, "E", new Vector2(120, -100));
            change?.Invoke(screen);
        });
        _rig.Host.LoadScene("Grid");
        // One frame lets the navigation see the new screen and pick its first focus before a test
        // sends input.
        _rig.Frame();
    }

    /// <summary>
    /// The name serves as object name, label and the entry recorded on a press. At 200x60, with
    /// columns 240 apart and rows 100 apart, neighbours are 40 units clear of each other and never
    /// overlap.
    /// </summary>
    private Button Add(GameObject parent, string name, Vector2 offset) =>
        UiBuilder.CreateButton(parent, name, name, UiAnchor.Center, new Vector2(200, 60), offset, () => _pressed.Add(name));

    /// <summary>
    /// The fallback text makes a missing focus fail as a readable mismatch instead of a null.
    /// </summary>
    private string FocusedName => _nav.Focused?.Name ?? "(none)";

    private void Tap(Key key) => _rig.Host.TapKey(key);

    /// <summary>
    /// The button is down for one frame and up for the next, so a second tap counts as a new press
    /// rather than a continued hold.
    /// </summary>
    private void TapPad(GamepadButton button)
    {
        _rig.Host.Input.SetGamepadButton(button, true);
        _rig.Frame();
        _rig.Host.Input.SetGamepadButton(button, false);
        _rig.Frame();
    }

    /// <summary>Holds a key for one frame and reports whether that frame's back press was taken by a screen.</summary>
    private bool BackConsumedOn(Key key)
    {
        _rig.Host.HoldKey(key);
        _rig.Frame();
        // Read before the release, since the flag describes only the frame that has just run.
        var consumed = _nav.BackConsumedThisFrame;
        _rig.Host.ReleaseKey(key);
        _rig.Frame();
        // The flag must be false again one frame after the release, even when the press was taken,
        // so each caller also checks that it does not linger.
        Assert.False(_nav.BackConsumedThisFrame);
        return consumed;
    }

    [Fact]
    public void Focus_starts_on_the_first_button_in_reading_order_and_tab_cycles_skipping_locked_ones()
    {
        LoadGrid();

        Assert.Equal(["A", "B", "C", "D", "E"], _nav.FocusOrder.Select(b => b.Name));
        Assert.Equal("A", FocusedName);

        var seen = new List<string>();
        // Five taps for five unlocked buttons: the last one has to wrap from E to A, and L must
        // not turn up in between.
        for (var i = 0; i < 5; i++)
        {
            Tap(Key.Tab);
            seen.Add(FocusedName);
        }

        Assert.Equal(["B", "C", "D", "E", "A"], seen);

        // Shift reverses the cycle: from A the first tap wraps back to E and the second reaches D.
        _rig.Host.HoldKey(Key.LeftShift);
        Tap(Key.Tab);
        Tap(Key.Tab);
        _rig.Host.ReleaseKey(Key.LeftShift);
        Assert.Equal("D", FocusedName);
    }

    /// <summary>
    /// Walks start on A, with D hidden by the test. In the last one, Up from E must not stop at C:
    /// nothing lies to the left of C, so the final Left would stay there instead of ending on A.
    /// </summary>
    public static TheoryData<Key[], string> ArrowWalks => new()
    {
        { [Key.Right], "B" },
        { [Key.Down], "C" },
        { [Key.Down, Key.Down], "E" },              // the locked button below C is skipped for the nearest one further off
        { [Key.Right, Key.Down], "E" },             // D is missing from the grid: B's lower neighbour is E
        { [Key.Left], "A" },                        // nothing to the left keeps the focus
        { [Key.Right, Key.Down, Key.Up, Key.Left], "A" },
    };

    [Theory]
    [MemberData(nameof(ArrowWalks))]
    public void Arrows_move_to_the_nearest_button_that_way(Key[] keys, string expected)
    {
        // Hiding D leaves a hole in the right column, so a move down from B has to look past the
        // row of C.
        LoadGrid(screen => screen.FindChild("D")!.SetActive(false));

        foreach (var key in keys)
        {
            Tap(key);
        }

        Assert.Equal(expected, FocusedName);
    }

    /// <summary>
    /// Offsets are from the centre with y up. The tab at -106 spans -206 to -6 and so overlaps
    /// Close (-100 to 100), while Value1 starts at 80 and overlaps neither tab. Value1 is only 68
    /// units lower, though, against 462 for Close, and must win in both cases.
    /// </summary>
    [Theory]
    [InlineData(-318f)]
    [InlineData(-106f)] // in line with Close far below: the rows between still come first
    public void Down_from_a_tab_goes_to_the_next_row_not_to_a_far_button_more_nearly_below(float tabX)
    {
        // A settings-like page: tabs on top, value buttons on the right, a close button at the bottom middle.
        _rig.Runtime.Scenes.Register("Page", ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas");
            var page = UiBuilder.CreateRect(canvas.GameObject, "Page", UiAnchor.Stretch, Vector2.Zero).GameObject;
            UiScreen.Mark(page);
            UiBuilder.CreateButton(page, "Tab", "Tab", UiAnchor.Center, new Vector2(200, 46), new Vector2(tabX, 202));
            UiBuilder.CreateButton(page, "Value1", "1", UiAnchor.Center, new Vector2(380, 54), new Vector2(270, 134));
            UiBuilder.CreateButton(page, "Value2", "2", UiAnchor.Center, new Vector2(380, 54), new Vector2(270, 68));
            UiBuilder.CreateButton(page, "Close", "Close", UiAnchor.Center, new Vector2(200, 50), new Vector2(0, -260));
        });
        _rig.Host.LoadScene("Page");
        _rig.Frame();
        Assert.Equal("Tab", FocusedName);

        Tap(Key.Down);
        Assert.Equal("Value1", FocusedName);
        Tap(Key.Down);
        Assert.Equal("Value2", FocusedName);
        Tap(Key.Down);
        Assert.Equal("Close", FocusedName);
    }

    [Fact]
    public void Enter_presses_the_focused_button_once_as_a_click_does_but_not_with_alt_held()
    {
        LoadGrid();
        // The system-wide click event is recorded beside the button's own action, because a key
        // press has to raise both, once each, as a pointer click would.
        var clicks = new List<string>();
        _rig.Ui.ButtonClicked += b => clicks.Add(b.Name);
        // Moving to B first shows that Enter presses the current focus and not simply the first
        // button.
        Tap(Key.Right);

        Tap(Key.Enter);
        Assert.Equal(["B"], _pressed);
        Assert.Equal(["B"], clicks);

        // The list must still hold the single earlier B, so Enter with Alt down adds no press.
        _rig.Host.HoldKey(Key.LeftAlt);
        Tap(Key.Enter);
        _rig.Host.ReleaseKey(Key.LeftAlt);
        Assert.Equal(["B"], _pressed);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        LoadGrid(screen =>
        {
            // Four more rows, from y -200 down to -410, give the held key somewhere to go below
            // the grid.
            for (var i = 0; i < 4; i++)
            {
                Add(screen, "Row" + i, new Vector2(-120 + (i * 10), -200 - (i * 70)));
            }
        });

        _rig.Host.HoldKey(Key.Down);
        _rig.Frame();
        Assert.Equal("C", FocusedName);

        // The first step happens at once, then 0.3 s of holding must not add another. After 0.5 s
        // more the focus has to have left C; how far it got is left open, so the repeat rate can
        // change without breaking this test.
        _rig.Host.RunFor(0.3f);
        Assert.Equal("C", FocusedName);

        _rig.Host.RunFor(0.5f);
        _rig.Host.ReleaseKey(Key.Down);
        Assert.NotEqual("C", FocusedName);
    }

    [Fact]
    public void The_popup_on_top_takes_the_keys_and_escape_runs_its_back_action()
    {
        GameObject popup = null!;
        LoadGrid(screen =>
        {
            popup = UiBuilder.CreateRect(screen, "Popup", UiAnchor.Stretch, Vector2.Zero).GameObject;
            UiBuilder.CreateBlocker(popup, "Overlay", Color.Black.WithAlpha(0.5f));
            var yes = Add(popup, "Yes", new Vector2(-100, 0));
            Add(popup, "No", new Vector2(100, 0));
            // Marked as a screen of its own, the popup takes over the focus order while active. It
            // is hidden straight after, so the grid starts as the top screen.
            UiScreen.Mark(popup, () => popup.SetActive(false), defaultFocus: yes);
            popup.SetActive(false);
        });
        // Leaves the focus on B, not on the default A, so that the check after closing proves the
        // old focus was restored and not chosen afresh.
        Tap(Key.Right);
        Assert.Equal("B", FocusedName);

        popup.SetActive(true);
        _rig.Frame();
        Assert.Same(popup.GetComponent<UiScreen>(), _nav.TopScreen);
        Assert.Equal(["Yes", "No"], _nav.FocusOrder.Select(b => b.Name));
        Assert.Equal("Yes", FocusedName);
        Tap(Key.Right);
        Assert.Equal("No", FocusedName);

        Assert.True(BackConsumedOn(Key.Escape));
        Assert.False(popup.ActiveSelf);
        // Neither moving between Yes and No nor Escape may fire a button; only the back action
        // closes the popup.
        Assert.Empty(_pressed);

        // Back on the screen below, where the focus was; it has no back action, so Escape is left to others.
        Assert.Equal("B", FocusedName);
        Assert.False(BackConsumedOn(Key.Escape));
    }

    [Fact]
    public void A_button_covered_by_an_element_of_its_own_screen_is_skipped()
    {
        // The toast spans x -470 to 170 on the top row. That hides A (-220 to -20) completely but
        // leaves the right 50 units of B (20 to 220) free, so B stays focusable although its
        // centre is covered.
        LoadGrid(screen => UiBuilder.CreatePanel(screen, "Toast", UiAnchor.Center, new Vector2(640, 60), Color.Red, new Vector2(-150, 100)));

        Assert.DoesNotContain("A", _nav.FocusOrder.Select(b => b.Name));
        Assert.Equal("B", FocusedName);
    }

    [Fact]
    public void Buttons_outside_every_screen_take_no_keys()
    {
        var hud = 0;
        // The canvas is never marked as a UiScreen, which is what keeps its button out of reach of
        // keys and gamepad.
        _rig.Runtime.Scenes.Register("Hud", ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Hud");
            UiBuilder.CreateButton(canvas.GameObject, "Pause", "II", UiAnchor.TopRight, new Vector2(64, 64), new Vector2(-20, -20), () => hud++);
        });
        _rig.Host.LoadScene("Hud");

        Tap(Key.Down);
        Tap(Key.Enter);
        TapPad(GamepadButton.South);

        Assert.Null(_nav.Focused);
        Assert.Null(_nav.RingRect);
        Assert.Equal(0, hud);
        Assert.False(BackConsumedOn(Key.Escape));
    }

    [Fact]
    public void The_focus_follows_the_pointer_and_the_ring_surrounds_the_focused_button()
    {
        LoadGrid();
        var c = _root.GameObject.FindChild("C")!;
        var rect = RectTransform.Of(c).ScreenRect;

        _rig.Host.MovePointer(rect.Center);
        _rig.Frame();

        Assert.Equal("C", FocusedName);
        var ring = _nav.RingRect ?? throw new InvalidOperationException("no ring shown");
        // Screen rectangles grow downwards, so Top is the smaller value. The ring has to stick out
        // on all four sides.
        Assert.True(ring.Left < rect.Left && ring.Top < rect.Top && ring.Right > rect.Right && ring.Bottom > rect.Bottom, $"ring {ring} around {rect}");

        // A keyboard move is not taken back by a pointer that stays still.
        Tap(Key.Up);
        Assert.Equal("A", FocusedName);

        // The ring takes no pointer: the button under it still gets the click.
        _rig.Host.PressButton("C");
        Assert.Equal(["C"], _pressed);
    }

    [Fact]
    public void A_popup_opening_under_a_resting_pointer_keeps_its_default_focus_until_the_pointer_moves()
    {
        GameObject popup = null!;
        LoadGrid(screen =>
        {
            popup = UiBuilder.CreateRect(screen, "Popup", UiAnchor.Stretch, Vector2.Zero).GameObject;
            UiBuilder.CreateBlocker(popup, "Overlay", Color.Black.WithAlpha(0.5f));
            var keep = Add(popup, "Keep", new Vector2(-150, -200));
            Add(popup, "Quit", new Vector2(120, 0));
            UiScreen.Mark(popup, () => popup.SetActive(false), defaultFocus: keep);
            popup.SetActive(false);
        });

        // The pointer rests where the popup's "Quit" will appear (over D of the screen below).
        var quitSpot = RectTransform.Of(_root.GameObject.FindChild("D")!).ScreenRect.Center;
        // The first frame after the move puts the pointer over D, the second leaves it at rest, so
        // the popup opens under a pointer that is no longer moving.
        _rig.Host.MovePointer(quitSpot);
        _rig.Frame();
        _rig.Frame();

        popup.SetActive(true);
        _rig.Frame();
        _rig.Frame();
        Assert.Equal("Keep", FocusedName);
        Tap(Key.Enter);
        Assert.Equal(["Keep"], _pressed);

        // Once the player moves the pointer, the button under it takes the focus.
        popup.SetActive(true);
        _rig.Frame();
        // A shift of 3 by 2 units stays well inside Quit's 200x60 area: the movement itself hands
        // over the focus, not the crossing of an edge.
        _rig.Host.MovePointer(quitSpot + new Vector2(3, 2));
        _rig.Frame();
        Assert.Equal("Quit", FocusedName);
    }

    [Fact]
    public void A_gamepad_alone_moves_presses_and_goes_back()
    {
        var backs = 0;
        LoadGrid(screen => screen.GetComponent<UiScreen>()!.Back = () => backs++);

        TapPad(GamepadButton.DPadRight);
        Assert.Equal("B", FocusedName);

        // A negative LeftY means down here, taking the focus from B to D. The stick is then
        // centred so that it does not count as held during the later taps.
        _rig.Host.Input.SetGamepadAxis(GamepadAxis.LeftY, -0.9f);
        _rig.Frame();
        _rig.Host.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        _rig.Frame();
        Assert.Equal("D", FocusedName);

        TapPad(GamepadButton.South);
        Assert.Equal(["D"], _pressed);

        TapPad(GamepadButton.East);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void While_game_input_is_blocked_only_an_overlay_screen_is_navigated_from_the_raw_keys()
    {
        GameObject overlay = null!;
        LoadGrid(_ =>
        {
            var top = UiBuilder.CreateCanvas(_canvas.Runtime, "OverlayCanvas", sortOrder: 100);
            overlay = UiBuilder.CreateBlocker(top.GameObject, "Consent", Color.Black).GameObject;
            Add(overlay, "Agree", new Vector2(-100, 0));
            Add(overlay, "Decline", new Vector2(100, 0));
            UiScreen.Mark(overlay).OverInputBlock = true;
            overlay.SetActive(false);
        });

        // With game input off, the grid screen gets no presses and shows no ring, since it is not
        // marked to work over the block.
        _rig.Host.Input.GameInputEnabled = false;
        Tap(Key.Enter);
        Assert.Empty(_pressed);
        Assert.Null(_nav.RingRect);

        overlay.SetActive(true);
        // Reaching Decline requires the focus to start on Agree and then move once, although the
        // test runs no separate frame after showing the overlay.
        Tap(Key.Right);
        Tap(Key.Enter);
        Assert.Equal(["Decline"], _pressed);
    }

    [Fact]
    public void While_a_key_binding_is_being_captured_the_focus_keys_are_left_to_it()
    {
        var backs = 0;
        LoadGrid(screen => screen.GetComponent<UiScreen>()!.Back = () => backs++);
        _rig.Host.Input.CapturingBinding = true;

        Tap(Key.Right);
        Tap(Key.Enter);

        // Escape cancels the capture: taken, so nothing else reads it, but the screen's back action does not run.
        Assert.True(BackConsumedOn(Key.Escape));

        Assert.Equal("A", FocusedName);
        Assert.Empty(_pressed);
        Assert.Equal(0, backs);

        // The same key works again once the capture ends, so the earlier lack of movement came
        // from the capture alone.
        _rig.Host.Input.CapturingBinding = false;
        Tap(Key.Right);
        Assert.Equal("B", FocusedName);
    }

    [Fact]
    public void A_back_action_that_throws_is_logged_and_still_counts_as_consumed()
    {
        LoadGrid(screen => screen.GetComponent<UiScreen>()!.Back = () => throw new InvalidOperationException("boom"));

        // The exception must not escape the frame: it goes to the log, and the press stays taken
        // so that nothing else acts on the same Escape.
        Assert.True(BackConsumedOn(Key.Escape));
        Assert.True(_rig.Host.HasLogContaining("boom"));
    }
}
