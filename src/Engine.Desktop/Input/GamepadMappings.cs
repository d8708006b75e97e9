using System.Text.RegularExpressions;
using CityPatrol.Engine.Diagnostics;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Input;

/// <summary>
/// Extra gamepad mappings in SDL's gamecontrollerdb format, on top of the ones built into raylib's GLFW.
/// GLFW accepts anything and silently skips what it cannot parse, so lines are checked here first and the
/// bad ones reported: a 32-digit hex GUID, a name, <c>key:value</c> elements and a known platform.
/// </summary>
public static partial class GamepadMappings
{
    public const string AssetPath = "input/gamecontrollerdb.txt";

    private static readonly HashSet<string> Platforms = new(StringComparer.Ordinal) { "Linux", "Windows", "Mac OS X" };

    private static readonly HashSet<string> Elements = new(StringComparer.Ordinal)
    {
        "a", "b", "x", "y", "back", "guide", "start", "leftstick", "rightstick", "leftshoulder", "rightshoulder",
        "dpup", "dpdown", "dpleft", "dpright", "leftx", "lefty", "rightx", "righty", "lefttrigger", "righttrigger",
        "misc1", "paddle1", "paddle2", "paddle3", "paddle4", "touchpad",
    };

    /// <summary>Splits a mappings text into lines GLFW will take and lines it would drop, with the reason.</summary>
    public static (List<string> Valid, List<(int Line, string Reason)> Rejected) Validate(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var valid = new List<string>();
        var rejected = new List<(int, string)>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            if (Check(line) is { } reason)
            {
                rejected.Add((lineNumber, reason));
            }
            else
            {
                valid.Add(line);
            }
        }

        return (valid, rejected);
    }

    /// <summary>Loads the file if there is one and hands its valid lines to raylib; needs the window open. Returns how many were added.</summary>
    public static int LoadFile(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!File.Exists(path))
        {
            return 0;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Gamepad mappings {path} could not be read: {ex.Message}");
            return 0;
        }

        var (valid, rejected) = Validate(text);
        foreach (var (line, reason) in rejected.Take(5))
        {
            log.Warning($"Gamepad mappings {path} line {line} skipped: {reason}.");
        }

        if (rejected.Count > 5)
        {
            log.Warning($"Gamepad mappings {path}: {rejected.Count - 5} more lines skipped.");
        }

        if (valid.Count > 0)
        {
            Raylib.SetGamepadMappings(string.Join('\n', valid));
            log.Info($"Loaded {valid.Count} gamepad mappings from {path}.");
        }

        return valid.Count;
    }

    private static string? Check(string line)
    {
        var fields = line.Split(',');
        if (fields.Length < 3)
        {
            return "a mapping needs a GUID, a name and elements";
        }

        if (!GuidPattern().IsMatch(fields[0]))
        {
            return $"'{fields[0]}' is not a 32-digit hexadecimal GUID";
        }

        if (fields[1].Trim().Length == 0)
        {
            return "the name is empty";
        }

        string? platform = null;
        var elements = 0;
        for (var i = 2; i < fields.Length; i++)
        {
            var field = fields[i].Trim();
            if (field.Length == 0)
            {
                continue;
            }

            var colon = field.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0 || colon == field.Length - 1)
            {
                return $"'{field}' is not a key:value element";
            }

            var key = field[..colon];
            var value = field[(colon + 1)..];
            if (key == "platform")
            {
                platform = value;
                continue;
            }

            // Half-axis outputs ("+leftx") are allowed; the element names are SDL's.
            var element = key.TrimStart('+', '-');
            if (!Elements.Contains(element))
            {
                continue;
            }

            if (!InputPattern().IsMatch(value))
            {
                return $"'{value}' is not a button, axis or hat for {key}";
            }

            elements++;
        }

        if (platform is null)
        {
            return "no platform:";
        }

        if (!Platforms.Contains(platform))
        {
            return $"unknown platform '{platform}'";
        }

        return elements == 0 ? "no buttons or axes are mapped" : null;
    }

    [GeneratedRegex("^[0-9a-fA-F]{32}$")]
    private static partial Regex GuidPattern();

    // b3, a1, a2~ (inverted), +a0 / -a0 (half axis), h0.4 (hat 0, direction 4).
    [GeneratedRegex(@"^[+-]?(b\d+|a\d+~?|h\d+\.\d+)$")]
    private static partial Regex InputPattern();
}
