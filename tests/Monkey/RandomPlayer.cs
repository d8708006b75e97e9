/*
 * Turns one shared random sequence into player input for a monkey run. Each event draws a number
 * that selects a kind of input, changes the host's input state, then steps frames through the
 * caller's callback so that the game sees the change. The callback also checks the rules and may
 * throw, which ends the event midway. Held keys and pad axes outlast the event that set them, so
 * later events run on top of them. The text returned feeds the run's digest, so it has to depend
 * on the seed alone.
 */
using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Bot;
using CityPatrol.Game.Core;

namespace CityPatrol.Monkey;

/// <summary>
/// Seeded random player input through the headless host: keys (Escape, P, Enter, the riding keys...), pointer
/// moves and presses anywhere and on buttons that can be pressed, the gamepad, focus loss and plain waiting.
/// Each call to <see cref="Next"/> is one event; it returns what it did, for the failure report.
/// </summary>
internal sealed class RandomPlayer
{
    /// <summary>
    /// Repeated entries weigh the draw: Escape and P fill two of the 18 places each, so each comes
    /// up once in nine taps on average.
    /// </summary>
    private static readonly Key[] TapKeys =
    [
        Key.Escape, Key.Escape, Key.P, Key.P, Key.Enter, Key.Space, Key.R, Key.Tab,
        Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.F3, Key.Backspace,
    ];

