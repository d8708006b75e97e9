namespace CityPatrol.Engine.Platform;

/// <summary>A clock that only moves when told to, so tests can cross midnight or a month's end on cue.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime now)
    {
        Now = now;
    }

    /// <summary>Starts at noon on 1 June 2030, local time.</summary>
    public ManualClock()
        : this(new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Local))
    {
    }

    public DateTime Now { get; set; }

    /// <summary>Moves the clock by <paramref name="delta"/>; a negative one winds it back, as a player changing the system clock would.</summary>
    public void Advance(TimeSpan delta) => Now += delta;
}
