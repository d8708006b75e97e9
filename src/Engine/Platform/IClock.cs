namespace CityPatrol.Engine.Platform;

/// <summary>The local date and time of day, for anything tied to the calendar (daily records, greetings).</summary>
public interface IClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }
}
