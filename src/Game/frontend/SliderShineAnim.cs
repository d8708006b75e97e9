using System.Collections;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// Sweeps the <see cref="UiShine"/> on its object across the graphic, about once a second, then rests
/// <see cref="repeatWaitTime"/> seconds; all on game time.
/// </summary>
public sealed class SliderShineAnim : Component
{
    public float startWaitTime;

    public float repeatWaitTime = 8f;

    /// <summary>The shine's place along the graphic, 0 to 1.</summary>
    public float start;

    /// <summary>Sweeps per second.</summary>
    public float speed = 1f;

    private Routine? _routine;

    protected override void OnEnable() => _routine = StartRoutine(Shine());

    protected override void OnDisable()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    private IEnumerator Shine()
    {
        yield return Wait.Seconds(startWaitTime);
        while (true)
        {
            while (start <= 1f)
            {
                yield return Wait.EndOfFrame;
                start += Time.DeltaTime * speed;
                SetLocation(start);
            }

            start = 0f;
            SetLocation(0f);
            yield return Wait.Seconds(repeatWaitTime);
        }
    }

    private void SetLocation(float location)
    {
        if (GetComponent<UiShine>() is { } shine)
        {
            shine.Location = location;
        }
    }
}
