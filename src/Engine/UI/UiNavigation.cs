using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;

namespace CityPatrol.Engine.UI;

/// <summary>
/// Keyboard and gamepad control of the interface. Only the <see cref="UiScreen"/> drawn on top is navigated: a
/// visible focus moves among its pressable buttons (arrow keys, d-pad or left stick by direction, Tab and
/// Shift+Tab in reading order), Enter or gamepad A presses the focused button, and Escape or gamepad B runs the
/// screen's back action when it has one, which sets <see cref="BackConsumedThisFrame"/> so that nothing else
/// treats that key as its own (the quit prompt stays shut). The focus follows the pointer's hover when the
/// pointer moves or is pressed.
/// <para>
/// Buttons outside every screen (a gameplay HUD while riding) are never focused and no key is read for them.
/// A button is pressable when it is interactable and the pointer could reach it (not covered by another element),
/// so locked buttons and buttons under a popup are skipped. While game input is blocked, only screens marked
/// <see cref="UiScreen.OverInputBlock"/> are navigated, from the raw devices.
/// </para>
/// Register it after the <see cref="UiSystem"/> (<see cref="AddTo"/>): it reads the hover the interface found
/// this frame, and moves the focus ring after the frame's tweens.
/// </summary>
public sealed class UiNavigation : IRuntimeSystem
{
    private const float StickThreshold = 0.5f;
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.12f;

    private readonly GameRuntime _runtime;
    private readonly UiSystem _ui;
    private readonly List<Button> _candidates = [];
    private readonly List<UiRect> _rects = [];
    private readonly FocusRing _ring;
    private UiScreen? _top;
    private Button? _focused;
    private Button? _lastHover;
    private Direction _heldDirection;
    private float _repeatIn;
    private bool _raw;
    private bool _idle = true;

    public UiNavigation(GameRuntime runtime, UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(ui);
        _runtime = runtime;
        _ui = ui;
        _ring = new FocusRing(runtime);
    }

    private enum Direction
    {
        None,
        Left,
        Right,
        Up,
        Down,
    }

    /// <summary>The screen navigated now: the topmost one with something drawn.</summary>
    public UiScreen? TopScreen => _top;

    /// <summary>The focused button, drawn with the focus ring; none when no screen is navigated.</summary>
    public Button? Focused => _focused;

    /// <summary>Whether the back key (Escape, gamepad B) went to a screen's back action this frame.</summary>
    public bool BackConsumedThisFrame { get; private set; }

    /// <summary>The pressable buttons of the top screen in reading order (rows top to bottom, left to right).</summary>
    public IReadOnlyList<Button> FocusOrder => _candidates;

    /// <summary>The ring's rectangle on the window, when it is shown.</summary>
    public UiRect? RingRect => _ring.Visible ? _ring.Rect : null;

    /// <summary>Creates the system after the runtime's <see cref="UiSystem"/> and registers it as a service.</summary>
    public static UiNavigation AddTo(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.AddSystem(new UiNavigation(runtime, runtime.GetService<UiSystem>()));
    }

    /// <summary>Moves the focus to a button of the top screen (ignored when it is not pressable there now).</summary>
    public void Focus(Button button)
    {
        if (_candidates.Contains(button))
        {
            _focused = button;
        }
    }

    public void FrameStart()
    {
        BackConsumedThisFrame = false;
        var top = FindTopScreen();
        if (!ReferenceEquals(top, _top))
        {
            // A screen covered keeps its focus for when it is on top again; one that closed starts over on its default.
            if (_top is { IsClosing: false })
            {
                _top.LastFocus = _focused;
            }

            _top = top;
            _focused = null;
            _heldDirection = Direction.None;
        }

        _raw = !_runtime.Input.GameInputEnabled;
        if (top is null || (_raw && !top.OverInputBlock))
        {
            // Nothing navigable, or the game's input is taken by an overlay that does not take part.
            _idle = true;
            _candidates.Clear();
            _rects.Clear();
            _lastHover = null;
            return;
        }

        _idle = false;
        Collect(top);
        if (_focused is null || !_candidates.Contains(_focused))
        {
            _focused = Pick(top.LastFocus) ?? Pick(top.DefaultFocus) ?? (_candidates.Count > 0 ? _candidates[0] : null);
        }

        // The focus follows the hover only when the player used the pointer this frame: a screen or popup that
        // opens under a resting pointer keeps its own first focus, so Enter never presses what merely lies there.
        var input = _runtime.Input;
        var pointerUsed = input.PointerDelta != Vector2.Zero || input.Raw.GetPointerButtonDown(PointerButton.Left);
        var hovered = _ui.HoveredButton;
        if (pointerUsed && !ReferenceEquals(hovered, _lastHover))
        {
            _lastHover = hovered;
            if (Pick(hovered) is { } under)
            {
                _focused = under;
            }
        }

        if (_runtime.Input.CapturingBinding)
        {
            // A key being captured is the capture's answer; its Escape (or B) cancels it and is nobody else's.
            BackConsumedThisFrame = _runtime.Input.Raw.BackPressed;
            return;
        }

        ReadKeys(top);
    }

