using System.Numerics;
using CityPatrol.App.TestScenes;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Scenes;
using Xunit.Abstractions;

namespace CityPatrol.Desktop.Tests.Window;

/// <summary>
/// Runs the real executable in a window (a virtual screen when there is no display), lets it take a
/// screenshot and quit, and checks the picture: the city is drawn, and the interface is where its layout is.
/// </summary>
[Collection(RealWindows.Name)]
public sealed class WindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    // The showcase camera's clear colour, Camera.Background's default (0.55, 0.7, 0.9).
    private static readonly (byte R, byte G, byte B) Sky = (140, 179, 230);

    private readonly DisplayFixture _display;
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cp-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests(DisplayFixture display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    private string _lastLog = "";

    [DisplayFact]
    public void The_showcase_scene_draws_the_city_and_its_interface_and_quits_with_its_screenshot()
    {
        var shot = RunGame(ShowcaseScene.Name);

        Assert.Equal(DisplayFixture.Width, shot.Width);
        Assert.Equal(DisplayFixture.Height, shot.Height);
        var colours = DistinctColours(shot);
        Assert.True(colours > 60, $"the frame should be a lit scene, not a flat fill ({colours} colours)");

        // Ground and buildings fill the lower half; the sky shows in the top rows.
        Assert.True(ShareOf(shot, 0, shot.Height / 2, shot.Width, shot.Height, p => Distance(p, Sky) > 30) > 0.8,
            "the lower half should be mostly geometry");
        Assert.True(ShareOf(shot, 0, 0, shot.Width, shot.Height / 10, p => Distance(p, Sky) <= 3) > 0.2,
            "the top of the frame should show the camera's clear colour");

        // Its own interface, over the city.
        AssertBanner(shot);
        AssertBar(shot);
    }

    [DisplayFact]
    public void The_interface_is_drawn_where_its_layout_puts_it()
    {
        var shot = RunGame(WindowTestScene.Name);

        // The scene's geometry is merged once at load; the static block switched off later only has its own cell
        // merged again.
        var merges = _lastLog.Split('\n');
        Assert.Single(merges, l => l.Contains("static renderers into", StringComparison.Ordinal));
        Assert.Single(merges, l => l.Contains("Merged cell (", StringComparison.Ordinal));

        // Of the cameras that draw into textures, only the one that is off draws ahead, once.
        var ahead = Assert.Single(merges, l => l.Contains("drew ahead", StringComparison.Ordinal));
        Assert.Contains("\"Spare Camera\"", ahead, StringComparison.Ordinal);

        // One reference unit is one pixel at 1280x720; anchors are corners, offsets move inwards.
        AssertBanner(shot);
        AssertBar(shot);
        AssertProbeView(shot);

        // The pie: three quarters clockwise from 12 o'clock, so only the top-left quarter is open.
        var pie = Rect(UiAnchor.TopRight, WindowTestScene.PieOffset, WindowTestScene.PieSize);
        var c = pie.Center;
        var q = pie.Width / 4f;
        var blue = Bytes(WindowTestScene.PieColor);
        AssertColour(shot, (int)(c.X + q), (int)(c.Y - q), blue, "pie, top right");
        AssertColour(shot, (int)(c.X + q), (int)(c.Y + q), blue, "pie, bottom right");
        AssertColour(shot, (int)(c.X - q), (int)(c.Y + q), blue, "pie, bottom left");
        Assert.True(Distance(shot[(int)(c.X - q), (int)(c.Y - q)], blue) > 60, "the pie's top-left quarter should be empty");

        // The button, and its shine: a lighter band standing across the middle.
        var button = Rect(UiAnchor.BottomRight, WindowTestScene.ButtonOffset, WindowTestScene.ButtonSize);
        var orange = Bytes(WindowTestScene.ButtonColor);
        AssertColour(shot, (int)button.X + 5, (int)button.Y + 5, orange, "button corner");
        AssertColour(shot, (int)button.Right - 5, (int)button.Bottom - 5, orange, "button corner");
        var band = shot[(int)button.Center.X, (int)button.Y + 5];
        Assert.True(band.G > orange.G + 40 && band.B > orange.B + 40, $"the shine should lighten the button's middle, got {band}");
        var beside = shot[(int)(button.Center.X + WindowTestScene.ShineWidth), (int)button.Y + 5];
        Assert.True(Distance(beside, orange) < 14, $"the shine should be only {WindowTestScene.ShineWidth} px wide, got {beside} beside it");

        // The caption wraps onto two lines inside its 520-unit box, centred under the top edge.
        var top = 130;
        var upper = CountOf(shot, 380, top, 900, top + 40, p => p.R > 240 && p.G > 240 && p.B > 240);
        var lower = CountOf(shot, 380, top + 40, 900, top + 80, p => p.R > 240 && p.G > 240 && p.B > 240);
        var outside = CountOf(shot, 0, top, 360, top + 80, p => p.R > 240 && p.G > 240 && p.B > 240)
            + CountOf(shot, 920, top, 1280, top + 80, p => p.R > 240 && p.G > 240 && p.B > 240);
        Assert.True(upper > 150 && lower > 150, $"two lines of caption expected (white pixels {upper} above, {lower} below)");
        Assert.True(outside < 20, $"the caption should stay inside its box ({outside} white pixels outside)");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Runs the game until it saves its screenshot. Where no display can be had the test is skipped by its
    /// attribute; a display that was expected but did not come up (or none under CI) fails it.
    /// </summary>
    private PngImage RunGame(string scene)
    {
        if (_display.Display is null)
        {
            Assert.Fail($"Window test could not run: {_display.Unavailable}. CI must provide a display or Xvfb (see .ci/run).");
        }

        var game = Path.Combine(AppContext.BaseDirectory, "CityPatrol.dll");
        Assert.True(File.Exists(game), "the game should be built next to the tests: " + game);
        // In folders that do not exist yet: the game makes them.
        var png = Path.Combine(_dir, "shots-" + scene, "taken", scene + ".png");
        var data = Path.Combine(_dir, "data-" + scene);

        // A returning player: the advertising consent was answered on an earlier start, so no prompt covers the view.
        using (var preferences = new SqlitePreferences(data, new Log()))
        {
            preferences.SetInt(AdsWrapper.ConsentValue, 0);
        }

        // A null sound device: the game opens audio as usual and stays silent, with no ALSA complaints.
        var alsa = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        var environment = new Dictionary<string, string> { ["DISPLAY"] = _display.Display, ["ALSA_CONFIG_PATH"] = alsa };
        var (code, stdout, stderr) = ChildProcess.RunDotnet(
            [game, "--screenshot", png, "--after", "1.5", "--scene", scene, "--data-dir", data], environment, TimeSpan.FromSeconds(120), "the game did not quit within two minutes");
        var output = stdout + stderr;
        _output.WriteLine(output);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.True(File.Exists(png), "no screenshot was written:\n" + output);

        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        _lastLog = log;
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        Assert.Contains("Screenshot saved to", log, StringComparison.Ordinal);
        AssertUserOnly(data);
        AssertUserOnly(Path.Combine(_dir, "shots-" + scene));
        return PngImage.Load(png);
    }

    /// <summary>Every file the game made under <paramref name="root"/> (the store, the log, analytics, screenshots) is
    /// readable and writable by its user alone, every folder open to its user alone.</summary>
    private static void AssertUserOnly(string root)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(file | UnixFileMode.UserExecute, File.GetUnixFileMode(root));
        foreach (var entry in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            var expected = Directory.Exists(entry) ? file | UnixFileMode.UserExecute : file;
            Assert.True(File.GetUnixFileMode(entry) == expected, $"{entry} is {File.GetUnixFileMode(entry)}, not {expected}");
        }
    }

    /// <summary>The red banner in the top-left corner with the title in white (<see cref="ShowcaseScene"/>'s layout).</summary>
    private static void AssertBanner(PngImage shot)
    {
        var banner = Rect(UiAnchor.TopLeft, ShowcaseScene.BannerOffset, ShowcaseScene.BannerSize);
        var banner8 = Bytes(ShowcaseScene.BannerColor);
        foreach (var (x, y) in Corners(banner, 5))
        {
            AssertColour(shot, x, y, banner8, "banner corner");
        }

        var white = ShareOf(shot, (int)banner.X, (int)banner.Y, (int)banner.Right, (int)banner.Bottom, p => p.R > 240 && p.G > 240 && p.B > 240);
        var red = ShareOf(shot, (int)banner.X, (int)banner.Y, (int)banner.Right, (int)banner.Bottom, p => Distance(p, banner8) < 12);
        Assert.True(white > 0.03, $"the title should show in white on the banner ({white:P1} white)");
        Assert.True(red > 0.6, $"the banner should be mostly its colour ({red:P1})");
    }

    /// <summary>The bar in the bottom-left corner, filled 60% from the left.</summary>
    private static void AssertBar(PngImage shot)
    {
        var bar = Rect(UiAnchor.BottomLeft, ShowcaseScene.BarOffset, ShowcaseScene.BarSize);
        var split = bar.X + (bar.Width * ShowcaseScene.BarFill);
        var midY = (int)bar.Center.Y;
        AssertColour(shot, (int)bar.X + 4, midY, Bytes(ShowcaseScene.BarFillColor), "bar fill start");
        AssertColour(shot, (int)split - 3, midY, Bytes(ShowcaseScene.BarFillColor), "bar fill end");
        AssertColour(shot, (int)split + 3, midY, Bytes(ShowcaseScene.BarBackColor), "bar past the fill");
        AssertColour(shot, (int)bar.Right - 4, midY, Bytes(ShowcaseScene.BarBackColor), "bar end");
    }

    /// <summary>
    /// The round image of the probe camera's picture: its box where the camera sees it (the right way up), its
    /// clear colour elsewhere inside the disc, and the backing square only outside the disc.
    /// </summary>
    private static void AssertProbeView(PngImage shot)
    {
        var view = Rect(UiAnchor.Left, WindowTestScene.ProbeOffset, WindowTestScene.ProbeSize);
        var radius = view.Width / 2f;
        var box = Bytes(WindowTestScene.ProbeBoxColor);
        var sky = Bytes(WindowTestScene.ProbeSkyColor);
        var backing = Bytes(WindowTestScene.ProbeBackingColor);
        (int X, int Y) At(float u, float v) => ((int)(view.X + (u * view.Width)), (int)(view.Y + (v * view.Height)));

        var boxAt = WindowTestScene.ProbeBoxAt;
        var (bx, by) = At(boxAt.X, boxAt.Y);
        AssertColour(shot, bx, by, box, "the probe's box, upper half of the round image");

        // The same spot mirrored top to bottom: a picture drawn upside down would put the box here.
        var (mx, my) = At(boxAt.X, 1f - boxAt.Y);
        AssertColour(shot, mx, my, sky, "the probe's clear colour, lower half of the round image");

        // Beside the box, the patch that shows the off camera's picture: the still wall, not the moving one before it.
        var (px, py) = At(0.5f - (WindowTestScene.PicturePatchAside / (2f * WindowTestScene.ProbeViewSize)), boxAt.Y);
        AssertColour(shot, px, py, Bytes(WindowTestScene.PictureStillColor), "the picture of the still wall, left of the probe's box");

        // The boxes on the same layer but beyond the probe's distance for it, merged static and single, stay undrawn.
        var aside = WindowTestScene.ProbeFarBoxesAside / (2f * WindowTestScene.ProbeViewSize);
        var (lx, ly) = At(0.5f - aside, 1f - boxAt.Y);
        AssertColour(shot, lx, ly, sky, "no static box beyond the layer's distance, lower left");
        var (rx, ry) = At(0.5f + aside, 1f - boxAt.Y);
        AssertColour(shot, rx, ry, sky, "no box beyond the layer's distance, lower right");

        // Just inside the rim, left and right of the centre, and just outside it along the diagonal.
        var c = view.Center;
        AssertColour(shot, (int)(c.X - radius + 4), (int)c.Y, sky, "inside the disc, by its left rim");
        AssertColour(shot, (int)(c.X + radius - 4), (int)c.Y, sky, "inside the disc, by its right rim");
        var outside = (radius + 4) / MathF.Sqrt(2f);
        AssertColour(shot, (int)(c.X + outside), (int)(c.Y + outside), backing, "outside the disc, inside its square");
        AssertColour(shot, (int)view.X + 3, (int)view.Y + 3, backing, "the round image's corner");
    }

    /// <summary>Where <see cref="UiBuilder"/> places an element pinned to a corner, in pixels (y down).</summary>
    private static UiRect Rect(UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        var pivot = UiBuilder.PointOf(anchor);
        var pivotX = (pivot.X * DisplayFixture.Width) + offset.X;
        var pivotYUp = (pivot.Y * DisplayFixture.Height) + offset.Y;
        var left = pivotX - (pivot.X * size.X);
        var topUp = pivotYUp + ((1f - pivot.Y) * size.Y);
        return new UiRect(left, DisplayFixture.Height - topUp, size.X, size.Y);
    }

    private static IEnumerable<(int X, int Y)> Corners(UiRect r, int inset) =>
    [
        ((int)r.X + inset, (int)r.Y + inset),
        ((int)r.Right - inset, (int)r.Y + inset),
        ((int)r.X + inset, (int)r.Bottom - inset),
        ((int)r.Right - inset, (int)r.Bottom - inset),
    ];

    private static (byte R, byte G, byte B) Bytes(CityPatrol.Engine.Rendering.Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return (r, g, b);
    }

    private static void AssertColour(PngImage shot, int x, int y, (byte R, byte G, byte B) expected, string what)
    {
        var p = shot[x, y];
        Assert.True(Distance(p, expected) < 14, $"{what} at ({x}, {y}): expected {expected}, got {p}");
    }

    private static int Distance((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B) c) =>
        Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B);

    private static int DistinctColours(PngImage shot)
    {
        var colours = new HashSet<int>();
        for (var y = 0; y < shot.Height; y += 2)
        {
            for (var x = 0; x < shot.Width; x += 2)
            {
                var (r, g, b, _) = shot[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        }

        return colours.Count;
    }

    private static int CountOf(PngImage shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (test(shot[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static double ShareOf(PngImage shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        CountOf(shot, x0, y0, x1, y1, test) / (double)((x1 - x0) * (y1 - y0));
}
