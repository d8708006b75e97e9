/*
 * Turns the level table's JSON into a LevelManager or throws LevelTableException. Load reads the
 * file and hands its text to Parse, which checks the outer shape and passes the rows one by one to
 * ReadRow for the fields and their ranges. The two counts come from the caller and travel down to
 * ReadRow unchanged; the loader itself keeps no state between calls. Checking stops at the first
 * fault, so a table with several is reported one fault at a time.
 */
using System.Globalization;
using System.Text.Json;
using CityPatrol.Engine.Platform;

namespace CityPatrol.Game.Core;

/// <summary>
/// Reads the level table shipped with the game (assets/levels/levels.json) and checks every row against the
/// scene that will play it, so a bad table is reported at load with the file, the row and the field rather
/// than stopping a mission half way through its set-up.
/// </summary>
public static class LevelTableLoader
{
    public const string DefaultFile = "levels/levels.json";

    /// <summary>The longest countdown a level may give: an hour.</summary>
    public const int MaxSeconds = 3600;

    public static string DefaultPath => Assets.PathOf(DefaultFile);

    /// <summary>Loads and checks the table; <paramref name="missionCount"/> and <paramref name="spawnPointCount"/> bound the indices.</summary>
    public static LevelManager Load(string path, int missionCount, int spawnPointCount)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder lands here too, since those exceptions derive from
            // IOException. Other kinds, such as ArgumentException for an empty path, pass through
            // unwrapped.
            throw new LevelTableException($"Level table {path} cannot be read: {ex.Message}", ex);
        }

        return Parse(text, path, missionCount, spawnPointCount);
    }

    /// <summary>
    /// Works on text alone: source is only quoted in messages, so a table can be checked without a
    /// file.
    /// </summary>
    public static LevelManager Parse(string json, string source, int missionCount, int spawnPointCount)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new LevelTableException($"Level table {source} is not valid JSON (line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}): {ex.Message}", ex);
        }

        // The elements are views into the document and fail once it is disposed, so the rows must
        // be read inside this block. The manager takes only strings and integers out of it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new LevelTableException($"Level table {source}: the top level must be an object with \"_LevelsData\".");
            }

            var manager = new LevelManager();
            // The title is optional: when it is absent or not a text, the manager keeps its own
            // default and nothing is reported.
            if (root.TryGetProperty("gameTitle", out var title) && title.ValueKind == JsonValueKind.String)
            {
                manager.gameTitle = title.GetString() ?? "";
            }

            // Each kind is tested before the next lookup because TryGetProperty throws
            // InvalidOperationException on anything but an object.
            if (!root.TryGetProperty("_LevelsData", out var data) || data.ValueKind != JsonValueKind.Object
                || !data.TryGetProperty("_Levels", out var rows) || rows.ValueKind != JsonValueKind.Array)
            {
                throw new LevelTableException($"Level table {source}: missing the list \"_LevelsData\"._Levels.");
            }

            var index = 0;
            foreach (var row in rows.EnumerateArray())
            {
                manager._LevelsData._Levels.Add(ReadRow(row, index, source, missionCount, spawnPointCount));
                index++;
            }

            // An empty list is refused, so a returned table has at least one level and Count - 1
            // is a valid index.
            if (index == 0)
            {
                throw new LevelTableException($"Level table {source}: there are no levels.");
            }

            return manager;
        }
    }

    private static Levels ReadRow(JsonElement row, int index, string source, int missionCount, int spawnPointCount)
    {
        // Rows are numbered from 0 in messages, matching the level index: the first row is "row
        // 0".
        string Where(string field) => $"Level table {source}, row {index.ToString(CultureInfo.InvariantCulture)}, field \"{field}\"";

        if (row.ValueKind != JsonValueKind.Object)
        {
            throw new LevelTableException($"Level table {source}, row {index}: expected an object, found {Describe(row.ValueKind)}.");
        }

        int Int(string field)
        {
            if (!row.TryGetProperty(field, out var value))
            {
                throw new LevelTableException($"{Where(field)}: missing.");
            }

            // The kind is tested first because TryGetInt32 throws on a non-number. It returns
            // false for 1.5 or 3000000000, which are then reported with their raw text.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
            {
                throw new LevelTableException($"{Where(field)}: expected a whole number, found {Describe(value.ValueKind)} {value.GetRawText()}.");
            }

            return number;
        }

        // All fields are read before any range is checked, so a row with missionNumber 99 and no
        // time is reported for the missing time.
        var level = new Levels
        {
            missionNumber = Int("missionNumber"),
            spawnPoint = Int("spawnPoint"),
            time = Int("time"),
        };
        if (!row.TryGetProperty("missionBreif", out var brief))
        {
            throw new LevelTableException($"{Where("missionBreif")}: missing.");
        }

        if (brief.ValueKind != JsonValueKind.String)
        {
            throw new LevelTableException($"{Where("missionBreif")}: expected a text, found {Describe(brief.ValueKind)}.");
        }

        level.missionBreif = brief.GetString() ?? "";
        // Indices run from 0 to the count less one: with 6 missions, 5 passes and 6 throws.
        if (level.missionNumber < 0 || level.missionNumber >= missionCount)
        {
            throw new LevelTableException($"{Where("missionNumber")}: {level.missionNumber} names no mission (there are {missionCount}).");
        }

        if (level.spawnPoint < 0 || level.spawnPoint >= spawnPointCount)
        {
            throw new LevelTableException($"{Where("spawnPoint")}: {level.spawnPoint} names no start point (there are {spawnPointCount}).");
        }

        // Both ends are allowed: 1 and 3600 pass, 0 and 3601 throw.
        if (level.time is < 1 or > MaxSeconds)
        {
            throw new LevelTableException($"{Where("time")}: {level.time} is not a countdown of 1 to {MaxSeconds} seconds.");
        }

        return level;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
