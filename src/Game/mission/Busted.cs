using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Mission;

/// <summary>
/// The arrest zone around an offender: while the player holds it, the offender stops and the on-screen gauge
/// fills; a full gauge is an arrest. Any collider leaving the zone empties the gauge and releases the offender.
/// </summary>
public sealed class Busted : Component
{
    /// <summary>The on-screen arrest gauge, handed over by the mission controller when the mission starts.</summary>
    public Image? bustedFill;

    private readonly float waitTime = 0.9f;

    private bool fill;

    /// <summary>The offender must stand still.</summary>
    public bool stopAgent;

    /// <summary>The arrest is complete; never cleared here.</summary>
    public bool isBusted;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameConstants.PlayerTagCompared))
        {
            fill = true;
            stopAgent = true;
        }
    }

    // The leaving collider is not examined: a passing car leaving releases the hold as well.
    protected override void OnTriggerExit(Collider other)
    {
        if (bustedFill is null)
        {
            return;
        }

        bustedFill.FillAmount = 0f;
        fill = false;
        stopAgent = false;
    }

    protected override void Update()
    {
        if (!fill)
        {
            return;
        }

        var gauge = bustedFill ?? throw new InvalidOperationException("The arrest zone has no gauge to fill.");
        gauge.FillAmount += 1f / waitTime * Time.DeltaTime;
        if (gauge.FillAmount == 1f)
        {
            isBusted = true;
        }
    }
}