    public void AfterUpdate(float scaledDelta, float unscaledDelta)
    {
        if (_repeatIn > 0f)
        {
            _repeatIn -= unscaledDelta;
        }

        if (_idle || _focused is not { IsDestroyed: false } focused || !focused.GameObject.ActiveInHierarchy)
        {
            _ring.Hide();
            return;
        }

        _ring.Show(RectTransform.Of(focused.GameObject).ScreenRect);
    }

    public void SceneUnloading()
    {
        _top = null;
        _focused = null;
        _lastHover = null;
        _candidates.Clear();
        _rects.Clear();
        _ring.Hide();
    }

    private Button? Pick(Button? button) => button is not null && _candidates.Contains(button) ? button : null;

    private void ReadKeys(UiScreen top)
    {
        if (KeyDown(Key.Escape) || PadDown(InputState.BackButton))
        {
            if (top.Back is { } back)
            {
                BackConsumedThisFrame = true;
                try
                {
                    back();
                }
                catch (Exception ex)
                {
                    _runtime.Log.Error($"The back action of screen '{top.Name}' failed: {ex.GetType().Name}: {ex.Message}");
                }
            }

            return;
        }

        if (_focused is null)
        {
            return;
        }

        var alt = KeyHeld(Key.LeftAlt) || KeyHeld(Key.RightAlt);
        if ((KeyDown(Key.Enter) && !alt) || PadDown(GamepadButton.South))
        {
            _ui.Fire(_focused);
            return;
        }

        if (KeyDown(Key.Tab))
        {
            var step = KeyHeld(Key.LeftShift) || KeyHeld(Key.RightShift) ? -1 : 1;
            var at = _candidates.IndexOf(_focused);
            _focused = _candidates[(at + step + _candidates.Count) % _candidates.Count];
            return;
        }

        var held = HeldDirection();
        if (held == Direction.None)
        {
            _heldDirection = Direction.None;
            return;
        }

        if (held != _heldDirection)
        {
            _heldDirection = held;
            _repeatIn = RepeatDelay;
            Move(held);
        }
        else if (_repeatIn <= 0f)
        {
            _repeatIn = RepeatInterval;
            Move(held);
        }
    }

    private Direction HeldDirection()
    {
        var x = AxisValue(GamepadAxis.LeftX);
        var y = AxisValue(GamepadAxis.LeftY);
        if (KeyHeld(Key.Left) || PadHeld(GamepadButton.DPadLeft) || x <= -StickThreshold)
        {
            return Direction.Left;
        }

        if (KeyHeld(Key.Right) || PadHeld(GamepadButton.DPadRight) || x >= StickThreshold)
        {
            return Direction.Right;
        }

        if (KeyHeld(Key.Up) || PadHeld(GamepadButton.DPadUp) || y >= StickThreshold)
        {
            return Direction.Up;
        }

        return KeyHeld(Key.Down) || PadHeld(GamepadButton.DPadDown) || y <= -StickThreshold ? Direction.Down : Direction.None;
    }

    /// <summary>
    /// To the nearest button that way; buttons in line with the focus (overlapping it across the move) come first.
    /// Nearness weighs the gap along the move far above the offset across it, so the next row wins over a button
    /// further off that happens to sit straight ahead. Up and down look no further than two rows past the nearest
    /// row, so a button in line far below never takes the move from the rows between (a settings page's volume rows
    /// once lost it to Close). Nothing that way keeps the focus.
    /// </summary>
    private void Move(Direction direction)
    {
        var from = _candidates.IndexOf(_focused!);
        if (from < 0)
        {
            return;
        }

        var origin = _rects[from];
        var horizontal = direction is Direction.Left or Direction.Right;
        var reach = float.MaxValue;
        if (!horizontal)
        {
            for (var i = 0; i < _candidates.Count; i++)
            {
                if (i != from && GapThatWay(origin, _rects[i], direction, horizontal) is { } gap && gap < reach)
                {
                    reach = gap;
                }
            }

            reach += 2f * origin.Height;
        }

        var best = -1;
        var bestScore = float.MaxValue;
        var bestInLine = false;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (i == from || GapThatWay(origin, _rects[i], direction, horizontal) is not { } gap || gap > reach)
            {
                continue;
            }

            var r = _rects[i];
            var d = r.Center - origin.Center;
            var across = horizontal ? d.Y : d.X;
            var inLine = horizontal
                ? r.Top < origin.Bottom && r.Bottom > origin.Top
                : r.Left < origin.Right && r.Right > origin.Left;
            var score = (13f * gap * gap) + (across * across);
            if ((inLine && !bestInLine) || (inLine == bestInLine && score < bestScore))
            {
                best = i;
                bestScore = score;
                bestInLine = inLine;
            }
        }

