using System.Text.Json;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Platform;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The addresses the menus open: the privacy policy and the store pages of four other games, read from
/// assets/settings/links.json. A missing or unreadable file, or a missing entry, leaves that address empty; an
/// empty address opens nothing. Whether an address may be opened at all (http and https only) is the
/// platform's rule, applied when it is opened.
/// </summary>
public sealed class LinkSettings
{
    public const string RelativePath = "settings/links.json";

    public const int OtherGameCount = 4;

    private readonly string[] _otherGames;

    public LinkSettings(string privacyPolicy, IReadOnlyList<string> otherGames)
    {
        ArgumentNullException.ThrowIfNull(privacyPolicy);
        ArgumentNullException.ThrowIfNull(otherGames);
        PrivacyPolicy = privacyPolicy;
        _otherGames = new string[OtherGameCount];
        for (var i = 0; i < OtherGameCount; i++)
        {
            _otherGames[i] = i < otherGames.Count ? otherGames[i] ?? "" : "";
        }
    }

    public static LinkSettings Empty { get; } = new("", []);

    public string PrivacyPolicy { get; }

    /// <summary>The store page of the other game <paramref name="index"/> (0 to 3); empty when not set.</summary>
    public string OtherGame(int index) => index >= 0 && index < OtherGameCount ? _otherGames[index] : "";

    /// <summary>Reads the game's file; logs a warning and gives empty addresses when it cannot.</summary>
    public static LinkSettings Load(Log log) => LoadFile(Assets.PathOf(RelativePath), log);

    public static LinkSettings LoadFile(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The link settings could not be read ({ex.Message}); links open nothing.");
            return Empty;
        }

        return Parse(json, log);
    }

    public static LinkSettings Parse(string json, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Warning("The link settings are not a JSON object; links open nothing.");
                return Empty;
            }

            var privacy = root.TryGetProperty("privacyPolicy", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";
            var others = new List<string>();
            if (root.TryGetProperty("otherGames", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in list.EnumerateArray())
                {
                    others.Add(item.ValueKind == JsonValueKind.String ? item.GetString() ?? "" : "");
                }
            }

            return new LinkSettings(privacy, others);
        }
        catch (JsonException ex)
        {
            log.Warning($"The link settings are not valid JSON ({ex.Message}); links open nothing.");
            return Empty;
        }
    }
}
