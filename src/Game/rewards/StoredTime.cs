namespace CityPatrol.Game.Rewards;

/// <summary>How the stored start of the gift's waiting period was read.</summary>
public enum StoredTime
{
    /// <summary>Read (or missing, which reads as a time long past).</summary>
    Read,

    /// <summary>No pattern reads it.</summary>
    Unreadable,

    /// <summary>Without its culture-free copy it reads as different days under day-first and month-first patterns.</summary>
    Ambiguous,
}
