using System.Globalization;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Rewards;

/// <summary>
/// The start of the daily gift's waiting period in the preference store. "M_time" keeps the moment in the
/// current culture's general date-and-time text, as it always has; beside it the same moment is kept in the
/// round-trip form with its offset, which no change of culture or time zone can misread, and that one is read
/// first. An "M_time" written under another culture's pattern is tried with the invariant culture and the
/// round-trip form before it is given up.
/// </summary>
public static class DailyGiftTime
{
    /// <summary>The culture-free copy of "M_time": the round-trip text ("o") of the same moment, with its offset.</summary>
    public const string RoundTripKey = "M_time_RoundTrip";

    private static readonly CultureInfo DayFirst = Pattern("dd/MM/yyyy");

    private static readonly CultureInfo MonthFirst = Pattern("MM/dd/yyyy");

    /// <summary>What a missing "M_time" stands for: 12 June 2019, 18:32:00 local, long enough ago that a gift is due.</summary>
    public static readonly DateTime MissingTime = new(2019, 6, 12, 18, 32, 0, DateTimeKind.Local);

    /// <summary>Stores <paramref name="now"/> as the start of a new waiting period, in both forms.</summary>
    public static void Write(IPreferences prefs, DateTime now)
    {
        prefs.SetString(GameConstants.MTime, now.ToString("G", CultureInfo.CurrentCulture));
        prefs.SetString(RoundTripKey, new DateTimeOffset(now).ToString("o", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads the stored start. A missing "M_time" reads as <see cref="MissingTime"/>. False when "M_time" is there
    /// but cannot be read soundly (<see cref="Read"/> tells why); <paramref name="start"/> is then meaningless.
    /// </summary>
    public static bool TryRead(IPreferences prefs, out DateTime start) => Read(prefs, out start) == StoredTime.Read;

    /// <summary>
    /// Reads the stored start: the culture-free copy first; without it, "M_time" in the current culture, unless the
    /// text reads as different days under day-first and month-first patterns, when no day is guessed.
    /// </summary>
    public static StoredTime Read(IPreferences prefs, out DateTime start)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!prefs.HasKey(GameConstants.MTime))
        {
            start = MissingTime;
            return StoredTime.Read;
        }

        if (prefs.HasKey(RoundTripKey) && TryParseRoundTrip(prefs.GetString(RoundTripKey, string.Empty), out start))
        {
            return StoredTime.Read;
        }

        var text = prefs.GetString(GameConstants.MTime, string.Empty);
        if (!TryParse(text, CultureInfo.CurrentCulture, out start))
        {
            return StoredTime.Unreadable;
        }

        if (DateTime.TryParse(text, DayFirst, DateTimeStyles.AllowWhiteSpaces, out var dayFirst)
            && DateTime.TryParse(text, MonthFirst, DateTimeStyles.AllowWhiteSpaces, out var monthFirst)
            && dayFirst.Date != monthFirst.Date)
        {
            return StoredTime.Ambiguous;
        }

        return StoredTime.Read;
    }

    /// <summary>Reads an "M_time" text: the given culture's patterns first, then the invariant culture's, then the round-trip form.</summary>
    public static bool TryParse(string text, CultureInfo culture, out DateTime value)
    {
        if (DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out value)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out value))
        {
            return true;
        }

        return TryParseRoundTrip(text, out value);
    }

    /// <summary>A stored text fit for a log line: control characters escaped, at most 64 characters.</summary>
    public static string ForLog(string text) => StoredValues.ForLog(text);

    private static CultureInfo Pattern(string shortDate)
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = shortDate;
        return CultureInfo.ReadOnly(culture);
    }

    private static bool TryParseRoundTrip(string text, out DateTime value)
    {
        if (DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var moment))
        {
            value = moment.LocalDateTime;
            return true;
        }

        value = default;
        return false;
    }
}
