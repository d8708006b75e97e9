using CityPatrol.Engine.UI;

namespace CityPatrol.Game.AdPlugin;

/// <summary>
/// One of the game's own advertisements. The offline plug-in fills every banner and video with these, so
/// the ad flow can be played and tested without a network and without showing anybody else's product.
/// </summary>
public sealed record HouseAd(string Title, string Body, UiColor Background)
{
    public static readonly IReadOnlyList<HouseAd> Defaults =
    [
        new("Eight bikes in the garage", "Earn coins on patrol and ride out on a faster police bike.", UiColor.FromHex("#1D4ED8")),
        new("Your daily gift is waiting", "Open the main menu every day: seven days of coin gifts in a row.", UiColor.FromHex("#B45309")),
        new("Keep the streets safe", "Catch the offender before the clock runs out and open the next level.", UiColor.FromHex("#14265C")),
    ];
}
