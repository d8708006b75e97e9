using System.Globalization;

namespace CityPatrol.RaylibBaseline;

/// <summary>Command line of the baseline: <c>--frames N --warmup N --boxes N --moving N --object-triangles N --panels N --msaa --vsync --unlit --group-text --png PATH --replay PATH</c>.</summary>
internal sealed class BaselineOptions
{
    public int Frames { get; private set; } = 600;
    public int Warmup { get; private set; } = 60;
    public int StaticBoxes { get; private set; } = 3000;
    public int MovingBoxes { get; private set; } = 50;

    /// <summary>
    /// Triangles in each moving object's mesh: 12 is one box; more merges that many twelfths of small boxes into
    /// one mesh, to match a scene whose single renderers are detailed models (the bikes, the cars).
    /// </summary>
    public int ObjectTriangles { get; private set; } = 12;
    public int Panels { get; private set; } = 40;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Msaa { get; private set; }
    public bool VSync { get; private set; }
    /// <summary>Draw with raylib's default shader (vertex colours only) instead of the lit one.</summary>
    public bool Unlit { get; private set; }
    /// <summary>Draw every panel rectangle first and then all labels, as a HUD renderer that groups by texture does.</summary>
    public bool GroupText { get; private set; }
    public string? PngPath { get; private set; }

    /// <summary>Draw the frames the window benchmark recorded (<c>--record</c>) instead of the box city; the window takes the recording's size.</summary>
    public string? ReplayPath { get; private set; }

    public static BaselineOptions Parse(string[] args)
    {
        var o = new BaselineOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--frames": o.Frames = Int(args, ++i, a); break;
                case "--warmup": o.Warmup = Int(args, ++i, a); break;
                case "--boxes": o.StaticBoxes = Int(args, ++i, a); break;
                case "--moving": o.MovingBoxes = Int(args, ++i, a); break;
                case "--object-triangles": o.ObjectTriangles = Int(args, ++i, a); break;
                case "--panels": o.Panels = Int(args, ++i, a); break;
                case "--width": o.Width = Int(args, ++i, a); break;
                case "--height": o.Height = Int(args, ++i, a); break;
                case "--msaa": o.Msaa = true; break;
                case "--vsync": o.VSync = true; break;
                case "--unlit": o.Unlit = true; break;
                case "--group-text": o.GroupText = true; break;
                case "--replay": o.ReplayPath = i + 1 < args.Length ? args[++i] : throw new ArgumentException("--replay needs a path"); break;
                case "--png": o.PngPath = i + 1 < args.Length ? args[++i] : throw new ArgumentException("--png needs a path"); break;
                default: throw new ArgumentException($"Unknown option {a}");
            }
        }
        if (o.Frames < 1)
            throw new ArgumentException("--frames must be at least 1");
        if (o.ObjectTriangles < 12 || o.ObjectTriangles > 30000)
            throw new ArgumentException("--object-triangles must be between 12 and 30000");
        return o;
    }

    private static int Int(string[] args, int i, string name) =>
        i < args.Length && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 0
            ? v
            : throw new ArgumentException($"{name} needs a non-negative whole number");
}
