using System.Numerics;
using CityPatrol.Engine.Desktop.Native;
using Raylib_cs;

namespace CityPatrol.RaylibBaseline;

/// <summary>
/// The fixed workload: a grid city of merged static boxes, boxes driving in circles drawn one call
/// each, and a HUD of panels with text. Everything is a function of the frame index, so every run
/// draws the same frames.
/// </summary>
internal sealed class BaselineScene : IDisposable
{
    private const float Spacing = 12f;
    private static readonly Vector3 FogColor = new(0.62f, 0.72f, 0.82f);

    private readonly BaselineOptions _options;
    private readonly Mesh[] _staticMeshes;
    private readonly Mesh _cube;
    private readonly LitShader? _lit;
    private readonly Material _unlitMaterial;
    private readonly FontCache _fonts;
    private readonly Color[] _movingColors;
    private readonly float[] _movingRadius;
    private readonly float[] _movingSpeed;
    private readonly char[] _label = new char[32];
    private readonly Vector3 _centre;

    public BaselineScene(BaselineOptions options, string fontPath)
    {
        _options = options;
        var rng = new Random(20240611);
        var batcher = new StaticMeshBatcher();
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(options.StaticBoxes * 1.2f)));
        int rows = Math.Max(1, (options.StaticBoxes + columns - 1) / columns);
        _centre = new Vector3(columns * Spacing * 0.5f, 0f, rows * Spacing * 0.5f);
        batcher.Add(BoxGeometry.Positions, BoxGeometry.Normals, new Color(72, 76, 80, 255), BoxGeometry.Indices,
            BoxGeometry.Place(_centre with { Y = -0.5f }, new Vector3(columns * Spacing + 40f, 1f, rows * Spacing + 40f)));
        for (int i = 0; i < options.StaticBoxes; i++)
        {
            float x = (i % columns + 0.5f) * Spacing;
            float z = (i / columns + 0.5f) * Spacing;
            float h = 4f + rng.NextSingle() * rng.NextSingle() * 40f;
            var size = new Vector3(6f + rng.NextSingle() * 3f, h, 6f + rng.NextSingle() * 3f);
            var color = new Color(rng.Next(110, 235), rng.Next(110, 235), rng.Next(110, 235), 255);
            batcher.Add(BoxGeometry.Positions, BoxGeometry.Normals, color, BoxGeometry.Indices,
                BoxGeometry.Place(new Vector3(x, h * 0.5f, z), size, rng.NextSingle() * 0.3f));
        }
        var chunks = batcher.Build();
        StaticVertexCount = chunks.Sum(c => c.VertexCount);
        _staticMeshes = [.. chunks.Select(StaticMeshBatcher.Upload)];
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);

        if (!options.Unlit)
        {
            _lit = LitShader.Load();
            if (!_lit.IsValid)
                throw new InvalidOperationException("The lit shader did not compile.");
            _lit.SetFog(FogColor, 0.004f);
        }
        _unlitMaterial = Raylib.LoadMaterialDefault();

        _movingColors = new Color[options.MovingBoxes];
        _movingRadius = new float[options.MovingBoxes];
        _movingSpeed = new float[options.MovingBoxes];
        for (int i = 0; i < options.MovingBoxes; i++)
        {
            _movingColors[i] = new Color(rng.Next(40, 255), rng.Next(40, 255), rng.Next(40, 255), 255);
            _movingRadius[i] = 20f + i * 2.5f;
            _movingSpeed[i] = (0.01f + rng.NextSingle() * 0.02f) * (i % 2 == 0 ? 1f : -1f);
        }
        _fonts = new FontCache(fontPath);
    }

    public int StaticMeshCount => _staticMeshes.Length;

    public int StaticVertexCount { get; }

    public void Draw(int frame)
    {
        float orbit = frame * 0.004f;
        var eye = _centre + new Vector3(MathF.Cos(orbit) * 160f, 70f, MathF.Sin(orbit) * 160f);
        var camera = new Camera3D(eye, _centre, Vector3.UnitY, 55f, CameraProjection.Perspective);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color((int)(FogColor.X * 255), (int)(FogColor.Y * 255), (int)(FogColor.Z * 255), 255));
        Raylib.BeginMode3D(camera);
        var material = _lit?.Material ?? _unlitMaterial;
        _lit?.SetCameraPosition(eye);
        SetColor(material, Color.White);
        foreach (var mesh in _staticMeshes)
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        for (int i = 0; i < _movingColors.Length; i++)
        {
            float a = frame * _movingSpeed[i] + i;
            var p = _centre + new Vector3(MathF.Cos(a) * _movingRadius[i], 1f, MathF.Sin(a) * _movingRadius[i]);
            var world = Matrix4x4.CreateScale(2f, 2f, 4.5f) * Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(p);
            SetColor(material, _movingColors[i]);
            // raylib's Matrix is column-major: System.Numerics matrices go in transposed.
            Raylib.DrawMesh(_cube, material, Matrix4x4.Transpose(world));
        }
        Raylib.EndMode3D();
        DrawPanels(frame);
    }

    /// <summary>Closes the frame begun by <see cref="Draw"/>.</summary>
    public static void EndFrame() => Raylib.EndDrawing();

    private void DrawPanels(int frame)
    {
        const int perRow = 8;
        const float w = 150f, h = 30f, gap = 6f;
        for (int i = 0; i < _options.Panels; i++)
        {
            float x = 10f + i % perRow * (w + gap);
            float y = i / perRow < 2 ? 10f + i / perRow * (h + gap) : _options.Height - 10f - (i / perRow - 1) * (h + gap);
            Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), new Color(0, 0, 0, 150));
            _fonts.Draw(Label(i, frame), new Vector2(x + 8f, y + 6f), 16f, Color.White);
        }
    }

    private ReadOnlySpan<char> Label(int panel, int frame)
    {
        var span = _label.AsSpan();
        "Panel ".CopyTo(span);
        int n = "Panel ".Length;
        panel.TryFormat(span[n..], out int written);
        n += written;
        span[n++] = ' ';
        (frame + panel).TryFormat(span[n..], out written);
        return span[..(n + written)];
    }

    private static unsafe void SetColor(Material material, Color color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        foreach (var mesh in _staticMeshes)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadMesh(_cube);
        _lit?.Dispose();
        Raylib.UnloadMaterial(_unlitMaterial);
        _fonts.Dispose();
    }
}
