/*
 * Paints the badge at each size needed, encodes it as PNG, and writes two single images and the
 * two icon containers into the folder given as the only argument, which is created if absent.
 * Exits with 2 on a wrong argument count.
 */
using CityPatrol.Game.Style;
using CityPatrol.IconWriter;

// Usage: CityPatrol.IconWriter OUTDIR — writes icon-256.png, icon-512.png, CityPatrol.ico and CityPatrol.icns.
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: CityPatrol.IconWriter OUTDIR");
    return 2;
}

var folder = Directory.CreateDirectory(args[0]).FullName;
var painted = new Dictionary<int, byte[]>();
byte[] Png(int size)
{
    // Sizes recur (256 goes into three outputs), so each is painted and encoded once and its array
    // reused.
    if (!painted.TryGetValue(size, out var png))
    {
        var badge = Theme.PaintBadge(size);
        png = PngFile.Encode(badge.Width, badge.Height, badge.Pixels);
        painted[size] = png;
    }

    return png;
}

File.WriteAllBytes(Path.Combine(folder, "icon-256.png"), Png(256));
File.WriteAllBytes(Path.Combine(folder, "icon-512.png"), Png(512));
int[] icoSizes = [16, 32, 48, 64, 256];
int[] icnsSizes = [16, 32, 64, 128, 256, 512, 1024];
File.WriteAllBytes(Path.Combine(folder, "CityPatrol.ico"), IconFiles.Ico([.. icoSizes.Select(s => (s, Png(s)))]));
File.WriteAllBytes(Path.Combine(folder, "CityPatrol.icns"), IconFiles.Icns([.. icnsSizes.Select(s => (s, Png(s)))]));
Console.WriteLine($"Icons written to {folder}");
return 0;
