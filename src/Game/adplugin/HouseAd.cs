using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.AdPlugin;

/// <summary>
/// One of the game's own advertisements. The offline plug-in fills every banner and video with these, so
/// the ad flow can be played and tested without a network and without showing anybody else's product.
/// </summary>
public sealed record HouseAd(string Title, string Body, Color Background)
{
    public static readonly IReadOnlyList<HouseAd> Defaults =
    [
        // Only what the game already offers: the garage's shop and the daily gift come with the front end.
        new("Forty-five patrols", "Hit and run, double parking, red lights, speeding, wrong-way drivers, gridlock: catch them all.", Color.FromHex("#1D4ED8")),
        new("Earn your stripes", "Every arrest pays 1000 coins, and winning your newest level opens the next one.", Color.FromHex("#B45309")),
        new("Keep the streets safe", "Catch the offender before the clock runs out.", Color.FromHex("#14265C")),
    ];
}
