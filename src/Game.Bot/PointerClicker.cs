using System.Numerics;
using CityPatrol.Engine.Input;

namespace CityPatrol.Game.Bot;

/// <summary>
/// A click spread over three frames, as a hand makes it: the pointer moves onto the point, the button goes
/// down there, then comes up. The interface sees each step at the start of the frame after it is written.
/// </summary>
public sealed class PointerClicker
{
    private Vector2 _point;
    private int _step;

    public bool Busy => _step != 0;

    public void Begin(Vector2 point)
    {
        _point = point;
        _step = 1;
    }

    /// <summary>Writes the next step of the click; call once a frame while <see cref="Busy"/>.</summary>
    public void Step(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        switch (_step)
        {
            case 1:
                input.SetPointerPosition(_point);
                _step = 2;
                break;
            case 2:
                input.SetPointerPosition(_point);
                input.SetPointerButton(PointerButton.Left, true);
                _step = 3;
                break;
            case 3:
                input.SetPointerPosition(_point);
                input.SetPointerButton(PointerButton.Left, false);
                _step = 0;
                break;
        }
    }

    /// <summary>Lets go of the button mid-click (the scene changed under it).</summary>
    public void Cancel(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (_step == 3)
        {
            input.SetPointerButton(PointerButton.Left, false);
        }

        _step = 0;
    }
}
