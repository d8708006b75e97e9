/*
 * Builds and runs the key-binding page: a row per action whose slot buttons each start a capture,
 * which Update then resolves from later input. Build creates the slots and registers their label
 * and image under one shared name, through which BeginCapture, Refresh and EndCapture find them
 * again. Bindings live in the input system; the labels are only a copy, so each change is followed
 * by Refresh. At most one capture is pending, and a flag on Input is raised and lowered with it.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// Every action with its two keys and its gamepad button. Pressing a slot waits for the next key (or pad
/// button): that becomes the binding, unless another action holds it, which is refused with a message naming
/// that action. While waiting, Escape or a click cancels, Backspace empties the slot, and the input reports a
/// capture so navigation and the back key leave the key alone.
/// </summary>
public sealed class ControlsSettingsPage : Component
{
    public const string Prefix = "Bind";

    private const float HeaderHeight = 32f;
    private const float RowStep = 44f;
    private const float SlotWidth = 210f;

    /// <summary>
    /// Keyed by SlotName and filled by AddSlot during Build; BeginCapture indexes both maps
    /// directly, so it throws for a slot that was never added.
    /// </summary>
    [NonSerialized]
    private readonly Dictionary<string, Text> _slots = [];

    [NonSerialized]
    private readonly Dictionary<string, Image> _slotImages = [];

    /// <summary>
    /// Changes together with Input.CapturingBinding: BeginCapture sets both and EndCapture clears
    /// both. Setting one alone would leave the rest of the input out of step with this page.
    /// </summary>
    [NonSerialized]
    private Capture? _capture;

    public Text? Message;

    /// <summary>The action and slot waiting for a key or button, or null.</summary>
    public string? CapturingSlot => _capture is { } c ? SlotName(c.Action, c.Pad, c.Slot) : null;

    /// <summary>
    /// Serves as both the button's object name and the map key, so action "X" with pad true and
    /// slot 0 gives "BindXPad0".
    /// </summary>
    public static string SlotName(string action, bool pad, int slot) =>
        Prefix + action + (pad ? "Pad" : "Key") + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static ControlsSettingsPage Build(GameObject page)
    {
        var p = page.AddComponent<ControlsSettingsPage>();
        Header(page, "Action", 20f, 260f, TextHorizontalAlignment.Left);
        Header(page, "Key", Column(0), SlotWidth, TextHorizontalAlignment.Center);
        Header(page, "Second key", Column(1), SlotWidth, TextHorizontalAlignment.Center);
        Header(page, "Gamepad", Column(2), SlotWidth, TextHorizontalAlignment.Center);
        for (var i = 0; i < GameActions.All.Count; i++)
        {
            var (action, label) = GameActions.All[i];
            // Offsets go negative down the page: the row at index 2 sits at -32 - 2 * 44 = -120.
            var y = -HeaderHeight - (i * RowStep);
            UiBuilder.CreateText(page, "Label" + action, label, UiAnchor.TopLeft, new Vector2(260f, RowStep - 6f), Theme.BodySize, Theme.TextPrimary, TextHorizontalAlignment.Left, new Vector2(20f, y));
            p.AddSlot(page, action, pad: false, 0, Column(0), y);
            p.AddSlot(page, action, pad: false, 1, Column(1), y);
            p.AddSlot(page, action, pad: true, 0, Column(2), y);
        }

        // Below the list, in the window's bottom band beside the Close button.
        Theme.Button(page, "ResetBindings", "Reset to defaults", UiAnchor.BottomLeft, new Vector2(250f, 46f), new Vector2(20f, -84f), p.ResetToDefaults, ButtonStyle.Danger, Theme.BodySize);
        p.Message = UiBuilder.CreateText(page, "BindingMessage", "", UiAnchor.Bottom, new Vector2(SettingRows.PageWidth - 40f, 30f), Theme.SmallSize, Theme.Accent, TextHorizontalAlignment.Center, new Vector2(0f, -34f));
        return p;
    }

    private InputBindings Bindings => Input.Bindings;

    /// <summary>Starts waiting for a key (or pad button) for one slot; what the slot's button does.</summary>
    public void BeginCapture(string action, bool pad, int slot)
    {
        // Ends any earlier capture first, so that its slot gets its normal colour back before
        // _capture is overwritten.
        EndCapture();
        _capture = new Capture(action, pad, slot, Time.FrameCount);
        Input.CapturingBinding = true;
        _slots[SlotName(action, pad, slot)].Value = pad ? "Press a button..." : "Press a key...";
        _slotImages[SlotName(action, pad, slot)].Color = Theme.Primary;
        Message!.Value = (pad ? "Press a gamepad button for " : "Press a key for ") + GameActions.Label(action) + (pad ? ". B or Esc cancels, Backspace clears." : ". Esc cancels, Backspace clears.");
    }

    /// <summary>Every binding back to the game's defaults.</summary>
    public void ResetToDefaults()
    {
        EndCapture();
        Bindings.ResetToDefaults();
        Refresh();
        Message!.Value = "Controls reset to the defaults.";
    }

    /// <summary>
    /// Rewrites each slot's label from the current bindings, which also replaces a leftover "Press
    /// a key..." prompt.
    /// </summary>
    public void Refresh()
    {
        foreach (var (action, _) in GameActions.All)
        {
            for (var s = 0; s < InputBindings.KeySlots; s++)
            {
                var key = Bindings.GetKey(action, s);
                SetSlot(action, false, s, key == Key.None ? "-" : KeyNames.Of(key));
            }

            var b = Bindings.GetButton(action, 0);
            SetSlot(action, true, 0, b is { } button ? KeyNames.Of(button) : "-");
        }
    }

    protected override void OnEnable()
    {
        Refresh();
        // Message stays null until Build's last step, so enabling the page before then sets no
        // text.
        if (Message is not null)
        {
            Message.Value = "Pick a slot, then press the new key. The pad's stick and triggers stay as they are.";
        }
    }

    /// <summary>
    /// A page hidden in mid-capture no longer waits for an answer, so the capture flag must be
    /// dropped here or Input would go on reporting one.
    /// </summary>
    protected override void OnDisable() => EndCapture();

    protected override void Update()
    {
        if (_capture is not { } c || Time.FrameCount == c.StartFrame)
        {
            // The key or click that started the capture is not its answer.
            return;
        }

        var raw = Input.Raw;
        // Cancelling is tested before any binding, so an input that counts as back is never bound
        // from this page, for keys and pad alike.
        if (raw.BackPressed || raw.GetPointerButtonDown(PointerButton.Left) || raw.GetPointerButtonDown(PointerButton.Right))
        {
            EndCapture();
            Refresh();
            Message!.Value = "Nothing changed.";
            return;
        }

        // Backspace is handled ahead of the key branch, so it empties the slot and cannot itself
        // be bound here. It also works while waiting for a pad button.
        if (raw.GetKeyDown(Key.Backspace))
        {
            // c is a copy of the capture, so its action and slot stay usable after EndCapture sets
            // _capture to null.
            EndCapture();
            if (c.Pad)
            {
                Bindings.ClearButton(c.Action, c.Slot);
            }
            else
            {
                Bindings.ClearKey(c.Action, c.Slot);
            }

            Refresh();
            Message!.Value = Summary(c.Action);
            return;
        }

        if (c.Pad)
        {
            if (Input.FirstGamepadButtonDown() is { } button)
            {
                // The bind attempt is evaluated before Answer's body runs, so the Refresh inside
                // Answer already shows its result, and holder is filled by the time it is passed
                // as the last argument.
                Answer(c, Bindings.TryBindButton(c.Action, c.Slot, button, out var holder), KeyNames.Of(button), holder);
            }
        }
        else if (Input.FirstKeyDown() is var key and not Key.None)
        {
            // Checked before trying to bind, so that a reserved key gets its own explanation; the
            // capture ends and the player must press the slot again.
            if (Bindings.IsReserved(key))
            {
                EndCapture();
                Refresh();
                Message!.Value = KeyNames.Of(key) + " is kept for the window (frame times, fullscreen, screenshots).";
                return;
            }

            Answer(c, Bindings.TryBindKey(c.Action, c.Slot, key, out var holder), KeyNames.Of(key), holder);
        }
    }

    /// <summary>
    /// Closes a capture with one of three messages: the action's new bindings on success, the
    /// action already holding the input, or a plain refusal when there is no holder to name.
    /// </summary>
    private void Answer(Capture c, bool bound, string name, string? holder)
    {
        EndCapture();
        Refresh();
        Message!.Value = bound
            ? Summary(c.Action)
            : holder is not null
                ? name + " is already used by " + GameActions.Label(holder) + "."
                : name + " cannot be bound.";
    }

    private string Summary(string action) =>
        GameActions.Label(action) + ": " + GameActions.Describe(Bindings, action) + " (pad " + GameActions.DescribeButtons(Bindings, action) + ")";

    /// <summary>
    /// Does nothing when no capture is pending, so callers need not check. It restores the slot's
    /// colour but not its text; callers that stay on the page refresh afterwards, and a hidden page
    /// is refreshed by its next OnEnable.
    /// </summary>
    private void EndCapture()
    {
        if (_capture is null)
        {
            return;
        }

        if (_slotImages.TryGetValue(SlotName(_capture.Value.Action, _capture.Value.Pad, _capture.Value.Slot), out var image))
        {
            image.Color = Theme.Secondary;
        }

        _capture = null;
        Input.CapturingBinding = false;
    }

    private void SetSlot(string action, bool pad, int slot, string text)
    {
        // A name without a slot is skipped, so Refresh can run before Build has added the slots.
        if (_slots.TryGetValue(SlotName(action, pad, slot), out var label))
        {
            label.Value = text;
        }
    }

    private void AddSlot(GameObject page, string action, bool pad, int slot, float x, float y)
    {
        var name = SlotName(action, pad, slot);
        var button = Theme.Button(page, name, "", UiAnchor.TopLeft, new Vector2(SlotWidth, RowStep - 8f), new Vector2(x, y), () => BeginCapture(action, pad, slot), ButtonStyle.Secondary, Theme.SmallSize + 2f);
        // Relies on Theme.Button giving the button a "Label" child with a Text and an Image as its
        // target graphic; a change there fails here while the page is built.
        _slots[name] = button.GameObject.FindChild("Label")!.GetComponent<Text>()!;
        _slotImages[name] = (Image)button.TargetGraphic!;
    }

    /// <summary>
    /// Left edges of the slot columns, 12 apart: 300, 522 and 744.
    /// </summary>
    private static float Column(int i) => 300f + (i * (SlotWidth + 12f));

    /// <summary>
    /// Spaces are removed from the object name only, so "Second key" becomes "HeaderSecondkey".
    /// </summary>
    private static void Header(GameObject page, string text, float x, float width, TextHorizontalAlignment alignment) =>
        UiBuilder.CreateText(page, "Header" + text.Replace(" ", "", StringComparison.Ordinal), text, UiAnchor.TopLeft, new Vector2(width, HeaderHeight - 4f), Theme.SmallSize, Theme.TextMuted, alignment, new Vector2(x, 0f));

    private readonly record struct Capture(string Action, bool Pad, int Slot, long StartFrame);
}
