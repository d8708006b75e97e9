using System.Collections;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The splash's timed switch: lets time run when its scene starts and loads "Level" after 3 s of game time. Any
/// key (but the back key, which asks to quit), a mouse button or a gamepad button skips the wait.
/// </summary>
public sealed class DelayOnNextScene : Component
{
    public const float Delay = 3f;

    private bool _switched;

    protected override void Start()
    {
        UIController.RunTime(Runtime);
        StartRoutine(Switch());
    }

    protected override void Update()
    {
        if (_switched || exit.Of(Runtime) is { exitcall: true } || !Input.GameInputEnabled)
        {
            return;
        }

        var key = Input.FirstKeyDown();
        var skip = (key != Key.None && key != Key.Escape)
            || Input.GetPointerButtonDown(PointerButton.Left)
            || Input.GetPointerButtonDown(PointerButton.Right)
            || (Input.FirstGamepadButtonDown() is { } button && button != InputState.BackButton);
        if (skip)
        {
            Load();
        }
    }

    private IEnumerator Switch()
    {
        yield return Wait.Seconds(Delay);
        Load();
    }

    private void Load()
    {
        if (_switched)
        {
            return;
        }

        _switched = true;
        Runtime.Scenes.Load(GameConstants.LevelScene);
    }
}
