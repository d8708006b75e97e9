/*
 * Builds a fixed box city once, then redraws it with raylib for whatever frame index it is given.
 * The constructor merges the ground and static boxes into uploaded meshes and prepares one mesh
 * shared by the moving boxes, the materials and the fonts, so it needs an open window. Draw begins
 * a frame, renders the 3D pass, then the panels, and leaves the frame open; EndFrame closes it,
 * which lets a caller capture the picture in between. Dispose has to run before the window closes.
 */
using System.Numerics;
using CityPatrol.Engine.Desktop.Native;
using Raylib_cs;

namespace CityPatrol.RaylibBaseline;

/// <summary>
/// The fixed workload of <see cref="BaselineCity"/> drawn with bare raylib: the city's boxes merged
/// into a few static meshes, the moving boxes drawn one call each, and the HUD panels with their text.
/// </summary>
internal sealed class BaselineScene : IDisposable
{
    private readonly BaselineOptions _options;
    private readonly BaselineCity _city;
    private readonly Mesh[] _staticMeshes;
    private readonly Mesh _cube;
    private readonly LitShader? _lit;
    private readonly Material _unlitMaterial;
    private readonly FontCache _fonts;
    private readonly Color[] _movingColors;
    /// <summary>
    /// Shared by all labels so that formatting one creates no string; "Panel ", two ten-digit
    /// numbers and a space need only 6 + 10 + 1 + 10 = 27 characters.
    /// </summary>
    private readonly char[] _label = new char[32];

    public BaselineScene(BaselineOptions options, string fontPath)
    {
        _options = options;
        _city = BaselineCity.Generate(options.StaticBoxes, options.MovingBoxes);
        var batcher = new StaticMeshBatcher();
        var (gr, gg, gb) = BaselineCity.GroundColor;
        // The slab is 1 m thick and centred at -0.5, which puts its top at 0, the height where the
        // static boxes have their undersides.
        batcher.Add(BoxGeometry.Positions, BoxGeometry.Normals, new Color(gr, gg, gb, (byte)255), BoxGeometry.Indices,
            BoxGeometry.Place(_city.Centre with { Y = -0.5f }, _city.GroundSize));
        foreach (var box in _city.Boxes)
        {
            var color = new Color(box.Color.R, box.Color.G, box.Color.B, (byte)255);
            batcher.Add(BoxGeometry.Positions, BoxGeometry.Normals, color, BoxGeometry.Indices,
                BoxGeometry.Place(box.Centre, box.Size, box.Yaw));
        }

        var chunks = batcher.Build();
        StaticVertexCount = chunks.Sum(c => c.VertexCount);
        _staticMeshes = [.. chunks.Select(StaticMeshBatcher.Upload)];
        // Both kinds of mesh are about one unit across, because MovingWorld supplies the real size
        // by scaling to 2 x 2 x 4.5.
        _cube = options.ObjectTriangles <= 12 ? Raylib.GenMeshCube(1f, 1f, 1f) : DetailedObject(options.ObjectTriangles);
        ObjectTriangleCount = _cube.TriangleCount;

        if (!options.Unlit)
        {
            _lit = LitShader.Load();
            if (!_lit.IsValid)
                throw new InvalidOperationException("The lit shader did not compile.");
            _lit.SetFog(BaselineCity.FogColor, BaselineCity.FogStart, BaselineCity.FogEnd);
        }
        _unlitMaterial = Raylib.LoadMaterialDefault();
        _movingColors = [.. _city.Moving.Select(m => new Color(m.Color.R, m.Color.G, m.Color.B, (byte)255))];
        _fonts = new FontCache(fontPath);
        // BeginMode3D builds its projection from these global clip planes, so setting them once
        // here covers every later Draw.
        Rlgl.SetClipPlanes(BaselineCity.NearPlane, BaselineCity.FarPlane);
    }

    public int StaticMeshCount => _staticMeshes.Length;

    public int StaticVertexCount { get; }

    public int StaticTriangleCount => _staticMeshes.Sum(m => m.TriangleCount);

    /// <summary>Triangles in the mesh each moving object draws.</summary>
    public int ObjectTriangleCount { get; }

