using System.Numerics;

namespace CityPatrol.RaylibBaseline;

/// <summary>
/// The benchmark's workload as plain numbers, with no raylib types: a grid city of boxes, boxes driving
/// in circles, a camera orbit and a HUD of labelled panels. The bare raylib program and the engine's
/// window benchmark both build their frames from this, so they draw the same triangles and pixels.
/// Everything is a function of the frame index.
/// </summary>
internal sealed class BaselineCity
{
    public const float Spacing = 12f;
    public const float FieldOfView = 55f;
    public const float NearPlane = 0.3f;
    public const float FarPlane = 1000f;
    public const float FogStart = 120f;
    public const float FogEnd = 420f;
    public const float PanelWidth = 150f;
    public const float PanelHeight = 30f;
    public const float PanelFontSize = 16f;
    public static readonly Vector3 FogColor = new(0.62f, 0.72f, 0.82f);
    public static readonly (byte R, byte G, byte B) GroundColor = (72, 76, 80);

    private BaselineCity(Vector3 centre, Vector3 groundSize, StaticBox[] boxes, MovingBox[] moving)
    {
        Centre = centre;
        GroundSize = groundSize;
        Boxes = boxes;
        Moving = moving;
    }

    /// <summary>The middle of the city at ground level; the camera orbits it.</summary>
    public Vector3 Centre { get; }

    /// <summary>The ground slab: centred below <see cref="Centre"/>, 1 m thick.</summary>
    public Vector3 GroundSize { get; }

    public StaticBox[] Boxes { get; }

    public MovingBox[] Moving { get; }

    public static BaselineCity Generate(int staticBoxes, int movingBoxes)
    {
        var rng = new Random(20240611);
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(staticBoxes * 1.2f)));
        int rows = Math.Max(1, (staticBoxes + columns - 1) / columns);
        var centre = new Vector3(columns * Spacing * 0.5f, 0f, rows * Spacing * 0.5f);
        var ground = new Vector3(columns * Spacing + 40f, 1f, rows * Spacing + 40f);
        var boxes = new StaticBox[staticBoxes];
        for (int i = 0; i < staticBoxes; i++)
        {
            float x = (i % columns + 0.5f) * Spacing;
            float z = (i / columns + 0.5f) * Spacing;
            float h = 4f + rng.NextSingle() * rng.NextSingle() * 40f;
            var size = new Vector3(6f + rng.NextSingle() * 3f, h, 6f + rng.NextSingle() * 3f);
            var color = ((byte)rng.Next(110, 235), (byte)rng.Next(110, 235), (byte)rng.Next(110, 235));
            float yaw = rng.NextSingle() * 0.3f;
            boxes[i] = new StaticBox(new Vector3(x, h * 0.5f, z), size, yaw, color);
        }

        var moving = new MovingBox[movingBoxes];
        for (int i = 0; i < movingBoxes; i++)
        {
            var color = ((byte)rng.Next(40, 255), (byte)rng.Next(40, 255), (byte)rng.Next(40, 255));
            float radius = 20f + i * 2.5f;
            float speed = (0.01f + rng.NextSingle() * 0.02f) * (i % 2 == 0 ? 1f : -1f);
            moving[i] = new MovingBox(color, radius, speed);
        }

        return new BaselineCity(centre, ground, boxes, moving);
    }

    /// <summary>The camera position at a frame; it looks at <see cref="Centre"/> with +Y up.</summary>
    public Vector3 Eye(int frame)
    {
        float orbit = frame * 0.004f;
        return Centre + new Vector3(MathF.Cos(orbit) * 160f, 70f, MathF.Sin(orbit) * 160f);
    }

    /// <summary>World matrix (System.Numerics, row vectors) of a unit cube for moving box <paramref name="i"/>.</summary>
    public Matrix4x4 MovingWorld(int i, int frame)
    {
        var m = Moving[i];
        float a = frame * m.Speed + i;
        var p = Centre + new Vector3(MathF.Cos(a) * m.Radius, 1f, MathF.Sin(a) * m.Radius);
        return Matrix4x4.CreateScale(2f, 2f, 4.5f) * Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(p);
    }

    /// <summary>Top-left corner of panel <paramref name="i"/> in window pixels: two rows at the top, the rest up from the bottom.</summary>
    public static Vector2 PanelPosition(int i, float windowHeight)
    {
        const int perRow = 8;
        const float gap = 6f;
        float x = 10f + i % perRow * (PanelWidth + gap);
        float y = i / perRow < 2
            ? 10f + i / perRow * (PanelHeight + gap)
            : windowHeight - 10f - PanelHeight - (i / perRow - 2) * (PanelHeight + gap);
        return new Vector2(x, y);
    }

    /// <summary>Writes "Panel i n" into <paramref name="buffer"/>, n changing every frame.</summary>
    public static ReadOnlySpan<char> Label(Span<char> buffer, int panel, int frame)
    {
        "Panel ".CopyTo(buffer);
        int n = "Panel ".Length;
        panel.TryFormat(buffer[n..], out int written);
        n += written;
        buffer[n++] = ' ';
        (frame + panel).TryFormat(buffer[n..], out written);
        return buffer[..(n + written)];
    }

    public readonly record struct StaticBox(Vector3 Centre, Vector3 Size, float Yaw, (byte R, byte G, byte B) Color);

    public readonly record struct MovingBox((byte R, byte G, byte B) Color, float Radius, float Speed);
}
