namespace CityPatrol.Game.Bot;

/// <summary>What the riding bot is busy with.</summary>
public enum RidingBotPhase
{
    /// <summary>No mission scene yet, or its briefing is not up.</summary>
    Waiting,

    /// <summary>Answering the advertising consent question.</summary>
    Consent,

    /// <summary>Waiting out a full-screen advertisement and closing it.</summary>
    Advert,

    /// <summary>Confirming the mission briefing.</summary>
    Briefing,

    /// <summary>Riding the lanes to a place on the offender's way that the bike can reach before it.</summary>
    Chasing,

    /// <summary>On the offender's line ahead of it: standing still for it to drive up.</summary>
    LyingInWait,

    /// <summary>On the offender's line behind it: riding up alongside into its arrest zone.</summary>
    Closing,

    /// <summary>Backing off something it ran into.</summary>
    Reversing,

    /// <summary>Stopped inside the arrest zone while the gauge fills.</summary>
    Holding,

    /// <summary>The mission is over; hands off.</summary>
    Finished,
}