    public void Draw(int frame)
    {
        var eye = _city.Eye(frame);
        var camera = new Camera3D(eye, _city.Centre, Vector3.UnitY, BaselineCity.FieldOfView, CameraProjection.Perspective);
        var fog = BaselineCity.FogColor;

        Raylib.BeginDrawing();
        // Clearing to the fog colour lets distant boxes fade into the background instead of
        // standing out against it; the floats truncate to bytes, so 0.62 becomes 158.
        Raylib.ClearBackground(new Color((byte)(fog.X * 255), (byte)(fog.Y * 255), (byte)(fog.Z * 255), (byte)255));
        Raylib.BeginMode3D(camera);
        var material = _lit?.Material ?? _unlitMaterial;
        _lit?.SetCameraPosition(eye);
        // The static meshes carry their colours in their vertices and need a neutral tint; without
        // this reset they would take the colour the last moving box left in the material on the
        // previous frame.
        SetColor(material, Color.White);
        foreach (var mesh in _staticMeshes)
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        for (int i = 0; i < _movingColors.Length; i++)
        {
            SetColor(material, _movingColors[i]);
            // raylib's Matrix is column-major: System.Numerics matrices go in transposed.
            Raylib.DrawMesh(_cube, material, Matrix4x4.Transpose(_city.MovingWorld(i, frame)));
        }
        Raylib.EndMode3D();
        DrawPanels(frame);
    }

    /// <summary>Closes the frame begun by <see cref="Draw"/>.</summary>
    public static void EndFrame() => Raylib.EndDrawing();

    private void DrawPanels(int frame)
    {
        for (int i = 0; i < _options.Panels; i++)
        {
            var at = BaselineCity.PanelPosition(i, _options.Height);
            Raylib.DrawRectangleRec(new Rectangle(at.X, at.Y, BaselineCity.PanelWidth, BaselineCity.PanelHeight), new Color(0, 0, 0, 150));
            // Ungrouped, each label follows its own rectangle, so drawing alternates between
            // shapes and font; grouped, the labels wait for the second loop.
            if (_options.GroupText)
                continue;
            _fonts.Draw(BaselineCity.Label(_label, i, frame), at + new Vector2(8f, 6f), BaselineCity.PanelFontSize, Color.White);
        }
        if (!_options.GroupText)
            return;
        // Rectangles first, then all text: two texture switches instead of eighty.
        for (int i = 0; i < _options.Panels; i++)
        {
            var at = BaselineCity.PanelPosition(i, _options.Height);
            _fonts.Draw(BaselineCity.Label(_label, i, frame), at + new Vector2(8f, 6f), BaselineCity.PanelFontSize, Color.White);
        }
    }

    /// <summary>One mesh of small boxes inside the unit cube, about <paramref name="triangles"/> triangles, white.</summary>
    private static Mesh DetailedObject(int triangles)
    {
        // A fixed seed gives the same mesh on every run, which keeps timings comparable.
        var rng = new Random(7);
        var batcher = new StaticMeshBatcher();
        var white = new Color(255, 255, 255, 255);
        // A box has 12 triangles, and adding 6 before dividing rounds to the nearest box count:
        // 100 gives 106 / 12 = 8 boxes, or 96 triangles.
        for (int i = 0, n = (triangles + 6) / 12; i < n; i++)
        {
            var centre = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 0.8f;
            var size = new Vector3(0.1f + rng.NextSingle() * 0.2f, 0.1f + rng.NextSingle() * 0.2f, 0.1f + rng.NextSingle() * 0.2f);
            batcher.Add(BoxGeometry.Positions, BoxGeometry.Normals, white, BoxGeometry.Indices, BoxGeometry.Place(centre, size, rng.NextSingle()));
        }

        var chunks = batcher.Build();
        // Each moving object is drawn with a single call on a single mesh, so a result split over
        // several chunks cannot be used.
        if (chunks.Count != 1)
            throw new InvalidOperationException("The object mesh should fit one chunk.");
        return StaticMeshBatcher.Upload(chunks[0]);
    }

    /// <summary>
    /// Material is a struct passed by value, but Maps points to unmanaged memory shared by its
    /// copies, so the write reaches the material that the next DrawMesh uses.
    /// </summary>
    private static unsafe void SetColor(Material material, Color color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        // The static meshes are released one by one, while the cube is released once however many
        // moving boxes draw it.
        foreach (var mesh in _staticMeshes)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadMesh(_cube);
        _lit?.Dispose();
        Raylib.UnloadMaterial(_unlitMaterial);
        _fonts.Dispose();
    }
}
