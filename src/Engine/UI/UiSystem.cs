using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;

namespace CityPatrol.Engine.UI;

/// <summary>
/// The interface layer of a runtime: it keeps the canvases, lays them out into a draw list, hit-tests the pointer
/// against that list from the top down, and turns pointer presses into button clicks and hover/pressed looks.
/// <para>
/// Drawing order, which is also the hit order: canvases by sort order (equal orders in the order they were
/// enabled). Inside a canvas, parents before children and later siblings over earlier ones, with one rule on top:
/// an element opened later (switched on with <c>SetActive(true)</c>, see <see cref="GameObject.OpenedOrder"/>) is
/// drawn, with everything under it, above everything on its canvas opened before it, wherever it sits in the
/// hierarchy. So a popup opened over a screen covers that screen's buttons even when it was built before them,
/// and the last one opened is on top. Elements that were never switched off keep the plain tree order. To show or
/// hide a decoration without raising it, enable or disable its graphic rather than its object.
/// </para>
/// <para>
/// Register it with <c>runtime.AddSystem(ui)</c> and <c>runtime.SetService&lt;IPointerTargets&gt;(ui)</c> (or
/// <see cref="AddTo"/>). The host keeps <see cref="ScreenSize"/> equal to the window's size in pixels. Pointer input
/// is read from the game's view of input, so nothing is clicked while game input is blocked; a full-window overlay
/// keeps the pointer off what lies under it simply by being on top.
/// </para>
/// </summary>
public sealed class UiSystem : IRuntimeSystem, IPointerTargets
{
    public static readonly Vector2 DefaultScreenSize = new(1280f, 720f);

    // A button partly covered is pressed where it shows: the centre first, then this grid over its visible part.
    private const int ProbeGrid = 9;

    private readonly GameRuntime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = new(16);
    private readonly List<UiDrawItem> _items = new(1024);
    private readonly List<Opened> _opened = new(64);
    private Vector2 _screenSize = DefaultScreenSize;

    public UiSystem(GameRuntime runtime, ITextMeasurer? textMeasurer = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        TextMeasurer = textMeasurer;

        // Canvases enabled before the system existed had nobody to register with.
        var existing = new List<Canvas>();
        runtime.FindObjectsOfType(existing);
        foreach (var canvas in existing)
        {
            if (canvas.IsActiveAndEnabled)
            {
                Register(canvas);
            }
        }
    }

