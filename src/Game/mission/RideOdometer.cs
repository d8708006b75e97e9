using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Mission;

/// <summary>
/// Metres the equipped bike rides from Go! to the result, for the career record. Sits on the mission controller's
/// object; a jump of more than a street in one frame (the bike put back on the road) is not ridden.
/// </summary>
public sealed class RideOdometer : Component
{
    private const float MaxStep = 20f;

    [NonSerialized]
    private LogicController? _controller;

    [NonSerialized]
    private Vector3 _last;

    [NonSerialized]
    private bool _hasLast;

    public float Metres { get; private set; }

    protected override void Awake() => _controller = GetComponent<LogicController>();

    protected override void LateUpdate()
    {
        var controller = _controller;
        if (controller is not { IsRiding: true } || controller.bikeManager is not { } bikes || (uint)controller.selectedBike >= (uint)bikes.Bikes.Length
            || bikes.Bikes[controller.selectedBike].BikeGO is not { } bike)
        {
            _hasLast = false;
            return;
        }

        var now = bike.Transform.Position;
        if (_hasLast)
        {
            var step = new Vector2(now.X - _last.X, now.Z - _last.Z).Length();
            if (step < MaxStep)
            {
                Metres += step;
            }
        }

        _last = now;
        _hasLast = true;
    }
}
