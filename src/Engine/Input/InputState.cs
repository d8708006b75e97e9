using System.Numerics;

namespace CityPatrol.Engine.Input;

/// <summary>
/// What the player is doing this frame. A backend (the window, or a test script) writes the raw device
/// state with the Set methods at any time; <see cref="BeginFrame"/> latches it at the start of each frame, so
/// "down this frame" and "up this frame" hold for exactly one frame. The back key is Escape. The game reads
/// named actions (<see cref="GetAction"/>) through <see cref="Bindings"/>, so a player can rebind them.
/// </summary>
public sealed class InputState
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const string MouseXAxis = "Mouse X";
    public const string MouseYAxis = "Mouse Y";

    private const int KeyCount = (int)Key.Count;
    private const int PointerButtonCount = 3;

    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _previousKeys = new bool[KeyCount];
    private readonly bool[] _rawPointer = new bool[PointerButtonCount];
    private readonly bool[] _pointer = new bool[PointerButtonCount];
    private readonly bool[] _previousPointer = new bool[PointerButtonCount];
    private readonly bool[] _pressedSinceLastFrame = new bool[KeyCount];
    private readonly bool[] _pointerPressedSinceLastFrame = new bool[PointerButtonCount];
    private readonly bool[] _rawPad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _previousPad = new bool[(int)GamepadButton.Count];
    private readonly float[] _rawPadAxes = new float[(int)GamepadAxis.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];

    private Vector2 _rawPointerPosition;
    private Vector2 _previousPointerPosition;
    private float _rawWheel;
    private bool _pointerSeen;

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement of this frame in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public float WheelDelta { get; private set; }

    public bool GamepadConnected { get; private set; }

    private bool _rawGamepadConnected;

    /// <summary>Pixels of pointer movement that make one unit of the "Mouse X" axis.</summary>
    public float PointerAxisScale { get; set; } = 0.1f;

    /// <summary>The game's named actions and the keys and buttons bound to them.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>
    /// True while a screen waits for the next key or button to bind it (a rebinding in progress). The game reads
    /// no input then, and interface navigation and the back key leave keys alone, so the key pressed becomes the
    /// binding and nothing else. Ending a capture keeps this true until the frame ends, so the key that ended it
    /// (Escape, say) is not seen again by whatever runs later in the same frame.
    /// </summary>
    public bool CapturingBinding
    {
        get => _capturing || _captureEnding;
        set
        {
            if (_capturing && !value)
            {
                _captureEnding = true;
            }

            _capturing = value;
        }
    }

    private bool _capturing;
    private bool _captureEnding;

    /// <summary>When false (a full-screen overlay is up) the game reads nothing; the overlay itself reads <see cref="Raw"/>.</summary>
    public bool GameInputEnabled { get; set; } = true;

    // Raw device writes, from the backend or a test.
    public void SetKey(Key key, bool down)
    {
        _rawKeys[(int)key] = down;
        if (down)
        {
            _pressedSinceLastFrame[(int)key] = true;
        }
    }

    public void SetPointerButton(PointerButton button, bool down)
    {
        _rawPointer[(int)button] = down;
        if (down)
        {
            _pointerPressedSinceLastFrame[(int)button] = true;
        }
    }

    public void SetPointerPosition(Vector2 position) => _rawPointerPosition = position;

    public void AddWheel(float delta) => _rawWheel += delta;

    public void SetGamepadConnected(bool connected) => _rawGamepadConnected = connected;

    public void SetGamepadButton(GamepadButton button, bool down) => _rawPad[(int)button] = down;

    public void SetGamepadAxis(GamepadAxis axis, float value) => _rawPadAxes[(int)axis] = value;

    /// <summary>Releases every key and button (window focus lost, scene reset in tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawPointer);
        Array.Clear(_rawPad);
        Array.Clear(_rawPadAxes);
    }

    /// <summary>Latches the raw state for this frame; called by the runtime first thing in a frame.</summary>
    public void BeginFrame()
    {
        _captureEnding = false;
        Array.Copy(_keys, _previousKeys, KeyCount);
        Array.Copy(_pointer, _previousPointer, PointerButtonCount);
        Array.Copy(_pad, _previousPad, _pad.Length);
        for (var i = 0; i < KeyCount; i++)
        {
            // A tap that went down and up between two frames still counts as one press.
            _keys[i] = _rawKeys[i] || (_pressedSinceLastFrame[i] && !_previousKeys[i]);
            _pressedSinceLastFrame[i] = false;
        }

        for (var i = 0; i < PointerButtonCount; i++)
        {
            _pointer[i] = _rawPointer[i] || (_pointerPressedSinceLastFrame[i] && !_previousPointer[i]);
            _pointerPressedSinceLastFrame[i] = false;
        }

        Array.Copy(_rawPad, _pad, _pad.Length);
        Array.Copy(_rawPadAxes, _padAxes, _padAxes.Length);
        GamepadConnected = _rawGamepadConnected;

        _previousPointerPosition = _pointerSeen ? PointerPosition : _rawPointerPosition;
        _pointerSeen = true;
        PointerPosition = _rawPointerPosition;
        PointerDelta = PointerPosition - _previousPointerPosition;
        WheelDelta = _rawWheel;
        _rawWheel = 0;
    }

    /// <summary>The same state, ignoring <see cref="GameInputEnabled"/>; for overlays and the engine itself.</summary>
    public InputView Raw => new(this, ignoreBlock: true);

    private bool Open => GameInputEnabled && !CapturingBinding;

    public bool GetKey(Key key) => Open && _keys[(int)key];

    public bool GetKeyDown(Key key) => Open && _keys[(int)key] && !_previousKeys[(int)key];

    public bool GetKeyUp(Key key) => Open && !_keys[(int)key] && _previousKeys[(int)key];

    /// <summary>The pad's back button (B, the east face button), which does what Escape does.</summary>
    public const GamepadButton BackButton = GamepadButton.East;

    /// <summary>The back key (Escape) or the pad's back button (B) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetGamepadButtonDown(BackButton);

    public bool GetPointerButton(PointerButton button) => Open && _pointer[(int)button];

    public bool GetPointerButtonDown(PointerButton button) => Open && _pointer[(int)button] && !_previousPointer[(int)button];

    public bool GetPointerButtonUp(PointerButton button) => Open && !_pointer[(int)button] && _previousPointer[(int)button];

    public bool GetGamepadButton(GamepadButton button) => Open && _pad[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => Open && _pad[(int)button] && !_previousPad[(int)button];

    public float GetGamepadAxis(GamepadAxis axis) => Open ? _padAxes[(int)axis] : 0f;

    /// <summary>Whether a key or button bound to <paramref name="action"/> is held; false for an unknown action.</summary>
    public bool GetAction(string action) => Open && Bindings.Held(action, _keys, _pad);

    /// <summary>Whether the action started this frame (one of its keys or buttons went down while none was held).</summary>
    public bool GetActionDown(string action) =>
        Open && Bindings.Held(action, _keys, _pad) && !Bindings.Held(action, _previousKeys, _previousPad);

    /// <summary>Whether the action ended this frame.</summary>
    public bool GetActionUp(string action) =>
        Open && !Bindings.Held(action, _keys, _pad) && Bindings.Held(action, _previousKeys, _previousPad);

    /// <summary>The first bindable key that went down this frame, or <see cref="Key.None"/>; ignores the game-input block.</summary>
    public Key FirstKeyDown()
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (KeyDownRaw(k))
            {
                return k;
            }
        }

        return Key.None;
    }

    /// <summary>The first gamepad button that went down this frame, or null; ignores the game-input block.</summary>
    public GamepadButton? FirstGamepadButtonDown()
    {
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
        {
            if (_pad[(int)b] && !_previousPad[(int)b])
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>
    /// Named axes: "Horizontal" and "Vertical" from the keys bound to the actions mapped on them
    /// (<see cref="InputBindings.MapAxis"/>) and the left stick (-1..1);
    /// "Mouse X" and "Mouse Y" from this frame's pointer movement.
    /// </summary>
    public float GetAxis(string name) => Open ? ReadAxis(name, _keys, _padAxes) : 0f;

    internal bool KeyHeld(Key key) => _keys[(int)key];

    internal bool KeyDownRaw(Key key) => _keys[(int)key] && !_previousKeys[(int)key];

    internal bool PointerHeldRaw(PointerButton b) => _pointer[(int)b];

    internal bool PointerDownRaw(PointerButton b) => _pointer[(int)b] && !_previousPointer[(int)b];

    internal bool PointerUpRaw(PointerButton b) => !_pointer[(int)b] && _previousPointer[(int)b];

    internal bool PadHeldRaw(GamepadButton b) => _pad[(int)b];

    internal bool PadDownRaw(GamepadButton b) => _pad[(int)b] && !_previousPad[(int)b];

    internal float PadAxisRaw(GamepadAxis axis) => _padAxes[(int)axis];

    private float ReadAxis(string name, bool[] keys, float[] pad)
    {
        switch (name)
        {
            case MouseXAxis:
                return PointerDelta.X * PointerAxisScale;
            case MouseYAxis:
                return -PointerDelta.Y * PointerAxisScale;
            default:
                if (!Bindings.TryGetAxis(name, out var axis))
                {
                    return 0f;
                }

                var digital = (Bindings.Held(axis.Positive, keys, _pad) ? 1f : 0f) - (Bindings.Held(axis.Negative, keys, _pad) ? 1f : 0f);
                return Combine(digital, axis.Stick is { } stick ? pad[(int)stick] : 0f);
        }
    }

    private static float Combine(float digital, float analogue)
    {
        const float deadZone = 0.15f;
        if (MathF.Abs(analogue) < deadZone)
        {
            analogue = 0f;
        }

        var sum = digital + analogue;
        return sum > 1f ? 1f : sum < -1f ? -1f : sum;
    }

    /// <summary>A read-only view that can skip the game-input block.</summary>
    public readonly struct InputView(InputState state, bool ignoreBlock)
    {
        public bool GetKeyDown(Key key) => (ignoreBlock || state.Open) && state.KeyDownRaw(key);

        public bool GetKey(Key key) => (ignoreBlock || state.Open) && state.KeyHeld(key);

        public bool GetPointerButtonDown(PointerButton b) => (ignoreBlock || state.Open) && state.PointerDownRaw(b);

        public bool GetPointerButton(PointerButton b) => (ignoreBlock || state.Open) && state.PointerHeldRaw(b);

        public bool GetPointerButtonUp(PointerButton b) => (ignoreBlock || state.Open) && state.PointerUpRaw(b);

        public bool GetGamepadButtonDown(GamepadButton b) => (ignoreBlock || state.Open) && state.PadDownRaw(b);

        /// <summary>Escape or the pad's back button went down this frame.</summary>
        public bool BackPressed => GetKeyDown(Key.Escape) || GetGamepadButtonDown(BackButton);

        public Vector2 PointerPosition => state.PointerPosition;
    }
}
