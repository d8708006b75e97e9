/*
 * Turns the argument list into an immutable record of launch settings. Parse walks the arguments
 * once, splits off a value joined with '=', and copies the record with one property changed for
 * each option, so a repeated option keeps its last value. Value fetches the text, and small
 * checkers then convert it or throw ArgumentException, whose message the program prints above the
 * help text. Only the form and fixed ranges are checked here; whether a level or scene exists is
 * decided by the caller.
 */
using System.Globalization;

namespace CityPatrol.App;

/// <summary>The executable's command line. Options take their value as the next argument or after '='.</summary>
public sealed record LaunchOptions
{
    public const double DefaultScreenshotDelay = 2.0;

    /// <summary>
    /// The defaults and limits in this text are typed by hand, so they must be changed together
    /// with DefaultScreenshotDelay and the ranges in Parse.
    /// </summary>
    public const string Usage = """
        Usage: CityPatrol [options]
          --scene NAME         start in this scene (default: the first, "Splash"; the list is below)
          --level N            start level N (0 is the first) in the mission scene
          --demo               the riding bot plays the level (level 0 unless --level says)
          --data-dir DIR       keep preferences, the log and screenshots in DIR
          --fullscreen         start in borderless fullscreen (F11 or Alt+Enter toggles)
          --no-vsync           do not wait for the display's refresh
          --frame-cap N        at most N frames per second (0: no cap)
          --traffic N          N traffic cars in the city (default 30, at most 1000)
          --city-size N        a city of N by N blocks (default 6, 2 to 40)
          --screenshot FILE    save a PNG of the window after --after seconds, then quit
          --after SECONDS      delay before --screenshot (default 2; at least 10 frames)
          --version            show the game's version
          --help               show this text
        """;

    /// <summary>
    /// Null when not given: the program then picks the mission scene if a level is chosen, else the
    /// first registered scene.
    /// </summary>
    public string? Scene { get; init; }

    /// <summary>The usage text followed by the scenes <c>--scene</c> accepts, in build order.</summary>
    public static string HelpText(IEnumerable<string> sceneNames)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        return Usage + Environment.NewLine + "Scenes: " + string.Join(", ", sceneNames);
    }

    /// <summary>
    /// Null means not given, which must stay distinct from 0, the first level. The upper limit is
    /// checked by LaunchChecks.LevelProblem, which knows the table.
    /// </summary>
    public int? Level { get; init; }

    public bool Demo { get; init; }

    public string? DataDir { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Only false acts as an override: the program passes null for true, so the flag can turn the
    /// wait off but not force it on.
    /// </summary>
    public bool VSync { get; init; } = true;

    /// <summary>Given on the command line: overrides the stored frame cap for this run (0 for none).</summary>
    public int? FrameCap { get; init; }

    public int? Traffic { get; init; }

    /// <summary>
    /// One number sets both sides of the city, BlocksX and BlocksZ; null keeps the standard size.
    /// </summary>
    public int? CitySize { get; init; }

    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfterSeconds { get; init; } = DefaultScreenshotDelay;

    public bool Help { get; init; }

    public bool Version { get; init; }

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the player on a bad one.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new LaunchOptions();
        var afterGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". Requiring eq >
            // 2 leaves "--=x" whole, to be refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--scene":
                    o = o with { Scene = Text(arg, Value(args, ref i, arg, inline)) };
                    break;
                case "--level":
                    o = o with { Level = Whole(arg, Value(args, ref i, arg, inline)) };
                    break;
                case "--data-dir":
                    o = o with { DataDir = Text(arg, Value(args, ref i, arg, inline)) };
                    break;
                case "--frame-cap":
                    o = o with { FrameCap = Whole(arg, Value(args, ref i, arg, inline)) };
                    break;
                case "--traffic":
                    o = o with { Traffic = Within(arg, Whole(arg, Value(args, ref i, arg, inline)), 0, 1000) };
                    break;
                case "--city-size":
                    o = o with { CitySize = Within(arg, Whole(arg, Value(args, ref i, arg, inline)), 2, 40) };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = Png(Text(arg, Value(args, ref i, arg, inline))) };
                    break;
                case "--after":
                    o = o with { ScreenshotAfterSeconds = Seconds(arg, Value(args, ref i, arg, inline)) };
                    afterGiven = true;
                    break;
                case "--demo":
                    o = o with { Demo = Flag(arg, inline) };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = Flag(arg, inline) };
                    break;
                case "--no-vsync":
                    o = o with { VSync = !Flag(arg, inline) };
                    break;
                case "--version":
                    o = o with { Version = Flag(arg, inline) };
                    break;
                case "--help" or "-h":
                    o = o with { Help = Flag(arg, inline) };
                    break;
                default:
                    // Quotes args[i] rather than arg, so the player sees the argument as typed,
                    // with any '=' part.
                    throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }

        // Checked after the loop so that --after may come before or after --screenshot.
        if (afterGiven && o.ScreenshotPath is null)
        {
            throw new ArgumentException("--after only applies with --screenshot FILE.");
        }

        return o;
    }

    /// <summary>
    /// Takes the joined value if there is one, else the next argument, and moves i onto it so the
    /// loop does not read it as an option. "--scene --demo" is reported as a missing value; a value
    /// that starts with "--" has to be joined with '='.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        if (inline is not null)
        {
            return inline;
        }

        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{name} needs a value.");
        }

        return args[++i];
    }

    /// <summary>
    /// Any joined value is refused, even "--demo=true" or an empty one, so a flag can only be
    /// switched on by being present.
    /// </summary>
    private static bool Flag(string name, string? inline) =>
        inline is null ? true : throw new ArgumentException($"{name} takes no value.");

    /// <summary>
    /// Catches what Value lets through: "--scene=" yields an empty string, not null.
    /// </summary>
    private static string Text(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new ArgumentException($"{name} needs a value.") : value;

    /// <summary>
    /// NumberStyles.None accepts digits only, so "-1", "+5" and " 5" all fail, as does a number too
    /// large for an int.
    /// </summary>
    private static int Whole(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ArgumentException($"{name} needs a whole number of 0 or more, not '{value}'.");

    private static int Within(string name, int value, int min, int max) =>
        value >= min && value <= max ? value : throw new ArgumentException($"{name} needs a number from {min} to {max}, not {value}.");

    /// <summary>
    /// Without a sign or exponent style, "1.5" passes but "-1" and "1e3" do not. The finite check
    /// stops "Infinity", "NaN" and digit runs too large for a double, which can parse successfully.
    /// </summary>
    private static double Seconds(string name, string value) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s)
            ? s
            : throw new ArgumentException($"{name} needs a number of seconds of 0 or more, not '{value}'.");

    /// <summary>
    /// The ending is compared without regard to case, so "shot.PNG" passes; the path itself is
    /// returned unchanged and made absolute by the program.
    /// </summary>
    private static string Png(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? path
            : throw new ArgumentException($"--screenshot saves a PNG: the file name must end in .png, not '{path}'.");
}
