using System.Globalization;

namespace CityPatrol.WindowBench;

/// <summary>Command line: <c>--frames N --warmup N --boxes N --moving N --panels N --width W --height H --cell M --overlay --png PATH --scene GamePlay --record PATH --fixed-step</c>.</summary>
internal sealed class BenchOptions
{
    public int Frames { get; private set; } = 600;
    public int Warmup { get; private set; } = 60;
    public int StaticBoxes { get; private set; } = 3000;
    public int MovingBoxes { get; private set; } = 50;
    public int Panels { get; private set; } = 40;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Static merge cell in metres; negative keeps the renderer's default.</summary>
    public float CellSize { get; private set; } = -1f;
    public string? PngPath { get; private set; }

    /// <summary>Write every frame's draws (warm-up included) to this file for the bare program to replay; the timing then counts the writing.</summary>
    public string? RecordPath { get; private set; }

    /// <summary>Show the F3 frame-time overlay while measuring.</summary>
    public bool Overlay { get; private set; }

    /// <summary>A game scene to measure instead of the baseline's workload; only "GamePlay" is known.</summary>
    public string? Scene { get; private set; }

    /// <summary>With the mission scene: load it this many times more and print how long each load kept the player waiting.</summary>
    public int Loads { get; private set; }

    /// <summary>Every frame advances game time by 1/60 s, so two runs draw the same frames (a recorded one and a timed one).</summary>
    public bool FixedStep { get; private set; }

    /// <summary>Frames a second the window is held to (0: as fast as it goes).</summary>
    public int FrameCap { get; private set; }

    /// <summary>With --scene GamePlay: a city of this many blocks a side (0: the game's own size).</summary>
    public int CitySize { get; private set; }

    public bool GamePlay => Scene == GamePlaySceneName;

    public const string GamePlaySceneName = "GamePlay";

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--frames": o.Frames = Int(args, ++i, a); break;
                case "--warmup": o.Warmup = Int(args, ++i, a); break;
                case "--boxes": o.StaticBoxes = Int(args, ++i, a); break;
                case "--moving": o.MovingBoxes = Int(args, ++i, a); break;
                case "--panels": o.Panels = Int(args, ++i, a); break;
                case "--width": o.Width = Int(args, ++i, a); break;
                case "--height": o.Height = Int(args, ++i, a); break;
                case "--cell": o.CellSize = Int(args, ++i, a); break;
                case "--overlay": o.Overlay = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--loads": o.Loads = Int(args, ++i, a); break;
                case "--cap": o.FrameCap = Int(args, ++i, a); break;
                case "--city-size": o.CitySize = Int(args, ++i, a); break;
                case "--scene": o.Scene = i + 1 < args.Length ? args[++i] : throw new ArgumentException("--scene needs a name"); break;
                case "--record": o.RecordPath = i + 1 < args.Length ? Path.GetFullPath(args[++i]) : throw new ArgumentException("--record needs a path"); break;
                case "--png": o.PngPath = i + 1 < args.Length ? Path.GetFullPath(args[++i]) : throw new ArgumentException("--png needs a path"); break;
                default: throw new ArgumentException($"Unknown option {a}");
            }
        }

        if (o.Frames < 1)
        {
            throw new ArgumentException("--frames must be at least 1");
        }

        if (o.Scene is not null && !o.GamePlay)
        {
            throw new ArgumentException($"Unknown scene {o.Scene}: only {GamePlaySceneName} can be measured");
        }

        return o;
    }

    private static int Int(string[] args, int i, string name) =>
        i < args.Length && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v
            : throw new ArgumentException($"{name} needs a non-negative whole number");
}
