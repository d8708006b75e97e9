using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Mission;

/// <summary>Spins one wheel model about its own right (local x) axis, unless stopped.</summary>
public sealed class WheelRotate : Component
{
    /// <summary>Spin rate in degrees per second.</summary>
    public float speed;

    /// <summary>While true the wheel stands still; the offender's driver sets it.</summary>
    public bool stop;

    protected override void Update()
    {
        if (!stop)
        {
            Transform.Rotate(Vector3.UnitX, speed * Time.DeltaTime);
        }
    }
}
