namespace CityPatrol.Game.Rewards;

/// <summary>How the day track moves on when a gift falls due.</summary>
public enum DailyRewaredPattern
{
    /// <summary>One day further on, whatever the days away; back to 1 after 7. Offers nothing.</summary>
    System_1 = 0,

    /// <summary>The days away added to the track, wrapped past 7. Offers nothing.</summary>
    System_2 = 1,

    /// <summary>The days away added to the track; the day reached is offered (day 7 when the week is overrun).</summary>
    System_3 = 2,
}
