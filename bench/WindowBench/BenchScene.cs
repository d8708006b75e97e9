/*
 * Builds the benchmark city as a scene of engine objects and animates it from one shared frame
 * number. Build sets the fog and light, then creates the ground, buildings, cars, camera and
 * labelled panels. The private components Driver, Orbit and Counter then compute their state from
 * Frame alone, without adding up time, so the same frame number gives the same picture whatever
 * ran before. The caller must set Frame before each engine frame.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.UI;
using CityPatrol.RaylibBaseline;

namespace CityPatrol.WindowBench;

/// <summary>
/// <see cref="BaselineCity"/> as engine objects: static box renderers, moving renderers, an orbiting camera,
/// a sun, fog, and a canvas of panels with labels. Frame-dependent parts read <see cref="Frame"/>, which the
/// benchmark loop sets before each frame, so both programs draw the same frames.
/// </summary>
internal static class BenchScene
{
    public const string Name = "WindowBench";

    /// <summary>The workload's frame index for the frame about to run.</summary>
    public static int Frame { get; set; }

    /// <summary>
    /// Labels needs at least one row for each panel in the options, and each row needs at least one
    /// string.
    /// </summary>
    public static void Build(SceneContext ctx, BaselineCity city, BenchOptions options, string[][] labels)
    {
        var settings = ctx.Runtime.GetService<RenderSettings>();
        settings.Ambient = new Color(0.35f, 0.38f, 0.45f);
        settings.FogColor = new Color(BaselineCity.FogColor.X, BaselineCity.FogColor.Y, BaselineCity.FogColor.Z);
        settings.FogStart = BaselineCity.FogStart;
        settings.FogEnd = BaselineCity.FogEnd;

        // The lit shader's own defaults, which the bare program draws with.
        var sun = ctx.Create("Sun").AddComponent<DirectionalLight>();
        sun.Color = new Color(0.9f, 0.88f, 0.8f);
        sun.Intensity = 1f;
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, -0.3f), Vector3.UnitY);

        // Every box shares this unit cube and gets its dimensions from its scale, so a building of
        // size (10, 30, 10) is the cube scaled by those numbers.
        var cube = MeshFactory.Box(1, 1, 1);
        var (gr, gg, gb) = BaselineCity.GroundColor;
        var ground = Box(ctx.Create("Ground"), cube, Color.FromBytes(gr, gg, gb), isStatic: true);
        ground.Transform.LocalPosition = city.Centre with { Y = -0.5f };
        ground.Transform.LocalScale = city.GroundSize;

        for (var i = 0; i < city.Boxes.Length; i++)
        {
            var b = city.Boxes[i];
            var r = Box(ctx.Create("Building"), cube, Color.FromBytes(b.Color.R, b.Color.G, b.Color.B), isStatic: true);
            r.Transform.LocalPosition = b.Centre;
            r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, b.Yaw);
            r.Transform.LocalScale = b.Size;
        }

        for (var i = 0; i < city.Moving.Length; i++)
        {
            var m = city.Moving[i];
            // Not static, because its Driver rewrites the transform on each update. That is also
            // why no position is set here.
            var r = Box(ctx.Create("Car"), cube, Color.FromBytes(m.Color.R, m.Color.G, m.Color.B), isStatic: false);
            var driver = r.GameObject.AddComponent<Driver>();
            driver.City = city;
            driver.Index = i;
        }

        var cameraObject = ctx.Create("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = BaselineCity.FieldOfView;
        camera.NearPlane = BaselineCity.NearPlane;
        camera.FarPlane = BaselineCity.FarPlane;
        // The background matches the fog, so distant geometry fades into it without a visible
        // edge.
        camera.Background = settings.FogColor;
        cameraObject.AddComponent<Orbit>().City = city;

        var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "HUD").GameObject;
        for (var i = 0; i < options.Panels; i++)
        {
            // The baseline measures Y downwards from the top, while the canvas offset below takes
            // downwards as negative. A position of (10, 20) becomes (10, -20).
            var at = BaselineCity.PanelPosition(i, options.Height);
            var panel = UiBuilder.CreatePanel(canvas, "Panel", UiAnchor.TopLeft, new Vector2(BaselineCity.PanelWidth, BaselineCity.PanelHeight),
                Color.FromBytes(0, 0, 0, 150), new Vector2(at.X, -at.Y));
            var label = UiBuilder.CreateText(panel.GameObject, "Label", "", UiAnchor.TopLeft, new Vector2(BaselineCity.PanelWidth - 8f, 20f),
                BaselineCity.PanelFontSize, Color.White, TextHorizontalAlignment.Left, new Vector2(8f, -6f));
            label.VerticalAlignment = TextVerticalAlignment.Top;
            // The label is created empty; its Counter fills in the text for the current frame.
            label.GameObject.AddComponent<Counter>().Labels = labels[i];
        }
    }

    private static MeshRenderer Box(GameObject go, Mesh mesh, Color color, bool isStatic)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Each box gets a material of its own, even where colours repeat.
        r.Material = new Material(color);
        r.IsStatic = isStatic;
        return r;
    }

    private sealed class Driver : Component
    {
        public BaselineCity City { get; set; } = null!;

        public int Index { get; set; }

        protected override void Update()
        {
            var m = City.Moving[Index];
            // The index shifts each car by one radian, so cars with equal speed and radius do not
            // overlap. With a speed of 0.01, car 3 at frame 100 has an angle of 1 + 3 = 4 radians.
            var a = (Frame * m.Speed) + Index;
            Transform.LocalPosition = City.Centre + new Vector3(MathF.Cos(a) * m.Radius, 1f, MathF.Sin(a) * m.Radius);
            // Turning by the negative angle lays the local Z axis along the circle's tangent, so
            // the 4.5 long side points along the path. At angle 0 the car sits at +X and faces +Z.
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            Transform.LocalScale = new Vector3(2f, 2f, 4.5f);
        }
    }

    private sealed class Orbit : Component
    {
        public BaselineCity City { get; set; } = null!;

        protected override void LateUpdate()
        {
            // The position must be set before LookAt, which aims from where the camera stands.
            Transform.Position = City.Eye(Frame);
            Transform.LookAt(City.Centre);
        }
    }

    /// <summary>"Panel i n" with n changing every frame; the strings are made up front, as a game would cache them.</summary>
    private sealed class Counter : Component
    {
        public string[] Labels { get; set; } = [];

        /// <summary>
        /// Past the last string the label stays on it: with 3 labels, frame 7 shows index 2. The
        /// Text must be on the same object.
        /// </summary>
        protected override void LateUpdate() => GetComponent<Text>()!.Value = Labels[Math.Min(Frame, Labels.Length - 1)];
    }
}