        if (best >= 0)
        {
            _focused = _candidates[best];
        }
    }

    // The gap from the focused button to r along the move, or null when r does not lie that way (its centre must
    // be clearly past the focused button's).
    private static float? GapThatWay(UiRect origin, UiRect r, Direction direction, bool horizontal)
    {
        var d = r.Center - origin.Center;
        var along = direction switch
        {
            Direction.Left => -d.X,
            Direction.Right => d.X,
            Direction.Up => -d.Y,
            _ => d.Y,
        };
        if (along <= (horizontal ? origin.Width : origin.Height) * 0.25f)
        {
            return null;
        }

        var gap = direction switch
        {
            Direction.Left => origin.Left - r.Right,
            Direction.Right => r.Left - origin.Right,
            Direction.Up => origin.Top - r.Bottom,
            _ => r.Top - origin.Bottom,
        };
        return MathF.Max(gap, 0f);
    }

    /// <summary>The screen owning the topmost drawn graphic that belongs to a screen at all; a closing one is passed over.</summary>
    private UiScreen? FindTopScreen()
    {
        var items = _ui.DrawList;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (ScreenOf(items[i].Graphic.GameObject) is { IsClosing: false } screen)
            {
                return screen;
            }
        }

        return null;
    }

    private static UiScreen? ScreenOf(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiScreen>() is { IsActiveAndEnabled: true } screen)
            {
                return screen;
            }
        }

        return null;
    }

    private void Collect(UiScreen top)
    {
        _candidates.Clear();
        _rects.Clear();
        Visit(top.GameObject, top);

        // Reading order: rows top to bottom (centres within half a button's height share a row), then left to right.
        for (var i = 1; i < _candidates.Count; i++)
        {
            var button = _candidates[i];
            var rect = _rects[i];
            var j = i - 1;
            while (j >= 0 && ReadsAfter(_rects[j], rect))
            {
                _candidates[j + 1] = _candidates[j];
                _rects[j + 1] = _rects[j];
                j--;
            }

            _candidates[j + 1] = button;
            _rects[j + 1] = rect;
        }
    }

    private static bool ReadsAfter(UiRect a, UiRect b)
    {
        var row = MathF.Min(a.Height, b.Height) * 0.5f;
        var dy = a.Center.Y - b.Center.Y;
        return MathF.Abs(dy) < row ? a.Center.X > b.Center.X : dy > 0f;
    }

    private void Visit(GameObject go, UiScreen top)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }

        if (go.GetComponent<UiScreen>() is { IsActiveAndEnabled: true } nested && !ReferenceEquals(nested, top))
        {
            // A screen inside this one is navigated on its own when it is on top.
            return;
        }

        if (go.GetComponent<Button>() is { } button && button.IsInteractable() && Reachable(button, out var rect))
        {
            _candidates.Add(button);
            _rects.Add(rect);
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, top);
        }
    }

    /// <summary>Whether a pointer could press the button: its centre, or a point of a 3x3 grid over it, hits it.</summary>
    private bool Reachable(Button button, out UiRect rect)
    {
        rect = RectTransform.Of(button.GameObject).ScreenRect;
        var visible = rect.Intersect(new UiRect(0f, 0f, _ui.ScreenSize.X, _ui.ScreenSize.Y));
        if (visible.IsEmpty)
        {
            return false;
        }

        if (Hits(visible.Center, button))
        {
            return true;
        }

        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var p = new Vector2(visible.X + (visible.Width * (column + 0.5f) / 3f), visible.Y + (visible.Height * (row + 0.5f) / 3f));
                if (Hits(p, button))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool Hits(Vector2 point, Button button)
    {
        var items = _ui.DrawList;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.TakesPointer || !item.ScreenRect.Contains(point))
            {
                continue;
            }

            for (var t = item.Graphic.GameObject.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true } owner)
                {
                    return ReferenceEquals(owner, button);
                }
            }

            return false;
        }

        return false;
    }

    private bool KeyDown(Key key) => _raw ? _runtime.Input.Raw.GetKeyDown(key) : _runtime.Input.GetKeyDown(key);

    private bool KeyHeld(Key key) => _raw ? _runtime.Input.Raw.GetKey(key) : _runtime.Input.GetKey(key);

    private bool PadDown(GamepadButton button) => _raw ? _runtime.Input.PadDownRaw(button) : _runtime.Input.GetGamepadButtonDown(button);

    private bool PadHeld(GamepadButton button) => _raw ? _runtime.Input.PadHeldRaw(button) : _runtime.Input.GetGamepadButton(button);

    private float AxisValue(GamepadAxis axis) => _raw ? _runtime.Input.PadAxisRaw(axis) : _runtime.Input.GetGamepadAxis(axis);
}