    /// <summary>The window's size in pixels; the host sets it (headless: 1280x720).</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = new Vector2(MathF.Max(value.X, 0f), MathF.Max(value.Y, 0f));
    }

    public ITextMeasurer? TextMeasurer { get; set; }

    /// <summary>Graphics in drawing order, bottom first, as of the last layout (start of frame and before drawing).</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _items;

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Whether the pointer was over an element that takes it, at the start of this frame.</summary>
    public bool IsPointerOverElement => PointerElement is not null;

    /// <summary>The topmost element under the pointer at the start of this frame.</summary>
    public GameObject? PointerElement { get; private set; }

    /// <summary>The interactable button under the pointer, if any.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>
    /// Raised for every button press, by pointer or by keyboard and gamepad, before the button's own listeners run:
    /// one place for what every button does alike (its click sound).
    /// </summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>The button the pointer went down on and is still held over or away from.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>Creates the system, adds it to the runtime and registers it as the pointer-target service.</summary>
    public static UiSystem AddTo(GameRuntime runtime, ITextMeasurer? textMeasurer = null)
    {
        var ui = runtime.AddSystem(new UiSystem(runtime, textMeasurer));
        runtime.SetService<IPointerTargets>(ui);
        return ui;
    }

    internal static Vector2 ScreenSizeFor(GameRuntime runtime) => runtime.TryGetService<UiSystem>()?.ScreenSize ?? DefaultScreenSize;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    public void FrameStart()
    {
        Refresh();
        var input = _runtime.Input;
        var point = input.PointerPosition;
        PointerElement = HitTestCurrent(point);

        if (!input.GameInputEnabled)
        {
            OverlayLooks(input.Raw);
            return;
        }

        var button = ButtonFor(PointerElement);
        HoveredButton = button is not null && button.IsInteractable() ? button : null;
        if (input.GetPointerButtonDown(PointerButton.Left))
        {
            PressedButton = HoveredButton;
        }
        else if (input.GetPointerButtonUp(PointerButton.Left))
        {
            var pressed = PressedButton;
            PressedButton = null;
            if (pressed is not null && ReferenceEquals(pressed, HoveredButton))
            {
                Fire(pressed);
            }
        }
        else if (!input.GetPointerButton(PointerButton.Left))
        {
            // The release was never seen (focus lost): no click later.
            PressedButton = null;
        }
    }

    public void BeforeDraw() => Refresh();

    // While game input is blocked only an overlay that reads the raw devices (UiScreen.OverInputBlock) is live:
    // its buttons still light up under the pointer and darken while held, but the overlay fires their clicks.
    private void OverlayLooks(InputState.InputView raw)
    {
        var button = ButtonFor(PointerElement);
        HoveredButton = button is not null && button.IsInteractable() && IsOnOverlay(button) ? button : null;
        if (raw.GetPointerButtonDown(PointerButton.Left))
        {
            PressedButton = HoveredButton;
        }
        else if (!raw.GetPointerButton(PointerButton.Left))
        {
            PressedButton = null;
        }
    }

    private static bool IsOnOverlay(Button button)
    {
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiScreen>() is { OverInputBlock: true })
            {
                return true;
            }
        }

        return false;
    }

    public void SceneUnloading()
    {
        PointerElement = null;
        HoveredButton = null;
        PressedButton = null;
    }

    public GameObject? HitTest(Vector2 screenPoint)
    {
        Refresh();
        return HitTestCurrent(screenPoint);
    }

    public bool TryGetClickPoint(GameObject button, out Vector2 screenPoint, out string reason)
    {
        ArgumentNullException.ThrowIfNull(button);
        screenPoint = default;
        reason = "";
        if (button.IsDestroyed)
        {
            reason = "destroyed";
            return false;
        }

        if (!button.ActiveInHierarchy)
        {
            reason = "inactive";
            return false;
        }

        if (button.GetComponent<Button>() is not { } target)
        {
            reason = "not a button";
            return false;
        }

        if (!target.IsActiveAndEnabled)
        {
            reason = "inactive (its Button component is disabled)";
            return false;
        }

        if (button.GetComponentInParent<Canvas>() is not { IsActiveAndEnabled: true })
        {
            reason = "inactive (not on an enabled canvas)";
            return false;
        }

        if (!target.IsInteractable())
        {
            reason = "not interactable";
            return false;
        }

        Refresh();
        var rect = RectTransform.BoxOf(button).ToScreenRect(_screenSize.Y);
        if (rect.IsEmpty)
        {
            reason = "zero size";
            return false;
        }

        var visible = rect.Intersect(new UiRect(0f, 0f, _screenSize.X, _screenSize.Y));
        if (visible.IsEmpty)
        {
            reason = "outside the screen";
            return false;
        }

        if (Reaches(visible.Center, target))
        {
            screenPoint = visible.Center;
            return true;
        }

        for (var row = 0; row < ProbeGrid; row++)
        {
            for (var column = 0; column < ProbeGrid; column++)
            {
                var p = new Vector2(
                    visible.X + (visible.Width * (column + 0.5f) / ProbeGrid),
                    visible.Y + (visible.Height * (row + 0.5f) / ProbeGrid));
                if (Reaches(p, target))
                {
                    screenPoint = p;
                    return true;
                }
            }
        }

        var cover = HitTestCurrent(visible.Center);
        reason = cover is null ? "takes no pointer (no raycast target on it)" : $"covered by '{cover.Name}'";
        return false;
    }

    /// <summary>
    /// Lays out every canvas now, rebuilds the draw list and sets the buttons' looks; the frame does it at its start
    /// and before drawing.
    /// </summary>
    public void Refresh()
    {
        _items.Clear();
        _sorted.Clear();
        foreach (var canvas in _canvases)
        {
            // Stable insertion by sort order: equal orders keep their enabling order.
            var at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            _sorted.Insert(at, canvas);
        }

        foreach (var canvas in _sorted)
        {
            if (!canvas.IsActiveAndEnabled || canvas.IsDestroyed)
            {
                continue;
            }

            var box = LayoutBox.ForCanvas(_screenSize, canvas.GetScaleFactor(_screenSize));
            _opened.Clear();
            Visit(canvas.GameObject, canvas, box, new Inherited(1f, true, true), isCanvasRoot: true, canvas.GameObject.OpenedOrder);

            // Then what was opened, oldest first; opening numbers are unique, and whatever an opened element
            // defers was opened after it, so taking the smallest each time draws them in opening order.
            while (_opened.Count > 0)
            {
                var next = 0;
                for (var i = 1; i < _opened.Count; i++)
                {
                    if (_opened[i].Order < _opened[next].Order)
                    {
                        next = i;
                    }
                }

                var entry = _opened[next];
                _opened.RemoveAt(next);
                Visit(entry.Object, canvas, entry.ParentBox, entry.Inherited, isCanvasRoot: false, entry.Order);
            }
        }
    }

    private void Visit(GameObject go, Canvas canvas, in LayoutBox parentBox, Inherited inherited, bool isCanvasRoot, long order)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }

        RectTransform? rect = null;
        Graphic? graphic = null;
        CanvasGroup? group = null;
        Button? button = null;
        UiShine? shine = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { Destroyed: true }:
                    break;
                case RectTransform r:
                    rect = r;
                    break;
                case Graphic g:
                    graphic ??= g;
                    break;
                case CanvasGroup cg:
                    group ??= cg;
                    break;
                case Button b:
                    button ??= b;
                    break;
                case UiShine s:
                    shine ??= s;
                    break;
                case Canvas when !isCanvasRoot:
                    // A canvas inside another is laid out and drawn on its own.
                    return;
            }
        }

        var box = isCanvasRoot || rect is null ? parentBox : parentBox.Child(rect);
        if (group is { Enabled: true })
        {
            inherited = new Inherited(
                inherited.Alpha * group.Alpha,
                inherited.BlocksRaycasts && group.BlocksRaycasts,
                inherited.Interactable && group.Interactable);
        }

        if (button is { IsActiveAndEnabled: true })
        {
            // Before its graphic is listed, so the draw colour carries this frame's look.
            button.ApplyState(LookOf(button));
        }

        if (graphic is { IsActiveAndEnabled: true })
        {
            var color = graphic.DrawColor;
            _items.Add(new UiDrawItem(
                graphic,
                box.ToScreenRect(_screenSize.Y),
                color.WithAlpha(color.A * inherited.Alpha),
                inherited.Alpha,
                box.Scale,
                canvas,
                shine is { IsActiveAndEnabled: true } ? shine : null,
                graphic.RaycastTarget && inherited.BlocksRaycasts));
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.OpenedOrder > order)
            {
                if (child.ActiveInHierarchy && !child.IsDestroyed)
                {
                    _opened.Add(new Opened(child, box, inherited, child.OpenedOrder));
                }

                continue;
            }

            Visit(child, canvas, box, inherited, isCanvasRoot: false, order);
        }
    }

    private GameObject? HitTestCurrent(Vector2 point)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.TakesPointer && item.ScreenRect.Contains(point) && InsideShape(item, point))
            {
                return item.Graphic.GameObject;
            }
        }

        return null;
    }

    // A round image (the mini-map) takes the pointer only inside the circle (the ellipse) it shows.
    private static bool InsideShape(in UiDrawItem item, Vector2 point)
    {
        if (item.Graphic is not Image { Circular: true })
        {
            return true;
        }

        // The disc that is drawn: centred, its diameter the rectangle's shorter side.
        var rect = item.ScreenRect;
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        return radius > 0f && Vector2.DistanceSquared(point, rect.Center) <= radius * radius;
    }

    private bool Reaches(Vector2 point, Button target) => ReferenceEquals(ButtonFor(HitTestCurrent(point)), target);

    /// <summary>The button a hit belongs to: the nearest enabled one at or above it.</summary>
    private static Button? ButtonFor(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>Runs a button's click listeners, as a click on it does (the keyboard's Enter goes through here too).</summary>
    internal void Fire(Button button)
    {
        try
        {
            ButtonClicked?.Invoke(button);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            _runtime.Log.Error($"A press handler for button '{button.Name}' failed: {ex.GetType().Name}: {ex.Message}");
        }

        InvokeListeners(button);
    }

    private void InvokeListeners(Button button) =>
        button.OnClick.Invoke(ex => _runtime.Log.Error($"A click listener of button '{button.Name}' failed: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}"));

    private ButtonState LookOf(Button button)
    {
        if (!button.IsInteractable())
        {
            return ButtonState.Disabled;
        }

        var hovered = ReferenceEquals(button, HoveredButton);
        if (ReferenceEquals(button, PressedButton))
        {
            return hovered ? ButtonState.Pressed : ButtonState.Normal;
        }

        return hovered && PressedButton is null ? ButtonState.Highlighted : ButtonState.Normal;
    }

    private readonly record struct Inherited(float Alpha, bool BlocksRaycasts, bool Interactable);

    /// <summary>An element opened after what is being drawn, waiting for its turn with its parent's placement.</summary>
    private readonly record struct Opened(GameObject Object, LayoutBox ParentBox, Inherited Inherited, long Order);
}
