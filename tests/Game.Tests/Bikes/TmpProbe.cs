/*
 * Prints riding telemetry to the test output for reading by eye and asserts nothing, so it fails
 * only if something throws.
 */
using System.Numerics;
using CityPatrol.Engine.Input;
using Xunit.Abstractions;
namespace CityPatrol.Game.Tests.Bikes;
public class TmpProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        // The wall stands across the bike's straight run.
        var rig = BikeRig.Start(7, (ctx, _) => BikeRig.AddBlock(ctx, "Wall", new Vector3(0f, 2f, -160f), new Vector3(30f, 4f, 0.5f)));
        rig.Host.HoldKey(Key.W);
        // Twelve seconds at 60 frames a second, with every 30th frame printed, give 24 lines.
        for (var f = 0; f < 60 * 12; f++) { rig.Host.Step(); if (f % 30 == 0) output.WriteLine($"{f} v={rig.Controller.Speed:F2} p={rig.Position} slip={rig.Controller.SlipSpeed:F2} g={rig.Controller.IsGrounded}"); }
        var r2 = BikeRig.Start(0);
        r2.RideUpTo(10f);
        r2.Host.HoldKey(Key.W); r2.Host.HoldKey(Key.D);
        for (var f = 0; f < 120; f++) { r2.Host.Step(); if (f % 10 == 0) output.WriteLine($"{f} v={r2.Controller.Speed:F2} h={r2.Heading:F1} slip={r2.Controller.SlipSpeed:F2} lean={r2.Controller.LeanAngle:F1} p={r2.Position}"); }
        // These log entries come from the first rig, not from r2.
        foreach (var e in rig.Host.LogEntries) output.WriteLine(e.Message);
    }
}
