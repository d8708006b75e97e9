namespace CityPatrol.Engine.Input;

/// <summary>
/// Named actions bound to keyboard keys and gamepad buttons, each with a fixed number of slots, and the axes
/// built from them. The game defines its actions once with their defaults; a settings screen rebinds single
/// slots. A key or button belongs to at most one action; Escape is the fixed back key and is never bound.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Keys an action can hold ("W / Up").</summary>
    public const int KeySlots = 2;

    /// <summary>Gamepad buttons an action can hold.</summary>
    public const int ButtonSlots = 2;

    private const GamepadButton NoButton = GamepadButton.Count;

    private readonly Dictionary<string, ActionBinding> _actions = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private readonly Dictionary<string, AxisBinding> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<Key> _reserved = [];

    public InputBindings()
    {
        _axes[InputState.HorizontalAxis] = new AxisBinding(null, null, GamepadAxis.LeftX);
        _axes[InputState.VerticalAxis] = new AxisBinding(null, null, GamepadAxis.LeftY);
    }

    /// <summary>Raised after any binding changed (a rebinding, a reset, a load).</summary>
    public event Action? Changed;

    /// <summary>The defined actions in the order they were defined.</summary>
    public IReadOnlyList<string> Actions => _order;

    public bool IsDefined(string action) => _actions.ContainsKey(action);

    /// <summary>
    /// Defines (or redefines) an action with its default keys and buttons and binds it to them. Extra entries
    /// beyond the slots, Escape and <see cref="Key.None"/> are ignored.
    /// </summary>
    public void Define(string action, IReadOnlyList<Key> keys, IReadOnlyList<GamepadButton>? buttons = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(action);
        ArgumentNullException.ThrowIfNull(keys);
        var binding = new ActionBinding();
        var k = 0;
        foreach (var key in keys)
        {
            if (k < KeySlots && CanBind(key))
            {
                binding.DefaultKeys[k++] = key;
            }
        }

        var b = 0;
        foreach (var button in buttons ?? [])
        {
            if (b < ButtonSlots && IsBindable(button))
            {
                binding.DefaultButtons[b++] = button;
            }
        }

        binding.Reset();
        if (!_actions.ContainsKey(action))
        {
            _order.Add(action);
        }

        _actions[action] = binding;
        Changed?.Invoke();
    }

    /// <summary>Builds a named axis from two actions (-1 while the negative one is held) plus a stick axis.</summary>
    public void MapAxis(string axis, string negativeAction, string positiveAction, GamepadAxis? stick)
    {
        ArgumentException.ThrowIfNullOrEmpty(axis);
        _axes[axis] = new AxisBinding(negativeAction, positiveAction, stick);
    }

    /// <summary>Keys can be bound unless they are the fixed back key (Escape) or no key at all.</summary>
    public static bool IsBindable(Key key) => key > Key.None && key < Key.Count && key != Key.Escape;

    /// <summary>Keeps keys out of every binding (the window's own keys, say); bindings that hold them let go.</summary>
    public void Reserve(params Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
        {
            _reserved.Add(key);
            foreach (var b in _actions.Values)
            {
                var i = Array.IndexOf(b.Keys, key);
                if (i >= 0)
                {
                    b.Keys[i] = Key.None;
                }
            }
        }
    }

    public bool IsReserved(Key key) => _reserved.Contains(key);

    /// <summary>Whether a rebinding may use <paramref name="key"/> at all (whoever holds it now).</summary>
    public bool CanBind(Key key) => IsBindable(key) && !_reserved.Contains(key);

    /// <summary>Buttons can be bound unless they are the pad's fixed back button (B), which does what Escape does.</summary>
    public static bool IsBindable(GamepadButton button) => button >= 0 && button < GamepadButton.Count && button != InputState.BackButton;

    /// <summary>The key in a slot of an action, or <see cref="Key.None"/>.</summary>
    public Key GetKey(string action, int slot) =>
        _actions.TryGetValue(action, out var b) && (uint)slot < KeySlots ? b.Keys[slot] : Key.None;

    /// <summary>The button in a slot of an action, or null.</summary>
    public GamepadButton? GetButton(string action, int slot) =>
        _actions.TryGetValue(action, out var b) && (uint)slot < ButtonSlots && b.Buttons[slot] != NoButton ? b.Buttons[slot] : null;

    /// <summary>The keys bound to an action, in slot order, empty slots left out.</summary>
    public IReadOnlyList<Key> KeysOf(string action)
    {
        if (!_actions.TryGetValue(action, out var b))
        {
            return [];
        }

        return b.Keys.Where(k => k != Key.None).ToArray();
    }

    /// <summary>The gamepad buttons bound to an action, in slot order.</summary>
    public IReadOnlyList<GamepadButton> ButtonsOf(string action)
    {
        if (!_actions.TryGetValue(action, out var b))
        {
            return [];
        }

        return b.Buttons.Where(x => x != NoButton).ToArray();
    }

    /// <summary>The action that holds <paramref name="key"/>, or null.</summary>
    public string? ActionWithKey(Key key)
    {
        foreach (var name in _order)
        {
            if (Array.IndexOf(_actions[name].Keys, key) >= 0)
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>The action that holds <paramref name="button"/>, or null.</summary>
    public string? ActionWithButton(GamepadButton button)
    {
        foreach (var name in _order)
        {
            if (Array.IndexOf(_actions[name].Buttons, button) >= 0)
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of <paramref name="action"/>. Refused (false) when another action
    /// already has the key (<paramref name="holder"/> names it), when the key cannot be bound (Escape, a
    /// reserved key) or the action or slot does not exist. A key the same action has in its other slot moves to this one.
    /// </summary>
    public bool TryBindKey(string action, int slot, Key key, out string? holder)
    {
        holder = null;
        if (!_actions.TryGetValue(action, out var binding) || (uint)slot >= KeySlots || !CanBind(key))
        {
            return false;
        }

        var owner = ActionWithKey(key);
        if (owner is not null && owner != action)
        {
            holder = owner;
            return false;
        }

        var other = Array.IndexOf(binding.Keys, key);
        if (other >= 0)
        {
            binding.Keys[other] = Key.None;
        }

        binding.Keys[slot] = key;
        Changed?.Invoke();
        return true;
    }

    /// <summary>The same as <see cref="TryBindKey"/> for a gamepad button.</summary>
    public bool TryBindButton(string action, int slot, GamepadButton button, out string? holder)
    {
        holder = null;
        if (!_actions.TryGetValue(action, out var binding) || (uint)slot >= ButtonSlots || !IsBindable(button))
        {
            return false;
        }

        var owner = ActionWithButton(button);
        if (owner is not null && owner != action)
        {
            holder = owner;
            return false;
        }

        var other = Array.IndexOf(binding.Buttons, button);
        if (other >= 0)
        {
            binding.Buttons[other] = NoButton;
        }

        binding.Buttons[slot] = button;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Empties a key slot.</summary>
    public void ClearKey(string action, int slot)
    {
        if (_actions.TryGetValue(action, out var b) && (uint)slot < KeySlots && b.Keys[slot] != Key.None)
        {
            b.Keys[slot] = Key.None;
            Changed?.Invoke();
        }
    }

    /// <summary>Empties a button slot.</summary>
    public void ClearButton(string action, int slot)
    {
        if (_actions.TryGetValue(action, out var b) && (uint)slot < ButtonSlots && b.Buttons[slot] != NoButton)
        {
            b.Buttons[slot] = NoButton;
            Changed?.Invoke();
        }
    }

    /// <summary>Empties every slot of an action (before loading stored bindings, say).</summary>
    public void Clear(string action)
    {
        if (_actions.TryGetValue(action, out var b))
        {
            Array.Fill(b.Keys, Key.None);
            Array.Fill(b.Buttons, NoButton);
            Changed?.Invoke();
        }
    }

    /// <summary>The key an action was defined with in a slot, or <see cref="Key.None"/>.</summary>
    public Key DefaultKey(string action, int slot) =>
        _actions.TryGetValue(action, out var b) && (uint)slot < KeySlots ? b.DefaultKeys[slot] : Key.None;

    /// <summary>The button an action was defined with in a slot, or null.</summary>
    public GamepadButton? DefaultButton(string action, int slot) =>
        _actions.TryGetValue(action, out var b) && (uint)slot < ButtonSlots && b.DefaultButtons[slot] != NoButton ? b.DefaultButtons[slot] : null;

    /// <summary>Every action back to the keys and buttons it was defined with.</summary>
    public void ResetToDefaults()
    {
        foreach (var b in _actions.Values)
        {
            b.Reset();
        }

        Changed?.Invoke();
    }

    /// <summary>Whether the action's current bindings are its defaults.</summary>
    public bool IsDefault(string action) =>
        _actions.TryGetValue(action, out var b) && b.Keys.AsSpan().SequenceEqual(b.DefaultKeys) && b.Buttons.AsSpan().SequenceEqual(b.DefaultButtons);

    /// <summary>The action's keys as a player reads them: "W / Up"; "-" when it has none.</summary>
    public string DescribeKeys(string action)
    {
        var keys = KeysOf(action);
        return keys.Count == 0 ? "-" : string.Join(" / ", keys.Select(KeyNames.Of));
    }

    /// <summary>The action's gamepad buttons as a player reads them: "A"; "-" when it has none.</summary>
    public string DescribeButtons(string action)
    {
        var buttons = ButtonsOf(action);
        return buttons.Count == 0 ? "-" : string.Join(" / ", buttons.Select(KeyNames.Of));
    }

    internal bool Held(string? action, bool[] keys, bool[] pad)
    {
        if (action is null || !_actions.TryGetValue(action, out var b))
        {
            return false;
        }

        foreach (var k in b.Keys)
        {
            if (k != Key.None && keys[(int)k])
            {
                return true;
            }
        }

        foreach (var x in b.Buttons)
        {
            if (x != NoButton && pad[(int)x])
            {
                return true;
            }
        }

        return false;
    }

    internal bool TryGetAxis(string axis, out AxisBinding binding) => _axes.TryGetValue(axis, out binding!);

    internal sealed record AxisBinding(string? Negative, string? Positive, GamepadAxis? Stick);

    private sealed class ActionBinding
    {
        public readonly Key[] DefaultKeys = new Key[KeySlots];
        public readonly Key[] Keys = new Key[KeySlots];
        public readonly GamepadButton[] DefaultButtons = [NoButton, NoButton];
        public readonly GamepadButton[] Buttons = [NoButton, NoButton];

        public void Reset()
        {
            Array.Copy(DefaultKeys, Keys, KeySlots);
            Array.Copy(DefaultButtons, Buttons, ButtonSlots);
        }
    }
}
