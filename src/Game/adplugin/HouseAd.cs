using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.AdPlugin;

/// <summary>
/// One of the game's own advertisements: a poster of the game's own content (<see cref="Art"/>), a headline and a
/// line of text on a card of <see cref="Background"/>. The offline plug-in fills every banner and video with these,
/// so the ad flow can be played and tested without a network and without showing anybody else's product.
/// </summary>
public sealed record HouseAd(string Title, string Body, Color Background, PosterArt Art = PosterArt.CityAtNight)
{
    public static readonly IReadOnlyList<HouseAd> Defaults =
    [
        // Only what the game offers: the garage's eight bikes, the forty-five levels, the daily gift's track.
        new("Eight bikes in the garage", "Spin them on the turntable, then ride the one your arrests paid for.", Color.FromHex("#16233A"), PosterArt.GarageBike),
        new("The city after dark", "Forty-five patrols, from the first hit and run to the last gridlock at night.", Color.FromHex("#0F1A2C"), PosterArt.CityAtNight),
        new("A gift every day", "Come back daily: the seven-day track climbs from 100 to 1000 coins.", Color.FromHex("#21334F"), PosterArt.DailyGift),
    ];
}
