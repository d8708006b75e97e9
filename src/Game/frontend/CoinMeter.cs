/*
 * Runs a count that is for display only: Start resets the total and starts waitForMeter, which
 * raises it step by step and writes the label.
 */
using System.Collections;
using System.Globalization;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Frontend;

/// <summary>Counts from 0 up to 1000 in steps of 50 on real time, once, when first shown.</summary>
public sealed class CoinMeter : Component
{
    public Text? coinText;

    private int totalCoins;

    /// <summary>Real seconds between two steps.</summary>
    public float delayCoinUpdate = 0.1f;

    private int finalNumber;

    protected override void Start()
    {
        totalCoins = 0;
        finalNumber = 1000;
        Label.Value = "0";
        StartRoutine("waitForMeter");
    }

    private IEnumerator waitForMeter()
    {
        if (totalCoins >= finalNumber)
        {
            yield break;
        }

        // 20 steps of 50 reach 1000 in a single pass, about 2 seconds at the default delay.
        for (var i = 0; i < 20; i++)
        {
            totalCoins += 50;
            Label.Value = totalCoins.ToString(CultureInfo.InvariantCulture);
            yield return Wait.RealSeconds(delayCoinUpdate);
        }

        // The routine is started again by name, but the total is now 1000, so the new run ends at
        // its first check.
        StartRoutine("waitForMeter");
    }

    private Text Label => coinText ?? throw new InvalidOperationException("The coin meter has no text.");
}
