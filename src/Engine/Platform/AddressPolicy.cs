namespace CityPatrol.Engine.Platform;

/// <summary>Decides which addresses the game may hand to the system's browser.</summary>
public static class AddressPolicy
{
    /// <summary>Longer addresses are refused; no link the game shows comes near this.</summary>
    public const int MaxLength = 2048;

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsOpenable(string? address) => TryNormalize(address, out _);

    /// <summary>
    /// Checks <paramref name="address"/> and gives the form to launch: the parsed, escaped
    /// address, in which spaces, quotes and other characters that could split a command line
    /// are percent-encoded.
    /// </summary>
    public static bool TryNormalize(string? address, out string normalized)
    {
        normalized = string.Empty;
        if (string.IsNullOrWhiteSpace(address) || address.Length > MaxLength)
        {
            return false;
        }

        foreach (var c in address)
        {
            // Uri silently drops or escapes some of these; refusing keeps what is opened what was asked for.
            if (char.IsControl(c))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            return false;
        }

        // On Unix a bare "/path" parses as an absolute file address; only the scheme decides.
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        if (string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }

        normalized = uri.AbsoluteUri;
        return normalized.Length <= MaxLength;
    }

    /// <summary>A refused address as it may appear in a log line: control characters escaped, length capped.</summary>
    internal static string ForLog(string? address)
    {
        if (address is null)
        {
            return "(null)";
        }

        var builder = new System.Text.StringBuilder(Math.Min(address.Length, 120) + 8);
        foreach (var c in address)
        {
            if (builder.Length >= 120)
            {
                builder.Append('…');
                break;
            }

            if (char.IsControl(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }
}
