using System.Globalization;
using System.Text;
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
    /// but nothing can read it; <paramref name="start"/> is then meaningless.
    /// </summary>
    public static bool TryRead(IPreferences prefs, out DateTime start)
    {
        if (!prefs.HasKey(GameConstants.MTime))
        {
            start = MissingTime;
            return true;
        }

        if (prefs.HasKey(RoundTripKey) && TryParseRoundTrip(prefs.GetString(RoundTripKey, string.Empty), out start))
        {
            return true;
        }

        return TryParse(prefs.GetString(GameConstants.MTime, string.Empty), CultureInfo.CurrentCulture, out start);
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
    public static string ForLog(string text)
    {
        var builder = new StringBuilder(Math.Min(text.Length, 64) + 4);
        foreach (var c in text)
        {
            if (builder.Length >= 64)
            {
                builder.Append('…');
                break;
            }

            if (char.IsControl(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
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
