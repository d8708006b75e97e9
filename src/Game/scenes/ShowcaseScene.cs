using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// A small lit street block with a turning camera and a small interface (a title banner and a part-filled bar):
/// the first thing the window shows until the menus exist, and the scene the window tests draw. The window
/// test checks the interface's pixels at the places the constants below put it.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = GameConstants.ShowcaseScene;

    // Top-left corner: a red banner with the title in white.
    public static readonly Vector2 BannerOffset = new(24, -24);
    public static readonly Vector2 BannerSize = new(360, 90);
    public static readonly Color BannerColor = Color.FromHex("#C62828");
    public const string Title = "CITY PATROL";
    public const float TitleSize = 40f;

    // Bottom-left corner: a dark bar 60% filled with green from the left.
    public static readonly Vector2 BarOffset = new(24, 24);
    public static readonly Vector2 BarSize = new(300, 28);
    public static readonly Color BarBackColor = Color.FromHex("#1B1B1B");
    public static readonly Color BarFillColor = Color.FromHex("#2E7D32");
    public const float BarFill = 0.6f;

    public static void Build(SceneContext ctx)
    {
        var runtime = ctx.Runtime;
        var sun = ctx.Create("Sun").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, -0.3f), Vector3.UnitY);

        var ground = ctx.Create("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = MeshFactory.Plane(200, 200);
        ground.Material = new Material(Color.FromHex("#3A3F44"));
        ground.IsStatic = true;

        var box = MeshFactory.Box(1, 1, 1);
        var random = new Random(7);
        for (var x = -4; x <= 4; x++)
        {
            for (var z = -4; z <= 4; z++)
            {
                if (x == 0 || z == 0)
                {
                    continue; // the crossing streets
                }

                var height = 4f + (float)(random.NextDouble() * 18);
                var building = ctx.Create($"Building {x},{z}").AddComponent<MeshRenderer>();
                building.Mesh = box;
                building.Material = new Material(Color.Lerp(Color.FromHex("#8C8A85"), Color.FromHex("#C9B79C"), (float)random.NextDouble()));
                building.IsStatic = true;
                building.Transform.LocalPosition = new Vector3(x * 12, height / 2, z * 12);
                building.Transform.LocalScale = new Vector3(9, height, 9);
            }
        }

        var cameraObject = ctx.Create("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60;
        cameraObject.AddComponent<OrbitCamera>();

        BuildInterface(runtime);
    }

    private static void BuildInterface(GameRuntime runtime)
    {
        var canvas = UiBuilder.CreateCanvas(runtime, "Showcase HUD", CanvasLayers.Display).GameObject;

        var banner = UiBuilder.CreatePanel(canvas, "Banner", UiAnchor.TopLeft, BannerSize, BannerColor, BannerOffset);
        UiBuilder.CreateText(banner.GameObject, "Title", Title, UiAnchor.Stretch, Vector2.Zero, TitleSize, Color.White);

        var bar = UiBuilder.CreatePanel(canvas, "Bar", UiAnchor.BottomLeft, BarSize, BarBackColor, BarOffset);
        var fill = UiBuilder.CreatePanel(bar.GameObject, "Bar Fill", UiAnchor.Stretch, Vector2.Zero, BarFillColor);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = BarFill;
    }

    /// <summary>Circles the crossing slowly, on real time.</summary>
    private sealed class OrbitCamera : Component
    {
        protected override void LateUpdate()
        {
            var angle = (float)Time.UnscaledTotalTime * 0.15f;
            Transform.Position = new Vector3(MathF.Cos(angle) * 60, 28, MathF.Sin(angle) * 60);
            Transform.LookAt(new Vector3(0, 4, 0));
        }
    }
}