    private static readonly Key[] RideKeys = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space];

    private static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.South, GamepadButton.East, GamepadButton.Start, GamepadButton.West, GamepadButton.North,
        GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight,
        GamepadButton.LeftBumper, GamepadButton.RightBumper, GamepadButton.Back,
    ];

    private static readonly Vector2 Screen = new(1280, 720);

    private readonly Random _random;
    private readonly List<Button> _buttons = [];
    private readonly List<(GameObject Button, Vector2 Point)> _pressable = [];
    /// <summary>
    /// Keys that ride events pressed and have not let go, kept between calls so that a hold can
    /// span many events.
    /// </summary>
    private readonly HashSet<Key> _held = [];

    public RandomPlayer(Random random) => _random = random;

    /// <summary>Runs one event, stepping frames through <paramref name="frame"/>; returns its description.</summary>
    public string Next(HeadlessHost host, Action frame)
    {
        var input = host.Input;
        // The bounds below are cumulative: a roll of 0 to 29 presses a button, 30 to 37 clicks at
        // a random point, and so on. Adding, removing or reordering a draw changes what every
        // later event of a seed does.
        var roll = _random.Next(100);
        switch (roll)
        {
            case < 30:
                return PressAButton(host, frame);
            case < 38:
            {
                var point = RandomPoint();
                input.SetPointerPosition(point);
                // A frame passes between the move, the press and the release, so the game meets
                // each as a separate state.
                Frames(frame, 1);
                input.SetPointerButton(PointerButton.Left, true);
                Frames(frame, 1 + _random.Next(4));
                input.SetPointerButton(PointerButton.Left, false);
                Frames(frame, 1);
                return $"press at {point.X:0},{point.Y:0}";
            }

            case < 44:
            {
                var point = RandomPoint();
                input.SetPointerPosition(point);
                Frames(frame, 1 + _random.Next(3));
                return $"move to {point.X:0},{point.Y:0}";
            }

            case < 62:
            {
                var key = TapKeys[_random.Next(TapKeys.Length)];
                var down = 1 + _random.Next(6);
                input.SetKey(key, true);
                Frames(frame, down);
                input.SetKey(key, false);
                // At least one frame runs with the key up, so a following tap of the same key
                // counts as a new press.
                Frames(frame, 1 + _random.Next(20));
                return $"tap {key} for {down} frames";
            }

            case < 76:
            {
                var key = RideKeys[_random.Next(RideKeys.Length)];
                // The same key drawn again ends its hold, so this event alternates between
                // pressing and releasing.
                var hold = !_held.Contains(key);
                input.SetKey(key, hold);
                if (hold)
                {
                    _held.Add(key);
                }
                else
                {
                    _held.Remove(key);
                }

                Frames(frame, 1 + _random.Next(30));
                return (hold ? "hold " : "let go of ") + key;
            }

            case < 84:
                return Gamepad(input, frame);
            case < 86:
            {
                var seconds = 0.2f + ((float)_random.NextDouble() * 3f);
                host.Runtime.NotifyFocus(false);
                // Seconds become frames at 60 to the second, so 1.5 s gives 90 frames without
                // focus.
                Frames(frame, (int)(seconds * 60));
                host.Runtime.NotifyFocus(true);
                Frames(frame, 1);
                return $"focus lost for {seconds:0.0} s";
            }

            // The second draw happens only in the gameplay scene, because && stops at a false left
            // side. When it gives 1, the roll falls through to the next case and the keys are
            // released.
            case < 88 when host.Runtime.Scenes.ActiveScene?.Name == GameConstants.GamePlayScene && _random.Next(2) == 0:
                return LetTheBotRide(host, frame);
            case < 88:
            {
                foreach (var key in _held)
                {
                    input.SetKey(key, false);
                }

                _held.Clear();
                Frames(frame, 1);
                return "let go of every key";
            }

            default:
            {
                // Eight waits in ten last 1 to 30 frames; the others last 30 to 269, about four
                // and a half seconds at most.
                var frames = _random.Next(10) < 8 ? 1 + _random.Next(30) : 30 + _random.Next(240);
                Frames(frame, frames);
                return $"wait {frames} frames";
            }
        }
    }

    // Random keys almost never catch an offender; the riding bot (which also only presses keys and clicks)
    // takes the controls for a while so that wins, results and the buttons after them get their share.
    private string LetTheBotRide(HeadlessHost host, Action frame)
    {
        // Keys still held would mix with those the bot presses, so they are released first.
        foreach (var key in _held)
        {
            host.Input.SetKey(key, false);
        }

        _held.Clear();
        var seconds = 20 + _random.Next(70);
        var holder = host.Runtime.CreateObject("MonkeyBot");
        holder.AddComponent<RidingBot>();
        // The whole ride, 1200 to 5340 frames, counts as a single event.
        Frames(frame, seconds * 60);
        // The bot lives on its own object, so destroying that ends its control; the frame after it
        // runs before the next event starts.
        host.Runtime.Destroy(holder);
        Frames(frame, 1);
        return $"the riding bot rides for {seconds} s";
    }

    private string PressAButton(HeadlessHost host, Action frame)
    {
        var ui = host.Runtime.TryGetService<IPointerTargets>();
        _pressable.Clear();
        if (ui is not null)
        {
            _buttons.Clear();
            host.Runtime.FindObjectsOfType(_buttons);
            foreach (var button in _buttons)
            {
                // Only a button that is interactable and has a point where a click reaches it
                // becomes a candidate.
                if (button.Interactable && ui.TryGetClickPoint(button.GameObject, out var point, out _))
                {
                    _pressable.Add((button.GameObject, point));
                }
            }
        }

        if (_pressable.Count == 0)
        {
            // A frame runs even without a target, so the event still moves the game on and has the
            // rules checked.
            Frames(frame, 1);
            return "no button to press";
        }

        var (target, at) = _pressable[_random.Next(_pressable.Count)];
        // Read before the press, whose frames may change the scene the button belongs to.
        var name = target.Name;
        host.Input.SetPointerPosition(at);
        Frames(frame, 1);
        host.Input.SetPointerButton(PointerButton.Left, true);
        Frames(frame, 1);
        host.Input.SetPointerButton(PointerButton.Left, false);
        Frames(frame, 1 + _random.Next(20));
        return $"press button '{name}'";
    }

    private string Gamepad(InputState input, Action frame)
    {
        // Repeated on each pad event because one player serves every launch of a run, and each
        // launch brings a new host with its own input.
        input.SetGamepadConnected(true);
        if (_random.Next(3) == 0)
        {
            var axis = (GamepadAxis)_random.Next((int)GamepadAxis.Count);
            // One axis event in four centres the axis; otherwise the value lies between -1 and 1.
            // It stays there until another event moves that axis, whereas buttons are released
            // within their event.
            var value = _random.Next(4) == 0 ? 0f : (float)((_random.NextDouble() * 2) - 1);
            if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
            {
                // Triggers take no negative values here: a draw of -0.4 becomes 0.4.
                value = Math.Abs(value);
            }

            input.SetGamepadAxis(axis, value);
            Frames(frame, 1 + _random.Next(30));
            return $"pad {axis} to {value:0.00}";
        }

        var button = PadButtons[_random.Next(PadButtons.Length)];
        var down = 1 + _random.Next(5);
        input.SetGamepadButton(button, true);
        Frames(frame, down);
        input.SetGamepadButton(button, false);
        Frames(frame, 1 + _random.Next(15));
        return $"pad {button} for {down} frames";
    }

    private Vector2 RandomPoint() => new((float)_random.NextDouble() * Screen.X, (float)_random.NextDouble() * Screen.Y);

    private static void Frames(Action frame, int count)
    {
        for (var i = 0; i < count; i++)
        {
            frame();
        }
    }
}
