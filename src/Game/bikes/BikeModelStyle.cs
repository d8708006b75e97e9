namespace CityPatrol.Game.Bikes;

/// <summary>The body shape a bike is built with; each has its own fairing, luggage and riding position.</summary>
public enum BikeModelStyle
{
    /// <summary>Small upright commuter: short screen, top box, leg shields.</summary>
    Commuter,

    /// <summary>Tall dual-sport: long fork, high mudguard, knobbly tyres, small side cases.</summary>
    Trail,

    /// <summary>Long and low: wide bars, big screen, leather saddlebags, feet forward.</summary>
    Cruiser,

    /// <summary>Full touring fairing, tall screen, square panniers and top box.</summary>
    Tourer,

    /// <summary>No fairing: exposed engine, round headlamp, flat bars.</summary>
    Naked,

    /// <summary>Full race fairing, low bubble screen, under-tail exhaust, tucked rider.</summary>
    Sport,

    /// <summary>Sport-tourer pursuit bike: half fairing with a mid screen and slim panniers.</summary>
    Interceptor,

    /// <summary>The fastest: aggressive fairing with winglets, twin exhausts, deep tuck.</summary>
    Hyper,
}
