/*
 * Climbs from the test output folder to the first directory holding the solution file, then looks
 * for a font there and falls back to an installed one.
 */
namespace CityPatrol.Engine.Tests.UI;

/// <summary>The game's own font, found from the test assembly by walking up to the repository root.</summary>
internal static class TestFonts
{
    private const string SystemDejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// Searched on first use and kept for the whole run; a failed search is kept too and throws
    /// again on each later read.
    /// </summary>
    private static readonly Lazy<string> RegularPath = new(Locate);

    public static string Regular => RegularPath.Value;

    private static string Locate()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "CityPatrol.slnx")))
            {
                continue;
            }

            var fonts = Path.Combine(dir.FullName, "assets", "fonts");
            var preferred = Path.Combine(fonts, "DejaVuSans.ttf");
            if (File.Exists(preferred))
            {
                return preferred;
            }

            // The ordinal sort makes the choice independent of the order in which the file system
            // lists the folder.
            var any = Directory.Exists(fonts) ? Directory.GetFiles(fonts, "*.ttf").OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault() : null;
            if (any is not null)
            {
                return any;
            }

            // The root is found but has no font, so climbing further is pointless.
            break;
        }

        return File.Exists(SystemDejaVu)
            ? SystemDejaVu
            : throw new FileNotFoundException("No TrueType font under assets/fonts of the repository, nor DejaVu Sans installed.");
    }
}
