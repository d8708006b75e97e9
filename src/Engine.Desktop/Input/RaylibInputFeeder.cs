/*
 * Polls raylib once per Feed call and writes the results into the engine's InputState, using
 * KeyMap and PadMap to translate. Feed handles focus first, then keys, mouse buttons, pointer and
 * wheel, and finally hands over to FeedGamepad. Two flags remember the previous focus and pad
 * state, so that the releases run once on the change and not on each call.
 */
using System.Numerics;
using CityPatrol.Engine.Input;
using Raylib_cs;
using EngineAxis = CityPatrol.Engine.Input.GamepadAxis;
using EngineButton = CityPatrol.Engine.Input.GamepadButton;

namespace CityPatrol.Engine.Desktop.Input;

/// <summary>
/// Copies the window's keyboard, mouse and first gamepad into the engine's input before each frame. When the
/// window loses focus everything is released (a key held while alt-tabbing away would otherwise stick).
/// </summary>
internal sealed class RaylibInputFeeder
{
    private const int Pad = 0;
    /// <summary>
    /// Starts true so that a first Feed without focus still releases everything.
    /// </summary>
    private bool _focused = true;
    private bool _padConnected;

    /// <param name="pointerScale">Render pixels per window coordinate (above 1 on high-density screens).</param>
    public void Feed(InputState input, Vector2 pointerScale)
    {
        var focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            if (_focused)
            {
                input.ReleaseAll();
            }

            _focused = false;
            // Returning here also skips the gamepad, so a pad unplugged while the window is
            // unfocused is noticed on the next focused call.
            return;
        }

        _focused = true;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var primary = KeyMap.Primary(k);
            var alternate = KeyMap.Alternate(k);
            // Both raylib keys are merged into one value before the single SetKey call, so keypad
            // Enter held alone still reports Enter as down.
            var down = Raylib.IsKeyDown(primary) || Raylib.IsKeyPressed(primary)
                || (alternate != KeyboardKey.Null && (Raylib.IsKeyDown(alternate) || Raylib.IsKeyPressed(alternate)));
            input.SetKey(k, down);
        }

        input.SetPointerButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left));
        input.SetPointerButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Right));
        input.SetPointerButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle) || Raylib.IsMouseButtonPressed(MouseButton.Middle));
        input.SetPointerPosition(Raylib.GetMousePosition() * pointerScale);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddWheel(wheel);
        }

        FeedGamepad(input);
    }

    private void FeedGamepad(InputState input)
    {
        var connected = Raylib.IsGamepadAvailable(Pad);
        if (!connected)
        {
            if (_padConnected)
            {
                for (var b = (EngineButton)0; b < EngineButton.Count; b++)
                {
                    input.SetGamepadButton(b, false);
                }

                for (var a = (EngineAxis)0; a < EngineAxis.Count; a++)
                {
                    // Zero is written directly because it is already the engine's resting value;
                    // PadMap.Convert would turn a trigger's 0 into 0.5.
                    input.SetGamepadAxis(a, 0f);
                }

                input.SetGamepadConnected(false);
            }

            _padConnected = false;
            return;
        }

        _padConnected = true;
        input.SetGamepadConnected(true);
        for (var b = (EngineButton)0; b < EngineButton.Count; b++)
        {
            input.SetGamepadButton(b, Raylib.IsGamepadButtonDown(Pad, PadMap.Button(b)));
        }

        for (var a = (EngineAxis)0; a < EngineAxis.Count; a++)
        {
            // The same engine axis selects both the raylib reading and its conversion, so a
            // trigger resting at -1 arrives as 0.
            input.SetGamepadAxis(a, PadMap.Convert(a, Raylib.GetGamepadAxisMovement(Pad, PadMap.Axis(a))));
        }
    }
}
